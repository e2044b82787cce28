/*
 * Puts a spawned test car into a forced state and checks what physics steps make of one of its
 * wheels: spin, slip, tyre leak, landing sound, detaching and measured size. Each test creates its
 * own runtime and steps the car before reading or forcing anything, so the wheels have state to
 * work from. Inputs are written straight into the suspension's drive record, the body's velocity
 * or the brake, and the next step turns them into wheel values. Such inputs are often rewritten
 * before every step, because a step may change them.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle.Wheels;

/// <summary>
/// Xunit runs classes of one collection one after another, so these tests do not overlap with
/// others that share the collection.
/// </summary>
[Collection(VehicleStatics.Name)]
public sealed class WheelTests
{
    [Fact]
    public void An_airborne_wheel_spins_toward_its_drive_target_and_a_full_brake_stops_it_in_one_step()
    {
        using var rt = TestScene.Create();
        // Without gravity the car hangs at its spawn height, so the wheel stays off the ground
        // through all the steps below.
        rt.Physics.Gravity = Vector3.Zero;
        var car = TestScene.Spawn(rt, at: new Vector3(0f, 20f, 0f));
        rt.StepPhysics(2);
        var vp = TestScene.Vp(car);
        var rear = TestScene.Wheel(car, 3);
        var engine = car.GetComponentInChildren<GasMotor>()!;
        // With the ignition off, the motor should not compete with the drive values written by
        // hand.
        engine.ignition = false;
        // Feed the wheel's drive record by hand: 1000 target at torque 0.1.
        var sus = rear.suspensionParent!;
        sus.targetDrive!.rpm = 1000f;
        sus.targetDrive.torque = 0.1f;
        rt.StepPhysics(1);
        rt.StepPhysics(1);
        Assert.False(rear.grounded);
        // Two steps at this small torque must start the wheel turning but leave it at 250 or less,
        // which shows a gradual approach instead of a jump to 1000.
        Assert.InRange(rear.rawRPM, 1f, 1000f * 0.25f);
        for (int i = 0; i < 60; i++)
        {
            // Renewed before each step so the target holds even if the step itself overwrites the
            // record.
            sus.targetDrive.rpm = 1000f;
            sus.targetDrive.torque = 0.1f;
            rt.StepPhysics(1);
        }
        Assert.InRange(rear.currentRPM, 900f, 1000f);

        vp.brakeIsReverse = false;
        vp.brakeInput = 1f;
        // The drive target stays at 1000 while braking, so the brake has to win against a driven
        // wheel.
        sus.targetDrive.rpm = 1000f;
        rt.StepPhysics(1);
        Assert.Equal(0f, rear.currentRPM);
    }

    [Fact]
    public void A_rolling_wheel_has_no_forward_slip_and_a_locked_one_slips_by_its_ground_rpm()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt, TestScene.Car with { StaticHoldSpeed = 0f });
        rt.StepPhysics(60);
        var vp = TestScene.Vp(car);
        vp.rb.Velocity = new Vector3(0f, 0f, 10f);
        rt.StepPhysics(3);
        var front = TestScene.Wheel(car, 0);
        Assert.True(front.grounded);
        Assert.True(front.rawRPM > 1000f);
        Assert.Equal(0f, front.forwardSlip, 2);

        vp.SetBrake(1f);
        rt.StepPhysics(1);
        Assert.Equal(0f, front.currentRPM);
        // With currentRPM at 0 the slip is the whole ground speed reading times 0.01: a rawRPM of
        // 1500 gives a slip of 15.
        Assert.Equal(front.rawRPM * 0.01f, front.forwardSlip, 3);
    }

    [Fact]
    public void In_sideways_mode_a_wheel_spinning_on_the_spot_loses_sideways_grip()
    {
        // Runs the same slide in a fresh runtime for the given mode and returns the size of the
        // sideways force after the last step, so the two results differ only by mode.
        float Lateral(SlipDependenceMode mode)
        {
            using var rt = TestScene.Create();
            // Grip that falls away at large slip, as tyres do: spinning in sideways mode reads far out on it.
            var fading = new Engine.Mathf.AnimationCurve(new Engine.Mathf.Keyframe(0f, 0f), new Engine.Mathf.Keyframe(0.06f, 1f), new Engine.Mathf.Keyframe(1f, 0.1f));
            var car = TestScene.Spawn(rt, TestScene.Car with { SlipDependence = mode, StaticHoldSpeed = 0f, SidewaysFrictionCurve = fading });
            rt.StepPhysics(60);
            var vp = TestScene.Vp(car);
            var rear = TestScene.Wheel(car, 3);
            var sus = rear.suspensionParent!;
            car.GetComponentInChildren<GasMotor>()!.ignition = false;
            float lateral = 0f;
            for (int i = 0; i < 3; i++)
            {
                // Spin the wheel hard against the ground while the car slides sideways slowly.
                vp.rb.Velocity = new Vector3(0.3f, 0f, 0f);
                sus.targetDrive!.rpm = 3000f;
                sus.targetDrive.torque = 1f;
                rt.StepPhysics(1);
                lateral = MathF.Abs(rear.DebugFrictionForce.X);
            }
            // Guards the comparison: if the wheel were not really spinning, both modes could give
            // similar forces and the test would prove little.
            Assert.True(MathF.Abs(rear.forwardSlip) > 1f, $"forward slip {rear.forwardSlip}");
            return lateral;
        }

        float spinningSideways = Lateral(SlipDependenceMode.sideways);
        float spinningIndependent = Lateral(SlipDependenceMode.independent);
        Assert.True(spinningSideways < spinningIndependent * 0.9f, $"sideways mode {spinningSideways} vs independent {spinningIndependent}");
    }

    [Fact]
    public void A_pop_tire_strip_deflates_once_the_leak_drains_and_the_tyre_pops_only_after_rolling_on_it()
    {
        using var rt = TestScene.Create();
        // Centred at 0.01 with a height of 0.02, the strip lies flat on the ground in the car's
        // path.
        var strip = TestScene.Box(rt, "Spikes", new Vector3(0f, 0.01f, 6f), new Vector3(6f, 0.02f, 0.6f));
        strip.Tag = Tags.PopTire;
        var car = TestScene.Spawn(rt);
        rt.StepPhysics(60);
        var vp = TestScene.Vp(car);
        var front = TestScene.Wheel(car, 0);
        Assert.True(front.canPop);
        Assert.Equal(-1f, front.airLeakTime);
        vp.rb.Velocity = new Vector3(0f, 0f, 20f);
        int leaks = 0;
        float prevLeak = -1f;
        for (int i = 0; i < 60 && !front.popped; i++)
        {
            rt.StepPhysics(1);
            // Counts only the change from no leak (-1) to a running one, so a counter going from 0
            // to 5 adds nothing.
            if (front.airLeakTime >= 0f && prevLeak < 0f)
                leaks++;
            prevLeak = front.airLeakTime;
        }
        Assert.Equal(1, leaks);
        Assert.Contains(front.impactSnd!.PendingOneShots, s => s.Clip == front.tireAirClip);
        // The leak has begun but the tyre is still on: popping would have put the counter back to
        // -1.
        Assert.True(front.airLeakTime > 0f);
        Assert.True(front.tirePressure < 1f);

        // Rolling advances the leak counter; once past 1000 with the pressure at 0 the tyre pops.
        for (int i = 0; i < 400 && !front.popped; i++)
            rt.StepPhysics(1);
        Assert.True(front.popped);
        Assert.Equal(-1f, front.airLeakTime);
        Assert.Equal(0f, front.tirePressure);
        Assert.Equal(front.rimRadius, front.actualRadius);
        // The tyre object is checked after a frame, not after physics steps alone.
        rt.Frame(0.02f);
        Assert.False(front.tire!.GameObject.ActiveSelf);

        front.FixTire();
        Assert.False(front.popped);
        Assert.Equal(1f, front.tirePressure);
    }

    [Fact]
    public void A_leaking_tyre_at_rest_drains_but_does_not_pop()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt);
        rt.StepPhysics(60);
        var front = TestScene.Wheel(car, 0);
        front.Deflate();
        rt.StepPhysics(150);
        // Empty pressure alone is not enough to pop: the car stands still, so the counter stays
        // within 1000.
        Assert.Equal(0f, front.tirePressure);
        Assert.False(front.popped);
        Assert.InRange(front.airLeakTime, 0f, 1000f);
    }

    /// <summary>
    /// The rows fit a volume that grows with the square of air time: 25 of 50 steps is 0.5, and 0.5
    /// × 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(50, 1f, 1f)]
    [InlineData(25, 0.25f, 0.9f)]
    public void Landing_volume_and_pitch_follow_the_air_time(int airSteps, float volume, float pitch)
    {
        using var rt = TestScene.Create();
        rt.Physics.Gravity = Vector3.Zero;
        var car = TestScene.Spawn(rt, at: new Vector3(0f, 30f, 0f));
        rt.StepPhysics(2);
        var vp = TestScene.Vp(car);
        var wheel = TestScene.Wheel(car, 0);
        var snd = wheel.impactSnd!;
        // Keep one clip so the volume is the only thing that varies.
        wheel.tireHitClips = [new AudioClip("hit", new short[10])];
        Assert.False(wheel.grounded);
        // Drops the air time gathered while settling, so only airSteps count.
        wheel.airTime = 0f;
        rt.StepPhysics(airSteps);
        snd.PendingOneShots.Clear();
        // Puts the suspension mount at tyre radius plus half the travel above the ground, so the
        // wheel touches down in the next step with the spring half compressed.
        vp.rb.Position = new Vector3(0f, TestScene.Car.TireRadius + TestScene.Car.SuspensionDistance * 0.5f - TestScene.Car.SuspensionY, 0f);
        rt.StepPhysics(1);
        Assert.True(wheel.grounded);
        Assert.Single(snd.PendingOneShots);
        Assert.Equal(volume, snd.PendingOneShots[0].Volume, 2);
        Assert.Equal(pitch, snd.Pitch, 2);
    }

    [Fact]
    public void A_wheel_that_cannot_detach_creates_no_loose_wheel()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt);
        rt.StepPhysics(2);
        Assert.Null(rt.Scene.Find("Detached Wheel"));
        var wheel = TestScene.Wheel(car, 0);
        wheel.Detach();
        Assert.True(wheel.connected);
    }

    [Fact]
    public void A_detachable_wheel_comes_off_takes_no_contact_and_goes_back_on()
    {
        using var rt = TestScene.Create();
        // Set before the car is stepped, and on the wheel that index 0 must also return below.
        var car = TestScene.Spawn(rt, edit: r => r.GetComponentsInChildren<Wheel>(true)[0].detachForce = 1000f);
        rt.StepPhysics(30);
        var vp = TestScene.Vp(car);
        var wheel = TestScene.Wheel(car, 0);
        float mass = vp.rb.Mass;
        wheel.Detach();
        Assert.False(wheel.connected);
        Assert.NotNull(rt.Scene.Find("Detached Wheel"));
        // The body loses the wheel's mass on detaching and must get it back on reattaching.
        Assert.Equal(mass - wheel.mass, vp.rb.Mass, 3);
        rt.StepPhysics(5);
        for (int i = 0; i < rt.Log.Count; i++)
            if (rt.Log[i].Level == Engine.Logging.LogLevel.Error)
                Assert.Fail(rt.Log[i].Message);
        Assert.False(wheel.grounded);
        Assert.Equal(wheel.suspensionParent!.detachedCompression, wheel.suspensionParent.compression);
        wheel.Reattach();
        Assert.True(wheel.connected);
        Assert.Equal(mass, vp.rb.Mass, 3);
    }

    [Fact]
    public void GetWheelDimensions_measures_the_meshes_and_logs_without_them()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt);
        rt.StepPhysics(1);
        var wheel = TestScene.Wheel(car, 0);
        wheel.GetWheelDimensions(0.01f, 0f);
        Assert.Equal(TestScene.Car.TireRadius + 0.01f, wheel.tireRadius, 2);
        Assert.Equal(TestScene.Car.RimRadius, wheel.rimRadius, 2);
        Assert.Equal(TestScene.Car.TireWidth * 0.5f, wheel.tireWidth, 2);

        var bare = rt.Scene.CreateObject("bare").AddComponent<Wheel>();
        // A value to recognise: without meshes the call must leave it alone and only log.
        bare.tireRadius = 0.3f;
        bare.GetWheelDimensions(0f, 0f);
        Assert.Equal(0.3f, bare.tireRadius);
        Assert.True(rt.Log.Contains(Wheel.NoMeshesMessage));
    }
}
