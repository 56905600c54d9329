/*
 * Works out what a hauled mineral earns from its own score and the skills held. Score checks the
 * skills in a fixed order: gold touch ends the reckoning, doubling comes next, and the clover adds
 * last.
 */
namespace Korel.Games.GoldMiner.Rules;

/// <summary>What one hauled mineral earns with the skills in force.</summary>
public readonly record struct MineralScore(int Points, string Shown, bool GoldTouch, bool Doubled, bool Lucky);

public static class GoldMinerScoring
{
    public const int GoldTouchPoints = 100;
    public const int CloverBonus = 100;
    public const string LuckyText = " 幸运+";

    /// <param name="cloverRoll">draws a uniform integer in [0, 3); asked only while the clover is held</param>
    public static MineralScore Score(int mineralScore, bool isStone, IReadOnlyList<GoldSkillType> skills, Func<int> cloverRoll)
    {
        // Returning here leaves out doubling and the clover: with all three skills held, a stone
        // still scores 100 and no roll is drawn.
        if (isStone && Holds(skills, GoldSkillType.GoldTouch))
            return new MineralScore(GoldTouchPoints, GoldTouchPoints.ToString(), true, false, false);
        bool doubled = Holds(skills, GoldSkillType.DoubleScore);
        int points = doubled ? 2 * mineralScore : mineralScore;
        // The bonus is added after doubling and is not doubled itself: 50 becomes 100, then 200,
        // shown as "100 幸运+100".
        if (Holds(skills, GoldSkillType.LuckyClover) && cloverRoll() == 0)
            return new MineralScore(points + CloverBonus, points + LuckyText + CloverBonus, false, doubled, true);
        return new MineralScore(points, points.ToString(), false, doubled, false);
    }

    public static bool Holds(IReadOnlyList<GoldSkillType> skills, GoldSkillType skill)
    {
        for (int i = 0; i < skills.Count; i++)
            if (skills[i] == skill) return true;
        return false;
    }
}
