using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Run-time mesh data in the game's frame. Triangles are index triples, clockwise seen from the front
/// (the left-handed convention); the desktop flips them when it converts to the drawing frame.
/// Call <see cref="MarkChanged"/> after editing so renderers and colliders pick the change up.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector4[] Tangents { get; set; } = Array.Empty<Vector4>();
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    /// <summary>Vertex colours r, g, b, a in 0..1; empty means white.</summary>
    public Vector4[] Colors { get; set; } = Array.Empty<Vector4>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
    /// <summary>Number of triangle indices in use (dynamic meshes keep spare capacity).</summary>
    public int TriangleIndexCount { get; set; } = -1;
    public int VertexCount => Vertices.Length;
    public int IndexCount => TriangleIndexCount < 0 ? Triangles.Length : Math.Min(TriangleIndexCount, Triangles.Length);
    /// <summary>Rewritten often (tyre marks): the host keeps a dynamic buffer.</summary>
    public bool Dynamic { get; set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        // Meshes no collider uses (tyre-mark strips, rewritten every frame) leave the physics alone.
        if (Volatile.Read(ref ColliderUses) > 0)
            Physics.Internal.SourceEdits.Note();
    }

    /// <summary>Mesh colliders in any world built from this mesh.</summary>
    internal int ColliderUses;

    /// <summary>A deep copy: every array is new, so editing the copy leaves this mesh as it is.</summary>
    public Mesh Clone() => Copy(shareTopology: false);

    /// <summary>
    /// A copy with vertices and normals of its own, sharing the triangles, UVs, colours and tangents:
    /// for a mesh whose vertices alone are edited (a dent), at a fraction of a deep copy's memory.
    /// </summary>
    public Mesh CloneVertices() => Copy(shareTopology: true);

    private Mesh Copy(bool shareTopology)
    {
        var copy = new Mesh
        {
            Name = Name,
            Vertices = (Vector3[])Vertices.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            Tangents = shareTopology ? Tangents : (Vector4[])Tangents.Clone(),
            UV = shareTopology ? UV : (Vector2[])UV.Clone(),
            Colors = shareTopology ? Colors : (Vector4[])Colors.Clone(),
            Triangles = shareTopology ? Triangles : (int[])Triangles.Clone(),
            TriangleIndexCount = TriangleIndexCount,
            Dynamic = Dynamic,
        };
        copy.MarkChanged();
        return copy;
    }

    public (Vector3 Min, Vector3 Max) ComputeBounds()
    {
        if (Vertices.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>
    /// Smooth normals from the triangles (front face clockwise in the game's frame). Reuses the normal
    /// array when it already fits, so a mesh rewritten often (dents) does not allocate each time.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(n);
        int count = IndexCount;
        for (int i = 0; i + 2 < count; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }
}
