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

    public static int Run(Runtime runtime, Options options, TextWriter output, TextWriter errors, Audio.AudioCapture? capture = null)
    {
        if (!DisplayProbe.Available(out string why))
        {
            errors.WriteLine($"error: cannot open a window: {why}");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (width, height, flags) = DisplayApplier.Initial(runtime.Graphics.Display, options);
        if (!WindowOpener.Open(width, height, Title, options.Msaa, flags.HasFlag(ConfigFlags.VSyncHint), errors, out _))
        {
            errors.WriteLine("error: cannot open a window: the display refused an OpenGL 3.3 window (see the messages above)");
            return 3;
        }
        Raylib.SetWindowMinSize(1, 1);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            return Loop(runtime, options, output, errors, capture);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Runtime runtime, Options options, TextWriter output, TextWriter errors, Audio.AudioCapture? capture)
    {
        var display = new DisplayApplier();
        display.Start(runtime.Graphics.Display, options);
        if (options.Quality is int q)
            runtime.Graphics.QualityLevel = q;
        using var window = new GameWindow(runtime, options.Font, audio: true, capture);
        KeyScript? script = options.Keys.Count > 0 ? new KeyScript(runtime.Input.Backend, options.Keys) : null;
        if (script is not null)
            runtime.Input.Backend = script;
        var stats = new FrameStats();
        double elapsed = 0;
        long previous = Stopwatch.GetTimestamp();
        int exit = 0;

        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            // Our own clock: raylib's first frame time would include all of the start-up.
            long now = Stopwatch.GetTimestamp();
            float dt = (float)(FrameStats.Ms(previous, now) / 1000.0);
            previous = now;
            elapsed += dt;
            script?.Advance(dt);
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
            HandleWindowKeys(runtime);
            display.Update(runtime.Graphics.Display);
            if (last)
                break;
        }
        if (options.Fps)
            output.WriteLine(stats.Summary());
        return exit;
    }

    /// <summary>Window keys, read from the engine's input snapshot of the frame just run.</summary>
    private static void HandleWindowKeys(Runtime runtime)
    {
        var input = runtime.Input;
        bool alt = input.GetKey(Engine.Input.Key.LeftAlt) || input.GetKey(Engine.Input.Key.RightAlt);
        if (input.GetKeyDown(Engine.Input.Key.F11) || (alt && input.GetKeyDown(Engine.Input.Key.Enter)))
        {
            // Kept like a choice in the settings: the next start opens the same way.
            runtime.Graphics.Display.Fullscreen = !runtime.Graphics.Display.Fullscreen;
            Game.Frontend.DisplayPrefs.Save(runtime);
        }
        if (input.GetKeyDown(Engine.Input.Key.F3))
        {
            // One key for the tuner's view: the force lines in the scene and the telemetry panel.
            runtime.Debug.Enabled = !runtime.Debug.Enabled;
            runtime.Telemetry.Open = runtime.Debug.Enabled;
        }
    }
}
