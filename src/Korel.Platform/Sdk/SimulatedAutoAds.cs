/*
 * Simulates the loading and showing of interstitials and rewarded videos. The base class keeps one
 * slot per placement, and its Tick, driven by SimulatedAdNetwork, counts each slot down to a load
 * or a failure. Show in either subclass takes a ready slot through TryTake, makes the ad the
 * network's Current with BeginShowing and raises the start events. Closing clears Current through
 * EndShowing. Both kinds share that one Current, so only one full-screen ad can be up at a time,
 * and events run synchronously inside the tick or call that causes them.
 */
namespace Korel.Platform;

/// <summary>Registered placements that load by themselves, retry after failures and reload after a show.</summary>
internal abstract class SimulatedAutoPlacements
{
    private sealed class Slot
    {
        public required string Id;
        public bool Ready;
        /// <summary>
        /// Seconds until the next load attempt; it stands still while the slot is ready or its ad
        /// is on screen.
        /// </summary>
        public float Timer;
    }

    private readonly List<Slot> _slots = new();
    protected readonly SimulatedAdNetwork Network;

    private protected SimulatedAutoPlacements(SimulatedAdNetwork network) => Network = network;

    protected abstract SimulatedPlacementSettings Behaviour { get; }
    protected abstract void RaiseLoaded(AdEventArgs e);
    protected abstract void RaiseLoadFailed(AdEventArgs e);

    public void AddAutoLoadPlacements(IReadOnlyList<string> placementIds)
    {
        foreach (var id in placementIds)
        {
            // Registering an id again keeps the existing slot, with its countdown or loaded ad.
            if (string.IsNullOrEmpty(id) || _slots.Any(s => s.Id == id)) continue;
            _slots.Add(new Slot { Id = id, Timer = Behaviour.LoadDelaySeconds });
            Network.Debug($"auto-loading {GetType().Name} placement");
        }
    }

    /// <summary>
    /// Stays true while another ad is on screen, so a ready placement can still have its Show
    /// ignored.
    /// </summary>
    public bool IsReady(string placementId) => _slots.Any(s => s.Id == placementId && s.Ready);

    internal void Tick(float seconds)
    {
        // Indexed: a load event may register another placement, which joins at the end; no copy per frame.
        int count = _slots.Count;
        // The count is fixed up front, so a placement added by a handler isn't charged with this
        // tick's seconds.
        for (int i = 0; i < count && i < _slots.Count; i++)
        {
            var slot = _slots[i];
            // The next ad of a placement starts loading once the one on screen has gone.
            if (slot.Ready || Network.Current?.PlacementId == slot.Id) continue;
            // One attempt at most per tick, and overshoot is not carried over: a delay of 1 with
            // ticks of 0.4 loads on the third tick.
            slot.Timer -= seconds;
            if (slot.Timer > 0) continue;
            var b = Behaviour;
            if (b.NeverLoad)
            {
                // Rearmed rather than stopped, so loading resumes within one delay once NeverLoad
                // is switched off.
                slot.Timer = b.LoadDelaySeconds;
            }
            else if (b.FailLoad)
            {
                slot.Timer = Network.Settings.RetryDelaySeconds;
                RaiseLoadFailed(new AdEventArgs(slot.Id, b.FailCode, b.FailMessage));
            }
            else
            {
                // Set before the event so that a Loaded handler can show the ad straight away.
                slot.Ready = true;
                RaiseLoaded(new AdEventArgs(slot.Id));
            }
        }
    }

    /// <summary>The arguments of an event about the ad on screen.</summary>
    protected static AdEventArgs Args(AdShowing s) => new(s.PlacementId, callbackInfo: s.Info);

    /// <summary>Takes the loaded ad of a placement for showing; the placement starts loading the next one.</summary>
    protected bool TryTake(string placementId)
    {
        var slot = _slots.FirstOrDefault(s => s.Id == placementId && s.Ready);
        // A refusal changes nothing: the loaded ad stays ready for a later Show.
        if (slot == null || Network.IsBusy || !Network.IsInitialized) return false;
        slot.Ready = false;
        // Tick skips this slot while its ad is on screen, so the delay effectively runs from the
        // close, or from now if the show fails.
        slot.Timer = Behaviour.LoadDelaySeconds;
        return true;
    }
}

internal sealed class SimulatedInterstitials : SimulatedAutoPlacements, IInterstitialAutoAds
{
    public event EventHandler<AdEventArgs>? Loaded;
    public event EventHandler<AdEventArgs>? LoadFailed;
    public event EventHandler<AdEventArgs>? Shown;
    public event EventHandler<AdEventArgs>? Clicked;
    public event EventHandler<AdEventArgs>? Closed;
    public event EventHandler<AdEventArgs>? ShowFailed;
    public event EventHandler<AdEventArgs>? VideoStarted;
    public event EventHandler<AdEventArgs>? VideoEnded;
    public event EventHandler<AdEventArgs>? VideoFailed;

    internal SimulatedInterstitials(SimulatedAdNetwork network) : base(network) { }

    protected override SimulatedPlacementSettings Behaviour => Network.Settings.Interstitial;
    protected override void RaiseLoaded(AdEventArgs e) => Loaded?.Invoke(this, e);
    protected override void RaiseLoadFailed(AdEventArgs e) => LoadFailed?.Invoke(this, e);

    public void Show(string placementId)
    {
        if (!TryTake(placementId))
        {
            Network.Debug("interstitial show ignored: nothing loaded or another ad on screen");
            return;
        }
        var b = Behaviour;
        // The ad is already used up here, so a failed show also has to wait for a new load.
        // Current was never set, and no Closed event follows.
        if (b.FailShow)
        {
            var failed = new AdEventArgs(placementId, b.FailCode, b.FailMessage);
            if (Network.Settings.InterstitialIsVideo) VideoFailed?.Invoke(this, failed);
            ShowFailed?.Invoke(this, failed);
            return;
        }
        // The 0 seconds are never counted down, as the network times only rewarded videos; an
        // interstitial stays until CloseCurrent.
        var showing = Network.BeginShowing(AdKind.Interstitial, placementId, 0);
        Shown?.Invoke(this, Args(showing));
        if (Network.Settings.InterstitialIsVideo) VideoStarted?.Invoke(this, Args(showing));
    }

    internal void RaiseClicked(AdShowing showing) => Clicked?.Invoke(this, Args(showing));

    internal void Close(AdShowing showing)
    {
        // Raised while the ad is still Current, unlike Closed.
        if (Network.Settings.InterstitialIsVideo) VideoEnded?.Invoke(this, Args(showing));
        // Has to precede Closed: a handler that shows another placement's ad would be refused by
        // TryTake while Current is set.
        Network.EndShowing();
        Closed?.Invoke(this, Args(showing));
    }

}

internal sealed class SimulatedRewardedVideos : SimulatedAutoPlacements, IRewardedAutoVideos
{
    public event EventHandler<AdEventArgs>? Loaded;
    public event EventHandler<AdEventArgs>? LoadFailed;
    public event EventHandler<AdEventArgs>? VideoStarted;
    public event EventHandler<AdEventArgs>? VideoEnded;
    public event EventHandler<AdEventArgs>? VideoFailed;
    public event EventHandler<AdEventArgs>? Clicked;
    public event EventHandler<AdEventArgs>? Reward;
    public event EventHandler<AdEventArgs>? Closed;

    internal SimulatedRewardedVideos(SimulatedAdNetwork network) : base(network) { }

    protected override SimulatedPlacementSettings Behaviour => Network.Settings.Video;
    protected override void RaiseLoaded(AdEventArgs e) => Loaded?.Invoke(this, e);
    protected override void RaiseLoadFailed(AdEventArgs e) => LoadFailed?.Invoke(this, e);

    public void Show(string placementId)
    {
        if (!TryTake(placementId))
        {
            Network.Debug("rewarded video show ignored: nothing loaded or another ad on screen");
            return;
        }
        var b = Behaviour;
        if (b.FailShow)
        {
            VideoFailed?.Invoke(this, new AdEventArgs(placementId, b.FailCode, b.FailMessage));
            return;
        }
        // A negative length becomes 0, and such a video finishes with its reward on the network's
        // next tick.
        var showing = Network.BeginShowing(AdKind.RewardedVideo, placementId, MathF.Max(0, Network.Settings.VideoSeconds));
        VideoStarted?.Invoke(this, Args(showing));
    }

    internal void RaiseClicked(AdShowing showing) => Clicked?.Invoke(this, Args(showing));

    /// <summary>
    /// Reached only when the network's countdown runs out. A player's early close goes directly to
    /// Close, so it raises neither VideoEnded nor Reward.
    /// </summary>
    internal void Finish(AdShowing showing)
    {
        VideoEnded?.Invoke(this, Args(showing));
        Close(showing, rewarded: true);
    }

    internal void Close(AdShowing showing, bool rewarded)
    {
        Network.EndShowing();
        // Reward comes before Closed, so a handler of Closed already knows whether the video paid
        // out. Args reads the showing itself, which remains valid after Current is cleared.
        if (rewarded) Reward?.Invoke(this, Args(showing));
        Closed?.Invoke(this, Args(showing));
    }

}
