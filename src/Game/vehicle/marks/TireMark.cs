using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Vehicle.Marks;

/// <summary>A finished tyre-mark strip: waits its fade delay, fades out over about a second, then destroys itself.</summary>
public sealed class TireMark : Component
{
    /// <summary>Seconds before fading; negative while the strip is still being built (or to keep it).</summary>
    public float fadeTime = -1f;
    public bool fading;
    public float alpha = 1f;
    public Mesh? mesh;
    public Vector4[]? colors;

    /// <summary>The buffers to hand back when the strip is gone, and where to.</summary>
    internal TireMarkStrip? strip;
    internal Stack<TireMarkStrip>? pool;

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

    protected override void OnDestroyed()
    {
        if (strip is not null)
            pool?.Push(strip);
        strip = null;
        pool = null;
    }
}
