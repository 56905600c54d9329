using System.Numerics;

namespace Korel.Games.GoldMiner.Rules;

/// <summary>Where the spawner may place a mineral: a rectangle, a least distance and a bounded number of redraws.</summary>
public static class FieldLayout
{
    /// <summary>After this many new spots the last one is used whatever its distance.</summary>
    public const int MaxRedraws = 20;

    /// <summary>Whether <paramref name="spot"/> is closer than <paramref name="minDistance"/> (strictly) to any of <paramref name="taken"/>.</summary>
    public static bool IsOverlapping(Vector2 spot, IReadOnlyList<Vector2> taken, float minDistance)
    {
        float min2 = minDistance * minDistance;
        for (int i = 0; i < taken.Count; i++)
            if (Vector2.DistanceSquared(spot, taken[i]) < min2) return true;
        return false;
    }

    /// <summary>A first spot, then up to <see cref="MaxRedraws"/> new ones while the spot overlaps.</summary>
    public static Vector2 DrawSpot(Func<Vector2> draw, Func<Vector2, bool> overlapping)
    {
        var spot = draw();
        for (int redraws = 0; redraws < MaxRedraws && overlapping(spot); redraws++) spot = draw();
        return spot;
    }
}
