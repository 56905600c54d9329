/*
 * Checks OrderStatisticTree, a board kept best first that answers zero-based ranks. Scripted steps
 * and hand-picked ranges cover the known edges, and FromSorted must throw on rows that break its
 * order or repeat an id. The random test plays the same changes into the tree and a NaiveBoard and
 * compares their answers at every step, so there NaiveBoard's sort and keep rules define what is
 * right.
 */
using Korel.RankServer.Ranking;
using Xunit.Abstractions;

namespace Korel.RankServer.Tests.Ranking;

public sealed class OrderStatisticTreeTests(ITestOutputHelper output)
{
    private static IndexEntry E(string id, int score, long reached) => new(id, score, reached);

    /// <summary>
    /// Reads the whole tree through CopyRange and Count, so the scripted tests lean on both as well
    /// as on Set and Remove; an empty tree draws as an empty string.
    /// </summary>
    private static string Board(OrderStatisticTree t)
    {
        var rows = new List<IndexEntry>();
        t.CopyRange(0, t.Count, rows);
        return string.Join(" ", rows.Select(r => $"{r.OpenId}:{r.Score}@{r.Reached}"));
    }

    public static TheoryData<string, string> EdgeCases => new()
    {
        // steps (set id score reached rule | del id), then the board drawn best first
        { "", "" },
        { "set a 5 1 b", "a:5@1" },
        // equal scores: who reached first ranks higher; equal times fall back to the openid
        { "set a 5 3 b; set b 5 1 b; set c 5 2 b", "b:5@1 c:5@2 a:5@3" },
        { "set b 5 1 b; set a 5 1 b", "a:5@1 b:5@1" },
        // best keeps the higher score, and a later equal score keeps the earlier time
        { "set a 5 1 b; set a 3 2 b; set a 5 9 b", "a:5@1" },
        { "set a 5 1 b; set a 7 2 b", "a:7@2" },
        // latest follows the later row, even downwards, and ignores a row older than the one held
        { "set a 5 1 l; set a 3 2 l", "a:3@2" },
        { "set a 5 4 l; set a 9 2 l", "a:5@4" },
        // removing top, middle, bottom and someone absent
        { "set a 9 1 b; set b 5 1 b; set c 1 1 b; del a", "b:5@1 c:1@1" },
        { "set a 9 1 b; set b 5 1 b; set c 1 1 b; del b", "a:9@1 c:1@1" },
        { "set a 9 1 b; set b 5 1 b; set c 1 1 b; del c; del zz", "a:9@1 b:5@1" },
        { "set a 9 1 b; del a; set a 2 5 b", "a:2@5" },
        // score 0 and the largest score
        { "set a 0 1 b; set b 2147483647 1 b", "b:2147483647@1 a:0@1" },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Steps_leave_the_board_in_store_order(string steps, string expected)
    {
        var t = new OrderStatisticTree();
        foreach (var step in steps.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            // What Remove answers is dropped, so an absent id such as zz shows only as an
            // unchanged board. A rule letter other than b means Latest.
            if (w[0] == "del") t.Remove(w[1]);
            else t.Set(E(w[1], int.Parse(w[2]), long.Parse(w[3])), w[4] == "b" ? KeepRule.Best : KeepRule.Latest);
        }
        Assert.Equal(expected, Board(t));
        // Splitting an empty string on a space gives one empty piece, not none, so the empty board
        // needs its own count of 0.
        Assert.Equal(expected.Length == 0 ? 0 : expected.Split(' ').Length, t.Count);
    }

    [Fact]
    public void Ranks_and_ranges_at_the_edges_of_a_board()
    {
        // b and c tie at 7 and stand in order of time, 1 before 2, as FromSorted requires.
        var t = OrderStatisticTree.FromSorted([E("a", 9, 1), E("b", 7, 1), E("c", 7, 2), E("d", 3, 1), E("e", 1, 1)]);
        Assert.Equal([0L, 1, 2, 3, 4, -1], new[] { "a", "b", "c", "d", "e", "x" }.Select(t.Rank));
        var rows = new List<IndexEntry>();
        t.CopyRange(3, 10, rows);   // past the end: what there is
        Assert.Equal("d e", string.Join(" ", rows.Select(r => r.OpenId)));
        rows.Clear();
        t.CopyRange(5, 3, rows);    // from the end: nothing
        t.CopyRange(-1, 3, rows);
        t.CopyRange(0, 0, rows);
        // One list gathers the three calls above, so a row copied by any of them fails here.
        Assert.Empty(rows);
        var empty = OrderStatisticTree.FromSorted([]);
        Assert.Equal(0, empty.Count);
        Assert.Equal(-1, empty.Rank("a"));
        Assert.False(empty.Remove("a"));
        Assert.Equal(0, empty.Set(E("a", 1, 1), KeepRule.Best));
    }

    [Theory]
    [InlineData("b out of order", "b 5 1|a 9 1")]
    [InlineData("a twice", "a 9 1|a 5 1")]
    public void A_build_refuses_rows_out_of_order_or_twice(string why, string rows)
    {
        // The second case falls from 9 to 5 and so is in score order; only the repeated id can
        // make the build throw.
        var list = rows.Split('|').Select(r => r.Split(' ')).Select(w => E(w[0], int.Parse(w[1]), long.Parse(w[2]))).ToList();
        Assert.Throws<ArgumentException>(() => OrderStatisticTree.FromSorted(list));
        output.WriteLine(why);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_changes_agree_with_a_sorted_list(bool latest)
    {
        var rule = latest ? KeepRule.Latest : KeepRule.Best;
        // The seed differs from run to run; it is printed and put in the loop's messages, so a
        // failure can be played again by setting it here.
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var rng = new Random(seed);
        // Few ids and few scores, so players return, ties are common and removals hit.
        string Id() => "p" + rng.Next(300);
        var naive = new NaiveBoard();
        var initial = Enumerable.Range(0, 200).Select(_ => E(Id(), rng.Next(50), rng.Next(1000))).ToList();
        // The 200 draws can repeat an id. Set keeps one row per id and sorts, which gives
        // FromSorted the unique, ordered rows it demands.
        foreach (var e in initial) naive.Set(e, KeepRule.Latest);
        var t = OrderStatisticTree.FromSorted(naive.Rows.ToList(), (uint)seed | 1);
        long time = 1000;
        for (int step = 0; step < 4000; step++)
        {
            string id = Id();
            switch (rng.Next(10))
            {
                case < 6:
                    // One set in four carries a random time from 0 to 1999, which can be older
                    // than the row held and so tries the refusal under Latest. The others take the
                    // next value of a counter that starts above the initial rows' 0 to 999.
                    var e = E(id, rng.Next(50), rng.Next(4) == 0 ? rng.Next(2000) : time++);
                    Assert.True(naive.Set(e, rule) == t.Set(e, rule), $"seed {seed}, step {step}: rank after set {e}");
                    break;
                case < 8:
                    Assert.True(naive.Remove(id) == t.Remove(id), $"seed {seed}, step {step}: remove {id}");
                    break;
                default:
                    Assert.True(naive.Rank(id) == t.Rank(id), $"seed {seed}, step {step}: rank of {id}");
                    // Offsets reach one past the row count, so ranges that start at or beyond the
                    // end are tried too.
                    int offset = rng.Next(naive.Rows.Count + 2), count = rng.Next(1, 30);
                    var rows = new List<IndexEntry>();
                    t.CopyRange(offset, count, rows);
                    Assert.True(naive.Rows.Skip(offset).Take(count).SequenceEqual(rows), $"seed {seed}, step {step}: range {offset}+{count}");
                    break;
            }
            Assert.True(naive.Rows.Count == t.Count, $"seed {seed}, step {step}: count");
        }
        var all = new List<IndexEntry>();
        t.CopyRange(0, t.Count, all);
        Assert.Equal(naive.Rows, all);
    }
}
