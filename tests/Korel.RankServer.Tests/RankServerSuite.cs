/*
 * Runs the same HTTP tests once per store kind: the suite is generic and abstract, and the two
 * sealed classes close it over a kind so that the test runner picks up the inherited tests under
 * each. Most tests call Start, which creates a kind, boots a server with that kind's arguments and
 * wraps both with a client in a Session whose disposal takes them down again. Tests act through
 * the client and look behind it only through the kind's Snapshot or the server's Store. Each test
 * builds its own kind, so boards start empty and game ids can be reused from test to test.
 */
using System.Security.Cryptography;
using System.Text;

namespace Korel.RankServer.Tests;

/// <summary>
/// Needs no body: xUnit runs the facts inherited from the base class, so a test added to the suite
/// runs for this store without a change here.
/// </summary>
public sealed class SqliteRankServerTests : RankServerSuite<SqliteKind>;

public sealed class PostgresRankServerTests : RankServerSuite<PostgresKind>;

/// <summary>The server's behaviour over HTTP on a loopback port, the same for every store.</summary>
public abstract partial class RankServerSuite<TKind> where TKind : StoreKind, new()
{
    /// <summary>
    /// Owns all three objects it is given. Tests hold it with await using, so the teardown also
    /// runs when an assertion throws.
    /// </summary>
    private sealed class Session(TKind kind, RunningServer server, RankClient client) : IAsyncDisposable
    {
        public TKind Kind => kind;
        public RunningServer Server => server;
        public RankClient Client => client;

        public async ValueTask DisposeAsync()
        {
            // The order matters: the client goes first, then the server, and the kind last,
            // because the server was started on the kind's arguments and may use the store until
            // it has stopped.
            client.Dispose();
            await server.DisposeAsync();
            kind.Dispose();
        }
    }

    /// <summary>
    /// The call binds to the overload below, since a string array cannot be an element of params
    /// string[]; null therefore lands in the clock parameter.
    /// </summary>
    private static Task<Session> Start(params string[] extra) => Start(null, extra);

    private static async Task<Session> Start(TimeProvider? clock, params string[] extra)
    {
        var kind = new TKind();
        // Both rate limits are set to zero because tests here send bursts, up to 200 saves at once
        // from one address, and expect each to be answered on its content rather than with a 429.
        // Saves in these tests carry just a player, a game and a score, and the "trusted" setting
        // goes with that.
        var server = await RunningServer.StartAsync(clock, [.. kind.Args, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Rank:UnrecordedSaves=trusted", .. extra]);
        return new Session(kind, server, new RankClient(server.BaseUrl));
    }

    /// <summary>
    /// Follows one board through ties, repeats, a lower score and a new best. Ranks start at 1, and
    /// equal scores get successive ranks instead of sharing one.
    /// </summary>
    [StoreFact]
    public async Task ListsKeepEachPlayersBestInOrderWithTiesToWhoReachedItFirst()
    {
        await using var s = await Start();
        var c = s.Client;
        Assert.Empty(await c.National(1));
        var (a, b, d) = (await c.Register("甲"), await c.Register("乙"), await c.Register("丙"));

        Assert.Equal(1, (await c.Save(a, 1, 500)).Json.RootElement.GetProperty("rank").GetInt32());
        await c.Save(b, 1, 800);
        await c.Save(d, 1, 500);
        // A lower score later keeps the best; the answer tells the kept score and its place.
        var lower = (await c.Save(b, 1, 100)).Json.RootElement;
        Assert.Equal((800, 1), (lower.GetProperty("score").GetInt32(), lower.GetProperty("rank").GetInt32()));
        // d reached 500 after a did, so a stays ahead among equals: a's repeat of 500 keeps its time and its place.
        Assert.Equal(2, (await c.Save(a, 1, 500)).Json.RootElement.GetProperty("rank").GetInt32());
        // Two things are checked here: b stays at 800 after sending 100, and a stays ahead of d
        // although a's repeat of 500 arrived after d's save. Had the repeat renewed a's time, a
        // would be third.
        Assert.Equal(new[] { (b.OpenId, 800), (a.OpenId, 500), (d.OpenId, 500) }, await c.National(1));
        // The saves were all made moments ago, so the weekly board holds the same three entries,
        // and a count of 3 is just enough to show them.
        Assert.Equal(new[] { (b.OpenId, 800), (a.OpenId, 500), (d.OpenId, 500) }, await c.National(1, "&period=week&count=3"));
        // The mirror case: d repeats its 500 as well and still ranks third, so repeating a score
        // neither gains nor loses a place.
        Assert.Equal(3, (await c.Save(d, 1, 500)).Json.RootElement.GetProperty("rank").GetInt32());
        Assert.Equal(new[] { (b.OpenId, 800), (a.OpenId, 500), (d.OpenId, 500) }, await c.National(1));

        // A new best moves the player up at once on this instance; other games are untouched.
        await c.Save(d, 1, 900);
        Assert.Equal(new[] { (d.OpenId, 900), (b.OpenId, 800), (a.OpenId, 500) }, await c.National(1));
        Assert.Empty(await c.National(2));
        await c.Save(a, 3, 2048);
        Assert.Equal(new[] { (a.OpenId, 2048) }, await c.National(3));
    }

    /// <summary>
    /// Sends 200 saves at once, ten for each of 20 players, and expects only each player's highest
    /// to remain, whatever order the server handles them in.
    /// </summary>
    [StoreFact]
    public async Task ManySavesAtOnceEachKeepTheirPlayersBest()
    {
        await using var s = await Start();
        var c = s.Client;
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => c.Register("并发" + i)));
        var rng = new Random(3);
        // Player i sends i * 1000 + k * 7 for k from 0 to 9, so player 2 sends 2000 to 2063. The
        // ranges never overlap, which rules out ties between players. ToArray is needed because
        // the sequence is read again below; a lazy query would be shuffled anew on each pass.
        var sends = players.SelectMany((p, i) => Enumerable.Range(0, 10).Select(k => (p, Score: i * 1000 + k * 7))).OrderBy(_ => rng.Next()).ToArray();
        // WhenAll returns results in the order of the tasks, not of their completion, so
        // answers[i] belongs to sends[i] in the loop below.
        var answers = await Task.WhenAll(sends.Select(x => c.Save(x.p, 2, x.Score)));
        Assert.All(answers, a => Assert.Equal(200, a.Status));
        // Every answer reports at least the score it sent as the kept best.
        for (int i = 0; i < sends.Length; i++)
            Assert.True(answers[i].Json.RootElement.GetProperty("score").GetInt32() >= sends[i].Score);
        // The best of player i is i * 1000 + 9 * 7, so the list runs from 19063 down to 63;
        // Reverse puts the highest index first. The list length in force has to be at least 20 for
        // this to hold.
        var expected = players.Select((p, i) => (p.OpenId, i * 1000 + 63)).Reverse().ToArray();
        Assert.Equal(expected, await c.National(2));
    }

    [StoreFact]
    public async Task MeritKeepsTheLatestTotalAndListsAreCutAtTheSetting()
    {
        await using var s = await Start("--Rank:TopCount=3");
        var c = s.Client;
        var players = new List<Player>();
        for (int i = 0; i < 5; i++) players.Add(await c.Register("p" + i));
        for (int i = 0; i < 5; i++) await c.Save(players[i], 4, 100 * (i + 1));
        // Five totals from 100 to 500 are stored, and TopCount=3 leaves the upper three in the
        // list.
        Assert.Equal(new[] { 500, 400, 300 }, (await c.National(4)).Select(e => e.Score));

        // Merit is replaced by the latest total, also by a lower one.
        var answer = (await c.Save(players[4], 4, 50)).Json.RootElement;
        // With 500 replaced by 50 the totals are 400, 300, 200, 100 and 50, hence rank 5. The rank
        // is counted over all players, not just over the three in the list.
        Assert.Equal((50, 5), (answer.GetProperty("score").GetInt32(), answer.GetProperty("rank").GetInt32()));
        // The list fills up again from below the cut: the player with 200, left out before, now
        // takes third place.
        Assert.Equal(new[] { (players[3].OpenId, 400), (players[2].OpenId, 300), (players[1].OpenId, 200) }, await c.National(4));
    }

    [StoreFact]
    public async Task ASaveThatReachesTheListsLastPlaceShowsAtOnceAndOnePastItLeavesTheListAsItWas()
    {
        // Lists are kept for a minute here, so only a save can make this instance read them again.
        await using var s = await Start("--Rank:TopCount=3", "--Rank:TopCacheMilliseconds=60000");
        var c = s.Client;
        var p = new List<Player>();
        for (int i = 0; i < 5; i++) p.Add(await c.Register("末位" + i));
        await c.Save(p[0], 1, 300);
        await c.Save(p[1], 1, 200);
        await c.Save(p[2], 1, 100);
        // This read puts the list into the cache. Without it the next read would be the first one
        // and would show nothing about a save renewing a kept list.
        Assert.Equal(new[] { (p[0].OpenId, 300), (p[1].OpenId, 200), (p[2].OpenId, 100) }, await c.National(1));

        // 150 pushes out 100 and takes rank 3, exactly the list's last place, so this is the
        // boundary at which the kept list must still be renewed.
        Assert.Equal(3, (await c.Save(p[3], 1, 150)).Json.RootElement.GetProperty("rank").GetInt32());
        Assert.Equal(new[] { (p[0].OpenId, 300), (p[1].OpenId, 200), (p[3].OpenId, 150) }, await c.National(1));
        // 120 lies behind 150 and ahead of 100, which makes it fourth of five and one past the end
        // of the list.
        Assert.Equal(4, (await c.Save(p[4], 1, 120)).Json.RootElement.GetProperty("rank").GetInt32());
        Assert.Equal(new[] { (p[0].OpenId, 300), (p[1].OpenId, 200), (p[3].OpenId, 150) }, await c.National(1));
    }

    [StoreFact]
    public async Task BadRequestsGetTheirStatusAndAJsonErrorAndChangeNothing()
    {
        await using var s = await Start();
        var c = s.Client;
        var me = await c.Register("我");
        var other = await c.Register("别人");
        await c.Save(me, 1, 300);
        // Taken after the setup's own writes, so any difference at the end comes from a request
        // that should have been refused.
        var before = s.Kind.Snapshot();

        // 999 beats the stored 300, so a save accepted by mistake would show in both the snapshot
        // and the list.
        string Body(int score) => $"{{\"openid\":\"{me.OpenId}\",\"score\":{score}}}";
        // Well-formed apart from its size: the 330 KiB of padding alone exceeds the limit of 320
        // KiB, so nothing else explains the refusal.
        var big = "{\"openid\":\"" + me.OpenId + "\",\"score\":999,\"pad\":\"" + new string('x', 330 * 1024) + "\"}";
        // Each case aims at one fault, with the rest of the request kept valid where that matters;
        // the name serves only the failure message. Ids that do not parse expect 400, while
        // well-formed ids of no known game (0, 5, 9) expect 404. 2147483648 is one more than an
        // int can hold. The oversized body is also sent chunked, where no length is announced up
        // front and the limit has to act during reading.
        var cases = new (string Name, HttpMethod Method, string Path, object? Body, string? Token, bool Chunked, int Status)[]
        {
            ("name of a lone low surrogate", HttpMethod.Post, "/backend/user/addUser", "{\"name\":\"\\udc00\"}", null, false, 400),
            ("name of a lone high surrogate among letters", HttpMethod.Post, "/backend/user/addUser", "{\"name\":\"ab\\ud800cd\"}", null, false, 400),
            ("name of bytes that are not UTF-8", HttpMethod.Post, "/backend/user/addUser", Latin1("{\"name\":\"\u00ff\u00fe\"}"), null, false, 400),
            ("openid of a lone surrogate", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", "{\"openid\":\"\\ud800\",\"score\":1}", me.Token, false, 400),
            ("openid of bytes that are not UTF-8", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", Latin1("{\"openid\":\"\u00ff\u00fe\",\"score\":1}"), me.Token, false, 400),
            ("missing game id", HttpMethod.Get, "/backend/rank/national", null, null, false, 400),
            ("non-numeric game id", HttpMethod.Get, "/backend/rank/national?gameId=abc", null, null, false, 400),
            ("injected game id", HttpMethod.Get, "/backend/rank/national?gameId=1;DROP%20TABLE%20scores", null, null, false, 400),
            ("unknown game id", HttpMethod.Get, "/backend/rank/national?gameId=5", null, null, false, 404),
            ("game id zero", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=0", Body(999), me.Token, false, 404),
            ("merit through the score path", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=4", Body(999), me.Token, false, 400),
            ("score through the merit path", HttpMethod.Post, "/backend/rank/saveMuYuScore?gameId=1", Body(999), me.Token, false, 400),
            ("no token", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", Body(999), null, false, 401),
            ("wrong token", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", Body(999), new string('A', 43), false, 401),
            ("another player's token", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", Body(999), other.Token, false, 401),
            ("negative score", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", Body(-1), me.Token, false, 400),
            ("fractional score", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", $"{{\"openid\":\"{me.OpenId}\",\"score\":999.5}}", me.Token, false, 400),
            ("score past 32 bits", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", $"{{\"openid\":\"{me.OpenId}\",\"score\":2147483648}}", me.Token, false, 400),
            ("score as text", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", $"{{\"openid\":\"{me.OpenId}\",\"score\":\"999\"}}", me.Token, false, 400),
            ("no openid", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", "{\"score\":999}", me.Token, false, 400),
            ("malformed JSON", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", "{\"openid\":", me.Token, false, 400),
            ("JSON array body", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", "[1,2]", me.Token, false, 400),
            ("body over 320 KiB", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", big, me.Token, false, 413),
            ("chunked body over 320 KiB", HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", big, me.Token, true, 413),
            ("empty name", HttpMethod.Post, "/backend/user/addUser", "{\"name\":\"  \"}", null, false, 400),
            ("name too long", HttpMethod.Post, "/backend/user/addUser", "{\"name\":\"" + new string('名', 33) + "\"}", null, false, 400),
            ("name with a control character", HttpMethod.Post, "/backend/user/addUser", "{\"name\":\"a\\u0000b\"}", null, false, 400),
            ("missing login code", HttpMethod.Get, "/backend/user/getOpenid?jsCode=", null, null, false, 400),
            ("unknown login code", HttpMethod.Get, "/backend/user/getOpenid?jsCode=" + new string('a', 22), null, null, false, 401),
            ("login code without token", HttpMethod.Post, "/backend/user/loginCode", null, null, false, 401),
            ("unknown period", HttpMethod.Get, "/backend/rank/national?gameId=1&period=month", null, null, false, 400),
            ("malformed date", HttpMethod.Get, "/backend/rank/national?gameId=1&period=day&date=2026-13-01", null, null, false, 400),
            ("date of the all-time board", HttpMethod.Get, "/backend/rank/national?gameId=1&date=2026-12-30", null, null, false, 400),
            ("negative offset", HttpMethod.Get, "/backend/rank/national?gameId=1&offset=-1", null, null, false, 400),
            ("page over 100", HttpMethod.Get, "/backend/rank/national?gameId=1&offset=0&count=101", null, null, false, 400),
            ("page of none", HttpMethod.Get, "/backend/rank/national?gameId=1&count=0", null, null, false, 400),
            ("place without openid", HttpMethod.Get, "/backend/rank/around?gameId=1", null, null, false, 400),
            ("place with over 50 neighbours", HttpMethod.Get, $"/backend/rank/around?gameId=1&openid={me.OpenId}&count=51", null, null, false, 400),
            ("place on an unknown game", HttpMethod.Get, $"/backend/rank/around?gameId=9&openid={me.OpenId}", null, null, false, 404),
            ("place of a player without an entry", HttpMethod.Get, $"/backend/rank/around?gameId=2&openid={me.OpenId}", null, null, false, 404),
            ("operator path without a token", HttpMethod.Post, "/backend/admin/ban", $"{{\"openid\":\"{me.OpenId}\"}}", null, false, 401),
            ("operator path with a player's token", HttpMethod.Post, "/backend/admin/ban", $"{{\"openid\":\"{me.OpenId}\"}}", me.Token, false, 401),
            ("unknown path", HttpMethod.Get, "/backend/rank/everything", null, null, false, 404),
            ("wrong method", HttpMethod.Delete, "/backend/rank/national?gameId=1", null, null, false, 405),
        };
        foreach (var t in cases)
        {
            var answer = await c.Send(t.Method, t.Path, t.Body, t.Token, t.Chunked);
            Check(t.Name, t.Status, answer);
        }
        // A body that is JSON but does not say so.
        using (var plain = new HttpRequestMessage(HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1") { Content = new StringContent(Body(999)) })
        {
            // A valid token goes along so that the media type, text/plain by default for
            // StringContent, is the only thing wrong.
            plain.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", me.Token);
            using var response = await c.Http.SendAsync(plain);
            Check("body sent as text/plain", 415, new Answer((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType));
        }
        Assert.Equal(before, s.Kind.Snapshot());
        Assert.Equal(new[] { (me.OpenId, 300) }, await c.National(1));

        // Every refusal must have the expected status, the problem+json media type and a non-empty
        // error text. The media type is compared first, so the JSON is examined only when the
        // answer claims to be JSON.
        static void Check(string name, int status, Answer answer)
        {
            Assert.True(status == answer.Status, $"{name}: expected {status}, got {answer.Status} {answer.Text}");
            Assert.True(answer.MediaType == "application/problem+json" && answer.Json.RootElement.GetProperty("error").GetString() is { Length: > 0 },
                $"{name}: no JSON error in {answer.Text}");
        }
    }

    // Each character as one byte, so \u00ff\u00fe go out as the raw bytes FF FE, which UTF-8 never has.
    private static byte[] Latin1(string text) => System.Text.Encoding.Latin1.GetBytes(text);

    [StoreFact]
    public async Task TokensAndLoginCodesAreStoredOnlyAsHashesAndCodesWorkOnce()
    {
        await using var s = await Start();
        var c = s.Client;
        var p = await c.Register("小明");
        // Taken while the login code is still unused, so its stored form has not been removed yet.
        var dump = s.Kind.Snapshot();
        Assert.DoesNotContain(p.Token, dump);
        Assert.DoesNotContain(p.JsCode, dump);
        // ToHexString writes upper-case digits and the comparison is case-sensitive, so Snapshot
        // has to render hashes the same way. Finding the hash and the plain name also shows that
        // the two checks above did not pass merely because the dump was empty.
        Assert.Contains(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(p.Token))), dump);
        Assert.Contains("小明", dump);

        var first = await c.Send(HttpMethod.Get, "/backend/user/getOpenid?jsCode=" + p.JsCode);
        Assert.Equal(p.OpenId, first.Json.RootElement.GetProperty("openid").GetString());
        Assert.Equal(401, (await c.Send(HttpMethod.Get, "/backend/user/getOpenid?jsCode=" + p.JsCode)).Status);

        // A fresh code for the token's holder; an expired one is refused and removed.
        var fresh = (await c.Send(HttpMethod.Post, "/backend/user/loginCode", null, p.Token)).Json.RootElement.GetProperty("jsCode").GetString()!;
        // A tick is 100 ns, so dividing by 10 gives microseconds since the Unix epoch. Adding the
        // lifetime and one more second lands past the expiry of the code just issued.
        long later = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10 + RankServerOptions.LoginCodeLifetimeUs + 1_000_000;
        // Asks the store directly because it takes the current time as an argument, which spares
        // the test from waiting. The code is looked up by its hash.
        Assert.Null(await s.Server.Store.TakeLoginCodeAsync(Secrets.Hash(fresh), later, CancellationToken.None));
        // By the server's own time the code has not expired yet, so this 401 shows that the late
        // attempt above removed it.
        Assert.Equal(401, (await c.Send(HttpMethod.Get, "/backend/user/getOpenid?jsCode=" + fresh)).Status);
    }

    [StoreFact]
    public async Task ScoresOutliveARestartOfTheServer()
    {
        // Handles the kind itself instead of using a Session, whose disposal would take the store
        // down together with the first server.
        var kind = new TKind();
        try
        {
            Player p;
            // The block form stops the first server before the second starts, so the two never run
            // on the same store together.
            await using (var first = await RunningServer.StartAsync([.. kind.Args, "--Rank:UnrecordedSaves=trusted"]))
            {
                using var c = new RankClient(first.BaseUrl);
                p = await c.Register("长久");
                await c.Save(p, 3, 4096);
            }
            // Starts with the same kind arguments and so finds the same data. It is disposed on
            // leaving the try block, before the finally disposes the kind.
            await using var second = await RunningServer.StartAsync([.. kind.Args, "--Rank:UnrecordedSaves=trusted"]);
            using var again = new RankClient(second.BaseUrl);
            Assert.Equal(new[] { (p.OpenId, 4096) }, await again.National(3));
            // The player registered with the first server can still save, so registrations outlast
            // the restart as well as scores.
            Assert.Equal(200, (await again.Save(p, 3, 8192)).Status);
        }
        finally
        {
            kind.Dispose();
        }
    }
}
