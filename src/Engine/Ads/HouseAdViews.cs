/*
 * Turns a served ad into a tree of scene objects and returns its root, which the ad unit keeps and
 * later destroys to hide the ad. Banner and Interstitial share the small helpers for canvases,
 * placed nodes, labels and plain blocks. Buttons call back into the ad unit, whose network queues
 * the resulting events for a later update instead of raising them inside the click. Two components
 * stay behind on the built objects: one resizes the banner strip, the other listens for the back
 * key.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// Builds the house ads out of ordinary widgets on canvases of their own, above the game's
/// interface, so every host that draws widgets draws the ads too.
/// </summary>
internal static class HouseAdViews
{
    public const int BannerSortOrder = 30;
    /// <summary>
    /// Higher than the banner's order, so a full-screen ad also covers a banner that is still up.
    /// </summary>
    public const int InterstitialSortOrder = 100;

    private static readonly Vector4 Strip = new(0.96f, 0.96f, 0.94f, 1f);
    private static readonly Vector4 Ink = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Vector4 Badge = new(0.95f, 0.7f, 0.1f, 1f);
    private static readonly Vector4 Backdrop = new(0.03f, 0.04f, 0.06f, 1f);
    private static readonly Vector4 White = new(0.97f, 0.97f, 0.97f, 1f);
    private static readonly Vector4 Stage = new(0.82f, 0.84f, 0.87f, 1f);
    private static readonly Vector4 Floor = new(0.66f, 0.68f, 0.72f, 1f);

    /// <summary>
    /// Reached through BannerView.ShowView once a load has succeeded, with the state and Creative
    /// already set. HideView destroys just the returned root, so everything built here must hang
    /// below it.
    /// </summary>
    public static SceneObject Banner(Runtime runtime, BannerView ad)
    {
        var ad_ = ad.Creative ?? runtime.Ads.Art?.Fallback ?? HouseAd.Blank;
        var root = CanvasObject(runtime, "House Banner", BannerSortOrder);
        var strip = runtime.Scene.CreateObject("Banner", root.Transform);
        var layout = strip.AddComponent<RectLayout>();
        bool top = ad.Position == AdPosition.Top;
        // Anchor y runs from 0 at the top to 1 at the bottom. Equal min and max y pin the strip to
        // one edge, so its height comes from SizeDelta alone, and the matching pivot makes it grow
        // into the screen.
        layout.AnchorMin = new Vector2(0f, top ? 0f : 1f);
        layout.AnchorMax = new Vector2(1f, top ? 0f : 1f);
        layout.Pivot = new Vector2(0.5f, top ? 0f : 1f);
        strip.AddComponent<Image>().Color = Strip;
        var click = strip.AddComponent<Button>();
        // Zero alpha in these three states keeps the button from tinting the strip's own Image.
        click.NormalColor = click.HighlightedColor = click.PressedColor = new Vector4(1f, 1f, 1f, 0f);
        // The whole strip is the click target; the call to action further down is only a picture
        // and a label. A click on a loaded banner queues Opening, LeavingApplication and Closed,
        // in that order.
        click.OnClick += ad.Click;
        // Fit writes through this field, so it must be set before the component first runs.
        strip.AddComponent<HouseBannerView>().strip = layout;

        var picture = Node(runtime, "Picture", strip, new Vector2(0f, 0.5f), new Vector2(120f, 40f), new Vector2(60f, 0f));
        // Without art the picture node simply stays empty.
        runtime.Ads.Art?.DrawPicture(runtime, picture, ad_.PictureColor, 0.33f, 0f);
        var badge = Node(runtime, "Badge", strip, new Vector2(0f, 0.5f), new Vector2(34f, 22f), new Vector2(8f, 0f));
        badge.AddComponent<Image>().Color = Badge;
        Label(runtime, badge, "AD", 16f, Ink);
        var headline = Node(runtime, "Headline", strip, new Vector2(0.5f, 0.5f), new Vector2(620f, 40f), new Vector2(-40f, 0f));
        Label(runtime, headline, ad_.Headline + "  -  " + ad_.Body, 22f, Ink);
        var cta = Node(runtime, "Call To Action", strip, new Vector2(1f, 0.5f), new Vector2(130f, 36f), new Vector2(-16f, 0f));
        cta.AddComponent<Image>().Color = ad_.PictureColor;
        Label(runtime, cta, ad_.CallToAction, 20f, White);
        return root;
    }

    /// <summary>
    /// InterstitialAd.Show sets the state to Showing before it gets here, which Close relies on: in
    /// any other state Close returns without doing anything.
    /// </summary>
    public static SceneObject Interstitial(Runtime runtime, InterstitialAd ad)
    {
        var ad_ = ad.Creative ?? runtime.Ads.Art?.Fallback ?? HouseAd.Blank;
        var root = CanvasObject(runtime, "House Interstitial", InterstitialSortOrder);
        var full = runtime.Scene.CreateObject("Interstitial", root.Transform);
        full.AddComponent<RectLayout>().Stretch();
        // The backdrop takes the pointer so nothing behind the ad reacts to clicks.
        full.AddComponent<Image>().Color = Backdrop;
        full.AddComponent<HouseInterstitialView>().ad = ad;

        var badge = Node(runtime, "Badge", full, new Vector2(0f, 0f), new Vector2(60f, 30f), new Vector2(24f, 24f));
        badge.AddComponent<Image>().Color = Badge;
        Label(runtime, badge, "AD", 20f, Ink);

        var stage = Node(runtime, "Picture", full, new Vector2(0.5f, 0.5f), new Vector2(760f, 330f), new Vector2(0f, -80f));
        // A light showroom card, so a dark paint still stands out.
        Block(runtime, stage, "Card", new Vector2(760f, 330f), Vector2.Zero, Stage);
        // Offsets are from the card's centre with y downwards. The card spans -165 to 165 and the
        // floor 130 - 35 = 95 to 165, so their bottom edges meet. Resizing one means moving the
        // other.
        Block(runtime, stage, "Floor", new Vector2(760f, 70f), new Vector2(0f, 130f), Floor);
        // Comes after the card and floor so that the picture lies over them.
        runtime.Ads.Art?.DrawPicture(runtime, stage, ad_.PictureColor, 1.6f, -5f);
        var title = Node(runtime, "Headline", full, new Vector2(0.5f, 0.5f), new Vector2(1000f, 70f), new Vector2(0f, 110f));
        Label(runtime, title, ad_.Headline, 56f, White);
        var body = Node(runtime, "Body", full, new Vector2(0.5f, 0.5f), new Vector2(1000f, 40f), new Vector2(0f, 170f));
        Label(runtime, body, ad_.Body, 26f, new Vector4(0.75f, 0.77f, 0.8f, 1f));

        var cta = Node(runtime, "Call To Action", full, new Vector2(0.5f, 1f), new Vector2(320f, 70f), new Vector2(0f, -40f));
        var go = cta.AddComponent<Button>();
        go.Color = ad_.PictureColor;
        // White leaves the picture colour as it is, so hovering changes nothing; PressedColor
        // keeps its default.
        go.NormalColor = go.HighlightedColor = Vector4.One;
        // Following a full-screen ad queues only LeavingApplication and leaves it open until the
        // player closes it.
        go.OnClick += ad.Click;
        Label(runtime, cta, ad_.CallToAction, 30f, White);

        var close = Node(runtime, "Close", full, new Vector2(1f, 0f), new Vector2(64f, 64f), new Vector2(-20f, 20f));
        close.AddComponent<Button>().OnClick += ad.Close;
        Label(runtime, close, "X", 36f, White);
        return root;
    }

    /// <summary>
    /// The root gets no parent, so the ad's lifetime is not tied to any of the game's own canvases.
    /// </summary>
    private static SceneObject CanvasObject(Runtime runtime, string name, int sortOrder)
    {
        var o = runtime.Scene.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<RectLayout>();
        return o;
    }

    /// <summary>
    /// Position is an offset from the anchor, x to the right and y down: anchor (1, 0) with (-20,
    /// 20) sits in from the top right corner.
    /// </summary>
    private static SceneObject Node(Runtime runtime, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = runtime.Scene.CreateObject(name, parent.Transform);
        o.AddComponent<RectLayout>().Place(anchor, size, position);
        return o;
    }

    /// <summary>
    /// Stretched over its parent, so the text stays centred on whatever size the parent has.
    /// </summary>
    private static void Label(Runtime runtime, SceneObject parent, string value, float size, Vector4 color)
    {
        var o = runtime.Scene.CreateObject("Label", parent.Transform);
        o.AddComponent<RectLayout>().Stretch();
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = TextAlignment.MiddleCenter;
        t.Color = color;
    }

    private static void Block(Runtime runtime, SceneObject stage, string name, Vector2 size, Vector2 position, Vector4 color)
    {
        var o = Node(runtime, name, stage, new Vector2(0.5f, 0.5f), size, position);
        var img = o.AddComponent<Image>();
        img.Color = color;
        // Decoration lets the pointer through; the full-screen backdrop is what stops it.
        img.RaycastTarget = false;
    }
}

/// <summary>Keeps the banner strip at the smart height for the current screen.</summary>
internal sealed class HouseBannerView : Component
{
    public RectLayout strip = null!;
    /// <summary>
    /// No screen has this height, so the first Fit does not return early.
    /// </summary>
    private float lastScreenHeight = -1f;

    protected override void OnStart() => Fit();

    protected override void Tick() => Fit();

    /// <summary>
    /// Runs every tick but does work only when the screen height has changed.
    /// </summary>
    private void Fit()
    {
        var screen = Runtime.Graphics.ScreenSize;
        if (screen.Y == lastScreenHeight)
            return;
        lastScreenHeight = screen.Y;
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFor(screen) ?? 1f;
        // The smart height is in pixels while layout sizes are in canvas units, hence the
        // division: a 1080 high screen gives 90 pixels, which at scale 1.5 is 60 units. Zero x
        // adds nothing to the width the anchors already span.
        strip.SizeDelta = new Vector2(0f, AdSizes.SmartBannerHeight(screen.Y) / scale);
    }
}

/// <summary>The back key (Escape, or B on a game pad) closes a full-screen ad, as on a phone.</summary>
internal sealed class HouseInterstitialView : Component
{
    public InterstitialAd ad = null!;

    /// <summary>
    /// Escape counts on release, the pad button on press. If the close button was hit in the same
    /// frame, the second Close finds the state no longer Showing and queues no second Closed event.
    /// </summary>
    protected override void Tick()
    {
        var input = Runtime.Input;
        if (input.GetKeyUp(Input.Key.Escape) || input.GetGamepadButtonDown(Input.GamepadButton.East))
            ad.Close();
    }
}
