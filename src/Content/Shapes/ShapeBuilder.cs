using System.Numerics;
using Engine.Rendering;

namespace Content.Shapes;

/// <summary>Vertices and triangles of a procedural part; each triangle wound to face a given outward direction (the engine's own builder is private to it).</summary>
internal sealed class ShapeBuilder(string name)
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> triangles = new();

    public int Count => vertices.Count;

    public Vector3 this[int i] => vertices[i];

    public int Vertex(Vector3 p, Vector3 n, Vector2 t = default)
    {
        vertices.Add(p);
        normals.Add(n);
        uv.Add(t);
        return vertices.Count - 1;
    }

    /// <summary>Winds (a, b, c) so its front faces <paramref name="outward"/>, as the engine's meshes are.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, outward) >= 0f)
            triangles.AddRange([a, b, c]);
        else
            triangles.AddRange([a, c, b]);
    }

    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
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
                var n = normals[i0] + normals[i0 + 2];
                Quad(i0, i0 + 1, i0 + 3, i0 + 2, n);
            }
        }
    }

    public Mesh Build()
    {
        var m = new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UV = uv.ToArray(),
            Triangles = triangles.ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
