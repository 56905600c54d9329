/*
 * Connects the games to the ad network, deciding when banners, interstitials and rewarded videos
 * are asked for and turning a finished video into a grant. Start initialises the network, then
 * attaches handlers and requests ads one format at a time, with the banner last. From then on the
 * show and hide methods push requests out, and the network's events come back to the private
 * handlers, of which most only log. A reward takes a longer path: showVideoAd stores its kind,
 * onRewardEvent reads it back, and the shop or Grant applies it. OnDestroy detaches the handlers.
 */
using Korel.Platform;

namespace Korel.Rewards;

/// <summary>Gateway to the ad network: banner while a game is open, interstitials, rewarded videos and their rewards.</summary>
public sealed class AdController : Singleton<AdController>
{
    private const string BannerPrefix = "[══════════]";

    /// <summary>
    /// These ids are read afresh at each call, not captured at Start. Change one before Start, or
    /// the unit that was loaded and the unit later tested or shown will differ.
    /// </summary>
    public string interstitialUnitId = ServiceSettings.InterstitialUnitId;
    public string videoUnitId = ServiceSettings.VideoUnitId;
    public string bannerUnitId = ServiceSettings.BannerUnitId;

    /// <summary>
    /// Null until Network is first read or set. OnDestroy looks at this field rather than the
    /// property, so teardown does not fetch the engine's network just to detach from it.
    /// </summary>
    private IAdNetwork? _network;
    /// <summary>
    /// One flag for the handlers of all three formats. The three loading methods test it,
    /// loadBannerAd alone sets it, and Unsubscribe clears it.
    /// </summary>
    private bool _subscribed;

    /// <summary>The network in use; the engine's unless one is set before start.</summary>
    public IAdNetwork Network
    {
        get => _network ??= Engine.Current.GetSystem<SdkSystem>().Ads;
        set => _network = value;
    }

    /// <summary>
    /// Whether the banner was last asked to show (a game is open). A request made before the banner has loaded
    /// is kept and carried out when it loads; a hide before then cancels it.
    /// </summary>
    public bool BannerRequested { get; private set; }

    public override void Start()
    {
        Network.SetDebugLogging(true);
        Network.Initialize(ServiceSettings.AdAppId, ServiceSettings.AdAppKey);
        // The order of these three calls matters: loadBannerAd sets _subscribed, so a format whose
        // method first ran after it would get no handlers.
        addAutoLoadAdPlacementID();
        addAutoLoadAdPlacementID_Video();
        loadBannerAd();
    }

    public void addAutoLoadAdPlacementID()
    {
        Log.Info("尝试自动加载插屏广告");
        var ads = Network.Interstitials;
        // Guards against attaching twice, which would run each handler twice per event. The flag
        // is still false on leaving this method, because the video and banner handlers have yet to
        // be attached.
        if (!_subscribed)
        {
            ads.Loaded += OnInterstitialLoaded;
            ads.LoadFailed += OnInterstitialLoadFailed;
            ads.Shown += OnInterstitialShown;
            ads.Clicked += OnInterstitialClicked;
            ads.Closed += OnInterstitialClosed;
            ads.ShowFailed += OnInterstitialShowFailed;
            ads.VideoStarted += OnInterstitialVideoStarted;
            ads.VideoEnded += OnInterstitialVideoEnded;
            ads.VideoFailed += OnInterstitialVideoFailed;
        }
        // Outside the guard, so a repeated call registers the placement again without attaching
        // handlers again. Handlers go on first, so that a result raised during the request still
        // reaches them.
        ads.AddAutoLoadPlacements(new[] { interstitialUnitId });
    }

    public void addAutoLoadAdPlacementID_Video()
    {
        Log.Info("尝试自动加载视频广告");
        var videos = Network.RewardedVideos;
        if (!_subscribed)
        {
            videos.Loaded += OnVideoLoaded;
            videos.LoadFailed += OnVideoLoadFailed;
            videos.VideoStarted += OnVideoStarted;
            videos.VideoEnded += OnVideoEnded;
            videos.VideoFailed += OnVideoFailed;
            videos.Clicked += OnVideoClicked;
            // The one video handler that does more than log: it pays out the reward.
            videos.Reward += onRewardEvent;
            videos.Closed += OnVideoClosed;
        }
        videos.AddAutoLoadPlacements(new[] { videoUnitId });
    }

    public void loadBannerAd()
    {
        var banner = Network.Banners;
        if (!_subscribed)
        {
            banner.Loaded += OnBannerLoaded;
            banner.Impression += OnBannerImpression;
            banner.AutoRefreshed += OnBannerAutoRefreshed;
            banner.LoadFailed += OnBannerLoadFailed;
            banner.AutoRefreshFailed += OnBannerAutoRefreshFailed;
            banner.Clicked += OnBannerClicked;
            banner.CloseClicked += OnBannerCloseClicked;
        }
        // Set only here, once all three formats have had their turn in Start. From now on the
        // loading methods just repeat their requests.
        _subscribed = true;
        // Asks for the full screen width by 100, both in pixels. AdOverlay sizes its own strip
        // from BannerHeight, so changing this number does not resize that one.
        banner.Load(bannerUnitId, new BannerLoadOptions(Screen.Width, 100, SizesInPixels: true));
    }

    public void showBannerAd()
    {
        // Recorded before the call, so that OnBannerLoaded finds the request even if the network
        // ignores Show for now.
        BannerRequested = true;
        Network.Banners.Show(bannerUnitId, BannerPosition.Top);
    }

    public void hideBannerAd()
    {
        // Without this reset, a load finishing later would bring the banner up after its game had
        // closed.
        BannerRequested = false;
        Network.Banners.Hide(bannerUnitId);
    }

    public void reshowBannerAd()
    {
        BannerRequested = true;
        Network.Banners.Reshow(bannerUnitId);
    }

    public void showIntersAutoAd()
    {
        // The stored value is compared with today's, so the exemption lapses by itself when the
        // day changes and nothing has to clear it.
        if (DataBaseManager.GetKeyDataString(DataBaseConstant.ChaPing_AD_Today) == ServiceClock.Today())
        {
            Log.Info("今日已激活免插屏广告奖励,不弹出插屏广告");
            return;
        }
        // An interstitial that is not ready is skipped, not queued: unlike the banner, no later
        // Loaded event shows it.
        if (Network.Interstitials.IsReady(interstitialUnitId)) Network.Interstitials.Show(interstitialUnitId);
        else Log.Info("插屏广告未准备好");
    }

    public void showVideoAd(string key)
    {
        // Saved before the video is shown because onRewardEvent takes the kind from storage, not
        // from the event. There is one slot, so the latest call wins; a null key is stored as an
        // empty string.
        DataBaseManager.SaveKeyDataString(DataBaseConstant.VideoReward, key ?? "");
        if (Network.RewardedVideos.IsReady(videoUnitId)) Network.RewardedVideos.Show(videoUnitId);
        else Log.Info("视频广告未准备好");
    }

    /// <summary>The text that marks a reward kind as the shop's.</summary>
    public const string ShopKindMark = "Shop_";

    // A game's own kinds come from its module. The open game's widgets are refreshed; for a game that is closed
    // (a reward arriving after it closed) the grant is only stored, rather than creating empty stand-ins of its
    // controllers. The shop's kinds go to the shop, which grants the item a game declared for it.
    public void onRewardEvent(object? sender, AdEventArgs e)
    {
        Log.Info("视频广告播放结束,奖励发放");
        var kind = DataBaseManager.GetKeyDataString(DataBaseConstant.VideoReward);
        // An ordinal match anywhere in the kind: "Shop_x" goes to the shop, while "shop_x" goes to
        // Grant.
        if (kind.Contains(ShopKindMark, StringComparison.Ordinal)) ShopController.Instance.OnReward(kind);
        else Grant(kind);
    }

    /// <summary>Applies the grant of <paramref name="kind"/> from the game that answers it; false when none does.</summary>
    public static bool Grant(string kind)
    {
        if (GameModule.FindReward(kind) is not { } found) return false;
        var (game, reward) = found;
        // Granted before the refresh, so that the widgets redraw from the new state.
        reward.Grant();
        if (reward.Refresh != null && game.IsOpen) reward.Refresh();
        return true;
    }

    public override void OnDestroy()
    {
        if (_subscribed && _network != null) Unsubscribe(_network);
        base.OnDestroy();
    }

    /// <summary>
    /// Mirrors the three loading methods: a handler added there needs its removal here, or the
    /// network's event would keep this controller referenced after it is destroyed.
    /// </summary>
    private void Unsubscribe(IAdNetwork network)
    {
        var ads = network.Interstitials;
        ads.Loaded -= OnInterstitialLoaded;
        ads.LoadFailed -= OnInterstitialLoadFailed;
        ads.Shown -= OnInterstitialShown;
        ads.Clicked -= OnInterstitialClicked;
        ads.Closed -= OnInterstitialClosed;
        ads.ShowFailed -= OnInterstitialShowFailed;
        ads.VideoStarted -= OnInterstitialVideoStarted;
        ads.VideoEnded -= OnInterstitialVideoEnded;
        ads.VideoFailed -= OnInterstitialVideoFailed;
        var videos = network.RewardedVideos;
        videos.Loaded -= OnVideoLoaded;
        videos.LoadFailed -= OnVideoLoadFailed;
        videos.VideoStarted -= OnVideoStarted;
        videos.VideoEnded -= OnVideoEnded;
        videos.VideoFailed -= OnVideoFailed;
        videos.Clicked -= OnVideoClicked;
        videos.Reward -= onRewardEvent;
        videos.Closed -= OnVideoClosed;
        var banner = network.Banners;
        banner.Loaded -= OnBannerLoaded;
        banner.Impression -= OnBannerImpression;
        banner.AutoRefreshed -= OnBannerAutoRefreshed;
        banner.LoadFailed -= OnBannerLoadFailed;
        banner.AutoRefreshFailed -= OnBannerAutoRefreshFailed;
        banner.Clicked -= OnBannerClicked;
        banner.CloseClicked -= OnBannerCloseClicked;
        _subscribed = false;
    }

    // Event log lines ------------------------------------------------------------------------------

    private void OnBannerLoaded(object? s, AdEventArgs e)
    {
        Log.Info(BannerPrefix + "Banner广告加载成功");
        // The network drops a show that comes before its banner is ready (a game opened in the first frames).
        if (BannerRequested) Network.Banners.Show(bannerUnitId, BannerPosition.Top);
    }
    private void OnBannerImpression(object? s, AdEventArgs e) => Log.Info(BannerPrefix + "Banner曝光");
    private void OnBannerAutoRefreshed(object? s, AdEventArgs e) => Log.Info(BannerPrefix + "Banner自动刷新成功");
    /// <summary>
    /// A failed load leaves BannerRequested alone, so a later successful one still shows the
    /// banner.
    /// </summary>
    private void OnBannerLoadFailed(object? s, AdEventArgs e) =>
        Log.Warning(BannerPrefix + " Banner广告加载失败: code=" + e.ErrorCode + ", errorMsg=" + e.ErrorMessage + ",placementId=" + e.PlacementId + ",");
    private void OnBannerAutoRefreshFailed(object? s, AdEventArgs e) => Log.Warning(BannerPrefix + "Banner自动刷新失败:");
    private void OnBannerClicked(object? s, AdEventArgs e) => Log.Info(BannerPrefix + "Banner点击");
    private void OnBannerCloseClicked(object? s, AdEventArgs e) => Log.Info(BannerPrefix + "Banner关闭按钮点击");

    private void OnInterstitialLoaded(object? s, AdEventArgs e) => Log.Info("插屏广告加载成功");
    private void OnInterstitialLoadFailed(object? s, AdEventArgs e) =>
        Log.Warning("插屏广告加载失败:" + e.PlacementId + "--错误代码:" + e.ErrorCode + "--错误信息:" + e.ErrorMessage);
    private void OnInterstitialShown(object? s, AdEventArgs e) => Log.Info("插屏广告展示成功:" + e.PlacementId);
    private void OnInterstitialClicked(object? s, AdEventArgs e) => Log.Info("插屏广告被点击:" + e.PlacementId);
    private void OnInterstitialClosed(object? s, AdEventArgs e) => Log.Info("插屏广告被关闭:" + e.PlacementId);
    private void OnInterstitialShowFailed(object? s, AdEventArgs e) => Log.Warning("插屏广告展示失败:" + e.PlacementId);
    private void OnInterstitialVideoStarted(object? s, AdEventArgs e) => Log.Info("插屏广告视频开始播放:" + e.PlacementId);
    private void OnInterstitialVideoEnded(object? s, AdEventArgs e) => Log.Info("插屏广告视频播放结束:" + e.PlacementId);
    private void OnInterstitialVideoFailed(object? s, AdEventArgs e) => Log.Warning("插屏广告视频播放失败:" + e.PlacementId);

    private void OnVideoLoaded(object? s, AdEventArgs e) => Log.Info("激励视频加载成功:" + e.PlacementId);
    private void OnVideoLoadFailed(object? s, AdEventArgs e) =>
        Log.Warning("激励视频加载失败:" + e.PlacementId + "--错误代码:" + e.ErrorCode + "--错误信息:" + e.ErrorMessage);
    private void OnVideoStarted(object? s, AdEventArgs e) => Log.Info("激励视频开始播放------->" + e.CallbackInfoJson());
    /// <summary>
    /// The end of playback grants nothing; only the Reward event does.
    /// </summary>
    private void OnVideoEnded(object? s, AdEventArgs e) => Log.Info("激励视频播放结束:" + e.PlacementId);
    private void OnVideoFailed(object? s, AdEventArgs e) => Log.Warning("激励视频播放失败------->" + AdEventArgs.ToJsonString(e.ErrorMessage));
    private void OnVideoClicked(object? s, AdEventArgs e) => Log.Info("激励视频被点击:" + e.PlacementId);
    private void OnVideoClosed(object? s, AdEventArgs e) => Log.Info("激励视频被关闭------->" + e.CallbackInfoJson());
}
