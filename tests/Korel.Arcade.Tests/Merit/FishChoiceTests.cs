/*
 * Tests the choice of fish in the merit toy through its widgets: a choice sets the picture, the
 * tick and the description, and decides which floating text a tap releases and how much merit it
 * adds. Taps go to the fish or through the Space key, and the totals are read from the preference
 * store. The timed tests step the app to points just before and after each change, so their waits
 * depend on the durations in the game.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.Merit;

public sealed class FishChoiceTests
{
    /// <summary>
    /// Fish 2 isn't listed, because its worth is random and has its own test. Fish 0 and 3 both add
    /// 1 and differ in the type of text they release.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(ObjAddOneGongDe), "普通木鱼", 1)]
    [InlineData(1, typeof(ObjAddTwoGongDe), "功德 +2", 2)]
    [InlineData(3, typeof(ObjChickEnGongDe), "小鸡木鱼", 1)]
    public void EachFishReleasesItsOwnTextAndWorth(int fish, Type textType, string description, int worth)
    {
        using var f = new MeritFixture();
        f.Choose(fish);
        Assert.False(f.Widget("PanelChange").ActiveSelf);
        Assert.Equal(MeritArt.Fish(fish), f.Widget("MuYu").GetComponent<Image>()!.Sprite);
        var checks = Enumerable.Range(0, 4).Select(i => f.Widget("Muyu" + i).Find("checkTag")!.ActiveSelf);
        // Compares all four ticks, so a tick left on the previous fish fails too.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == fish), checks);
        Assert.Equal(description, f.Widget("Text_muyu_describe").GetComponent<Text>()!.Content);

        f.TapFish();
        f.TapFish();
        Assert.All(f.Texts, t => Assert.IsType(textType, t));
        Assert.Equal(2 * worth, f.StoredMerit);
    }

    [Fact]
    public void AnUnknownFishIsDescribedAsSuchAndItsTapsAddNothing()
    {
        using var f = new MeritFixture(storedMerit: 8);
        // Taken before the change, to show that an unknown number leaves the old picture in place.
        var picture = f.Widget("MuYu").GetComponent<Image>()!.Sprite;
        f.Game.changeMuyu(7);
        Assert.Equal("未知木鱼", f.Widget("Text_muyu_describe").GetComponent<Text>()!.Content);
        Assert.Equal(picture, f.Widget("MuYu").GetComponent<Image>()!.Sprite);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(f.Widget("Muyu" + i).Find("checkTag")!.ActiveSelf));
        f.TapFish();
        // Space is a second way to tap, so both ways must add nothing.
        f.App.PressKey(KeyCode.Space);
        Assert.Empty(f.Texts);
        Assert.Equal(8, f.StoredMerit);
        Assert.Empty(f.App.Log.Errors);
    }

    [Fact]
    public void TheRandomFishAddsWhatItsTextsAnnounceInRangeAndColouredByBand()
    {
        using var f = new MeritFixture(seed: 11);
        f.Choose(2);
        Assert.Equal("随机木鱼,一波穷,一波富", f.Widget("Text_muyu_describe").GetComponent<Text>()!.Content);
        var seen = new List<ObjRandomText>();
        for (int i = 0; i < 200; i++)
        {
            f.App.PressKey(KeyCode.Space);
            // Texts are listed oldest first, so the last is the one this press released.
            seen.Add((ObjRandomText)f.Texts[^1]);
        }
        // If a press released nothing, the previous text would be recorded twice and the count
        // would fall below 200.
        Assert.Equal(200, seen.Distinct().Count());
        Assert.All(seen, t =>
        {
            Assert.InRange(t.Amount, -95, 99);
            Assert.Equal(MeritRules.Announcement(t.Amount), t.text!.Content);
            var (r, g, b) = MeritRules.RandomColour(t.Amount);
            // Alpha is set to 1 before comparing, so only the colour of the band counts and not
            // the text's transparency.
            Assert.Equal(Color.Bytes(r, g, b), t.text.Color with { A = 1f });
        });
        // Draws from both ends must occur, or a generator stuck in a narrow band would pass the
        // range check.
        Assert.Contains(seen, t => t.Amount < -60);
        Assert.Contains(seen, t => t.Amount >= 90);
        Assert.Equal(seen.Sum(t => t.Amount), f.StoredMerit);
        // The store is right at once, but the shown number is compared only after half a second.
        f.App.StepSeconds(0.5f);
        Assert.Equal(f.StoredMerit.ToString(), f.Shown);
    }

    /// <summary>
    /// The second choice comes over 3 s after the first. At 4.2 s after it, the first description's
    /// five seconds are long over, so a timer left running would already have hidden the new text;
    /// at 5.1 s it has to be hidden.
    /// </summary>
    [Fact]
    public void ADescriptionShowsFiveSecondsAndANewChoiceShowsItsOwnFullFive()
    {
        using var f = new MeritFixture();
        var describe = f.Widget("Text_muyu_describe");
        Assert.False(describe.ActiveSelf);
        f.Choose(1);
        f.App.StepSeconds(3f);
        f.Choose(3);
        Assert.Equal("小鸡木鱼", describe.GetComponent<Text>()!.Content);
        f.App.StepSeconds(4.2f);
        Assert.True(describe.ActiveSelf);
        f.App.StepSeconds(0.9f);
        Assert.False(describe.ActiveSelf);
    }

    [Fact]
    public void TheChoicePanelShowsEveryFishInAPictureSizedForItsSlot()
    {
        using var f = new MeritFixture();
        for (int i = 0; i < MeritRules.FishCount; i++)
        {
            var picture = f.Widget("Muyu" + i).Find("muYu")!.GetComponent<Image>()!;
            var sprite = picture.Sprite!;
            // The same kind of fish, and not the stage's large picture painted on the panel's first opening.
            Assert.Equal((float)MeritArt.FishWidth / MeritArt.FishHeight, (float)sprite.Width / sprite.Height, 2);
            Assert.NotEqual(MeritArt.Fish(i), sprite);
            // At least as wide as shown, so it isn't stretched, and at most twice that, so no
            // oversized picture is painted.
            Assert.InRange(sprite.Width, MuyuSelect.ShownSize.X, 2 * MuyuSelect.ShownSize.X);
        }
        // Equal sprites would collapse in Distinct, so this proves that each slot has a picture of
        // its own.
        Assert.Equal(MeritRules.FishCount, Enumerable.Range(0, MeritRules.FishCount).Select(i => f.Widget("Muyu" + i).Find("muYu")!.GetComponent<Image>()!.Sprite).Distinct().Count());
    }

    [Fact]
    public void OpeningThePanelGrowsAndWobblesEachFishAndPopsTheChangeButton()
    {
        using var f = new MeritFixture();
        Assert.False(f.Widget("PanelChange").ActiveSelf);
        var button = f.Widget("Button_Change");
        f.App.Tap(button);
        var picture = f.Widget("Muyu2").Find("muYu")!.UiRect;
        Assert.True(f.Widget("PanelChange").ActiveSelf);
        // The fish grows through SizeDelta and wobbles through LocalScale, so the two are checked
        // separately: full size after about 0.57 s, still wobbling then, and at rest about 1.5 s
        // later.
        Assert.True(picture.SizeDelta.X < 20);
        f.App.StepSeconds(0.22f);
        Assert.InRange(button.Transform.LocalScale.X, 1.15f, 1.2f);
        f.App.StepSeconds(0.35f);
        Assert.Equal(new Vector2(150, 150), picture.SizeDelta);
        Assert.NotEqual(Vector2.One, picture.LocalScale);
        f.App.StepSeconds(1.5f);
        Assert.Equal(Vector2.One, picture.LocalScale);
        Assert.Equal(Vector2.One, button.Transform.LocalScale);

        // Closed and opened again, the fish grow in once more.
        f.App.Tap(button);
        Assert.False(f.Widget("PanelChange").ActiveSelf);
        f.App.Tap(button);
        // Small again, so the growth starts anew at each opening and isn't left at its final size.
        Assert.True(picture.SizeDelta.X < 20);

        // Esc closes the open panel first, and only then the toy.
        f.App.PressKey(KeyCode.Escape);
        Assert.False(f.Widget("PanelChange").ActiveSelf);
        Assert.True(Scenes.Get(Game_GongDeAdd.SceneName).IsLoaded);
        f.App.PressKey(KeyCode.Escape);
        f.App.Step();
        Assert.False(Scenes.Get(Game_GongDeAdd.SceneName).IsLoaded);
    }
}
