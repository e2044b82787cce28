using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;

namespace Game.Vehicle.Marks;

// Building one strip: start, follow the wheel, freeze an edge per gap, release.
public sealed partial class TireMarkCreate
{
    public SceneObject? curMark;
    public Transform? curMarkTr;
    public Mesh? mesh;
    public Vector3[] verts = [];
    public int[] tris = [];
    public Vector2[] uvs = [];
    public Vector4[] colors = [];
    /// <summary>Left vertex of the edge that follows the wheel (always even).</summary>
    public int curEdge;
    public float gapDelay;
    public Vector3 leftPoint, rightPoint;
    public Vector3 leftPointPrev, rightPointPrev;

    /// <summary>L of the strip being built (the setting may change between strips).</summary>
    private int stripLength = int.MaxValue;
    private TireMark? curMarkComponent;
    private TireMarkPool? pool;
    private bool warnedMaterials;
    private bool warnedOddLength;

    /// <summary>The strip length a setting gives: at least 2 and even, so the last edge's vertices and triangles stay in the lists.</summary>
    public static int StripLength(int setting) => Math.Max(2, setting & ~1);

    /// <summary>The strip length in use, warning once when the setting had to be mended.</summary>
    private int SettingLength()
    {
        int l = GlobalControl.tireMarkLengthStatic;
        int even = StripLength(l);
        if (even != l && !warnedOddLength)
        {
            warnedOddLength = true;
            Log.Warning($"{this}: tyre-mark length {l} is not an even number of at least 2; using {even}");
        }
        return even;
    }

    private void StartMark()
    {
        creatingMark = true;
        var col = w!.contactPoint.col;
        pool ??= TireMarkPool.For(Runtime);
        // Not under an object already gone: the strip would never be seen.
        var ground = col is not null && !col.GameObject.IsDestroyed ? col.Transform : null;
        curMarkComponent = pool.Take(ground, SettingLength());
        curMark = curMarkComponent.GameObject;
        curMarkTr = curMark.Transform;
        var renderer = curMark.GetComponent<MeshRenderer>()!;
        renderer.Material = PickMaterial(w.popped ? rimMarkMaterials : tireMarkMaterials, w.contactPoint.surfaceType);

        var strip = curMarkComponent.strip!;
        stripLength = strip.Length;
        mesh = strip.Mesh;
        verts = strip.Verts;
        tris = strip.Tris;
        uvs = strip.Uvs;
        colors = strip.Colors;

        if (continueMark)
        {
            verts[0] = leftPointPrev;
            verts[1] = rightPointPrev;
            tris[0] = 0; tris[1] = 3; tris[2] = 1;
            tris[3] = 0; tris[4] = 2; tris[5] = 3;
        }
        curEdge = 2;
        gapDelay = GlobalControl.tireMarkGapStatic;
    }

    /// <summary>The material of a surface, the index clamped into the list; none when the list is empty.</summary>
    private Material? PickMaterial(Material[] list, int surfaceType)
    {
        if (list.Length == 0)
        {
            if (!warnedMaterials)
                Log.Warning($"{this}: no tyre-mark materials; marks are drawn with the default material");
            warnedMaterials = true;
            return null;
        }
        return list[Mathx.Clamp(surfaceType, 0, list.Length - 1)];
    }

    private void UpdateMark()
    {
        int c = curEdge;
        int l = stripLength;
        if (gapDelay != 0f)
        {
            gapDelay = MathF.Max(0f, gapDelay - Time.FrameDeltaTime);
            FollowWheel(c);
            mesh?.MarkChanged();
            return;
        }

        float fade = c > 5 && c < l - 2 ? 1f : 0f;
        float s = SlipAmount();
        float opacity = GameRandom.Shared.Range(0.9f * s, s);
        c += 2;
        curEdge = c;
        gapDelay = GlobalControl.tireMarkGapStatic;
        FollowWheel(c);
        int last = 3 * l - 1;
        tris[3 * c - 3] = c;
        tris[3 * c - 2] = c + 3;
        tris[3 * c - 1] = c + 1;
        tris[Math.Min(3 * c, last)] = c;
        tris[Math.Min(3 * c + 1, last)] = c + 2;
        tris[Math.Min(3 * c + 2, last)] = c + 3;
        uvs[c] = new Vector2(0f, c / 2);
        uvs[c + 1] = new Vector2(1f, c / 2);
        colors[c] = colors[c + 1] = new Vector4(1f, 1f, 1f, fade * opacity);
        mesh?.MarkChanged();
    }

    /// <summary>Edge <paramref name="c"/> and every vertex after it sit on this frame's points, invisible past the edge.</summary>
    private void FollowWheel(int c)
    {
        verts[c] = leftPoint;
        verts[c + 1] = rightPoint;
        for (int i = c + 2; i < verts.Length; i++)
        {
            verts[i] = (i & 1) == 0 ? leftPoint : rightPoint;
            colors[i].W = 0f;
        }
    }

    private void EndMark()
    {
        creatingMark = false;
        int l = stripLength;
        leftPointPrev = verts[l];
        rightPointPrev = verts[l + 1];
        continueMark = w?.grounded ?? false;
        if (curMarkComponent is not null)
        {
            curMarkComponent.fadeTime = GlobalControl.tireFadeTimeStatic;
            curMarkComponent.mesh = mesh;
            curMarkComponent.colors = colors;
        }
        Forget();
    }

    /// <summary>
    /// The strip went with the object it lay on. It is ended without touching its buffers (they are
    /// back with the spares), and the next strip starts fresh: its old end is in a frame that is gone.
    /// </summary>
    private void DropLostMark()
    {
        creatingMark = false;
        continueMark = false;
        verts = [];
        tris = [];
        uvs = [];
        colors = [];
        Forget();
    }

    private void Forget()
    {
        curMark = null;
        curMarkTr = null;
        curMarkComponent = null;
        mesh = null;
        stripLength = int.MaxValue;
    }
}
