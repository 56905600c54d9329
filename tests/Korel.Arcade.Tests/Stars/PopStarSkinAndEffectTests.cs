/*
 * Checks skins, bursts, floating numbers, the score banner and the idle hint in the running scene.
 * Skins 1 and 2 are unlocked by a date stored in h.Prefs that must be the current day, so tests
 * write dates and the chosen skin index before h.Open. Effects are found as children of
 * h.Game.StarList or on textScoreGet, and time is advanced to see them change and vanish. The
 * chosen skin decides both the star sprites and the kind of burst.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Stars;

public class PopStarSkinAndEffectTests
{
    /// <summary>
    /// Gives a day relative to today in the stored date format: 0 unlocks a skin, -1 leaves it
    /// expired.
    /// </summary>
    private static string Day(int offset) => ServiceClock.FormatDate(DateTime.Now.AddDays(offset));

    [Theory]
    [InlineData(0, false, SkinObj.UseLabel)]
    [InlineData(-1, true, SkinObj.LockedLabel)]
    public void TheCatSkinIsUnlockedOnlyOnItsDay(int dayOffset, bool locked, string label)
    {
        // Late on a day long past: the day is the services' clock's, not the machine's.
        var now = new DateTimeOffset(2024, 3, 7, 23, 59, 0, TimeSpan.Zero);
        // Declared before the host, so it is disposed after it and the replaced clock stays in
        // force for the host's whole life.
        using var clock = ServiceClock.Use(() => now);
        using var h = new StarsHost();
        h.Prefs.SetString(StarSkinDates.CatKey, ServiceClock.FormatDate(now.DateTime.AddDays(dayOffset)));
        h.Open("RG", "GR");
        var item = PopStarSkin.Instance.skinObjs[1];
        Assert.Equal(locked, item.isLocked);
        Assert.Equal(label, item.buttonText!.Content);
        Assert.Equal(locked, item.LockImg!.ActiveSelf);
    }

    [Fact]
    public void SelectingASkinRedrawsTheBoardAndMarksTheItems()
    {
        using var h = new StarsHost();
        h.Prefs.SetString(StarSkinDates.AnimalKey, Day(0));
        h.Prefs.SetString(StarSkinDates.CatKey, Day(0));
        h.Open();
        h.App.Tap(h.Find("Props/ButtonSkin"));
        h.App.Tap(h.Find("PanelSkin/Card/Skin2/Button"));

        Assert.Equal(2, h.Prefs.GetInt(StarKeys.PopStarSkinIndex));
        // A skin's sprites are indexed by the number of the star type, so the order of both must
        // agree.
        Assert.All(h.Game.Stars, s => Assert.Same(StarArt.Skin(2)[(int)s.starType], s.image!.Sprite));
        var labels = PopStarSkin.Instance.skinObjs.Select(o => o.buttonText!.Content);
        Assert.Equal(new[] { SkinObj.UseLabel, SkinObj.UseLabel, SkinObj.InUseLabel }, labels);
    }

    [Fact]
    public void ALockedSkinAsksForAVideoAndItsRewardUnlocksAndSelects()
    {
        using var h = new StarsHost();
        h.Open();
        h.App.Tap(h.Find("Props/ButtonSkin"));
        h.App.Tap(h.Find("PanelSkin/Card/Skin1/Button"));
        // Tapping a locked skin only notes which reward is wanted; the selection stays at 0 until
        // the reward arrives.
        Assert.Equal(StarSkinDates.CatKey, h.Prefs.GetString(DataBaseConstant.VideoReward));
        Assert.Equal(0, h.Prefs.GetInt(StarKeys.PopStarSkinIndex));

        // The reward dispatch's row for this kind.
        h.Prefs.SetString(StarSkinDates.CatKey, Day(0));
        // The date has to be stored before this call, since the lock state follows from it.
        PopStarSkin.Instance.UnLockAndSelect(1);
        Assert.False(PopStarSkin.Instance.skinObjs[1].isLocked);
        Assert.Equal(1, h.Prefs.GetInt(StarKeys.PopStarSkinIndex));
        Assert.Equal(SkinObj.InUseLabel, PopStarSkin.Instance.skinObjs[1].buttonText!.Content);
        Assert.All(h.Game.Stars, s => Assert.Same(StarArt.Skin(1)[(int)s.starType], s.image!.Sprite));
    }

    [Fact]
    public void AnExpiredSelectedSkinStillDrawsTheStarsButShowsLocked()
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(StarKeys.PopStarSkinIndex, 1);
        h.Prefs.SetString(StarSkinDates.CatKey, Day(-1));
        h.Open();
        // Drawing goes by the stored index alone and the lock by the date, so an expired skin
        // stays on the board while its item shows the lock and no item is marked as in use.
        Assert.All(h.Game.Stars, s => Assert.Same(StarArt.Skin(1)[(int)s.starType], s.image!.Sprite));
        Assert.True(PopStarSkin.Instance.skinObjs[1].LockImg!.ActiveSelf);
        Assert.DoesNotContain(PopStarSkin.Instance.skinObjs, o => o.buttonText!.Content == SkinObj.InUseLabel);
    }

    [Theory]
    [InlineData(0, StarType.Purple)]
    [InlineData(1, StarType.Green)]
    public void BurstsFollowTheSkin(int skin, StarType colour)
    {
        using var h = new StarsHost();
        h.Prefs.SetInt(StarKeys.PopStarSkinIndex, skin);
        // The letters stand in the order of the star type numbers, from Blue at 0 to Red at 4, so
        // the bottom row becomes a pair of the wanted colour.
        char c = "BGOPR"[(int)colour];
        h.Open("BO", $"{c}{c}");
        h.Press(0, 0);
        var bursts = h.Game.StarList.GetComponentsInChildren<StarBurst>();
        Assert.Equal(2, bursts.Count);
        // Skin 0 tints its bursts with a start colour, while skin 1 gives them a sprite picked by
        // star type.
        if (skin == 0) Assert.All(bursts, b => Assert.Equal(Color.Bytes(194, 70, 255), b.StartColor));
        else Assert.All(bursts, b => Assert.Same(PopStarParticSystem.Instance.Material02[1], b.Sprite));
        h.Seconds(1.05f);
        Assert.Empty(h.Game.StarList.GetComponentsInChildren<StarBurst>());
    }

    [Fact]
    public void AGroupOfFourFloatsItsNumbersAndShowsAPlainBanner()
    {
        using var h = new StarsHost();
        h.Open("GB", "RR", "RR");
        h.Press(0, 0);
        // Sorted as numbers, because as text "15" would come before "5". The four add up to 5 + 15
        // + 25 + 35 = 80, the score on the banner.
        var numbers = h.Game.StarList.GetComponentsInChildren<Text>().Select(t => t.Content).OrderBy(int.Parse);
        Assert.Equal(new[] { "5", "15", "25", "35" }, numbers);
        Assert.Equal("4个星星80分", h.Game.textScoreGet.Content);
        h.Seconds(0.75f);
        Assert.Equal(Color.White, h.Game.textScoreGet.Color);
        h.Seconds(1.5f);
        Assert.False(h.Game.textScoreGet.SceneObject.ActiveSelf);
        Assert.Empty(h.Game.StarList.GetComponentsInChildren<Text>());
    }

    [Fact]
    public void AGroupOfSixCyclesTheBannerColour()
    {
        using var h = new StarsHost();
        h.Open("RRR", "RRR");
        h.Press(0, 0);
        Assert.Equal("6个星星180分", h.Game.textScoreGet.Content);
        var seen = new List<Color>();
        // A colour of the cycle may show only briefly, so the banner is sampled after every step;
        // the order of the colours isn't checked.
        for (int i = 0; i < 150; i++)
        {
            h.Step();
            seen.Add(h.Game.textScoreGet.Color);
        }
        Assert.Contains(Color.Bytes(255, 235, 4), seen);
        Assert.Contains(Color.Bytes(0, 255, 255), seen);
        Assert.Contains(Color.Bytes(255, 0, 255), seen);
    }

    [Fact]
    public void TheIdleHintPulsesTheFirstGroupOnlyAfterAMoveAndAnyPressRestartsTheWait()
    {
        using var h = new StarsHost();
        h.Open("BGGP", "RRBB");
        // More than three idle seconds pass without a pulse, because no move has been made yet.
        h.Seconds(3.2f);
        Assert.All(h.Game.Stars, s => Assert.Equal(1f, s.rect.LocalScale.X));

        h.Press(0, 0);
        h.Seconds(0.45f);
        // Board now: B at (1,0) above nothing... the first star in list order with a group is a blue one.
        var hinted = h.Game.theSameStars.ToList();
        Assert.NotEmpty(hinted);
        h.Seconds(2.0f);
        // Without this tap the second wait would end more than 4 seconds after the move and the
        // hint would be pulsing. With it, the wait restarts: no pulse after 2.0 seconds, a pulse
        // by 3.3.
        h.App.Tap(new System.Numerics.Vector2(5, 5));
        h.Seconds(2.0f);
        Assert.All(hinted, s => Assert.Equal(1f, s.rect.LocalScale.X));
        h.Seconds(1.3f);
        Assert.All(hinted, s => Assert.True(s.rect.LocalScale.X < 1f));
    }
}
