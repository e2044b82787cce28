/*
 * Checks the physics queries: Raycast, RaycastAll, Linecast, SphereCast and OverlapSphere, with
 * their masks, ignored bodies, trigger option, mesh handling and allocation. Nearly all of them
 * run without a single physics step, so colliders must be visible to queries as soon as they are
 * created, moved, enabled or disabled. Scenes come from ThreeBoxesAlongX, PhysicsFixture or
 * objects made in place, and expected distances follow from box faces lying half a size from their
 * centres.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Puts unit boxes at x = 2, 5 and 9, so a ray from the origin along x meets faces at 1.5, 4.5
    /// and 8.5. They differ on purpose: near has a Rigidbody, middle has its own layer and far is a
    /// plain static collider, which lets a test single out each one. The caller disposes the
    /// returned Runtime.
    /// </summary>
    private static Runtime ThreeBoxesAlongX(out Rigidbody near, out BoxCollider middle, out BoxCollider far)
    {
        var rt = new Runtime();
        near = PhysicsFixture.Box(rt, new Vector3(2f, 0f, 0f), name: "near");
        near.UseGravity = false;
        var m = rt.Scene.CreateObject("middle");
        m.Transform.Position = new Vector3(5f, 0f, 0f);
        m.Layer = Layers.IgnoreWheelCast;
        middle = m.AddComponent<BoxCollider>();
        var f = rt.Scene.CreateObject("far");
        f.Transform.Position = new Vector3(9f, 0f, 0f);
        far = f.AddComponent<BoxCollider>();
        return rt;
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_nearest_matches_Raycast()
    {
        using var rt = ThreeBoxesAlongX(out _, out _, out _);
        var hits = new List<RaycastHit>();
        int n = rt.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits);

        Assert.Equal(3, n);
        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 1.5f, 4.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.All(hits, h => Assert.Equal(-Vector3.UnitX, h.Normal));

        // The direction has length 3, yet the hit point must still be at 1.5, so the length of the
        // direction must not scale the result.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out var nearest));
        Assert.Equal("near", nearest.Collider.Name);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), nearest.Point);
        Assert.NotNull(nearest.Rigidbody);
    }

    /// <summary>
    /// Without the Default layer only middle is left. With only Default, middle is masked out and
    /// near is skipped as the ignored body, which leaves far. No box is on Water, so that ray
    /// misses.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllMask, false, "near")]
    [InlineData(~(1 << Layers.Default), false, "middle")]
    [InlineData(1 << Layers.Default, true, "far")]
    [InlineData(1 << Layers.Water, false, null)]
    public void Ray_casts_respect_the_mask_and_skip_the_ignored_body(int mask, bool ignoreNear, string? expected)
    {
        using var rt = ThreeBoxesAlongX(out var near, out _, out _);
        bool hit = rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 100f, mask, ignoreNear ? near : null);
        Assert.Equal(expected is not null, hit);
        if (expected is not null)
            Assert.Equal(expected, h.Collider.Name);
    }

    [Fact]
    public void Ignored_body_skips_all_its_colliders_including_children()
    {
        using var rt = new Runtime();
        var car = PhysicsFixture.Box(rt, Vector3.Zero, name: "car");
        var child = rt.Scene.CreateObject("bumper", car.Transform);
        child.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
        child.AddComponent<SphereCollider>();
        // Moving the centre to -10.5 puts the top at y = -10, which is 15 m below the ray's start
        // at y = 5.
        PhysicsFixture.Ground(rt).Transform.Position = new Vector3(0f, -10.5f, 0f);

        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var first));
        Assert.Equal("car", first.Collider.Name);
        // The ray also passes through the bumper's sphere at y = -2. If only the body's own
        // collider were skipped, the hit would be "bumper" instead of "ground".
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var second, ignoreBody: car));
        Assert.Equal("ground", second.Collider.Name);
        Assert.Equal(15f, second.Distance, 3);
    }

    /// <summary>
    /// Rays through shared vertices and edges are where rounding could make each neighbouring
    /// triangle reject the hit and leave a gap.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]     // a vertex shared by six triangles
    [InlineData(2f, 1.5f)]   // an edge between cells
    [InlineData(1.5f, 2.5f)] // the diagonal inside a cell
    [InlineData(0f, 0f)]     // the grid's corner
    [InlineData(1.3f, 2.7f)] // inside a triangle
    public void Vertical_ray_never_slips_through_a_triangle_grid(float x, float z)
    {
        using var rt = new Runtime();
        var o = rt.Scene.CreateObject("floor");
        o.AddComponent<MeshCollider>().SharedMesh = PhysicsFixture.Grid(4, 1f);
        var hits = new List<RaycastHit>();

        Assert.True(rt.Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // 4 x 4 cells of two triangles give 32, hence the indices 0 to 31.
        Assert.InRange(hit.TriangleIndex, 0, 31);
        // Even where several triangles share the hit point, the collider must be listed once.
        Assert.Equal(1, rt.Physics.RaycastAll(new Vector3(x, 5f, z), -Vector3.UnitY, hits));
        Assert.True(rt.Physics.SphereCast(new Vector3(x, 5f, z), 0.25f, -Vector3.UnitY, out var sweep));
        // The sphere's centre stops one radius above the floor: 5 - 0.25 = 4.75.
        Assert.Equal(4.75f, sweep.Distance, 2);
    }

    [Fact]
    public void Mesh_front_faces_follow_the_game_winding()
    {
        using var rt = new Runtime();
        var mesh = PhysicsFixture.Grid(2, 1f);
        mesh.RecalculateNormals();
        // The normals come from the triangle order alone, so this ties the winding of Grid to the
        // side that the casts below can hit.
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
        var o = rt.Scene.CreateObject("floor");
        o.Transform.Position = new Vector3(10f, 1f, 0f);
        o.AddComponent<MeshCollider>().SharedMesh = mesh;

        // The floor covers x = 10 to 12 and z = 0 to 2 at y = 1, so the ray comes down on its
        // middle and the hit point must be in world space.
        Assert.True(rt.Physics.Raycast(new Vector3(11f, 3f, 1f), -Vector3.UnitY, out var hit));
        Assert.Equal(new Vector3(11f, 1f, 1f), hit.Point);
        // One-sided, like the drawn surface: from below there is nothing to hit.
        Assert.False(rt.Physics.Raycast(new Vector3(11f, -3f, 1f), Vector3.UnitY, out _));

        // A box dropped on it lands on the front face.
        var box = PhysicsFixture.Box(rt, new Vector3(11f, 2f, 1f), size: 0.5f);
        // The 0.5 m box comes to rest with its centre 0.25 above the floor, at y = 1.25.
        rt.RunSeconds(2f);
        Assert.Equal(1.25f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void Triggers_and_disabled_colliders_are_skipped_unless_asked()
    {
        using var rt = new Runtime();
        var t = rt.Scene.CreateObject("zone");
        t.Transform.Position = new Vector3(3f, 0f, 0f);
        var zone = t.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        var w = rt.Scene.CreateObject("wall");
        w.Transform.Position = new Vector3(6f, 0f, 0f);
        var wall = w.AddComponent<BoxCollider>();
        var found = new List<Collider>();

        // The zone's face at x = 2.5 lies in front of the wall's at 5.5, so the ray has to pass
        // through the trigger to reach the wall.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Equal("wall", h.Collider.Name);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out h, hitTriggers: true));
        Assert.Equal("zone", h.Collider.Name);
        Assert.Equal(0, rt.Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.2f, found));
        Assert.Equal(1, rt.Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.2f, found, hitTriggers: true));

        // Disabling takes the wall out of the very next query and enabling brings it back, with no
        // step in between.
        wall.Enabled = false;
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.False(rt.Physics.Linecast(Vector3.Zero, new Vector3(10f, 0f, 0f), out _));
        wall.Enabled = true;
        Assert.True(rt.Physics.Linecast(Vector3.Zero, new Vector3(10f, 0f, 0f), out h));
        Assert.Equal(5.5f, h.Distance, 3);
        // The segment ends at x = 5, half a metre before the wall's face, so nothing beyond the
        // end point may be reported.
        Assert.False(rt.Physics.Linecast(Vector3.Zero, new Vector3(5f, 0f, 0f), out _));
    }

    [Fact]
    public void OverlapSphere_finds_each_touched_collider_once()
    {
        using var rt = new Runtime();
        var o = rt.Scene.CreateObject("floor");
        o.AddComponent<MeshCollider>().SharedMesh = PhysicsFixture.Grid(4, 1f);
        var b = PhysicsFixture.Box(rt, new Vector3(2f, 1f, 2f));
        b.UseGravity = false;
        var s = rt.Scene.CreateObject("far ball");
        s.Transform.Position = new Vector3(20f, 0f, 0f);
        s.AddComponent<SphereCollider>();
        var found = new List<Collider>();

        // The centre is 0.3 above the floor and 0.2 below the box, both within the radius of 0.4.
        // It also lies over a vertex shared by six triangles, yet the floor counts once.
        Assert.Equal(2, rt.Physics.OverlapSphere(new Vector3(2f, 0.3f, 2f), 0.4f, found));
        Assert.Contains(found, c => c.Name == "floor");
        Assert.Contains(found, c => c.Name == "box");
        Assert.Equal(0, rt.Physics.OverlapSphere(new Vector3(2f, 5f, 2f), 0.4f, found));
        Assert.Equal(new Vector3(1.5f, 0.5f, 1.5f), b.GetComponent<BoxCollider>()!.Bounds.Min);
        // A point straight above the box is clamped to its top face, at y = 1 + 0.5.
        Assert.Equal(new Vector3(2f, 1.5f, 2f), b.GetComponent<BoxCollider>()!.ClosestPoint(new Vector3(2f, 4f, 2f)));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        using var rt = ThreeBoxesAlongX(out var near, out _, out _);
        var o = rt.Scene.CreateObject("floor");
        o.Transform.Position = new Vector3(0f, -3f, -2f);
        o.AddComponent<MeshCollider>().SharedMesh = PhysicsFixture.Grid(8, 1f);
        // The capacity of 8 exceeds the number of colliders in the scene, so filling the lists
        // never makes them grow during the measurement.
        var hits = new List<RaycastHit>(8);
        var found = new List<Collider>(8);
        void Run()
        {
            rt.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, Layers.AllMask, near);
            rt.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits);
            rt.Physics.Raycast(new Vector3(2f, 0f, 2f), -Vector3.UnitY, out _);
            rt.Physics.SphereCast(new Vector3(2f, 0f, 2f), 0.3f, -Vector3.UnitY, out _);
            rt.Physics.OverlapSphere(new Vector3(5f, 0f, 0f), 1f, found);
        }
        // One round outside the measurement lets buffers that are created or grown on first use
        // reach their size.
        Run();
        Assert.Equal(0, Allocation.LeastAllocated(() =>
        {
            // Repeating the round 100 times makes even an occasional allocation show up.
            for (int i = 0; i < 100; i++)
                Run();
        }));
    }
}
