/*
 * Tests the gold miner's calculations directly, without opening the game scene. The level table,
 * scoring, hook motion, clock and spot drawing are called as static functions with plain values.
 * Where chance is involved, the test passes in a delegate, a fixed roll for scoring or a counted
 * draw for placement, so the outcome is repeatable.
 */
namespace Korel.Arcade.Tests.GoldMiner;

public sealed class GoldMinerRulesTests
{
    [Theory]
    [InlineData(1, 500, 5, 6, 0)]
    [InlineData(2, 1000, 5, 6, 0)]
    [InlineData(3, 1550, 6, 7, 0)]
    [InlineData(4, 2100, 6, 7, 1)]
    [InlineData(13, 8300, 11, 12, 3)]
    [InlineData(14, 9100, 11, 12, 3)]
    [InlineData(20, 13900, 14, 15, 3)]
    [InlineData(21, 14700, 15, 15, 3)]
    [InlineData(30, 21900, 15, 15, 3)]
    public void Level_table_rows(int shown, int target, int gold, int stones, int diamonds)
    {
        // GetLevelConfig counts levels from zero while levelNumber counts from one, so the row for
        // level 4 asks for index 3.
        var data = GoldMinerLevels.GetLevelConfig(shown - 1);
        Assert.Equal((shown, target, gold, stones, 0, diamonds),
            (data.levelNumber, data.targetScore, data.goldCount, data.stoneCount, data.poopCount, data.diamondCount));
    }

    [Fact]
    public void Targets_are_running_totals_that_rise_by_800_from_level_13_on()
    {
        for (int n = 12; n < 40; n++)
            Assert.Equal(800, GoldMinerLevels.Target(n + 1) - GoldMinerLevels.Target(n));
        // Target also counts from zero: indices 1 and 2 are levels 2 and 3, so the rise is 1550 -
        // 1000 = 550.
        Assert.Equal(550, GoldMinerLevels.Target(2) - GoldMinerLevels.Target(1));
    }

    private static readonly GoldSkillType[] None = [];

    /// <summary>
    /// A roll of 0 wins the clover bonus and 1 misses it. The bonus is a flat 100 added after
    /// doubling, so 200 becomes 400 and then 500, and the text shows the two parts separately.
    /// </summary>
    public static TheoryData<int, bool, GoldSkillType[], int, int, string> ScoringCases => new()
    {
        { 200, false, None, 1, 200, "200" },
        { 40, true, [GoldSkillType.GoldTouch], 0, 100, "100" },
        // Gold touch is the whole score of a stone: no doubling, no clover.
        { 40, true, [GoldSkillType.GoldTouch, GoldSkillType.DoubleScore, GoldSkillType.LuckyClover], 0, 100, "100" },
        { 250, false, [GoldSkillType.GoldTouch], 0, 250, "250" },
        { 200, false, [GoldSkillType.DoubleScore, GoldSkillType.LuckyClover], 1, 400, "400" },
        { 200, false, [GoldSkillType.DoubleScore, GoldSkillType.LuckyClover], 0, 500, "400 幸运+100" },
        { 40, true, [GoldSkillType.DoubleScore], 0, 80, "80" },
        { 100, false, [GoldSkillType.LuckyClover], 0, 200, "100 幸运+100" },
    };

    [Theory]
    [MemberData(nameof(ScoringCases))]
    public void Scoring_table(int score, bool stone, GoldSkillType[] skills, int roll, int points, string shown)
    {
        var result = GoldMinerScoring.Score(score, stone, skills, () => roll);
        Assert.Equal((points, shown), (result.Points, result.Shown));
    }

    /// <summary>
    /// Stone pulls at half the factor of gold at equal weight, and going from weight 1 to 3 lowers
    /// both by about a fifth. Results are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(Mineral.MineralType.Gold, 1f, 0.696f)]
    [InlineData(Mineral.MineralType.Stone, 1f, 0.348f)]
    [InlineData(Mineral.MineralType.Poop, 1f, 0.870f)]
    [InlineData(Mineral.MineralType.Diamond, 1f, 0.870f)]
    [InlineData(Mineral.MineralType.Gold, 3f, 0.552f)]
    [InlineData(Mineral.MineralType.Stone, 3f, 0.276f)]
    public void Pull_factor_of_kind_and_weight(object type, float weight, float factor) =>
        Assert.Equal(factor, HookMotion.PullFactor(Mineral.KindFactor((Mineral.MineralType)type), weight), 3);

    [Fact]
    public void The_swing_bounces_at_the_limits_and_a_sweep_takes_2_4_seconds()
    {
        // From -60 to 60 at 50 degrees a second is 120 / 50 = 2.4 seconds. The range leaves room
        // for frame steps of 1/60.
        float angle = -60, dir = 1, t = 0;
        while (dir > 0)
        {
            (angle, dir) = HookMotion.Swing(angle, dir, 50, 60, 1f / 60f);
            t += 1f / 60f;
        }
        Assert.Equal(60, angle);
        Assert.InRange(t, 2.39f, 2.42f);
        // The step would reach -64, so the angle is held at the limit of -60 and the direction
        // turns positive.
        Assert.Equal((-60f, 1f), HookMotion.Swing(-59f, -1f, 50, 60, 0.1f));
    }

    [Theory]
    [InlineData(60f, 60, 0f)]
    [InlineData(45f, 45, 90f)]
    [InlineData(0.5f, 1, 354f)]
    [InlineData(0f, 0, 360f)]
    [InlineData(-0.02f, 0, 360f)]
    public void Clock_shows_whole_seconds_and_turns_the_hand(float timeLeft, int shown, float angle)
    {
        // Seconds round up, so 0.5 left still shows 1. The hand turns 6 degrees per elapsed second
        // of a 60-second dial, computed from the shown number: (60 - 45) * 6 = 90.
        Assert.Equal(shown, GoldMinerLevels.SecondsShown(timeLeft));
        Assert.Equal(angle, GoldMinerLevels.HandAngle(shown));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(21, 21)]
    // Never free: the first spot and twenty redraws, then the last one is kept.
    [InlineData(int.MaxValue, 21)]
    public void A_spot_is_redrawn_while_it_crowds_another_at_most_twenty_times(int freeAtDraw, int draws)
    {
        var taken = new List<System.Numerics.Vector2> { new(0, 0) };
        int n = 0;
        // Draws before freeAtDraw land within 0.07 of the taken spot, well inside 0.8, and later
        // ones land at x = n, clear of it. Because x depends on n, the final check also proves
        // which draw was returned.
        var spot = FieldLayout.DrawSpot(
            () => ++n >= freeAtDraw ? new System.Numerics.Vector2(n, 0) : new System.Numerics.Vector2(0.1f * n / 30, 0),
            p => FieldLayout.IsOverlapping(p, taken, 0.8f));
        Assert.Equal(draws, n);
        Assert.Equal(freeAtDraw <= 21 ? n : 0.1f * 21 / 30, spot.X, 4);
    }

    [Fact]
    public void Overlap_is_strictly_closer_than_the_least_distance()
    {
        var taken = new List<System.Numerics.Vector2> { new(0, 0) };
        // A distance equal to the minimum is allowed, and an empty list can never overlap.
        Assert.False(FieldLayout.IsOverlapping(new(0.8f, 0), taken, 0.8f));
        Assert.True(FieldLayout.IsOverlapping(new(0.79f, 0), taken, 0.8f));
        Assert.False(FieldLayout.IsOverlapping(new(0, 0), [], 0.8f));
    }
}
