/*
 * Builds the in-game display on one canvas and writes each live widget into the vehicle menu's
 * fields, so the code that holds the menu can update them without looking them up. Build creates
 * the widgets in groups pinned to screen edges, with Gauge making the three bars. It also attaches
 * the key hint and stuck watcher, which are given the same menu, and adds the touch controls under
 * the same root. Build must run before a level asks for its goal line, which is placed on this
 * canvas.
 */
using System.Numerics;
using Content.Shared;
using Engine;
using Engine.UI;
using Game.Control;
using Game.Interface;

namespace Content.Levels;

/// <summary>
/// The driving HUD's widgets, handed to the spawner: speed, gear, gauges, crash bar, stunt text,
/// score, steering preset; and the on-screen driving controls every level shares.
/// </summary>
public static class DrivingHud
{
    /// <summary>
    /// LevelGoals.GoalLine finds the canvas by this name and assumes it exists, so the HUD has to
    /// be built first.
    /// </summary>
    public const string CanvasName = "Driving HUD";
    public const string Controls = "W/S DRIVE  A/D STEER  SPACE HANDBRAKE  SHIFT BOOST  HOME/END FLIP  Z/C ROLL  H LIGHTS  M CONTROLS  R RESTART  ESC PAUSE  F1 HINTS";
    /// <summary>
    /// Same as Controls plus "P STEERING"; a key changed in one string must be changed in the
    /// other.
    /// </summary>
    public const string ControlsWithPresets = "W/S DRIVE  A/D STEER  SPACE HANDBRAKE  SHIFT BOOST  HOME/END FLIP  Z/C ROLL  H LIGHTS  M CONTROLS  P STEERING  R RESTART  ESC PAUSE  F1 HINTS";

    public const string ResetHintName = "Reset Hint";
    public const string ResetHint = "STUCK? TAP HERE OR PRESS T TO RESET";

    public static readonly Vector4 RpmColor = new(0.95f, 0.35f, 0.2f, 1f);
    public static readonly Vector4 BoostColor = new(0.25f, 0.75f, 1f, 1f);
    public static readonly Vector4 CrashColor = new(0.9f, 0.15f, 0.15f, 1f);
    /// <summary>
    /// Fits the crash row: the label spans 12 to 82, the bar 84 to 190, leaving 16 at the right; a
    /// 10-high bar at y 12 is centred in 34.
    /// </summary>
    public static readonly Vector2 StatusSize = new(206f, 34f);
    public const string HintStripName = "Key Hints";
    public const float HintStripHeight = 30f;
    public static readonly Vector4 HintStripColor = new(0f, 0f, 0f, 0.72f);

    /// <summary>
    /// LevelKit.Spawner calls this while the spawner object is still inactive, so the menu's widget
    /// fields are filled before it is switched on.
    /// </summary>
    public static Canvas Build(Runtime rt, VehicleMenu menu)
    {
        var ui = new Ui(rt.Scene);
        var canvas = ui.Canvas(CanvasName, 0);
        var root = canvas.GameObject;

        // Top right, under the score: the bottom corners belong to the thumbs (see TouchControls).
        var dash = ui.Group("Dash", root, Ui.TopRight, new Vector2(340f, 220f), new Vector2(-24f, 84f));
        ui.Image("Dash Back", dash, Ui.Center, new Vector2(340f, 220f), Vector2.Zero, Ui.PanelColor);
        menu.speedText = ui.Text("Speed", dash, Ui.TopRight, new Vector2(300f, 64f), new Vector2(-20f, 12f), "", 56f, TextAlignment.MiddleRight);
        menu.gearText = ui.Text("Gear", dash, Ui.TopRight, new Vector2(300f, 36f), new Vector2(-20f, 78f), "", 30f, TextAlignment.MiddleRight, Ui.DimText);
        ui.Text("Rpm Label", dash, Ui.TopLeft, new Vector2(90f, 28f), new Vector2(20f, 128f), "RPM", 22f, TextAlignment.MiddleLeft, Ui.DimText);
        // Starts where the label ends (20 + 90 = 110) and runs 210 to 320, leaving the same 20
        // margin inside the 340 panel.
        menu.rpmMeter = Gauge(ui, "Rpm", dash, new Vector2(110f, 132f), RpmColor);
        ui.Text("Boost Label", dash, Ui.TopLeft, new Vector2(90f, 28f), new Vector2(20f, 170f), "BOOST", 22f, TextAlignment.MiddleLeft, Ui.DimText);
        menu.boostMeter = Gauge(ui, "Boost", dash, new Vector2(110f, 174f), BoostColor);

        // A small pill: the bar fills a step per crash, the label says what it counts.
        var status = ui.Group("Status", root, Ui.TopLeft, StatusSize, new Vector2(24f, 24f));
        ui.Image("Status Back", status, Ui.Center, StatusSize, Vector2.Zero, Ui.PanelColor);
        ui.Text("Crash Label", status, Ui.Left, new Vector2(70f, 30f), new Vector2(12f, 0f), "CRASH", 16f, TextAlignment.MiddleLeft, Ui.DimText);
        menu.crashBar = Gauge(ui, "Crash Bar", status, new Vector2(84f, 12f), CrashColor, 106f, 10f);
        // Sits 8 below the status pill, which ends at 24 + 34 = 58. It has no panel behind it,
        // hence the outline.
        menu.propertySetterText = ui.Text("Steering Preset", root, Ui.TopLeft, new Vector2(290f, 30f), new Vector2(24f, 66f), "", 22f, TextAlignment.MiddleLeft);
        menu.propertySetterText.GameObject.AddComponent<Outline>().EffectColor = new Vector4(0f, 0f, 0f, 0.8f);

        // Starts at 70 to clear the goal line, which takes 12 to 52 at the same top anchor.
        menu.stuntText = ui.Text("Stunt", root, Ui.Top, new Vector2(1000f, 60f), new Vector2(0f, 70f), "", 44f, TextAlignment.MiddleCenter, Ui.Accent);
        menu.scoreText = ui.Text("Score", root, Ui.TopRight, new Vector2(360f, 50f), new Vector2(-24f, 24f), "Score: 0", 36f, TextAlignment.MiddleRight);
        // The key hints sit on a dark strip along the bottom, readable over concrete, ramps and grass.
        var strip = ui.Group(HintStripName, root, Ui.Bottom, new Vector2(0f, HintStripHeight), Vector2.Zero);
        // Anchoring from x 0 to 1 stretches the strip across the screen, which is why its own
        // width is 0; y 1 is the bottom edge.
        strip.GetComponent<RectLayout>()!.AnchorMin = new Vector2(0f, 1f);
        strip.GetComponent<RectLayout>()!.AnchorMax = new Vector2(1f, 1f);
        var back = strip.AddComponent<Image>();
        back.Color = HintStripColor;
        // Keeps the backdrop from catching pointer hits meant for the controls.
        back.RaycastTarget = false;
        strip.AddComponent<CanvasGroup>();
        strip.AddComponent<HintStrip>();
        var hint = root.AddComponent<ControlsHint>();
        hint.menu = menu;
        hint.text = ui.Text("Controls", strip, Ui.Center, new Vector2(1240f, HintStripHeight), Vector2.Zero, Controls, 17f, TextAlignment.MiddleCenter);
        hint.withPresets = ControlsWithPresets;
        hint.withoutPresets = Controls;
        TouchControls.Build(rt.Scene, root);

        // Above the horizon, clear of the car and of the thumbs' corners.
        var stuck = menu.GameObject.AddComponent<StuckWatch>();
        stuck.menu = menu;
        stuck.hint = ui.Button(ResetHintName, root, Ui.Top, new Vector2(520f, 60f), new Vector2(0f, 190f), ResetHint, () => { }, 28f);
        // The spawner searches this canvas's children for the on-screen controls' reveal
        // component, so everything must be parented here by now.
        return canvas;
    }

    /// <summary>
    /// A display-only bar: the range is 0 to 1, so writers must supply a fraction, and the player
    /// cannot drag it. The default size suits the dash; the crash bar passes its own.
    /// </summary>
    private static Slider Gauge(Ui ui, string name, Engine.Core.SceneObject parent, Vector2 at, Vector4 fill, float width = 210f, float height = 20f)
    {
        var s = ui.Slider(name, parent, Ui.TopLeft, new Vector2(width, height), at, 0f, 1f, interactable: false);
        s.FillColor = fill;
        return s;
    }
}
