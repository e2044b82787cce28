using System.Numerics;
using Engine.Ads;
using Engine.Core;
using Engine.UI;

namespace Game.Interface;

/// <summary>
/// Keeps a layout clear of the top smart banner. The banner is 50 px tall up to a 720 px screen and
/// 90 px above that, so on a window such as 1366x768 it reaches further into the canvas than the
/// layout leaves room for; the difference moves this widget's top edge down (a stretched group
/// keeps its bottom, a placed widget moves whole). It never moves up from where it was authored.
/// </summary>
public sealed class BelowBanner : Component
{
    /// <summary>
    /// Banner height, in canvas pixels, that the layout leaves room for: the 50 px banner of a 720 px
    /// screen and the empty top of the widgets below it.
    /// </summary>
    public float authoredBanner = 64f;

    private RectLayout? layout;
    private Canvas? canvas;
    private Vector2 authoredMin, authoredPosition;
    private Vector2 lastScreen = new(-1f);

    protected override void OnStart()
    {
        layout = GetComponent<RectLayout>();
        canvas = GetComponentInParent<Canvas>();
        if (layout is null)
        {
            Log.Warning($"{this}: no RectLayout on the object; nothing to keep below the banner");
            return;
        }
        authoredMin = layout.OffsetMin;
        authoredPosition = layout.AnchoredPosition;
        Fit();
    }

    protected override void Tick() => Fit();

    /// <summary>How far the banner reaches past the authored height on this screen, in canvas pixels.</summary>
    public float Extra(Vector2 screen)
    {
        float scale = canvas?.ScaleFor(screen) ?? 1f;
        return MathF.Max(0f, AdSizes.SmartBannerHeight(screen.Y) / scale - authoredBanner);
    }

    private void Fit()
    {
        if (layout is null)
            return;
        var screen = Runtime.Graphics.ScreenSize;
        if (screen == lastScreen)
            return;
        lastScreen = screen;
        float extra = Extra(screen);
        if (layout.AnchorMin.Y != layout.AnchorMax.Y)
            layout.OffsetMin = new Vector2(authoredMin.X, authoredMin.Y + extra);
        else
            layout.AnchoredPosition = new Vector2(authoredPosition.X, authoredPosition.Y + extra);
    }
}
