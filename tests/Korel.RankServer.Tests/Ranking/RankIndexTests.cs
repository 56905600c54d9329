/*
 * Runs one set of tests against two rank indexes, one in memory and one over Redis, so both must
 * give the same answers. A subclass supplies the index through CreateAsync, and xUnit builds the
 * class anew for each test, so Source and Index start fresh. A test puts rows into Source before
 * it first uses a board; the index reads them on that use, and Source.Reads counts how often it
 * went back. Ranks here count from 1, while NaiveBoard counts from 0. Each subclass adds a test of
 * how its own index loses a board and reads it again.
 */
using Korel.Loopback;
using Korel.RankServer.Ranking;
using StackExchange.Redis;
using Xunit.Abstractions;

namespace Korel.RankServer.Tests.Ranking;

/// <summary>What every rank index must do, each index checked alike against boards drawn in the test.</summary>
public abstract class RankIndexTests(ITestOutputHelper output) : IAsyncLifetime
{
    private protected readonly ListSource Source = new();
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private protected IRankIndex Index = null!;
    private protected static readonly Board Stars = Board.AllTime(1);

    private protected abstract Task<IRankIndex> CreateAsync();
    public async Task InitializeAsync() => Index = await CreateAsync();
    /// <summary>
    /// Virtual so that a subclass can release what the index depends on after the index itself is
    /// closed.
    /// </summary>
    public virtual async Task DisposeAsync() => await Index.DisposeAsync();

    private protected static IndexEntry E(string id, int score, long reached) => new(id, score, reached);

    /// <summary>
    /// Leaves out Reached, so a tie shows only through the order of the ids.
    /// </summary>
    private static string Draw(IEnumerable<IndexEntry> rows) => string.Join(" ", rows.Select(r => $"{r.OpenId}:{r.Score}"));

    // A board of nine players with ties: read from the store out of order.
    private void SeedNine()
    {
        // Two ties are settled by time: b (2) before c (3) at 70, and f (4) before g (5) at 40.
        // The rows are listed out of order, so the index has to sort them.
        Source.Boards[Stars] =
        [
            E("g", 40, 5), E("a", 90, 1), E("c", 70, 3), E("b", 70, 2), E("e", 50, 1),
            E("d", 60, 9), E("i", 10, 1), E("f", 40, 4), E("h", 20, 1),
        ];
    }

    [StoreFact]
    public async Task A_board_is_read_from_the_store_once_and_kept_in_store_order()
    {
        SeedNine();
        Assert.Equal(9, await Index.CountAsync(Stars, default));
        Assert.Equal("a:90 b:70 c:70 d:60 e:50 f:40 g:40 h:20 i:10", Draw(await Index.RangeAsync(Stars, 0, 100, default)));
        Assert.Equal("c:70 d:60", Draw(await Index.RangeAsync(Stars, 2, 2, default)));
        // Offset 9 is the first place past the nine rows, so the range is empty rather than an
        // error.
        Assert.Equal("", Draw(await Index.RangeAsync(Stars, 9, 5, default)));
        var ranks = new List<long?>();
        foreach (var id in new[] { "a", "c", "g", "i" }) ranks.Add(await Index.RankAsync(Stars, id, default));
        Assert.Equal(new long?[] { 1, 3, 7, 9 }, ranks);
        Assert.Null(await Index.RankAsync(Stars, "nobody", default));
        // The count, the ranges and the ranks above, the absent player's included, are all
        // answered from the one read.
        Assert.Equal(1, Source.Reads);
    }

    [StoreFact]
    public async Task Around_a_player_at_the_top_middle_and_bottom()
    {
        SeedNine();
        // Above is drawn best first like the board, so the nearest neighbour comes last in it: e
        // stands fifth, and two above are c then d. A count larger than the board gives whatever
        // rows there are on each side.
        var cases = new (string Player, int Count, long Rank, string Above, string Below)[]
        {
            ("a", 2, 1, "", "b:70 c:70"),            // the top
            ("e", 2, 5, "c:70 d:60", "f:40 g:40"),   // the middle
            ("i", 2, 9, "g:40 h:20", ""),            // the bottom
            ("b", 3, 2, "a:90", "c:70 d:60 e:50"),
            ("e", 0, 5, "", ""),
            ("e", 50, 5, "a:90 b:70 c:70 d:60", "f:40 g:40 h:20 i:10"),
        };
        foreach (var c in cases)
        {
            var n = (await Index.AroundAsync(Stars, c.Player, c.Count, default))!;
            // c.Count stands on both sides and only makes the tuples the same shape; the player,
            // the rank and the two sides are what is compared.
            Assert.Equal(c, (n.Player.OpenId, c.Count, n.Rank, Draw(n.Above), Draw(n.Below)));
        }
    }

    [StoreFact]
    public async Task Around_someone_absent_or_on_an_empty_board_is_nothing()
    {
        // Source has no list for Stars in this test, so the read yields no rows and the board
        // exists as an empty one.
        Assert.Null(await Index.AroundAsync(Stars, "a", 5, default));
        Assert.Equal(0, await Index.CountAsync(Stars, default));
        Assert.Empty(await Index.RangeAsync(Stars, 0, 100, default));
        Assert.False(await Index.RemoveAsync(Stars, "a", default));
    }

    [StoreFact]
    public async Task Saves_move_players_and_ties_go_to_who_reached_the_score_first()
    {
        // a holds 90, and b and c hold 70 from times 2 and 3, so i's 70 at time 20 is placed
        // behind those three and the first save answers 4.
        SeedNine();
        // i reaches 70 after b and c: third.
        Assert.Equal(4, await Index.SetAsync(Stars, E("i", 70, 20), KeepRule.Best, default));
        // a lower best score changes nothing and answers the kept place.
        Assert.Equal(2, await Index.SetAsync(Stars, E("b", 5, 21), KeepRule.Best, default));
        // a newcomer at the bottom, one at the top
        Assert.Equal(10, await Index.SetAsync(Stars, E("new", 1, 22), KeepRule.Best, default));
        Assert.Equal(1, await Index.SetAsync(Stars, E("top", 91, 23), KeepRule.Best, default));
        Assert.True(await Index.RemoveAsync(Stars, "d", default));
        // Nine rows, plus new and top, minus d, leave ten; b still shows 70 because its save of 5
        // was not kept.
        Assert.Equal("top:91 a:90 b:70 c:70 i:70 e:50 f:40 g:40 h:20 new:1", Draw(await Index.RangeAsync(Stars, 0, 100, default)));
        // Boards are apart: the day's board of the same game holds only what was saved to it.
        var day = Board.For(1, Period.Day, new DateOnly(2026, 12, 30));
        // The store has nothing for this day, so h is alone there and takes place 1, whatever it
        // holds on the all-time board.
        Assert.Equal(1, await Index.SetAsync(day, E("h", 3, 24), KeepRule.Best, default));
        Assert.Equal("h:3", Draw(await Index.RangeAsync(day, 0, 100, default)));
    }

    [StoreFact]
    public async Task Moderation_takes_a_player_off_a_games_boards_and_a_reset_reads_the_store_again()
    {
        SeedNine();
        var day = Board.For(1, Period.Day, new DateOnly(2026, 12, 30));
        var otherGame = Board.AllTime(2);
        Source.Boards[day] = [E("e", 5, 1), E("a", 3, 1)];
        Source.Boards[otherGame] = [E("e", 7, 1)];
        // Loading the three boards first means the removal has to work on boards already held, and
        // brings Source.Reads to 3.
        foreach (var b in new[] { Stars, day, otherGame }) await Index.LoadAsync(b, default);

        // Takes e out of the index only. Source still lists e, which is what lets the reset below
        // bring the player back.
        await Index.RemoveEverywhereAsync(1, "e", default);
        Assert.Equal("a:90 b:70 c:70 d:60 f:40 g:40 h:20 i:10", Draw(await Index.RangeAsync(Stars, 0, 100, default)));
        Assert.Equal("a:3", Draw(await Index.RangeAsync(day, 0, 100, default)));
        Assert.Equal("e:7", Draw(await Index.RangeAsync(otherGame, 0, 100, default)));
        // Where a hidden row would stand, without it showing.
        Assert.Equal(5, await Index.PlaceOfAsync(Stars, E("e", 50, 1), default));
        // A place is one more than the number of rows that rank ahead: none beat 95, and all eight
        // beat 0, which gives 9. The count that follows shows that asking adds no row.
        Assert.Equal(1, await Index.PlaceOfAsync(Stars, E("z", 95, 1), default));
        Assert.Equal(9, await Index.PlaceOfAsync(Stars, E("z", 0, 1), default));
        Assert.Equal(8, await Index.CountAsync(Stars, default));

        // Shown again: the store holds e's rows still, and a reset of the game reads its boards again, not the other game's.
        await Index.ResetAsync(1, default);
        Assert.Equal(5, await Index.RankAsync(Stars, "e", default));
        Assert.Equal("e:5 a:3", Draw(await Index.RangeAsync(day, 0, 100, default)));
        Assert.Equal("e:7", Draw(await Index.RangeAsync(otherGame, 0, 100, default)));
        // Three loads, then one new read each for Stars and the day's board. Game 2's board was
        // not reset, so its range comes from what was held.
        Assert.Equal(5, Source.Reads);
    }

    [StoreFact]
    public async Task A_late_row_never_undoes_a_newer_one()
    {
        var merit = Board.AllTime(4);
        // Latest: the row written later stands, whichever arrives last.
        await Index.SetAsync(merit, E("m", 30, 200), KeepRule.Latest, default);
        // The row from time 100 is older than the held one from 200, so m stays at 30. The answer
        // is still the kept place, 1, as m is alone on the board.
        Assert.Equal(1, await Index.SetAsync(merit, E("m", 80, 100), KeepRule.Latest, default));
        await Index.SetAsync(merit, E("n", 50, 150), KeepRule.Latest, default);
        Assert.Equal("n:50 m:30", Draw(await Index.RangeAsync(merit, 0, 10, default)));
        // Best: a lower score arriving late stays out.
        await Index.SetAsync(Stars, E("m", 80, 300), KeepRule.Best, default);
        await Index.SetAsync(Stars, E("m", 30, 100), KeepRule.Best, default);
        Assert.Equal("m:80", Draw(await Index.RangeAsync(Stars, 0, 10, default)));
    }

    [StoreFact]
    public async Task Random_saves_agree_with_a_sorted_list()
    {
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var rng = new Random(seed);
        var naive = new NaiveBoard();
        // Nothing is listed in Source for this board, so the index and the naive list both start
        // empty.
        var board = Board.For(2, Period.Week, new DateOnly(2026, 12, 30));
        for (int step = 0; step < 600; step++)
        {
            // With 60 ids and 20 scores over 600 steps, players return and ties are common.
            var id = "p" + rng.Next(60);
            if (rng.Next(8) == 0)
            {
                Assert.True(naive.Remove(id) == await Index.RemoveAsync(board, id, default), $"seed {seed}, step {step}: remove {id}");
                continue;
            }
            // The time grows with each step, so no two rows share one and a tie always goes to the
            // earlier save.
            var e = E(id, rng.Next(20), 1000 + step);
            long rank = await Index.SetAsync(board, e, KeepRule.Best, default);
            // NaiveBoard answers an index from 0 and the rank index a place from 1, hence the + 1.
            Assert.True(naive.Set(e, KeepRule.Best) + 1 == rank, $"seed {seed}, step {step}: rank after {e}");
            var around = await Index.AroundAsync(board, id, 3, default);
            int at = (int)naive.Rank(id);
            // Near the top there are fewer than three rows above. For at = 1 this skips 0 and
            // takes 1; taking a fixed 3 would run on into the player's own row and those below.
            Assert.True(Draw(naive.Rows.Skip(Math.Max(0, at - 3)).Take(Math.Min(at, 3))) == Draw(around!.Above), $"seed {seed}, step {step}: above {id}");
        }
        Assert.Equal(Draw(naive.Rows), Draw(await Index.RangeAsync(board, 0, 1000, default)));
    }
}

public sealed class MemoryRankIndexTests(ITestOutputHelper output) : RankIndexTests(output)
{
    /// <summary>
    /// Moves only when a test calls Advance. The shared tests never do, so no idle time passes for
    /// the index in them.
    /// </summary>
    private readonly ManualClock _clock = new();

    private protected override Task<IRankIndex> CreateAsync() => Task.FromResult<IRankIndex>(new MemoryRankIndex(Source, _clock));

    /// <summary>
    /// Replaces only the timestamp side of TimeProvider. One timestamp unit is one TimeSpan tick,
    /// so GetElapsedTime gives back exactly the span that was advanced.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;
        public void Advance(TimeSpan by) => _ticks += by.Ticks;
        public override long GetTimestamp() => _ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }

    [Fact]
    public async Task A_board_left_alone_for_ten_minutes_is_let_go_and_read_again_when_asked_for()
    {
        var yesterday = Board.For(1, Period.Day, new DateOnly(2026, 12, 29));
        Source.Boards[yesterday] = [E("a", 5, 1)];
        Source.Boards[Stars] = [E("b", 9, 1)];
        Assert.Equal(1, await Index.CountAsync(yesterday, default));
        // The all-time board stays in use; yesterday's is not asked for.
        for (int minute = 0; minute < 12; minute++)
        {
            // Twelve single minutes rather than one jump: Stars is never idle for more than a
            // minute, while yesterday's board reaches twelve.
            _clock.Advance(TimeSpan.FromMinutes(1));
            Assert.Equal(1, await Index.CountAsync(Stars, default));
        }
        // One read for yesterday's board and one for Stars on the loop's first pass; the other
        // eleven passes found Stars still held.
        Assert.Equal(2, Source.Reads);
        // Changing the store makes the new read visible: a board still held in memory would answer
        // 1, not 2.
        Source.Boards[yesterday].Add(E("c", 7, 2));
        Assert.Equal(2, await Index.CountAsync(yesterday, default));
        Assert.Equal(1, await Index.CountAsync(Stars, default));
        // The third read is yesterday's board; Stars was answered from memory again.
        Assert.Equal(3, Source.Reads);
    }
}

public sealed class RedisRankIndexTests(ITestOutputHelper output) : RankIndexTests(output)
{
    private LoopbackService? _redis;

    private protected override async Task<IRankIndex> CreateAsync()
    {
        // Skipped tests still build their class: without redis-server there is nothing to connect to.
        if (LoopbackService.RedisUnavailable != null) return new MemoryRankIndex(Source);
        // Each test gets a Redis server of its own, so boards saved by one cannot show up in
        // another.
        _redis = LoopbackService.StartRedis();
        return await RedisRankIndex.ConnectAsync($"127.0.0.1:{_redis.Port}", Source);
    }

    public override async Task DisposeAsync()
    {
        // The index goes first, while the server it is connected to still runs. When no server was
        // started, _redis is null and there is only the index to close.
        await base.DisposeAsync();
        _redis?.Dispose();
    }

    [StoreFact]
    public async Task Two_instances_share_a_board_and_it_is_read_again_when_Redis_loses_it()
    {
        Source.Boards[Stars] = [E("a", 90, 1), E("b", 70, 2)];
        // A second index over the same server and the same Source, so Source.Reads counts the
        // reads of both together.
        await using var other = await RedisRankIndex.ConnectAsync($"127.0.0.1:{_redis!.Port}", Source);
        Assert.Equal(2, await other.SetAsync(Stars, E("c", 80, 3), KeepRule.Best, default));
        Assert.Equal("a:90 c:80 b:70", string.Join(" ", (await Index.RangeAsync(Stars, 0, 10, default)).Select(r => $"{r.OpenId}:{r.Score}")));
        // The first use, by other, read the store. Index then found the board in Redis, with c
        // already on it, and did not read again.
        Assert.Equal(1, Source.Reads);

        // Redis restarted empty: the store (which holds c's save by now) is read again on the next use.
        Source.Boards[Stars].Add(E("c", 80, 3));
        // Emptying the databases stands for the restart while both indexes keep their connections.
        // StackExchange.Redis refuses this command unless the connection allows admin commands.
        using (var admin = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{_redis.Port},allowAdmin=true"))
            await admin.GetServer("127.0.0.1", _redis.Port).FlushAllDatabasesAsync();
        // The order is a 90, c 80, b 70, so b is third only if the new read brought c back from
        // the store.
        Assert.Equal(3, await other.RankAsync(Stars, "b", default));
        Assert.Equal(2, Source.Reads);
        Assert.Equal(3, await Index.CountAsync(Stars, default));
    }
}
