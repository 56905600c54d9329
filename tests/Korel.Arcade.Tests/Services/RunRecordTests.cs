/*
 * Plays the arcade scenes with fixed seeds and scripted input, then checks that the run records
 * they store replay to the same result, in process and on a running server. The play helpers read
 * a score and a Base64 record from the preference store; tests post that pair through `Server`,
 * which registers a player, saves the score and lists the ranking. Game ids tie a scene to its
 * replay: 1 stars, 2 merge fruit, 3 2048, 4 merit. The preference store is the state that survives
 * a closed scene or a new host, so the resume tests hold on to one store throughout.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Korel.Arcade.Tests.Merit;
using Korel.Arcade.Tests.Stars;
using Korel.Platform;
using Korel.RankServer;
using Korel.Tests.Runs;

namespace Korel.Arcade.Tests.Services;

/// <summary>
/// Ranked runs played in the real scenes record what the server needs to play them again: the record sent with the
/// best replays there to it, also across a close, a killed process and a resume; a refused score is told in the panel.
/// </summary>
public sealed class RunRecordTests
{
    /// <summary>
    /// Swipes cycle through this array by index modulo 4, so swipe 5 is LeftArrow again; changing
    /// the order changes every scripted 2048 game.
    /// </summary>
    private static readonly KeyCode[] Corner = [KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow];

    private sealed class Server : IAsyncDisposable
    {
        /// <summary>
        /// Each instance has its own data directory, so a ranking starts without scores from other
        /// tests; the exact ranking comparison depends on that.
        /// </summary>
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
            // Every call registers a new player, so two saves in one test come from two openids
            // even though the name, built from the game id, is the same.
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
            // The error is null when the body has no "error" property, which lets callers put
            // status and error straight into an assertion message.
            return ((int)answer.StatusCode, body.TryGetProperty("error", out var e) ? e.GetString() : null, openId);
        }

        public async Task<(string OpenId, int Score)[]> National(string gameId) =>
            (await Http.GetFromJsonAsync<JsonElement>($"{Running.BaseUrl}/backend/rank/national?gameId={gameId}")).EnumerateArray()
            .Select(e => (e.GetProperty("openid").GetString()!, e.GetProperty("score").GetInt32())).ToArray();

        /// <summary>
        /// The order matters: the server stops first, then the SQLite pools are cleared, because a
        /// pooled connection keeps the database file open and can make the recursive delete fail.
        /// </summary>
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

    /// <summary>
    /// Eighty swipes are twenty rounds of the four keys. Best and record are read while the host is
    /// still open, so both must have been stored during play, not on closing.
    /// </summary>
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
            // Steps 3 and 5 use a prop instead of a tap: the button is tapped first, then the star
            // it applies to. The recolour needs a third tap to pick the colour.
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
            // Time also passes when no star has a group and nothing was pressed, which gives the
            // level's end room to arrive within the loop.
            h.Seconds(0.5f);
        }
        h.Seconds(12f);
        var record = h.Prefs.GetString("PopStarRunRecord");
        // Replaying here proves that the script really produced all four kinds of action. Order()
        // sorts by enum value, so the expected list must follow that order too.
        var kinds = StarRun.Replay(RunRecord.FromBase64(record, 1, out _)!, out _)!.Actions.Select(a => a.Kind).Distinct().Order();
        Assert.Equal([StarActionKind.Tap, StarActionKind.Hammer, StarActionKind.Recolour, StarActionKind.LevelEnd], kinds);
        return (h.Prefs.GetInt("PopStarTopScoreKey"), record);
    }

    /// <summary>
    /// Returns the first star, in list order, for which the rules find a group, or null when none
    /// has one. The list is reused, so it is cleared before each star to keep one star's matches
    /// from counting for the next.
    /// </summary>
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

    /// <summary>
    /// Knocks 45 times across three fish: 15 on the first, 20 after Choose(1) and 10 after
    /// Choose(2). The closing hold and release must add no knock, as the replay is expected to hold
    /// exactly 45.
    /// </summary>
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

    /// <summary>
    /// Saves each scene's own best with its record, then the same record with a score raised by
    /// 100,000. Merge fruit, game 2, is covered by its own test.
    /// </summary>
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
        // Exact equality works because the server is new and one player has saved so far; the
        // forged save comes later.
        Assert.Equal(new[] { (me, best) }, await server.National(gameId));
        // A score the run never made is refused, in the replay's words (a star level's end bonus counts in the run
        // but not in the stored best of a passed level, so the replay may end above the best).
        var forged = await server.Save(gameId, best + 100_000, record);
        Assert.Equal(422, forged.Status);
        Assert.Matches($"^replay ends at [0-9]+, not {best + 100_000}$", forged.Error);
        // Splitting "replay ends at 512, not 100500" on spaces puts "512," at index 3, and the
        // trim removes its comma before parsing.
        Assert.True(int.Parse(forged.Error!.Split(' ')[3].TrimEnd(',')) >= best, forged.Error);
    }

    [Fact]
    public async Task A2048RunClosedKilledAndResumedSendsOneRecordThatReplaysToTheEnd()
    {
        // Both hosts share this store but get different seeds, 7 and 8, so a matching board after
        // the resume must come from what was stored.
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
        // Decoded before the second host opens the scene, because resuming replaces the stored
        // record with one that lacks the unsaved swipe.
        var killedRecord = RunRecord.FromBase64(prefs.GetString("2048RunRecord"), 3, out _)!;
        using (var app = new ArcadeHost(8, prefs))
        {
            var scene = app.Open("Game7_2048");
            var shownAtResume = BoardText(Manager2048.Instance.board.grid.Rules);
            var resumed = Game2048Run.Replay(RunRecord.FromBase64(prefs.GetString("2048RunRecord"), 3, out _)!, out var problem)!;
            Assert.Null(problem);
            Assert.Equal(shownAtResume, BoardText(resumed.Board));
            Assert.True(resumed.Moves.Count < Game2048Run.Replay(killedRecord, out _)!.Moves.Count, "the swipe the save never saw is dropped");
            // The 5000 limit only keeps a game that never ends from hanging the test; the
            // assertion after the loop reports that case.
            for (int i = 0; i < 5000 && !Manager2048.Instance.gameOverPanel.ActiveSelf; i++) Swipe(app, i);
            Assert.True(Manager2048.Instance.gameOverPanel.ActiveSelf, "the scripted swipes never ended the game");
        }
        var record = prefs.GetString("2048RunRecord");
        var replay = Game2048Run.Replay(RunRecord.FromBase64(record, 3, out _)!, out var fault)!;
        Assert.Null(fault);
        Assert.True(replay.Over);
        // The store began empty and holds one run, so its best score must equal the replay's.
        Assert.Equal(prefs.GetInt("Game2048"), replay.BestScore);
        await using var server = await Server.StartAsync();
        var (status, error, _) = await server.Save("3", replay.BestScore, record);
        Assert.True(status == 200, $"{status} {error}");
    }

    /// <summary>
    /// Merge fruit played in the real scene by taps: a fruit every 1.2 s, over the highest one of its value, else
    /// sweeping the jar, for <paramref name="drops"/> drops or until the game ends; then the jar settles.
    /// </summary>
    private static (int Score, string Record, int Drops) PlayFruit(int seed, int drops)
    {
        using var f = new Korel.Arcade.Tests.MergeFruit.MergeFruitFixture(seed);
        // Fallback positions, used when no fruit in the jar matches the hanging one; the eighth
        // drop starts again at -1.8.
        float[] sweep = [-1.8f, 1.2f, -0.4f, 1.9f, 0.3f, -1.1f, 0.8f];
        int made = 0;
        for (; made < drops && f.Game.gameStatus == GameStatus.Moving; made++)
        {
            // A fruit must be hanging before its level is read for the match below.
            f.StepUntilHanging();
            f.App.StepSeconds(0.2f);
            var world = f.Game.World;
            float x = sweep[made % sweep.Length];
            // Starting at the minimum lets the first matching fruit win; later ones replace it
            // only if they are higher. Fruits already merging are skipped.
            float top = float.MinValue;
            foreach (var fruit in world.Fruits)
                if (!fruit.IsMerging && fruit.Level == world.HangingLevel && fruit.Position.Y > top) (top, x) = (fruit.Position.Y, fruit.Position.X);
            f.TapAt(x);
            f.App.StepSeconds(1f);
        }
        f.App.StepSeconds(4f);
        // The number of drops made is returned because the game may end before the requested
        // count, and the record must hold exactly that many.
        return (f.Prefs.GetInt(SaveLoad_DaXiGua_Manager.RunScoreKey), f.Prefs.GetString(SaveLoad_DaXiGua_Manager.RecordKey), made);
    }

    [Fact]
    public async Task MergeFruitPlayedInTheSceneReplaysOnTheServerToItsScore()
    {
        var runs = new[] { PlayFruit(5, 40), PlayFruit(6, 200) };
        foreach (var (score, record, drops) in runs)
        {
            Assert.True(score > 0, $"the scripted jar scored nothing in {drops} drops");
            var run = FruitRun.Decode(RunRecord.FromBase64(record, FruitRun.GameId, out _)!, out var problem)!;
            Assert.Null(problem);
            Assert.Equal(drops, run.Drops.Count);
        }
        // The records this Debug build writes are the ones the Release benchmark replays.
        var lines = FruitSceneRecords.Write(runs.Select(r => (r.Score, r.Record)));
        // The fresh records must equal the stored file beside the test binaries, so a change to
        // seeds, script or physics shows up here. Setting the environment variable writes the new
        // lines to the path it names, but the comparison still reads the stored copy.
        var stored = Path.Combine(AppContext.BaseDirectory, "Runs", FruitSceneRecords.FileName);
        if (Environment.GetEnvironmentVariable("KOREL_WRITE_FRUIT_RECORDS") is { Length: > 0 } target) File.WriteAllText(target, lines);
        Assert.Equal(lines, File.ReadAllText(stored));

        await using var server = await Server.StartAsync();
        foreach (var (score, record, _) in runs)
        {
            var (status, error, me) = await server.Save("2", score, record);
            Assert.True(status == 200, $"{status} {error}");
            // Both runs are saved to one server, so the second ranking may hold two entries; hence
            // Contains and not equality.
            Assert.Contains((me, score), await server.National("2"));
        }
    }

    [Fact]
    public void AJarResumedFromItsSaveIsNotRankedAndARestartRanksAgain()
    {
        var prefs = new MemoryPreferenceStore();
        string before;
        using (var f = new Korel.Arcade.Tests.MergeFruit.MergeFruitFixture(9, prefs))
        {
            // Two small fruit merge: the jar has a score, so the next visit resumes it.
            f.Game.World.ClearHanging();
            // Placed straight into the world, these two fruits are not recorded as drops. Only the
            // later tap is, which is why the record holds a single drop.
            f.Game.World.Place(0, new System.Numerics.Vector2(0, 0.3f));
            f.Game.World.Place(0, new System.Numerics.Vector2(0.1f, 1.2f));
            f.App.Step();
            f.StepUntilHanging();
            f.App.StepSeconds(0.2f);
            f.TapAt(1.5f);
            f.App.StepSeconds(2f);
            Assert.True(f.Game.Score > 0);
            before = prefs.GetString(SaveLoad_DaXiGua_Manager.RecordKey);
            Assert.Single(FruitRun.Decode(RunRecord.FromBase64(before, 2, out _)!, out _)!.Drops);
            f.Game.CloseThisScene();
            f.App.Step(5);
            f.App.Open(HeChengDaXiGua.SceneName);
            Assert.True(f.Game.Score > 0, "the jar came back");
            // A resumed jar has a score but no run, and its stored record is gone, so there is
            // nothing to send with that score.
            Assert.Null(f.Game.Run);
            Assert.Equal("", prefs.GetString(SaveLoad_DaXiGua_Manager.RecordKey));
            f.Game.RestartGame();
            Assert.NotNull(f.Game.Run);
            // The restart stores a new record at once, before any drop, and sets the run's score
            // back to 0.
            var fresh = FruitRun.Decode(RunRecord.FromBase64(prefs.GetString(SaveLoad_DaXiGua_Manager.RecordKey), 2, out _)!, out _)!;
            Assert.Empty(fresh.Drops);
            Assert.Equal(0, prefs.GetInt(SaveLoad_DaXiGua_Manager.RunScoreKey));
        }
    }

    /// <summary>
    /// Joins the rows into one string, so two boards compare in a single assertion and a failure
    /// prints both.
    /// </summary>
    private static string BoardText(TileBoardRules rules) => string.Join("/", BoardFixtureRows(rules));

    private static IEnumerable<string> BoardFixtureRows(TileBoardRules rules) => Korel.Arcade.Tests.Game2048.BoardFixture.Rows(rules);
}
