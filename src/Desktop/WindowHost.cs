using System.Diagnostics;
using System.Numerics;
using Desktop.Audio;
using Desktop.Rendering;
using Desktop.UI;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The windowed game loop: input, runtime frame (physics steps, ticks, late ticks), audio, the 3D view
/// and widgets, then the immediate-mode GUI pass drawn on top.
/// </summary>
internal static class WindowHost
{
    public const string Title = "Driving game";

    public static int Run(Runtime runtime, Options options, TextWriter output, TextWriter errors)
    {
        if (!DisplayProbe.Available(out string why))
        {
            errors.WriteLine($"error: cannot open a window: {why}");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("error: cannot open a window: the display refused an OpenGL 3.3 window (see the messages above)");
            return 3;
        }
        Raylib.SetWindowMinSize(1, 1);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            return Loop(runtime, options, output, errors);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Runtime runtime, Options options, TextWriter output, TextWriter errors)
    {
        Raylib.SetTargetFPS(options.MaxFps);
        if (options.Quality is int q)
            runtime.Graphics.QualityLevel = q;
        using var window = new GameWindow(runtime, options.Font, audio: true);
        var stats = new FrameStats();
        double elapsed = 0;
        long previous = Stopwatch.GetTimestamp();
        int exit = 0;

        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            HandleWindowKeys(runtime);
            // Our own clock: raylib's first frame time would include all of the start-up.
            long now = Stopwatch.GetTimestamp();
            float dt = (float)(FrameStats.Ms(previous, now) / 1000.0);
            previous = now;
            elapsed += dt;
            bool last = options.Seconds is float s && elapsed >= s;
            var t = window.Frame(dt, last && options.Screenshot is not null ? options.Screenshot : null);
            if (t.ScreenshotFailed)
            {
                errors.WriteLine($"error: could not write the screenshot to {options.Screenshot}");
                exit = 4;
            }
            else if (last && options.Screenshot is not null)
            {
                output.WriteLine($"screenshot written to {options.Screenshot}");
            }
            stats.Add(t.SimMs + t.DrawMs, t.SimMs, t.DrawMs);
            if (last)
                break;
        }
        if (options.Fps)
            output.WriteLine(stats.Summary());
        return exit;
    }

    private static void HandleWindowKeys(Runtime runtime)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
            runtime.Debug.Enabled = !runtime.Debug.Enabled;
    }

    private static int windowedWidth = Options.DefaultWidth, windowedHeight = Options.DefaultHeight;

    /// <summary>Fullscreen at the monitor's size; back to the last windowed size.</summary>
    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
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

/// <summary>Says up front when there is no display to open a window on, instead of failing deep in GLFW.</summary>
internal static class DisplayProbe
{
    public static bool Available(out string why)
    {
        why = string.Empty;
        return !OperatingSystem.IsLinux() || Available(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out why);
    }

    public static bool Available(string? x11Display, string? waylandDisplay, out string why)
    {
        why = string.Empty;
        if (string.IsNullOrEmpty(x11Display) && string.IsNullOrEmpty(waylandDisplay))
        {
            why = "no display (DISPLAY is not set). Run it in a desktop session, under xvfb-run, or with --headless";
            return false;
        }
        return true;
    }
}
