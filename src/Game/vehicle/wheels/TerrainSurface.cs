using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Vehicle.Wheels;

/// <summary>Maps a terrain's paint layers to surface types.</summary>
public sealed class TerrainSurface : Component
{
    public Transform tr = null!;
    public TerrainData? terDat;
    public float[,,] terrainAlphamap = new float[0, 0, 0];
    /// <summary>One surface type per paint layer.</summary>
    public int[] surfaceTypes = [];
    public float[] frictions = [];

    protected override void OnStart()
    {
        tr = Transform;
        var col = GetComponent<TerrainCollider>();
        terDat = col?.Data;
        if (terDat is not null)
            terrainAlphamap = terDat.Alphamaps;
        frictions = new float[surfaceTypes.Length];
        for (int i = 0; i < surfaceTypes.Length; i++)
            frictions[i] = GroundSurfaceMaster.FrictionFor(surfaceTypes[i], col, Log, ToString());
    }

    /// <summary>Grows or shrinks the layer mapping to the terrain's paint layers, keeping existing entries (a set-up tool).</summary>
    public void MatchPaintLayers()
    {
        if (terDat is null || terDat.AlphamapLayers == surfaceTypes.Length)
            return;
        var resized = new int[terDat.AlphamapLayers];
        Array.Copy(surfaceTypes, resized, Math.Min(resized.Length, surfaceTypes.Length));
        surfaceTypes = resized;
    }

    /// <summary>The surface type of the paint layer with the greatest weight under a world point; ties keep the lower layer.</summary>
    public int GetDominantSurfaceTypeAtPoint(Vector3 pos)
    {
        if (terDat is null)
            return 0;
        int rows = terrainAlphamap.GetLength(0), cols = terrainAlphamap.GetLength(1), layers = terrainAlphamap.GetLength(2);
        if (rows == 0 || cols == 0 || layers == 0)
            return 0;
        var size = terDat.Size;
        var origin = tr.Position;
        float u = Engine.Mathf.Mathx.Clamp01(size.Z > 0f ? (pos.Z - origin.Z) / size.Z : 0f);
        float v = Engine.Mathf.Mathx.Clamp01(size.X > 0f ? (pos.X - origin.X) / size.X : 0f);
        // The alpha map is [z, x, layer]: rows run along z, columns along x.
        int row = (int)MathF.Floor(u * (rows - 1));
        int col = (int)MathF.Floor(v * (cols - 1));
        int best = 0;
        float bestWeight = 0f;
        for (int l = 0; l < layers; l++)
        {
            float w = terrainAlphamap[row, col, l];
            if (w > bestWeight)
            {
                bestWeight = w;
                best = l;
            }
        }
        return best < surfaceTypes.Length ? surfaceTypes[best] : 0;
    }

    /// <summary>The friction of the first layer using a surface type; 1 when none does.</summary>
    public float GetFriction(int sType)
    {
        for (int i = 0; i < surfaceTypes.Length && i < frictions.Length; i++)
            if (surfaceTypes[i] == sType)
                return frictions[i];
        return 1f;
    }
}
