using System.Globalization;
using Engine.Core;

namespace Game.Frontend;

/// <summary>Formats a time in seconds as minutes, seconds and hundredths: 83.456 gives "01:23.45".</summary>
public sealed class FormatSecondsScript : Component
{
    // Keeps minutes * 6000 inside an int; no real lap time comes near it.
    private const float LongestSeconds = 21_000_000f;

    public string FormatSeconds(float elapsed) => Format(elapsed);

    /// <summary>Hundredths are truncated, not rounded. Negative or non-finite times show as zero.</summary>
    public static string Format(float elapsed)
    {
        if (!float.IsFinite(elapsed) || elapsed < 0f)
            elapsed = 0f;
        int n = (int)(MathF.Min(elapsed, LongestSeconds) * 100f);
        int minutes = n / 6000;
        int seconds = n % 6000 / 100;
        int hundredths = n % 100;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2:00}", minutes, seconds, hundredths);
    }
}
