/*
 * Pins down the edge cases of the numeric and hierarchy helpers in F, with the last test building
 * a small three-level scene.
 */
using Game.Vehicle;
using Game.Vehicle.Drivetrain;

namespace Game.Tests.Vehicle;

public sealed class FTests
{
    /// <summary>
    /// The largest magnitude wins but keeps its sign. Between -0.8 and 0.8 the earlier one stays,
    /// and an empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.3f, -0.8f, 0.8f }, -0.8f)]
    [InlineData(new[] { 0.8f, -0.8f }, 0.8f)]
    [InlineData(new[] { -0.1f, 0.05f }, -0.1f)]
    [InlineData(new float[0], 0f)]
    public void MaxAbs_keeps_the_sign_and_the_earlier_of_ties(float[] nums, float expected)
        => Assert.Equal(expected, F.MaxAbs(nums));

    /// <summary>
    /// A negative exponent counts as 0, so 7 to the power -2 gives 1 and not 1/49.
    /// </summary>
    [Theory]
    [InlineData(2f, 3, 8f)]
    [InlineData(0.5f, 3, 0.125f)]
    [InlineData(7f, 0, 1f)]
    [InlineData(7f, -2, 1f)]
    public void PowNatural_multiplies_whole_powers_and_treats_negative_as_zero(float n, int exp, float expected)
        => Assert.Equal(expected, F.PowNatural(n, exp), 5);

    [Fact]
    public void GetTopmostParentComponent_finds_the_highest_ancestor_and_skips_the_start()
    {
        using var rt = new Engine.Runtime();
        var root = rt.Scene.CreateObject("root");
        var mid = rt.Scene.CreateObject("mid", root.Transform);
        var leaf = rt.Scene.CreateObject("leaf", mid.Transform);
        var top = root.AddComponent<DriveForce>();
        mid.AddComponent<DriveForce>();
        // The leaf's own component must be ignored, and the one on mid shows that the nearest
        // ancestor is not enough.
        var own = leaf.AddComponent<DriveForce>();
        Assert.Same(top, F.GetTopmostParentComponent<DriveForce>(leaf.Transform));
        Assert.Null(F.GetTopmostParentComponent<DriveForce>(root.Transform));
        Assert.NotSame(own, F.GetTopmostParentComponent<DriveForce>(leaf.Transform));
    }
}
