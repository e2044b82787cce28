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
        Raylib.SetWindowMinSize(1, 1);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.MaxFps);
        if (options.Quality is int q)
            runtime.Graphics.QualityLevel = q;

        using var scene = new SceneRenderer(runtime.Log);
        using var fonts = new FontSet(options.Font, runtime.Log);
        using var audio = new AudioPlayer(runtime.Log);
        var ui = new InterfaceDrawer(fonts, scene);
        runtime.Input.Backend = new DesktopInput();
        var stats = new FrameStats();
        double elapsed = 0;
        long previous = Stopwatch.GetTimestamp();
        int exit = 0;

        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            long t0 = Stopwatch.GetTimestamp();
            HandleWindowKeys(runtime);
            int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
            runtime.Graphics.ScreenSize = new Vector2(w, h);

            // Our own clock: raylib's first frame time would include all of the start-up.
            long now = Stopwatch.GetTimestamp();
            float dt = (float)(FrameStats.Ms(previous, now) / 1000.0);
            previous = now;
            elapsed += dt;
            runtime.Frame(dt);
            audio.Update(runtime);
            long t1 = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            scene.Draw(runtime, w, h);
            ui.DrawWidgets(runtime);
            long t2 = Stopwatch.GetTimestamp();
            runtime.GuiPass();
            long t3 = Stopwatch.GetTimestamp();
            ui.DrawGui(runtime.Gui);
            runtime.Debug.Clear();

            bool last = options.Seconds is float s && elapsed >= s;
            if (last && options.Screenshot is not null)
                exit = Capture(options.Screenshot, output, errors);
            Raylib.EndDrawing();
            long t4 = Stopwatch.GetTimestamp();
            stats.Add(FrameStats.Ms(t0, t4), FrameStats.Ms(t0, t1) + FrameStats.Ms(t2, t3), FrameStats.Ms(t1, t2) + FrameStats.Ms(t3, t4));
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

    /// <summary>Reads back the frame just drawn (before it is presented) and writes it as a PNG.</summary>
    private static int Capture(string path, TextWriter output, TextWriter errors)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path))
            {
                output.WriteLine($"screenshot written to {path} ({image.Width}x{image.Height})");
                return 0;
            }
            errors.WriteLine($"error: could not write the screenshot to {path}");
            return 4;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: could not write the screenshot to {path}: {e.Message}");
            return 4;
        }
        finally
        {
            Raylib.UnloadImage(image);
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
