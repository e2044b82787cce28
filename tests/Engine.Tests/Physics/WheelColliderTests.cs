/*
 * Drives a car on four wheel colliders through settling, motor, brakes, sideways sliding and bad
 * input, and checks the friction curve by itself. A shared helper builds the world and the car,
 * runs one step and hands back the runtime, the body and the wheels. Each test that uses it sets
 * wheel inputs or a velocity, steps the physics, and compares the outcome with bands worked out
 * from mass, gravity and wheel size. The bands are wide where tyre slip has a say.
 */
using System.Numerics;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

/// <summary>A 1200 kg box on four engine wheel colliders, stepped at the fixed step on a flat ground.</summary>
public class WheelColliderTests
{
    /// <summary>
    /// Target is a fraction of Travel, so the intended resting compression is 0.2 × 0.5 = 0.1 m.
    /// </summary>
    private const float Travel = 0.2f, WheelRadius = 0.35f, Target = 0.5f;

    /// <summary>
    /// The caller owns the returned runtime and must dispose it. The tests do so through a second
    /// variable, because a using declaration cannot take a deconstructed tuple.
    /// </summary>
    private static (Runtime rt, Rigidbody body, WheelCollider[] wheels) Car(Vector3? velocity = null)
    {
        var rt = new Runtime();
        PhysicsFixture.Ground(rt, 400f);
        var o = rt.Scene.CreateObject("car");
        // Wheels just touching the ground at the target compression.
        float hang = WheelRadius + Travel * (1f - Target) + 0.3f;
        o.Transform.Position = new Vector3(0f, hang, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3.6f);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        var wheels = new WheelCollider[4];
        int i = 0;
        foreach (var (x, z) in new[] { (0.8f, 1.3f), (-0.8f, 1.3f), (0.8f, -1.3f), (-0.8f, -1.3f) })
        {
            var w = rt.Scene.CreateObject($"wheel {i}", o.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.3f, z);
            var c = w.AddComponent<WheelCollider>();
            c.Radius = WheelRadius;
            c.SuspensionDistance = Travel;
            c.Mass = 20f;
            // At 0.1 m of compression the spring gives 30000 × 0.1 = 3000 N, close to the 2943 N
            // that each wheel carries, so the car starts almost in balance.
            c.SuspensionSpring = new WheelSpring { Spring = 30000f, Damper = 3000f, TargetPosition = Target };
            wheels[i++] = c;
        }
        rt.StepPhysics(1);
        // Set after the first step, so that the wheels already exist in the physics world when the
        // car starts to move.
        if (velocity is { } v)
            rb.Velocity = v;
        return (rt, rb, wheels);
    }

    [Fact]
    public void Settles_at_rest_on_its_springs_at_the_target_position()
    {
        var (rt, rb, wheels) = Car();
        using var world = rt;
        rt.StepPhysics(250);
        Assert.True(rb.Velocity.Length() < 0.02f, $"still moving at {rb.Velocity}");
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.InRange(w.Compression, Travel * Target - 0.02f, Travel * Target + 0.02f);
            Assert.True(w.GetGroundHit(out var hit));
            // A quarter of the weight is 2943 N, and the band is ten percent to either side.
            Assert.InRange(hit.Force, 1200f * 9.81f / 4f * 0.9f, 1200f * 9.81f / 4f * 1.1f);
        }
        Assert.InRange(rb.Position.X, -0.01f, 0.01f);
        Assert.InRange(rb.Position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void Motor_torque_drives_forward_and_the_wheels_roll_with_the_ground()
    {
        var (rt, rb, wheels) = Car();
        using var world = rt;
        rt.StepPhysics(50);
        for (int s = 0; s < 150; s++)
        {
            foreach (var w in wheels)
                w.MotorTorque = 400f;
            rt.StepPhysics(1);
        }
        // Without losses 400 N m at a 0.35 m radius is about 1143 N per wheel, or 3.8 m/s² for the
        // car. Three seconds of that would give some 11 m/s, so 3 is a loose floor.
        Assert.True(rb.Velocity.Z > 3f, $"speed {rb.Velocity}");
        Assert.InRange(rb.Position.X, -0.2f, 0.2f);
        // Turns road speed into wheel speed: the circumference is about 2.2 m, so 11 m/s is
        // roughly 300 rpm. The band reaches further up than down because a driven wheel slips
        // ahead of the ground.
        float rolling = rb.Velocity.Z / (MathF.Tau * WheelRadius) * 60f;
        Assert.InRange(wheels[0].Rpm, rolling * 0.9f, rolling * 1.2f);
    }

    [Fact]
    public void Brake_torque_stops_a_rolling_car_and_holds_it()
    {
        var (rt, rb, wheels) = Car(new Vector3(0f, 0f, 15f));
        using var world = rt;
        foreach (var w in wheels)
            w.BrakeTorque = 3000f;
        rt.StepPhysics(300);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // Stopping from 15 m/s within 5 to 40 m means a mean deceleration between about 22 and 2.8
        // m/s². Less distance would be an unreal jolt, more would be hardly any grip.
        Assert.InRange(rb.Position.Z, 5f, 40f);
        Assert.Equal(0f, wheels[0].Rpm, 3);
    }

    /// <summary>
    /// Starting from 8 m/s sideways, the low stiffness may take off at most 2 m/s in half a second,
    /// while full stiffness must take off between 2.5 and 6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 6f, 8f)]
    [InlineData(1f, 2f, 5.5f)]
    public void A_sideways_shove_slides_and_grip_slows_it_by_the_curve(float stiffness, float minLateral, float maxLateral)
    {
        var (rt, rb, wheels) = Car();
        using var world = rt;
        rt.StepPhysics(50);
        foreach (var w in wheels)
            w.SidewaysFriction = WheelFrictionCurve.DefaultSideways with { Stiffness = stiffness };
        rb.Velocity = new Vector3(8f, 0f, 8f);
        rt.StepPhysics(1);
        Assert.True(wheels[0].GetGroundHit(out var hit));
        Assert.True(hit.SidewaysSlip > 0.4f, $"slip {hit.SidewaysSlip}");
        // Half a second of sliding: the grip coefficient times g is the sideways deceleration.
        rt.StepPhysics(24);
        Assert.InRange(rb.Velocity.X, minLateral, maxLateral);
    }

    [Fact]
    public void Non_finite_inputs_are_refused_and_the_wheel_runs_on()
    {
        var (rt, rb, wheels) = Car();
        using var world = rt;
        wheels[0].MotorTorque = float.NaN;
        wheels[0].SteerAngle = float.PositiveInfinity;
        wheels[0].BrakeTorque = float.NaN;
        rt.StepPhysics(20);
        // The refused value leaves the torque at zero instead of storing NaN. The finite height
        // below shows that none of the bad inputs reached the body through the wheel forces.
        Assert.Equal(0f, wheels[0].MotorTorque);
        Assert.True(float.IsFinite(rb.Position.Y));
        Assert.True(wheels[0].GetGroundHit(out _));
    }

    [Fact]
    public void Curves_hold_the_peak_when_authored_to_rise_past_it()
    {
        // The tail value of 5000 lies far above the peak of 1. Past the peak the curve must hold 1
        // × stiffness 2 = 2 and not climb towards the tail, and a negative slip must give the same
        // magnitude. Halfway to the peak it is at three quarters of it, 1.5.
        var rising = new WheelFrictionCurve { ExtremumSlip = 2f, ExtremumValue = 1f, AsymptoteSlip = 20f, AsymptoteValue = 5000f, Stiffness = 2f };
        Assert.Equal(2f, rising.Evaluate(30f), 3);
        Assert.Equal(2f, rising.Evaluate(-2f), 3);
        Assert.Equal(1.5f, rising.Evaluate(1f), 3);
        Assert.Equal(0f, rising.Evaluate(0f));
        Assert.Equal(0.75f, WheelFrictionCurve.DefaultForward.Evaluate(0.6f), 3);
        Assert.Equal(0.5f, WheelFrictionCurve.DefaultForward.Evaluate(10f), 3);
        Assert.True(float.IsFinite(WheelFrictionCurve.DefaultForward.Evaluate(float.NaN)));
    }

    [Fact]
    public void A_steady_wheel_step_allocates_nothing()
    {
        var (rt, _, wheels) = Car();
        using var world = rt;
        // Lets the car settle and any first-use allocations happen before measuring starts.
        rt.StepPhysics(60);
        long bytes = Allocation.LeastAllocated(() =>
        {
            foreach (var w in wheels)
                w.MotorTorque = 100f;
            rt.StepPhysics(20);
        });
        Assert.Equal(0, bytes);
    }
}
