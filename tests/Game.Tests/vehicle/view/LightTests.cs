/*
 * Checks which lamps a LightController lights, and how, for given switches, gear ratios and pedal
 * inputs. Build hangs a small set of lamps under the controller and files them in its lists; a
 * test then sets the controller or vehicle state, steps the fixture and reads the lamps back. The
 * state has to be set before stepping, because the lamps follow it only as the simulation runs.
 * The second class makes the same kind of check with key presses in a full level, and also
 * measures allocation.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.View;

namespace Game.Tests.Vehicle.View;

[Collection(VehicleStatics.Name)]
public sealed class LightTests
{
    /// <summary>
    /// Keeps each lamp together with its own light source, so tests can tell a glowing material
    /// from a source that is switched on.
    /// </summary>
    private sealed class Lamps
    {
        public required VehicleLight Left, Right, Tail, Reverse;
        public required Light LeftOwn, RightOwn, Shared, TailOwn;
        /// <summary>
        /// One instance shared by all the lamps. Tests compare it by reference to see whether a
        /// renderer shows the lit material.
        /// </summary>
        public required Material On;
    }

    private static Lamps Build(DrivingFixture f, LightController lc)
    {
        var on = new Material("lit");
        // Makes a lamp with its own off material, its own source and the common lit material, all
        // assigned before the fixture is stepped.
        VehicleLight Lamp(string name, out Light own)
        {
            var o = f.Scene.CreateObject(name, lc.Transform);
            o.AddComponent<MeshRenderer>().Material = new Material(name + " off");
            own = o.AddComponent<Light>();
            var l = o.AddComponent<VehicleLight>();
            l.onMaterial = on;
            l.targetLight = own;
            return l;
        }
        var left = Lamp("Headlight L", out var leftOwn);
        var right = Lamp("Headlight R", out var rightOwn);
        var shared = f.Scene.CreateObject("Headlight Shared", lc.Transform).AddComponent<Light>();
        // Each headlight knows the common source and its partner. With both intact on high beam
        // the one shared source is on and their own two stay off.
        left.sharedLight = right.sharedLight = shared;
        left.sharer = right;
        right.sharer = left;
        var tail = Lamp("Tail", out var tailOwn);
        var reverse = Lamp("Reverse", out _);
        // The list a lamp is in decides what drives it: headlight switches, braking or reverse
        // gear.
        lc.headlights.AddRange([left, right]);
        lc.brakeLights.Add(tail);
        lc.ReverseLights.Add(reverse);
        return new Lamps { Left = left, Right = right, Tail = tail, Reverse = reverse, LeftOwn = leftOwn, RightOwn = rightOwn, Shared = shared, TailOwn = tailOwn, On = on };
    }

    /// <summary>
    /// Low beams change only the material, while high beams also switch on a source. Either one
    /// lights the tail lamp.
    /// </summary>
    [Theory]
    [InlineData("low beams: glow, no source, tail lit", true, false, false, false, false, true)]
    [InlineData("high beams: the pair uses the shared source", false, true, true, false, false, true)]
    [InlineData("all off", false, false, false, false, false, false)]
    public void Headlight_rules(string name, bool low, bool high, bool shared, bool leftOwn, bool rightOwn, bool tailOn)
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var lc = vp.GameObject.AddComponent<LightController>();
        var lamps = Build(f, lc);
        lc.headlightsOn = low;
        lc.highBeams = high;
        f.Step(3);
        Assert.True(lamps.Shared.Enabled == shared, $"{name}: shared light");
        Assert.True(lamps.LeftOwn.Enabled == leftOwn && lamps.RightOwn.Enabled == rightOwn, $"{name}: own lights");
        bool glowing = low || high;
        Assert.True((lamps.Left.rend!.Material == lamps.On) == glowing, $"{name}: headlamp material");
        Assert.True(lamps.Tail.on == tailOn, $"{name}: tail lamp");
        // The tail lamp has no sharer: its own source is never switched, only its material.
        Assert.True(lamps.TailOwn.Enabled, $"{name}: tail lamp's own light was switched");
    }

    [Fact]
    public void Shattered_lamp_leaves_the_pair_to_its_partner()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var lc = vp.GameObject.AddComponent<LightController>();
        var lamps = Build(f, lc);
        var glass = lamps.Left.AddComponent<Game.Vehicle.Damage.ShatterPart>();
        lc.highBeams = true;
        // Lets the intact pair settle on the shared source first, so the later checks see a real
        // handover to the right lamp's own source.
        f.Step(2);
        glass.Shatter();
        f.Step(2);
        Assert.False(lamps.Shared.Enabled);
        Assert.True(lamps.RightOwn.Enabled);
    }

    [Theory]
    [InlineData("reverse gear", -3f, true)]
    [InlineData("neutral", 0f, false)]
    [InlineData("first gear", 3f, false)]
    public void Reverse_lamps_follow_the_gear_ratio(string name, float ratio, bool lit)
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var gearbox = f.Scene.CreateObject("Transmission", vp.Transform).AddComponent<GearboxTransmission>();
        // Disabled so that the gearbox's own stepping does not replace the ratio written below.
        gearbox.Enabled = false;
        var lc = vp.GameObject.AddComponent<LightController>();
        lc.transmission = gearbox;
        var lamps = Build(f, lc);
        gearbox.curGearRatio = ratio;
        f.Step(2);
        // Only the sign matters in these cases: -3 lights the lamp, while 0 and 3 leave it dark.
        Assert.True(lamps.Reverse.on == lit, name);
    }

    [Theory]
    [InlineData("brake while rolling forward", 0f, 1f, 5f, true)]
    [InlineData("brake at a standstill reverses", 0f, 1f, 0f, false)]
    [InlineData("throttle while rolling back", 1f, 0f, -5f, true)]
    [InlineData("throttle forward", 1f, 0f, 5f, false)]
    public void Brake_lamps_with_brake_as_reverse(string name, float accel, float brake, float speed, bool lit)
    {
        using var f = new DrivingFixture();
        // Z is the forward axis, so a negative speed means the vehicle is rolling back.
        var vp = f.Vehicle(velocity: new Vector3(0f, 0f, speed));
        // In this mode a pedal counts as braking only against the motion: brake at 5 m/s or
        // throttle at -5 m/s lights the lamp, but brake at 0 m/s asks for reverse and does not.
        vp.brakeIsReverse = true;
        var lc = vp.GameObject.AddComponent<LightController>();
        var lamps = Build(f, lc);
        vp.SetAccel(accel);
        vp.SetBrake(brake);
        f.Step(2);
        // Braking is read from halfOn, not from the on that the headlight test reads for this same
        // lamp.
        Assert.True(lamps.Tail.halfOn == lit, name);
    }

    [Fact]
    public void Blinkers_flash_and_go_dark_when_switched_off()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var lc = vp.GameObject.AddComponent<LightController>();
        var lamp = Build(f, lc).Left;
        // Build put this lamp among the headlights. Emptying that list leaves the blinkers as its
        // only driver.
        lc.headlights.Clear();
        lc.LeftBlinkers.Add(lamp);
        lc.blinkerInterval = 0.1f;
        lc.leftBlinkersOn = true;
        var states = new List<bool>();
        // 30 frames of 0.02 s make 0.6 s, six blinker intervals of 0.1 s.
        for (int i = 0; i < 30; i++)
        {
            f.Runtime.Frame(0.02f);
            states.Add(lamp.on);
        }
        Assert.Contains(true, states);
        // The first five frames, one interval, are left out so that darkness before the first
        // flash cannot pass for blinking.
        Assert.Contains(false, states.Skip(5));
        lc.leftBlinkersOn = false;
        f.Runtime.Frame(0.02f);
        Assert.False(lamp.on);
        Assert.False(lc.blinkerIntervalOn);
    }

    [Fact]
    public void Vehicle_without_lamps_or_transmission_ticks_quietly()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var lc = vp.GameObject.AddComponent<LightController>();
        lc.headlightsOn = lc.highBeams = lc.leftBlinkersOn = true;
        // An empty slot in the list has to be skipped; an exception while stepping would fail the
        // test.
        lc.headlights.Add(null!);
        f.Step(10);
        Assert.False(lc.reverseLightsOn);
    }
}

/// <summary>
/// Separate from the lamp rules because it needs a whole level, with a player vehicle and an input
/// device.
/// </summary>
[Collection(VehicleStatics.Name)]
public sealed class LightLevelTests
{
    [Fact]
    public void Braking_on_and_off_in_a_level_switches_the_brake_lamps_without_allocating()
    {
        using var f = new Game.Tests.Control.LevelFixture(Content.Levels.FreeRoam.Definition);
        var lights = f.Player.GetComponentInChildren<LightController>()!;
        // Empty entries in the brake list are passed over; the first real lamp stands for the
        // rest.
        var tail = lights.brakeLights.First(l => l is not null)!.GetComponent<MeshRenderer>()!;
        f.Device.Press(Engine.Input.Key.W);
        f.Run(1.5f);
        // Reference material, taken while driving with the brake released. W stays held for the
        // rest of the test.
        var dark = tail.Material;
        var lit = new List<Material?>();
        // One brake press and release, 0.1 s each. The material is recorded before the release,
        // while the brake is still held.
        void Pump()
        {
            f.Device.Press(Engine.Input.Key.S);
            f.Run(0.1f);
            lit.Add(tail.Material);
            f.Device.Release(Engine.Input.Key.S);
            f.Run(0.1f);
        }
        // Past the first strips of tyre marks the braking lays.
        for (int i = 0; i < 12; i++)
            Pump();
        Assert.NotSame(dark, lit[0]);
        Assert.Same(dark, tail.Material);
        Assert.Equal(0, TestSupport.Allocation.LeastAllocated(Pump));
        // Covers the measured presses as well as the warm-up, so a zero allocation figure cannot
        // come from lamps that stopped switching.
        Assert.All(lit, m => Assert.NotSame(dark, m));
    }
}
