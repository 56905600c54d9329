using System.Diagnostics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>Times headless frames after a warm-up long enough for the JIT to settle.</summary>
public static class FrameSampler
{
    /// <summary>Median CPU microseconds per frame and bytes allocated per frame over <paramref name="frames"/> frames.</summary>
    public static (double MedianUs, double AllocBytesPerFrame) Measure(HeadlessHost host, int warmupFrames, int frames)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmupFrames || warm.ElapsedMilliseconds < 2000; i++) host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var samples = new double[frames];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameSeconds);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }
        return (Median(samples), allocated / (double)frames);
    }

    /// <summary>The middle value once sorted (the upper one of an even count).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        LastSorted = sorted;
        return sorted[sorted.Length / 2];
    }

    /// <summary>The samples of the last median taken, sorted: the runner reports their tail beside a frame time.</summary>
    public static double[]? LastSorted { get; private set; }

    /// <summary>The value below which <paramref name="fraction"/> of the sorted samples lie.</summary>
    public static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
}
