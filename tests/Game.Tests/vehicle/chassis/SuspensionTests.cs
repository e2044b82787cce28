/*
 * Checks a test car's suspension: spring force and direction, bottoming out, the mirrored wheel
 * angles and the property toggles. Four of the tests get their car from HeldCar, which fixes it in
 * place at a chosen height and steps the physics, so that compression follows from geometry alone;
 * the mirroring test also runs a frame before it reads the wheels. The caller owns the runtime
 * HeldCar returns and disposes it. Compression counts what is left of the travel: 1 is fully
 * extended, 0 is bottomed out.
 */
using System.Numerics;
using Engine.Mathf;
using Game.Vehicle.Chassis;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle.Chassis;

[Collection(VehicleStatics.Name)]
public sealed class SuspensionTests
{
    /// <summary>A kinematic car held with its suspension origins <paramref name="originHeight"/> above the ground.</summary>
    private static (Engine.Runtime, Engine.Core.SceneObject) HeldCar(float originHeight, Content.Vehicles.VehicleTuning? tuning = null, Action<Engine.Core.SceneObject>? edit = null)
    {
        var t = tuning ?? TestScene.Car;
        var rt = TestScene.Create();
        var car = TestScene.Spawn(rt, t, edit: r =>
        {
            // Kinematic, so the springs cannot lift the body and the height set below holds
            // through the steps.
            r.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
            edit?.Invoke(r);
        });
        // The position belongs to the car's root, so the suspension's own offset is taken off to
        // put the suspension origin, not the root, at the asked height.
        car.Transform.Position = new Vector3(0f, originHeight - t.SuspensionY, 0f);
        rt.StepPhysics(3);
        return (rt, car);
    }

    [Fact]
    public void Spring_force_at_half_compression_is_half_the_spring_force_along_the_ground_normal()
    {
        var t = TestScene.Car;
        // One tire radius plus half the travel above the ground leaves half the travel free.
        // Damping is zero so that the force depends on compression only.
        var (rt, car) = HeldCar(t.TireRadius + t.SuspensionDistance * 0.5f, t with { SpringDampening = 0f });
        using (rt)
        {
            var sus = TestScene.Wheel(car, 0).suspensionParent!;
            Assert.Equal(0.5f, sus.compression, 1);
            var f = sus.DebugSpringForce;
            // Uses the measured compression instead of 0.5, so the loose tolerance of the check
            // above does not carry over into the force.
            Assert.Equal((1f - sus.compression) * t.SpringForce, f.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(f), Vector3.UnitY) > 0.9999f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(0f, 8f)]
    public void The_spring_points_down_its_local_y_axis_tilted_by_side_and_caster_angles(float side, float caster)
    {
        var (rt, car) = HeldCar(1f, edit: r =>
        {
            foreach (var s in r.GetComponentsInChildren<Suspension>(true))
            {
                s.sideAngle = side;
                s.casterAngle = caster;
            }
        });
        using (rt)
        {
            foreach (var sus in car.GetComponentsInChildren<Suspension>())
            {
                var local = sus.tr.ToLocalDirection(sus.springDirection);
                float sc = MathF.Sin(caster * Mathx.Deg2Rad) * sus.flippedSideFactor, ss = MathF.Sin(side * Mathx.Deg2Rad);
                // With both angles zero this is (0, -1, 0). A side angle of 10 gives ss = 0.174
                // and, before normalizing, (0, -0.826, -0.174). A caster of 8 gives 0.139 along x,
                // with its sign set by the side of the car.
                var expected = Vector3.Normalize(new Vector3(-sc, MathF.Max(MathF.Abs(sc), MathF.Abs(ss)) - 1f, -ss));
                Assert.True(Vector3.Distance(expected, local) < 1e-4f, $"{sus.Name}: {local} vs {expected}");
            }
        }
    }

    [Fact]
    public void A_suspension_without_travel_reports_full_compression_and_no_spring_force()
    {
        var t = TestScene.Car with { SuspensionDistance = 0f };
        var (rt, car) = HeldCar(t.TireRadius - 0.02f, t);
        using (rt)
        {
            var wheel = TestScene.Wheel(car, 0);
            Assert.True(wheel.grounded);
            // Zero is full compression here. A NaN from dividing by the zero travel would fail
            // this check and the next.
            Assert.Equal(0f, wheel.suspensionParent!.compression);
            Assert.Equal(Vector3.Zero, wheel.suspensionParent.DebugSpringForce);
        }
    }

    [Fact]
    public void A_wheel_pressed_into_the_ground_bottoms_out_and_the_hard_contact_pushes_without_a_hard_collider()
    {
        var t = TestScene.Car;
        var (rt, car) = HeldCar(t.TireRadius - 0.05f, edit: r =>
        {
            // Without the collider, a push beyond the spring force has to come from the suspension
            // itself.
            foreach (var s in r.GetComponentsInChildren<Suspension>(true))
                s.generateHardCollider = false;
        });
        using (rt)
        {
            var sus = TestScene.Wheel(car, 0).suspensionParent!;
            Assert.Equal(0f, sus.compression);
            // The origin sits 0.05 m lower than the tire radius, so about -0.05 is expected; the
            // bound leaves 1 cm of slack.
            Assert.True(sus.penetration < -0.04f);
            // Spring fully loaded plus the hard-contact push along the ground normal.
            Assert.True(sus.DebugSpringForce.Y > t.SpringForce, $"{sus.DebugSpringForce}");
        }
    }

    [Fact]
    public void Left_wheels_mirror_caster_and_toe()
    {
        var (rt, car) = HeldCar(1f, edit: r =>
        {
            foreach (var s in r.GetComponentsInChildren<Suspension>(true))
            {
                s.toeAngle = 2f;
                s.casterAngle = 5f;
                s.steerAngle = 0.5f;
            }
        });
        using (rt)
        {
            rt.Frame(0.02f);
            var left = TestScene.Wheel(car, 0);
            var right = TestScene.Wheel(car, 1);
            Assert.Equal(-1f, left.suspensionParent!.flippedSideFactor);
            Assert.Equal(1f, right.suspensionParent!.flippedSideFactor);
            // Maps an angle read as 0 to 360 onto a signed one, so 358 becomes -2 and can be
            // compared with a negative expectation.
            static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
            var l = left.tr.LocalEulerAngles;
            var r = right.tr.LocalEulerAngles;
            float steer = left.suspensionParent.steerDegrees;
            // Toe turns each wheel's front inward: mirrored through the side factor.
            Assert.Equal(steer + 2f, Signed(l.Y), 2);
            Assert.Equal(steer - 2f, Signed(r.Y), 2);
            // Caster tilts with the steering, mirrored the same way.
            Assert.Equal(-5f * left.suspensionParent.steerAngle, Signed(l.X), 2);
            Assert.Equal(5f * right.suspensionParent.steerAngle, Signed(r.X), 2);
            // With a steer angle of zero both caster checks would compare zero with zero and prove
            // nothing.
            Assert.NotEqual(0f, right.suspensionParent.steerAngle);
        }
    }

    [Fact]
    public void Property_toggles_switch_their_flags_and_ignore_indexes_beyond_the_list()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt, edit: r =>
        {
            var sus = r.GetComponentsInChildren<Suspension>(true)[0];
            var toggle = sus.GameObject.AddComponent<SuspensionPropertyToggle>();
            // The position in this list is the index used below: 0 is steering, 1 is the skid
            // steer brake.
            toggle.properties =
            [
                new SuspensionToggledProperty { property = SuspensionToggledProperty.Properties.steerEnable, toggled = false },
                new SuspensionToggledProperty { property = SuspensionToggledProperty.Properties.skidSteerBrake, toggled = true },
            ];
        });
        rt.StepPhysics(1);
        var s = car.GetComponentsInChildren<Suspension>()[0];
        var t = s.GetComponent<SuspensionPropertyToggle>()!;
        Assert.False(s.steerEnabled);
        Assert.True(s.skidSteerBrake);
        t.ToggleProperty(0);
        Assert.True(s.steerEnabled);
        t.SetProperty(1, false);
        Assert.False(s.skidSteerBrake);
        // The list has two entries, so 5 and -1 fall outside it on either side. Both calls must
        // return without throwing and leave steering as it was.
        t.ToggleProperty(5);
        t.SetProperty(-1, true);
        Assert.True(s.steerEnabled);
    }
}
