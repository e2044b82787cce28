/*
 * Checks how forces, torques, drag, constraints and speed caps change a Rigidbody, and that
 * non-finite or invalid input leaves it untouched. Some tests push from inside the physics step
 * through the nested Pusher component, which Setup attaches to a weightless box; the others call
 * the body directly and then step or read it. Expected values are worked out by hand from a step
 * of 0.02 s, so a different step length would break most of the numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ForceTests
{
    /// <summary>Pushes its body once in its physics step.</summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force;
        public Vector3 Torque;
        public ForceMode Mode;
        public bool Relative;
        /// <summary>
        /// Number of physics steps that still push. With 1, the first step pushes and leaves 0;
        /// later steps return early while the count runs on below zero.
        /// </summary>
        public int Steps = 1;

        protected override void PhysicsStep()
        {
            // The count is tested before it is lowered, so Steps = n gives exactly n pushes.
            if (Steps-- <= 0)
                return;
            var rb = GetComponent<Rigidbody>()!;
            if (Force != Vector3.Zero)
            {
                if (Relative)
                    rb.AddRelativeForce(Force, Mode);
                else
                    rb.AddForce(Force, Mode);
            }
            // Relative affects only the force; the torque always goes through AddTorque.
            if (Torque != Vector3.Zero)
                rb.AddTorque(Torque, Mode);
        }
    }

    /// <summary>
    /// Builds a box without gravity or angular drag, so that only the Pusher changes its motion.
    /// One step runs before the Pusher is attached, so the push falls in the caller's next step.
    /// The caller owns the returned Runtime and must dispose it.
    /// </summary>
    private static (Runtime Rt, Rigidbody Body, Pusher Pusher) Setup(float mass)
    {
        var rt = PhysicsFixture.Weightless();
        var rb = PhysicsFixture.Box(rt, Vector3.Zero, mass);
        rb.AngularDrag = 0f;
        rt.StepPhysics(1);
        return (rt, rb, rb.GameObject.AddComponent<Pusher>());
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]           // dv = F/m dt = 10/2 * 0.02
    [InlineData(ForceMode.Force, 8f, 0.025f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]    // dv = a dt, whatever the mass
    [InlineData(ForceMode.Acceleration, 8f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]           // dv = J/m
    [InlineData(ForceMode.VelocityChange, 8f, 10f)]
    public void Force_added_in_a_physics_step_acts_in_that_step(ForceMode mode, float mass, float expectedDv)
    {
        var (rt, rb, p) = Setup(mass);
        using var _ = rt;
        p.Force = new Vector3(10f, 0f, 0f);
        p.Mode = mode;

        rt.StepPhysics(1);

        Assert.Equal(expectedDv, rb.Velocity.X, 5);
        // The second step has no push, so an unchanged velocity shows that the force was used up
        // and is not applied again.
        rt.StepPhysics(1);
        Assert.Equal(expectedDv, rb.Velocity.X, 5);
    }

    /// <summary>
    /// Angular speed after one step is 5 rad/s^2 * 0.02 s = 0.1 rad/s for both masses.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(50f)]
    public void Acceleration_torque_ignores_mass_and_inertia(float mass)
    {
        var (rt, rb, p) = Setup(mass);
        using var _ = rt;
        p.Torque = new Vector3(0f, 5f, 0f);
        p.Mode = ForceMode.Acceleration;

        rt.StepPhysics(1);

        Assert.Equal(0.1f, rb.AngularVelocity.Y, 5);
    }

    [Fact]
    public void Torque_in_force_mode_divides_by_inertia_and_relative_force_uses_the_body_frame()
    {
        var (rt, rb, p) = Setup(6f);
        using var _ = rt;
        // A 1 m cube of 6 kg: I = m (1 + 1) / 12 = 1 kg m^2 about every axis.
        Assert.Equal(1f, rb.InertiaTensor.Y, 4);
        // A quarter turn about y leaves the spin axis alone, so the torque still gives 10 / 1 *
        // 0.02 = 0.2 rad/s. The force along the body's z gives 6 / 6 * 0.02 = 0.02 m/s.
        rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        p.Torque = new Vector3(0f, 10f, 0f);
        p.Force = new Vector3(0f, 0f, 6f);
        p.Relative = true;

        rt.StepPhysics(1);

        Assert.Equal(0.2f, rb.AngularVelocity.Y, 4);
        // The body's forward (z) now points along world x.
        Assert.Equal(0.02f, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void Force_at_a_point_spins_and_point_velocity_follows()
    {
        using var rt = PhysicsFixture.Weightless();
        var rb = PhysicsFixture.Box(rt, Vector3.Zero, 6f);
        rb.AngularDrag = 0f;
        // No step runs between this call and the asserts, so an impulse given outside the physics
        // step must change both velocities at once.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);

        Assert.Equal(1f / 6f, rb.Velocity.Z, 4);
        // Torque r x J = (1,0,0) x (0,0,1) = (0,-1,0); I = 1.
        Assert.Equal(-1f, rb.AngularVelocity.Y, 4);
        // v + w x r with r = (0, 0, 1): (-1, 0, 1/6).
        var v = rb.GetPointVelocity(new Vector3(0f, 0f, 1f));
        Assert.Equal(-1f, v.X, 4);
        Assert.Equal(1f / 6f, v.Z, 4);
    }

    /// <summary>
    /// Each call has one bad value, and some have good ones beside it, such as a valid force at a
    /// NaN point or a finite y in the velocity. The whole call must be dropped, so after three
    /// steps the body is still at the origin, at rest, with the fixture's mass of 1.
    /// </summary>
    [Fact]
    public void Non_finite_input_is_refused_with_a_log_line()
    {
        using var rt = PhysicsFixture.Weightless();
        var rb = PhysicsFixture.Box(rt, Vector3.Zero);
        rt.StepPhysics(1);

        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.AddTorque(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
        rb.Velocity = new Vector3(float.NaN, 1f, 0f);
        rb.Position = new Vector3(0f, float.NegativeInfinity, 0f);
        rb.Mass = -3f;
        rb.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0f, 0f));
        rt.StepPhysics(3);

        Assert.True(rt.Log.Contains("refused force", Logging.LogLevel.Warning));
        Assert.True(rt.Log.Contains("refused velocity", Logging.LogLevel.Warning));
        Assert.True(rt.Log.Contains("refused mass", Logging.LogLevel.Warning));
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(1f, rb.Mass);
        // A query with a NaN origin reports a miss and logs the refusal instead of throwing.
        Assert.False(rt.Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, out _));
        Assert.True(rt.Log.Contains("Raycast: refused", Logging.LogLevel.Warning));
    }

    [Fact]
    public void Frozen_axes_drag_gravity_and_kinematic_bodies()
    {
        using var rt = new Runtime();
        var frozen = PhysicsFixture.Box(rt, new Vector3(0f, 5f, 0f), name: "frozen");
        frozen.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // The y part of this push and the spin below must be lost to the constraints, while the x
        // part survives and carries the body 1 m in 50 steps.
        frozen.AddForce(new Vector3(1f, 1f, 0f), ForceMode.VelocityChange);
        frozen.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        var floating = PhysicsFixture.Box(rt, new Vector3(5f, 5f, 0f), name: "floating");
        floating.UseGravity = false;
        floating.Drag = 1f;
        floating.Velocity = new Vector3(1f, 0f, 0f);
        var kinematic = PhysicsFixture.Box(rt, new Vector3(10f, 5f, 0f), name: "kinematic");
        kinematic.IsKinematic = true;
        kinematic.AddForce(Vector3.UnitX * 100f);

        rt.StepPhysics(50);

        Assert.Equal(5f, frozen.Transform.Position.Y, 4);
        Assert.Equal(1f, frozen.Transform.Position.X, 2);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        // velocity *= (1 - drag dt) each step.
        Assert.Equal(MathF.Pow(1f - 0.02f, 50), floating.Velocity.X, 4);
        Assert.Equal(5f, floating.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(10f, 5f, 0f), kinematic.Transform.Position);

        for (int i = 1; i <= 10; i++)
        {
            kinematic.MovePosition(new Vector3(10f + 0.1f * i, 5f, 0f));
            rt.StepPhysics(1);
        }
        Assert.Equal(11f, kinematic.Transform.Position.X, 3);
        // A step without a new MovePosition must leave the body at 11: it does not coast on at the
        // 5 m/s implied by moving 0.1 m per step.
        rt.StepPhysics(1);
        Assert.Equal(11f, kinematic.Transform.Position.X, 3);
    }

    /// <summary>
    /// The spin starts far above the cap and is read only after a step, so the test does not depend
    /// on whether the setter or the step does the clamping.
    /// </summary>
    [Fact]
    public void Max_angular_velocity_caps_the_spin()
    {
        using var rt = PhysicsFixture.Weightless();
        var rb = PhysicsFixture.Box(rt, Vector3.Zero);
        rb.MaxAngularVelocity = 7f;
        rb.AngularVelocity = new Vector3(0f, 100f, 0f);
        rt.StepPhysics(1);
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
    }
}
