using System.Numerics;

namespace Engine.Rendering;

/// <summary>What the host draws: the live renderers, cameras, lights and emitters, and the scene's lighting settings.</summary>
public sealed class Graphics
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleEmitter> emitters = new();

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
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    internal void Register(Renderer r) => AddOnce(renderers, r);
    internal void Unregister(Renderer r) => renderers.Remove(r);
    internal void Register(Camera c) => AddOnce(cameras, c);
    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(Light l) => AddOnce(lights, l);
    internal void Unregister(Light l) => lights.Remove(l);
    internal void Register(ParticleEmitter e) => AddOnce(emitters, e);
    internal void Unregister(ParticleEmitter e) => emitters.Remove(e);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}
