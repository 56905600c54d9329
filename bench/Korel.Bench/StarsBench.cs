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
        yield return ("engine_us_frame", FrameSampler.Median(times), "us");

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

        var (rss, managed, plays) = LongPlayInChild();
        yield return ("rss_growth_kb_per_min", rss, "KB");
        yield return ("managed_growth_kb_per_min", managed, "KB");
        yield return ("long_play_moves", plays, "moves");
    }

    public const string LongPlayMode = "--star-long-play";

    /// <summary>
    /// The long play runs in a process of its own with tiered compilation off: headless frames are so fast that the
    /// JIT's re-compiling of warm methods (each step of it a few hundred kilobytes) would otherwise be what grows.
    /// </summary>
    private static (double Rss, double Managed, int Moves) LongPlayInChild()
    {
        bool ran = ChildRun.Run(Path.Combine(AppContext.BaseDirectory, "Korel.Bench.dll"), [LongPlayMode], out var text,
            new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" });
        var output = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (!ran || output.Length != 3)
        {
            if (ran) Console.Error.WriteLine($"long play printed no figures: {text}");
            return (double.NaN, double.NaN, 0);
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return (double.Parse(output[0], inv), double.Parse(output[1], inv), int.Parse(output[2], inv));
    }

    /// <summary>Hidden mode of the bench: the long play, printing "rss managed moves".</summary>
    public static int LongPlay()
    {
        using var host = new HeadlessHost(seed: 11);
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(PopStar.SceneName);
        host.StepUntil(() => Scenes.Get(PopStar.SceneName).IsLoaded, 10);
        host.Step(5);
        var (rss, managed, moves) = MemoryOverLongPlay(host);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{rss:0.###} {managed:0.###} {moves}"));
        return 0;
    }

    /// <summary>
    /// Three minutes of game time of scripted play (a press every half second, a new game whenever one is lost),
    /// after the same three minutes played once as a warm-up: how fast the resident and the managed memory grow,
    /// from samples taken after a full collection every fifteen seconds.
    /// </summary>
    private static (double RssKbPerMin, double ManagedKbPerMin, int Moves) MemoryOverLongPlay(HeadlessHost host)
    {
        var game = PopStar.Instance;
        var group = new List<Star>();
        int moves = 0, overFrames = 0;
        void Play(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                game = PopStar.Instance;
                overFrames = game.popGameStatus == PopGameStatus.GameOver ? overFrames + 1 : 0;
                // A lost game waits on its card: start again, as a player would.
                if (overFrames > 600) { game.StartFromOneLevel(); overFrames = 0; }
                if (f % 30 == 0 && game.popGameStatus == PopGameStatus.StandBy)
                {
                    var target = game.Stars.FirstOrDefault(st => { group.Clear(); StarRules.FindTheSameStars(game.Stars, st, group); return group.Count > 0; });
                    if (target != null)
                    {
                        host.Backend.SetPointer(Screen.CanvasToScreen(target.UiRect.CanvasRect.Center), true);
                        moves++;
                    }
                }
                else host.Backend.SetPointer(host.Engine.Input.PointerPosition, false);
                host.Step();
            }
        }
        Play(180 * 60);
        Sample();
        moves = 0;
        var minutes = new List<double>();
        var rss = new List<double>();
        var managed = new List<double>();
        for (int sample = 0; sample <= 12; sample++)
        {
            if (sample > 0) Play(15 * 60);
            var (r, m) = Sample();
            minutes.Add(sample * 0.25);
            rss.Add(r);
            managed.Add(m);
        }
        return (Slope(minutes, rss), Slope(minutes, managed), moves);
    }

    /// <summary>Resident and managed kilobytes after a full, compacting collection.</summary>
    private static (double RssKb, double ManagedKb) Sample()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64 / 1024.0, GC.GetTotalMemory(false) / 1024.0);
    }

    /// <summary>Least-squares slope of y over x.</summary>
    private static double Slope(List<double> x, List<double> y)
    {
        double mx = x.Average(), my = y.Average(), num = 0, den = 0;
        for (int i = 0; i < x.Count; i++)
        {
            num += (x[i] - mx) * (y[i] - my);
            den += (x[i] - mx) * (x[i] - mx);
        }
        return num / den;
    }
}
