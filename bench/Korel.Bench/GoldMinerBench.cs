using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>
/// The gold miner with the level-21 field (15 gold, 15 stones, 3 diamonds): frames while the hook swings over it
/// (idle), and frames while a loaded hook is hauled up through it, slowed so the whole sample is one haul.
/// </summary>
public sealed class GoldMinerBench : IBenchSuite
{
    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length == 0 || args[0] != GoldMinerLevelManager.SceneName) yield break;

        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: 21);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(GoldMinerLevelManager.SceneName);
        host.Step(3);
        var level = GoldMinerLevelManager.Instance;
        var hook = HookController.Instance;
        var field = MineralSpawner.Instance.mineralsContainer!;
        // Level 21, on a clock that keeps running but is wound back before it runs out.
        level.currentLevel = 20;
        level.SceneObject.AddComponent<ClockWinder>(w => w.level = level);
        MineralSpawner.Instance.SpawnAllMinerals();
        host.Step(2);
        if (field.Children.Count != 33) throw new InvalidOperationException($"{field.Children.Count} pieces in the field, not 33");

        var (idleUs, idleAlloc) = FrameSampler.Measure(host, warmupFrames: 240, frames: 2000);
        yield return ("engine_us_frame_swinging", idleUs, "us");
        yield return ("idle_alloc_bytes_per_frame", idleAlloc, "B");

        Grab(host, hook, field);
        // Crawl up so every sampled frame is part of the same haul.
        hook.currentRetractSpeed = 1e-5f;
        var (haulUs, haulAlloc) = FrameSampler.Measure(host, warmupFrames: 120, frames: 2000);
        if (hook.currentState != HookState.Retracting || hook.grabbedObject == null)
            throw new InvalidOperationException("the haul ended before the sample did");
        yield return ("engine_us_frame", haulUs, "us");
        yield return ("haul_alloc_bytes_per_frame", haulAlloc, "B");
        if (log.Errors.Any()) throw new InvalidOperationException("the scene logged errors: " + log.Errors.First().Message);
    }

    /// <summary>Aims at one piece after another until the hook comes back loaded.</summary>
    private static void Grab(HeadlessHost host, HookController hook, SceneObject field)
    {
        var camera = Camera.Of(Scenes.Get(GoldMinerLevelManager.SceneName))!;
        var ground = camera.WorldToScreen(new Vector2(1.5f, -3f));
        hook.swingSpeed = 0;
        foreach (var piece in field.Children.ToList())
        {
            var d = piece.Transform.Position - hook.hookPivot.Transform.Position;
            float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
            if (MathF.Abs(angle) > 55f || d.Length() > hook.maxLength) continue;
            hook.currentAngle = angle;
            host.Step();
            host.Tap(ground);
            for (int i = 0; i < 600 && hook.currentState == HookState.Extending; i++) host.Step();
            if (hook.grabbedObject != null) return;
            for (int i = 0; i < 600 && hook.currentState != HookState.Swinging; i++) host.Step();
        }
        throw new InvalidOperationException("the hook grabbed nothing in the level-21 field");
    }

    /// <summary>Winds the level's clock back from 5 s to 59.5 s, so the sample never reaches a time-out.</summary>
    private sealed class ClockWinder : Component
    {
        public GoldMinerLevelManager level = null!;

        public override void Update()
        {
            if (level.currentTime < 5f) level.currentTime = 59.5f;
        }
    }
}
