using System.Collections;
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>
/// The 2048 referee: turns a swipe (or an arrow / W A S D key) into a move, applies the rules' slides and merges
/// to the tile widgets, then settles: unlock, spawn a 2 after a changed move, score, game over, save.
/// </summary>
internal sealed class TileBoard : Component
{
    public const float SettleSeconds = 0.1f;
    public const float CountUpSeconds = 0.6f;

    public Template tileTemplate = null!;
    public TileState[] tileStates = Array.Empty<TileState>();
    public int Score;
    public Text? ScoreText;
    public int HistoryScore;
    public Text? HistoryScoreText;
    public AudioClipManager? _clipManager;
    public TileGrid grid = null!;
    public List<Tile> tiles = new(16);
    public bool waiting;
    public bool isDragging;
    public Vector2 startTouchPosition;
    public float touchStartTime;
    public int maxNumber = 2;
    /// <summary>The ranked run on the board: its seed decides the spawns, its record grows by each swipe that
    /// changed the board. Null for a game resumed without a record that leads to it (played, not ranked).</summary>
    public Game2048Run? Run;
    /// <summary>Shown while the run is a daily challenge.</summary>
    public Text? DailyLabel;

    private readonly List<TileStep> _steps = new(16);
    private WaitSeconds? _settleWait;
    private Routine? _settle;

    public override void Awake()
    {
        _clipManager = GetComponent<AudioClipManager>();
        grid = GetComponentInChildren<TileGrid>(includeInactive: true)!;
        _settleWait = Wait.Seconds(SettleSeconds);
    }

    public override void Update()
    {
        ReadTouch();
        ReadKeys();
    }

    private void ReadTouch()
    {
        // No touch (none held, or an overlay over the board masks it) ends a drag.
        if (Input.TouchCount == 0)
        {
            isDragging = false;
            return;
        }
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                isDragging = true;
                startTouchPosition = touch.Position;
                touchStartTime = (float)GameClock.RealTime;
                break;
            case TouchPhase.Moved:
                if (isDragging) DetectSwipeDuringLimitedTime(touch.Position);
                break;
            case TouchPhase.Ended:
                isDragging = false;
                break;
        }
    }

    // Desktop players expect the arrow keys and W A S D as the four moves.
    private void ReadKeys()
    {
        var swipe = Swipe.None;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W)) swipe = Swipe.Up;
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S)) swipe = Swipe.Down;
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A)) swipe = Swipe.Left;
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D)) swipe = Swipe.Right;
        if (swipe != Swipe.None) Move(swipe);
    }

    public void DetectSwipeDuringLimitedTime(Vector2 currentTouchPosition)
    {
        // A drag during the settle waits for it; the touch keeps its start and time.
        if (waiting) return;
        var d = currentTouchPosition - startTouchPosition;
        var swipe = SwipeRules.Detect(d.X, d.Y, (float)GameClock.RealTime - touchStartTime);
        if (swipe == Swipe.None) return;
        Move(swipe);
        isDragging = false;
    }

    /// <summary>One move in a direction; ignored while the previous move settles.</summary>
    public void Move(Swipe swipe)
    {
        if (waiting || swipe == Swipe.None) return;
        var s = MoveScan.For(swipe, grid.width, grid.height);
        // Only a swipe that changed the board is part of the run: one that moves nothing spawns nothing.
        if (MoveTiles(new Vector2Int(s.DirX, s.DirY), s.StartX, s.IncrementX, s.StartY, s.IncrementY) > 0 && Run != null)
        {
            Run.Moves.Add(swipe);
            SaveLoad_2048_Manager.SaveRecord(Run);
        }
    }

    /// <summary>Slides the tiles; answers how many moved or merged.</summary>
    public int MoveTiles(Vector2Int direction, int startX, int incrementX, int startY, int incrementY)
    {
        _steps.Clear();
        int changes = grid.Rules.Move(new MoveScan(direction.x, direction.y, startX, incrementX, startY, incrementY), _steps);
        ApplySteps();
        if (changes > 0) Play(_clipManager?.clip01);
        _settle = StartRoutine(WaitForChanges(changes > 0));
        return changes;
    }

    public bool MoveTile(Tile tile, Vector2Int direction)
    {
        if (tile.Model == null) return false;
        _steps.Clear();
        bool changed = grid.Rules.MoveTile(tile.Model, direction.x, direction.y, _steps);
        ApplySteps();
        return changed;
    }

    private void ApplySteps()
    {
        foreach (var step in _steps)
        {
            if (step.Tile.View is not Tile tile) continue;
            var cell = grid.GetCell(step.ToX, step.ToY)!;
            if (step.Into?.View is Tile into) Merge(tile, into);
            else tile.MoveTo(cell);
        }
    }

    public bool CanMerge(Tile a, Tile b) => a.Model != null && b.Model != null && TileBoardRules.CanMerge(a.Model, b.Model);

    /// <summary>Shows a merge the rules made: <paramref name="a"/> slides into <paramref name="b"/>, which doubles.</summary>
    public void Merge(Tile a, Tile b)
    {
        tiles.Remove(a);
        a.Merge(b.cell!);
        int index = Math.Clamp(IndexOf(b.state) + 1, 0, tileStates.Length - 1);
        int value = b.Model?.Number ?? b.number * 2;
        b.SetState(tileStates[index], value);
        if (value > maxNumber)
        {
            maxNumber = value;
            Play(_clipManager?.clip03);
            TileEffects.Spin(b);
        }
        else
        {
            Play(_clipManager?.clip02);
            TileEffects.Pop(b);
        }
    }

    public int IndexOf(TileState? state) => state == null ? -1 : Array.IndexOf(tileStates, state);

    public void CreateTile()
    {
        var cell = Run != null ? grid.CellOfIndex(grid.Rules.RandomEmptyCell(Run.NextSpawnStart())) : grid.GetRandomEmptyCell();
        if (cell == null)
        {
            Log.Warning("No empty cell for a new tile");
            return;
        }
        var tile = NewTile();
        TileEffects.Grow(tile);
        tile.SetState(tileStates[0], 2);
        tile.Spawn(cell);
        tiles.Add(tile);
    }

    private Tile NewTile()
    {
        var obj = SceneObject.Instantiate(tileTemplate, grid.SceneObject);
        return obj.GetComponent<Tile>() ?? throw new InvalidOperationException("The tile template has no Tile");
    }

    /// <summary>
    /// A new game: an empty board, a new run (the daily challenge's seed when the hub launched one) and two tiles.
    /// </summary>
    public void StartNewGame()
    {
        ClearBoard();
        var daily = DailyChallenge.TakeLaunch(Game2048Run.GameId.ToString());
        Run = new Game2048Run(daily?.Seed ?? GameRandom.Seed(), daily?.Day, grid.width, grid.height);
        ShowDaily();
        SaveLoad_2048_Manager.SaveRecord(Run);
        DataBaseManager.SaveKeyDataInt(SaveLoad_2048_Manager.RunScoreKey, 0);
        CreateTile();
        CreateTile();
    }

    public void ClearBoard()
    {
        // A settle still pending belongs to the old board: it must not spawn into or save the new one.
        StopRoutine(_settle);
        waiting = false;
        grid.Rules.Clear();
        foreach (var tile in tiles) SceneObject.Destroy(tile.SceneObject);
        tiles.Clear();
        // The old game's score goes with its tiles, also on screen (a count-up may still be running).
        Score = 0;
        if (ScoreText != null)
        {
            Tweens.Kill(ScoreText);
            ScoreText.Content = "0";
        }
    }

    public IEnumerator WaitForChanges(bool changed)
    {
        waiting = true;
        yield return _settleWait;
        waiting = false;
        grid.Rules.Unlock();
        if (changed && tiles.Count < grid.size) CreateTile();
        CaluateScore();
        if (CheckForGameOver())
        {
            LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_2048, Score);
            if (Run is { DailyDay: { } day }) DailyChallenge.Finished(Game2048Run.GameId.ToString(), day, Score, Run.ToRecord().ToBase64());
            Manager2048.Instance.GameOver(Score);
            if (ScoreText != null)
            {
                Tweens.Kill(ScoreText);
                ScoreText.Content = "0";
            }
            Score = 0;
        }
        SaveLoad_2048_Manager.Instance.Save(tiles, Score);
    }

    public bool CheckForGameOver() => tiles.Count == grid.size && grid.Rules.IsGameOver();

    public void CaluateScore()
    {
        int newScore = grid.Rules.Sum();
        if (ScoreText != null) TileEffects.CountUp(ScoreText, Score, newScore, CountUpSeconds);
        Score = newScore;
        if (Run != null) DataBaseManager.SaveKeyDataInt(SaveLoad_2048_Manager.RunScoreKey, newScore);
        if (newScore > HistoryScore)
        {
            HistoryScore = newScore;
            if (HistoryScoreText != null) HistoryScoreText.Content = HistoryScore.ToString();
            DataBaseManager.SaveKeyDataInt(Game2048Keys.Game2048, HistoryScore);
        }
    }

    public void LoadGameData()
    {
        SaveLoad_2048_Manager.Instance.Load();
        var data = SaveLoad_2048_Manager.Instance.gameData;
        if (data != null && data.currentScore > 0)
        {
            var problem = data.Problem(grid.width, grid.height);
            if (problem == null)
            {
                Restore(data);
                return;
            }
            Log.Warning("Saved 2048 game ignored: " + problem);
        }
        StartNewGame();
    }

    private void Restore(GameData data)
    {
        ClearBoard();
        Score = data.currentScore;
        if (ScoreText != null) ScoreText.Content = Score.ToString();
        for (int i = 0; i < data.D_keys.Count; i++)
        {
            int v = data.D_values[i];
            var tile = NewTile();
            tile.SetState(tileStates[Math.Min(v, tileStates.Length - 1)], TileBoardRules.NumberOfIndex(v));
            tile.Spawn(grid.GetCell(new Vector2Int(data.D_keys[i].x, data.D_keys[i].y))!);
            tiles.Add(tile);
        }
        Run = ResumeRun(data);
        ShowDaily();
    }

    private void ShowDaily()
    {
        if (DailyLabel == null) return;
        DailyLabel.SceneObject.SetActive(Run?.DailyDay != null);
        // Once the day's first attempt has ended, the board is practice.
        DailyLabel.Content = DailyChallenge.StatusToday(Game2048Run.GameId.ToString()) == null ? "每日挑战" : "每日挑战 · 练习";
    }

    /// <summary>
    /// The run that led to a restored board: the stored record replayed up to the last swipe whose board is the
    /// saved one (a process killed during a settle recorded a swipe the save never saw). Null when none leads there.
    /// </summary>
    private Game2048Run? ResumeRun(GameData data)
    {
        var record = SaveLoad_2048_Manager.LoadRecord();
        if (record == null) return null;
        var saved = new List<(int, int, int)>(data.D_keys.Count);
        for (int i = 0; i < data.D_keys.Count; i++) saved.Add((data.D_keys[i].x, data.D_keys[i].y, TileBoardRules.NumberOfIndex(data.D_values[i])));
        var resumed = RunRecord.Resume<Game2048Run>(after => Game2048Run.Replay(record, out _, after),
            run => run.Board.Sum() == data.currentScore && run.BoardIs(saved));
        if (resumed == null)
        {
            Log.Warning($"{SaveLoad_2048_Manager.RecordKey} does not lead to the saved board; the game on the board is not ranked");
            SaveLoad_2048_Manager.SaveRecord(null);
            return null;
        }
        SaveLoad_2048_Manager.SaveRecord(resumed);
        return resumed;
    }

    private static void Play(AudioClip? clip)
    {
        if (clip != null) AudioManager.Instance.PlayEffect(clip, 1);
    }
}
