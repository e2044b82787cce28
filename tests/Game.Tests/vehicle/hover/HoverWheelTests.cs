/*
 * Measures the forces of single hover points and of four together on flat ground, and the contact
 * data they record. A HoverRig sets the geometry, a test sets velocity and drive values, Float
 * switches the points on, and StepAcceleration turns one step's change of velocity into an
 * acceleration to compare with a formula. Compression here is distance to the ground over hover
 * height: 0 touching the ground, 1 at the end of the ray, so lift and drive scale with 1 -
 * compression. Gravity is off unless a test asks for it, so what is measured comes from the
 * points.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Mathf;
using Game.Vehicle;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle.Hover;

[Collection(VehicleStatics.Name)]
public sealed class HoverWheelTests
{
    /// <summary>
    /// Has to match the gravity of the test scene, since the expected resting height is worked out
    /// from it.
    /// </summary>
    private const float G = 9.81f;

    /// <summary>
    /// Float force acts as an acceleration, independent of the body's mass. The resting compression
    /// is therefore 1 - 9.81 / (4 x 4.5) = 0.455 for 60 kg and for 8000 kg alike.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(900f)]
    [InlineData(8000f)]
    public void Four_points_float_any_mass_at_the_height_where_their_lift_carries_gravity_and_then_hold_still(float mass)
    {
        const float floatForce = 4.5f;
        // The start at 0.8 m is above the resting height, so the rig has to sink and be damped
        // before it can hold still.
        using var rig = new HoverRig(rootHeight: 0.8f, points: HoverRig.Four, mass: mass, gravity: true, edit: w =>
        {
            w.floatForce = floatForce;
            w.floatDampening = 0.5f;
        });
        rig.Float();
        rig.Runtime.StepPhysics(300);

        // Linear lift: 4 x floatForce x (1 - c) = g.
        float expected = 1f - G / (4f * floatForce);
        foreach (var p in rig.Points)
        {
            Assert.True(p.grounded);
            Assert.Equal(expected, p.compression, 0.002f);
        }
        // The points sit level with the root, so compression times the hover height is also the
        // root's height.
        Assert.Equal(expected * HoverRig.Height, rig.Root.Transform.Position.Y, 0.003f);

        var before = rig.Root.Transform.Position;
        rig.Runtime.StepPhysics(50);
        var moved = rig.Root.Transform.Position - before;
        Assert.True(moved.Length() < 1e-4f, $"moved {moved} in the second after settling");
        Assert.True(rig.Body.Velocity.Length() < 1e-3f, $"still moving at {rig.Body.Velocity}");
        Assert.Equal(1f, Vector3.Dot(rig.Root.Transform.Up, Vector3.UnitY), 1e-4f);
    }

    /// <summary>
    /// Lift per unit of force is (1 - c)^exponent less dampening x vertical speed, with the speed
    /// limited to 1 m/s either way. Sinking at 0.5 gives 0.5 + 0.5 = 1, sinking at 3 counts as 1
    /// and gives 1.5, and rising at 0.4 leaves 0.5 - 0.4 = 0.1.
    /// </summary>
    public static TheoryData<string, float, float, float, float> LiftCases => new()
    {
        // name, floatExponent, floatDampening, vertical speed, lift per unit float force at compression 0.5
        { "linear", 1f, 0f, 0f, 0.5f },
        { "exponent below 1 counts as 1", 0.5f, 0f, 0f, 0.5f },
        { "exponent 2", 2f, 0f, 0f, 0.25f },
        { "damped while sinking", 1f, 1f, -0.5f, 1f },
        { "damping saturates at 1 m/s", 1f, 1f, -3f, 1.5f },
        { "damped while rising", 1f, 1f, 0.4f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(LiftCases))]
    public void Lift_follows_the_curve_of_the_compression_less_the_damping_of_the_vertical_speed(string name, float exponent, float dampening, float vy, float perForce)
    {
        using var rig = new HoverRig(rootHeight: 0.5f, edit: w =>
        {
            w.floatForce = 2f;
            w.floatExponent = exponent;
            w.floatDampening = dampening;
        });
        rig.Body.Velocity = new Vector3(0f, vy, 0f);
        // The points stay off until the velocity is set, so the measured step is the first one
        // with any lift in it.
        rig.Float();
        float a = rig.StepAcceleration().Y;
        // The step measures from the height the ray saw, a hair off 0.5 after the spawn step.
        float c = rig.Point0.compression;
        float expected = 2f * (MathF.Pow(1f - c, MathF.Max(1f, exponent)) - dampening * Mathx.Clamp(vy, -1f, 1f));
        // The table's figure checks the formula and the formula checks the measurement. The first
        // comparison is looser because it ignores the small drift of the compression from 0.5.
        Assert.Equal(2f * perForce, expected, 0.02f);
        Assert.True(MathF.Abs(expected - a) < 0.01f, $"{name}: lift {a}, expected {expected}");
    }

    /// <summary>
    /// Sinking at 0.5 m/s gives 2 x 0.625 x 0.5 = 0.625. Sinking at 2 m/s counts as 1 and gives
    /// 1.25. Rising gives nothing, so the cushion cannot throw the body upwards.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.625f)]
    [InlineData(-2f, 1.25f)]
    [InlineData(0.5f, 0f)]
    public void The_cushion_below_the_buffer_distance_pushes_up_only_while_sinking(float vy, float expected)
    {
        // At 0.5 m of a 0.8 m buffer: 2 x curve(0.625) x sinking speed (up to 1 m/s); no lift of its own.
        using var rig = new HoverRig(rootHeight: 0.5f, edit: w =>
        {
            w.bufferDistance = 0.8f;
            w.bufferFloatForce = 2f;
        });
        rig.Body.Velocity = new Vector3(0f, vy, 0f);
        rig.Float();
        Assert.Equal(expected, rig.StepAcceleration().Y, 0.01f);
    }

    [Fact]
    public void The_buffer_distance_is_limited_to_the_hover_height()
    {
        using var rig = new HoverRig(edit: w => w.bufferDistance = 5f);
        Assert.Equal(HoverRig.Height, rig.Point0.bufferDistance);
    }

    /// <summary>
    /// Everything is halved by 1 - 0.5. Drive is force x target speed limited to 1, so 10 and 2
    /// give 2 x 1 x 0.5 = 1. Steering gives 0.5 x 2 x 0.5 = 0.5. The brake multiplies by the slip
    /// speed but by no less than 5: 10 m/s gives 1 x 10 x 0.5 = 5, and 2 m/s gives 1 x 5 x 0.5 =
    /// 2.5.
    /// </summary>
    public static TheoryData<string, bool, float, float, float, float, float, float, Vector3, Vector2> DriveCases => new()
    {
        // name, left point, targetSpeed, targetForce, steerRate x steerFactor 2, brake, ebrake, side friction, body velocity, expected world (x, z) acceleration at compression 0.5
        { "left point drives forward", true, 10f, 2f, 0f, 0f, 0f, 0f, Vector3.Zero, new Vector2(0f, 1f) },
        { "right point drives forward too", false, 10f, 2f, 0f, 0f, 0f, 0f, Vector3.Zero, new Vector2(0f, 1f) },
        { "target speed below 1 scales the force", true, -0.5f, 2f, 0f, 0f, 0f, 0f, Vector3.Zero, new Vector2(0f, -0.5f) },
        { "left point steers right", true, 0f, 0f, 0.5f, 0f, 0f, 0f, Vector3.Zero, new Vector2(0.5f, 0f) },
        { "right point steers right too", false, 0f, 0f, 0.5f, 0f, 0f, 0f, Vector3.Zero, new Vector2(0.5f, 0f) },
        // At rest there is nothing to stop: a push would start the pad moving the other way.
        { "handbrake at rest does not push", true, 0f, 0f, 0f, 0f, 1f, 0f, Vector3.Zero, new Vector2(0f, 0f) },
        { "handbrake at rest on a right point", false, 0f, 0f, 0f, 0f, 1f, 0f, Vector3.Zero, new Vector2(0f, 0f) },
        { "brake at 10 m/s grows with the slip", true, 0f, 0f, 0f, 1f, 0f, 0f, new Vector3(0f, 0f, 10f), new Vector2(0f, -5f) },
        { "brake at 2 m/s acts with at least 5", true, 0f, 0f, 0f, 1f, 0f, 0f, new Vector3(0f, 0f, 2f), new Vector2(0f, -2.5f) },
        { "brake on a right point", false, 0f, 0f, 0f, 1f, 0f, 0f, new Vector3(0f, 0f, 10f), new Vector2(0f, -5f) },
        { "side friction resists side slip", true, 0f, 0f, 0f, 0f, 0f, 1.5f, new Vector3(2f, 0f, 0f), new Vector2(-1.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(DriveCases))]
    public void Drive_brake_steering_and_side_friction_push_at_the_point_weakened_by_its_height(string name, bool left, float targetSpeed,
        float targetForce, float steer, float brake, float ebrake, float sideFriction, Vector3 velocity, Vector2 expected)
    {
        using var rig = new HoverRig(rootHeight: 0.5f, points: [new(Vector3.Zero, left)], edit: w =>
        {
            w.brakeForce = 1f;
            w.ebrakeForce = 2f;
            w.steerFactor = 2f;
            w.sideFriction = sideFriction;
        });
        var p = rig.Point0;
        // Left and right points face opposite ways, and this sign turns a point's own axis into
        // the body's forward axis. Without it, equal target speeds on both sides would push
        // against each other.
        Assert.Equal(left ? 1f : -1f, p.flippedSideFactor);
        rig.Body.Velocity = velocity;
        // This step runs with the points off, so they can pick up the new velocity in their
        // contact data before the measured step brakes against it.
        rig.Runtime.StepPhysics(1);
        rig.Vp.SetBrake(brake);
        rig.Vp.SetEbrake(ebrake);
        p.targetSpeed = targetSpeed;
        p.targetForce = targetForce;
        p.steerRate = steer;
        rig.Float();
        var a = rig.StepAcceleration();
        // Corrects the table, written for compression 0.5, to the compression the step really saw:
        // at 0.49 the factor is 0.51 / 0.5 = 1.02.
        float scale = (1f - p.compression) / 0.5f;
        Assert.True(Vector2.Distance(new Vector2(a.X, a.Z), expected * scale) < 0.02f, $"{name}: {a} (scale {scale}), expected {expected * scale}");
        // The single point lies at the centre of mass, so its push has no lever arm and any spin
        // would mean the force was applied elsewhere.
        Assert.True(rig.Body.AngularVelocity.Length() < 1e-3f, $"{name}: a force at the centre of mass turned the body ({rig.Body.AngularVelocity})");
    }

    [Fact]
    public void A_point_at_the_front_left_corner_turns_the_body_as_it_drives()
    {
        // The point is level with the centre of mass, so a forward push F has the moment (0, 0.8
        // F, 0). A point above or below it would add pitch and break the last check.
        using var rig = new HoverRig(rootHeight: 0.5f, points: [new(new Vector3(-0.8f, 0f, 1.5f), true)]);
        rig.Point0.targetSpeed = 1f;
        rig.Point0.targetForce = 2f;
        rig.Float();
        rig.Runtime.StepPhysics(1);
        // r x F for a forward push at (-0.8, 0, 1.5): a yaw to the right, nothing else.
        var w = rig.Body.AngularVelocity;
        Assert.True(w.Y > 1e-3f, $"yaw {w}");
        Assert.True(MathF.Abs(w.X) < w.Y * 0.01f && MathF.Abs(w.Z) < w.Y * 0.01f, $"{w}");
    }

    /// <summary>
    /// The drive is 2 x (1 - height) for a 1 m hover height: 1.9 at 0.05 m, 1 at half height and
    /// 0.02 just before the ray ends.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1.9f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.99f, 0.02f)]
    public void The_drive_is_full_touching_the_ground_and_fades_to_nothing_at_the_end_of_the_ray(float height, float expected)
    {
        // The rig's default float force is 0, so switching the point on adds drive without lift
        // and the height stays where it was set.
        using var rig = new HoverRig(rootHeight: height);
        rig.Point0.targetSpeed = 1f;
        rig.Point0.targetForce = 2f;
        rig.Float();
        Assert.Equal(expected, rig.StepAcceleration().Z, 0.01f);
        Assert.Equal(height, rig.Point0.compression, 0.001f);
    }

    [Fact]
    public void Without_ground_under_the_ray_the_point_is_airborne_with_no_lift_and_no_drive()
    {
        // At 3 m the 1 m ray ends in the air. Lift, drive and steering are all commanded, so a
        // zero acceleration shows that missing ground alone cancels them.
        using var rig = new HoverRig(rootHeight: 3f, edit: w => w.floatForce = 5f);
        var p = rig.Point0;
        p.targetSpeed = 1f;
        p.targetForce = 5f;
        p.steerRate = 1f;
        rig.Float();
        var a = rig.StepAcceleration();
        Assert.False(p.grounded);
        Assert.False(p.contactPoint.grounded);
        // An airborne point fills its contact with neutral values, not leftovers of an earlier
        // hit: full distance, its own up direction as normal, a zero point and no collider.
        Assert.Equal(1f, p.compression);
        Assert.Equal(HoverRig.Height, p.contactPoint.distance);
        Assert.Equal(p.upDir, p.contactPoint.normal);
        Assert.Equal(Vector3.Zero, p.contactPoint.point);
        Assert.Null(p.contactPoint.col);
        Assert.Equal(Vector3.Zero, a);
        Assert.Equal(0, rig.Vp.groundedWheels);
    }

    [Fact]
    public void A_grounded_point_records_the_ground_under_it_and_counts_for_the_vehicle()
    {
        using var rig = new HoverRig(rootHeight: 0.6f, points: HoverRig.Four);
        // The forward motion lets the checks below tell the led ground point from the raw hit, and
        // gives the relative velocity a value to show.
        rig.Body.Velocity = new Vector3(0f, 0f, 2f);
        rig.Runtime.StepPhysics(1);
        var p = rig.Point0;
        Assert.True(p.grounded);
        Assert.True(p.contactPoint.grounded);
        Assert.Equal("Ground", p.contactPoint.col?.GameObject.Name);
        Assert.Equal(0.6f, p.contactPoint.distance, 0.01f);
        Assert.Equal(0.6f, p.compression, 0.01f);
        Assert.True(Vector3.Distance(Vector3.UnitY, p.contactPoint.normal) < 1e-4f);
        // The ground point leads the ray's hit by a step of the point's velocity, so it stays under the
        // point after the step; the velocity is in the point's frame (x forward for a left point).
        var expectedPoint = new Vector3(p.tr.Position.X, 0f, p.tr.Position.Z);
        Assert.True(Vector3.Distance(expectedPoint, p.contactPoint.point) < 0.005f, $"{p.contactPoint.point}");
        Assert.Equal(2f, p.contactPoint.relativeVelocity.X, 0.01f);
        // The vehicle's totals are read after a further step, so the test does not depend on
        // whether the vehicle or its points update first within a step.
        rig.Runtime.StepPhysics(1);
        Assert.Equal(4, rig.Vp.groundedWheels);
        Assert.True(Vector3.Distance(Vector3.UnitY, rig.Vp.wheelNormalAverage) < 1e-4f);
    }

    /// <summary>
    /// Points in a group query the ground on the same steps; on the others they move their last
    /// contact along with the body's motion. At 0.5 m/s a step rises 0.01 m, so a fresh contact
    /// lies at 0.01 and a slid one at 0.02, far enough apart for the 0.001 tolerance.
    /// </summary>
    [Fact]
    public void Wheel_check_groups_take_turns_at_the_ground_query_and_a_resting_point_slides_its_contact_with_the_body()
    {
        using var rig = new HoverRig(rootHeight: 0.6f, points: HoverRig.Four, addParts: root =>
        {
            var vp = root.GetComponent<VehicleParent>()!;
            vp.wheelGroups =
            [
                new WheelCheckGroup { hoverWheels = [vp.hoverWheels[0], vp.hoverWheels[1]] },
                new WheelCheckGroup { hoverWheels = [vp.hoverWheels[2], vp.hoverWheels[3]] },
            ];
        });
        // Rising slowly: a fresh hit lies on the ground (a step's rise ahead), a slid contact a step higher still.
        const float rise = 0.5f;
        rig.Body.Velocity = new Vector3(0f, rise, 3f);
        // Two steps give both groups a turn at the query, so no contact from before the body moved
        // is left when the loop starts.
        rig.Runtime.StepPhysics(2);
        var p = rig.Points;
        for (int step = 0; step < 6; step++)
        {
            rig.Runtime.StepPhysics(1);
            // Which group is fresh is read from the first point instead of assumed, so the
            // starting turn does not matter. A group that never got its turn would climb another
            // 0.01 m each step and soon miss both expected heights, so six steps also prove the
            // alternation.
            bool frontFresh = MathF.Abs(p[0].contactPoint.point.Y - rise * rig.Dt) < 1e-3f;
            float fresh = rise * rig.Dt, slid = 2f * rise * rig.Dt;
            Assert.Equal(frontFresh ? fresh : slid, p[0].contactPoint.point.Y, 1e-3f);
            Assert.Equal(frontFresh ? fresh : slid, p[1].contactPoint.point.Y, 1e-3f);
            Assert.Equal(frontFresh ? slid : fresh, p[2].contactPoint.point.Y, 1e-3f);
            Assert.Equal(frontFresh ? slid : fresh, p[3].contactPoint.point.Y, 1e-3f);
            Assert.All(p, w => Assert.True(w.grounded));
            Assert.Equal(p[0].getContact, p[1].getContact);
            Assert.NotEqual(p[0].getContact, p[2].getContact);
        }
    }
}
