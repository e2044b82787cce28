using System.Numerics;

namespace Engine.UI;

/// <summary>Text look of an immediate-mode control.</summary>
public sealed class GuiStyle
{
    public GuiStyle(int fontSize = 14, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        FontSize = fontSize;
        Alignment = alignment;
    }

    public GuiStyle(GuiStyle other)
    {
        FontSize = other.FontSize;
        Alignment = other.Alignment;
        TextColor = other.TextColor;
        WordWrap = other.WordWrap;
    }

    /// <summary>Line height in screen pixels.</summary>
    public int FontSize { get; set; }
    public TextAlignment Alignment { get; set; }
    /// <summary>Multiplied by the GUI's content colour.</summary>
    public Vector4 TextColor { get; set; } = Vector4.One;
    public bool WordWrap { get; set; }
}

/// <summary>The default styles, one per control kind.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label { get; set; } = new(14, TextAlignment.UpperLeft) { WordWrap = true };
    public GuiStyle Button { get; set; } = new(14, TextAlignment.MiddleCenter);
    public GuiStyle Box { get; set; } = new(14, TextAlignment.UpperCenter);
    public GuiStyle Toggle { get; set; } = new(14, TextAlignment.MiddleLeft);
}

public enum GuiCommandKind { Box, Label, Button, SliderTrack, SliderThumb, Toggle }

/// <summary>One recorded drawing of the immediate-mode pass, in screen pixels.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind, Rect Rect, string? Text, GuiStyle Style,
    Vector4 Background, Vector4 Content, SelectionState State, bool On);

/// <summary>
/// The immediate-mode GUI. Components call it from their OnGui callback at pixel rectangles (origin
/// top-left); it records draw commands for the host and answers the pointer at once. A button
/// reports a click on the frame the pointer is released over it, if the press also began over it.
/// Colours are reset to white at the start of each pass.
/// </summary>
public sealed class Gui
{
    private const int CommandCapacity = 2048;
    private readonly UISystem ui;
    private readonly Rendering.Graphics graphics;
    private readonly GuiCommand[] commands = new GuiCommand[CommandCapacity];
    private int count;

    internal Gui(UISystem ui, Rendering.Graphics graphics)
    {
        this.ui = ui;
        this.graphics = graphics;
    }

    public GuiSkin Skin { get; set; } = new();
    /// <summary>Tints backgrounds and text alike.</summary>
    public Vector4 Color { get; set; } = Vector4.One;
    public Vector4 BackgroundColor { get; set; } = Vector4.One;
    public Vector4 ContentColor { get; set; } = Vector4.One;
    /// <summary>Controls draw but do not react while false.</summary>
    public bool Enabled { get; set; } = true;

    public float ScreenWidth => graphics.ScreenSize.X;
    public float ScreenHeight => graphics.ScreenSize.Y;

    /// <summary>The commands recorded by the last pass, in drawing order.</summary>
    public ReadOnlySpan<GuiCommand> Commands => commands.AsSpan(0, count);

    internal void BeginPass()
    {
        count = 0;
        Color = Vector4.One;
        BackgroundColor = Vector4.One;
        ContentColor = Vector4.One;
        Enabled = true;
    }

    public void Label(Rect rect, string? text, GuiStyle? style = null)
        => Add(GuiCommandKind.Label, rect, text, style ?? Skin.Label, SelectionState.Normal, false);

    public void Box(Rect rect, string? text = null, GuiStyle? style = null)
        => Add(GuiCommandKind.Box, rect, text, style ?? Skin.Box, SelectionState.Normal, false);

    /// <summary>True on the frame the button is clicked.</summary>
    public bool Button(Rect rect, string? text, GuiStyle? style = null)
    {
        var state = StateOf(rect);
        Add(GuiCommandKind.Button, rect, text, style ?? Skin.Button, state, false);
        return Enabled && ui.PointerReleased && rect.Contains(ui.PointerPosition) && rect.Contains(ui.PressPosition);
    }

    /// <summary>The new state: flipped on the frame the toggle is clicked.</summary>
    public bool Toggle(Rect rect, bool value, string? text, GuiStyle? style = null)
    {
        var state = StateOf(rect);
        bool clicked = Enabled && ui.PointerReleased && rect.Contains(ui.PointerPosition) && rect.Contains(ui.PressPosition);
        if (clicked)
            value = !value;
        Add(GuiCommandKind.Toggle, rect, text, style ?? Skin.Toggle, state, value);
        return value;
    }

    /// <summary>A horizontal slider; returns the value, changed while the pointer drags a press that began on it.</summary>
    public float HorizontalSlider(Rect rect, float value, float leftValue, float rightValue)
    {
        if (!float.IsFinite(value))
            value = leftValue;
        var state = StateOf(rect);
        if (Enabled && ui.PointerHeld && rect.Contains(ui.PressPosition) && rect.Width > 0f)
        {
            float t = Math.Clamp((ui.PointerPosition.X - rect.X) / rect.Width, 0f, 1f);
            value = leftValue + (rightValue - leftValue) * t;
        }
        float lo = MathF.Min(leftValue, rightValue), hi = MathF.Max(leftValue, rightValue);
        value = Math.Clamp(value, lo, hi);
        Add(GuiCommandKind.SliderTrack, rect, null, Skin.Box, state, false);
        float f = rightValue == leftValue ? 0f : (value - leftValue) / (rightValue - leftValue);
        float thumbW = MathF.Min(12f, rect.Width);
        var thumb = new Rect(rect.X + (rect.Width - thumbW) * f, rect.Y, thumbW, rect.Height);
        Add(GuiCommandKind.SliderThumb, thumb, null, Skin.Box, state, false);
        return value;
    }

    private SelectionState StateOf(Rect rect)
    {
        if (!Enabled)
            return SelectionState.Disabled;
        if (!rect.Contains(ui.PointerPosition))
            return SelectionState.Normal;
        return ui.PointerHeld && rect.Contains(ui.PressPosition) ? SelectionState.Pressed : SelectionState.Highlighted;
    }

    private void Add(GuiCommandKind kind, Rect rect, string? text, GuiStyle style, SelectionState state, bool on)
    {
        if (count == commands.Length)
            return;
        commands[count++] = new GuiCommand(kind, rect, text, style, BackgroundColor * Color, ContentColor * Color, state, on);
    }
}
