using System.Diagnostics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>The 2048 scene headless: idle frame time and allocation, and frame time while moves play.</summary>
public sealed class Game2048Bench : IBenchSuite
{
    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length == 0 || args[0] != Manager2048.SceneName) yield break;

        using var host = new HeadlessHost(seed: 7);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(Manager2048.SceneName);
        host.Step(120);

        var (idleUs, idleAlloc) = FrameSampler.Measure(host, warmupFrames: 120, frames: 3000);
        yield return ("engine_us_frame", idleUs, "us");
        yield return ("idle_alloc_bytes_per_frame", idleAlloc, "B");

        // Moves every 12 frames, restarting whenever the board fills up.
        var keys = new[] { KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.UpArrow };
        var manager = Scenes.FindObjectOfType<Manager2048>()!;
        var times = new List<double>(200 * 12);
        var sw = new Stopwatch();
        for (int i = 0; i < 200; i++)
        {
            if (!manager.board.Enabled) manager.NewGame();
            // Every frame is timed on its own, the one handling the press included.
            for (int f = 0; f < 12; f++)
            {
                if (f < 2) host.Backend.SetKey(keys[i % keys.Length], f == 0);
                sw.Restart();
                host.Engine.Step(HeadlessHost.FrameSeconds);
                sw.Stop();
                times.Add(sw.Elapsed.TotalMicroseconds);
            }
        }
        yield return ("engine_us_frame_playing", FrameSampler.Median(times), "us");
    }
}
