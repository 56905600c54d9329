using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Game2048;

/// <summary>Opens the 2048 scene over the hub, optionally resuming a board written as rows.</summary>
internal sealed class Game2048Fixture : IDisposable
{
    public static readonly Vector2 BoardCentre = new(540, 860);

    public ArcadeHost App { get; }
    public Scene Scene { get; private set; } = null!;

    public Game2048Fixture(string[]? rows = null, int score = 0, int best = 0, string? saveText = null, int seed = 1)
    {
        var prefs = new MemoryPreferenceStore();
        if (best > 0) prefs.SetInt("Game2048", best);
        if (rows != null) saveText = SaveText(rows, score);
        if (saveText != null) prefs.SetString("2048SaveLoad", saveText);
        App = new ArcadeHost(seed, prefs);
        // The hub's dispatcher delivers clicks once the game's own is removed; give a bare hub one.
        if (Scenes.FindObjectOfType<InputEventDispatcher>() == null)
            SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
        if (AudioManager.Instance.effectsSource == null)
            AudioManager.Instance.effectsSource = AudioManager.Instance.AddComponent<AudioChannel>();
        Open();
    }

    public void Open() => Scene = App.Open(Manager2048.SceneName);

    public static string SaveText(string[] rows, int score) =>
        SaveLoad_2048_Manager.ToJson(GameData.FromBoard(BoardFixture.Parse(rows).Tiles, score));

    public Manager2048 Manager => Scene.FindObjectOfType<Manager2048>()!;
    public TileBoard Board => Manager.board;
    public TileBoardRules Rules => Board.grid.Rules;
    public string[] Rows => BoardFixture.Rows(Rules);
    /// <summary>Effects still sounding on the shared effects channel, oldest first.</summary>
    public List<AudioClip> Played => AudioManager.Instance.effectsSource!.OneShots.Select(v => v.Clip).ToList();
    public AudioClipManager Sounds => Board.GetComponent<AudioClipManager>()!;
    public string Saved => App.Prefs.GetString("2048SaveLoad");
    public GameData? SavedData => SaveLoad_2048_Manager.FromJson(Saved);

    public SceneObject Widget(string name) => Scene.RootObjects.Select(r => r.FindDeep(name)).First(o => o != null)!;

    /// <summary>Presses a key and lets the move settle.</summary>
    public void Press(KeyCode key)
    {
        App.PressKey(key);
        App.StepSeconds(0.2f);
    }

    public void Dispose() => App.Dispose();
}
