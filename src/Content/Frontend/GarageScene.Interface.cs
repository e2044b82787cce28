/*
 * Builds the garage's canvas and ties its buttons to the Manager it is given. BuildInterface
 * creates the canvas and the vehicle caption, then hands both canvas and manager to BuildPaint,
 * BuildDoorsAndWheels and BuildLevels. Those store the groups and labels they make in the
 * manager's fields, while button clicks run back into the manager's methods. The two palettes and
 * the level list are built inactive with zero alpha, and nothing here opens them.
 */
using System.Globalization;
using System.Numerics;
using Content.Catalogue;
using Content.Shared;
using Engine;
using Engine.Core;
using Engine.UI;
using Game.Garage;

namespace Content.Frontend;

public static partial class GarageScene
{
    public static readonly Vector2 ButtonSize = new(170f, 54f);
    /// <summary>
    /// A row of six swatches takes 6 * 46 + 7 * 6 = 318 units, which fits the 360-wide palette
    /// panel.
    /// </summary>
    public const float SwatchSize = 46f, SwatchGap = 6f;
    /// <summary>Game types: what the third and fourth level entries open (10 + type and 14 + type).</summary>
    public static readonly string[] GameTypes = ["TRACK", "OPEN ROAD"];

    private static void BuildInterface(Runtime runtime, Manager m)
    {
        var scene = runtime.Scene;
        var ui = new Ui(scene);
        var canvas = ui.Canvas("Garage Canvas", 0).GameObject;
        canvas.AddComponent<Game.Interface.MenuNavigator>();

        ui.Text("Title", canvas, Ui.Top, new Vector2(600f, 50f), new Vector2(0f, 16f), "GARAGE", 40f, color: Ui.Accent);
        var caption = canvas.AddComponent<VehicleCaption>();
        caption.manager = m;
        caption.title = ui.Text("Vehicle Name", canvas, Ui.Top, new Vector2(700f, 44f), new Vector2(0f, 64f), "", 32f);
        foreach (var e in VehicleCatalogue.Entries)
        {
            // Names and detail lines are added in the same pass, so one index means the same
            // catalogue entry in both lists; keep them in step.
            caption.titles.Add(e.Name);
            caption.detailLines.Add(string.Create(CultureInfo.InvariantCulture, $"SPEED {e.Speed:0}   BRAKES {e.Braking / 10f:0}   NITRO {e.Nitro:0}"));
        }
        // Cars and bikes show their figures; the truck and the van hide them.
        var stats = ui.Group("Vehicle Stats", canvas, Ui.Top, new Vector2(700f, 30f), new Vector2(0f, 108f));
        // The figures are a child of the group given to the manager, while the name sits directly
        // on the canvas, so hiding the group leaves the name showing.
        caption.details = ui.Text("Stats", stats, Ui.Center, new Vector2(700f, 30f), Vector2.Zero, "", 20f, color: Ui.DimText);
        m.hideUIObject = stats;

        ui.Button("Previous", canvas, Ui.Left, new Vector2(70f, 110f), new Vector2(20f, -40f), "<", m.Previous, 48f);
        ui.Button("Next", canvas, Ui.Right, new Vector2(70f, 110f), new Vector2(-20f, -40f), ">", m.Next, 48f);

        BuildPaint(ui, canvas, m);
        BuildDoorsAndWheels(ui, canvas, m);
        BuildLevels(ui, canvas, m);

        ui.Button("Showroom", canvas, Ui.TopRight, ButtonSize, new Vector2(-20f, 16f), "SHOWROOM",
            () => GarageSceneList.Open(runtime, ShowroomScene.Name), 22f);
        ui.Button("Orbit View", canvas, Ui.TopRight, ButtonSize, new Vector2(-20f, 78f), "ORBIT VIEW",
            () => GarageSceneList.Open(runtime, OrbitShowroomScene.Name), 22f);
        ui.Text("Hint", canvas, Ui.Top, new Vector2(500f, 24f), new Vector2(0f, 140f), "F: DOORS", 18f, color: Ui.DimText);
    }

    private static void BuildPaint(Ui ui, SceneObject canvas, Manager m)
    {
        var pane = ui.Group("Colors Pane", canvas, Ui.BottomLeft, new Vector2(360f, 180f), new Vector2(20f, -20f));
        m.colorsPane = pane;
        var body = ui.Button("Body Paint", pane, Ui.BottomLeft, ButtonSize, Vector2.Zero, "BODY", m.toggleColorChassis);
        var rims = ui.Button("Rim Paint", pane, Ui.BottomLeft, ButtonSize, new Vector2(ButtonSize.X + 10f, 0f), "RIMS", m.toggleColorWheels);
        m.colorChassisText = LabelWithOutline(body);
        m.colorWheelsText = LabelWithOutline(rims);
        // Both palettes sit at the pane's top left and would overlap if open together. Each is 110
        // high in a 180-high pane, which leaves 16 units above the 54-high buttons.
        m.colorChassis = Palette(ui, pane, "Body Palette", GaragePalette.Body, m.carColor);
        m.colorWheels = Palette(ui, pane, "Rim Palette", GaragePalette.Rim, m.carRimColor);
    }

    /// <summary>
    /// Takes the label from the button's first child and returns null, adding no outline, when
    /// there is no child or it holds no Text. The outline starts in the closed colour because the
    /// palettes start closed.
    /// </summary>
    private static Text? LabelWithOutline(Button b)
    {
        var label = b.GameObject.Transform.Children.Count > 0 ? b.GameObject.Transform.Children[0].GameObject.GetComponent<Text>() : null;
        if (label is not null)
        {
            var outline = label.GameObject.AddComponent<Outline>();
            outline.EffectColor = Manager.ClosedPanelOutline;
            outline.EffectDistance = new Vector2(1f, 1f);
        }
        return label;
    }

    /// <summary>Eleven swatches in two rows; starts hidden and clear, as a closed panel.</summary>
    private static SceneObject Palette(Ui ui, SceneObject pane, string name, Vector4[] colors, Action<int> choose)
    {
        // The height holds two rows and three gaps: 2 * 46 + 3 * 6 = 110. A thirteenth colour
        // would start a third row at y = 110, just below the panel.
        var panel = ui.Group(name, pane, Ui.TopLeft, new Vector2(360f, 2f * SwatchSize + 3f * SwatchGap), Vector2.Zero);
        panel.AddComponent<Image>().Color = Ui.PanelColor;
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        for (int i = 0; i < colors.Length; i++)
        {
            // The click handler needs its own copy: a for loop's variable is shared by its
            // lambdas, so capturing i would make each swatch pass colors.Length.
            int entry = i;
            int col = i % 6, line = i / 6;
            var swatch = ui.Button("Swatch " + i, panel, Ui.TopLeft, new Vector2(SwatchSize, SwatchSize),
                new Vector2(SwatchGap + col * (SwatchSize + SwatchGap), SwatchGap + line * (SwatchSize + SwatchGap)), "", () => choose(entry));
            swatch.NormalColor = colors[i];
            swatch.HighlightedColor = Vector4.Lerp(colors[i], Vector4.One, 0.3f);
            swatch.PressedColor = colors[i];
        }
        panel.SetActive(false);
        return panel;
    }

    private static void BuildDoorsAndWheels(Ui ui, SceneObject canvas, Manager m)
    {
        // The group is three buttons and two 10-unit gaps high. Its 150 offset clears the wheel
        // group below, whose top is at 20 + 118 = 138.
        var doors = ui.Group("Doors Control", canvas, Ui.BottomRight, new Vector2(ButtonSize.X, 3f * ButtonSize.Y + 20f), new Vector2(-20f, -150f));
        string[] labels = ["DOORS", "CAB DOORS", "ALL DOORS"];
        for (int i = 0; i < labels.Length; i++)
        {
            // All three buttons call the same toggle and differ only in label. Each starts
            // inactive inside an active group, so showing one means activating the button itself.
            var b = ui.Button("Door Button " + i, doors, Ui.TopLeft, ButtonSize, new Vector2(0f, i * (ButtonSize.Y + 10f)), labels[i], m.toggleDoors, 22f);
            b.GameObject.SetActive(false);
        }
        m.doorsControlImage = doors;

        var wheels = ui.Group("Raise Wheels", canvas, Ui.BottomRight, new Vector2(ButtonSize.X, 2f * ButtonSize.Y + 10f), new Vector2(-20f, -20f));
        ui.Button("Front Up", wheels, Ui.TopLeft, ButtonSize, Vector2.Zero, "FRONT UP", m.toggleUpFrontWheels, 22f);
        ui.Button("Rear Up", wheels, Ui.TopLeft, ButtonSize, new Vector2(0f, ButtonSize.Y + 10f), "REAR UP", m.toggleUpBackWheels, 22f);
        m.upWeeelsImage = wheels;
    }

    private static void BuildLevels(Ui ui, SceneObject canvas, Manager m)
    {
        var types = ui.Group("Game Types", canvas, Ui.Bottom, new Vector2(2f * ButtonSize.X + 10f, ButtonSize.Y), new Vector2(0f, -20f));
        for (int i = 0; i < GameTypes.Length; i++)
        {
            // Copied for the click handler, for the same reason as the swatch index.
            int type = i;
            ui.Button("Game Type " + i, types, Ui.TopLeft, ButtonSize, new Vector2(i * (ButtonSize.X + 10f), 0f), GameTypes[i], () => m.chooseGameType(type), 22f);
        }
        // The game-type row ends 20 + 54 = 74 units above the bottom edge, so the hint at 84 sits
        // 10 above it.
        ui.Text("Game Type Hint", canvas, Ui.Bottom, new Vector2(500f, 24f), new Vector2(0f, -ButtonSize.Y - 30f), "PICK A GAME TYPE TO PLAY", 18f, color: Ui.DimText);

        var panel = ui.Group("Levels", canvas, Ui.Center, new Vector2(460f, 380f), Vector2.Zero);
        panel.AddComponent<Image>().Color = Ui.PanelColor;
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        ui.Text("Levels Title", panel, Ui.Top, new Vector2(440f, 40f), new Vector2(0f, 8f), "CHOOSE A LEVEL", 26f, color: Ui.Accent);
        var levels = LevelCatalogue.Entries;
        (string Label, Action Enter)[] entries =
        [
            ("1  " + Title(levels, 0), m.Level1),
            ("2  " + Title(levels, 1), m.Level2),
            ("3  TRACK / OPEN ROAD", m.Level3),
            ("4  CITY", m.Level4),
        ];
        // Button i starts at 56 + i * 66, so the fourth ends at 310, above the close button's top
        // at 332. A fifth would span 320 to 376 and cover it, so the panel would have to grow.
        var buttons = new Button[entries.Length];
        for (int i = 0; i < entries.Length; i++)
            buttons[i] = ui.Button("Level" + (i + 1), panel, Ui.Top, new Vector2(400f, 56f), new Vector2(0f, 56f + i * 66f), entries[i].Label, entries[i].Enter, 24f);
        // The list closes as the game-type button that opened it would close it.
        Ui.Nav(ui.Button("Close Levels", panel, Ui.Bottom, new Vector2(160f, 40f), new Vector2(0f, -8f), "CLOSE", () => m.chooseGameType(m.gameTypeChoosed), 20f), back: true);
        // Labels are added in game-type order, so type 1 finds the OPEN ROAD text at index 1.
        // Index 2 is fixed to the Level3 entry; reordering the entries means changing it here too.
        var third = panel.AddComponent<GameTypeLabel>();
        third.manager = m;
        third.label = buttons[2].GetComponentInChildren<Text>();
        third.unpicked = entries[2].Label;
        for (int type = 0; type < GameTypes.Length; type++)
            third.labels.Add("3  " + GameTypes[type] + ": " + ShowroomScene.EntryTitle(Manager.Level3GameTypeBase + type));
        panel.SetActive(false);
        m.levels = panel;
    }

    /// <summary>
    /// Falls back to a numbered name when the catalogue is too short: with one entry, index 1 gives
    /// "LEVEL 2".
    /// </summary>
    private static string Title(IReadOnlyList<LevelEntry> levels, int i) => i < levels.Count ? levels[i].Title : "LEVEL " + (i + 1);
}
