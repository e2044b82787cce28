/*
 * Plays the two loading steps in a bare runtime and checks which scene each one hands over to. The
 * constructor builds a list where index 0 is the front end, 1 the step with an interstitial, 2 and
 * 3 are targets and 4 is the step without ads, and a listener collects loaded indices in `loads`.
 * A test sets the ad mode, network and static target index first, then calls `Enter`, lets time
 * pass with `Run` and compares `loads` with the expected hand-off. The target indices are static,
 * so `Dispose` puts them back for the next test.
 */
using Engine;
using Engine.Ads;
using Engine.Logging;
using Engine.Net;
using Engine.Prefs;
using Engine.Scenes;
using Game.Ads;
using Game.Frontend;
using Content.Frontend;

namespace Game.Tests.Ads;

/// <summary>The two loading indices are process-wide, so these tests run one at a time.</summary>
[CollectionDefinition(nameof(LoadingIndices), DisableParallelization = true)]
public sealed class LoadingIndices;

[Collection(nameof(LoadingIndices))]
public sealed class LoadingSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int TargetA = 2;
    private readonly Runtime rt = new();
    private readonly ScriptedNetwork net = new();
    private readonly List<int> loads = new();

    public LoadingSceneTests()
    {
        rt.Network = net;
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        // Positions in this list are the scene indices the tests use, so reordering it would break
        // `TargetA`, `Enter(1)` and `Enter(4)`.
        rt.Scenes.SetList([
            Empty("Front End"), LoadingScenes.Definition, Empty("Target A"), Empty("Target B"), LoadingScenes.WithoutAds]);
        rt.Scenes.SceneLoaded += loads.Add;
    }

    public void Dispose()
    {
        // Static values outlive the runtime. Without this reset a target from one test would leak
        // into the next, and the zero-index test sets no index of its own.
        ShowIntersitial.levelIndex = 0;
        LoadLevel.levelIndex = LoadLevel.Unset;
        rt.Dispose();
    }

    private static SceneDefinition Empty(string name) => new(name, static _ => { });

    private void Enter(int scene)
    {
        rt.Scenes.LoadNow(scene);
        // Drops whatever entering the scene recorded, so `loads` holds just the hand-offs made by
        // the scene itself from its first frame on.
        loads.Clear();
        rt.Frame(Frame);
    }

    private void Run(float seconds) => rt.RunSeconds(seconds, Frame);

    /// <summary>
    /// Looked up afresh in the current scene on each use, so it works only while the loading scene
    /// is up and has created its ad.
    /// </summary>
    private InterstitialAd Ad => rt.Scene.FindObjectOfType<ShowIntersitial>()!.interstitial!;

    [Fact]
    public void A_loaded_ad_shows_at_once_and_closing_it_loads_the_target_once()
    {
        ShowIntersitial.levelIndex = TargetA;
        Enter(1);
        Run(0.5f);
        Assert.True(Ad.IsShowing);
        Assert.False(rt.Scene.FindObjectOfType<ShowIntersitial>()!.isInterstitialLoaded);
        // Twenty seconds is far beyond the 8.2 seconds that the slow-ad case needs to be moved on,
        // so this shows that the time-out does not cut off an ad on screen.
        Run(20f);
        Assert.Empty(loads);

        Ad.Close();
        Run(0.2f);
        Assert.Equal(new[] { TargetA }, loads);
        Assert.True(rt.Log.Contains("HandleAdClosed event received"));
    }

    /// <summary>
    /// The last column is how long to wait before the target must have loaded. Offline cases are
    /// settled within 0.1 s, a failed load gets 0.5 s, and a slow ad needs 8.2 s because the
    /// time-out has to run out first.
    /// </summary>
    public static TheoryData<string, AdNetworkMode, bool, float> NeverBlocked => new()
    {
        { "ad fails to load", AdNetworkMode.Fail, true, 0.5f },
        { "ad network offline", AdNetworkMode.Offline, true, 0.1f },
        { "device offline", AdNetworkMode.Serve, false, 0.1f },
        { "ad slower than the time-out", AdNetworkMode.Slow, true, 8.2f },
    };

    [Theory]
    [MemberData(nameof(NeverBlocked))]
    public void Without_an_ad_the_player_moves_on_to_the_target(string name, AdNetworkMode mode, bool reachable, float seconds)
    {
        rt.Ads.Mode = mode;
        net.IsReachable = reachable;
        ShowIntersitial.levelIndex = TargetA;
        Enter(1);
        Run(seconds);
        Assert.True(loads.SequenceEqual([TargetA]), name);
        // A further second catches a second hand-off, for example from a time-out still running
        // after the failure was handled.
        Run(1f);
        Assert.True(loads.SequenceEqual([TargetA]), name + ": loaded again");
    }

    [Fact]
    public void A_failed_load_is_logged_with_the_message()
    {
        rt.Ads.Mode = AdNetworkMode.Fail;
        ShowIntersitial.levelIndex = TargetA;
        Enter(1);
        Run(0.5f);
        Assert.True(rt.Log.Contains("HandleFailedToReceiveAd event received with message: " + AdNetwork.NoFillMessage));
    }

    [Fact]
    public void With_the_index_still_zero_no_ad_is_asked_for_and_the_front_end_follows()
    {
        Enter(1);
        Run(0.5f);
        Assert.Equal(new[] { 0 }, loads);
        Assert.Empty(rt.Ads.Requests);
    }

    [Theory]
    [InlineData(Gdpr.Refused, true)]
    [InlineData(Gdpr.Accepted, false)]
    [InlineData(Gdpr.OutsideRegion, false)]
    [InlineData(Gdpr.Undecided, false)]
    public void The_interstitial_request_carries_the_non_personalised_extra_only_for_a_refusal(int consent, bool npa)
    {
        rt.Prefs.SetInt(PrefKeys.Gdpr, consent);
        ShowIntersitial.levelIndex = TargetA;
        Enter(1);
        // No `Run` is needed, as the request has been made by the end of the one frame in `Enter`.
        var request = Assert.Single(rt.Ads.Requests);
        Assert.Equal(npa, request.Extras.TryGetValue("npa", out var v) && v == "1");
        // Counting the extras also rules out an `npa` entry with another value, which the line
        // above would let through for a non-refusal.
        Assert.Equal(npa ? 1 : 0, request.Extras.Count);
    }

    [Fact]
    public void An_ad_closed_while_the_target_is_already_loaded_does_not_load_it_again()
    {
        // The loading scene named as its own target.
        ShowIntersitial.levelIndex = 1;
        Enter(1);
        Run(0.5f);
        Ad.Close();
        Run(0.2f);
        Assert.Empty(loads);
    }

    [Fact]
    public void A_target_outside_the_list_falls_back_to_the_front_end()
    {
        rt.Ads.Mode = AdNetworkMode.Fail;
        // The list has five entries, so 42 is past its end and the hand-off goes to index 0.
        ShowIntersitial.levelIndex = 42;
        Enter(1);
        Run(0.5f);
        Assert.Equal(new[] { 0 }, loads);
        Assert.True(rt.Log.Contains("target 42 is not in the scene list"));
        // An unset or stale target is an expected hand-off, not an engine error.
        Assert.False(rt.Log.Contains("outside the scene list", LogLevel.Error));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(LoadLevel.Unset, 0)]
    public void The_loading_step_without_ads_moves_on_at_once(int target, int expected)
    {
        LoadLevel.levelIndex = target;
        Enter(4);
        Assert.Empty(rt.Ads.Requests);
        // The step has no ad to wait for, so the hand-off must be complete by the second frame
        // after entry.
        rt.Frame(Frame);
        Assert.Equal(new[] { expected }, loads);
        Assert.False(rt.Log.Contains("outside the scene list", LogLevel.Error));
    }

    [Fact]
    public void The_garage_list_goes_through_the_interstitial_and_the_no_ad_step_to_a_later_level()
    {
        var list = GarageSceneList.Create();
        Assert.Equal((LoadingScenes.Name, LoadingScenes.WithoutAdsName), (list[GarageSceneList.Loading].Name, list[GarageSceneList.LoadingWithoutAds].Name));
        rt.Scenes.SetList(list);
        rt.Scenes.LoadNow(GarageSceneList.Garage);
        loads.Clear();
        var garage = rt.Scene.FindObjectOfType<Game.Garage.Manager>()!;
        garage.chooseGameType(0);
        garage.Level3();
        int later = GarageSceneList.Level3Scenes;
        // Two targets are chained: the interstitial step leads to the step without ads, which then
        // reads its own index to reach the level.
        Assert.Equal((GarageSceneList.LoadingWithoutAds, later), (ShowIntersitial.levelIndex, LoadLevel.levelIndex));
        // Leaves time for the garage's scene change and for the ad to load, since `Ad` can be read
        // only once the loading scene is current.
        Run(1.2f);
        Ad.Close();
        Run(0.2f);
        Assert.Equal(new[] { GarageSceneList.Loading, GarageSceneList.LoadingWithoutAds, later }, loads);
    }
}
