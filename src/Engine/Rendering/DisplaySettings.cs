namespace Engine.Rendering;

/// <summary>
/// How the host shows the game: window or fullscreen, window size, vsync, frame cap and
/// anti-aliasing. The host applies a change on the next frame (<see cref="Version"/> moves on every
/// change); quality stays on <see cref="Graphics.QualityLevel"/>.
/// </summary>
public sealed class DisplaySettings
{
    public const int MinSide = 320;
    public const int MaxSide = 16384;
    public const int MaxFrameCap = 1000;

    /// <summary>Window sizes offered in the settings.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>Frame caps offered in the settings; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];

    private bool fullscreen;
    private int width = 1280, height = 720;
    private bool vSync = true;
    private int frameCap = 144;
    private bool antiAliasing;

    public int Version { get; private set; }

    public bool Fullscreen { get => fullscreen; set => Set(ref fullscreen, value); }
    public int Width => width;
    public int Height => height;
    public bool VSync { get => vSync; set => Set(ref vSync, value); }

    /// <summary>Frames per second at most, 0 for no cap.</summary>
    public int FrameCap { get => frameCap; set => Set(ref frameCap, Math.Clamp(value, 0, MaxFrameCap)); }

    /// <summary>Draws the 3D view at twice the size each way and filters it down (4 samples a pixel).</summary>
    public bool AntiAliasing { get => antiAliasing; set => Set(ref antiAliasing, value); }

    /// <summary>The windowed size, each side kept within <see cref="MinSide"/>..<see cref="MaxSide"/>.</summary>
    public void SetWindowSize(int w, int h)
    {
        Set(ref width, Math.Clamp(w, MinSide, MaxSide));
        Set(ref height, Math.Clamp(h, MinSide, MaxSide));
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Version++;
    }
}
