/*
 * Turns a dictionary of preference values into one checksummed block of bytes and back, working
 * purely in memory. Serialize writes the header and the sorted entries, then computes the closing
 * line from those bytes. Parse checks the frame first (final line break, UTF-8, header, closing
 * line, checksum, count) and only then reads entries, so damage found at any stage raises
 * FormatException and no partial dictionary is returned. Escape and Unescape must stay exact
 * inverses, because raw tabs and line breaks are the separators that Parse splits on.
 */
using System.Globalization;
using System.Text;

namespace Engine.Prefs;

public enum PreferenceKind { Int, Float, String }

/// <summary>
/// Only the field that matches Kind carries data; Parse fills the others with 0 or null.
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text);

/// <summary>
/// The on-disk text form, UTF-8, one entry a line:
/// <code>
/// prefs 1
/// i&lt;TAB&gt;GameScore&lt;TAB&gt;120
/// f&lt;TAB&gt;Sensitivity&lt;TAB&gt;3F800000        (IEEE-754 bits in hex: every float comes back bit for bit)
/// s&lt;TAB&gt;ControlMode&lt;TAB&gt;Buttons
/// end&lt;TAB&gt;3&lt;TAB&gt;&lt;FNV-1a 64 of every byte above, hex&gt;
/// </code>
/// Keys and texts escape backslash, tab, line breaks and other control characters (\\, \t, \n, \r,
/// \uXXXX), and unpaired surrogates, so any .NET string survives. The closing line carries the entry
/// count and a checksum, so a file cut short or scribbled on is recognised rather than half-read.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>Largest file read or written. A full store of this game is a few KiB; anything past this is not ours.</summary>
    public const int MaxBytes = 64 * 1024;
    private const string Header = "prefs 1";
    private const string EndTag = "end";
    /// <summary>
    /// Strict in both directions: bad bytes throw when decoding instead of turning into replacement
    /// characters, and an unpaired surrogate would throw when encoding, which is why Escape must
    /// spell those out.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Serialize(Dictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        // Ordinal order makes the bytes depend only on the contents, not on insertion order or the
        // machine's culture.
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var key in keys)
        {
            var v = values[key];
            sb.Append(v.Kind switch { PreferenceKind.Int => 'i', PreferenceKind.Float => 'f', _ => 's' }).Append('\t');
            Escape(sb, key);
            sb.Append('\t');
            switch (v.Kind)
            {
                case PreferenceKind.Int:
                    sb.Append(v.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case PreferenceKind.Float:
                    // X8 pads to the eight digits Parse insists on; 1.5 is written as 3FC00000.
                    sb.Append(BitConverter.SingleToUInt32Bits(v.Float).ToString("X8", CultureInfo.InvariantCulture));
                    break;
                default:
                    // A null text is written as an empty field, so it comes back as an empty
                    // string rather than null.
                    Escape(sb, v.Text ?? "");
                    break;
            }
            sb.Append('\n');
        }
        // The checksum covers everything up to and including the last entry's line break; Parse
        // has to hash the same range.
        byte[] body = Utf8.GetBytes(sb.ToString());
        string end = $"{EndTag}\t{keys.Count.ToString(CultureInfo.InvariantCulture)}\t{Checksum(body):X16}\n";
        byte[] tail = Utf8.GetBytes(end);
        var all = new byte[body.Length + tail.Length];
        body.CopyTo(all, 0);
        tail.CopyTo(all, body.Length);
        return all;
    }

    /// <summary>Parses a whole file; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static Dictionary<string, PreferenceValue> Parse(byte[] bytes)
    {
        if (bytes.Length < 2)
            throw new FormatException("the file is empty");
        if (bytes[^1] != (byte)'\n')
            throw new FormatException("the file is cut short (no closing line)");
        // Starting at Length - 2 skips the final line break, so this finds the one before the
        // closing line. With no entries, the header's break is at index 7 and endStart is 8. The
        // length check above keeps the start index from going negative.
        int endStart = Array.LastIndexOf(bytes, (byte)'\n', bytes.Length - 2) + 1;

        string text;
        try
        {
            text = Utf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("the file is not valid UTF-8 text");
        }

        string[] lines = text.Split('\n');
        // The split leaves one empty string after the final line break.
        int lineCount = lines.Length - 1;
        // An empty store still has two lines, the header and the closing line.
        if (lineCount < 2 || lines[0] != Header)
            throw new FormatException("the first line is not a preference header");

        string[] end = lines[lineCount - 1].Split('\t');
        if (end.Length != 3 || end[0] != EndTag)
            throw new FormatException("the file is cut short (no closing line)");
        if (!ulong.TryParse(end[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong sum)
            || sum != Checksum(bytes.AsSpan(0, endStart)))
            throw new FormatException("the checksum does not match the contents");
        // Two lines are not entries, so 3 entries means lineCount is 5. NumberStyles.None also
        // refuses signs and spaces.
        if (!int.TryParse(end[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != lineCount - 2)
            throw new FormatException("the entry count does not match the contents");

        var values = new Dictionary<string, PreferenceValue>(count, StringComparer.Ordinal);
        for (int i = 1; i < lineCount - 1; i++)
        {
            // Tabs inside keys and texts were escaped, so a sound entry always splits into three,
            // even when its text is empty.
            string[] f = lines[i].Split('\t');
            if (f.Length != 3)
                throw new FormatException($"line {i + 1} does not have three fields");
            string key = Unescape(f[1], i);
            PreferenceValue v = f[0] switch
            {
                "i" => int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
                    ? new PreferenceValue(PreferenceKind.Int, n, 0f, null)
                    : throw new FormatException($"line {i + 1} has a bad integer"),
                "f" => f[2].Length == 8 && uint.TryParse(f[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)
                    ? new PreferenceValue(PreferenceKind.Float, 0, BitConverter.UInt32BitsToSingle(bits), null)
                    : throw new FormatException($"line {i + 1} has a bad float"),
                "s" => new PreferenceValue(PreferenceKind.String, 0, 0f, Unescape(f[2], i)),
                _ => throw new FormatException($"line {i + 1} has an unknown kind"),
            };
            if (!values.TryAdd(key, v))
                throw new FormatException($"line {i + 1} repeats a key");
        }
        return values;
    }

    private static void Escape(StringBuilder sb, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    bool pairedHigh = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
                    if (pairedHigh)
                    {
                        sb.Append(c).Append(s[++i]);
                    }
                    else if (char.IsControl(c) || char.IsSurrogate(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
    }

    private static string Unescape(string s, int line)
    {
        if (s.IndexOf('\\') < 0)
            return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            // Steps onto the character after the backslash; a backslash at the very end has none.
            if (++i >= s.Length)
                throw new FormatException($"line {line + 1} ends inside an escape");
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u' when i + 4 < s.Length && ushort.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort u):
                    sb.Append((char)u);
                    i += 4;
                    break;
                default:
                    throw new FormatException($"line {line + 1} has a bad escape");
            }
        }
        return sb.ToString();
    }

    /// <summary>FNV-1a, 64 bits: small, and plenty to tell a damaged file from a good one.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data)
        {
            h ^= b;
            // Relies on the product wrapping at 64 bits. Changing either constant, or the order of
            // XOR and multiply, would make existing files fail their checksum.
            h *= 1099511628211UL;
        }
        return h;
    }
}
