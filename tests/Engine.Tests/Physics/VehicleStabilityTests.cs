/*
 * Runs a car body held up only by forces that a component applies from ray casts, to show that the
 * solver stays calm and awake under that load. On each physics step the component casts a ray down
 * from every corner, turns the compression into a spring and damper force, and pushes the body
 * there. The test first lets the car settle, then measures how far it drifts while parked, and
 * finally sets the drive force and checks that the body moves without ever falling asleep.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class VehicleStabilityTests
{
    /// <summary>Four ray-cast springs at the corners of a 1500 kg box, the way the vehicle code pushes its body.</summary>
    private sealed class SpringCar : Component
    {
        public float Stiffness = 60000f;   // N/m per wheel: about 4 cm of sag under a quarter of 1500 kg
        public float Damping = 5000f;      // N s/m per wheel
        public float Rest = 0.6f;          // m of ray below each corner at full extension
        public float Drive;                // N forward
        public float MaxSpeedSeen;

        protected override void PhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            for (int i = 0; i < 4; i++)
            {
                // Even indices are on the left and odd ones on the right; 0 and 1 are at the back,
                // 2 and 3 at the front. The corners lie on the underside of the 0.6 m tall box.
                var local = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.3f, i < 2 ? -1.4f : 1.4f);
                var origin = Transform.ToWorldPoint(local);
                var down = -Transform.Up;
                // The ray starts on the car's own box, so the body is left out of the cast. A
                // corner with no ground within reach gives neither spring nor drive force.
                if (!Runtime.Physics.Raycast(origin, down, out var hit, Rest, ignoreBody: rb))
                    continue;
                float compression = Rest - hit.Distance;
                float speed = Vector3.Dot(rb.GetPointVelocity(origin), Transform.Up);
                // The spring can push but not pull. At 0.061 m of compression it gives about 3660
                // N; rising at 1 m/s takes off 5000 N, and the result is held at zero instead of
                // dragging the car down.
                float force = MathF.Max(0f, Stiffness * compression - Damping * speed);
                rb.AddForceAtPosition(Transform.Up * force, origin);
                if (Drive != 0f)
                    rb.AddForceAtPosition(Transform.Forward * (Drive / 4f), hit.Point);
            }
            MaxSpeedSeen = MathF.Max(MaxSpeedSeen, rb.Velocity.Length());
        }
    }

    [Fact]
    public void Car_on_stiff_ray_cast_springs_settles_quietly_and_stays_awake_while_driven()
    {
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt, 400f);
        var car = rt.Scene.CreateObject("car");
        car.Transform.Position = new Vector3(0f, 1.2f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        rb.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        var springs = car.AddComponent<SpringCar>();

        rt.RunSeconds(3f);
        float settled = car.Transform.Position.Y;
        float wobble = 0f;
        for (int i = 0; i < 100; i++)
        {
            rt.StepPhysics(1);
            wobble = MathF.Max(wobble, MathF.Abs(car.Transform.Position.Y - settled));
        }
        Assert.True(wobble < 0.002f, $"body moves {wobble} m while parked");
        Assert.True(rb.Velocity.Length() < 0.01f);
        // At rest each corner carries 1500 × 9.81 / 4 ≈ 3679 N, which takes 0.061 m of
        // compression. The ray is then 0.539 m long, and with the corner 0.3 m below the origin
        // the body sits near y 0.84.
        Assert.InRange(settled, 0.5f, 1f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f);

        springs.Drive = 3000f;
        for (int i = 0; i < 250; i++)
        {
            rt.StepPhysics(1);
            // Checked after every step, since a body that slept even briefly would ignore the
            // drive force.
            Assert.False(rb.IsSleeping);
        }
        Assert.True(car.Transform.Position.Z > 5f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
    }
}
