using System.Text.Encodings.Web;
using System.Text.Json;

namespace Korel.Platform;

/// <summary>What an ad event reports: the placement, the error of a failure, and the callback information.</summary>
public sealed class AdEventArgs : EventArgs
{
    // Log text, never embedded in HTML: keep Chinese and quotes readable.
    private static readonly JsonSerializerOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string PlacementId { get; }
    public string ErrorCode { get; }
    public string ErrorMessage { get; }
    public IReadOnlyDictionary<string, object?> CallbackInfo { get; }

    public AdEventArgs(string placementId, string errorCode = "", string errorMessage = "",
        IReadOnlyDictionary<string, object?>? callbackInfo = null)
    {
        PlacementId = placementId;
        ErrorCode = errorCode;
        ErrorMessage = errorMessage;
        CallbackInfo = callbackInfo ?? new Dictionary<string, object?>();
    }

    public string CallbackInfoJson() => JsonSerializer.Serialize(CallbackInfo, JsonOptions);

    /// <summary>A text written as a JSON string literal (quotes and escapes), readable in the log.</summary>
    public static string ToJsonString(string text) => JsonSerializer.Serialize(text, JsonOptions);
}

public enum BannerPosition { Top, Bottom }

/// <summary>Loading options of a banner: its size, in pixels when <see cref="SizesInPixels"/> is set.</summary>
public readonly record struct BannerLoadOptions(int Width, int Height, bool SizesInPixels);

/// <summary>Interstitial placements that the network loads by itself once registered.</summary>
public interface IInterstitialAutoAds
{
    event EventHandler<AdEventArgs>? Loaded;
    event EventHandler<AdEventArgs>? LoadFailed;
    event EventHandler<AdEventArgs>? Shown;
    event EventHandler<AdEventArgs>? Clicked;
    event EventHandler<AdEventArgs>? Closed;
    event EventHandler<AdEventArgs>? ShowFailed;
    event EventHandler<AdEventArgs>? VideoStarted;
    event EventHandler<AdEventArgs>? VideoEnded;
    event EventHandler<AdEventArgs>? VideoFailed;

    void AddAutoLoadPlacements(IReadOnlyList<string> placementIds);
    bool IsReady(string placementId);
    void Show(string placementId);
}

/// <summary>Rewarded-video placements that the network loads by itself once registered.</summary>
public interface IRewardedAutoVideos
{
    event EventHandler<AdEventArgs>? Loaded;
    event EventHandler<AdEventArgs>? LoadFailed;
    event EventHandler<AdEventArgs>? VideoStarted;
    event EventHandler<AdEventArgs>? VideoEnded;
    event EventHandler<AdEventArgs>? VideoFailed;
    event EventHandler<AdEventArgs>? Clicked;
    event EventHandler<AdEventArgs>? Reward;
    event EventHandler<AdEventArgs>? Closed;

    void AddAutoLoadPlacements(IReadOnlyList<string> placementIds);
    bool IsReady(string placementId);
    void Show(string placementId);
}

public interface IBannerAds
{
    event EventHandler<AdEventArgs>? Loaded;
    event EventHandler<AdEventArgs>? Impression;
    event EventHandler<AdEventArgs>? AutoRefreshed;
    event EventHandler<AdEventArgs>? LoadFailed;
    event EventHandler<AdEventArgs>? AutoRefreshFailed;
    event EventHandler<AdEventArgs>? Clicked;
    event EventHandler<AdEventArgs>? CloseClicked;

    void Load(string placementId, BannerLoadOptions options);
    void Show(string placementId, BannerPosition position);
    /// <summary>Shows the banner again where it was last shown.</summary>
    void Reshow(string placementId);
    void Hide(string placementId);
}

/// <summary>The ad mediation role the program needs: initialisation and its three kinds of placement.</summary>
public interface IAdNetwork
{
    void SetDebugLogging(bool on);
    void Initialize(string appId, string appKey);
    IInterstitialAutoAds Interstitials { get; }
    IRewardedAutoVideos RewardedVideos { get; }
    IBannerAds Banners { get; }
}
