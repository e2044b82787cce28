using System.Diagnostics;
using System.Numerics;
using Desktop.Audio;
using Desktop.Rendering;
using Desktop.UI;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>What one frame cost, in milliseconds: simulation (frame, audio, GUI pass) and drawing (including the present).</summary>
internal readonly record struct FrameTimes(double SimMs, double DrawMs, bool ScreenshotFailed);

/// <summary>
/// One frame of the windowed game, in order: runtime frame (input poll, physics steps, ticks, late
/// ticks), audio, the 3D view and the widgets, the immediate-mode GUI pass and its drawing, present.
/// The window must be open; the host and the benchmark share this.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Runtime runtime;
    private readonly SceneRenderer scene;
    private readonly FontSet fonts;
    private readonly AudioPlayer? audio;
    private readonly AudioCapture? capture;
    private readonly InterfaceDrawer ui;
    private readonly SaveNotice saveNotice = new();
    private readonly TelemetryDrawer telemetry;

    /// <summary>A <paramref name="capture"/> takes the mix instead of the sound card.</summary>
    public GameWindow(Runtime runtime, string? fontPath, bool audio, AudioCapture? capture = null)
    {
        this.runtime = runtime;
        scene = new SceneRenderer(runtime.Log);
        fonts = new FontSet(fontPath, runtime.Log);
        this.capture = capture;
        this.audio = audio && capture is null ? new AudioPlayer(runtime.Log) : null;
        ui = new InterfaceDrawer(fonts, scene);
        telemetry = new TelemetryDrawer(fonts);
        runtime.Input.Backend = new DesktopInput();
    }

    public FrameTimes Frame(float dt, string? screenshotPath = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        runtime.Graphics.ScreenSize = new Vector2(w, h);
        runtime.Frame(dt);
        audio?.Update(runtime);
        capture?.Update(runtime, dt);
        long t1 = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        scene.Draw(runtime, w, h);
        ui.DrawWidgets(runtime);
        long t2 = Stopwatch.GetTimestamp();
        runtime.GuiPass();
        long t3 = Stopwatch.GetTimestamp();
        ui.DrawGui(runtime.Gui);
        if (runtime.Telemetry.Open)
            telemetry.Draw(runtime.Telemetry, w);
        saveNotice.Update(runtime.Prefs.SaveProblem, dt);
        if (saveNotice.Visible)
            ui.DrawNotice(SaveNotice.Title, saveNotice.Detail!, w, h);
        runtime.Debug.Clear();
        bool failed = screenshotPath is not null && !Capture(screenshotPath);
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        return new FrameTimes(FrameStats.Ms(t0, t1) + FrameStats.Ms(t2, t3), FrameStats.Ms(t1, t2) + FrameStats.Ms(t3, t4), failed);
    }

    /// <summary>Reads back the frame just drawn (before it is presented) and writes it as a PNG.</summary>
    private static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            return Raylib.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        runtime.Input.Backend = null;
        audio?.Dispose();
        fonts.Dispose();
        scene.Dispose();
    }
}
