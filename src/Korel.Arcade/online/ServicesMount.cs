using Korel.Platform;

namespace Korel;

/// <summary>Places the shared services (adverts, leaderboards, account, shop, sign-in) in the hub scene.</summary>
public static class ServicesMount
{
    /// <param name="hubCanvas">the hub's canvas root</param>
    /// <param name="panel">the hub's panel (hidden while a game is open)</param>
    public static void Mount(SceneObject hubCanvas, SceneObject panel)
    {
        SceneObject.Create("AdController").AddComponent<AdController>();
        SceneObject.Create("LeaderboardManager").AddComponent<LeaderboardManager>();
    }
}
