using Raylib_cs;

namespace Desktop;

/// <summary>
/// Opens the game's window: 4x multisampling unless told otherwise, except on a software GL (there a
/// multisampled framebuffer costs several times the whole picture). The window opens plain first to
/// ask the GL what it is, and is opened again multisampled only on a graphics card, so the software
/// path never reopens.
/// </summary>
internal static class WindowOpener
{
    /// <summary>Opens the window; true when it is ready. <paramref name="multisampled"/> tells whether it got MSAA.</summary>
    public static bool Open(int width, int height, string title, bool? msaa, bool vsync, TextWriter log, out bool multisampled)
    {
        multisampled = msaa == true;
        Open(width, height, title, multisampled, vsync);
        if (!Raylib.IsWindowReady() || msaa is not null)
            return Raylib.IsWindowReady();
        string? renderer = GlInfo.Renderer();
        if (GlInfo.IsSoftware(renderer))
        {
            log.WriteLine($"[Info] Software GL ({renderer}): drawing without multisampling (--msaa turns it on)");
            return true;
        }
        Raylib.CloseWindow();
        multisampled = true;
        Open(width, height, title, multisampled, vsync);
        return Raylib.IsWindowReady();
    }

    private static void Open(int width, int height, string title, bool msaa, bool vsync)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
            flags |= ConfigFlags.VSyncHint;
        if (msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
    }
}
