/*
 * Checks how a star board is stored, resumed and left, by running the whole scene in a StarsHost.
 * A test that needs a stored game writes its text to h.Prefs under
 * SaveLoad_PopStar_Manager.SaveKey before h.Open, because the save is taken up while the scene
 * opens. Results are then read from h.Game, the log and the loaded state of the scene. Each test
 * holds its own host in a using declaration, so the host is disposed when the test ends.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Stars;

public class PopStarSaveTests
{
    [Fact]
    public void ResumingRebuildsTheBoardInReverseOrderAndRecomputesTheTarget()
    {
        using var h = new StarsHost();
        // Level 3 has a target of 5200, so a stored target of 1 shows which source wins: the
        // resumed game must work it out from the level.
        var data = new PopStarGameData { level = 3, TotalScore = 5630, TargetScore = 1 };
        // Keys and values pair up by index, and a key is the centre of its cell: x = 37 + 74 *
        // column, so columns 0, 1 and 2 give 37, 111 and 185.
        data.D_keys.AddRange(new[] { new GridPoint(37, 37), new GridPoint(111, 37), new GridPoint(185, 37) });
        data.D_values.Add(new StarGameData { Row = 0, Column = 0, starType = 4 });
        data.D_values.Add(new StarGameData { Row = 0, Column = 1, starType = 4 });
        data.D_values.Add(new StarGameData { Row = 0, Column = 2, starType = 0 });
        h.Prefs.SetString(SaveLoad_PopStar_Manager.SaveKey, StarSaveCodec.ToJson(data));
        h.Open();

        Assert.Equal(new[] { (0, 2, StarType.Blue), (0, 1, StarType.Red), (0, 0, StarType.Red) },
            h.Game.Stars.Select(s => (s.Row, s.Column, s.starType)));
        Assert.Equal(new Vector2Int(185, 37), new Vector2Int((int)h.Game.Stars[0].BoardPosition.X, (int)h.Game.Stars[0].BoardPosition.Y));
        Assert.Equal((3, 5630, 5200), (h.Game.level, h.Game.TotalScore, h.Game.TargetScore));
        Assert.Equal(("3", "5630", "5200"), (h.Game.LevelText!.Content, h.Game.TotalScoreText!.Content, h.Game.TargetScoreText!.Content));
        Assert.False(h.Game.popUI.paas);
    }

    [Fact]
    public void ASaveWrittenAfterAMoveResumesTheSamePosition()
    {
        using var h = new StarsHost();
        h.Open();
        // Open is given no layout here, so the test searches for a star that has a group; pressing
        // a lone one would change nothing.
        var pick = h.Game.Stars.First(s => { var g = new List<Star>(); StarRules.FindTheSameStars(h.Game.Stars, s, g); return g.Count > 0; });
        h.App.Tap(pick.SceneObject);
        h.Seconds(0.45f);
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        var before = h.Game.Stars.Select(s => (s.Row, s.Column, s.starType)).ToList();
        var saved = StarSaveCodec.Parse(h.SavedText, out _)!;
        Assert.Equal(before.Count, saved.D_keys.Count);
        Assert.Equal(before.Count, saved.D_values.Count);
        Assert.Contains(h.Log.Messages, m => m == "Save Game Data: " + h.SavedText);

        h.Game.CloseThisScene(PopStar.SceneName);
        h.Step(3);
        Assert.True(MainSceneController.Instance.Panel.ActiveSelf);
        h.App.Open(PopStar.SceneName);
        // Resuming turns the list order round, so the list noted before leaving is reversed before
        // it is compared.
        before.Reverse();
        Assert.Equal(before, h.Game.Stars.Select(s => (s.Row, s.Column, s.starType)));
        Assert.Equal(saved.TotalScore, h.Game.TotalScore);
    }

    /// <summary>
    /// The last text is well-formed JSON, but its starType 9 lies outside the star colours, so the
    /// whole save is refused and not just that star.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a save")]
    [InlineData("{\"D_keys\":[{\"x\":37,\"y\":37}],\"D_values\":[{\"Row\":0,\"Column\":0,\"starType\":9}],\"level\":1,\"TotalScore\":0,\"TargetScore\":0}")]
    public void NoUsableSaveStartsANewBoardAtLevelOne(string stored)
    {
        using var h = new StarsHost();
        h.Prefs.SetString(SaveLoad_PopStar_Manager.SaveKey, stored);
        h.Open();
        Assert.Equal(100, h.Game.Stars.Count);
        Assert.Equal((1, 0, 1000), (h.Game.level, h.Game.TotalScore, h.Game.TargetScore));
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);
        Assert.Empty(h.Log.Errors);
        // The warning is expected exactly when the stored text has some length.
        Assert.Equal(stored.Length > 0, h.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("PopStarSaveLoad")));
    }

    [Fact]
    public void EscapeLeavesLikeTheCloseButton()
    {
        using var h = new StarsHost();
        h.Open();
        h.App.PressKey(KeyCode.Escape);
        h.Step(2);
        Assert.False(Scenes.Get(PopStar.SceneName).IsLoaded);
        Assert.True(MainSceneController.Instance.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData("Props/ButtonSkin")]
    [InlineData("Props/ButtonHamer")]
    [InlineData("Props/ButtonColor")]
    public void EscapeFirstFoldsAwayWhatThePlayerOpenedThenLeaves(string opener)
    {
        using var h = new StarsHost();
        h.Open("RG", "GR");
        h.App.Tap(h.Find(opener));
        // The colour tool needs a second step: its button alone doesn't show the picker, a star
        // has to be pressed as well.
        if (opener == "Props/ButtonColor") h.Press(0, 0);
        Assert.True(h.Find("PanelSkin").ActiveSelf || Hammer.Instance.IsArmed || ColorSelect.Instance.ColorSelectOBJ.ActiveSelf);

        h.App.PressKey(KeyCode.Escape);
        h.Step(2);
        Assert.True(Scenes.Get(PopStar.SceneName).IsLoaded);
        Assert.False(h.Find("PanelSkin").ActiveSelf);
        // Folding away must also disarm the tools; one left armed would act on the next press of a
        // star.
        Assert.False(Hammer.Instance.IsArmed || ColorSelect.Instance.IsArmed || ColorSelect.Instance.ColorSelectOBJ.ActiveSelf);
        Assert.Equal(PopGameStatus.StandBy, h.Game.popGameStatus);

        h.App.PressKey(KeyCode.Escape);
        h.Step(2);
        Assert.False(Scenes.Get(PopStar.SceneName).IsLoaded);
    }
}
