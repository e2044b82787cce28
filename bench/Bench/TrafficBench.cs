using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Traffic;

namespace Bench;

/// <summary>
/// Physics step cost of 30 to 1000 city traffic cars driving their road (driver, controller, four
/// wheel colliders each) on flat ground, sleeping off. After an untimed warm-up run each size is
/// measured in several rounds (fresh scene, warmed up); reports the median of the round medians in
/// ms per step and microseconds per car per step, their spread, and managed bytes per steady step.
/// </summary>
public sealed class TrafficBench : IBenchmark
{
    private const int WarmupSteps = 100;
    private const int Rounds = 3;
    private const float LaneSpacing = 12f, CarSpacing = 15f;
    private const int CarsPerLane = 10;
    private static readonly int[] Counts = [30, 100, 300, 1000];

    public void Run(TextWriter output)
    {
        output.WriteLine($"cars  ms/step (spread)  us/car/step  B/step   (median of {Rounds} rounds)");
        // Untimed, so tiered compilation has settled before the first size is measured.
        Measure(30, 300);
        foreach (int n in Counts)
        {
            var ms = new List<double>();
            long bytes = 0;
            for (int r = 0; r < Rounds; r++)
            {
                var round = Measure(n, n >= 300 ? 100 : 200);
                ms.Add(round.Ms);
                bytes = Math.Max(bytes, round.Bytes);
            }
            double m = BenchStats.Median(ms);
            output.WriteLine($"{n,4}  {m,7:F3} ({BenchStats.SpreadPercent(ms),4:F1}%)  {m * 1000.0 / n,11:F1}  {bytes,6}");
        }
    }

    private static (double Ms, long Bytes) Measure(int count, int measured)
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
        return BenchStats.Time(() => rt.StepPhysics(1), WarmupSteps, measured);
    }
}
