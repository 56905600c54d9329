/*
 * Starts the built arcade program as a separate process and checks its exit code, its console
 * lines and the files it leaves behind. Seed first writes known preferences, then a test makes the
 * folder read-only or fills its disk and launches the program through Run. Run gathers output in
 * the background, and its lines are complete only after Exit has returned. The using declarations
 * end in reverse order, so the process is gone before the view or disk beneath it is released.
 */
using System.Diagnostics;
using Korel.Platform;
using Korel.Tests;

namespace Korel.Arcade.Tests.Hub;

/// <summary>
/// The built program on a data folder it cannot write, or on a disk with no room: it plays on, says what that
/// means once, and exits cleanly.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korel-datafolder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The full-disk test keeps its data elsewhere and never creates this folder, so its
        // absence is accepted here.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private sealed class Run : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();
        private readonly Task _stderr;
        private readonly System.Text.StringBuilder _errors = new();

        public Run(IDictionary<string, string>? environment, params string[] args)
        {
            // Redirected output and a changed environment both require UseShellExecute to be
            // false.
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korel.Arcade.dll"));
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
            _process = Process.Start(info)!;
            _process.OutputDataReceived += (_, e) =>
            {
                // Output events arrive on another thread, hence the lock shared with Lines. A null
                // entry marks the end of the stream and is not a line.
                if (e.Data != null) lock (_lines) _lines.Add(e.Data);
            };
            _process.BeginOutputReadLine();
            // Standard error is drained on its own task, because a full pipe would block the
            // program. ReadToEnd returns only when the stream closes, so error text joins Lines at
            // the end of the run.
            _stderr = Task.Run(() => _errors.Append(_process.StandardError.ReadToEnd()));
        }

        /// <summary>Console lines, standard output and error together.</summary>
        public string[] Lines
        {
            get
            {
                lock (_lines) return [.. _lines, .. _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)];
            }
        }

        /// <summary>
        /// Polls until a line contains the fragment, and fails early if the program exits first.
        /// While the program runs, only standard output can match.
        /// </summary>
        public void WaitForLine(string fragment)
        {
            var clock = Stopwatch.StartNew();
            while (!Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal)))
            {
                Assert.False(_process.HasExited, $"the program ended before saying '{fragment}':\n{string.Join("\n", Lines)}");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"no '{fragment}' within a minute");
                Thread.Sleep(20);
            }
        }

        /// <summary>Ctrl+C: the program quits as when its window is closed.</summary>
        public void Interrupt() => Assert.Equal(0, ShellCommand.Run("kill", "-INT", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        public int Exit()
        {
            if (!_process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                _process.Kill(entireProcessTree: true);
                Assert.Fail("the program did not end within a minute:\n" + string.Join("\n", Lines));
            }
            // The wait with a time limit can return before the last output events are handled. The
            // call without one also waits for those, and the task below does the same for standard
            // error.
            _process.WaitForExit();
            _stderr.Wait();
            return _process.ExitCode;
        }

        public void Dispose()
        {
            // Reached with a live process when an assertion fails before Exit, so that no program
            // is left running.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }

    /// <summary>
    /// The store is closed on return, so the program or a later comparison finds finished files.
    /// Music is stored as off so that a change to 1 can be recognised later.
    /// </summary>
    private static void Seed(string folder)
    {
        using var store = new SqlitePreferenceStore(folder);
        store.SetInt("Game2048", 4096);
        store.SetInt("musicVolume", 0);
    }

    [Fact]
    public void A_read_only_data_folder_plays_says_once_that_nothing_is_kept_and_changes_nothing()
    {
        Seed(_dir);
        var before = Directory.GetFiles(_dir).Order().Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))).ToList();
        using var view = ReadOnlyView.Of(_dir);
        // The frame limit makes the program end by itself, so no interrupt is needed before Exit.
        using var run = new Run(null, "--headless", "--frames", "120", "--seed", "3", "--scene", "Game7_2048", "--data-dir", view.Path);
        Assert.Equal(0, run.Exit());
        var lines = run.Lines;
        Assert.Single(lines, l => l.Contains("nothing will be kept after this run", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith($"[WARNING] Log file {view.Path}/korel.log cannot be written", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("First hub frame", StringComparison.Ordinal));
        var after = Directory.GetFiles(_dir).Order().Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))).ToList();
        // Names are compared first because Zip stops at the shorter list and would miss an added
        // or removed file.
        Assert.Equal(before.Select(f => f.Item1), after.Select(f => f.Item1));
        Assert.All(before.Zip(after), p => Assert.Equal(p.First.Item2, p.Second.Item2));
    }

    [SmallDiskFact]
    public void A_full_disk_plays_on_and_what_changed_meanwhile_lands_once_there_is_room()
    {
        using var disk = new SmallDisk(2048);
        string data = Path.Combine(disk.Path, "data");
        // Seeding comes before filling, since the store itself needs room to be created.
        Seed(data);
        disk.Fill();
        // Temporary files go to the full disk too, so even a copy of the store cannot be made.
        var environment = new Dictionary<string, string> { ["TMPDIR"] = disk.Path };
        using var run = new Run(environment, "--headless", "--seed", "3", "--scene", "Game7_2048", "--data-dir", data);
        // Waiting for the hub ensures that startup took place on the full disk. Room is then made
        // before the interrupt, so the pending changes can still be written before the program
        // exits.
        run.WaitForLine("First hub frame");
        disk.MakeRoom();
        run.Interrupt();
        Assert.Equal(0, run.Exit());

        var lines = run.Lines;
        Assert.Single(lines, l => l.StartsWith($"[WARNING] Log file {data}/korel.log cannot be written", StringComparison.Ordinal));
        var store = Assert.Single(lines, l => l.StartsWith("[WARNING] Preference database", StringComparison.Ordinal));
        Assert.Contains("written when there is room", store, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
        // The hub switched the music on while the disk was full; the best score read at start was kept.
        using (var reopened = new SqlitePreferenceStore(data))
        {
            // The seeded value was 0, so 1 can only have come from the run, and it had to wait for
            // room to be written.
            Assert.Equal(1, reopened.GetInt("musicVolume"));
            Assert.Equal(4096, reopened.GetInt("Game2048"));
        }
        // The log file becomes writable again as well, and it records that earlier lines were lost
        // instead of leaving a silent gap.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "korel.log")),
            l => l.Contains(" log line(s) could not be written and are missing here", StringComparison.Ordinal));
    }
}
