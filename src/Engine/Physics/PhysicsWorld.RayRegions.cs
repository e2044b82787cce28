using System.Numerics;
using Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Short rays cast from a body (its wheels'): the shapes around the body are gathered by one walk of
// the tree, kept until anything moves, and each ray tests those instead of walking the tree again.
public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this walk the tree: a region around them would hold too much.</summary>
    private const float RegionRayLimit = 20f;

    /// <summary>Changes whenever a shape may have moved, come or gone: a region gathered before it is stale.</summary>
    private long regionStamp;

    // A few regions, reused in turn: a vehicle's wheels cast one after another, and a region kept per
    // body would hold on to the shapes (and so the objects) of whatever it last had around it.
    private readonly RayRegion[] regions = [new(), new(), new(), new()];
    private int nextRegion;

    /// <summary>Walks of the tree made for regions (tests read it).</summary>
    internal int RegionGathers { get; private set; }

    private void InvalidateRegions() => regionStamp++;

    /// <summary>The world is replaced or gone: the regions let go of its shapes.</summary>
    private void ForgetRegions()
    {
        for (int i = 0; i < regions.Length; i++)
        {
            regions[i].Shapes.Clear();
            regions[i].Around = null;
            regions[i].Stamp = -1;
        }
    }

    /// <summary>
    /// <see cref="RaycastAll(Vector3, Vector3, List{RaycastHit}, float, int, Rigidbody?, bool)"/> of a
    /// short ray starting at <paramref name="body"/>, whose own colliders are skipped; the same hits,
    /// with the shapes around the body found once for all its rays of the step.
    /// </summary>
    public int RaycastAllFrom(Rigidbody body, Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, body, false, results, "RaycastAll"))
            return 0;
        if (RegionAround() is { } region)
            CastAmong(region.Shapes, origin.J(), queryDirection.J(), collectAll: true, out _, out _, out _);
        else
            world.DynamicTree.RayCast(origin.J(), queryDirection.J(), queryMax, rayPre, rayPostAll, out _, out _, out _);
        EndQuery();
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>
    /// <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, Rigidbody?, bool)"/> of a short
    /// ray starting at <paramref name="body"/>, whose own colliders are skipped; the same hit, with the
    /// shapes around the body found once for all its rays of the step.
    /// </summary>
    public bool RaycastFrom(Rigidbody body, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, body, false, null, "Raycast"))
            return false;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = RegionAround() is { } region
            ? CastAmong(region.Shapes, origin.J(), queryDirection.J(), collectAll: false, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin.J(), queryDirection.J(), queryMax, rayPre, rayPostNearest, out proxy, out normal, out lambda);
        found = EndNearest(found, proxy, normal, lambda, origin, ref hit);
        EndQuery();
        return found;
    }

    /// <summary>The region of the running query's body, gathered again if stale or if this ray leaves it; null to walk the tree.</summary>
    private RayRegion? RegionAround()
    {
        var body = queryIgnoreBody;
        if (body is null || queryMax > RegionRayLimit)
            return null;
        var from = queryOrigin.J();
        var reach = queryDirection.J() * queryMax;
        var to = from + reach;
        var segment = new JBoundingBox(JVector.Min(from, to), JVector.Max(from, to));
        RayRegion? region = null;
        for (int i = 0; i < regions.Length; i++)
        {
            if (regions[i].Stamp == regionStamp && regions[i].Around == body)
            {
                region = regions[i];
                break;
            }
        }
        if (region is not null && JBoundingBox.Contains(region.Box, segment))
            return region;
        JBoundingBox box;
        if (region is not null)
            box = JBoundingBox.CreateMerged(region.Box, segment);
        else
        {
            region = regions[nextRegion];
            nextRegion = (nextRegion + 1) % regions.Length;
            // The body's bounds swept along this ray: its other rays, alike in length and direction, fall inside.
            box = segment;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, b);
                box = JBoundingBox.CreateMerged(box, new JBoundingBox(b.Min + reach, b.Max + reach));
            }
        }
        region.Shapes.Clear();
        var sink = new OthersSink(region.Shapes, body);
        world.DynamicTree.Query(ref sink, in box);
        region.Box = box;
        region.Stamp = regionStamp;
        region.Around = body;
        RegionGathers++;
        return region;
    }

    /// <summary>The leaf test of Jitter's ray walk, over the gathered shapes: every hit, or the nearest.</summary>
    private bool CastAmong(List<IDynamicTreeProxy> shapes, JVector from, JVector dir, bool collectAll,
        out IDynamicTreeProxy? nearest, out JVector nearestNormal, out float nearestLambda)
    {
        nearest = null;
        nearestNormal = default;
        nearestLambda = queryMax;
        for (int i = 0; i < shapes.Count; i++)
        {
            var proxy = shapes[i];
            if (proxy is not IRayCastable castable || !RayPre(proxy))
                continue;
            if (!castable.RayCast(in from, in dir, out var normal, out float lambda) || !(lambda < nearestLambda))
                continue;
            var result = new DynamicTree.RayCastResult { Entity = proxy, Normal = normal, Lambda = lambda };
            if (collectAll)
                RayPostAll(result);
            else if (rayPostNearest(result))
            {
                nearest = proxy;
                nearestNormal = normal;
                nearestLambda = lambda;
            }
        }
        return nearest is not null;
    }

    /// <summary>Collects the tree's proxies other than the body's own shapes.</summary>
    private readonly struct OthersSink(List<IDynamicTreeProxy> into, JBody body) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape shape && shape.RigidBody == body)
                return;
            into.Add(item);
        }
    }
}
