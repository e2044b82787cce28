using Engine;
using Engine.Input;
using Engine.Scenes;

namespace Bench;

/// <summary>
/// Five minutes of each driving level, headless at 1/60 s frames, played hard by a script: throttle
/// with steering both ways, handbrake slides, braking, and R every 45 s, so the run holds restarts,
/// crashes into whatever the slides reach, tyre marks, debris and (where the level sends them)
/// pursuers. Reported: the managed bytes per steady frame (every frame from 10 s in, except the
/// second after each restart, which loads the level again), the gen-0 collections in those frames,
/// and the live heap at the end.
/// </summary>
public sealed class LevelSoakBench : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const float Seconds = 300f, RestartEvery = 45f, PhaseSeconds = 1.5f;
    private const float SkipAtStart = 10f, SkipAfterRestart = 1f;

    private static readonly Key[][] Phases =
    [
        [Key.W], [Key.W, Key.A], [Key.W, Key.D], [Key.W, Key.Space, Key.A],
        [Key.S], [Key.W, Key.D], [Key.W, Key.Space, Key.D], [Key.W],
    ];

    public void Run(TextWriter output) => LevelRun.Table(output,
        "level         B/steady frame  steady frames  gen-0 in steady frames  restarts  heap at end",
        Soak);

    private static string Soak(SceneDefinition level)
    {
        using var rt = LevelRun.Load(level, out var device);
        var (bytes, frames, gen0, restarts) = Play(rt, device);
        return $"{level.Name,-12}  {bytes / (double)frames,14:F1}  {frames,13}  {gen0,22}  {restarts,8}  {LevelRun.Heap() / 1048576.0,7:F2} MiB";
    }

    private static (long Bytes, int Frames, int Gen0, int Restarts) Play(Runtime rt, ScriptedInputBackend device)
    {
        int total = (int)(Seconds / Frame), phaseFrames = (int)(PhaseSeconds / Frame);
        int restartFrames = (int)(RestartEvery / Frame), skipAfter = (int)(SkipAfterRestart / Frame), skipStart = (int)(SkipAtStart / Frame);
        Key[] held = [];
        long bytes = 0;
        int frames = 0, gen0 = 0, restarts = 0, sinceRestart = 0;
        for (int f = 0; f < total; f++)
        {
            var want = Phases[f / phaseFrames % Phases.Length];
            foreach (var k in held)
                if (Array.IndexOf(want, k) < 0)
                    device.Release(k);
            foreach (var k in want)
                if (Array.IndexOf(held, k) < 0)
                    device.Press(k);
            held = want;
            if (sinceRestart >= restartFrames)
            {
                device.Tap(Key.R);
                sinceRestart = 0;
                restarts++;
            }
            bool steady = f >= skipStart && sinceRestart > skipAfter;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            rt.Frame(Frame);
            if (steady)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                gen0 += GC.CollectionCount(0) - collections;
                frames++;
            }
            sinceRestart++;
        }
        return (bytes, frames, gen0, restarts);
    }
}
