/*
 * Covers the music, effect and vibration settings at three levels: the stored integers, the hub's
 * toggle methods and the switches on the settings panel. The host is built on a preference store,
 * and building it writes 1 to all three keys. Tests that need another value therefore set it after
 * the host exists, except the first, which checks that very overwrite. Steps after taps give the
 * panel time to unfold or fold.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

public sealed class SettingsTests
{
    private const string Music = "musicVolume", Effect = "effectVolume", Vibrate = "VibrateStatus";

    [Fact]
    public void EveryStartSwitchesAllThreeOnWhateverWasStored()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Music, 0);
        prefs.SetInt(Effect, 0);
        // 7 is neither on nor off, which shows that the start overwrites odd values as well as 0.
        prefs.SetInt(Vibrate, 7);
        using var app = new ArcadeHost(TestGame.Eight, preferences: prefs);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { prefs.GetInt(Music), prefs.GetInt(Effect), prefs.GetInt(Vibrate) });
    }

    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(5, 1, 0)]
    [InlineData(-1, 1, 0)]
    public void TogglesFlipBetweenOneAndZero(int? stored, int afterOne, int afterTwo)
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var hub = app.Hub;
        foreach (var (key, toggle) in new (string, Action)[] { (Music, hub.CloseOrOpenMusic), (Effect, hub.CloseOrOpenEffect), (Vibrate, hub.CloseOrOpenVibrate) })
        {
            // Only a stored 1 turns to 0; a missing key or any other number turns to 1. So 5 goes
            // to 1 and then to 0, while 1 goes to 0 and then back to 1.
            if (stored is { } v) app.Prefs.SetInt(key, v); else app.Prefs.DeleteKey(key);
            toggle();
            Assert.Equal(afterOne, app.Prefs.GetInt(key));
            toggle();
            Assert.Equal(afterTwo, app.Prefs.GetInt(key));
        }
    }

    [Fact]
    public void SwitchesShowTheStoredStateWhenShownAndAfterATap()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        var panel = app.HubWidget(HubScene.SettingsPanelName);
        Assert.False(panel.ActiveSelf);
        app.Tap(app.HubWidget("SettingsButton"));
        app.StepSeconds(0.3f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, panel.Transform.LocalScale.Y, 3);

        var music = panel.FindDeep($"Switch_{Music}")!;
        Assert.True(music.GetComponent<SettingSwitch>()!.IsOn);
        app.Tap(music);
        Assert.Equal(0, app.Prefs.GetInt(Music));
        Assert.False(music.GetComponent<SettingSwitch>()!.IsOn);

        // Changed behind the switch's back, it shows the stored value the next time it is shown.
        app.Tap(panel.FindDeep("CloseButton")!);
        app.StepSeconds(0.2f);
        Assert.False(panel.ActiveSelf);
        app.Prefs.SetInt(Music, 1);
        app.Prefs.SetInt(Effect, 0);
        app.Tap(app.HubWidget("SettingsButton"));
        // Checked right after the tap, before the panel has unfolded: the switches read the store
        // when shown, not when the animation ends.
        Assert.True(music.GetComponent<SettingSwitch>()!.IsOn);
        Assert.False(panel.FindDeep($"Switch_{Effect}")!.GetComponent<SettingSwitch>()!.IsOn);

        // Esc folds the card away too.
        app.StepSeconds(0.3f);
        app.PressKey(KeyCode.Escape);
        app.StepSeconds(0.2f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void VibrateSwitchVibratesLongOnlyWhenTurnedOn()
    {
        using var app = new ArcadeHost(TestGame.Eight);
        // Engine.Current has to be the engine of this host, so the host is built first.
        var nudge = Engine.Current.GetSystem<ScreenNudgeSystem>();
        app.Tap(app.HubWidget("SettingsButton"));
        app.StepSeconds(0.3f);
        var row = app.HubWidget(HubScene.SettingsPanelName).FindDeep($"Switch_{Vibrate}")!;

        // The start left vibration at 1, so the first tap turns it off and must not shake the
        // screen.
        app.Tap(row);
        Assert.Equal(0, app.Prefs.GetInt(Vibrate));
        Assert.False(nudge.IsNudging);

        app.Tap(row);
        Assert.Equal(1, app.Prefs.GetInt(Vibrate));
        Assert.True(nudge.IsNudging);
        app.StepSeconds(0.5f);
        Assert.False(nudge.IsNudging);
        // The shake must also leave the picture where it was, not merely stop.
        Assert.Equal(Vector2.Zero, Screen.DrawOffset);
    }
}
