using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Prefs;
using Engine.UI;
using Game.Control;
using Game.Frontend;
using Game.Tests.Vehicle;
using Game.Vehicle;
using Game.Vehicle.AI;
using Game.Vehicle.Assists;
using Game.Vehicle.Chassis;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Stunts;
using Game.Vehicle.View;

namespace Game.Tests.Control;

/// <summary>A level with a spawner, its HUD widgets and stand-in vehicle templates whose parts hold still.</summary>
public sealed class SpawnerLevel : IDisposable
{
    /// <summary>
    /// Differs from zero on each axis, so a vehicle left at the origin fails the position check.
    /// </summary>
    public static readonly Vector3 SpawnPoint = new(3f, 1f, -4f);

    /// <summary>
    /// The order matters: statics are reset, preferences filled, the menu wired while inactive, and
    /// only then switched on. A null vehicle leaves the preference unset, which is a case of its
    /// own.
    /// </summary>
    public SpawnerLevel(int? currentVehicle, bool stuntMode = true, bool assist = true, bool continuous = false, Action<PreferenceStore>? before = null)
    {
        StubVehicle.ResetStatics();
        Runtime = new Runtime();
        Runtime.Prefs = PreferenceStore.InMemory(Runtime.Log);
        if (currentVehicle is int n)
            Runtime.Prefs.SetInt(PrefKeys.CurrentVehicle, n);
        before?.Invoke(Runtime.Prefs);
        var scene = Runtime.Scene;
        var camObj = scene.CreateObject("Camera");
        Camera = camObj.AddComponent<CameraControl>();

        // Created inactive so the menu does not start before its templates, camera and widgets are
        // assigned below.
        var hud = scene.CreateObject("Spawner", active: false);
        Menu = hud.AddComponent<VehicleMenu>();
        Menu.cam = Camera;
        Menu.spawnPoint = SpawnPoint;
        // A facing direction, not angles: the spawned vehicle must look along positive x.
        Menu.spawnRot = new Vector3(1f, 0f, 0f);
        // Two entries make 0 and 1 the valid choices, which the fallback cases are built around.
        Menu.vehicles = [StandIn("First", continuous), StandIn("Second", continuous)];
        Menu.chaseVehicle = Pursuer("Chaser");
        Menu.chaseVehicleDamage = Pursuer("Rammer");
        Menu.stuntMode = stuntMode;
        Menu.assist = assist;
        Menu.speedText = Widget<Text>("Speed");
        Menu.gearText = Widget<Text>("Gear");
        Menu.propertySetterText = Widget<Text>("Preset");
        Menu.stuntText = Widget<Text>("Stunt");
        Menu.scoreText = Widget<Text>("Score");
        Menu.rpmMeter = Widget<Slider>("Rpm");
        Menu.crashBar = Widget<Slider>("Crash");
        Menu.boostMeter = Widget<Slider>("Boost");
        // Starts the menu, which spawns the vehicle from the fields set above.
        hud.SetActive(true);
        Runtime.StepPhysics(1);
    }

    private T Widget<T>(string name) where T : Component, new() => Runtime.Scene.CreateObject(name).AddComponent<T>();

    /// <summary>A weightless vehicle whose drivetrain parts are switched off, so the test sets what the HUD reads.</summary>
    public static Template StandIn(string name, bool continuous) => new(name, root =>
    {
        var scene = root.Runtime.Scene;
        var rb = root.AddComponent<Rigidbody>();
        // Without gravity the vehicle stays where it was spawned, so exact positions can be
        // compared.
        rb.UseGravity = false;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        root.AddComponent<VehicleParent>();
        root.AddComponent<VehicleAssist>();
        root.AddComponent<FlipControl>().Enabled = false;
        root.AddComponent<StuntDetect>().Enabled = false;
        root.AddComponent<PropertyToggleSetter>().Enabled = false;
        var engine = scene.CreateObject("Engine", root.Transform).AddComponent<GasMotor>();
        // These limits matter to the RPM gauge test, where a target pitch of 1 must read 0.5.
        engine.minPitch = 0.5f;
        engine.maxPitch = 2.5f;
        engine.Enabled = false;
        var t = scene.CreateObject("Transmission", root.Transform);
        // Decides which of the menu's transmission fields gets filled: gearbox here stays null for
        // a continuous one, and the gear text switches to a ratio.
        if (continuous)
            t.AddComponent<ContinuousTransmission>().Enabled = false;
        else
            t.AddComponent<GearboxTransmission>().Enabled = false;
    });

    /// <summary>
    /// Carries no target of its own; the menu has to set it on spawning.
    /// </summary>
    private static Template Pursuer(string name) => new(name, root =>
    {
        root.AddComponent<Rigidbody>().UseGravity = false;
        root.AddComponent<VehicleParent>();
        root.AddComponent<FollowAI>();
    });

    public Runtime Runtime { get; }
    public VehicleMenu Menu { get; }
    public CameraControl Camera { get; }

    public void Frame(float seconds = 0.02f) => Runtime.Frame(seconds);

    public void Dispose()
    {
        Runtime.Dispose();
        // Clears the statics after the runtime is gone, so the next test does not inherit this
        // level's values.
        StubVehicle.ResetStatics();
    }
}

[Collection(nameof(LevelStatics))]
public sealed class VehicleMenuTests
{
    /// <summary>
    /// The list has two vehicles, so 2 is the first index past the end. With nothing stored the
    /// choice reads as 0, which is valid and must not be logged.
    /// </summary>
    [Theory]
    [InlineData(null, "First", false)]
    [InlineData(1, "Second", false)]
    [InlineData(2, "First", true)]
    [InlineData(-1, "First", true)]
    [InlineData(int.MaxValue, "First", true)]
    public void The_chosen_vehicle_is_spawned_and_one_outside_the_list_falls_back_to_the_first(int? stored, string spawned, bool logged)
    {
        using var level = new SpawnerLevel(stored);
        var v = level.Menu.newVehicle!;
        Assert.Equal(spawned, v.Name);
        Assert.Same(v.Transform, level.Camera.target);
        Assert.True(Vector3.Distance(SpawnerLevel.SpawnPoint, v.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Dot(v.Transform.Forward, Vector3.UnitX) > 0.9999f);
        // Compared with the expected flag, so a needless warning for a valid choice fails as well
        // as a missing one.
        Assert.Equal(logged, level.Runtime.Log.Contains("CurrentVehicle", LogLevel.Warning));
        if (logged)
            Assert.True(level.Runtime.Log.Contains($"CurrentVehicle {stored} is outside the vehicle list (0..1)"));
        // The stored choice is left as it was.
        Assert.Equal(stored ?? 0, level.Runtime.Prefs.GetInt(PrefKeys.CurrentVehicle));
        Assert.True(level.Menu.vp!.brakeIsReverse);
        Assert.True(level.Menu.trans!.automatic);
        Assert.NotNull(level.Menu.gearbox);
    }

    /// <summary>
    /// The text "1" must not be converted: that would spawn the second vehicle. The saved text also
    /// has to survive.
    /// </summary>
    [Fact]
    public void A_current_vehicle_saved_as_text_is_logged_and_the_first_is_spawned()
    {
        using var level = new SpawnerLevel(null, before: p => p.SetString(PrefKeys.CurrentVehicle, "1"));
        Assert.Equal("First", level.Menu.newVehicle!.Name);
        Assert.True(level.Runtime.Log.Contains("Saved \"CurrentVehicle\" is text \"1\", not an integer; using 0", LogLevel.Warning));
        Assert.Equal("1", level.Runtime.Prefs.GetString(PrefKeys.CurrentVehicle));
    }

    /// <summary>
    /// Flip power is given only with stunt mode and assist both on, rotation correction only with
    /// assist on and stunt mode off. Without assist both are zero.
    /// </summary>
    [Theory]
    [InlineData(true, true, 10f, 10f, -10f, 0f, 0f, 0f)]
    [InlineData(false, true, 0f, 0f, 0f, 5f, 1f, 10f)]
    [InlineData(true, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(false, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Driver_aids_follow_the_authored_switches_at_spawn(bool stuntMode, bool assist,
        float fx, float fy, float fz, float cx, float cy, float cz)
    {
        using var level = new SpawnerLevel(0, stuntMode, assist);
        var v = level.Menu.newVehicle!;
        var flip = v.GetComponent<FlipControl>()!;
        Assert.Equal(new Vector3(fx, fy, fz), flip.flipPower);
        Assert.Equal(new Vector3(cx, cy, cz), flip.rotationCorrection);
        Assert.Equal(assist, flip.stopFlip);
        Assert.Equal(assist, v.GetComponent<VehicleAssist>()!.Enabled);
        Assert.Same(v.GetComponent<StuntDetect>(), level.Menu.stunter);
        Assert.Equal(stuntMode, level.Menu.stuntText!.GameObject.ActiveSelf);
        Assert.Equal(stuntMode, level.Menu.scoreText!.GameObject.ActiveSelf);
        // The first frame forces all three switches on, so what spawning did with the authored
        // values has to be checked before it.
        level.Frame();
        Assert.True(level.Menu.stuntMode && level.Menu.assist && level.Menu.autoShift);
    }

    /// <summary>
    /// Input is in metres per second: 10 is about 22.4 miles per hour and shows 22, while 44.704 is
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(10f, "22 MPH")]
    [InlineData(0f, "0 MPH")]
    [InlineData(44.704f, "100 MPH")]
    public void Speed_text(float velMag, string text) => Assert.Equal(text, VehicleMenu.SpeedText(velMag));

    /// <summary>
    /// Index 0 is reverse and 1 is neutral, so forward gears show the index less one: 4 reads as
    /// gear 3.
    /// </summary>
    [Theory]
    [InlineData(0, "Gear: R")]
    [InlineData(1, "Gear: N")]
    [InlineData(2, "Gear: 1")]
    [InlineData(4, "Gear: 3")]
    public void Gear_text(int gear, string text) => Assert.Equal(text, VehicleMenu.GearText(gear));

    /// <summary>
    /// An index outside the presets, here -3, gets the same text as 2 and does not fail.
    /// </summary>
    [Theory]
    [InlineData(0, "Normal Steering")]
    [InlineData(1, "Skid Steering")]
    [InlineData(2, "Crab Steering")]
    [InlineData(-3, "Crab Steering")]
    public void Preset_text(int preset, string text) => Assert.Equal(text, VehicleMenu.PresetText(preset));

    [Fact]
    public void The_hud_shows_speed_gear_gauges_preset_and_score_of_the_spawned_vehicle()
    {
        using var level = new SpawnerLevel(0);
        var m = level.Menu;
        // Speed is set on the body, so the vehicle has to work out its own magnitude before the
        // HUD reads it.
        m.vp!.rb.Velocity = new Vector3(10f, 0f, 0f);
        m.gearbox!.currentGear = 4;
        m.engine!.targetPitch = 1f;
        m.engine.boost = 0.25f;
        m.engine.maxBoost = 0.5f;
        m.propertySetter!.currentPreset = 1;
        m.stunter!.score = 1234.6f;
        // Chosen explicitly so the expected MPH text does not rest on the default unit.
        m.SetUnits(Game.Frontend.UnitSystem.Imperial);
        level.Frame();
        Assert.Equal("22 MPH", m.speedText!.Value);
        Assert.Equal("Gear: 3", m.gearText!.Value);
        Assert.Equal(0.5f, m.rpmMeter!.Value, 1e-6f);
        Assert.Equal(0.5f, m.boostMeter!.Value, 1e-6f);
        Assert.Equal("Skid Steering", m.propertySetterText!.Value);
        // Whole points as the bank pays them: rounded down.
        Assert.Equal("Score: 1,234", m.scoreText!.Value);

        m.gearbox.currentGear = 0;
        m.engine.maxBoost = 0f;   // no boost tank: the gauge keeps what it showed
        m.engine.boost = 0f;
        // Boost and its maximum are both 0 here, and dividing them would give NaN, so the gauge
        // must hold its earlier 0.5.
        level.Frame();
        Assert.Equal("Gear: R", m.gearText.Value);
        Assert.Equal(0.5f, m.boostMeter.Value, 1e-6f);
    }

    /// <summary>The score climbing every frame and a goal clock running for minutes make no strings.</summary>
    [Fact]
    public void A_climbing_score_and_a_running_goal_clock_allocate_nothing()
    {
        using var level = new SpawnerLevel(0);
        var m = level.Menu;
        // A second text on the same object, kept apart from the score text so the two lines do not
        // overwrite each other.
        var goalText = m.scoreText!.GameObject.AddComponent<Engine.UI.Text>();
        var goal = new Game.Control.GoalText();
        // Settled on its wheels first, and both lines shown once at their widest: the buffers grow to that.
        m.stunter!.score = 9999f;
        for (int i = 0; i < 200; i++)
            level.Frame();
        goal.Show(goalText, Game.Control.ScoreTarget.Label, 999, 1500, 599f);
        int n = 2;
        long allocated = TestSupport.Allocation.LeastAllocated(() =>
        {
            // The end is fixed on entry, so each run of the action adds 80 to n and carries on
            // from the previous run with fresh values.
            for (int end = n + 80; n < end; n++)
            {
                m.stunter.score = n * 7f;
                m.stunter.stuntString = string.Empty;
                level.Frame();
                goal.Show(goalText, Game.Control.ScoreTarget.Label, n, 1500, n * 0.5f);
            }
        });
        // 402 is 2 + 5 x 80, so the action ran five times. The last value used is 401, giving a
        // score of 401 x 7 = 2,807 and a clock of 200.5 s, shown as 03:20.
        Assert.Equal(402, n);
        Assert.Equal("Score: 2,807", m.scoreText.Value);
        Assert.Equal("STUNT POINTS 401 / 1,500   03:20", goalText.Value);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_continuous_transmission_shows_its_ratio_with_two_decimals()
    {
        using var level = new SpawnerLevel(0, continuous: true);
        Assert.Null(level.Menu.gearbox);
        level.Menu.varTrans!.currentRatio = 1.5f;
        level.Frame();
        Assert.Equal("Ratio: 1.50", level.Menu.gearText!.Value);
    }

    /// <summary>
    /// The first frame shows the text, and 19 more of 0.1 s bring it to 1.9 s, still up. The last
    /// two frames go to 2.01 s, past the limit by enough that rounding in the sum does not matter.
    /// </summary>
    [Fact]
    public void A_stunt_reported_for_one_frame_stays_up_for_two_seconds()
    {
        using var level = new SpawnerLevel(0);
        var m = level.Menu;
        m.stunter!.stuntString = "Roll x2";
        level.Frame(0.1f);
        Assert.Equal("Roll x2", m.stuntText!.Value);
        m.stunter.stuntString = "";
        for (int i = 0; i < 19; i++)
            level.Frame(0.1f);
        Assert.Equal("Roll x2", m.stuntText.Value);
        level.Frame(0.1f);
        level.Frame(0.01f);
        Assert.Equal("", m.stuntText.Value);
    }

    /// <summary>
    /// A count of 3 reads 0.45, or 0.15 for each crash. At that rate 7 would be 1.05, so the bar
    /// stops at 1 and the counter goes back to 0.
    /// </summary>
    [Fact]
    public void The_crash_bar_fills_from_the_counter_and_empties_it_when_full()
    {
        using var level = new SpawnerLevel(0);
        VehicleMenu.crashCounter = 3f;
        level.Frame();
        Assert.Equal(0.45f, level.Menu.crashBar!.Value, 1e-6f);
        VehicleMenu.crashCounter = 7f;
        level.Frame();
        Assert.Equal(1f, level.Menu.crashBar.Value);
        Assert.Equal(0f, VehicleMenu.crashCounter);
    }

    /// <summary>
    /// The count goes up when the flag turns on, not while it stays on: two frames with it set add
    /// one, and it must drop before another crash counts.
    /// </summary>
    [Fact]
    public void Each_crash_of_the_players_vehicle_adds_one_to_the_counter()
    {
        using var level = new SpawnerLevel(0);
        level.Frame();
        var vp = level.Menu.vp!;
        // Compared as a difference, since the counter is static and need not start from a known
        // value here.
        float before = VehicleMenu.crashCounter;
        vp.crashing = true;
        level.Frame();
        level.Frame();
        Assert.Equal(before + 1f, VehicleMenu.crashCounter);
        vp.crashing = false;
        level.Frame();
        vp.crashing = true;
        level.Frame();
        Assert.Equal(before + 2f, VehicleMenu.crashCounter);
    }

    /// <summary>
    /// The chaser appears at (3, 1, 6), 10 m along z from the spawn point, and the rammers at the
    /// spawn point itself.
    /// </summary>
    [Fact]
    public void Pursuers_chase_the_player_from_ten_metres_along_z_or_from_the_spawn_point()
    {
        using var level = new SpawnerLevel(0);
        var m = level.Menu;
        m.SpawnChaseVehicle();
        m.SpawnChaseVehicleDamage();
        m.SpawnChaseVehicleDamage();
        level.Runtime.StepPhysics(1);
        var chaser = level.Runtime.Scene.Find("Chaser")!;
        var rammers = new List<SceneObject>();
        // Find returns a single object, so both rammers are gathered by tag and then filtered by
        // name.
        level.Runtime.Scene.FindAllWithTag(Tags.Untagged, rammers);
        rammers.RemoveAll(o => o.Name != "Rammer");
        Assert.Equal(2, rammers.Count);
        Assert.True(Vector3.Distance(SpawnerLevel.SpawnPoint + new Vector3(0f, 0f, 10f), chaser.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(SpawnerLevel.SpawnPoint, rammers[0].Transform.Position) < 1e-3f);
        Assert.Same(m.newVehicle!.Transform, chaser.GetComponent<FollowAI>()!.target);
        // Checked on the second rammer, so the target has to be set on each spawn and not just the
        // first.
        Assert.Same(m.newVehicle.Transform, rammers[1].GetComponent<FollowAI>()!.target);
    }

    [Fact]
    public void A_destroyed_player_vehicle_freezes_the_hud_but_keeps_the_aids_forced_on()
    {
        using var level = new SpawnerLevel(0, stuntMode: false, assist: false);
        level.Frame();
        var shown = level.Menu.speedText!.Value;
        level.Runtime.Scene.Destroy(level.Menu.newVehicle);
        level.Frame();
        // Switched off again after the vehicle is gone, so the next frame has to force it back on
        // without one.
        level.Menu.stuntMode = false;
        level.Frame();
        Assert.True(level.Menu.stuntMode);
        Assert.Equal(shown, level.Menu.speedText.Value);
    }

    /// <summary>
    /// The last case would overflow an int, so the balance must stop at the largest value instead
    /// of wrapping to a negative one.
    /// </summary>
    [Theory]
    [InlineData(500, 123.7f, 623)]          // whole points are paid in on top of the balance
    [InlineData(0, 0.6f, 0)]                // less than a point pays nothing
    [InlineData(0, float.NaN, 0)]           // a broken score never reaches the balance
    [InlineData(int.MaxValue - 5, 100f, int.MaxValue)]
    public void Leaving_a_level_pays_its_score_into_the_saved_balance_once(int balance, float score, int expected)
    {
        using var level = new SpawnerLevel(null);
        level.Runtime.Prefs.SetInt(PrefKeys.GameScore, balance);
        var bank = level.Menu.GameObject.AddComponent<ScoreBank>();
        bank.menu = level.Menu;
        level.Menu.stunter!.score = score;
        // Paid by hand first, then the menu's object is destroyed together with the bank on it.
        // Paying again at that point would turn the first case into 746 instead of 623.
        bank.PayIn();
        level.Runtime.Scene.DestroyImmediate(level.Menu.GameObject);
        Assert.Equal(expected, level.Runtime.Prefs.GetInt(PrefKeys.GameScore));
    }
}
