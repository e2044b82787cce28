using Engine.Logging;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Procedural textures made at start-up and found by name ("checker", "asphalt", "grass", ...), so
/// content ships no image files. An unknown name is logged once and drawn plain white.
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reported = new(StringComparer.OrdinalIgnoreCase);
    private readonly Log log;

    public TextureLibrary(Log log)
    {
        this.log = log;
        White = Add("white", static (x, y, n) => (255, 255, 255, 255), 4);
        Add("checker", static (x, y, n) => Grey((x / 16 + y / 16) % 2 == 0 ? 235 : 120));
        Add("asphalt", static (x, y, n) => Grey(58 + n(x, y, 3) * 26 + n(x, y, 1) * 14));
        Add("concrete", static (x, y, n) => Grey(168 + n(x, y, 4) * 28 + n(x, y, 1) * 10));
        Add("grass", static (x, y, n) => Tint(n(x, y, 4) * 0.6f + n(x, y, 1) * 0.4f, (60, 118, 40), (98, 160, 62)));
        Add("dirt", static (x, y, n) => Tint(n(x, y, 3) * 0.7f + n(x, y, 1) * 0.3f, (104, 80, 52), (150, 118, 80)));
        Add("sand", static (x, y, n) => Tint(n(x, y, 2) * 0.5f + n(x, y, 1) * 0.5f, (196, 176, 128), (226, 208, 160)));
        Add("stripes", static (x, y, n) => y / 16 % 2 == 0 ? ((byte)230, (byte)230, (byte)230, (byte)255) : ((byte)200, (byte)40, (byte)30, (byte)255));
        Add("water", static (x, y, n) =>
        {
            // Whole wave counts across the tile keep the ripples seamless when the texture repeats.
            float ripple = 0.5f + 0.5f * MathF.Sin((x * 3 + y * 2) * MathF.Tau / Size) * MathF.Sin((x - y * 2) * MathF.Tau / Size);
            return Tint(ripple * 0.6f + n(x, y, 3) * 0.4f, (28, 78, 138), (96, 164, 214));
        });
        Particle = Add("particle", static (x, y, n) =>
        {
            float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
            float a = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
            return (255, 255, 255, (byte)(a * a * 255f));
        });
    }

    public Texture2D White { get; }
    /// <summary>A soft round spot for smoke and sparks.</summary>
    public Texture2D Particle { get; }

    public Texture2D Get(string? name)
    {
        if (name is null)
            return White;
        if (textures.TryGetValue(name, out var t))
            return t;
        if (reported.Add(name))
            log.Warning($"Unknown texture \"{name}\"; drawing it white");
        return White;
    }

    private delegate (byte R, byte G, byte B, byte A) Pixel(int x, int y, Func<int, int, int, float> noise);

    private Texture2D Add(string name, Pixel pixel, int size = Size)
    {
        var image = Raylib.GenImageColor(size, size, Color.White);
        var px = (Color*)image.Data;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var (r, g, b, a) = pixel(x, y, ValueNoise);
                px[y * size + x] = new Color(r, g, b, a);
            }
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        textures[name] = tex;
        return tex;
    }

    /// <summary>Tileable value noise in 0..1 with cells of 2^octave pixels.</summary>
    private static float ValueNoise(int x, int y, int octave)
    {
        int cell = 1 << octave;
        int cells = Size / cell;
        int cx = x / cell, cy = y / cell;
        float fx = (x % cell) / (float)cell, fy = (y % cell) / (float)cell;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(cx % cells, cy % cells, octave), b = Hash((cx + 1) % cells, cy % cells, octave);
        float c = Hash(cx % cells, (cy + 1) % cells, octave), d = Hash((cx + 1) % cells, (cy + 1) % cells, octave);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int z)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + z * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static (byte, byte, byte, byte) Grey(float v)
    {
        byte b = (byte)Math.Clamp(v, 0f, 255f);
        return (b, b, b, 255);
    }

    private static (byte, byte, byte, byte) Tint(float t, (int R, int G, int B) lo, (int R, int G, int B) hi)
        => ((byte)(lo.R + (hi.R - lo.R) * t), (byte)(lo.G + (hi.G - lo.G) * t), (byte)(lo.B + (hi.B - lo.B) * t), 255);

    public void Dispose()
    {
        foreach (var t in textures.Values)
            Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
