using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade;

/// <summary>What a monkey run saw: its frames, how often the game had to be reopened, and every error line.</summary>
internal sealed record MonkeyReport(string SceneName, int Seed, int Frames, int Reopened, IReadOnlyList<string> Errors)
{
    public bool Clean => Errors.Count == 0;

    public override string ToString() =>
        $"monkey: {SceneName}, seed {Seed}, {Frames} frames, reopened {Reopened} times, " +
        (Clean ? "clean" : $"{Errors.Count} error lines, first: {Errors[0]}");
}

/// <summary>
/// A seeded random player for one game on a headless backend: taps (on the game's buttons and anywhere), drags,
/// keys (never Esc) and the services' overlays opened and closed. A game closed by one of its own buttons is
/// opened again from the hub. The same seed plays the same run.
/// </summary>
internal sealed class Monkey
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>()
        .Where(k => k is not (KeyCode.None or KeyCode.Escape)).ToArray();

    private readonly HeadlessBackend _backend;
    private readonly GameModule _game;
    private readonly Random _random;
    private int _dragFrames;
    private Vector2 _dragAt, _dragStep;
    private bool _pressHeld;
    private int _closedFrames;
    private float _advertSeconds;

    public int Reopened { get; private set; }

    public Monkey(HeadlessBackend backend, GameModule game, int seed)
    {
        _backend = backend;
        _game = game;
        _random = new Random(seed);
    }

    /// <summary>Opens the game from the hub and plays <paramref name="frames"/> frames of 1/60 s.</summary>
    public static MonkeyReport Run(Engine engine, HeadlessBackend backend, GameModule game, int frames, int seed)
    {
        using var log = Log.Capture();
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
        var errors = log.Errors.Select(e => e.Message).ToList();
        return new MonkeyReport(game.SceneName, seed, played, monkey.Reopened, errors);
    }

    /// <summary>Sets the input of the next frame.</summary>
    public void Next()
    {
        if (KeepGameOpen()) return;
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
        else if (roll < 640) _backend.QueueKeyTap(Keys[_random.Next(Keys.Length)]);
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

    private void Tap(Vector2 screen)
    {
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
        if (pick.SceneObject.Name == GameSceneKit.CloseButtonName && _random.Next(20) != 0) return;
        Tap(Screen.CanvasToScreen(pick.SceneObject.UiRect.CanvasRect.Center));
    }

    private void StartDrag()
    {
        _dragAt = RandomPoint();
        _dragFrames = _random.Next(3, 40);
        var to = RandomPoint();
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
