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

    [Theory]
    [InlineData("play")]
    [InlineData("rate")]
    [InlineData("burst")]
    public void An_idle_emitter_left_out_of_the_ticks_wakes_when_it_emits_again(string wake)
    {
        using var rt = new Runtime();
        var dust = rt.Scene.CreateObject("Dust").AddComponent<ParticleEmitter>();
        dust.Lifetime = 0.5f;
        dust.EmissionRate = 0f;
        dust.Play();
        dust.Emit(3);
        rt.RunSeconds(1f);
        Assert.Equal(0, dust.ParticleCount);

        // Idle for a while, then woken three ways: each must emit and age its particles away again.
        rt.RunSeconds(1f);
        switch (wake)
        {
            case "play": dust.Stop(); rt.RunSeconds(0.2f); dust.EmissionRate = 40f; dust.Play(); break;
            case "rate": dust.EmissionRate = 40f; break;
            default: dust.Emit(4); break;
        }
        rt.RunSeconds(0.3f);
        Assert.True(dust.ParticleCount > 0, "no particles after waking");
        dust.EmissionRate = 0f;
        rt.RunSeconds(1f);
        Assert.Equal(0, dust.ParticleCount);
    }
}
