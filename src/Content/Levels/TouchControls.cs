using System.Numerics;
using Content.Shared;
using Content.Vehicles;
using Engine.Core;
using Engine.UI;
using Game.Control;

namespace Content.Levels;

/// <summary>
/// The on-screen driving controls of a level's HUD and the <see cref="MobileInput"/> they write to:
/// the button layout (steer left and right at the left thumb, brake, accelerate, handbrake and boost
/// at the right), the tilt layout (brake at the left, accelerate and boost at the right, steering
/// from the tilt) and the mode button between them, also on the "Control Mode" key.
/// A driving button is held while the pointer is pressed on it and lets go on release or when the
/// pointer slides off; sliding back on while still pressed takes hold again.
/// </summary>
public static class TouchControls
{
    public const string ObjectName = "Touch Controls";
    public const string ButtonLayoutName = "Button Controls";
    public const string TiltLayoutName = "Tilt Controls";
    public const string ModeButtonName = "Control Mode Button";
    public const string SteerLeftName = "Steer Left Button", SteerRightName = "Steer Right Button";
    public const string AccelerateName = "Accelerate Button", BrakeName = "Brake Button";
    public const string HandbrakeName = "Handbrake Button", BoostName = "Boost Button";

    public const string ButtonsLabel = "CONTROLS: BUTTONS [M]";
    public const string TiltLabel = "CONTROLS: TILT [M]";
    public const string TiltHint = "LEAN J / L OR LEFT STICK TO STEER";

    /// <summary>Values a held button writes; letting go writes 0 (false for boost).</summary>
    public const float PedalPress = 1f, SteerPress = 1f;

    // Layout in canvas reference pixels (1280 x 720), offsets from the named screen corner.
    public static readonly Vector2 SteerSize = new(150f, 150f);
    public static readonly Vector2 SteerLeftAt = new(24f, -56f), SteerRightAt = new(190f, -56f);
    public static readonly Vector2 GasSize = new(130f, 190f), GasAt = new(-24f, -56f);
    public static readonly Vector2 BrakeSize = new(130f, 140f), BrakeAt = new(-170f, -56f);
    public static readonly Vector2 SmallSize = new(130f, 70f);
    /// <summary>Handbrake above the brake, boost above the accelerator.</summary>
    public static readonly Vector2 HandbrakeAt = new(-170f, -262f), BoostAt = new(-24f, -262f);
    public static readonly Vector2 TiltBrakeAt = new(24f, -56f);
    /// <summary>Top left, under the status panel.</summary>
    public static readonly Vector2 ModeSize = new(250f, 46f), ModeAt = new(24f, 146f);

    public static readonly Vector4 PedalColor = new(0.2f, 0.24f, 0.3f, 0.72f);
    public static readonly Vector4 PressedPedalColor = new(0.14f, 0.45f, 0.75f, 0.9f);

    /// <summary>Builds the controls under <paramref name="hud"/>; the button layout shows from the start.</summary>
    public static MobileInput Build(Scene scene, SceneObject hud)
    {
        var ui = new Ui(scene);
        var root = ui.Fill(ObjectName, hud);
        var input = root.AddComponent<MobileInput>();
        root.AddComponent<CanvasGroup>();
        root.AddComponent<OnScreenControlsReveal>();
        var modeKey = root.AddComponent<ControlModeKey>();
        modeKey.target = input;
        modeKey.button = DrivingControls.ControlMode;

        var mode = ui.Button(ModeButtonName, root, Ui.TopLeft, ModeSize, ModeAt, "", input.toggleControls);
        Tint(mode);

        input.left = HoldButton(ui, SteerLeftName, root, Ui.BottomLeft, SteerSize, SteerLeftAt, "LEFT",
            () => input.SetSteer(-SteerPress), () => LetGoSteer(input, -SteerPress)).GameObject;
        input.right = HoldButton(ui, SteerRightName, root, Ui.BottomLeft, SteerSize, SteerRightAt, "RIGHT",
            () => input.SetSteer(SteerPress), () => LetGoSteer(input, SteerPress)).GameObject;

        var buttons = ui.Fill(ButtonLayoutName, root);
        Pedals(ui, buttons, input, BrakeAt);
        HoldButton(ui, HandbrakeName, buttons, Ui.BottomRight, SmallSize, HandbrakeAt, "HANDBRAKE",
            () => input.SetEbrake(PedalPress), () => input.SetEbrake(0f), 20f);
        ModeLabel(ui, buttons, ButtonsLabel);
        input.controlsUI = buttons;

        var tilt = ui.Fill(TiltLayoutName, root, active: false);
        Pedals(ui, tilt, input, TiltBrakeAt, brakeCorner: Ui.BottomLeft);
        ui.Text("Tilt Hint", tilt, Ui.BottomLeft, new Vector2(420f, 30f), new Vector2(24f, -212f), TiltHint, 20f, TextAlignment.MiddleLeft, Ui.DimText);
        ModeLabel(ui, tilt, TiltLabel);
        input.acclerometerUI = tilt;
        return input;
    }

    /// <summary>Brake, accelerator and boost: the same in both layouts except where the brake sits.</summary>
    private static void Pedals(Ui ui, SceneObject parent, MobileInput input, Vector2 brakeAt, Vector2? brakeCorner = null)
    {
        HoldButton(ui, BrakeName, parent, brakeCorner ?? Ui.BottomRight, brakeCorner is null ? BrakeSize : SteerSize, brakeAt, "BRAKE",
            () => input.SetBrake(PedalPress), () => input.SetBrake(0f));
        HoldButton(ui, AccelerateName, parent, Ui.BottomRight, GasSize, GasAt, "GAS",
            () => input.SetAccel(PedalPress), () => input.SetAccel(0f));
        HoldButton(ui, BoostName, parent, Ui.BottomRight, SmallSize, BoostAt, "BOOST",
            () => input.SetBoost(true), () => input.SetBoost(false), 20f);
    }

    /// <summary>The mode button's text lives in each layout, so it always names the layout on screen.</summary>
    private static void ModeLabel(Ui ui, SceneObject layout, string text)
        => ui.Text("Mode Label", layout, Ui.TopLeft, ModeSize, ModeAt, text, 20f);

    /// <summary>A steering button only undoes its own side, so letting go of one never cancels the other.</summary>
    private static void LetGoSteer(MobileInput input, float side)
    {
        if (input.steer == side)
            input.SetSteer(0f);
    }

    /// <summary>A button that holds a value while pressed on: press on down, let go on up or when the pointer leaves.</summary>
    internal static Button HoldButton(Ui ui, string name, SceneObject parent, Vector2 corner, Vector2 size, Vector2 at, string label,
        Action press, Action release, float fontSize = 26f)
    {
        var b = ui.Button(name, parent, corner, size, at, label, static () => { }, fontSize);
        Tint(b);
        b.PointerDown += press;
        b.PointerUp += release;
        b.PointerExit += release;
        b.PointerEnter += () =>
        {
            if (b.IsHeld)
                press();
        };
        return b;
    }

    private static void Tint(Button b)
    {
        b.NormalColor = PedalColor;
        b.HighlightedColor = PedalColor + new Vector4(0.08f, 0.08f, 0.08f, 0.1f);
        b.PressedColor = PressedPedalColor;
    }
}
