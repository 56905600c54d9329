using System.Numerics;

namespace Korel.Games.Snake.Rules;

/// <summary>The snake as a list of cells, head first: laying it out, the body test and the step.</summary>
public static class SnakeBody
{
    public const int StartLength = 3;
    /// <summary>A body segment closer than this to the new head cell is a hit.</summary>
    public const float HitDistance = 0.1f;

    /// <summary>Head on the centre, the body stretching to its left.</summary>
    public static void Lay(List<Vector2> segments, Vector2 centre, float gridSize)
    {
        segments.Clear();
        for (int i = 0; i < StartLength; i++) segments.Add(centre + SnakeSteering.Left * (i * gridSize));
    }

    /// <summary>
    /// Whether the head moving onto <paramref name="cell"/> runs into its body, judged on the segments as they stand
    /// before the step. Every body segment counts, the tail too (although it would move away in the same step).
    /// </summary>
    public static bool HitsBody(IReadOnlyList<Vector2> segments, Vector2 cell)
    {
        for (int i = 1; i < segments.Count; i++)
            if (Vector2.Distance(segments[i], cell) < HitDistance) return true;
        return false;
    }

    /// <summary>Every segment takes the place of the one before it, from the tail; the head takes the new cell.</summary>
    public static void Advance(List<Vector2> segments, Vector2 newHead)
    {
        for (int i = segments.Count - 1; i > 0; i--) segments[i] = segments[i - 1];
        if (segments.Count > 0) segments[0] = newHead;
    }

    /// <summary>The new tail shares the old tail's cell and separates from it at the next step.</summary>
    public static void Grow(List<Vector2> segments)
    {
        if (segments.Count > 0) segments.Add(segments[^1]);
    }
}
