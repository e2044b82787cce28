/*
 * Builds the city's whole heads-up display once and returns the GameUI that runs it. Build takes
 * the finished map and the game control, creates the widgets under one canvas, and stores each in
 * the field of GameUI, GameControl or MoveMap that will show, hide or update it. Tachometer and
 * Panel are its helpers for the dial and for the two key-hint panels. The object holding GameUI
 * stays inactive until its references are filled in, so activation has to remain the last step.
 */
using System.Numerics;
using Content.Shared;
using Engine;
using Engine.Core;
using Engine.UI;
using Game.Traffic;

namespace Content.City;

/// <summary>
/// The city HUD's widgets: the mini-map in the top-right corner, the get-in prompt, the
/// tachometer, the on-foot and in-vehicle panels (map and view buttons, key hints) and the big map.
/// </summary>
public static class CityHud
{
    public const string CanvasName = "City HUD";
    public const string PromptText = "F / E   GET IN";
    /// <summary>
    /// Display text only: these strings bind no keys, so they have to be kept in step with the
    /// input code by hand.
    /// </summary>
    public const string OnFootKeys = "WASD WALK   SHIFT SLOW   MOUSE LOOK   SPACE JUMP   F/E GET IN   M MAP   R RESTART   ESC PAUSE";
    public const string DrivingKeys = "WASD DRIVE   SPACE HANDBRAKE   SHIFT BOOST   C VIEW   F/E GET OUT   M MAP   R RESTART   ESC PAUSE";
    /// <summary>Orthographic size per press of the map's zoom buttons.</summary>
    public const float ZoomStep = 100f;
    public static readonly Vector4 Needle = new(1f, 0.3f, 0.15f, 1f), Boost = new(0.25f, 0.75f, 1f, 1f);

    /// <summary>
    /// The map has to be built first, because its cameras, their render targets, the icon and the
    /// MoveMap are read here.
    /// </summary>
    public static GameUI Build(Runtime rt, GameControl control, CityMap.Built map)
    {
        var ui = new Ui(rt.Scene);
        var root = ui.Canvas(CanvasName, 0).GameObject;
        // Created inactive so that GameUI and MapKeys do not start running while their fields are
        // still empty.
        var hudObject = rt.Scene.CreateObject("City UI", active: false);
        var hud = hudObject.AddComponent<GameUI>();
        hud.mapUI.playerIcon = map.Icon;
        hud.mapUI.miniMapView = map.Mini;
        hud.mapUI.bigMapView = map.Big;
        hud.mapUI.mapPlane = map.Plane;
        hud.mapScale = map.PlanScale;

        var mini = ui.Group("Mini Map", root, Ui.TopRight, new Vector2(250f, 250f), new Vector2(-20f, 20f));
        ui.Image("Mini Map Frame", mini, Ui.Center, new Vector2(250f, 250f), Vector2.Zero, Ui.PanelColor);
        // Shows the mini-map camera's render target directly, so the picture follows the camera
        // without copying. At 236 inside the 250 frame it leaves a border of 7 on each side.
        ui.Image("Mini Map Picture", mini, Ui.Center, new Vector2(236f, 236f), Vector2.Zero, Vector4.One).Texture = map.Mini.TargetTexture;
        hud.panels.miniMap = mini;

        var prompt = ui.Group("Get In Prompt", root, Ui.Bottom, new Vector2(360f, 60f), new Vector2(0f, -170f), active: false);
        ui.Image("Prompt Back", prompt, Ui.Center, new Vector2(360f, 60f), Vector2.Zero, Ui.PanelColor);
        ui.Text("Prompt Text", prompt, Ui.Center, new Vector2(340f, 50f), Vector2.Zero, PromptText, 30f, TextAlignment.MiddleCenter, Ui.Accent);
        // The prompt is handed to GameControl, not to the HUD's panels, and starts hidden.
        control.getInVehicle = prompt;

        hud.panels.tachometer = Tachometer(ui, root, hud.vehicleUI);

        // Passing null for the control leaves out the VIEW button, which only the vehicle panel
        // gets.
        hud.panels.playerControl = Panel(ui, root, "On Foot Panel", OnFootKeys, hud, null);
        hud.panels.vehicleControl = Panel(ui, root, "Vehicle Panel", DrivingKeys, hud, control);
        // Play starts on foot, so only the on-foot panel is left showing.
        hud.panels.vehicleControl.SetActive(false);

        var big = ui.Group("Big Map", root, Ui.Center, new Vector2(1280f, 720f), Vector2.Zero, active: false);
        big.GetComponent<RectLayout>()!.Stretch();
        ui.Image("Big Map Backdrop", big, Ui.Center, new Vector2(1280f, 720f), Vector2.Zero, new Vector4(0f, 0f, 0f, 0.85f)).Layout.Stretch();
        // 1120 by 630 has the same 16:9 shape as the big map camera's 1024 by 576 target; another
        // ratio would distort the plan.
        var picture = ui.Image("Big Map Picture", big, Ui.Center, new Vector2(1120f, 630f), new Vector2(0f, 20f), Vector4.One);
        picture.Texture = map.Big.TargetTexture;
        // The picture is the map's drag surface, so it must be able to receive the pointer.
        picture.RaycastTarget = true;
        map.Move.dragSurface = picture;
        ui.Text("Big Map Title", big, Ui.Top, new Vector2(900f, 40f), new Vector2(0f, 4f), "CITY MAP   DRAG TO MOVE   WHEEL OR + / - TO ZOOM   M TO CLOSE", 24f);
        // Big map sizes are negative, opening at -600, so a positive step leads towards a closer
        // view: -600 + 100 = -500.
        ui.Button("Zoom In", big, Ui.BottomRight, new Vector2(56f, 48f), new Vector2(-150f, -8f), "+", () => hud.MapSize(ZoomStep), 32f);
        ui.Button("Zoom Out", big, Ui.BottomRight, new Vector2(56f, 48f), new Vector2(-86f, -8f), "-", () => hud.MapSize(-ZoomStep), 32f);
        ui.Button("Close Map", big, Ui.BottomRight, new Vector2(64f, 48f), new Vector2(-14f, -8f), "X", () => hud.ShowBigMap(false), 28f);
        hud.panels.bigMap = big;

        hudObject.AddComponent<MapKeys>().ui = hud;
        hudObject.SetActive(true);
        return hud;
    }

    /// <summary>
    /// Fills the fields of v in place, so the caller's HUD sees them only while VehicleUI is a
    /// reference type. Returns the dial hidden.
    /// </summary>
    private static SceneObject Tachometer(Ui ui, SceneObject root, GameUI.VehicleUI v)
    {
        var tach = ui.Group("Tachometer", root, Ui.BottomRight, new Vector2(260f, 250f), new Vector2(-20f, -20f), active: false);
        ui.Image("Dial", tach, Ui.Center, new Vector2(260f, 250f), Vector2.Zero, Ui.PanelColor);
        ui.Image("Hub", tach, Ui.Top, new Vector2(16f, 16f), new Vector2(0f, 102f), Vector4.One);
        for (int k = 0; k <= 5; k++)
        {
            // Marks every 1000 rpm along the needle's sweep.
            float angle = Game.Traffic.GameUI.NeedleAngle(k * 1000f);
            float rad = -angle * MathF.PI / 180f;
            // Offset from the hub, with y growing downwards: x = 92 sin(angle), y = -92
            // cos(angle). An angle of 0 gives (0, -92), straight above the hub; the label's top is
            // then 110 - 92 - 11 = 7, where 11 is half its height.
            var at = new Vector2(MathF.Sin(rad) * -1f, -MathF.Cos(rad)) * 92f;
            ui.Text("Rpm Mark " + k, tach, Ui.Top, new Vector2(30f, 22f), new Vector2(at.X, 110f + at.Y - 11f), k.ToString(System.Globalization.CultureInfo.InvariantCulture), 18f, TextAlignment.MiddleCenter, Ui.DimText);
        }
        var needle = ui.Image("Needle", tach, Ui.Top, new Vector2(6f, 80f), new Vector2(0f, 30f), Needle);
        // Moves the pivot to the needle's lower end so that it turns about the hub. The position
        // is then set to 110, the hub's centre (102 + 8), which is also where the needle's 30 + 80
        // ends.
        needle.Layout.Pivot = new Vector2(0.5f, 1f);
        needle.Layout.AnchoredPosition = new Vector2(0f, 110f);
        v.tachometerNeedle = needle;
        v.speedText = ui.Text("Speed", tach, Ui.Bottom, new Vector2(150f, 44f), new Vector2(-30f, -44f), "0", 40f, TextAlignment.MiddleRight);
        v.speedUnitText = ui.Text("Speed Unit", tach, Ui.Bottom, new Vector2(150f, 20f), new Vector2(-30f, -30f), "KM/H", 16f, TextAlignment.MiddleRight, Ui.DimText);
        ui.Text("Rpm Unit", tach, Ui.Top, new Vector2(120f, 20f), new Vector2(0f, 130f), "RPM x1000", 16f, TextAlignment.MiddleCenter, Ui.DimText);
        v.gearText = ui.Text("Gear", tach, Ui.Bottom, new Vector2(60f, 44f), new Vector2(80f, -44f), "N", 40f);
        ui.Image("Boost Back", tach, Ui.Bottom, new Vector2(200f, 10f), new Vector2(0f, -18f), new Vector4(0.2f, 0.2f, 0.25f, 1f));
        var bar = ui.Image("Boost Bar", tach, Ui.BottomLeft, new Vector2(200f, 10f), new Vector2(30f, -18f), Boost);
        // Pivoting on the left edge keeps that edge in place when the bar's width changes. Its x
        // of 30 lines it up with the centred 200-wide backing, since (260 - 200) / 2 = 30.
        bar.Layout.Pivot = new Vector2(0f, 1f);
        v.barShiftGUI = bar;
        return tach;
    }

    /// <summary>
    /// Shared by both panels; name also prefixes the child widgets, which keeps their names
    /// distinct.
    /// </summary>
    private static SceneObject Panel(Ui ui, SceneObject root, string name, string keys, GameUI hud, GameControl? driving)
    {
        var panel = ui.Group(name, root, Ui.BottomLeft, new Vector2(900f, 110f), new Vector2(20f, -16f));
        // A dark backing keeps the key hints readable over concrete and sky alike.
        ui.Image(name + " Keys Back", panel, Ui.BottomLeft, new Vector2(920f, 30f), new Vector2(-10f, 0f), Levels.DrivingHud.HintStripColor);
        // The backing is 920 wide from x = -10, so it extends 10 past this 900-wide text at either
        // end.
        ui.Text(name + " Keys", panel, Ui.BottomLeft, new Vector2(900f, 30f), Vector2.Zero, keys, 20f, TextAlignment.MiddleLeft);
        ui.Button(name + " Map", panel, Ui.BottomLeft, new Vector2(110f, 56f), new Vector2(0f, -40f), "MAP", () => hud.ShowBigMap(true), 26f);
        // Starts at 124 to leave a gap of 14 after the 110-wide MAP button.
        if (driving is not null)
            ui.Button(name + " View", panel, Ui.BottomLeft, new Vector2(110f, 56f), new Vector2(124f, -40f), "VIEW", driving.CameraSwitch, 26f);
        return panel;
    }
}
