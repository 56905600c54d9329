using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Korel.Platform;
using Raylib_cs;

namespace Korel.Bench;

/// <summary>
/// Frames as the player sees them: new processes of the program a player runs (the linux-x64 package, built from
/// this tree into a temporary folder when the suite starts, started through its own executable; or the build
/// KOREL_BENCH_PROGRAM names) in a real window under a private Xvfb, each in a new data folder, playing one game for
/// a fixed scripted play (its <c>--play</c>, same seed every run) or showing the idle hub, with
/// <c>--frame-stats</c> timing every frame. Each run is followed by a bare raylib window (this bench's own process
/// through <c>dotnet</c>) that opens the same window, loads the bundled font with the same characters and draws text
/// for as many frames, so both share the machine's load of the moment. The same runs give the cold start (first hub
/// frame, empty art cache) and each game's first open (request to first frame shown); a second, short run in the
/// same folder gives the warm start and the warm open.
/// </summary>
public sealed partial class WindowBench : IBenchSuite
{
    public const string BareMode = "--bare-window";
    public const string GlyphsMode = "--hub-glyphs";
    public const string HubName = "Hub";

    /// <summary>Frames of scripted play per run; the first <see cref="SettleFrames"/> after the open are not counted.</summary>
    private const int PlayFrames = 240, SettleFrames = 30;
    private const int Seed = 7;

    public string Suite => "window";

    [GeneratedRegex(@"First hub frame (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"Bare window frame (\d+) ms after start")]
    private static partial Regex BareFrameLine();

    [GeneratedRegex(@"Scene (\S+) shown (\d+) ms after it was asked for")]
    private static partial Regex SceneShownLine();

    /// <summary>
    /// Another build to time instead of the package (to compare with older code): a <c>.dll</c> runs through
    /// <c>dotnet</c>, an executable directly.
    /// </summary>
    public const string ProgramVariable = "KOREL_BENCH_PROGRAM";

    /// <summary>The package's executable, relative to the folder the package tool builds the linux-x64 package in.</summary>
    private static readonly string PackagedProgram = Path.Combine("linux-x64", "app", "Korel.Arcade");

    private static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Korel.Bench.dll");

    private sealed class Samples
    {
        public readonly List<double> Frames = new();
        public readonly List<double> BareFrames = new();
        public readonly List<double> FirstOpens = new();
        public readonly List<double> WarmOpens = new();
    }

    /// <summary>Arguments: scene names to run (default: the hub and every game), <c>--rounds N</c> (default 3).</summary>
    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        int rounds = 3;
        var scenes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out var r) && r > 0) rounds = r;
            else scenes.Add(args[i]);
        }
        if (scenes.Count == 0) scenes = [HubName, .. GameModule.All.Select(g => g.SceneName)];
        foreach (var unknown in scenes.Where(s => s != HubName && GameModule.Find(s) == null))
            Console.Error.WriteLine($"unknown scene '{unknown}'; scenes: {HubName}, {string.Join(", ", GameModule.All.Select(g => g.SceneName))}");
        scenes = scenes.Where(s => s == HubName || GameModule.Find(s) != null).ToList();
        if (scenes.Count == 0) yield break;

        var samples = scenes.ToDictionary(s => s, _ => new Samples());
        var cold = new List<double>();
        var warm = new List<double>();
        var bareStart = new List<double>();
        var bareFrames = new List<double>();
        var root = Path.Combine(Path.GetTempPath(), "korel-bench-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            var program = Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } other ? other : BuildPackage(root);
            if (program == null) yield break;
            Console.Error.WriteLine($"timing {program}");
            using (var display = VirtualDisplay.Start())
            {
                var glyphs = Path.Combine(root, "hub-glyphs.txt");
                if (!RunChild(BenchDll, [GlyphsMode, glyphs], display, out _)) yield break;
                int run = 0;
                for (int round = 0; round < rounds; round++)
                {
                    foreach (var scene in scenes)
                    {
                        var data = Path.Combine(root, $"data-{run++}");
                        var s = samples[scene];
                        if (RunProgram(program, scene, data, display, out var output, out var frames))
                        {
                            s.Frames.AddRange(frames);
                            AddMatch(cold, FirstFrameLine().Match(output));
                            AddOpens(s.FirstOpens, scene, output);
                            // The same folder again: a start and an open with the art cache the first run filled.
                            if (RunWarm(program, scene, data, display, out var again))
                            {
                                AddMatch(warm, FirstFrameLine().Match(again));
                                AddOpens(s.WarmOpens, scene, again);
                            }
                        }
                        if (RunBare(glyphs, root, display, out var bareOutput, out var bare))
                        {
                            bareFrames.AddRange(bare);
                            s.BareFrames.AddRange(bare);
                            AddMatch(bareStart, BareFrameLine().Match(bareOutput));
                        }
                    }
                }
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
        }

        if (bareFrames.Count == 0)
        {
            Console.Error.WriteLine("no bare window frames were timed");
            yield break;
        }
        var bareSorted = bareFrames.Order().ToList();
        double bareP99 = FrameStats.Percentile(bareSorted, 0.99);
        yield return ("window_frame_ms_p50_bare", FrameStats.Percentile(bareSorted, 0.50), "ms");
        yield return ("window_frame_ms_p99_bare", bareP99, "ms");
        yield return ("window_frame_ms_max_bare", bareSorted[^1], "ms");
        double worstOpen = double.NaN, worstWarmOpen = double.NaN;
        foreach (var scene in scenes)
        {
            var s = samples[scene];
            if (s.Frames.Count == 0 || s.BareFrames.Count == 0)
            {
                Console.Error.WriteLine($"{scene}: no frames were timed");
                continue;
            }
            var sorted = s.Frames.Order().ToList();
            // Each scene against the bare runs that followed its own: the machine's load changes over a suite.
            var paired = s.BareFrames.Order().ToList();
            double p99 = FrameStats.Percentile(sorted, 0.99);
            yield return ($"window_frame_ms_p50_{scene}", FrameStats.Percentile(sorted, 0.50), "ms");
            yield return ($"window_frame_ms_p99_{scene}", p99, "ms");
            yield return ($"window_frame_ms_max_{scene}", sorted[^1], "ms");
            yield return ($"window_over_bare_p99_{scene}", p99 / FrameStats.Percentile(paired, 0.99), "x");
            // The middle frame as well: on a busy machine the tails of both are mostly the scheduler's.
            yield return ($"window_over_bare_p50_{scene}", FrameStats.Percentile(sorted, 0.50) / FrameStats.Percentile(paired, 0.50), "x");
            if (scene == "Game7_2048")
                yield return ("frame_max_over_median_Game7_2048", sorted[^1] / FrameStats.Percentile(sorted, 0.50), "x");
            if (scene == HubName) continue;
            if (s.FirstOpens.Count == 0)
            {
                Console.Error.WriteLine($"{scene}: the program logged no open time");
                continue;
            }
            double open = FrameStats.Percentile(s.FirstOpens.Order().ToList(), 0.50);
            yield return ($"first_open_ms_{scene}", open, "ms");
            if (double.IsNaN(worstOpen) || open > worstOpen) worstOpen = open;
            if (s.WarmOpens.Count == 0) continue;
            double warmOpen = FrameStats.Percentile(s.WarmOpens.Order().ToList(), 0.50);
            yield return ($"warm_open_ms_{scene}", warmOpen, "ms");
            if (double.IsNaN(worstWarmOpen) || warmOpen > worstWarmOpen) worstWarmOpen = warmOpen;
        }
        if (!double.IsNaN(worstOpen)) yield return ("first_open_ms_max", worstOpen, "ms");
        if (!double.IsNaN(worstWarmOpen)) yield return ("warm_open_ms_max", worstWarmOpen, "ms");
        if (cold.Count > 0 && bareStart.Count > 0)
        {
            double coldMs = FrameStats.Percentile(cold.Order().ToList(), 0.5), bareMs = FrameStats.Percentile(bareStart.Order().ToList(), 0.5);
            yield return ("startup_ms_cold", coldMs, "ms");
            yield return ("startup_ms_bare", bareMs, "ms");
            yield return ("startup_cold_over_bare", coldMs / bareMs, "x");
            if (warm.Count > 0)
            {
                double warmMs = FrameStats.Percentile(warm.Order().ToList(), 0.5);
                yield return ("startup_ms_warm", warmMs, "ms");
                yield return ("startup_warm_over_bare", warmMs / bareMs, "x");
            }
        }

        static void AddMatch(List<double> into, Match m)
        {
            if (m.Success) into.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }

        static void AddOpens(List<double> into, string scene, string output)
        {
            foreach (Match m in SceneShownLine().Matches(output))
                if (m.Groups[1].Value == scene) into.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
    }

    // A game: the scripted play, whose last frames are the play. The hub: as many frames, idle.
    private static bool RunProgram(string program, string scene, string data, VirtualDisplay display, out string output, out List<double> played)
    {
        var stats = Path.Combine(data, "frames.txt");
        string[] args = scene == HubName
            ? ["--frames", (HubFrames + PlayFrames).ToString(CultureInfo.InvariantCulture)]
            : ["--play", PlayFrames.ToString(CultureInfo.InvariantCulture), "--scene", scene];
        played = [];
        if (!RunChild(program, [.. args, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--frame-stats", stats], display, out output))
            return false;
        return LastFrames(stats, PlayFrames - SettleFrames, out played);
    }

    // A short second run in a used folder: its start and its game's open, nothing timed per frame.
    private static bool RunWarm(string program, string scene, string data, VirtualDisplay display, out string output)
    {
        string[] args = scene == HubName ? ["--frames", "3"] : ["--play", "1", "--scene", scene];
        return RunChild(program, [.. args, "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data], display, out output);
    }

    // The program's scripted play shows the hub for this many frames before it opens its game.
    private const int HubFrames = 30;

    private static bool RunBare(string glyphs, string root, VirtualDisplay display, out string output, out List<double> frames)
    {
        var stats = Path.Combine(root, "bare-frames.txt");
        frames = [];
        if (!RunChild(BenchDll, [BareMode, glyphs, (HubFrames + PlayFrames).ToString(CultureInfo.InvariantCulture), stats], display, out output))
            return false;
        return LastFrames(stats, PlayFrames - SettleFrames, out frames);
    }

    /// <summary>The last <paramref name="count"/> frame times of a frame report.</summary>
    private static bool LastFrames(string path, int count, out List<double> frames)
    {
        frames = [];
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"no frame report at {path}");
            return false;
        }
        var all = File.ReadLines(path)
            .Where(l => l.StartsWith("frame ", StringComparison.Ordinal))
            .Select(l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture))
            .ToList();
        if (all.Count < count)
        {
            Console.Error.WriteLine($"{path} has {all.Count} frames, fewer than the {count} asked for");
            return false;
        }
        frames = all.GetRange(all.Count - count, count);
        return true;
    }

    private static bool RunChild(string program, string[] args, VirtualDisplay display, out string output) =>
        ChildRun.Run(program, args, out output, display.Environment, TimeSpan.FromSeconds(120));

    /// <summary>
    /// Builds the linux-x64 package from this tree with the package tool into <paramref name="root"/> and returns its
    /// executable; null, saying why, when the build fails.
    /// </summary>
    private static string? BuildPackage(string root)
    {
        var tool = Path.Combine(Korel.Tests.RepositoryRoot.Path, "tools", "package");
        var dist = Path.Combine(root, "dist");
        Console.Error.WriteLine($"building the linux-x64 package into {dist}");
        var built = ChildRun.Run(tool, ["linux-x64"], out var output, new Dictionary<string, string> { ["KOREL_DIST"] = dist },
            TimeSpan.FromMinutes(10));
        var program = Path.Combine(dist, PackagedProgram);
        if (built && File.Exists(program)) return program;
        // The publish step reports its errors on standard output.
        Console.Error.WriteLine($"the linux-x64 package could not be built, so there is nothing to time:\n{output}");
        return null;
    }

    /// <summary>Hidden mode: boots the real hub headless for one frame and writes the characters its texts ask for.</summary>
    public static int WriteHubGlyphs(string path)
    {
        using (var host = new HeadlessHost(seed: 7))
        {
            Korel.Arcade.ArcadeApp.Boot(host.Engine);
            host.Step(2);
        }
        var codepoints = Enumerable.Range(32, 95).Concat(FontGlyphs.All).Concat(RaylibFont.PreloadCodepoints).Distinct();
        File.WriteAllText(path, string.Join('\n', codepoints.Select(c => c.ToString(CultureInfo.InvariantCulture))));
        return 0;
    }

    /// <summary>
    /// Hidden mode: the least a window showing the hub's text must do. The program's window (size and flags), the
    /// font loaded the way the program loads it, a screen of text drawn every frame; the first frame is timed the
    /// way the program times its first, and with a frame count every frame goes to a frame report of the
    /// program's format.
    /// </summary>
    public static int BareWindow(string glyphFile, int frames = 1, string? statsPath = null)
    {
        var codepoints = File.ReadAllLines(glyphFile).Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        var fontBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, RaylibFont.FontFile));
        var window = new RaylibWindowOptions();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (window.VSync) flags |= ConfigFlags.VSyncHint;
        if (window.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(window.Width, window.Height, "bare");
        var font = Raylib.LoadFontFromMemory(".ttf", fontBytes, RaylibFont.BaseSize, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        // A screen of text: 24 lines of 16 characters taken in turn from the loaded set.
        var lines = new string[24];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = new StringBuilder();
            for (int j = 0; j < 16; j++) line.Append(char.ConvertFromUtf32(codepoints[(i * 16 + j) % codepoints.Length]));
            lines[i] = line.ToString();
        }
        var stats = new FrameStats { KeepFrames = true };
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            stats.MarkFrameStart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
            for (int i = 0; i < lines.Length; i++)
                Raylib.DrawTextEx(font, lines[i], new System.Numerics.Vector2(10, 10 + i * 38), 30, 0, Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (frame == 0)
            {
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.WriteLine($"Bare window frame {ms:0} ms after start");
            }
        }
        stats.EndRun();
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        if (statsPath != null && !stats.WriteFile(statsPath)) return 1;
        return 0;
    }

    /// <summary>A private X server for the children (software OpenGL), so figures do not depend on the desktop.</summary>
    public sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;
        private bool _disposed;
        public string Name { get; }
        public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["DISPLAY"] = Name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };

        private VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public static VirtualDisplay Start()
        {
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // -displayfd 1: the server picks a free display number and writes it once it accepts clients.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            Process server;
            try
            {
                server = Process.Start(info)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException($"Xvfb could not be started ({e.Message}); install xvfb", e);
            }
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
            {
                try { server.Kill(); } catch (InvalidOperationException) { }
                server.Dispose();
                throw new InvalidOperationException("Xvfb did not report a display within 20 s");
            }
            var display = new VirtualDisplay(server, ":" + number);
            // Ctrl+C skips the suite's finally blocks; the server must not outlive the bench.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Dispose();
            Console.CancelKeyPress += (_, _) => display.Dispose();
            return display;
        }

        public void Dispose()
        {
            lock (_server)
            {
                if (_disposed) return;
                _disposed = true;
                try
                {
                    if (!_server.HasExited)
                    {
                        _server.Kill();
                        _server.WaitForExit(5000);
                    }
                }
                catch (InvalidOperationException) { }
                _server.Dispose();
            }
        }
    }
}
