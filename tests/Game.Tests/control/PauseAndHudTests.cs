/*
 * Runs the free-drive level on scripted input and checks the on-screen controls, the pause, the
 * speed units and the HUD's strips by what the scene then shows. Most level tests go through a
 * LevelFixture, while the pause tests use PauseLevel, which lists an empty menu scene before the
 * level and steers the panels through a MenuDriver. Input takes effect only as frames run, so the
 * tests go in the order input, frames, assertion. The classes that load a level share one
 * collection, which keeps them from running in parallel with each other; UnitTests loads none and
 * stays outside it.
 */
using System.Numerics;
using Content.Levels;
using Content.Scenes;
using Engine;
using Engine.Input;
using Engine.Prefs;
using Engine.Scenes;
using Engine.UI;
using Game.Control;
using Game.Frontend;
using Game.Tests.Interface;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class OnScreenControlsTests
{
    private static OnScreenControlsReveal Reveal(LevelFixture f) => f.Scene.FindObjectOfType<OnScreenControlsReveal>()!;

    [Fact]
    public void In_auto_the_controls_open_hidden_show_on_a_touch_and_hide_four_seconds_after_it()
    {
        using var f = new LevelFixture(FreeDrive.Definition);
        var reveal = Reveal(f);
        var group = reveal.group!;
        Assert.Equal(OnScreenControls.Auto, reveal.mode);
        Assert.Equal(0f, group.Alpha);

        f.Device.AddTouch(1, new Vector2(640f, 360f));
        f.Run(0.5f);
        Assert.Equal(1f, group.Alpha);
        f.Device.EndTouch(1);
        // The two runs bracket the four seconds: 3.5 s after the release the controls must still
        // be fully up, and at 4.5 s they must be gone.
        f.Run(3.5f);
        Assert.Equal(1f, group.Alpha);
        f.Run(1f);
        Assert.Equal(0f, group.Alpha);

        // A click counts as a touch too, and hidden buttons still take it where they are.
        var gas = f.Button(TouchControls.AccelerateName);
        f.Pointer(LevelFixture.Centre(gas), true);
        Assert.Equal(1f, f.Touch.accel);
        f.Pointer(LevelFixture.Centre(gas), false);
        // Anything above zero will do here, since the click's own short time need not be enough to
        // bring the controls up fully.
        Assert.True(group.Alpha > 0f);
    }

    /// <summary>
    /// A word that is no known setting behaves as auto does: "sometimes" gives alpha 0 at rest but
    /// stays usable, so a touch brings it to 1. With "never" the alpha is 0 before and after the
    /// touch.
    /// </summary>
    [Theory]
    [InlineData("always", 1f, true)]
    [InlineData("never", 0f, false)]
    [InlineData("sometimes", 0f, true)]
    public void The_setting_keeps_them_up_or_away(string stored, float alphaAtRest, bool usable)
    {
        using var f = new LevelFixture(FreeDrive.Definition, before: p => p.SetString(HudSettings.OnScreenControlsKey, stored));
        var group = Reveal(f).group!;
        Assert.Equal(alphaAtRest, group.Alpha);
        // Usable needs both flags on; for "never" it is enough that one of them is off.
        Assert.Equal(usable, group.Interactable && group.BlocksRaycasts);
        f.Device.AddTouch(1, new Vector2(640f, 360f));
        f.Run(0.5f);
        Assert.Equal(usable ? 1f : 0f, group.Alpha);
        // The layout switch stays reachable whatever the setting: M flips it.
        bool tilt = MobileInputGet.useAccelerometer;
        // The flag is static and may hold what an earlier test left, so it is compared with the
        // value read just before, not with a fixed one.
        f.Device.Tap(Key.M);
        f.Run(0.1f);
        Assert.NotEqual(tilt, MobileInputGet.useAccelerometer);
    }
}

[Collection(VehicleStatics.Name)]
public sealed class PauseTests
{
    private sealed class PauseLevel : IDisposable
    {
        public readonly Runtime Runtime = new();
        public readonly MenuDriver Keys;

        public PauseLevel(bool pad)
        {
            // The preferences are filled before the level loads, so its start already finds them:
            // a balance of 100 for the payout test to add to, and km/h for the units test to
            // change away from.
            Runtime.Prefs = PreferenceStore.InMemory(Runtime.Log);
            Runtime.Prefs.SetInt(PrefKeys.GameScore, 100);
            Runtime.Prefs.SetString(HudSettings.UnitsKey, HudSettings.Kmh);
            Keys = new MenuDriver(Runtime, pad);
            // The menu builds nothing; what counts is its index 0, where leaving the pause must
            // land. The level is index 1.
            Runtime.Scenes.SetList([new SceneDefinition("menu", static _ => { }), FreeDrive.Definition]);
            Runtime.Scenes.LoadNow(1);
            Runtime.RunSeconds(0.3f, 1f / 60f);
        }

        /// <summary>
        /// Looked up again at each read, so after a restart it gives the new scene's component and
        /// not the old one.
        /// </summary>
        public PauseMenu Pause => Runtime.Scene.FindObjectOfType<PauseMenu>()!;
        public VehicleMenu Hud => Runtime.Scene.FindObjectOfType<VehicleMenu>()!;

        /// <summary>
        /// On a pad, MenuDriver.Back pushes East, so Start is pressed here by hand; on the keyboard
        /// Back is already Escape. The frame after the release lets a second call count as a new
        /// press.
        /// </summary>
        public void PressPause()
        {
            if (Keys.pad)
            {
                Keys.Device.Press(GamepadButton.Start);
                Runtime.Frame(1f / 60f);
                Keys.Device.Release(GamepadButton.Start);
                Runtime.Frame(1f / 60f);
            }
            else
                Keys.Back();
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_Start_pauses_the_level_and_again_resumes_it(bool pad)
    {
        using var l = new PauseLevel(pad);
        l.PressPause();
        Assert.True(l.Pause.paused);
        Assert.True(l.Runtime.Scene.Find(PausePanel.PanelName)!.ActiveSelf);
        Assert.Equal(1, l.Runtime.Scenes.CurrentIndex);
        long steps = l.Runtime.Clock.PhysicsStepCount;
        var at = l.Hud.vp!.Transform.Position;
        // Sixty frames go by while paused, and neither the step count nor the position may change,
        // so both are compared exactly.
        l.Runtime.RunSeconds(1f, 1f / 60f);
        Assert.Equal(steps, l.Runtime.Clock.PhysicsStepCount);
        Assert.Equal(at, l.Hud.vp.Transform.Position);
        // Having no focus at all passes; only a focus on some other control fails.
        Assert.Equal("Resume", l.Keys.Focused?.Name ?? "Resume");

        // The pad case resumes with East rather than a second Start, so both ways out of the pause
        // are covered between the two cases.
        if (pad)
            l.Keys.Back();
        else
            l.PressPause();
        Assert.False(l.Pause.paused);
        // Find gives active objects only, so a closed panel may come back as null, which counts as
        // hidden.
        Assert.False(l.Runtime.Scene.Find(PausePanel.PanelName)?.ActiveSelf ?? false);
        l.Runtime.RunSeconds(0.2f, 1f / 60f);
        Assert.True(l.Runtime.Clock.PhysicsStepCount > steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_to_menu_from_the_pause_pays_the_level_points(bool pad)
    {
        using var l = new PauseLevel(pad);
        // These 250 points come on top of the stored 100, which makes the 350 expected below.
        l.Hud.stunter!.score = 250f;
        l.PressPause();
        l.Keys.Press(PausePanel.MenuName);
        l.Runtime.Frame(1f / 60f);
        Assert.Equal(0, l.Runtime.Scenes.CurrentIndex);
        Assert.Equal(350, l.Runtime.Prefs.GetInt(PrefKeys.GameScore));
        // A time scale left at the pause's value would carry over into the menu.
        Assert.Equal(1f, l.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_restart_by_R_while_paused_brings_sound_and_time_back()
    {
        using var l = new PauseLevel(pad: false);
        // A volume other than full shows that the restart restores the value from before the pause
        // and not merely 1.
        l.Runtime.Audio.MasterVolume = 0.8f;
        l.PressPause();
        Assert.Equal(0f, l.Runtime.Audio.MasterVolume);
        var before = l.Pause;
        l.Keys.Device.Tap(Key.R);
        l.Runtime.RunSeconds(0.2f, 1f / 60f);
        Assert.NotSame(before, l.Pause);
        Assert.False(l.Pause.paused);
        Assert.Equal(0.8f, l.Runtime.Audio.MasterVolume);
        Assert.Equal(1f, l.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_pause_settings_change_the_units_of_every_speed_text_at_once_and_Escape_steps_back_one_panel()
    {
        using var l = new PauseLevel(pad: false);
        l.Hud.vp!.rb.Velocity = new Vector3(10f, 0f, 0f);
        l.Runtime.Frame(1f / 60f);
        // Only the unit is checked, as the frame just run may have moved the speed a little off 10
        // m/s.
        Assert.EndsWith(" KM/H", l.Hud.speedText!.Value);
        l.PressPause();
        l.Keys.Press(PausePanel.SettingsButtonName);
        l.Keys.Press("Units MPH");
        // 10 m/s is 22.37 mph, shown as 22. The level is still paused here, so the text has to
        // change without the vehicle being simulated.
        Assert.Equal("22 MPH", l.Hud.speedText.Value);
        Assert.Equal(UnitSystem.Imperial, l.Hud.stunter!.units);
        Assert.Equal(HudSettings.Mph, l.Runtime.Prefs.GetString(HudSettings.UnitsKey));
        l.Keys.Press("Controls NEVER");
        Assert.Equal(OnScreenControls.Never, l.Runtime.Scene.FindObjectOfType<OnScreenControlsReveal>()!.mode);

        l.Keys.Back();
        Assert.True(l.Pause.paused);
        Assert.False(l.Runtime.Scene.Find(PausePanel.SettingsName)?.ActiveSelf ?? false);
        l.Keys.Back();
        Assert.False(l.Pause.paused);
    }
}

public sealed class UnitTests
{
    /// <summary>
    /// A known stored word wins over the region, as "mph" does in "de"; with no word, or an unknown
    /// one such as "furlongs", the region decides. 10 m/s is 36 km/h or 22.37 mph, shown as 22.
    /// </summary>
    [Theory]
    [InlineData("kmh", "us", 10f, "36 KM/H", 36)]
    [InlineData("mph", "de", 10f, "22 MPH", 22)]
    [InlineData("", "us", 10f, "22 MPH", 22)]
    [InlineData("", "gb", 10f, "22 MPH", 22)]
    [InlineData("", "de", 10f, "36 KM/H", 36)]
    [InlineData("furlongs", "de", 10f, "36 KM/H", 36)]
    public void The_saved_or_regional_units_name_every_speed(string stored, string region, float metresPerSecond, string hud, int city)
    {
        var rt = new Runtime { Locale = new Engine.Locale.ScriptedLocale(region) };
        using var _ = rt;
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        // Rows without a stored word leave the key unset instead of writing a blank one.
        if (stored.Length > 0)
            rt.Prefs.SetString(HudSettings.UnitsKey, stored);
        var units = HudSettings.ReadUnits(rt.Prefs, rt.Locale, rt.Log);
        Assert.Equal(hud, VehicleMenu.SpeedText(metresPerSecond, units));
        // The city's display takes speeds in its own unit, so the metres per second are scaled
        // first; both displays must then show the same number.
        Assert.Equal(city, Game.Traffic.GameUI.ShownSpeed(metresPerSecond * Game.Traffic.CityVehicleControl.SpeedUnit, units));
    }

    /// <summary>A level's start builds the speed texts of every figure, so the first time at a speed makes no string in play.</summary>
    [Theory]
    [InlineData(UnitSystem.Metric)]
    [InlineData(UnitSystem.Imperial)]
    public void Every_speed_text_is_built_at_the_start_and_shown_without_allocating(UnitSystem units)
    {
        Game.Frontend.Units.PrepareSpeedTexts(units);
        // Figures shown per m/s, about 3.6 for metric, so dividing a whole figure by it gives the
        // speed that shows it: 36 / 3.6 = 10 m/s.
        float perFigure = Game.Frontend.Units.Speed(1f, units);
        long least = TestSupport.Allocation.LeastAllocated(() =>
        {
            for (int whole = 0; whole <= Game.Frontend.Units.PreparedSpeeds; whole++)
                VehicleMenu.SpeedText(whole / perFigure, units);
        }, windows: 2);
        Assert.Equal(0, least);
        // Allocating nothing would not prove the text right, so one figure is read back as well.
        Assert.Equal(units == UnitSystem.Metric ? "250 KM/H" : "250 MPH", VehicleMenu.SpeedText(250f / perFigure, units));
    }

    [Fact]
    public void No_region_reads_as_metric()
        => Assert.Equal(UnitSystem.Metric, HudSettings.RegionUnits(new Engine.Locale.ScriptedLocale(Engine.Locale.LocaleLookup.NoLocale)));
}

[Collection(VehicleStatics.Name)]
public sealed class HudStripTests
{
    [Fact]
    public void The_crash_indicator_is_a_small_pill_and_the_key_hints_sit_on_a_dark_strip_across_the_bottom()
    {
        using var f = new LevelFixture(FreeDrive.Definition);
        f.Runtime.UI.Layout();
        var back = f.Scene.Find("Status Back")!.GetComponent<Image>()!.Layout.Rect;
        Assert.True(back.Width <= 240f && back.Height <= 40f, $"status {back}");
        var bar = f.Scene.FindObjectOfType<VehicleMenu>()!.crashBar!.Layout.Rect;
        Assert.True(bar.Height >= 8f && bar.Width >= 0.45f * back.Width, $"bar {bar}");

        var hint = f.Scene.Find("Controls")!.GetComponent<Text>()!;
        var strip = hint.Transform.Parent!.GameObject.GetComponent<Image>()!;
        var canvas = hint.Canvas!.Rect;
        // The three colour channels together stay under 0.3, an average below 0.1 each; W is the
        // opacity.
        Assert.True(strip.Color.W >= 0.6f && strip.Color.X + strip.Color.Y + strip.Color.Z < 0.3f, "a dark, nearly opaque backing");
        Assert.Equal(canvas.Width, strip.Layout.Rect.Width, 1f);
        // With y growing downwards, an equal YMax means the strip touches the canvas's bottom
        // edge, to within one unit.
        Assert.Equal(canvas.YMax, strip.Layout.Rect.YMax, 1f);
        Assert.True(hint.FontSize >= 16f);
    }

    [Fact]
    public void Key_hints_fade_after_a_minute_and_F1_brings_them_back()
    {
        using var f = new LevelFixture(FreeDrive.Definition);
        var strip = f.Scene.Find(DrivingHud.HintStripName)!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, strip.Alpha);
        // Steps of a whole second pass the minute in 62 frames, with two seconds over for the
        // fade.
        for (int i = 0; i < 62; i++)
            f.Runtime.Frame(1f);
        Assert.Equal(0f, strip.Alpha);
        f.Device.Tap(Key.F1);
        f.Run(0.5f);
        Assert.Equal(1f, strip.Alpha);
    }

    [Fact]
    public void The_frame_counter_stays_away_until_F4_and_never_opens_on_a_count_of_nothing()
    {
        using var f = new LevelFixture(FreeDrive.Definition);
        Assert.Null(f.Scene.Find(FreeDrive.FpsName));
        f.Device.Tap(Key.F4);
        f.Run(1f);
        var counter = f.Scene.Find(FreeDrive.FpsName)!.GetComponent<Text>()!;
        // The first digit may not be 0, so a counter that opens on "FPS: 0" fails.
        Assert.Matches("^FPS: [1-9][0-9]*$", counter.Value);
        f.Device.Tap(Key.F4);
        f.Run(0.1f);
        Assert.Null(f.Scene.Find(FreeDrive.FpsName));
    }
}
