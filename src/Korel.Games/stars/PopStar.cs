using System.Collections;
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>The star game: the board, the press handling, the level flow and the score.</summary>
internal sealed partial class PopStar : GameController<PopStar>
{
    public const string SceneName = "Game6_PopStar";
    private const float SettleSeconds = 0.4f;

    private readonly int Maxrow = StarRules.Rows;
    private readonly int Maxclomn = StarRules.Columns;
    public int StarWidth = 74;
    public SceneObject StarList = null!;
    public Template[] StarTemplates = new Template[5];
    public List<Star> Stars = new();
    public List<Star> theSameStars = new();
    public PopGameStatus popGameStatus = PopGameStatus.Ready;
    public AudioClipManager? audioClipManager;

    public int TotalScore;
    public int TargetScore;
    public int HistoryScore;
    public int level = 1;
    public Text? TotalScoreText, TargetScoreText, HistoryScoreText, LevelText;
    public PopUI popUI = null!;
    public Star? colorChangeStar;
    /// <summary>The skin panel, which Esc closes before it closes the game.</summary>
    public SceneObject? PanelSkin;

    /// <summary>
    /// The ranked run: its seed deals every level, its record grows by each action and each level's end. Null for a
    /// game resumed without a record that leads to its board (played, not ranked).
    /// </summary>
    public StarRun? Run;
    /// <summary>Shown while the run is a daily challenge.</summary>
    public Text? DailyLabel;

    private readonly List<Star> _group = new();
    private readonly List<Star> _falling = new();
    private readonly List<Star> _shifting = new();
    private Routine? _settle;
    private Routine? _endOfLevel;

    public override void Start()
    {
        // A daily challenge from the hub starts its own run.
        if (DailyChallenge.IsLaunching(StarRun.GameId.ToString()) || !LoadGameBySavedData())
        {
            NewRun();
            InstantStar();
            LevelStart();
            // The new level is saved as soon as it exists: closing on its board resumes it, not the last one.
            SaveLoad_PopStar_Manager.Instance.Save(Stars, level, TotalScore, TargetScore);
        }
        popGameStatus = PopGameStatus.StandBy;
        audioClipManager = GetComponent<AudioClipManager>() ?? audioClipManager;
        popUI = GetComponent<PopUI>() ?? popUI;
        HistoryScore = DataBaseManager.GetKeyDataInt(StarKeys.PopStarTopScoreKey);
        SetText(HistoryScoreText, HistoryScore);
    }

    /// <summary>Esc first folds away what the player opened over the board (skin panel, an armed prop), then leaves.</summary>
    public override void OnEscape()
    {
        if (PanelSkin is { ActiveSelf: true }) PanelSkin.SetActive(false);
        else if (Hammer.HasInstance && Hammer.Instance.IsArmed) Hammer.Instance.BtnClick();
        else if (ColorSelect.HasInstance && (ColorSelect.Instance.IsArmed || ColorSelect.Instance.ColorSelectOBJ.ActiveSelf))
            ColorSelect.Instance.Cancel();
        else CloseThisScene();
    }

    // Board -------------------------------------------------------------------------------------

    public void InstantStar()
    {
        int i = 0;
        var run = Run;
        StarRules.Generate(Stars, () => run != null ? (int)run.Colour(level, i++) : GameRandom.Range(0, StarRules.ColourCount), (r, c, t) =>
            CreateStar(t, StarRules.CellCentre(r, c, StarWidth), r, c), Maxrow, Maxclomn);
    }

    /// <summary>A new run from level 1: the daily challenge's seed when the hub launched one, else a fresh one.</summary>
    private void NewRun()
    {
        var daily = DailyChallenge.TakeLaunch(StarRun.GameId.ToString());
        Run = new StarRun(daily?.Seed ?? GameRandom.Seed(), daily?.Day);
        ShowDaily();
        SaveLoad_PopStar_Manager.SaveRecord(Run);
        DataBaseManager.SaveKeyDataInt(SaveLoad_PopStar_Manager.RunScoreKey, 0);
    }

    private void NoteScore()
    {
        if (Run != null) DataBaseManager.SaveKeyDataInt(SaveLoad_PopStar_Manager.RunScoreKey, TotalScore);
    }

    private void ShowDaily()
    {
        if (DailyLabel == null) return;
        DailyLabel.SceneObject.SetActive(Run?.DailyDay != null);
        // Once the day's first attempt has ended, the board is practice.
        DailyLabel.Content = DailyChallenge.StatusToday(StarRun.GameId.ToString()) == null ? "每日挑战" : "每日挑战 · 练习";
    }

    /// <summary>Adds an action to the run's record and stores the record at once.</summary>
    public void Note(StarAction action)
    {
        if (Run == null) return;
        Run.Actions.Add(action);
        SaveLoad_PopStar_Manager.SaveRecord(Run);
    }

    private Star CreateStar(StarType type, GridPoint position, int row, int column)
    {
        var template = StarTemplates[(int)type is >= 1 and <= 4 ? (int)type : 0];
        var obj = SceneObject.Instantiate(template, StarList);
        var star = obj.GetComponent<Star>()!;
        star.BoardPosition = new Vector2(position.x, position.y);
        star.SetValue(row, column, type);
        SkinController.Instance.ChangeSkin(star);
        return star;
    }

    public void FindTheSameStars(Star star) => StarRules.FindTheSameStars(Stars, star, theSameStars);

    public bool CheckLevelIsOver() => StarRules.CheckLevelIsOver(Stars, theSameStars);

    public void StarClick(Star star)
    {
        switch (popGameStatus)
        {
            case PopGameStatus.ColorSelect:
                ColorSelect.Instance.PickStar(star);
                return;
            case PopGameStatus.StandBy:
                theSameStars.Clear();
                FindTheSameStars(star);
                if (theSameStars.Count > 0) Note(new StarAction(StarActionKind.Tap, star.Row, star.Column));
                break;
            case PopGameStatus.Hammer:
                theSameStars.Clear();
                theSameStars.Add(star);
                Note(new StarAction(StarActionKind.Hammer, star.Row, star.Column));
                Hammer.Instance.Reduce();
                Hammer.Instance.StopShaking();
                popGameStatus = PopGameStatus.StandBy;
                break;
            default:
                return;
        }

        StopHint();
        if (theSameStars.Count == 0)
        {
            star.Shake();
            VibrateManager.Vibrate(15);
            PlayClip(audioClipManager?.clip01);
            return;
        }

        VibrateManager.Vibrate(15);
        PlayRandomClip();
        _group.Clear();
        _group.AddRange(theSameStars);
        for (int i = 0; i < _group.Count; i++)
        {
            var g = _group[i];
            PopStarParticSystem.Instance.StarParticSystem(g);
            StartScoreText(g, i);
            SceneObject.Destroy(g.SceneObject);
        }
        CalculeScore(_group.Count);
        PassCheck();

        _falling.Clear();
        _shifting.Clear();
        StarRules.Remove(Stars, _group, _falling, _shifting);
        foreach (var s in _falling)
        {
            if (s.moveDownCount <= 0) continue;
            popGameStatus = PopGameStatus.Moving;
            s.OpenMoveDown();
        }
        foreach (var s in _shifting) s.OpenMoveLeft();

        // A press during a shift-only settle starts a new move: only the latest settle may end it, or two
        // settles could both find the board finished and run the end of the level twice.
        _settle?.Stop();
        _settle = StartRoutine(WaitAndStandBy());
    }

    public IEnumerator WaitAndStandBy()
    {
        yield return Wait.Seconds(SettleSeconds);
        // A prop armed during a shift-only settle stays armed.
        if (popGameStatus is PopGameStatus.Moving or PopGameStatus.StandBy) popGameStatus = PopGameStatus.StandBy;
        if (CheckLevelIsOver())
        {
            DisarmProps();
            popGameStatus = PopGameStatus.GameOver;
            Note(new StarAction(StarActionKind.LevelEnd));
            Log.Info("游戏结束,没有相同的星星了");
            theSameStars.Clear();
            _endOfLevel = StartRoutine(CalulateRemainingStarsAndDestory());
        }
        else
        {
            SaveLoad_PopStar_Manager.Instance.Save(Stars, level, TotalScore, TargetScore);
        }
    }

    private void DisarmProps()
    {
        if (popGameStatus == PopGameStatus.Hammer) Hammer.Instance.StopShaking();
        if (popGameStatus == PopGameStatus.ColorSelect) ColorSelect.Instance.Cancel();
    }

    // Levels and score --------------------------------------------------------------------------

    public void LevelStart()
    {
        SetText(LevelText, level);
        TargetScore = CalculateTargetScore(level);
        SetText(TargetScoreText, TargetScore);
        if (TotalScore < TargetScore) popUI.DisPlayPaasuI();
        popGameStatus = PopGameStatus.StandBy;
    }

    public int CalculateTargetScore(int level) => StarScoring.CalculateTargetScore(level);

    public void CalculeScore(int starCount)
    {
        int score = StarScoring.GroupScore(starCount);
        int old = TotalScore;
        TotalScore += score;
        NoteScore();
        SetNextScore(old, TotalScore, StarScoring.GroupCountUpSeconds);
        if (TotalScore > HistoryScore) StoreBest();
        ShowScore(starCount, score);
    }

    private void PassCheck()
    {
        if (!StarScoring.IsPassed(TotalScore, TargetScore)) return;
        if (!popUI.paas) PlayClip(audioClipManager?.clip02);
        popUI.ShowPaasuI();
    }

    private void StoreBest()
    {
        HistoryScore = TotalScore;
        DataBaseManager.SaveKeyDataInt(StarKeys.PopStarTopScoreKey, HistoryScore);
        SetText(HistoryScoreText, HistoryScore);
    }

    public IEnumerator CalulateRemainingStarsAndDestory()
    {
        FlashStars();
        yield return Wait.Seconds(3f);

        int n = Stars.Count;
        int bonus = StarScoring.EndBonus(n);
        SetNextScore(TotalScore, TotalScore + bonus, n * StarScoring.CountUpSecondsPerStar);
        TotalScore += bonus;
        NoteScore();
        float t = 0.1f, d = n > 0 ? 0.1f / (2 * n) : 0f;
        foreach (var star in Stars.ToArray())
        {
            PlayRandomClip();
            PopStarParticSystem.Instance.StarParticSystem(star);
            StartScoreText(star, 0);
            t -= d;
            yield return Wait.Seconds(t);
            SceneObject.Destroy(star.SceneObject);
            VibrateManager.Vibrate(15);
        }
        Stars.Clear();

        if (StarScoring.IsPassed(TotalScore, TargetScore))
        {
            if (StarScoring.SubmitOnPass(TotalScore))
                LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_Popstar, TotalScore);
            level += 1;
            yield return Wait.Seconds(0.5f);
            ShowNextUI();
            yield return Wait.Seconds(2.5f);
            Log.Info("开启下一关了准备，弹出");
            InstantStar();
            LevelStart();
            // The new level is saved as soon as it exists: closing on its board resumes it, not the last one.
            SaveLoad_PopStar_Manager.Instance.Save(Stars, level, TotalScore, TargetScore);
        }
        else
        {
            Log.Info("游戏失败");
            SaveLoad_PopStar_Manager.Instance.Clear();
            popUI.ShowPanelFail();
            LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_Popstar, TotalScore);
            if (TotalScore >= HistoryScore) StoreBest();
            if (Run is { DailyDay: { } day }) DailyChallenge.Finished(StarRun.GameId.ToString(), day, TotalScore, Run.ToRecord().ToBase64());
        }
        _endOfLevel = null;
    }

    public void StartFromOneLevel()
    {
        // Restarting from a board that is still in play (or mid-sequence) must not stack a second board on it.
        _endOfLevel?.Stop();
        _endOfLevel = null;
        _settle?.Stop();
        DisarmProps();
        foreach (var s in Stars) SceneObject.Destroy(s.SceneObject);
        Stars.Clear();
        theSameStars.Clear();
        popUI.HidePanelFail();

        TotalScore = 0;
        SetText(TotalScoreText, 0);
        level = 1;
        NewRun();
        LevelStart();
        InstantStar();
    }

    public void ShowTapRank() => LeaderboardManager.Instance.OpenLeaderboard(LeaderboardManager.leaderboardId_Popstar, false);

    // Saved game --------------------------------------------------------------------------------

    public bool LoadGameBySavedData()
    {
        var manager = SaveLoad_PopStar_Manager.Instance;
        manager.Load();
        var data = manager.gameData;
        if (data == null) return false;

        TotalScore = data.TotalScore;
        level = data.level;
        SetText(TotalScoreText, TotalScore);
        SetText(LevelText, level);
        TargetScore = CalculateTargetScore(level);
        SetText(TargetScoreText, TargetScore);

        Stars.Clear();
        for (int i = data.D_values.Count - 1; i >= 0; i--)
        {
            var v = data.D_values[i];
            Stars.Add(CreateStar((StarType)v.starType, data.D_keys[i], v.Row, v.Column));
        }
        Run = ResumeRun(data);
        ShowDaily();
        return true;
    }

    /// <summary>
    /// The run that led to a restored board: the stored record replayed up to the last action whose board, level
    /// and total are the saved ones (a process killed during a settle or a level's end recorded more than the save
    /// saw). Null when none leads there.
    /// </summary>
    private static StarRun? ResumeRun(PopStarGameData data)
    {
        var record = SaveLoad_PopStar_Manager.LoadRecord();
        if (record == null) return null;
        var saved = data.D_values.Select(v => (v.Row, v.Column, (StarType)v.starType)).ToList();
        var resumed = RunRecord.Resume<StarRun>(after => StarRun.Replay(record, out _, after),
            run => run.Level == data.level && run.TotalScore == data.TotalScore && run.BoardIs(saved));
        if (resumed == null)
        {
            Log.Warning($"{SaveLoad_PopStar_Manager.RecordKey} does not lead to the saved board; the game on the board is not ranked");
            SaveLoad_PopStar_Manager.SaveRecord(null);
            return null;
        }
        SaveLoad_PopStar_Manager.SaveRecord(resumed);
        return resumed;
    }

    // Audio -------------------------------------------------------------------------------------

    private static void PlayClip(AudioClip? clip)
    {
        if (clip != null) AudioManager.Instance.PlayEffect(clip, 1);
    }

    private void PlayRandomClip()
    {
        if (audioClipManager != null) PlayClip(audioClipManager.getRandomOne(audioClipManager.clipList));
    }
}
