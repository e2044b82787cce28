/*
 * Makes small images, writes them as PNG files and checks which ones the screenshot checks accept.
 * Write exports an image to a temporary directory, and Level paints a picture with a sky band over
 * noisy ground for the stricter CheckLevel. Both checks return a verdict and hand out a report,
 * which the tests pass on as the failure text or search for the reason.
 */
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The screenshot check of CI, on images made here (raylib's image functions need no window).</summary>
public sealed class PngCheckTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each gets its own directory and Dispose
    /// removes it with its files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pngcheck").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Takes over the image: it is unloaded here after the export, so a caller must not use or
    /// unload it again.
    /// </summary>
    private string Write(string name, Image image)
    {
        string path = Path.Combine(dir, name);
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    [Fact]
    public void A_blank_frame_fails_and_a_busy_one_passes()
    {
        Assert.False(PngCheck.Check(Write("blank.png", Raylib.GenImageColor(320, 200, Color.SkyBlue)), out string blank));
        Assert.Contains("blank", blank);
        Assert.True(PngCheck.Check(Write("noise.png", Raylib.GenImagePerlinNoise(320, 200, 0, 0, 4f)), out string noise), noise);
        Assert.True(PngCheck.Check(Write("gradient.png", Raylib.GenImageGradientLinear(320, 200, 45, Color.Red, Color.Blue)), out string busy), busy);
    }

    /// <summary>A frame with a sky (flat or graded from <paramref name="zenith"/> down to the horizon) over noisy ground.</summary>
    private unsafe string Level(string name, Color zenith, Color horizon, bool ground = true)
    {
        // The noise covers all 180 rows; the sky then replaces the top 80 and leaves 100 rows of
        // ground.
        var image = Raylib.GenImagePerlinNoise(320, 180, 0, 0, 8f);
        var sky = Raylib.GenImageGradientLinear(320, 80, 0, zenith, horizon);
        // With ground false the sky is not drawn, so the noise fills the frame and the two colours
        // have no effect.
        if (ground)
            Raylib.ImageDraw(ref image, sky, new Rectangle(0, 0, 320, 80), new Rectangle(0, 0, 320, 80), Color.White);
        // The sky is this method's own to free, while the main image is freed by Write.
        Raylib.UnloadImage(sky);
        return Write(name, image);
    }

    [Fact]
    public void A_level_picture_needs_a_graded_sky_over_textured_ground()
    {
        Assert.True(PngCheck.CheckLevel(Level("level.png", new Color(70, 120, 200, 255), new Color(170, 190, 215, 255)), out string good), good);
        // Equal zenith and horizon colours give a sky without a gradient, which is refused
        // although the ground below is textured.
        Assert.False(PngCheck.CheckLevel(Level("flat-sky.png", Color.SkyBlue, Color.SkyBlue), out string flat), flat);
        Assert.Contains("not a level", flat);
        // Noise everywhere: no sky at all.
        Assert.False(PngCheck.CheckLevel(Level("no-sky.png", Color.SkyBlue, Color.SkyBlue, ground: false), out string noSky), noSky);
        Assert.False(PngCheck.CheckLevel(Write("blank.png", Raylib.GenImageColor(320, 200, Color.SkyBlue)), out _));
    }

    [Fact]
    public void Missing_tiny_and_non_image_files_fail()
    {
        Assert.False(PngCheck.Check(Path.Combine(dir, "none.png"), out _));
        // Uses the same kind of gradient that passes at 320 by 200, so only the 8 by 8 size can be
        // the reason for refusal.
        Assert.False(PngCheck.Check(Write("tiny.png", Raylib.GenImageGradientLinear(8, 8, 0, Color.Red, Color.Blue)), out string tiny));
        Assert.Contains("too small", tiny);
        string text = Path.Combine(dir, "text.png");
        // The .png name is right and the content is not, so the check has to rest on decoding the
        // file.
        File.WriteAllText(text, "not an image");
        Assert.False(PngCheck.Check(text, out string report));
        Assert.Contains("not a readable image", report);
    }
}
