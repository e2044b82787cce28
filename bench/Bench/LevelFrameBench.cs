using System.Diagnostics;
using Desktop;
using Engine;
using Engine.Input;
using Engine.Prefs;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Frame time of a driving level (Stunt Park, throttle held) and the city (on foot) in a 1280x720
/// window opened as the game opens it (4x MSAA except on a software GL), at each quality level:
/// median and p99 frame ms and the drawing's share of the frame. All six levels of a scene run side by
/// side and are measured in short turns, round after round, so a change in the machine's load falls
/// on all of them alike. Run it under xvfb-run for the software GL figure, beside demo-frame.
/// Frames are of a fixed 1/60 s; no frame cap, no vsync, no audio.
/// </summary>
public sealed class LevelFrameBench : IBenchmark
{
    private const int WarmupFrames = 30;
    private const int Rounds = 6;
    private const int FramesPerTurn = 20;
    private const float FrameSeconds = 1f / 60f;
    private const int Levels = 6;
    private static readonly string[] SceneNames = ["Stunt Park", "City"];

    private sealed class Case(Runtime runtime, GameWindow window, KeyScript script) : IDisposable
    {
        public readonly List<double> Frames = new();
        public double DrawMs, AllMs;

        public void Frame(bool record)
        {
            script.Advance(FrameSeconds);
            long t0 = Stopwatch.GetTimestamp();
            var t = window.Frame(FrameSeconds);
            if (!record)
                return;
            Frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            DrawMs += t.DrawMs;
            AllMs += t.SimMs + t.DrawMs;
        }

        public void Dispose()
        {
            window.Dispose();
            runtime.Dispose();
        }
    }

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
            output.WriteLine($"window 1280x720, {(multisampled ? "4x MSAA" : "no MSAA")}, GL {GlInfo.Renderer()}, {Rounds} rounds of {FramesPerTurn} frames per level after {WarmupFrames} warm-up");
            output.WriteLine("scene        quality  median ms  p99 ms    fps  drawing");
            foreach (var name in SceneNames)
            {
                if (!SceneCatalog.TryResolve(scenes, name, out int index, out string error))
                {
                    output.WriteLine($"{name}: {error}");
                    continue;
                }
                var cases = new Case[Levels];
                try
                {
                    for (int q = 0; q < Levels; q++)
                        cases[q] = Start(scenes, index, q);
                    for (int round = 0; round < Rounds; round++)
                        foreach (var c in cases)
                            for (int i = 0; i < FramesPerTurn; i++)
                                c.Frame(record: true);
                    for (int q = 0; q < Levels; q++)
                    {
                        var f = cases[q].Frames;
                        f.Sort();
                        double median = f[f.Count / 2], p99 = f[(int)Math.Round(0.99 * (f.Count - 1))];
                        output.WriteLine($"{name,-12} {q,7}  {median,9:0.00}  {p99,6:0.00}  {1000 / median,5:0.0}  {cases[q].DrawMs / Math.Max(cases[q].AllMs, 1e-9),7:P0}");
                    }
                }
                finally
                {
                    foreach (var c in cases)
                        c?.Dispose();
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Case Start(List<Engine.Scenes.SceneDefinition> scenes, int index, int quality)
    {
        var runtime = new Runtime();
        runtime.Prefs = PreferenceStore.InMemory(runtime.Log);
        runtime.Scenes.SetList(scenes);
        runtime.Scenes.LoadNow(index);
        runtime.Graphics.QualityLevel = quality;
        var window = new GameWindow(runtime, null, audio: false);
        // Throttle held from the start: the level is drawn at speed.
        var script = new KeyScript(runtime.Input.Backend, [new ScriptedKey(Key.W, 0f, 1000f)]);
        runtime.Input.Backend = script;
        var c = new Case(runtime, window, script);
        for (int i = 0; i < WarmupFrames; i++)
            c.Frame(record: false);
        return c;
    }
}
