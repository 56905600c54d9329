/*
 * Checks over HTTP that the server keeps a score only when replaying the run's record bears it
 * out, and that daily challenges deal and rank by UTC day. Each test starts its own server through
 * Start and plays games with ScriptedRuns. It sends the run's record as base64 through Save, then
 * reads the status, the error text and the boards. Forged records are made by altering an honest
 * run in one respect, so the reason that comes back can be checked exactly or against a pattern.
 * TestClock moves the daily tests across midnight without waiting.
 */
using Korel.Games.Game2048.Rules;
using Korel.Games.MergeFruit.Rules;
using Korel.Games.Merit.Rules;
using Korel.Games.Stars.Rules;
using Korel.Rules;
using Korel.Tests.Runs;

namespace Korel.RankServer.Tests;

/// <summary>Scores the server keeps only when the run's record replays to them; the daily challenge's seeds and board.</summary>
public abstract partial class RankServerSuite<TKind>
{
    /// <summary>
    /// Two seconds before midnight UTC, so that two steps of one second show the last moment of one
    /// day and the first of the next.
    /// </summary>
    private static readonly DateTimeOffset NewYearsEve = new(2026, 12, 31, 23, 59, 58, TimeSpan.Zero);
    private const string Secret = "--Daily:Secret=a-daily-secret-for-the-tests";

    /// <summary>
    /// Throws when the answer has no error property, so a refusal must name its reason as JSON to
    /// pass.
    /// </summary>
    private static string Error(Answer a) => a.Json.RootElement.GetProperty("error").GetString()!;

    [StoreFact]
    public async Task RecordsOfScriptedRunsReplayToTheirScoresAndAreKept()
    {
        await using var s = await Start();
        var c = s.Client;
        var p = await c.Register("回放");
        var stars = ScriptedRuns.PlayStars(11);
        var tiles = ScriptedRuns.Play2048(12);
        var merit = ScriptedRuns.KnockMerit(13, 400, 120);
        var fruit = ScriptedRuns.PlayFruit(15);
        // A run that stopped short would still have a score, so this makes sure that the records
        // sent below cover finished games.
        Assert.True(stars.Over && tiles.Over && fruit.World.IsOver, "the scripted games play to their end");
        foreach (var (game, score, record) in new[] { (1, stars.TotalScore, stars.ToRecord()), (3, tiles.BestScore, tiles.ToRecord()), (4, merit.Total, merit.ToRecord()), (2, fruit.Score, fruit.Run.ToRecord()) })
        {
            var answer = await c.Save(p, game, score, record.ToBase64());
            Assert.True(answer.Status == 200, $"game {game}: {answer.Status} {answer.Text}");
            // The server is new and p is the only player, so a game's national board must be
            // exactly this one row.
            Assert.Equal(new[] { (p.OpenId, score) }, await c.National(game));
        }
        // A best the app stored a swipe behind its record still counts: the replay reaches it.
        var behind = ScriptedRuns.Play2048(14, maxMoves: 40);
        // Sending 2 less than the replay's best is accepted, while the next test sends 2 more and
        // is refused.
        Assert.Equal(200, (await c.Save(await c.Register("慢一步"), 3, behind.BestScore - 2, behind.ToRecord().ToBase64())).Status);
    }

    [StoreFact]
    public async Task ForgedRecordsAreRefusedWithTheirReasonAndChangeNothing()
    {
        // With refuse, a save without a record answers 422 like the other cases; under unverified
        // it would answer 202. The fixed clock gives the daily case a known date to name in its
        // error.
        await using var s = await Start(new TestClock(NewYearsEve), Secret, "--Rank:UnrecordedSaves=refuse");
        var c = s.Client;
        var p = await c.Register("作弊");
        var tiles = ScriptedRuns.Play2048(21, maxMoves: 120);
        var stars = ScriptedRuns.PlayStars(22, maxActions: 12);
        // Kept as bytes so that the truncated cases can cut them: one loses the last byte, the
        // other keeps only the first nine.
        byte[] tileBytes = tiles.ToRecord().Encode();

        // A swipe after the game is over moves nothing: the app never records it.
        var ended = ScriptedRuns.Play2048(20);
        var illegal = ended.ToRecord() with { Body = Game2048Run.EncodeMoves([.. ended.Moves, Swipe.Down]) };
        // The third swipe of the run flipped: the board goes another way from there.
        var changedMoves = tiles.Moves.ToList();
        // Whatever the third swipe was, its replacement differs: Down becomes Left, and Left,
        // Right or Up become Down.
        changedMoves[2] = changedMoves[2] == Swipe.Down ? Swipe.Left : Swipe.Down;
        var changed = tiles.ToRecord() with { Body = Game2048Run.EncodeMoves(changedMoves) };
        // The changed run may meet a swipe that is not legal or play on to another score. Checking
        // it here with the game's own rules tells which reason to expect from the server.
        var changedResult = Game2048Run.Check(changed);
        // A lone star: tapping it scores nothing, so the app never records it.
        var lone = LoneStar(new StarRun(23));
        // LoneStar has dealt a level on its own run, so the record comes from a second run of the
        // same seed, which deals the same board when replayed.
        var loneTap = new StarRun(23).ToRecord() with { Body = StarRun.EncodeActions([new StarAction(StarActionKind.Tap, lone.Row, lone.Column)]) };
        // At 50 ms apart, knocks 1 to 16 span 15 gaps, or 750 ms, and so fall within one second.
        // The run below has gaps of 10 ms and is refused already at its second knock, for
        // closeness.
        var tooFast = ScriptedRuns.KnockMerit(24, 40, 50);
        var tooClose = ScriptedRuns.KnockMerit(25, 3, 10);
        var otherSeed = tiles.ToRecord() with { Seed = tiles.Seed + 1 };
        var otherSeedResult = Game2048Run.Check(otherSeed);
        // The record carries the number of the server's current day, but its seed is 26 rather
        // than the one the server deals for that day.
        var daily = ScriptedRuns.PlayStars(26, day: DateOnly.FromDateTime(NewYearsEve.UtcDateTime).DayNumber);

        // Merge fruit: 30 drops, the jar settled after the last.
        var fruit = ScriptedRuns.PlayFruit(28, maxDrops: 30);
        var fruitRecord = fruit.Run.ToRecord();
        byte[] fruitBytes = fruitRecord.Encode();
        var drops = fruit.Run.Drops;
        // The second drop moved onto the first one's step, when nothing hangs yet.
        var tooSoon = fruitRecord with { Body = FruitRun.EncodeDrops([drops[0], (drops[0].Step, drops[1].Aim), .. drops.Skip(2)]) };
        // Only the fifth drop changes, to one unit past the largest aim, so the refusal must name
        // move 5.
        var outside = fruitRecord with { Body = FruitRun.EncodeDrops([.. drops.Take(4), (drops[4].Step, FruitWorld.MaxAim + 1), .. drops.Skip(5)]) };
        // The third drop's aim becomes 700 minus the old one. The clamp holds it within the jar,
        // so it cannot be refused for its place as the one above is; only the replay can tell.
        var movedAim = fruitRecord with { Body = FruitRun.EncodeDrops([.. drops.Select((d, i) => i == 2 ? (d.Step, Math.Clamp(700 - d.Aim, -FruitWorld.MaxAim, FruitWorld.MaxAim)) : d)]) };
        Assert.Equal(200, (await c.Save(p, 2, fruit.Score, fruitRecord.ToBase64())).Status);

        await c.Save(p, 3, tiles.BestScore, tiles.ToRecord().ToBase64());
        // Taken after the two honest saves, so the store already holds rows that a refused save
        // could have changed.
        var before = s.Kind.Snapshot();
        // Each case gives the game and score claimed, the record sent and the exact error text
        // expected. Several claim an honest score, so the record alone must cause the refusal.
        var cases = new (string Name, int Game, int Score, string? Record, string Reason)[]
        {
            ("no record", 3, 4, null, "a score needs the record of its run"),
            ("score above the replay's", 3, tiles.BestScore + 2, tiles.ToRecord().ToBase64(), $"replay ends at {tiles.BestScore}, not {tiles.BestScore + 2}"),
            ("a swipe after the end", 3, 4, illegal.ToBase64(), $"move {ended.Moves.Count + 1} is not legal"),
            ("a changed swipe", 3, tiles.BestScore, changed.ToBase64(), changedResult.Problem ?? $"replay ends at {changedResult.Score}, not {tiles.BestScore}"),
            ("a changed seed", 3, tiles.BestScore, otherSeed.ToBase64(), otherSeedResult.Problem ?? $"replay ends at {otherSeedResult.Score}, not {tiles.BestScore}"),
            ("truncated", 3, tiles.BestScore, Convert.ToBase64String(tileBytes[..^1]), "record is truncated"),
            ("truncated inside the header", 3, 4, Convert.ToBase64String(tileBytes[..9]), "record is truncated"),
            ("another game's record", 1, tiles.BestScore, tiles.ToRecord().ToBase64(), "record is of game 3, not 1"),
            ("a lone star tapped", 1, 5, loneTap.ToBase64(), $"move 1 is not legal (the star at ({lone.Row}, {lone.Column}) has no group)"),
            ("star score above the replay's", 1, stars.TotalScore + 5, stars.ToRecord().ToBase64(), $"replay ends at {stars.TotalScore}, not {stars.TotalScore + 5}"),
            ("merit knocks too fast", 4, tooFast.Total, tooFast.ToRecord().ToBase64(), "knocks 1 to 16 fall within one second"),
            ("merit knocks too close", 4, tooClose.Total, tooClose.ToRecord().ToBase64(), "knock 2 comes 10 ms after the one before"),
            ("merit total other than the knocks'", 4, 7, ScriptedRuns.KnockMerit(27, 5, 200, fishEvery: 100).ToRecord().ToBase64(), "replay ends at 5, not 7"),
            ("fruit score above the replay's", 2, fruit.Score + 2, fruitRecord.ToBase64(), $"replay ends at {fruit.Score}, not {fruit.Score + 2}"),
            ("a fruit dropped before one hangs", 2, fruit.Score, tooSoon.ToBase64(), "move 2 is not legal"),
            ("a fruit dropped outside the jar", 2, fruit.Score, outside.ToBase64(), "move 5 is not legal (its x is outside the jar)"),
            ("a fruit record truncated", 2, fruit.Score, Convert.ToBase64String(fruitBytes[..^1]), "record is truncated"),
            ("a fruit seed the app never deals", 2, fruit.Score, (fruitRecord with { Seed = 1UL << 40 }).ToBase64(), $"record seed {1UL << 40} is not one the app deals"),
            ("a 2048 record sent as merge fruit", 2, tiles.BestScore, tiles.ToRecord().ToBase64(), "record is of game 3, not 2"),
            ("not base64", 3, 4, "@@@@", "record is not base64"),
            ("an unknown version", 3, 4, Convert.ToBase64String([(byte)'K', 9, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0]), "record version 9 is not known"),
            ("a daily record of another seed", 1, daily.TotalScore, (daily.ToRecord() with { Seed = 26 }).ToBase64(), "record's seed is not the daily challenge's of 2026-12-31"),
        };
        foreach (var t in cases)
        {
            var answer = await c.Save(p, t.Game, t.Score, t.Record);
            Assert.True(answer.Status == 422, $"{t.Name}: expected 422, got {answer.Status} {answer.Text}");
            Assert.Equal(t.Reason, Error(answer));
        }
        // Another seed or another aim plays another jar: the replay falls short of the score or a drop finds no fruit.
        foreach (var (name, record) in new[] { ("a changed fruit seed", fruitRecord with { Seed = fruitRecord.Seed + 1 }), ("a changed aim", movedAim) })
        {
            var answer = await c.Save(p, 2, fruit.Score, record.ToBase64());
            Assert.True(answer.Status == 422, $"{name}: expected 422, got {answer.Status} {answer.Text}");
            // Which of the two outcomes comes up is not worked out beforehand, so both are
            // allowed. The pattern is anchored at both ends: a refusal for an aim outside the jar
            // carries extra words and would not match.
            Assert.Matches($"^(replay ends at [0-9]+, not {fruit.Score}|move [0-9]+ is not legal)$", Error(answer));
        }
        // Covers every refused save above at once: the store must look as it did after the honest
        // ones.
        Assert.Equal(before, s.Kind.Snapshot());
        Assert.Equal(new[] { (p.OpenId, tiles.BestScore) }, await c.National(3));
        Assert.Equal(new[] { (p.OpenId, fruit.Score) }, await c.National(2));
        // Games 1 and 4 were sent only refused saves, so their boards never got a row.
        Assert.Empty(await c.National(1));
        Assert.Empty(await c.National(4));
    }

    /// <summary>
    /// Deals a level on the run it is given and returns the first star that has no group. It relies
    /// on FindTheSameStars leaving the list empty for such a star, not listing the star itself. The
    /// run is changed by this, so callers pass one they don't need afterwards.
    /// </summary>
    private static StarRun.Cell LoneStar(StarRun run)
    {
        run.DealLevel();
        var group = new List<StarRun.Cell>();
        foreach (var star in run.Stars)
        {
            // The list is reused; a group left from the star before would keep the count above
            // zero and hide a lone star.
            group.Clear();
            StarRules.FindTheSameStars(run.Stars, star, group);
            if (group.Count == 0) return star;
        }
        throw new InvalidOperationException("no lone star on the board");
    }

    [StoreFact]
    public async Task ASaveWithoutARecordIsRefusedByDefaultOrKeptApartOnTheUnverifiedList()
    {
        const string opToken = "an-operator-token-for-unverified";
        // The server is given only the hex SHA-256 of the operator's token, while the requests
        // below send the token itself.
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(opToken)));
        await using var s = await Start("--Rank:UnrecordedSaves=unverified", "--Operators:0:Name=op", "--Operators:0:TokenSha256=" + hash);
        var c = s.Client;
        var p = await c.Register("无录像");
        var bare = await c.Save(p, 3, 9000);
        // 202 rather than 200: the score is taken in but not ranked, as the empty national boards
        // below show.
        Assert.Equal(202, bare.Status);
        Assert.True(bare.Json.RootElement.GetProperty("unverified").GetBoolean());
        // Merge fruit is replayed like the others: without a record it waits on the same list.
        Assert.Equal(202, (await c.Save(p, 2, 300)).Status);
        Assert.Empty(await c.National(3));
        Assert.Empty(await c.National(2));
        var list = await c.Send(HttpMethod.Get, "/backend/admin/unverified?gameId=3", null, opToken);
        Assert.Equal(200, list.Status);
        var rows = list.Json.RootElement.EnumerateArray().Select(e => (e.GetProperty("openid").GetString(), e.GetProperty("score").GetInt32(), e.GetProperty("reason").GetString())).ToArray();
        // The list must hold exactly this one row. The casts make the tuple types match, since
        // GetString may return null.
        Assert.Equal(new[] { ((string?)p.OpenId, 9000, (string?)"no record") }, rows);
        var fruitRows = (await c.Send(HttpMethod.Get, "/backend/admin/unverified?gameId=2", null, opToken)).Json.RootElement;
        Assert.Equal("no record", fruitRows[0].GetProperty("reason").GetString());
        // A player's token is good for saving scores but not for the operators' list.
        Assert.Equal(401, (await c.Send(HttpMethod.Get, "/backend/admin/unverified?gameId=3", null, p.Token)).Status);
    }

    [StoreFact]
    public async Task TheDailySeedIsTheSameForEveryClientAndChangesAtUtcMidnight()
    {
        var clock = new TestClock(NewYearsEve);
        await using var s = await Start(clock, Secret);
        using var other = new RankClient(s.Server.BaseUrl);
        // Flattens the answer to the day, the seconds left and one "gameId:seed" string per game,
        // so that a comparison covers which games are offered as well as their seeds.
        async Task<(string Day, long Left, string[] Seeds)> Today(RankClient client)
        {
            var root = (await client.Send(HttpMethod.Get, "/backend/rank/daily")).Json.RootElement;
            return (root.GetProperty("day").GetString()!, root.GetProperty("secondsLeft").GetInt64(),
                root.GetProperty("games").EnumerateArray().Select(g => g.GetProperty("gameId").GetInt32() + ":" + g.GetProperty("seed").GetString()).ToArray());
        }
        var a = await Today(s.Client);
        // Neither client has registered a player, so the daily seeds are answered without one.
        var b = await Today(other);
        Assert.Equal(("2026-12-31", 2L), (a.Day, a.Left));
        Assert.Equal(a.Seeds, b.Seeds);
        // The games with a board: the star game and 2048 (merit has none; the app plays no daily jar).
        Assert.Equal(["1:", "3:"], a.Seeds.Select(x => x[..2]).ToArray());
        Assert.Equal(a.Seeds.Length, a.Seeds.Distinct().Count());

        // Now 23:59:59, the last second of the day, and the seeds must not have changed yet.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(a.Seeds, (await Today(other)).Seeds);
        clock.Advance(TimeSpan.FromSeconds(1));
        var next = await Today(s.Client);
        // At midnight exactly the new day has begun and all of its 86400 seconds are left.
        Assert.Equal(("2027-01-01", 86400L), (next.Day, next.Left));
        Assert.Empty(next.Seeds.Intersect(a.Seeds));
        Assert.Equal(next.Seeds, (await Today(other)).Seeds);

        // Another server with another secret deals other boards on the same day.
        await using var elsewhere = await RunningServer.StartAsync(clock, [.. new TKind().Args, "--Daily:Secret=another-secret-of-16-or-more"]);
        using var third = new RankClient(elsewhere.BaseUrl);
        // The clock is shared, so both servers are on 2027-01-01 and only the secret can make the
        // seeds differ.
        Assert.Empty((await Today(third)).Seeds.Intersect(next.Seeds));
    }

    [StoreFact]
    public async Task TheFirstFinishedDailyAttemptRanksAndLaterOnesArePractice()
    {
        // 22:59:58 on 31 December, which leaves room to play that day; the two hours added later
        // lead to 00:59:58 on 1 January.
        var clock = new TestClock(NewYearsEve - TimeSpan.FromHours(1));
        await using var s = await Start(clock, Secret);
        var c = s.Client;
        var (me, you) = (await c.Register("先"), await c.Register("后"));
        var root = (await c.Send(HttpMethod.Get, "/backend/rank/daily")).Json.RootElement;
        // The first game listed is the star game, so its seed is the one to hand to PlayStars.
        ulong seed = ulong.Parse(root.GetProperty("games")[0].GetProperty("seed").GetString()!);
        int day = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime).DayNumber;
        var first = ScriptedRuns.PlayStars(seed, day: day);
        // The same board played with other choices. The check that the records differ matters,
        // because sending an identical record again answers "ranked", not "practice".
        var second = ScriptedRuns.PlayStars(seed, day: day, pick: 1);
        var unfinished = ScriptedRuns.PlayStars(seed, maxActions: 3, day: day);
        Assert.NotEqual(first.ToRecord().Encode(), second.ToRecord().Encode());

        // Saves the run and returns the answer's daily word, or null when it has none. It also
        // demands 200 each time, so practice and unfinished runs must be accepted as saves too.
        async Task<string?> Daily(Player p, StarRun run)
        {
            var a = await c.Save(p, 1, run.TotalScore, run.ToRecord().ToBase64());
            Assert.True(a.Status == 200, a.Text);
            return a.Json.RootElement.TryGetProperty("daily", out var d) ? d.GetString() : null;
        }
        // An unfinished run gets no daily word and does not use up the attempt: the finished one
        // sent next still ranks.
        Assert.Null(await Daily(me, unfinished));
        Assert.Equal("ranked", await Daily(me, first));
        // Sending the ranked record again gives the same answer, so a client that repeats a save
        // does not turn its own attempt into practice.
        Assert.Equal("ranked", await Daily(me, first));
        Assert.Equal("practice", await Daily(me, second));
        // The attempt is counted per player: this run was practice for me but is the first one
        // from you.
        Assert.Equal("ranked", await Daily(you, second));

        var board = (await c.Send(HttpMethod.Get, "/backend/rank/dailyBoard?gameId=1")).Json.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("openid").GetString(), e.GetProperty("score").GetInt32())).OrderBy(e => e.Item1 == me.OpenId ? 0 : 1).ToArray();
        // The rows were sorted with me first, so the check does not depend on which run scored
        // higher. My row shows the first run's score, not the practice one's.
        Assert.Equal(new[] { ((string?)me.OpenId, first.TotalScore), (you.OpenId, second.TotalScore) }, board);

        // Played yesterday, sent today: practice, though still a proved score.
        clock.Advance(TimeSpan.FromHours(2));
        // A new player who has used no attempt, so only the day that has passed can make this run
        // practice.
        var late = await c.Register("迟");
        Assert.Equal("practice", await Daily(late, first));
        Assert.Empty((await c.Send(HttpMethod.Get, "/backend/rank/dailyBoard?gameId=1")).Json.RootElement.EnumerateArray());
        // Yesterday's board can still be asked for by date and keeps its two rows; the late player
        // was not added to it.
        Assert.Equal(2, (await c.Send(HttpMethod.Get, "/backend/rank/dailyBoard?gameId=1&date=2026-12-31")).Json.RootElement.GetArrayLength());
    }
}
