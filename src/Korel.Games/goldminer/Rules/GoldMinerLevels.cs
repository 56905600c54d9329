namespace Korel.Games.GoldMiner.Rules;

/// <summary>The level table, the pass rule, the submission threshold and the clock's numbers.</summary>
public static class GoldMinerLevels
{
    public const int FirstTarget = 500;
    public const int SecondTarget = 1000;
    /// <summary>Running scores from this value on are sent to the leaderboard when the next level starts.</summary>
    public const int SubmitThreshold = 20000;
    public const float DefaultTimeLimit = 60f;

    /// <summary>The configuration of level index <paramref name="level"/> (0 for the first level).</summary>
    public static GoldMinerLevelData GetLevelConfig(int level)
    {
        int n = Math.Max(0, level);
        var data = new GoldMinerLevelData { levelNumber = n + 1, poopCount = 0 };
        data.targetScore = Target(n);
        int half = n / 2;
        if (n < 2)
        {
            data.goldCount = 5;
            data.stoneCount = 6;
            data.diamondCount = 0;
        }
        else
        {
            data.goldCount = Math.Min(5 + half, 15);
            data.stoneCount = Math.Min(6 + half, 15);
            data.diamondCount = Math.Min(n / 3, 3);
        }
        return data;
    }

    /// <summary>The running total needed at the end of level index <paramref name="level"/>.</summary>
    public static int Target(int level)
    {
        if (level <= 0) return FirstTarget;
        int target = SecondTarget;
        // Each later level adds its own step to the previous total; the step stops growing at 800.
        for (int n = 2; n <= level; n++) target += Math.Min(500 + 50 * (n / 2), 800);
        return target;
    }

    /// <summary>Reaching the target exactly passes.</summary>
    public static bool IsPassed(int score, int target) => score >= target;

    public static bool SubmitOnNextLevel(int score) => score >= SubmitThreshold;

    /// <summary>The whole seconds shown: the smallest whole number not below the time left, never below 0.</summary>
    public static int SecondsShown(float currentTime) => Math.Max(0, (int)MathF.Ceiling(currentTime));

    /// <summary>The clock hand's angle (degrees, counter-clockwise) with <paramref name="secondsLeft"/> on the clock.</summary>
    public static float HandAngle(int secondsLeft) => (60 - secondsLeft) * 6f;
}
