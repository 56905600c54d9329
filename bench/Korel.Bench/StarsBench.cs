using System.Diagnostics;
using Korel;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>The star game played headless: frame cost during scripted play, idle allocation, group search.</summary>
public sealed class StarsBench : IBenchSuite
{
    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length == 0 || args[0] != PopStar.SceneName) yield break;

        using var host = new HeadlessHost(seed: 11);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        if (host.Engine.FindSystem<UiEventSystem>()?.Current == null)
            SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
        MainSceneController.Instance.LoadGameScene(PopStar.SceneName);
        host.StepUntil(() => Scenes.Get(PopStar.SceneName).IsLoaded, 10);
        host.Step(5);
        var game = PopStar.Instance;

        // Scripted play: every half second press the first star that has a group, through the pointer.
        var times = new List<double>();
        var sw = new Stopwatch();
        var group = new List<Star>();
        for (int frame = 0; frame < 1800; frame++)
        {
            if (frame % 30 == 0 && game.popGameStatus == PopGameStatus.StandBy)
            {
                var target = game.Stars.FirstOrDefault(s => { group.Clear(); StarRules.FindTheSameStars(game.Stars, s, group); return group.Count > 0; });
                if (target != null) host.Backend.SetPointer(Screen.CanvasToScreen(target.UiRect.CanvasRect.Center), true);
            }
            else host.Backend.SetPointer(host.Engine.Input.PointerPosition, false);
            sw.Restart();
            host.Step();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMicroseconds);
        }
        yield return ("frame_us", FrameSampler.Median(times), "us");

        // Idle: a fresh board after one move, settled, nobody touching it; the idle hint pulses a group in the window.
        host.Engine.Preferences.SetString(SaveLoad_PopStar_Manager.SaveKey, "");
        game.CloseThisScene(PopStar.SceneName);
        host.Step(3);
        MainSceneController.Instance.LoadGameScene(PopStar.SceneName);
        host.StepUntil(() => Scenes.Get(PopStar.SceneName).IsLoaded, 10);
        host.Step(5);
        game = PopStar.Instance;
        var first = game.Stars.First(s => { group.Clear(); StarRules.FindTheSameStars(game.Stars, s, group); return group.Count > 0; });
        host.Tap(first.SceneObject);
        host.Step(240);
        const int idleFrames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(idleFrames);
        long after = GC.GetAllocatedBytesForCurrentThread();
        yield return ("idle_alloc_bytes_per_frame", (after - before) / (double)idleFrames, "bytes");

        var stars = PopStar.Instance.Stars;
        var found = new List<Star>(100);
        const int rounds = 200;
        foreach (var s in stars) { found.Clear(); StarRules.FindTheSameStars(stars, s, found); }
        sw.Restart();
        for (int r = 0; r < rounds; r++)
            foreach (var s in stars)
            {
                found.Clear();
                StarRules.FindTheSameStars(stars, s, found);
            }
        sw.Stop();
        yield return ("group_search_us_full_board", sw.Elapsed.TotalMicroseconds / (rounds * stars.Count), "us");
    }
}
