using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A simple particle emitter (smoke, dust, sparks, flames). Particles live in a fixed pool and are
/// simulated in frame ticks; the host draws them as camera-facing quads.
/// </summary>
public sealed class ParticleEmitter : Component, IGraphicsEntry
{
    int IGraphicsEntry.GraphicsSlot { get; set; } = -1;
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Vector4 Color;
        public float Size;
        public float Age;
        public float Lifetime;
    }

    // The array comes with the first particle, from the arrays of emitters gone or idle when one fits,
    // and goes back when the emitter is idle and empty: most of a car's emitters (sparks, debris, glass)
    // never emit, and an array each from the start made them a quarter of a car's memory.
    private Particle[] particles = [];
    private int capacity = 256;
    private int count;
    private float emitDebt;
    private uint seed = 12345u;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set
        {
            emissionRate = value;
            if (value > 0f && Playing)
                Wake();
        }
    }

    private float emissionRate = 20f;
    public Vector4 StartColor { get; set; } = Vector4.One;
    public Vector4 EndColor { get; set; } = new(1, 1, 1, 0);
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 1f;
    public float StartSpeed { get; set; } = 1f;
    public float Lifetime { get; set; } = 1.5f;
    /// <summary>Random spread of the start direction around the object's forward (0 = none, 1 = any).</summary>
    public float Spread { get; set; } = 0.3f;
    public Vector3 Gravity { get; set; }
    public bool Playing { get; private set; }
    /// <summary>Start playing when enabled.</summary>
    public bool PlayOnAwake { get; set; }
    public Material? Material { get; set; }

    public int Capacity
    {
        get => capacity;
        set
        {
            if (value <= 0 || value == capacity)
                return;
            capacity = value;
            if (particles.Length > 0)
            {
                Array.Resize(ref particles, value);
                count = Math.Min(count, value);
            }
        }
    }

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    /// <summary>Particles emitted at once by each <see cref="Play"/> (sparks of a crash), on top of the rate.</summary>
    public int Burst { get; set; }

    public void Play()
    {
        Playing = true;
        Wake();
        if (Burst > 0)
            Emit(Burst);
    }
    public void Stop() => Playing = false;
    public void Clear() => count = 0;

    public void Emit(int n)
    {
        for (int i = 0; i < n; i++)
            Spawn();
        if (n > 0)
            Wake();
    }

    // Stopped (or at rate 0) with no particles left there is nothing to age: the emitter leaves the frame ticks until it emits again.
    private void Wake() => WakeTick();

    protected override void OnEnabled()
    {
        Runtime.Graphics.Register(this);
        if (PlayOnAwake)
            Playing = true;
        Wake();
    }

    protected override void OnDisabled() => Runtime.Graphics.Unregister(this);

    protected override void OnStart() => Runtime.Graphics.Particles.Reserve(capacity);

    protected override void OnDestroyed()
    {
        GiveBackParticles();
        count = 0;
    }

    private void GiveBackParticles()
    {
        Runtime.Graphics.Particles.Return(particles);
        particles = [];
    }

    protected override void Tick()
    {
        float dt = Time.FrameDeltaTime;
        if (Playing && EmissionRate > 0f)
        {
            emitDebt += EmissionRate * Runtime.Graphics.ParticleScale * dt;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                Spawn();
            }
        }
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Vector4.Lerp(StartColor, EndColor, t);
            p.Size = StartSize + (EndSize - StartSize) * t;
        }
        if (count == 0 && !(Playing && emissionRate > 0f))
        {
            // Idle and empty, its array serves whichever emitter of its size emits next (a car's
            // sparks, another car's smoke): a level fills the few it uses at once, not one per emitter.
            GiveBackParticles();
            ParkTick();
        }
    }

    private void Spawn()
    {
        if (count == capacity)
            return;
        if (particles.Length < capacity)
            particles = Runtime.Graphics.Particles.Rent(capacity);
        var dir = Transform.Forward + Spread * new Vector3(Rand() * 2f - 1f, Rand() * 2f - 1f, Rand() * 2f - 1f);
        particles[count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = Mathf.Mathx.Normalized(dir) * StartSpeed,
            Color = StartColor,
            Size = StartSize,
            Lifetime = Lifetime * (0.75f + 0.5f * Rand()),
        };
    }

    private float Rand()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }
}
