using System.Diagnostics;
using Content.Catalogue;
using Content.Frontend;
using Engine;
using Engine.Prefs;

namespace Bench;

/// <summary>
/// The main menu's frame, headless: idle on the vehicle panel, and with the tyre-smoke preview
/// running (spinning wheels, two emitters), and with the menu keys' focus shown (the navigator then
/// looks over the controls every frame). Reports median microseconds per frame, the preview's
/// cost as a ratio of idle, and managed bytes allocated per steady-state frame (the goal is 0).
/// </summary>
public sealed class MenuBench : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    public void Run(TextWriter output)
    {
        using var runtime = new Runtime();
        runtime.Prefs = PreferenceStore.InMemory(runtime.Log);
        var menu = MainMenuScene.Build(runtime, VehiclePaint.CreateSets());
        menu.CurrentPanel(1);

        var idle = Measure(runtime);
        var navigator = runtime.Scene.FindObjectOfType<Game.Interface.MenuNavigator>()!;
        navigator.keyMode = true;
        var focused = Measure(runtime);
        navigator.keyMode = false;
        runtime.UI.Focused = null;
        menu.RandomColor();
        var smoke = Measure(runtime);
        output.WriteLine("case      us/frame  ratio  B/frame");
        output.WriteLine($"idle      {idle.Median,8:F1}  {1f,5:F2}  {idle.Bytes,7}");
        output.WriteLine($"focused   {focused.Median,8:F1}  {focused.Median / idle.Median,5:F2}  {focused.Bytes,7}");
        output.WriteLine($"smoke     {smoke.Median,8:F1}  {smoke.Median / idle.Median,5:F2}  {smoke.Bytes,7}");
    }

    private static (double Median, long Bytes) Measure(Runtime runtime)
    {
        for (int i = 0; i < WarmupFrames; i++)
            runtime.Frame(Frame);
        var times = new double[MeasuredFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(Frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredFrames;
        Array.Sort(times);
        return (times[MeasuredFrames / 2], bytes);
    }
}
