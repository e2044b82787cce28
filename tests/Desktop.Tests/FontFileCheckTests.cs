/*
 * Tests the font checker on the installed interface font, on cut or altered copies of it, and on
 * bytes that are no font. Check returns null for a usable font and a problem text otherwise; Read
 * returns null and hands the problem out. The tests need the real font file, and DejaVu fails with
 * the package name when it is absent.
 */
using Desktop.UI;

namespace Desktop.Tests;

public sealed class FontFileCheckTests
{
    private static byte[] DejaVu()
    {
        Assert.True(File.Exists(FontSet.DefaultPath), $"the interface font {FontSet.DefaultPath} is not installed (fonts-dejavu-core)");
        return File.ReadAllBytes(FontSet.DefaultPath);
    }

    [Fact]
    public void The_installed_interface_font_passes()
        => Assert.Null(FontFileCheck.Check(DejaVu()));

    [Theory]
    [InlineData(0.9)]
    [InlineData(0.5)]
    [InlineData(0.05)]
    [InlineData(0.0002)]
    public void A_truncated_font_is_refused_before_the_loader_sees_it(double kept)
    {
        byte[] font = DejaVu();
        Assert.NotNull(FontFileCheck.Check(font.AsSpan(0, (int)(font.Length * kept))));
    }

    [Fact]
    public void Scribbled_headers_and_non_fonts_are_refused()
    {
        byte[] font = DejaVu();
        var badLoca = (byte[])font.Clone();
        // head.indexToLocFormat set to an unknown format.
        int head = TableOffset(font, "head");
        // The format is a big-endian 16-bit value at byte 50 of the head table, where only 0 and 1
        // are defined; 0x7F in its high byte makes it neither.
        badLoca[head + 50] = 0x7F;
        Assert.Contains("format", FontFileCheck.Check(badLoca));
        Assert.NotNull(FontFileCheck.Check("not a font at all, just some text"u8));
        Assert.NotNull(FontFileCheck.Check([]));
        Assert.Null(FontFileCheck.Read("/nonexistent/font.ttf", out string problem));
        Assert.Equal("not found", problem);
    }

    /// <summary>
    /// Walks the table directory: a 12-byte header with the table count in bytes 4 and 5, then
    /// 16-byte records holding the tag first and the big-endian file offset at byte 8. Throws when
    /// the tag is missing.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        int count = (font[4] << 8) | font[5];
        for (int i = 0; i < count; i++)
        {
            int e = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, e, 4) == tag)
                return (font[e + 8] << 24) | (font[e + 9] << 16) | (font[e + 10] << 8) | font[e + 11];
        }
        throw new InvalidOperationException(tag);
    }
}
