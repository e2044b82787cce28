using Engine.Logging;
using Raylib_cs;

namespace Desktop.UI;

/// <summary>
/// The interface font: a TrueType file (DejaVu Sans when the system has it, or one given with --font)
/// loaded at two sizes, or raylib's built-in font when the file is missing, unreadable or damaged.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string DefaultPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const int SmallSize = 24;
    private const int LargeSize = 64;
    private Font small;
    private Font large;
    private readonly bool loaded;

    public FontSet(string? path, Log log)
    {
        path ??= DefaultPath;
        if (!File.Exists(path))
        {
            log.Warning($"Font \"{path}\" not found; using the built-in font");
        }
        else if (FontFileCheck.Read(path, out string problem) is null)
        {
            // The loader trusts what it reads: a damaged file must never reach it.
            log.Warning($"Font \"{path}\" is not a usable font ({problem}); using the built-in font");
        }
        else
        {
            small = Raylib.LoadFontEx(path, SmallSize, null!, 0);
            large = Raylib.LoadFontEx(path, LargeSize, null!, 0);
            // raylib hands back its built-in font when a file is not a font: never unload that one.
            uint builtIn = Raylib.GetFontDefault().Texture.Id;
            bool smallOk = small.Texture.Id != 0 && small.Texture.Id != builtIn && small.GlyphCount > 0;
            bool largeOk = large.Texture.Id != 0 && large.Texture.Id != builtIn && large.GlyphCount > 0;
            loaded = smallOk && largeOk;
            if (!loaded)
            {
                log.Warning($"Font \"{path}\" could not be read; using the built-in font");
                if (smallOk)
                    Raylib.UnloadFont(small);
                if (largeOk)
                    Raylib.UnloadFont(large);
                small = large = default;
            }
            else
            {
                Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
            }
        }
        if (!loaded)
            small = large = Raylib.GetFontDefault();
    }

    public bool UsingFile => loaded;

    /// <summary>The atlas that scales best to a line height in pixels.</summary>
    public Font For(float size) => size > SmallSize * 1.25f ? large : small;

    /// <summary>Letter spacing that keeps the built-in bitmap font legible when scaled.</summary>
    public float Spacing(float size) => loaded ? 0f : MathF.Max(1f, size / 10f);

    private void Unload()
    {
        if (small.Texture.Id != 0)
            Raylib.UnloadFont(small);
        if (large.Texture.Id != 0)
            Raylib.UnloadFont(large);
        small = large = default;
    }

    public void Dispose()
    {
        if (loaded)
            Unload();
    }
}
