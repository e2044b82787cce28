using System.Numerics;

namespace Engine.Rendering;

/// <summary>What the host draws: the live renderers, cameras, lights and emitters, and the scene's lighting settings.</summary>
public sealed class Graphics
{
    // Sized for a busy level (a chase of several vehicles of about seventy parts each, the props and
    // marks), so a lamp or strip switched on in play does not grow them.
    private readonly List<Renderer> renderers = new(2048);
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new(64);
    private readonly List<ParticleEmitter> emitters = new(256);

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    public Vector4 AmbientColor { get; set; } = new(0.35f, 0.38f, 0.42f, 1f);
    public bool Fog { get; set; } = true;
    public Vector4 FogColor { get; set; } = new(0.62f, 0.72f, 0.85f, 1f);
    public float FogStart { get; set; } = 150f;
    public float FogEnd { get; set; } = 600f;
    /// <summary>0 (fastest) .. 5 (best); the host maps it to resolution scale, shadows, particles and draw distance.</summary>
    public int QualityLevel { get; set; } = 3;
    /// <summary>Share (0..1) of their emission rate the particle emitters emit, set by the host from the quality level.</summary>
    public float ParticleScale { get; set; } = 1f;
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public DisplaySettings Display { get; } = new();
    /// <summary>Particle arrays given back by destroyed emitters.</summary>
    internal ParticlePool Particles { get; } = new();

    internal void Register(Renderer r) => Add(renderers, r);
    internal void Unregister(Renderer r) => Remove(renderers, r);
    internal void Register(Camera c)
    {
        if (!cameras.Contains(c))
            cameras.Add(c);
    }

    // Cameras keep their order: equal depths draw in the order they were enabled.
    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(Light l) => Add(lights, l);
    internal void Unregister(Light l) => Remove(lights, l);
    internal void Register(ParticleEmitter e) => Add(emitters, e);
    internal void Unregister(ParticleEmitter e) => Remove(emitters, e);

    // Each entry knows its slot, so a vehicle of a hundred parts spawns and goes without a search of
    // every renderer in the scene; the host draws in its own order, so a swap on removal is harmless.
    private static void Add<T>(List<T> list, T item) where T : class, IGraphicsEntry
    {
        if (item.GraphicsSlot >= 0)
            return;
        item.GraphicsSlot = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, T item) where T : class, IGraphicsEntry
    {
        int i = item.GraphicsSlot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item))
            return;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        moved.GraphicsSlot = i;
        list.RemoveAt(last);
        item.GraphicsSlot = -1;
    }
}

/// <summary>Something the host draws, holding its slot in the list it is drawn from (-1 when not listed).</summary>
internal interface IGraphicsEntry
{
    int GraphicsSlot { get; set; }
}
