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
}
