namespace Game.Control;

/// <summary>A HUD line formatted into a fixed buffer, so a changing figure makes no string; what does not fit is cut off.</summary>
internal ref struct TextLine(Span<char> buffer)
{
    private readonly Span<char> buffer = buffer;
    private int length;

    public readonly ReadOnlySpan<char> Written => buffer[..length];

    public void Append(ReadOnlySpan<char> s)
    {
        int n = Math.Min(s.Length, buffer.Length - length);
        s[..n].CopyTo(buffer[length..]);
        length += n;
    }

    public void Figure(int value, string format, IFormatProvider culture)
    {
        if (value.TryFormat(buffer[length..], out int written, format, culture))
            length += written;
    }

    public void Figure(float value, string format, IFormatProvider culture)
    {
        if (value.TryFormat(buffer[length..], out int written, format, culture))
            length += written;
    }
}
