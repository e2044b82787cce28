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

    /// <summary>A convex hull of the vertices in the body frame; falls back to a small box when they span no volume.</summary>
    public static void BuildHull(Collider owner, Vector3[] vertices, in ShapePose pose, List<RigidBodyShape> output)
    {
        var points = new List<JVector>(vertices.Length);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            if (!Mathf.Mathx.IsFinite(v))
                continue;
            var p = pose.ToBody(v);
            points.Add(p.J());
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
            ReadOnlySpan<JVector> cloud = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points);
            if (points.Count > ShapeLimits.MaximumHullPoints)
                cloud = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ShapeHelper.SampleHull(cloud, 3));
            output.Add(new OwnedPointCloud(owner, cloud));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Fallback(owner, (min + max) * 0.5f, span, output);
        }
    }

    private static void Fallback(Collider owner, Vector3 center, Vector3 span, List<RigidBodyShape> output)
    {
        owner.Log.Warning($"{owner.GetType().Name} on \"{owner.Name}\": the mesh spans no volume; using a box of its bounds");
        var size = Vector3.Max(span, new Vector3(ShapeLimits.MinimumExtent));
        // The points are already in the body frame, so their bounds are a body-aligned box.
        output.Add(owner.Place(new OwnedBox(owner, size.J()), center, Quaternion.Identity));
    }
}
