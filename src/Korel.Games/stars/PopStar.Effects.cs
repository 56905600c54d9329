/*
 * Plays the star game's visual feedback and runs the idle hint. Flying numbers, the banner and the
 * count-up are tweens, and the last two keep a handle so that a new one can replace one still
 * running. The hint is stepped from Update instead, which starts it after waitTime seconds without
 * a press. The level flow waits fixed times equal to the tween lengths here, so the two must be
 * changed together.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Stars;

// Feedback of the star game: floating numbers, the group banner, blinking, the next-level panel, the idle hint.
internal sealed partial class PopStar
{
    private static readonly Ease[] FlyEases = { Ease.OutBounce, Ease.OutElastic, Ease.OutBack, Ease.InOutQuad, Ease.InOutCubic };
    private static readonly Color BannerYellow = Color.Bytes(255, 235, 4);
    private static readonly Color BannerCyan = Color.Bytes(0, 255, 255);
    private static readonly Color BannerMagenta = Color.Bytes(255, 0, 255);

    public Template ScoreTextTemplate = null!;
    public Text textScoreGet = null!;
    public Sequence? currentSequence;
    public SceneObject nextLevelPanel = null!;
    public Text nextLevel = null!;
    public Text nextTargetScore = null!;
    public float waitTime = 3f;
    public float timer;

    private Tween? _countUp;
    private readonly List<Star> _hinted = new();
    /// <summary>
    /// Seconds into the running hint; -1 means none is running, and Update steps it only from 0 up.
    /// </summary>
    private float _hintElapsed = -1f;
    private const float HintCycle = 1f;
    private const int HintCycles = 3;

    public override void Update()
    {
        // A press only restarts the wait here; a hint already running is ended by StarClick.
        if (Input.GetMouseButtonDown(0)) timer = 0;
        else timer += GameClock.DeltaTime;
        if (timer >= waitTime)
        {
            timer = 0;
            RunMethod();
        }
        if (_hintElapsed >= 0f) StepHint(GameClock.DeltaTime);
    }


    public void StartScoreText(Star sameStar, int index)
    {
        var obj = SceneObject.Instantiate(ScoreTextTemplate, StarList);
        var r = obj.UiRect;
        r.AnchoredPosition = sameStar.BoardPosition;
        if (obj.GetComponent<Text>() is { } text) text.Content = StarScoring.FloatingNumber(index).ToString();
        var group = obj.GetComponent<OpacityGroup>() ?? obj.AddComponent<OpacityGroup>();
        group.Alpha = 1f;
        // The number is a child of the scaled StarList, so the label's position must be converted
        // into the list's own space before it can be a target.
        var destination = TotalScoreText != null
            ? StarList.Transform.InverseTransformPoint(TotalScoreText.Transform.Position)
            : r.LocalPosition;
        var ease = FlyEases[GameRandom.Range(0, FlyEases.Length)];
        r.LocalMoveTo(destination, 1f).SetEase(ease);
        group.FadeTo(0.2f, 1f).SetEase(Ease.Linear).OnComplete(() => SceneObject.Destroy(obj));
    }

    public void ShowScore(int starCount, int score)
    {
        // The previous banner sequence ends by hiding this same object, so left running it would
        // hide the new text.
        currentSequence?.Kill();
        var banner = textScoreGet;
        var r = banner.UiRect;
        banner.SceneObject.SetActive(true);
        banner.Content = starCount + "个星星" + score + "分";
        banner.Color = Color.White.WithAlpha(0f);
        r.LocalScale = Vector2.Zero;
        var seq = Tweens.Sequence(banner.SceneObject)
            .Append(r.ScaleTo(1f, 0.5f).SetEase(Ease.OutQuint))
            .Join(banner.FadeTo(1f, 0.5f).SetEase(Ease.Linear));
        // From six stars up, four colour changes and three pauses of 0.25 s add 1.75 s and end on
        // white, so the banner lasts 3.75 s instead of 2 s.
        if (starCount > 5)
        {
            seq.Append(banner.ColorTo(BannerYellow, 0.25f).SetEase(Ease.Linear)).AppendInterval(0.25f)
               .Append(banner.ColorTo(BannerCyan, 0.25f).SetEase(Ease.Linear)).AppendInterval(0.25f)
               .Append(banner.ColorTo(BannerMagenta, 0.25f).SetEase(Ease.Linear)).AppendInterval(0.25f)
               .Append(banner.ColorTo(Color.White, 0.25f).SetEase(Ease.Linear));
        }
        seq.AppendInterval(1f)
           .Append(banner.FadeTo(0f, 0.5f).SetEase(Ease.Linear))
           .OnComplete(() => banner.SceneObject.SetActive(false));
        currentSequence = seq;
    }

    public void SetNextScore(int curScore, int nextScore, float duration)
    {
        if (TotalScoreText == null) return;
        // Two count-ups would write to the same label in turn.
        _countUp?.Kill();
        _countUp = TotalScoreText.CountTo(curScore, nextScore, duration);
    }

    public void FlashStars()
    {
        foreach (var star in Stars)
        {
            if (star.IsDestroyed || star.image is not { } img) continue;
            img.Color = img.Color.WithAlpha(1f);
            // Six half-second passes take 3 s, the time CalulateRemainingStarsAndDestory waits
            // before it clears the board; the even count ends the blink opaque.
            img.FadeTo(0f, 0.5f).SetEase(Ease.Linear).SetLoops(6, LoopType.Yoyo)
               .OnComplete(() => img.Color = img.Color.WithAlpha(1f));
        }
    }

    public void ShowNextUI()
    {
        // The caller has already raised level, so both texts describe the level about to start.
        nextLevel.Content = "第" + level + "关";
        nextTargetScore.Content = "目标分数: " + CalculateTargetScore(level);
        var r = nextLevelPanel.UiRect;
        Tweens.Kill(r);
        nextLevelPanel.SetActive(true);
        // Slides in from 660, holds, and leaves at -660: 0.5 + 1.5 + 0.5 = 2.5 s, which the level
        // flow waits before it deals the next board.
        r.AnchoredPosition = new Vector2(660, r.AnchoredPosition.Y);
        var group = nextLevelPanel.GetComponent<OpacityGroup>();
        var seq = Tweens.Sequence(nextLevelPanel)
            .Append(r.AnchorMoveXTo(0, 0.5f).SetEase(Ease.OutQuad))
            .AppendInterval(1.5f)
            .Append(r.AnchorMoveXTo(-660, 0.5f).SetEase(Ease.InQuad))
            .OnComplete(() => nextLevelPanel.SetActive(false));
        if (group != null)
        {
            // The card is wider than the gap to the screen edge; a quick fade hides its first and last frames.
            group.Alpha = 0f;
            seq.Insert(0f, group.FadeTo(1f, 0.2f).SetEase(Ease.Linear));
            // Insert takes absolute time, so this fade covers 2.3 to 2.5 s, the tail of the slide
            // out.
            seq.Insert(2.3f, group.FadeTo(0f, 0.2f).SetEase(Ease.Linear));
        }
    }

    /// <summary>
    /// The idle hint: the group shrinks to 0.7 and grows back over a second, three times. Driven here rather than by
    /// a new sequence per star each time, so an idle board allocates nothing.
    /// </summary>
    public void RunMethod()
    {
        StopHint();
        // A copy, because StarClick clears and refills theSameStars while a hint may still need
        // its own stars.
        _hinted.AddRange(theSameStars);
        _hintElapsed = 0f;
    }

    private void StepHint(float dt)
    {
        _hintElapsed += dt;
        bool done = _hintElapsed >= HintCycle * HintCycles;
        float t = _hintElapsed % HintCycle / HintCycle;
        // At 1.25 s t is 0.25, half of the shrink, so the ease is read at 0.5; at 1.75 s t is 0.75
        // and the ease is read at 0.5 of the growth. The finishing step forces 1.
        float scale = done ? 1f : t < 0.5f
            ? 1f - 0.3f * Easing.Evaluate(Tweens.DefaultEase, t * 2f)
            : 0.7f + 0.3f * Easing.Evaluate(Tweens.DefaultEase, t * 2f - 1f);
        for (int i = 0; i < _hinted.Count; i++)
        {
            var star = _hinted[i];
            if (!star.IsDestroyed && !star.IsPulsing) star.rect.LocalScale = new Vector2(scale);
        }
        if (done) StopHint();
    }

    private void StopHint()
    {
        // A hint can be stopped in mid-shrink, so the full size is restored before the stars are
        // forgotten.
        for (int i = 0; i < _hinted.Count; i++)
            if (!_hinted[i].IsDestroyed && !_hinted[i].IsPulsing) _hinted[i].rect.LocalScale = Vector2.One;
        _hinted.Clear();
        _hintElapsed = -1f;
    }

    public void FreshAllStarSkin()
    {
        foreach (var star in Stars) SkinController.Instance.ChangeSkin(star);
    }

    /// <summary>
    /// A colour change can take away the board's last group; without this test the level could never end.
    /// </summary>
    public void AfterRecolour()
    {
        // WaitAndStandBy repeats this test after its delay and runs the end of the level, so
        // starting it is enough.
        if (!CheckLevelIsOver()) return;
        _settle?.Stop();
        _settle = StartRoutine(WaitAndStandBy());
    }

    private static void SetText(Text? text, int value)
    {
        if (text != null) text.Content = value.ToString();
    }
}
