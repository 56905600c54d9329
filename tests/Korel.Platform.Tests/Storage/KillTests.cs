using System.Diagnostics;
using System.Reflection;
using Korel.Platform;
using Microsoft.Data.Sqlite;

namespace Korel.Platform.Tests.Storage;

/// <summary>A child process sets keys until it is killed; every set it reported must be in the file.</summary>
public sealed class KillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly Lazy<string> ProbeDll = new(BuildProbe);

    private static string RepoRoot() => Korel.Tests.RepositoryRoot.Path;

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Builds the probe (incrementally, once per run) and returns its assembly path.</summary>
    private static string BuildProbe()
    {
        string config = typeof(KillTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string project = Path.Combine(RepoRoot(), "tests", "Korel.StoreProbe", "Korel.StoreProbe.csproj");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "msbuild", project, "-restore", "-t:Build", $"-p:Configuration={config}", "-getProperty:TargetPath", "-nologo" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string path = output.Trim().Split('\n').Last().Trim();
        if (p.ExitCode != 0 || !File.Exists(path))
            throw new InvalidOperationException($"probe build failed ({p.ExitCode}): {output}\n{stderr.Result}");
        return path;
    }

    [Fact]
    public void EverySetThatReturnedSurvivesSigkill()
    {
        // A new seed each run covers more kill moments over time; it is printed so a failing run can be replayed.
        int seed = Environment.TickCount;
        output.WriteLine($"kill-moment seed {seed}");
        var rng = new Random(seed);
        using var dir = new TempFolder();
        var reported = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(ProbeDll.Value);
            info.ArgumentList.Add(dir.Path);
            info.ArgumentList.Add((round * 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var child = Process.Start(info)!;
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            int killAfter = rng.Next(20, 1500);
            var roundKeys = new List<string>();
            while (roundKeys.Count < killAfter && child.StandardOutput.ReadLine() is { } line) roundKeys.Add(line);
            child.Kill(); // SIGKILL: no finaliser, no flush, no close
            child.WaitForExit();
            // Lines already in the pipe were printed after their set returned; they count too.
            while (child.StandardOutput.ReadLine() is { } line) if (line.StartsWith("probe-")) roundKeys.Add(line);
            Assert.True(roundKeys.Count >= killAfter, $"the probe stopped early after {roundKeys.Count} keys");
            reported.AddRange(roundKeys);

            using (var raw = new SqliteConnection($"Data Source={Path.Combine(dir.Path, "prefs.db")};Pooling=False"))
            {
                raw.Open();
                using var cmd = raw.CreateCommand();
                cmd.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", cmd.ExecuteScalar());
            }
            // Every key of this and the earlier rounds, after the earlier kills and reopenings.
            using var store = new SqlitePreferenceStore(dir.Path);
            foreach (var key in reported)
            {
                long i = long.Parse(key["probe-".Length..]);
                if (i % 2 == 0) Assert.Equal((int)(i * 7), store.GetInt(key, -1));
                else Assert.Equal($"text {i} 'quoted'", store.GetString(key, "missing"));
            }
        }
        Assert.True(reported.Count >= 60);
    }
}
