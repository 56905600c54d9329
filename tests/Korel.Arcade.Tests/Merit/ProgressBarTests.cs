/*
 * Holds and releases the progress bar of the merit scene and checks what a full bar does: it
 * records the current merit under MuYuTopScoreKey, sets the merit to 0 and stays full until the
 * scene is reopened. The timings rest on a fill of about 0.4 a second, full in 2.5 s, and a slower
 * drain of about 0.25 a second.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Merit;

public sealed class ProgressBarTests
{
    [Fact]
    public void ReleasedAtSixtyPercentTheBarDrainsAndANewHoldContinuesFromThere()
    {
        using var f = new MeritFixture(storedMerit: 30);
        var percent = f.Widget("progressText").GetComponent<Text>()!;
        Assert.Equal("0%", percent.Content);

        // Each press and release takes effect in the frame it happens, one frame beyond the stepped time.
        f.Hold(1.5f);
        Assert.InRange(f.Bar.progress, 0.6f, 0.61f);
        Assert.Matches("^6[01]%$", percent.Content);
        f.Release();
        // One second of draining takes about 0.25 off 0.6, leaving 0.35; the next half-second hold
        // adds 0.2 to that, giving 0.55.
        f.App.StepSeconds(1f);
        Assert.InRange(f.Bar.progress, 0.345f, 0.36f);

        f.Hold(0.5f);
        Assert.InRange(f.Bar.progress, 0.55f, 0.565f);
        Assert.Equal(f.Bar.progress, f.Widget("progressSlider").GetComponent<Slider>()!.Value);
        Assert.False(f.Bar.isComplete);
        f.Release();
        // 0.55 drains away in about 2.2 s, so the bar must also stop at 0. It was never full, so
        // nothing is recorded and the merit stays 30.
        f.App.StepSeconds(2.5f);
        Assert.Equal(0f, f.Bar.progress);
        Assert.Equal("0%", percent.Content);
        Assert.Equal(30, f.StoredMerit);
        Assert.False(f.Prefs.HasKey("MuYuTopScoreKey"));
    }

    [Fact]
    public void AFullBarRecordsANegativeMeritOnceAndStaysFullUntilTheSceneIsReopened()
    {
        var prefs = new MemoryPreferenceStore();
        // An older, higher record shows that a full bar overwrites it with the current merit, even
        // a negative one, and does not keep the larger.
        prefs.SetInt("MuYuTopScoreKey", 900);
        using var f = new MeritFixture(prefs: prefs, storedMerit: -40);
        f.Hold(2.55f);
        Assert.True(f.Bar.isComplete);
        Assert.Contains("完成！", f.App.Log.Messages);
        Assert.Equal(-40, prefs.GetInt("MuYuTopScoreKey"));
        Assert.Equal(0, f.StoredMerit);
        Assert.Equal("0", f.Shown);
        Assert.Empty(f.Submitted);
        f.Release();

        f.TapFish();
        f.TapFish();
        // An unfinished bar would lose about 0.75 in this time. The hold that follows is long
        // enough to fill a bar again, yet must neither record the new merit of 2 nor log a second
        // message.
        f.App.StepSeconds(3f);
        Assert.Equal(1f, f.Bar.progress);
        Assert.Equal("100%", f.Widget("progressText").GetComponent<Text>()!.Content);
        f.Hold(3f);
        f.Release();
        Assert.Equal(-40, prefs.GetInt("MuYuTopScoreKey"));
        Assert.Equal(2, f.StoredMerit);
        Assert.Single(f.App.Log.Messages, m => m == "完成！");

        f.App.Tap(f.Widget("Button_Close"));
        f.App.Step(3);
        f.Open();
        Assert.Equal(0f, f.Bar.progress);
        Assert.False(f.Bar.isComplete);
        f.Hold(2.6f);
        Assert.Equal(2, prefs.GetInt("MuYuTopScoreKey"));
    }

    [Fact]
    public void TheRankPanelShowsTheRecordedMeritAsTheOwnScore()
    {
        using var f = new MeritFixture(storedMerit: 250);
        f.Hold(2.6f);
        f.Release();
        f.App.Tap(f.Widget("Button_NationalRank"));
        f.App.Step(3);
        var panel = Scenes.FindObjectOfType<PanelRank>()!;
        Assert.Equal("4", panel.gameId);
        // The merit itself is 0 by now, so 250 can only be the recorded value.
        Assert.Equal("250", panel.scoreText!.Content);

        // The ranking over the toy takes the keys: Space knocks nothing behind it.
        f.App.PressKey(KeyCode.Space);
        Assert.Empty(f.Texts);
        Assert.Equal(0, f.StoredMerit);
    }
}
