using Engine.Core;
using Engine.Rendering;

namespace Game.Vehicle.Marks;

/// <summary>
/// Tyre-mark strip objects kept for reuse, shared by every wheel and kept across scene loads: a
/// faded strip is put away here instead of being destroyed, and the strips still on the ground when
/// a scene unloads are put away before it goes, so steady driving (restarts included) builds no objects.
/// A reserve made at load sets a budget: once that many strips lie on the ground, the next strip is
/// the finished one nearest its end, so even the first minute of sliding builds nothing.
/// </summary>
public sealed class TireMarkPool : Component
{
    public const string ObjectName = "Tire Mark Pool";

    private readonly Stack<TireMark> spare = new(16);
    /// <summary>Buffers of strips that went with the object they lay on.</summary>
    private readonly Stack<TireMarkStrip> spareStrips = new(8);
    private readonly List<TireMark> live = new(16);
    private Action? onUnloading;
    private Material? blank;

    /// <summary>Most strips on the ground at once; 0 while nothing was reserved (no limit).</summary>
    public int Budget { get; private set; }
    public int SpareCount => spare.Count;
    public int LiveCount => live.Count;

    /// <summary>The runtime's pool, made (and kept across loads) the first time a wheel asks.</summary>
    public static TireMarkPool For(Engine.Runtime runtime)
    {
        var found = runtime.Scene.FindObjectOfType<TireMarkPool>();
        if (found is not null)
            return found;
        var obj = runtime.Scene.CreateObject(ObjectName);
        runtime.Scene.DontDestroyOnLoad(obj);
        return obj.AddComponent<TireMarkPool>();
    }

    protected override void OnCreate()
    {
        onUnloading = PutAwayLive;
        Runtime.Scenes.SceneUnloading += onUnloading;
    }

    protected override void OnDestroyed()
    {
        if (onUnloading is not null)
            Runtime.Scenes.SceneUnloading -= onUnloading;
        onUnloading = null;
    }

    /// <summary>A clear strip of <paramref name="length"/>, active, lying at the world origin under <paramref name="ground"/>.</summary>
    public TireMark Take(Transform? ground, int length)
    {
        TireMark? mark = null;
        while (spare.TryPop(out var s))
        {
            if (s.GameObject.IsDestroyed)
                continue;
            if (s.strip?.Length == length)
            {
                mark = s;
                break;
            }
            Runtime.Scene.Destroy(s.GameObject);
        }
        if (mark is null && Budget > 0 && live.Count >= Budget && NearestItsEnd(length) is { } old)
        {
            Forget(old);
            mark = old;
        }
        mark ??= Create(length);
        var t = mark.Transform;
        t.SetParent(null, false);
        t.LocalPosition = default;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = System.Numerics.Vector3.One;
        if (ground is not null)
            t.SetParent(ground, true);
        mark.Reset();
        mark.pooled = false;
        mark.poolIndex = live.Count;
        live.Add(mark);
        mark.GameObject.SetActive(true);
        return mark;
    }

    /// <summary>
    /// Makes spare strips of <paramref name="length"/> until <paramref name="strips"/> are made, and
    /// keeps to that many on the ground from now on.
    /// </summary>
    public void Reserve(int strips, int length)
    {
        if (strips <= 0 || length <= 0)
            return;
        Budget = Math.Max(Budget, strips);
        live.EnsureCapacity(Budget);
        int have = live.Count;
        foreach (var s in spare)
            if (s.strip?.Length == length)
                have++;
        for (; have < strips; have++)
        {
            var mark = Create(length);
            mark.pooled = true;
            mark.Transform.SetParent(Transform, false);
            spare.Push(mark);
        }
    }

    /// <summary>The finished strip of that length fading soonest (or furthest into its fade).</summary>
    private TireMark? NearestItsEnd(int length)
    {
        TireMark? best = null;
        float bestKey = float.PositiveInfinity;
        for (int i = 0; i < live.Count; i++)
        {
            var m = live[i];
            if (m.strip?.Length != length || !(m.fading || m.fadeTime >= 0f) || m.GameObject.IsDestroying)
                continue;
            float key = m.fading ? m.alpha - 2f : m.fadeTime;
            if (key < bestKey)
            {
                bestKey = key;
                best = m;
            }
        }
        return best;
    }

    /// <summary>Out of view and back for the next strip.</summary>
    public void PutAway(TireMark mark)
    {
        if (mark.pooled || mark.GameObject.IsDestroying)
            return;
        Forget(mark);
        mark.pooled = true;
        mark.GameObject.SetActive(false);
        mark.Transform.SetParent(Transform, false);
        spare.Push(mark);
    }

    /// <summary>A strip destroyed with its ground: it leaves the live list and its buffers stay.</summary>
    internal void Lost(TireMark mark)
    {
        Forget(mark);
        if (mark.strip is not null)
            spareStrips.Push(mark.strip);
    }

    private void Forget(TireMark mark)
    {
        int i = mark.poolIndex;
        if ((uint)i >= (uint)live.Count || live[i] != mark)
            return;
        var last = live[^1];
        live[i] = last;
        last.poolIndex = i;
        live.RemoveAt(live.Count - 1);
        mark.poolIndex = -1;
    }

    private void PutAwayLive()
    {
        for (int i = live.Count - 1; i >= 0; i--)
            if (i < live.Count)
                PutAway(live[i]);
    }

    private TireMark Create(int length)
    {
        var obj = Runtime.Scene.CreateObject("Tire Mark", active: false);
        var mark = obj.AddComponent<TireMark>();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.CastShadows = false;
        // Given a material now, the strip's later switches to its surface's write in place.
        renderer.Material = blank ??= new Material("Tire Mark");
        TireMarkStrip? strip = null;
        while (spareStrips.TryPop(out var s))
        {
            if (s.Length == length)
            {
                strip = s;
                break;
            }
        }
        mark.strip = strip ?? new TireMarkStrip(length);
        mark.pool = this;
        renderer.Mesh = mark.strip.Mesh;
        return mark;
    }
}
