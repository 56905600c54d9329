using Korel.Platform;

namespace Korel.Online;

/// <summary>The hub's online overlays, reached from <see cref="ServicesUi"/>, which cannot name them itself.</summary>
public static class OnlineServicesUi
{
    extension(ServicesUi ui)
    {
        /// <summary>The login dialog the hub mounted, or null.</summary>
        public LoginDialog? Dialog => Engine.HasCurrent ? ServiceOverlays.Current.Find<LoginDialog>() : null;

        /// <summary>The local platform's leaderboard page the hub mounted, or null.</summary>
        public LeaderboardPage? Leaderboard => Engine.HasCurrent ? ServiceOverlays.Current.Find<LeaderboardPage>() : null;
    }
}
