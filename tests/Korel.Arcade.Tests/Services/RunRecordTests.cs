using System.Net.Http.Json;
using System.Text.Json;
using Korel.Arcade.Tests.Merit;
using Korel.Arcade.Tests.Stars;
using Korel.Platform;
using Korel.RankServer;

namespace Korel.Arcade.Tests.Services;

/// <summary>
/// Ranked runs played in the real scenes record what the server needs to play them again: the record sent with the
/// best replays there to it, also across a close, a killed process and a resume; a refused score is told in the panel.
/// </summary>
public sealed class RunRecordTests
{
    private static readonly KeyCode[] Corner = [KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow];

    private sealed class Server : IAsyncDisposable
    {
        private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("korel-replay-");
        public RunningServer Running { get; private set; } = null!;
        public HttpClient Http { get; } = new();

        public static async Task<Server> StartAsync()
        {
            var s = new Server();
            s.Running = await RunningServer.StartAsync("--data-dir", s._dir.FullName, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0");
            return s;
        }

        /// <summary>Registers a player and saves a score with its record as the app sends them; answers the status and the error.</summary>
        public async Task<(int Status, string? Error, string OpenId)> Save(string gameId, int score, string record)
        {
            var reg = await (await Http.PostAsJsonAsync($"{Running.BaseUrl}/backend/user/addUser", new { name = "玩家" + gameId })).Content.ReadFromJsonAsync<JsonElement>();
            var openId = reg.GetProperty("openid").GetString()!;
            var path = gameId == "4" ? "saveMuYuScore" : "saveUserScore";
            using var save = new HttpRequestMessage(HttpMethod.Post, $"{Running.BaseUrl}/backend/rank/{path}?gameId={gameId}")
            {
                Content = JsonContent.Create(new { openid = openId, score, record }),
            };
            save.Headers.Authorization = new("Bearer", reg.GetProperty("token").GetString());
            using var answer = await Http.SendAsync(save);
            var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
            return ((int)answer.StatusCode, body.TryGetProperty("error", out var e) ? e.GetString() : null, openId);
        }

        public async Task<(string OpenId, int Score)[]> National(string gameId) =>
            (await Http.GetFromJsonAsync<JsonElement>($"{Running.BaseUrl}/backend/rank/national?gameId={gameId}")).EnumerateArray()
            .Select(e => (e.GetProperty("openid").GetString()!, e.GetProperty("score").GetInt32())).ToArray();

        public async ValueTask DisposeAsync()
        {
            Http.Dispose();
            await Running.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            _dir.Delete(recursive: true);
        }
    }

    private static void Swipe(ArcadeHost app, int i)
    {
        app.PressKey(Corner[i % Corner.Length]);
        app.StepSeconds(0.15f);
    }

    private static (int Best, string Record) Play2048(int seed)
    {
        using var app = new ArcadeHost(seed);
        app.Open("Game7_2048");
        for (int i = 0; i < 80; i++) Swipe(app, i);
        return (app.Prefs.GetInt("Game2048"), app.Prefs.GetString("2048RunRecord"));
    }

    private static (int Best, string Record) PlayStars(int seed)
    {
        using var h = new StarsHost(seed).Open();
        // Every kind of action: taps on groups, a hammer on a star, a recolour, and the level's end when it comes.
        for (int i = 0; i < 40 && h.Game.popGameStatus != PopGameStatus.GameOver; i++)
        {
            if (i == 3)
            {
                h.App.Tap(h.Find("Props/ButtonHamer"));
                h.Press(h.Game.Stars[0].Row, h.Game.Stars[0].Column);
            }
            else if (i == 5)
            {
                h.App.Tap(h.Find("Props/ButtonColor"));
                h.Press(h.Game.Stars[0].Row, h.Game.Stars[0].Column);
                h.App.Tap(h.Find("ColorSelectOBJ/ColorBtn1"));
            }
            else if (FirstWithGroup(h.Game) is { } star) h.Press(star.Row, star.Column);
            h.Seconds(0.5f);
        }
        h.Seconds(12f);
        var record = h.Prefs.GetString("PopStarRunRecord");
        var kinds = StarRun.Replay(RunRecord.FromBase64(record, 1, out _)!, out _)!.Actions.Select(a => a.Kind).Distinct().Order();
        Assert.Equal([StarActionKind.Tap, StarActionKind.Hammer, StarActionKind.Recolour, StarActionKind.LevelEnd], kinds);
        return (h.Prefs.GetInt("PopStarTopScoreKey"), record);
    }

    private static Star? FirstWithGroup(PopStar game)
    {
        var group = new List<Star>();
        foreach (var s in game.Stars)
        {
            group.Clear();
            StarRules.FindTheSameStars(game.Stars, s, group);
            if (group.Count > 0) return s;
        }
        return null;
    }

    private static (int Best, string Record) KnockMerit(int seed)
    {
        using var m = new MeritFixture(seed);
        for (int i = 0; i < 45; i++)
        {
            if (i == 15) m.Choose(1);
            if (i == 35) m.Choose(2);
            m.App.PressKey(KeyCode.Space);
            m.App.StepSeconds(0.12f);
        }
        m.Hold(3f);
        m.Release();
        m.App.Step();
        var record = m.Prefs.GetString("MuYuRunRecord");
        var knocks = MeritRun.Replay(RunRecord.FromBase64(record, 4, out _)!, out _)!.Knocks;
        Assert.Equal(45, knocks.Count);
        Assert.Equal([0, 1, 2], knocks.Select(k => k.Fish).Distinct().Order());
        return (m.Prefs.GetInt("MuYuTopScoreKey"), record);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    [InlineData("4")]
    public async Task ScriptedPlayInTheSceneRecordsARunTheServerReplaysToItsBest(string gameId)
    {
        var (best, record) = gameId switch { "1" => PlayStars(3), "3" => Play2048(3), _ => KnockMerit(3) };
        Assert.True(best > 0 && record.Length > 0, $"game {gameId} stored best {best} and a record of {record.Length} characters");
        await using var server = await Server.StartAsync();
        var (status, error, me) = await server.Save(gameId, best, record);
        Assert.True(status == 200, $"game {gameId}: {status} {error}");
        Assert.Equal(new[] { (me, best) }, await server.National(gameId));
        // A score the run never made is refused, in the replay's words (a star level's end bonus counts in the run
        // but not in the stored best of a passed level, so the replay may end above the best).
        var forged = await server.Save(gameId, best + 100_000, record);
        Assert.Equal(422, forged.Status);
        Assert.Matches($"^replay ends at [0-9]+, not {best + 100_000}$", forged.Error);
        Assert.True(int.Parse(forged.Error!.Split(' ')[3].TrimEnd(',')) >= best, forged.Error);
    }

    [Fact]
    public async Task A2048RunClosedKilledAndResumedSendsOneRecordThatReplaysToTheEnd()
    {
        var prefs = new MemoryPreferenceStore();
        using (var app = new ArcadeHost(7, prefs))
        {
            app.Open("Game7_2048");
            for (int i = 0; i < 12; i++) Swipe(app, i);
            // Closed through its own button and opened again: the board and its record come back.
            Manager2048.Instance.CloseThisScene();
            app.Step(5);
            app.Open("Game7_2048");
            for (int i = 12; i < 24; i++) Swipe(app, i);
            // Killed during a settle: the swipe is in the record, the save never saw it.
            app.PressKey(KeyCode.DownArrow);
            app.Step();
        }
        var killedRecord = RunRecord.FromBase64(prefs.GetString("2048RunRecord"), 3, out _)!;
        using (var app = new ArcadeHost(8, prefs))
        {
            var scene = app.Open("Game7_2048");
            var shownAtResume = BoardText(Manager2048.Instance.board.grid.Rules);
            var resumed = Game2048Run.Replay(RunRecord.FromBase64(prefs.GetString("2048RunRecord"), 3, out _)!, out var problem)!;
            Assert.Null(problem);
            Assert.Equal(shownAtResume, BoardText(resumed.Board));
            Assert.True(resumed.Moves.Count < Game2048Run.Replay(killedRecord, out _)!.Moves.Count, "the swipe the save never saw is dropped");
            for (int i = 0; i < 5000 && !Manager2048.Instance.gameOverPanel.ActiveSelf; i++) Swipe(app, i);
            Assert.True(Manager2048.Instance.gameOverPanel.ActiveSelf, "the scripted swipes never ended the game");
        }
        var record = prefs.GetString("2048RunRecord");
        var replay = Game2048Run.Replay(RunRecord.FromBase64(record, 3, out _)!, out var fault)!;
        Assert.Null(fault);
        Assert.True(replay.Over);
        Assert.Equal(prefs.GetInt("Game2048"), replay.BestScore);
        await using var server = await Server.StartAsync();
        var (status, error, _) = await server.Save("3", replay.BestScore, record);
        Assert.True(status == 200, $"{status} {error}");
    }

    private static string BoardText(TileBoardRules rules) => string.Join("/", BoardFixtureRows(rules));

    private static IEnumerable<string> BoardFixtureRows(TileBoardRules rules) => Korel.Arcade.Tests.Game2048.BoardFixture.Rows(rules);
}
