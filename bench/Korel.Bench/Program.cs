using System.Reflection;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>A group of figures; every suite whose <see cref="Suite"/> matches the first argument runs.</summary>
public interface IBenchSuite
{
    string Suite { get; }

    /// <summary>Measures and returns figures as (name, value, unit); <paramref name="args"/> are the arguments after the suite name.</summary>
    IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Child processes of the window start-up figures: before anything else is loaded, so they stay minimal.
        if (args.Length == 2 && args[0] == WindowBench.BareMode) return WindowBench.BareWindow(args[1]);
        if (args.Length == 4 && args[0] == WindowBench.BareMode)
            return WindowBench.BareWindow(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args[3]);
        if (args.Length == 2 && args[0] == WindowBench.GlyphsMode) return WindowBench.WriteHubGlyphs(args[1]);
        if (args.Length >= 2 && args[0] == BareList.Mode) return BareList.Run(args);
        if (args.Length == 1 && args[0] == StarsBench.LongPlayMode)
        {
            HeadlessBackend.DefaultGraphics = () => new TimingGraphics();
            return StarsBench.LongPlay();
        }
        var suites = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .OrderBy(s => s.GetType().Name)
            .ToList();
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Korel.Bench <suite> [args]; suites: " +
                string.Join(", ", suites.Select(s => s.Suite).Distinct()));
            return 2;
        }
        var chosen = suites.Where(s => s.Suite == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"unknown suite '{args[0]}'");
            return 2;
        }
        // Every headless host of a suite draws its frames into a timing sink, so frame figures include drawing.
        HeadlessBackend.DefaultGraphics = () => new TimingGraphics();
        int measured = 0;
        foreach (var suite in chosen)
            foreach (var (name, value, unit) in suite.Measure(args.Skip(1).ToArray()))
            {
                Console.WriteLine($"{name}: {value:0.###} {unit}");
                if (double.IsFinite(value)) measured++;
                // A frame time that is the median of sampled frames also gets the tail of those same frames.
                if (name.StartsWith("engine_us_frame", StringComparison.Ordinal) && !name.Contains("_p99") && !name.Contains("_max")
                    && FrameSampler.LastSorted is { Length: > 0 } sorted && sorted[sorted.Length / 2] == value)
                {
                    Console.WriteLine($"{name}_p99: {FrameSampler.Percentile(sorted, 0.99):0.###} {unit}");
                    Console.WriteLine($"{name}_max: {sorted[^1]:0.###} {unit}");
                }
            }
        // A suite that printed no figure (an unknown scene, every run failed) has measured nothing.
        if (measured > 0) return 0;
        Console.Error.WriteLine($"suite '{args[0]}' {string.Join(' ', args.Skip(1))} measured nothing");
        return 1;
    }
}
