using System.Numerics;
using System.Text;

namespace Korel.Platform;

/// <summary>Tweens of UI rectangles, tints, opacities and texts. A target that is a component is owned by its object.</summary>
public static class TargetTweens
{
    public static Tween AnchorMoveTo(this UiRect r, Vector2 position, float duration) =>
        Tweens.Register(new ValueTween<Vector2, Vector2Math>(() => r.AnchoredPosition, v => r.AnchoredPosition = v, position), r, duration);

    public static Tween AnchorMoveXTo(this UiRect r, float x, float duration) =>
        Tweens.Register(new ValueTween<float, FloatMath>(() => r.AnchoredPosition.X,
            v => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y), x), r, duration);

    public static Tween AnchorMoveYTo(this UiRect r, float y, float duration) =>
        Tweens.Register(new ValueTween<float, FloatMath>(() => r.AnchoredPosition.Y,
            v => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), y), r, duration);

    /// <summary>Tweens the size delta (the size itself for a widget with one anchor point).</summary>
    public static Tween SizeTo(this UiRect r, Vector2 size, float duration) =>
        Tweens.Register(new ValueTween<Vector2, Vector2Math>(() => r.SizeDelta, v => r.SizeDelta = v, size), r, duration);

    public static Tween ColorTo(this IColorTarget target, Color color, float duration) =>
        Tweens.Register(new ValueTween<Color, ColorMath>(() => target.Color, v => target.Color = v, color), target, duration);

    /// <summary>Tweens only the alpha of the tint, so a colour change running alongside keeps its hue.</summary>
    public static Tween FadeTo(this IColorTarget target, float alpha, float duration) =>
        Tweens.Register(new ValueTween<float, FloatMath>(() => target.Color.A,
            a => target.Color = target.Color.WithAlpha(a), alpha), target, duration);

    public static Tween FadeTo(this IAlphaTarget target, float alpha, float duration) =>
        Tweens.Register(new ValueTween<float, FloatMath>(() => target.Alpha, a => target.Alpha = a, alpha), target, duration);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, writing the number through <paramref name="format"/> ("{0}").</summary>
    public static Tween CountTo(this ITextTarget target, int from, int to, float duration, string format = "{0}")
    {
        CompositeFormat composite;
        try { composite = CompositeFormat.Parse(format ?? "{0}"); }
        catch (FormatException)
        {
            Log.Warning($"Count format \"{format}\" is not valid; showing the bare number");
            composite = CompositeFormat.Parse("{0}");
        }
        return Tweens.Register(new CountTween(target, from, to, composite), target, duration);
    }
}
