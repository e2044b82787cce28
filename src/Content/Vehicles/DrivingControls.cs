using Engine.Input;
using Game.Control;
using Game.Vehicle.View;

namespace Content.Vehicles;

/// <summary>
/// The player's key and game-pad set-up for driving: the virtual axes and buttons the vehicle's
/// <see cref="BasicInput"/> and the lamp and preset keys read.
/// </summary>
public static class DrivingControls
{
    public const string Accelerate = "Accelerate";
    public const string Brake = "Brake";
    public const string Steer = "Horizontal";
    public const string Handbrake = "Handbrake";
    public const string Boost = "Boost";
    public const string Upshift = "Upshift";
    public const string Downshift = "Downshift";
    public const string Pitch = "Pitch";
    public const string Roll = "Roll";
    public const string Headlights = "Headlights";
    public const string LeftBlinker = "Left Blinker";
    public const string RightBlinker = "Right Blinker";
    public const string HazardLights = "Hazard Lights";
    public const string SteeringPreset = "Steering Preset";
    public const string ControlMode = "Control Mode";

    /// <summary>Pedals fill in a sixth of a second and let go as fast.</summary>
    private const float PedalSpeed = 6f;

    /// <summary>Adds the bindings once per input state.</summary>
    public static void Register(InputState input)
    {
        if (input.HasAxis(Accelerate))
            return;
        input.AddAxis(Accelerate, new AxisBinding { PositiveKeys = [Key.W, Key.Up], Sensitivity = PedalSpeed, Gravity = PedalSpeed, PadAxis = GamepadAxis.RightTrigger, PadDeadZone = 0.05f });
        input.AddAxis(Brake, new AxisBinding { PositiveKeys = [Key.S, Key.Down], Sensitivity = PedalSpeed, Gravity = PedalSpeed, PadAxis = GamepadAxis.LeftTrigger, PadDeadZone = 0.05f });
        input.AddAxis(Handbrake, new AxisBinding { PositiveKeys = [Key.Space], PositivePadButtons = [GamepadButton.East], Sensitivity = 100f, Gravity = 100f });
        input.AddAxis(Pitch, new AxisBinding { PositiveKeys = [Key.Keypad8, Key.Home], NegativeKeys = [Key.Keypad2, Key.End], PadAxis = GamepadAxis.LeftStickY });
        input.AddAxis(Roll, new AxisBinding { PositiveKeys = [Key.C], NegativeKeys = [Key.Z], PositivePadButtons = [GamepadButton.DPadRight], NegativePadButtons = [GamepadButton.DPadLeft] });
        input.AddButton(Boost, new ButtonBinding { Keys = [Key.LeftShift, Key.RightShift], PadButtons = [GamepadButton.West] });
        input.AddButton(Upshift, new ButtonBinding { Keys = [Key.E], PadButtons = [GamepadButton.RightShoulder] });
        input.AddButton(Downshift, new ButtonBinding { Keys = [Key.Q], PadButtons = [GamepadButton.LeftShoulder] });
        input.AddButton(Headlights, new ButtonBinding { Keys = [Key.H], PadButtons = [GamepadButton.DPadUp] });
        input.AddButton(LeftBlinker, new ButtonBinding { Keys = [Key.Comma] });
        input.AddButton(RightBlinker, new ButtonBinding { Keys = [Key.Period] });
        input.AddButton(HazardLights, new ButtonBinding { Keys = [Key.Slash], PadButtons = [GamepadButton.DPadDown] });
        input.AddButton(SteeringPreset, new ButtonBinding { Keys = [Key.P], PadButtons = [GamepadButton.LeftStick] });
        input.AddButton(ControlMode, new ButtonBinding { Keys = [Key.M], PadButtons = [GamepadButton.RightStick] });
    }

    /// <summary>
    /// Puts the player's input on a vehicle root: keys and pad (throttle, brake, steering - also yaw in
    /// the air - handbrake, boost, shifts, pitch and roll), the level's on-screen buttons and tilt
    /// beside them (the two blend, see <see cref="InputBlend"/>), the lamp keys when it has lamps, and
    /// the reset keys.
    /// </summary>
    public static BasicInput AddTo(Engine.Core.SceneObject root)
    {
        var input = root.GetComponent<BasicInput>() ?? root.AddComponent<BasicInput>();
        input.accelAxis = Accelerate;
        input.brakeAxis = Brake;
        input.steerAxis = Steer;
        input.ebrakeAxis = Handbrake;
        input.boostButton = Boost;
        input.upshiftButton = Upshift;
        input.downshiftButton = Downshift;
        input.pitchAxis = Pitch;
        input.yawAxis = Steer;
        input.rollAxis = Roll;
        if (root.GetComponent<MobileInputGet>() is null)
            root.AddComponent<MobileInputGet>();
        if (root.GetComponent<Game.Vehicle.VehicleTelemetry>() is null)
            root.AddComponent<Game.Vehicle.VehicleTelemetry>();
        if (root.GetComponent<Game.Vehicle.View.LightController>() is { } lights && root.GetComponent<LightKeys>() is null)
        {
            var keys = root.AddComponent<LightKeys>();
            keys.lights = lights;
            keys.headlightsButton = Headlights;
            keys.leftBlinkerButton = LeftBlinker;
            keys.rightBlinkerButton = RightBlinker;
            keys.hazardButton = HazardLights;
        }
        // Only the driven vehicle answers the reset keys; pursuers built from the same kit leave them off.
        if (root.GetComponent<Game.Vehicle.VehicleDebug>() is { } resets)
        {
            resets.resetRotationButton = Game.Vehicle.VehicleDebug.ResetRotationButton;
            resets.resetPositionButton = Game.Vehicle.VehicleDebug.ResetPositionButton;
        }
        return input;
    }
}
