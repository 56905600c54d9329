/*
 * Checks the rank server from outside: each test starts its own server with settings given as
 * command-line arguments, registers players through the client, and compares the answers to its
 * HTTP requests. The class is generic over the kind of store, so one set of tests serves several,
 * and Kind also lets a test snapshot the store or run SQL against it. Ladder fills a board and
 * Place turns a place answer into one line of text for comparison. Tests that depend on time pass
 * in a TestClock and move it by hand, so day changes and refills happen at exact moments.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Korel.RankServer.Tests;

/// <summary>Boards per period, a player's place, pages, moderation and limits, the same for every store.</summary>
public abstract partial class RankServerSuite<TKind>
{
    // Sunday 27 December 2026, one second before midnight UTC; the Monday after starts ISO week 53.
    private static readonly DateTimeOffset SundayNight = new(2026, 12, 27, 23, 59, 59, TimeSpan.Zero);

    /// <summary>
    /// Saves on both sides of a midnight that ends a day and a week at once, then reads the boards
    /// of either side by date.
    /// </summary>
    [StoreFact]
    public async Task BoardsPerPeriodTurnOverAtUtcMidnightAndOnMondaysAndPastOnesStayReadable()
    {
        var clock = new TestClock(SundayNight);
        // A cache time of zero keeps the lists read here from depending on the age of an earlier
        // answer.
        await using var s = await Start(clock, "--Rank:TopCacheMilliseconds=0");
        var c = s.Client;
        var (a, b) = (await c.Register("周日"), await c.Register("周一"));
        await c.Save(a, 1, 100);
        await c.Save(a, 4, 500);
        Assert.Equal(new[] { (a.OpenId, 100) }, await c.National(1, "&period=day"));

        // Moves from 23:59:59 on Sunday to 00:00:01 on Monday, so the next saves open a new day
        // and a new week.
        clock.Advance(TimeSpan.FromSeconds(2));
        await c.Save(b, 1, 50);
        // Lower than this player's 100 from Sunday: the all-time board must keep 100, while the
        // new day and week start afresh with 30.
        await c.Save(a, 1, 30);
        // Merit keeps the latest on every board, the others the best of the period.
        await c.Save(a, 4, 200);

        // No period means all time, and a period without a date means the current one. Any date in
        // a week names that week's board: 21 and 27 December give the old week, 28 December and 3
        // January the new one, although the year changes in between. Dates with no saves, past or
        // future, give an empty list rather than an error.
        var expected = new (string Query, (string, int)[] Entries)[]
        {
            ("", [(a.OpenId, 100), (b.OpenId, 50)]),
            ("&period=all", [(a.OpenId, 100), (b.OpenId, 50)]),
            ("&period=day", [(b.OpenId, 50), (a.OpenId, 30)]),
            ("&period=week", [(b.OpenId, 50), (a.OpenId, 30)]),
            ("&period=day&date=2026-12-28", [(b.OpenId, 50), (a.OpenId, 30)]),
            ("&period=day&date=2026-12-27", [(a.OpenId, 100)]),
            ("&period=week&date=2026-12-27", [(a.OpenId, 100)]),
            ("&period=week&date=2026-12-21", [(a.OpenId, 100)]),
            ("&period=week&date=2027-01-03", [(b.OpenId, 50), (a.OpenId, 30)]),
            ("&period=week&date=2027-01-04", []),
            ("&period=day&date=2026-12-26", []),
        };
        foreach (var (query, entries) in expected)
        {
            var got = await c.National(1, query);
            // SequenceEqual also checks the order, and the message names the query that failed.
            Assert.True(entries.SequenceEqual(got), $"game 1{query}: {string.Join(",", got)}");
        }
        // Game 4 keeps the latest score: the 200 sent on Monday replaces 500 on the all-time board
        // although it is lower, while Sunday's closed board still says 500.
        Assert.Equal(new[] { (a.OpenId, 200) }, await c.National(4, "&period=day"));
        Assert.Equal(new[] { (a.OpenId, 200) }, await c.National(4, "&period=week"));
        Assert.Equal(new[] { (a.OpenId, 500) }, await c.National(4, "&period=day&date=2026-12-27"));
        Assert.Equal(new[] { (a.OpenId, 200) }, await c.National(4));
    }

    /// <summary>
    /// Registers one player per score and saves the scores one after another, so equal scores have
    /// a known order of arrival. The player at index i holds scores[i], which is what lets Place
    /// name players by index.
    /// </summary>
    private static async Task<Player[]> Ladder(RankClient c, int gameId, params int[] scores)
    {
        var players = new Player[scores.Length];
        for (int i = 0; i < scores.Length; i++)
        {
            players[i] = await c.Register("梯" + i);
            // A refused save would leave a gap in the ladder and make later checks fail for a
            // misleading reason, so it stops the test here.
            Assert.Equal(200, (await c.Save(players[i], gameId, scores[i])).Status);
        }
        return players;
    }

    /// <summary>A place answer as text: "rank openid score" lines of the neighbours above, the player (marked) and below.</summary>
    private static string Place(Answer answer, Player[] names)
    {
        // Checked first, so a refusal shows the server's own text instead of a missing JSON
        // property.
        Assert.True(answer.Status == 200, answer.Text);
        var root = answer.Json.RootElement;
        // An openid outside the ladder gives index -1 and prints as "p-1", which matches no
        // expected line.
        string Name(string openId) => "p" + Array.FindIndex(names, p => p.OpenId == openId);
        string Line(JsonElement e) => $"{e.GetProperty("rank").GetInt64()} {Name(e.GetProperty("openid").GetString()!)} {e.GetProperty("score").GetInt32()}";
        // The player's own rank, openid and score sit at the root of the answer, so Line serves
        // for it as for the neighbours. Both lists are joined in the order received, so a wrongly
        // ordered "above" fails too.
        return string.Join(" | ", root.GetProperty("above").EnumerateArray().Select(Line)
            .Append("*" + Line(root))
            .Concat(root.GetProperty("below").EnumerateArray().Select(Line)));
    }

    [StoreFact]
    public async Task APlayersPlaceShowsTheirNeighboursAtTheTopMiddleAndBottomAndPagesGoPastTheTop()
    {
        await using var s = await Start();
        var c = s.Client;
        // p3 and p4 tie: p3 reached 400 first.
        var p = await Ladder(c, 2, 700, 600, 500, 400, 400, 200, 100);
        // Count is the number of neighbours on each side: 0 leaves the player alone, and 50 is cut
        // at both ends of the board. Tied players get ranks of their own, 4 and 5, with the
        // earlier save ahead.
        var cases = new (int Player, int Count, string Expected)[]
        {
            (0, 2, "*1 p0 700 | 2 p1 600 | 3 p2 500"),
            (3, 2, "2 p1 600 | 3 p2 500 | *4 p3 400 | 5 p4 400 | 6 p5 200"),
            (4, 1, "4 p3 400 | *5 p4 400 | 6 p5 200"),
            (6, 3, "4 p3 400 | 5 p4 400 | 6 p5 200 | *7 p6 100"),
            (2, 0, "*3 p2 500"),
            (5, 50, "1 p0 700 | 2 p1 600 | 3 p2 500 | 4 p3 400 | 5 p4 400 | *6 p5 200 | 7 p6 100"),
        };
        foreach (var (player, count, expected) in cases)
            Assert.Equal(expected, Place(await c.Send(HttpMethod.Get, $"/backend/rank/around?gameId=2&openid={p[player].OpenId}&count={count}"), p));
        // The default is five on each side, and every period has places.
        Assert.Equal("1 p0 700 | 2 p1 600 | *3 p2 500 | 4 p3 400 | 5 p4 400 | 6 p5 200 | 7 p6 100",
            Place(await c.Send(HttpMethod.Get, $"/backend/rank/around?gameId=2&openid={p[2].OpenId}&period=week"), p));

        // The offset is the number of entries skipped: 2 starts at the third place. With seven
        // players, 6 leaves only the last and 7 gives an empty list.
        Assert.Equal(new[] { (p[2].OpenId, 500), (p[3].OpenId, 400), (p[4].OpenId, 400) }, await c.National(2, "&offset=2&count=3"));
        Assert.Equal(new[] { (p[6].OpenId, 100) }, await c.National(2, "&offset=6"));
        Assert.Empty(await c.National(2, "&offset=7&count=5"));
        Assert.Equal(new[] { (p[0].OpenId, 700) }, await c.National(2, "&period=day&count=1"));
    }

    /// <summary>
    /// Gives the UTF-8 text's hash as upper-case hex. The settings hold this hash, while requests
    /// carry the token itself.
    /// </summary>
    private static string Sha256Hex(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Walks one server through hiding, banning and lifting both. The steps build on each other, so
    /// the scores expected late in the test depend on the saves made earlier.
    /// </summary>
    [StoreFact]
    public async Task OperatorsHideEntriesAndBanPlayersWhoseSavesAreThenRefused()
    {
        const string opToken = "operator-token-for-the-test";
        // The lists may be cached for a minute, much longer than the test should take, so a hide
        // or ban that left a cached list in place would show up in the reads that follow.
        await using var s = await Start("--Operators:0:Name=alice", "--Operators:0:TokenSha256=" + Sha256Hex(opToken), "--Rank:TopCacheMilliseconds=60000");
        var c = s.Client;
        var p = await Ladder(c, 1, 300, 200, 100);
        // Gives the player who is banned later an entry in a second game, to show that a ban
        // reaches past one board.
        await c.Save(p[1], 3, 64);
        Task<Answer> Admin(string path, string body) => c.Send(HttpMethod.Post, "/backend/admin/" + path, body, opToken);
        // Read before the first hide, so that an answer from before the change exists.
        Assert.Equal(new[] { (p[0].OpenId, 300), (p[1].OpenId, 200), (p[2].OpenId, 100) }, await c.National(1));

        // Hiding works per game. The ranks below close up, so p1 becomes first, and the hidden
        // player's own place is answered with 404.
        Assert.Equal(200, (await Admin("hide", $"{{\"gameId\":1,\"openid\":\"{p[0].OpenId}\"}}")).Status);
        Assert.Equal(new[] { (p[1].OpenId, 200), (p[2].OpenId, 100) }, await c.National(1));
        Assert.Equal(new[] { (p[1].OpenId, 200), (p[2].OpenId, 100) }, await c.National(1, "&period=day"));
        Assert.Equal("*1 p1 200 | 2 p2 100", Place(await c.Send(HttpMethod.Get, $"/backend/rank/around?gameId=1&openid={p[1].OpenId}"), p));
        Assert.Equal(404, (await c.Send(HttpMethod.Get, $"/backend/rank/around?gameId=1&openid={p[0].OpenId}")).Status);
        // A hidden entry still takes saves, and stays hidden; the save's rank leaves hidden entries out too.
        Assert.Equal(200, (await c.Save(p[0], 1, 900)).Status);
        // Only p1's 200 is ahead of 150, hence rank 2; counting the hidden 900 would give 3.
        Assert.Equal(2, (await c.Save(p[2], 1, 150)).Json.RootElement.GetProperty("rank").GetInt32());
        Assert.Equal(new[] { (p[1].OpenId, 200), (p[2].OpenId, 150) }, await c.National(1));

        // A ban names no game: the player leaves game 1 and game 3 alike, and both saves and login
        // codes are refused with 403.
        Assert.Equal(200, (await Admin("ban", $"{{\"openid\":\"{p[1].OpenId}\"}}")).Status);
        Assert.Equal(new[] { (p[2].OpenId, 150) }, await c.National(1));
        Assert.Empty(await c.National(3));
        var refused = await c.Save(p[1], 1, 999);
        Assert.Equal(403, refused.Status);
        Assert.Equal("this player is banned", refused.Json.RootElement.GetProperty("error").GetString());
        Assert.Equal(403, (await c.Send(HttpMethod.Post, "/backend/user/loginCode", null, p[1].Token)).Status);

        // An unknown player and game 7 are answered with 404, a hide without a gameId with 400.
        Assert.Equal(404, (await Admin("ban", "{\"openid\":\"nobody\"}")).Status);
        Assert.Equal(404, (await Admin("hide", $"{{\"gameId\":7,\"openid\":\"{p[0].OpenId}\"}}")).Status);
        Assert.Equal(400, (await Admin("hide", $"{{\"openid\":\"{p[0].OpenId}\"}}")).Status);

        // Hidden entries and banned players are listed apart, each with the operator's name from
        // the settings, here alice.
        var listed = (await c.Send(HttpMethod.Get, "/backend/admin/hidden", null, opToken)).Json.RootElement;
        Assert.Equal($"1 {p[0].OpenId} alice", string.Join(";", listed.GetProperty("hidden").EnumerateArray()
            .Select(h => $"{h.GetProperty("gameId").GetInt32()} {h.GetProperty("openid").GetString()} {h.GetProperty("by").GetString()}")));
        Assert.Equal($"{p[1].OpenId} alice", string.Join(";", listed.GetProperty("banned").EnumerateArray()
            .Select(h => $"{h.GetProperty("openid").GetString()} {h.GetProperty("by").GetString()}")));
        // A token whose hash is not in the settings gets 401.
        Assert.Equal(401, (await c.Send(HttpMethod.Get, "/backend/admin/hidden", null, "not-the-operator-token")).Status);

        // Unhiding brings back the 900 that was saved while the entry was hidden, not the 300 from
        // before.
        Assert.Equal(200, (await Admin("unhide", $"{{\"gameId\":1,\"openid\":\"{p[0].OpenId}\"}}")).Status);
        Assert.Equal(200, (await Admin("unban", $"{{\"openid\":\"{p[1].OpenId}\"}}")).Status);
        Assert.Equal(200, (await c.Save(p[1], 1, 250)).Status);
        Assert.Equal(new[] { (p[0].OpenId, 900), (p[1].OpenId, 250), (p[2].OpenId, 150) }, await c.National(1));
        // The refused save of the banned player was not kept: their best is the one sent after the ban was lifted.
        Assert.Equal(new[] { (p[1].OpenId, 250) }, await c.National(1, "&offset=1&count=1"));
    }

    [StoreFact]
    public async Task GamesAndTheirCeilingsComeFromTheSettings()
    {
        // Naming games in the settings leaves just those: games 3 and 4, which other tests use
        // without such settings, are unknown here. Game 1 has a ceiling of 1000, and game 7 keeps
        // the latest score.
        await using var s = await Start("--Games:0:Id=1", "--Games:0:MaxScore=1000", "--Games:1:Id=7", "--Games:1:Keep=Latest");
        var c = s.Client;
        var p = await c.Register("上限");
        // Taken after the registration and compared after the refused saves, to show that none of
        // them changed the store.
        var before = s.Kind.Snapshot();
        // A score over the ceiling gives 422 and an unknown game 404. Each route takes one kind of
        // game only, so sending to game 7 by saveUserScore, or to game 1 by saveMuYuScore, gives
        // 400.
        var cases = new (string Path, int Score, int Status)[]
        {
            ("saveUserScore?gameId=1", 1001, 422),
            ("saveUserScore?gameId=3", 10, 404),
            ("saveMuYuScore?gameId=4", 10, 404),
            ("saveUserScore?gameId=7", 10, 400),
            ("saveMuYuScore?gameId=1", 10, 400),
        };
        foreach (var (path, score, status) in cases)
        {
            var answer = await c.Send(HttpMethod.Post, "/backend/rank/" + path, $"{{\"openid\":\"{p.OpenId}\",\"score\":{score}}}", p.Token);
            Assert.True(answer.Status == status, $"{path} {score}: {answer.Status} {answer.Text}");
        }
        Assert.Equal(before, s.Kind.Snapshot());
        // The ceiling itself is allowed: 1000 passes where 1001 was refused.
        Assert.Equal(200, (await c.Send(HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", $"{{\"openid\":\"{p.OpenId}\",\"score\":1000}}", p.Token)).Status);
        Assert.Equal(200, (await c.Send(HttpMethod.Post, "/backend/rank/saveMuYuScore?gameId=7", $"{{\"openid\":\"{p.OpenId}\",\"score\":5}}", p.Token)).Status);
        // Lower than the 5 before it, yet it is the one that stays, since game 7 keeps the latest.
        Assert.Equal(200, (await c.Send(HttpMethod.Post, "/backend/rank/saveMuYuScore?gameId=7", $"{{\"openid\":\"{p.OpenId}\",\"score\":3}}", p.Token)).Status);
        Assert.Equal(new[] { (p.OpenId, 1000) }, await c.National(1));
        Assert.Equal(new[] { (p.OpenId, 3) }, await c.National(7));
    }

    [StoreFact]
    public async Task AnAddressSendingTooFastGets429WithRetryAfterUntilTheClockRefillsIt()
    {
        var clock = new TestClock(SundayNight);
        // A burst of 3 is used up by the registration, the save and the list, so the fourth
        // request is refused. The clock stands still unless advanced, so no permit comes back in
        // between.
        await using var s = await Start(clock, "--RateLimit:PermitsPerSecond=1", "--RateLimit:Burst=3");
        var c = s.Client;
        var p = await c.Register("快手");
        await c.Save(p, 2, 10);
        await c.National(2);
        var refused = await c.Save(p, 2, 99);
        Assert.Equal((429, "1"), (refused.Status, refused.RetryAfter));
        Assert.Equal("too many requests", refused.Json.RootElement.GetProperty("error").GetString());
        // One millisecond short of a full permit is still a refusal, and Retry-After stays at 1, a
        // whole second. The last millisecond then completes the permit, so the refused tries did
        // not push the refill back.
        clock.Advance(TimeSpan.FromMilliseconds(999));
        var still = await c.Send(HttpMethod.Get, "/backend/rank/national?gameId=2");
        Assert.Equal((429, "1"), (still.Status, still.RetryAfter));
        clock.Advance(TimeSpan.FromMilliseconds(1));
        // The refused save was not kept.
        Assert.Equal(new[] { (p.OpenId, 10) }, await c.National(2));
    }

    [StoreFact]
    public async Task APlayerTokenSendingTooFastGets429WhileOtherPlayersAndReadersGoOn()
    {
        var clock = new TestClock(SundayNight);
        // This limit counts saves per player: two pass and the third is refused, with the
        // registration not counted. Another player's save and a list read go through while the
        // first player is still blocked.
        await using var s = await Start(clock, "--RateLimit:PlayerPermitsPerSecond=1", "--RateLimit:PlayerBurst=2");
        var c = s.Client;
        var (p, q) = (await c.Register("甲"), await c.Register("乙"));
        Assert.Equal(200, (await c.Save(p, 1, 1)).Status);
        Assert.Equal(200, (await c.Save(p, 1, 2)).Status);
        var refused = await c.Save(p, 1, 3);
        Assert.Equal((429, "1"), (refused.Status, refused.RetryAfter));
        Assert.Equal(200, (await c.Save(q, 1, 1)).Status);
        Assert.Equal(new[] { (p.OpenId, 2), (q.OpenId, 1) }, await c.National(1));
        // One second at one permit per second gives back exactly the one save that follows.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(200, (await c.Save(p, 1, 4)).Status);
    }

    [StoreFact]
    public async Task LimitsCountTheClientAKnownProxyNamesAndNeverAHeaderAClientWrote()
    {
        var clock = new TestClock(SundayNight);
        // With a burst of 1 and a clock that never moves, a second request counted to the same
        // client must get 429. That makes the status show whom the server counted.
        var limits = new[] { "--RateLimit:PermitsPerSecond=1", "--RateLimit:Burst=1" };
        await using (var s = await Start(clock, [.. limits, "--ForwardedHeaders:KnownProxies:0=127.0.0.1"]))
        {
            // Sends a list request with the given forwarding chain and returns its status alone.
            async Task<int> From(string chain) => (await s.Client.Send(HttpMethod.Get, "/backend/rank/national?gameId=1", forwardedFor: chain)).Status;
            Assert.Equal(200, await From("10.0.0.1"));
            Assert.Equal(429, await From("10.0.0.1"));
            Assert.Equal(200, await From("10.0.0.2"));
            // The proxy appends the address it saw; what the client wrote before it is not believed.
            Assert.Equal(429, await From("10.0.0.9, 10.0.0.1"));
        }
        // With no known proxy the header is ignored: both requests count to the connection itself,
        // so the second is refused although it names another client.
        await using (var s = await Start(clock, limits))
        {
            Assert.Equal(200, (await s.Client.Send(HttpMethod.Get, "/backend/rank/national?gameId=1", forwardedFor: "10.0.0.1")).Status);
            Assert.Equal(429, (await s.Client.Send(HttpMethod.Get, "/backend/rank/national?gameId=1", forwardedFor: "10.0.0.2")).Status);
        }
    }

    [StoreFact]
    public async Task HealthMetricsAndTheApiDocumentAnswer()
    {
        await using var s = await Start();
        var c = s.Client;
        var p = await c.Register("运维");
        await c.Save(p, 1, 5);
        // Asks for a game that does not exist, to cause the unknown_game refusal looked for in the
        // metrics. It and the save must come before the metrics are read.
        await c.Send(HttpMethod.Get, "/backend/rank/national?gameId=99");

        var health = await c.Send(HttpMethod.Get, "/healthz");
        Assert.Equal((200, "ok"), (health.Status, health.Json.RootElement.GetProperty("status").GetString()));
        var metrics = await c.Send(HttpMethod.Get, "/metrics");
        Assert.Equal(200, metrics.Status);
        var lines = metrics.Text.Split('\n');
        // The name and the label must be on the same line, but other labels and their order do not
        // matter.
        foreach (var (name, label) in new[]
        {
            ("korel_saves_total{", "game=\"1\""), ("korel_refusals_total{", "reason=\"unknown_game\""),
            ("http_server_request_duration_seconds_bucket{", "http_route=\"/backend/rank/saveUserScore\""),
        })
            Assert.True(lines.Any(l => l.StartsWith(name, StringComparison.Ordinal) && l.Contains(label, StringComparison.Ordinal)), $"no {name}{label}");
        var api = await c.Send(HttpMethod.Get, "/openapi/v1.json");
        var paths = api.Json.RootElement.GetProperty("paths").EnumerateObject().Select(x => x.Name).ToHashSet();
        // Each of these paths must be in the API document; further ones are allowed.
        foreach (var path in new[]
        {
            "/backend/rank/national", "/backend/rank/around", "/backend/rank/saveUserScore", "/backend/rank/saveMuYuScore", "/backend/user/addUser",
            "/backend/user/getOpenid", "/backend/user/loginCode", "/backend/admin/hide", "/backend/admin/unhide", "/backend/admin/ban",
            "/backend/admin/unban", "/backend/admin/hidden", "/healthz",
        })
            Assert.Contains(path, paths);
        var national = api.Json.RootElement.GetProperty("paths").GetProperty("/backend/rank/national").GetProperty("get").GetProperty("parameters");
        // The names are joined in the document's order, so reordering the parameters of this route
        // fails as well as renaming them.
        Assert.Equal("gameId period date offset count", string.Join(" ", national.EnumerateArray().Select(x => x.GetProperty("name").GetString())));
    }

    [StoreFact]
    public async Task AStoreThatStopsAnsweringGives503AndAnUnhealthyServerWithoutEndingIt()
    {
        await using var s = await Start("--Rank:TopCacheMilliseconds=0");
        var c = s.Client;
        var p = await c.Register("断库");
        await c.Save(p, 1, 5);
        // Breaks the store under a running server. The health check and a save must both report
        // 503 with the same error, and the server must go on answering.
        s.Kind.Execute("DROP TABLE bans");
        s.Kind.Execute("DROP TABLE scores");
        // Both requests are sent while the array is built, before either answer is checked.
        foreach (var (path, answer) in new[] { ("healthz", await c.Send(HttpMethod.Get, "/healthz")), ("save", await c.Save(p, 1, 6)) })
        {
            Assert.True(answer.Status == 503, $"{path}: {answer.Status} {answer.Text}");
            Assert.Equal("ranking storage unavailable", answer.Json.RootElement.GetProperty("error").GetString());
        }
        // Lists come from the rank index, so they still show what the store last kept.
        Assert.Equal(new[] { (p.OpenId, 5) }, await c.National(1));
        var metrics = await c.Send(HttpMethod.Get, "/metrics");
        // The failures above must have been counted; the labels and the number are left open.
        Assert.Contains(metrics.Text.Split('\n'), l => l.StartsWith("korel_store_errors_total{", StringComparison.Ordinal));
        // Paths that do not need the broken table still answer.
        Assert.Equal(200, (await c.Send(HttpMethod.Get, "/backend/user/getOpenid?jsCode=" + p.JsCode)).Status);
    }
}
