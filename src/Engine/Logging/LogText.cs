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

    public static string Clean(string? value, int maxChars = DefaultMaxChars)
    {
        if (value is null)
            return "(none)";
        var sb = new StringBuilder(Math.Min(value.Length, maxChars) + 16);
        sb.Append('"');
        int shown = Math.Min(value.Length, maxChars);
        for (int i = 0; i < shown; i++)
        {
            char c = value[i];
            if (c == '"' || c == '\\')
                sb.Append('\\').Append(c);
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        sb.Append('"');
        if (value.Length > shown)
            sb.Append("... (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
