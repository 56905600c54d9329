using Korel.Platform;

namespace Korel.Arcade.Tests.Stars;

/// <summary>The star scene played headless, opened on a board drawn as text (top row first, '.' empty).</summary>
internal sealed class StarsHost : IDisposable
{
    private const string Letters = "BGOPR";

    public ArcadeHost App { get; }
    public PopStar Game => PopStar.Instance;
    public IPreferenceStore Prefs => App.Prefs;
    public CaptureSink Log => App.Log;

    public StarsHost(int seed = 1) => App = new ArcadeHost(seed);

    /// <summary>
    /// Stores the board as this game's save, written backwards, so the resumed list runs in board generation order
    /// (bottom row first, left to right).
    /// </summary>
    public void StoreBoard(string[] rowsTopFirst, int level = 1, int total = 0, int? target = null)
    {
        var data = new PopStarGameData { level = level, TotalScore = total, TargetScore = target ?? StarScoring.CalculateTargetScore(level) };
        var cells = new List<(int r, int c, int t)>();
        for (int r = 0; r < rowsTopFirst.Length; r++)
        {
            string line = rowsTopFirst[rowsTopFirst.Length - 1 - r];
            for (int c = 0; c < line.Length; c++)
                if (line[c] != '.') cells.Add((r, c, Letters.IndexOf(line[c])));
        }
        cells.Reverse();
        foreach (var (r, c, t) in cells)
        {
            data.D_keys.Add(StarRules.CellCentre(r, c));
            data.D_values.Add(new StarGameData { Row = r, Column = c, starType = t });
        }
        Prefs.SetString(SaveLoad_PopStar_Manager.SaveKey, StarSaveCodec.ToJson(data));
    }

    public StarsHost Open(params string[] rowsTopFirst)
    {
        if (rowsTopFirst.Length > 0) StoreBoard(rowsTopFirst);
        App.Open(PopStar.SceneName);
        // The hub takes the game's dispatcher away and lends its own; stand one in while the hub has none.
        if (App.Engine.FindSystem<UiEventSystem>()?.Current == null)
            SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
        return this;
    }

    public Star At(int row, int column) => Game.Stars.Single(s => s.Row == row && s.Column == column);

    public void Press(int row, int column) => App.Tap(At(row, column).SceneObject);

    public void Step(int frames = 1) => App.Step(frames);
    public void Seconds(float s) => App.StepSeconds(s);

    public string[] Board(int rows, int columns)
    {
        var grid = new char[rows, columns];
        for (int r = 0; r < rows; r++) for (int c = 0; c < columns; c++) grid[r, c] = '.';
        foreach (var s in Game.Stars) grid[s.Row, s.Column] = Letters[(int)s.starType];
        return Enumerable.Range(0, rows).Reverse()
            .Select(r => new string(Enumerable.Range(0, columns).Select(c => grid[r, c]).ToArray())).ToArray();
    }

    public SceneObject Find(string path) =>
        Scenes.Get(PopStar.SceneName).RootObjects.First(r => r.Name == "Canvas").Find(path)
        ?? throw new InvalidOperationException("no " + path);

    public string SavedText => Prefs.GetString(SaveLoad_PopStar_Manager.SaveKey);

    /// <summary>Scores the star game asked the platform to submit.</summary>
    public int Submissions => App.Submitted(LeaderboardManager.leaderboardId_Popstar).Count;

    public void Dispose() => App.Dispose();
}
