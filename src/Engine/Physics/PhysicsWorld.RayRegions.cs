using System.Numerics;
using Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Rays cast through a region gathered once around the body they start from.
public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this walk the tree: a region around them would hold too much.</summary>
    private const float RegionRayLimit = 20f;

    /// <summary>Changes whenever a shape may have moved, come or gone: a region gathered before it is stale.</summary>
    private long regionStamp;

    private void InvalidateRegions() => regionStamp++;

    /// <summary>
    /// <see cref="RaycastAll(Vector3, Vector3, List{RaycastHit}, float, int, Rigidbody?, bool)"/> for a
    /// short ray starting at <paramref name="ignoreBody"/>: the shapes it can meet are gathered into
    /// <paramref name="region"/> once for the body and reused by its other rays until something moves.
    /// </summary>
    public int RaycastAll(RayRegion region, Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance,
        int layerMask, Rigidbody ignoreBody)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, ignoreBody, false, results, "RaycastAll"))
            return 0;
        var body = queryIgnoreBody;
        if (body is null || queryMax > RegionRayLimit)
            world.DynamicTree.RayCast(origin.J(), queryDirection.J(), queryMax, rayPre, rayPostAll, out _, out _, out _);
        else
        {
            var from = origin.J();
            var dir = queryDirection.J();
            var to = from + dir * queryMax;
            var segment = new JBoundingBox(JVector.Min(from, to), JVector.Max(from, to));
            if (region.Stamp != regionStamp || region.Around != body || !JBoundingBox.Contains(region.Box, segment))
                Gather(region, body, segment, dir * queryMax);
            CastAmong(region.Shapes, from, dir);
        }
        EndQuery();
        SortByDistance(results);
        return results.Count;
    }

    private void Gather(RayRegion region, JBody body, in JBoundingBox segment, JVector reach)
    {
        JBoundingBox box;
        if (region.Stamp == regionStamp && region.Around == body)
            box = JBoundingBox.CreateMerged(region.Box, segment);
        else
        {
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
        region.Gathers++;
    }

    /// <summary>The leaf test of Jitter's ray walk, over the gathered shapes.</summary>
    private void CastAmong(List<IDynamicTreeProxy> shapes, JVector from, JVector dir)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var proxy = shapes[i];
            if (proxy is not IRayCastable castable || !RayPre(proxy))
                continue;
            if (castable.RayCast(in from, in dir, out var normal, out float lambda) && lambda < queryMax)
                RayPostAll(new DynamicTree.RayCastResult { Entity = proxy, Normal = normal, Lambda = lambda });
        }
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
