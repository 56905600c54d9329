using System.Diagnostics;
using Korel;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>
/// The runner scene headless: frame time and allocation while the character runs and jumps over what comes, and
/// allocation per frame at rest behind the game-over menu (time frozen).
/// </summary>
public sealed class RunnerBench : IBenchSuite
{
    private const int RunFrames = 3600;

    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length == 0 || args[0] != CharacterController.SceneName) yield break;

        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: 3);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(CharacterController.SceneName);
        host.Step(3);
        var character = CharacterController.Instance;
        var obstacles = ObstaclesController.Instance;

        // An autopilot jumps when an obstacle comes near, so the run goes on with obstacles, jumps and landings.
        void Autopilot()
        {
            if (character.isDead) { character.RestartGame(); return; }
            float x = character.Transform.Position.X;
            foreach (var o in obstacles.obstacles)
            {
                float ahead = o.Transform.Position.X - x;
                if (ahead is > 0.6f and < 1.6f && character.isGrounded) { character.Jump(); break; }
            }
        }
        for (int i = 0; i < 600; i++) { Autopilot(); host.Step(); }

        var samples = new double[RunFrames];
        long allocated = 0;
        int deaths = 0, jumps = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < RunFrames; i++)
        {
            bool wasDead = character.isDead, wasGrounded = character.isGrounded;
            Autopilot();
            if (wasGrounded && !character.isGrounded) jumps++;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameSeconds);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
            if (!wasDead && character.isDead) deaths++;
        }
        yield return ("engine_us_frame", FrameSampler.Median(samples), "us");
        yield return ("run_alloc_bytes_per_frame", allocated / (double)RunFrames, "B");
        yield return ("run_jumps", jumps, "");
        yield return ("run_deaths", deaths, "");

        // Run into the next obstacle and wait behind the menu.
        while (GameClock.TimeScale != 0) host.Step();
        var (idleUs, idleAlloc) = FrameSampler.Measure(host, warmupFrames: 120, frames: 3000);
        yield return ("engine_us_idle_frame", idleUs, "us");
        yield return ("idle_alloc_bytes_per_frame", idleAlloc, "B");
        if (log.Errors.Any(e => !e.Message.StartsWith("Submit score failed")))
            throw new InvalidOperationException("the scene logged errors: " + log.Errors.First().Message);
    }
}
