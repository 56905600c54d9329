/*
 * Plays the online rooms of the Gomoku and tic-tac-toe scenes from lobby to finish, with the app
 * on one side and a plain room client as the friend on the other. UseServer points the app at the
 * test's RoomServer before the scene opens, and the account's token and name are already in the
 * preferences. The app advances only when stepped, so StepUntil waits for what its scene shows,
 * while Until waits for the friend's state. Moves are confirmed on the receiving side before the
 * next one is made.
 */
using Korel.Arcade.Tests.Gomoku;
using Korel.Platform;
using static Korel.Arcade.Tests.Rooms.RoomWait;

namespace Korel.Arcade.Tests.Rooms;

/// <summary>
/// The 联机对战 mode in the real scenes, headless, against a real server on loopback; the opponent is the app's room
/// client. The offline game is checked to be the same before and after.
/// </summary>
public sealed class OnlineSceneTests : IDisposable
{
    /// <summary>
    /// AppSettings.Current is static and outlives the test, so the value found at construction is
    /// put back in Dispose.
    /// </summary>
    private readonly AppSettings _previous = AppSettings.Current;

    public void Dispose() => AppSettings.Current = _previous;

    private void UseServer(RoomServer server) =>
        AppSettings.Current = AppSettings.FromValues(new Dictionary<string, object> { ["ranking.baseUrl"] = server.BaseUrl });

    /// <summary>
    /// Replies arrive in real time but show only when the app is stepped, so each round does both:
    /// one step and a 5 ms sleep. 2000 rounds give the server at least 10 s before the test fails
    /// with the name of what was missing.
    /// </summary>
    private static void StepUntil(ArcadeHost app, Func<bool> condition, string what)
    {
        for (int i = 0; i < 2000; i++)
        {
            if (condition()) return;
            app.Step();
            Thread.Sleep(5);
        }
        Assert.Fail($"never saw {what}");
    }

    /// <summary>
    /// Looks through all the scene's roots and finds hidden widgets as well, which the checks that
    /// Button_Online is not active depend on.
    /// </summary>
    private static SceneObject Widget(Scene scene, string name)
    {
        var found = scene.RootObjects.Select(r => Search(r, name)).FirstOrDefault(o => o != null);
        Assert.True(found != null, $"no widget {name}");
        return found!;
    }

    /// <summary>
    /// Depth first, the object before its children, so the first match in that order wins when a
    /// name occurs twice.
    /// </summary>
    private static SceneObject? Search(SceneObject o, string name) =>
        o.Name == name ? o : o.Children.Select(c => Search(c, name)).FirstOrDefault(f => f != null);

    [Fact]
    public async Task GomokuOnlineCreatesARoomPlaysAgainstAFriendShowsTheirDropAndGivesTheOfflineGameBack()
    {
        await using var server = await RoomServer.StartAsync();
        UseServer(server);
        var token = await server.RegisterAsync("阿明");
        using var g = new GomokuFixture(seed: p =>
        {
            p.SetString(RankUploader.ServerTokenKey, token);
            p.SetString(RankUploader.NameKey, "阿明");
        });
        // One offline stone and the saved game are noted here, to be compared once the online game
        // is over.
        g.Play(3, 3);
        var savedBefore = g.Saved;
        var panel = g.Scene.FindObjectOfType<OnlineRoomPanel>()!;
        var online = g.Scene.FindObjectOfType<GomokuOnline>()!;

        g.App.Tap(Widget(g.Scene, "Button_Online"));
        Assert.True(panel.lobby.ActiveSelf);
        Assert.False(Widget(g.Scene, "Button_Online").ActiveSelf);
        Assert.Equal("当前账号：阿明", panel.lobbyHint.Content);
        g.App.Tap(Widget(g.Scene, "CreateButton"));
        StepUntil(g.App, () => panel.InRoom, "the room created");
        var code = panel.codeText.Content;
        // Six characters from an alphabet without I, L, O, 0 and 1, which are easily mistaken for
        // one another.
        Assert.Matches("^[A-HJKMNP-Z2-9]{6}$", code);
        Assert.False(g.Game.Enabled);
        Assert.False(g.Game.turnText!.SceneObject.ActiveInHierarchy);
        Assert.Equal("等待对手加入，把房间号发给朋友", panel.statusText.Content);
        g.App.Tap(Widget(g.Scene, "CopyButton"));
        Assert.Equal(code, Clipboard.LastText);

        var (friend, _) = await server.PlayerAsync("小红");
        Ok(await friend.JoinAsync(code));
        StepUntil(g.App, () => panel.seatTexts[1].Content == "白棋  小红 · 在线", "the friend seated");
        Assert.Equal("黑棋  阿明（你） · 在线", panel.seatTexts[0].Content);
        Assert.Equal("轮到你（黑棋）", panel.statusText.Content);

        // The offline stone is not on the online board; a tap previews, the second sends.
        Assert.All(online.Shown, v => Assert.Equal(0, v));
        g.Tap(7, 7);
        Assert.Equal(0, friend.State!.Moves);
        g.Tap(7, 7);
        // On the board of 15 by 15, point (7, 7) is cell 7 * 15 + 7 = 112, and 1 stands for black.
        await Until(friend, s => s.Moves == 1 && s.Cells[7 * 15 + 7] == 1, "the stone on the friend's side");
        StepUntil(g.App, () => panel.statusText.Content == "轮到对手", "the turn passed");
        // Out of turn, so nothing may be sent. The friend then takes the same point, which
        // succeeds only if it is still free, and it arrives as a 2 in cell 128.
        g.Play(8, 8);
        g.App.Step(5);
        Assert.Equal(1, friend.State!.Moves);
        Ok(await friend.MoveAsync(8, 8));
        StepUntil(g.App, () => online.Shown[8 * 15 + 8] == 2, "the friend's stone");

        await friend.DisposeAsync();
        StepUntil(g.App, () => panel.statusText.Content == "对手断线，60 秒后可判胜", "the countdown");
        // Read in the same frame as the status text, so both have to name the same number of
        // seconds.
        Assert.Equal("白棋  小红 · 断线 60 秒", panel.seatTexts[1].Content);

        // Leaving goes back by two steps, from the room to the lobby and from there to the offline
        // game, which must have kept its stone, its turn and its saved state.
        g.App.Tap(Widget(g.Scene, "RoomLeave"));
        StepUntil(g.App, () => panel.lobby.ActiveSelf, "the lobby again");
        g.App.Tap(Widget(g.Scene, "BackButton"));
        g.App.Step(2);
        Assert.True(g.Game.Enabled);
        Assert.True(g.Game.turnText!.SceneObject.ActiveInHierarchy);
        Assert.True(Widget(g.Scene, "Button_Online").ActiveSelf);
        Assert.Equal(GomokuRules.Black, g.Game.board[3, 3]);
        Assert.Single(g.Game.moveHistory);
        Assert.Equal("当前回合: 白棋", g.TurnText);
        Assert.Equal(savedBefore, g.Saved);
    }

    [Fact]
    public async Task TicTacToeOnlineJoinsByATypedCodeAnswersAnUndoAndAsksARematch()
    {
        await using var server = await RoomServer.StartAsync();
        UseServer(server);
        var token = await server.RegisterAsync("小红");
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(RankUploader.ServerTokenKey, token);
        prefs.SetString(RankUploader.NameKey, "小红");
        using var app = new ArcadeHost(1, prefs);
        var scene = app.OpenWithInput(JingZhiQi.SceneName);
        var panel = scene.FindObjectOfType<OnlineRoomPanel>()!;
        var online = scene.FindObjectOfType<JingZhiQiOnline>()!;
        var (friend, _) = await server.PlayerAsync("阿明");
        var code = Ok(await friend.CreateAsync(OnlineRoomClient.TicTacToe)).State!.Code;

        app.Tap(Widget(scene, "Button_Online"));
        // A code such as ABCDEF is typed as abc-DEF7. The field has to raise the letters, drop the
        // dash and ignore the seventh character.
        app.Host.TypeText(code.ToLowerInvariant()[..3] + "-" + code[3..] + "7");
        Assert.Equal(code, panel.TypedCode);
        app.Host.PressKey(KeyCode.Return);
        StepUntil(app, () => panel.InRoom && panel.State!.IsPlaying, "seated in the friend's room");
        // Whoever joins gets seat 1 and X; the room's creator has seat 0, plays O and moves first.
        Assert.Equal(1, panel.Seat);
        Assert.Equal("X  小红（你） · 在线", panel.seatTexts[1].Content);
        Assert.Equal("O  阿明 · 在线", panel.seatTexts[0].Content);
        Assert.False(scene.FindObjectOfType<JingZhiQi>()!.board[0].SceneObject.ActiveInHierarchy);

        Ok(await friend.MoveAsync(1, 1));
        StepUntil(app, () => panel.statusText.Content == "轮到你（X）", "the friend's move");
        // Cell 4 is the centre, 1 * 3 + 1, which the friend already holds, so this tap must send
        // nothing. The count of 2 after the next tap shows that only the corner was played.
        app.Tap(online.cells[4].SceneObject);
        app.Tap(online.cells[0].SceneObject);
        await Until(friend, s => s.Moves == 2 && s.Cells[0] == 2, "X in the corner");
        Ok(await friend.MoveAsync(2, 2));
        Ok(await friend.AskUndoAsync());
        StepUntil(app, () => panel.undoPrompt.ActiveSelf, "the undo request");
        app.Tap(Widget(scene, "Accept"));
        // The friend's stone on (2, 2), cell 8, was the third move. Accepting takes it back: two
        // moves remain, the cell is empty and seat 0 is to move again.
        await Until(friend, s => s.Moves == 2 && s.Cells[8] == 0 && s.ToMove == 0, "the undo accepted");

        // O completes the middle row: a loss shown, then a rematch asked by both gives the first move to this side.
        Ok(await friend.MoveAsync(0, 1));
        // The friend's move has to arrive first, because a tap before this side's turn would not
        // be played. With X on 0 and 2 and O on 4 and 3, the friend's (2, 1) fills cell 5 and
        // completes 3-4-5.
        StepUntil(app, () => panel.CanMove, "this side's turn");
        app.Tap(online.cells[2].SceneObject);
        await Until(friend, s => s.Moves == 4, "X on 2");
        Ok(await friend.MoveAsync(2, 1));
        StepUntil(app, () => panel.statusText.Content == "对手获胜", "the loss");
        Assert.Equal("再来一局", panel.middleLabel.Content);
        Ok(await friend.RematchAsync());
        StepUntil(app, () => panel.statusText.Content.EndsWith("对手想再来一局"), "the friend's rematch request");
        app.Tap(Widget(scene, "RoomMiddle"));
        // FirstSeat 1 marks the new game: the seats stay the same, but this side now has O and the
        // first move, on a board without any pictures.
        StepUntil(app, () => panel.State is { IsPlaying: true, FirstSeat: 1 } && panel.statusText.Content == "轮到你（O）", "the rematch with O here");
        Assert.All(online.cells, c => Assert.Null(c.GetComponent<Image>()!.Sprite));
    }
}
