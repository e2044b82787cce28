using System.Numerics;
using Engine.Rendering;

namespace Game.Vehicle.Marks;

/// <summary>
/// The mesh and lists of one tyre-mark strip, sized once from the strip length. The pool keeps the
/// buffers with their strip objects and reuses them, so a long drive does not allocate a fresh set per strip.
/// </summary>
public sealed class TireMarkStrip
{
    public TireMarkStrip(int length)
    {
        Length = length;
        Verts = new Vector3[2 * length];
        Tris = new int[3 * length];
        Uvs = new Vector2[2 * length];
        Colors = new Vector4[2 * length];
        Mesh = new Mesh
        {
            Name = "Tire Mark",
            Dynamic = true,
            Vertices = Verts,
            Triangles = Tris,
            UV = Uvs,
            Colors = Colors,
        };
    }

    /// <summary>L: the strip holds 2L vertices and 3L triangle indices.</summary>
    public int Length { get; }
    public Vector3[] Verts { get; }
    public int[] Tris { get; }
    public Vector2[] Uvs { get; }
    public Vector4[] Colors { get; }
    public Mesh Mesh { get; }

    /// <summary>A fresh strip: all zero, transparent black, the first quad's corners on the texture.</summary>
    public void Clear()
    {
        Array.Clear(Verts);
        Array.Clear(Tris);
        Array.Clear(Uvs);
        Array.Clear(Colors);
        Uvs[1] = new Vector2(1f, 0f);
        Uvs[2] = new Vector2(0f, 1f);
        Uvs[3] = new Vector2(1f, 1f);
    }
}
