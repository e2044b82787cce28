using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Traffic;

namespace Bench;

/// <summary>
/// Physics step cost of 30 to 1000 city traffic cars driving their road (driver, controller, four
/// wheel colliders each) on flat ground, sleeping off, with far mode off, mixed (some near, most
/// far) and all far. After an untimed warm-up run each size is measured in several rounds (fresh
/// scene, warmed up); reports the median of the round medians in ms per step and microseconds per
/// car per step, their spread, p50 and p99 of the step time, and managed bytes per steady step.
/// </summary>
public sealed class TrafficBench : IBenchmark
{
    private const int WarmupSteps = 100;
    private const int Rounds = 3;
    private const float LaneSpacing = 12f, CarSpacing = 15f;
    private const int CarsPerLane = 10;
    private static readonly int[] Counts = [30, 100, 300, 1000];

    /// <summary>
    /// off: far mode off, every car on its wheels. mixed: far mode on, the viewpoint 100 m behind the
    /// first lane's start, so the cars of the first lanes' near ends are near and the rest far.
    /// far: far mode on, the viewpoint 5 km away, every car far.
    /// </summary>
    private enum Mode { Off, Mixed, Far }

    private static readonly Vector3 MixedView = new(0f, 0f, -100f), FarView = new(-5000f, 0f, 0f);

    public void Run(TextWriter output)
    {
        output.WriteLine($"(median of {Rounds} rounds; spread = (max - min) / median of the round medians; p50/p99 of the step times)");
        output.WriteLine("cars  mode   ms/step (spread)  us/car/step   p50 ms   p99 ms  p99/p50  near  B/step");
        // Untimed, so tiered compilation has settled before the first size is measured.
        Measure(30, 300, Mode.Off);
        Measure(30, 300, Mode.Mixed);
        foreach (int n in Counts)
        {
            double near = 0, far = 0;
            foreach (var mode in new[] { Mode.Off, Mode.Mixed, Mode.Far })
            {
                var ms = new List<double>();
                var p99 = new List<double>();
                long bytes = 0;
                int nearCars = 0;
                for (int r = 0; r < Rounds; r++)
                {
                    var round = Measure(n, n >= 300 ? 150 : 300, mode);
                    ms.Add(round.Ms);
                    p99.Add(round.P99);
                    bytes = Math.Max(bytes, round.Bytes);
                    nearCars = round.Near;
                }
                double m = BenchStats.Median(ms), tail = BenchStats.Median(p99);
                if (mode == Mode.Off)
                    near = m / n;
                if (mode == Mode.Far)
                    far = m / n;
                output.WriteLine($"{n,4}  {mode.ToString().ToLowerInvariant(),-5}  {m,7:F3} ({BenchStats.SpreadPercent(ms),5:F1}%)  {m * 1000.0 / n,11:F2}  {m,7:F3}  {tail,7:F3}  {tail / m,7:F2}  {nearCars,4}  {bytes,6}");
            }
            output.WriteLine($"      far car / near car = {far / near:F3}");
        }
    }

    private static (double Ms, double P99, long Bytes, int Near) Measure(int count, int measured, Mode mode)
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
        var detail = m.AddComponent<TrafficDetail>();
        detail.farTraffic = mode != Mode.Off;
        m.SetActive(true);
        view.Transform.Position = mode == Mode.Far ? FarView : MixedView;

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
        var (ms, p99, bytes) = BenchStats.TimeWithTail(() => rt.StepPhysics(1), WarmupSteps, measured);
        return (ms, p99, bytes, count - detail.FarCount);
    }
}
