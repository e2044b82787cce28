using Engine.Rendering;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Puts the display settings on the window: at start (with the command line's display options
/// winning for the run) and again whenever the settings change.
/// </summary>
internal sealed class DisplayApplier
{
    private int applied = -1;
    private int windowedWidth = Options.DefaultWidth, windowedHeight = Options.DefaultHeight;

    /// <summary>The window's first size and flags, before it opens.</summary>
    public static (int Width, int Height, ConfigFlags Flags) Initial(DisplaySettings d, Options o)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (o.VSync && d.VSync)
            flags |= ConfigFlags.VSyncHint;
        return o.SizeGiven ? (o.Width, o.Height, flags) : (d.Width, d.Height, flags);
    }

    /// <summary>After the window opened: frame cap, and fullscreen when saved so (not when the command line gave a size).</summary>
    public void Start(DisplaySettings d, Options o)
    {
        applied = d.Version;
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        Raylib.SetTargetFPS(o.MaxFpsGiven ? o.MaxFps : d.FrameCap);
        if (d.Fullscreen && !o.SizeGiven)
            SetFullscreen(true);
    }

    public void Update(DisplaySettings d)
    {
        if (d.Version == applied)
            return;
        applied = d.Version;
        if (d.Fullscreen != Raylib.IsWindowFullscreen())
            SetFullscreen(d.Fullscreen);
        if (!d.Fullscreen && (Raylib.GetScreenWidth() != d.Width || Raylib.GetScreenHeight() != d.Height))
        {
            Raylib.SetWindowSize(d.Width, d.Height);
            windowedWidth = d.Width;
            windowedHeight = d.Height;
        }
        if (d.VSync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(d.FrameCap);
    }

    /// <summary>Fullscreen at the monitor's size; back to the last windowed size.</summary>
    private void SetFullscreen(bool on)
    {
        if (on)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }
    }
}
