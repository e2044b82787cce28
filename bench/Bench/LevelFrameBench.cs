using System.Diagnostics;
using Desktop;
using Engine;
using Engine.Input;
using Engine.Prefs;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Frame time of a driving level (Stunt Park, throttle held) and the city (on foot) in a 1280x720
/// window opened as the game opens it (4x MSAA except on a software GL), at each quality level: median and p99 frame ms and the
/// drawing's share of the frame. Run it under xvfb-run for the software GL figure, beside demo-frame.
/// Frames are of a fixed 1/60 s; no frame cap, no vsync, no audio.
/// </summary>
public sealed class LevelFrameBench : IBenchmark
{
    private const int WarmupFrames = 30;
    private const int MeasuredFrames = 100;
    private const float FrameSeconds = 1f / 60f;
    private static readonly string[] SceneNames = ["Stunt Park", "City"];

    public void Run(TextWriter output)
    {
        if (!DisplayProbe.Available(out string why))
        {
            output.WriteLine($"skipped: {why}");
            return;
        }
        var scenes = SceneCatalog.For(Content.Frontend.FrontEnds.Lists()[Content.Frontend.FrontEnds.Menu]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own window: 4x MSAA, dropped on a software GL unless BENCH_MSAA=1 forces it.
        bool? msaa = Environment.GetEnvironmentVariable("BENCH_MSAA") switch { "1" => true, "0" => false, _ => null };
        if (!WindowOpener.Open(1280, 720, "bench", msaa, vsync: false, output, out bool multisampled))
        {
            output.WriteLine("skipped: no window");
            return;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            output.WriteLine($"window 1280x720, {(multisampled ? "4x MSAA" : "no MSAA")}, GL {GlInfo.Renderer()}, frames {MeasuredFrames} after {WarmupFrames} warm-up");
            output.WriteLine("scene        quality  median ms  p99 ms    fps  drawing");
            foreach (var name in SceneNames)
            {
                if (!SceneCatalog.TryResolve(scenes, name, out int index, out string error))
                {
                    output.WriteLine($"{name}: {error}");
                    continue;
                }
                for (int q = 0; q <= 5; q++)
                {
                    var (median, p99, draw) = Measure(scenes, index, q);
                    output.WriteLine($"{name,-12} {q,7}  {median,9:0.00}  {p99,6:0.00}  {1000 / median,5:0.0}  {draw,7:P0}");
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static (double Median, double P99, double DrawShare) Measure(List<Engine.Scenes.SceneDefinition> scenes, int index, int quality)
    {
        using var runtime = new Runtime();
        runtime.Prefs = PreferenceStore.InMemory(runtime.Log);
        runtime.Scenes.SetList(scenes);
        runtime.Scenes.LoadNow(index);
        runtime.Graphics.QualityLevel = quality;
        using var window = new GameWindow(runtime, null, audio: false);
        // Throttle held from the start: the level is drawn at speed.
        var script = new KeyScript(runtime.Input.Backend, [new ScriptedKey(Key.W, 0f, 1000f)]);
        runtime.Input.Backend = script;
        for (int i = 0; i < WarmupFrames; i++)
        {
            script.Advance(FrameSeconds);
            window.Frame(FrameSeconds);
        }
        var total = new double[MeasuredFrames];
        double drawSum = 0, allSum = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            script.Advance(FrameSeconds);
            long t0 = Stopwatch.GetTimestamp();
            var t = window.Frame(FrameSeconds);
            total[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            drawSum += t.DrawMs;
            allSum += t.SimMs + t.DrawMs;
        }
        Array.Sort(total);
        return (total[MeasuredFrames / 2], total[(int)Math.Round(0.99 * (MeasuredFrames - 1))], drawSum / Math.Max(allSum, 1e-9));
    }
}
