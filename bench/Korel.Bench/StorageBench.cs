using System.Diagnostics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>
/// The SQLite preference store as the games use it: what a set costs the frame thread, and how long until the
/// change is in the file (the store promises a killed process keeps it after 100 ms).
/// </summary>
public sealed class StorageBench : IBenchSuite
{
    public string Suite => "engine";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        const int commits = 200;
        var dir = Directory.CreateTempSubdirectory("korel-bench-prefs-");
        var setUs = new double[Frames * SetsPerFrame];
        var memoryUs = new double[Frames * SetsPerFrame];
        var commitMs = new double[commits];
        double loadBefore = RankServerBench.LoadAverage(), flushUs, flushDoneMs;
        try
        {
            using var store = new SqlitePreferenceStore(dir.FullName);
            for (int i = 0; i < 200; i++) store.SetInt($"warm{i % 20}", i);
            store.Flush();
            store.WaitUntilWritten(TimeSpan.FromSeconds(10));
            PlayFrames(store, setUs);
            // The same frames on the in-memory store: the floor a set cannot go below on this machine right now.
            PlayFrames(new MemoryPreferenceStore(), memoryUs);
            var clock = new Stopwatch();
            for (int i = 0; i < commits; i++)
            {
                clock.Restart();
                store.SetInt("score", i);
                // Watched, not waited for: waiting would wake the writer, which a game's set never does.
                while (store.PendingWrites > 0) Thread.Sleep(0);
                commitMs[i] = clock.Elapsed.TotalMilliseconds;
                Thread.Sleep(i % 7);
            }
            clock.Restart();
            store.Flush();
            flushUs = clock.Elapsed.TotalMicroseconds;
            store.WaitUntilWritten(TimeSpan.FromSeconds(10));
            flushDoneMs = clock.Elapsed.TotalMilliseconds;
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
        Array.Sort(setUs);
        Array.Sort(memoryUs);
        Array.Sort(commitMs);
        yield return ("prefs_set_frame_us_p50", FrameSampler.Percentile(setUs, 0.50), "us");
        yield return ("prefs_set_frame_us_p99", FrameSampler.Percentile(setUs, 0.99), "us");
        yield return ("prefs_set_frame_us_max", setUs[^1], "us");
        yield return ("prefs_set_frame_us_p99_memory_store", FrameSampler.Percentile(memoryUs, 0.99), "us");
        yield return ("prefs_set_frame_us_max_memory_store", memoryUs[^1], "us");
        yield return ("prefs_set_to_file_ms_p50", FrameSampler.Percentile(commitMs, 0.50), "ms");
        yield return ("prefs_set_to_file_ms_p99", FrameSampler.Percentile(commitMs, 0.99), "ms");
        yield return ("prefs_set_to_file_ms_max", commitMs[^1], "ms");
        yield return ("prefs_flush_frame_us", flushUs, "us");
        yield return ("prefs_flush_done_ms", flushDoneMs, "ms");
        yield return ("prefs_load_average", Math.Max(loadBefore, RankServerBench.LoadAverage()), "1-min");
    }

    private const int Frames = 2000, SetsPerFrame = 3;
    private static readonly string[] Keys = Enumerable.Range(0, 40).Select(i => $"key{i}").ToArray();

    /// <summary>Frames of a game that stores a move: the board, the score and a few dozen keys written over and over.</summary>
    private static void PlayFrames(IPreferenceStore store, double[] setUs)
    {
        var clock = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            for (int s = 0; s < SetsPerFrame; s++)
            {
                int n = f * SetsPerFrame + s;
                string key = s == 0 ? "board" : Keys[n % Keys.Length];
                string? board = s == 0 ? $"[{n},{n % 7},{n % 13},0,2,4,8,16,32,64,128,256,512,1024,2048,4096]" : null;
                clock.Restart();
                if (board != null) store.SetString(key, board);
                else store.SetInt(key, n);
                setUs[n] = clock.Elapsed.TotalMicroseconds;
            }
            // The rest of the frame, during which the writer commits.
            Thread.Sleep(1);
        }
    }
}
