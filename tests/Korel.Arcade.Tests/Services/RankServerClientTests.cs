/*
 * Runs the program against a real RunningServer on a loopback port and follows a score from the
 * preference store through RankUploader to the server's list and back into the rank panel. Tests
 * point the settings at the server with ServerAddress, start a host over a chosen preference
 * store, log in, then change a best score or play a move and wait for the upload's log line.
 * Reusing the store in a new host stands for a restart. One test uses the scripted RankBackend
 * instead, to hold an answer back, and the last one needs no server.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Korel.Arcade.Tests.Game2048;
using Korel.Platform;
using Korel.RankServer;

namespace Korel.Arcade.Tests.Services;

/// <summary>The program against a real ranking server on a loopback port: login, scores sent, the rank panel.</summary>
public sealed class RankServerClientTests
{
    /// <summary>2048 as a module with its national ranking, whatever the game's own module declares.</summary>
    private sealed class Ranked2048 : GameModule
    {
        /// <summary>
        /// Everything but the two ranking keys is passed on to the game's own module, so the scene
        /// that opens is the real 2048.
        /// </summary>
        private readonly GameModule _game = GameModule.Get<Game2048Module>();
        public override string SceneName => _game.SceneName;
        public override string Title => _game.Title;
        public override GameType Type => _game.Type;
        public override int Order => _game.Order;
        public override Sprite Icon() => _game.Icon();
        public override void Build(Scene scene) => _game.Build(scene);
        public override string? BestScoreKey => "Game2048";
        public override string? RankGameId => "3";
    }

    /// <summary>Stands for the merit toy: only its recorded total matters here.</summary>
    private sealed class MeritStandIn : GameModule
    {
        public override string SceneName => "MeritStandIn";
        public override string Title => "功德";
        public override GameType Type => GameType.SinglePlayer;
        public override int Order => 99;
        public override Sprite Icon() => Art.Star(Palette.Highlight);
        public override void Build(Scene scene) => Canvas.Create("GameCanvas");
        public override string? BestScoreKey => "MuYuTopScoreKey";
        public override string? RankGameId => "4";
        /// <summary>
        /// Latest makes the newest total count even when it is lower than the one sent before,
        /// unlike a best score, which only rises.
        /// </summary>
        public override RankKeep RankKeep => RankKeep.Latest;
    }

    /// <summary>
    /// Shared by every host made here. Their ranking ids, "3" and "4", are the game numbers in the
    /// log lines and server queries below.
    /// </summary>
    private static readonly GameModule[] Games = [new Ranked2048(), new MeritStandIn()];

    /// <summary>The program's settings point at <paramref name="baseUrl"/> until disposed.</summary>
    internal sealed class ServerAddress : IDisposable
    {
        /// <summary>
        /// Read by the field initializer, which runs before the constructor body replaces the
        /// current settings.
        /// </summary>
        private readonly AppSettings _previous = AppSettings.Current;

        public ServerAddress(string baseUrl)
        {
            AppSettings.Current = AppSettings.FromValues(new Dictionary<string, object> { ["ranking.baseUrl"] = baseUrl });
            // The client keeps its own copy of the address, so a change of settings reaches it
            // only through this call. Dispose needs the same order: settings first, then apply.
            NetworkRequestTool.ApplySettings();
        }

        public void Dispose()
        {
            AppSettings.Current = _previous;
            NetworkRequestTool.ApplySettings();
        }
    }

    /// <summary>Temporary folders for servers and stores, removed when disposed (after SQLite lets go of its files).</summary>
    private sealed class TempDirs : IDisposable
    {
        private readonly List<DirectoryInfo> _dirs = [];

        public string New(string prefix)
        {
            // The prefix gets a unique ending, so calling this twice with the same prefix gives
            // two separate folders.
            var dir = Directory.CreateTempSubdirectory(prefix);
            _dirs.Add(dir);
            return dir.FullName;
        }

        public void Dispose()
        {
            // Pooled connections keep the database files open after they are closed, and on
            // Windows an open file cannot be deleted. Tests declare this object first so that it
            // is disposed last, after servers and hosts.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var dir in _dirs) dir.Delete(recursive: true);
        }
    }

    /// <summary>A loopback address nobody listens on yet, for a server started later on it.</summary>
    private static string FreeAddress() => $"http://127.0.0.1:{RankBackend.FreePort()}";

    /// <summary>
    /// The store is handed in, not created here, so a test can fill it beforehand, read it
    /// afterwards or start a second host on the same data.
    /// </summary>
    private static ArcadeHost Start(IPreferenceStore prefs)
    {
        var app = new ArcadeHost(Games, 1, prefs);
        app.EnsureInput();
        app.EnsureEffects();
        return app;
    }

    /// <summary>
    /// Goes through the real login dialog: the name has to be in place before Return confirms it.
    /// The final check stops a test early if the login did not take.
    /// </summary>
    internal static void LogIn(ArcadeHost app, string name)
    {
        app.Tap(ServiceOverlays.Current.LoginPanel!.Find("LoginButton")!);
        ServiceOverlays.Current.Dialog!.DisplayName = name;
        app.PressKey(KeyCode.Return);
        Assert.Equal(name, app.Prefs.GetString("UserName"));
    }

    /// <summary>
    /// The program on a 2048 board one merge of two 2s away from its first score, with <paramref name="name"/>
    /// logged in and registered on the server.
    /// </summary>
    private static ArcadeHost StartRegistered(MemoryPreferenceStore prefs, string name)
    {
        // Stored before the scene opens, since the game loads its board from there. Moving left
        // joins the two 2s of the top row into a 4.
        prefs.SetString("2048SaveLoad", Game2048Fixture.SaveText(["2 2 - -", "- - - -", "- - - -", "- - - -"], 0));
        var app = Start(prefs);
        try
        {
            LogIn(app, name);
            // The token is stored once the server has answered the registration, so its presence
            // marks the end of it.
            Assert.True(app.StepUntilAnswered(() => prefs.GetString(RankUploader.ServerTokenKey).Length > 0), "never registered");
            return app;
        }
        catch
        {
            // The caller never receives the host if something fails here, so it could not dispose
            // it.
            app.Dispose();
            throw;
        }
    }

    /// <summary>Taps the national-rank button of <paramref name="scene"/> and returns that scene's rank panel.</summary>
    private static PanelRank OpenNationalRank(ArcadeHost app, Scene scene)
    {
        var panel = Scenes.FindObjectsOfType<PanelRank>(includeInactive: true).Single(p => p.Scene == scene);
        app.Tap(scene.RootObjects.Select(r => r.FindDeep("Button_NationalRank")).First(b => b != null)!);
        return panel;
    }

    /// <summary>
    /// Asks the server directly, past the client's cache, and keeps the server's order, so
    /// comparing arrays also checks the ranking.
    /// </summary>
    private static async Task<(string OpenId, int Score)[]> National(RunningServer server, int gameId)
    {
        using var http = new HttpClient();
        var rows = await http.GetFromJsonAsync<JsonElement>($"{server.BaseUrl}/backend/rank/national?gameId={gameId}");
        return rows.EnumerateArray().Select(e => (e.GetProperty("openid").GetString()!, e.GetProperty("score").GetInt32())).ToArray();
    }

    /// <summary>
    /// Plays another player by plain HTTP: registers the name, then saves the score with the token
    /// from that answer. Returns the openid the server gave out.
    /// </summary>
    private static async Task<string> RegisterAndSave(RunningServer server, string name, int gameId, int score)
    {
        using var http = new HttpClient();
        var reg = await (await http.PostAsJsonAsync($"{server.BaseUrl}/backend/user/addUser", new { name })).Content.ReadFromJsonAsync<JsonElement>();
        var openId = reg.GetProperty("openid").GetString()!;
        using var save = new HttpRequestMessage(HttpMethod.Post, $"{server.BaseUrl}/backend/rank/saveUserScore?gameId={gameId}")
        {
            Content = JsonContent.Create(new { openid = openId, score }),
        };
        save.Headers.Authorization = new("Bearer", reg.GetProperty("token").GetString());
        Assert.True((await http.SendAsync(save)).IsSuccessStatusCode);
        return openId;
    }

    /// <summary>
    /// The rival's 100 is above anything one merge can score, so the player is expected second, in
    /// the server's list and in the panel alike.
    /// </summary>
    [Fact]
    public async Task ALoggedInPlayersNewBestReachesTheServerAndTheirRowIsHighlighted()
    {
        using var dirs = new TempDirs();
        await using var server = await RunningServer.StartAsync("--Rank:UnrecordedSaves=trusted", "--data-dir", dirs.New("korel-rank-e2e-"));
        using var address = new ServerAddress(server.BaseUrl);
        var rival = await RegisterAndSave(server, "对手", 3, 100);

        var prefs = new MemoryPreferenceStore();
        using var app = StartRegistered(prefs, "小红");
        var me = prefs.GetString("openid");
        // Registration replaces the platform account's id under "openid" with the one from the
        // server, and the panel later recognises the player's row by it.
        Assert.Equal(prefs.GetString(RankUploader.ServerOpenIdKey), me);
        Assert.NotEqual(app.Platform().CurrentAccount!.OpenId, me);

        // One merge of two 2s is the game's first score and so a new best.
        var scene = app.Open("Game7_2048");
        app.PressKey(KeyCode.LeftArrow);
        app.StepSeconds(0.3f);
        int best = prefs.GetInt("Game2048");
        // At least 4 from the merge, and below the rival's 100, which the expected order relies
        // on.
        Assert.InRange(best, 4, 99);
        // An idle uploader with an empty queue is also the state before the new best is noticed,
        // so the log line is needed to prove that it was sent.
        Assert.True(app.StepUntilAnswered(() => !RankUploader.Instance.IsSending && RankUploader.Instance.Pending.Count == 0
            && app.Log.Messages.Contains($"排行榜成绩已上传: 游戏 3 成绩 {best}")), "the best was never sent");
        Assert.Equal(new[] { (rival, 100), (me, best) }, await National(server, 3));

        var panel = OpenNationalRank(app, scene);
        Assert.True(app.StepUntilAnswered(() => panel.content!.Children.Count(c => !c.IsDestroyed) == 2));
        var rows = panel.content!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<ScoreRankItem>()!).ToList();
        Assert.Equal(new[] { PanelRank.Shorten(rival), PanelRank.Shorten(me) }, rows.Select(r => r.Text_name!.Content));
        // Second row, because the player's score is the lower of the two.
        Assert.Equal(Color.Blue, rows[1].Text_name!.Color);
        Assert.NotEqual(Color.Blue, rows[0].Text_name!.Color);
        Assert.Equal(PanelRank.Shorten(me), panel.nickNameText!.Content);
        Assert.False(panel.statusText!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The list is fetched while only the rival is on it, which starts the ten-minute window. The
    /// upload that follows has to end that window, or reopening would show one row from the cache.
    /// </summary>
    [Fact]
    public async Task ANewBestSentWhileTheRankingIsCachedRefreshesItInsteadOfShowingTheOldList()
    {
        using var dirs = new TempDirs();
        await using var server = await RunningServer.StartAsync("--Rank:UnrecordedSaves=trusted", "--data-dir", dirs.New("korel-rank-stale-"));
        using var address = new ServerAddress(server.BaseUrl);
        var rival = await RegisterAndSave(server, "对手", 3, 100);

        var prefs = new MemoryPreferenceStore();
        using var app = StartRegistered(prefs, "小蓝");
        var me = prefs.GetString("openid");

        // The ranking is fetched (and its request stamped) before the player has any score on the server.
        var scene = app.Open("Game7_2048");
        var panel = OpenNationalRank(app, scene);
        int Rows() => panel.content!.Children.Count(c => !c.IsDestroyed);
        Assert.True(app.StepUntilAnswered(() => Rows() == 1 && !panel.IsRequesting));
        panel.Hide();

        app.PressKey(KeyCode.LeftArrow);
        app.StepSeconds(0.3f);
        int best = prefs.GetInt("Game2048");
        // Reopening before the upload is through would fetch a list that still has only the rival.
        Assert.True(app.StepUntilAnswered(() => app.Log.Messages.Contains($"排行榜成绩已上传: 游戏 3 成绩 {best}")), "the best was never sent");

        // Opened again within the first request's ten minutes, it shows the server's list with the new best.
        panel.Show();
        Assert.True(app.StepUntilAnswered(() => Rows() == 2), "the ranking kept the list without the new best");
        var names = panel.content!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<ScoreRankItem>()!.Text_name!.Content);
        Assert.Equal(new[] { PanelRank.Shorten(rival), PanelRank.Shorten(me) }, names);
    }

    /// <summary>
    /// Three runs share one store folder: the first finds no server and queues 512, the second
    /// sends it, the third has nothing left to send.
    /// </summary>
    [Fact]
    public async Task ScoresMadeOfflineWaitAcrossARestartAndAreSentOnce()
    {
        using var dirs = new TempDirs();
        var data = dirs.New("korel-rank-offline-");
        var appData = dirs.New("korel-rank-offline-app-");
        var baseUrl = FreeAddress();
        using var address = new ServerAddress(baseUrl);
        // Each run opens the program's own store file again, as a restart does.
        using (var prefs = new SqlitePreferenceStore(appData))
        using (var app = Start(prefs))
        {
            // Nobody listens yet: the login still works and the best waits in the store.
            LogIn(app, "离线");
            prefs.SetInt("Game2048", 512);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Runs for a fixed real time because nothing specific is awaited: several attempts
            // have to fail so that the back-off can grow to at least 2.
            while (watch.ElapsedMilliseconds < 3500)
            {
                app.Step();
                Thread.Sleep(2);
            }
            Assert.Equal(512, RankUploader.Instance.Pending["3"]);
            Assert.True(RankUploader.Instance.Backoff >= 2, $"no back-off after repeated failures: {RankUploader.Instance.Backoff}");
            // Repeated failures give one warning, not one for each attempt.
            Assert.Single(app.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("排行榜服务器无法连接"));
            // Without a registration the platform account's id stays in use as the openid.
            Assert.Equal(app.Platform().CurrentAccount!.OpenId, prefs.GetString("openid"));
        }

        // Started on the very address the first run failed to reach, so the second run needs no
        // change of settings.
        await using var server = await RunningServer.StartAsync("--Rank:UnrecordedSaves=trusted", "--data-dir", data, "--urls", baseUrl);
        string me;
        using (var prefs = new SqlitePreferenceStore(appData))
        using (var app = Start(prefs))
        {
            // No score is set in this run, so what is sent can only come from the store.
            Assert.True(app.StepUntilAnswered(() => RankUploader.Instance.Pending.Count == 0 && !RankUploader.Instance.IsSending), "the queue was not sent");
            me = prefs.GetString("openid");
            Assert.Equal(new[] { (me, 512) }, await National(server, 3));
            Assert.Single(app.Log.Messages, m => m == "排行榜成绩已上传: 游戏 3 成绩 512");
        }
        using (var prefs = new SqlitePreferenceStore(appData))
        using (var app = Start(prefs))
        {
            // Two seconds of frames in which a best that was not remembered as sent would go out
            // again.
            app.StepSeconds(2);
            Assert.DoesNotContain(app.Log.Messages, m => m.StartsWith("排行榜成绩已上传"));
            Assert.Equal(me, prefs.GetString("openid"));
        }
    }

    /// <summary>
    /// One host stays up while the server behind its address is replaced by an empty one. The
    /// totals go 300, 120, 640, with 100 overtaken in the queue and -5 refused.
    /// </summary>
    [Fact]
    public async Task MeritGoesAsTheLatestTotalAndAnAccountTheServerForgotRegistersAgain()
    {
        using var dirs = new TempDirs();
        var baseUrl = FreeAddress();
        using var address = new ServerAddress(baseUrl);
        var prefs = new MemoryPreferenceStore();
        using var app = Start(prefs);
        // Also true before a change has been noticed, so each wait combines it with the log line
        // of the expected score.
        bool Settled() => !RankUploader.Instance.IsSending && RankUploader.Instance.Pending.Count == 0;
        string me;
        // The block ends the first server and so frees the port, which the second one takes over
        // under the same address.
        await using (var server = await RunningServer.StartAsync("--Rank:UnrecordedSaves=trusted", "--data-dir", dirs.New("korel-rank-merit-"), "--urls", baseUrl))
        {
            LogIn(app, "木鱼");
            Assert.True(app.StepUntilAnswered(() => prefs.GetString(RankUploader.ServerTokenKey).Length > 0));
            me = prefs.GetString("openid");
            prefs.SetInt("MuYuTopScoreKey", 300);
            Assert.True(app.StepUntilAnswered(() => app.Log.Messages.Contains("排行榜成绩已上传: 游戏 4 成绩 300") && Settled()));
            Assert.Equal(new[] { (me, 300) }, await National(server, 4));
            // Two totals within the spacing of sends: only the later goes, and it replaces the higher 300.
            prefs.SetInt("MuYuTopScoreKey", 100);
            // Long enough for the uploader to notice 100, but too short for the next send, so 100
            // is still queued when 120 replaces it.
            app.StepSeconds(0.6f);
            Assert.Equal(100, RankUploader.Instance.Pending["4"]);
            prefs.SetInt("MuYuTopScoreKey", 120);
            Assert.True(app.StepUntilAnswered(() => app.Log.Messages.Contains("排行榜成绩已上传: 游戏 4 成绩 120") && Settled()));
            Assert.DoesNotContain("排行榜成绩已上传: 游戏 4 成绩 100", app.Log.Messages);
            Assert.Equal(new[] { (me, 120) }, await National(server, 4));
            // A negative total is not a ranking score: it is skipped with a warning, the server keeps 120.
            prefs.SetInt("MuYuTopScoreKey", -5);
            app.StepSeconds(1);
            Assert.Contains(app.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("-5"));
            Assert.Empty(RankUploader.Instance.Pending);
            Assert.Equal(new[] { (me, 120) }, await National(server, 4));
        }

        // A server with fresh data no longer knows the token: the program registers again and sends the total.
        await using var fresh = await RunningServer.StartAsync("--Rank:UnrecordedSaves=trusted", "--data-dir", dirs.New("korel-rank-merit-"), "--urls", baseUrl);
        prefs.SetInt("MuYuTopScoreKey", 640);
        // Waits longer than the default because the refused save, the new registration and the
        // second save follow one after another.
        Assert.True(app.StepUntilAnswered(() => app.Log.Messages.Contains("排行榜成绩已上传: 游戏 4 成绩 640") && Settled(), 15000));
        Assert.Contains("排行榜服务器不认这个账号了，重新注册", app.Log.Messages);
        var again = prefs.GetString("openid");
        // The new server gives out a new openid, and its list holds only the total sent under that
        // one.
        Assert.NotEqual(me, again);
        Assert.Equal(new[] { (again, 640) }, await National(fresh, 4));
    }

    /// <summary>
    /// The first save, 512, is held in the backend while the best rises to 600. Confirming 512 must
    /// not clear the newer 600 from the queue.
    /// </summary>
    [Fact]
    public void ANewBestMadeWhileTheLastOneIsOnItsWayIsSentAfterIt()
    {
        using var backend = new RankBackend();
        // Here the backend may be made before the host, because the settings themselves point at
        // it and the host's start applies that same address.
        using var address = new ServerAddress(backend.BaseUrl);
        var saves = new List<string>();
        var held = new TaskCompletionSource();
        backend.Handler = async (path, body) =>
        {
            // Other requests, such as those for lists, get a 404 and are not counted as saves.
            if (!path.StartsWith("/backend/rank/saveUserScore?gameId=3", StringComparison.Ordinal)) return (404, "{}");
            int count;
            // The handler runs on the backend's tasks while the test's thread reads the list
            // through Saves, so both sides take the lock.
            lock (saves)
            {
                saves.Add(body);
                count = saves.Count;
            }
            // The first save is held until the game has stored a better score.
            if (count == 1) await held.Task;
            return (200, "{}");
        };
        string[] Saves()
        {
            lock (saves) return saves.ToArray();
        }

        // A player registered before, with a best of 512 not yet on the server.
        var prefs = new MemoryPreferenceStore();
        // With account, token and openid already stored there is no registration to go through,
        // which this backend would answer with 404.
        prefs.SetString(RankUploader.AccountKey, "platform-1");
        prefs.SetString(RankUploader.ServerTokenKey, "token-1");
        prefs.SetString(RankUploader.ServerOpenIdKey, "me");
        prefs.SetString("openid", "me");
        prefs.SetInt("Game2048", 512);
        using var app = Start(prefs);
        Assert.True(app.StepUntilAnswered(() => Saves().Length == 1), "the best was never sent");

        prefs.SetInt("Game2048", 600);
        app.StepSeconds(1);
        // The newer best waits in the queue while the first save is still unanswered.
        Assert.Equal(600, RankUploader.Instance.Pending["3"]);
        held.SetResult();

        Assert.True(app.StepUntilAnswered(() => Saves().Length == 2 && RankUploader.Instance.Pending.Count == 0
            && !RankUploader.Instance.IsSending, 8000), "the newer best was never sent: " + string.Join(" ", Saves()));
        // Compares the raw bodies, so the order of the JSON properties counts as well as the order
        // of the saves.
        Assert.Equal(new[] { """{"openid":"me","score":512}""", """{"openid":"me","score":600}""" }, Saves());
        // Three more seconds show that 600 is not sent a second time.
        app.StepSeconds(3);
        Assert.Equal(2, Saves().Length);
    }

    /// <summary>
    /// The queue's text is cut-off JSON. It has to be reported as a warning and refilled from the
    /// stored best, without touching other keys.
    /// </summary>
    [Fact]
    public void AnUnreadableQueueIsReportedAndRebuiltFromTheStoredBests()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(RankUploader.OutboxKey, "{\"3\": oops");
        prefs.SetInt("Game2048", 300);
        // The best is marked as seen at the same value, 300, so it does not count as new. It can
        // only get into the queue by the rebuild.
        prefs.SetInt(RankUploader.SeenKeyPrefix + "3", 300);
        prefs.SetString("2048SaveLoad", "kept");
        using var app = Start(prefs);
        app.StepSeconds(1);
        Assert.Contains(app.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("待发送的排行榜成绩无法读取"));
        Assert.Equal(300, RankUploader.Instance.Pending["3"]);
        Assert.Equal("kept", prefs.GetString("2048SaveLoad"));
    }
}
