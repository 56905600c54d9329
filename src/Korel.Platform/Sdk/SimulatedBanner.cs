/*
 * Simulates one banner that is on screen only while it is both loaded and wanted. Load names the
 * placement and starts a countdown, and Show, Reshow and Hide are ignored for any other placement,
 * so Load comes first. Show may arrive before loading is done; the wish is kept and FinishLoad
 * makes the banner appear. The network's Tick drives the load countdown and, once the banner is
 * visible, the refresh countdown.
 */
namespace Korel.Platform;

/// <summary>The simulated banner: loaded once, then shown, hidden and refreshed while shown.</summary>
public sealed class SimulatedBanner : IBannerAds
{
    private readonly SimulatedAdNetwork _network;
    /// <summary>
    /// -1 means that no load is pending; from 0 up it is the time left until FinishLoad.
    /// </summary>
    private float _loadTimer = -1;
    private float _refreshTimer;

    public event EventHandler<AdEventArgs>? Loaded;
    public event EventHandler<AdEventArgs>? Impression;
    public event EventHandler<AdEventArgs>? AutoRefreshed;
    public event EventHandler<AdEventArgs>? LoadFailed;
    public event EventHandler<AdEventArgs>? AutoRefreshFailed;
    public event EventHandler<AdEventArgs>? Clicked;
    public event EventHandler<AdEventArgs>? CloseClicked;

    public string PlacementId { get; private set; } = "";
    public BannerLoadOptions Options { get; private set; }
    public bool IsLoaded { get; private set; }
    /// <summary>Whether the banner was asked to be on screen (it appears once loaded).</summary>
    public bool WantsVisible { get; private set; }
    public bool IsVisible => IsLoaded && WantsVisible;
    public BannerPosition Position { get; private set; } = BannerPosition.Top;
    /// <summary>Counts refreshes, so an overlay can rotate what the banner advertises.</summary>
    public int Generation { get; private set; }

    internal SimulatedBanner(SimulatedAdNetwork network) => _network = network;

    private SimulatedPlacementSettings Behaviour => _network.Settings.Banner;

    public void Load(string placementId, BannerLoadOptions options)
    {
        PlacementId = placementId;
        Options = options;
        // WantsVisible is left alone, so a banner that was showing comes back by itself when the
        // new load finishes.
        IsLoaded = false;
        _loadTimer = Behaviour.LoadDelaySeconds;
        _network.Debug($"banner load requested, {options.Width}x{options.Height}{(options.SizesInPixels ? " px" : "")}");
    }

    public void Show(string placementId, BannerPosition position)
    {
        if (placementId != PlacementId) { _network.Debug("banner show for a placement that was not loaded"); return; }
        Position = position;
        SetWanted(true);
    }

    public void Reshow(string placementId)
    {
        if (placementId != PlacementId) { _network.Debug("banner reshow for a placement that was not loaded"); return; }
        // Position is not touched, so the banner returns where it was last shown.
        SetWanted(true);
    }

    public void Hide(string placementId)
    {
        if (placementId != PlacementId) return;
        SetWanted(false);
    }

    public void Click()
    {
        if (IsVisible) Clicked?.Invoke(this, new AdEventArgs(PlacementId));
    }

    /// <summary>The banner's own close button: reported, and the banner goes away until shown again.</summary>
    public void ClickClose()
    {
        if (!IsVisible) return;
        CloseClicked?.Invoke(this, new AdEventArgs(PlacementId));
        // Runs after the event, so the banner ends up hidden even if a CloseClicked handler calls
        // Show.
        SetWanted(false);
    }

    private void SetWanted(bool wanted)
    {
        bool wasVisible = IsVisible;
        WantsVisible = wanted;
        // Only a change from hidden to visible counts. Showing a visible banner again neither adds
        // an impression nor restarts the refresh countdown.
        if (IsVisible && !wasVisible) Appear();
        if (wasVisible != IsVisible) _network.NotifyChanged();
    }

    private void Appear()
    {
        _refreshTimer = _network.Settings.BannerRefreshSeconds;
        Impression?.Invoke(this, new AdEventArgs(PlacementId));
    }

    private AdEventArgs? _refreshed;

    internal void Tick(float seconds)
    {
        if (_loadTimer >= 0 && !IsLoaded)
        {
            _loadTimer -= seconds;
            if (_loadTimer <= 0) FinishLoad();
            // Time spent loading, including the tick that completes it, does not count towards the
            // refresh.
            return;
        }
        if (!IsVisible || _network.Settings.BannerRefreshSeconds <= 0) return;
        _refreshTimer -= seconds;
        if (_refreshTimer > 0) return;
        // Restarts with a full period whatever the overshoot: with a period of 30, a tick of 70
        // seconds gives one refresh, not two. A failed refresh also waits this period, not
        // RetryDelaySeconds, and the old banner stays visible.
        _refreshTimer = _network.Settings.BannerRefreshSeconds;
        var b = Behaviour;
        if (b.FailLoad)
        {
            AutoRefreshFailed?.Invoke(this, new AdEventArgs(PlacementId, b.FailCode, b.FailMessage));
            return;
        }
        // Raised before the event and the change notice, so their handlers see the new number.
        Generation++;
        // The same answer every time: made once, so a running banner allocates nothing.
        _refreshed ??= new AdEventArgs(PlacementId);
        AutoRefreshed?.Invoke(this, _refreshed);
        _network.NotifyChanged();
    }

    private void FinishLoad()
    {
        var b = Behaviour;
        if (b.NeverLoad) { _loadTimer = b.LoadDelaySeconds; return; }
        if (b.FailLoad)
        {
            // Set before LoadFailed, so a handler that calls Load keeps its own fresh countdown.
            _loadTimer = _network.Settings.RetryDelaySeconds;
            LoadFailed?.Invoke(this, new AdEventArgs(PlacementId, b.FailCode, b.FailMessage));
            return;
        }
        _loadTimer = -1;
        IsLoaded = true;
        // A handler of Loaded may show the banner itself; it must appear (and count an impression) once.
        bool wanted = WantsVisible;
        Loaded?.Invoke(this, new AdEventArgs(PlacementId));
        // If a Loaded handler made the first Show call, SetWanted has already made the banner
        // appear and wanted is false here. If it was wanted earlier but the handler hid it,
        // IsVisible is false and no impression is counted.
        if (wanted && IsVisible) { Appear(); _network.NotifyChanged(); }
    }
}
