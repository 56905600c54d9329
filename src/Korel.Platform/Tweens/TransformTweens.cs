using System.Numerics;

namespace Korel.Platform;

/// <summary>Tweens of a transform: moves, scales, rotations, punches, shakes and paths. The transform's object owns them.</summary>
public static class TransformTweens
{
    private static Tween Float(Transform t, Func<float> get, Action<float> set, float end, float d) =>
        Tweens.Register(new ValueTween<float, FloatMath>(get, set, end), t, d);

    private static Tween Vector(Transform t, Func<Vector2> get, Action<Vector2> set, Vector2 end, float d) =>
        Tweens.Register(new ValueTween<Vector2, Vector2Math>(get, set, end), t, d);

    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector2 position, float duration) =>
        Vector(t, () => t.Position, v => t.Position = v, position, duration);

    public static Tween MoveXTo(this Transform t, float x, float duration) =>
        Float(t, () => t.Position.X, v => t.Position = new Vector2(v, t.Position.Y), x, duration);

    public static Tween MoveYTo(this Transform t, float y, float duration) =>
        Float(t, () => t.Position.Y, v => t.Position = new Vector2(t.Position.X, v), y, duration);

    public static Tween LocalMoveTo(this Transform t, Vector2 position, float duration) =>
        Vector(t, () => t.LocalPosition, v => t.LocalPosition = v, position, duration);

    public static Tween LocalMoveXTo(this Transform t, float x, float duration) =>
        Float(t, () => t.LocalPosition.X, v => t.LocalPosition = new Vector2(v, t.LocalPosition.Y), x, duration);

    public static Tween LocalMoveYTo(this Transform t, float y, float duration) =>
        Float(t, () => t.LocalPosition.Y, v => t.LocalPosition = new Vector2(t.LocalPosition.X, v), y, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween ScaleTo(this Transform t, Vector2 scale, float duration) =>
        Vector(t, () => t.LocalScale, v => t.LocalScale = v, scale, duration);

    public static Tween ScaleTo(this Transform t, float scale, float duration) => t.ScaleTo(new Vector2(scale), duration);

    public static Tween ScaleXTo(this Transform t, float x, float duration) =>
        Float(t, () => t.LocalScale.X, v => t.LocalScale = new Vector2(v, t.LocalScale.Y), x, duration);

    public static Tween ScaleYTo(this Transform t, float y, float duration) =>
        Float(t, () => t.LocalScale.Y, v => t.LocalScale = new Vector2(t.LocalScale.X, v), y, duration);

    /// <summary>Turns to a world rotation in degrees, through the plain difference (0 to 350 turns 350 degrees).</summary>
    public static Tween RotateTo(this Transform t, float degrees, float duration) =>
        Float(t, () => t.Rotation, v => t.Rotation = v, degrees, duration);

    public static Tween LocalRotateTo(this Transform t, float degrees, float duration) =>
        Float(t, () => t.LocalRotation, v => t.LocalRotation = v, degrees, duration);

    /// <summary>Kicks the scale by <paramref name="punch"/> and springs back to it; elasticity 0..1 is how far it swings past.</summary>
    public static Tween PunchScale(this Transform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Register(new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, vibrato, elasticity), t, duration);

    /// <summary>
    /// Shakes the local position within <paramref name="strength"/> units and returns to it. About
    /// <paramref name="vibrato"/> jolts a second; each turns up to <paramref name="randomness"/> degrees off straight back.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Register(new ShakeTween(() => t.LocalPosition, v => t.LocalPosition = v,
            strength, vibrato, randomness, fadeOut, oneAxis: false), t, duration);

    /// <summary>Shakes the local rotation within <paramref name="strength"/> degrees and returns to it.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Register(new ShakeTween(() => new Vector2(t.LocalRotation, 0f), v => t.LocalRotation = v.X,
            strength, vibrato, randomness, fadeOut, oneAxis: true), t, duration);

    /// <summary>Moves in world space along a Catmull-Rom spline through the current position and the waypoints.</summary>
    public static Tween PathTo(this Transform t, Vector2[] waypoints, float duration, bool constantSpeed = true)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) Log.Warning($"A path tween on '{t.SceneObject.Name}' has no waypoints");
        return Tweens.Register(new PathTween(() => t.Position, v => t.Position = v, waypoints, constantSpeed), t, duration);
    }
}
