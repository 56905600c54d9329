/*
 * Pins the day that unlocks a star skin and the stored skin numbers that can be drawn: 0 and 2
 * pass through, while 3 and -1 give -1.
 */
namespace Korel.Arcade.Tests.Stars;

public class StarSkinDatesTests
{
    /// <summary>
    /// The clock reads 23:59, so the time of day must not matter; "2024-3-7" names the same day but
    /// fails without its zero padding.
    /// </summary>
    [Theory]
    [InlineData("2024-03-07", true)]
    [InlineData("2024-03-06", false)]
    [InlineData("2024-3-7", false)]
    [InlineData("", false)]
    public void ASkinIsUnlockedOnlyOnTheStoredDay(string stored, bool unlocked) =>
        Assert.Equal(unlocked, StarSkinDates.IsUnlockedOn(stored, new DateTime(2024, 3, 7, 23, 59, 0)));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    public void OnlyTheThreeSkinsRedrawStars(int stored, int drawn) => Assert.Equal(drawn, StarSkinDates.Drawable(stored));
}
