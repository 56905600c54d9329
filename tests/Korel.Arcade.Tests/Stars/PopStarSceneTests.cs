/*
 * Plays moves on small fixed boards in the running scene and checks score, status, saving and
 * final positions. Boards are written top row first, so the last string is row 0 and h.Press(0, 0)
 * hits its first letter. A press on a group scores at once, while the slide, the save and the test
 * for remaining moves come later, so tests advance time with h.Seconds before reading the settled
 * state. Status is Moving while stars fall, and presses are then ignored, but a settle that only
 * shifts columns leaves it at StandBy.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Stars;

public class PopStarSceneTests
{
    [Fact]
    public void ALoneStarShakesAndChangesNothing()
    {
        // Row 0 is GBR, so the pressed star is green with blue to its right and red above it: no
        // neighbour matches.
        using var h = new StarsHost().Open("RGB", "GBR");
        var star = h.At(0, 0);
        var home = star.BoardPosition;
        h.Press(0, 0);
        h.Step(3);

        Assert.NotEqual(home, star.BoardPosition);
        Assert.Equal(6, h.Game.Stars.Count);
        Assert.Equal(0, h.Game.TotalScore);
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        Assert.Contains("Green", h.Log.Messages);
        // The shake moves the star itself, so it must end exactly on the position it started from.
        h.Seconds(0.4f);
        Assert.Equal(home, star.BoardPosition);
    }

    [Fact]
    public void APairIsRemovedScoredStoredAndSavedAfterTheSettle()
    {
        using var h = new StarsHost().Open(
            "BGRB",
            "RRGO");
        string before = h.SavedText;
        // The two reds in row 0 go for 5 * 2 * 2 = 20 points, and the blue and green above them
        // drop one row.
        h.Press(0, 1);
        Assert.Equal(20, h.Game.TotalScore);
        Assert.Equal(20, h.Prefs.GetInt(StarKeys.PopStarTopScoreKey));
        Assert.Equal(PopGameStatus.Moving, h.Game.popGameStatus);

        h.Seconds(0.3f);
        // At 0.3 seconds the save is still the old one; it is replaced only once the settle is
        // over, by 0.45 seconds.
        Assert.Equal(before, h.SavedText);
        h.Seconds(0.15f);
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        Assert.Equal(new[] { "..RB", "BGGO" }, h.Board(2, 4));
        var saved = StarSaveCodec.Parse(h.SavedText, out _)!;
        Assert.Equal(h.Game.Stars.Select(s => (s.Row, s.Column, (int)s.starType)),
            saved.D_values.Select(v => (v.Row, v.Column, v.starType)));
        Assert.Equal(h.Game.Stars.Select(s => StarRules.CellCentre(s.Row, s.Column)), saved.D_keys);
        // The check for remaining moves leaves the group it found in theSameStars, here the two
        // greens now side by side in row 0.
        Assert.True(h.Game.theSameStars.Count >= 2);
    }

    [Fact]
    public void PressesAreIgnoredWhileStarsFall()
    {
        using var h = new StarsHost().Open(
            "GG",
            "RR");
        h.Press(0, 0);
        Assert.Equal(PopGameStatus.Moving, h.Game.popGameStatus);
        // Had this press counted, the greens would have gone too and the total would be 40.
        h.Press(0, 0);
        Assert.Equal(2, h.Game.Stars.Count);
        Assert.Equal(20, h.Game.TotalScore);
        h.Seconds(0.4f);
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        Assert.Equal(new[] { "..", "GG" }, h.Board(2, 2));
        Assert.All(h.Game.Stars, s => Assert.Equal(StarRules.CellCentre(s.Row, s.Column), ToInt(s.BoardPosition)));
    }

    [Fact]
    public void AShiftOnlySettleTakesPressesAndEndsTheLevelOnce()
    {
        using var h = new StarsHost().Open(
            "P..G",
            "BRRG");
        // Nothing lies above the reds, so nothing falls: the green column just shifts from column
        // 3 to column 1 and presses still count.
        h.Press(0, 1);
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        h.Press(0, 1);
        Assert.Equal(40, h.Game.TotalScore);
        Assert.Equal(new[] { "P.", "B." }, h.Board(2, 2));

        // Two settles overlap here, yet the end of the level may be reported only once.
        h.Seconds(1f);
        Assert.Equal(PopGameStatus.GameOver, h.Game.popGameStatus);
        Assert.Single(h.Log.Messages, m => m == "游戏结束,没有相同的星星了");
    }

    [Fact]
    public void AShakingStarThatMovesEndsOnItsNewCell()
    {
        using var h = new StarsHost().Open(
            "G..",
            "RRB");
        var falls = h.At(1, 0);
        var shifts = h.At(0, 2);
        // Both lone stars are set shaking before the reds go. The green then falls one row and the
        // blue shifts one column, so a shake that put its star back on the old position would undo
        // the move.
        h.Press(1, 0);
        h.Press(0, 2);
        h.Press(0, 0);
        h.Seconds(0.45f);
        Assert.Equal((0, 0), (falls.Row, falls.Column));
        Assert.Equal((0, 1), (shifts.Row, shifts.Column));
        Assert.Equal(StarRules.CellCentre(0, 0), ToInt(falls.BoardPosition));
        Assert.Equal(StarRules.CellCentre(0, 1), ToInt(shifts.BoardPosition));
    }

    [Theory]
    [InlineData(0.15f)] // pressed while its column still slides
    [InlineData(0.28f)] // slid into place, still shaking when the settle saves
    public void ALoneStarPressedDuringASettleIsSavedAndLeftOnItsCell(float pressAfter)
    {
        // The pair leaves nothing above it: the columns to its right close with no fall, so presses still count.
        using var h = new StarsHost().Open(
            "..GG",
            "RRBO");
        h.Press(0, 0);
        h.Seconds(pressAfter);
        var lone = h.At(0, 0);
        h.Press(0, 0);
        // Both rows of data thus reach 0.43 seconds after the first press, when the settle has
        // saved.
        h.Seconds(0.43f - pressAfter);
        Assert.NotEqual("", h.SavedText);
        var saved = StarSaveCodec.Parse(h.SavedText, out _)!;
        // The keys must be cell centres even while a star shakes; storing its momentary position
        // would put the key off its cell.
        Assert.Equal(h.Game.Stars.Select(s => StarRules.CellCentre(s.Row, s.Column)), saved.D_keys);
        h.Seconds(0.3f);
        Assert.Equal(StarRules.CellCentre(0, 0), ToInt(lone.BoardPosition));
    }

    [Fact]
    public void AnEmptyClipListIsReportedAndTheMoveStillRuns()
    {
        using var h = new StarsHost().Open("RRB", "GBG");
        h.Game.audioClipManager!.clipList = System.Array.Empty<AudioClip>();
        h.Press(1, 0);
        Assert.Equal(20, h.Game.TotalScore);
        Assert.Contains("AudioClip数组为空或未初始化！", h.Log.Messages);
    }

    /// <summary>
    /// Board positions are floats, so they are rounded before being compared with the whole-number
    /// cell centres.
    /// </summary>
    private static GridPoint ToInt(Vector2 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y));
}
