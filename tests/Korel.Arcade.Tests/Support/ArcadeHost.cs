using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests;

/// <summary>The real program without a window: hub loaded, fixed 1/60 s frames, captured log.</summary>
public sealed class ArcadeHost : IDisposable
{
    public HeadlessHost Host { get; }
    public CaptureSink Log { get; }
    public IPreferenceStore Prefs => Host.Engine.Preferences;
    public Engine Engine => Host.Engine;

    public ArcadeHost(int seed = 1, IPreferenceStore? preferences = null) : this(GameModule.All, seed, preferences) { }

    /// <summary>A hub listing exactly <paramref name="games"/> (test games, for instance).</summary>
    public ArcadeHost(IReadOnlyList<GameModule> games, int seed = 1, IPreferenceStore? preferences = null)
        : this(games, seed, preferences, null) { }

    private ArcadeHost(IReadOnlyList<GameModule> games, int seed, IPreferenceStore? preferences, Action? beforeFirstFrame)
    {
        Log = Korel.Platform.Log.Capture();
        Host = new HeadlessHost(seed, preferences);
        ArcadeApp.Boot(Host.Engine, games);
        beforeFirstFrame?.Invoke();
        Host.Step();
    }

    /// <summary>
    /// The program as started with a scene on its command line: <paramref name="beforeFirstFrame"/> runs after the
    /// hub is built and before any component has started (a game launched there opens in the first frames).
    /// </summary>
    public static ArcadeHost Starting(Action beforeFirstFrame) => new(GameModule.All, 1, null, beforeFirstFrame);

    public MainSceneController Hub => MainSceneController.Instance;
    internal GameFilterManager Filter => Scenes.FindObjectOfType<GameFilterManager>()!;

    /// <summary>A widget of the hub's panel by path ("FilterRow/Filter_SinglePlayer").</summary>
    public SceneObject HubWidget(string path) =>
        Hub.Panel.Find(path) ?? throw new InvalidOperationException($"no hub widget '{path}'");

    /// <summary>Launches a game through the hub and steps until its scene is loaded and started.</summary>
    public Scene Open(string sceneName)
    {
        MainSceneController.Instance.LoadGameScene(sceneName);
        Host.StepUntil(() => Scenes.Get(sceneName).IsLoaded, 10);
        Host.Step(2);
        return Scenes.Get(sceneName);
    }

    /// <summary>
    /// Launches a game as <see cref="Open"/> does, first giving a bare hub an input dispatcher: the game's own is
    /// removed on launch and the hub's routes the taps.
    /// </summary>
    public Scene OpenWithInput(string sceneName)
    {
        if (Scenes.FindObjectOfType<InputEventDispatcher>() == null)
            SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
        return Open(sceneName);
    }

    /// <summary>The audio manager's effects channel, added when it has none, so a test can read the sounds played.</summary>
    public AudioChannel EnsureEffects() => AudioManager.Instance.effectsSource ??= AudioManager.Instance.AddComponent<AudioChannel>();

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);
    public void Tap(SceneObject widget) => Host.Tap(widget);
    public void Tap(Vector2 screen) => Host.Tap(screen);
    public void Swipe(Vector2 from, Vector2 to, float seconds = 0.1f) => Host.Swipe(from, to, seconds);
    public void PressKey(KeyCode key) => Host.PressKey(key);

    /// <summary>The local game platform behind the leaderboard facade.</summary>
    public LocalGamePlatform Platform => (LocalGamePlatform)Engine.GetSystem<SdkSystem>().Platform;

    /// <summary>Logs a player in on the local platform without the dialog.</summary>
    public void LogIn(string name)
    {
        var prompt = Platform.LoginPrompt;
        Platform.LoginPrompt = () => Task.FromResult<string?>(name);
        Platform.LoginAsync(PlatformLogin.Scopes).GetAwaiter().GetResult();
        Platform.LoginPrompt = prompt;
    }

    /// <summary>Scores asked to be submitted to one leaderboard (accepted or refused), in order.</summary>
    public List<long> Submitted(string leaderboardId) =>
        Platform.SubmitAttempts.Where(i => i.LeaderboardId == leaderboardId).Select(i => i.Score).ToList();

    /// <summary>How many times a leaderboard's page was asked to open.</summary>
    public int PagesOpened(string leaderboardId) => Platform.PageRequests.Count(p => p.LeaderboardId == leaderboardId);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
