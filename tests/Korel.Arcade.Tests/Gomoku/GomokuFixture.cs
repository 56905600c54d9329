using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Gomoku;

/// <summary>Opens the Gomoku scene over the hub, optionally resuming a stored text, and taps intersections on screen.</summary>
internal sealed class GomokuFixture : IDisposable
{
    public const string SaveKey = "GomokuSaveData";

    public ArcadeHost App { get; }
    public Scene Scene { get; private set; } = null!;

    public GomokuFixture(string? saveText = null, Action<IPreferenceStore>? seed = null)
    {
        var prefs = new MemoryPreferenceStore();
        if (saveText != null) prefs.SetString(SaveKey, saveText);
        seed?.Invoke(prefs);
        App = new ArcadeHost(1, prefs);
        App.EnsureEffects();
        Scene = App.OpenWithInput(GomokuGame.SceneName);
    }

    public void Open() => Scene = App.Open(GomokuGame.SceneName);

    public void Close()
    {
        Game.CloseThisScene(GomokuGame.SceneName);
        App.Step(3);
        Assert.False(Scenes.Get(GomokuGame.SceneName).IsLoaded);
    }

    public void Reopen()
    {
        Close();
        Open();
    }

    public GomokuGame Game => Scene.FindObjectOfType<GomokuGame>()!;
    public string Saved => App.Prefs.GetString(SaveKey);
    public bool HasSave => App.Prefs.HasKey(SaveKey);
    public string TurnText => Game.turnText!.Content;
    public SceneObject Preview => Game.confirmIndicator!;
    public IEnumerable<string> Warnings => App.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>The canvas point of an intersection, worked out from the board's placement on the canvas.</summary>
    public static Vector2 CanvasOf(int x, int y) =>
        GomokuScene.BoardCentre + GomokuScene.CellSize * new Vector2(x - GomokuScene.Lines / 2, y - GomokuScene.Lines / 2);

    public void Tap(int x, int y) => App.Tap(Screen.CanvasToScreen(CanvasOf(x, y)));

    /// <summary>Both taps of a placement.</summary>
    public void Play(int x, int y)
    {
        Tap(x, y);
        Tap(x, y);
    }

    public void Play(params (int x, int y)[] moves)
    {
        foreach (var (x, y) in moves) Play(x, y);
    }

    public void TapButton(string name) => App.Tap(Scene.RootObjects.Select(r => r.FindDeep(name)).First(o => o != null)!);

    /// <summary>Stones on the board as "x,y" of black ("B") and white ("W") in scan order, for readable comparisons.</summary>
    public string Stones()
    {
        var parts = new List<string>();
        var b = Game.board;
        for (int x = 0; x < b.GetLength(0); x++)
            for (int y = 0; y < b.GetLength(1); y++)
                if (b[x, y] != 0) parts.Add($"{(b[x, y] == 1 ? 'B' : 'W')}{x},{y}");
        return string.Join(' ', parts);
    }

    /// <summary>The stone images under the pieces container, by name.</summary>
    public List<string> StoneImages() =>
        Game.piecesContainer.Children.Where(c => !c.IsDestroyed).Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();

    /// <summary>A stored text as the game writes it, for a position given as stones in playing order.</summary>
    public static string SaveText(bool isBlackTurn, bool gameOver, params (int x, int y, bool black)[] moves)
    {
        var cells = new int[15 * 15];
        foreach (var (x, y, black) in moves) cells[x * 15 + y] = black ? 1 : 2;
        var data = new GameSaveData
        {
            boardData = cells,
            isBlackTurn = isBlackTurn,
            gameOver = gameOver,
            moveHistoryData = moves.Select(m => new MoveRecordData { x = m.x, y = m.y, isBlackPiece = m.black }).ToList(),
        };
        return JsonObjectSerializer.ToJson(data);
    }

    public void Dispose() => App.Dispose();
}
