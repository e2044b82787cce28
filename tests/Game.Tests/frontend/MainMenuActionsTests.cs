/*
 * Drives the main menu through a MenuFixture, which runs the menu and clicks its widgets by name,
 * then checks places that must agree: the menu's own fields, the widgets on screen and the
 * preference store. Many tests begin in the vehicle panel, reached by one of two helpers that
 * click Play. Values that must exist before the menu starts are written by the before callback,
 * and effects that take time are reached by running the fixture for some seconds.
 * MainMenu.gameScore is static, so the tests share it and stay in one collection.
 */
using System.Numerics;
using Engine.Mathf;
using Engine.Rendering;
using Engine.UI;
using Game.Frontend;

namespace Game.Tests.Frontend;

/// <summary>The menu's operations, driven the way a player does: clicks on the menu's own widgets.</summary>
[Collection(nameof(MenuCollection))]
public sealed class MainMenuActionsTests
{
    private static MenuFixture InVehiclePanel(Action<Engine.Prefs.PreferenceStore>? before = null)
    {
        var f = new MenuFixture(before: before);
        f.Click("Play");
        Assert.Equal(MainMenu.Panels.SelectVehicle, f.Menu.activePanel);
        return f;
    }

    /// <summary>
    /// 500 - 500 would leave 0, which becomes 1; 2000 - 500 leaves 1500. With 0 points and a price
    /// of 0 the purchase also goes through, and the score rises from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true, 1)]   // spending it all leaves one point
    [InlineData(499, 500, false, 499)]
    [InlineData(2000, 500, true, 1500)]
    [InlineData(0, 0, true, 1)]
    public void Buying_needs_the_price_and_never_leaves_less_than_one_point(int balance, int price, bool bought, int after)
    {
        using var f = InVehiclePanel(p => p.SetInt("GameScore", balance));
        f.Menu.vehicleSetting[1].price = price;
        f.Click("Next Vehicle");
        // Browsing has already written CurrentVehicle. Saving clears the dirty flag and the key
        // count is taken next, so in the refused case a write made by Buy would show up.
        f.Prefs.Save();
        int keysBefore = f.Prefs.Count;
        f.Click("Buy");

        var m = f.Menu;
        Assert.Equal(bought, m.vehicleSetting[1].Bought);
        Assert.Equal(after, MainMenu.gameScore);
        Assert.Equal(!bought, m.menuPanels.EnoughMoney!.ActiveSelf);
        if (bought)
        {
            Assert.Equal(after, f.Prefs.GetInt("GameScore"));
            Assert.Equal(1, f.Prefs.GetInt("BoughtVehicle1"));
            Assert.Equal("BOUGHT", m.menuGUI.VehiclePrice!.Value);
            Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), m.menuGUI.GameScore!.Value);
            Assert.True(m.menuGUI.customizeVehicle!.ActiveSelf);
        }
        else
        {
            Assert.False(f.Prefs.IsDirty);
            Assert.Equal(keysBefore, f.Prefs.Count);
            Assert.False(f.Prefs.HasKey("BoughtVehicle1"));
            Assert.Equal("COST: 500", m.menuGUI.VehiclePrice!.Value);
            f.Click("OK");
            Assert.False(m.menuPanels.EnoughMoney!.ActiveSelf);
        }
    }

    [Fact]
    public void Buying_an_owned_vehicle_only_says_the_points_do_not_suffice()
    {
        using var f = InVehiclePanel(p => p.SetInt("GameScore", 9000));
        // Called on the method itself while vehicle 0, already owned, is shown; the score must
        // stay at 9000 so that it isn't paid for twice.
        f.Menu.BuyVehicle();
        Assert.Equal(9000, MainMenu.gameScore);
        Assert.True(f.Find("Enough Money").ActiveSelf);
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_stores_the_shown_vehicle_owned_or_not()
    {
        using var f = InVehiclePanel();
        var m = f.Menu;
        int last = m.vehicleSetting.Count - 1;

        // From 0 one step back lands on Count - 1, and one step on from there returns to 0.
        // CurrentVehicle is written on both steps, even for a vehicle not bought.
        f.Click("Previous Vehicle");
        Assert.Equal(last, m.currentVehicleNumber);
        Assert.Equal(last, f.Prefs.GetInt("CurrentVehicle"));
        Assert.Equal("COST: " + m.vehicleSetting[last].price, m.menuGUI.VehiclePrice!.Value);
        Assert.Equal(m.vehicleSetting[last].name, m.menuGUI.VehicleName!.Value);
        Assert.False(m.menuGUI.customizeVehicle!.ActiveSelf);
        Assert.True(m.menuGUI.buyNewVehicle!.ActiveSelf);

        f.Click("Next Vehicle");
        Assert.Equal(0, m.currentVehicleNumber);
        Assert.Equal(0, f.Prefs.GetInt("CurrentVehicle"));
        for (int i = 0; i < m.vehicleSetting.Count; i++)
            Assert.Equal(i == 0, m.vehicleSetting[i].vehicle!.ActiveSelf);

        var shown = m.vehicleSetting[0].vehiclePower;
        // Power figures are on a scale of 100 and the bars take a fraction, so 80 would show as
        // 0.8.
        Assert.Equal(shown.speed / 100f, m.menuGUI.VehicleSpeed!.Value, 5);
        Assert.Equal(shown.braking / 100f, m.menuGUI.VehicleBraking!.Value, 5);
        Assert.Equal(shown.nitro / 100f, m.menuGUI.VehicleNitro!.Value, 5);
    }

    [Fact]
    public void Leaving_the_shop_on_a_vehicle_not_owned_goes_back_to_the_one_owned()
    {
        // Vehicles 0 and 2 are owned. Three steps lead to 3, which isn't, and leaving the panel
        // must bring back 2 and not fall to 0; otherwise CurrentVehicle would keep naming a
        // vehicle the player hasn't bought.
        using var f = InVehiclePanel(p => p.SetInt("BoughtVehicle2", 1));
        var m = f.Menu;
        f.Click("Next Vehicle");
        f.Click("Next Vehicle");
        Assert.Equal(2, f.Prefs.GetInt("CurrentVehicle"));
        f.Click("Next Vehicle");
        Assert.Equal(3, f.Prefs.GetInt("CurrentVehicle"));
        m.CurrentPanel((int)MainMenu.Panels.MainMenu);
        Assert.Equal(2, f.Prefs.GetInt("CurrentVehicle"));
        Assert.Equal(2, m.currentVehicleNumber);
        Assert.True(m.vehicleSetting[2].vehicle!.ActiveSelf);
        Assert.False(m.vehicleSetting[3].vehicle!.ActiveSelf);
    }

    [Fact]
    public void The_paint_shop_paints_the_chosen_part_and_a_restart_shows_the_paint()
    {
        // The store is created outside the fixture so it outlives the first menu; a second fixture
        // on the same store then acts as the restart.
        var store = Engine.Prefs.PreferenceStore.InMemory(new Engine.Logging.Log());
        var red = new Vector4(0.85f, 0.08f, 0.08f, 1f);
        var yellow = new Vector4(1f, 0.85f, 0.1f, 1f);
        var cyan = new Vector4(0.1f, 0.8f, 0.9f, 1f);
        using (var f = InVehiclePanelWith(store))
        {
            f.Click("Paint");
            f.Click("Paint Body");
            ClickSwatch(f, red);
            f.Click("Paint Wheels");
            ClickSwatch(f, yellow);
            f.Click("Paint Smoke");
            ClickSwatch(f, cyan);
            Assert.True(f.Menu.vehicleSetting[0].wheelSmokes!.ActiveSelf);
            f.Click("Done");
            f.Run(0.1f);
            Assert.False(f.Menu.vehicleSetting[0].wheelSmokes!.ActiveSelf);

            Assert.Equal(red, f.Paint[0].Chassis.GetColor(PropertyNames.Color));
            Assert.Equal(yellow, f.Paint[0].Rim.GetColor(PropertyNames.Color));
            // The swatch has alpha 1, but smoke keeps its own alpha of 0.2 in the material and in
            // the store alike.
            Assert.Equal(cyan with { W = 0.2f }, f.Paint[0].Smoke.GetColor(PropertyNames.TintColor));
            var log = f.Runtime.Log;
            Assert.Equal(red, store.GetColorRecord("VehicleChassisColor0", log));
            Assert.Equal(yellow, store.GetColorRecord("VehicleWheelsColor0", log));
            Assert.Equal(cyan with { W = 0.2f }, store.GetColorRecord("VehicleSmokeColor0", log));
        }

        using var g = new MenuFixture(store);
        Assert.Equal(yellow, g.Paint[0].Rim.GetColor(PropertyNames.DiffuseColor));
        Assert.Equal(cyan with { W = 0.2f }, g.Paint[0].Smoke.GetColor(PropertyNames.TintColor));
        Assert.Equal(red, g.Paint[0].Chassis.GetColor(PropertyNames.Color));
    }

    [Fact]
    public void Moving_to_another_vehicle_closes_the_paint_shop()
    {
        using var f = InVehiclePanel();
        f.Click("Paint");
        f.Click("Paint Smoke");
        Assert.True(f.Find("Paint Shop").ActiveSelf);
        f.Click("Next Vehicle");
        Assert.Null(f.Runtime.Scene.Find("Paint Shop"));
        Assert.False(f.Menu.menuGUI.smokeColor!.GameObject.ActiveSelf);
        // Frames are run so that a smoke preview still switched on would show itself by starting
        // vehicle 1's smoke.
        f.Run(0.1f);
        Assert.False(f.Menu.vehicleSetting[1].wheelSmokes!.ActiveSelf);
    }

    [Fact]
    public void A_swatch_with_no_part_chosen_paints_nothing()
    {
        using var f = InVehiclePanel();
        f.Click("Paint");
        // Drops the chosen part while the swatches stay on screen, so the click still sets
        // mainColor but has nothing to paint and adds no key.
        f.Menu.OutCustomizeVehicle();
        var before = f.Prefs.Count;
        ClickSwatch(f, new Vector4(0.1f, 0.3f, 0.9f, 1f));
        Assert.Equal(before, f.Prefs.Count);
        Assert.Equal(new Vector4(0.1f, 0.3f, 0.9f, 1f), f.Menu.mainColor);
    }

    [Fact]
    public void Random_paint_stores_what_the_materials_show()
    {
        using var f = InVehiclePanel();
        f.Menu.random = new GameRandom(1234);
        f.Click("Paint");
        f.Click("Random");
        var ring = f.Paint[0].Rim.GetColor(PropertyNames.Color);
        var smoke = f.Paint[0].Smoke.GetColor(PropertyNames.TintColor);
        Assert.Equal(1f, ring.W);
        Assert.Equal(0.2f, smoke.W);
        foreach (float c in new[] { ring.X, ring.Y, ring.Z, smoke.X, smoke.Y, smoke.Z })
            Assert.InRange(c, 0f, 1.1f);
        Assert.Equal(ring, f.Prefs.GetColorRecord("VehicleWheelsColor0", f.Runtime.Log));
        Assert.Equal(smoke, f.Prefs.GetColorRecord("VehicleSmokeColor0", f.Runtime.Log));
        Assert.True(f.Menu.randomColorActive);
        f.Run(0.1f);
        Assert.True(f.Menu.vehicleSetting[0].wheelSmokes!.ActiveSelf);
    }

    [Fact]
    public void Start_pressed_twice_fades_and_loads_the_selected_level_once()
    {
        // Level 3 opens once level 2 is done.
        using var f = InVehiclePanel(p => p.SetInt("CurrentLevelUnlocked", 2));
        f.Click("Select Level");
        f.Click("Level 3");
        // Level 3 is index 2, and its scene is index 3 because scene 0 is the menu.
        Assert.Equal(2, f.Prefs.GetInt("CurrentLevelNumber"));
        f.Click("Start");
        // A second start while the first is still fading must not queue another load.
        f.Menu.StartGame();
        Assert.True(f.Menu.FadeBackGround!.GetBool("FadeOut"));

        // Running totals are 1.0 s with the loading screen still hidden, 1.7 s with it up, 2.0 s
        // with the bar partly filled, and 3.5 s with the level loaded. Changing the fade or
        // loading times in the menu means changing these steps.
        f.Run(1.0f);
        Assert.False(f.Menu.menuGUI.loading!.ActiveSelf);
        f.Run(0.7f);
        Assert.True(f.Menu.menuGUI.loading!.ActiveSelf);
        var bar = f.Menu.menuGUI.loadingBar!;
        f.Run(0.3f);
        Assert.InRange(bar.FillAmount, 0.01f, 0.5f);
        Assert.True(f.Menu.menuMusic!.Mute);

        f.Run(1.5f);
        Assert.Equal(new[] { 0, 3 }, f.Loads);
        Assert.Equal(3, f.Runtime.Scenes.CurrentIndex);
        f.Run(9f);
        Assert.Equal(new[] { 0, 3 }, f.Loads);
    }

    [Fact]
    public void A_level_without_a_scene_is_logged_and_the_menu_comes_back()
    {
        using var f = InVehiclePanel();
        // Leaves just the menu's scene in the list, so the selected level has none to load. The
        // 2.5 s reach past the point where the loading screen appears, and by then the start flag,
        // the screen and the fade must be reset or the player would be stuck.
        f.Runtime.Scenes.SetList(new[] { f.Runtime.Scenes.Scenes[0] });
        f.Menu.StartGame();
        f.Run(2.5f);
        Assert.True(f.Runtime.Log.Contains("has no scene", Engine.Logging.LogLevel.Error));
        Assert.False(f.Menu.startingGame);
        Assert.False(f.Menu.menuGUI.loading!.ActiveSelf);
        Assert.False(f.Menu.FadeBackGround!.GetBool("FadeOut"));
    }

    [Fact]
    public void A_locked_level_cannot_be_clicked()
    {
        using var f = new MenuFixture(levels: MenuFixture.LockedLevels(3));
        f.Click("Play");
        f.Click("Select Level");
        var locked = f.Menu.levelSetting[2].panel!;
        // Tried both through a pointer click and by calling Press, so a lock enforced in just one
        // of the two ways would be caught.
        f.ClickWidget(locked);
        locked.Press();
        Assert.Equal(0, f.Menu.currentLevelNumber);
        Assert.Equal(0, f.Prefs.GetInt("CurrentLevelNumber"));
        Assert.True(f.Menu.levelSetting[2].lockImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Settings_take_effect_and_are_stored_at_once()
    {
        using var f = new MenuFixture();
        f.Click("Settings");
        Assert.True(f.Find("Settings Panel").ActiveSelf);
        var m = f.Menu;

        f.Click("Quality 3");
        // The buttons and the stored value count from 1, the graphics level from 0.
        Assert.Equal(2, f.Runtime.Graphics.QualityLevel);
        Assert.Equal(3, f.Prefs.GetInt("QualitySettings"));
        Assert.Equal("MEDIUM", m.menuGUI.qualityName!.Value);

        f.Drag(m.menuGUI.sensitivity!, 0.5f);
        Assert.Equal(1.125f, f.Prefs.GetFloat("Sensitivity"), 2);

        f.ClickWidget(m.menuGUI.AccelMode!);
        Assert.Equal("Accel", f.Prefs.GetString("ControlMode"));
        Assert.False(m.menuGUI.ButtonMode!.IsOn);
        // Clicking the mode already on must leave it on, so one control mode remains chosen.
        f.ClickWidget(m.menuGUI.AccelMode!);
        Assert.True(m.menuGUI.AccelMode!.IsOn);
        f.ClickWidget(m.menuGUI.ButtonMode!);
        Assert.Equal("Buttons", f.Prefs.GetString("ControlMode"));

        f.ClickWidget(m.menuGUI.audio!);
        Assert.Equal(0f, f.Runtime.Audio.MasterVolume);
        // The stored flag is reversed: 1 means switched off and 0 means switched on. Music and
        // vibration below follow the same rule.
        Assert.Equal(1, f.Prefs.GetInt("AudioActive"));
        f.ClickWidget(m.menuGUI.music!);
        Assert.True(m.menuMusic!.Mute);
        Assert.Equal(1, f.Prefs.GetInt("MusicActive"));
        f.ClickWidget(m.menuGUI.vibrateToggle!);
        Assert.Equal(1, f.Prefs.GetInt("VibrationActive"));
        f.ClickWidget(m.menuGUI.audio!);
        Assert.Equal(1f, f.Runtime.Audio.MasterVolume);
        Assert.Equal(0, f.Prefs.GetInt("AudioActive"));

        f.Click("Back");
        Assert.Null(f.Runtime.Scene.Find("Settings Panel"));
        Assert.Equal(MainMenu.Panels.MainMenu, m.activePanel);
    }

    [Fact]
    public void Quit_asks_the_application_to_close()
    {
        using var f = new MenuFixture();
        f.Click("Quit");
        Assert.True(f.Runtime.QuitRequested);
    }

    [Fact]
    public void Erase_all_removes_every_key_greys_the_bodies_and_restarts_fresh()
    {
        // The keys gdpr, car and rim are seeded too, because erasing must clear the whole store
        // and not just scores and purchases.
        using var f = new MenuFixture(before: p =>
        {
            p.SetInt("GameScore", 900);
            p.SetInt("BoughtVehicle4", 1);
            p.SetInt("gdpr", 0);
            p.SetInt("car", 3);
            p.SetInt("rim", 5);
            p.SetInt("CurrentVehicle", 4);
            p.SetColorRecord("VehicleChassisColor4", new Vector4(0f, 1f, 0f, 1f));
        });
        Assert.Equal(new Vector4(0f, 1f, 0f, 1f), f.Paint[4].Chassis.Color);
        f.Click("Settings");
        f.Click("Erase Save");
        // Erase Save only opens a question: the score survives the click and Cancel, and goes
        // after OK.
        Assert.Equal(900, f.Prefs.GetInt("GameScore"));
        f.Click("Cancel");
        Assert.Equal(900, f.Prefs.GetInt("GameScore"));

        f.Click("Erase Save");
        var first = f.Menu;
        f.Click("OK");
        // One frame is run for the restart to take effect. Loads then holds the menu scene twice,
        // once for the first start and once for the restart.
        f.Run(MenuFixture.Frame);
        Assert.NotSame(first, f.Menu);
        Assert.Equal(new[] { 0, 0 }, f.Loads);
        foreach (var set in f.Paint)
            Assert.Equal(new Vector4(0.7f, 0.7f, 0.7f, 1f), set.Chassis.Color);

        var p = f.Prefs;
        Assert.Equal(0, MainMenu.gameScore);
        Assert.False(p.HasKey("GameScore"));
        Assert.False(p.HasKey("gdpr"));
        Assert.False(p.HasKey("rim"));
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(-1, p.GetInt("car", -1));
        Assert.False(p.HasKey("BoughtVehicle4"));
        Assert.Equal(0, f.Menu.currentVehicleNumber);
        // The restarted menu writes its first values again, so the store isn't empty: vehicle 0 is
        // owned and the settings have their defaults.
        Assert.Equal(1, p.GetInt("BoughtVehicle0"));
        Assert.Equal(2, p.GetInt("QualitySettings"));
        Assert.Equal("Buttons", p.GetString("ControlMode"));
    }

    [Fact]
    public void Every_button_of_the_menu_is_wired_to_something()
    {
        using var f = new MenuFixture();
        var buttons = f.Runtime.Scene.Objects.Select(o => o.GetComponent<Button>()).OfType<Button>().ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
            Assert.True(HasClickHandler(b), $"\"{b.Name}\" does nothing");
    }

    /// <summary>
    /// Reads the private field behind the OnClick event by reflection. If that member were renamed,
    /// GetField would return null and this would report false for buttons that do have handlers.
    /// </summary>
    private static bool HasClickHandler(Button b)
    {
        var field = typeof(Button).GetField("OnClick", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        return field?.GetValue(b) is Delegate d && d.GetInvocationList().Length > 0;
    }

    private static MenuFixture InVehiclePanelWith(Engine.Prefs.PreferenceStore store)
    {
        var f = new MenuFixture(store);
        f.Click("Play");
        return f;
    }

    /// <summary>
    /// Finds the swatch by its exact colour among active images, so the paint shop must be open, or
    /// First throws. The image is a child of the button that takes the click.
    /// </summary>
    private static void ClickSwatch(MenuFixture f, Vector4 color)
    {
        var swatch = f.Runtime.Scene.Objects
            .Select(o => o.GetComponent<Image>())
            .First(i => i is not null && i.Name == "Colour" && i.Color == color && i.IsActiveAndEnabled)!;
        f.ClickWidget(swatch.GameObject.Transform.Parent!.GameObject.GetComponent<Button>()!);
    }
}
