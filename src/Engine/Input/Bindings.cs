namespace Engine.Input;

/// <summary>
/// How a virtual axis is fed. Key and pad-button pairs ramp like a lever (towards the target at
/// <see cref="Sensitivity"/> per second, back to rest at <see cref="Gravity"/> per second); a stick
/// and the pointer give their value at once. The axis reads the source with the largest magnitude.
/// </summary>
public sealed record AxisBinding
{
    public Key[] PositiveKeys { get; init; } = [];
    public Key[] NegativeKeys { get; init; } = [];
    public GamepadButton[] PositivePadButtons { get; init; } = [];
    public GamepadButton[] NegativePadButtons { get; init; } = [];

    /// <summary>Units per second the ramped value moves towards a held direction.</summary>
    public float Sensitivity { get; init; } = 3f;
    /// <summary>Units per second the ramped value falls back to 0 when nothing is held.</summary>
    public float Gravity { get; init; } = 3f;
    /// <summary>Jump to 0 first when the held direction reverses.</summary>
    public bool Snap { get; init; } = true;

    public GamepadAxis? PadAxis { get; init; }
    /// <summary>0 reads the whole pad axis; +1 or -1 reads only the push that way, as 0..1 (a stick direction bound on its own).</summary>
    public float PadSign { get; init; }
    /// <summary>Stick readings closer to rest than this count as 0; the rest of the range is stretched back to 0..1.</summary>
    public float PadDeadZone { get; init; } = 0.19f;

    public MouseAxis? Mouse { get; init; }
    /// <summary>Axis units per pixel (per notch for the wheel).</summary>
    public float MouseScale { get; init; } = 0.1f;
    /// <summary>The pointer only feeds the axis while this button is held; -1 for always.</summary>
    public int MouseButtonHeld { get; init; } = -1;

    public bool Invert { get; init; }
}

/// <summary>A virtual button: held while any of its keys, pad buttons or pointer buttons is held.</summary>
public sealed record ButtonBinding
{
    public Key[] Keys { get; init; } = [];
    public GamepadButton[] PadButtons { get; init; } = [];
    public int[] MouseButtons { get; init; } = [];
    /// <summary>A stick direction or trigger that holds the button when pushed past half way (PadAxisSign +1 or -1).</summary>
    public GamepadAxis? PadAxis { get; init; }
    public float PadAxisSign { get; init; } = 1f;
}
