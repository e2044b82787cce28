using System.Diagnostics;
using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Traffic;

namespace Bench;

/// <summary>
/// Physics step cost of 10, 50 and 200 city traffic cars driving their road (driver, controller,
/// four wheel colliders each) on flat ground, sleeping off. Reports median ms per step, microseconds
/// per car per step, and managed bytes per steady-state step.
/// </summary>
public sealed class TrafficBench : IBenchmark
{
    private const int WarmupSteps = 100;
    private const int MeasuredSteps = 200;
    private const float LaneSpacing = 12f, CarSpacing = 15f;
    private const int CarsPerLane = 10;
    private static readonly int[] Counts = [10, 50, 200];

    public void Run(TextWriter output)
    {
        output.WriteLine("cars  ms/step  us/car/step  B/step");
        Measure(10);
        foreach (int n in Counts)
        {
            var (ms, bytes) = Measure(n);
            output.WriteLine($"{n,4}  {ms,7:F3}  {ms * 1000.0 / n,11:F1}  {bytes,6}");
        }
    }

    private static (double Ms, long Bytes) Measure(int count)
    {
        using var rt = new Runtime();
        rt.Physics.AllowSleep = false;
        var ground = rt.Scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
        var view = rt.Scene.CreateObject("viewpoint");
        var m = rt.Scene.CreateObject("manager", active: false);
        var manager = m.AddComponent<AIContoller>();
        manager.player = view;
        manager.showStatus = false;
        m.SetActive(true);
        view.Transform.Position = new Vector3(-500f, 0f, 0f);

        int lanes = (count + CarsPerLane - 1) / CarsPerLane;
        for (int lane = 0; lane < lanes; lane++)
        {
            // One long one-way road per lane: a first node, a far node; the cars head along it.
            float x = lane * LaneSpacing;
            var path = rt.Scene.CreateObject("path", active: false);
            var a = rt.Scene.CreateObject("a", path.Transform);
            a.Transform.Position = new Vector3(x, 0.5f, -10f);
            var b = rt.Scene.CreateObject("b", path.Transform);
            b.Transform.Position = new Vector3(x, 0.5f, 5000f);
            var na = a.AddComponent<Node>();
            var nb = b.AddComponent<Node>();
            na.previousNode = a;
            na.nextNode = b;
            nb.previousNode = a;
            nb.nextNode = b;
            path.SetActive(true);
            for (int i = 0; i < CarsPerLane && lane * CarsPerLane + i < count; i++)
            {
                var car = rt.Scene.Instantiate(CityVehicles.TrafficCar(i), new Vector3(x, 0.8f, i * CarSpacing), Quaternion.Identity);
                var d = car.GetComponent<AIVehicle>()!;
                d.currentNode = a;
                d.nextNode = b;
                d.wayMove = WayMove.Right;
                d.myStatue = RoadTexts.PreviousPoint;
                car.GetComponent<DespawnFar>()!.Enabled = false;
            }
        }
        rt.StepPhysics(WarmupSteps);
        var times = new double[MeasuredSteps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < MeasuredSteps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.StepPhysics(1);
            times[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredSteps;
        Array.Sort(times);
        return (times[MeasuredSteps / 2], bytes);
    }
}
