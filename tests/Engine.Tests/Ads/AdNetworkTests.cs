/*
 * Drives banners and interstitials through the engine's simulated ad network and checks their
 * events, their scene objects and their end. Watch turns the events into strings in one shared
 * list, and Run steps the runtime, since a load only ends as frames pass. xUnit creates the class
 * anew for each test case, so the runtime and the list start fresh. The constructor stocks one
 * house ad, which keeps the fallback out of play until a test clears the inventory.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Runtime rt = new();
    private readonly List<string> events = new();

    public AdNetworkTests() => rt.Ads.Inventory.Add(new HouseAd("HATCH GT", "In the shop", "PLAY", new Vector4(1, 0, 0, 1)));

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Must be called before LoadAd to hear everything. The list keeps the order in which events
    /// arrive, and the generic return type lets a creation call be wrapped without losing the
    /// concrete unit.
    /// </summary>
    private T Watch<T>(T unit) where T : AdUnit
    {
        unit.OnAdLoaded += () => events.Add("loaded");
        unit.OnAdFailedToLoad += m => events.Add("failed: " + m);
        unit.OnAdOpening += () => events.Add("opening");
        unit.OnAdClosed += () => events.Add("closed");
        unit.OnAdLeavingApplication += () => events.Add("left");
        return unit;
    }

    private void Run(float seconds) => rt.RunSeconds(seconds, Frame);

    private static AdRequest Plain => new AdRequest.Builder().Build();

    /// <summary>
    /// Each row allows the time its mode needs to finish: two frames are enough for Offline, while
    /// Slow gets 12.1 seconds.
    /// </summary>
    public static TheoryData<AdNetworkMode, float, string> Modes => new()
    {
        { AdNetworkMode.Serve, 0.5f, "loaded" },
        { AdNetworkMode.Fail, 0.5f, "failed: " + AdNetwork.NoFillMessage },
        { AdNetworkMode.Offline, 2 * Frame, "failed: " + AdNetwork.NetworkErrorMessage },
        { AdNetworkMode.Slow, 12.1f, "loaded" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_ends_a_load_with_its_one_event(AdNetworkMode mode, float seconds, string expected)
    {
        rt.Ads.Mode = mode;
        var banner = Watch(rt.Ads.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Top));
        banner.LoadAd(Plain);
        // LoadAd itself must raise nothing; the outcome comes with later frames.
        Assert.Empty(events);
        Run(seconds);
        Assert.Equal(new[] { expected }, events);
        // A banner appears as soon as it has loaded, unlike an interstitial, which waits for Show.
        Assert.Equal(expected == "loaded", banner.IsVisible);
    }

    [Fact]
    public void A_slow_load_is_still_pending_well_after_a_normal_one_would_have_ended()
    {
        rt.Ads.Mode = AdNetworkMode.Slow;
        var ad = Watch(rt.Ads.CreateInterstitial("unit"));
        ad.LoadAd(Plain);
        // Nine seconds is eighteen times the half second a normal load is given here, yet short of
        // the 12.1 seconds a slow one gets.
        Run(9f);
        Assert.Empty(events);
        Assert.Equal(AdState.Loading, ad.State);
    }

    [Fact]
    public void Interstitial_shows_closes_and_reports_the_click()
    {
        var ad = Watch(rt.Ads.CreateInterstitial("unit"));
        ad.LoadAd(Plain);
        Run(0.5f);
        Assert.True(ad.IsLoaded());
        ad.Show();
        Run(2 * Frame);
        Assert.True(ad.IsShowing);
        Assert.NotNull(rt.Scene.Find("House Interstitial"));
        ad.Click();
        ad.Close();
        Run(2 * Frame);
        // The click reports leaving but does not close the ad; the closing event comes from Close
        // and must follow it.
        Assert.Equal(new[] { "loaded", "opening", "left", "closed" }, events);
        Assert.False(ad.IsShowing);
        Assert.Null(rt.Scene.Find("House Interstitial"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_or_pad_B_closes_a_showing_interstitial(bool pad)
    {
        var backend = new ScriptedInputBackend();
        rt.Input.Backend = backend;
        var ad = Watch(rt.Ads.CreateInterstitial("unit"));
        ad.LoadAd(Plain);
        Run(0.5f);
        ad.Show();
        Run(2 * Frame);
        if (pad)
            backend.Press(GamepadButton.East);
        else
            backend.Press(Key.Escape);
        // The button is held for exactly one frame and then released, like a short tap.
        rt.Frame(Frame);
        if (pad)
            backend.Release(GamepadButton.East);
        else
            backend.Release(Key.Escape);
        Run(3 * Frame);
        Assert.Contains("closed", events);
    }

    /// <summary>The engine brings no game art: with an empty inventory and no art it serves a blank strip with an empty picture; given art, it draws that.</summary>
    [Fact]
    public void The_picture_and_the_fallback_ad_come_from_the_art_the_game_gives()
    {
        rt.Ads.Inventory.Clear();
        var banner = rt.Ads.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(Plain);
        Run(0.5f);
        Assert.Same(HouseAd.Blank, banner.Creative);
        Assert.Equal(0, rt.Scene.Find("Picture")!.Transform.ChildCount);
        // The first banner has to go, or the search for "Picture" below could find its empty
        // picture instead of the new one.
        banner.Destroy();

        var art = new StubArt();
        rt.Ads.Art = art;
        banner = rt.Ads.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(Plain);
        Run(0.5f);
        Assert.Same(art.Fallback, banner.Creative);
        // StubArt adds one object for each drawing, so one child and one recorded colour together
        // show that the picture was drawn once, under this object.
        Assert.Equal(1, rt.Scene.Find("Picture")!.Transform.ChildCount);
        Assert.Equal([art.Fallback.PictureColor], art.Drawn);
    }

    private sealed class StubArt : IHouseAdArt
    {
        public readonly List<Vector4> Drawn = new();
        public HouseAd Fallback { get; } = new("FALLBACK", "", "GO", new Vector4(0f, 1f, 0f, 1f));

        public void DrawPicture(Runtime runtime, Engine.Core.SceneObject stage, Vector4 color, float scale, float yOffset)
        {
            Drawn.Add(color);
            runtime.Scene.CreateObject("Mark", stage.Transform);
        }
    }

    [Fact]
    public void A_destroyed_ad_gets_no_events_and_leaves_nothing_on_screen()
    {
        var banner = Watch(rt.Ads.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Top));
        banner.LoadAd(Plain);
        Run(0.5f);
        Assert.NotNull(rt.Scene.Find("House Banner"));
        // Drops the "loaded" entry, so anything found later was raised by the click or after it.
        events.Clear();
        // No frame passes between the click and Destroy, so an event still queued by the click
        // must not come out of the destroyed unit.
        banner.Click();
        banner.Destroy();
        Run(0.5f);
        Assert.Empty(events);
        Assert.Null(rt.Scene.Find("House Banner"));
        // Loading a destroyed unit must neither throw nor raise an event.
        banner.LoadAd(Plain);
        Run(0.5f);
        Assert.Empty(events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear()
    {
        var a = rt.Ads.CreateBanner("a", AdSize.SmartBanner, AdPosition.Top);
        a.OnAdLoaded += () => throw new InvalidOperationException("boom");
        // Only this banner is watched, so the single "loaded" is its own. It loads second, after
        // the one whose handler throws.
        var b = Watch(rt.Ads.CreateBanner("b", AdSize.SmartBanner, AdPosition.Top));
        a.LoadAd(Plain);
        b.LoadAd(Plain);
        Run(0.5f);
        Assert.Equal(new[] { "loaded" }, events);
        Assert.True(rt.Log.Contains("boom"));
    }

    [Fact]
    public void Requests_keep_their_extras_and_are_recorded()
    {
        var banner = rt.Ads.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().AddExtra("npa", "1").Build());
        // The request is on record as soon as LoadAd returns, before any frame has run.
        Assert.Equal("1", rt.Ads.Requests[^1].Extras["npa"]);
        Assert.Same(rt.Ads.Requests[^1], banner.LastRequest);
    }

    [Theory]
    [InlineData(360f, 32f)]
    [InlineData(400f, 32f)]
    [InlineData(720f, 50f)]
    [InlineData(1080f, 90f)]
    public void The_smart_banner_spans_the_width_at_the_height_for_the_screen(float screenHeight, float expected)
    {
        // Set before the banner is created. A height of 720 gives a width of 1280. The expected
        // strip height moves in steps, not in proportion: 360 and 400 both give 32.
        rt.Graphics.ScreenSize = new Vector2(screenHeight * 16f / 9f, screenHeight);
        var banner = rt.Ads.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Top);
        banner.LoadAd(Plain);
        Run(0.5f);
        // Brings the layout up to date, so that the rectangle read next belongs to this screen
        // size.
        rt.UI.Layout();
        var strip = rt.Scene.Find("Banner")!.GetComponent<Image>()!.Layout.ScreenRect;
        Assert.Equal(0f, strip.Y, 0.5f);
        Assert.Equal(rt.Graphics.ScreenSize.X, strip.Width, 0.5f);
        Assert.Equal(expected, strip.Height, 0.5f);
    }
}
