using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>
/// The hub headless: time from process start to its first frame (new processes of the built program, no window,
/// no art cache), and the CPU time and allocation of one hub frame, drawing calls included (into a graphics sink
/// that rasterises nothing). Window figures are the window suite's.
/// </summary>
public sealed partial class HubBench : IBenchSuite
{
    public string Suite => "hub";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        // Headless, art cache off: what the engine and the hub cost before any window (the window suite has those).
        yield return ("startup_ms_headless_to_first_hub_frame", MedianStartup(5), "ms");
        var (frameUs, allocBytes, games) = MeasureFrames();
        yield return ("engine_us_hub_frame", frameUs, "us");
        yield return ("hub_alloc_bytes_per_frame", allocBytes, "bytes");
        yield return ("hub_games_listed", games, "games");
    }

    [GeneratedRegex(@"First hub frame (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    private static double MedianStartup(int runs)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Korel.Arcade.dll");
        var data = Path.Combine(Path.GetTempPath(), "korel-bench-" + Guid.NewGuid().ToString("N"));
        var samples = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                if (!ChildRun.Run(dll, ["--headless", "--frames", "1", "--data-dir", data], out var output)) continue;
                var m = FirstFrameLine().Match(output);
                if (!m.Success)
                {
                    Console.Error.WriteLine($"startup run {i} printed no first-frame line:\n{output}");
                    continue;
                }
                samples.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { }
        }
        if (samples.Count == 0) return double.NaN;
        return FrameSampler.Median(samples);
    }

    private static (double frameUs, double allocBytes, int games) MeasureFrames()
    {
        const int warmup = 300, frames = 600;
        using var host = new HeadlessHost(seed: 7);
        host.Backend.Graphics ??= new TimingGraphics();
        // The whole collection's worth of cards, whichever games are in the program yet.
        var games = GameModule.All.Concat(Placeholders.Skip(GameModule.All.Count)).ToArray();
        ArcadeApp.Boot(host.Engine, games);

        var (median, allocPerFrame) = FrameSampler.Measure(host, warmup, frames);
        return (median, allocPerFrame, games.Length);
    }

    private static readonly IReadOnlyList<GameModule> Placeholders =
        Enumerable.Range(1, 11).Select(i => (GameModule)new Placeholder(i)).ToArray();

    private sealed class Placeholder(int order) : GameModule
    {
        public override string SceneName => $"Bench{order}";
        public override string Title => $"游戏{order}";
        public override GameType Type => order % 4 == 0 ? GameType.MultiPlayer : GameType.SinglePlayer;
        public override int Order => order;
        public override Sprite Icon() => Art.Star(Palette.Pieces[order % Palette.Pieces.Length]);
        public override void Build(Scene scene) { }
    }
}
