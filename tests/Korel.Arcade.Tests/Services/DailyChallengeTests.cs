/*
 * Plays 2048 through the arcade host against a running rank server, and checks what the player
 * sees as well as what the server's endpoints return. Each test starts a server over its own
 * temporary directory, points the client at it with ServerAddress, and only then logs a host in,
 * because the login registers with that address. The memory preference store is shared between
 * test and host: the test reads scores from it, and one test changes a score there. Input is
 * simulated and time moves only by stepping the host, so answers from the server are awaited with
 * StepUntilAnswered.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Korel.Platform;
using Korel.RankServer;

namespace Korel.Arcade.Tests.Services;

/// <summary>The daily challenge from the hub's card to the server's daily board, and a refused score in the rank panel.</summary>
public sealed class DailyChallengeTests
{
    private static async Task<RunningServer> Server(DirectoryInfo dir) =>
        await RunningServer.StartAsync("--data-dir", dir.FullName, "--Daily:Secret=the-daily-secret-of-this-test");

    /// <summary>
    /// Returns only once the server's token is in the store, so a caller can expect scores to be
    /// sent from then on. The server address has to be set before this call, or the registration
    /// has nowhere to go and the wait runs out.
    /// </summary>
    private static ArcadeHost LoggedIn(MemoryPreferenceStore prefs, string name)
    {
        var app = new ArcadeHost(5, prefs);
        app.EnsureInput();
        app.EnsureEffects();
        RankServerClientTests.LogIn(app, name);
        Assert.True(app.StepUntilAnswered(() => prefs.GetString(RankUploader.ServerTokenKey).Length > 0, 20_000), "never registered");
        return app;
    }

    /// <summary>
    /// Swipes down, left, right, up in a fixed cycle until the game over panel shows. The cycle
    /// starts with down, which is why a caller that wants a different game on the same seed swipes
    /// left first.
    /// </summary>
    private static void PlayToTheEnd(ArcadeHost app)
    {
        KeyCode[] corner = [KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow];
        for (int i = 0; i < 5000 && !Manager2048.Instance.gameOverPanel.ActiveSelf; i++)
        {
            // i % 4 picks the key, so swipes 0, 4 and 8 are all down. Time is stepped after each
            // key so that the swipes reach the board one by one.
            app.PressKey(corner[i % 4]);
            app.StepSeconds(0.15f);
        }
        // The loop also stops after 5000 swipes, so the panel is checked again to tell a finished
        // game from a spent limit.
        Assert.True(Manager2048.Instance.gameOverPanel.ActiveSelf, "the scripted swipes never ended the game");
    }

    private static Text RowText(SceneObject card, string gameId, string name) =>
        card.FindDeep("Daily_" + gameId)!.Find(name)!.GetComponent<Text>()!;

    /// <summary>
    /// Three games in a row show the rule: the first from the card is ranked, the second from the
    /// card has the same seed but is practice, and the third, started from the game over panel, has
    /// a seed of its own.
    /// </summary>
    [Fact]
    public async Task TheDaysFirstFinishedAttemptFromTheHubsCardRanksOnTheDailyBoardAndTheNextIsPractice()
    {
        var dir = Directory.CreateTempSubdirectory("korel-daily-");
        try
        {
            // The usings close in reverse order at the end of the try block, the host first and
            // the server last, so the server has ended before the finally block deletes its
            // directory.
            await using var server = await Server(dir);
            using var address = new RankServerClientTests.ServerAddress(server.BaseUrl);
            var prefs = new MemoryPreferenceStore();
            using var app = LoggedIn(prefs, "每日");
            using var http = new HttpClient();
            var today = await http.GetFromJsonAsync<JsonElement>(server.BaseUrl + "/backend/rank/daily");
            // The expected seed comes from the server itself, not from the client under test. It
            // is sent as text and parsed to a ulong, and Single fails if game 3 is missing or
            // listed twice.
            ulong seed = today.GetProperty("games").EnumerateArray().Where(g => g.GetProperty("gameId").GetInt32() == 3)
                .Select(g => ulong.Parse(g.GetProperty("seed").GetString()!)).Single();

            app.Tap(app.HubWidget("DailyButton"));
            var card = Scenes.FindObjectOfType<DailyChallengePanel>(includeInactive: true)!.SceneObject;
            // Rows appear only after the server has answered. Waiting for row 3 first gives the
            // missing row 4 below a meaning: the game has no daily board, rather than not being
            // loaded yet.
            Assert.True(app.StepUntilAnswered(() => card.FindDeep("Daily_3") != null, 20_000), "the card never showed today's boards");
            Assert.NotNull(card.FindDeep("Daily_1"));
            Assert.Null(card.FindDeep("Daily_4"));
            Assert.Equal("今天还没有完成的挑战", RowText(card, "3", "Best").Content);
            Assert.Matches(@"^今日剩余 \d\d:\d\d:\d\d$", card.Find("Card/TimeLeft")!.GetComponent<Text>()!.Content);

            app.Tap(card.FindDeep("Daily_3")!.Find("Play")!);
            app.StepUntil(() => Scenes.Get("Game7_2048").IsLoaded, 30);
            app.Step(3);
            var run = Manager2048.Instance.board.Run!;
            // The run holds its day as a DateOnly day number of the UTC date. At 07:00 in UTC+8
            // that is still the number of the day before.
            Assert.Equal((seed, DateOnly.FromDateTime(ServiceClock.Now.UtcDateTime).DayNumber), (run.Seed, run.DailyDay!.Value));
            Assert.True(Manager2048.Instance.board.DailyLabel!.SceneObject.ActiveSelf, "the daily board is not marked as one");
            PlayToTheEnd(app);
            // The store began empty, so the best score after one game is that game's score. It is
            // read now because the practice game may raise the best.
            int first = prefs.GetInt("Game2048");
            Assert.True(app.StepUntilAnswered(() => DailyChallenge.StatusToday("3") == "ranked", 20_000), $"the first attempt is {DailyChallenge.StatusToday("3")}");

            // Again from the card: practice now; the board keeps the first attempt.
            Manager2048.Instance.CloseThisScene();
            app.Step(5);
            app.Tap(app.HubWidget("DailyButton"));
            app.Step(2);
            Assert.Equal("第一局已计入每日榜", RowText(card, "3", "State").Content);
            Assert.Equal($"今日最佳 {first}", RowText(card, "3", "Best").Content);
            Assert.Equal("练习", card.FindDeep("Daily_3")!.Find("Play/Text")!.GetComponent<Text>()!.Content);
            app.Tap(card.FindDeep("Daily_3")!.Find("Play")!);
            app.StepUntil(() => Scenes.Get("Game7_2048").IsLoaded, 30);
            app.Step(3);
            Assert.Equal(seed, Manager2048.Instance.board.Run!.Seed);
            Assert.Equal("每日挑战 · 练习", Manager2048.Instance.board.DailyLabel!.Content);
            // A different first swipe makes a different game on the same board.
            app.PressKey(KeyCode.LeftArrow);
            app.StepSeconds(0.15f);
            PlayToTheEnd(app);
            // Both conditions are needed: with nothing waiting and nothing being sent, no late
            // score can change the board after it is read below.
            Assert.True(app.StepUntilAnswered(() => !RankUploader.Instance.IsSending && RankUploader.Instance.Pending.Count == 0, 20_000), "the queue never emptied");
            Assert.False(RankUploader.Instance.Outbox.ContainsKey("daily:3"));
            // The next new game is the player's own again.
            app.Tap(Manager2048.Instance.gameOverPanel.FindDeep("Button_Again") ?? Manager2048.Instance.gameOverPanel.GetComponentsInChildren<Button>().First().SceneObject);
            app.Step(2);
            Assert.NotEqual(seed, Manager2048.Instance.board.Run!.Seed);
            Assert.False(Manager2048.Instance.board.DailyLabel!.SceneObject.ActiveSelf);

            var board = (await http.GetFromJsonAsync<JsonElement>(server.BaseUrl + "/backend/rank/dailyBoard?gameId=3")).EnumerateArray()
                .Select(e => (e.GetProperty("openid").GetString(), e.GetProperty("score").GetInt32())).ToArray();
            // Comparing the whole array proves that there is one entry with the first attempt's
            // score, so practice neither added a row nor replaced the score.
            Assert.Equal(new[] { ((string?)prefs.GetString("openid"), first) }, board);
            Assert.Equal("ranked", DailyChallenge.StatusToday("3"));
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after use, and on Windows an
            // open file would make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The server replays the recorded moves and compares the result with the claimed score. With a
    /// real score of 4 the reason reads "replay ends at 4, not 999999".
    /// </summary>
    [Fact]
    public async Task AScoreTheServerRefusesShowsInTheRankPanelWithItsReason()
    {
        var dir = Directory.CreateTempSubdirectory("korel-refused-");
        try
        {
            await using var server = await Server(dir);
            using var address = new RankServerClientTests.ServerAddress(server.BaseUrl);
            var prefs = new MemoryPreferenceStore();
            using var app = LoggedIn(prefs, "不实");
            var scene = app.Open("Game7_2048");
            app.PressKey(KeyCode.DownArrow);
            app.StepSeconds(0.3f);
            int real = prefs.GetInt("2048RunScore");
            Assert.True(real > 0, "the swipe scored nothing");
            // The real score has to arrive before the store is changed, since the list is later
            // expected to show it.
            Assert.True(app.StepUntilAnswered(() => app.Log.Messages.Contains($"排行榜成绩已上传: 游戏 3 成绩 {real}"), 20_000), "the real score was never sent");

            // A score the run never made (an edited store): the record goes with it and the server says no.
            prefs.SetInt("2048RunScore", 999_999);
            Assert.True(app.StepUntilAnswered(() => RankUploader.Refusal("3") != null, 20_000), "no refusal came back");
            Assert.Equal((999_999, $"replay ends at {real}, not 999999"), RankUploader.Refusal("3"));
            Assert.Contains(app.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == $"排行榜服务器拒绝了游戏 3 的成绩 999999: replay ends at {real}, not 999999");

            // More than one scene may hold a rank panel, so the one of the opened game is picked
            // by its scene.
            var panel = Scenes.FindObjectsOfType<PanelRank>(includeInactive: true).Single(p => p.Scene == scene);
            app.Tap(scene.RootObjects.Select(r => r.FindDeep("Button_NationalRank")).First(b => b != null)!);
            app.Step();
            Assert.True(panel.verdictText!.SceneObject.ActiveSelf);
            Assert.Equal($"成绩 999999 未被接受：replay ends at {real}, not 999999", panel.verdictText.Content);
            // Destroyed rows can still be among the children, so only live ones are counted. The
            // long message is there to explain a timeout.
            Assert.True(app.StepUntilAnswered(() => panel.content!.Children.Count(c => !c.IsDestroyed) == 1, 20_000), $"rows {panel.content!.Children.Count(c => !c.IsDestroyed)}, status {panel.statusText!.Content}, log {string.Join(" | ", app.Log.Messages.TakeLast(12))}");
            var row = panel.content!.Children.First(c => !c.IsDestroyed).GetComponent<ScoreRankItem>()!;
            Assert.Equal(real.ToString(), row.Text_score!.Content);

            // Said once and not sent again; the list keeps the score the run really made.
            app.StepSeconds(3f);
            // Three more seconds give a repeat the chance to happen; an empty queue and a single
            // log line show that it did not.
            Assert.Empty(RankUploader.Instance.Pending);
            Assert.Single(app.Log.Entries, e => e.Message.StartsWith("排行榜服务器拒绝了游戏 3", StringComparison.Ordinal));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dir.Delete(recursive: true);
        }
    }
}
