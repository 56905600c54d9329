using System.Diagnostics;
using Korel.Tests.Runs;

namespace Korel.Bench;

/// <summary>
/// Run records: bytes per move and the size of a 30-minute run per game, and how long the server's replay of
/// 30 minutes of play takes. 30 minutes is 3600 swipes of 2048 (two a second), 1200 star-game actions (one per
/// 1.5 s, the levels' ends included) and 18000 knocks (ten a second). A scripted 2048 or star run ends long
/// before that, so the replay figure is of whole scripted runs, one after another, until their moves add up. Merge
/// fruit's 30 minutes are 90000 fixed steps of scripted jars (a drop a little over every second), one after another.
/// The merge-fruit records the Debug tests wrote from the real scene are replayed here, in this Release build, and
/// must reach the scores the app reached.
/// </summary>
public sealed class ReplayBench : IBenchSuite
{
    public string Suite => "replay";

    private const int Swipes = 3600, StarActions = 1200, Knocks = 18000;
    private const long FruitSteps = 30 * 60 * 50;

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
        var fruit = new List<RunRecord>();
        var allDrops = new List<(long Step, int Aim)>();
        long fruitSteps = 0;
        for (int seed = 1; fruitSteps < FruitSteps; seed++)
        {
            var (run, _, world) = ScriptedRuns.PlayFruit(seed, FruitSteps - fruitSteps);
            fruit.Add(run.ToRecord());
            foreach (var (step, aim) in run.Drops) allDrops.Add((fruitSteps + step, aim));
            fruitSteps += world.StepCount;
        }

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
        int fruitBytes = new RunRecord(FruitRun.GameId, 1, null, FruitRun.EncodeDrops(allDrops)).Encode().Length;
        yield return ("record_bytes_per_move_Game4_HeChengDaXiGua", (double)fruitBytes / allDrops.Count, "B");
        yield return ("record_bytes_30min_Game4_HeChengDaXiGua", fruitBytes, "B");
        yield return ("replayed_swipes_Game7_2048", allSwipes.Count, "swipes");
        yield return ("replayed_actions_Game6_PopStar", allActions.Count, "actions");

        yield return ("replay_ms_Game7_2048", Time(() => Check(tiles, Game2048Run.Check)), "ms");
        yield return ("replay_ms_Game6_PopStar", Time(() => Check(stars, StarRun.Check)), "ms");
        yield return ("replay_ms_Game2_GongDeAdd", Time(() => Check([merit], MeritRun.Check)), "ms");
        yield return ("replayed_steps_Game4_HeChengDaXiGua", fruitSteps, "steps");
        yield return ("replayed_drops_Game4_HeChengDaXiGua", allDrops.Count, "drops");
        yield return ("replay_ms_Game4_HeChengDaXiGua", Time(() => Check(fruit, FruitRun.Check), runs: 3), "ms");
        var (scene, mismatches) = ReplaySceneRecords();
        yield return ("debug_scene_records_replayed_Game4_HeChengDaXiGua", scene, "records");
        yield return ("debug_scene_records_mismatched_Game4_HeChengDaXiGua", mismatches, "records");
        if (mismatches > 0) throw new InvalidOperationException($"{mismatches} merge-fruit records of the Debug scene replay to other scores in this build");
    }

    /// <summary>
    /// The records the Debug scene test played (one "score record" a line, beside the tests' scripted runs), each
    /// replayed here; a record replaying to another score is written out with both figures.
    /// </summary>
    private static (int Replayed, int Mismatched) ReplaySceneRecords()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Runs", FruitSceneRecords.FileName);
        if (!File.Exists(path)) throw new InvalidOperationException($"no merge-fruit scene records at {path}");
        int replayed = 0, mismatched = 0;
        foreach (var (score, text) in FruitSceneRecords.Read(File.ReadAllText(path)))
        {
            var record = RunRecord.FromBase64(text, FruitRun.GameId, out var problem)
                ?? throw new InvalidOperationException("a scene record does not decode: " + problem);
            var result = FruitRun.Check(record);
            replayed++;
            if (result.Ok && result.Score == score) continue;
            mismatched++;
            Console.Error.WriteLine($"merge fruit seed {record.Seed}: the Debug scene reached {score}, this build replays to {result.Score} {result.Problem}");
        }
        return (replayed, mismatched);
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

    /// <summary>The median of <paramref name="runs"/> timed runs after one warm-up, in milliseconds.</summary>
    private static double Time(Func<int> work, int runs = 7)
    {
        int sink = work();
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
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
