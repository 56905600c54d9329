using Korel.Platform;

namespace Korel.Rewards;

/// <summary>The advert overlay the hub mounted, found in the overlay list.</summary>
internal static class ServiceOverlaysRewards
{
    extension(ServiceOverlays overlays)
    {
        /// <summary>What draws the simulated ad network's adverts, or null when the network is not the simulated one.</summary>
        public AdOverlay? Ads => overlays.Find<AdOverlay>();
    }
}
