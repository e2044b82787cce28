/*
 * Checks that the formatter turns seconds into minutes, seconds and hundredths, cutting off rather
 * than rounding, letting minutes pass 99, and giving zero time for negative or non-finite input.
 */
using Game.Frontend;

namespace Game.Tests.Frontend;

public sealed class FormatSecondsTests
{
    [Theory]
    [InlineData(83.456f, "01:23.45")] // truncated, not rounded
    [InlineData(0f, "00:00.00")]
    [InlineData(59.999f, "00:59.99")]
    [InlineData(60f, "01:00.00")]
    [InlineData(6000f, "100:00.00")]
    [InlineData(-3f, "00:00.00")]
    [InlineData(float.NaN, "00:00.00")]
    [InlineData(float.PositiveInfinity, "00:00.00")]
    public void Formats_minutes_seconds_and_hundredths(float seconds, string expected)
        => Assert.Equal(expected, FormatSecondsScript.Format(seconds));
}
