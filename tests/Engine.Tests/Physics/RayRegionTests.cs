/*
 * Checks that rays cast from a body through its region, a gathered set of colliders reused between
 * casts, find exactly what plain rays find. The tests build their scene with Yard and compare the
 * two kinds of cast in AssertSameAsPlain, or read the region's hits through CastAll. RegionGathers
 * counts how often a region was collected, so it shows both reuse and renewal. The count runs on
 * within one runtime, so the order of casts in a test matters to the numbers it expects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

public sealed class RayRegionTests
{
    /// <summary>
    /// A car-like body (a box with a child sphere) over a ground of a box, a mesh patch, a trigger and
    /// an object on another layer, with a second body beside it: each kind the wheels' filters treat apart.
    /// </summary>
    private static Runtime Yard(out Rigidbody car, out Rigidbody other)
    {
        var rt = new Runtime();
        PhysicsFixture.Ground(rt);
        var patch = rt.Scene.CreateObject("patch");
        // The patch covers x and z from -1 to 0 at y 0.05, just above the ground's top at 0, so a
        // ray down there meets the mesh first.
        patch.Transform.Position = new Vector3(-1f, 0.05f, -1f);
        patch.AddComponent<MeshCollider>().SharedMesh = PhysicsFixture.Grid(2, 0.5f);
        var trigger = rt.Scene.CreateObject("trigger");
        trigger.Transform.Position = new Vector3(0.6f, 0.2f, 0.6f);
        var t = trigger.AddComponent<BoxCollider>();
        t.Size = new Vector3(0.4f);
        t.IsTrigger = true;
        var skipped = rt.Scene.CreateObject("skipped");
        skipped.Layer = Layers.IgnoreWheelCast;
        skipped.Transform.Position = new Vector3(-0.6f, 0.25f, 0.6f);
        skipped.AddComponent<BoxCollider>().Size = new Vector3(0.4f);

        car = PhysicsFixture.Box(rt, new Vector3(0f, 1f, 0f), size: 1.6f, name: "car");
        // Kinematic bodies do not fall, so positions worked out from the car or the other body
        // stay valid across steps.
        car.IsKinematic = true;
        var rim = rt.Scene.CreateObject("rim", car.Transform);
        rim.Transform.LocalPosition = new Vector3(0.8f, -0.5f, 0.8f);
        rim.AddComponent<SphereCollider>().Radius = 0.2f;
        other = PhysicsFixture.Box(rt, new Vector3(3f, 0.5f, 0f), name: "other");
        other.IsKinematic = true;
        rt.StepPhysics(1);
        return rt;
    }

    /// <summary>
    /// Offsets from the car's centre. With the car at y 1 the rays start at 1.5, inside its own
    /// box, so a cast that failed to leave out the car's colliders could show up. The third passes
    /// through the object on the skipped layer, the fourth through the trigger and the rim.
    /// </summary>
    private static readonly Vector3[] Corners =
    [
        new(-0.7f, 0.5f, -0.7f), new(0.7f, 0.5f, -0.7f), new(-0.7f, 0.5f, 0.7f), new(0.7f, 0.5f, 0.7f),
        new(-0.75f, 0.5f, -0.5f), new(0.6f, 0.5f, 0.6f),
    ];

    /// <summary>
    /// Joins the hits in list order, so two lists match only if their order agrees as well as their
    /// contents. Distances are compared to five decimals.
    /// </summary>
    private static string Describe(List<RaycastHit> hits)
        => string.Join("; ", hits.Select(h => $"{h.Collider.Name} {h.Distance:F5} {h.Normal} {h.TriangleIndex}"));

    private static void AssertSameAsPlain(Runtime rt, Rigidbody car, Vector3 origin, Vector3 direction, float length, int mask)
    {
        var plain = new List<RaycastHit>();
        var regional = new List<RaycastHit>();
        rt.Physics.RaycastAll(origin, direction, plain, length, mask, car);
        rt.Physics.RaycastAllFrom(car, origin, direction, regional, length, mask);
        Assert.Equal(Describe(plain), Describe(regional));
        bool plainHit = rt.Physics.Raycast(origin, direction, out var nearest, length, mask, car);
        bool regionalHit = rt.Physics.RaycastFrom(car, origin, direction, out var regionalNearest, length, mask);
        // A miss becomes an empty string, which no described hit can equal, so this also fails
        // when just one of the casts hits.
        Assert.Equal(plainHit ? Describe([nearest]) : "", regionalHit ? Describe([regionalNearest]) : "");
    }

    [Theory]
    [InlineData(Layers.AllMask)]
    [InlineData(~(1 << Layers.IgnoreWheelCast))]
    public void Rays_through_a_region_hit_what_plain_rays_hit_and_share_one_walk_of_the_tree(int mask)
    {
        using var rt = Yard(out var car, out _);
        // Slightly tilted, so the rays are not parallel to an axis. A length of 1.6 still reaches
        // about y -0.1, past the ground.
        var down = Vector3.Normalize(new Vector3(0.05f, -1f, 0.02f));
        foreach (var corner in Corners)
            AssertSameAsPlain(rt, car, car.Transform.Position + corner, down, 1.6f, mask);
        // Six corners with two region casts each make twelve casts on a single gather.
        Assert.Equal(1, rt.Physics.RegionGathers);

        // Sideways out of the region and into the other body: the region grows to take it in.
        var low = car.Transform.Position + new Vector3(0.7f, -0.3f, 0.1f);
        // Starts at x 0.7 and reaches 3.7; the other body's near face is at 2.5, a hit at 1.8.
        AssertSameAsPlain(rt, car, low, Vector3.UnitX, 3f, mask);
        Assert.Equal(2, rt.Physics.RegionGathers);
        Assert.Equal("other", CastAll(rt, car, low, Vector3.UnitX, 3f)[0].Collider.Name);
    }

    [Fact]
    public void Rays_of_two_bodies_cast_in_turn_each_keep_their_own_region()
    {
        using var rt = Yard(out var car, out var other);
        for (int round = 0; round < 3; round++)
        {
            AssertSameAsPlain(rt, car, car.Transform.Position + Corners[round], -Vector3.UnitY, 1.6f, Layers.AllMask);
            AssertSameAsPlain(rt, other, other.Transform.Position + new Vector3(0.2f * round, 0f, 0f), -Vector3.UnitY, 1f, Layers.AllMask);
        }
        // One gather per body over twelve alternating casts: neither body's region displaces the
        // other's.
        Assert.Equal(2, rt.Physics.RegionGathers);
    }

    private static List<RaycastHit> CastAll(Runtime rt, Rigidbody car, Vector3 origin, Vector3 direction, float length)
    {
        var hits = new List<RaycastHit>();
        rt.Physics.RaycastAllFrom(car, origin, direction, hits, length, Layers.AllMask);
        return hits;
    }

    [Fact]
    public void A_region_is_gathered_again_once_anything_moves_comes_or_goes()
    {
        using var rt = Yard(out var car, out var other);
        var from = car.Transform.Position + Corners[0];
        Assert.Equal("patch", CastAll(rt, car, from, -Vector3.UnitY, 1.6f)[0].Collider.Name);

        // A body put under the ray by hand.
        other.Position = new Vector3(-0.7f, 0.2f, -0.7f);
        // No step runs between the move and this cast, so the change must be noticed by the query
        // itself. The body's top is now at 0.7, above the patch.
        Assert.Equal("other", CastAll(rt, car, from, -Vector3.UnitY, 1.6f)[0].Collider.Name);

        // A collider added under it.
        var plank = rt.Scene.CreateObject("plank");
        // Its top is at y 1, above the other body's 0.7, so it becomes the nearest hit.
        plank.Transform.Position = new Vector3(-0.7f, 0.95f, -0.7f);
        plank.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.1f, 0.3f);
        Assert.Equal("plank", CastAll(rt, car, from, -Vector3.UnitY, 1.6f)[0].Collider.Name);

        // The body itself carried elsewhere by a step.
        int before = rt.Physics.RegionGathers;
        car.MovePosition(new Vector3(10f, 1f, 10f));
        rt.StepPhysics(1);
        // The origin is read after the step, since MovePosition takes effect there. Near (9.3,
        // 9.3) only the ground, which reaches 20 out, lies below.
        var moved = CastAll(rt, car, car.Transform.Position + Corners[0], -Vector3.UnitY, 1.6f);
        Assert.Equal("ground", Assert.Single(moved).Collider.Name);
        Assert.Equal(before + 1, rt.Physics.RegionGathers);
    }

    [Fact]
    public void A_steady_ray_through_a_region_allocates_nothing()
    {
        using var rt = Yard(out var car, out _);
        var hits = new List<RaycastHit>(8);
        var from = car.Transform.Position + Corners[1];
        void Run()
        {
            rt.Physics.RaycastAllFrom(car, from, -Vector3.UnitY, hits, 1.6f, Layers.AllMask);
            rt.Physics.RaycastFrom(car, from, -Vector3.UnitY, out _, 1.6f, Layers.AllMask);
            rt.StepPhysics(1);
        }
        // One run beforehand lets first-use allocations, such as the gathering of the region, fall
        // outside the measurement.
        Run();
        Assert.Equal(0, Allocation.LeastAllocated(() =>
        {
            for (int i = 0; i < 50; i++)
                Run();
        }));
    }
}
