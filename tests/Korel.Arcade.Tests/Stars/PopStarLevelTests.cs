/*
 * Plays the end of a star level: clearing the leftover stars and adding their bonus, moving on to
 * the next level or failing, saving, the best score, and the badge shown once the target is
 * passed. StarsHost stores a small board with a chosen level and total, opens the game on it, and
 * the tests then press stars and let time run. The order of waits matters: about 0.45 s for the
 * board to settle, some 3 s until the leftovers are gone, then the next-level panel and the new
 * board.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Stars;

public class PopStarLevelTests
{
    // Pressing the red pair leaves G and B, which make no group: the level ends with 2 stars left.
    private static readonly string[] LastMove = { "RRGB" };

    /// <summary>
    /// A total of 299965 + 20 + 10 gives 299995 and submits nothing, while 299970 + 30 gives
    /// exactly 300000 and submits once, so reaching that mark is enough.
    /// </summary>
    [Theory]
    [InlineData(299965, 0)]
    [InlineData(299970, 1)]
    public void APassBlinksCountsTheBonusAndOpensTheNextLevel(int startTotal, int submissions)
    {
        // The pair scores 20 and the two stars left 10: the level ends at 299995 or 300000.
        using var h = new StarsHost();
        h.StoreBoard(LastMove, level: 1, total: startTotal);
        h.Open();
        int before = h.Submissions;
        h.Press(0, 0);
        h.Seconds(0.45f);
        Assert.Equal(PopGameStatus.GameOver, h.Game.popGameStatus);
        string saved = h.SavedText;

        // The two leftovers are still there 2.9 s after the level ends and gone by 3.2 s. Bonus,
        // submission and level number are all settled by then, before the panel is checked.
        h.Seconds(2.9f);
        Assert.Equal(2, h.Game.Stars.Count);
        h.Seconds(0.3f);
        Assert.Empty(h.Game.Stars);
        Assert.Equal(startTotal + 30, h.Game.TotalScore);
        Assert.Equal(submissions, h.Submissions - before);
        Assert.Equal(2, h.Game.level);

        h.Seconds(0.6f);
        Assert.True(h.Find("nextLevelPanel").ActiveSelf);
        Assert.Equal("第2关", h.Game.nextLevel.Content);
        Assert.Equal("目标分数: 3100", h.Game.nextTargetScore.Content);
        Assert.Empty(h.Game.Stars);
        // The new stars appear only after the panel has had its time; until then the board stays
        // empty.
        h.Seconds(2.5f);
        Assert.Equal(100, h.Game.Stars.Count);
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        Assert.Equal(3100, h.Game.TargetScore);
        Assert.Equal("2", h.Game.LevelText!.Content);
        Assert.Contains("开启下一关了准备，弹出", h.Log.Messages);

        // The new level's board is saved at once: closing on it and coming back shows that board and score.
        Assert.NotEqual(saved, h.SavedText);
        var data = StarSaveCodec.Parse(h.SavedText, out _)!;
        Assert.Equal((2, startTotal + 30, 100), (data.level, data.TotalScore, data.D_keys.Count));
        // Captured before leaving, so that the reopened game can be compared star by star with
        // what was on screen.
        var board = h.Board(10, 10);
        h.App.PressKey(KeyCode.Escape);
        h.App.Step(2);
        h.Open();
        Assert.Equal(2, h.Game.level);
        Assert.Equal(startTotal + 30, h.Game.TotalScore);
        Assert.Equal(board, h.Board(10, 10));
    }

    [Fact]
    public void ALossSubmitsClearsTheSaveTakesTheBestAndRestartsAtLevelOne()
    {
        using var h = new StarsHost();
        // A best of 25 lies between the 20 points after the press and the final 30, so it can be
        // beaten only by the bonus at the end.
        h.Prefs.SetInt(StarKeys.PopStarTopScoreKey, 25);
        h.StoreBoard(LastMove, level: 1, total: 0);
        h.Open();
        int before = h.Submissions;
        h.Press(0, 0);
        Assert.Equal(25, h.Game.HistoryScore);
        h.Seconds(0.45f + 3.2f);

        Assert.Contains("游戏失败", h.Log.Messages);
        // The save is emptied, so a lost level cannot be resumed.
        Assert.Equal("", h.SavedText);
        Assert.True(h.Find("Panel_Fail").ActiveSelf);
        Assert.Equal(1, h.Submissions - before);
        Assert.Equal(30, h.Game.HistoryScore);
        Assert.Equal(30, h.Prefs.GetInt(StarKeys.PopStarTopScoreKey));
        Assert.Equal("30", h.Game.HistoryScoreText!.Content);
        Assert.Equal(PopGameStatus.GameOver, h.Game.popGameStatus);

        h.App.Tap(h.Find("Panel_Fail/Card/ButtonRestart"));
        Assert.False(h.Find("Panel_Fail").ActiveSelf);
        // Score, level and target return to their starting values while the best of 30 is kept.
        Assert.Equal((0, 1, 1000), (h.Game.TotalScore, h.Game.level, h.Game.TargetScore));
        Assert.Equal(("0", "1", "1000"), (h.Game.TotalScoreText!.Content, h.Game.LevelText!.Content, h.Game.TargetScoreText!.Content));
        Assert.Equal(100, h.Game.Stars.Count);
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        Assert.Equal(30, h.Prefs.GetInt(StarKeys.PopStarTopScoreKey));
    }

    [Fact]
    public void ALossBelowTheBestLeavesItAlone()
    {
        using var h = new StarsHost();
        // A best of 900 is far above what this board can reach, so neither the stored nor the
        // shown value may drop.
        h.Prefs.SetInt(StarKeys.PopStarTopScoreKey, 900);
        h.StoreBoard(LastMove);
        h.Open();
        h.Press(0, 0);
        h.Seconds(4f);
        Assert.Equal(900, h.Prefs.GetInt(StarKeys.PopStarTopScoreKey));
        Assert.Equal(900, h.Game.HistoryScore);
    }

    [Fact]
    public void TheBadgeAndItsSoundComeOnceAtTheFirstRemovalAboveTheTarget()
    {
        using var h = new StarsHost();
        // Each pair is worth 20: the first press gives 995, below the target of 1000, the second
        // 1015, and the third 1035.
        h.StoreBoard(new[] { "GGBB", "RRPP" }, level: 1, total: 975);
        h.Open();
        var badge = h.Find("PaasUI");
        Assert.False(badge.ActiveSelf);
        // The resting place is read while the badge is still hidden, before its animation moves
        // it.
        var rest = badge.UiRect.AnchoredPosition;

        h.Press(0, 0);
        Assert.False(h.Game.popUI.paas);
        h.Seconds(0.45f);
        h.Press(0, 0);
        Assert.True(h.Game.popUI.paas);
        Assert.True(badge.ActiveSelf);
        h.Seconds(0.1f);
        var moved = badge.UiRect.AnchoredPosition;
        Assert.NotEqual(rest, moved);
        h.Seconds(0.4f);
        // A further removal above the target must leave the badge where its first showing put it;
        // later it returns to rest at normal size.
        h.Press(0, 0);
        h.Seconds(0.1f);
        Assert.Equal(moved, badge.UiRect.AnchoredPosition);
        h.Seconds(3f);
        Assert.Equal(rest, badge.UiRect.AnchoredPosition);
        Assert.Equal(1f, badge.UiRect.LocalScale.X, 3);

        // At rest the badge hides neither the target's label nor its number, nor a HUD button.
        var stamp = badge.UiRect.CanvasRect;
        foreach (var name in new[] { "TargetCard/Label", "TargetCard/TargetScoreText", "LevelCard/Label", "TotalCard/Label" })
            Assert.False(stamp.Overlaps(Glyphs(h.Find("Hud/" + name).GetComponent<Text>()!)), "badge over " + name);
        foreach (var name in new[] { "Button_Close", "Button_Rank", "Button_NationalRank" })
            Assert.False(stamp.Overlaps(h.Find("Hud/" + name).UiRect.CanvasRect), "badge over " + name);
    }

    // Where a centred one-line text's letters are, not its whole box.
    private static Rect Glyphs(Text t)
    {
        var box = t.UiRect.CanvasRect;
        // Only the height is limited to the box. A box 100 wide with text 40 wide gives letters
        // starting 30 from its left edge.
        float w = t.PreferredWidth, hgt = MathF.Min(t.PreferredHeight, box.Height);
        return new Rect(box.X + (box.Width - w) / 2, box.Y + (box.Height - hgt) / 2, w, hgt);
    }
}
