/*
 * Fills a bar while its button is held and, once it is full, has Game_GongDeAdd upload the score.
 * Press and release only set a flag; Update reads it each frame, steps the progress through
 * MeritRules and shows it. Completion latches, so later presses change nothing.
 */
using System.Globalization;
using Korel.Platform;

namespace Korel.Games.Merit;

/// <summary>
/// The hold-to-fill bar: held, it fills in <see cref="timeToComplete"/> seconds; let go, it drains. Once full it
/// records the merit and stays full for the rest of the visit.
/// </summary>
internal sealed class SliderProgress : Component
{
    public const string DoneLabel = "功德已记录";

    /// <summary>
    /// Holds 0 to 100, the range MeritRules.Percent clamps to, so the lookup in Show stays inside
    /// the table.
    /// </summary>
    private static readonly string[] PercentTexts =
        Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public Slider? progressSlider;
    public Button? progressButton;
    public Text? progressText;
    public bool isButtonPressed;
    public float progress;
    public float timeToComplete = 2.5f;
    /// <summary>
    /// Per second: a bar let go at 1 needs 1 / 0.25 = 4 seconds to empty.
    /// </summary>
    public float decaySpeed = 0.25f;
    public bool isComplete;

    public override void Start()
    {
        progress = 0f;
        Show();
    }

    public void OnButtonPress() => isButtonPressed = true;

    public void OnButtonRelease() => isButtonPressed = false;

    public override void Update()
    {
        if (isComplete) return;
        if (!isButtonPressed && progress <= 0f) return;
        progress = MeritRules.StepProgress(progress, isButtonPressed, GameClock.DeltaTime, timeToComplete, decaySpeed);
        Show();
        if (progress < 1f) return;
        // Latched first, so the next Update returns at the top and the upload is not requested
        // again.
        isComplete = true;
        Log.Info("完成！");
        if (progressButton?.GetComponentInChildren<Text>() is { } label) label.Content = DoneLabel;
        Game_GongDeAdd.Instance.UploadScoreAndClearLocal();
    }

    private void Show()
    {
        progressSlider?.SetValueWithoutNotify(progress);
        if (progressText != null) progressText.Content = PercentTexts[MeritRules.Percent(progress)];
    }
}
