using System.Buffers.Binary;

namespace Desktop.UI;

/// <summary>
/// Looks over a TrueType or OpenType file before the drawing library parses it: that parser trusts
/// the file, and a truncated or scribbled font crashes the process rather than failing. Checks the
/// header, that every table lies inside the file, and the tables the glyph loader walks.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>Larger than any interface font; a bigger file is refused rather than read whole.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint OpenTypeCff = 0x4F54544F;   // "OTTO"

    /// <summary>The file's bytes when it looks like a font the loader can take; else null and why not.</summary>
    public static byte[]? Read(string path, out string problem)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "not found";
                return null;
            }
            if (info.Length > MaxBytes)
            {
                problem = $"{info.Length} bytes is too big for a font";
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        problem = Check(data) ?? "";
        return problem.Length == 0 ? data : null;
    }

    /// <summary>Null for a font whose structure holds together, else what is wrong.</summary>
    public static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
            return "too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (TrueTypeVersion or AppleTrueType or OpenTypeCff))
            return "not a TrueType or OpenType font";
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tableCount == 0 || 12L + 16L * tableCount > data.Length)
            return "the table directory is cut short";

        var tables = new Dictionary<string, (int Offset, int Length)>(tableCount, StringComparer.Ordinal);
        for (int i = 0; i < tableCount; i++)
        {
            var entry = data.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((long)offset + length > data.Length)
                return $"table \"{tag}\" runs past the end of the file (cut short?)";
            tables[tag] = ((int)offset, (int)length);
        }

        foreach (string tag in version == OpenTypeCff ? CffTables : GlyfTables)
        {
            if (!tables.ContainsKey(tag))
                return $"table \"{tag}\" is missing";
        }

        var head = tables["head"];
        var maxp = tables["maxp"];
        var hhea = tables["hhea"];
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36)
            return "a header table is too short";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(data[(maxp.Offset + 4)..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(data[(hhea.Offset + 34)..]);
        if (glyphs == 0 || metrics == 0 || metrics > glyphs || (long)metrics * 4 > tables["hmtx"].Length)
            return "the glyph counts do not fit the tables";
        if (version == OpenTypeCff)
            return null;

        int locFormat = BinaryPrimitives.ReadInt16BigEndian(data[(head.Offset + 50)..]);
        if (locFormat is not (0 or 1))
            return "the glyph index format is unknown";
        var loca = tables["loca"];
        int step = locFormat == 0 ? 2 : 4;
        if ((long)(glyphs + 1) * step > loca.Length)
            return "the glyph index is cut short";
        long glyf = tables["glyf"].Length;
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            var at = data[(loca.Offset + g * step)..];
            long offset = locFormat == 0 ? BinaryPrimitives.ReadUInt16BigEndian(at) * 2L : BinaryPrimitives.ReadUInt32BigEndian(at);
            if (offset < previous || offset > glyf)
                return "a glyph lies outside the glyph table";
            previous = offset;
        }
        return null;
    }

    private static readonly string[] GlyfTables = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
    private static readonly string[] CffTables = ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "];
}
