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
        // Polished studio concrete: soft mottling and faint saw-cut joints, nothing a camera reads as a pattern.
        Add("studio", static (x, y, n) =>
        {
            float joint = x % 64 == 0 || y % 64 == 0 ? 0.9f : 1f;
            return Grey((150 + n(x, y, 5) * 40 + n(x, y, 3) * 14 + n(x, y, 1) * 5) * joint);
        });
        // A road slab's top, u across the road: red and white kerbs, white edge lines, a dashed centre line.
        Add("road", static (x, y, n) =>
        {
            float asphalt = 58 + n(x, y, 3) * 26 + n(x, y, 1) * 16;
            if (x < 7 || x > Size - 8)
                return (y / 16) % 2 == 0 ? ((byte)210, (byte)40, (byte)32, (byte)255) : ((byte)228, (byte)228, (byte)222, (byte)255);
            if (x is >= 10 and < 13 || x is >= Size - 13 and < Size - 10 || (x is >= 62 and < 66 && y % 64 < 36))
                return Grey(200 + n(x, y, 1) * 30);
            return Grey(asphalt);
        });
        // Building facade: two bays by two storeys of windows in a rendered wall, a sill under each.
        Add("facade", static (x, y, n) =>
        {
            int bx = x % 64, fy = y % 64;
            bool window = bx is >= 12 and < 52 && fy is >= 14 and < 50;
            bool mullion = window && (bx is >= 31 and < 33 || fy is >= 30 and < 32);
            bool sill = bx is >= 10 and < 54 && fy is >= 50 and < 53;
            if (window && !mullion)
            {
                // Glass: dark, a little sky in the upper panes, and here and there a lit room.
                bool lit = ((x / 64) * 7 + (y / 64) * 3) % 5 == 0;
                float sky = fy < 30 ? 18f : 0f;
                return lit ? ((byte)150, (byte)132, (byte)92, (byte)255) : ((byte)(46 + sky), (byte)(58 + sky), (byte)(72 + sky * 1.4f), (byte)255);
            }
            if (mullion || sill)
                return Grey(120);
            return Grey(205 + n(x, y, 3) * 30 + n(x, y, 1) * 10);
        });
        // Crate planks: grain along x, a dark seam every 32 px, a lighter frame round the edge.
        Add("crate", static (x, y, n) =>
        {
            bool frame = x < 10 || x >= Size - 10 || y < 10 || y >= Size - 10;
            float grain = 0.5f + 0.3f * MathF.Sin(y * 0.9f + n(x, y, 4) * 6f) + 0.2f * n(x, y, 1);
            float seam = !frame && y % 32 < 2 ? 0.45f : 1f;
            float t = Math.Clamp(grain, 0f, 1f) * seam;
            return frame ? Tint(0.6f + 0.4f * grain, (150, 110, 66), (196, 150, 96)) : Tint(t, (96, 66, 38), (176, 128, 78));
        });
        // Low-frequency mottling sampled in world space under the ground textures: breaks up their repeat at range.
        Macro = Add("macro", static (x, y, n) => Grey(128 + (n(x, y, 6) - 0.5f) * 150 + (n(x, y, 4) - 0.5f) * 70 + (n(x, y, 2) - 0.5f) * 30), mipmaps: false);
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
    /// <summary>Mottling for the ground's far-range variation and near-range grain.</summary>
    public Texture2D Macro { get; }

    /// <summary>Ground textures: they get the world-space variation and grain under them.</summary>
    public static bool IsGround(string? name) => name is not null && (name.Equals("grass", StringComparison.OrdinalIgnoreCase)
        || name.Equals("dirt", StringComparison.OrdinalIgnoreCase) || name.Equals("sand", StringComparison.OrdinalIgnoreCase)
        || name.Equals("asphalt", StringComparison.OrdinalIgnoreCase) || name.Equals("concrete", StringComparison.OrdinalIgnoreCase)
        || name.Equals("road", StringComparison.OrdinalIgnoreCase) || name.Equals("studio", StringComparison.OrdinalIgnoreCase));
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

    private Texture2D Add(string name, Pixel pixel, int size = Size, bool mipmaps = true)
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
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        textures[name] = tex;
        return tex;
    }

    /// <summary>Tileable value noise in 0..1 with cells of 2^octave pixels (at most the tile).</summary>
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
