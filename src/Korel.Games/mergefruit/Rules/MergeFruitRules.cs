using System.Numerics;

namespace Korel.Games.MergeFruit.Rules;

/// <summary>The merge-fruit rules that need no engine: values, radii, the spawn range, the aim and the save check.</summary>
public static class MergeFruitRules
{
    public const int TopValue = 512;
    public const float JarHalfWidth = 2.36f;
    public const int StartMaxIndex = 4;

    /// <summary>Ball values from the smallest up: 2, 4, ... 512.</summary>
    public static readonly int[] Values = { 2, 4, 8, 16, 32, 64, 128, 256, 512 };

    /// <summary>Collision radius in world units of each level (same order as <see cref="Values"/>).</summary>
    public static readonly float[] Radii = { 0.26f, 0.35f, 0.45f, 0.55f, 0.66f, 0.78f, 0.91f, 1.04f, 1.18f };

    public static int LevelOf(int value) => Array.IndexOf(Values, value);

    /// <summary>The spawn range after a ball is made with the score now at <paramref name="score"/>; it never shrinks.</summary>
    public static int NextMaxIndex(int score, int maxIndex)
    {
        int table = score switch
        {
            < 100 => maxIndex,
            < 500 => 5,
            < 2000 => 6,
            < 5000 => 7,
            _ => maxIndex,
        };
        return Math.Max(maxIndex, table);
    }

    /// <summary>The aim x that keeps a ball of <paramref name="radius"/> inside the jar.</summary>
    public static float ClampAim(float x, float radius, float halfWidth = JarHalfWidth)
    {
        float lo = radius - halfWidth, hi = halfWidth - radius;
        if (lo > hi) return 0f;
        return Math.Clamp(x, lo, hi);
    }

    /// <summary>Where two merging balls meet; both balls of a pair compute the same key.</summary>
    public static Vector2 Midpoint(Vector2 a, Vector2 b) => new((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);

    /// <summary>Why a stored game cannot be resumed, or null when it can.</summary>
    public static string? Problem(DaXiGuaGameData data)
    {
        if (data.Postions == null || data.Values == null) return "positions or values are missing";
        if (data.Postions.Length != data.Values.Length)
            return $"{data.Postions.Length} positions for {data.Values.Length} values";
        if (data.CurrentScore < 0) return $"score {data.CurrentScore} is negative";
        float area = 0;
        for (int i = 0; i < data.Values.Length; i++)
        {
            int level = LevelOf(data.Values[i]);
            if (level < 0) return $"{data.Values[i]} is not a fruit value";
            var p = data.Postions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return "a position is not a number";
            float r = Radii[level];
            // Balls live between the walls and above the floor, up to where the walls end (with a little slack
            // for a ball caught mid-bounce).
            if (MathF.Abs(p.X) > JarHalfWidth - r + PositionSlack || p.Y < r - PositionSlack || p.Y > SavedTop)
                return $"a ball at ({p.X}, {p.Y}) is outside the jar";
            area += MathF.PI * r * r;
        }
        if (area > JarArea) return $"{data.Values.Length} balls cannot fit in the jar";
        return null;
    }

    private const float PositionSlack = 0.15f;
    /// <summary>The highest a saved ball can be: the top of the jar's invisible walls.</summary>
    public const float SavedTop = 14f;
    /// <summary>The most ball area the jar can hold up to its walls' top, circles packed as tightly as they can be.</summary>
    private static readonly float JarArea = 2 * JarHalfWidth * SavedTop * 0.9069f;
}
