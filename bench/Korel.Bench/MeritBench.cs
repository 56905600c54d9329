using System.Diagnostics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>The merit toy headless: idle frames, and frames with 50 floating texts alive.</summary>
public sealed class MeritBench : IBenchSuite
{
    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length == 0 || args[0] != Game_GongDeAdd.SceneName) yield break;

        using var host = new HeadlessHost(seed: 7);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(Game_GongDeAdd.SceneName);
        host.Step(120);

        var (idleUs, idleAlloc) = FrameSampler.Measure(host, warmupFrames: 120, frames: 3000);
        yield return ("engine_us_frame", idleUs, "us");
        yield return ("idle_alloc_bytes_per_frame", idleAlloc, "B");

        // Fifty taps at once, then the frames while all fifty are alive (they live 2.8 s); repeated for a median.
        var game = Game_GongDeAdd.Instance;
        var samples = new List<double>();
        var sw = new Stopwatch();
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < 50; i++) game.MuYuClick();
            host.Step();
            for (int frame = 0; frame < 150; frame++)
            {
                sw.Restart();
                host.Engine.Step(HeadlessHost.FrameSeconds);
                sw.Stop();
                if (round > 1) samples.Add(sw.Elapsed.TotalMicroseconds);
            }
            host.Step(30);
        }
        yield return ("engine_us_frame_50_texts", FrameSampler.Median(samples), "us");
    }
}
