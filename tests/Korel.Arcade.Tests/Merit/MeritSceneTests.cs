/*
 * Drives the merit scene through MeritFixture: a tap on the fish or a press of Space changes the
 * total and makes a floating text, and the donation button hands in a total of 100 or more. The
 * stored total changes at once while the display needs part of a second to reach it, so the tests
 * step the clock before they read a changed Shown. Tests that work on the store across a close and
 * reopen pass in their own MemoryPreferenceStore.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Merit;

public sealed class MeritSceneTests
{
    [Fact]
    public void TenQuickTapsAndSpacePressesAddExactlyTenAndTheTextsRemoveThemselves()
    {
        using var f = new MeritFixture();
        for (int i = 0; i < 5; i++)
        {
            f.TapFish();
            f.App.PressKey(KeyCode.Space);
        }
        // Every text adds on creation, so the store already holds all ten while the display still counts.
        Assert.Equal(10, f.StoredMerit);
        Assert.Equal(10, f.Game.Merit);
        Assert.Equal(10, f.Texts.Count);
        Assert.All(f.Texts, t => Assert.Equal("功德 +1", t.text!.Content));

        // 0.45 s is enough for the display to finish counting to 10; the further 2.5 s outlast a
        // text's whole life, so the list must have emptied itself.
        f.App.StepSeconds(0.45f);
        Assert.Equal("10", f.Shown);
        f.App.StepSeconds(2.5f);
        Assert.Empty(f.Texts);
        Assert.Equal(10, f.StoredMerit);
        Assert.Empty(f.App.Log.Errors);
    }

    [Fact]
    public void AFloatingTextWaitsThenRisesOutQuadAndFadesOverItsOwnDurations()
    {
        using var f = new MeritFixture();
        f.TapFish();
        var text = f.Texts.Single();
        float y0 = text.UiRect.AnchoredPosition.Y;
        f.App.StepSeconds(0.75f);
        Assert.Equal(y0, text.UiRect.AnchoredPosition.Y);
        // The clock now stands at 1.3 s. OutQuad gives 1 - (1 - 0.5)² = 0.75 half-way, so 15 of
        // the 20; the range 13 to 17.5 accepts a progress of about 41% to 65%, while a linear rise
        // would have reached only 10.
        f.App.StepSeconds(0.55f);
        float rise = text.UiRect.AnchoredPosition.Y - y0;
        // Half-way through an OutQuad rise of 20 it has covered about three quarters of it.
        Assert.InRange(rise, 13f, 17.5f);
        Assert.Equal(1f, text.text!.Color.A);
        // At 2.3 s the rise is complete and the fade, which had not begun at 1.3 s, is under way;
        // by 2.9 s the text must have destroyed itself.
        f.App.StepSeconds(1f);
        Assert.Equal(y0 + 20f, text.UiRect.AnchoredPosition.Y, 3);
        Assert.InRange(text.text.Color.A, 0.2f, 0.8f);
        f.App.StepSeconds(0.6f);
        Assert.True(text.SceneObject.IsDestroyed);
    }

    [Fact]
    public void TapsScatterTheTextsWithinTwoHundredOfTheirContainer()
    {
        using var f = new MeritFixture();
        for (int i = 0; i < 30; i++) f.App.PressKey(KeyCode.Space);
        var offsets = f.Texts.Select(t => t.UiRect.AnchoredPosition).ToList();
        Assert.All(offsets, o =>
        {
            Assert.InRange(o.X, -200f, 200f);
            Assert.InRange(o.Y, -200f, 200f);
        });
        // Staying in range is not enough, since a fixed offset would pass too. The offsets must
        // differ and reach both sides; if X is spread evenly, 30 presses all miss the quarter
        // below -100 with a chance of about 0.0002.
        Assert.True(offsets.Distinct().Count() > 25);
        Assert.Contains(offsets, o => o.X < -100);
        Assert.Contains(offsets, o => o.X > 100);
    }

    [Fact]
    public void ClosingInTheSameFrameAsTheTapKeepsTheMerit()
    {
        // Held outside the fixture so that the saved total can be read while the scene is
        // unloaded.
        var prefs = new MemoryPreferenceStore();
        using (var f = new MeritFixture(prefs: prefs, storedMerit: 41))
        {
            var fish = Screen.CanvasToScreen(f.Widget("MuYu").UiRect.CanvasRect.Center);
            f.App.Host.PointerDown(fish);
            // The release (the click) and Esc arrive together: the scene is closed in the frame the text is made.
            f.App.Host.Backend.SetPointer(fish, false);
            f.App.Host.HoldKey(KeyCode.Escape, true);
            f.App.Step();
            f.App.Host.HoldKey(KeyCode.Escape, false);
            f.App.Step(3);
            Assert.False(Scenes.Get(Game_GongDeAdd.SceneName).IsLoaded);
            Assert.Equal(42, prefs.GetInt("MuYuLocalScoreKey"));

            // The reopened scene has to take its total from the store, so 41 + 1 must come back
            // both as the number and on the display.
            f.Open();
            Assert.Equal("42", f.Shown);
            Assert.Equal(42, f.Game.Merit);
        }
    }

    /// <summary>
    /// 100 is the smallest total that can be donated and 99 the largest that is refused; -20 shows
    /// that a negative total is refused and kept as it is.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    [InlineData(-20, false)]
    public void DonatingFromAHundredSubmitsAndEmptiesTheMerit(int merit, bool donated)
    {
        using var f = new MeritFixture(storedMerit: merit);
        Assert.Equal(merit.ToString(), f.Shown);
        f.App.Tap(f.Widget("Button_JuanXian"));
        var message = f.Widget("TextJuanXian").GetComponent<Text>()!;
        Assert.True(message.SceneObject.ActiveSelf);
        Assert.Equal(1f, message.Color.A);
        // The message appears at once, but the number counts down to its new value, so the display
        // is read only after 1.05 s.
        f.App.StepSeconds(1.05f);
        if (donated)
        {
            Assert.Equal("福如东海", message.Content);
            Assert.Equal(new long[] { merit }, f.Submitted);
            Assert.Equal(0, f.StoredMerit);
            Assert.Equal("0", f.Shown);
        }
        else
        {
            Assert.Equal("请先获得100功德", message.Content);
            Assert.Empty(f.Submitted);
            Assert.Equal(merit, f.StoredMerit);
            Assert.Equal(merit.ToString(), f.Shown);
        }
    }

    [Fact]
    public void ASecondDonationAttemptShowsItsMessageFullyForItsOwnTwoSeconds()
    {
        using var f = new MeritFixture(storedMerit: 5);
        var message = f.Widget("TextJuanXian").GetComponent<Text>()!;
        f.App.Tap(f.Widget("Button_JuanXian"));
        // The message stays full for 2 s and then fades for about 2 s, so at 3 s it is part-way
        // out. The second tap starts this over: 1.9 s later it is still full, and 4.1 s after that
        // tap it is hidden.
        f.App.StepSeconds(3f);
        Assert.InRange(message.Color.A, 0.05f, 0.95f);

        f.App.Tap(f.Widget("Button_JuanXian"));
        Assert.Equal(1f, message.Color.A);
        // The first attempt's fade would have hidden the message by now.
        f.App.StepSeconds(1.9f);
        Assert.True(message.SceneObject.ActiveSelf);
        Assert.Equal(1f, message.Color.A);
        f.App.StepSeconds(2.2f);
        Assert.False(message.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATapDuringTheDonationCountdownEndsTheDisplayOnTheNewTotal()
    {
        using var f = new MeritFixture(storedMerit: 99);
        // Brings 99 to the 100 a donation needs. The donation stores 0, and the next Space,
        // pressed while the display still counts down, makes it 1; the display must end there and
        // not on the countdown's 0.
        f.App.PressKey(KeyCode.Space);
        f.App.Tap(f.Widget("Button_JuanXian"));
        f.App.PressKey(KeyCode.Space);
        f.App.StepSeconds(1.1f);
        Assert.Equal(new long[] { 100 }, f.Submitted);
        Assert.Equal(1, f.StoredMerit);
        Assert.Equal("1", f.Shown);
    }

    [Fact]
    public void KnocksOnTheLargestTotalLeaveItThereInTheStoreAndOnTheDisplay()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new MeritFixture(prefs: prefs, storedMerit: 2147483647))
        {
            // 2147483647 is the largest int, and a plain addition of 1 would wrap to -2147483648.
            // The total has to stay put for knocks by key and by tap, and after a reload.
            for (int i = 0; i < 3; i++) f.App.PressKey(KeyCode.Space);
            f.Choose(1);
            f.TapFish();
            f.App.StepSeconds(0.5f);
            Assert.Equal(2147483647, f.StoredMerit);
            Assert.Equal("2147483647", f.Shown);

            f.App.PressKey(KeyCode.Escape);
            f.App.Step(3);
            f.Open();
            Assert.Equal("2147483647", f.Shown);
        }
    }

    [Fact]
    public void TheRandomFishStopsAtTheSmallestTotal()
    {
        var prefs = new MemoryPreferenceStore();
        using var f = new MeritFixture(prefs: prefs, storedMerit: int.MinValue);
        // Holds true once a loss was seen and false once a gain was, so a count of 2 means both
        // cases were checked.
        var seen = new HashSet<bool>();
        // One random knock on the smallest total per visit, until both a loss and a gain have been seen.
        for (int visit = 0; visit < 40 && seen.Count < 2; visit++)
        {
            f.Choose(2);
            f.TapFish();
            // "功德 -37" -> -37: the amount this knock added.
            int amount = int.Parse(f.Texts[^1].text!.Content["功德 ".Length..]);
            seen.Add(amount < 0);
            // A loss has to stop at int.MinValue, while a gain counts in full: +5 gives
            // -2147483643.
            long expected = amount < 0 ? int.MinValue : (long)int.MinValue + amount;
            Assert.Equal(expected, f.StoredMerit);
            f.App.StepSeconds(0.5f);
            Assert.Equal(expected.ToString(), f.Shown);

            f.App.PressKey(KeyCode.Escape);
            f.App.Step(3);
            // The total is put back to the smallest int after the scene has closed and before it
            // opens again, because the opening scene loads it from here.
            prefs.SetInt("MuYuLocalScoreKey", int.MinValue);
            f.Open();
        }
        Assert.Equal(2, seen.Count);
    }
}
