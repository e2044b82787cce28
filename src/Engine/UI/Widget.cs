using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas. Its rectangle is the <see cref="RectLayout"/> on the same object
/// (added when missing). The UI system fills the effective alpha and interactable state each frame.
/// </summary>
public abstract class Widget : Component
{
    private RectLayout? layout;

    public RectLayout Layout => layout ??= GetComponent<RectLayout>() ?? AddComponent<RectLayout>();

    public Vector4 Color { get; set; } = Vector4.One;
    /// <summary>Receives the pointer (and hides what is behind it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;
    public bool Interactable { get; set; } = true;

    /// <summary>Alpha of the canvas groups above times this colour's alpha, from the last layout.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;
    public bool EffectiveInteractable { get; internal set; } = true;
    internal bool BlocksPointer;
    /// <summary>The canvas this widget was last laid out on.</summary>
    public Canvas? Canvas { get; internal set; }

    public event Action? PointerDown;
    public event Action? PointerUp;
    public event Action? PointerEnter;
    public event Action? PointerExit;

    /// <summary>The pointer is over this widget (and nothing above it takes the pointer).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>The pointer went down on this widget and is still held.</summary>
    public bool IsHeld { get; internal set; }

    internal void RaiseDown(Vector2 screenPoint)
    {
        PointerDown?.Invoke();
        HandlePress(screenPoint);
    }

    internal void RaiseUp() => PointerUp?.Invoke();
    internal void RaiseEnter() => PointerEnter?.Invoke();
    internal void RaiseExit() => PointerExit?.Invoke();

    /// <summary>Pointer went down on the widget (screen pixels).</summary>
    protected virtual void HandlePress(Vector2 screenPoint) { }
    /// <summary>Pointer moved while held after a press on the widget.</summary>
    protected internal virtual void HandleDrag(Vector2 screenPoint) { }
    /// <summary>Pointer released over the widget it was pressed on.</summary>
    protected internal virtual void HandleClick() { }

    protected override void OnCreate() => _ = Layout;
}

/// <summary>The look state of a clickable widget.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A widget the player operates: state colours follow hover, press and the interactable flags.</summary>
public abstract class Selectable : Widget
{
    public Vector4 NormalColor { get; set; } = new(0.22f, 0.24f, 0.28f, 0.92f);
    public Vector4 HighlightedColor { get; set; } = new(0.32f, 0.36f, 0.42f, 0.95f);
    public Vector4 PressedColor { get; set; } = new(0.14f, 0.45f, 0.75f, 1f);
    public Vector4 DisabledColor { get; set; } = new(0.25f, 0.25f, 0.25f, 0.5f);

    /// <summary>Keyboard or game-pad navigation stands on this widget.</summary>
    public bool IsFocused => Canvas is not null && ReferenceEquals(Runtime.UI.Focused, this);

    public SelectionState State =>
        !EffectiveInteractable ? SelectionState.Disabled
        : IsHeld && IsHovered ? SelectionState.Pressed
        : IsHovered || IsFocused ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Vector4 StateColor => State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    } * Color;
}
