using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A line or block of text.</summary>
public sealed class Text : Widget
{
    private string? value = string.Empty;
    private char[] chars = [];
    private int length;

    /// <summary>The text as a string; after <see cref="SetChars"/> it is made on first read.</summary>
    public string Value
    {
        get => value ??= new string(chars, 0, length);
        set
        {
            this.value = value ?? string.Empty;
            length = 0;
        }
    }

    /// <summary>What to draw, without making a string of a buffer set through <see cref="SetChars"/>.</summary>
    public ReadOnlySpan<char> Chars => value is not null ? value.AsSpan() : chars.AsSpan(0, length);

    // Room from the first text for a figure that grows in play (a score passing a thousand).
    private const int MinimumBuffer = 32;

    /// <summary>
    /// Sets the text from characters formatted in place (a figure that changes every second): the
    /// buffer grows to the longest text it held and nothing is allocated after that.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
            return;
        if (chars.Length < text.Length)
            chars = new char[Math.Max(MinimumBuffer, Math.Max(text.Length, 2 * chars.Length))];
        text.CopyTo(chars);
        length = text.Length;
        value = null;
    }
    /// <summary>Height of a line in canvas pixels.</summary>
    public float FontSize { get; set; } = 24f;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public Text() => RaycastTarget = false;
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>A coloured rectangle, optionally showing a render target; <see cref="FillAmount"/> makes progress bars.</summary>
public sealed class Image : Widget
{
    private float fillAmount = 1f;

    /// <summary>Shows what a camera drew into this target (a map), else a plain colour.</summary>
    public RenderTarget? Texture { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Part of the rectangle drawn, 0..1, from the left (or the bottom when vertical).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsFinite(value))
                fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The drawn part of the rectangle in screen pixels.</summary>
    public Rect FilledScreenRect
    {
        get
        {
            var r = Layout.ScreenRect;
            return FillMethod == FillMethod.Horizontal
                ? r with { Width = r.Width * fillAmount }
                : new Rect(r.X, r.YMax - r.Height * fillAmount, r.Width, r.Height * fillAmount);
        }
    }
}

/// <summary>A push button; <see cref="OnClick"/> fires on release over the button it was pressed on.</summary>
public sealed class Button : Selectable
{
    public event Action? OnClick;

    /// <summary>Fires the click as the pointer would (keyboard and game-pad navigation, tests).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && EffectiveInteractable)
            OnClick?.Invoke();
    }

    protected internal override void HandleClick() => Press();
}

/// <summary>An on/off switch; a click flips it.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    public Vector4 CheckColor { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);

    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    protected internal override void HandleClick()
    {
        if (EffectiveInteractable)
            IsOn = !IsOn;
    }
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged left to right (also a gauge when not interactable).</summary>
public sealed class Slider : Selectable
{
    private float value;
    private float minValue;
    private float maxValue = 1f;

    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!float.IsFinite(value))
                return;
            minValue = value;
            SetValueWithoutNotify(this.value);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!float.IsFinite(value))
                return;
            maxValue = value;
            SetValueWithoutNotify(this.value);
        }
    }

    public bool WholeNumbers { get; set; }
    public Vector4 FillColor { get; set; } = new(0.2f, 0.6f, 0.95f, 1f);
    public Vector4 HandleColor { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);
    /// <summary>Draws the handle; gauges usually hide it.</summary>
    public bool ShowHandle { get; set; } = true;

    public float Value
    {
        get => value;
        set
        {
            float before = this.value;
            SetValueWithoutNotify(value);
            if (this.value != before)
                OnValueChanged?.Invoke(this.value);
        }
    }

    /// <summary>Value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v)
    {
        if (!float.IsFinite(v))
            return;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
            v = MathF.Round(v);
        value = v;
    }

    protected override void HandlePress(Vector2 screenPoint) => HandleDrag(screenPoint);

    protected internal override void HandleDrag(Vector2 screenPoint)
    {
        if (!EffectiveInteractable)
            return;
        var r = Layout.ScreenRect;
        if (r.Width > 0f)
            NormalizedValue = (screenPoint.X - r.X) / r.Width;
    }
}
