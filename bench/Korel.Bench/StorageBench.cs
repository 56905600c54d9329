using System.Diagnostics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>Cost of one committed preference set on the SQLite store, as the games call it on every move.</summary>
public sealed class StorageBench : IBenchSuite
{
    public string Suite => "engine";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        const int sets = 5000;
        var dir = Directory.CreateTempSubdirectory("korel-bench-prefs-");
        var samples = new double[sets];
        double flushUs;
        try
        {
            using var store = new SqlitePreferenceStore(dir.FullName);
            for (int i = 0; i < 200; i++) store.SetInt($"warm{i % 20}", i);
            var clock = new Stopwatch();
            for (int i = 0; i < sets; i++)
            {
                // A few dozen keys written over and over, like best scores and prop counts.
                string key = $"key{i % 40}";
                clock.Restart();
                store.SetInt(key, i);
                samples[i] = clock.Elapsed.TotalMicroseconds;
            }
            clock.Restart();
            store.Flush();
            flushUs = clock.Elapsed.TotalMicroseconds;
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
        Array.Sort(samples);
        yield return ("prefs_set_p50_us", samples[sets / 2], "us");
        yield return ("prefs_set_p99_us", samples[(int)(sets * 0.99)], "us");
        yield return ("prefs_set_max_us", samples[^1], "us");
        yield return ("prefs_flush_us", flushUs, "us");
    }
}
