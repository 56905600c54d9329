using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

/// <summary>Reaches the desktop stand-ins behind the hub's services.</summary>
internal static class ServiceTestKit
{
    public static SimulatedAdNetwork Ads(this ArcadeHost app) => (SimulatedAdNetwork)app.Engine.GetSystem<SdkSystem>().Ads;

    public static LocalGamePlatform Platform(this ArcadeHost app) => app.Platform;

    /// <summary>Videos play in no time; steps until the registered placements have loaded.</summary>
    public static void LoadAds(this ArcadeHost app)
    {
        var ads = app.Ads();
        ads.Settings.VideoSeconds = 0;
        Assert.True(app.StepUntil(() => ads.RewardedVideos.IsReady(AdController.Instance.videoUnitId)
            && ads.Interstitials.IsReady(AdController.Instance.interstitialUnitId), 300), "ads never loaded");
    }

    /// <summary>Plays a rewarded video through the network, whatever kind was requested before.</summary>
    public static void WatchVideo(this ArcadeHost app)
    {
        var ads = app.Ads();
        var id = AdController.Instance.videoUnitId;
        Assert.True(app.StepUntil(() => ads.RewardedVideos.IsReady(id), 300), "video never loaded");
        ads.RewardedVideos.Show(id);
        app.StepUntil(() => ads.Current == null, 60);
    }

    /// <summary>The hub's input dispatcher, added when the hub has none yet, so taps reach the panels.</summary>
    public static void EnsureInput(this ArcadeHost app)
    {
        if (Scenes.FindObjectOfType<InputEventDispatcher>() == null)
            SceneObject.Create("EventSystem").AddComponent<InputEventDispatcher>();
        app.Step();
    }

    public static string Today => ServiceClock.Today();

    public static string Yesterday => ServiceClock.FormatDate(ServiceClock.Now.Date.AddDays(-1));
}
