using System.Diagnostics;
using System.Runtime.InteropServices;
using Korel.Platform;

namespace Korel.Arcade;

internal static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"Korel.Arcade: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.IconPath is { } icon) return PngFile.Write(AppIcon.Paint(), icon) ? 0 : 1;
        return Run(cl);
    }

    private static int Run(CommandLine cl)
    {
        var dataDir = cl.ResolveDataDir();
        FileLogSink? fileLog = null;
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        // Only a smoke run reads the errors back; a capture for the whole of a long session would keep every line.
        var errors = cl.SmokeDir != null ? Log.Capture(LogLevel.Error) : null;
        try
        {
            Directory.CreateDirectory(dataDir);
            fileLog = new FileLogSink(Path.Combine(dataDir, "korel.log"));
            Log.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder still plays: the store says what that means for progress.
            Log.Warning($"Log file {Path.Combine(dataDir, "korel.log")} cannot be written ({e.Message}); the log goes to the console only");
        }

        try
        {
            // Pictures painted once are kept for the next start (a cache: deleting it only costs painting time).
            if (!cl.Headless) Art.DiskCache = new ArtDiskCache(Path.Combine(dataDir, "cache", "art"));
            int status = cl.Monkey is { } frames ? RunMonkey(cl, dataDir, frames)
                : cl.Headless ? RunHeadless(cl, dataDir) : RunWindow(cl, dataDir);
            if (errors != null && errors.Errors.Any()) status = Math.Max(status, 1);
            return status;
        }
        finally
        {
            errors?.Dispose();
            Log.RemoveSink(console);
            if (fileLog != null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    private static SqlitePreferenceStore OpenStore(string dataDir)
    {
        AppSettings.Current = AppSettings.Load(Path.Combine(dataDir, "settings.json"));
        return new SqlitePreferenceStore(dataDir);
    }

    private static EngineOptions Options(CommandLine cl, IPreferenceStore prefs) =>
        new() { Seed = cl.Seed ?? Environment.TickCount, Preferences = prefs };

    /// <summary>The sound: a WAV file when asked for, else the window's sound card; headless without a file, none.</summary>
    private static bool UseAudio(CommandLine cl, Engine engine, bool window)
    {
        if (cl.AudioOut is { } path)
        {
            try
            {
                engine.Audio = new WavFileAudioOutput(Path.GetFullPath(path));
                Log.Info($"Sound goes to {Path.GetFullPath(path)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"--audio-out {path} cannot be written ({e.Message})");
                return false;
            }
        }
        else if (window) engine.Audio = RaylibAudioOutput.Open();
        return true;
    }

    private static int RunHeadless(CommandLine cl, string dataDir)
    {
        using var prefs = OpenStore(dataDir);
        using var engine = new Engine(new HeadlessBackend(), Options(cl, prefs));
        if (!UseAudio(cl, engine, window: false)) return 1;
        var smoke = Start(cl, engine, null);
        var timing = TimeFrames(engine, cl);
        using var quit = new QuitSignal();
        var pace = Stopwatch.StartNew();
        for (int frame = 0; cl.Frames is not { } max || frame < max; frame++)
        {
            if (quit.Requested || smoke is { Finished: true }) break;
            engine.Step(HeadlessHost.FrameSeconds);
            if (frame == 0) LogFirstFrame();
            // Without a frame limit the headless program keeps real time instead of spinning.
            if (cl.Frames == null)
            {
                var ahead = TimeSpan.FromSeconds((frame + 1) * HeadlessHost.FrameSeconds) - pace.Elapsed;
                if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
            }
        }
        GameStatistics.CloseAll();
        timing.Stats.EndRun();
        return WriteFrameStats(cl, timing) ? 0 : 1;
    }

    // Every run times its frames (F3 shows the figures); only --frame-stats keeps each one for the file.
    private static FrameStatsSystem TimeFrames(Engine engine, CommandLine cl)
    {
        var system = engine.GetSystem<FrameStatsSystem>();
        if (cl.FrameStatsPath != null) system.Stats = new FrameStats { KeepFrames = true };
        return system;
    }

    private static bool WriteFrameStats(CommandLine cl, FrameStatsSystem timing) =>
        cl.FrameStatsPath is not { } path || timing.Stats.WriteFile(path);

    // The monkey plays headless: it drives the backend's input itself.
    private static int RunMonkey(CommandLine cl, string dataDir, int frames)
    {
        using var prefs = OpenStore(dataDir);
        var options = Options(cl, prefs);
        var backend = new HeadlessBackend();
        using var engine = new Engine(backend, options);
        if (!UseAudio(cl, engine, window: false)) return 1;
        ArcadeApp.Boot(engine);
        var timing = TimeFrames(engine, cl);
        engine.Step(HeadlessHost.FrameSeconds);
        IReadOnlyList<GameModule> games = GameModule.All;
        if (cl.Scene is { } name)
        {
            if (GameModule.Find(name) is not { } game)
            {
                Log.Error($"Unknown scene '{name}'; game scenes: {string.Join(", ", GameModule.All.Select(g => g.SceneName))}");
                return 2;
            }
            games = [game];
        }
        int seed = options.Seed;
        bool clean = true;
        foreach (var game in games)
        {
            var report = Monkey.Run(engine, backend, game, frames, seed);
            if (game.IsOpen) MainSceneController.CloseGameScene(game.SceneName);
            for (int i = 0; i < 10; i++) engine.Step(HeadlessHost.FrameSeconds);
            // Printed as a line of its own so it reads the same with or without the log.
            Console.WriteLine(report.ToString());
            clean &= report.Clean;
        }
        timing.Stats.EndRun();
        return WriteFrameStats(cl, timing) && clean ? 0 : 1;
    }

    private static int RunWindow(CommandLine cl, string dataDir)
    {
        using var backend = new RaylibBackend(new RaylibWindowOptions
        {
            Title = ArcadeApp.ProgramTitle, OpenOnAttach = false, Icon = () => AppIcon.Paint(64),
        });
        if (cl.SmokeDir != null) backend.KeepLastFrame = true;
        Art.PrepareOnRequest = true;
        // Opening the window takes a fifth of a second in the driver, on this thread (raylib wants it here); the
        // store, the engine, the hub, its pictures and its characters are made meanwhile on another. The window
        // waits, hidden, for the store to say where it was last time.
        var lastPlace = new TaskCompletionSource<WindowState?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var booting = Task.Run(() =>
        {
            SqlitePreferenceStore? prefs = null;
            try
            {
                prefs = OpenStore(dataDir);
                lastPlace.SetResult(WindowMemory.Read(prefs));
                // A scripted play feeds the input; the window only shows it.
                var engine = new Engine(cl.Play != null ? new FedInputBackend(backend) : backend, Options(cl, prefs));
                // The sound device opens here too, before the hub asks for its music.
                bool audio = UseAudio(cl, engine, window: true);
                var smoke = audio ? Start(cl, engine, backend) : null;
                backend.PrepareFirstFrame();
                return (prefs, engine, smoke, audio);
            }
            catch
            {
                lastPlace.TrySetResult(null);
                prefs?.Dispose();
                throw;
            }
        });
        // A window remembered from an earlier run is made at its size at once (waiting for the store): one resized
        // after it is made costs a frame. A first start has nothing to wait for.
        if (File.Exists(Path.Combine(dataDir, SqlitePreferenceStore.FileName))) lastPlace.Task.Wait();
        try
        {
            backend.Open(lastPlace.Task);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            var (prefs, engine, _, _) = booting.GetAwaiter().GetResult();
            engine.Dispose();
            prefs.Dispose();
            return 1;
        }
        // Still waiting for the hub: the texture its pictures and characters fill is made meanwhile.
        if (!booting.IsCompleted) backend.MakeTexturesAhead();
        var started = booting.GetAwaiter().GetResult();
        using (started.prefs)
        using (var engine = started.engine)
        {
            if (!started.audio) return 1;
            var smoke = started.smoke;
            var timing = TimeFrames(engine, cl);
            ScriptedPlay? play = null;
            if (cl.Play is { } playFrames)
            {
                if (GameModule.Find(cl.Scene!) is not { } game)
                {
                    Log.Error($"Unknown scene '{cl.Scene}'; game scenes: {string.Join(", ", GameModule.All.Select(g => g.SceneName))}");
                    return 2;
                }
                play = new ScriptedPlay(game, new Monkey((FedInputBackend)engine.Backend, game, engine.Random.Next()) { GameOnly = true }, playFrames);
            }
            using var quit = new QuitSignal();
            int calls = 0;
            WindowHost.Run(engine, backend, cl.Frames, cl.ScreenshotPath, () =>
            {
                // Called before every frame: the second call follows the first drawn frame.
                if (++calls == 2)
                {
                    LogFirstFrame();
                    RuntimeWarmUp.Start();
                }
                return quit.Requested || smoke is { Finished: true } || play is { Done: true };
            }, play == null ? null : play.BeforeFrame, play == null ? null : HeadlessHost.FrameSeconds);
            GameStatistics.CloseAll();
            WindowMemory.Write(started.prefs, backend.State);
            if (!WriteFrameStats(cl, timing)) return 1;
            if (play is { Failed: true }) return 1;
        }
        return 0;
    }

    private static SmokeRun? Start(CommandLine cl, Engine engine, RaylibBackend? backend)
    {
        ArcadeApp.Boot(engine);
        var host = SceneObject.Create("ProgramHost");
        if (backend != null) host.AddComponent<WindowTitle>(t => t.setTitle = backend.SetTitle);
        // A scripted play opens its game from the hub itself, once the hub is up.
        if (cl.Scene is { } name && cl.Play == null)
        {
            if (GameModule.Find(name) != null && engine.Scenes.IsRegistered(name))
                MainSceneController.Instance.LoadGameScene(name);
            else
                Log.Error($"Unknown scene '{name}'; the hub stays. Game scenes: " +
                    (GameModule.All.Count == 0 ? "none registered" : string.Join(", ", GameModule.All.Select(g => g.SceneName))));
        }
        if (cl.SmokeDir is not { } dir) return null;
        Directory.CreateDirectory(dir);
        return host.AddComponent<SmokeRun>(s =>
        {
            s.folder = dir;
            if (backend == null) return;
            s.saveScreenshot = backend.SaveScreenshot;
            s.lastFrame = backend.LastFrame;
        });
    }

    private static void LogFirstFrame()
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info($"First hub frame {ms:0} ms after start");
    }

    /// <summary>
    /// --play: half a second of the hub, then the game opened as its hub button does, then the seeded monkey on
    /// it for the given number of frames (the last frames of the run), at fixed steps.
    /// </summary>
    private sealed class ScriptedPlay(GameModule game, Monkey monkey, int frames)
    {
        private const int HubFrames = 30, OpenTimeoutFrames = 600;
        private int _played;

        public bool Done => _played >= frames || Failed;
        public bool Failed { get; private set; }

        public void BeforeFrame(int frame)
        {
            if (frame < HubFrames) return;
            if (frame == HubFrames) MainSceneController.Instance.LoadGameScene(game.SceneName);
            if (_played == 0 && !game.IsOpen)
            {
                if (frame < HubFrames + OpenTimeoutFrames) return;
                Log.Error($"play: {game.SceneName} did not open");
                Failed = true;
                return;
            }
            monkey.Next();
            if (++_played == frames) Log.Info($"play: {game.SceneName}, {frames} frames played");
        }
    }

    /// <summary>
    /// Ctrl+C, or a termination request (a desktop session ending), asks the frame loop to stop, so the store is
    /// flushed, the window's place remembered and the window closed as usual.
    /// </summary>
    private sealed class QuitSignal : IDisposable
    {
        private volatile bool _requested;
        private readonly PosixSignalRegistration? _term;
        public bool Requested => _requested;

        public QuitSignal()
        {
            Console.CancelKeyPress += OnCancel;
            if (!OperatingSystem.IsWindows())
                _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
                {
                    c.Cancel = true;
                    _requested = true;
                });
        }

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            _requested = true;
        }

        public void Dispose()
        {
            Console.CancelKeyPress -= OnCancel;
            _term?.Dispose();
        }
    }
}
