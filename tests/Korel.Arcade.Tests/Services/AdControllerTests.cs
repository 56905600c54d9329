/*
 * Drives AdController against the simulated ad network of ArcadeHost and checks rewards, log texts
 * and banner visibility. A rewarded video passes through several steps: showVideoAd stores the
 * requested kind under "VideoReward", the video plays, and its end grants whatever kind is stored.
 * Tests therefore load ads first, show one, and step until Current is null before they read the
 * preferences. A shown ad is used up, so another show needs another load.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class AdControllerTests
{
    /// <summary>
    /// Preference keys for the counts and skins. The star game's own keys also serve as reward
    /// kinds, while the shop uses separate names with a prefix.
    /// </summary>
    private const string Colour = "PopStarColorSelectNumber", Hammer = "PopStarHamerNumber", Bomb = "GoldMiner_Bomb_Num";
    private const string Cat = "popStarSkin_cat", Animal = "popStarSkin_animal";

    // kind, expected colour, hammer, bomb counts, cat and animal unlocked today
    public static TheoryData<string, int, int, int, bool, bool> Dispatch => new()
    {
        { "PopStarColorSelectNumber", 2, 5, 1, false, false },
        { "PopStarHamerNumber", 5, 2, 1, false, false },
        { "popStarSkin_cat", 5, 5, 1, true, false },
        { "popStarSkin_animal", 5, 5, 1, false, true },
        { "Shop_PopColorSelect", 7, 5, 1, false, false },
        { "Shop_PopHamer", 5, 8, 1, false, false },
        { "Shop_GoldMinerBomb", 5, 5, 3, false, false },
        { "Shop_SkinCat", 5, 5, 1, true, false },
        { "Shop_SkinAnimal", 5, 5, 1, false, true },
        { "Shop_Diamonds", 5, 5, 1, false, false },
        { "xShop_PopHamer", 5, 5, 1, false, false },
        { "popstarhamernumber", 5, 5, 1, false, false },
        { "", 5, 5, 1, false, false },
    };

    /// <summary>
    /// Counts start at 5, 5 and 1. The star game's kinds set a count to 2, even down from 5, while
    /// the shop kinds add: colour 5 + 2 = 7, hammer 5 + 3 = 8, bomb 1 + 2 = 3. Kinds are matched
    /// whole and by case, so "xShop_PopHamer" and "popstarhamernumber" grant nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dispatch))]
    public void RewardGrantsTheRequestedKind(string kind, int colour, int hammer, int bomb, bool cat, bool animal)
    {
        using var app = new ArcadeHost();
        app.Prefs.SetInt(Colour, 5);
        app.Prefs.SetInt(Hammer, 5);
        app.Prefs.SetInt(Bomb, 1);
        // A skin counts as unlocked if its stored day is today. Yesterday's value shows that an
        // old unlock has lapsed and that the reward writes a new day.
        app.Prefs.SetString(Cat, ServiceTestKit.Yesterday);
        app.LoadAds();
        app.Log.Clear();

        AdController.Instance.showVideoAd(kind);
        Assert.Equal(kind, app.Prefs.GetString("VideoReward"));
        app.StepUntil(() => app.Ads().Current == null, 60);

        Assert.Equal(colour, app.Prefs.GetInt(Colour));
        Assert.Equal(hammer, app.Prefs.GetInt(Hammer));
        Assert.Equal(bomb, app.Prefs.GetInt(Bomb));
        Assert.Equal(cat, app.Prefs.GetString(Cat) == ServiceTestKit.Today);
        Assert.Equal(animal, app.Prefs.GetString(Animal) == ServiceTestKit.Today);
        // The reward line is logged once for unknown kinds too, so it marks the end of the video
        // and not a change of a count.
        Assert.Single(app.Log.Messages, m => m == "视频广告播放结束,奖励发放");
        // Without the star game open its controllers are not conjured up.
        Assert.False(global::Korel.Games.Stars.Hammer.HasInstance);
        Assert.Empty(app.Log.Errors);
    }

    [Fact]
    public void StarRowsRefreshTheOpenStarGame()
    {
        using var app = new ArcadeHost();
        app.Prefs.SetString(Cat, ServiceTestKit.Yesterday);
        app.EnsureInput();
        app.Open(PopStar.SceneName);
        var canvas = Scenes.Get(PopStar.SceneName).RootObjects.First(r => r.Name == "Canvas");
        // The counts are zeroed after the game has opened, so its labels can show 2 only if the
        // reward refreshes them.
        app.Prefs.SetInt(Colour, 0);
        app.Prefs.SetInt(Hammer, 0);

        void Reward(string kind)
        {
            // Loads anew for each reward, because the video shown before has been used up.
            app.LoadAds();
            AdController.Instance.showVideoAd(kind);
            app.StepUntil(() => app.Ads().Current == null, 60);
        }

        Reward("PopStarHamerNumber");
        Assert.Equal("2", global::Korel.Games.Stars.Hammer.Instance.NumberText.Content);
        Reward("PopStarColorSelectNumber");
        Assert.Equal("2", ColorSelect.Instance.ColorSelectNumberText.Content);

        // A locked skin chosen in the open skin panel asks for the video; its reward unlocks and selects it.
        app.Tap(canvas.Find("Props/ButtonSkin")!);
        app.LoadAds();
        app.Tap(canvas.Find("PanelSkin/Card/Skin1/Button")!);
        // The tap on the locked skin has requested the video by itself and stored the skin's kind,
        // with no direct call to showVideoAd.
        Assert.Equal(Cat, app.Prefs.GetString("VideoReward"));
        app.StepUntil(() => app.Ads().Current == null, 60);
        Assert.Equal(1, app.Prefs.GetInt("PopStarSkinIndex"));
        Assert.False(PopStarSkin.Instance.skinObjs[1].isLocked);
        Assert.Equal(ServiceTestKit.Today, app.Prefs.GetString(Cat));
    }

    /// <summary>
    /// The kind is stored even if no video is ready, and it is not cleared after a reward. Later
    /// videos therefore grant it again: 0, then 3, then 6 hammers.
    /// </summary>
    [Fact]
    public void KindStoredWithoutAReadyVideoIsGrantedByLaterRewardsAgainAndAgain()
    {
        using var app = new ArcadeHost();
        // A length of zero lets the videos below end without a wait.
        app.Ads().Settings.VideoSeconds = 0;
        AdController.Instance.showVideoAd("Shop_PopHamer");
        Assert.Contains("视频广告未准备好", app.Log.Messages);
        Assert.Equal(0, app.Prefs.GetInt(Hammer));

        app.WatchVideo();
        Assert.Equal(3, app.Prefs.GetInt(Hammer));
        app.WatchVideo();
        Assert.Equal(6, app.Prefs.GetInt(Hammer));
        Assert.Equal("Shop_PopHamer", app.Prefs.GetString("VideoReward"));
    }

    [Fact]
    public void InterstitialIsSwitchedOffOnlyOnTheStoredDay()
    {
        using var app = new ArcadeHost();
        app.LoadAds();

        app.Prefs.SetString("ChaPing_AD_Today", ServiceTestKit.Today);
        AdController.Instance.showIntersAutoAd();
        Assert.Contains("今日已激活免插屏广告奖励,不弹出插屏广告", app.Log.Messages);
        Assert.Null(app.Ads().Current);

        // The switch holds a day, not a flag, so yesterday's value no longer blocks the ad.
        app.Prefs.SetString("ChaPing_AD_Today", ServiceTestKit.Yesterday);
        AdController.Instance.showIntersAutoAd();
        var id = AdController.Instance.interstitialUnitId;
        Assert.Equal(AdKind.Interstitial, app.Ads().Current?.Kind);
        Assert.Contains("插屏广告展示成功:" + id, app.Log.Messages);
        app.Ads().CloseCurrent();
        Assert.Contains("插屏广告被关闭:" + id, app.Log.Messages);

        // The shown ad was used up; the next one is loading.
        AdController.Instance.showIntersAutoAd();
        Assert.Contains("插屏广告未准备好", app.Log.Messages);
    }

    [Fact]
    public void EveryNetworkEventIsLoggedWithItsText()
    {
        using var app = new ArcadeHost();
        var ads = app.Ads();
        var c = AdController.Instance;
        // Failures are switched on before the first load attempts, which happen during the 1.2
        // seconds stepped below.
        ads.Settings.Banner.FailLoad = true;
        ads.Settings.Video.FailLoad = true;
        ads.Settings.Interstitial.FailLoad = true;
        ads.Settings.Banner.FailMessage = "无广告";
        app.StepSeconds(1.2f);
        var log = app.Log.Messages.ToList();
        Assert.Contains("尝试自动加载插屏广告", log);
        Assert.Contains("尝试自动加载视频广告", log);
        Assert.Contains($"[══════════] Banner广告加载失败: code=4001, errorMsg=无广告,placementId={c.bannerUnitId},", log);
        Assert.Contains($"激励视频加载失败:{c.videoUnitId}--错误代码:4001--错误信息:no fill", log);
        Assert.Contains($"插屏广告加载失败:{c.interstitialUnitId}--错误代码:4001--错误信息:no fill", log);

        ads.Settings.Banner.FailLoad = ads.Settings.Video.FailLoad = ads.Settings.Interstitial.FailLoad = false;
        ads.Settings.VideoSeconds = 0;
        // Waits out the retry delay with a small margin, so the loads are tried again now that
        // failures are off.
        app.StepSeconds(ads.Settings.RetryDelaySeconds + 0.2f);
        Assert.Contains("[══════════]Banner广告加载成功", app.Log.Messages);
        Assert.Contains("激励视频加载成功:" + c.videoUnitId, app.Log.Messages);
        Assert.Contains("插屏广告加载成功", app.Log.Messages);

        app.Log.Clear();
        c.showBannerAd();
        ads.Banner.Click();
        ads.Banner.ClickClose();
        c.showVideoAd("nothing");
        ads.ClickCurrent();
        app.StepUntil(() => ads.Current == null, 10);
        // Comparing whole arrays also fixes the order and rules out extra banner lines. The filter
        // picks them by their common prefix.
        Assert.Equal(new[]
        {
            "[══════════]Banner曝光",
            "[══════════]Banner点击",
            "[══════════]Banner关闭按钮点击",
        }, app.Log.Messages.Where(m => m.StartsWith("[═")).ToArray());
        var video = app.Log.Messages.Where(m => m.StartsWith("激励视频") || m.StartsWith("视频广告")).ToArray();
        // The sequence is start, click, end, reward, close: the reward comes before the video
        // closes. The first and last lines go on with ad details, so only their beginnings are
        // compared.
        Assert.Equal(5, video.Length);
        Assert.StartsWith("激励视频开始播放------->{", video[0]);
        Assert.Contains($"\"placement_id\":\"{c.videoUnitId}\"", video[0]);
        Assert.Equal("激励视频被点击:" + c.videoUnitId, video[1]);
        Assert.Equal("激励视频播放结束:" + c.videoUnitId, video[2]);
        Assert.Equal("视频广告播放结束,奖励发放", video[3]);
        Assert.StartsWith("激励视频被关闭------->{", video[4]);

        ads.Settings.Video.FailShow = true;
        ads.Settings.Video.FailMessage = "播放\"中断\"";
        app.StepSeconds(1.2f);
        c.showVideoAd("nothing");
        // The failure text is logged as a quoted string, so the quotes inside the message appear
        // with backslashes.
        Assert.Contains("激励视频播放失败------->\"播放\\\"中断\\\"\"", app.Log.Messages);
    }

    [Fact]
    public void BannerIsAScreenWideStripShownWhileRequested()
    {
        using var app = new ArcadeHost();
        var banner = app.Ads().Banner;
        Assert.Equal(new BannerLoadOptions(Screen.Width, 100, true), banner.Options);
        // Requested before the banner has loaded. The request is remembered, so the banner appears
        // after loading without a second call.
        AdController.Instance.showBannerAd();
        Assert.False(banner.IsVisible);
        app.StepSeconds(1.2f);
        Assert.True(banner.IsVisible);
        Assert.Equal(BannerPosition.Top, banner.Position);
        AdController.Instance.hideBannerAd();
        Assert.False(banner.IsVisible);
        AdController.Instance.reshowBannerAd();
        // The banner is still loaded after hiding, so it returns at once.
        Assert.True(banner.IsVisible);
    }
}
