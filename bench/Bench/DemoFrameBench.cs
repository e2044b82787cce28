using System.Diagnostics;
using Desktop;
using Desktop.Demo;
using Engine;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Frame time of the demo scene with 500 shapes in a 1280x720 window (run it under xvfb-run for the
/// software GL figure), the simulation and drawing shares apart, and the managed bytes allocated per
/// frame once warm, split the same way. Frames are of a fixed 1/60 s so the simulation does the same
/// work whatever the drawing costs; no frame cap, no vsync, no audio.
/// </summary>
public sealed class DemoFrameBench : IBenchmark
{
    private const int Shapes = 500;
    private const int WarmupFrames = 180;
    private const int MeasuredFrames = 600;
    private const float FrameSeconds = 1f / 60f;

    public void Run(TextWriter output)
    {
        if (!DisplayProbe.Available(out string why))
        {
            output.WriteLine($"skipped: {why}");
            return;
        }
        using var runtime = new Runtime();
        runtime.Scenes.SetList([DemoScene.Definition(Shapes)]);
        runtime.Scenes.LoadNow(0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bench");
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("skipped: no window");
            return;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            using var window = new GameWindow(runtime, null, audio: false);
            for (int i = 0; i < WarmupFrames; i++)
                window.Frame(FrameSeconds);

            var sim = new double[MeasuredFrames];
            var draw = new double[MeasuredFrames];
            long frameBytes = 0;
            int gen0 = GC.CollectionCount(0);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var t = window.Frame(FrameSeconds);
                long after = GC.GetAllocatedBytesForCurrentThread();
                sim[i] = t.SimMs;
                draw[i] = t.DrawMs;
                frameBytes += after - before;
            }
            clock.Stop();
            gen0 = GC.CollectionCount(0) - gen0;

            // Simulation alone (same scene, no drawing): its bytes per frame.
            long s0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                runtime.Frame(FrameSeconds);
                runtime.GuiPass();
                runtime.Debug.Clear();
            }
            long simBytes = GC.GetAllocatedBytesForCurrentThread() - s0;

            double simMedian = Median(sim), drawMedian = Median(draw);
            double frameMean = clock.Elapsed.TotalMilliseconds / MeasuredFrames;
            output.WriteLine($"shapes {Shapes}, renderers {runtime.Graphics.Renderers.Count}, window 1280x720, frames {MeasuredFrames} after {WarmupFrames} warm-up");
            output.WriteLine($"frame ms: mean {frameMean:0.00} ({1000 / frameMean:0.0} fps), median {Median(Sum(sim, draw)):0.00}, p95 {Percentile(Sum(sim, draw), 0.95):0.00}");
            output.WriteLine($"simulation ms: median {simMedian:0.000} ({simMedian / (simMedian + drawMedian):P1} of the frame)");
            output.WriteLine($"drawing ms: median {drawMedian:0.00} ({drawMedian / (simMedian + drawMedian):P1} of the frame, present included)");
            output.WriteLine($"managed bytes per frame: whole frame {frameBytes / (double)MeasuredFrames:0.0}, simulation alone {simBytes / (double)MeasuredFrames:0.0}; gen0 collections {gen0}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static double[] Sum(double[] a, double[] b)
    {
        var r = new double[a.Length];
        for (int i = 0; i < a.Length; i++)
            r[i] = a[i] + b[i];
        return r;
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    private static double Percentile(double[] v, double p)
    {
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c[(int)Math.Round(p * (c.Length - 1))];
    }
}
