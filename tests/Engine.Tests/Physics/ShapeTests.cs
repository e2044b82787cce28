using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ShapeTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_collider_moving_within_its_body_carries_its_shape_along_without_a_rebuild(bool rotated, bool byItsParent)
    {
        // The three cases are the arm only moved, the arm moved and turned by its own transform,
        // and the same done through the mount above it. The arm has no offset from the mount, so
        // both rotated cases end in the same pose and share one set of expected numbers.
        using var rt = new Runtime();
        var body = rt.Scene.CreateObject("body");
        body.AddComponent<BoxCollider>();
        var rb = body.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not pull the body down and the ray distances depend only on
        // the local transforms.
        rb.IsKinematic = true;
        // Moved by a transform between it and the body, or by its own.
        var mount = rt.Scene.CreateObject("mount", body.Transform);
        var arm = rt.Scene.CreateObject("arm", mount.Transform);
        var moved = byItsParent ? mount.Transform : arm.Transform;
        moved.LocalPosition = new Vector3(0f, 0f, 2f);
        var armBox = arm.AddComponent<BoxCollider>();
        armBox.Size = new Vector3(2f, 0.2f, 0.2f);
        rt.StepPhysics(1);
        // Taken after the first step and before the move, so that the reference checks below
        // compare the shapes from before and after it.
        var bodyShape = body.GetComponent<BoxCollider>()!.Shapes[0];
        var armShape = armBox.Shapes[0];

        // Turned a quarter about y and moved out: the arm now runs along z from 2 to 4.
        moved.LocalPosition = new Vector3(0f, 0f, 3f);
        if (rotated)
            moved.LocalRotation = Engine.Mathf.Rot.Euler(0f, 90f, 0f);
        for (int i = 0; i < 3; i++)
            rt.StepPhysics(1);

        Assert.Same(armShape, armBox.Shapes[0]);
        Assert.Same(bodyShape, body.GetComponent<BoxCollider>()!.Shapes[0]);
        // The arm is 0.2 m thick, so its top is at y 0.1 and the ray travels 4.9 m. Each ray aims
        // near the arm's end: x 0.9 of a reach of 1 when unrotated, z 3.9 of a reach of 4 when
        // turned. A shape left at the old z of 2 would be missed.
        Assert.True(rt.Physics.Raycast(new Vector3(rotated ? 0f : 0.9f, 5f, rotated ? 3.9f : 3f), -Vector3.UnitY, out var hit));
        Assert.Equal(4.9f, hit.Distance, 3);
        Assert.Equal("arm", hit.Collider.Name);
        // Over x 0.9, z 3 there is arm only while it lies along x. Once turned it covers x -0.1 to
        // 0.1 there, so a hit would mean the rotation never reached the shape.
        Assert.Equal(!rotated, rt.Physics.Raycast(new Vector3(0.9f, 5f, 3f), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// A rim collider turns with the steering and moves with the suspension every step. Its shape must
    /// stay a rotated shape: one drifted off a rotation is bounded by support mapping every step.
    /// </summary>
    [Fact]
    public void A_collider_turned_and_moved_every_step_keeps_a_rotated_shape_in_its_place()
    {
        using var rt = new Runtime();
        var body = rt.Scene.CreateObject("body");
        body.AddComponent<BoxCollider>();
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var rim = rt.Scene.CreateObject("rim", body.Transform);
        var arm = rim.AddComponent<BoxCollider>();
        arm.Size = new Vector3(2f, 0.2f, 0.2f);
        float yaw = 0f;
        for (int step = 0; step < 1500; step++)
        {
            yaw = 35f * MathF.Sin(step * 0.1f);
            rim.Transform.LocalRotation = Engine.Mathf.Rot.Euler(2f + 3f * MathF.Cos(step * 0.23f), yaw, 1.5f * MathF.Sin(step * 0.17f));
            rim.Transform.LocalPosition = new Vector3(0f, 0.05f * MathF.Sin(step * 0.37f), 3f);
            rt.StepPhysics(1);
        }

        var shape = Assert.IsAssignableFrom<Jitter2.Collision.Shapes.TransformedShape>(arm.Shapes[0]);
        Assert.True(Jitter2.LinearMath.MathHelper.IsRotationMatrix(shape.Transformation), $"{shape.Transformation}");
        // The arm's far end, 0.9 m out along its turned length, is where the transform puts it.
        var end = rim.Transform.ToWorldPoint(new Vector3(0.9f, 0f, 0f));
        Assert.True(rt.Physics.Raycast(end + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit));
        Assert.Equal("rim", hit.Collider.Name);
        Assert.Equal(5f - 0.1f, hit.Distance, 2);
    }

    /// <summary>
    /// Loose wheels share their kind's tyre mesh: the first one's hull samples the mesh, every later
    /// one at the same pose takes the same points without sampling again, and an edited mesh is sampled anew.
    /// </summary>
    [Fact]
    public void Bodies_with_hulls_of_one_shared_mesh_sample_it_once_until_it_changes()
    {
        using var rt = new Runtime();
        var ground = rt.Scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var mesh = Engine.Rendering.MeshBuilder.Sphere(0.35f, 32, 16);
        Assert.True(mesh.VertexCount > ShapeLimits.MaximumHullPoints);
        MeshCollider Wheel(float x)
        {
            var o = rt.Scene.CreateObject("loose wheel");
            o.Transform.Position = new Vector3(x, 1f, 0f);
            o.AddComponent<Rigidbody>().Mass = 20f;
            var c = o.AddComponent<MeshCollider>();
            c.Convex = true;
            c.SharedMesh = mesh;
            return c;
        }
        long Built(out MeshCollider c, float x)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            c = Wheel(x);
            rt.StepPhysics(1);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long first = Built(out var a, 0f);
        long second = Built(out var b, 3f);
        long third = Built(out var c, 6f);
        Assert.True(Math.Max(second, third) * 4 < first, $"first {first} B, then {second} and {third} B");

        // All three stand on the ground on the same hull.
        rt.StepPhysics(60);
        float Bottom(MeshCollider w) => w.Transform.Position.Y;
        Assert.InRange(Bottom(a), 0.3f, 0.4f);
        Assert.Equal(Bottom(a), Bottom(b), 4);
        Assert.Equal(Bottom(a), Bottom(c), 4);

        // A bigger mesh is a new sample: the next wheel stands higher.
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
            v[i] *= 2f;
        mesh.MarkChanged();
        var d = Wheel(9f);
        rt.StepPhysics(60);
        Assert.InRange(Bottom(d), 0.65f, 0.75f);
    }

    /// <summary>
    /// A dent (the mesh's vertices moved and the mesh handed back) moves the hull's points in place
    /// without allocating, and a collider knocked off takes only its shapes: the body keeps the rest.
    /// </summary>
    [Fact]
    public void A_dent_or_a_part_knocked_off_changes_the_body_in_place()
    {
        using var rt = new Runtime();
        var body = rt.Scene.CreateObject("body");
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var shell = rt.Scene.CreateObject("shell", body.Transform);
        // The box spans y -0.5 to 0.5 and z -2 to 2, while the bumper below covers z 2.3 to 2.7.
        // Rays at z 1.9 and z 2.5 therefore each meet just one of the two.
        var mesh = Engine.Rendering.MeshBuilder.Box(new Vector3(2f, 1f, 4f));
        var hull = shell.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SharedMesh = mesh;
        var part = rt.Scene.CreateObject("bumper", body.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0f, 2.5f);
        part.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.4f, 0.4f);
        rt.StepPhysics(2);
        var shape = hull.Shapes[0];
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 1.9f), -Vector3.UnitY, out var before));
        Assert.Equal(4.5f, before.Distance, 3);

        // The top pushed down twice by 0.15 m, as the damage does: vertices edited, the mesh handed
        // back. The first dent warms the path up; the second is measured.
        long allocated = 0;
        for (int dent = 0; dent < 2; dent++)
        {
            var v = mesh.Vertices;
            // Only the top vertices have a positive y, and they stay positive through both passes:
            // 0.5, then 0.35, then 0.2. The same four corners are thus pushed each time, and the
            // last ray travels 4.8 m.
            for (int i = 0; i < v.Length; i++)
                if (v[i].Y > 0f)
                    v[i].Y -= 0.15f;
            mesh.MarkChanged();
            // Read after the vertex edit and overwritten on each pass, so the figure covers only
            // the second hand-back and its step. The counter is for this thread alone; allocations
            // on other threads do not show in it.
            allocated = GC.GetAllocatedBytesForCurrentThread();
            hull.SharedMesh = null;
            hull.SharedMesh = mesh;
            rt.StepPhysics(1);
        }
        long dented = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The variable first holds the starting count and then, after the step, the difference for
        // the bumper's removal. That span also includes the component lookup.
        allocated = GC.GetAllocatedBytesForCurrentThread();
        part.GetComponent<BoxCollider>()!.Enabled = false;
        rt.StepPhysics(1);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Equal(0, dented);

        Assert.Same(shape, hull.Shapes[0]);
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 1.9f), -Vector3.UnitY, out var after));
        Assert.Equal(4.8f, after.Distance, 3);
        // The hull ends at z 2, so nothing is left under this ray once the bumper's collider is
        // disabled.
        Assert.False(rt.Physics.Raycast(new Vector3(0f, 5f, 2.5f), -Vector3.UnitY, out _));
        Assert.Same(shape, hull.Shapes[0]);
        // A rebuilt body made a new hull of several KB; the collider keeps its shapes for later in a list made now.
        Assert.InRange(allocated, 0, 1024);
    }

    [Theory]
    [InlineData("scaled")]
    [InlineData("scaled above the body")]
    [InlineData("reparented")]
    public void A_collider_below_a_body_follows_a_scale_edit_or_a_new_parent_between(string change)
    {
        // The rig sits above the body and the mount below it, so the two scale cases reach the arm
        // from either side of the rigidbody. The new parent lies under the same body, so the arm
        // has to move within the body without changing which body it belongs to.
        using var rt = new Runtime();
        var rig = rt.Scene.CreateObject("rig");
        var body = rt.Scene.CreateObject("body", rig.Transform);
        body.AddComponent<BoxCollider>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var mount = rt.Scene.CreateObject("mount", body.Transform);
        var other = rt.Scene.CreateObject("other", body.Transform);
        other.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
        var arm = rt.Scene.CreateObject("arm", mount.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        rt.StepPhysics(2);

        // Scaling the mount or the rig by 2 doubles both the arm's offset and its size: z 3
        // becomes 6 and the half height 0.1 becomes 0.2. Re-parenting keeps the local offset
        // because worldPositionStays is false, so the arm lands at -6 + 3 = -3.
        if (change == "scaled")
            mount.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        else if (change == "scaled above the body")
            rig.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        else
            arm.Transform.SetParent(other.Transform, worldPositionStays: false);
        rt.StepPhysics(2);

        // Scaled: the arm sits at z 6, 0.4 m tall. Re-parented: at z -3, 0.2 m tall.
        bool scaled = change.StartsWith("scaled");
        float z = scaled ? 6f : -3f, top = scaled ? 0.2f : 0.1f;
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, z), -Vector3.UnitY, out var hit));
        Assert.Equal("arm", hit.Collider.Name);
        Assert.Equal(5f - top, hit.Distance, 3);
        // The arm's first place has to be empty in all three cases; a hit here would be a shape
        // left behind.
        Assert.False(rt.Physics.Raycast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, out _));
    }

    /// <summary>Adds one kind of collider to a body dropped on the ground; the expected resting height of its origin.</summary>
    [Theory]
    [InlineData("box", 0.25f)]
    [InlineData("sphere", 0.3f)]
    [InlineData("capsule-y", 1f)]
    [InlineData("capsule-x", 0.4f)]
    [InlineData("capsule-z", 0.4f)]
    [InlineData("hull", 0.5f)]
    [InlineData("box-offset", 1.25f)]
    public void Each_shape_rests_on_the_ground_at_its_own_extent(string kind, float restY)
    {
        // The expected height is the distance from the origin down to the lowest point: half of
        // 0.5 for the box, the radius for the sphere and the lying capsules, and half the full
        // height of 2 for the standing one, caps included. The offset box has its centre 1 m below
        // the origin and another 0.25 m below that, giving 1.25.
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt);
        var o = rt.Scene.CreateObject(kind);
        o.Transform.Position = new Vector3(0f, 3f, 0f);
        switch (kind)
        {
            case "box":
                o.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 1f);
                break;
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 0.3f;
                break;
            case "capsule-y":
            case "capsule-x":
            case "capsule-z":
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.4f;
                cap.Height = 2f;
                // The last letter of the name picks the axis: 'x' gives 0, 'y' gives 1 and 'z'
                // gives 2.
                cap.Direction = kind[^1] - 'x';
                break;
            case "hull":
                // Only the eight corner points are given and no triangles, so the convex hull has
                // to come from the points alone.
                var cube = new Engine.Rendering.Mesh
                {
                    Vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
                        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f)],
                };
                var mc = o.AddComponent<MeshCollider>();
                mc.Convex = true;
                mc.SharedMesh = cube;
                break;
            case "box-offset":
                var b = o.AddComponent<BoxCollider>();
                b.Center = new Vector3(0f, -1f, 0f);
                b.Size = new Vector3(1f, 0.5f, 1f);
                break;
        }
        var rb = o.AddComponent<Rigidbody>();
        // Without this the standing capsule could topple to its radius, and the others could roll
        // or tip away from the height expected of them.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        // The longest fall, 2.75 m for the box, takes about 0.75 s, which leaves over two seconds
        // to come to rest.
        rt.RunSeconds(3f);

        Assert.Equal(restY, o.Transform.Position.Y, 1);
        Assert.Equal(0f, o.Transform.Position.X, 2);
    }

    /// <summary>
    /// There is no rigidbody here, so a static shape has to follow its transform. Two colliders
    /// share the object, the sphere 3 m along z, so that moving only the first of them would be
    /// noticed.
    /// </summary>
    [Fact]
    public void Static_collider_moved_by_game_code_moves_its_shape()
    {
        using var rt = new Runtime();
        var wall = rt.Scene.CreateObject("wall");
        wall.AddComponent<BoxCollider>();
        wall.AddComponent<SphereCollider>().Center = new Vector3(0f, 0f, 3f);
        // Cast before any step has run: a new collider has to be visible to rays straight away.
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));

        wall.Transform.Position = new Vector3(10f, 0f, 0f);
        rt.StepPhysics(1);

        Assert.False(rt.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.False(rt.Physics.Raycast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, out _));
        Assert.True(rt.Physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // The sphere keeps its own offset from the moved object, so it is now at x 10, z 3.
        Assert.True(rt.Physics.Raycast(new Vector3(10f, 5f, 3f), -Vector3.UnitY, out hit));
        Assert.Equal("wall", hit.Collider.Name);
    }

    /// <summary>
    /// Here the mesh stays assigned and MarkChanged alone announces the edit; the collider has to
    /// pick it up within a single step.
    /// </summary>
    [Fact]
    public void Edited_mesh_rebuilds_its_collider_at_the_next_step_each_time()
    {
        using var rt = new Runtime();
        var mesh = PhysicsFixture.Grid(4, 1f);
        var collider = rt.Scene.CreateObject("ground").AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        var above = new Vector3(2.5f, 5f, 2.5f);
        rt.StepPhysics(2);
        Assert.True(rt.Physics.Raycast(above, -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);

        // Steps with no edit in between must not lose the next edit, nor a swap of meshes the one after.
        foreach (float y in new[] { 1f, 2f, 3f })
        {
            if (y == 3f)
            {
                // Both the collider and the local variable take the new grid, so the edit below
                // goes to the mesh now in use. The idle steps let the swap settle before that edit
                // is made.
                collider.SharedMesh = mesh = PhysicsFixture.Grid(4, 1f);
                rt.StepPhysics(2);
            }
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
                v[i].Y = y;
            mesh.MarkChanged();
            rt.StepPhysics(1);
            Assert.True(rt.Physics.Raycast(above, -Vector3.UnitY, out hit));
            Assert.Equal(5f - y, hit.Distance, 3);
            // Idle steps between edits: a collider that stopped watching its mesh after a rebuild
            // would miss the next height.
            rt.StepPhysics(3);
        }
    }

    /// <summary>
    /// At 0.02 s a step the bullet covers 3 m each time, so its centre goes from x 9 to x 12. The
    /// wall spans 9.95 to 10.05 and the bullet reaches only 0.1 m ahead, so the two never overlap
    /// at the end of a step, and only a sweep between steps can find the contact.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Continuous_detection_stops_a_fast_body_at_a_thin_wall(bool continuous, bool passesThrough)
    {
        using var rt = PhysicsFixture.Weightless();
        var wall = rt.Scene.CreateObject("wall");
        wall.Transform.Position = new Vector3(10f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 4f, 4f);
        var bullet = PhysicsFixture.Box(rt, Vector3.Zero, size: 0.2f, name: "bullet");
        bullet.ContinuousDetection = continuous;
        bullet.Velocity = new Vector3(150f, 0f, 0f);

        rt.StepPhysics(10);

        Assert.Equal(passesThrough, bullet.Transform.Position.X > 10f);
    }

    [Fact]
    public void A_body_switched_off_and_on_again_takes_back_its_shapes_unless_a_collider_was_edited_meanwhile()
    {
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt);
        var cart = PhysicsFixture.Box(rt, new Vector3(0f, 2f, 0f), name: "cart");
        var wheel = rt.Scene.CreateObject("wheel", cart.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var sphere = wheel.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        var box = cart.GameObject.GetComponent<BoxCollider>()!;
        rt.StepPhysics(60);
        var boxShape = Assert.Single(box.Shapes);
        var sphereShape = Assert.Single(sphere.Shapes);
        float restY = cart.Transform.Position.Y;

        cart.GameObject.SetActive(false);
        rt.StepPhysics(1);
        cart.GameObject.SetActive(true);
        rt.StepPhysics(30);
        Assert.Same(boxShape, Assert.Single(box.Shapes));
        Assert.Same(sphereShape, Assert.Single(sphere.Shapes));
        Assert.Equal(restY, cart.Transform.Position.Y, 2e-3f);

        // An edit while switched off builds the shape anew, to the new size (and the box, whose place
        // in the body moves with the centre of mass).
        cart.GameObject.SetActive(false);
        rt.StepPhysics(1);
        sphere.Radius = 1f;
        cart.GameObject.SetActive(true);
        rt.StepPhysics(60);
        Assert.NotSame(sphereShape, Assert.Single(sphere.Shapes));
        Assert.True(cart.Transform.Position.Y > restY + 0.5f, $"rests at {cart.Transform.Position.Y} on the bigger wheel");
    }

    /// <summary>
    /// A body switched off and on again (a pursuer parked and sent) keeps its solver body and lists:
    /// once each has been through it, switching it off and on allocates nothing, and it drives on
    /// from where it was set down. So with its centre of mass given (a vehicle) or found from its
    /// shapes, which are then built again about the centre found before, not about the origin first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_switched_off_and_on_again_keeps_its_solver_body_and_allocates_nothing(bool centreGiven)
    {
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt);
        var cart = PhysicsFixture.Box(rt, new Vector3(0f, 2f, 0f), name: "cart");
        if (centreGiven)
            cart.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        for (int w = 0; w < 4; w++)
        {
            var wheel = rt.Scene.CreateObject("wheel", cart.Transform);
            wheel.Transform.LocalPosition = new Vector3(w % 2 == 0 ? -0.4f : 0.4f, -0.5f, w < 2 ? 0.4f : -0.4f);
            wheel.AddComponent<SphereCollider>().Radius = 0.2f;
        }
        rt.StepPhysics(60);
        var body = cart.Body;
        float restY = cart.Transform.Position.Y;

        int round = 0;
        long least = TestSupport.Allocation.LeastAllocated(() =>
        {
            cart.GameObject.SetActive(false);
            rt.StepPhysics(1);
            cart.Transform.Position = new Vector3(++round * 3f, restY, 0f);
            cart.GameObject.SetActive(true);
            rt.StepPhysics(30);
        });
        Assert.Same(body, cart.Body);
        Assert.Equal(round * 3f, cart.Transform.Position.X, 2);
        Assert.Equal(restY, cart.Transform.Position.Y, 2e-3f);
        Assert.Equal(0, least);
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static_in_place()
    {
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt);
        var crate = PhysicsFixture.Box(rt, new Vector3(0f, 3f, 0f), name: "crate");
        // Ten steps are about 0.2 s, so the crate is still in mid-air when its body goes. A
        // collider that kept falling, or a transform that was still being driven, would show as a
        // changed height.
        rt.StepPhysics(10);
        float y = crate.Transform.Position.Y;
        // Only the rigidbody component is destroyed. The game object and its box collider live on,
        // which is why they can still be reached through the variable afterwards.
        rt.Scene.DestroyImmediate(crate);
        rt.StepPhysics(10);

        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Null(crate.GameObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.Collider.Name);
    }
}
