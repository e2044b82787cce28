namespace Engine.Input;

/// <summary>The virtual axes and buttons every scene can rely on. Games add their own through <see cref="InputState.AddAxis"/> and <see cref="InputState.AddButton(string, ButtonBinding)"/>.</summary>
internal static class DefaultBindings
{
    /// <summary>Keyboard lever speed: full deflection in a third of a second, back to rest as fast.</summary>
    private const float KeySensitivity = 3f;
    private const float KeyGravity = 3f;
    /// <summary>Axis units per pixel of pointer motion.</summary>
    private const float PointerScale = 0.1f;
    /// <summary>Axis units per wheel notch.</summary>
    private const float WheelScale = 0.1f;

    public static void AddTo(InputState input)
    {
        input.AddAxis("Horizontal", new AxisBinding
        {
            PositiveKeys = [Key.D, Key.Right],
            NegativeKeys = [Key.A, Key.Left],
            PositivePadButtons = [GamepadButton.DPadRight],
            NegativePadButtons = [GamepadButton.DPadLeft],
            Sensitivity = KeySensitivity,
            Gravity = KeyGravity,
            PadAxis = GamepadAxis.LeftStickX,
        });
        input.AddAxis("Vertical", new AxisBinding
        {
            PositiveKeys = [Key.W, Key.Up],
            NegativeKeys = [Key.S, Key.Down],
            PositivePadButtons = [GamepadButton.DPadUp],
            NegativePadButtons = [GamepadButton.DPadDown],
            Sensitivity = KeySensitivity,
            Gravity = KeyGravity,
            PadAxis = GamepadAxis.LeftStickY,
        });

        input.AddButton("Jump", Key.Space, GamepadButton.South);
        // Start is the pause key of a level, not a restart.
        input.AddButton("Restart", Key.R);
        input.AddButton("Reset Rotation", Key.T, GamepadButton.North);
        input.AddButton("Reset Position", new ButtonBinding { Keys = [Key.Backspace, Key.F5], PadButtons = [GamepadButton.Back] });

        input.AddAxis("Mouse X", new AxisBinding { Mouse = MouseAxis.X, MouseScale = PointerScale });
        input.AddAxis("Mouse Y", new AxisBinding { Mouse = MouseAxis.Y, MouseScale = PointerScale });
        input.AddAxis("Mouse ScrollWheel", new AxisBinding { Mouse = MouseAxis.ScrollWheel, MouseScale = WheelScale });

        input.AddAxis("Camera X", new AxisBinding
        {
            PadAxis = GamepadAxis.RightStickX,
            Mouse = MouseAxis.X,
            MouseScale = PointerScale,
            MouseButtonHeld = MouseButton.Right,
        });
        input.AddAxis("Camera Y", new AxisBinding
        {
            PadAxis = GamepadAxis.RightStickY,
            Mouse = MouseAxis.Y,
            MouseScale = PointerScale,
            MouseButtonHeld = MouseButton.Right,
        });
    }
}
