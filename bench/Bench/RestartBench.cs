using Content.Levels;
using Engine;
using Engine.Input;
using Engine.Prefs;

namespace Bench;

/// <summary>
/// Live managed heap of each level after one restart and after twenty (R tapped, two seconds of
/// full throttle between restarts), headless at 1/60 s frames. The two should match: a restart
/// that keeps the old vehicle alive shows here as growth. Also the median managed bytes per frame
/// while driving (the last second before each restart).
/// </summary>
public sealed class RestartBench : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int Restarts = 20;

    public void Run(TextWriter output)
    {
        output.WriteLine("level         heap after 1 restart  after 20    growth     B/frame driving (median of restarts)");
        foreach (var level in DrivingLevels.All)
        {
            using var rt = new Runtime();
            rt.Prefs = PreferenceStore.InMemory(rt.Log);
            var device = new ScriptedInputBackend();
            rt.Input.Backend = device;
            rt.Scenes.SetList([level]);
            rt.Scenes.LoadNow(0);
            long afterOne = 0;
            var perFrame = new List<double>();
            for (int r = 1; r <= Restarts; r++)
            {
                device.Press(Key.W);
                rt.RunSeconds(1f, Frame);
                long before = GC.GetAllocatedBytesForCurrentThread();
                rt.RunSeconds(1f, Frame);
                perFrame.Add((GC.GetAllocatedBytesForCurrentThread() - before) / 60.0);
                device.Release(Key.W);
                device.Tap(Key.R);
                rt.RunSeconds(0.5f, Frame);
                if (r == 1)
                    afterOne = Heap();
            }
            long afterAll = Heap();
            output.WriteLine($"{level.Name,-12}  {afterOne / 1048576.0,17:F2} MiB  {afterAll / 1048576.0,6:F2} MiB  {(afterAll - afterOne) / 1048576.0,+6:F2} MiB  {BenchStats.Median(perFrame),10:F0}");
        }
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
