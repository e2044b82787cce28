using Engine;
using Engine.Input;
using Engine.Scenes;

namespace Bench;

/// <summary>
/// Live managed heap of each level after one restart and after twenty (R tapped, five seconds of
/// driving between restarts), headless at 1/60 s frames. The two should match (up to the tyre-mark
/// pool filling to the most strips a level needs at once): a restart
/// that keeps the old vehicle alive shows here as growth. Also the median managed bytes per frame
/// while driving (after three seconds of throttle, a second more of it, then a second of handbrake
/// turns that lay tyre marks, before each restart) and the gen-0 collections over the driving seconds once the tyre-mark pool is warm
/// (from the third restart on).
/// </summary>
public sealed class RestartBench : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int Restarts = 20;

    public void Run(TextWriter output) => LevelRun.Table(output,
        "level         heap after 1 restart  after 20    growth     B/frame driving  B/frame marking  gen-0 steady (median of restarts)",
        Measure);

    private static string Measure(SceneDefinition level)
    {
        using var rt = LevelRun.Load(level, out var device);
        long afterOne = 0;
        var perFrame = new List<double>();
        var marking = new List<double>();
        int gen0 = 0;
        for (int r = 1; r <= Restarts; r++)
        {
            device.Press(Key.W);
            // Past Pursuit's first chaser, sent 3 s in: a spawn is not steady driving.
            rt.RunSeconds(3f, Frame);
            int collections = GC.CollectionCount(0);
            perFrame.Add(BytesPerFrame(rt, 1f));
            // Handbrake turns, left then right: strips start and end all through the second.
            device.Press(Key.Space);
            device.Press(Key.A);
            double left = BytesPerFrame(rt, 0.5f);
            device.Release(Key.A);
            device.Press(Key.D);
            marking.Add((left + BytesPerFrame(rt, 0.5f)) / 2.0);
            device.Release(Key.D);
            device.Release(Key.Space);
            if (r >= 3)
                gen0 += GC.CollectionCount(0) - collections;
            device.Release(Key.W);
            device.Tap(Key.R);
            rt.RunSeconds(0.5f, Frame);
            if (r == 1)
                afterOne = LevelRun.Heap();
        }
        long afterAll = LevelRun.Heap();
        return $"{level.Name,-12}  {afterOne / 1048576.0,17:F2} MiB  {afterAll / 1048576.0,6:F2} MiB  {(afterAll - afterOne) / 1048576.0,+6:F2} MiB  {BenchStats.Median(perFrame),15:F0}  {BenchStats.Median(marking),15:F0}  {gen0,12}";
    }

    private static double BytesPerFrame(Runtime rt, float seconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.RunSeconds(seconds, Frame);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (seconds * 60.0);
    }
}
