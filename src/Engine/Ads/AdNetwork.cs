namespace Engine.Ads;

/// <summary>How the stand-in network behaves, so every path of the ad placements can be run.</summary>
public enum AdNetworkMode
{
    /// <summary>Loads succeed after <see cref="AdNetwork.LoadSeconds"/>.</summary>
    Serve,
    /// <summary>Loads fail after <see cref="AdNetwork.LoadSeconds"/> ("No fill").</summary>
    Fail,
    /// <summary>Loads succeed after <see cref="AdNetwork.SlowLoadSeconds"/>.</summary>
    Slow,
    /// <summary>Loads fail at once ("Network Error").</summary>
    Offline,
}

/// <summary>
/// The mobile ad SDK's stand-in: banners and interstitials with the SDK's surface, serving house
/// ads from <see cref="Inventory"/> and drawing them with the engine's widgets. Time runs on real
/// frame time, so a paused game still gets its ads.
/// </summary>
public sealed class AdNetwork
{
    public const string NoFillMessage = "No fill";
    public const string NetworkErrorMessage = "Network Error";

    private readonly List<AdUnit> loading = new();
    private readonly List<Pending> queue = new();
    private readonly List<Pending> delivering = new();
    private readonly List<AdRequest> requests = new();
    private float time;
    private int nextCreative;

    internal AdNetwork(Runtime runtime) => Runtime = runtime;

    internal Runtime Runtime { get; }

    public AdNetworkMode Mode { get; set; } = AdNetworkMode.Serve;
    public float LoadSeconds { get; set; } = 0.4f;
    /// <summary>Longer than the loading scene waits, so "slow" runs its time-out.</summary>
    public float SlowLoadSeconds { get; set; } = 12f;

    /// <summary>
    /// The device's network, when the host wires it: while it reports no way out, every load fails
    /// at once as in <see cref="AdNetworkMode.Offline"/>, as a real ad SDK does. Unset, only the mode decides.
    /// </summary>
    public Net.INetwork? Connection { get; set; }

    /// <summary>House ads served in turn; the game fills it with its own wares.</summary>
    public List<HouseAd> Inventory { get; } = new();
    /// <summary>The game's pictures and fallback ad; without it the ads show words only.</summary>
    public IHouseAdArt? Art { get; set; }

    /// <summary>Every request the network was given, oldest first (what tests and logs inspect).</summary>
    public IReadOnlyList<AdRequest> Requests => requests;

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    internal void BeginLoad(AdUnit unit, AdRequest request)
    {
        requests.Add(request);
        Forget(unit);
        unit.HideView();
        unit.State = AdState.Loading;
        var mode = Connection is { IsReachable: false } ? AdNetworkMode.Offline : Mode;
        unit.LoadSucceeds = mode is AdNetworkMode.Serve or AdNetworkMode.Slow;
        unit.FailMessage = mode == AdNetworkMode.Offline ? NetworkErrorMessage : NoFillMessage;
        unit.DueAt = time + mode switch
        {
            AdNetworkMode.Slow => SlowLoadSeconds,
            AdNetworkMode.Offline => 0f,
            _ => LoadSeconds,
        };
        loading.Add(unit);
    }

    internal void Forget(AdUnit unit)
    {
        loading.Remove(unit);
        for (int i = queue.Count - 1; i >= 0; i--)
            if (queue[i].Unit == unit)
                queue.RemoveAt(i);
    }

    internal void Queue(AdUnit unit, AdEvent e, string message = "") => queue.Add(new Pending(unit, e, message));

    internal void Followed(AdUnit unit)
    {
        if (unit.State is not (AdState.Loaded or AdState.Showing))
            return;
        Runtime.Log.Info($"House ad followed: {unit.Creative?.Headline}");
        if (unit is BannerView)
            Queue(unit, AdEvent.Opening);
        Queue(unit, AdEvent.LeavingApplication);
        if (unit is BannerView)
            Queue(unit, AdEvent.Closed);
    }

    /// <summary>Finishes due loads and delivers queued events; the runtime calls it at the start of each frame.</summary>
    internal void Update(float realDeltaTime)
    {
        time += realDeltaTime;
        for (int i = loading.Count - 1; i >= 0; i--)
        {
            var unit = loading[i];
            if (time < unit.DueAt)
                continue;
            loading.RemoveAt(i);
            Finish(unit);
        }
        if (queue.Count == 0)
            return;
        // Handlers may queue more (a loaded interstitial shown at once); those go out next frame.
        delivering.AddRange(queue);
        queue.Clear();
        foreach (var p in delivering)
        {
            if (p.Unit.State == AdState.Destroyed)
                continue;
            try
            {
                p.Unit.Raise(p.Event, p.Message);
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"Ad event {p.Event} handler failed: {e.Message}");
            }
        }
        delivering.Clear();
    }

    private void Finish(AdUnit unit)
    {
        if (!unit.LoadSucceeds)
        {
            unit.State = AdState.Failed;
            Queue(unit, AdEvent.FailedToLoad, unit.FailMessage);
            return;
        }
        unit.State = AdState.Loaded;
        unit.Creative = Inventory.Count == 0 ? Art?.Fallback ?? HouseAd.Blank : Inventory[nextCreative++ % Inventory.Count];
        if (unit is BannerView)
            unit.ShowView();
        Queue(unit, AdEvent.Loaded);
    }

    private readonly record struct Pending(AdUnit Unit, AdEvent Event, string Message);
}
