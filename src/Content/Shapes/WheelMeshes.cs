using System.Numerics;
using Engine.Rendering;

namespace Content.Shapes;

/// <summary>Rim and tyre meshes: cylinders whose axis is the wheel's axle (local z).</summary>
public static class WheelMeshes
{
    private const int Segments = 20;

    public static Mesh Rim(float radius, float width) => AlongZ(MeshBuilder.Cylinder(radius, width, Segments), "rim");

    public static Mesh Tire(float radius, float width) => AlongZ(MeshBuilder.Cylinder(radius, width, Segments), "tire");

    /// <summary>A flat round pad whose axis runs along local z.</summary>
    public static Mesh Disc(float radius, float thickness, string name) => AlongZ(MeshBuilder.Cylinder(radius, thickness, Segments), name);

    /// <summary>Turns a cylinder built along x a quarter turn about y, so its axis runs along z.</summary>
    private static Mesh AlongZ(Mesh mesh, string name)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < v.Length; i++)
            v[i] = Vector3.Transform(v[i], q);
        for (int i = 0; i < n.Length; i++)
            n[i] = Vector3.Transform(n[i], q);
        mesh.Vertices = v;
        mesh.Normals = n;
        mesh.Name = name;
        mesh.MarkChanged();
        return mesh;
    }
}
