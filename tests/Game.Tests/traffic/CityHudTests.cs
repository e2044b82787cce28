/*
 * Checks what the city's screen shows and how its cameras behave, at two levels. The gear and
 * needle rules are plain functions tested with tables, while panels, pause menu and maps are
 * driven through OnFootFixture, which supplies a city with a player, a car and scripted keys. The
 * camera tests build a bare Runtime holding only the objects they need. The player's map icon is
 * reached through a static member of GameUI, so tests that touch it must not overlap; the shared
 * collection makes them run in turn.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Physics;
using Game.Traffic;

namespace Game.Tests.Traffic;

[Collection(VehicleStatics.Name)]
public class CityHudTests
{
    /// <summary>
    /// Columns follow the parameters of the test below. A manual box shows N from its neutral flag
    /// even at 80, whereas an automatic shows N when it is nearly standing, even in gear 4. Gear 0
    /// means reverse for both.
    /// </summary>
    public static TheoryData<string, bool, bool, int, float, string, string> Gears => new()
    {
        { "manual neutral at speed", false, true, 3, 80f, "N", "white" },
        { "manual in gear", false, false, 2, 40f, "2", "green" },
        { "manual reverse", false, false, 0, 5f, "R", "red" },
        { "automatic in gear", true, false, 3, 60f, "3", "green" },
        { "automatic at walking pace in gear", true, false, 4, 1f, "N", "white" },
        { "automatic reversing", true, false, 0, 12f, "R", "red" },
    };

    [Theory]
    [MemberData(nameof(Gears))]
    public void The_gear_read_out_follows_the_gearbox_table(string why, bool automatic, bool neutral, int gear, float speed, string text, string color)
    {
        var (fixedText, c) = GameUI.GearReadout(automatic, neutral, gear, speed);
        // A null text means that the gear number itself is shown, so only N and R come back as
        // fixed strings.
        Assert.True((fixedText ?? gear.ToString()) == text, why);
        var want = color switch { "white" => GameUI.White, "green" => GameUI.Green, _ => GameUI.Red };
        Assert.Equal(want, c);
    }

    /// <summary>
    /// The needle turns 0.05 degrees per rpm from -175: 2000 rpm gives -175 + 100 = -75, and 5300
    /// gives -175 + 265 = 90, where it stops. NaN reads as a standstill, so the needle never gets a
    /// NaN rotation.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(2000f, -75f)]
    [InlineData(5300f, 90f)]
    [InlineData(9000f, 90f)]
    [InlineData(float.NaN, -175f)]
    public void The_needle_angle_saturates_from_5300_rpm(float rpm, float angle) => Assert.Equal(angle, GameUI.NeedleAngle(rpm), 3);

    [Fact]
    public void Driving_the_car_shows_the_tachometer_and_vehicle_panel_with_speed_and_gear_and_on_foot_the_player_panel()
    {
        using var f = new OnFootFixture();
        var hud = f.City.Hud;
        f.Run(0.2f);
        Assert.False(hud.panels.tachometer!.ActiveSelf);
        Assert.True(hud.panels.playerControl!.ActiveSelf);
        f.Keys.Press(Key.F);
        // Getting in passes through inCar before Sit. The key is released in between, and the
        // panels are checked only once the player sits.
        Assert.True(f.RunUntil(() => f.Drive.playerCarStatus == PlayerCarStatus.inCar));
        f.Keys.Release(Key.F);
        Assert.True(f.RunUntil(() => f.Drive.playerCarStatus == PlayerCarStatus.Sit));
        f.Run(0.2f);
        Assert.True(hud.panels.tachometer.ActiveSelf);
        Assert.True(hud.panels.vehicleControl!.ActiveSelf);
        Assert.False(hud.panels.playerControl.ActiveSelf);
        Assert.Equal("N", hud.vehicleUI.gearText!.Value);
        Assert.Equal(GameUI.White, hud.vehicleUI.gearText.Color);
        f.Keys.Press(Key.W);
        f.Run(4f);
        var v = f.Car.GetComponent<AIVehicle>()!;
        Assert.True(v.vehicleSpeed > 10f, $"speed {v.vehicleSpeed}");
        Assert.Equal(Game.Traffic.GameUI.ShownSpeed(v.vehicleSpeed, hud.units).ToString(), hud.vehicleUI.speedText!.Value, StringComparer.Ordinal);
        Assert.Equal(v.currentGear.ToString(), hud.vehicleUI.gearText.Value);
        // The needle object turns the opposite way to the computed angle. Wrap is needed because
        // Euler angles may come back as 0 to 360: an angle of 90 is set as -90 and may be read as
        // 270.
        Assert.Equal(-GameUI.NeedleAngle(v.motorRPM), Wrap(Rot.ToEuler(hud.vehicleUI.tachometerNeedle!.Transform.LocalRotation).Z), 1);
        // The bar is scaled along X only, and a powerShift of 100 is full length.
        Assert.Equal(v.powerShift / 100f, hud.vehicleUI.barShiftGUI!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Escape_pauses_the_city_and_its_settings_switch_the_tachometer_to_mph()
    {
        using var f = new OnFootFixture();
        var hud = f.City.Hud;
        // Fixes the starting unit so that the later switch to mph is a real change whatever the
        // settings held before.
        hud.SetUnits(Game.Frontend.UnitSystem.Metric);
        f.Run(0.1f);
        Assert.Equal("KM/H", hud.vehicleUI.speedUnitText!.Value);
        var d = new Game.Tests.Interface.MenuDriver(f.Rt, pad: false, f.Keys);
        d.Back();
        Assert.Equal(0f, f.Rt.Clock.TimeScale);
        d.Press(Content.Levels.PausePanel.SettingsButtonName);
        d.Press("Units MPH");
        Assert.Equal(Game.Frontend.UnitSystem.Imperial, hud.units);
        Assert.Equal("MPH", hud.vehicleUI.speedUnitText.Value);
        Assert.Equal(22, GameUI.ShownSpeed(10f * CityVehicleControl.SpeedUnit, hud.units));
        // The first step back leaves the settings and the second leaves the pause, which lets the
        // clock run again.
        d.Back();
        d.Back();
        Assert.Equal(1f, f.Rt.Clock.TimeScale);
    }

    [Fact]
    public void The_big_map_opens_on_the_player_zooms_within_its_range_drags_within_the_city_and_freezes_the_mini_map()
    {
        using var f = new OnFootFixture();
        var hud = f.City.Hud;
        var big = hud.mapUI.bigMapView!;
        var move = hud.mapUI.mapPlane!.GetComponent<MoveMap>()!;
        f.Run(0.1f);
        hud.ShowBigMap(true);
        Assert.True(move.Enabled);
        var icon = GameUI.instPlayerIcon!.Transform.Position;
        Assert.Equal(icon.X, big.Transform.Position.X, 3);
        Assert.Equal(icon.Z, big.Transform.Position.Z, 3);
        Assert.Equal(hud.curPosBigMap.Y, big.Transform.Position.Y, 3);

        // The request lies far outside the range, and the size is read after a frame has run, so
        // the camera must then sit exactly on the limit.
        hud.MapSize(-5000f);
        f.Rt.Frame(OnFootFixture.Frame);
        Assert.Equal(GameUI.BigMapSizeMin, big.OrthographicSize);
        hud.MapSize(5000f);
        f.Rt.Frame(OnFootFixture.Frame);
        Assert.Equal(GameUI.BigMapSizeMax, big.OrthographicSize);

        move.Pressed();
        var from = big.Transform.Position;
        // The view moves against the drag, as if the map were pulled by hand: +1 in X lowers X by
        // DragScale, and -2 in Y raises Z by twice that.
        move.Drag(1f, 0f);
        Assert.Equal(from.X - MoveMap.DragScale, big.Transform.Position.X, 3);
        move.Drag(0f, -2f);
        Assert.Equal(from.Z + 2f * MoveMap.DragScale, big.Transform.Position.Z, 3);
        // The NaN drag must leave the position finite, or the large drag after it could not land
        // on the limits. dragLimit is counted from currentStartPosition, and its Y part bounds
        // world Z.
        move.Drag(1000f, float.NaN);
        move.Drag(1000f, 1000f);
        Assert.Equal(move.currentStartPosition.X - move.dragLimit.X, big.Transform.Position.X, 3);
        Assert.Equal(move.currentStartPosition.Z - move.dragLimit.Y, big.Transform.Position.Z, 3);

        // The player moves 15 units while the big map is open, and the mini map must not follow.
        // The check after closing shows that it follows again, so the freeze is not just a camera
        // that never moves.
        var miniAt = hud.mapUI.miniMapView!.Transform.Position;
        f.Place(f.Character.Transform.Position + new Vector3(0f, 0f, -15f));
        f.Run(0.3f);
        Assert.Equal(miniAt, hud.mapUI.miniMapView.Transform.Position);
        hud.ShowBigMap(false);
        Assert.False(move.Enabled);
        Assert.Equal(hud.curPosBigMap, big.Transform.Position);
        f.Run(0.1f);
        Assert.NotEqual(miniAt.Z, hud.mapUI.miniMapView.Transform.Position.Z);
    }

    [Fact]
    public void The_M_key_opens_and_closes_the_big_map()
    {
        using var f = new OnFootFixture();
        f.Keys.Tap(Key.M);
        f.Run(0.1f);
        Assert.True(f.City.Hud.panels.bigMap!.ActiveSelf);
        f.Keys.Tap(Key.M);
        f.Run(0.1f);
        Assert.False(f.City.Hud.panels.bigMap.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(8f)]
    public void The_orbit_camera_sways_in_proportion_to_the_targets_speed(float speed)
    {
        using var rt = new Runtime();
        var target = rt.Scene.CreateObject("walker");
        var rb = target.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var cam = rt.Scene.CreateObject("camera").AddComponent<PlayerCamera>();
        cam.target = target.Transform;
        float peak = 0f;
        for (int i = 0; i < 300; i++)
        {
            // Set again before each frame so that the speed stays constant through the run.
            rb.Velocity = new Vector3(0f, 0f, speed);
            rt.Frame(1f / 60f);
            // Skips the first second, while the smoothing is still settling. At speed 4 the peak
            // must then lie between 0.6 and 1.0, and at speed 0 there must be practically no sway.
            if (i > 60)
                peak = MathF.Max(peak, MathF.Abs(cam.zSmooth));
        }
        // The roll wave spans ±0.25 per m/s; smoothing takes a little off the peaks.
        Assert.InRange(peak, 0.15f * speed, 0.25f * speed + 1e-4f);
        Assert.True(Mathx.IsFinite(cam.Transform.Position));
    }

    [Theory]
    [InlineData(2, new[] { 1, 2, 0, 1 })]
    [InlineData(0, new[] { 0, 0 })]
    public void The_C_key_and_the_view_button_step_through_the_chase_view_and_each_fixed_view(int views, int[] expected)
    {
        using var rt = new Runtime();
        var keys = new ScriptedInputBackend();
        rt.Input.Backend = keys;
        var car = rt.Scene.CreateObject("car");
        var vc = rt.Scene.CreateObject("camera").AddComponent<VehicleCamera>();
        vc.target = car.Transform;
        for (int i = 0; i < views; i++)
        {
            var v = rt.Scene.CreateObject("view", car.Transform);
            // Each view gets its own place so that the position check below can tell them apart.
            v.Transform.LocalPosition = new Vector3(i + 1f, 2f, 0f);
            vc.cameraSwitchView.Add(v.Transform);
        }
        var seen = new List<int>();
        foreach (var _ in expected)
        {
            keys.Press(Key.C);
            rt.Frame(1f / 60f);
            // The key must be seen released for a frame, or the next press would count as the same
            // one being held.
            keys.Release(Key.C);
            rt.Frame(1f / 60f);
            seen.Add(vc.Switch);
        }
        Assert.Equal(expected, seen);
        if (views > 0)
        {
            keys.Press(Key.C);
            rt.Frame(1f / 60f);
            // Switch 0 is the chase view, so fixed view n is at index n - 1. The match is exact
            // after one frame, which means the camera jumps there without gliding.
            Assert.Equal(vc.cameraSwitchView[vc.Switch - 1].Position, vc.Transform.Position);
        }

        var gc = rt.Scene.CreateObject("control").AddComponent<GameControl>();
        gc.vehicleCamera = vc;
        vc.Switch = 0;
        var byButton = new List<int>();
        for (int i = 0; i <= views + 1; i++)
        {
            gc.CameraSwitch();
            byButton.Add(vc.Switch);
        }
        // With two views the button gives 1, 2, 0, 1, the same cycle as the key. With none the
        // range is empty and the result is 0, 0.
        Assert.Equal(Enumerable.Range(1, views).Append(0).Append(views > 0 ? 1 : 0), byButton);
    }

    /// <summary>
    /// Brings an angle from 0 to 360 into -180 to 180. It removes one turn at most and leaves
    /// negative angles alone.
    /// </summary>
    private static float Wrap(float a) => a > 180f ? a - 360f : a;
}
