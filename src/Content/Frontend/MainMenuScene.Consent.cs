/*
 * Builds the menu's ad objects: the banner, the consent panel and the privacy button that reopens
 * it. BuildAds hands the banner, toggle, panel and button to one Gdpr component, which the panel's
 * hook also refers to. Submitting passes the answer to that component, then closes the panel and
 * shows the privacy button.
 */
using System.Numerics;
using Content.Shared;
using Engine.Core;
using Engine.UI;
using Game.Ads;

namespace Content.Frontend;

/// <summary>The front end's ad placements: the banner, the consent flow with its panel and the privacy button.</summary>
public static partial class MainMenuScene
{
    public const string ConsentTitle = "YOUR ADS, YOUR CHOICE";
    public const string ConsentBody =
        "Ads keep this game free. With your consent our ad partners may use data from this device to show ads that suit you; " +
        "without it you still see ads, just not personalised ones. You can change this at any time under PRIVACY.";

    private static void BuildAds(Ui ui, Scene scene)
    {
        var banner = scene.CreateObject("Show Banner");
        banner.AddComponent<ShowBanner>();

        // The highest canvas order in the menu, above the menu at 0, the fade at 10 and the
        // loading screen at 20.
        var canvas = ui.Canvas("Consent Canvas", 40).GameObject;
        var consent = scene.CreateObject("Gdpr").AddComponent<Gdpr>();
        consent.showbanner = banner;

        var panel = ui.Fill("Consent Panel", canvas, active: false);
        // The dimmed backdrop takes the pointer: the menu waits for the answer.
        panel.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.6f);
        var frame = ui.Image("Frame", panel, Ui.Center, new Vector2(720f, 380f), Vector2.Zero, new Vector4(0.1f, 0.11f, 0.14f, 0.98f)).GameObject;
        ui.Text("Title", frame, Ui.Top, new Vector2(660f, 56f), new Vector2(0f, 20f), ConsentTitle, 32f, TextAlignment.MiddleCenter, Ui.Accent);
        ui.Text("Body", frame, Ui.Top, new Vector2(640f, 130f), new Vector2(0f, 86f), ConsentBody, 21f, TextAlignment.UpperCenter);
        consent.personalizedToggle = ui.Toggle("Personalised Ads", frame, Ui.TopLeft, new Vector2(160f, 230f), "PERSONALISED ADS", 400f);
        consent.panelForGdpr = panel;
        panel.AddComponent<ConsentPanelHook>().scriptGdpr = consent;

        // The button belongs to the canvas and not to the panel, so it stays available when the
        // panel is hidden.
        var privacy = ui.Button("Privacy", canvas, Ui.Bottom, new Vector2(180f, 44f), new Vector2(0f, -20f), "PRIVACY", () => panel.SetActive(true), 22f);
        consent.privacyButton = privacy.GameObject;

        // The answer is submitted while the panel is still active; only afterwards is it hidden.
        ui.Button("Submit", frame, Ui.Bottom, new Vector2(240f, 60f), new Vector2(0f, -24f), "SUBMIT", () =>
        {
            consent.onSubmit();
            panel.SetActive(false);
            privacy.GameObject.SetActive(true);
        }, 28f);
    }
}
