using System.Diagnostics;
using Korel.Tests.Runs;

namespace Korel.Bench;

/// <summary>
/// Run records: bytes per move and the size of a 30-minute run per game, and how long the server's replay of
/// 30 minutes of play takes. 30 minutes is 3600 swipes of 2048 (two a second), 1200 star-game actions (one per
/// 1.5 s, the levels' ends included) and 18000 knocks (ten a second). A scripted 2048 or star run ends long
/// before that, so the replay figure is of whole scripted runs, one after another, until their moves add up.
/// </summary>
public sealed class ReplayBench : IBenchSuite
{
    public string Suite => "replay";

    private const int Swipes = 3600, StarActions = 1200, Knocks = 18000;

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        var tiles = new List<RunRecord>();
        var allSwipes = new List<Swipe>();
        for (ulong seed = 1; allSwipes.Count < Swipes; seed++)
        {
            var run = ScriptedRuns.Play2048(seed);
            tiles.Add(run.ToRecord());
            allSwipes.AddRange(run.Moves);
        }
        var stars = new List<RunRecord>();
        var allActions = new List<StarAction>();
        for (ulong seed = 1; allActions.Count < StarActions; seed++)
        {
            var run = ScriptedRuns.PlayStars(seed);
            stars.Add(run.ToRecord());
            allActions.AddRange(run.Actions);
        }
        var merit = ScriptedRuns.KnockMerit(1, Knocks, 100).ToRecord();

        // The size of one record holding 30 minutes of moves (the encoding does not depend on the moves' order).
        int tileBytes = new RunRecord(Game2048Run.GameId, 1, null, Game2048Run.EncodeMoves(allSwipes.Take(Swipes).ToList())).Encode().Length;
        int starBytes = new RunRecord(StarRun.GameId, 1, null, StarRun.EncodeActions(allActions.Take(StarActions).ToList())).Encode().Length;
        int meritBytes = merit.Encode().Length;
        yield return ("record_bytes_per_move_Game7_2048", (double)tileBytes / Swipes, "B");
        yield return ("record_bytes_30min_Game7_2048", tileBytes, "B");
        yield return ("record_bytes_per_move_Game6_PopStar", (double)starBytes / StarActions, "B");
        yield return ("record_bytes_30min_Game6_PopStar", starBytes, "B");
        yield return ("record_bytes_per_move_Game2_GongDeAdd", (double)meritBytes / Knocks, "B");
        yield return ("record_bytes_30min_Game2_GongDeAdd", meritBytes, "B");
        yield return ("replayed_swipes_Game7_2048", allSwipes.Count, "swipes");
        yield return ("replayed_actions_Game6_PopStar", allActions.Count, "actions");

        yield return ("replay_ms_Game7_2048", Time(() => Check(tiles, Game2048Run.Check)), "ms");
        yield return ("replay_ms_Game6_PopStar", Time(() => Check(stars, StarRun.Check)), "ms");
        yield return ("replay_ms_Game2_GongDeAdd", Time(() => Check([merit], MeritRun.Check)), "ms");
    }

    private static int Check(List<RunRecord> records, Func<RunRecord, ReplayResult> check)
    {
        int total = 0;
        foreach (var r in records)
        {
            var result = check(r);
            if (!result.Ok) throw new InvalidOperationException("a scripted record does not replay: " + result.Problem);
            total += result.Score;
        }
        return total;
    }

    /// <summary>The median of seven timed runs after one warm-up, in milliseconds.</summary>
    private static double Time(Func<int> work)
    {
        int sink = work();
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 7; i++)
        {
            sw.Restart();
            sink ^= work();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        GC.KeepAlive(sink);
        times.Sort();
        return times[times.Count / 2];
    }
}
