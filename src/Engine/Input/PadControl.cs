/*
 * Gives each bindable pad input one flat value, so a button, a stick direction and a trigger can
 * be bound and shown alike. The enum is laid out in two runs that match two lookup tables entry
 * for entry, and conversion either way is index arithmetic. Pressed turns this frame's input into
 * a control, while IsButton and IsDirection turn a control back into what InputState can be asked
 * for. Nothing here keeps state between calls.
 */
namespace Engine.Input;

/// <summary>One thing on a game pad a player can bind an action to: a button, a stick direction or a trigger.</summary>
public enum PadControl
{
    /// <summary>
    /// Stays ahead of South, so its index comes out as -1 and both lookups reject it.
    /// </summary>
    None,
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStickPress, RightStickPress,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
    LeftTrigger, RightTrigger,
}

public static class PadControls
{
    /// <summary>How far a stick or trigger must move to be taken while the player picks a control.</summary>
    public const float PickThreshold = 0.6f;

    /// <summary>
    /// Entry i belongs to PadControl.South + i, so reordering or inserting here without the same
    /// change in the enum makes bindings resolve to the wrong button. Guide has no entry and is
    /// never picked.
    /// </summary>
    private static readonly GamepadButton[] Buttons =
    [
        GamepadButton.South, GamepadButton.East, GamepadButton.West, GamepadButton.North,
        GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.Back, GamepadButton.Start,
        GamepadButton.LeftStick, GamepadButton.RightStick,
        GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight,
    ];

    /// <summary>
    /// Same order as the enum from LeftStickLeft on. The sign makes a push in the named direction
    /// positive; up is +1 because stick y runs upwards.
    /// </summary>
    private static readonly (GamepadAxis Axis, float Sign)[] Directions =
    [
        (GamepadAxis.LeftStickX, -1f), (GamepadAxis.LeftStickX, 1f), (GamepadAxis.LeftStickY, 1f), (GamepadAxis.LeftStickY, -1f),
        (GamepadAxis.RightStickX, -1f), (GamepadAxis.RightStickX, 1f), (GamepadAxis.RightStickY, 1f), (GamepadAxis.RightStickY, -1f),
        (GamepadAxis.LeftTrigger, 1f), (GamepadAxis.RightTrigger, 1f),
    ];

    private const int FirstDirection = (int)PadControl.LeftStickLeft;

    public static bool IsButton(PadControl c, out GamepadButton button)
    {
        int i = (int)c - (int)PadControl.South;
        bool ok = i >= 0 && i < Buttons.Length;
        button = ok ? Buttons[i] : default;
        return ok;
    }

    /// <summary>
    /// On false the sign is 0 and the axis is merely the enum's zero value, so check the result
    /// before using either.
    /// </summary>
    public static bool IsDirection(PadControl c, out GamepadAxis axis, out float sign)
    {
        int i = (int)c - FirstDirection;
        bool ok = i >= 0 && i < Directions.Length;
        (axis, sign) = ok ? Directions[i] : default;
        return ok;
    }

    /// <summary>The control the player pressed or pushed this frame, or None.</summary>
    public static PadControl Pressed(InputState input)
    {
        // Buttons are scanned first, so one wins over a stick pushed in the same frame.
        for (int i = 0; i < Buttons.Length; i++)
            if (input.GetGamepadButtonDown(Buttons[i]))
                return PadControl.South + i;
        for (int i = 0; i < Directions.Length; i++)
        {
            var (axis, sign) = Directions[i];
            // Only the frame that crosses the threshold counts, so a stick already held over is
            // not picked again. LeftStickX going from -0.5 to -0.7 gives 0.5 then 0.7 after the
            // sign, which returns LeftStickLeft.
            if (input.GetGamepadAxis(axis) * sign > PickThreshold && input.GetPreviousGamepadAxis(axis) * sign <= PickThreshold)
                return (PadControl)(FirstDirection + i);
        }
        return PadControl.None;
    }

    /// <summary>Short text for a settings row ("A", "LS Left", "RT").</summary>
    public static string Label(PadControl c) => c switch
    {
        PadControl.None => "-",
        PadControl.South => "A",
        PadControl.East => "B",
        PadControl.West => "X",
        PadControl.North => "Y",
        PadControl.LeftShoulder => "LB",
        PadControl.RightShoulder => "RB",
        PadControl.Back => "Back",
        PadControl.Start => "Start",
        PadControl.LeftStickPress => "LS Press",
        PadControl.RightStickPress => "RS Press",
        PadControl.DPadUp => "D-pad Up",
        PadControl.DPadDown => "D-pad Down",
        PadControl.DPadLeft => "D-pad Left",
        PadControl.DPadRight => "D-pad Right",
        PadControl.LeftStickLeft => "LS Left",
        PadControl.LeftStickRight => "LS Right",
        PadControl.LeftStickUp => "LS Up",
        PadControl.LeftStickDown => "LS Down",
        PadControl.RightStickLeft => "RS Left",
        PadControl.RightStickRight => "RS Right",
        PadControl.RightStickUp => "RS Up",
        PadControl.RightStickDown => "RS Down",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        _ => c.ToString(),
    };
}
