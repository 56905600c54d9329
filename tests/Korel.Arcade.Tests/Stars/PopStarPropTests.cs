/*
 * Checks the two props of the star game, the hammer that removes one star and the colour change,
 * from the starting gift through arming, use and cancelling. Their counts live in the preferences,
 * so tests set them before opening the board and read them back to see whether a use was paid for.
 * Tapping a prop's button arms it and changes popGameStatus, and the next press on a star then
 * goes to that prop. Boards are written top row first, while Press and At take the row counted
 * from the bottom, then the column.
 */
namespace Korel.Arcade.Tests.Stars;

public class PopStarPropTests
{
    private const string Hammers = StarKeys.PopStarHamerNumber;
    private const string Colours = StarKeys.PopStarColorSelectNumber;

    /// <summary>
    /// The gift needs both a best score of 0 and empty counts. A best of 10 marks an earlier
    /// player, who gets nothing, and a stock of 5 is kept at 5 and not topped up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2)]
    [InlineData(10, 0, 0, 0)]
    [InlineData(0, 5, 5, 5)]
    public void TheFirstStartGivesTwoOfEachOnlyToANewPlayer(int best, int count, int hammers, int colours)
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(StarKeys.PopStarTopScoreKey, best);
        h.Prefs.SetInt(Hammers, count);
        h.Prefs.SetInt(Colours, count);
        h.Open();
        Assert.Equal((hammers, colours), (h.Prefs.GetInt(Hammers), h.Prefs.GetInt(Colours)));
        Assert.Equal(hammers.ToString(), Hammer.Instance.NumberText.Content);
        Assert.Equal(colours.ToString(), ColorSelect.Instance.ColorSelectNumberText.Content);
    }

    [Fact]
    public void AnEmptyHammerAsksForAVideoAndTheRewardRefreshesTheCount()
    {
        using var h = new StarsHost();
        // A non-zero best score prevents the starting gift, so the hammer really is empty.
        h.Prefs.SetInt(StarKeys.PopStarTopScoreKey, 10);
        h.Open();
        h.App.Tap(h.Find("Props/ButtonHamer"));
        // The preference names the count that the video's reward is to raise; nothing is armed
        // yet.
        Assert.Equal(Hammers, h.Prefs.GetString(DataBaseConstant.VideoReward));
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        Assert.False(h.Find("HamerText").ActiveSelf);

        // What the reward dispatch does when the video pays out.
        h.Prefs.SetInt(Hammers, 2);
        // Writing the preference does not change the label by itself, so the count has to be
        // refreshed.
        Hammer.Instance.FreshColorSelectNumberText();
        Assert.Equal("2", Hammer.Instance.NumberText.Content);
        h.App.Tap(h.Find("Props/ButtonHamer"));
        Assert.Equal(PopGameStatus.Hammer, h.Game.popGameStatus);
        Assert.True(h.Find("HamerText").ActiveSelf);
    }

    [Fact]
    public void TheHammerSmashesOneStarInAColumnForFive()
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(Hammers, 3);
        h.Open("RG", "BO", "GB", "PP");
        h.App.Tap(h.Find("Props/ButtonHamer"));
        // Row 1, column 0 is the G. The B and R above it each fall one row, and the right column
        // stays as it was.
        h.Press(1, 0);
        Assert.Equal(5, h.Game.TotalScore);
        Assert.Equal(2, h.Prefs.GetInt(Hammers));
        Assert.Equal("2", Hammer.Instance.NumberText.Content);
        Assert.False(h.Find("HamerText").ActiveSelf);
        // The hammer is spent and its hint closed at once, while the stars are still falling.
        Assert.Equal(PopGameStatus.Moving, h.Game.popGameStatus);
        h.Seconds(0.45f);
        Assert.Equal(new[] { ".G", "RO", "BB", "PP" }, h.Board(4, 2));

        // Disarmed: the next press removes a group, not a single star.
        h.Press(0, 0);
        // The pair PP adds 20 to the hammer's 5, and the hammer count stays at 2.
        Assert.Equal(25, h.Game.TotalScore);
        Assert.Equal(2, h.Prefs.GetInt(Hammers));
    }

    [Fact]
    public void HammeringTheOnlyStarOfAColumnClosesIt()
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(Hammers, 1);
        h.Open("G.P", "BRP");
        h.App.Tap(h.Find("Props/ButtonHamer"));
        h.Press(0, 1);
        // Nothing stood above this star, so the game does not pass through Moving as it does when
        // stars fall. The column of P still slides left into the gap.
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        h.Seconds(0.45f);
        Assert.Equal(new[] { "GP.", "BP." }, h.Board(2, 3));
        Assert.Equal(0, h.Prefs.GetInt(Hammers));
    }

    [Fact]
    public void ArmingOnePropStillsTheOther()
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(Hammers, 1);
        h.Prefs.SetInt(Colours, 1);
        h.Open("RG", "GR");
        var colourButton = h.Find("Props/ButtonColor");
        h.App.Tap(colourButton);
        Assert.Equal(PopGameStatus.ColorSelect, h.Game.popGameStatus);
        var picked = h.At(0, 0);
        h.Press(0, 0);
        // Gives the armed button time to swing, so that the zero rotation checked later proves the
        // swing was stopped and reset.
        h.Seconds(0.2f);
        Assert.NotEqual(0f, colourButton.UiRect.LocalRotation);

        // Switching straight from one prop to the other must undo all that the first had begun:
        // its hint, the button's swing, the panel and the picked star.
        h.App.Tap(h.Find("Props/ButtonHamer"));
        Assert.Equal(PopGameStatus.Hammer, h.Game.popGameStatus);
        Assert.False(h.Find("ButtonColorText").ActiveSelf);
        Assert.True(h.Find("HamerText").ActiveSelf);
        Assert.Equal(0f, colourButton.UiRect.LocalRotation);
        // The picked star is let go: the panel closes and the pulse stops.
        Assert.False(h.Find("ColorSelectOBJ").ActiveSelf);
        Assert.Null(h.Game.colorChangeStar);
        h.Seconds(0.1f);
        Assert.Equal(1f, picked.rect.LocalScale.X);

        // A second tap on the armed hammer puts it away without using one up.
        h.App.Tap(h.Find("Props/ButtonHamer"));
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        Assert.False(h.Find("HamerText").ActiveSelf);
        Assert.Equal(1, h.Prefs.GetInt(Hammers));
    }

    /// <summary>
    /// The star's own colour is left out and the other four keep the enum's order, so a button's
    /// position stands for different colours on different stars.
    /// </summary>
    [Theory]
    [InlineData('R', new[] { StarType.Blue, StarType.Green, StarType.Orange, StarType.Purple })]
    [InlineData('B', new[] { StarType.Green, StarType.Orange, StarType.Purple, StarType.Red })]
    public void TheColourPanelOffersTheOtherFourInOrder(char colour, StarType[] offered)
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(Colours, 1);
        h.Open("GG", colour + "P");
        h.App.Tap(h.Find("Props/ButtonColor"));
        h.Press(0, 0);
        Assert.True(h.Find("ColorSelectOBJ").ActiveSelf);
        Assert.Equal(offered, ColorSelect.Instance.colorBtnList.Select(b => b.colorListStarType));
        // Each button must show the picture of the colour it will apply; skin pictures are indexed
        // by StarType.
        Assert.Equal(offered.Select(t => StarArt.Skin(0)[(int)t]), ColorSelect.Instance.colorBtnList.Select(b => b.buttonImage!.Sprite));
    }

    [Fact]
    public void CancellingAfterPickingKeepsTheColourAndTheCount()
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(Colours, 2);
        h.Open("GG", "RP");
        var star = h.At(0, 0);
        h.App.Tap(h.Find("Props/ButtonColor"));
        h.Press(0, 0);
        h.Seconds(0.1f);
        // A scale other than 1 shows that the picked star is pulsing; cancelling has to bring it
        // back to exactly 1.
        Assert.NotEqual(1f, star.rect.LocalScale.X);

        h.App.Tap(h.Find("Props/ButtonColor"));
        h.Seconds(0.3f);
        Assert.False(h.Find("ColorSelectOBJ").ActiveSelf);
        Assert.Equal(1f, star.rect.LocalScale.X);
        Assert.Equal(StarType.Red, star.starType);
        // Picking a star costs nothing; a colour change is paid for only when a colour is chosen.
        Assert.Equal(2, h.Prefs.GetInt(Colours));
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
    }

    [Fact]
    public void ARecolouredStarJoinsANewGroup()
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(Colours, 2);
        h.Open("GG", "RP");
        h.App.Tap(h.Find("Props/ButtonColor"));
        h.Press(0, 0);
        // Red star: the buttons offer Blue, Green, Orange, Purple; take Green.
        h.App.Tap(h.Find("ColorSelectOBJ/ColorBtn1"));
        var star = h.At(0, 0);
        Assert.Equal(StarType.Green, star.starType);
        // Both the type and the picture must change, since the rules read one and the player sees
        // the other.
        Assert.Same(StarArt.Skin(0)[(int)StarType.Green], star.image!.Sprite);
        Assert.Equal(1, h.Prefs.GetInt(Colours));
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        Assert.False(h.Find("ColorSelectOBJ").ActiveSelf);
        Assert.Contains(h.Log.Messages, m => m.StartsWith("color=Green", StringComparison.Ordinal));

        h.Press(0, 0);
        // The recoloured star joins the two greens above it, and a group of three scores 45.
        Assert.Equal(45, h.Game.TotalScore);
    }

    [Fact]
    public void ARecolourThatLeavesNoGroupEndsTheLevel()
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(Colours, 1);
        // Turning the first R blue leaves B, R, B with no equal neighbours, so the check for a
        // finished level must also run after a recolour and not only after a removal.
        h.Open("RRB");
        h.App.Tap(h.Find("Props/ButtonColor"));
        h.Press(0, 0);
        h.App.Tap(h.Find("ColorSelectOBJ/ColorBtn0"));
        Assert.Equal(StarType.Blue, h.At(0, 0).starType);
        h.Seconds(0.45f);
        Assert.Equal(PopGameStatus.GameOver, h.Game.popGameStatus);
        // Long enough for the leftover stars to be cleared; the score is far below the target, so
        // the level ends as a loss.
        h.Seconds(3.5f);
        Assert.Empty(h.Game.Stars);
        Assert.Contains("游戏失败", h.Log.Messages);
    }
}
