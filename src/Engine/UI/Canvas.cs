using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a widget tree drawn over the 3D view. Children are laid out in reference pixels and
/// scaled to the window: the scale blends the width and height ratios by <see cref="MatchWidthOrHeight"/>
/// (0 = follow the width, 1 = the height), so a layout authored at one size keeps its proportions.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Canvases draw in ascending order; higher ones are on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference pixel, from the last layout.</summary>
    public float Scale { get; internal set; } = 1f;
    /// <summary>The canvas rectangle in reference pixels, from the last layout.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Screen pixels per reference pixel for a screen size; never zero, even for a 1x1 window.</summary>
    public float ScaleFor(Vector2 screen)
    {
        float rw = MathF.Max(1f, ReferenceResolution.X), rh = MathF.Max(1f, ReferenceResolution.Y);
        float sw = MathF.Max(1f, screen.X), sh = MathF.Max(1f, screen.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float log = (1f - m) * MathF.Log(sw / rw) + m * MathF.Log(sh / rh);
        return MathF.Exp(log);
    }

    protected override void OnEnabled() => Runtime.UI.Register(this);
    protected override void OnDisabled() => Runtime.UI.Unregister(this);
}

/// <summary>Fades and locks a widget subtree: alpha multiplies down the tree, as do the two flags.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            if (float.IsFinite(value))
                alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Interactable { get; set; } = true;
    /// <summary>When false the subtree lets the pointer through to what is behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
