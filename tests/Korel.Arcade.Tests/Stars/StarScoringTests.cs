/*
 * Pins down the scoring arithmetic with fixed numbers: group scores, level targets, the pass and
 * submit limits, and the bonus for stars left over. The functions are called directly with no
 * scene, so a failure here points to a formula and not to timing or drawing.
 */
namespace Korel.Arcade.Tests.Stars;

public class StarScoringTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 5)]
    [InlineData(2, 20)]
    [InlineData(3, 45)]
    [InlineData(10, 500)]
    public void GroupScoreIsFiveTimesTheSquareAndMatchesTheFloatingNumbers(int n, int score)
    {
        Assert.Equal(score, StarScoring.GroupScore(n));
        // The number floating from star k is 5 * (2k + 1), so for n = 3 it is 5 + 15 + 25 = 45 = 5
        // * 3 * 3. Range throws on a negative count, hence the Max.
        Assert.Equal(score, Enumerable.Range(0, Math.Max(0, n)).Sum(StarScoring.FloatingNumber));
    }

    /// <summary>
    /// The rows fit 1000 + s * (level - 1), where s is 2100 up to level 4, 2200 from 5, 2300 from
    /// 15, 2400 from 25 and 2500 from 35. Level 15 gives 1000 + 2300 * 14 = 33200.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 3100)]
    [InlineData(3, 5200)]
    [InlineData(4, 7300)]
    [InlineData(5, 9800)]
    [InlineData(6, 12000)]
    [InlineData(14, 29600)]
    [InlineData(15, 33200)]
    [InlineData(24, 53900)]
    [InlineData(25, 58600)]
    [InlineData(34, 80200)]
    [InlineData(35, 86000)]
    [InlineData(50, 123500)]
    public void TargetJumpsAtTheBandEdges(int level, int target) =>
        Assert.Equal(target, StarScoring.CalculateTargetScore(level));

    /// <summary>
    /// Reaching the target exactly is not a pass; the total has to exceed it.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, false)]
    [InlineData(1005, 1000, true)]
    [InlineData(0, 1000, false)]
    public void PassNeedsMoreThanTheTarget(int total, int target, bool passed) =>
        Assert.Equal(passed, StarScoring.IsPassed(total, target));

    /// <summary>
    /// Here the limit itself counts, unlike the pass test.
    /// </summary>
    [Theory]
    [InlineData(299995, false)]
    [InlineData(300000, true)]
    public void PassesAreSubmittedFromThreeHundredThousand(int total, bool submit) =>
        Assert.Equal(submit, StarScoring.SubmitOnPass(total));

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(40)]
    public void RemainingStarWaitsShrinkToHalfAndSumAsStated(int n)
    {
        var waits = Enumerable.Range(1, n).Select(k => StarScoring.RemovalWait(k, n)).ToArray();
        Assert.All(waits.Zip(waits.Skip(1)), p => Assert.True(p.Second < p.First));
        Assert.Equal(0.05, waits[^1], 4);
        // Waits of 0.1 - 0.05 * k / n meet both checks: the last is 0.05, and for n = 7 the sum is
        // 0.525 - 0.025 = 0.5 seconds.
        Assert.Equal(0.075 * n - 0.025, waits.Sum(), 4);
        Assert.Equal(5 * n, StarScoring.EndBonus(n));
    }

    [Fact]
    public void SevenStarsLeftGiveThirtyFiveInOnePointZeroFiveSeconds()
    {
        Assert.Equal(35, StarScoring.EndBonus(7));
        // This fixes the count-up at 0.15 seconds per star.
        Assert.Equal(1.05f, 7 * StarScoring.CountUpSecondsPerStar, 4);
        Assert.Equal(0, StarScoring.EndBonus(0));
    }
}
