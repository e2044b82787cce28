/*
 * Checks how a raw trigger axis becomes 0 to 1: 0.5 gives (0.5 + 1) / 2 = 0.75, exactly 0 reads as
 * released, and values outside the range are clamped.
 */
namespace Desktop.Tests;

public sealed class DesktopInputTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Triggers_rest_at_zero_and_run_to_one(float raw, float expected) => Assert.Equal(expected, DesktopInput.Trigger(raw), 4);
}
