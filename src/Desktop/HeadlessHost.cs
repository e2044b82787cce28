using System.Diagnostics;
using Engine;

namespace Desktop;

/// <summary>Runs the game loop with no window and no sound card: frames of the given lengths back to back, the mix captured to a WAV if asked.</summary>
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
        var lengths = options.FrameTimes;
        double end = options.Seconds ?? double.PositiveInfinity, time = 0;
        // Half the shortest frame of slack, so a run of whole frames ends where the seconds say.
        double slack = lengths.Min() * 0.5;
        for (long i = 0; time + slack < end && !runtime.QuitRequested; i++)
        {
            float dt = lengths[i % lengths.Length];
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(dt);
            capture?.Update(runtime, dt);
            runtime.GuiPass();
            runtime.Debug.Clear();
            // The poll of the next frame sees the time that frame starts at.
            script?.Advance(dt);
            time += dt;
            long t1 = Stopwatch.GetTimestamp();
            double ms = FrameStats.Ms(t0, t1);
            stats.Add(ms, ms, 0);
        }
        if (options.Fps)
            output.WriteLine(stats.Summary());
        return 0;
    }
}
