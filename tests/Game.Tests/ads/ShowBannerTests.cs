/*
 * Tests the banner component by switching its holder object on and off. Enabling requests a
 * banner, disabling or destroying the holder destroys it, and the stored consent decides whether
 * the request carries the `npa` extra. Each test starts with an inactive holder and an in-memory
 * preference store.
 */
using Engine;
using Engine.Ads;
using Engine.Core;
using Engine.Prefs;
using Game.Ads;
using Game.Frontend;

namespace Game.Tests.Ads;

public sealed class ShowBannerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Runtime rt = new();
    private readonly SceneObject holder;

    public ShowBannerTests()
    {
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        // Created inactive so that adding the component requests nothing yet; a test can store a
        // consent value before `SetActive(true)` triggers the request.
        holder = rt.Scene.CreateObject("Show Banner", active: false);
        holder.AddComponent<ShowBanner>();
    }

    public void Dispose() => rt.Dispose();

    private ShowBanner Banner => holder.GetComponent<ShowBanner>()!;

    private void Run(float seconds) => rt.RunSeconds(seconds, Frame);

    /// <summary>
    /// A null consent leaves the key unwritten, which must behave like any answer other than a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(Gdpr.Accepted, false)]
    [InlineData(Gdpr.Refused, true)]
    [InlineData(Gdpr.OutsideRegion, false)]
    [InlineData(Gdpr.Undecided, false)]
    public void Each_request_carries_the_non_personalised_extra_exactly_for_a_refusal(int? consent, bool npa)
    {
        if (consent is { } c)
            rt.Prefs.SetInt(PrefKeys.Gdpr, c);
        holder.SetActive(true);
        var request = Assert.Single(rt.Ads.Requests);
        Assert.Same(request, Banner.bannerView!.LastRequest);
        Assert.Equal(npa ? new Dictionary<string, string> { ["npa"] = "1" } : new Dictionary<string, string>(), request.Extras);
        // Each call builds a new request, so a later banner picks up the consent stored at that
        // time.
        Assert.NotSame(request, Banner.CreateAdRequest());
    }

    [Fact]
    public void Disabling_destroys_the_banner_and_enabling_requests_a_new_one()
    {
        holder.SetActive(true);
        Run(0.5f);
        var first = Banner.bannerView!;
        Assert.True(first.IsVisible);
        holder.SetActive(false);
        // The view is destroyed at once on disabling, while its scene object is looked for only
        // after another frame.
        Assert.Equal(AdState.Destroyed, first.State);
        rt.Frame(Frame);
        Assert.Null(rt.Scene.Find("House Banner"));
        holder.SetActive(true);
        Assert.NotSame(first, Banner.bannerView);
        // One request per enabling: the first banner is not reused.
        Assert.Equal(2, rt.Ads.Requests.Count);
        Assert.Equal((AdSize.SmartBanner, AdPosition.Top, AdSettings.BannerAdUnitId), (Banner.bannerView!.Size, Banner.bannerView.Position, Banner.bannerView.AdUnitId));
    }

    [Fact]
    public void Destroying_the_scene_takes_the_banner_with_it()
    {
        holder.SetActive(true);
        var view = Banner.bannerView!;
        rt.Scene.DestroyImmediate(holder);
        Assert.Equal(AdState.Destroyed, view.State);
    }

    [Fact]
    public void Every_banner_event_is_logged()
    {
        holder.SetActive(true);
        Run(0.5f);
        // A click is expected to raise opened, left-application and closed in turn, and the loaded
        // event came from the run before it.
        Banner.bannerView!.Click();
        Run(0.1f);
        Assert.True(rt.Log.Contains("HandleAdLoaded event received"));
        Assert.True(rt.Log.Contains("HandleAdOpened event received"));
        Assert.True(rt.Log.Contains("HandleAdLeftApplication event received"));
        Assert.True(rt.Log.Contains("HandleAdClosed event received"));

        // The mode is changed after the first banner has loaded, so the failure comes from the
        // second request, made here directly without toggling the holder.
        rt.Ads.Mode = AdNetworkMode.Fail;
        Banner.RequestBanner();
        Run(0.5f);
        Assert.True(rt.Log.Contains("HandleFailedToReceiveAd event received with message: " + AdNetwork.NoFillMessage));
        Assert.False(Banner.bannerView.IsVisible);
    }
}
