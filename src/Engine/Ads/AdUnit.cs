namespace Engine.Ads;

public enum AdState { Idle, Loading, Loaded, Failed, Showing, Destroyed }

/// <summary>
/// What banners and interstitials share: an ad-unit id, a load with a request, the five events and
/// destroy. Events arrive on the main thread at the start of a frame, never inside the call that
/// caused them, so a handler may load scenes or destroy the ad.
/// </summary>
public abstract class AdUnit
{
    private protected AdUnit(AdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId ?? string.Empty;
    }

    internal AdNetwork Network { get; }
    public string AdUnitId { get; }
    public AdState State { get; internal set; }
    public AdRequest? LastRequest { get; private set; }
    /// <summary>What the network served on the last successful load.</summary>
    public HouseAd? Creative { get; internal set; }
    internal float DueAt;
    internal bool LoadSucceeds;
    internal string FailMessage = string.Empty;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (State == AdState.Destroyed)
            return;
        LastRequest = request;
        Network.BeginLoad(this, request);
    }

    public void Destroy()
    {
        if (State == AdState.Destroyed)
            return;
        HideView();
        State = AdState.Destroyed;
        Network.Forget(this);
    }

    /// <summary>The player followed the ad: a house ad stays inside the game, but reports it like any ad.</summary>
    public void Click() => Network.Followed(this);

    internal abstract void ShowView();
    internal abstract void HideView();

    internal void Raise(AdEvent e, string message)
    {
        switch (e)
        {
            case AdEvent.Loaded: OnAdLoaded?.Invoke(); break;
            case AdEvent.FailedToLoad: OnAdFailedToLoad?.Invoke(message); break;
            case AdEvent.Opening: OnAdOpening?.Invoke(); break;
            case AdEvent.Closed: OnAdClosed?.Invoke(); break;
            case AdEvent.LeavingApplication: OnAdLeavingApplication?.Invoke(); break;
        }
    }
}

public enum AdEvent { Loaded, FailedToLoad, Opening, Closed, LeavingApplication }

/// <summary>A banner strip, shown as soon as it has loaded.</summary>
public sealed class BannerView : AdUnit
{
    private Core.SceneObject? view;

    internal BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position) : base(network, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsVisible => view is { IsDestroyed: false };

    internal override void ShowView()
    {
        HideView();
        view = HouseAdViews.Banner(Network.Runtime, this);
    }

    internal override void HideView()
    {
        if (view is { IsDestroyed: false })
            Network.Runtime.Scene.Destroy(view);
        view = null;
    }
}

/// <summary>A full-screen ad: load it, then show it; the player closes it.</summary>
public sealed class InterstitialAd : AdUnit
{
    private Core.SceneObject? view;

    internal InterstitialAd(AdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public bool IsLoaded() => State == AdState.Loaded;
    public bool IsShowing => State == AdState.Showing && view is { IsDestroyed: false };

    public void Show()
    {
        if (State != AdState.Loaded)
            return;
        State = AdState.Showing;
        ShowView();
        Network.Queue(this, AdEvent.Opening);
    }

    /// <summary>The player dismissed it (its close button, or the back key).</summary>
    public void Close()
    {
        if (State != AdState.Showing)
            return;
        HideView();
        State = AdState.Idle;
        Network.Queue(this, AdEvent.Closed);
    }

    internal override void ShowView()
    {
        HideView();
        view = HouseAdViews.Interstitial(Network.Runtime, this);
    }

    internal override void HideView()
    {
        if (view is { IsDestroyed: false })
            Network.Runtime.Scene.Destroy(view);
        view = null;
    }
}
