using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

/// <summary>Turns mesh data into Jitter shapes: static triangles or a convex point cloud.</summary>
internal static class MeshShapes
{
    /// <summary>Below this area (m^2) a triangle is dropped: it has no usable normal.</summary>
    private const float DegenerateArea = 1e-10f;

    /// <summary>
    /// Static triangles in the body frame. The game's meshes are clockwise seen from the front in a
    /// left-handed frame, which is numerically cross(B-A, C-A) pointing out of the front: the same
    /// test Jitter uses for its front faces, so indices pass through in their order.
    /// </summary>
    public static void BuildTriangles(Collider owner, Vector3[] vertices, int[] triangles, int indexCount, in ShapePose pose,
        List<RigidBodyShape> output, ref int[] triangleMap)
    {
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            points[i] = Mathf.Mathx.IsFinite(v) ? pose.ToBody(v).J() : JVector.Zero;
        }
        int count = Math.Min(indexCount, triangles.Length) / 3;
        var kept = new List<int>(count * 3);
        var map = new List<int>(count);
        int bad = 0;
        for (int t = 0; t < count; t++)
        {
            int a = triangles[3 * t], b = triangles[3 * t + 1], c = triangles[3 * t + 2];
            if ((uint)a >= points.Length || (uint)b >= points.Length || (uint)c >= points.Length)
            {
                bad++;
                continue;
            }
            var n = Vector3.Cross(points[b].N() - points[a].N(), points[c].N() - points[a].N());
            if (n.Length() * 0.5f < DegenerateArea)
                continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
            map.Add(t);
        }
        if (bad > 0)
            owner.Log.Warning($"{owner.GetType().Name} on \"{owner.Name}\": {bad} triangles index past the vertices; skipped");
        triangleMap = map.ToArray();
        if (kept.Count == 0)
        {
            owner.Log.Warning($"{owner.GetType().Name} on \"{owner.Name}\" has no usable triangles; it collides with nothing");
            return;
        }
        var mesh = new TriangleMesh(points, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept));
        for (int i = 0; i < map.Count; i++)
            output.Add(new OwnedTriangle(owner, mesh, i));
    }

    /// <summary>The points a mesh's hull was last built from, at a pose and a version of the mesh.</summary>
    private sealed class HullSample(Vector3[] vertices, int version, ShapePose pose, JVector[] points, int[] from)
    {
        public readonly Vector3[] Vertices = vertices;
        public readonly int Version = version;
        public readonly ShapePose Pose = pose;
        public readonly JVector[] Points = points;
        public readonly int[] From = from;
    }

    private const int SamplesPerMesh = 4;

    // Weak on the mesh: a loose wheel's hull is of its kind's shared tyre, so every wheel knocked off
    // after the first takes the same points without sampling the mesh again.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Rendering.Mesh, List<HullSample>> samples = new();

    private static HullSample? SampleOf(Rendering.Mesh mesh, in ShapePose pose)
    {
        if (!samples.TryGetValue(mesh, out var list))
            return null;
        lock (list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (ReferenceEquals(s.Vertices, mesh.Vertices) && s.Version == mesh.Version && s.Pose.Equals(pose))
                    return s;
            }
        }
        return null;
    }

    private static void Remember(Rendering.Mesh mesh, HullSample sample)
    {
        var list = samples.GetValue(mesh, static _ => new List<HullSample>(SamplesPerMesh));
        lock (list)
        {
            list.RemoveAll(s => s.Version != sample.Version || !ReferenceEquals(s.Vertices, sample.Vertices));
            if (list.Count == SamplesPerMesh)
                list.RemoveAt(0);
            list.Add(sample);
        }
    }

    /// <summary>A convex hull of the vertices in the body frame; falls back to a small box when they span no volume.</summary>
    public static void BuildHull(Collider owner, Rendering.Mesh mesh, in ShapePose pose, List<RigidBodyShape> output)
    {
        var vertices = mesh.Vertices;
        if (SampleOf(mesh, pose) is { } known)
        {
            output.Add(new OwnedHull(owner, mesh, vertices, pose, known.Points, known.From));
            return;
        }
        var points = new List<JVector>(vertices.Length);
        var from = new List<int>(vertices.Length);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!Mathf.Mathx.IsFinite(v))
                continue;
            var p = pose.ToBody(v);
            points.Add(p.J());
            from.Add(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var span = max - min;
        if (points.Count < 4 || span.X < ShapeLimits.MinimumExtent || span.Y < ShapeLimits.MinimumExtent || span.Z < ShapeLimits.MinimumExtent)
        {
            Fallback(owner, points.Count == 0 ? pose.Position : (min + max) * 0.5f, points.Count == 0 ? Vector3.Zero : span, output);
            return;
        }
        try
        {
            if (points.Count > ShapeLimits.MaximumHullPoints)
                KeepSampled(points, from);
            var hull = new OwnedHull(owner, mesh, vertices, pose, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(from));
            output.Add(hull);
            Remember(mesh, new HullSample(vertices, mesh.Version, pose, points.ToArray(), from.ToArray()));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Fallback(owner, (min + max) * 0.5f, span, output);
        }
    }

    /// <summary>Narrows the points to a sample on their hull, keeping which vertex each came from.</summary>
    private static void KeepSampled(List<JVector> points, List<int> from)
    {
        var sampled = ShapeHelper.SampleHull(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), 3);
        var index = new Dictionary<JVector, int>(points.Count);
        for (int i = 0; i < points.Count; i++)
            index.TryAdd(points[i], from[i]);
        var keptPoints = new List<JVector>(sampled.Count);
        var keptFrom = new List<int>(sampled.Count);
        foreach (var p in sampled)
            if (index.TryGetValue(p, out int source))
            {
                keptPoints.Add(p);
                keptFrom.Add(source);
            }
        // The sample is of the points themselves; should it ever not be, the full cloud stays.
        if (keptPoints.Count < 4)
            return;
        points.Clear();
        points.AddRange(keptPoints);
        from.Clear();
        from.AddRange(keptFrom);
    }

    private static void Fallback(Collider owner, Vector3 center, Vector3 span, List<RigidBodyShape> output)
    {
        owner.Log.Warning($"{owner.GetType().Name} on \"{owner.Name}\": the mesh spans no volume; using a box of its bounds");
        var size = Vector3.Max(span, new Vector3(ShapeLimits.MinimumExtent));
        // The points are already in the body frame, so their bounds are a body-aligned box.
        output.Add(owner.Place(new OwnedBox(owner, size.J()), center, Quaternion.Identity));
    }
}
