using System.Diagnostics;
using Engine;

namespace Desktop;

/// <summary>Runs the game loop with no window and no sound card: frames of a fixed length back to back, the mix captured to a WAV if asked.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(Runtime runtime, Options options, TextWriter output, Audio.AudioCapture? capture = null)
    {
        var stats = new FrameStats();
        runtime.Graphics.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        KeyScript? script = options.Keys.Count > 0 ? new KeyScript(runtime.Input.Backend, options.Keys) : null;
        if (script is not null)
            runtime.Input.Backend = script;
        long frames = options.Seconds is float s ? Math.Max(1, (long)MathF.Round(s / FrameSeconds)) : long.MaxValue;
        for (long i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            script?.Advance(FrameSeconds);
            runtime.Frame(FrameSeconds);
            capture?.Update(runtime, FrameSeconds);
            runtime.GuiPass();
            runtime.Debug.Clear();
            long t1 = Stopwatch.GetTimestamp();
            double ms = FrameStats.Ms(t0, t1);
            stats.Add(ms, ms, 0);
        }
        if (options.Fps)
            output.WriteLine(stats.Summary());
        return 0;
    }
}
