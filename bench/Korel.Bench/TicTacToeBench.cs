using System.Diagnostics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>The tic-tac-toe scene headless: idle frame time and allocation, and frame time while the seeded player plays.</summary>
public sealed class TicTacToeBench : IBenchSuite
{
    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length == 0 || args[0] != JingZhiQi.SceneName) yield break;

        using var host = new HeadlessHost(seed: 7, preferences: new MemoryPreferenceStore());
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(JingZhiQi.SceneName);
        host.Step(120);

        var (idleUs, idleAlloc) = FrameSampler.Measure(host, warmupFrames: 120, frames: 3000);
        yield return ("engine_us_frame", idleUs, "us");
        yield return ("idle_alloc_bytes_per_frame", idleAlloc, "B");

        // Taps on the board and the game's buttons, rounds won, lost and restarted, every frame timed on its own.
        var game = GameModule.Find(JingZhiQi.SceneName)!;
        var monkey = new Monkey(host.Backend, game, seed: 7) { GameOnly = true };
        var times = new List<double>(3000);
        var sw = new Stopwatch();
        for (int i = 0; i < 3000; i++)
        {
            monkey.Next();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameSeconds);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMicroseconds);
        }
        yield return ("engine_us_frame_playing", FrameSampler.Median(times), "us");
    }
}
