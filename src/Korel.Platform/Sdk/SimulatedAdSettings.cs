namespace Korel.Platform;

/// <summary>How one kind of simulated placement behaves; changes apply to the next load or show.</summary>
public sealed class SimulatedPlacementSettings
{
    public float LoadDelaySeconds { get; set; } = 1f;
    /// <summary>Every load attempt ends with a load failure.</summary>
    public bool FailLoad { get; set; }
    /// <summary>Loads never finish: the placement stays not ready and nothing is reported.</summary>
    public bool NeverLoad { get; set; }
    /// <summary>Showing a ready ad fails (show failed or video failed).</summary>
    public bool FailShow { get; set; }
    public string FailCode { get; set; } = "4001";
    public string FailMessage { get; set; } = "no fill";
}

public sealed class SimulatedAdSettings
{
    public SimulatedPlacementSettings Interstitial { get; } = new();
    public SimulatedPlacementSettings Video { get; } = new();
    public SimulatedPlacementSettings Banner { get; } = new();
    /// <summary>After a failed load the network tries again this much later.</summary>
    public float RetryDelaySeconds { get; set; } = 10f;
    /// <summary>Length of a rewarded video; the reward and the close follow when it has run.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Period of the banner's automatic refresh while it is shown; 0 switches it off.</summary>
    public float BannerRefreshSeconds { get; set; } = 30f;
    /// <summary>Interstitials play as short videos (video start and end events).</summary>
    public bool InterstitialIsVideo { get; set; }
}
