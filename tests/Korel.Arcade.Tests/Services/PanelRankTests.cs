/*
 * Checks the ranking panel from mounting to closing: its rows, the ten-minute request window, the
 * stored list it falls back on, its retries and the card shown when there is no list. A test first
 * fills the preferences and scripts the RankBackend, then mounts and shows the panel, because
 * showing it starts the loading. The host is then stepped until the answer is in. Preferences link
 * the parts: they hold the player's openid, the best score of each game, the time of the last
 * request and the stored answers. Tests about time replace the service clock, while retries run on
 * the host's game time.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class PanelRankTests
{
    /// <summary>The service clock's time in the tests that hold it still.</summary>
    private static readonly DateTimeOffset Noon = new(2024, 3, 7, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Longer than the eight characters a row shows, so a match on the whole id can be told from
    /// the shortened name "oMe01234".
    /// </summary>
    private const string Me = "oMe0123456789abcdefghijklmno";
    /// <summary>
    /// Five entries, so that two rows fall outside the three medals, with the player's own row in
    /// second place.
    /// </summary>
    private static readonly string Rows =
        "[{\"openid\":\"first-player-id\",\"score\":5000},{\"openid\":\"" + Me + "\",\"score\":1200},{\"openid\":\"short\",\"score\":800},{\"openid\":\"\",\"score\":10},{\"openid\":\"fifth\",\"score\":5}]";

    /// <summary>
    /// Mounting leaves the panel hidden; Show and one step set the loading going. Preferences and
    /// the backend's answer must therefore be in place before this is called.
    /// </summary>
    private static PanelRank MountAndShow(ArcadeHost app, string gameId)
    {
        var canvas = Canvas.Create("GameCanvas");
        var panel = PanelRank.Mount(canvas.SceneObject, gameId);
        Assert.False(panel.SceneObject.ActiveSelf);
        panel.Show();
        app.Step();
        return panel;
    }

    /// <summary>
    /// Rebuilding the list can leave destroyed rows among the children for a while, so those are
    /// skipped.
    /// </summary>
    private static List<ScoreRankItem> RowsOf(PanelRank panel) =>
        panel.content!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<ScoreRankItem>()!).ToList();

    [Fact]
    public void RowsShowRanksShortNamesMedalsAndTheOwnRow()
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        backend.Answer(200, Rows);
        app.Prefs.SetString("openid", Me);
        app.Prefs.SetInt("Game2048", 1200);
        var panel = MountAndShow(app, "3");
        // The answer arrives over a real connection after an unknown number of frames, hence
        // waiting for the row count instead of stepping a fixed number.
        Assert.True(app.StepUntilAnswered(() => RowsOf(panel).Count == 5));
        Assert.Equal("/backend/rank/national?gameId=3", backend.LastPath);

        var rows = RowsOf(panel);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, rows.Select(r => r.Text_number!.Content));
        Assert.Equal(new[] { "first-pl", "oMe01234", "short", "", "fifth" }, rows.Select(r => r.Text_name!.Content));
        Assert.Equal(new[] { "5000", "1200", "800", "10", "5" }, rows.Select(r => r.Text_score!.Content));
        // The first three rows show the medal at their own index; from the fourth on the icon is
        // switched off and holds no sprite.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i < 3, rows[i].icon!.SceneObject.ActiveSelf);
            Assert.Equal(i < 3 ? rows[i].rankLogoList[i] : null, rows[i].icon!.Sprite);
        }
        Assert.Equal(3, rows[0].rankLogoList.Distinct().Count());

        // Row 1 is the player's own because its full openid equals the stored one.
        var mine = rows[1];
        Assert.Equal(ScoreRankItem.MyNumberColor, mine.Text_number!.Color);
        Assert.Equal(Color.Blue, mine.Text_name!.Color);
        Assert.Equal(Color.Blue, mine.Text_score!.Color);
        Assert.NotEqual(Color.Blue, rows[3].Text_name!.Color);
        // The own row is the most marked of the list: by far the most colourful background, and outlined.
        static float Chroma(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        foreach (var other in rows.Where(r => r != mine))
        {
            Assert.True(Chroma(mine.bg!.Color) > 3 * Chroma(other.bg!.Color),
                $"row {other.Text_number!.Content} ({other.bg!.Color}) stands out as much as the own row ({mine.bg.Color})");
            Assert.NotSame(other.bg.Sprite, mine.bg.Sprite);
        }

        // The player's own line takes its name from the stored openid, shortened as in the rows,
        // and its score from the preference Game2048.
        Assert.Equal("oMe01234", panel.nickNameText!.Content);
        Assert.Equal("1200", panel.scoreText!.Content);
    }

    /// <summary>
    /// The list is the same as in the test before, but no openid is stored, so nothing may be
    /// marked as the player's own.
    /// </summary>
    [Fact]
    public void WithoutAStoredIdNoRowIsTheOwnOneAndTheNameIsEmpty()
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        backend.Answer(200, Rows);
        var panel = MountAndShow(app, "1");
        Assert.True(app.StepUntilAnswered(() => RowsOf(panel).Count == 5));
        Assert.Equal("", panel.nickNameText!.Content);
        Assert.All(RowsOf(panel), r => Assert.NotEqual(Color.Blue, r.Text_name!.Color));
    }

    [Fact]
    public void RequestsAreThrottledPerGameForTenMinutes()
    {
        // The clock reads this variable through the lambda, so assigning to it moves the service
        // time for the panel.
        var now = Noon;
        using var clock = ServiceClock.Use(() => now);
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        backend.Answer(200, "[{\"openid\":\"a\",\"score\":3}]");
        var panel = MountAndShow(app, "2");
        Assert.True(app.StepUntilAnswered(() => RowsOf(panel).Count == 1));
        long start = now.ToUnixTimeSeconds();
        // The request time is stored in Unix seconds under a key that ends in the game id, which
        // is what keeps the games apart.
        Assert.Equal(start, app.Prefs.GetInt("IS_WITH_10MIN_2"));
        Assert.Contains($"当前时间: {start}, 上次时间: 0, prefsKey: IS_WITH_10MIN_2", app.Log.Messages);

        backend.Answer(200, "[{\"openid\":\"b\",\"score\":4},{\"openid\":\"c\",\"score\":2}]");
        // 599 seconds after the request the window is still closed. The backend would now send b
        // and c, so seeing a again proves that the stored list was used.
        now = now.AddSeconds(599);
        app.Log.Clear();
        panel.GetRankList("2");
        Assert.Contains("排行榜数据请求过于频繁，解析本地数据到排行榜上去。", app.Log.Messages);
        app.Step();
        Assert.Equal(new[] { "a" }, RowsOf(panel).Select(r => r.Text_name!.Content));
        Assert.Equal(1, backend.Requests);
        // A held-back call must not renew the stamp, or opening the panel often enough would put
        // off the next request for ever.
        Assert.Equal(start, app.Prefs.GetInt("IS_WITH_10MIN_2"));
        // Game 1 has no stamp, so it is not held back. This is more than a question: when the
        // answer is false, the method also stores the current time as that game's stamp.
        Assert.False(panel.IsWithinRequestInterval("1"));

        // One second more makes exactly 600, which is already outside the window, so the request
        // goes out and the stamp moves on by 600.
        now = now.AddSeconds(1);
        panel.GetRankList("2");
        Assert.Contains("通过网络获取排行榜数据", app.Log.Messages);
        Assert.True(app.StepUntilAnswered(() => RowsOf(panel).Count == 2));
        Assert.Equal(start + 600, app.Prefs.GetInt("IS_WITH_10MIN_2"));
        Assert.Equal(2, backend.Requests);
    }

    [Theory]
    [InlineData("[]", "暂无排名")]
    [InlineData("[{\"openid\":\"a\",\"score\":3}]", null)]
    public void ACachedAnswerWithinTheWindowSaysWhatAFreshOneWould(string cached, string? notice)
    {
        using var clock = ServiceClock.Use(() => Noon);
        using var app = new ArcadeHost();
        // A stamp two minutes old lies inside the window, so the panel must make do with the
        // stored answer; no backend is started here.
        app.Prefs.SetInt("IS_WITH_10MIN_3", (int)Noon.AddMinutes(-2).ToUnixTimeSeconds());
        app.Prefs.SetString(NetworkRequestTool.testURL + "3", cached);
        var panel = MountAndShow(app, "3");
        app.Step(3);
        Assert.Contains("排行榜数据请求过于频繁，解析本地数据到排行榜上去。", app.Log.Messages);
        Assert.False(panel.IsRequesting);
        Assert.False(panel.statusText!.SceneObject.ActiveSelf);
        Assert.Equal(notice != null, panel.noticeCard!.ActiveSelf);
        if (notice != null) Assert.Equal(notice, panel.noticeTitle!.Content);
        // The stored empty list brings the same card as a fresh one would, and no rows. It counts
        // as an answer, not as a missing cache.
        Assert.Equal(notice == null ? 1 : 0, RowsOf(panel).Count);
    }

    /// <summary>
    /// The offset is the stamp minus the present time. Ages from 0 to 599 seconds hold a request
    /// back, and 600 does not. A stamp one second ahead, as left by a clock set back, must not
    /// block either, or requests could stay blocked for as long as the clock had been wrong.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(-599, true)]
    [InlineData(-600, false)]
    public void StampAheadOfTheClockDoesNotHoldRequestsBack(int stampOffset, bool within)
    {
        using var clock = ServiceClock.Use(() => Noon);
        using var app = new ArcadeHost();
        long seconds = Noon.ToUnixTimeSeconds();
        app.Prefs.SetInt("IS_WITH_10MIN_1", (int)(seconds + stampOffset));
        // Added bare, without Mount: the method works on the clock and the preferences and needs
        // none of the panel's objects.
        var panel = SceneObject.Create("rank").AddComponent<PanelRank>();
        Assert.Equal(within, panel.IsWithinRequestInterval("1"));
        // A true answer leaves the stamp untouched, a false one replaces it with the current time.
        Assert.Equal(within ? seconds + stampOffset : seconds, app.Prefs.GetInt("IS_WITH_10MIN_1"));
    }

    [Fact]
    public void BackendDownShowsTheCachedListAndSaysHowOldItIs()
    {
        using var clock = ServiceClock.Use(() => Noon);
        using var app = new ArcadeHost();
        // Points the static address at a port with no backend behind it. ApplySettings in the
        // finally block restores it for the tests that follow.
        NetworkRequestTool.testURL = $"http://127.0.0.1:{RankBackend.FreePort()}{NetworkRequestTool.NationalRankPath}";
        try
        {
            app.Prefs.SetString(NetworkRequestTool.testURL + "1", "[{\"openid\":\"cached\",\"score\":77}]");
            // The time of storing is kept under a key of its own, made of the prefix and the URL.
            // It gives the age shown later: 12:00 less 30 minutes reads 03-07 11:30.
            app.Prefs.SetInt(NetworkRequestTool.CachedAtKeyPrefix + NetworkRequestTool.testURL + "1", (int)Noon.AddMinutes(-30).ToUnixTimeSeconds());
            var panel = MountAndShow(app, "1");
            Assert.Equal(PanelRank.LoadingText, panel.statusText!.Content);
            Assert.True(app.StepUntilAnswered(() => !panel.IsRequesting));
            Assert.Contains(app.Log.Errors, e => e.Message.StartsWith("GET请求失败: "));

            // Rather than an empty card: the last answer received, and how old it is.
            Assert.Equal(new[] { "cached" }, RowsOf(panel).Select(r => r.Text_name!.Content));
            Assert.Equal("无法连接排行榜（03-07 11:30 的数据）", panel.statusText.Content);
            Assert.True(panel.statusText.SceneObject.ActiveSelf);
        }
        finally { NetworkRequestTool.ApplySettings(); }
    }

    [Fact]
    public void WithoutACacheRetriesBackOffLogOneErrorAndRecover()
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        backend.Answer(500, "down");
        var panel = MountAndShow(app, "3");

        // Game time runs on, and each request is let finish before it does.
        void Run(float seconds)
        {
            // Sixty steps stand for one second of game time, so Run(20) makes 1200 of them.
            for (int f = 0; f < seconds * 60; f++)
            {
                app.Step();
                if (panel.IsRequesting) app.StepUntilAnswered(() => !panel.IsRequesting);
            }
        }
        Run(20);
        // Asked at about 0, 1, 3, 7 and 15 s, not once a second.
        Assert.InRange(backend.Requests, 4, 6);
        // The whole failing streak leaves one error line.
        Assert.StartsWith("GET请求失败: ", Assert.Single(app.Log.Errors).Message);
        // With no stored list the failure goes on the card and the status line stays hidden; with
        // one, the status line carries it above the rows.
        Assert.Equal("无法连接排行榜", panel.noticeTitle!.Content);
        Assert.True(panel.noticeCard!.ActiveSelf);
        Assert.False(panel.statusText!.SceneObject.ActiveSelf);
        Assert.Empty(RowsOf(panel));

        backend.Answer(200, "[{\"openid\":\"back\",\"score\":9}]");
        // After the request at about 15 s the next wait is 16 s, so it falls due at about 31 s.
        // Running from 20 to 37 s takes that one in.
        Run(17);
        Assert.Equal(new[] { "back" }, RowsOf(panel).Select(r => r.Text_name!.Content));
        Assert.Contains("排行榜连接已恢复", app.Log.Messages);
        Assert.Equal(0, panel.FailureStreak);
        Assert.False(panel.statusText.SceneObject.ActiveSelf);
        Assert.False(panel.noticeCard.ActiveSelf);
        // A list that has arrived ends the retries, so three more seconds must bring no further
        // request.
        int asked = backend.Requests;
        Run(3);
        Assert.Equal(asked, backend.Requests);
    }

    /// <summary>
    /// The reason for having no list decides the card. An empty list asks a player without an
    /// openid to log in and one with an openid to play; a failed request offers a retry.
    /// </summary>
    [Theory]
    [InlineData(200, "[]", "", "暂无排名", "登录后即可上榜", "登录", "rank-empty")]
    [InlineData(200, "[]", Me, "暂无排名", "快去玩一局，争当第一名", "去玩一局", "rank-empty")]
    [InlineData(500, "down", Me, "无法连接排行榜", "检查网络后重试", "重试", "rank-unreachable")]
    public void NoListToShowIsACardSayingWhatToDoNextAndItsButtonDoesIt(int status, string body, string openid,
        string title, string hint, string label, string picture)
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        backend.Answer(status, body);
        // Left unset when not given, so that the panel sees no stored id at all.
        if (openid.Length > 0) app.Prefs.SetString("openid", openid);
        var panel = MountAndShow(app, "3");
        Assert.True(app.StepUntilAnswered(() => !panel.IsRequesting));
        app.Step();

        Assert.True(panel.noticeCard!.ActiveInHierarchy);
        Assert.False(panel.statusText!.SceneObject.ActiveSelf);
        Assert.Equal(title, panel.noticeTitle!.Content);
        Assert.Equal(hint, panel.noticeHint!.Content);
        Assert.Equal(label, panel.noticeButtonLabel!.Content);
        Assert.Equal(picture, panel.noticePicture!.Sprite!.Name);

        // The backend is changed before the tap, so a row can appear only if the button causes a
        // new request, and the count shows whether one was made.
        backend.Answer(200, "[{\"openid\":\"back\",\"score\":9}]");
        int asked = backend.Requests;
        app.Tap(panel.noticeButton!.SceneObject);
        app.Step();
        switch (label)
        {
            case "重试":
                // At once, not after the back-off.
                Assert.True(app.StepUntilAnswered(() => RowsOf(panel).Count == 1), "the retry brought no list");
                Assert.False(panel.noticeCard.ActiveSelf);
                break;
            // The dialog opens over the panel, which stays shown, and logging in has not yet asked
            // for the list again.
            case "登录":
                Assert.True(ServiceOverlays.Current.Dialog!.IsOpen);
                Assert.True(panel.SceneObject.ActiveSelf);
                Assert.Equal(asked, backend.Requests);
                break;
            // The play button gives way to the game by hiding the panel, without a request.
            default:
                Assert.False(panel.SceneObject.ActiveSelf);
                Assert.Equal(asked, backend.Requests);
                break;
        }
    }

    [Fact]
    public void BackOffStopsAtOneMinute()
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        backend.Answer(503, "down");
        var panel = MountAndShow(app, "2");
        int before = 0;
        // Eight failures make 1, 2, 4 ... 128 s without the cap; at the cap a minute passes between two requests.
        for (int i = 0; i < 9; i++)
        {
            Assert.True(app.StepUntilAnswered(() => !panel.IsRequesting));
            before = backend.Requests;
            // Steps past the wait now due. After one failure that is 1 + 1.1 seconds; after seven,
            // 2^6 = 64 is cut to 60, giving 61.1.
            app.StepSeconds(MathF.Min(MathF.Pow(2, panel.FailureStreak - 1), 60) + 1.1f);
            Assert.True(app.StepUntilAnswered(() => backend.Requests > before));
        }
        Assert.True(panel.FailureStreak >= 8);
        Assert.True(app.StepUntilAnswered(() => !panel.IsRequesting));
        before = backend.Requests;
        // 58 seconds must stay quiet, and the next 3.1 bring the total to 61.1, just past the
        // minute, where exactly one request is expected.
        app.StepSeconds(58);
        Assert.Equal(before, backend.Requests);
        app.StepSeconds(3.1f);
        Assert.True(app.StepUntilAnswered(() => backend.Requests == before + 1));
    }

    /// <summary>
    /// For game 4 the listed score replaces the local one in both directions: 900 rises to 1200 and
    /// 1500 falls to 1200. For game 1 the local 900 stays although the list says 1200.
    /// </summary>
    [Theory]
    [InlineData("4", 900, 1200, "1200")]
    [InlineData("4", 1500, 1200, "1200")]
    [InlineData("1", 900, 900, "900")]
    public void MeritGameAdoptsTheListedScoreOthersNeverChangeIt(string gameId, int local, int storedAfter, string shownAfter)
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        var key = gameId == "4" ? "MuYuTopScoreKey" : "PopStarTopScoreKey";
        backend.Answer(200, "[{\"openid\":\"" + Me + "\",\"score\":1200}]");
        app.Prefs.SetString("openid", Me);
        app.Prefs.SetInt(key, local);
        var panel = MountAndShow(app, gameId);
        Assert.True(app.StepUntilAnswered(() => RowsOf(panel).Count == 1));
        // Gives the panel a little over a second of game time to compare the local score with the
        // listed one.
        app.StepSeconds(1.1f);
        Assert.Equal(storedAfter, app.Prefs.GetInt(key));
        Assert.Equal(shownAfter, panel.scoreText!.Content);
    }

    [Fact]
    public void HigherOwnScoreRebuildsTheRowsFromTheCache()
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        backend.Answer(200, "[{\"openid\":\"" + Me + "\",\"score\":100}]");
        app.Prefs.SetString("openid", Me);
        // The local 300 beats the listed 100, which is the condition for building the rows again.
        app.Prefs.SetInt("XiGuaTopScoreKey", 300);
        var panel = MountAndShow(app, "2");
        Assert.True(app.StepUntilAnswered(() => RowsOf(panel).Count == 1));
        var before = RowsOf(panel)[0];
        app.StepSeconds(1.1f);
        Assert.Contains("用户分数大于排行榜中的分数，重新获取排行榜数据", app.Log.Messages);
        // The row must be a new object, which proves the rebuild; the content alone might look the
        // same. The local score is not lowered to the listed one.
        Assert.NotSame(before, RowsOf(panel).Single());
        Assert.Equal(300, app.Prefs.GetInt("XiGuaTopScoreKey"));
    }

    [Fact]
    public void CloseButtonAndEscapeHideThePanel()
    {
        using var app = new ArcadeHost();
        using var backend = new RankBackend();
        app.EnsureInput();
        var panel = MountAndShow(app, "3");
        // The panel counts among the shown overlays while open and must leave that count when
        // closed by its button.
        Assert.True(ServiceOverlays.AnyShown);
        app.Tap(panel.SceneObject.Find("Card/Close")!);
        Assert.False(ServiceOverlays.AnyShown);
        Assert.False(panel.SceneObject.ActiveSelf);
        // Closing only hides the panel, so the same object can be shown again to try Escape.
        panel.Show();
        app.Step();
        app.PressKey(KeyCode.Escape);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Characters are counted, not UTF-16 units. An emoji takes two units, so the last case keeps
    /// two characters and six emoji, 14 units in all; a cut at eight units would keep just three
    /// emoji.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abcde", "abcde")]
    [InlineData("abcdefgh", "abcdefgh")]
    [InlineData("oAbCdEfGhIjKlMnOpQrStUvWxYz1", "oAbCdEfG")]
    [InlineData("玩家😀😀😀😀😀😀😀", "玩家😀😀😀😀😀😀")]
    public void NamesAreTheFirstEightCharacters(string openid, string shown) => Assert.Equal(shown, PanelRank.Shorten(openid));
}
