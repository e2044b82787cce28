/*
 * Exercises VehicleParent, the root component that holds a vehicle's inputs, burnout, wheel
 * groups, crash detection and towing. Input tests call the setters and read the fields straight
 * back, while the others step physics between the two. Spawned cars are used where wheels matter
 * and a bare body where only collisions or inputs do. GroupProbe is a helper component that
 * samples the wheels from inside the physics step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Chassis;

namespace Game.Tests.Vehicle;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// settings components write to statics.
/// </summary>
[Collection(VehicleStatics.Name)]
public sealed class VehicleParentTests
{
    [Fact]
    public void SetBrake_with_accelAxisIsBrake_reads_the_negative_throttle()
    {
        using var rt = TestScene.Create();
        var vp = TestScene.BareVehicle(rt, new Vector3(0f, 2f, 0f));
        vp.accelAxisIsBrake = true;
        // In this mode the argument is ignored and the brake is the negative part of the throttle:
        // 0 gives 0, -0.4 gives 0.4 and 0.6 gives 0. SetAccel must therefore be called before
        // SetBrake.
        vp.SetBrake(0.7f);
        Assert.Equal(0f, vp.brakeInput);
        vp.SetAccel(-0.4f);
        vp.SetBrake(0.7f);
        Assert.Equal(0.4f, vp.brakeInput, 5);
        vp.SetAccel(0.6f);
        vp.SetBrake(0.7f);
        Assert.Equal(0f, vp.brakeInput);
    }

    [Fact]
    public void HoldEbrakePark_latches_while_parked_until_throttle_releases_it()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt);
        // The latch only holds for a parked car, so the car first gets two seconds to come to
        // rest.
        rt.StepPhysics(100);
        var vp = TestScene.Vp(car);
        vp.holdEbrakePark = true;
        vp.SetEbrake(1f);
        vp.SetEbrake(0f);
        Assert.Equal(1f, vp.ebrakeInput);
        // Stepping in between shows that the latch outlasts the call that set it.
        rt.StepPhysics(10);
        vp.SetEbrake(0f);
        Assert.Equal(1f, vp.ebrakeInput);
        // Throttle alone does not clear the value here; the SetEbrake(0) that follows it reads the
        // throttle and lets go.
        vp.SetAccel(0.5f);
        vp.SetEbrake(0f);
        Assert.Equal(0f, vp.ebrakeInput);

        // With the option off, the same press and release must simply follow the input.
        vp.holdEbrakePark = false;
        vp.SetAccel(0f);
        vp.SetEbrake(1f);
        vp.SetEbrake(0f);
        Assert.Equal(0f, vp.ebrakeInput);
    }

    [Fact]
    public void Burnout_builds_toward_the_throttle_at_standstill_decays_on_release_and_snaps_to_zero()
    {
        using var rt = TestScene.Create();
        // No engine: the wheels do not turn, so the car stays at standstill while the inputs are held.
        var car = TestScene.Spawn(rt);
        rt.StepPhysics(50);
        var vp = TestScene.Vp(car);
        vp.engine = null;
        foreach (var s in car.GetComponentsInChildren<Suspension>())
            s.driveEnabled = false;
        float prev = 0f;
        // Twenty steps at that rate reach 1 - 0.9^20 = 0.88, and the 0.05 margin puts the lower
        // bound near 0.83.
        for (int i = 0; i < 20; i++)
        {
            vp.SetAccel(1f);
            vp.SetBrake(1f);
            rt.StepPhysics(1);
            Assert.True(vp.burnout > prev, $"step {i}: {vp.burnout} did not grow");
            prev = vp.burnout;
        }
        // Lerp factor dt * (1 - 0.5) * 10 = 0.1 per step toward 1 while the car stands.
        Assert.InRange(vp.burnout, 1f - MathF.Pow(0.9f, 20f) - 0.05f, 1f);

        vp.SetBrake(0f);
        rt.StepPhysics(1);
        Assert.True(vp.burnout < prev);
        // Proportional decay only approaches zero, so the exact comparison after the loop passes
        // only if small values are snapped to 0 within 60 steps.
        for (int i = 0; i < 60 && vp.burnout > 0f; i++)
            rt.StepPhysics(1);
        Assert.Equal(0f, vp.burnout);
    }

    [Theory]
    [InlineData("hover")]
    [InlineData("accelAxisIsBrake")]
    [InlineData("threshold -1")]
    public void Burnout_never_builds_when_disabled(string setting)
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt);
        rt.StepPhysics(50);
        var vp = TestScene.Vp(car);
        switch (setting)
        {
            case "hover": vp.hover = true; break;
            case "accelAxisIsBrake": vp.accelAxisIsBrake = true; break;
            default: vp.burnoutThreshold = -1f; break;
        }
        for (int i = 0; i < 20; i++)
        {
            // The fields are written directly because SetBrake would turn full throttle into zero
            // brake under accelAxisIsBrake. Both inputs stay at 1, so only the setting under test
            // can keep burnout at zero.
            vp.accelInput = 1f;
            vp.brakeInput = 1f;
            rt.StepPhysics(1);
        }
        Assert.Equal(0f, vp.burnout);
    }

    /// <summary>Records, during each physics step (after the vehicle's parts), which wheel groups may query the ground.</summary>
    private sealed class GroupProbe : Component
    {
        public VehicleParent? vp;
        public readonly List<int[]> activePerStep = new();

        protected override void PhysicsStep()
        {
            // The probe is added first and given its vehicle afterwards, so it may have none yet.
            if (vp is null)
                return;
            var active = new List<int>();
            // A group counts as active only when all its wheels may query, so a half-enabled group
            // would be missing from the record.
            for (int g = 0; g < vp.wheelGroups.Length; g++)
                if (vp.wheelGroups[g].wheels.All(w => w.getContact))
                    active.Add(g);
            activePerStep.Add(active.ToArray());
        }
    }

    [Fact]
    public void Three_wheel_groups_take_turns_one_per_physics_step()
    {
        using var rt = TestScene.Create();
        // Groups of unequal size show that turns go by group and not by wheel.
        var car = TestScene.Spawn(rt, TestScene.Car with { WheelGroups = [[0], [1], [2, 3]] });
        rt.StepPhysics(5);
        var probe = rt.Scene.CreateObject("Probe").AddComponent<GroupProbe>();
        probe.vp = TestScene.Vp(car);
        rt.StepPhysics(10);
        // Leaves out the first sample and keeps nine, which is three full rounds of the three
        // groups.
        var steps = probe.activePerStep.Skip(1).Take(9).ToList();
        Assert.All(steps, a => Assert.Single(a));
        // The remainder wraps the order, so group 2 must be followed by group 0.
        for (int i = 1; i < steps.Count; i++)
            Assert.Equal((steps[i - 1][0] + 1) % 3, steps[i][0]);
    }

    [Fact]
    public void A_single_wheel_group_queries_every_step()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt, TestScene.Car with { WheelGroups = [[0, 1, 2, 3]] });
        // With one group, taking turns must not leave any step without a query, so this checks
        // after each step and not just at the end.
        for (int i = 0; i < 6; i++)
        {
            rt.StepPhysics(1);
            Assert.All(TestScene.Vp(car).wheels, w => Assert.True(w.getContact));
        }
    }

    [Theory]
    [InlineData(4f, false, false)]
    [InlineData(5f, false, true)]
    [InlineData(5f, true, false)]
    public void A_head_on_contact_while_airborne_flags_a_crash_above_the_speed_threshold(float speed, bool underside, bool crash)
    {
        using var rt = TestScene.Create();
        // Without gravity the wheelless body floats level and reaches the wall at the speed it was
        // given.
        rt.Physics.Gravity = Vector3.Zero;
        // The wall's near face is at z = 3.5 and the body's nose at z = 2, a gap of 1.5 m. At 4
        // m/s that takes about 19 steps and at 5 m/s about 15, well inside the 40 allowed.
        TestScene.Box(rt, "Wall", new Vector3(0f, 5f, 4f), new Vector3(10f, 10f, 1f));
        var vp = TestScene.BareVehicle(rt, new Vector3(0f, 5f, 0f));
        if (underside)
            vp.GameObject.Tag = Tags.Underside;
        vp.crashSnd = vp.GameObject.AddComponent<Engine.Audio.AudioSource>();
        vp.crashClips = [new Engine.Audio.AudioClip("crash", new short[100])];
        var rb = vp.GetComponent<Rigidbody>()!;
        rt.StepPhysics(1);
        rb.Velocity = new Vector3(0f, 0f, speed);
        bool flaggedAtImpact = false;
        for (int i = 0; i < 40 && !flaggedAtImpact; i++)
        {
            // Sampled before the step so that only a sound queued during this very step marks the
            // impact.
            bool before = vp.crashSnd.PendingOneShots.Count > 0;
            rt.StepPhysics(1);
            // The impact itself (contact begin) plays the crash sound; a slow scrape afterwards may flag crashing too.
            flaggedAtImpact = !before && vp.crashSnd.PendingOneShots.Count > 0 && vp.crashing;
        }
        Assert.Equal(crash, flaggedAtImpact);
        if (crash)
            Assert.InRange(vp.crashSnd.PendingOneShots[0].Volume, 0.4f, 0.51f);
    }

    [Fact]
    public void A_grounded_vehicle_does_not_crash()
    {
        using var rt = TestScene.Create();
        TestScene.Box(rt, "Wall", new Vector3(0f, 1f, 6f), new Vector3(10f, 2f, 1f));
        var car = TestScene.Spawn(rt);
        rt.StepPhysics(50);
        var vp = TestScene.Vp(car);
        // Faster than the 5 m/s that counts as a crash in the air, so it is wheel contact that
        // must keep the flag down.
        vp.rb.Velocity = new Vector3(0f, 0f, 8f);
        bool flagged = false;
        for (int i = 0; i < 60; i++)
        {
            rt.StepPhysics(1);
            // The flag may last a single step, so it is accumulated over the whole run.
            flagged |= vp.crashing;
        }
        Assert.False(flagged);
    }

    [Fact]
    public void A_towed_vehicle_copies_driving_inputs_every_step_and_shift_presses_every_frame_but_not_boost()
    {
        using var rt = TestScene.Create();
        var trailer = new Template("Trailer", r =>
        {
            r.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1f, 3f);
            r.AddComponent<Rigidbody>().Mass = 400f;
            r.AddComponent<VehicleParent>();
            var hinge = r.AddComponent<HingeJoint>();
            // The trailer's hinge point is 2 m ahead of its origin and the car's is 3 m behind, so
            // the trailer rides at -3 - 2 = -5 along z, as checked below. Automatic anchors are
            // turned off to keep these values.
            hinge.Anchor = new Vector3(0f, 0f, 2f);
            hinge.ConnectedAnchor = new Vector3(0f, 0f, -3f);
            hinge.Axis = Vector3.UnitY;
            hinge.AutoConfigureConnectedAnchor = false;
        });
        // The trailer is assigned on the template, so it is in place before the car's first step,
        // and two steps later newTow must exist.
        var car = TestScene.Spawn(rt, edit: r => r.GetComponent<VehicleParent>()!.towVehicle = trailer);
        rt.StepPhysics(2);
        var vp = TestScene.Vp(car);
        Assert.NotNull(vp.newTow);
        var tow = vp.newTow!.GetComponent<VehicleParent>()!;
        Assert.Same(vp, tow.inputInherit);
        Assert.Equal(-5f, vp.newTow.Transform.Position.Z - car.Transform.Position.Z, 1);

        // Each input gets its own value or sign within its group, so a copy that mixed up two axes
        // would fail.
        vp.SetAccel(0.3f);
        vp.SetBrake(0.2f);
        vp.SetSteer(-0.5f);
        vp.SetEbrake(0.4f);
        vp.SetPitch(0.1f);
        vp.SetYaw(-0.2f);
        vp.SetRoll(0.3f);
        vp.SetBoost(true);
        vp.PressUpshift();
        rt.StepPhysics(1);
        Assert.Equal((0.3f, 0.2f, -0.5f, 0.4f), (tow.accelInput, tow.brakeInput, tow.steerInput, tow.ebrakeInput));
        Assert.Equal((0.1f, -0.2f, 0.3f), (tow.pitchInput, tow.yawInput, tow.rollInput));
        Assert.True(tow.upshiftPressed);
        Assert.False(tow.boostButton);
    }
}
