using Korel.Platform;

namespace Korel.Arcade;

/// <summary>
/// Places the shared services in the hub scene: AdController, LeaderboardManager, PlatformUtil, ShopController,
/// Daily_Reward and PlatformLogin, the overlay canvases (banner strip and advert cards, shop and
/// sign-in panels, login dialog, leaderboard page), and, in the row the hub keeps in its bottom bar, the login card,
/// the account chip and the sign-in and shop buttons. Settings are read here.
/// </summary>
internal static partial class ServiceOverlaysMount
{
    /// <param name="hubCanvas">the hub's canvas root</param>
    /// <param name="panel">the hub's panel (hidden while a game is open)</param>
    /// <param name="games">the games the hub lists: their shop items and sign-in gifts fill the panels</param>
    public static void Mount(SceneObject hubCanvas, SceneObject panel, IReadOnlyList<GameModule> games)
    {
        LeaderboardManager.ApplySettings();
        NetworkRequestTool.ApplySettings();
        ConfigureSdks();

        SceneObject.Create("AdController").AddComponent<AdController>();
        SceneObject.Create("LeaderboardManager").AddComponent<LeaderboardManager>();
        SceneObject.Create("PlatformUtil").AddComponent<PlatformUtil>();
        SceneObject.Create("RankUploader").AddComponent<RankUploader>();
        BuildPanels(hubCanvas, panel, games);
    }

    private static void ConfigureSdks()
    {
        var sdk = Engine.Current.GetSystem<SdkSystem>();
        if (sdk.Ads is SimulatedAdNetwork ads)
        {
            float delay = ServiceSettings.AdLoadDelaySeconds;
            ads.Settings.Interstitial.LoadDelaySeconds = delay;
            ads.Settings.Video.LoadDelaySeconds = delay;
            ads.Settings.Banner.LoadDelaySeconds = delay;
            ads.Settings.VideoSeconds = ServiceSettings.AdVideoSeconds;
        }
        if (sdk.Platform is LocalGamePlatform platform)
        {
            platform.ReviewPageUrl = ServiceSettings.ReviewPageUrl;
            foreach (var id in LeaderboardManager.AllIds) platform.AddLeaderboard(id);
        }
    }
}
