namespace Game.Ads;

/// <summary>
/// The consent endpoint's reply is outside text: it is only searched for "true" and, shortened
/// and stripped of control characters, logged. Nothing in it is ever run or followed.
/// </summary>
public static class ConsentReply
{
    /// <summary>Longer replies are treated as damaged: the real one is a few dozen bytes.</summary>
    public const int MaxChars = 64 * 1024;
    public const int MaxLoggedChars = 200;

    public static bool TooLong(string body) => body.Length > MaxChars;

    public static bool SaysInRegion(string body) => body.Contains("true", StringComparison.Ordinal);

    /// <summary>A one-line, bounded, printable form for the log.</summary>
    public static string ForLog(string? text)
        => string.IsNullOrEmpty(text) ? string.Empty : Engine.Logging.LogText.Clean(text, MaxLoggedChars, quoted: false);
}
