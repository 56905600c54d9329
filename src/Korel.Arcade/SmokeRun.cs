/*
 * Walks the hub's game list in a single coroutine, begun by Start, that spreads its work over many
 * frames. For each game, Run invokes the button's click handler, polls Scenes until the scene is
 * loaded, captures it, calls Close and polls until it is unloaded. Both polls have a time limit,
 * so a stuck game costs one error line and the loop moves on. The owner supplies the folder and
 * the two delegates, which Capture uses to write and inspect pictures.
 */
using System.Collections;
using System.Reflection;
using Korel.Platform;

namespace Korel.Arcade;

/// <summary>
/// The window smoke run (<c>--smoke DIR</c>): taps every game button of the hub in turn, waits, saves a
/// screenshot of the game, closes it through the game's own CloseThisScene and checks the hub is back.
/// Problems are error lines, so whoever runs it reads one log.
/// </summary>
internal sealed class SmokeRun : Component
{
    public string folder = ".";
    /// <summary>
    /// While this is null, Capture returns at once, so the single-colour check is skipped too.
    /// </summary>
    public Func<string, bool>? saveScreenshot;
    public Func<PixelBuffer?>? lastFrame;
    public float settleSeconds = 1.2f;

    /// <summary>
    /// Turns true after the last capture even if errors were logged, so it signals the end of the
    /// run and not its success.
    /// </summary>
    public bool Finished { get; private set; }

    public override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return Wait.Realtime(settleSeconds);
        Capture("00_Hub");
        var games = Scenes.FindObjectOfType<GameFilterManager>()?.allGames ?? new List<MainBtnData>();
        if (games.Count == 0) Log.Warning("smoke: the hub lists no game");
        int index = 0;
        foreach (var game in games)
        {
            // Counted before the checks that skip a game, so file numbers follow list positions:
            // if the second game cannot be tapped, the third is still saved as 03.
            index++;
            var name = game.sceneName;
            if (game.gameButton is not { } button || !button.IsInteractable)
            {
                Log.Error($"smoke: the hub's button for {name} cannot be tapped");
                continue;
            }
            Log.Info($"smoke: opening {name}");
            button.OnClick.Invoke();
            float waited = 0;
            while (!Scenes.Get(name).IsLoaded && waited < 10)
            {
                // Unscaled time keeps the limit running even if a game sets the time scale to
                // zero.
                waited += Engine.Current.Clock.UnscaledDeltaTime;
                yield return null;
            }
            if (!Scenes.Get(name).IsLoaded)
            {
                Log.Error($"smoke: {name} did not load");
                continue;
            }
            yield return Wait.Realtime(settleSeconds);
            Capture($"{index:00}_{name}");
            Close(name);
            waited = 0;
            while (Scenes.Get(name).IsLoaded && waited < 5)
            {
                waited += Engine.Current.Clock.UnscaledDeltaTime;
                yield return null;
            }
            yield return Wait.Realtime(0.2f);
            if (Scenes.Get(name).IsLoaded) Log.Error($"smoke: {name} is still loaded after closing");
            if (!MainSceneController.Instance.Panel.ActiveSelf) Log.Error($"smoke: the hub did not come back after {name}");
        }
        Capture("99_HubAgain");
        Log.Info($"smoke: done, {games.Count} games");
        Finished = true;
    }

    private void Capture(string name)
    {
        if (saveScreenshot == null) return;
        var path = Path.Combine(folder, name + ".png");
        if (!saveScreenshot(path)) Log.Error($"smoke: screenshot {path} was not written");
        if (lastFrame?.Invoke() is { } frame && IsOneColour(frame)) Log.Error($"smoke: screenshot {name} is a single colour");
    }

    internal static bool IsOneColour(PixelBuffer frame)
    {
        var d = frame.Data;
        // Pixel 0 is the reference, so the scan starts at byte 4; 12 bytes compare pixels 1 and 2.
        // The fourth byte of each pixel is ignored, and an empty buffer counts as one colour.
        for (int i = 4; i + 3 < d.Length; i += 4)
            if (d[i] != d[0] || d[i + 1] != d[1] || d[i + 2] != d[2]) return false;
        return true;
    }

    // The game's own close contract, found on whichever of its components offers it.
    private static void Close(string sceneName)
    {
        foreach (var root in Scenes.Get(sceneName).RootObjects)
        {
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                var m = c.GetType().GetMethod("CloseThisScene", BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
                if (m == null) continue;
                m.Invoke(c, new object[] { sceneName });
                // Stops at the first match, so the scene is asked to close only once.
                return;
            }
        }
        Log.Error($"smoke: {sceneName} has no component with CloseThisScene(string); closing it through the hub");
        MainSceneController.CloseGameScene(sceneName);
    }
}
