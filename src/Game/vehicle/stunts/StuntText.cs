using System.Globalization;

namespace Game.Vehicle.Stunts;

/// <summary>
/// Builds a line of stunt text in a reused buffer and hands out a new string only when the text
/// changed, so the physics step allocates nothing while the text stays the same.
/// </summary>
internal sealed class StuntText
{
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
        if (!buffer.AsSpan(0, length).SequenceEqual(text))
            text = length == 0 ? string.Empty : new string(buffer, 0, length);
        return text;
    }
}
