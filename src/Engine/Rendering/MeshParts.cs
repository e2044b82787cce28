/*
 * Gathers vertex data and index triples in lists, then copies them into a mesh. Vertices go in
 * first, because TriangleFacing reads their positions through the indices Vertex returned; Quad
 * and Tri do both steps for one flat face. Build comes last, and later additions don't reach the
 * mesh it returned.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Collects vertices and triangles of a procedural mesh; fixes each triangle's winding against a wanted
/// outward direction, as the engine's meshes are wound.
/// </summary>
public class MeshParts(string name)
{
    /// <summary>
    /// Vertices, normals and uv grow together in Vertex, so one index addresses all three.
    /// </summary>
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> triangles = new();

    public int Count => vertices.Count;

    public Vector3 Normal(int i) => normals[i];

    public int Vertex(Vector3 p, Vector3 n, Vector2 t = default)
    {
        vertices.Add(p);
        normals.Add(n);
        uv.Add(t);
        return vertices.Count - 1;
    }

    public void TriangleFacing(int a, int b, int c, Vector3 outward)
    {
        // For corners (0,0,0), (1,0,0), (0,1,0) the cross product is +z; with outward -z the dot
        // is -1, so b and c swap.
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        // Only the sign counts, so outward needn't be unit length; a zero-area triangle gives 0
        // and keeps its order.
        if (Vector3.Dot(face, outward) >= 0f)
            triangles.AddRange(stackalloc[] { a, b, c });
        else
            triangles.AddRange(stackalloc[] { a, c, b });
    }

    /// <summary>A flat quad from four corners in cyclic order.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int i0 = Vertex(a, n, new Vector2(0, 0));
        int i1 = Vertex(b, n, new Vector2(1, 0));
        int i2 = Vertex(c, n, new Vector2(1, 1));
        int i3 = Vertex(d, n, new Vector2(0, 1));
        // Both halves share the a-c diagonal, hence the cyclic corner order; either direction
        // round works.
        TriangleFacing(i0, i1, i2, n);
        TriangleFacing(i0, i2, i3, n);
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        int i0 = Vertex(a, n, new Vector2(0, 0));
        int i1 = Vertex(b, n, new Vector2(1, 0));
        int i2 = Vertex(c, n, new Vector2(1, 1));
        TriangleFacing(i0, i1, i2, n);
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
