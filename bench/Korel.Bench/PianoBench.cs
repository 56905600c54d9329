/*
 * Boots the arcade headless, opens the piano scene and times engine steps, first idle and then
 * while keys are struck at a steady pace. It measures only when the first argument is the piano's
 * scene name and yields nothing otherwise. The figures come out lazily, so the scene runs on only
 * as the caller asks for the next one.
 */
using System.Diagnostics;
using Korel;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>The piano scene headless: frame time with 30 note sprites in flight, and idle frames' time and allocation.</summary>
public sealed class PianoBench : IBenchSuite
{
    private const int Notes = 30;

    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length == 0 || args[0] != Piano.SceneName) yield break;

        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: 5);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(Piano.SceneName);
        host.Step(10);
        var piano = Piano.Instance;
        var father = MusicalNote.Instance.father;

        var (idleUs, idleAlloc) = FrameSampler.Measure(host, warmupFrames: 120, frames: 3000);
        yield return ("engine_us_frame", idleUs, "us");
        yield return ("idle_alloc_bytes_per_frame", idleAlloc, "B");

        // Keep 30 notes in flight: a stroke every 1/6 s lives 5 s. Warm up through two rounds first.
        var samples = new List<double>();
        var sw = new Stopwatch();
        int key = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            if (frame % 10 == 0) piano.keys[key++ % piano.keys.Length].ClickThisKey();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameSeconds);
            sw.Stop();
            // The first 600 of the 1200 frames are warm-up; later ones count only while the notes'
            // parent holds at least 30 children.
            if (frame >= 60 * 10 && father.Children.Count >= Notes) samples.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
        }
        if (samples.Count == 0) throw new InvalidOperationException("never had 30 notes in flight");
        yield return ("engine_us_frame_30_notes", FrameSampler.Median(samples), "us");
        yield return ("notes_in_flight", father.Children.Count, "");
        // Runs when the caller asks for more after the last figure, so the figures are already out
        // when this throws.
        if (log.Errors.Any()) throw new InvalidOperationException("the scene logged errors: " + log.Errors.First().Message);
    }
}
