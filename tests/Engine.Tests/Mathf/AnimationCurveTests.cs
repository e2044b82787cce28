/*
 * Checks AnimationCurve as a cubic Hermite curve over keys sorted by time: the factories Linear
 * and EaseInOut, evaluation between and outside the keys, and edits to the key list. Expected
 * values mostly come from closed forms (a line, 3s² - 2s³, x²) and are compared exactly or to a
 * few decimals. The tests share no state; each builds its own curve.
 */
using Engine.Mathf;

namespace Engine.Tests.Mathf;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.8f, 16f)]
    [InlineData(1f, 20f)]
    public void Linear_curve_is_exactly_linear(float t, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 20f);
        Assert.Equal(expected, curve.Evaluate(t));
    }

    [Fact]
    public void Linear_curve_matches_the_straight_line_everywhere_including_odd_ranges()
    {
        var curve = AnimationCurve.Linear(2f, 1f, 30f, 0.1f); // the steering-at-speed shape
        for (int i = 0; i <= 100; i++)
        {
            // Takes 101 samples from 2 to 30. Tangents are slopes per unit of time, here (0.1 - 1)
            // / (30 - 2) ≈ -0.032; on a range 28 long, a slope meant for 0 to 1 would bend the
            // line.
            float t = 2f + 28f * i / 100f;
            float line = 1f + (0.1f - 1f) * ((t - 2f) / 28f);
            Assert.Equal(line, curve.Evaluate(t), 6);
        }
        Assert.Equal(-0.9f / 28f, curve[0].OutTangent, 6);
        Assert.Equal(curve[0].OutTangent, curve[1].InTangent);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, 0.5f)]   // half-way at the middle time
    [InlineData(8f, 1f)]
    [InlineData(2f, 0.15625f)] // 3s² - 2s³ at s = 0.25: slow start
    [InlineData(6f, 0.84375f)] // and slow finish
    public void Ease_in_out_has_flat_ends_and_passes_half_way_at_the_middle(float t, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 8f, 1f);
        Assert.Equal(expected, curve.Evaluate(t), 6);
        Assert.Equal((0f, 0f), (curve[0].OutTangent, curve[1].InTangent));
    }

    [Fact]
    public void Ease_in_out_slope_is_flat_at_the_keys()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0.1f, 50f, 0.2f);
        // A thousandth into a curve 50 long is s = 0.00002. A straight line would already have
        // moved 0.1 · s = 2e-6, over the 1e-6 limit, while the eased one moves about 0.1 · 3s² ≈
        // 1e-10.
        const float h = 1e-3f;
        Assert.True(MathF.Abs(curve.Evaluate(h) - 0.1f) < 1e-6f);
        Assert.True(MathF.Abs(curve.Evaluate(50f - h) - 0.2f) < 1e-6f);
        Assert.Equal(0.15f, curve.Evaluate(25f), 6);
    }

    [Theory]
    [InlineData(-100f, 3f)]
    [InlineData(-1f, 3f)]
    [InlineData(10f, 7f)]
    [InlineData(1e30f, 7f)]
    [InlineData(float.PositiveInfinity, 7f)]
    [InlineData(float.NegativeInfinity, 3f)]
    [InlineData(float.NaN, 3f)]
    public void End_values_hold_outside_the_keys(float t, float expected)
    {
        // The times -1 and 10 are the keys themselves. NaN is neither before nor after a key, so
        // it needs a fixed answer: the first key's value.
        var curve = AnimationCurve.Linear(-1f, 3f, 10f, 7f);
        Assert.Equal(expected, curve.Evaluate(t));
    }

    [Fact]
    public void Hermite_uses_each_side_tangent_and_passes_through_every_key()
    {
        // y = x² on [0, 2] with exact end slopes 0 and 4, plus a key at x = 1 (slope 2): the cubic Hermite reproduces it.
        var curve = new AnimationCurve(new Keyframe(2f, 4f, 4f, 4f), new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
        // The keys went in as 2, 0, 1; the constructor sorts them by time and their tangents go
        // with them.
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        for (int i = 0; i <= 20; i++)
        {
            float x = i / 10f;
            Assert.Equal(x * x, curve.Evaluate(x), 5);
        }

        // A broken tangent at the middle key: in-tangent shapes the left segment only.
        var bent = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f, 0f, 10f), new Keyframe(2f, 1f));
        Assert.Equal(0.5f, bent.Evaluate(0.5f), 6);           // left side still a flat ease
        // Half-way along, the out-tangent adds 0.125 · 10 to the flat value of 1, which gives
        // 2.25.
        Assert.True(bent.Evaluate(1.5f) > 1.5f);              // right side kicked up by the out-tangent
    }

    [Fact]
    public void Zero_keys_read_zero_one_key_reads_its_value_and_infinite_tangent_steps()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(5f));
        var one = new AnimationCurve(new Keyframe(3f, 42f, 1f, 1f));
        // One key makes no segment, so its tangents of 1 have no effect.
        Assert.Equal((42f, 42f, 42f), (one.Evaluate(-9f), one.Evaluate(3f), one.Evaluate(9f)));

        // An infinite tangent cannot go through the cubic, so the segment holds its left value, 1,
        // and jumps to 5 exactly at the next key's time.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_sorted_and_unique_and_the_keys_array_is_a_copy()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 8f, 1f);
        // AddKey returns the index where the key landed, or -1 when the time is taken or NaN. A
        // refused add changes nothing: the value at 4 stays 0.9.
        Assert.Equal(1, curve.AddKey(4f, 0.9f));
        Assert.Equal(-1, curve.AddKey(4f, 0.1f));
        Assert.Equal(-1, curve.AddKey(float.NaN, 0.1f));
        Assert.Equal(3, curve.Length);
        Assert.Equal(8f, curve[curve.Length - 1].Time);
        Assert.Equal(0.9f, curve.Evaluate(4f));

        var copy = curve.Keys;
        copy[0].Value = 99f;
        Assert.Equal(0f, curve.Evaluate(0f));

        // The key at 4 moves to 9 and so passes the one at 8; MoveKey returns its new index, 2.
        // The later move onto the taken time 0 is refused with -1, and the key stays at 9.
        Assert.Equal(2, curve.MoveKey(1, new Keyframe(9f, 2f)));
        Assert.Equal(new[] { 0f, 8f, 9f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(-1, curve.MoveKey(2, new Keyframe(0f, 2f)));
        Assert.Equal(new[] { 0f, 8f, 9f }, curve.Keys.Select(k => k.Time));
        curve.RemoveKey(0);
        // With the key at 0 gone, the key at 8 with value 1 is the first, and its value holds for
        // earlier times.
        Assert.Equal(1f, curve.Evaluate(-5f));

        // Past a handful of keys the curve keeps them elsewhere: order and values hold across the move.
        foreach (float t in new[] { 5f, 1f, 7f, 3f, 6f })
            curve.AddKey(t, t * 10f);
        Assert.Equal(new[] { 1f, 3f, 5f, 6f, 7f, 8f, 9f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(60f, curve.Evaluate(6f));
        Assert.Equal(new[] { 1f, 3f, 5f, 6f, 7f, 8f, 9f }, new AnimationCurve(curve.Keys).Keys.Select(k => k.Time));
    }
}
