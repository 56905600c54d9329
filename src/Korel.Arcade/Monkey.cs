using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade;

/// <summary>
/// What a monkey run saw: its frames, how often the game had to be reopened, the error lines that are faults, and
/// apart from them the services' error lines of a player who is offline or logged out.
/// </summary>
internal sealed record MonkeyReport(string SceneName, int Seed, int Frames, int Reopened, IReadOnlyList<string> Errors,
    int OfflineLines = 0, int LoggedOutLines = 0)
{
    public bool Clean => Errors.Count == 0;

    public override string ToString() =>
        $"monkey: {SceneName}, seed {Seed}, {Frames} frames, reopened {Reopened} times, " +
        $"{OfflineLines} offline and {LoggedOutLines} logged-out lines, " +
        (Clean ? "clean" : $"{Errors.Count} error lines, first: {Errors[0]}");
}

/// <summary>Keeps a run's error lines, the expected ones (<see cref="ServiceLog"/>) counted apart from the faults.</summary>
internal sealed class MonkeyLog : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _faults = new();
    private int _offline, _loggedOut;

    public MonkeyLog() => Log.AddSink(this);

    public void Write(in LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        // Services may log from their network tasks.
        lock (_gate)
        {
            switch (ServiceLog.Writing)
            {
                case ExpectedFailure.Offline: _offline++; break;
                case ExpectedFailure.LoggedOut: _loggedOut++; break;
                default: _faults.Add(entry.Message); break;
            }
        }
    }

    public (List<string> Faults, int Offline, int LoggedOut) Read()
    {
        lock (_gate) return (_faults.ToList(), _offline, _loggedOut);
    }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>
/// A seeded random player for one game on a headless backend: taps (on the game's buttons and anywhere), drags,
/// keys (never Esc) and the services' overlays opened and closed. A game closed by one of its own buttons is
/// opened again from the hub. The same seed plays the same run.
/// </summary>
internal sealed class Monkey
{
    // F3 shows the frame figures: a program key, not a game's.
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>()
        .Where(k => k is not (KeyCode.None or KeyCode.Escape or FrameStatsSystem.ToggleKey)).ToArray();

    private readonly IInputFeed _backend;
    private readonly GameModule _game;
    private readonly Random _random;
    private int _dragFrames;
    private Vector2 _dragAt, _dragStep;
    private bool _pressHeld;
    private int _closedFrames;
    private float _advertSeconds;

    public int Reopened { get; private set; }

    /// <summary>Only the game is played: no service overlay opened (one the game opens is closed at once), no close button.</summary>
    public bool GameOnly { get; init; }

    public Monkey(IInputFeed backend, GameModule game, int seed)
    {
        _backend = backend;
        _game = game;
        _random = new Random(seed);
    }

    /// <summary>Opens the game from the hub and plays <paramref name="frames"/> frames of 1/60 s.</summary>
    public static MonkeyReport Run(Engine engine, HeadlessBackend backend, GameModule game, int frames, int seed)
    {
        using var log = new MonkeyLog();
        var monkey = new Monkey(backend, game, seed);
        int played = 0;
        try
        {
            MainSceneController.Instance.LoadGameScene(game.SceneName);
            for (int i = 0; i < 60 && !game.IsOpen; i++) engine.Step(HeadlessHost.FrameSeconds);
            for (; played < frames; played++)
            {
                monkey.Next();
                engine.Step(HeadlessHost.FrameSeconds);
            }
        }
        catch (Exception e)
        {
            Log.Error($"monkey: frame {played} threw {e}");
        }
        backend.SetPointer(Vector2.Zero, false);
        var (faults, offline, loggedOut) = log.Read();
        return new MonkeyReport(game.SceneName, seed, played, monkey.Reopened, faults, offline, loggedOut);
    }

    /// <summary>Sets the input of the next frame.</summary>
    public void Next()
    {
        if (KeepGameOpen()) return;
        if (GameOnly && CloseServices()) return;
        if (_dragFrames > 0)
        {
            _dragAt = Clamp(_dragAt + _dragStep);
            _backend.SetPointer(_dragAt, --_dragFrames > 0);
            return;
        }
        if (_pressHeld)
        {
            _backend.SetPointer(_dragAt, false);
            _pressHeld = false;
            return;
        }
        FinishLongAdverts();
        int roll = _random.Next(1000);
        if (roll < 250) TapButton();
        else if (roll < 400) Tap(RandomPoint());
        else if (roll < 480) StartDrag();
        else if (roll < 640) _backend.QueueKeyTap(PickKey());
        else if (GameOnly) return;
        else if (roll < 650) OpenOverlay();
        else if (roll < 660) ServiceOverlays.Current.EscapeTopmost();
    }

    // A game closed by its own button (or by a finished round) comes back from the hub after a short pause.
    private bool KeepGameOpen()
    {
        if (_game.IsOpen)
        {
            _closedFrames = 0;
            return false;
        }
        _backend.SetPointer(_dragAt, false);
        _dragFrames = 0;
        _pressHeld = false;
        // Loading takes a few frames; only a game closed for a while is opened again.
        if (++_closedFrames == 30)
        {
            Reopened++;
            MainSceneController.Instance.LoadGameScene(_game.SceneName);
        }
        else if (_closedFrames > 300) _closedFrames = 0;
        return true;
    }

    private KeyCode PickKey()
    {
        var play = _game.PlayKeys;
        // Other keys may close a game (R after snake's game over): a game-only run presses the game's keys alone.
        if (GameOnly && play.Count > 0) return play[_random.Next(play.Count)];
        return Keys[_random.Next(Keys.Length)];
    }

    // The buttons that close the game: its close button and a game-over card's back button.
    private bool Closes(Button b) => b.SceneObject.Name == GameSceneKit.CloseButtonName || b.SceneObject.Name == GameOverButtons.BackName;

    /// <summary>Whether a point lies on a shown button that would close the game (a game-only run leaves those alone).</summary>
    private bool OnClosingButton(Vector2 screen)
    {
        if (!GameOnly) return false;
        var scene = Scenes.Get(_game.SceneName);
        if (!scene.IsLoaded) return false;
        var canvas = Screen.ScreenToCanvas(screen);
        foreach (var root in scene.RootObjects)
            foreach (var b in root.GetComponentsInChildren<Button>())
                if (Closes(b) && b.SceneObject.UiRect.CanvasRect.Contains(canvas)) return true;
        return false;
    }

    private void Tap(Vector2 screen)
    {
        if (OnClosingButton(screen)) return;
        _dragAt = screen;
        if (_random.Next(2) == 0) _backend.QueueClick(screen);
        else
        {
            // A press held for one frame, released on the next.
            _backend.SetPointer(screen, true);
            _pressHeld = true;
        }
    }

    private void TapButton()
    {
        var scene = Scenes.Get(_game.SceneName);
        if (!scene.IsLoaded) return;
        var buttons = new List<Button>();
        foreach (var root in scene.RootObjects)
            foreach (var b in root.GetComponentsInChildren<Button>())
                if (b.IsInteractable) buttons.Add(b);
        // The hub's overlays (adverts, the leaderboard page) sit over the game: their buttons count too.
        if (ServiceOverlays.Current.Topmost is Component overlay)
            buttons.AddRange(overlay.SceneObject.GetComponentsInChildren<Button>().Where(b => b.IsInteractable));
        if (buttons.Count == 0)
        {
            Tap(RandomPoint());
            return;
        }
        var pick = buttons[_random.Next(buttons.Count)];
        // The close button mostly stays untouched, so the run plays the game rather than the hub.
        if (pick.SceneObject.Name == GameSceneKit.CloseButtonName && (GameOnly || _random.Next(20) != 0)) return;
        if (GameOnly && Closes(pick)) return;
        Tap(Screen.CanvasToScreen(pick.SceneObject.UiRect.CanvasRect.Center));
    }

    private void StartDrag()
    {
        _dragAt = RandomPoint();
        _dragFrames = _random.Next(3, 40);
        var to = RandomPoint();
        if (OnClosingButton(_dragAt) || OnClosingButton(to))
        {
            _dragFrames = 0;
            return;
        }
        _dragStep = (to - _dragAt) / _dragFrames;
        _backend.SetPointer(_dragAt, true);
    }

    private void OpenOverlay()
    {
        switch (_random.Next(5))
        {
            case 0:
                var scene = Scenes.Get(_game.SceneName);
                foreach (var root in scene.RootObjects)
                    if (root.GetComponentInChildren<PanelRank>(includeInactive: true) is { } rank)
                    {
                        rank.Show();
                        return;
                    }
                break;
            case 1:
                if (_game.LeaderboardId is { Length: > 0 } id) LeaderboardManager.Instance.OpenLeaderboard(id, false);
                break;
            case 2:
                AdController.Instance.showIntersAutoAd();
                break;
            case 3:
                if (ServiceOverlays.Current.Dialog is { IsOpen: false } dialog) _ = dialog.Ask();
                break;
            default:
                var rewards = _game.Rewards;
                if (rewards.Count > 0) AdController.Instance.showVideoAd(rewards[_random.Next(rewards.Count)].Kind);
                break;
        }
    }

    // A game's own button may open a service (its ranking, a login, an advert): closed again at once.
    private bool CloseServices()
    {
        if (Engine.Current.FindSystem<SdkSystem>()?.Ads is SimulatedAdNetwork { Current: not null } ads)
        {
            ads.CloseCurrent();
            return true;
        }
        if (ServiceOverlays.Current.Topmost == null) return false;
        ServiceOverlays.Current.EscapeTopmost();
        return true;
    }

    // An interstitial waits for its close cross, which random taps rarely find.
    private void FinishLongAdverts()
    {
        if (Engine.Current.FindSystem<SdkSystem>()?.Ads is not SimulatedAdNetwork ads || ads.Current == null)
        {
            _advertSeconds = 0;
            return;
        }
        _advertSeconds += HeadlessHost.FrameSeconds;
        if (_advertSeconds < 10) return;
        ads.CloseCurrent();
        _advertSeconds = 0;
    }

    private Vector2 RandomPoint() =>
        new(_random.NextSingle() * _backend.ScreenWidth, _random.NextSingle() * _backend.ScreenHeight);

    private Vector2 Clamp(Vector2 p) =>
        Vector2.Clamp(p, Vector2.Zero, new Vector2(_backend.ScreenWidth - 1, _backend.ScreenHeight - 1));
}
