using Korel.Platform;

namespace Korel;

/// <summary>Gateway to the ad network: banner while a game is open, interstitials, rewarded videos.</summary>
public sealed class AdController : Singleton<AdController>
{
    public bool BannerRequested { get; private set; }

    public void showBannerAd() => BannerRequested = true;
    public void hideBannerAd() => BannerRequested = false;
    public void reshowBannerAd() => BannerRequested = true;
    public void showIntersAutoAd() => Log.Info("插屏广告未准备好");

    public void showVideoAd(string key)
    {
        DataBaseManager.SaveKeyDataString(DataBaseConstant.VideoReward, key);
        Log.Info("视频广告未准备好");
    }
}
