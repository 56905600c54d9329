/*
 * Checks the pure rules of the merit toy, with no scene: text colour, announcement and saturating
 * addition, each at the values where its result changes.
 */
namespace Korel.Arcade.Tests.Merit;

public sealed class MeritRulesTests
{
    /// <summary>
    /// Each band includes its lower bound, so 19 and 20 differ. Negative amounts share one colour,
    /// and the last band starts at 90.
    /// </summary>
    [Theory]
    [InlineData(-95, 255, 255, 255)]
    [InlineData(-1, 255, 255, 255)]
    [InlineData(0, 255, 0, 0)]
    [InlineData(19, 255, 0, 0)]
    [InlineData(20, 231, 202, 41)]
    [InlineData(39, 231, 202, 41)]
    [InlineData(40, 255, 235, 4)]
    [InlineData(59, 255, 235, 4)]
    [InlineData(60, 0, 255, 0)]
    [InlineData(79, 0, 255, 0)]
    [InlineData(80, 0, 255, 255)]
    [InlineData(89, 0, 255, 255)]
    [InlineData(90, 0, 0, 255)]
    [InlineData(99, 0, 0, 255)]
    public void RandomTextColourFollowsItsBands(int amount, int r, int g, int b)
    {
        Assert.Equal(((byte)r, (byte)g, (byte)b), MeritRules.RandomColour(amount));
    }

    /// <summary>
    /// Zero takes a plus, and a negative amount brings its own minus, so -12 never reads "+-12".
    /// </summary>
    [Theory]
    [InlineData(0, "功德 +0")]
    [InlineData(1, "功德 +1")]
    [InlineData(37, "功德 +37")]
    [InlineData(-12, "功德 -12")]
    [InlineData(-95, "功德 -95")]
    public void AnnouncementCarriesTheSign(int amount, string expected)
    {
        Assert.Equal(expected, MeritRules.Announcement(amount));
    }

    /// <summary>
    /// Totals are clamped to the int range: 2147483600 + 99 would pass the maximum and stays at
    /// 2147483647. Totals below zero are allowed, as 3 - 5 = -2 shows.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 1, 2147483647)]
    [InlineData(2147483646, 2, 2147483647)]
    [InlineData(2147483600, 99, 2147483647)]
    [InlineData(2147483647, -95, 2147483552)]
    [InlineData(-2147483648, -1, -2147483648)]
    [InlineData(-2147483600, -95, -2147483648)]
    [InlineData(-2147483648, 99, -2147483549)]
    [InlineData(41, 1, 42)]
    [InlineData(3, -5, -2)]
    public void TotalsStopAtTheEndsOfTheRangeInsteadOfWrapping(int total, int amount, int expected)
    {
        Assert.Equal(expected, MeritRules.Add(total, amount));
    }
}
