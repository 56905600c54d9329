/*
 * Checks that the engine's SdkSystem moves the simulated ads on by real time, so a rewarded video
 * still loads, plays and pays out while the game clock is stopped.
 */
namespace Korel.Platform.Tests.Sdk;

public sealed class SdkSystemTests
{
    [Fact]
    public void SimulatedAdsRunOnRealTimeWhileTheGameClockIsStopped()
    {
        using var host = new HeadlessHost();
        var sdk = host.Engine.GetSystem<SdkSystem>();
        var ads = Assert.IsType<SimulatedAdNetwork>(sdk.Ads);
        ads.Settings.Video.LoadDelaySeconds = 0.5f;
        ads.Settings.VideoSeconds = 0.5f;
        ads.Initialize("app", "key");
        ads.RewardedVideos.AddAutoLoadPlacements(new[] { "v" });
        bool rewarded = false;
        ads.RewardedVideos.Reward += (_, _) => rewarded = true;

        host.Engine.Clock.TimeScale = 0;
        // Each 0.6 s step passes one 0.5 s wait: first the load delay, then the video.
        host.StepSeconds(0.6f);
        Assert.True(ads.RewardedVideos.IsReady("v"));
        ads.RewardedVideos.Show("v");
        host.StepSeconds(0.6f);
        Assert.True(rewarded);
        Assert.IsType<LocalGamePlatform>(sdk.Platform);
    }
}
