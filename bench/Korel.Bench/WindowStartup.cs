/*
 * Measures start-up time by launching child processes and reading the milliseconds each one
 * prints. Measure first has a child write the hub's character list to a temporary folder, then in
 * each round runs the program with an empty picture cache, again with the cache that run left, and
 * finally a bare window. WriteHubGlyphs and BareWindow are the bodies of the two hidden modes and
 * share only the glyph file with Measure. On Linux without a display, the children draw on a
 * private X server that lives as long as the measurement.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Korel.Platform;
using Raylib_cs;

namespace Korel.Bench;

/// <summary>
/// Start-up as the player sees it: new processes of the built program in a real window (under a private Xvfb when
/// there is no display), from process start to the first presented hub frame, beside a bare raylib window that
/// loads the same font file with the same characters and presents one frame.
/// </summary>
public static partial class WindowStartup
{
    public const string BareMode = "--bare-window";
    public const string GlyphsMode = "--hub-glyphs";

    /// <summary>
    /// Must match the text Program.LogFirstFrame logs; if the wording changes there, each program
    /// run counts as failed and yields NaN.
    /// </summary>
    [GeneratedRegex(@"First hub frame (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"Bare window frame (\d+) ms after start")]
    private static partial Regex BareFrameLine();

    /// <summary>The built program to start: this bench's copy, or another build's (to compare with older code).</summary>
    private static string ProgramDll =>
        Environment.GetEnvironmentVariable("KOREL_BENCH_PROGRAM") is { Length: > 0 } other
            ? other
            : Path.Combine(AppContext.BaseDirectory, "Korel.Arcade.dll");

    /// <summary>
    /// Medians in milliseconds; a figure is NaN when none of its runs gave a time.
    /// </summary>
    public sealed record Figures(double Warm, double Cold, double Bare);

    public static Figures Measure(int runs)
    {
        using var display = VirtualDisplay.StartIfNeeded();
        var data = Path.Combine(Path.GetTempPath(), "korel-bench-window-" + Guid.NewGuid().ToString("N"));
        var glyphs = Path.Combine(data, "hub-glyphs.txt");
        try
        {
            Directory.CreateDirectory(data);
            // Has to come before the rounds, because each bare-window child reads this file.
            RunChild(BenchDll, [GlyphsMode, glyphs], display, out _);
            // The same path Program.Run builds under --data-dir. If the two differed, the deletion
            // below would miss the real cache and cold runs would be warm.
            var cache = Path.Combine(data, "cache", "art");
            var warm = new List<double>();
            var cold = new List<double>();
            var bare = new List<double>();
            // Interleaved, so the three figures share the machine's load of the moment.
            for (int i = 0; i < runs; i++)
            {
                // The order matters: the cold run refills the cache that the warm run then uses.
                // Only pictures are deleted; the rest of the data folder carries over between
                // rounds.
                if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
                Add(cold, RunProgram(data, display));
                Add(warm, RunProgram(data, display));
                if (RunChild(BenchDll, [BareMode, glyphs], display, out var output) && BareFrameLine().Match(output) is { Success: true } m)
                    bare.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            return new Figures(MedianOrNaN(warm), MedianOrNaN(cold), MedianOrNaN(bare));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { }
        }

        static void Add(List<double> into, double value)
        {
            // NaN sorts before all other numbers, so keeping failed runs would pull the median
            // down.
            if (!double.IsNaN(value)) into.Add(value);
        }
    }

    private static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Korel.Bench.dll");

    /// <summary>
    /// With an even count this takes the upper of the two middle values: for 4 samples, index 2,
    /// the third smallest.
    /// </summary>
    private static double MedianOrNaN(List<double> samples) => samples.Count == 0 ? double.NaN : samples.Order().ToArray()[samples.Count / 2];

    private static double RunProgram(string data, VirtualDisplay? display)
    {
        // The program logs its line when the frame loop calls back a second time, so the run must
        // go past its first frame.
        if (!RunChild(ProgramDll, ["--frames", "3", "--data-dir", data], display, out var output)) return double.NaN;
        var m = FirstFrameLine().Match(output);
        if (m.Success) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Console.Error.WriteLine("the windowed program printed no first-frame line:\n" + output);
        return double.NaN;
    }

    private static bool RunChild(string dll, string[] args, VirtualDisplay? display, out string output) =>
        ChildRun.Dotnet(dll, args, out output, display == null ? null : new Dictionary<string, string> { ["DISPLAY"] = display.Name });

    /// <summary>Hidden mode: boots the real hub headless for one frame and writes the characters its texts ask for.</summary>
    public static int WriteHubGlyphs(string path)
    {
        using (var host = new HeadlessHost(seed: 7))
        {
            Korel.Arcade.ArcadeApp.Boot(host.Engine);
            host.Step(2);
        }
        // 32 to 126, the printable ASCII characters, come first; Distinct drops those the other
        // lists repeat. Read after the hub has booted and stepped, so its texts have been built.
        var codepoints = Enumerable.Range(32, 95).Concat(FontGlyphs.All).Concat(RaylibFont.PreloadCodepoints).Distinct();
        // One decimal number per line, the form BareWindow parses back.
        File.WriteAllText(path, string.Join('\n', codepoints.Select(c => c.ToString(CultureInfo.InvariantCulture))));
        return 0;
    }

    /// <summary>Hidden mode: the least a window showing the hub's text must do, timed the way the program times its first frame.</summary>
    public static int BareWindow(string glyphFile)
    {
        var codepoints = File.ReadAllLines(glyphFile).Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        var fontBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, RaylibFont.FontFile));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        // The window comes before the font, since uploading the glyph texture needs its graphics
        // context.
        Raylib.InitWindow(540, 960, "bare");
        var font = Raylib.LoadFontFromMemory(".ttf", fontBytes, RaylibFont.BaseSize, codepoints, codepoints.Length);
        // Trilinear filtering blends between mipmap levels, so they are generated before the
        // filter is set.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var sample = new StringBuilder();
        foreach (var cp in codepoints.Take(200)) sample.Append(char.ConvertFromUtf32(cp));
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
        Raylib.DrawTextEx(font, sample.ToString(), new System.Numerics.Vector2(10, 10), 32, 0, Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        // Taken after EndDrawing has presented the frame and counted from process start, so
        // runtime loading is included, as in Program.LogFirstFrame.
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"Bare window frame {ms:0} ms after start");
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A private X server for the children when this process has no display.</summary>
    public sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;
        public string Name { get; }

        private VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public static VirtualDisplay? StartIfNeeded()
        {
            // Null means the children use the display they inherit, or that the platform is not
            // Linux.
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            // Starts between 90 and 289 and tries upwards to 399; the random start makes benches
            // running at once less likely to pick the same number.
            for (int n = 90 + Random.Shared.Next(200); n < 400; n++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
                var server = Process.Start(info)!;
                // The output is read and dropped: a redirected pipe nobody drains would fill up
                // and block the server.
                server.ErrorDataReceived += (_, _) => { };
                server.BeginErrorReadLine();
                server.BeginOutputReadLine();
                var until = Stopwatch.StartNew();
                while (until.ElapsedMilliseconds < 10_000 && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
                // The wait also ends on a timeout or when the server exits, so both conditions are
                // checked again; on failure the process is cleaned up and the next number tried.
                if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(server, $":{n}");
                if (!server.HasExited) server.Kill();
                server.Dispose();
            }
            throw new InvalidOperationException("no virtual display could be started (is Xvfb installed?)");
        }

        public void Dispose()
        {
            if (!_server.HasExited)
            {
                // Disposing a Process only releases its handle, so the server has to be killed
                // explicitly or it would outlive the bench.
                _server.Kill();
                _server.WaitForExit(5000);
            }
            _server.Dispose();
        }
    }
}
