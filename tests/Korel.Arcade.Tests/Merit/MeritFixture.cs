/*
 * Drives the toy as a player would, by taps and holds on widgets, and reads results from the
 * widgets or the preference store. The constructor prepares the store and opens the scene, so a
 * test can act at once.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Merit;

/// <summary>The merit toy opened through the hub, with its widgets found by name.</summary>
internal sealed class MeritFixture : IDisposable
{
    public ArcadeHost App { get; }
    public IPreferenceStore Prefs => App.Prefs;
    public Game_GongDeAdd Game => Game_GongDeAdd.Instance;
    public SliderProgress Bar => Widget("SliderProgress").GetComponent<SliderProgress>()!;

    public MeritFixture(int seed = 3, IPreferenceStore? prefs = null, int? storedMerit = null)
    {
        prefs ??= new MemoryPreferenceStore();
        // Written before the scene opens, so the toy starts from it; null leaves the value in a
        // shared store as it is.
        if (storedMerit is { } m) prefs.SetInt("MuYuLocalScoreKey", m);
        App = new ArcadeHost(seed, prefs);
        Open();
    }

    public void Open() => App.Open(Game_GongDeAdd.SceneName);

    /// <summary>
    /// Looks the widget up anew at each call, inactive ones included, and throws if the name is
    /// missing.
    /// </summary>
    public SceneObject Widget(string name) =>
        Scenes.Get(Game_GongDeAdd.SceneName).RootObjects.First(o => o.Name == "Canvas").FindDeep(name)
        ?? throw new InvalidOperationException($"no widget '{name}'");

    public string Shown => Widget("TextScore").GetComponent<Text>()!.Content;

    public int StoredMerit => Prefs.GetInt("MuYuLocalScoreKey");

    public void TapFish() => App.Tap(Widget("MuYu"));

    /// <summary>The floating texts alive now, oldest first.</summary>
    public List<FloatingGongDe> Texts => Widget("TextGongDeFather").Children
        .Where(c => !c.IsDestroyed).Select(c => c.GetComponent<FloatingGongDe>()!).ToList();

    /// <summary>
    /// Expects a closed panel, since the button toggles it. The 40 frames let the fish grow before
    /// the tap.
    /// </summary>
    public void Choose(int fish)
    {
        App.Tap(Widget("Button_Change"));
        App.Step(40);
        App.Tap(Widget("Muyu" + fish));
    }

    /// <summary>
    /// Leaves the pointer down; the press lasts until Release.
    /// </summary>
    public void Hold(float seconds)
    {
        App.Host.PointerDown(Screen.CanvasToScreen(Widget("progressButton").UiRect.CanvasRect.Center));
        App.StepSeconds(seconds);
    }

    public void Release() => App.Host.PointerUp();

    public List<long> Submitted => App.Submitted(LeaderboardManager.leaderboardId_MuYu);

    public void Dispose() => App.Dispose();
}
