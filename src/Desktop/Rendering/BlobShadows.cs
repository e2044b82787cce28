/*
 * Collect merges the world boxes of all renderers under one tagged root, then keeps the roots
 * nearest the eye in an array sorted by distance and hands the resulting patches to the shader.
 * The entries and bounds arrays are read by the renderer's index, so the caller must fill them in
 * the same order as the list. The work arrays are kept between calls to avoid allocation, so only
 * the slots filled in the current call hold meaningful values.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// Where there is no shadow map: a soft round patch under the vehicles and walkers nearest the view,
/// sized by the world box of everything drawn under each one's tagged root.
/// </summary>
internal sealed class BlobShadows
{
    /// <summary>
    /// The limit applies in renderer order, before any distance is known: a 49th root is ignored
    /// even if it is the nearest.
    /// </summary>
    private const int MaxRoots = 48;
    private readonly SceneObject?[] roots = new SceneObject?[MaxRoots];
    private readonly Vector3[] min = new Vector3[MaxRoots];
    private readonly Vector3[] max = new Vector3[MaxRoots];
    /// <summary>
    /// Squared distances, ascending, slot for slot with blobs.
    /// </summary>
    private readonly float[] distance = new float[LitShader.MaxBlobs];
    private readonly Vector4[] blobs = new Vector4[LitShader.MaxBlobs];

    public void Collect(IReadOnlyList<Renderer> renderers, GpuMeshCache.Entry?[] entries, Vector3[] boundsMin, Vector3[] boundsMax, Vector3 eye, LitShader shader)
    {
        int count = 0;
        int n = Math.Min(renderers.Count, entries.Length);
        for (int i = 0; i < n; i++)
        {
            if (entries[i] is null || TaggedRoot(renderers[i].GameObject) is not { } root)
                continue;
            int k = 0;
            while (k < count && roots[k] != root)
                k++;
            if (k == count)
            {
                // Only new roots are turned away when the table is full; later renderers of known
                // roots still widen their boxes.
                if (count == MaxRoots)
                    continue;
                roots[count] = root;
                min[count] = boundsMin[i];
                max[count] = boundsMax[i];
                count++;
                continue;
            }
            min[k] = Vector3.Min(min[k], boundsMin[i]);
            max[k] = Vector3.Max(max[k], boundsMax[i]);
        }
        int picked = 0;
        for (int k = 0; k < count; k++)
        {
            var c = (min[k] + max[k]) * 0.5f;
            float d = Vector3.DistanceSquared(c, eye);
            int slot;
            if (picked < blobs.Length)
                slot = picked++;
            else if (d < distance[picked - 1])
                slot = picked - 1;
            else
                continue;
            // Insertion sort: with 4, 9 and 25 stored and d = 6, the 25 and 9 each move up one and
            // 6 lands in slot 1. When all slots are taken, the farthest entry is overwritten.
            while (slot > 0 && distance[slot - 1] > d)
            {
                distance[slot] = distance[slot - 1];
                blobs[slot] = blobs[slot - 1];
                slot--;
            }
            var size = max[k] - min[k];
            // The shader darkens only fragments at or below this height, so ground near the box's
            // bottom gets the patch while the body above 0.2 stays clear.
            var p = DrawFrame.Point(new Vector3(c.X, min[k].Y + 0.2f, c.Z));
            distance[slot] = d;
            // Half the longer horizontal side: a 2 by 4.5 box gives a radius of 2.25, and tiny
            // ones still get 0.3.
            blobs[slot] = new Vector4(p, MathF.Max(0.3f, 0.5f * MathF.Max(size.X, size.Z)));
        }
        // Overwrites patches left from the previous call; at this height no ordinary ground lies
        // below them.
        for (int k = picked; k < blobs.Length; k++)
            blobs[k] = new Vector4(0f, -1e6f, 0f, 0f);
        // Drops the references so this array does not keep removed objects alive.
        Array.Clear(roots, 0, count);
        shader.SetBlobs(blobs);
    }

    /// <summary>The nearest ancestor (or the object) tagged as a vehicle or a walker, a few levels up at most.</summary>
    private static SceneObject? TaggedRoot(SceneObject o)
    {
        var t = o.Transform;
        // Checks the object itself and up to five ancestors.
        for (int depth = 0; depth < 6 && t is not null; depth++, t = t.Parent)
        {
            string tag = t.GameObject.Tag;
            if (tag is Tags.Vehicle or Tags.Human or Tags.Player)
                return t.GameObject;
        }
        return null;
    }
}
