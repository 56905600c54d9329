namespace Korel.Games.Stars.Rules;

/// <summary>Score, targets and the timings of the end of a level.</summary>
public static class StarScoring
{
    /// <summary>The total at or above which a passed level is submitted to the leaderboard.</summary>
    public const int PassSubmitThreshold = 300000;
    public const int RemainingStarPoints = 5;
    public const float CountUpSecondsPerStar = 0.15f;
    public const float GroupCountUpSeconds = 0.6f;

    public static int GroupScore(int starCount) => starCount <= 0 ? 0 : 5 * starCount * starCount;

    /// <summary>The floating number over the star at position <paramref name="index"/> of its group.</summary>
    public static int FloatingNumber(int index) => 10 * index + 5;

    /// <summary>A level far beyond any played; the target stays well inside an int below it.</summary>
    public const int MaxLevel = 100_000;

    public static int CalculateTargetScore(int level)
    {
        int step = level switch
        {
            <= 4 => 2100,
            <= 14 => 2200,
            <= 24 => 2300,
            <= 34 => 2400,
            _ => 2500,
        };
        return 1000 + step * (level - 1);
    }

    /// <summary>Reaching the target exactly does not pass.</summary>
    public static bool IsPassed(int totalScore, int targetScore) => totalScore > targetScore;

    public static bool SubmitOnPass(int totalScore) => totalScore >= PassSubmitThreshold;

    public static int EndBonus(int remaining) => RemainingStarPoints * Math.Max(0, remaining);

    /// <summary>
    /// The wait before the k-th (from 1) of n remaining stars goes: the waits shrink from just under 0.1 s to 0.05 s.
    /// Computed by the same running subtraction the sequence uses.
    /// </summary>
    public static float RemovalWait(int k, int n)
    {
        float t = 0.1f, d = 0.1f / (2 * n);
        for (int i = 0; i < k; i++) t -= d;
        return t;
    }
}
