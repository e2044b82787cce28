using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Where a widget sits inside its parent, in canvas reference pixels (origin top-left, y down).
/// The anchors are fractions of the parent rectangle; the pivot is the point of this rectangle that
/// <see cref="AnchoredPosition"/> places relative to the anchors. With both anchors equal the size is
/// <see cref="SizeDelta"/>; with anchors apart the rectangle stretches with the parent and SizeDelta
/// is added to that span, so a layout keeps its shape when the window is resized.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The last computed rectangle in canvas pixels.</summary>
    public Rect Rect { get; internal set; }
    /// <summary>The last computed rectangle in screen pixels.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Offset of the rectangle's top-left corner from the anchor box's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each way), a fixed size, an offset from there.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectLayout Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-2f * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>This rectangle inside a parent rectangle (both in canvas pixels).</summary>
    public Rect Compute(Rect parent)
    {
        var aMin = parent.Position + parent.Size * AnchorMin;
        var aMax = parent.Position + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
