using System.Collections;
using Engine.Core;
using Engine.Net;
using Engine.UI;
using Game.Frontend;

namespace Game.Ads;

/// <summary>
/// The consent flow of the front end: the locale check at start, the consent lookup while the
/// player is undecided, and the panel's toggle and submit. The outcome is the preference "gdpr".
/// </summary>
public sealed class Gdpr : Component
{
    public const int Undecided = 100;
    public const int OutsideRegion = 88;
    public const int Accepted = 0;
    public const int Refused = 1;

    public const string NoInternetMessage = "Error. Check internet connection!";
    public const string LateReplyMessage = "Consent reply ignored: the player has already chosen";

    public Toggle? personalizedToggle;
    public SceneObject? privacyButton;
    public SceneObject? panelForGdpr;
    public SceneObject? showbanner;
    public GdprCountry gdprResult = new();
    public bool panelFromUpdatedDone;
    /// <summary>The consent lookup; empty when the deployment configured no host (every query then fails, logged).</summary>
    public string consentUrl = AdSettings.ConsentUrl;

    private int Consent => Runtime.Prefs.GetInt(PrefKeys.Gdpr, PrefKeys.GdprMissingForConsentFlow);
    private bool PlayerHasChosen => Consent is Accepted or Refused;
    private bool ToggleFromStore => Runtime.Prefs.GetInt(PrefKeys.Gdpr, PrefKeys.GdprMissingForAds) != Refused;

    protected override void OnStart()
    {
        gdprResult = LocalGdpr.GetLocaleCodeAvailability(Runtime.Locale, Log);
        Log.Info($"Consent region: {gdprResult.available}");
        int consent = Consent;
        // With no lookup configured nothing could ever show the panel to a player the region
        // check places inside, so the region alone asks, as it does for the special countries.
        bool regionAsks = gdprResult.isSpecial || (string.IsNullOrEmpty(consentUrl) && gdprResult.available);
        if (regionAsks && consent == Undecided)
        {
            SetActive(privacyButton, false);
            SetActive(panelForGdpr, true);
        }
        if (consent == OutsideRegion)
            SetActive(privacyButton, false);
        if (!gdprResult.available)
        {
            SetActive(privacyButton, false);
            SetActive(panelForGdpr, false);
        }
        if (!Runtime.Network.IsReachable)
        {
            Log.Info(NoInternetMessage);
            return;
        }
        if (consent == Undecided)
        {
            SetToggle(true);
            StartQuery();
        }
        SetToggle(ToggleFromStore);
    }

    protected override void LateTick()
    {
        // Cheapest tests first: after the one late query this costs a field read per frame.
        if (panelFromUpdatedDone || Consent != Undecided || !Runtime.Network.IsReachable)
            return;
        panelFromUpdatedDone = true;
        SetToggle(true);
        StartQuery();
    }

    /// <summary>The panel was opened: the banner goes while it is answered; the toggle shows the stored choice.</summary>
    public void onShowToggle()
    {
        SetActive(showbanner, false);
        SetToggle(ToggleFromStore);
    }

    /// <summary>
    /// Stores the choice, then brings the banner back: storing first means the banner requested on
    /// re-enabling already carries the new consent.
    /// </summary>
    public void onSubmit()
    {
        bool on = personalizedToggle?.IsOn ?? false;
        Runtime.Prefs.SetInt(PrefKeys.Gdpr, on ? Accepted : Refused);
        SetActive(showbanner, true);
    }

    private void StartQuery() => StartRoutine(WaitForRequest(Runtime.Network.Get(consentUrl)));

    public IEnumerator WaitForRequest(WebRequest request)
    {
        while (!request.IsDone)
            yield return null;
        if (request.Error is { } error)
        {
            Log.Info("WWW Error: " + ConsentReply.ForLog(error));
            yield break;
        }
        string body = request.Text;
        if (ConsentReply.TooLong(body))
        {
            Log.Info($"WWW Error: reply of {body.Length} chars is too long");
            yield break;
        }
        Log.Info("WWW Ok!: " + ConsentReply.ForLog(body));
        bool inRegion = ConsentReply.SaysInRegion(body);
        Log.Info($"Consent reply says in region: {inRegion}");
        // The player's own answer outranks any lookup: a reply that lands after it changes nothing.
        if (PlayerHasChosen)
        {
            Log.Info(LateReplyMessage);
            yield break;
        }
        if (inRegion)
        {
            SetActive(privacyButton, false);
            SetActive(panelForGdpr, true);
        }
        else if (!gdprResult.isSpecial)
        {
            SetActive(privacyButton, false);
            SetActive(panelForGdpr, false);
            Runtime.Prefs.SetInt(PrefKeys.Gdpr, OutsideRegion);
        }
    }

    private void SetToggle(bool on)
    {
        if (personalizedToggle is not null)
            personalizedToggle.IsOn = on;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o is { IsDestroyed: false })
            o.SetActive(active);
    }
}
