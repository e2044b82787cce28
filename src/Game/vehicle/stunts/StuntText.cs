using System.Globalization;

namespace Game.Vehicle.Stunts;

/// <summary>
/// Builds a line of stunt text in a reused buffer and hands out a string only when the text changed,
/// the one made the last time any stunt showed that text: a drift counts its metres up through
/// the same few hundred texts every time, so after the first ones it allocates nothing.
/// </summary>
internal sealed class StuntText
{
    private const int MostShared = 4096;
    private static readonly HashSet<string> shared = new(StringComparer.Ordinal);
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> sharedBySpan = shared.GetAlternateLookup<ReadOnlySpan<char>>();

    private char[] buffer = new char[64];
    private int length;
    private string text = string.Empty;

    public string Text => text;

    public StuntText Clear()
    {
        length = 0;
        return this;
    }

    public StuntText Append(ReadOnlySpan<char> s)
    {
        if (length + s.Length > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + s.Length));
        s.CopyTo(buffer.AsSpan(length));
        length += s.Length;
        return this;
    }

    /// <summary>Whole number with the culture's group separators ("n0").</summary>
    public StuntText AppendN0(float value)
    {
        Span<char> tmp = stackalloc char[64];
        return value.TryFormat(tmp, out int n, "n0", CultureInfo.CurrentCulture) ? Append(tmp[..n]) : this;
    }

    public StuntText AppendInt(int value)
    {
        Span<char> tmp = stackalloc char[16];
        return value.TryFormat(tmp, out int n, default, CultureInfo.InvariantCulture) ? Append(tmp[..n]) : this;
    }

    /// <summary>The built text; the same string object as last time when nothing changed.</summary>
    public string Commit()
    {
        var built = buffer.AsSpan(0, length);
        if (!built.SequenceEqual(text))
            text = length == 0 ? string.Empty : Shared(built);
        return text;
    }

    private static string Shared(ReadOnlySpan<char> built)
    {
        lock (shared)
        {
            if (sharedBySpan.TryGetValue(built, out var known))
                return known;
            if (shared.Count >= MostShared)
                shared.Clear();
            var made = new string(built);
            shared.Add(made);
            return made;
        }
    }
}
