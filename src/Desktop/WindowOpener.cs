using Raylib_cs;

namespace Desktop;

/// <summary>
/// Opens the game's window: 4x multisampling unless told otherwise, except that on a software GL,
/// when nobody asked for it, the window is opened again without it (there each sample is shaded in
/// full, several times the cost of the whole picture).
/// </summary>
internal static class WindowOpener
{
    /// <summary>Opens the window; true when it is ready. <paramref name="multisampled"/> tells what was kept.</summary>
    public static bool Open(int width, int height, string title, bool? msaa, bool vsync, TextWriter log, out bool multisampled)
    {
        multisampled = msaa ?? true;
        Open(width, height, title, multisampled, vsync);
        if (!Raylib.IsWindowReady())
            return false;
        if (msaa is null && multisampled && GlInfo.Renderer() is { } renderer && GlInfo.IsSoftware(renderer))
        {
            log.WriteLine($"[Info] Software GL ({renderer}): drawing without multisampling (--msaa turns it on)");
            Raylib.CloseWindow();
            multisampled = false;
            Open(width, height, title, multisampled, vsync);
        }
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
