/*
 * Builds the main menu's interface: the main, vehicle, level and settings panels, the message
 * boxes, the fade and the loading screen. BuildInterface calls one builder per part and stores the
 * results in the MainMenu component, which the button callbacks call back into. Panels hang under
 * a container that moves with the banner, while message boxes sit directly on the menu canvas.
 * Builders create objects before the callbacks that capture them, and sibling order matters
 * because later siblings draw over earlier ones.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Shared;
using Engine.Core;
using Engine.UI;
using Game.Frontend;
using Game.Interface;

namespace Content.Frontend;

public static partial class MainMenuScene
{
    /// <summary>Paint swatches, left to right, top to bottom.</summary>
    public static readonly Vector4[] Swatches =
    [
        new(1f, 1f, 1f, 1f), new(0.08f, 0.08f, 0.09f, 1f), new(0.85f, 0.08f, 0.08f, 1f), new(1f, 0.45f, 0.05f, 1f),
        new(1f, 0.85f, 0.1f, 1f), new(0.55f, 0.9f, 0.1f, 1f), new(0.1f, 0.6f, 0.25f, 1f), new(0.1f, 0.8f, 0.9f, 1f),
        new(0.1f, 0.3f, 0.9f, 1f), new(0.5f, 0.15f, 0.8f, 1f), new(1f, 0.4f, 0.7f, 1f), new(0.75f, 0.77f, 0.8f, 1f),
    ];

    private static readonly Vector4 MarkerColor = new(1f, 0.78f, 0.2f, 1f);
    private static readonly Vector4 UnlitStar = new(0.3f, 0.3f, 0.33f, 1f);
    private static readonly Vector4 LockShade = new(0.05f, 0.05f, 0.06f, 0.82f);

    public const string FreeDriveButton = "Free Drive", CityButton = "City";

    /// <summary>
    /// The builders write into menu.menuGUI, menu.menuPanels and menu.levelSetting without creating
    /// them, so these must already be usable. The order of levels becomes the order of the cards
    /// and the index given to menu.currentLevel.
    /// </summary>
    private static void BuildInterface(Scene scene, MainMenu menu, IReadOnlyList<LevelEntry> levels)
    {
        var ui = new Ui(scene);
        var canvas = ui.Canvas("Menu Canvas", 0).GameObject;
        canvas.AddComponent<MenuNavigator>();
        // Everything but the message boxes lives below the banner, however tall the window makes it.
        var content = ui.Fill("Below Banner", canvas);
        content.AddComponent<BelowBanner>();

        // Below the banner strip.
        var bar = ui.Group("Points", content, Ui.TopRight, new Vector2(300f, 50f), new Vector2(-24f, 64f));
        ui.Text("Label", bar, Ui.Left, new Vector2(130f, 50f), Vector2.Zero, "POINTS", 22f, TextAlignment.MiddleLeft, Ui.DimText);
        menu.menuGUI.GameScore = ui.Text("Game Score", bar, Ui.Right, new Vector2(170f, 50f), Vector2.Zero, "0", 34f, TextAlignment.MiddleRight, Ui.Accent);

        menu.menuPanels.MainMenu = BuildMainPanel(ui, content, menu);
        menu.menuPanels.SelectVehicle = BuildVehiclePanel(ui, content, menu);
        menu.menuPanels.SelectLevel = BuildLevelPanel(ui, content, menu, levels);
        menu.menuPanels.Settings = BuildSettingsPanel(ui, content, canvas, menu);
        // Parented to the canvas after the panel container, so it covers the panels and does not
        // shift with the banner.
        menu.menuPanels.EnoughMoney = BuildMessage(ui, canvas, "Enough Money", "NOT ENOUGH POINTS", "Earn more points to buy this vehicle.");

        // Canvas orders settle what covers what: menu 0, fade 10, loading screen 20, consent 40. A
        // new full-screen layer has to pick its place among these.
        var fadeCanvas = ui.Canvas("Fade Canvas", 10).GameObject;
        var fade = ui.Fill("Fade", fadeCanvas);
        var img = fade.AddComponent<Image>();
        // The image itself is opaque black; the fade works through the CanvasGroup handed to
        // MenuFade, so this colour need not change.
        img.Color = new Vector4(0f, 0f, 0f, 1f);
        var group = fade.AddComponent<CanvasGroup>();
        var fader = fade.AddComponent<MenuFade>();
        fader.group = group;
        fader.fadeSeconds = 1.2f;
        menu.FadeBackGround = fader;

        BuildLoading(ui, menu);
        BuildAds(ui, scene);
    }

    /// <summary>
    /// Buttons are 64 high and 84 apart, from y 160 to 496. The last ends at 496 + 64 = 560,
    /// exactly the panel's height, so another button needs a taller panel.
    /// </summary>
    private static SceneObject BuildMainPanel(Ui ui, SceneObject canvas, MainMenu menu)
    {
        var panel = ui.Group("Main Menu Panel", canvas, Ui.Left, new Vector2(380f, 560f), new Vector2(60f, 0f));
        ui.Text("Title", panel, Ui.Top, new Vector2(380f, 70f), new Vector2(0f, 0f), "ARCADE DRIVING", 44f, TextAlignment.MiddleLeft);
        ui.Text("Subtitle", panel, Ui.Top, new Vector2(380f, 30f), new Vector2(0f, 70f), "stunts, pursuits and open roads", 20f, TextAlignment.MiddleLeft, Ui.DimText);
        Ui.Nav(ui.Button("Play", panel, Ui.TopLeft, new Vector2(300f, 64f), new Vector2(0f, 160f), "PLAY", () => menu.CurrentPanel((int)MainMenu.Panels.SelectVehicle), 30f), first: true);
        // Free drive and the city sit after the levels in the scene list, reached by name.
        ui.Button(FreeDriveButton, panel, Ui.TopLeft, new Vector2(300f, 64f), new Vector2(0f, 244f), "FREE DRIVE", () => menu.StartScene(Scenes.FreeDrive.Name), 30f);
        ui.Button(CityButton, panel, Ui.TopLeft, new Vector2(300f, 64f), new Vector2(0f, 328f), "CITY", () => menu.StartScene(City.CityScene.Name), 30f);
        // The panel is switched first and the settings state second; the settings panel's Back
        // button undoes them in the opposite order.
        ui.Button("Settings", panel, Ui.TopLeft, new Vector2(300f, 64f), new Vector2(0f, 412f), "SETTINGS", () =>
        {
            menu.CurrentPanel((int)MainMenu.Panels.Settings);
            menu.SettingActive(true);
        }, 30f);
        ui.Button("Quit", panel, Ui.TopLeft, new Vector2(300f, 64f), new Vector2(0f, 496f), "QUIT", menu.ClickExitButton, 30f);
        return panel;
    }

    /// <summary>
    /// Builds the vehicle chooser. The groups for an owned and a not-owned vehicle share the same
    /// corner and size, so only one of them should be active at a time; the not-owned one starts
    /// hidden, and the menu receives both.
    /// </summary>
    private static SceneObject BuildVehiclePanel(Ui ui, SceneObject canvas, MainMenu menu)
    {
        var panel = ui.Fill("Select Vehicle Panel", canvas);
        ui.Text("Title", panel, Ui.Top, new Vector2(600f, 60f), new Vector2(0f, 64f), "CHOOSE YOUR VEHICLE", 36f);

        // Raised 100 from the bottom to clear the Back button, which takes up 24 to 80 there.
        var info = ui.Image("Vehicle Info", panel, Ui.BottomLeft, new Vector2(420f, 250f), new Vector2(30f, -100f), Ui.PanelColor);
        menu.menuGUI.VehicleName = ui.Text("Vehicle Name", info.GameObject, Ui.TopLeft, new Vector2(390f, 46f), new Vector2(16f, 10f), "", 34f, TextAlignment.MiddleLeft);
        menu.menuGUI.VehiclePrice = ui.Text("Vehicle Price", info.GameObject, Ui.TopLeft, new Vector2(390f, 32f), new Vector2(16f, 56f), "", 24f, TextAlignment.MiddleLeft, Ui.Accent);
        // The last argument is the value at which the gauge is full, in the units of that stat. A
        // vehicle whose value exceeds it cannot be told apart from one that just reaches it.
        menu.menuGUI.VehicleSpeed = StatRow(ui, info.GameObject, "SPEED", 104f, 1.2f);
        menu.menuGUI.VehicleBraking = StatRow(ui, info.GameObject, "BRAKING", 152f, 15f);
        menu.menuGUI.VehicleNitro = StatRow(ui, info.GameObject, "NITRO", 200f, 1f);

        var owned = ui.Group("Customize Vehicle", panel, Ui.BottomRight, new Vector2(520f, 70f), new Vector2(-30f, -100f));
        menu.menuGUI.customizeVehicle = owned;
        // Built before the buttons below because their callbacks capture it.
        var paintShop = BuildPaintShop(ui, panel, menu);
        // The paint shop closes when the player moves on, so a vehicle not owned cannot be painted.
        ui.Button("Previous Vehicle", panel, Ui.Left, new Vector2(70f, 110f), new Vector2(30f, -40f), "<", () =>
        {
            CloseShop(menu, paintShop);
            menu.PreviousVehicle();
        }, 48f);
        ui.Button("Next Vehicle", panel, Ui.Right, new Vector2(70f, 110f), new Vector2(-30f, -40f), ">", () =>
        {
            CloseShop(menu, paintShop);
            menu.NextVehicle();
        }, 48f);
        ui.Button("Paint", owned, Ui.Left, new Vector2(220f, 64f), Vector2.Zero, "PAINT", () =>
        {
            paintShop.SetActive(true);
            // On opening with no part chosen yet, the body is selected so that a swatch has
            // something to paint. The marker is found by the name PartButton gives it, part plus "
            // Marker"; if either name changes, the lookup yields null and this step is silently
            // skipped.
            if (menu.activeChassisColor_ is null && paintShop.Transform.Find("Body Marker")?.GameObject.GetComponent<Image>() is { } body)
                menu.ActiveChassisColor(body);
        }, 28f);
        Ui.Nav(ui.Button("Select Level", owned, Ui.Right, new Vector2(280f, 64f), Vector2.Zero, "SELECT LEVEL", () =>
        {
            CloseShop(menu, paintShop);
            menu.CurrentPanel((int)MainMenu.Panels.SelectLevel);
        }, 28f), first: true);

        var notOwned = ui.Group("Buy New Vehicle", panel, Ui.BottomRight, new Vector2(520f, 70f), new Vector2(-30f, -100f), active: false);
        menu.menuGUI.buyNewVehicle = notOwned;
        Ui.Nav(ui.Button("Buy", notOwned, Ui.Right, new Vector2(280f, 64f), Vector2.Zero, "BUY", menu.BuyVehicle, 30f), first: true);

        Ui.Nav(ui.Button("Back", panel, Ui.BottomLeft, new Vector2(180f, 56f), new Vector2(30f, -24f), "BACK", () =>
        {
            CloseShop(menu, paintShop);
            menu.CurrentPanel((int)MainMenu.Panels.MainMenu);
        }, 26f), back: true);
        return panel;
    }

    /// <summary>
    /// Shared way out of the paint shop, used by its Done button and by the buttons that leave the
    /// vehicle or the panel. The early return keeps OutCustomizeVehicle from running when the shop
    /// was not open, so callers need not check.
    /// </summary>
    private static void CloseShop(MainMenu menu, SceneObject paintShop)
    {
        if (!paintShop.ActiveSelf)
            return;
        // The menu leaves customising first, while the shop's objects are still active.
        menu.OutCustomizeVehicle();
        paintShop.SetActive(false);
    }

    /// <summary>
    /// The label serves as both caption and object name. The gauge is 22 high beside a 36 high
    /// label, so it is lowered by (36 - 22) / 2 = 7 to centre it.
    /// </summary>
    private static Slider StatRow(Ui ui, SceneObject parent, string label, float y, float max)
    {
        ui.Text(label, parent, Ui.TopLeft, new Vector2(120f, 36f), new Vector2(16f, y), label, 20f, TextAlignment.MiddleLeft, Ui.DimText);
        return ui.Slider(label + " Gauge", parent, Ui.TopLeft, new Vector2(250f, 22f), new Vector2(150f, y + 7f), 0f, max, interactable: false);
    }

    /// <summary>Part buttons with their selection markers, swatches, random paint and done.</summary>
    private static SceneObject BuildPaintShop(Ui ui, SceneObject parent, MainMenu menu)
    {
        // Placed 120 from the right edge, which leaves the Next Vehicle arrow, occupying 30 to
        // 100, uncovered and usable while the shop is open.
        var shop = ui.Image("Paint Shop", parent, Ui.Right, new Vector2(330f, 420f), new Vector2(-120f, -40f), Ui.PanelColor).GameObject;
        shop.SetActive(false);
        ui.Text("Title", shop, Ui.Top, new Vector2(300f, 44f), new Vector2(0f, 8f), "PAINT SHOP", 28f);

        var body = PartButton(ui, shop, "Body", 0, m => menu.ActiveChassisColor(m));
        var wheels = PartButton(ui, shop, "Wheels", 1, m => menu.ActiveWheelColor(m));
        var smoke = PartButton(ui, shop, "Smoke", 2, m => menu.ActiveSmokeColor(m));
        // All markers start hidden, so none shows a selection before a part is chosen. The wheel
        // and smoke markers are handed to the menu below; the body marker is reached by name from
        // the Paint button.
        body.GameObject.SetActive(false);
        wheels.GameObject.SetActive(false);
        smoke.GameObject.SetActive(false);
        menu.menuGUI.wheelColor = wheels;
        menu.menuGUI.smokeColor = smoke;

        // Four columns end at 24 + 3 * 71 + 62 = 299 of the shop's 330 width. Three rows end at
        // 322, and the buttons below start at 420 - 18 - 52 = 350, so a fourth row would run into
        // them.
        const float cell = 62f;
        for (int i = 0; i < Swatches.Length; i++)
        {
            int col = i % 4, row = i / 4;
            // Swatch 6 is in column 2, row 1, which puts it at x = 24 + 2 * 71 = 166 and y = 118 +
            // 71 = 189.
            var pos = new Vector2(24f + col * (cell + 9f), 118f + row * (cell + 9f));
            var button = ui.Button("Swatch " + i, shop, Ui.TopLeft, new Vector2(cell, cell), pos, "", () => { });
            var swatch = ui.Image("Colour", button.GameObject, Ui.Center, new Vector2(cell - 12f, cell - 12f), Vector2.Zero, Swatches[i]);
            // Attached after creation because the callback needs the colour image, which is itself
            // a child of the button. The image is declared inside the loop, so each button keeps
            // its own.
            button.OnClick += () => menu.ActiveCurrentColor(swatch);
        }

        ui.Button("Random", shop, Ui.BottomLeft, new Vector2(140f, 52f), new Vector2(20f, -18f), "RANDOM", menu.RandomColor, 22f);
        // Layer 1 sets this back action apart from the panel's own Back button, which exists at
        // the same time; message boxes use layer 2.
        Ui.Nav(ui.Button("Done", shop, Ui.BottomRight, new Vector2(140f, 52f), new Vector2(-20f, -18f), "DONE", () => CloseShop(menu, shop), 22f), back: true, layer: 1);
        return shop;
    }

    /// <summary>
    /// Makes one part button and returns its marker. Choosing the part passes that marker to the
    /// menu, so the image also identifies the selection. The marker is 8 larger each way and
    /// shifted by 4, giving an even border, and at 100 per slot neighbouring markers stay 2 apart.
    /// </summary>
    private static Image PartButton(Ui ui, SceneObject shop, string part, int slot, Action<Image> choose)
    {
        var pos = new Vector2(20f + slot * 100f, 58f);
        // The marker is a frame drawn just behind the button, so it sits before it in the tree.
        var marker = ui.Image(part + " Marker", shop, Ui.TopLeft, new Vector2(98f, 50f), pos - new Vector2(4f, 4f), MarkerColor);
        ui.Button("Paint " + part, shop, Ui.TopLeft, new Vector2(90f, 42f), pos, part.ToUpperInvariant(), () => choose(marker), 20f);
        return marker;
    }

    private static SceneObject BuildLevelPanel(Ui ui, SceneObject canvas, MainMenu menu, IReadOnlyList<LevelEntry> levels)
    {
        var panel = ui.Fill("Select Level Panel", canvas, active: false);
        ui.Text("Title", panel, Ui.Top, new Vector2(600f, 60f), new Vector2(0f, 64f), "SELECT LEVEL", 36f);
        // Each card gets 270 of width: 250 for itself and 10 on either side. Four levels make a
        // row of 1080 with cards at 10, 280, 550 and 820. An empty list gives an empty row.
        var row = ui.Group("Levels", panel, Ui.Center, new Vector2(levels.Count * 270f, 300f), new Vector2(0f, -10f));
        // Settings are appended in card order, so with a list that starts empty, entry i belongs
        // to the card that reports index i.
        for (int i = 0; i < levels.Count; i++)
            menu.levelSetting.Add(LevelCard(ui, row, menu, i, levels[i]));

        Ui.Nav(ui.Button("Back", panel, Ui.BottomLeft, new Vector2(180f, 56f), new Vector2(30f, -24f), "BACK", () => menu.CurrentPanel((int)MainMenu.Panels.SelectVehicle), 26f), back: true);
        Ui.Nav(ui.Button("Start", panel, Ui.BottomRight, new Vector2(260f, 64f), new Vector2(-30f, -24f), "START", menu.StartGame, 32f), first: true);
        return panel;
    }

    /// <summary>
    /// Builds one card and gathers the parts that the menu updates later. The button has no caption
    /// of its own; the texts are its children.
    /// </summary>
    private static MainMenu.LevelSetting LevelCard(Ui ui, SceneObject row, MainMenu menu, int index, LevelEntry entry)
    {
        int level = index;
        var button = ui.Button("Level " + (index + 1), row, Ui.TopLeft, new Vector2(250f, 290f), new Vector2(10f + index * 270f, 0f), "", () => menu.currentLevel(level));
        var card = button.GameObject;
        ui.Text("Number", card, Ui.Top, new Vector2(230f, 40f), new Vector2(0f, 14f), "LEVEL " + (index + 1), 22f, TextAlignment.MiddleCenter, Ui.DimText);
        ui.Text("Name", card, Ui.Top, new Vector2(230f, 44f), new Vector2(0f, 52f), entry.Title, 30f);
        ui.Text("Blurb", card, Ui.Top, new Vector2(220f, 60f), new Vector2(0f, 100f), entry.Blurb, 18f, TextAlignment.UpperCenter, Ui.DimText);

        var stars = new MainMenu.StarClass
        {
            Star1 = ui.Image("Star1", card, Ui.Top, new Vector2(36f, 36f), new Vector2(-50f, 170f), UnlitStar),
            Star2 = ui.Image("Star2", card, Ui.Top, new Vector2(36f, 36f), new Vector2(0f, 170f), UnlitStar),
            Star3 = ui.Image("Star3", card, Ui.Top, new Vector2(36f, 36f), new Vector2(50f, 170f), UnlitStar),
        };
        var best = ui.Text("Best Time", card, Ui.Bottom, new Vector2(230f, 40f), new Vector2(0f, -16f), "NO BEST TIME", 22f);

        // Added last and as large as the card, so it dims everything on it. It starts hidden even
        // for a locked entry; the locked flag and this image go to the menu together.
        var shade = ui.Image("Lock", card, Ui.Center, new Vector2(250f, 290f), Vector2.Zero, LockShade, active: false);
        ui.Text("Locked", shade.GameObject, Ui.Center, new Vector2(230f, 50f), Vector2.Zero, "LOCKED", 30f);

        return new MainMenu.LevelSetting { locked = entry.Locked, panel = button, bestTime = best, lockImage = shade, stars = stars };
    }

    /// <summary>
    /// Takes two parents: canvas holds the panel and moves with the banner, while messages is the
    /// menu canvas for dialogs that must cover the whole screen. Controls are stored in menuGUI
    /// before their handlers are attached.
    /// </summary>
    private static SceneObject BuildSettingsPanel(Ui ui, SceneObject canvas, SceneObject messages, MainMenu menu)
    {
        // Between the points bar above and the privacy button below, also when the banner pushes it down.
        var panel = ui.Image("Settings Panel", canvas, Ui.Center, new Vector2(860f, 520f), new Vector2(0f, 25f), Ui.PanelColor).GameObject;
        panel.SetActive(false);
        var gui = menu.menuGUI;
        ui.Text("Title", panel, Ui.Top, new Vector2(600f, 56f), new Vector2(0f, 12f), "SETTINGS", 36f);

        ui.Text("Quality Label", panel, Ui.TopLeft, new Vector2(200f, 40f), new Vector2(40f, 84f), "QUALITY", 24f, TextAlignment.MiddleLeft, Ui.DimText);
        gui.qualityName = ui.Text("Quality Name", panel, Ui.TopLeft, new Vector2(240f, 40f), new Vector2(200f, 84f), "", 24f, TextAlignment.MiddleLeft, Ui.Accent);
        // Qualities count from 1. Buttons step by 66 from x 440, so a sixth ends at 830 inside the
        // 860 wide panel and a seventh would stick out.
        for (int q = 1; q <= QualityNames.Length; q++)
        {
            // A for loop has one variable shared by all its callbacks. Without this copy, each
            // button would pass the value left after the loop, QualityNames.Length + 1.
            int quality = q;
            ui.Button("Quality " + q, panel, Ui.TopLeft, new Vector2(60f, 48f), new Vector2(440f + (q - 1) * 66f, 80f), q.ToString(System.Globalization.CultureInfo.InvariantCulture), () => menu.QualitySetting(quality), 24f);
        }

        ui.Text("Sensitivity Label", panel, Ui.TopLeft, new Vector2(200f, 40f), new Vector2(40f, 150f), "SENSITIVITY", 24f, TextAlignment.MiddleLeft, Ui.DimText);
        gui.sensitivity = ui.Slider("Sensitivity", panel, Ui.TopLeft, new Vector2(380f, 30f), new Vector2(440f, 155f), 0.25f, 2f, interactable: true);
        gui.sensitivity.OnValueChanged += _ => menu.EditSensitivity();

        ui.Text("Control Label", panel, Ui.TopLeft, new Vector2(200f, 40f), new Vector2(40f, 210f), "CONTROLS", 24f, TextAlignment.MiddleLeft, Ui.DimText);
        gui.ButtonMode = ui.Toggle("Button Mode", panel, Ui.TopLeft, new Vector2(440f, 210f), "BUTTONS", 180f);
        gui.AccelMode = ui.Toggle("Accel Mode", panel, Ui.TopLeft, new Vector2(640f, 210f), "TILT", 180f);
        // The two control modes share a group. Their menu handlers are attached only after both
        // have joined, so a change made while joining does not reach the menu.
        var modes = panel.AddComponent<ToggleGroup>();
        modes.Add(gui.ButtonMode);
        modes.Add(gui.AccelMode);
        // The callbacks capture these locals, so they keep referring to these toggles even if the
        // menuGUI fields are reassigned.
        var buttonMode = gui.ButtonMode;
        var accelMode = gui.AccelMode;
        buttonMode.OnValueChanged += _ => menu.ControlModeButtons(buttonMode);
        accelMode.OnValueChanged += _ => menu.ControlModeAccel(accelMode);

        gui.audio = ui.Toggle("Audio", panel, Ui.TopLeft, new Vector2(40f, 280f), "SOUND", 200f);
        gui.music = ui.Toggle("Music", panel, Ui.TopLeft, new Vector2(300f, 280f), "MUSIC", 200f);
        gui.vibrateToggle = ui.Toggle("Vibration", panel, Ui.TopLeft, new Vector2(560f, 280f), "VIBRATION", 240f);
        var audio = gui.audio;
        var music = gui.music;
        var vibrate = gui.vibrateToggle;
        // Each handler runs on every change, on as well as off, and gets the toggle instead of the
        // new value.
        audio.OnValueChanged += _ => menu.DisableAudioButton(audio);
        music.OnValueChanged += _ => menu.DisableMusicButton(music);
        vibrate.OnValueChanged += _ => menu.DisableVibration(vibrate);

        // Erasing is reached only through this box: the Erase button merely shows it, and
        // EraseSave runs from its confirming button.
        var confirm = BuildMessage(ui, messages, "Erase Confirm", "ERASE ALL PROGRESS?", "Points, vehicles, paint and settings are lost.", withCancel: true, menu.EraseSave);
        ui.Button("Erase Save", panel, Ui.TopLeft, new Vector2(300f, 56f), new Vector2(40f, 360f), "ERASE PROGRESS", () => confirm.SetActive(true), 24f);
        ui.Button("Exit", panel, Ui.TopLeft, new Vector2(300f, 56f), new Vector2(40f, 430f), "QUIT GAME", menu.ClickExitButton, 24f);
        // Built on the menu canvas like the message boxes, so these pages are not children of the
        // settings panel and do not depend on its being active.
        var controls = SettingsPages.BuildControls(ui, messages);
        var display = SettingsPages.BuildDisplay(ui, messages, QualityNames);
        ui.Button("Controls", panel, Ui.TopLeft, new Vector2(300f, 56f), new Vector2(380f, 360f), "CONTROLS", () => controls.SetActive(true), 24f);
        ui.Button("Display", panel, Ui.TopLeft, new Vector2(300f, 56f), new Vector2(380f, 430f), "DISPLAY & SOUND", () => display.SetActive(true), 24f);
        Ui.Nav(ui.Button("Back", panel, Ui.BottomRight, new Vector2(180f, 56f), new Vector2(-30f, -24f), "BACK", () =>
        {
            menu.SettingActive(false);
            menu.CurrentPanel((int)MainMenu.Panels.MainMenu);
        }, 26f), back: true);
        return panel;
    }

    /// <summary>A centred message box, hidden until shown, closed by its OK (and, when asked, confirmed by it).</summary>
    private static SceneObject BuildMessage(Ui ui, SceneObject canvas, string name, string title, string body, bool withCancel = false, Action? confirm = null)
    {
        var box = ui.Fill(name, canvas, active: false);
        // The dimmed backdrop takes the pointer so nothing behind the message can be clicked.
        var backdrop = box.AddComponent<Image>();
        backdrop.Color = new Vector4(0f, 0f, 0f, 0.55f);
        var frame = ui.Image("Frame", box, Ui.Center, new Vector2(560f, 240f), Vector2.Zero, new Vector4(0.1f, 0.11f, 0.14f, 0.97f)).GameObject;
        ui.Text("Title", frame, Ui.Top, new Vector2(520f, 56f), new Vector2(0f, 18f), title, 32f, TextAlignment.MiddleCenter, Ui.Accent);
        ui.Text("Body", frame, Ui.Top, new Vector2(500f, 60f), new Vector2(0f, 80f), body, 22f);
        // With Cancel, the confirming button is captioned ERASE whatever the title says, so this
        // form suits only erasing. Without Cancel, the confirm action is not used.
        if (withCancel)
        {
            // Cancel holds both the first and the back role, so the destructive button has to be
            // chosen deliberately.
            Ui.Nav(ui.Button("Cancel", frame, Ui.Bottom, new Vector2(180f, 54f), new Vector2(-100f, -20f), "CANCEL", () => box.SetActive(false), 24f), back: true, first: true, layer: 2);
            ui.Button("OK", frame, Ui.Bottom, new Vector2(180f, 54f), new Vector2(100f, -20f), "ERASE", () =>
            {
                // The box is hidden before the action runs, so it is already gone whatever the
                // action does. A null action just closes it.
                box.SetActive(false);
                confirm?.Invoke();
            }, 24f);
        }
        else
        {
            Ui.Nav(ui.Button("OK", frame, Ui.Bottom, new Vector2(180f, 54f), new Vector2(0f, -20f), "OK", () => box.SetActive(false), 24f), back: true, first: true, layer: 2);
        }
        return box;
    }

    /// <summary>
    /// Builds the loading screen, hidden until the menu shows it. Its order of 20 keeps the
    /// progress bar visible above the fade.
    /// </summary>
    private static void BuildLoading(Ui ui, MainMenu menu)
    {
        var canvas = ui.Canvas("Loading Canvas", 20).GameObject;
        var loading = ui.Fill("Loading", canvas, active: false);
        var bg = loading.AddComponent<Image>();
        bg.Color = new Vector4(0.04f, 0.05f, 0.07f, 1f);
        ui.Text("Title", loading, Ui.Center, new Vector2(600f, 60f), new Vector2(0f, -60f), "LOADING", 40f);
        ui.Image("Bar Back", loading, Ui.Center, new Vector2(620f, 26f), new Vector2(0f, 20f), new Vector4(0.2f, 0.21f, 0.24f, 1f));
        // Same centre as the backing but 8 smaller each way, which leaves a border of 4. Progress
        // is shown through FillAmount, starting empty, so the size stays fixed.
        var bar = ui.Image("Loading Bar", loading, Ui.Center, new Vector2(612f, 18f), new Vector2(0f, 20f), Ui.Accent);
        bar.FillAmount = 0f;
        menu.menuGUI.loading = loading;
        menu.menuGUI.loadingBar = bar;
    }
}
