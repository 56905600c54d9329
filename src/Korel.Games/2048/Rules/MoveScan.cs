namespace Korel.Games.Game2048.Rules;

public enum Swipe { None, Right, Up, Left, Down }

/// <summary>
/// A move: its direction (dx, dy with "up" = (0, 1)) and the scan over the cells. The scan starts next to the
/// edge the tiles move towards and skips the edge line itself, so tiles nearest that edge settle first.
/// </summary>
public readonly record struct MoveScan(int DirX, int DirY, int StartX, int IncrementX, int StartY, int IncrementY)
{
    public static MoveScan For(Swipe swipe, int width, int height) => swipe switch
    {
        Swipe.Right => new MoveScan(1, 0, width - 2, -1, 0, 1),
        Swipe.Up => new MoveScan(0, 1, 0, 1, 1, 1),
        Swipe.Left => new MoveScan(-1, 0, 1, 1, 0, 1),
        Swipe.Down => new MoveScan(0, -1, 0, 1, height - 2, -1),
        _ => throw new ArgumentOutOfRangeException(nameof(swipe)),
    };
}

/// <summary>Turns a drag into a move: farther than 100 pixels within 0.3 s, by angle (y up).</summary>
public static class SwipeRules
{
    public const float MinDistance = 100f;
    public const float MaxSeconds = 0.3f;

    /// <summary>The move for a drag of (dx, dy) pixels that took <paramref name="seconds"/>, or None.</summary>
    public static Swipe Detect(float dx, float dy, float seconds)
    {
        if (seconds > MaxSeconds) return Swipe.None;
        if (dx * dx + dy * dy <= MinDistance * MinDistance) return Swipe.None;
        return Classify(dx, dy);
    }

    /// <summary>
    /// The angle table (-45, 45] right, (45, 135] up, (135, 180] and (-180, -135] left, (-135, -45] down,
    /// decided by comparing the components so that the exact diagonals never fall on the wrong side by rounding.
    /// </summary>
    public static Swipe Classify(float dx, float dy)
    {
        if (dx > 0 && dy > -dx && dy <= dx) return Swipe.Right;
        if (dy > 0 && dy > dx && dy >= -dx) return Swipe.Up;
        if (dx < 0 && ((dy >= 0 && dy < -dx) || (dy < 0 && dy >= dx))) return Swipe.Left;
        if (dx == 0 && dy == 0) return Swipe.None;
        return Swipe.Down;
    }
}
