using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    [Fact]
    public void Each_play_emits_one_burst_and_a_full_emitter_drops_the_rest()
    {
        using var rt = new Runtime();
        var sparks = rt.Scene.CreateObject("Sparks").AddComponent<ParticleEmitter>();
        sparks.EmissionRate = 0f;
        sparks.Capacity = 12;
        sparks.Burst = 5;
        sparks.Play();
        Assert.Equal(5, sparks.ParticleCount);
        sparks.Play();
        sparks.Play();
        Assert.Equal(12, sparks.ParticleCount);

        var smoke = rt.Scene.CreateObject("Smoke").AddComponent<ParticleEmitter>();
        smoke.Play();
        Assert.True(smoke.Playing);
        Assert.Equal(0, smoke.ParticleCount);
    }

    /// <summary>The particle share is each runtime's own: a low-quality runtime thins its smoke without touching another's.</summary>
    [Fact]
    public void Each_runtime_scales_its_own_emitters_by_its_particle_share()
    {
        using var full = new Runtime();
        using var quarter = new Runtime();
        quarter.Graphics.ParticleScale = 0.25f;
        ParticleEmitter Smoke(Runtime rt)
        {
            var e = rt.Scene.CreateObject("Smoke").AddComponent<ParticleEmitter>();
            e.EmissionRate = 40f;
            e.Lifetime = 10f;
            e.Capacity = 1000;
            e.Play();
            return e;
        }
        var a = Smoke(full);
        var b = Smoke(quarter);
        full.RunSeconds(1f, 1f / 60f);
        quarter.RunSeconds(1f, 1f / 60f);
        Assert.InRange(a.ParticleCount, 38, 41);
        Assert.InRange(b.ParticleCount, 9, 11);
    }
}
