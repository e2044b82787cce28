using System.Collections;
using Engine.Ads;
using Engine.Core;
using Engine.Routines;

namespace Game.Ads;

/// <summary>
/// The loading scene's full-screen ad: loaded as the scene is created, shown the moment it has
/// loaded; the target scene follows when the player closes it, when it fails to load, or when it
/// has not loaded within <see cref="loadTimeoutSeconds"/>, so a slow network never holds the
/// player at the loading screen.
/// </summary>
public sealed class ShowIntersitial : Component
{
    /// <summary>Scene to load after the ad; set by the scene that opens the loading scene, kept for the run.</summary>
    public static int levelIndex;

    public InterstitialAd? interstitial;
    public bool isInterstitialLoaded;
    public string adUnitId = AdSettings.InterstitialAdUnitId;
    /// <summary>Real seconds to wait for the ad to load before moving on without it.</summary>
    public float loadTimeoutSeconds = 8f;

    private bool movedOn;

    protected override void OnCreate()
    {
        if (levelIndex == 0)
            return;
        interstitial = Runtime.Ads.CreateInterstitial(adUnitId);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitial.LoadAd(AdRequestRule.Build(Runtime.Prefs));
    }

    protected override void OnStart()
    {
        if (!Runtime.Network.IsReachable)
            MoveOn(levelIndex);
        else if (levelIndex == 0)
            MoveOn(0);
        else
            StartRoutine(TimeOut());
    }

    protected override void OnDestroyed()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    /// <summary>Shows the ad if it has loaded.</summary>
    public void showInterstit()
    {
        if (interstitial is not null && interstitial.IsLoaded())
            interstitial.Show();
    }

    private IEnumerator TimeOut()
    {
        yield return Wait.RealSeconds(loadTimeoutSeconds);
        if (movedOn || interstitial is { State: AdState.Showing })
            yield break;
        Log.Info($"Interstitial did not load within {loadTimeoutSeconds} s; moving on");
        MoveOn(levelIndex);
    }

    private void MoveOn(int index)
    {
        if (movedOn)
            return;
        movedOn = true;
        SceneHandOff.LoadOrFrontEnd(Runtime, index);
    }

    private void HandleOnAdLoaded()
    {
        isInterstitialLoaded = true;
        // Past the time-out the next scene is already on its way; an ad now would cover it.
        if (!movedOn)
            interstitial?.Show();
        Log.Info("HandleAdLoaded event received");
    }

    private void HandleOnAdFailedToLoad(string message)
    {
        MoveOn(levelIndex);
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);
    }

    private void HandleOnAdOpened()
    {
        isInterstitialLoaded = false;
        Log.Info("HandleAdOpened event received");
    }

    private void HandleOnAdClosed()
    {
        if (Runtime.Scenes.CurrentIndex != levelIndex)
            MoveOn(levelIndex);
        Log.Info("HandleAdClosed event received");
    }

    private void HandleOnAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");
}
