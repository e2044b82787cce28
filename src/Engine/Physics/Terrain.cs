using System.Numerics;

namespace Engine.Physics;

/// <summary>Height field with paint layers (splat weights) that surfaces can read.</summary>
public sealed class TerrainData
{
    private float[,] heights = new float[65, 65];
    private Vector3 size = new(100f, 10f, 100f);

    /// <summary>Samples per side of the height grid.</summary>
    public int Resolution { get; set; } = 65;

    /// <summary>Heights normalised 0..1, [z, x]. The grid's own dimensions win over <see cref="Resolution"/>.</summary>
    public float[,] Heights
    {
        get => heights;
        set
        {
            heights = value ?? new float[2, 2];
            MarkChanged();
        }
    }

    /// <summary>World size: x width, y maximum height, z length.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            MarkChanged();
        }
    }

    /// <summary>Paint weights [z, x, layer] on an alpha grid.</summary>
    public float[,,] Alphamaps { get; set; } = new float[1, 1, 1];
    public int AlphamapResolution => Alphamaps.GetLength(0);
    public int AlphamapLayers => Alphamaps.GetLength(2);

    /// <summary>Bumped when heights or size change (the collider rebuilds); call <see cref="MarkChanged"/> after editing Heights in place.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        Internal.SourceEdits.Note();
    }

    private int RowsZ => heights.GetLength(0);
    private int ColumnsX => heights.GetLength(1);
    private float CellX => ColumnsX > 1 ? size.X / (ColumnsX - 1) : size.X;
    private float CellZ => RowsZ > 1 ? size.Z / (RowsZ - 1) : size.Z;

    /// <summary>Height in metres at a local (x, z) position, bilinear; outside the grid the edge holds.</summary>
    public float SampleHeight(float localX, float localZ)
    {
        if (RowsZ == 0 || ColumnsX == 0 || !float.IsFinite(localX) || !float.IsFinite(localZ))
            return 0f;
        float gx = Math.Clamp(CellX > 0f ? localX / CellX : 0f, 0f, ColumnsX - 1);
        float gz = Math.Clamp(CellZ > 0f ? localZ / CellZ : 0f, 0f, RowsZ - 1);
        int x0 = Math.Min((int)gx, Math.Max(0, ColumnsX - 2));
        int z0 = Math.Min((int)gz, Math.Max(0, RowsZ - 2));
        int x1 = Math.Min(x0 + 1, ColumnsX - 1);
        int z1 = Math.Min(z0 + 1, RowsZ - 1);
        float tx = gx - x0;
        float tz = gz - z0;
        float h0 = heights[z0, x0] + (heights[z0, x1] - heights[z0, x0]) * tx;
        float h1 = heights[z1, x0] + (heights[z1, x1] - heights[z1, x0]) * tx;
        return (h0 + (h1 - h0) * tz) * size.Y;
    }

    /// <summary>Paint weight of <paramref name="layer"/> at a local (x, z) position (nearest alpha sample).</summary>
    public float SampleAlpha(float localX, float localZ, int layer)
    {
        if (layer < 0 || layer >= AlphamapLayers || AlphamapResolution == 0)
            return 0f;
        AlphaCell(localX, localZ, out int ax, out int az);
        return Alphamaps[az, ax, layer];
    }

    /// <summary>The layer with the largest paint weight at a local (x, z) position.</summary>
    public int SampleDominantLayer(float localX, float localZ)
    {
        if (AlphamapLayers == 0 || AlphamapResolution == 0)
            return 0;
        AlphaCell(localX, localZ, out int ax, out int az);
        int best = 0;
        for (int l = 1; l < AlphamapLayers; l++)
            if (Alphamaps[az, ax, l] > Alphamaps[az, ax, best])
                best = l;
        return best;
    }

    private void AlphaCell(float localX, float localZ, out int ax, out int az)
    {
        int rz = Alphamaps.GetLength(0), rx = Alphamaps.GetLength(1);
        float fx = size.X > 0f && float.IsFinite(localX) ? localX / size.X : 0f;
        float fz = size.Z > 0f && float.IsFinite(localZ) ? localZ / size.Z : 0f;
        ax = Math.Clamp((int)MathF.Round(fx * (rx - 1)), 0, rx - 1);
        az = Math.Clamp((int)MathF.Round(fz * (rz - 1)), 0, rz - 1);
    }

    /// <summary>Grid vertices in the terrain's local frame and triangles with their front face up.</summary>
    internal void BuildMesh(out Vector3[] vertices, out int[] indices)
    {
        int nx = Math.Max(ColumnsX, 0), nz = Math.Max(RowsZ, 0);
        if (nx < 2 || nz < 2)
        {
            vertices = Array.Empty<Vector3>();
            indices = Array.Empty<int>();
            return;
        }
        vertices = new Vector3[nx * nz];
        float cx = CellX, cz = CellZ;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                float h = heights[z, x];
                vertices[z * nx + x] = new Vector3(x * cx, (float.IsFinite(h) ? h : 0f) * size.Y, z * cz);
            }
        indices = new int[(nx - 1) * (nz - 1) * 6];
        int i = 0;
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x;
                // Clockwise seen from above, like every mesh of the game: (x,z) -> (x,z+1) -> (x+1,z).
                indices[i++] = a;
                indices[i++] = a + nx;
                indices[i++] = a + 1;
                indices[i++] = a + 1;
                indices[i++] = a + nx;
                indices[i++] = a + nx + 1;
            }
    }
}
