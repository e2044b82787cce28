/*
 * Keeps one banner ad alive exactly while the component is enabled. Enabling it builds a new view
 * and loads it with a request made from the stored consent; disabling or destroying it tears the
 * view down. Switching it off and on is therefore how a changed consent choice reaches the banner.
 */
using Engine.Ads;
using Engine.Core;

namespace Game.Ads;

/// <summary>The banner at the top of a front-end scene: requested when enabled, destroyed when disabled.</summary>
public sealed class ShowBanner : Component
{
    public BannerView? bannerView;
    public string adUnitIdNew = AdSettings.BannerAdUnitId;

    protected override void OnEnabled() => RequestBanner();

    protected override void OnDisabled() => DestroyBanner();

    protected override void OnDestroyed() => DestroyBanner();

    public void RequestBanner()
    {
        // Any earlier view goes first, since overwriting the field would lose the only reference
        // held here for destroying it.
        DestroyBanner();
        bannerView = Runtime.Ads.CreateBanner(adUnitIdNew, AdSize.SmartBanner, AdPosition.Top);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        // Loading comes after the handlers are attached, so an outcome raised during this call is
        // still logged.
        bannerView.LoadAd(CreateAdRequest());
    }

    public AdRequest CreateAdRequest() => AdRequestRule.Build(Runtime.Prefs);

    private void DestroyBanner()
    {
        bannerView?.Destroy();
        // Clearing the field makes a repeated call do nothing, as when destruction follows
        // disabling.
        bannerView = null;
    }

    private void HandleAdLoaded() => Log.Info("HandleAdLoaded event received");
    private void HandleAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
    private void HandleAdOpened() => Log.Info("HandleAdOpened event received");
    private void HandleAdClosed() => Log.Info("HandleAdClosed event received");
    private void HandleAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");
}
