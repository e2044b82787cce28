/*
 * Tests the parts that command hover points rather than the lift itself: the engine that hands out
 * target speed and force, the steering that hands out a rate, and the visible parts that turn with
 * them. Each test builds a HoverRig, adds the part under test, sets vehicle inputs and body
 * velocity, steps the physics and reads what arrived at the points or in the part. Most rigs hang
 * 3 m up without gravity, beyond the 1 m reach of the points, so no ground force disturbs the
 * chosen speed.
 */
using System.Numerics;
using Engine.Core;
using Game.Vehicle;
using Game.Vehicle.Hover;

namespace Game.Tests.Vehicle.Hover;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters for
/// tests that share static vehicle state.
/// </summary>
[Collection(VehicleStatics.Name)]
public sealed class HoverDriveTests
{
    /// <summary>
    /// The target speed is the input times 50, and the force is power x input x health x what the
    /// force curve leaves. At 25 of 50 m/s half is left, so full throttle gives 2 x 1 x 1 x 0.5 =
    /// 1. Wear cuts the force but not the target speed: a dead engine still names 50 with force 0,
    /// while ignition off clears both.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, float, float, float, float, bool> MotorCases => new()
    {
        // name, accel, brake, brakeIsReverse, ignition, health, forward speed, targetSpeed, targetForce, doFloat (power 2, top speed 50)
        { "full throttle", 1f, 0f, false, true, 1f, 0f, 50f, 2f, true },
        { "half throttle", 0.5f, 0f, false, true, 1f, 0f, 25f, 1f, true },
        { "half the force at half the top speed", 1f, 0f, false, true, 1f, 25f, 50f, 1f, true },
        { "brake reverses", 0f, 1f, true, true, 1f, 0f, -50f, 2f, true },
        { "brake alone without reverse", 0f, 1f, false, true, 1f, 0f, 0f, 0f, true },
        { "worn engine", 1f, 0f, false, true, 0.5f, 0f, 50f, 1f, true },
        { "dead engine neither drives nor floats", 1f, 0f, false, true, 0f, 0f, 50f, 0f, false },
        { "ignition off", 1f, 0f, false, false, 1f, 0f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(MotorCases))]
    public void The_hover_engine_hands_every_point_it_drives_a_target_speed_and_force(string name, float accel, float brake, bool reverse,
        bool ignition, float health, float speed, float targetSpeed, float targetForce, bool doFloat)
    {
        HoverMotor motor = null!;
        // The rig calls addParts inside its constructor, after the hover points are assigned and
        // before the root is activated. That is why the callback can read hoverWheels, and why the
        // captured motor is set by the time the constructor returns.
        using var rig = new HoverRig(rootHeight: 3f, points: HoverRig.Four, addParts: root =>
        {
            motor = root.Runtime.Scene.CreateObject("Engine", root.Transform).AddComponent<HoverMotor>();
            motor.power = 2f;
            motor.wheels = root.GetComponent<VehicleParent>()!.hoverWheels;
        });
        motor.ignition = ignition;
        motor.health = health;
        rig.Vp.brakeIsReverse = reverse;
        rig.Vp.SetAccel(accel);
        rig.Vp.SetBrake(brake);
        rig.Body.Velocity = new Vector3(0f, 0f, speed);
        // Airborne with no gravity: the speed holds while the root and the engine catch up.
        rig.Runtime.StepPhysics(2);
        foreach (var p in rig.Points)
        {
            Assert.True(MathF.Abs(targetSpeed - p.targetSpeed) < 1e-3f, $"{name}: target speed {p.targetSpeed}");
            Assert.True(MathF.Abs(targetForce - p.targetForce) < 1e-3f, $"{name}: target force {p.targetForce}");
            Assert.Equal(doFloat, p.doFloat);
        }
    }

    [Fact]
    public void The_turbine_pitch_rises_with_throttle_or_steering_and_with_speed()
    {
        HoverMotor motor = null!;
        using var rig = new HoverRig(rootHeight: 3f, addParts: root =>
        {
            var o = root.Runtime.Scene.CreateObject("Engine", root.Transform);
            o.AddComponent<Engine.Audio.AudioSource>();
            motor = o.AddComponent<HoverMotor>();
            motor.ignition = true;
        });
        rig.Vp.SetSteer(1f);
        rig.Body.Velocity = new Vector3(0f, 0f, 25f);
        rig.Runtime.StepPhysics(2);
        // max(|0|, |1| x 0.5) x (1 - forceCurve(25) = 0.5)
        Assert.Equal(0.25f, motor.targetPitch, 0.01f);
        rig.Vp.SetAccel(1f);
        rig.Runtime.StepPhysics(2);
        // Throttle now outweighs steering: max(|1|, |1| x 0.5) x 0.5 = 0.5, the speed still being
        // 25.
        Assert.Equal(0.5f, motor.targetPitch, 0.02f);
    }

    /// <summary>
    /// The curve falls in a straight line from 1 to 0.1 over 30 m/s, so 15 gives 0.55, in reverse
    /// too. Stretch 2 reads the curve at 15 / 2 = 7.5, which gives 1 - 0.9 x 0.25 = 0.775. The rate
    /// does not enter the amount; it only multiplies what the points receive, here 0.775 x -0.5 =
    /// -0.3875.
    /// </summary>
    public static TheoryData<float, float, float, float, float> SteerCases => new()
    {
        // forward speed, curve stretch, steer input, steer rate, steer amount (curve: 1 at rest, 0.1 from 30 m/s)
        { 0f, 1f, 0.5f, 1f, 0.5f },
        { 15f, 1f, 1f, 1f, 0.55f },
        { -15f, 1f, -1f, 1f, -0.55f },
        { 15f, 2f, 1f, -0.5f, 0.775f },
        { 60f, 1f, 1f, 1f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(SteerCases))]
    public void Hover_steering_fades_with_speed_and_hands_its_rate_to_the_steered_points_only(float speed, float stretch, float steer, float rate, float amount)
    {
        HoverSteer hs = null!;
        using var rig = new HoverRig(rootHeight: 3f, points: HoverRig.Four, addParts: root =>
        {
            hs = root.Runtime.Scene.CreateObject("Steering", root.Transform).AddComponent<HoverSteer>();
            hs.steerCurveStretch = stretch;
            hs.steerRate = rate;
            var vp = root.GetComponent<VehicleParent>()!;
            // Only the two front points are listed, which leaves the rear pair as the control
            // group for the exact zeros below.
            hs.steeredWheels = [vp.hoverWheels[0], vp.hoverWheels[1]];
        });
        rig.Vp.SetSteer(steer);
        rig.Body.Velocity = new Vector3(0f, 0f, speed);
        rig.Runtime.StepPhysics(2);
        Assert.Equal(amount, hs.steerAmount, 0.002f);
        Assert.Equal(amount * rate, rig.Points[0].steerRate, 0.002f);
        Assert.Equal(amount * rate, rig.Points[1].steerRate, 0.002f);
        Assert.Equal(0f, rig.Points[2].steerRate);
        Assert.Equal(0f, rig.Points[3].steerRate);
    }

    [Fact]
    public void The_steering_part_eases_round_its_own_z_axis_and_keeps_its_other_angles()
    {
        HoverSteer hs = null!;
        using var rig = new HoverRig(rootHeight: 3f, addParts: root =>
        {
            var yoke = root.Runtime.Scene.CreateObject("Yoke", root.Transform);
            yoke.Transform.LocalEulerAngles = new Vector3(20f, 10f, 0f);
            hs = yoke.AddComponent<HoverSteer>();
            hs.rotate = true;
            hs.maxDegreesRotation = 30f;
            hs.rotationOffset = 5f;
        });
        rig.Vp.SetSteer(1f);
        rig.Runtime.StepPhysics(1);
        // The spawn frame eased a tenth of the way to the offset (0.5); this one a tenth on toward 1 x 30 + 5.
        Assert.Equal(0.5f + (35f - 0.5f) * 0.1f, hs.steerRot, 0.01f);
        // Each step closes a tenth of the gap, so after 120 steps about 31 x 0.9^120, or 0.0001
        // degrees, is left, well inside the tolerance.
        rig.Runtime.StepPhysics(120);
        Assert.Equal(35f, hs.steerRot, 0.01f);
        var e = hs.Transform.LocalEulerAngles;
        Assert.Equal(20f, e.X, 0.01f);
        Assert.Equal(10f, e.Y, 0.01f);
        Assert.Equal(35f, e.Z, 0.01f);
    }

    [Fact]
    public void The_pad_points_straight_down_at_rest_and_leans_back_from_the_drive()
    {
        Transform pad = null!;
        using var rig = new HoverRig(rootHeight: 0.5f, edit: w =>
        {
            pad = HoverRig.AddPad(w);
            w.visualTiltAmount = 0.5f;
        });
        rig.Runtime.StepPhysics(30);
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, pad.LocalRotation)) < 1e-3f);

        // On this left point the local x axis is the body's forward axis, so a positive drive
        // tilts the pad in its local x-y plane.
        rig.Point0.targetSpeed = 1f;
        rig.Point0.targetForce = 1f;
        rig.Runtime.StepPhysics(60);
        // fwd = 1: the thrust axis leans to -x, the way a nozzle points to push along +x.
        var axis = Vector3.Transform(Vector3.UnitZ, pad.LocalRotation);
        // The expected axis is 45 degrees between straight down and straight back, normalised to
        // compare with a rotated unit vector.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-0.5f, -0.5f, 0f)), axis) < 0.01f, $"{axis}");
    }
}
