using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Creating generic tweens and sequences, and controlling tweens by target. A target is a scene object
/// (every tween it owns), a transform or UI rectangle (tweens of it), or a component (tweens of it).
/// </summary>
public static class Tweens
{
    /// <summary>The ease a tween gets unless told otherwise (sequences, shakes and punches play linearly).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static TweenSystem System => Engine.Current.GetSystem<TweenSystem>();

    public static Tween To(SceneObject owner, Func<float> get, Action<float> set, float end, float duration) =>
        Register(new ValueTween<float, FloatMath>(get, set, end), owner, duration);

    public static Tween To(SceneObject owner, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2, Vector2Math>(get, set, end), owner, duration);

    public static Tween To(SceneObject owner, Func<Color> get, Action<Color> set, Color end, float duration) =>
        Register(new ValueTween<Color, ColorMath>(get, set, end), owner, duration);

    /// <summary>An empty sequence; with an owner it dies with that object, else with the scene it was made in.</summary>
    public static Sequence Sequence(SceneObject? owner = null) => Register(new Sequence(), owner, 0f);

    /// <summary>Kills every tween on the target; returns how many top-level tweens were touched.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Engine.HasCurrent && Engine.Current.FindSystem<TweenSystem>() is { } s ? s.Kill(target, complete) : 0;
    }

    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Engine.HasCurrent && Engine.Current.FindSystem<TweenSystem>() is { } s && s.IsTweening(target);
    }

    public static void KillAll()
    {
        if (Engine.HasCurrent) Engine.Current.FindSystem<TweenSystem>()?.KillAll();
    }

    public static int ActiveCount =>
        Engine.HasCurrent ? Engine.Current.FindSystem<TweenSystem>()?.ActiveCount ?? 0 : 0;

    /// <summary>The scene object a target belongs to, if it is part of a scene.</summary>
    internal static SceneObject? OwnerOf(object? target) => target switch
    {
        SceneObject o => o,
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        _ => null,
    };

    internal static bool Matches(Tween t, object target) =>
        target is SceneObject o ? t.Owner == o : ReferenceEquals(t.Target, target);

    internal static T Register<T>(T tween, object? target, float duration) where T : Tween
    {
        tween.Target = target;
        tween.Owner = OwnerOf(target);
        tween.TargetComponent = target as Component;
        tween.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        var engine = Engine.Current;
        tween.HomeScene = tween.Owner?.Scene ?? engine.CreationScene;
        engine.GetSystem<TweenSystem>().Add(tween);
        if (tween.Owner is { IsDestroyed: true }) tween.Finish(callbacks: false);
        return tween;
    }
}
