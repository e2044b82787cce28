using Desktop.Rendering;
using Game.Frontend;

namespace Desktop.Tests;

/// <summary>What the stored quality index buys on a desktop.</summary>
public sealed class QualityTests
{
    [Fact]
    public void A_fresh_install_draws_at_full_resolution_with_sun_shadows()
    {
        // The menu stores a 1-based index and sets the level one below it.
        var fresh = Quality.For(PrefKeys.QualitySettingsFirstRun - 1);
        Assert.Equal(1f, fresh.ResolutionScale);
        Assert.True(fresh.ShadowSize >= 1024 && fresh.ShadowTaps >= 1, $"{fresh}");
        Assert.True(fresh.DrawDistance >= 300f, $"{fresh}");
    }

    [Fact]
    public void Every_level_is_full_resolution_only_the_lowest_has_blob_shadows_and_levels_never_get_worse_upwards()
    {
        var lowest = Quality.For(0);
        Assert.True(lowest.ResolutionScale == 1f && lowest.ShadowSize == 0, $"{lowest}");
        for (int q = 1; q <= 5; q++)
        {
            var (a, b) = (Quality.For(q - 1), Quality.For(q));
            Assert.Equal(1f, b.ResolutionScale);
            Assert.True(b.ShadowSize > 0, $"{q}: {b}");
            Assert.True(b.ShadowSize >= a.ShadowSize && b.ShadowTaps >= a.ShadowTaps && b.DrawDistance >= a.DrawDistance && b.MaxLights >= a.MaxLights, $"{q - 1}: {a} -> {q}: {b}");
        }
        // Out of range is the nearest level.
        Assert.Equal(Quality.For(5), Quality.For(99));
        Assert.Equal(Quality.For(0), Quality.For(-3));
    }
}
