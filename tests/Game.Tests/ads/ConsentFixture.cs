/*
 * Builds a small scene holding the consent flow, for tests to drive by hand. The constructor sets
 * up the network, region and preferences, links the objects together and runs one frame, so the
 * start-up logic has already run when a test receives it. From there a test answers or fails the
 * recorded requests, runs frames, and looks at the panel, the privacy button, the banner and the
 * stored choice.
 */
using Engine;
using Engine.Core;
using Engine.Locale;
using Engine.Net;
using Engine.Prefs;
using Engine.UI;
using Game.Ads;
using Game.Frontend;

namespace Game.Tests.Ads;

/// <summary>
/// The consent flow wired as a front end wires it: panel (with its hook), privacy button, the
/// toggle and the banner's object, on a scripted network and region.
/// </summary>
public sealed class ConsentFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public const string TestUrl = "https://consent.test/getconfig/pubvendors";

    public ConsentFixture(string country, int? stored = null, bool reachable = true, string? autoReply = null)
        : this(new ScriptedLocale(country), TestUrl, stored, reachable, autoReply) { }

    /// <summary>Any region source and lookup URL (empty: no consent host configured).</summary>
    public ConsentFixture(ILocaleBridge locale, string consentUrl, int? stored = null, bool reachable = true, string? autoReply = null)
    {
        // Net is already usable here because property initialisers run before the constructor
        // body.
        Runtime = new Runtime { Locale = locale, Network = Net };
        Runtime.Prefs = PreferenceStore.InMemory(Runtime.Log);
        // Without a stored value the key is left absent, which is what marks a player as
        // undecided.
        if (stored is { } s)
            Runtime.Prefs.SetInt(PrefKeys.Gdpr, s);
        // Set before the first frame below, since the queries go out during that frame.
        Net.IsReachable = reachable;
        Net.AutoReply = autoReply;

        var scene = Runtime.Scene;
        Banner = scene.CreateObject("Show Banner");
        Banner.AddComponent<ShowBanner>();
        Privacy = scene.CreateObject("Privacy");
        Panel = scene.CreateObject("Consent Panel", active: false);
        Toggle = scene.CreateObject("Personalised Ads", Panel.Transform).AddComponent<Toggle>();
        Gdpr = scene.CreateObject("Gdpr").AddComponent<Gdpr>();
        Gdpr.consentUrl = consentUrl;
        Gdpr.privacyButton = Privacy;
        Gdpr.panelForGdpr = Panel;
        Gdpr.showbanner = Banner;
        Gdpr.personalizedToggle = Toggle;
        Panel.AddComponent<ConsentPanelHook>().scriptGdpr = Gdpr;
        Runtime.Frame(Frame);
    }

    public ScriptedNetwork Net { get; } = new();
    public Runtime Runtime { get; }
    public SceneObject Banner { get; }
    public SceneObject Privacy { get; }
    public SceneObject Panel { get; }
    public Toggle Toggle { get; }
    public Gdpr Gdpr { get; }

    public int Stored => Runtime.Prefs.GetInt(PrefKeys.Gdpr, PrefKeys.GdprMissingForConsentFlow);

    /// <summary>
    /// The index follows the order in which requests were sent. The two frames give the waiting
    /// code time to pick up the reply.
    /// </summary>
    public void Answer(int request, string body)
    {
        Net.Requests[request].Complete(body);
        Run(2);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Frame(Frame);
    }

    public void Dispose() => Runtime.Dispose();
}
