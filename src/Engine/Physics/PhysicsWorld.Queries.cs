/*
 * Answers ray, sphere sweep and overlap queries and finds bounds and closest points, against
 * Jitter's dynamic tree or a collider's own shapes. Ray and sweep queries check their input and
 * load the shared query fields in BeginRay, run a tree walk whose filters read those fields, then
 * drop the references in EndQuery. Because the fields are shared, one such query must finish
 * before the next begins. For rays, mesh triangles are tested by our own code inside the
 * pre-filter and hidden from Jitter, so the nearest hit is chosen from two sources at the end.
 * Queries call EnsureSynced before they read physics state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Ray, line, sphere and overlap queries. Filters are cached delegates reading the query state from
// fields, so a query allocates nothing; queries run on the main thread only.
public sealed partial class PhysicsWorld
{
    /// <summary>Stands in for an unbounded distance: Jitter wants a finite upper bound.</summary>
    private const float FarDistance = 1e7f;
    /// <summary>
    /// Barycentric slack of our own ray-triangle test. Jitter's test is exact and a ray through a
    /// shared edge or vertex can slip between the triangles; a hair of overlap closes the gap.
    /// </summary>
    private const float TriangleEdgeSlack = 1e-5f;

    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPostNearest = null!;
    private DynamicTree.RayCastFilterPost rayPostAll = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    /// <summary>
    /// Scratch list reused by OverlapSphere, which empties it before and after use so that no
    /// proxies are held between calls.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();

    // State of the running query.
    private int queryMask;
    private Rigidbody? queryIgnore;
    // The ignored body's Jitter body: its shapes are turned away before their colliders are read.
    private Jitter2.Dynamics.RigidBody? queryIgnoreBody;
    private bool queryTriggers;
    /// <summary>
    /// True when hits go into queryResults; false when only the nearest triangle is kept.
    /// </summary>
    private bool queryCollectAll;
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    private float queryMax;
    private List<RaycastHit>? queryResults;
    /// <summary>
    /// Tells whether nearestTriangle holds a hit of the running query. BeginRay resets it.
    /// </summary>
    private bool triangleHit;
    private RaycastHit nearestTriangle;

    private void InitQueries()
    {
        rayPre = RayPre;
        // Zero distance together with a zero normal is how a ray starting inside a shape shows up,
        // and it is turned down. A hit at distance zero with a real normal still counts.
        rayPostNearest = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        rayPostAll = RayPostAll;
        sweepPre = SweepPre;
        // A sweep result at distance zero means the sphere overlapped the shape at the start, so
        // it is rejected and the walk can go on to others.
        sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>
    /// Nearest hit along a ray against colliders whose layer is in <paramref name="layerMask"/>.
    /// Colliders of <paramref name="ignoreBody"/> are skipped. Triggers are skipped unless asked for.
    /// A ray that starts inside a collider does not hit it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, Rigidbody? ignoreBody = null, bool hitTriggers = false)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, ignoreBody, hitTriggers, null, "Raycast"))
            return false;
        bool found = world.DynamicTree.RayCast(origin.J(), queryDirection.J(), queryMax, rayPre, rayPostNearest,
            out var proxy, out var normal, out float lambda);
        // Must come before EndQuery, which clears nearestTriangle.
        found = EndNearest(found, proxy, normal, lambda, origin, ref hit);
        EndQuery();
        return found;
    }

    /// <summary>The nearest hit of a ray walk, or our own triangle test's if that is nearer.</summary>
    private bool EndNearest(bool found, IDynamicTreeProxy? proxy, JVector normal, float lambda, Vector3 origin, ref RaycastHit hit)
    {
        if (found && proxy is IOwnedShape owned)
        {
            hit.Collider = owned.Owner;
            hit.Distance = lambda;
            hit.Point = origin + queryDirection * lambda;
            hit.Normal = normal.N();
            hit.TriangleIndex = -1;
        }
        else
            found = false;
        if (triangleHit && (!found || nearestTriangle.Distance < hit.Distance))
        {
            hit = nearestTriangle;
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along a ray, one per collider, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, Rigidbody? ignoreBody = null, bool hitTriggers = false)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, ignoreBody, hitTriggers, results, "RaycastAll"))
            return 0;
        // The out values are of no use here: RayPostAll and TestTriangle put the hits into the
        // results list as the walk meets them, in no order of distance, so they are sorted
        // afterwards.
        world.DynamicTree.RayCast(origin.J(), queryDirection.J(), queryMax, rayPre, rayPostAll, out _, out _, out _);
        EndQuery();
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>Nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.AllMask, Rigidbody? ignoreBody = null)
    {
        var d = end - start;
        float length = d.Length();
        // Written as a negated test so that a NaN length is refused too, along with a segment of
        // no length.
        if (!(length > 0f))
        {
            hit = default;
            return false;
        }
        // The segment's length is the ray's maximum, so hit.Distance is measured from start in
        // world units.
        return Raycast(start, d / length, out hit, length, layerMask, ignoreBody);
    }

    /// <summary>Colliders overlapping a sphere into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask, bool hitTriggers = false)
    {
        results.Clear();
        // A radius of zero is allowed and asks what lies at a point; SphereCast refuses it.
        if (!Mathf.Mathx.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            runtime.Log.Warning($"OverlapSphere: refused centre {center} radius {radius}");
            return 0;
        }
        EnsureSynced();
        var box = new JBoundingBox((center - new Vector3(radius)).J(), (center + new Vector3(radius)).J());
        candidates.Clear();
        // The tree only compares bounding boxes, so the candidates may still miss the sphere;
        // ShapeOverlapsSphere decides.
        world.DynamicTree.Query(candidates, in box);
        // The small minimum keeps the support shape from having no size when the radius is zero.
        // Triangles are tested with the real radius.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape is not IOwnedShape owned)
                continue;
            var c = owned.Owner;
            // A collider can own several shapes, a mesh one per triangle, so the Contains test
            // reports it once and also saves further narrow tests on it.
            if (!Layers.InMask(c.GameObject.Layer, layerMask) || (c.IsTrigger && !hitTriggers) || results.Contains(c))
                continue;
            if (ShapeOverlapsSphere(shape, center, radius, ref sphere))
                results.Add(c);
        }
        candidates.Clear();
        return results.Count;
    }

    /// <summary>Sweeps a sphere along a ray; nearest hit. Colliders the sphere already overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, Rigidbody? ignoreBody = null)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f)
        {
            runtime.Log.Warning($"SphereCast: refused radius {radius}");
            return false;
        }
        // Triggers are not hit by a sphere cast, as false is passed for them here.
        if (!BeginRay(origin, direction, maxDistance, layerMask, ignoreBody, false, null, "SphereCast"))
            return false;
        var position = origin.J();
        var dir = queryDirection.J();
        // The direction has unit length, so lambda is how far the centre travels: a sphere of
        // radius 0.5 meets a wall 5 ahead at 4.5.
        bool found = world.DynamicTree.SweepCastSphere(radius, in position, in dir, queryMax, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        EndQuery();
        if (!found || proxy is not IOwnedShape owned)
            return false;
        var n = normal.N();
        // Turns the normal to face against the sweep, so callers can rely on its side. If it has
        // no length, the reversed direction is used below.
        if (Vector3.Dot(n, queryDirection) > 0f)
            n = -n;
        hit = new RaycastHit
        {
            Collider = owned.Owner,
            Distance = lambda,
            Point = pointB.N(),
            Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -queryDirection,
            TriangleIndex = proxy is OwnedTriangle tri ? TriangleIndexOf(tri) : -1,
        };
        return true;
    }

    /// <summary>
    /// Checks the input and loads the query fields. On false nothing has been loaded and the caller
    /// returns without EndQuery; on true the caller must call EndQuery after its walk.
    /// </summary>
    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignoreBody, bool hitTriggers,
        List<RaycastHit>? results, string what)
    {
        float length = direction.Length();
        // The negated length test refuses a zero direction and a NaN one alike. An infinite
        // maxDistance is fine; only NaN is turned down.
        if (!Mathf.Mathx.IsFinite(origin) || !Mathf.Mathx.IsFinite(direction) || !(length > 1e-12f) || float.IsNaN(maxDistance))
        {
            runtime.Log.Warning($"{what}: refused origin {origin} direction {direction} distance {maxDistance}");
            return false;
        }
        // A range of zero or less is no error, just a query without hits, so nothing is logged.
        if (maxDistance <= 0f)
            return false;
        EnsureSynced();
        queryOrigin = origin;
        // With a unit direction the ray parameter equals the distance: (0, 0, 4) becomes (0, 0,
        // 1), and a hit at parameter 3 is 3 units away.
        queryDirection = direction / length;
        queryMax = MathF.Min(maxDistance, FarDistance);
        queryMask = layerMask;
        queryIgnore = ignoreBody;
        // Null when the ignored body has no Jitter body at present; Accepts then still leaves out
        // its colliders by comparing AttachedRigidbody.
        queryIgnoreBody = ignoreBody?.Link?.Body;
        queryTriggers = hitTriggers;
        queryResults = results;
        queryCollectAll = results is not null;
        triangleHit = false;
        return true;
    }

    /// <summary>
    /// Drops the references, so that the fields do not keep a caller's list, a body or a collider
    /// alive between queries. Plain values stay until the next BeginRay overwrites them.
    /// </summary>
    private void EndQuery()
    {
        queryResults = null;
        queryIgnore = null;
        queryIgnoreBody = null;
        nearestTriangle = default;
    }

    /// <summary>
    /// The filter shared by rays and sweeps: layer in the mask, no trigger unless asked for, and
    /// not part of the ignored body.
    /// </summary>
    private bool Accepts(Collider c)
        => Layers.InMask(c.GameObject.Layer, queryMask) && (queryTriggers || !c.IsTrigger) && (queryIgnore is null || c.AttachedRigidbody != queryIgnore);

    /// <summary>
    /// Decides which shapes Jitter tests against the ray. Triangles are tested here as a side
    /// effect and then refused, so they never reach the post-filters and their hits come only
    /// through TestTriangle.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        // A wheel's ray starts inside its own body: most candidates are that body's shapes.
        if (queryIgnoreBody is not null && proxy is RigidBodyShape own && own.RigidBody == queryIgnoreBody)
            return false;
        if (proxy is not IOwnedShape owned || !Accepts(owned.Owner))
            return false;
        if (proxy is OwnedTriangle tri)
        {
            // Our own test with a little slack; Jitter's would miss exactly on shared edges.
            TestTriangle(tri);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Records the hit and still returns false: a refused result does not end or shorten the walk,
    /// so shapes further along are also found.
    /// </summary>
    private bool RayPostAll(DynamicTree.RayCastResult result)
    {
        if (result.Lambda <= 0f && result.Normal.LengthSquared() == 0f)
            return false; // the ray starts inside
        if (result.Entity is IOwnedShape owned)
            AddHit(new RaycastHit
            {
                Collider = owned.Owner,
                Distance = result.Lambda,
                Point = queryOrigin + queryDirection * result.Lambda,
                Normal = result.Normal.N(),
                TriangleIndex = -1,
            });
        return false;
    }

    /// <summary>
    /// Unlike RayPre this lets triangles through to Jitter, since TestTriangle only handles a thin
    /// ray.
    /// </summary>
    private bool SweepPre(IDynamicTreeProxy proxy)
        => !(queryIgnoreBody is not null && proxy is RigidBodyShape own && own.RigidBody == queryIgnoreBody)
            && proxy is IOwnedShape owned && Accepts(owned.Owner);

    /// <summary>
    /// Solves for the hit as weights u and v along the edges e1 and e2 and a distance t. For
    /// corners (0,0,0), (1,0,0), (0,1,0) and a ray from (0.25, 0.25, 2) along -z: det is 1, u and v
    /// are 0.25 and t is 2, a hit at (0.25, 0.25, 0).
    /// </summary>
    private void TestTriangle(OwnedTriangle tri)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.N();
        var e1 = jb.N() - a;
        var e2 = jc.N() - a;
        var p = Vector3.Cross(queryDirection, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0 means the ray meets the front face, the side cross(e1, e2) points to.
        if (det <= 1e-20f)
            return;
        float inv = 1f / det;
        var s = queryOrigin - a;
        float u = Vector3.Dot(s, p) * inv;
        // u and v are fractions of the edges, so the slack grows with the triangle: on an edge of
        // 100 units it is about 0.001.
        if (u < -TriangleEdgeSlack || u > 1f + TriangleEdgeSlack)
            return;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(queryDirection, q) * inv;
        if (v < -TriangleEdgeSlack || u + v > 1f + TriangleEdgeSlack)
            return;
        float t = Vector3.Dot(e2, q) * inv;
        // Hits behind the origin are dropped, and the range end itself is excluded: with queryMax
        // 5, a triangle at exactly 5 is no hit.
        if (t < 0f || t >= queryMax)
            return;
        var hit = new RaycastHit
        {
            Collider = tri.Owner,
            Distance = t,
            Point = queryOrigin + queryDirection * t,
            Normal = Vector3.Normalize(Vector3.Cross(e1, e2)),
            TriangleIndex = TriangleIndexOf(tri),
        };
        if (queryCollectAll)
            AddHit(hit);
        else if (!triangleHit || t < nearestTriangle.Distance)
        {
            nearestTriangle = hit;
            triangleHit = true;
        }
    }

    /// <summary>
    /// Translates a shape's triangle index through the collider's map. With a map of 0, 2, 5, index
    /// 1 gives 2, while index 7 lies outside and is returned unchanged. The cast to uint turns a
    /// negative index into a huge one, so one comparison covers both ends.
    /// </summary>
    private static int TriangleIndexOf(OwnedTriangle tri)
    {
        var map = tri.Owner switch
        {
            MeshCollider m => m.TriangleMap,
            TerrainCollider t => t.TriangleMap,
            _ => null,
        };
        return map is not null && (uint)tri.Index < (uint)map.Length ? map[tri.Index] : tri.Index;
    }

    /// <summary>One hit per collider: the nearest.</summary>
    private void AddHit(in RaycastHit hit)
    {
        // Not null here, because AddHit is reached only from a query that collects its hits.
        var results = queryResults!;
        for (int i = 0; i < results.Count; i++)
        {
            if (results[i].Collider != hit.Collider)
                continue;
            // A nearer hit replaces the old one in place: triangles of one mesh met at 7 and then
            // at 4 leave a single entry at 4.
            if (hit.Distance < results[i].Distance)
                results[i] = hit;
            return;
        }
        results.Add(hit);
    }

    /// <summary>Insertion sort: the lists are short and List.Sort with a comparer would need a cached delegate anyway.</summary>
    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var x = hits[i];
            int j = i - 1;
            // The strict comparison stops at equal distances, so such hits keep the order in which
            // they were found.
            while (j >= 0 && hits[j].Distance > x.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = x;
        }
    }

    /// <summary>
    /// The exact test behind OverlapSphere. Triangles are measured by their closest point, and
    /// touching at exactly the radius counts as overlap. Other shapes go through Jitter's narrow
    /// phase; one without a body has no pose and never overlaps.
    /// </summary>
    private static bool ShapeOverlapsSphere(RigidBodyShape shape, Vector3 center, float radius, ref SupportPrimitives.Sphere sphere)
    {
        if (shape is TriangleShape tri)
        {
            tri.GetWorldVertices(out var a, out var b, out var c);
            var closest = new JTriangle(a, b, c).ClosestPoint(center.J()).N();
            return Vector3.DistanceSquared(closest, center) <= radius * radius;
        }
        var body = shape.RigidBody;
        if (body is null)
            return false;
        var orientation = body.Orientation;
        // The sphere sits at the origin in this test, so the body's position is given relative to
        // its centre: centre (10, 0, 0) and body (12, 0, 0) give (2, 0, 0).
        var position = (body.Position.N() - center).J();
        return NarrowPhase.Overlap(in sphere, in shape, in orientation, in position);
    }

    /// <summary>
    /// World box around all shapes of a collider, grown from the first shape's box. A collider
    /// without shapes gets a box of no size at its transform's position.
    /// </summary>
    internal (Vector3 Min, Vector3 Max) BoundsOf(Collider c)
    {
        EnsureSynced();
        if (c.Shapes.Count == 0)
        {
            var p = c.Transform.Position;
            return (p, p);
        }
        var box = c.Shapes[0].WorldBoundingBox;
        var min = box.Min.N();
        var max = box.Max.N();
        for (int i = 1; i < c.Shapes.Count; i++)
        {
            box = c.Shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, box.Min.N());
            max = Vector3.Max(max, box.Max.N());
        }
        return (min, max);
    }

    /// <summary>
    /// Nearest point over all shapes of the collider. It returns the given point itself when that
    /// is not finite, when there is no shape to measure, or when it lies inside a solid shape.
    /// Triangles have no inside, so for them the answer is a point on the surface.
    /// </summary>
    internal Vector3 ClosestPointOn(Collider c, Vector3 point)
    {
        EnsureSynced();
        if (!Mathf.Mathx.IsFinite(point) || c.Shapes.Count == 0)
            return point;
        var best = point;
        float bestDistance = float.PositiveInfinity;
        var probe = SupportPrimitives.CreatePoint();
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            Vector3 candidate;
            if (shape is TriangleShape tri)
            {
                tri.GetWorldVertices(out var a, out var b, out var cc);
                candidate = new JTriangle(a, b, cc).ClosestPoint(point.J()).N();
            }
            else
            {
                var body = shape.RigidBody;
                if (body is null)
                    continue;
                var orientation = body.Orientation;
                // The probe is a point at the origin, so the shape is moved by -point, and the
                // result is moved back by +point. For point (5, 0, 0), an answer of (-2, 0, 0)
                // means (3, 0, 0) in the world.
                var position = (body.Position.N() - point).J();
                if (!NarrowPhase.Distance(in probe, in shape, in orientation, in position, out _, out var onShape, out _, out float distance))
                    return point; // inside
                if (distance <= 0f)
                    return point;
                candidate = onShape.N() + point;
            }
            // Squared distances order the same way as real ones, so no square root is needed to
            // pick the nearest shape.
            float d = Vector3.DistanceSquared(candidate, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }
}
