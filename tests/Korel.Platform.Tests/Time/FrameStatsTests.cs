/*
 * Checks how frame times are collected and summarised. Times reach FrameStats either directly
 * through Add or as the gaps between MarkFrameStart calls, and KeepFrames decides whether the
 * single times are kept for the report. The tests compare the written report and the one-line live
 * text in full, then drive FrameStatsSystem through a headless host to check its key.
 */
using System.Diagnostics;
using Korel.Platform;

namespace Korel.Platform.Tests.Time;

public sealed class FrameStatsTests
{
    [Fact]
    public void ReportListsEveryFrameThenTheNearestRankFiguresOfThoseFrames()
    {
        var stats = new FrameStats { KeepFrames = true };
        // Sorted, these are 3.25, 8.1, 16.7 and 40.0004. The p50 is number ceil(0.5 × 4) = 2, so
        // 8.100, and the p99 is number ceil(3.96) = 4, shown as 40.000. The frame lines keep the
        // order of arrival.
        foreach (var ms in new[] { 16.7, 3.25, 40.0004, 8.1 }) stats.Add(ms);
        var text = new StringWriter();
        stats.Write(text);
        Assert.Equal(
            """
            # frame times in ms, frame start to frame start (present included)
            frame 1 16.700
            frame 2 3.250
            frame 3 40.000
            frame 4 8.100
            frames 4
            p50 8.100
            p99 40.000
            max 40.000

            """.ReplaceLineEndings(), text.ToString());
    }

    [Theory]
    // frames (ms), then the p50 and p99 a report gives
    [InlineData(new[] { 5.0 }, 5.0, 5.0)]
    [InlineData(new[] { 1.0, 2.0 }, 1.0, 2.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0, 5.0 }, 3.0, 5.0)]
    public void PercentilesAreNearestRank(double[] frames, double p50, double p99)
    {
        // Percentile is given an ascending list. It picks an existing time and never averages: for
        // 1 and 2 the p50 is 1, not 1.5.
        var sorted = frames.Order().ToList();
        Assert.Equal(p50, FrameStats.Percentile(sorted, 0.50));
        Assert.Equal(p99, FrameStats.Percentile(sorted, 0.99));
    }

    [Fact]
    public void ReportWithoutFramesHasNoFigures()
    {
        var text = new StringWriter();
        new FrameStats { KeepFrames = true }.Write(text);
        Assert.Equal("# frame times in ms, frame start to frame start (present included)\nframes 0\n".ReplaceLineEndings(), text.ToString());
    }

    [Fact]
    public void FramesRunFromStartToStartAndStopAtTheEndOfTheRun()
    {
        var stats = new FrameStats { KeepFrames = true };
        long t0 = 1_000_000, tick = Stopwatch.Frequency / 1000; // one millisecond
        stats.MarkFrameStart(t0);
        stats.MarkFrameStart(t0 + 10 * tick);
        stats.MarkFrameStart(t0 + 25 * tick);
        // The first mark only opens a frame, so three marks give two times.
        Assert.Equal(new[] { 10f, 15f }, stats.FramesMs);
        stats.EndRun();
        // EndRun closes the frame still open, which makes three; marks made after it no longer
        // count.
        int counted = stats.Count;
        stats.MarkFrameStart();
        stats.MarkFrameStart();
        Assert.Equal(3, counted);
        Assert.Equal(3, stats.Count);
    }

    [Fact]
    public void LiveFiguresAreRoundedDownToATenthOfAMillisecond()
    {
        var stats = new FrameStats();
        // Of the 98 frames 49 are 16.00, so the 50th in order is 16.09. It must show as 16.0,
        // where ordinary rounding would give 16.1; likewise 33.38 shows as 33.3.
        for (int i = 0; i < 98; i++) stats.Add(16.0 + i % 2 * 0.09); // 16.00 and 16.09
        stats.Add(20.0);
        stats.Add(33.38);
        Assert.Equal("100 frames  p50 16.0 ms  p99 20.0 ms  max 33.3 ms", FrameStatsSystem.Describe(stats));
        Assert.Empty(stats.FramesMs);
    }

    [Fact]
    public void F3TogglesTheFiguresOnScreen()
    {
        using var host = new HeadlessHost(seed: 1);
        var system = host.Engine.GetSystem<FrameStatsSystem>();
        host.Step(3);
        Assert.False(system.Shown);
        host.Backend.QueueKeyTap(KeyCode.F3);
        host.Step();
        Assert.True(system.Shown);
        host.Step(2);
        Assert.True(system.Shown);
        host.Backend.QueueKeyTap(KeyCode.F3);
        host.Step();
        Assert.False(system.Shown);
        // The host made 3 + 1 + 2 + 1 = 7 steps, and seven frame starts enclose six frames. They
        // are counted whether or not the figures are shown.
        Assert.Equal(6, system.Stats.Count);
    }
}
