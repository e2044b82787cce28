/*
 * Checks the seeded generator GameRandom and the gradient noise in Noise.Perlin. The random tests
 * draw many samples from a fixed seed and test bounds, coverage and averages, so a result repeats
 * from run to run although the limits are statistical. The noise test needs no seed, since the
 * value depends only on the coordinates, and it walks a grid while gathering minimum, maximum and
 * sum.
 */
using System.Numerics;
using Engine.Mathf;

namespace Engine.Tests.Mathf;

public sealed class RandomNoiseTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence_and_reseeding_restarts_it()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        // ToArray runs the draws at once. Left lazy, the query would draw fresh numbers from the
        // same generator at each comparison.
        var first = Enumerable.Range(0, 50).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => new GameRandom(1235).NextUInt()).ToArray());
        a.Reseed(1234);
        Assert.Equal(first[0], a.NextUInt());
        // Pinned so a change of generator (which would change every replay) is noticed.
        Assert.Equal(2745262699u, new GameRandom(1234).NextUInt());
        Assert.NotEqual(0u, first[0] | first[1]);
    }

    [Fact]
    public void Ranges_stay_in_bounds_and_cover_them()
    {
        var r = new GameRandom(7);
        var seen = new bool[6];
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 20000; i++)
        {
            // The integer upper bound is exclusive, so Range(-2, 4) has six results, -2 to 3, and
            // adding 2 turns them into indexes 0 to 5 of seen.
            int n = r.Range(-2, 4);
            Assert.InRange(n, -2, 3);
            seen[n + 2] = true;
            float v = r.Value;
            Assert.InRange(v, 0f, 1f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            Assert.InRange(r.Range(10f, 12f), 10f, 12f);
        }
        Assert.All(seen, Assert.True);
        // Among 20000 even draws the smallest is expected near 1/20000 = 0.00005, so these limits
        // leave ample room yet catch a generator that misses the ends.
        Assert.True(lo < 0.001f && hi > 0.999f);
        // An empty or reversed range returns its first argument rather than throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, -3));
        // The width of this range is 2^32 - 1, which does not fit in an int, so a signed
        // subtraction inside Range would overflow.
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Integer_range_is_unbiased()
    {
        var r = new GameRandom(99);
        var counts = new int[3];
        const int draws = 30000;
        for (int i = 0; i < draws; i++)
            counts[r.Range(0, 3)]++;
        // Each count should be near 10000 with a standard deviation of about 82, so 400 is almost
        // five deviations.
        Assert.All(counts, c => Assert.InRange(c, draws / 3 - 400, draws / 3 + 400));
    }

    [Fact]
    public void Sphere_and_circle_samples_land_where_they_should()
    {
        var r = new GameRandom(3);
        var mean = Vector3.Zero;
        for (int i = 0; i < 5000; i++)
        {
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(r.InsideUnitCircle.LengthSquared() <= 1f);
            // The sample is kept in a local so that the length check and the mean use the same
            // vector.
            var d = r.OnUnitSphere;
            Assert.Equal(1f, d.Length(), 4);
            mean += d;
        }
        // The mean of 5000 independent unit vectors has a typical length of about 1 / sqrt(5000) =
        // 0.014.
        Assert.True((mean / 5000f).Length() < 0.05f); // no favoured direction
    }

    [Fact]
    public void Perlin_noise_is_deterministic_smooth_and_about_zero_to_one()
    {
        float min = 1f, max = 0f, sum = 0f;
        const int n = 200;
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            // The uneven steps place samples at many different spots within the lattice cells, and
            // x runs from -13 to about 14 so that negative coordinates are covered too.
            float x = i * 0.137f - 13f, y = j * 0.291f + 5f;
            float v = Noise.Perlin(x, y);
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            sum += v;
            // Smooth: a step of 0.001 moves the value by a small multiple of it.
            Assert.True(MathF.Abs(Noise.Perlin(x + 1e-3f, y) - v) < 5e-3f);
            Assert.True(MathF.Abs(Noise.Perlin(x, y + 1e-3f) - v) < 5e-3f);
        }
        Assert.True(min < 0.25f && max > 0.75f, $"range {min}..{max}");
        Assert.Equal(0.5f, sum / (n * n), 1);
        // At whole-number coordinates gradient noise is zero, which the mapping to 0..1 turns into
        // exactly 0.5.
        Assert.Equal(0.5f, Noise.Perlin(3f, -7f));
        Assert.Equal(Noise.Perlin(12.3f, 45.6f), Noise.Perlin(12.3f, 45.6f));
        Assert.NotEqual(Noise.Perlin(12.3f, 45.6f), Noise.Perlin(45.6f, 12.3f));
        Assert.Equal(0.5f, Noise.Perlin(float.NaN, 1f));
        // Coordinates this large do not fit in an int, so the cell lookup must cope with them and
        // still return a bounded value.
        Assert.InRange(Noise.Perlin(1e20f, -1e20f), 0f, 1f);
    }
}
