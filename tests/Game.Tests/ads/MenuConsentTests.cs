/*
 * Builds the real main menu for a player in a special country and follows a consent refusal
 * through to the banner. The constructor sets locale, network and empty preferences before loading
 * the scene, then runs 0.6 s so the consent panel can open. The test answers the panel through its
 * own controls and checks the stored choice, the panel and the new ad request.
 */
using Content.Catalogue;
using Content.Frontend;
using Engine;
using Engine.Locale;
using Engine.Net;
using Engine.Prefs;
using Engine.UI;
using Game.Ads;
using Game.Frontend;
using Game.Tests.Frontend;

namespace Game.Tests.Ads;

/// <summary>The consent flow and the banner as the real menu scene wires them.</summary>
[Collection(nameof(MenuCollection))]
public sealed class MenuConsentTests : IDisposable
{
    private readonly Runtime rt;

    public MenuConsentTests()
    {
        // "NO" is in the special text of `LocalGdpr`, which is what brings the panel up.
        rt = new Runtime { Locale = new ScriptedLocale("NO"), Network = new ScriptedNetwork { AutoReply = "false" } };
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        var paint = VehiclePaint.CreateSets();
        rt.Scenes.SetList([new(MainMenuScene.Name, r => MainMenuScene.Build(r, paint))]);
        rt.Scenes.LoadNow(0);
        rt.RunSeconds(0.6f, 1f / 60f);
    }

    public void Dispose() => rt.Dispose();

    private Engine.Core.SceneObject Panel => rt.Scene.FindObjectOfType<Gdpr>()!.panelForGdpr!;

    [Fact]
    public void A_special_country_is_asked_and_a_refusal_brings_back_a_non_personalised_banner()
    {
        Assert.True(Panel.ActiveInHierarchy);
        var banner = rt.Scene.FindObjectOfType<Gdpr>()!.showbanner!;
        Assert.False(banner.ActiveSelf);
        // No banner may exist before the player has answered.
        Assert.Null(rt.Scene.Find("House Banner"));

        var toggle = Panel.GetComponentInChildren<Toggle>()!;
        // The toggle starts on, so submitting at once would not be a refusal; it has to be
        // switched off first.
        Assert.True(toggle.IsOn);
        toggle.IsOn = false;
        Panel.Transform.Find("Frame/Submit")!.GameObject.GetComponent<Button>()!.Press();
        rt.RunSeconds(0.6f, 1f / 60f);

        Assert.Equal(Gdpr.Refused, rt.Prefs.GetInt(PrefKeys.Gdpr));
        Assert.False(Panel.ActiveSelf);
        Assert.NotNull(rt.Scene.Find("House Banner"));
        // The latest request is the one made after the answer, so it must carry the refusal.
        Assert.Equal("1", rt.Ads.Requests[^1].Extras["npa"]);
        Assert.True(rt.Scene.FindObjectOfType<Gdpr>()!.privacyButton!.ActiveSelf);
    }
}
