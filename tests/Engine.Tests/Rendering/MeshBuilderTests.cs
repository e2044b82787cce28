/*
 * Checks the geometry of the built meshes: winding, normals, bounds, texture coordinates and
 * vertex counts. One theory runs the same triangle checks over each named shape, and the others
 * fix the exact size or layout of a single shape. The last covers cloning and recalculating
 * normals.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// A name added here needs its own arm in Build, since an unknown name falls through to the
    /// plane.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "subdivided box", "sphere", "cylinder", "ramp", "plane" };

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3), new Vector3(1, 0.5f, 0)),
        "subdivided box" => MeshBuilder.SubdividedBox(new Vector3(2, 1, 3), 0.4f, new Vector3(1, 0.5f, 0)),
        "sphere" => MeshBuilder.Sphere(0.7f, 12, 6),
        "cylinder" => MeshBuilder.Cylinder(0.4f, 0.3f, 10),
        "ramp" => MeshBuilder.Ramp(4, 6, 1.5f),
        _ => MeshBuilder.Plane(10, 10, 3, 2, 4),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_clockwise_from_outside_and_agrees_with_its_normals(string shape)
    {
        var m = Build(shape);
        Assert.True(m.IndexCount > 0 && m.IndexCount % 3 == 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.UV.Length);
        var (min, max) = m.ComputeBounds();
        // Taken from the bounds, so a shape need not be centred on the origin.
        var centre = (min + max) * 0.5f;
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            Assert.InRange(a, 0, m.VertexCount - 1);
            Assert.InRange(b, 0, m.VertexCount - 1);
            Assert.InRange(c, 0, m.VertexCount - 1);
            var pa = m.Vertices[a];
            var face = Vector3.Cross(m.Vertices[b] - pa, m.Vertices[c] - pa);
            // A triangle with almost no area has no usable direction, so its winding cannot be
            // judged.
            if (face.LengthSquared() < 1e-12f)
                continue;
            var vertexNormals = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{shape}: triangle {t / 3} winds against its normals");
            // Convex closed shapes: the face points away from the middle.
            if (shape != "plane")
            {
                var mid = (pa + m.Vertices[b] + m.Vertices[c]) / 3f;
                // The small negative tolerance allows for rounding; a face turned inwards gives a
                // clearly negative product.
                Assert.True(Vector3.Dot(face, mid - centre) > -1e-5f, $"{shape}: triangle {t / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void Plane_faces_up_and_tiles_its_uvs()
    {
        var m = MeshBuilder.Plane(10, 20, 2, 4, 3);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var (min, max) = m.ComputeBounds();
        Assert.Equal(new Vector3(-5, 0, -10), min);
        Assert.Equal(new Vector3(5, 0, 10), max);
        Assert.Equal(3f, m.UV.Max(uv => uv.X), 4);
    }

    [Fact]
    public void Cylinder_runs_along_x_like_a_wheel()
    {
        var (min, max) = MeshBuilder.Cylinder(0.5f, 0.3f, 16).ComputeBounds();
        // Width 0.3 lies along X, and radius 0.5 gives a diameter of 1 along Y and Z.
        Assert.Equal(0.3f, max.X - min.X, 4);
        Assert.Equal(1f, max.Y - min.Y, 2);
        Assert.Equal(1f, max.Z - min.Z, 2);
    }

    /// <summary>
    /// Size 2, 1, 3 over cells of 0.4 is 5, 2.5 and 7.5, which become 5, 3 and 8. A cell larger
    /// than the box, zero or NaN gives one cell per face.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 5, 3, 8)]
    [InlineData(10f, 1, 1, 1)]
    [InlineData(0f, 1, 1, 1)]
    [InlineData(float.NaN, 1, 1, 1)]
    public void A_subdivided_box_has_the_box_bounds_and_a_grid_of_cells_per_face(float cell, int nx, int ny, int nz)
    {
        var size = new Vector3(2, 1, 3);
        var m = MeshBuilder.SubdividedBox(size, cell);
        var (min, max) = m.ComputeBounds();
        Assert.Equal(-size * 0.5f, min);
        Assert.Equal(size * 0.5f, max);
        // Each face has its own vertices, one more than its cells each way. For 5, 3, 8 that is 36
        // + 54 + 24 = 114, doubled to 228 for opposite faces. Six indices per cell give 12 * 79 =
        // 948.
        int faces = (nz + 1) * (ny + 1) + (nx + 1) * (nz + 1) + (nx + 1) * (ny + 1);
        Assert.Equal(2 * faces, m.VertexCount);
        Assert.Equal(2 * 6 * (nz * ny + nx * nz + nx * ny), m.IndexCount);
    }

    [Fact]
    public void A_clone_is_deep_and_normals_are_rewritten_in_place()
    {
        var m = MeshBuilder.SubdividedBox(Vector3.One, 0.5f);
        var copy = m.Clone();
        copy.Vertices[0] += Vector3.UnitY;
        Assert.NotEqual(copy.Vertices[0], m.Vertices[0]);
        Assert.NotSame(m.Triangles, copy.Triangles);
        Assert.Equal(m.Normals, copy.Normals);

        var normals = copy.Normals;
        int version = copy.Version;
        // Must refill the array already held and raise Version, so that a holder of the array sees
        // the new normals and the change can be noticed.
        copy.RecalculateNormals();
        Assert.Same(normals, copy.Normals);
        Assert.True(copy.Version > version);
        Assert.All(copy.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }
}
