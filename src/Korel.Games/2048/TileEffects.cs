/*
 * Runs the tweens TileBoard starts on a tile or on the score text; each method kills the target's
 * running tweens and sets its own start value first.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>The tile and score tweens: grow on spawn, pop on a merge, a full turn on a new largest value.</summary>
internal static class TileEffects
{
    public const float GrowSeconds = 0.5f;
    public const float SpinSeconds = 0.8f;

    public static void Grow(Tile tile)
    {
        var t = tile.Transform;
        Tweens.Kill(tile.SceneObject);
        t.LocalScale = Vector2.Zero;
        t.ScaleTo(1f, GrowSeconds).SetEase(Ease.OutBack);
    }

    public static void Pop(Tile tile)
    {
        var t = tile.Transform;
        Tweens.Kill(tile.SceneObject);
        t.LocalScale = Vector2.One;
        Tweens.Sequence(tile.SceneObject)
            .Append(t.ScaleTo(1.2f, 0.45f))
            .Append(t.ScaleTo(1f, 0.1f));
    }

    public static void Spin(Tile tile)
    {
        var t = tile.Transform;
        Tweens.Kill(tile.SceneObject);
        // The spin never animates scale, so a Grow killed just above would otherwise leave the
        // tile at a partial size.
        t.LocalScale = Vector2.One;
        t.LocalRotation = 0f;
        // A full turn looks the same as 0, so the reset is invisible.
        t.LocalRotateTo(360f, SpinSeconds).SetEase(Ease.InOutQuad).OnComplete(() => t.LocalRotation = 0f);
    }

    public static void CountUp(Text text, int from, int to, float seconds)
    {
        Tweens.Kill(text);
        text.Content = from.ToString();
        text.CountTo(from, to, seconds);
    }
}
