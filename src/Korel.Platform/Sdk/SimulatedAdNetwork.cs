namespace Korel.Platform;

public enum AdKind { Interstitial, RewardedVideo }

/// <summary>A full-screen ad being shown by the simulated network.</summary>
public sealed class AdShowing
{
    public AdKind Kind { get; }
    public string PlacementId { get; }
    /// <summary>Seconds left of a rewarded video; 0 for an interstitial.</summary>
    public float RemainingSeconds { get; internal set; }
    internal IReadOnlyDictionary<string, object?> Info { get; }

    internal AdShowing(AdKind kind, string placementId, float seconds, IReadOnlyDictionary<string, object?> info)
    {
        Kind = kind;
        PlacementId = placementId;
        RemainingSeconds = seconds;
        Info = info;
    }
}

/// <summary>
/// Desktop stand-in for the ad mediation network. Registered placements load by themselves after a delay; a
/// shown interstitial stays until closed; a rewarded video runs for <see cref="SimulatedAdSettings.VideoSeconds"/>
/// and then reports the reward and its close. Time advances only through <see cref="Tick"/>, so it is pure
/// given the deltas it is fed. Overlays draw <see cref="Current"/> and the banner state.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly SimulatedInterstitials _interstitials;
    private readonly SimulatedRewardedVideos _videos;
    private readonly SimulatedBanner _banner;
    private bool _debug;
    private int _showCounter;

    public SimulatedAdSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public string AppId { get; private set; } = "";
    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdShowing? Current { get; private set; }

    /// <summary>Raised when a full-screen ad appears or goes, and when the banner changes.</summary>
    public event Action? Changed;

    public SimulatedAdNetwork(SimulatedAdSettings? settings = null)
    {
        Settings = settings ?? new SimulatedAdSettings();
        _interstitials = new SimulatedInterstitials(this);
        _videos = new SimulatedRewardedVideos(this);
        _banner = new SimulatedBanner(this);
    }

    public IInterstitialAutoAds Interstitials => _interstitials;
    public IRewardedAutoVideos RewardedVideos => _videos;
    public IBannerAds Banners => _banner;
    public SimulatedBanner Banner => _banner;

    public void SetDebugLogging(bool on) => _debug = on;

    public void Initialize(string appId, string appKey)
    {
        // The key is a secret: it is checked for presence only and never written anywhere.
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(appKey))
            Debug("initialise called without an app id or key; ads will still be simulated");
        AppId = appId;
        IsInitialized = true;
        Debug("initialised");
    }

    public void Tick(float seconds)
    {
        if (seconds < 0 || !float.IsFinite(seconds)) seconds = 0;
        if (!IsInitialized) return;
        _interstitials.Tick(seconds);
        _videos.Tick(seconds);
        _banner.Tick(seconds);
        if (Current is { Kind: AdKind.RewardedVideo } video)
        {
            video.RemainingSeconds = MathF.Max(0, video.RemainingSeconds - seconds);
            if (video.RemainingSeconds <= 0) _videos.Finish(video);
        }
    }

    /// <summary>The player clicks the ad on screen.</summary>
    public void ClickCurrent()
    {
        if (Current == null) return;
        if (Current.Kind == AdKind.Interstitial) _interstitials.RaiseClicked(Current);
        else _videos.RaiseClicked(Current);
    }

    /// <summary>The player closes the ad on screen; a video closed before its end earns nothing.</summary>
    public void CloseCurrent()
    {
        if (Current == null) return;
        if (Current.Kind == AdKind.Interstitial) _interstitials.Close(Current);
        else _videos.Close(Current, rewarded: false);
    }

    internal bool IsBusy => Current != null;

    internal AdShowing BeginShowing(AdKind kind, string placementId, float seconds)
    {
        var info = new Dictionary<string, object?>
        {
            ["placement_id"] = placementId,
            ["adunit_format"] = kind == AdKind.Interstitial ? "interstitial" : "rewarded_video",
            ["network_name"] = "simulated",
            ["show_id"] = $"sim-{++_showCounter}",
            ["ecpm"] = 0,
        };
        Current = new AdShowing(kind, placementId, seconds, info);
        Changed?.Invoke();
        return Current;
    }

    internal void EndShowing()
    {
        Current = null;
        Changed?.Invoke();
    }

    internal void NotifyChanged() => Changed?.Invoke();

    internal void Debug(string message)
    {
        if (_debug) Log.Info("[SimulatedAds] " + message);
    }
}
