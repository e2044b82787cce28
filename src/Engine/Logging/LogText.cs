using System.Globalization;
using System.Text;

namespace Engine.Logging;

/// <summary>
/// The one cleaner for values that came from disk or the network before they reach a log line:
/// quoted, control characters escaped (no NUL or ESC reaches a terminal), cut to a short length
/// with the full length said.
/// </summary>
public static class LogText
{
    public const int DefaultMaxChars = 40;

    public static string Clean(string? value, int maxChars = DefaultMaxChars, bool quoted = true)
    {
        if (value is null)
            return "(none)";
        var sb = new StringBuilder(Math.Min(value.Length, maxChars) + 16);
        if (quoted)
            sb.Append('"');
        // The budget counts what is written, so escapes cannot stretch a line either.
        int start = sb.Length;
        int shown = 0;
        while (shown < value.Length && sb.Length - start < maxChars)
        {
            char c = value[shown++];
            if (quoted && (c == '"' || c == '\\'))
                sb.Append('\\').Append(c);
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        if (quoted)
            sb.Append('"');
        if (value.Length > shown)
            sb.Append("... (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
