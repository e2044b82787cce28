using System.Numerics;
using Engine.Rendering;

namespace Content.Shapes;

/// <summary>
/// Rim and tyre meshes whose axis is the wheel's axle (local z; +z faces out of the vehicle): a tyre
/// with rounded shoulders, sidewalls and a flat tread, and a rim with a lip, a dished face, five
/// spokes and a hub, so a wheel reads as one and shows it turning.
/// </summary>
public static class WheelMeshes
{
    private const int Segments = 28;
    private const int Spokes = 5;

    public static Mesh Rim(float radius, float width)
    {
        var b = new ShapeBuilder("rim");
        float hw = width * 0.5f;
        float face = hw - MathF.Min(0.04f, width * 0.25f);
        // Lip and barrel, then the dished face: outer edge, down into the dish, the hub boss.
        b.Revolve([new Vector2(radius, -hw), new Vector2(radius, hw), new Vector2(radius * 0.9f, hw), new Vector2(radius * 0.86f, face - 0.01f),
            new Vector2(radius * 0.3f, face - 0.02f), new Vector2(radius * 0.26f, hw + 0.005f), new Vector2(0.001f, hw + 0.005f)], Segments);
        // The inside of the barrel, seen from behind the wheel.
        b.Revolve([new Vector2(radius * 0.001f + 0.001f, -hw), new Vector2(radius * 0.97f, -hw)], Segments);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int s = 0; s < Spokes; s++)
        {
            float a = s * MathF.Tau / Spokes;
            var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var side = new Vector3(-along.Y, along.X, 0f);
            float inner = radius * 0.24f, outer = radius * 0.88f;
            float wIn = radius * 0.13f, wOut = radius * 0.09f, depth = 0.025f;
            for (int k = 0; k < 8; k++)
            {
                bool x = (k & 1) != 0, y = (k & 2) != 0, z = (k & 4) != 0;
                float r = y ? outer : inner;
                float w = (y ? wOut : wIn) * (x ? 1f : -1f);
                float zz = z ? hw + 0.004f : face - depth;
                c[k] = along * r + side * w + new Vector3(0f, 0f, zz);
            }
            b.Block(c);
        }
        return b.Build();
    }

    public static Mesh Tire(float radius, float width)
    {
        var b = new ShapeBuilder("tire");
        float hw = width * 0.5f;
        float bead = radius * 0.66f;
        float shoulder = MathF.Min(radius * 0.12f, hw * 0.5f);
        // Inner bead, sidewall, rounded shoulder, tread, and back down the other side.
        b.Revolve([
            new Vector2(bead, -hw * 0.92f), new Vector2(radius - shoulder, -hw), new Vector2(radius - shoulder * 0.3f, -hw * 0.85f),
            new Vector2(radius, -hw + shoulder), new Vector2(radius, hw - shoulder), new Vector2(radius - shoulder * 0.3f, hw * 0.85f),
            new Vector2(radius - shoulder, hw), new Vector2(bead, hw * 0.92f)], Segments);
        return b.Build();
    }

    /// <summary>A flat round pad whose axis runs along local z.</summary>
    public static Mesh Disc(float radius, float thickness, string name) => AlongZ(MeshBuilder.Cylinder(radius, thickness, Segments), name);

    /// <summary>Turns a cylinder built along x a quarter turn about y, so its axis runs along z.</summary>
    private static Mesh AlongZ(Mesh mesh, string name)
    {
        Turn(mesh, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f));
        mesh.Name = name;
        return mesh;
    }

    /// <summary>Turns a mesh's vertices and normals in place.</summary>
    public static Mesh Turn(Mesh mesh, Quaternion q)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < v.Length; i++)
            v[i] = Vector3.Transform(v[i], q);
        for (int i = 0; i < n.Length; i++)
            n[i] = Vector3.Transform(n[i], q);
        mesh.Vertices = v;
        mesh.Normals = n;
        mesh.MarkChanged();
        return mesh;
    }
}
