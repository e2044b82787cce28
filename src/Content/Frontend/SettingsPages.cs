/*
 * Lays out two settings pages and wires their widgets to a ControlsPage and a DisplayPage
 * component, which own the behaviour. Each builder makes a box with Box, adds the page component,
 * stores the created texts, toggles and sliders in its fields, and returns the box hidden. A
 * caller opens a page by activating the returned box, and the Back button only deactivates it.
 * Stepper and Volume keep the rows of the display page on one column grid.
 */
using System.Numerics;
using Content.Controls;
using Content.Shared;
using Engine.Core;
using Engine.UI;
using Game.Frontend;

namespace Content.Frontend;

/// <summary>The controls (rebinding) and display-and-sound pages: full-screen boxes over any canvas, hidden until opened.</summary>
internal static class SettingsPages
{
    private static readonly Vector4 Backdrop = new(0f, 0f, 0f, 0.6f);
    private static readonly Vector4 FrameColor = new(0.08f, 0.09f, 0.12f, 0.97f);
    /// <summary>
    /// Rows are 24 high, which leaves a gap of 1. Row r starts at 118 + 25r, so 17 rows end at 542,
    /// just above the status line at 550; an eighteenth would run into it.
    /// </summary>
    private const float RowStep = 25f;
    private const float RowTop = 118f;
    /// <summary>
    /// Left edges of the four binding columns, measured from the frame. They are 170 apart and 160
    /// wide, leaving gaps of 10, and the last ends at 1100 inside the 1200 wide frame.
    /// </summary>
    private static readonly float[] CellX = [430f, 600f, 770f, 940f];
    private const float CellWidth = 160f;

    public static SceneObject BuildControls(Ui ui, SceneObject canvas)
    {
        var (box, frame) = Box(ui, canvas, "Controls Page", new Vector2(1200f, 640f));
        var page = box.AddComponent<ControlsPage>();
        page.groups = PlayerActions.Groups;
        ui.Text("Title", frame, Ui.Top, new Vector2(600f, 40f), new Vector2(0f, 8f), "CONTROLS", 32f);
        ui.Button("Previous Group", frame, Ui.Top, new Vector2(48f, 36f), new Vector2(-200f, 52f), "<", page.PreviousGroup, 24f);
        // Created empty, like the row labels and bindings below, because the page component holds
        // these references and supplies the text.
        page.groupTitle = ui.Text("Group", frame, Ui.Top, new Vector2(320f, 36f), new Vector2(0f, 52f), "", 24f, TextAlignment.MiddleCenter, Ui.Accent);
        ui.Button("Next Group", frame, Ui.Top, new Vector2(48f, 36f), new Vector2(200f, 52f), ">", page.NextGroup, 24f);

        ui.Text("Action Header", frame, Ui.TopLeft, new Vector2(380f, 22f), new Vector2(30f, 94f), "ACTION", 17f, TextAlignment.MiddleLeft, Ui.DimText);
        string[] heads = ["KEY 1", "KEY 2", "PAD 1", "PAD 2"];
        for (int c = 0; c < heads.Length; c++)
            ui.Text(heads[c], frame, Ui.TopLeft, new Vector2(CellWidth, 22f), new Vector2(CellX[c], 94f), heads[c], 17f, TextAlignment.MiddleCenter, Ui.DimText);

        // The rows are built once and shared by all groups, so there must be enough for the
        // largest: groups of 6 and 9 actions give 9 rows. Max throws if there are no groups.
        int most = PlayerActions.Groups.Max(g => PlayerActions.All.Count(a => a.Group == g));
        for (int r = 0; r < most; r++)
        {
            var root = ui.Group("Row " + r, frame, Ui.TopLeft, new Vector2(1140f, 24f), new Vector2(30f, RowTop + r * RowStep));
            var row = new ControlsPage.Row
            {
                root = root,
                label = ui.Text("Label", root, Ui.Left, new Vector2(390f, 24f), Vector2.Zero, "", 18f, TextAlignment.MiddleLeft),
            };
            // CellX and the headings have four entries, so raising ControlsPage.Cells means
            // extending both, or the CellX lookup goes out of range.
            for (int c = 0; c < ControlsPage.Cells; c++)
            {
                // Copies for the lambda. A for loop has one variable for all its passes, so
                // capturing r and c directly would make every button report their final values.
                int rowIndex = r, cell = c;
                // Subtracts the row's own offset of 30, since the cell is placed inside the row:
                // 430 becomes 400, just right of the label that ends at 390, and lines up with its
                // heading.
                var b = ui.Button("Cell " + c, root, Ui.Left, new Vector2(CellWidth, 23f), new Vector2(CellX[c] - 30f, 0f), "", () => page.Listen(rowIndex, cell));
                row.cells[c] = b;
                row.cellTexts[c] = ui.Text("Binding", b.GameObject, Ui.Center, new Vector2(CellWidth, 23f), Vector2.Zero, "", 17f);
            }
            // Added in the order of r, so the row number a button passes to Listen is also its
            // index in page.rows.
            page.rows.Add(row);
        }
        page.status = ui.Text("Status", frame, Ui.TopLeft, new Vector2(1140f, 26f), new Vector2(30f, 550f), "", 19f, TextAlignment.MiddleLeft, Ui.Accent);
        ui.Button("Reset", frame, Ui.BottomLeft, new Vector2(300f, 44f), new Vector2(30f, -12f), "RESET TO DEFAULTS", page.ResetToDefaults, 20f);
        ui.Button("Back", frame, Ui.BottomRight, new Vector2(180f, 44f), new Vector2(-30f, -12f), "BACK", () => box.SetActive(false), 22f);
        // Hidden once everything is attached; the caller shows the page by activating this box.
        box.SetActive(false);
        return box;
    }

    public static SceneObject BuildDisplay(Ui ui, SceneObject canvas, string[] qualityNames)
    {
        var (box, frame) = Box(ui, canvas, "Display Page", new Vector2(860f, 600f));
        var page = box.AddComponent<DisplayPage>();
        page.qualityNames = qualityNames;
        ui.Text("Title", frame, Ui.Top, new Vector2(600f, 44f), new Vector2(0f, 10f), "DISPLAY AND SOUND", 32f);

        page.fullscreen = ui.Toggle("Fullscreen", frame, Ui.TopLeft, new Vector2(40f, 70f), "FULLSCREEN", 240f);
        page.vSync = ui.Toggle("VSync", frame, Ui.TopLeft, new Vector2(300f, 70f), "VSYNC", 200f);
        page.antiAliasing = ui.Toggle("Anti-aliasing", frame, Ui.TopLeft, new Vector2(520f, 70f), "ANTI-ALIASING", 300f);

        // The step methods are passed as callbacks taking -1 or 1, and the returned value text
        // goes to the page, which keeps it current.
        page.windowSize = Stepper(ui, frame, "Window Size", "WINDOW SIZE", 130f, page.StepWindowSize);
        page.frameCap = Stepper(ui, frame, "Frame Cap", "FRAME CAP", 190f, page.StepFrameCap);
        page.quality = Stepper(ui, frame, "Quality", "QUALITY", 250f, page.StepQuality);

        page.master = Volume(ui, frame, "Master Volume", "VOLUME", 320f);
        page.music = Volume(ui, frame, "Music Volume", "MUSIC", 375f);
        page.effects = Volume(ui, frame, "Effects Volume", "EFFECTS", 430f);

        ui.Text("Note", frame, Ui.TopLeft, new Vector2(780f, 30f), new Vector2(40f, 480f),
            "Changes apply at once and are kept. F11 also switches fullscreen.", 18f, TextAlignment.MiddleLeft, Ui.DimText);
        // Closing only hides the box. There is nothing to confirm or undo here, as changes take
        // effect when they are made.
        ui.Button("Back", frame, Ui.BottomRight, new Vector2(180f, 50f), new Vector2(-30f, -20f), "BACK", () => box.SetActive(false), 24f);
        box.SetActive(false);
        return box;
    }

    /// <summary>A dimmed full-screen backdrop that takes the pointer, and a centred frame below the banner strip.</summary>
    private static (SceneObject Box, SceneObject Frame) Box(Ui ui, SceneObject canvas, string name, Vector2 size)
    {
        var box = ui.Fill(name, canvas);
        // The image covers the whole canvas, so clicks beside the frame land here and not on the
        // menu underneath.
        box.AddComponent<Image>().Color = Backdrop;
        var frame = ui.Image("Frame", box, Ui.Center, size, new Vector2(0f, 30f), FrameColor).GameObject;
        return (box, frame);
    }

    /// <summary>
    /// Label, down button, value and up button in one row. The buttons span 300 to 348 and 604 to
    /// 652 with the value at 356 to 596 between them, 8 clear on either side. Returns the empty
    /// value text for the page to fill.
    /// </summary>
    private static Text Stepper(Ui ui, SceneObject frame, string name, string label, float y, Action<int> step)
    {
        ui.Text(name + " Label", frame, Ui.TopLeft, new Vector2(240f, 44f), new Vector2(40f, y), label, 22f, TextAlignment.MiddleLeft, Ui.DimText);
        ui.Button(name + " Down", frame, Ui.TopLeft, new Vector2(48f, 44f), new Vector2(300f, y), "<", () => step(-1), 24f);
        var value = ui.Text(name + " Value", frame, Ui.TopLeft, new Vector2(240f, 44f), new Vector2(356f, y), "", 22f, TextAlignment.MiddleCenter, Ui.Accent);
        ui.Button(name + " Up", frame, Ui.TopLeft, new Vector2(48f, 44f), new Vector2(604f, y), ">", () => step(1), 24f);
        return value;
    }

    private static Slider Volume(Ui ui, SceneObject frame, string name, string label, float y)
    {
        ui.Text(name + " Label", frame, Ui.TopLeft, new Vector2(240f, 40f), new Vector2(40f, y), label, 22f, TextAlignment.MiddleLeft, Ui.DimText);
        // The slider spans 300 to 652, the same width as a stepper with its buttons. The extra 6
        // centres its 28 height on the 40 high label: (40 - 28) / 2.
        return ui.Slider(name, frame, Ui.TopLeft, new Vector2(352f, 28f), new Vector2(300f, y + 6f), 0f, 1f, interactable: true);
    }
}
