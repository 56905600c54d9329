using static Korel.Arcade.Tests.Rooms.RoomWait;

namespace Korel.Arcade.Tests.Rooms;

/// <summary>Two app clients and a spectator against a real server on loopback: whole games, refusals, drops, undo and rematch.</summary>
public sealed class RoomPlayTests
{
    /// <summary>Tic-tac-toe cells as three rows: O the first mover, X the other, . empty.</summary>
    private static string Grid(RoomView s) => string.Join("/", Enumerable.Range(0, 3).Select(r =>
        new string(Enumerable.Range(0, 3).Select(c => s.Cells[r * 3 + c] switch { 1 => 'O', 2 => 'X', _ => '.' }).ToArray())));

    /// <summary>The stones of a Gomoku board as "B(x,y)" / "W(x,y)", in board order.</summary>
    private static string Stones(RoomView s) => string.Join(" ", s.Cells.Select((v, i) => (v, i)).Where(c => c.v != 0)
        .Select(c => $"{(c.v == 1 ? 'B' : 'W')}({c.i / s.Size},{c.i % s.Size})"));

    private static async Task<(OnlineRoomClient Host, OnlineRoomClient Guest, string Code)> Seated(RoomServer server, string game)
    {
        var (host, _) = await server.PlayerAsync("阿明");
        var (guest, _) = await server.PlayerAsync("小红");
        var created = Ok(await host.CreateAsync(game));
        Assert.Equal(0, created.Seat);
        Assert.Matches("^[A-HJKMNP-Z2-9]{6}$", created.State!.Code);
        Assert.Equal(RoomView.Waiting, created.State.Phase);
        var joined = Ok(await guest.JoinAsync(created.State.Code.ToLowerInvariant()));
        Assert.Equal(1, joined.Seat);
        await Until(host, s => s.IsPlaying && s.Seats[1].Name == "小红", "the guest seated");
        return (host, guest, created.State.Code);
    }

    [Fact]
    public async Task AGomokuGameIsPlayedToAWinAndASpectatorSeesEveryMoveButCannotMove()
    {
        await using var server = await RoomServer.StartAsync();
        var (black, white, code) = await Seated(server, OnlineRoomClient.Gomoku);
        var (watcher, _) = await server.PlayerAsync("看客");
        var seen = new List<int>();
        watcher.Changed += s => { lock (seen) seen.Add(s.Moves); };
        Ok(await watcher.WatchAsync(code));
        Assert.Equal(-1, watcher.Seat);

        // Black along row 7 from x 0, white along row 8: black's fifth stone wins.
        for (int i = 0; i < 4; i++)
        {
            Ok(await black.MoveAsync(i, 7));
            Ok(await white.MoveAsync(i, 8));
        }
        var spectatorMove = await watcher.MoveAsync(9, 9);
        Assert.Equal("not_a_player", spectatorMove.Error);
        var won = Ok(await black.MoveAsync(4, 7)).State!;

        Assert.Equal((RoomView.Over, 0, "line"), (won.Phase, won.Winner, won.Reason));
        Assert.Equal("B(0,7) W(0,8) B(1,7) W(1,8) B(2,7) W(2,8) B(3,7) W(3,8) B(4,7)", Stones(won));
        Assert.Equal(new[] { 0 * 15 + 7, 1 * 15 + 7, 2 * 15 + 7, 3 * 15 + 7, 4 * 15 + 7 }, won.Line);
        foreach (var c in new[] { white, watcher })
            Assert.Equal(Stones(won), Stones(await Until(c, s => s.IsOver, "the result")));
        Assert.Equal("not_playing", (await white.MoveAsync(9, 9)).Error);
        lock (seen) Assert.Equal(Enumerable.Range(0, 10), seen.Distinct());
        Assert.Contains(server.Log, l => l.Contains($"room {code} (gomoku): seat 0 (阿明) won by line after 9 moves"));
    }

    public static TheoryData<string, int[], string, int, string> TicTacToeGames => new()
    {
        // Moves by cell, O (the room's creator) first; the board as rows after the last move.
        { "O completes the top row", [0, 3, 1, 4, 2], "OOO/XX./...", 0, "line" },
        { "X completes the middle column", [0, 1, 3, 4, 8, 7], "OX./OX./.XO", 1, "line" },
        { "a full board without a line", [4, 0, 2, 6, 3, 5, 7, 1, 8], "XXO/OOX/XOO", -1, "draw" },
        { "a last mark that fills the board and completes a line wins", [0, 1, 2, 3, 4, 5, 7, 6, 8], "OXO/XOX/XOO", 0, "line" },
    };

    [Theory]
    [MemberData(nameof(TicTacToeGames))]
    public async Task TicTacToeGamesEndAsTheRulesSay(string because, int[] cells, string board, int winner, string reason)
    {
        await using var server = await RoomServer.StartAsync();
        var (o, x, _) = await Seated(server, OnlineRoomClient.TicTacToe);
        RoomView last = null!;
        for (int i = 0; i < cells.Length; i++)
            last = Ok(await (i % 2 == 0 ? o : x).MoveAsync(cells[i] % 3, cells[i] / 3)).State!;
        Assert.True(last.IsOver, because);
        Assert.Equal((board, winner, reason), (Grid(last), last.Winner, last.Reason));
        var other = await Until(x, s => s.Version == last.Version, "the last move on the other side");
        Assert.Equal(board, Grid(other));
    }

    [Fact]
    public async Task IllegalAndOutOfTurnMovesAreRefusedWithAReasonAndChangeNothing()
    {
        await using var server = await RoomServer.StartAsync();
        var (black, white, _) = await Seated(server, OnlineRoomClient.Gomoku);
        Assert.Equal("not_your_turn", (await white.MoveAsync(7, 7)).Error);
        var before = Ok(await black.MoveAsync(7, 7)).State!;
        var cases = new (OnlineRoomClient Who, int X, int Y, string Error)[]
        {
            (black, 8, 8, "not_your_turn"),
            (white, 7, 7, "occupied"),
            (white, 15, 0, "off_board"),
            (white, -1, 3, "off_board"),
            (white, 3, 15, "off_board"),
        };
        foreach (var (who, x, y, error) in cases)
        {
            var answer = await who.MoveAsync(x, y);
            Assert.False(answer.Ok);
            Assert.Equal(error, answer.Error);
            Assert.False(string.IsNullOrEmpty(answer.Message));
        }
        var after = Ok(await white.MoveAsync(6, 6)).State!;
        Assert.Equal(before.Version + 1, after.Version);
        Assert.Equal("W(6,6) B(7,7)", Stones(after));
        Assert.Equal(1 + cases.Length, server.Log.Count(l => l.StartsWith("Warning") && l.Contains("refused move")));

        // An operator reads the same at /metrics.
        using var http = new HttpClient();
        const string Scope = "otel_scope_name=\"Korel.RankServer\"";
        string[] expected =
        [
            $"korel_rooms_open{{{Scope}}} 1",
            $"korel_room_moves_total{{{Scope},game=\"gomoku\"}} 2",
            $"korel_room_refusals_total{{{Scope},error=\"not_your_turn\"}} 2",
            $"korel_room_refusals_total{{{Scope},error=\"occupied\"}} 1",
            $"korel_room_refusals_total{{{Scope},error=\"off_board\"}} 3",
        ];
        string[] lines = [];
        // The exporter may answer from its scrape cache for a moment.
        for (int i = 0; i < 100 && !expected.All(lines.Contains); i++)
        {
            if (i > 0) await Task.Delay(50);
            lines = (await http.GetStringAsync(server.BaseUrl + "/metrics")).Split('\n');
        }
        foreach (var line in expected) Assert.Contains(line, lines);
    }

    [Fact]
    public async Task AClientGoneAndANewOneWithTheSameTokenResumesTheSeatAndThePosition()
    {
        await using var server = await RoomServer.StartAsync();
        var (host, _) = await server.PlayerAsync("阿明");
        var guestToken = await server.RegisterAsync("小红");
        var guest = server.Client(guestToken, "小红");
        var code = Ok(await host.CreateAsync(OnlineRoomClient.Gomoku)).State!.Code;
        Ok(await guest.JoinAsync(code));
        Ok(await host.MoveAsync(7, 7));
        Ok(await guest.MoveAsync(8, 8));
        Ok(await host.MoveAsync(6, 6));

        await guest.DisposeAsync();
        var dropped = await Until(host, s => !s.Seats[1].Connected, "the guest dropped");
        Assert.Equal(60, dropped.Seats[1].GraceSecondsLeft);
        server.Clock.Advance(TimeSpan.FromSeconds(25));

        var again = server.Client(guestToken, "小红");
        var resumed = Ok(await again.JoinAsync(code));
        Assert.Equal(1, resumed.Seat);
        Assert.Equal("B(6,6) B(7,7) W(8,8)", Stones(resumed.State!));
        Assert.Equal(1, resumed.State!.ToMove);
        await Until(host, s => s.Seats[1].Connected, "the guest back");
        Ok(await again.MoveAsync(9, 9));
        Assert.Equal("B(6,6) B(7,7) W(8,8) W(9,9)", Stones(await Until(host, s => s.Moves == 4, "the guest's move after coming back")));
    }

    [Fact]
    public async Task ALostLinkIsTriedAgainWithBackOffAndTheSeatAndPositionComeBack()
    {
        await using var server = await RoomServer.StartAsync();
        using var proxy = new DropProxy(server.BaseUrl);
        var (host, _) = await server.PlayerAsync("阿明");
        var guestToken = await server.RegisterAsync("小红");
        await using var guest = new OnlineRoomClient(proxy.BaseUrl, guestToken, "小红");
        var code = Ok(await host.CreateAsync(OnlineRoomClient.Gomoku)).State!.Code;
        Ok(await guest.JoinAsync(code));
        Ok(await host.MoveAsync(7, 7));
        await Until(guest, s => s.Moves == 1, "the first stone");

        // The network goes and stays away for a while: the guest keeps trying, the host sees the drop.
        proxy.DropAll(refuse: true);
        for (int i = 0; i < 1000 && guest.Link != RoomLink.Reconnecting; i++) await Task.Delay(10);
        Assert.Equal(RoomLink.Reconnecting, guest.Link);
        Assert.Equal("offline", (await guest.MoveAsync(8, 8)).Error);
        await Until(host, s => !s.Seats[1].Connected, "the guest dropped");
        Ok(await host.AskUndoAsync());

        proxy.Allow();
        for (int i = 0; i < 1000 && guest.Link != RoomLink.Connected; i++) await Task.Delay(10);
        Assert.Equal((RoomLink.Connected, 1), (guest.Link, guest.Seat));
        Assert.True(guest.Reconnects >= 1);
        // What happened while away is read from the server.
        var back = await Until(guest, s => s.UndoAskedBy == 0, "the request made while away");
        Assert.Equal("B(7,7)", Stones(back));
        await Until(host, s => s.Seats[1].Connected, "the guest back");
        Ok(await guest.AnswerUndoAsync(false));
        Ok(await guest.MoveAsync(8, 8));
        Assert.Equal("B(7,7) W(8,8)", Stones(await Until(host, s => s.Moves == 2, "the guest's move after the reconnect")));
    }

    [Fact]
    public async Task ADroppedPlayersGraceCountsDownThenTheOtherMayClaimTheWin()
    {
        await using var server = await RoomServer.StartAsync("--Rooms:DropGraceSeconds=60");
        var (host, _) = await server.PlayerAsync("阿明");
        var guestToken = await server.RegisterAsync("小红");
        var guest = server.Client(guestToken, "小红");
        var code = Ok(await host.CreateAsync(OnlineRoomClient.TicTacToe)).State!.Code;
        Ok(await guest.JoinAsync(code));
        Ok(await host.MoveAsync(1, 1));
        Assert.Equal("opponent_connected", (await host.ClaimWinAsync()).Error);

        await guest.DisposeAsync();
        await Until(host, s => s.Seats[1] is { Connected: false, GraceSecondsLeft: 60 }, "the countdown at 60 s");
        server.Clock.Advance(TimeSpan.FromSeconds(59));
        var early = await host.ClaimWinAsync();
        Assert.Equal("grace_running", early.Error);
        Assert.Contains("1 s", early.Message);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        // The server tells the room that the grace is over, without anyone asking.
        await Until(host, s => s.Seats[1].GraceSecondsLeft == 0, "the grace over");

        var claimed = Ok(await host.ClaimWinAsync()).State!;
        Assert.Equal((RoomView.Over, 0, "claim"), (claimed.Phase, claimed.Winner, claimed.Reason));
        var late = Ok(await server.Client(guestToken, "小红").JoinAsync(code)).State!;
        Assert.Equal((RoomView.Over, 0, "claim", ".../.O./..."), (late.Phase, late.Winner, late.Reason, Grid(late)));
    }

    [Fact]
    public async Task UndoAsksTheOpponentWhoDeclinesOrAccepts()
    {
        await using var server = await RoomServer.StartAsync();
        var (black, white, _) = await Seated(server, OnlineRoomClient.Gomoku);
        Assert.Equal("nothing_to_undo", (await black.AskUndoAsync()).Error);
        Ok(await black.MoveAsync(7, 7));
        Ok(await white.MoveAsync(8, 8));
        Ok(await black.MoveAsync(6, 6));

        Ok(await black.AskUndoAsync());
        Assert.Equal("undo_pending", (await black.AskUndoAsync()).Error);
        Assert.Equal("no_undo_asked", (await black.AnswerUndoAsync(true)).Error);
        await Until(white, s => s.UndoAskedBy == 0, "black's request on white's side");
        var declined = Ok(await white.AnswerUndoAsync(false)).State!;
        Assert.Equal(("B(6,6) B(7,7) W(8,8)", 1, -1), (Stones(declined), declined.ToMove, declined.UndoAskedBy));

        // White asks after black replied: white's stone and black's reply both go, white moves again.
        Ok(await white.AskUndoAsync());
        var accepted = Ok(await black.AnswerUndoAsync(true)).State!;
        Assert.Equal(("B(7,7)", 1, -1), (Stones(accepted), accepted.ToMove, accepted.UndoAskedBy));
        Assert.Equal("B(7,7)", Stones(await Until(white, s => s.Moves == 1, "the undo on white's side")));

        // A move instead of an answer declines.
        Ok(await white.MoveAsync(0, 0));
        Ok(await white.AskUndoAsync());
        Ok(await black.MoveAsync(1, 1));
        Assert.Equal("no_undo_asked", (await black.AnswerUndoAsync(true)).Error);
    }

    public static TheoryData<string, (int X, int Y)[]> Finished => new()
    {
        { OnlineRoomClient.TicTacToe, [(0, 0), (0, 1), (1, 0), (1, 1), (2, 0)] },
        { OnlineRoomClient.Gomoku, [(0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (2, 1), (3, 0), (3, 1), (4, 0)] },
    };

    [Theory]
    [MemberData(nameof(Finished))]
    public async Task ARematchGivesTheFirstMoveToTheOtherPlayer(string game, (int X, int Y)[] moves)
    {
        await using var server = await RoomServer.StartAsync();
        var (host, guest, _) = await Seated(server, game);
        Assert.Equal("not_over", (await host.RematchAsync()).Error);
        for (int i = 0; i < moves.Length; i++) Ok(await (i % 2 == 0 ? host : guest).MoveAsync(moves[i].X, moves[i].Y));

        var asked = Ok(await host.RematchAsync()).State!;
        Assert.Equal((RoomView.Over, true, false), (asked.Phase, asked.RematchAsked[0], asked.RematchAsked[1]));
        var again = Ok(await guest.RematchAsync()).State!;
        Assert.Equal((RoomView.Playing, 1, 1, 0), (again.Phase, again.FirstSeat, again.ToMove, again.Cells.Count(c => c != 0)));
        Assert.Equal(1, again.MarkOf(1));
        Assert.Equal("not_your_turn", (await host.MoveAsync(2, 2)).Error);
        var first = Ok(await guest.MoveAsync(2, 2)).State!;
        Assert.Equal(1, first.Cells[game == OnlineRoomClient.Gomoku ? 2 * 15 + 2 : 2 * 3 + 2]);
    }

    [Fact]
    public async Task LeavingAGameGivesItToTheOpponentAndAnEmptyRoomCloses()
    {
        await using var server = await RoomServer.StartAsync();
        var (host, guest, code) = await Seated(server, OnlineRoomClient.TicTacToe);
        Ok(await host.MoveAsync(0, 0));
        Ok(await guest.LeaveAsync());
        var over = await Until(host, s => s.IsOver, "the game given up");
        Assert.Equal((0, "left", true), (over.Winner, over.Reason, over.Seats[1].Left));
        Ok(await host.LeaveAsync());
        var (late, _) = await server.PlayerAsync("迟到");
        Assert.Equal("no_room", (await late.JoinAsync(code)).Error);
    }

    [Fact]
    public async Task AnIdleRoomClosesAfterItsTimeAndTellsItsPlayers()
    {
        await using var server = await RoomServer.StartAsync("--Rooms:IdleMinutes=10");
        var (host, guest, code) = await Seated(server, OnlineRoomClient.Gomoku);
        server.Clock.Advance(TimeSpan.FromMinutes(9));
        Ok(await host.MoveAsync(7, 7));
        server.Clock.Advance(TimeSpan.FromMinutes(9));
        Ok(await guest.MoveAsync(8, 8));
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        for (int i = 0; i < 1000 && (host.ClosedNotice == null || guest.ClosedNotice == null); i++) await Task.Delay(10);
        Assert.Equal(new RoomClosedNotice(code, "idle"), host.ClosedNotice);
        Assert.Equal(new RoomClosedNotice(code, "idle"), guest.ClosedNotice);
        Assert.Equal(RoomLink.Closed, host.Link);
        var (late, _) = await server.PlayerAsync("迟到");
        Assert.Equal("no_room", (await late.JoinAsync(code)).Error);
    }
}
