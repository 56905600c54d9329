/*
 * Checks what the player sees of the ads: the banner strip, the video card and the interstitial
 * card that ServiceOverlays draws. The ad state lives in the simulated network and the overlay
 * follows it as frames pass, so tests usually step once after a change before they look. The
 * banner needs both a loaded ad and an open game, and the tests cover those two events in either
 * order. The video tests compare the countdown, the progress bar and the advertised game with the
 * seconds played.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class AdOverlayTests
{
    [Fact]
    public void BannerStripAdvertisesAnotherGameWhileAGameIsOpen()
    {
        using var app = new ArcadeHost();
        app.StepSeconds(1.2f);
        var overlay = ServiceOverlays.Current.Ads!;
        // The banner has had time to load by now, but no game is open, so the strip stays hidden
        // in the hub.
        Assert.False(overlay.BannerStrip!.ActiveSelf);

        app.Open(PopStar.SceneName);
        app.Step();
        Assert.True(overlay.BannerStrip.ActiveInHierarchy);
        var strip = overlay.BannerStrip.UiRect.CanvasRect;
        Assert.Equal(100, strip.Height, 0.01);
        // The top edge of the strip lies on the top edge of the canvas, and its width below is the
        // full canvas width.
        Assert.Equal(Screen.ReferenceHeight, strip.YMax, 0.01);
        Assert.Equal(Screen.ReferenceWidth, strip.Width, 0.01);
        var star = GameModule.Find(PopStar.SceneName)!.Title;
        // The strip must not advertise the game that is already open.
        Assert.DoesNotContain(star, overlay.BannerText!.Content);
        Assert.Contains("Korel", overlay.BannerText.Content);

        MainSceneController.CloseGameScene(PopStar.SceneName);
        app.Step();
        Assert.False(overlay.BannerStrip.ActiveSelf);
    }

    /// <summary>
    /// The three games have their own layouts, so the distance between the strip and the close
    /// button is checked in each.
    /// </summary>
    [Theory]
    [InlineData(PopStar.SceneName, "Button_Close")]
    [InlineData(Manager2048.SceneName, "Button_Close")]
    [InlineData(HeChengDaXiGua.SceneName, "Button_Close")]
    public void GameOpenedBeforeTheBannerLoadedGetsItOnceLoadedClearOfItsCloseButton(string scene, string closeButton)
    {
        // As with a scene on the command line: the launch comes before the ad controller has even started.
        using var app = ArcadeHost.Starting(() => MainSceneController.Instance.LoadGameScene(scene));
        var overlay = ServiceOverlays.Current.Ads!;
        app.Step();
        // Guards the setup: if the banner had loaded by now, the test would no longer cover a game
        // opened first.
        Assert.False(app.Ads().Banner.IsLoaded);
        Assert.False(overlay.BannerStrip!.ActiveInHierarchy);

        Assert.True(app.StepUntil(() => app.Ads().Banner.IsLoaded, 300), "banner never loaded");
        app.Step();
        Assert.True(overlay.BannerStrip.ActiveInHierarchy);
        // The line for a shown banner appears once, so the late load does not show it twice.
        Assert.Single(app.Log.Messages, m => m == "[══════════]Banner曝光");
        var strip = overlay.BannerStrip.UiRect.CanvasRect;
        Assert.Equal((100f, (float)Screen.ReferenceHeight), (strip.Height, strip.YMax));
        // Searches every root of the scene. Single makes the test fail if no root, or more than
        // one, holds the button.
        var close = Scenes.Get(scene).RootObjects.Select(r => r.FindDeep(closeButton)).Single(o => o != null)!;
        Assert.True(close.ActiveInHierarchy);
        Assert.False(strip.Overlaps(close.UiRect.CanvasRect), $"banner {strip} covers {closeButton} {close.UiRect.CanvasRect}");

        MainSceneController.CloseGameScene(scene);
        app.Step();
        Assert.False(overlay.BannerStrip.ActiveInHierarchy);
    }

    [Fact]
    public void GameClosedBeforeTheBannerLoadedLeavesItHidden()
    {
        using var app = ArcadeHost.Starting(() => MainSceneController.Instance.LoadGameScene(Manager2048.SceneName));
        app.StepUntil(() => Scenes.Get(Manager2048.SceneName).IsLoaded, 60);
        // Closing the game has to withdraw the banner request it made, or the load that finishes
        // later would show the strip in the hub.
        MainSceneController.CloseGameScene(Manager2048.SceneName);
        Assert.True(app.StepUntil(() => app.Ads().Banner.IsLoaded, 300), "banner never loaded");
        // Steps on for half a second so that a strip appearing late would be caught as well.
        app.StepSeconds(0.5f);
        Assert.False(app.Ads().Banner.IsVisible);
        Assert.False(ServiceOverlays.Current.Ads!.BannerStrip!.ActiveInHierarchy);
        Assert.DoesNotContain("[══════════]Banner曝光", app.Log.Messages);
    }

    /// <summary>
    /// The countdown rounds up: after 1.5 of 3 seconds, 1.5 remain and the card shows 2. Another
    /// 1.6 seconds make 3.1, so the video has ended and the two bombs are granted.
    /// </summary>
    [Fact]
    public void VideoCardCountsDownThenRewardsAndCloses()
    {
        using var app = new ArcadeHost();
        app.EnsureInput();
        var ads = app.Ads();
        app.LoadAds();
        ads.Settings.VideoSeconds = 3;
        var overlay = ServiceOverlays.Current.Ads!;

        AdController.Instance.showVideoAd("Shop_GoldMinerBomb");
        app.Step();
        Assert.True(overlay.VideoCard!.ActiveInHierarchy);
        Assert.Equal("3 秒后获得奖励", overlay.VideoCountdown!.Content);
        app.StepSeconds(1.5f);
        Assert.Equal("2 秒后获得奖励", overlay.VideoCountdown.Content);
        // Taps on the card do not reach the hub beneath.
        app.Tap(ServiceOverlays.Current.ShopButton!.SceneObject);
        Assert.False(ServiceOverlays.Current.ShopPanel!.ActiveSelf);
        // Halfway through the video nothing has been granted yet.
        Assert.Equal(0, app.Prefs.GetInt("GoldMiner_Bomb_Num"));
        app.StepSeconds(1.6f);
        Assert.False(overlay.VideoCard.ActiveSelf);
        Assert.Equal(2, app.Prefs.GetInt("GoldMiner_Bomb_Num"));
    }

    [Fact]
    public void RewardedVideoAdvertisesTheNextOtherGameWithItsOwnPictureInMotion()
    {
        using var app = new ArcadeHost();
        app.EnsureInput();
        var ads = app.Ads();
        app.LoadAds();
        ads.Settings.VideoSeconds = 4;
        app.Open(PopStar.SceneName);
        var overlay = ServiceOverlays.Current.Ads!;

        AdController.Instance.showVideoAd("PopStarHamerNumber");
        app.Step();
        Assert.True(overlay.VideoCard!.ActiveInHierarchy);
        // Not the open star game: the first game after it, with the picture its module gives.
        Assert.Equal("「2048」", overlay.VideoGameName!.Content);
        var picture = GameModule.Get<Game2048Module>().Icon();
        Assert.Same(picture, overlay.VideoArt!.Sprite);
        // The small drifting pictures use the very same sprite as the large one, so the whole card
        // advertises one game.
        Assert.All(overlay.VideoDrifters, d => Assert.Same(picture, d.Sprite));
        Assert.Equal("4 秒后获得奖励", overlay.VideoCountdown!.Content);

        var art = overlay.VideoArt.UiRect;
        var drifter = overlay.VideoDrifters[0].UiRect;
        // Copies the values before stepping; art and drifter are live objects and would show the
        // later state.
        var (artAt, artTurn, drifterAt) = (art.AnchoredPosition, art.LocalRotation, drifter.AnchoredPosition);
        app.StepSeconds(0.5f);
        Assert.NotEqual(artAt, art.AnchoredPosition);
        Assert.NotEqual(artTurn, art.LocalRotation);
        Assert.True(drifter.AnchoredPosition.Y > drifterAt.Y, "the drifting pictures stand still");
        // The picture sways inside its stage.
        var stage = overlay.VideoCard.FindDeep("Stage")!.UiRect.CanvasRect;
        Assert.True(stage.Contains(art.CanvasRect.Center), $"the picture left the stage: {art.CanvasRect} in {stage}");

        app.StepSeconds(1.5f);
        // About 2 of the 4 seconds have passed, 0.5 and 1.5, so the bar is near half its full
        // width.
        Assert.InRange(overlay.VideoProgress!.SizeDelta.X / overlay.VideoProgressWidth, 0.45f, 0.55f);
        Assert.Equal("2 秒后获得奖励", overlay.VideoCountdown.Content);
        // Brings the total to about 4.2 seconds, just past the end of the video.
        app.StepSeconds(2.2f);
        Assert.False(overlay.VideoCard.ActiveSelf);
        Assert.Null(overlay.VideoGame);

        // The next video advertises the next game.
        Assert.True(app.StepUntil(() => ads.RewardedVideos.IsReady(AdController.Instance.videoUnitId), 300), "video never loaded");
        AdController.Instance.showVideoAd("PopStarHamerNumber");
        app.Step();
        // The same game is still open, yet the advertised game moves on from the last one instead
        // of starting over.
        Assert.Equal("「合成大西瓜」", overlay.VideoGameName.Content);
        Assert.Same(GameModule.Get<HeChengDaXiGuaModule>().Icon(), overlay.VideoArt.Sprite);
        // The bar starts near zero again, so nothing is left over from the first video.
        Assert.InRange(overlay.VideoProgress.SizeDelta.X / overlay.VideoProgressWidth, 0f, 0.05f);
    }

    [Fact]
    public void InterstitialCardClosesWithItsButton()
    {
        using var app = new ArcadeHost();
        app.EnsureInput();
        app.LoadAds();
        var overlay = ServiceOverlays.Current.Ads!;
        AdController.Instance.showIntersAutoAd();
        app.Step();
        Assert.True(overlay.InterstitialCard!.ActiveInHierarchy);
        app.Tap(overlay.InterstitialCard.Find("Card/Close")!);
        // The button closes the ad in the network too, not just the card, and that is what writes
        // the closing line to the log.
        Assert.Null(app.Ads().Current);
        Assert.False(overlay.InterstitialCard.ActiveSelf);
        Assert.Contains("插屏广告被关闭:" + AdController.Instance.interstitialUnitId, app.Log.Messages);
    }
}
