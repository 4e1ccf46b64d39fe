namespace Moto.Engine.Ads;

/// <summary>
/// One ad object of the simulated network (a banner view, an interstitial or a rewarded ad). It is
/// loaded with a request; the network answers after its latency. Every event is raised on the frame
/// loop's thread, from the network's queue, to the handlers subscribed at that moment.
/// </summary>
public abstract class AdUnit
{
    internal enum Phase { Idle, Loading, Loaded, Showing, Used, Failed }

    private readonly AdsNetworkState _network;
    private int _ticket;

    private protected AdUnit(AdKind kind, string unitId)
    {
        Kind = kind;
        UnitId = unitId ?? "";
        _network = AdsNetwork.State;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public bool IsLoaded => State == Phase.Loaded && !IsDestroyed;
    public bool IsDestroyed { get; private set; }
    internal Phase State { get; set; }
    internal AdsNetworkState Network => _network;

    /// <summary>The load failed with this message.</summary>
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdLoaded;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    /// <summary>Asks the network for an ad; a load already under way is replaced by this one.</summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        State = Phase.Loading;
        int ticket = ++_ticket;
        _network.StartLoad(this, request, ok =>
        {
            if (IsDestroyed || ticket != _ticket) return;
            State = ok.Success ? Phase.Loaded : Phase.Failed;
            if (ok.Success) LoadedNow();
            Post(ok.Success ? () => OnAdLoaded?.Invoke() : () => OnAdFailedToLoad?.Invoke(ok.Message));
        });
    }

    /// <summary>Drops the ad: a load under way answers nothing, an ad on screen goes without events.</summary>
    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _ticket++;
        _network.Overlay?.Forget(this);
    }

    private protected virtual void LoadedNow() { }

    private protected void Post(Action raise) => _network.Post(raise);
    private protected void RaiseOpening() => Post(() => OnAdOpening?.Invoke());
    private protected void RaiseClosed() => Post(() => OnAdClosed?.Invoke());
    internal virtual void OverlayClosed() { }
    internal virtual void OverlayFinished() { }
}

/// <summary>A strip along the top of the screen; once loaded it shows unless it was hidden.</summary>
public sealed class BannerView : AdUnit
{
    public BannerView(string unitId, AdSize size, AdPosition position) : base(AdKind.Banner, unitId)
    {
        Size = size;
        Position = position;
        Network.Banners.Add(this);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>Shown while loaded, unless <see cref="Hide"/> was the last call.</summary>
    public bool Visible { get; private set; } = true;
    public bool IsOnScreen => Visible && IsLoaded;

    public event Action? OnAdLeavingApplication;

    public void Show() => Visible = true;
    public void Hide() => Visible = false;

    public override void Destroy()
    {
        base.Destroy();
        Network.Banners.Remove(this);
    }

    // Nothing leaves the machine: a click on the in-house banner reports the visit that would have
    // left the app and comes straight back.
    internal void Clicked()
    {
        RaiseOpening();
        Post(() => OnAdLeavingApplication?.Invoke());
        RaiseClosed();
    }
}

/// <summary>A full-screen card with a close button after a few seconds; Escape closes it too.</summary>
public sealed class InterstitialAd : AdUnit
{
    public InterstitialAd(string unitId) : base(AdKind.Interstitial, unitId) { }

    public event Action? OnAdLeavingApplication;

    /// <summary>Shows the loaded ad; nothing when none is loaded or another full-screen ad is up.</summary>
    public void Show()
    {
        if (!IsLoaded || Network.OverlayOrCreate.FullScreenOpen) return;
        State = Phase.Showing;
        Network.OverlayOrCreate.OpenInterstitial(this);
        RaiseOpening();
    }

    internal override void OverlayClosed()
    {
        if (State == Phase.Showing) State = Phase.Used;
        RaiseClosed();
    }

    // As the banner: the visit is reported, nothing is opened.
    internal void Clicked() => Post(() => OnAdLeavingApplication?.Invoke());
}

/// <summary>A full-screen video with a countdown: the reward is earned at its end; closing early earns nothing.</summary>
public sealed class RewardedAd : AdUnit
{
    public RewardedAd(string unitId) : base(AdKind.Rewarded, unitId) { }

    public event Action<string>? OnAdFailedToShow;
    public event Action? OnUserEarnedReward;

    /// <summary>Shows the loaded ad, or reports that it failed to show; nothing when none is loaded.</summary>
    public void Show()
    {
        if (!IsLoaded) return;
        if (Network.OverlayOrCreate.FullScreenOpen || Network.Roll(Network.Settings.FailShow))
        {
            State = Phase.Used;
            string message = Network.OverlayOrCreate.FullScreenOpen ? "Another ad is on screen" : "The ad could not be played";
            Post(() => OnAdFailedToShow?.Invoke(message));
            return;
        }
        State = Phase.Showing;
        Network.OverlayOrCreate.OpenRewarded(this);
        RaiseOpening();
    }

    internal override void OverlayFinished() => Post(() => OnUserEarnedReward?.Invoke());

    internal override void OverlayClosed()
    {
        if (State == Phase.Showing) State = Phase.Used;
        RaiseClosed();
    }
}

/// <summary>Banner sizes; both show as the one strip along the top (728 × 64 reference units), clear of the screen's corners.</summary>
public enum AdSize { SmartBanner, Banner }

public enum AdPosition { Top, Bottom }
