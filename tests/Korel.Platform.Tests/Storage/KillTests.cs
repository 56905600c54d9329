/*
 * Tests the durability of SqlitePreferenceStore by letting a separate probe process write keys,
 * killing it, and reading the file from this process. The probe is built on first use and then
 * started once per round; it reports its progress only through standard output, and that is how
 * the test knows which keys were set and when. All rounds use one folder and add to one list of
 * keys, so each round also checks that earlier data outlived the later kills.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Korel.Platform;
using Microsoft.Data.Sqlite;

namespace Korel.Platform.Tests.Storage;

/// <summary>
/// A child process sets keys and is killed (SIGKILL: no finaliser, no flush, no close); every key set at least
/// 100 ms before the kill must be in the file.
/// </summary>
public sealed class KillTests
{
    private static readonly TimeSpan SafeAfter = TimeSpan.FromMilliseconds(100);
    /// <summary>
    /// Lazy runs the build once even if several threads ask for it, and it keeps a thrown exception
    /// too, so a failed build is reported again rather than retried.
    /// </summary>
    private static readonly Lazy<string> ProbeDll = new(BuildProbe);

    private static string RepoRoot() => Korel.Tests.RepositoryRoot.Path;

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Builds the probe (incrementally, once per run) and returns its assembly path.</summary>
    private static string BuildProbe()
    {
        // The probe is built in the same configuration as this test assembly, or in Debug if the
        // assembly doesn't name one.
        string config = typeof(KillTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string project = Path.Combine(RepoRoot(), "tests", "Korel.StoreProbe", "Korel.StoreProbe.csproj");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -getProperty makes msbuild print the path of the built assembly, so the output folder
        // isn't spelled out here. ArgumentList passes each entry as one argument, even with spaces
        // in a path.
        foreach (var a in new[] { "msbuild", project, "-restore", "-t:Build", $"-p:Configuration={config}", "-getProperty:TargetPath", "-nologo" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang once the child fills the pipe nobody is
        // reading.
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string path = output.Trim().Split('\n').Last().Trim();
        if (p.ExitCode != 0 || !File.Exists(path))
            throw new InvalidOperationException($"probe build failed ({p.ExitCode}): {output}\n{stderr.Result}");
        return path;
    }

    private static Process StartProbe(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(ProbeDll.Value);
        foreach (var a in args) info.ArgumentList.Add(a);
        var child = Process.Start(info)!;
        // This blocks until the probe is running. If the child exits early, ReadLine returns null
        // and the assertion fails instead of waiting.
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        return child;
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void EveryValueSetAHundredMillisecondsBeforeASigkillIsInTheFile()
    {
        // Rounds on one folder: a burst then quiet, a game-like stream killed mid-write, a single set, a longer stream.
        (string Mode, int Count, int RunMs)[] rounds = [("burst", 2000, 0), ("stream", 0, 400), ("burst", 1, 0), ("stream", 0, 1200)];
        using var dir = new TempFolder();
        var safe = new List<long>();
        for (int round = 0; round < rounds.Length; round++)
        {
            var (mode, count, runMs) = rounds[round];
            // Each round has its own range of keys: round 0 uses 0 to 1999, round 2 only 2000000,
            // so no round overwrites another's values.
            long first = round * 1_000_000L;
            if (mode == "burst")
            {
                using var child = StartProbe("burst", dir.Path, Number(first), Number(count));
                Assert.Equal($"set {count}", child.StandardOutput.ReadLine());
                // The wait starts after the probe has reported its whole burst, so even the last
                // key is old enough at the kill.
                Thread.Sleep(SafeAfter);
                child.Kill();
                // Kill only asks for the end of the process; the file may be opened once the
                // process is really gone.
                child.WaitForExit();
                for (long i = first; i < first + count; i++) safe.Add(i);
            }
            else
            {
                using var child = StartProbe("stream", dir.Path, Number(first));
                var clock = Stopwatch.StartNew();
                var seen = new List<(long Key, TimeSpan At)>();
                // The lines are timed on a thread of their own while this one sleeps. ReadLine
                // returns null when the killed child's pipe closes, which ends the loop and lets
                // Join return.
                var reader = new Thread(() =>
                {
                    while (child.StandardOutput.ReadLine() is { } line)
                        lock (seen) seen.Add((long.Parse(line["probe-".Length..], CultureInfo.InvariantCulture), clock.Elapsed));
                });
                reader.Start();
                Thread.Sleep(runMs);
                // The time is taken before the kill, so the limit errs on the early side: after a
                // run of 400 ms, only keys seen in about the first 300 ms count.
                var killedAt = clock.Elapsed;
                child.Kill();
                child.WaitForExit();
                reader.Join();
                // A line is read after its set returned, so its time here is never earlier than the set.
                var inTime = seen.Where(s => s.At <= killedAt - SafeAfter).Select(s => s.Key).ToList();
                // These two checks keep the round from passing emptily: some keys must be old
                // enough, and some must be so recent that the kill really interrupted the writing.
                Assert.True(inTime.Count > 0, $"no key was set 100 ms before the kill ({seen.Count} in all)");
                Assert.True(seen.Count > inTime.Count, "the probe was still setting keys when it was killed");
                safe.AddRange(inTime);
            }

            // Pooling is off so that disposing the connection closes the file before the store
            // opens it.
            using (var raw = new SqliteConnection($"Data Source={Path.Combine(dir.Path, "prefs.db")};Pooling=False"))
            {
                raw.Open();
                using var cmd = raw.CreateCommand();
                cmd.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", cmd.ExecuteScalar());
            }
            // Every key of this and the earlier rounds, after the earlier kills and reopenings.
            using var store = new SqlitePreferenceStore(dir.Path);
            // Even keys hold seven times their number and odd keys a text, so key 2000000 must
            // read 14000000. Neither default can equal an expected value, so an absent key counts
            // as missing.
            var missing = safe.Where(i => i % 2 == 0
                ? store.GetInt($"probe-{i}", -1) != (int)(i * 7)
                : store.GetString($"probe-{i}", "missing") != $"text {i} 'quoted'").ToList();
            // The message is built even when the check passes, so FirstOrDefault is needed: First
            // would throw on the empty list.
            Assert.True(missing.Count == 0, $"round {round} ({mode}): {missing.Count} of {safe.Count} keys missing, first probe-{missing.FirstOrDefault()}");
        }
    }
}
