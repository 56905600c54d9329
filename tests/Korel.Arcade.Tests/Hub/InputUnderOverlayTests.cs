using System.Globalization;
using System.Numerics;
using Korel.Arcade.Tests.Services;
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

/// <summary>
/// While an overlay is shown, the game under it gets no input: keys, a tap and a drag sent under each kind of overlay
/// leave every game exactly as the same frames without them do (objects, texts, sounds and stored values).
/// </summary>
public sealed class InputUnderOverlayTests
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var game in GameModule.All)
        {
            foreach (var overlay in new[] { "leaderboard page", "login dialog", "advert" }) data.Add(game.SceneName, overlay);
            if (game.RankGameId != null) data.Add(game.SceneName, "rank panel");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void KeysATapAndADragUnderAnOverlayChangeNothingInTheGame(string sceneName, string overlay)
    {
        var (played, frames) = Play(sceneName, overlay, input: null);
        var (quiet, _) = Play(sceneName, overlay, input: frames);
        Assert.Equal(quiet, played);
    }

    private static readonly KeyCode[] Keys =
    [
        KeyCode.Space, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.W, KeyCode.A,
        KeyCode.S, KeyCode.D, KeyCode.G, KeyCode.Alpha1, KeyCode.Alpha4, KeyCode.P, KeyCode.R,
    ];

    /// <summary>
    /// Opens the game, shows the overlay, then sends keys, taps and a drag (or, given <paramref name="input"/>, steps
    /// that many frames without any), closes the overlay and returns what the game shows and stored.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2024, 3, 7, 12, 0, 0, TimeSpan.Zero);

    private static (List<string> state, long frames) Play(string sceneName, string overlay, long? input)
    {
        // Both runs stamp the same time on what they store (a rank panel's request, for one).
        using var clock = ServiceClock.Use(() => Noon);
        var store = new RecordingStore();
        using var app = new ArcadeHost(seed: 4, preferences: store);
        app.EnsureInput();
        app.LoadAds();
        var game = GameModule.Find(sceneName)!;
        app.OpenWithInput(sceneName);
        app.StepSeconds(1f);
        var close = Show(app, game, overlay);
        app.Step(2);
        Assert.True(ServiceOverlays.AnyShown, $"no {overlay} shown over {sceneName}");

        long start = GameClock.FrameCount;
        if (input is { } frames) app.Step((int)frames);
        else
        {
            foreach (var key in Keys) app.PressKey(key);
            // Below the centre cards, where the games have their boards, pads and keys.
            foreach (var x in new[] { 180f, 540f, 900f }) app.Tap(Screen.CanvasToScreen(new Vector2(x, 200)));
            app.Swipe(Screen.CanvasToScreen(new Vector2(300, 250)), Screen.CanvasToScreen(new Vector2(800, 150)), 0.3f);
            app.Swipe(Screen.CanvasToScreen(new Vector2(540, 140)), Screen.CanvasToScreen(new Vector2(540, 400)), 0.1f);
        }
        long stepped = GameClock.FrameCount - start;
        Assert.True(ServiceOverlays.AnyShown, $"the {overlay} closed under the input");

        close();
        app.StepSeconds(0.5f);
        Assert.True(game.IsOpen);
        return (State(app, game, store), stepped);
    }

    /// <summary>Shows the overlay over the open game; returns how it is closed again.</summary>
    private static Action Show(ArcadeHost app, GameModule game, string overlay)
    {
        switch (overlay)
        {
            case "leaderboard page":
                ServiceOverlays.Current.Leaderboard!.Open(game.LeaderboardId ?? "none", "public");
                return () => app.PressKey(KeyCode.Escape);
            case "login dialog":
                var dialog = ServiceOverlays.Current.Dialog!;
                _ = dialog.Ask();
                return dialog.Cancel;
            case "advert":
                AdController.Instance.showIntersAutoAd();
                return app.Ads().CloseCurrent;
            case "rank panel":
                var rank = Scenes.Get(game.SceneName).RootObjects
                    .Select(r => r.GetComponentInChildren<PanelRank>(includeInactive: true)).First(p => p != null)!;
                rank.Show();
                return () => app.PressKey(KeyCode.Escape);
            default:
                throw new ArgumentException(overlay);
        }
    }

    /// <summary>The game scene as lines (each object's path, activity, place, text and sound) and the stored values.</summary>
    private static List<string> State(ArcadeHost app, GameModule game, RecordingStore store)
    {
        var lines = new List<string>();
        static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        void Walk(SceneObject obj, string path)
        {
            // The rank panel is the overlay itself: its own list may scroll under the drag.
            if (obj.Name == PanelRank.MountedName) return;
            path += "/" + obj.Name;
            var t = obj.Transform;
            var line = $"{path} {(obj.ActiveSelf ? "on" : "off")} ({F(t.LocalPosition.X)}, {F(t.LocalPosition.Y)}) r{F(t.LocalRotation)} s{F(t.LocalScale.X)}";
            if (obj.GetComponent<Text>() is { } text) line += " \"" + text.Content + "\"";
            if (obj.GetComponent<AudioChannel>() is { } channel) line += channel.IsPlaying ? " playing" : " silent";
            lines.Add(line);
            foreach (var child in obj.Children) Walk(child, path);
        }
        foreach (var root in Scenes.Get(game.SceneName).RootObjects) Walk(root, "");
        lines.Add("effects " + (AudioManager.Instance.effectsSource?.IsPlaying == true ? "playing" : "silent"));
        lines.AddRange(store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} = {p.Value}"));
        return lines;
    }

    /// <summary>A memory store whose values can be listed.</summary>
    private sealed class RecordingStore : IPreferenceStore
    {
        public readonly Dictionary<string, object> Values = new();
        public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        public void SetInt(string key, int value) => Values[key] = value;
        public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        public void SetString(string key, string value) => Values[key] = value;
        public bool HasKey(string key) => Values.ContainsKey(key);
        public void DeleteKey(string key) => Values.Remove(key);
        public void DeleteAll() => Values.Clear();
        public void Flush() { }
    }
}
