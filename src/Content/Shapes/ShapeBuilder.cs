using System.Numerics;
using Engine.Rendering;

namespace Content.Shapes;

/// <summary>The engine's mesh parts plus the solids the vehicle shapes are made of: blocks and turned profiles.</summary>
internal sealed class ShapeBuilder(string name) : MeshParts(name)
{
    private void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        TriangleFacing(a, b, c, outward);
        TriangleFacing(a, c, d, outward);
    }

    /// <summary>A box with flat faces between eight corners (any hexahedron: pillars, spokes), corners in the order of <see cref="Corners"/>.</summary>
    public void Block(ReadOnlySpan<Vector3> c)
    {
        var centre = Vector3.Zero;
        foreach (var p in c)
            centre += p / 8f;
        // Faces as corner indices: -x, +x, -y, +y, -z, +z (corner bit 0 = x, bit 1 = y, bit 2 = z).
        ReadOnlySpan<int> faces = [0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6];
        for (int f = 0; f < 6; f++)
        {
            var a = c[faces[f * 4]];
            var b = c[faces[f * 4 + 1]];
            var cc = c[faces[f * 4 + 2]];
            var d = c[faces[f * 4 + 3]];
            var mid = (a + b + cc + d) * 0.25f;
            var n = Vector3.Normalize(Vector3.Cross(b - a, d - a));
            if (Vector3.Dot(n, mid - centre) < 0f)
                n = -n;
            Quad(Vertex(a, n), Vertex(b, n), Vertex(cc, n), Vertex(d, n), n);
        }
    }

    /// <summary>
    /// A profile (radius, z) turned about the z axis in <paramref name="segments"/> steps; smooth
    /// around, with a crease at every profile point marked sharp (each gets its own ring of vertices).
    /// </summary>
    public void Revolve(ReadOnlySpan<Vector2> profile, int segments, float outwardSign = 1f)
    {
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            var a = profile[p];
            var b = profile[p + 1];
            int first = Count;
            for (int s = 0; s <= segments; s++)
            {
                float ang = s * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0f);
                // The segment's normal in the profile plane: perpendicular to it, away from the axis.
                var edge = b - a;
                var pn = Vector2.Normalize(new Vector2(edge.Y, -edge.X)) * outwardSign;
                var n = Vector3.Normalize(dir * pn.X + new Vector3(0f, 0f, pn.Y));
                Vertex(dir * a.X + new Vector3(0f, 0f, a.Y), n, new Vector2(s / (float)segments, 0f));
                Vertex(dir * b.X + new Vector3(0f, 0f, b.Y), n, new Vector2(s / (float)segments, 1f));
            }
            for (int s = 0; s < segments; s++)
            {
                int i0 = first + s * 2;
                var n = Normal(i0) + Normal(i0 + 2);
                Quad(i0, i0 + 1, i0 + 3, i0 + 2, n);
            }
        }
    }
}
