/*
 * Drives SimulatedAdNetwork by hand: its time moves only through Tick, so load delays, retries and
 * banner refreshes are checked to a fraction of a second without waiting. The Network helper
 * applies settings, subscribes to the events of interstitials, rewarded videos and banners, and
 * initialises the network. The handlers write short strings into one shared list, so the list also
 * shows the order in which events of different kinds were raised. Tests then request placements,
 * tick, show or close ads, and compare that list.
 */
namespace Korel.Platform.Tests.Sdk;

public sealed class SimulatedAdNetworkTests
{
    private static (SimulatedAdNetwork ads, List<string> events) Network(Action<SimulatedAdSettings>? configure = null)
    {
        var ads = new SimulatedAdNetwork();
        // Settings and handlers are in place before Initialize, so the first load already uses the
        // settings and no event is missed.
        configure?.Invoke(ads.Settings);
        var events = new List<string>();
        var i = ads.Interstitials;
        i.Loaded += (_, e) => events.Add("i.loaded " + e.PlacementId);
        i.LoadFailed += (_, e) => events.Add($"i.loadFailed {e.PlacementId} {e.ErrorCode} {e.ErrorMessage}");
        i.Shown += (_, e) => events.Add("i.shown");
        i.Closed += (_, e) => events.Add("i.closed");
        i.ShowFailed += (_, e) => events.Add("i.showFailed");
        var v = ads.RewardedVideos;
        v.Loaded += (_, e) => events.Add("v.loaded " + e.PlacementId);
        v.LoadFailed += (_, e) => events.Add("v.loadFailed");
        v.VideoStarted += (_, e) => events.Add("v.started");
        v.VideoEnded += (_, e) => events.Add("v.ended");
        v.VideoFailed += (_, e) => events.Add("v.failed " + e.ErrorMessage);
        v.Reward += (_, e) => events.Add("v.reward");
        v.Closed += (_, e) => events.Add("v.closed");
        var b = ads.Banners;
        b.Loaded += (_, e) => events.Add("b.loaded");
        b.LoadFailed += (_, e) => events.Add("b.loadFailed");
        b.Impression += (_, e) => events.Add("b.impression");
        b.AutoRefreshed += (_, e) => events.Add("b.refreshed");
        b.AutoRefreshFailed += (_, e) => events.Add("b.refreshFailed");
        ads.Initialize("app", "key");
        return (ads, events);
    }

    [Fact]
    public void PlacementsLoadAfterTheirDelayAndReloadAfterAShow()
    {
        var (ads, events) = Network(s => { s.Video.LoadDelaySeconds = 2; s.VideoSeconds = 3; });
        ads.RewardedVideos.AddAutoLoadPlacements(new[] { "v1" });
        // 1.9 s falls short of the 2 s delay, and the next 0.2 s takes it to 2.1 s.
        ads.Tick(1.9f);
        Assert.False(ads.RewardedVideos.IsReady("v1"));
        ads.Tick(0.2f);
        Assert.True(ads.RewardedVideos.IsReady("v1"));
        Assert.False(ads.RewardedVideos.IsReady("other"));

        ads.RewardedVideos.Show("v1");
        // Showing uses the loaded ad up at once, so the placement is not ready while its own video
        // plays.
        Assert.False(ads.RewardedVideos.IsReady("v1"));
        Assert.Equal(AdKind.RewardedVideo, ads.Current?.Kind);
        ads.Tick(2.9f);
        Assert.NotNull(ads.Current);
        ads.Tick(0.2f);
        Assert.Null(ads.Current);
        // The reward comes after the video's end and before the close, so a game can rely on
        // having it when Closed arrives.
        Assert.Equal(new[] { "v.loaded v1", "v.started", "v.ended", "v.reward", "v.closed" }, events);
        // The placement loads again by itself after the show, without another call to
        // AddAutoLoadPlacements.
        ads.Tick(2f);
        Assert.True(ads.RewardedVideos.IsReady("v1"));
    }

    [Fact]
    public void VideoClosedEarlyEarnsNothing()
    {
        var (ads, events) = Network(s => { s.Video.LoadDelaySeconds = 0; s.VideoSeconds = 5; });
        ads.RewardedVideos.AddAutoLoadPlacements(new[] { "v1" });
        ads.Tick(0.01f);
        ads.RewardedVideos.Show("v1");
        ads.Tick(1f);
        ads.CloseCurrent();
        // The video is closed 1 s into its 5 s. Ticking far past its full length shows that the
        // reward does not arrive late either.
        ads.Tick(10f);
        Assert.DoesNotContain("v.reward", events);
        Assert.Contains("v.closed", events);
    }

    [Fact]
    public void FailingLoadsAreReportedAndRetriedNeverLoadStaysSilent()
    {
        var (ads, events) = Network(s =>
        {
            s.Interstitial.LoadDelaySeconds = 1;
            s.Interstitial.FailLoad = true;
            s.RetryDelaySeconds = 5;
            s.Video.NeverLoad = true;
        });
        ads.Interstitials.AddAutoLoadPlacements(new[] { "i1" });
        ads.RewardedVideos.AddAutoLoadPlacements(new[] { "v1" });
        // Reaching the delay exactly is enough to finish the load attempt, here with a failure.
        ads.Tick(1f);
        Assert.Equal(new[] { "i.loadFailed i1 4001 no fill" }, events);
        // 4.9 s is still inside the 5 s retry delay, so the one failure remains the only event.
        ads.Tick(4.9f);
        Assert.Single(events);
        ads.Settings.Interstitial.FailLoad = false;
        // The wait is now 5.1 s and the retry succeeds at once; the 1 s load delay is not added to
        // the retry delay.
        ads.Tick(0.2f);
        Assert.Equal("i.loaded i1", events[^1]);
        ads.Tick(100f);
        Assert.False(ads.RewardedVideos.IsReady("v1"));
        // A placement set to never load raises no failure event either, so a game that waits for
        // one would wait for ever.
        Assert.DoesNotContain(events, e => e.StartsWith("v."));
    }

    [Fact]
    public void NothingLoadsBeforeInitialisationAndOneAdShowsAtATime()
    {
        var ads = new SimulatedAdNetwork();
        ads.Settings.Interstitial.LoadDelaySeconds = ads.Settings.Video.LoadDelaySeconds = 0;
        ads.Interstitials.AddAutoLoadPlacements(new[] { "i1" });
        ads.RewardedVideos.AddAutoLoadPlacements(new[] { "v1" });
        // The delays are zero, so only the missing Initialize call can hold the loads back.
        ads.Tick(5);
        Assert.False(ads.Interstitials.IsReady("i1"));
        ads.Initialize("app", "key");
        // Even with no delay an ad becomes ready in a Tick, not in the call that asks for it,
        // hence the tiny step.
        ads.Tick(0.01f);
        ads.Interstitials.Show("i1");
        // Ignored while the interstitial is up. The video is not used up by the attempt and stays
        // ready.
        ads.RewardedVideos.Show("v1");
        Assert.Equal(AdKind.Interstitial, ads.Current?.Kind);
        Assert.True(ads.RewardedVideos.IsReady("v1"));
    }

    [Fact]
    public void FailedShowsAreReportedAndUseTheAdUp()
    {
        var (ads, events) = Network(s =>
        {
            s.Interstitial.LoadDelaySeconds = s.Video.LoadDelaySeconds = 0;
            s.Interstitial.FailShow = s.Video.FailShow = true;
            s.Video.FailMessage = "decoder";
        });
        ads.Interstitials.AddAutoLoadPlacements(new[] { "i1" });
        ads.RewardedVideos.AddAutoLoadPlacements(new[] { "v1" });
        ads.Tick(0.01f);
        ads.Interstitials.Show("i1");
        ads.RewardedVideos.Show("v1");
        // There is no Tick after the two Show calls, so the failures are reported inside Show and
        // no ad becomes current.
        Assert.Null(ads.Current);
        Assert.Contains("i.showFailed", events);
        Assert.Contains("v.failed decoder", events);
        Assert.DoesNotContain("v.reward", events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BannerShownAgainFromItsLoadedEventAppearsOnce(bool requestedBeforeLoad)
    {
        var (ads, events) = Network(s => s.Banner.LoadDelaySeconds = 1);
        // Added after the helper's own handler, so "b.loaded" is in the list before this one calls
        // Show from inside the event. When the banner was already requested, that second Show must
        // not cause a second impression.
        ads.Banners.Loaded += (_, _) => ads.Banners.Show("b1", BannerPosition.Top);
        ads.Banners.Load("b1", new BannerLoadOptions(720, 100, true));
        if (requestedBeforeLoad) ads.Banners.Show("b1", BannerPosition.Top);
        ads.Tick(1f);
        Assert.True(ads.Banner.IsVisible);
        Assert.Equal(new[] { "b.loaded", "b.impression" }, events);
    }

    [Fact]
    public void BannerAppearsWhenLoadedAndRequestedAndRefreshesWhileShown()
    {
        var (ads, events) = Network(s => { s.Banner.LoadDelaySeconds = 1; s.BannerRefreshSeconds = 10; });
        ads.Banners.Load("b1", new BannerLoadOptions(720, 100, true));
        ads.Banners.Show("b1", BannerPosition.Top);
        // Asking for a banner before it has loaded only notes the request; it appears, with its
        // impression, when the load finishes.
        Assert.False(ads.Banner.IsVisible);
        ads.Tick(1f);
        Assert.True(ads.Banner.IsVisible);
        Assert.Equal(new[] { "b.loaded", "b.impression" }, events);
        ads.Tick(10f);
        Assert.Equal("b.refreshed", events[^1]);
        ads.Banners.Hide("b1");
        ads.Tick(30f);
        // Hiding stops the refresh clock: 30 s would have been three refreshes at 10 s each, yet
        // the list keeps its three entries.
        Assert.Equal(3, events.Count);
        ads.Settings.Banner.FailLoad = true;
        // Reshow brings back the banner already loaded, so it works and counts as an impression
        // although new loads now fail.
        ads.Banners.Reshow("b1");
        Assert.Equal("b.impression", events[^1]);
        ads.Tick(10f);
        Assert.Equal("b.refreshFailed", events[^1]);
        // A failed refresh leaves the earlier banner on screen.
        Assert.True(ads.Banner.IsVisible);
    }

    [Fact]
    public void CallbackInformationIsJson()
    {
        var e = new AdEventArgs("p", callbackInfo: new Dictionary<string, object?> { ["placement_id"] = "p", ["名"] = "视频\"x\"" });
        Assert.Equal("{\"placement_id\":\"p\",\"名\":\"视频\\\"x\\\"\"}", e.CallbackInfoJson());
        Assert.Equal("\"a\\\\b\"", AdEventArgs.ToJsonString("a\\b"));
    }
}
