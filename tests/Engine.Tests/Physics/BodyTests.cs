/*
 * Checks rigid bodies from the outside: exact replay, interpolated render poses, kinematic bodies
 * that are carried or placed, mass properties, compound shapes, unusable shapes and terrain. The
 * tests build objects in a Runtime, mostly through PhysicsFixture, advance it with StepPhysics or
 * RunSeconds, and then compare the transform, the body's own position and the render pose, which
 * have to agree. Tests built on the Weightless fixture leave gravity out, so that expected
 * positions are plain speed times time. With steps of 0.02 s, 50 steps make one second.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>A small pile: boxes and balls dropped on a terrain-like mesh and a ground box, a hinge, a pushed body.</summary>
    private static void BuildPile(Runtime rt)
    {
        PhysicsFixture.Ground(rt);
        var floor = rt.Scene.CreateObject("floor");
        // Lifts the mesh 1 cm over the ground box, whose top is at y = 0, so that bodies landing
        // on it do not meet two surfaces at the same height.
        floor.Transform.Position = new Vector3(-4f, 0.01f, -4f);
        floor.AddComponent<MeshCollider>().SharedMesh = PhysicsFixture.Grid(8, 1f);
        for (int i = 0; i < 12; i++)
        {
            // Three places in x and two in z, from 1 m up to 9.8 m, with differing mass, turn and
            // spin, so that boxes land on one another. The inputs come from i and not from a
            // random source, as the replay test needs identical builds.
            var b = PhysicsFixture.Box(rt, new Vector3((i % 3) * 0.7f - 0.7f, 1f + i * 0.8f, (i % 2) * 0.3f), mass: 1f + i, size: 0.6f, name: "box" + i);
            b.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0f);
            b.AngularVelocity = new Vector3(0f, i * 0.2f, 0f);
        }
        var ball = rt.Scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(2f, 3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        ball.AddComponent<Rigidbody>().Velocity = new Vector3(-2f, 0f, 0.5f);
    }

    /// <summary>
    /// Lists the poses in scene order, so two runs can match item by item only if their objects
    /// come in the same order.
    /// </summary>
    private static List<(Vector3, Quaternion)> Poses(Runtime rt)
    {
        var list = new List<(Vector3, Quaternion)>();
        foreach (var o in rt.Scene.Objects)
            if (o.GetComponent<Rigidbody>() is { } rb)
                list.Add((rb.Transform.Position, rb.Transform.Rotation));
        return list;
    }

    [Fact]
    public void Same_scene_replays_bit_for_bit_after_a_reload()
    {
        using var rt = new Runtime();
        rt.Scenes.SetList([new SceneDefinition("pile", BuildPile)]);
        rt.Scenes.LoadNow(0);
        rt.RunSeconds(3f);
        var first = Poses(rt);

        // The second run reuses a world that has already played, and the third below starts in a
        // new one. Nothing left over from the first run may change the outcome.
        rt.Scenes.LoadScene(0);
        rt.RunSeconds(3f);
        var second = Poses(rt);

        using var fresh = new Runtime();
        fresh.Scenes.SetList([new SceneDefinition("pile", BuildPile)]);
        fresh.Scenes.LoadScene(0);
        fresh.RunSeconds(3f);

        // Twelve boxes and the ball. The lists are then compared without a tolerance, so a
        // difference in the last bit of one float fails the test.
        Assert.Equal(13, first.Count);
        Assert.Equal(first, second);
        Assert.Equal(first, Poses(fresh));
        Assert.Contains(first, p => p.Item1.Y < 2f);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_resets_interpolation()
    {
        using var rt = new Runtime();
        var rb = PhysicsFixture.Box(rt, new Vector3(0f, 10f, 0f));
        rt.StepPhysics(5);
        // A fraction of 0 gives the pose before the last step, 1 the pose after it, and values
        // between blend the two. The body is falling, so the earlier pose is the higher one.
        rb.GetRenderPose(0f, out var previous, out _);
        rb.GetRenderPose(1f, out var current, out _);
        Assert.True(previous.Y > current.Y);
        rb.GetRenderPose(0.5f, out var half, out _);
        Assert.Equal((previous.Y + current.Y) * 0.5f, half.Y, 5);

        rb.Transform.Position = new Vector3(20f, 3f, 0f);
        // The next step picks up the written transform. The earlier pose has to move to x = 20 as
        // well, or the body would be drawn sweeping across the whole gap.
        rt.StepPhysics(1);
        rb.GetRenderPose(0f, out previous, out _);
        Assert.Equal(20f, previous.X, 4);
        // Even if the speed of the earlier steps is kept, about 1.2 m/s after this sixth one, the
        // body sinks some 0.024 m from y = 3, well inside the 0.1 m allowed.
        Assert.True(rb.Transform.Position.Y < 3f && rb.Transform.Position.Y > 2.9f);
        Assert.Equal(rb.Transform.Position, rb.Position);
    }

    /// <summary>A kinematic body parented to a moving one after both were made (a rider put on a seat) rides along, whichever was made first.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_parented_to_a_moving_body_is_carried_with_it(bool riderFirst)
    {
        using var rt = PhysicsFixture.Weightless();
        Rigidbody rider = null!, carrier = null!;
        // Both orders are run because a carry that relied on the carrier being handled first could
        // leave the rider one step behind, which is 0.2 m at 10 m/s.
        if (riderFirst)
            rider = PhysicsFixture.Box(rt, new Vector3(0f, 5f, 0f), size: 0.3f, name: "rider");
        carrier = PhysicsFixture.Box(rt, new Vector3(0f, 5f, 2f), name: "carrier");
        if (!riderFirst)
            rider = PhysicsFixture.Box(rt, new Vector3(0f, 5f, 0f), size: 0.3f, name: "rider");
        rt.StepPhysics(1);
        rider.IsKinematic = true;
        rider.GetComponent<BoxCollider>()!.Enabled = false;
        rider.Transform.SetParent(carrier.Transform, worldPositionStays: true);
        carrier.Velocity = new Vector3(0f, 0f, 10f);
        rt.StepPhysics(50);
        // Fifty steps at 10 m/s take the carrier from z = 2 to about 12, and the rider keeps the 2
        // m it was behind when it was parented.
        Assert.Equal(carrier.Transform.Position.Z - 2f, rider.Transform.Position.Z, 2);
        Assert.True(carrier.Transform.Position.Z > 11f);
        Assert.Equal(rider.Transform.Position.Z, rider.Position.Z, 3);
        // Drawn between the last two steps like its carrier, not jumping ahead of it.
        rider.GetRenderPose(0f, out var before, out _);
        carrier.GetRenderPose(0f, out var carrierBefore, out _);
        Assert.Equal(carrierBefore.Z - 2f, before.Z, 2);
    }

    /// <summary>A carried rider with its colliders off is only a pose to the solver: it sleeps while it rides, and wakes once thrown off.</summary>
    [Fact]
    public void A_carried_rider_without_colliders_sleeps_while_it_rides_and_wakes_when_thrown_off()
    {
        using var rt = PhysicsFixture.Weightless();
        var carrier = PhysicsFixture.Box(rt, new Vector3(0f, 5f, 2f), name: "carrier");
        var rider = PhysicsFixture.Box(rt, new Vector3(0f, 5f, 0f), size: 0.3f, name: "rider");
        rider.IsKinematic = true;
        rider.GetComponent<BoxCollider>()!.Enabled = false;
        rider.Transform.SetParent(carrier.Transform, worldPositionStays: true);
        carrier.Velocity = new Vector3(0f, 0f, 10f);
        rt.StepPhysics(50);
        // Asleep does not mean standing still here: the rider's position comes from its parent
        // while the solver leaves it alone.
        Assert.True(rider.IsSleeping);
        Assert.False(carrier.IsSleeping);
        Assert.Equal(carrier.Transform.Position.Z - 2f, rider.Position.Z, 3);

        // Hands the rider back to the solver: the world pose is kept, the collider comes on and
        // the body turns dynamic. Velocity is set after that and has no z part, so the rider must
        // drift along x alone.
        rider.Transform.SetParent(null, worldPositionStays: true);
        rider.GetComponent<BoxCollider>()!.Enabled = true;
        rider.IsKinematic = false;
        rider.Velocity = new Vector3(5f, 0f, 0f);
        float z = rider.Position.Z;
        rt.StepPhysics(10);
        Assert.False(rider.IsSleeping);
        // 5 m/s over ten steps of 0.02 s is 1 m in x. An unchanged z shows that none of the
        // carrier's 10 m/s is left in the rider.
        Assert.Equal(5f * 10 * rt.Clock.FixedDeltaTime, rider.Position.X, 2);
        Assert.Equal(z, rider.Position.Z, 2);
    }

    /// <summary>Placed step by step with its collisions off (far traffic): asleep in the solver, yet where it was put, drawn moving, found by rays and reporting the move.</summary>
    [Fact]
    public void A_kinematic_body_placed_with_collisions_off_sleeps_yet_moves_is_drawn_moving_and_is_found_by_rays()
    {
        using var rt = PhysicsFixture.Weightless();
        var car = PhysicsFixture.Box(rt, Vector3.Zero, name: "car");
        car.IsKinematic = true;
        car.DetectCollisions = false;
        rt.StepPhysics(1);
        float dt = rt.Clock.FixedDeltaTime;
        for (int i = 1; i <= 20; i++)
        {
            // Each step places the car 0.2 m and 0.01 rad further. No velocity is set, so the
            // reported ones must come from the moves: 0.2 / 0.02 = 10 m/s and 0.01 / 0.02 = 0.5
            // rad/s.
            car.PlaceKinematic(new Vector3(0f, 0f, i * 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f));
            rt.StepPhysics(1);
        }
        Assert.True(car.IsSleeping);
        Assert.Equal(4f, car.Transform.Position.Z, 4);
        Assert.Equal(4f, car.Position.Z, 4);
        Assert.Equal(0.2f / dt, car.Velocity.Z, 2);
        Assert.Equal(0.01f / dt, car.AngularVelocity.Y, 2);
        car.GetRenderPose(0.5f, out var drawn, out _);
        // Half-way between the last two placements, 3.8 and 4.
        Assert.Equal(3.9f, drawn.Z, 3);
        // With collisions off the body can still be found by queries. The ray comes from +z and
        // meets the face about 0.5 m before the centre at 4; the yaw of 0.2 rad makes it 4.51,
        // which one decimal allows.
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 0f, 20f), -Vector3.UnitZ, out var hit, 30f));
        Assert.Same(car, hit.Rigidbody);
        Assert.Equal(4.5f, hit.Point.Z, 1);

        // Placed, then handed back to the solver within the same step: the solver's motion stands.
        car.PlaceKinematic(new Vector3(0f, 0f, 50f), Quaternion.Identity);
        car.IsKinematic = false;
        car.DetectCollisions = true;
        car.Velocity = new Vector3(0f, 0f, -3f);
        rt.StepPhysics(1);
        Assert.False(car.IsSleeping);
        // The motion goes on from 4, the last placement a step took up, and not from 50: 4 - 3 ·
        // 0.02 = 3.94.
        Assert.Equal(4f - 3f * dt, car.Position.Z, 3);
    }

    [Fact]
    public void Centre_of_mass_is_derived_from_the_colliders_or_set_and_the_origin_stays_put()
    {
        using var rt = PhysicsFixture.Weightless();
        var car = rt.Scene.CreateObject("car");
        car.Transform.Position = new Vector3(0f, 2f, 0f);
        var front = car.AddComponent<BoxCollider>();
        front.Center = new Vector3(0f, 0f, 1f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        rt.StepPhysics(1);

        // A single box set 1 m forward puts the derived centre there; the world value adds the
        // object's height of 2.
        Assert.Equal(new Vector3(0f, 0f, 1f), rb.CenterOfMass);
        Assert.Equal(new Vector3(0f, 2f, 1f), rb.WorldCenterOfMass);

        // A centre that is set replaces the derived one. This one lies straight below the origin,
        // so the axis of a spin about y passes through both points.
        rb.CenterOfMass = new Vector3(0f, -0.5f, 0f);
        rb.AngularVelocity = new Vector3(0f, 1f, 0f);
        rt.StepPhysics(1);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), rb.WorldCenterOfMass);
        // Spinning about the centre of mass, which is below the origin: the origin does not move.
        Assert.Equal(0f, car.Transform.Position.X, 4);
        Assert.Equal(2f, car.Transform.Position.Y, 4);

        rb.InertiaTensor = new Vector3(100f, 200f, 300f);
        Assert.Equal(new Vector3(100f, 200f, 300f), rb.InertiaTensor);
        // An impulse acts at once, without a step: 300 over the inertia of 300 about z gives 1
        // rad/s.
        rb.AddTorque(new Vector3(0f, 0f, 300f), ForceMode.Impulse);
        // The body has turned 0.02 rad about y, so its axes and the world's differ by a hair.
        Assert.Equal(1f, rb.AngularVelocity.Z, 2);
    }

    [Fact]
    public void Children_colliders_form_one_compound_body_and_a_detached_part_falls_alone()
    {
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt);
        var car = rt.Scene.CreateObject("car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        var wheel = rt.Scene.CreateObject("wheel", car.Transform);
        // The wheel has no Rigidbody of its own yet, so its sphere becomes part of the car's body
        // and moves with it.
        wheel.Transform.LocalPosition = new Vector3(1f, -0.25f, 1.5f);
        var sphere = wheel.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        rt.RunSeconds(2f);

        Assert.Same(rb, sphere.AttachedRigidbody);
        Assert.True(rt.Physics.Raycast(new Vector3(1f, 3f, 1.5f), -Vector3.UnitY, out var hit, 10f, ignoreBody: null));
        // A hit names the child object that carries the collider, but gives the parent's body.
        Assert.Equal("wheel", hit.Collider.Name);
        Assert.Same(rb, hit.Rigidbody);

        wheel.Transform.SetParent(null);
        // A Rigidbody of its own takes the sphere out of the car's body. From x near 1 at 3 m/s it
        // passes x = 2 within the second, and it ends up resting at the height of its radius, 0.3.
        wheel.AddComponent<Rigidbody>().Velocity = new Vector3(3f, 0f, 0f);
        rt.RunSeconds(1f);
        Assert.NotSame(rb, sphere.AttachedRigidbody);
        Assert.True(wheel.Transform.Position.X > 2f);
        Assert.Equal(0.3f, wheel.Transform.Position.Y, 1);
    }

    [Fact]
    public void Degenerate_shapes_get_a_log_line_and_a_usable_size()
    {
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt);
        var flat = PhysicsFixture.Box(rt, new Vector3(0f, 2f, 0f), name: "flat");
        // Two axes are broken in different ways, one zero and one NaN, and the log has to name
        // both with their values.
        flat.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 0f, float.NaN);
        var empty = rt.Scene.CreateObject("empty");
        empty.AddComponent<MeshCollider>();
        var ball = rt.Scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(3f, 2f, 0f);
        ball.AddComponent<SphereCollider>().Radius = -1f;
        ball.AddComponent<Rigidbody>();
        var planar = rt.Scene.CreateObject("planar");
        planar.Transform.Position = new Vector3(-3f, 2f, 0f);
        planar.AddComponent<MeshCollider>().Convex = true;
        // The grid is flat, so a convex hull around it has no thickness. The body still has to get
        // a shape that can land.
        planar.GetComponent<MeshCollider>()!.SharedMesh = PhysicsFixture.Grid(2, 1f);
        planar.AddComponent<Rigidbody>();

        rt.RunSeconds(2f);

        Assert.True(rt.Log.Contains("size y 0"));
        Assert.True(rt.Log.Contains("size z NaN"));
        Assert.True(rt.Log.Contains("has no mesh"));
        Assert.True(rt.Log.Contains("radius -1"));
        Assert.True(rt.Log.Contains("spans no volume"));
        // A height close to 0 shows two things: the body did not fall through the ground, and the
        // size used instead of the bad one is small.
        Assert.InRange(flat.Transform.Position.Y, 0f, 0.2f);
        Assert.InRange(ball.Transform.Position.Y, 0f, 0.2f);
        Assert.InRange(planar.Transform.Position.Y, -0.1f, 0.2f);
    }

    [Fact]
    public void Terrain_samples_heights_and_collides_where_it_samples()
    {
        using var rt = new Runtime();
        var data = new TerrainData { Size = new Vector3(16f, 4f, 16f) };
        // 17 samples over 16 m make cells of 1 m, and the values are fractions of the height,
        // Size.Y = 4. The array is indexed [z, x], whereas SampleHeight takes x first.
        var h = new float[17, 17];
        for (int z = 0; z < 17; z++)
            for (int x = 0; x < 17; x++)
                h[z, x] = 0.5f + 0.25f * MathF.Sin(x * 0.5f) * MathF.Cos(z * 0.4f);
        data.Heights = h;
        data.Alphamaps = new float[2, 2, 2] { { { 1f, 0f }, { 0f, 1f } }, { { 1f, 0f }, { 0.2f, 0.8f } } };
        var t = rt.Scene.CreateObject("terrain");
        t.Transform.Position = new Vector3(-8f, 0f, -8f);
        t.AddComponent<TerrainCollider>().Data = data;

        Assert.Equal(h[3, 5] * 4f, data.SampleHeight(5f, 3f), 5);
        // Half-way between two samples the height is their mean times 4, which is their sum times
        // 2. The point (100, 100) below lies off the terrain and is clamped to the last sample.
        Assert.Equal((h[3, 5] + h[3, 6]) * 2f, data.SampleHeight(5.5f, 3f), 5);
        Assert.Equal(h[16, 16] * 4f, data.SampleHeight(100f, 100f), 5);
        // The maps are indexed [z, x, layer]: x = 15, z = 0 falls on { 0, 1 }, so layer 1, and x =
        // 0, z = 15 on { 1, 0 }, so layer 0. Swapped axes would exchange the two answers.
        Assert.Equal(1, data.SampleDominantLayer(15f, 0f));
        Assert.Equal(0, data.SampleDominantLayer(0f, 15f));

        foreach (var (x, z) in new[] { (2f, 3f), (7.5f, 9.25f), (12f, 12f) })
        {
            // SampleHeight takes the terrain's own coordinates, and the object stands at -8, hence
            // the shift for the ray. It starts at 10, above the 3 m the surface can reach (0.75 ·
            // 4).
            Assert.True(rt.Physics.Raycast(new Vector3(x - 8f, 10f, z - 8f), -Vector3.UnitY, out var hit));
            // Between grid points the triangles and the bilinear sample differ a little.
            Assert.Equal(data.SampleHeight(x, z), hit.Point.Y, 1);
            Assert.Equal("terrain", hit.Collider.Name);
        }
    }
}
