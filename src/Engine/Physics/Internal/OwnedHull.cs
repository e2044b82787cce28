using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

/// <summary>
/// The convex hull of a mesh collider on a moving body, kept as the mesh vertices it was built from,
/// so a dent moves its points in place: no new shape, no body rebuild, nothing allocated. Mass and
/// inertia stay as built (a dent hardly changes them).
/// </summary>
internal sealed class OwnedHull : RigidBodyShape, IOwnedShape
{
    private readonly JVector[] points;
    /// <summary>The mesh vertex each point comes from.</summary>
    private readonly int[] sources;
    private readonly int sourceCount;
    private readonly ShapePose pose;
    private JVector center, boxCentre, boxHalf;

    public OwnedHull(Collider owner, Rendering.Mesh mesh, Vector3[] vertices, in ShapePose pose, ReadOnlySpan<JVector> cloud, ReadOnlySpan<int> from)
    {
        Owner = owner;
        Mesh = mesh;
        this.pose = pose;
        sourceCount = vertices.Length;
        points = cloud.ToArray();
        sources = from.ToArray();
        Measure();
    }

    public Collider Owner { get; }

    /// <summary>The mesh the points were taken from.</summary>
    public Rendering.Mesh Mesh { get; }

    /// <summary>Moves every point to where its vertex now is; false (nothing changed) when the vertices no longer match.</summary>
    public bool TryRefit(Vector3[] vertices)
    {
        if (vertices.Length != sourceCount)
            return false;
        for (int k = 0; k < sources.Length; k++)
            if (!Mathf.Mathx.IsFinite(vertices[sources[k]]))
                return false;
        for (int k = 0; k < sources.Length; k++)
            points[k] = pose.ToBody(vertices[sources[k]]).J();
        Measure();
        if (RigidBody is { } body)
            UpdateWorldBoundingBox();
        return true;
    }

    private void Measure()
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        var sum = JVector.Zero;
        foreach (var p in points)
        {
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
            sum += p;
        }
        center = sum * (1f / points.Length);
        boxCentre = (min + max) * 0.5f;
        boxHalf = (max - min) * 0.5f;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        int best = 0;
        float most = JVector.Dot(points[0], direction);
        for (int i = 1; i < points.Length; i++)
        {
            float d = JVector.Dot(points[i], direction);
            if (d > most)
            {
                most = d;
                best = i;
            }
        }
        result = points[best];
    }

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var m = JMatrix.CreateFromQuaternion(orientation);
        var c = JVector.Transform(boxCentre, m) + position;
        var h = new JVector(
            MathF.Abs(m.M11) * boxHalf.X + MathF.Abs(m.M12) * boxHalf.Y + MathF.Abs(m.M13) * boxHalf.Z,
            MathF.Abs(m.M21) * boxHalf.X + MathF.Abs(m.M22) * boxHalf.Y + MathF.Abs(m.M23) * boxHalf.Z,
            MathF.Abs(m.M31) * boxHalf.X + MathF.Abs(m.M32) * boxHalf.Y + MathF.Abs(m.M33) * boxHalf.Z);
        box = new JBoundingBox(c - h, c + h);
    }
}
