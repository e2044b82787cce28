using System.Text;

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
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        int n = Math.Min(text.Length, MaxLoggedChars);
        var sb = new StringBuilder(n + 16);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }
        if (text.Length > n)
            sb.Append("... (").Append(text.Length).Append(" chars)");
        return sb.ToString();
    }
}
