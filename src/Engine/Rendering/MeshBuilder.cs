using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Simple shapes for content that ships no assets. Every triangle is wound clockwise seen from
/// outside (the game's left-handed convention): cross(b - a, c - a) points out of the surface.
/// </summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box centred on <paramref name="center"/>, flat normals, one UV square per face.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default)
    {
        var b = new MeshParts("box");
        var h = size * 0.5f;
        AddBoxFace(b, center, h, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(b, center, h, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(b, center, h, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddBoxFace(b, center, h, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        AddBoxFace(b, center, h, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        AddBoxFace(b, center, h, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build();
    }

    public static Mesh Box(float size) => Box(new Vector3(size));

    /// <summary>
    /// A box whose faces are grids of cells no larger than <paramref name="cellSize"/> (at least one per
    /// side), so it can bend where it is dented. Each face keeps its own vertices: flat normals, and
    /// the copies along an edge sit at the same point, so a dent that moves by position keeps it closed.
    /// </summary>
    public static Mesh SubdividedBox(Vector3 size, float cellSize, Vector3 center = default)
    {
        var b = new MeshParts("subdivided box");
        var h = size * 0.5f;
        float cell = float.IsFinite(cellSize) && cellSize > 0f ? cellSize : float.PositiveInfinity;
        AddGridFace(b, center, h, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, cell);
        AddGridFace(b, center, h, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y, cell);
        AddGridFace(b, center, h, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z, cell);
        AddGridFace(b, center, h, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, size.X, size.Z, cell);
        AddGridFace(b, center, h, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, size.X, size.Y, cell);
        AddGridFace(b, center, h, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y, cell);
        return b.Build();
    }

    /// <summary>Cells along one side: the side over the cell size, rounded up, at least 1 and at most 64.</summary>
    private static int Cells(float extent, float cell)
    {
        float n = MathF.Ceiling(MathF.Abs(extent) / cell - 1e-4f);
        return float.IsFinite(n) ? Math.Clamp((int)n, 1, 64) : 1;
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 12)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshParts("sphere");
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2(u, 1f - v));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int i0 = r * stride + s, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                if (r > 0)
                    b.TriangleFacing(i0, i1, i2, b.Normal(i0) + b.Normal(i1) + b.Normal(i2));
                if (r < rings - 1)
                    b.TriangleFacing(i1, i3, i2, b.Normal(i1) + b.Normal(i3) + b.Normal(i2));
            }
        }
        return b.Build();
    }

    /// <summary>A cylinder along the local x axis (a wheel): smooth side, flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float width = 0.3f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshParts("cylinder");
        float hw = width * 0.5f;
        int sideStart = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float u = s / (float)segments;
            float a = u * MathF.Tau;
            var n = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            b.Vertex(new Vector3(-hw, 0f, 0f) + n * radius, n, new Vector2(u, 0f));
            b.Vertex(new Vector3(hw, 0f, 0f) + n * radius, n, new Vector2(u, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            int i0 = sideStart + s * 2, i1 = i0 + 1, i2 = i0 + 2, i3 = i0 + 3;
            var n = b.Normal(i0) + b.Normal(i2);
            b.TriangleFacing(i0, i1, i2, n);
            b.TriangleFacing(i1, i3, i2, n);
        }
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            int centre = b.Vertex(new Vector3(side * hw, 0f, 0f), n, new Vector2(0.5f, 0.5f));
            int ringStart = b.Count;
            for (int s = 0; s < segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                b.Vertex(new Vector3(side * hw, c * radius, sn * radius), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * sn));
            }
            for (int s = 0; s < segments; s++)
                b.TriangleFacing(centre, ringStart + s, ringStart + (s + 1) % segments, n);
        }
        return b.Build();
    }

    /// <summary>
    /// A flat grid facing +y, centred on the origin, <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells.
    /// UVs run 0..<paramref name="uvTiles"/> across the grid so a procedural texture repeats.
    /// </summary>
    public static Mesh Plane(float sizeX = 10f, float sizeZ = 10f, int cellsX = 1, int cellsZ = 1, float uvTiles = 1f)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshParts("plane");
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = x / (float)cellsX, v = z / (float)cellsZ;
                b.Vertex(new Vector3((u - 0.5f) * sizeX, 0f, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u * uvTiles, v * uvTiles));
            }
        }
        int stride = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int i0 = z * stride + x, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                b.TriangleFacing(i0, i2, i1, Vector3.UnitY);
                b.TriangleFacing(i1, i2, i3, Vector3.UnitY);
            }
        }
        return b.Build();
    }

    /// <summary>A wedge: flat base at y = 0 from z = 0 to <paramref name="length"/>, rising to <paramref name="height"/> at the far end.</summary>
    public static Mesh Ramp(float width = 4f, float length = 6f, float height = 1.5f)
    {
        var b = new MeshParts("ramp");
        float hw = width * 0.5f;
        var p0 = new Vector3(-hw, 0f, 0f);
        var p1 = new Vector3(hw, 0f, 0f);
        var p2 = new Vector3(hw, 0f, length);
        var p3 = new Vector3(-hw, 0f, length);
        var t2 = new Vector3(hw, height, length);
        var t3 = new Vector3(-hw, height, length);
        var slope = Vector3.Normalize(new Vector3(0f, length, -height));
        b.Quad(p0, p1, t2, t3, slope);
        b.Quad(p0, p1, p2, p3, -Vector3.UnitY);
        b.Quad(p2, p3, t3, t2, Vector3.UnitZ);
        b.Tri(p1, p2, t2, Vector3.UnitX);
        b.Tri(p0, p3, t3, -Vector3.UnitX);
        return b.Build();
    }

    private static void AddBoxFace(MeshParts b, Vector3 c, Vector3 h, Vector3 n, Vector3 u, Vector3 v)
    {
        var centre = c + n * h;
        var du = u * h;
        var dv = v * h;
        b.Quad(centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv, n);
    }

    private static void AddGridFace(MeshParts b, Vector3 c, Vector3 h, Vector3 n, Vector3 u, Vector3 v, float uExtent, float vExtent, float cell)
    {
        int nu = Cells(uExtent, cell), nv = Cells(vExtent, cell);
        var centre = c + n * h;
        var du = u * h;
        var dv = v * h;
        int first = b.Count;
        for (int j = 0; j <= nv; j++)
        {
            float tv = j / (float)nv;
            for (int i = 0; i <= nu; i++)
            {
                float tu = i / (float)nu;
                b.Vertex(centre + du * (tu * 2f - 1f) + dv * (tv * 2f - 1f), n, new Vector2(tu, tv));
            }
        }
        int stride = nu + 1;
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                int i0 = first + j * stride + i, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                b.TriangleFacing(i0, i1, i3, n);
                b.TriangleFacing(i0, i3, i2, n);
            }
        }
    }
}
