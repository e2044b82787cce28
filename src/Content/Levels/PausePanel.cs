/*
 * Builds the pause interface in code on one canvas and wires it to a PauseMenu. That component is
 * added first because the buttons take its methods as callbacks; its panel references are filled
 * in just before Build returns. The settings view is a child of the pause panel, and both start
 * inactive. HudSettingsPanel receives the controls and HUD it works on, plus the rows of buttons
 * made by Choices.
 */
using System.Numerics;
using Content.Shared;
using Engine;
using Engine.Core;
using Engine.UI;
using Game.Control;
using Game.Interface;

namespace Content.Levels;

/// <summary>
/// The level's pause panel over the HUD: resume, restart, settings and back to the menu, with the
/// level's own settings (on-screen controls, units) one step in; keys and pad navigate it.
/// </summary>
public static class PausePanel
{
    public const string CanvasName = "Pause Canvas", PanelName = "Pause Panel", SettingsName = "Pause Settings";
    public const string ResumeName = "Resume", RestartName = "Pause Restart", SettingsButtonName = "Pause Settings Button", MenuName = "Back To Menu Button";
    /// <summary>
    /// The position in this array is the number passed to SetControls, so reordering the labels
    /// changes what each button selects. UnitChoices works the same way with SetUnits.
    /// </summary>
    public static readonly string[] ControlChoices = ["AUTO", "ALWAYS", "NEVER"];
    public static readonly string[] UnitChoices = ["KM/H", "MPH"];
    /// <summary>
    /// The rows start 74 apart (96, 170, 244, 318), leaving gaps of 14; the last ends at 378 inside
    /// the 420 high frame. A taller button or a fifth row needs a taller frame.
    /// </summary>
    public static readonly Vector2 RowButton = new(300f, 60f);

    public static PauseMenu Build(Runtime rt, Game.Frontend.IUnitsDisplay? hud, OnScreenControlsReveal? controls)
    {
        var ui = new Ui(rt.Scene);
        var canvas = ui.Canvas(CanvasName, 30).GameObject;
        var pause = canvas.AddComponent<PauseMenu>();

        var panel = ui.Fill(PanelName, canvas, active: false);
        // The backdrop takes the pointer, so nothing of the HUD below can be pressed while paused.
        panel.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.6f);
        var frame = ui.Image("Frame", panel, Ui.Center, new Vector2(420f, 420f), Vector2.Zero, new Vector4(0.1f, 0.11f, 0.14f, 0.97f)).GameObject;
        ui.Text("Title", frame, Ui.Top, new Vector2(380f, 60f), new Vector2(0f, 16f), "PAUSED", 40f, TextAlignment.MiddleCenter, Ui.Accent);
        Ui.Nav(ui.Button(ResumeName, frame, Ui.Top, RowButton, new Vector2(0f, 96f), "RESUME", pause.Resume, 28f), first: true);
        ui.Button(RestartName, frame, Ui.Top, RowButton, new Vector2(0f, 170f), "RESTART", pause.Restart, 28f);
        ui.Button(SettingsButtonName, frame, Ui.Top, RowButton, new Vector2(0f, 244f), "SETTINGS", pause.OpenSettings, 28f);
        ui.Button(MenuName, frame, Ui.Top, RowButton, new Vector2(0f, 318f), "BACK TO MENU", pause.BackToMenu, 28f);

        // Parented to the panel rather than the canvas, so it lies within the navigator's scope
        // set below.
        var settings = ui.Fill(SettingsName, panel, active: false);
        settings.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.4f);
        // Taller than the pause frame, which it covers.
        var box = ui.Image("Frame", settings, Ui.Center, new Vector2(640f, 440f), Vector2.Zero, new Vector4(0.1f, 0.11f, 0.14f, 1f)).GameObject;
        ui.Text("Title", box, Ui.Top, new Vector2(600f, 56f), new Vector2(0f, 24f), "SETTINGS", 34f, TextAlignment.MiddleCenter, Ui.Accent);
        var hs = box.AddComponent<HudSettingsPanel>();
        // Both references may be null and are handed on unchecked; the choice buttons are built
        // either way.
        hs.controls = controls;
        hs.hud = hud;
        ui.Text("Controls Label", box, Ui.TopLeft, new Vector2(560f, 30f), new Vector2(40f, 100f), "ON-SCREEN CONTROLS", 22f, TextAlignment.MiddleLeft, Ui.DimText);
        hs.controlButtons = Choices(ui, box, "Controls", ControlChoices, 136f, hs.SetControls);
        ui.Text("Units Label", box, Ui.TopLeft, new Vector2(560f, 30f), new Vector2(40f, 216f), "UNITS", 22f, TextAlignment.MiddleLeft, Ui.DimText);
        hs.unitButtons = Choices(ui, box, "Units", UnitChoices, 252f, hs.SetUnits);
        // Escape and B close this through the pause itself (one back press, one step back).
        ui.Button("Settings Back", box, Ui.Bottom, new Vector2(180f, 50f), new Vector2(0f, -28f), "BACK", pause.CloseSettings, 24f);

        pause.panel = panel;
        pause.settingsPanel = settings;
        var nav = canvas.AddComponent<MenuNavigator>();
        nav.scope = panel;
        return pause;
    }

    /// <summary>
    /// Makes one row of buttons and returns them in label order, so an index in the result matches
    /// the number given to choose.
    /// </summary>
    private static Button?[] Choices(Ui ui, SceneObject box, string name, string[] labels, float y, Action<int> choose)
    {
        var buttons = new Button?[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            // The lambda needs its own copy: a for loop shares one i, so without it each button
            // would pass labels.Length.
            int choice = i;
            // Buttons 170 wide start every 186, at x 40, 226 and 412. Three end at 582 inside the
            // 640 wide box; a fourth would run past its edge.
            buttons[i] = ui.Button(name + " " + labels[i], box, Ui.TopLeft, new Vector2(170f, 52f), new Vector2(40f + i * 186f, y), labels[i], () => choose(choice), 22f);
        }
        return buttons;
    }
}
