using Korel.Platform;

namespace Korel.Online;

/// <summary>The online overlays the hub mounted, found in the overlay list.</summary>
public static class ServiceOverlaysOnline
{
    extension(ServiceOverlays overlays)
    {
        /// <summary>The login dialog the hub mounted, or null.</summary>
        public LoginDialog? Dialog => overlays.Find<LoginDialog>();

        /// <summary>The local platform's leaderboard page the hub mounted, or null.</summary>
        public LeaderboardPage? Leaderboard => overlays.Find<LeaderboardPage>();
    }
}
