/*
 * Generates a sorted board of players once and feeds it to each index through the same source, so
 * both are built from equal rows. Run loads the board, then times saves, rank reads, around-me
 * reads and top-100 reads in that order, each call finished before the next starts. The suite's
 * interface is synchronous, so Measure blocks on the asynchronous work and returns all figures
 * together at the end.
 */
using System.Diagnostics;
using Korel.Loopback;
using Korel.RankServer;
using Korel.RankServer.Ranking;

namespace Korel.Bench;

/// <summary>
/// The rank indexes on their own, in this process, one caller at a time: building a board of a million players from
/// its rows, then a save, a rank and an around-me read of players in the middle, in memory and (when redis-server is
/// installed) in Redis. Arguments: --players N (default 1 000 000).
/// </summary>
public sealed class RankIndexBench : IBenchSuite
{
    public string Suite => "rankindex";

    private sealed class Rows(List<IndexEntry> rows) : IBoardSource
    {
        /// <summary>
        /// Hands out the same rows whichever board is asked for.
        /// </summary>
        public async IAsyncEnumerable<IndexEntry> ReadBoardAsync(Board board, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken ct)
        {
            await Task.Yield();
            foreach (var r in rows) yield return r;
        }
    }

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        int i = Array.IndexOf(args, "--players");
        int players = i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
        var rng = new Random(5);
        // Ids are padded to 27 digits so that they have equal length, and Reached rises by one per
        // player, so no two rows share it.
        var rows = Enumerable.Range(0, players).Select(p => new IndexEntry($"o{p:D27}", rng.Next(10 * players), 1_700_000_000_000_000L + p)).ToList();
        rows.Sort(BoardOrder.Comparer);
        var source = new Rows(rows);
        var figures = new List<(string, double, string)> { ("load_average", LoadAverageNow(), "1-min") };
        figures.AddRange(Run("memory", new MemoryRankIndex(source), rows).GetAwaiter().GetResult());
        if (LoopbackService.RedisUnavailable is { } why)
        {
            Console.Error.WriteLine("rankindex: Redis skipped: " + why);
        }
        else
        {
            using var redis = LoopbackService.StartRedis();
            var index = RedisRankIndex.ConnectAsync($"127.0.0.1:{redis.Port}", source).GetAwaiter().GetResult();
            figures.AddRange(Run("redis", index, rows).GetAwaiter().GetResult());
        }
        return figures;
    }

    private static async Task<List<(string, double, string)>> Run(string name, IRankIndex index, List<IndexEntry> rows)
    {
        await using var _ = index;
        var board = Board.AllTime(1);
        var clock = Stopwatch.StartNew();
        await index.LoadAsync(board, default);
        double buildMs = clock.Elapsed.TotalMilliseconds;
        // The thousand rows around the middle: for a million players, those from index 499,500 on.
        // With fewer than 1000 rows it is the whole board.
        var middle = rows.Skip(rows.Count / 2 - 500).Take(1000).ToArray();
        // Gives the mean, not the median: the total time over the count, in microseconds.
        double Micro(Func<int, ValueTask> step, int count)
        {
            var sw = Stopwatch.StartNew();
            for (int k = 0; k < count; k++) step(k).AsTask().GetAwaiter().GetResult();
            return sw.Elapsed.TotalMilliseconds * 1000 / count;
        }
        long reached = 1_800_000_000_000_000L;
        // The added points grow with k, so the slice's first player goes up by 1, then by 1001,
        // then by 2001 over the generated score: each save beats that player's last one. Reached
        // starts above the generated times and keeps rising.
        double set = Micro(async k => await index.SetAsync(board, middle[k % middle.Length] with { Score = middle[k % middle.Length].Score + 1 + k, Reached = reached++ }, KeepRule.Best, default), 20_000);
        double rank = Micro(async k => await index.RankAsync(board, middle[k % middle.Length].OpenId, default), 20_000);
        double around = Micro(async k => await index.AroundAsync(board, middle[k % middle.Length].OpenId, 10, default), 20_000);
        double top = Micro(async k => await index.RangeAsync(board, 0, 100, default), 5_000);
        string size = rows.Count == 1_000_000 ? "1m" : rows.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return
        [
            ($"index_build_ms_{name}_{size}", buildMs, "ms"),
            ($"index_set_us_{name}_{size}", set, "us"),
            ($"index_rank_us_{name}_{size}", rank, "us"),
            ($"index_around10_us_{name}_{size}", around, "us"),
            ($"index_top100_us_{name}_{size}", top, "us"),
        ];
    }

    private static double LoadAverageNow()
    {
        // Without a /proc file system the read throws a kind of IOException, and the figure
        // becomes NaN.
        try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or FormatException) { return double.NaN; }
    }
}
