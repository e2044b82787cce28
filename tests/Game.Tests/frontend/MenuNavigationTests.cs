/*
 * Drives the menu of a headless MenuFixture through MenuDriver, by keys or by pad, and checks
 * where the focus lands, which panel is active and what reaches the preferences. A test builds its
 * own fixture and walks it as one session, so each step starts from the panel and focus the step
 * before it left. Both classes join MenuCollection because the points balance is static and shared
 * by the whole process. The second class measures memory rather than behaviour.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Game.Frontend;
using Game.Tests.Interface;

namespace Game.Tests.Frontend;

[Collection(nameof(MenuCollection))]
public sealed class MenuNavigationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_whole_menu_flow_runs_on_menu_keys_alone(bool pad)
    {
        using var f = new MenuFixture();
        var d = new MenuDriver(f.Runtime, pad);
        var panels = f.Menu.menuPanels;

        // No focus until a menu key is used; the first key only shows it, on PLAY.
        f.Run(0.1f);
        Assert.Null(d.Focused);
        d.Move(new Vector2(0f, 1f));
        Assert.Equal("Play", d.Focused!.Name);

        // Opening a panel by key also places the focus in it, here on Select Level. The last steps
        // of this test rely on that to reach a level with bare confirms.
        d.Confirm();
        Assert.True(panels.SelectVehicle!.ActiveSelf);
        Assert.Equal("Select Level", d.Focused!.Name);

        // Browse to the next vehicle and back to the owned first one.
        d.Press("Next Vehicle");
        Assert.Equal(1, f.Menu.currentVehicleNumber);
        // Press has already confirmed once and left the focus on Next Vehicle, so this goes on to
        // vehicle 2. Reach only moves the focus, and the two confirms after it step back through 1
        // to 0.
        d.Confirm();
        d.Reach("Previous Vehicle");
        d.Confirm();
        d.Confirm();
        Assert.Equal(0, f.Menu.currentVehicleNumber);

        // Paint: open the shop, paint the body with a swatch, Escape closes the shop only.
        d.Press("Paint");
        // Find sees active objects only, so the shop is fetched while it is open and the reference
        // kept to check that it closes.
        var shop = f.Find("Paint Shop");
        d.Press("Swatch 2");
        // The colour is stored per vehicle, which is why the browsing above had to end on vehicle
        // 0.
        Assert.True(f.Prefs.HasKey(PrefKeys.ChassisColorOf(0)));
        d.Back();
        Assert.False(shop.ActiveSelf);
        Assert.True(panels.SelectVehicle.ActiveSelf);

        // The level list, then Escape back to the vehicles and to the main menu.
        d.Press("Select Level");
        Assert.True(panels.SelectLevel!.ActiveSelf);
        Assert.Equal("Start", d.Focused!.Name);
        d.Back();
        Assert.True(panels.SelectVehicle.ActiveSelf);
        d.Back();
        Assert.True(panels.MainMenu!.ActiveSelf);

        // Settings: a toggle flips on confirm, a slider moves sideways, Escape closes the panel.
        d.Press("Settings");
        Assert.True(panels.Settings!.ActiveSelf);
        // The state is read first so that the test holds whichever way the toggle starts; the
        // stored value must be the opposite of it.
        bool music = f.Menu.menuGUI.music!.IsOn;
        d.Press("Music");
        Assert.Equal(!music, f.Menu.menuGUI.music.IsOn);
        Assert.Equal(music ? PrefKeys.SwitchOff : PrefKeys.SwitchOn, f.Prefs.GetInt(PrefKeys.MusicActive));
        float sens = f.Menu.menuGUI.sensitivity!.Value;
        d.Reach("Sensitivity");
        // On a slider a sideways move changes the value and must not carry the focus away. The
        // slider has to start below its maximum for the value to rise.
        d.Move(new Vector2(1f, 0f));
        Assert.True(f.Menu.menuGUI.sensitivity.Value > sens);
        Assert.Same(f.Menu.menuGUI.sensitivity, d.Focused);
        d.Back();
        Assert.False(panels.Settings.ActiveSelf);
        Assert.True(panels.MainMenu.ActiveSelf);

        // And on to a level: PLAY, SELECT LEVEL, START.
        d.Press("Play");
        d.Confirm();
        d.Confirm();
        f.Run(2.5f);
        // Scene 0 is the menu, so 1 is the first level. Loads also holds the menu's own load,
        // hence Contains.
        Assert.Contains(1, f.Loads);
    }

    [Fact]
    public void A_popup_takes_the_keys_and_Escape_closes_it_before_its_panel()
    {
        using var f = new MenuFixture();
        var d = new MenuDriver(f.Runtime, pad: false);
        d.Press("Settings");
        d.Press("Erase Save");
        var confirm = f.Find("Erase Confirm");
        // The buttons behind the backdrop are out of reach; the focus starts on CANCEL.
        Assert.Equal("Cancel", d.Focused!.Name);
        var settings = f.Menu.menuPanels.Settings!;
        // Both horizontal ways are tried, and the vertical ones twice each, so that moves starting
        // from different buttons of the popup are covered too.
        foreach (var way in new[] { new Vector2(1f, 0f), new Vector2(-1f, 0f), new Vector2(0f, -1f), new Vector2(0f, -1f), new Vector2(0f, 1f), new Vector2(0f, 1f) })
        {
            d.Move(way);
            Assert.False(d.Focused!.Transform.IsChildOf(settings.Transform), $"{d.Focused.Name} behind the popup took the focus");
        }
        // The moves may have ended on another button, so the focus is brought back before Escape.
        d.Reach("Cancel");
        d.Back();
        Assert.False(confirm.ActiveSelf);
        Assert.True(f.Menu.menuPanels.Settings!.ActiveSelf);
        Assert.True(f.Prefs.HasKey(PrefKeys.QualitySettings));
    }

    [Fact]
    public void Tab_steps_through_the_panel_in_reading_order_and_a_click_drops_the_focus()
    {
        using var f = new MenuFixture();
        var d = new MenuDriver(f.Runtime, pad: false);
        d.Move(new Vector2(0f, 1f));
        var seen = new List<string>();
        // The name is noted before Tab is tapped, so the first entry is PLAY, where the opening
        // move showed the focus. Five of the six names are compared.
        for (int i = 0; i < 6; i++)
        {
            seen.Add(d.Focused!.Name);
            d.Device.Tap(Key.Tab);
            f.Runtime.Frame(MenuFixture.Frame);
            f.Runtime.Frame(MenuFixture.Frame);
        }
        Assert.Equal(new[] { "Play", "Free Drive", "City", "Settings", "Quit" }, seen.Take(5));
        // The pointer opens the same panel as a confirm does, but leaves no focus in it.
        f.Click("Play");
        Assert.Null(d.Focused);
        Assert.True(f.Menu.menuPanels.SelectVehicle!.ActiveSelf);
    }
}

[Collection(nameof(MenuCollection))]
public sealed class MenuNavigationCostTests
{
    [Fact]
    public void Frames_with_the_focus_shown_allocate_nothing()
    {
        using var f = new MenuFixture();
        var d = new MenuDriver(f.Runtime, pad: false);
        d.Move(new Vector2(0f, 1f));
        // The first move only shows the focus on PLAY; this one steps to Free Drive. The half
        // second that follows keeps one-time work out of the measurement.
        d.Move(new Vector2(0f, 1f));
        f.Run(0.5f);
        Assert.Equal("Free Drive", d.Focused!.Name);
        long bytes = TestSupport.Allocation.LeastAllocated(() =>
        {
            // Thirty frames are half a second at the fixture's step. The demand is exactly zero
            // bytes, so even one small object per frame fails.
            for (int i = 0; i < 30; i++)
                f.Runtime.Frame(MenuFixture.Frame);
        });
        Assert.Equal(0, bytes);
    }
}
