namespace Korel.Platform;

/// <summary>The engine's random source; seeded so a scene test replays the same draws.</summary>
public static class GameRandom
{
    private static Random R => Engine.Current.Random;

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>64 random bits: the seed of a recorded run, from the engine's source so a seeded scene test replays it too.</summary>
    public static ulong Seed() => (ulong)R.NextInt64() ^ ((ulong)R.Next() << 63);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)R.NextDouble();
}
