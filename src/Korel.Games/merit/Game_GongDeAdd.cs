using System.Globalization;
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Merit;

/// <summary>
/// The wooden-fish merit toy: each tap knocks the fish and releases a floating text that adds merit; the merit
/// can be donated to the leaderboard from 100 on, or recorded for the national ranking by the hold-to-fill bar.
/// </summary>
internal sealed class Game_GongDeAdd : GameController<Game_GongDeAdd>
{
    public const string SceneName = "Game2_GongDeAdd";
    public const string ChangeButtonName = "Button_Change";
    /// <summary>The record of the knocks whose total was last recorded for the national ranking (sent with it).</summary>
    public const string RecordKey = "MuYuRunRecord";
    /// <summary>The record of the knocks since the merit was last 0.</summary>
    public const string InProgressKey = "MuYuRunInProgress";
    /// <summary>The total of the knocks in <see cref="RecordKey"/> (what the national ranking is sent).</summary>
    public const string RunScoreKey = "MuYuRunScore";

    public Text? TextScore;
    public Text? TextJuanXian;
    public Image? MuYu;
    public SceneObject? TextGongDeFather;
    public List<Sprite> MuYuImgList = new();
    public int MuyuIndex;
    public List<MuyuSelect> MuyuSelectList = new();
    public SceneObject? PanelChange;
    /// <summary>clip01: the knock; clip02: a donation; clip03: a button.</summary>
    public AudioClipManager? audioClipManager;
    public Template? ObjAddOneGongDe;
    public Template? ObjAddTwoGongDe;
    public Template? RandomTextGongDe;
    public Template? ObjChickEnGongDe;
    public Text? Text_muyu_describe;
    public Tween? textTween;
    /// <summary>The mallet that strikes the fish on every tap (pivot at its handle's end).</summary>
    public UiRect? Mallet;
    public float malletRestAngle = -22f;
    public float malletStrikeAngle = 4f;
    /// <summary>A soft glow behind the fish that pulses out on every tap.</summary>
    public Image? Glow;

    private int _merit;
    private float _shownValue;
    private int? _shownNumber;
    private Tween? _countTween;
    private Tween? _messageTween;
    private SceneObject? _changeButton;
    private double _lastKnockAt;
    private int _randomAmount;

    /// <summary>The knocks since the merit was last 0; null while a total is on the counter that no record leads to.</summary>
    public MeritRun? Run { get; private set; }

    /// <summary>The merit total (also stored under "MuYuLocalScoreKey").</summary>
    public int Merit => _merit;

    public override void Start()
    {
        audioClipManager = GetComponent<AudioClipManager>() ?? audioClipManager;
        PanelChange?.SetActive(false);
        _merit = DataBaseManager.GetKeyDataInt(MeritKeys.MuYuLocalScoreKey);
        _shownValue = _merit;
        ShowNumber(_merit);
        _lastKnockAt = GameClock.RealTime;
        Run = ResumeRun(_merit);
    }

    /// <summary>
    /// The stored knocks up to the last one whose total is the merit on the counter (a process killed between the
    /// two writes of a knock). A counter at 0 starts a new run; a total no record leads to is not ranked.
    /// </summary>
    private static MeritRun? ResumeRun(int merit)
    {
        var text = DataBaseManager.GetKeyDataString(InProgressKey);
        var record = text.Length == 0 ? null : RunRecord.FromBase64(text, MeritRun.GameId, out var problem);
        if (text.Length > 0 && record == null) Log.Warning($"{InProgressKey} is no merit record; the merit on the counter is not ranked");
        var resumed = record == null ? null : RunRecord.Resume<MeritRun>(after => MeritRun.Replay(record, out _, after), run => run.Total == merit);
        if (resumed == null)
        {
            if (merit == 0) return NewRun();
            if (record != null) Log.Warning($"{InProgressKey} does not add up to the merit on the counter; it is not ranked");
            DataBaseManager.DeleteKey(InProgressKey);
            return null;
        }
        DataBaseManager.SaveKeyDataString(InProgressKey, resumed.ToRecord().ToBase64());
        return resumed;
    }

    private static MeritRun NewRun()
    {
        var run = new MeritRun(GameRandom.Seed());
        DataBaseManager.SaveKeyDataString(InProgressKey, run.ToRecord().ToBase64());
        return run;
    }

    /// <summary>The random fish's amount for the knock being made (drawn from the run's seed when there is a run).</summary>
    public int TakeRandomAmount() => _randomAmount;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) MuYuClick();
    }

    /// <summary>Esc first closes an open fish-choice panel, then the toy.</summary>
    public override void OnEscape()
    {
        if (PanelChange != null && PanelChange.ActiveSelf) PanelChange.SetActive(false);
        else CloseThisScene();
    }

    public void MuYuClick()
    {
        if (audioClipManager?.clip01 is { } knock) AudioManager.Instance.PlayEffect(knock, 1);
        Squash();
        Strike();
        Pulse();

        var template = TemplateOf(MeritRules.TextOf(MuyuIndex));
        if (template == null || TextGongDeFather == null) return;
        double now = GameClock.RealTime;
        int gapMs = (int)Math.Min(int.MaxValue / 8, (now - _lastKnockAt) * 1000);
        _lastKnockAt = now;
        if (Run != null)
        {
            int amount = Run.Knock(gapMs, MuyuIndex);
            if (MuyuIndex == 2) _randomAmount = amount;
            DataBaseManager.SaveKeyDataString(InProgressKey, Run.ToRecord().ToBase64());
        }
        else _randomAmount = GameRandom.Range(MeritRules.RandomMin, MeritRules.RandomMax + 1);
        float dx = GameRandom.Range(-MeritRules.SpawnSpread, MeritRules.SpawnSpread);
        float dy = GameRandom.Range(-MeritRules.SpawnSpread, MeritRules.SpawnSpread);
        var text = SceneObject.Instantiate(template, TextGongDeFather);
        text.UiRect.AnchoredPosition = new Vector2(dx, dy);
        text.UiRect.LocalRotation = 0f;
    }

    private Template? TemplateOf(MeritTextKind kind) => kind switch
    {
        MeritTextKind.AddOne => ObjAddOneGongDe,
        MeritTextKind.AddTwo => ObjAddTwoGongDe,
        MeritTextKind.Random => RandomTextGongDe,
        MeritTextKind.Chick => ObjChickEnGongDe,
        _ => null,
    };

    private void Squash()
    {
        if (MuYu == null) return;
        var fish = MuYu.SceneObject;
        Tweens.Kill(fish);
        Tweens.Sequence(fish)
            .Append(fish.Transform.ScaleTo(0.9f, 0.1f).SetEase(Ease.OutBounce))
            .Append(fish.Transform.ScaleTo(1f, 0.1f).SetEase(Ease.InBounce));
    }

    private void Strike()
    {
        if (Mallet == null) return;
        Tweens.Kill(Mallet.SceneObject);
        Mallet.LocalRotation = malletRestAngle;
        Tweens.Sequence(Mallet.SceneObject)
            .Append(Mallet.LocalRotateTo(malletStrikeAngle, 0.06f).SetEase(Ease.InQuad))
            .Append(Mallet.LocalRotateTo(malletRestAngle, 0.16f).SetEase(Ease.OutQuad));
    }

    private void Pulse()
    {
        if (Glow == null) return;
        var glow = Glow.SceneObject;
        Tweens.Kill(glow);
        glow.Transform.LocalScale = new Vector2(0.85f);
        Glow.Color = Glow.Color.WithAlpha(0.75f);
        Tweens.Sequence(glow)
            .Append(glow.Transform.ScaleTo(1.2f, 0.45f))
            .Join(Glow.FadeTo(0f, 0.45f));
    }

    /// <summary>Adds merit (negative subtracts), stores it and counts the display to the new total.</summary>
    public void addScore(int score)
    {
        _merit = MeritRules.Add(_merit, score);
        DataBaseManager.SaveKeyDataInt(MeritKeys.MuYuLocalScoreKey, _merit);
        CountTo(_merit, MeritRules.CountSeconds);
    }

    public void JuanXian()
    {
        if (!MeritRules.CanDonate(_merit))
        {
            if (audioClipManager?.clip03 is { } click) AudioManager.Instance.PlayEffect(click, 1);
            ShowMessage(MeritRules.TooLittleMessage);
            return;
        }
        LeaderboardManager.Instance.SubmitScore(LeaderboardManager.leaderboardId_MuYu, _merit);
        CountTo(0, MeritRules.DonateCountSeconds);
        _merit = 0;
        DataBaseManager.SaveKeyDataInt(MeritKeys.MuYuLocalScoreKey, 0);
        Run = NewRun();
        if (audioClipManager?.clip02 is { } coin) AudioManager.Instance.PlayEffect(coin, 1);
        ShowMessage(MeritRules.DonatedMessage);
    }

    /// <summary>The bar is full: the merit becomes the recorded merit score and the total starts again from 0.</summary>
    public void UploadScoreAndClearLocal()
    {
        // The record goes first: the uploader reads it when it sees the new recorded total.
        if (Run != null)
        {
            DataBaseManager.SaveKeyDataString(RecordKey, Run.ToRecord().ToBase64());
            DataBaseManager.SaveKeyDataInt(RunScoreKey, _merit);
        }
        else DataBaseManager.DeleteKey(RecordKey);
        DataBaseManager.SaveKeyDataInt(MeritKeys.MuYuTopScoreKey, _merit);
        _merit = 0;
        Run = NewRun();
        _countTween?.Kill();
        _shownValue = 0;
        ShowNumber(0);
        DataBaseManager.SaveKeyDataInt(MeritKeys.MuYuLocalScoreKey, 0);
        if (audioClipManager?.clip02 is { } coin) AudioManager.Instance.PlayEffect(coin, 1);
    }

    // The display counts from what it shows now, so overlapping counts always end on the latest total.
    private void CountTo(int target, float seconds)
    {
        _countTween?.Kill();
        if (TextScore == null) return;
        _countTween = Tweens.To(TextScore.SceneObject, () => _shownValue, v =>
            {
                _shownValue = v;
                ShowNumber((int)MathF.Round(v));
            }, target, seconds)
            .OnComplete(() =>
            {
                _shownValue = target;
                ShowNumber(target);
            });
    }

    private void ShowNumber(int value)
    {
        if (TextScore == null || value == _shownNumber) return;
        _shownNumber = value;
        TextScore.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowMessage(string message)
    {
        var text = TextJuanXian;
        if (text == null) return;
        _messageTween?.Kill();
        text.SceneObject.SetActive(true);
        text.Content = message;
        text.Color = text.Color.WithAlpha(1f);
        _messageTween = Tweens.Sequence(text.SceneObject)
            .AppendInterval(MeritRules.MessageHoldSeconds)
            .Append(text.FadeTo(0f, MeritRules.MessageFadeSeconds))
            .AppendCallback(() => text.SceneObject.SetActive(false));
    }

    // Fish choice ---------------------------------------------------------------------------------

    public void showPanelChange()
    {
        if (audioClipManager?.clip03 is { } click) AudioManager.Instance.PlayEffect(click, 1);
        PopChangeButton();
        if (PanelChange != null) PanelChange.SetActive(!PanelChange.ActiveSelf);
    }

    private void PopChangeButton()
    {
        _changeButton ??= Scene.RootObjects.Select(r => r.Name == ChangeButtonName ? r : r.FindDeep(ChangeButtonName))
            .FirstOrDefault(o => o != null);
        if (_changeButton == null)
        {
            Log.Warning($"No object named {ChangeButtonName} to pop");
            return;
        }
        var button = _changeButton.Transform;
        Tweens.Kill(_changeButton);
        Tweens.Sequence(_changeButton)
            .Append(button.ScaleTo(Transform.LocalScale * 1.2f, 0.25f).SetEase(Ease.OutQuad))
            .AppendInterval(0.2f)
            .Append(button.ScaleTo(1f, 0.5f).SetEase(Ease.InQuad));
    }

    public void changeMuyu(int index)
    {
        if (index >= 0 && index < MuYuImgList.Count && MuYu != null) MuYu.Sprite = MuYuImgList[index];
        else Log.Warning($"No fish picture for index {index}; the fish keeps its picture");
        foreach (var select in MuyuSelectList) select.NotSelect();
        if (index >= 0 && index < MuyuSelectList.Count) MuyuSelectList[index].unLockAndSelect();
        MuyuIndex = index;
        PanelChange?.SetActive(false);
        ShowDescription(index);
    }

    private void ShowDescription(int index)
    {
        var text = Text_muyu_describe;
        if (text == null) return;
        text.Content = MeritRules.Description(index);
        text.SceneObject.SetActive(true);
        textTween?.Kill();
        textTween = Tweens.Sequence(SceneObject)
            .AppendInterval(MeritRules.DescriptionSeconds)
            .AppendCallback(() => text.SceneObject.SetActive(false));
    }
}
