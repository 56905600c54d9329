using Korel.Platform;

namespace Korel.Rewards;

/// <summary>The hub's advert overlay, reached from <see cref="ServicesUi"/>, which cannot name it itself.</summary>
public static class RewardsServicesUi
{
    extension(ServicesUi ui)
    {
        /// <summary>What draws the simulated ad network's adverts, or null when the network is not the simulated one.</summary>
        public AdOverlay? Ads => Engine.HasCurrent ? ServiceOverlays.Current.Find<AdOverlay>() : null;
    }
}
