using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Vehicle.Marks;

/// <summary>A finished tyre-mark strip: waits its fade delay, fades out over about a second, then goes back to its pool (or, without one, destroys itself).</summary>
public sealed class TireMark : Component
{
    /// <summary>Seconds before fading; negative while the strip is still being built (or to keep it).</summary>
    public float fadeTime = -1f;
    public bool fading;
    public float alpha = 1f;
    public Mesh? mesh;
    public Vector4[]? colors;

    /// <summary>The strip's own buffers (drawn by its renderer) and the pool it returns to.</summary>
    internal TireMarkStrip? strip;
    internal TireMarkPool? pool;
    /// <summary>Put away: out of view, waiting to be taken for a new strip.</summary>
    internal bool pooled;
    internal int poolIndex = -1;

    public bool Pooled => pooled;

    protected override void Tick()
    {
        float dt = Time.FrameDeltaTime;
        if (!fading)
        {
            if (fadeTime > 0f)
                fadeTime = MathF.Max(0f, fadeTime - dt);
            else if (fadeTime == 0f)
                fading = true;
        }
        if (!fading)
            return;
        if (alpha <= 0f)
        {
            if (pool is { GameObject.IsDestroying: false })
                pool.PutAway(this);
            else
                Runtime.Scene.Destroy(GameObject);
            return;
        }
        alpha -= dt;
        if (colors is null)
            return;
        for (int i = 0; i < colors.Length; i++)
            colors[i].W = MathF.Max(0f, colors[i].W - dt);
        mesh?.MarkChanged();
    }

    /// <summary>A fresh strip: clear buffers, still being built.</summary>
    internal void Reset()
    {
        fadeTime = -1f;
        fading = false;
        alpha = 1f;
        mesh = null;
        colors = null;
        strip?.Clear();
        strip?.Mesh.MarkChanged();
    }

    protected override void OnDestroyed()
    {
        if (!pooled)
            pool?.Lost(this);
        pool = null;
    }
}
