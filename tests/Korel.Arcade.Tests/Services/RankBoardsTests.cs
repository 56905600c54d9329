/*
 * Drives the rank panel in an ArcadeHost against a loopback backend and checks which addresses it
 * asks, what it stores in the preferences and which rows it draws. Boards holds the answers, keyed
 * by exact path and query, and the order of requests, while MountAndShow opens the panel for game
 * 3 and Names, Lines and Span turn its parts into comparable values. The host has to be made
 * before Boards, and answers, openid and caches have to be set before the panel is shown, because
 * showing it sends the first request. Answers come from another thread, so tests step frames until
 * a condition holds. The last two theories call RankBoards directly, without a host.
 */
using System.Collections.Concurrent;
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

/// <summary>The rank panel's tabs (today, this week, all time) and the player's own place under the list.</summary>
public sealed class RankBoardsTests
{
    // A Wednesday: its ISO week began on Monday the 28th.
    private static readonly DateTimeOffset Noon = new(2026, 12, 30, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Longer than the eight characters a row shows, so this id is drawn as "oMe01234" but sent in
    /// full in the around address.
    /// </summary>
    private const string Me = "oMe0123456789abcdefghijklmno";

    /// <summary>
    /// Compared as whole strings with the raw path and query, so a parameter added or moved in the
    /// client's address ends in the 404 answer.
    /// </summary>
    private const string AllPath = "/backend/rank/national?gameId=3";
    private const string DayPath = "/backend/rank/national?gameId=3&period=day";
    private const string WeekPath = "/backend/rank/national?gameId=3&period=week";
    /// <summary>
    /// The all-time form. The day and week forms are this text with "&amp;period=day" or
    /// "&amp;period=week" added at its end.
    /// </summary>
    private const string AroundAll = "/backend/rank/around?gameId=3&openid=" + Me + "&count=1";

    /// <summary>
    /// Writes the entries in the order given, without sorting or escaping, so callers pass the
    /// highest score first and plain ids.
    /// </summary>
    private static string List(params (string Id, int Score)[] entries) =>
        "[" + string.Join(",", entries.Select(e => $"{{\"openid\":\"{e.Id}\",\"score\":{e.Score}}}")) + "]";

    /// <summary>
    /// The three boards differ in ids and in length (two, one and three rows), so rows drawn from
    /// the wrong board show up in any comparison of names.
    /// </summary>
    private static readonly string AllBoard = List(("all-first", 900), ("all-second", 800));
    private static readonly string DayBoard = List(("day-first", 50));
    private static readonly string WeekBoard = List(("week-first", 300), ("week-second", 200), ("week-third", 100));

    /// <summary>
    /// The neighbours are raw JSON: an empty string gives an empty array, joined Entry texts give
    /// several, and a text such as "1" makes a neighbour that is no entry. Rank comes before score
    /// here, the reverse of Entry.
    /// </summary>
    private static string Place(long rank, int score, string above, string below) =>
        $"{{\"openid\":\"{Me}\",\"score\":{score},\"rank\":{rank},\"above\":[{above}],\"below\":[{below}]}}";

    /// <summary>
    /// Score comes before rank, and swapped int arguments would still compile.
    /// </summary>
    private static string Entry(string id, int score, long rank) => $"{{\"openid\":\"{id}\",\"score\":{score},\"rank\":{rank}}}";

    /// <summary>A server that answers by path (404 for any other) and remembers each path asked.</summary>
    private sealed class Boards : IDisposable
    {
        public readonly RankBackend Backend = new();
        /// <summary>
        /// The paths in order of arrival. The backend's tasks add to it while the test's thread
        /// reads it, hence a concurrent collection.
        /// </summary>
        public readonly ConcurrentQueue<string> Asked = new();
        public readonly ConcurrentDictionary<string, (int, string)> Answers = new();
        /// <summary>
        /// A path listed here gets no answer until its task completes, which lets a test switch
        /// tabs while the request is on its way.
        /// </summary>
        public readonly ConcurrentDictionary<string, Task> Holds = new();

        public Boards()
        {
            Backend.Handler = async (path, _) =>
            {
                // Recorded before the hold, so a test can tell that a request has arrived while
                // its answer is still held back.
                Asked.Enqueue(path);
                // The answer is looked up after the hold, so what counts is the entry present when
                // the hold ends.
                if (Holds.TryGetValue(path, out var hold)) await hold;
                return Answers.TryGetValue(path, out var answer) ? answer : (404, "{\"error\":\"no_entry\"}");
            };
        }

        public void Dispose() => Backend.Dispose();
    }

    /// <summary>
    /// Steps just one frame after showing the panel, so the answer need not be there on return;
    /// callers wait with StepUntilAnswered.
    /// </summary>
    private static PanelRank MountAndShow(ArcadeHost app)
    {
        app.EnsureInput();
        var canvas = Canvas.Create("GameCanvas");
        var panel = PanelRank.Mount(canvas.SceneObject, "3");
        panel.Show();
        app.Step();
        return panel;
    }

    /// <summary>
    /// Destroyed rows can still be among the children, so they are filtered out. With no live row
    /// the result is an empty string, which the tests use to check that a list was cleared.
    /// </summary>
    private static string Names(SceneObject parent) => string.Join(",",
        parent.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<ScoreRankItem>()!.Text_name!.Content));

    /// <summary>
    /// One row reads "121 oMe01234 8050 *": number, name, score, and a star if the name is blue,
    /// the mark of the player's own row.
    /// </summary>
    private static string Lines(SceneObject parent) => string.Join(" | ",
        parent.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<ScoreRankItem>()!)
            .Select(r => $"{r.Text_number!.Content} {r.Text_name!.Content} {r.Text_score!.Content}{(r.Text_name.Color == Color.Blue ? " *" : "")}"));

    // How far over the card's bottom edge a part of the panel starts and ends.
    private static (float Bottom, float Top) Span(PanelRank panel, string path)
    {
        // Both rectangles are in canvas coordinates, so subtracting the card's lower edge makes
        // the numbers independent of where the card lies on the canvas.
        var card = panel.SceneObject.Find("Card")!.UiRect.CanvasRect;
        var r = panel.SceneObject.Find("Card/" + path)!.UiRect.CanvasRect;
        return (r.YMin - card.YMin, r.YMax - card.YMin);
    }

    /// <summary>
    /// Single makes the test fail if no tab, or more than one, carries the label.
    /// </summary>
    private static RankTab Tab(PanelRank panel, string label) => panel.tabs.Single(t => t.label!.Content == label);

    /// <summary>
    /// The clock stands still at Noon, so every return to a tab falls within the ten minutes and
    /// has to be served from that board's cache. Only ScoreUploaded makes the panel ask again.
    /// </summary>
    [Fact]
    public void EachTabAsksItsBoardOnceInTenMinutesAndShowsItsRows()
    {
        var now = Noon;
        using var clock = ServiceClock.Use(() => now);
        using var app = new ArcadeHost();
        using var boards = new Boards();
        boards.Answers[AllPath] = (200, AllBoard);
        boards.Answers[DayPath] = (200, DayBoard);
        boards.Answers[WeekPath] = (200, WeekBoard);
        var panel = MountAndShow(app);

        // All time is the default: the national list's own address, stamp and cache.
        Assert.Equal(new[] { "今日", "本周", "总榜" }, panel.tabs.Select(t => t.label!.Content));
        // Names are cut to eight characters: "all-first" is drawn as "all-firs".
        Assert.True(app.StepUntilAnswered(() => Names(panel.content!) == "all-firs,all-seco"));
        Assert.Equal(new[] { AllPath }, boards.Asked);
        Assert.Equal(Palette.Primary, Tab(panel, "总榜").image!.Color);
        Assert.Equal(Palette.SurfaceAlt, Tab(panel, "今日").image!.Color);
        Assert.Equal(Palette.TextOnPrimary, Tab(panel, "总榜").label!.Color);

        // Asked is the one request the tap should cause, or null where the board was already
        // fetched and no request may go out.
        var steps = new (string Tab, string? Asked, string Rows)[]
        {
            ("今日", DayPath, "day-firs"),
            ("本周", WeekPath, "week-fir,week-sec,week-thi"),
            // Within the window each board shows its cache, and never another board's.
            ("总榜", null, "all-firs,all-seco"),
            ("今日", null, "day-firs"),
        };
        foreach (var (label, asked, rows) in steps)
        {
            // Taken before the tap, so that skipping this many entries leaves only the requests
            // this tap caused.
            int before = boards.Asked.Count;
            app.Tap(Tab(panel, label).button!.SceneObject);
            // Waiting for the rows alone is not enough: the request has to be over as well, so
            // that the next tap starts with nothing on its way.
            Assert.True(app.StepUntilAnswered(() => Names(panel.content!) == rows && !panel.IsRequesting), $"{label}: {Names(panel.content!)}");
            Assert.Equal(asked == null ? Array.Empty<string>() : new[] { asked }, boards.Asked.Skip(before));
            Assert.All(panel.tabs, t => Assert.Equal(t.label!.Content == label ? Palette.Primary : Palette.SurfaceAlt, t.image!.Color));
        }
        // All three stamps equal the frozen clock's Unix seconds. The all-time key has no suffix,
        // the other two end in their period.
        long stamp = now.ToUnixTimeSeconds();
        Assert.Equal(stamp, app.Prefs.GetInt("IS_WITH_10MIN_3"));
        Assert.Equal(stamp, app.Prefs.GetInt("IS_WITH_10MIN_3_day"));
        Assert.Equal(stamp, app.Prefs.GetInt("IS_WITH_10MIN_3_week"));
        // The list's full address is the key of its cache, and the answer's body is stored
        // unchanged under it.
        Assert.Equal(WeekBoard, app.Prefs.GetString(NetworkRequestTool.testURL + "3&period=week"));

        // A new score reached the server: every board of the game asks again, the one showing when the panel does.
        panel.Hide();
        // Drops the stamps of all three boards at once. The panel is hidden, so the request only
        // follows when it is shown again.
        PanelRank.ScoreUploaded("3");
        foreach (var key in new[] { "IS_WITH_10MIN_3", "IS_WITH_10MIN_3_day", "IS_WITH_10MIN_3_week" })
            Assert.False(app.Prefs.HasKey(key), key);
        int sent = boards.Asked.Count;
        panel.Show();
        Assert.True(app.StepUntilAnswered(() => boards.Asked.Count > sent));
        // The last tab tapped was today's, so reopening asks for that board alone, although the
        // other two have lost their stamps too.
        Assert.Equal(new[] { DayPath }, boards.Asked.Skip(sent));
    }

    /// <summary>
    /// The day answer is held back while the tabs change, so it arrives when the week's board is
    /// showing. It has to end up in the day's cache and leave the visible rows alone.
    /// </summary>
    [Fact]
    public void AnAnswerOfTheBoardLeftBehindNeverShowsOnTheTabChosen()
    {
        using var app = new ArcadeHost();
        using var boards = new Boards();
        var dayHeld = new TaskCompletionSource();
        boards.Answers[AllPath] = (200, AllBoard);
        boards.Answers[DayPath] = (200, DayBoard);
        boards.Answers[WeekPath] = (200, WeekBoard);
        boards.Holds[DayPath] = dayHeld.Task;
        var panel = MountAndShow(app);
        Assert.True(app.StepUntilAnswered(() => Names(panel.content!) == "all-firs,all-seco"));

        app.Tap(Tab(panel, "今日").button!.SceneObject);
        // Waits for the request to reach the backend, since only then is it certain that the day's
        // board is loading and held.
        Assert.True(app.StepUntilAnswered(() => boards.Asked.Contains(DayPath)));
        // The rows of the board left are gone while today's is on its way.
        Assert.Equal("", Names(panel.content!));
        Assert.Equal(PanelRank.LoadingText, panel.statusText!.Content);
        app.Tap(Tab(panel, "本周").button!.SceneObject);
        Assert.True(app.StepUntilAnswered(() => Names(panel.content!) == "week-fir,week-sec,week-thi"));
        // Back on today's board its first request is still on its way: no second one, and the loading line again.
        app.Tap(Tab(panel, "今日").button!.SceneObject);
        // A few frames in which a second request would be sent if the tap started one; the list of
        // paths asked is compared further down.
        app.Step(3);
        Assert.Equal("", Names(panel.content!));
        Assert.Equal(PanelRank.LoadingText, panel.statusText!.Content);
        Assert.True(panel.IsRequesting);
        app.Tap(Tab(panel, "本周").button!.SceneObject);
        app.Step();
        Assert.Equal("week-fir,week-sec,week-thi", Names(panel.content!));
        // The day's path appears once although its tab was tapped twice.
        Assert.Equal(new[] { AllPath, DayPath, WeekPath }, boards.Asked);

        dayHeld.SetResult();
        // The stored cache is the sign that the late answer was handled, because the rows on
        // screen are expected not to change.
        Assert.True(app.StepUntilAnswered(() => app.Prefs.GetString(NetworkRequestTool.testURL + "3&period=day") == DayBoard));
        app.Step(3);
        Assert.Equal("week-fir,week-sec,week-thi", Names(panel.content!));
        Assert.False(panel.IsRequesting);
    }

    /// <summary>
    /// A best of 300 against a listed 100 rebuilds the all-time list, while 300 against 300 does
    /// not. A day or week score below the best is normal, since the best may be from an earlier
    /// period, so those boards stay as they are.
    /// </summary>
    [Theory]
    // tab, the list's score of the player, the best kept here, whether the rows are rebuilt (and the line logged)
    [InlineData("总榜", 100, 300, true)]
    [InlineData("今日", 100, 300, false)]
    [InlineData("本周", 100, 300, false)]
    [InlineData("总榜", 300, 300, false)]
    public void OnlyTheAllTimeBoardIsComparedWithThePlayersBest(string tab, int listed, int best, bool rebuilt)
    {
        using var app = new ArcadeHost();
        using var boards = new Boards();
        app.Prefs.SetString("openid", Me);
        app.Prefs.SetInt("Game2048", best);
        var mine = List((Me, listed));
        foreach (var path in new[] { AllPath, DayPath, WeekPath }) boards.Answers[path] = (200, mine);
        var panel = MountAndShow(app);
        Assert.True(app.StepUntilAnswered(() => panel.content!.Children.Count == 1 && !panel.IsRequesting));
        if (tab != "总榜")
        {
            app.Tap(Tab(panel, tab).button!.SceneObject);
            // Two requests in all, the all-time list and the tab's own. The lists contain the
            // player, so no around request adds to the count.
            Assert.True(app.StepUntilAnswered(() => boards.Asked.Count == 2 && !panel.IsRequesting));
        }
        app.Step();
        // The row object itself is kept, because a rebuilt list would show the same text. Only
        // IsDestroyed on the old row tells that it was replaced.
        var row = panel.content!.Children.Single(c => !c.IsDestroyed);
        // Cleared so that only messages from the next 2.5 seconds count.
        app.Log.Clear();
        app.StepSeconds(2.5f);
        Assert.Equal(rebuilt, app.Log.Messages.Contains("用户分数大于排行榜中的分数，重新获取排行榜数据"));
        Assert.Equal(rebuilt, row.IsDestroyed);
        Assert.Equal(best, app.Prefs.GetInt("Game2048"));
    }

    /// <summary>
    /// The drawn block is the same in all three cases; what differs is the address it has to come
    /// from.
    /// </summary>
    public static TheoryData<string, string, string, string> Places => new()
    {
        // tab, list path, around path, the block as drawn (* the player's own, highlighted)
        { "总榜", AllPath, AroundAll, "120 o2dQg8FK 8100 | 121 oMe01234 8050 * | 122 o5S_U0Rr 8000" },
        { "今日", DayPath, AroundAll + "&period=day", "120 o2dQg8FK 8100 | 121 oMe01234 8050 * | 122 o5S_U0Rr 8000" },
        { "本周", WeekPath, AroundAll + "&period=week", "120 o2dQg8FK 8100 | 121 oMe01234 8050 * | 122 o5S_U0Rr 8000" },
    };

    /// <summary>
    /// The player is 121st and the list holds two others, so the place comes from the around
    /// request: one neighbour above, the player, one below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void OutsideTheListThePlayersPlaceAndTheirNeighboursShowUnderIt(string tab, string listPath, string aroundPath, string block)
    {
        using var app = new ArcadeHost();
        using var boards = new Boards();
        app.Prefs.SetString("openid", Me);
        // For the all-time case listPath is this same key and the next line just writes the same
        // answer again. For the others it feeds the board that shows first.
        boards.Answers[AllPath] = (200, AllBoard);
        boards.Answers[listPath] = (200, AllBoard);
        boards.Answers[aroundPath] = (200, Place(121, 8050, Entry("o2dQg8FKIIc2BAbysvJlXnP32en6", 8100, 120), Entry("o5S_U0RrAbfbPH4ikyE001pJHO3L", 8000, 122)));
        var panel = MountAndShow(app);
        if (tab != "总榜")
        {
            // All time has no place for this player here; the tab asks its own board's.
            Assert.True(app.StepUntilAnswered(() => boards.Asked.Contains(AroundAll)));
            // Gives the 404 a few frames to be handled before checking that it brought up no
            // place.
            app.Step(3);
            Assert.False(panel.IsPlaceShown);
            app.Tap(Tab(panel, tab).button!.SceneObject);
        }
        Assert.True(app.StepUntilAnswered(() => panel.IsPlaceShown && boards.Asked.Contains(aroundPath)));
        Assert.Equal(block, Lines(panel.placeContent!));
        // The list above it is the board's own, untouched.
        Assert.Equal("1 all-firs 900 | 2 all-seco 800", Lines(panel.content!));
        // Index 1 is the player's row because exactly one neighbour stands above it.
        var own = panel.placeContent!.Children[1].GetComponent<ScoreRankItem>()!;
        Assert.Equal(ScoreRankItem.MyNumberColor, own.Text_number!.Color);
        // Only the colour is compared: the expected value takes its alpha from the row itself.
        Assert.Equal(ScoreRankItem.MyRowColor.WithAlpha(own.bg!.Color.A), own.bg.Color);
    }

    /// <summary>
    /// In the first two cases the around request must not go out at all. In the other three it goes
    /// out and its answer gives no place: 404, 500, and a 200 whose body cannot be read.
    /// </summary>
    public static TheoryData<string, string, int, string, bool> NoPlace => new()
    {
        // why, stored openid, around status, list answer, whether the place is asked
        { "the list holds the player", Me, 200, List(("x", 9), (Me, 5)), false },
        { "not logged in", "", 200, AllBoard, false },
        { "no entry on the board", Me, 404, AllBoard, true },
        { "the server cannot say", Me, 500, AllBoard, true },
        { "a broken answer", Me, 200, AllBoard, true },
    };

    [Theory]
    [MemberData(nameof(NoPlace))]
    public void WithoutAPlaceToShowTheListHasAllTheRoom(string why, string openid, int status, string list, bool asked)
    {
        using var app = new ArcadeHost();
        using var boards = new Boards();
        // Without a login the key is left out of the store, not stored as an empty text.
        if (openid.Length > 0) app.Prefs.SetString("openid", openid);
        boards.Answers[AllPath] = (200, list);
        // With status 200 the body has a rank that is text ("first") and no score, so it parses as
        // JSON but is not a place.
        boards.Answers[AroundAll] = (status, status == 200 ? "{\"openid\":\"" + Me + "\",\"rank\":\"first\"}" : "{\"error\":\"x\"}");
        var panel = MountAndShow(app);
        Assert.True(app.StepUntilAnswered(() => panel.content!.Children.Count > 0 && !panel.IsRequesting));
        // The result is ignored on purpose. Where no request is expected this waits the full 300
        // ms, and the comparison below decides both cases.
        app.StepUntilAnswered(() => boards.Asked.Contains(AroundAll), 300);
        app.Step(5);
        Assert.Equal(asked, boards.Asked.Contains(AroundAll));
        Assert.False(panel.IsPlaceShown, why);
        // The list reaches down to the player's line, as it does without a place to show.
        Assert.Equal(230, Span(panel, "List").Bottom, 0.01);
        // A failed GET may be logged as an error, but nothing else may, so the unreadable 200
        // answer has to be handled without one.
        Assert.DoesNotContain(app.Log.Errors, e => !e.Message.StartsWith("GET请求失败"));
    }

    /// <summary>
    /// The player is last of 1000, so the first answer has a neighbour above and none below, giving
    /// two rows. Ten minutes later the server answers 404, and both the block and its cache have to
    /// go.
    /// </summary>
    [Fact]
    public void ANewPlaceReplacesTheOldAndNoEntryRemovesIt()
    {
        var now = Noon;
        // The lambda reads the variable at each call, so assigning to now later in the test moves
        // the program's clock.
        using var clock = ServiceClock.Use(() => now);
        using var app = new ArcadeHost();
        using var boards = new Boards();
        app.Prefs.SetString("openid", Me);
        boards.Answers[AllPath] = (200, AllBoard);
        boards.Answers[AroundAll] = (200, Place(1000, 3, Entry("above", 4, 999), ""));
        var panel = MountAndShow(app);
        Assert.True(app.StepUntilAnswered(() => panel.IsPlaceShown));
        Assert.Equal("999 above 4 | 1000 oMe01234 3 *", Lines(panel.placeContent!));
        // Nothing overlaps: the list ends over the place, the place over the player's line, two rows tall with the gap.
        var (_, ownTop) = Span(panel, "Own");
        var (placeBottom, placeTop) = Span(panel, "Place");
        Assert.True(placeBottom >= ownTop, $"the place ({placeBottom}) reaches into the player's line ({ownTop})");
        Assert.True(Span(panel, "List").Bottom >= placeTop, $"the list ({Span(panel, "List").Bottom}) reaches into the place ({placeTop})");
        // With two rows the sum is 276 canvas units. A third row would change the factor before
        // 110.
        Assert.Equal(44 + 2 * 110 + 12, placeTop - placeBottom, 0.01);

        // The player's entry was taken off the board: the next answer says so and the cached place goes too.
        boards.Answers[AroundAll] = (404, "{\"error\":\"this player has no entry on this board\"}");
        // Exactly ten minutes after the first request the window is over, so GetRankList asks the
        // server again instead of using the cache.
        now = now.AddMinutes(10);
        panel.GetRankList("3");
        Assert.True(app.StepUntilAnswered(() => !panel.IsPlaceShown));
        Assert.Equal(230, Span(panel, "List").Bottom, 0.01);
        // The around cache is keyed by its full address too, here built from the list's address by
        // swapping "national" for "around".
        Assert.Equal("", app.Prefs.GetString(NetworkRequestTool.testURL.Replace("national", "around") + "3&openid=" + Me + "&count=1"));
    }

    /// <summary>
    /// Ages count back from Wednesday 30 December, 12:00 UTC. 13 * 60 minutes lead to 23:00 on the
    /// 29th, which is another day's board; two days lead to Monday the 28th, the week's first day;
    /// 13 hours more lead to Sunday the 27th, in the week before.
    /// </summary>
    public static TheoryData<string, int, string> Offline => new()
    {
        // tab, minutes since its cached answers came, what shows
        { "总榜", 30, "rows all-firs,all-seco; place 121 oMe01234 8050 *; 无法连接排行榜（12-30 11:30 的数据）" },
        // All time has no end: a cache from before midnight is still of the board.
        { "总榜", 13 * 60, "rows all-firs,all-seco; place 121 oMe01234 8050 *; 无法连接排行榜（12-29 23:00 的数据）" },
        { "今日", 30, "rows day-firs; place 121 oMe01234 8050 *; 无法连接排行榜（12-30 11:30 的数据）" },
        // Yesterday's day board is not today's.
        { "今日", 13 * 60, "card 无法连接排行榜" },
        // Monday is still this week; last Sunday is not.
        { "本周", 2 * 24 * 60, "rows week-fir,week-sec,week-thi; place 121 oMe01234 8050 *; 无法连接排行榜（12-28 12:00 的数据）" },
        { "本周", 2 * 24 * 60 + 13 * 60, "card 无法连接排行榜" },
    };

    /// <summary>
    /// Nothing listens on the address, so every request fails and the panel has only the caches
    /// written here. A cache of an ended period must give way to the notice card.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offline))]
    public void OfflineEachTabShowsItsOwnCacheWhileItIsOfTheBoardShowing(string tab, int minutesOld, string shown)
    {
        using var clock = ServiceClock.Use(() => Noon);
        using var app = new ArcadeHost();
        // Set after the host is made, because the host's start applies the configured address and
        // would overwrite it. No RankBackend restores it here, so the finally block does.
        NetworkRequestTool.testURL = $"http://127.0.0.1:{RankBackend.FreePort()}{NetworkRequestTool.NationalRankPath}";
        try
        {
            app.Prefs.SetString("openid", Me);
            // The lists and places of all three boards get the same age, so a tab's result depends
            // only on its own period.
            int at = (int)Noon.AddMinutes(-minutesOld).ToUnixTimeSeconds();
            var period = RankBoards.Tabs.Single(p => RankBoards.Label(p) == tab);
            foreach (var (board, body) in new[] { (RankPeriod.All, AllBoard), (RankPeriod.Day, DayBoard), (RankPeriod.Week, WeekBoard) })
            {
                var url = RankBoards.ListUrl("3", board);
                app.Prefs.SetString(url, body);
                // The time of receipt is stored beside the body under a prefixed key. The
                // ten-minute stamp is left unset, so the panel still tries the server first.
                app.Prefs.SetInt(NetworkRequestTool.CachedAtKeyPrefix + url, at);
                var around = RankBoards.AroundUrl("3", Me, board);
                // With no neighbours the place is a single line, the player's own.
                app.Prefs.SetString(around, Place(121, 8050, "", ""));
                app.Prefs.SetInt(NetworkRequestTool.CachedAtKeyPrefix + around, at);
            }
            var panel = MountAndShow(app);
            Assert.True(app.StepUntilAnswered(() => !panel.IsRequesting));
            if (tab != "总榜")
            {
                app.Tap(Tab(panel, tab).button!.SceneObject);
                Assert.True(app.StepUntilAnswered(() => !panel.IsRequesting));
            }
            app.Step(2);
            // Both outcomes become one text, so a failed case shows everything that was on screen.
            // The card takes the place of rows, place line and status.
            string actual = panel.noticeCard!.ActiveSelf
                ? "card " + panel.noticeTitle!.Content
                : $"rows {Names(panel.content!)}; place {(panel.IsPlaceShown ? Lines(panel.placeContent!) : "none")}; {panel.statusText!.Content}";
            Assert.Equal(shown, actual);
        }
        finally { NetworkRequestTool.ApplySettings(); }
    }

    /// <summary>
    /// Ranks have to run on without a gap: 3, 4, then 5, then 6 is read, but 3 then 5 or 5 then 7
    /// is not. Missing above and below count as empty, while a rank of 0 or a score given as text
    /// is refused. The last case has 51 neighbours ranked 9 to 59 before the 60th and is refused
    /// although its ranks run on.
    /// </summary>
    public static TheoryData<string, string?> PlaceAnswers => new()
    {
        { Place(5, 10, Entry("a", 12, 3) + "," + Entry("b", 11, 4), Entry("c", 9, 6)), "3 a 12 | 4 b 11 | 5 oMe0123456789abcdefghijklmno 10 | 6 c 9" },
        { Place(1, 10, "", ""), "1 oMe0123456789abcdefghijklmno 10" },
        { "{\"openid\":\"x\",\"score\":1,\"rank\":7}", "7 x 1" },
        // Neighbours that are not next to the player, or not entries at all, make no place.
        { Place(5, 10, Entry("a", 12, 3), ""), null },
        { Place(5, 10, "", Entry("c", 9, 7)), null },
        { Place(5, 10, "1", ""), null },
        { "{\"openid\":\"x\",\"score\":1,\"rank\":0}", null },
        { "{\"openid\":\"x\",\"score\":\"1\",\"rank\":3}", null },
        { "{\"openid\":\"x\",\"score\":1,\"rank\":3,\"above\":{}}", null },
        { "{\"openid\":\"x\",\"score\":1}", null },
        { "[]", null },
        { "not json", null },
        { Place(60, 1, string.Join(",", Enumerable.Range(9, 51).Select(r => Entry("n", 2, r))), ""), null },
    };

    [Theory]
    [MemberData(nameof(PlaceAnswers))]
    public void APlaceAnswerIsReadOnlyWhenItsPlacesRunOn(string json, string? rows)
    {
        var place = RankBoards.TryReadPlace(json, out var problem);
        // Rows gives the neighbours above, the player and the neighbours below in rank order. The
        // ids are whole here, as shortening them is left to the panel.
        Assert.Equal(rows, place == null ? null : string.Join(" | ", place.Rows().Select(r => $"{r.rank} {r.openid} {r.score}")));
        // A place and a problem exclude each other: the problem text is empty exactly when a place
        // was read.
        Assert.Equal(place == null, problem.Length > 0);
    }

    /// <summary>
    /// The cases sit on the edges: one second apart over midnight for the day, and over Sunday to
    /// Monday for the week. The week of 28 December runs to 3 January, so the change of year inside
    /// it must not split the board.
    /// </summary>
    [Theory]
    // period, received (UTC), now, local offset of both in hours, same board
    [InlineData(RankPeriod.Day, "2026-12-30T00:00:00", "2026-12-30T23:59:59", 0, true)]
    [InlineData(RankPeriod.Day, "2026-12-29T23:59:59", "2026-12-30T00:00:00", 0, false)]
    // Days are UTC days wherever the player is: 00:30 and 07:30 of the 30th in Beijing are both on the 29th's board.
    [InlineData(RankPeriod.Day, "2026-12-29T16:30:00", "2026-12-29T23:30:00", 8, true)]
    [InlineData(RankPeriod.Week, "2026-12-28T00:00:00", "2027-01-03T23:59:59", 0, true)]
    [InlineData(RankPeriod.Week, "2026-12-27T23:59:59", "2026-12-28T00:00:00", 0, false)]
    [InlineData(RankPeriod.Week, "2026-12-31T10:00:00", "2027-01-01T10:00:00", 0, true)]
    [InlineData(RankPeriod.All, "2020-01-01T00:00:00", "2026-12-30T00:00:00", 0, true)]
    public void AnAnswerIsOfTheBoardShowingUntilItsPeriodEnds(RankPeriod period, string received, string now, int offset, bool same)
    {
        var zone = TimeSpan.FromHours(offset);
        // The text is read as UTC and then moved to the offset, which changes the local date but
        // not the instant: 16:30 on the 29th becomes 00:30 on the 30th at +8.
        DateTimeOffset At(string utc) => new DateTimeOffset(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.Zero).ToOffset(zone);
        Assert.Equal(same, RankBoards.IsCurrent(period, At(received), At(now)));
    }
}
