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
        // With the rate at zero the burst is the only source, and it lands inside Play with no
        // frame run. Three plays ask for 15 particles, and the capacity keeps 12.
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
            // At 40 a second for one second the full runtime holds about 40 particles and the
            // quarter one about 10. The long lifetime and large capacity keep expiry and the cap
            // out of the count.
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
        // This is shorter than the 0.5 s lifetime, so the particles of a single Emit are still
        // alive when counted.
        rt.RunSeconds(0.3f);
        Assert.True(dust.ParticleCount > 0, "no particles after waking");
        dust.EmissionRate = 0f;
        rt.RunSeconds(1f);
        Assert.Equal(0, dust.ParticleCount);
    }

    /// <summary>
    /// Most of a car's emitters (sparks, debris, glass) never emit; an array each from the start made
    /// them a quarter of a car's memory. The array comes with the first particle, at the capacity set
    /// by then, and goes back when the emitter is destroyed, for the next one to take: a restarted
    /// level's car allocates no smoke.
    /// </summary>
    [Fact]
    public void An_emitter_takes_its_particles_array_with_its_first_particle_and_gives_it_back_when_destroyed()
    {
        using var rt = new Runtime();
        var debris = rt.Scene.CreateObject("Debris").AddComponent<ParticleEmitter>();
        debris.EmissionRate = 0f;
        long idle = TestSupport.Allocation.LeastAllocated(() => debris.Capacity = debris.Capacity == 2000 ? 3000 : 2000, windows: 4);
        Assert.True(idle < 1000, $"setting the capacity of an emitter that never emitted allocated {idle} B");

        debris.Capacity = 30;
        debris.Emit(40);
        Assert.Equal(30, debris.ParticleCount);
        Assert.Equal(0, TestSupport.Allocation.LeastAllocated(() => { debris.Clear(); debris.Emit(30); }));
        // A smaller array once particles live keeps as many as fit.
        debris.Capacity = 10;
        Assert.Equal(10, debris.ParticleCount);
        debris.Capacity = 30;

        rt.Scene.DestroyImmediate(debris.GameObject);
        var next = rt.Scene.CreateObject("Debris").AddComponent<ParticleEmitter>();
        next.EmissionRate = 0f;
        next.Capacity = 30;
        next.Emit(1);
        Assert.Equal(1, next.ParticleCount);
        long taken = TestSupport.Allocation.LeastAllocated(() =>
        {
            rt.Scene.DestroyImmediate(next.GameObject);
            next = rt.Scene.CreateObject("Debris").AddComponent<ParticleEmitter>();
            next.EmissionRate = 0f;
            next.Capacity = 30;
            next.Emit(5);
        }, windows: 3);
        Assert.True(taken < 30 * 56, $"an emitter after a destroyed one allocated {taken} B: it made its own array");
        Assert.Equal(5, next.ParticleCount);
    }

    [Fact]
    public void An_emitter_idle_and_empty_hands_its_array_to_the_next_emitter_of_its_size_and_takes_one_again()
    {
        using var rt = new Runtime();
        ParticleEmitter Sparks(string name)
        {
            var e = rt.Scene.CreateObject(name).AddComponent<ParticleEmitter>();
            e.EmissionRate = 0f;
            e.Lifetime = 0.2f;
            e.Capacity = 30;
            return e;
        }
        var first = Sparks("Sparks A");
        var second = Sparks("Sparks B");
        first.Emit(5);
        rt.RunSeconds(0.5f);
        Assert.Equal(0, first.ParticleCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Emit(5);
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(taken < 256, $"the second emitter allocated {taken} B: it made its own array");
        Assert.Equal(5, second.ParticleCount);

        // The first emits again with an array of its own, and both age theirs away.
        first.Emit(3);
        Assert.Equal(3, first.ParticleCount);
        Assert.Equal(5, second.ParticleCount);
        rt.RunSeconds(0.5f);
        Assert.Equal(0, first.ParticleCount + second.ParticleCount);
    }

    /// <summary>
    /// Emitters started with the level leave arrays of their size in the pool, one each up to a few:
    /// the first dirt thrown by all four wheels at once allocates none in play.
    /// </summary>
    [Fact]
    public void Emitters_started_at_load_emit_their_first_particles_together_without_making_arrays()
    {
        using var rt = new Runtime();
        var dirt = Enumerable.Range(0, 4).Select(i =>
        {
            var e = rt.Scene.CreateObject($"Dirt {i}").AddComponent<ParticleEmitter>();
            e.EmissionRate = 0f;
            e.Capacity = 40;
            return e;
        }).ToArray();
        rt.Frame(0.02f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var e in dirt)
            e.Emit(5);
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(taken < 256, $"the first dirt allocated {taken} B: arrays were made in play");
        Assert.All(dirt, e => Assert.Equal(5, e.ParticleCount));
    }
}
