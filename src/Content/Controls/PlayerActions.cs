using Content.Vehicles;
using Engine.Input;
using Engine.Prefs;
using Game.Character;
using Game.Traffic;
using static Engine.Input.ActionSlot;
using K = Engine.Input.Key;
using P = Engine.Input.PadControl;

namespace Content.Controls;

/// <summary>
/// Every action a player can rebind, with the keys and pad controls it starts on (the same as the
/// bindings the game sets up by itself when nothing is installed). Groups are what the settings list
/// under one heading and what is checked for clashes: the air controls sit over the driving ones on
/// purpose (the d-pad steers on the ground and rolls in the air), so they are a group of their own.
/// </summary>
public static class PlayerActions
{
    public const string Driving = "DRIVING";
    public const string Air = "IN THE AIR";
    public const string OnFoot = "ON FOOT";
    public const string Camera = "CAMERA";

    /// <summary>The bindings file, beside the preferences.</summary>
    public const string FileName = "bindings.txt";

    private const float PedalSpeed = 6f;
    private const float PointerScale = 0.1f;

    public static readonly InputAction[] All =
    [
        new("accelerate", "Accelerate", Driving, DrivingControls.Accelerate, Positive, [K.W, K.Up], [P.RightTrigger]),
        new("brake", "Brake / reverse", Driving, DrivingControls.Brake, Positive, [K.S, K.Down], [P.LeftTrigger]),
        new("steer-left", "Steer left (walk left)", Driving, DrivingControls.Steer, Negative, [K.A, K.Left], [P.LeftStickLeft, P.DPadLeft]),
        new("steer-right", "Steer right (walk right)", Driving, DrivingControls.Steer, Positive, [K.D, K.Right], [P.LeftStickRight, P.DPadRight]),
        new("handbrake", "Handbrake", Driving, DrivingControls.Handbrake, Positive, [K.Space], [P.East]),
        new("boost", "Boost", Driving, DrivingControls.Boost, ActionSlot.Button, [K.LeftShift, K.RightShift], [P.West]),
        new("upshift", "Shift up", Driving, DrivingControls.Upshift, ActionSlot.Button, [K.E], [P.RightShoulder]),
        new("downshift", "Shift down", Driving, DrivingControls.Downshift, ActionSlot.Button, [K.Q], [P.LeftShoulder]),
        new("headlights", "Headlights", Driving, DrivingControls.Headlights, ActionSlot.Button, [K.H], [P.DPadUp]),
        new("blinker-left", "Left blinker", Driving, DrivingControls.LeftBlinker, ActionSlot.Button, [K.Comma], []),
        new("blinker-right", "Right blinker", Driving, DrivingControls.RightBlinker, ActionSlot.Button, [K.Period], []),
        new("hazards", "Hazard lights", Driving, DrivingControls.HazardLights, ActionSlot.Button, [K.Slash], [P.DPadDown]),
        new("steering-preset", "Steering preset", Driving, DrivingControls.SteeringPreset, ActionSlot.Button, [K.P], [P.LeftStickPress]),
        new("control-layout", "On-screen layout", Driving, DrivingControls.ControlMode, ActionSlot.Button, [K.M], [P.RightStickPress]),
        // Pad Start pauses a level (RESTART is in the pause panel).
        new("restart", "Restart", Driving, "Restart", ActionSlot.Button, [K.R], []),
        new("reset-rotation", "Reset rotation", Driving, "Reset Rotation", ActionSlot.Button, [K.T], [P.North]),
        new("reset-position", "Reset position", Driving, "Reset Position", ActionSlot.Button, [K.Backspace, K.F5], [P.Back]),

        new("pitch-up", "Pitch up", Air, DrivingControls.Pitch, Positive, [K.Keypad8, K.Home], [P.LeftStickUp]),
        new("pitch-down", "Pitch down", Air, DrivingControls.Pitch, Negative, [K.Keypad2, K.End], [P.LeftStickDown]),
        new("roll-left", "Roll left", Air, DrivingControls.Roll, Negative, [K.Z], [P.DPadLeft]),
        new("roll-right", "Roll right", Air, DrivingControls.Roll, Positive, [K.C], [P.DPadRight]),

        new("walk-forward", "Forward (walk, city car)", OnFoot, "Vertical", Positive, [K.W, K.Up], [P.LeftStickUp, P.DPadUp]),
        new("walk-back", "Back (walk, city car)", OnFoot, "Vertical", Negative, [K.S, K.Down], [P.LeftStickDown, P.DPadDown]),
        new("walk-slow", "Walk instead of run", OnFoot, CharacterMotor.WalkButton, ActionSlot.Button, [K.LeftShift], []),
        new("jump", "Jump (city car brake)", OnFoot, "Jump", ActionSlot.Button, [K.Space], [P.South]),
        new("get-in", "Get in / out", OnFoot, DriveVehicle.GetInButton, ActionSlot.Button, [K.F, K.E], [P.West]),

        new("look-left", "Look left", Camera, "Camera X", Negative, [], [P.RightStickLeft]),
        new("look-right", "Look right", Camera, "Camera X", Positive, [], [P.RightStickRight]),
        new("look-up", "Look up", Camera, "Camera Y", Positive, [], [P.RightStickUp]),
        new("look-down", "Look down", Camera, "Camera Y", Negative, [], [P.RightStickDown]),
        new("change-view", "Change view", Camera, VehicleCamera.ChangeViewButton, ActionSlot.Button, [K.C], []),
        new("map", "City map", Camera, MapKeys.MapButton, ActionSlot.Button, [K.M], [P.Back]),
    ];

    public static readonly string[] Groups = [Driving, Air, OnFoot, Camera];

    /// <summary>Registers the actions on <paramref name="input"/>, then loads the player's bindings from <paramref name="store"/> (null: defaults, not saved).</summary>
    public static void Install(InputState input, PreferenceStore? store)
    {
        var actions = input.Actions;
        if (actions.Actions.Count > 0)
            return;
        actions.DefineAxis(DrivingControls.Accelerate, new AxisShape(PedalSpeed, PedalSpeed, 0.05f));
        actions.DefineAxis(DrivingControls.Brake, new AxisShape(PedalSpeed, PedalSpeed, 0.05f));
        actions.DefineAxis(DrivingControls.Handbrake, new AxisShape(100f, 100f));
        actions.DefineAxis(DrivingControls.Steer, new AxisShape());
        actions.DefineAxis("Vertical", new AxisShape());
        actions.DefineAxis(DrivingControls.Pitch, new AxisShape());
        actions.DefineAxis(DrivingControls.Roll, new AxisShape());
        actions.DefineAxis("Camera X", new AxisShape(Fixed: [new AxisBinding { Mouse = MouseAxis.X, MouseScale = PointerScale, MouseButtonHeld = MouseButton.Right }]));
        actions.DefineAxis("Camera Y", new AxisShape(Fixed: [new AxisBinding { Mouse = MouseAxis.Y, MouseScale = PointerScale, MouseButtonHeld = MouseButton.Right }]));
        foreach (var a in All)
            actions.Add(a);
        actions.Load(store);
    }

    /// <summary>The bindings file beside <paramref name="prefsPath"/>, or null when the preferences have no file.</summary>
    public static string? PathBeside(string? prefsPath)
        => prefsPath is null ? null : Path.Combine(Path.GetDirectoryName(prefsPath) ?? ".", FileName);
}
