/*
 * Times a physics step of a 1000-car traffic scene in three parts, script dispatch, simulation and
 * tick, and prints each in microseconds per car. Run builds the ground, the traffic manager and
 * 100 lanes of ten cars, and lets them run for 150 untimed steps. It then calls the phases itself,
 * in place of StepPhysics, so that it can take a timestamp between them.
 */
using System.Diagnostics;
using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Traffic;
namespace Bench;
public sealed class ScratchProbe : IBenchmark
{
    public void Run(TextWriter output)
    {
        foreach (int n in new[] { 1000 })
        foreach (int far2 in new[] { Environment.GetEnvironmentVariable("SCRATCH_MODE") == "0" ? 0 : 1 })
        {
            using var rt = new Runtime();
            rt.Physics.AllowSleep = false;
            var ground = rt.Scene.CreateObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
            var view = rt.Scene.CreateObject("viewpoint");
            // Created inactive so that player and farTraffic are set before the components are
            // activated.
            var m = rt.Scene.CreateObject("manager", active: false);
            var manager = m.AddComponent<AIContoller>();
            manager.player = view; manager.showStatus = false;
            bool far = far2 > 0; m.AddComponent<TrafficDetail>().farTraffic = far;
            m.SetActive(true);
            // Lanes span x = 0 to 1188, so the viewpoint is at least 5 km from every car.
            view.Transform.Position = new Vector3(-5000f, 0f, 0f);
            for (int lane = 0; lane < n / 10; lane++)
            {
                float x = lane * 12f;
                var path = rt.Scene.CreateObject("path", active: false);
                var a = rt.Scene.CreateObject("a", path.Transform); a.Transform.Position = new Vector3(x, 0.5f, -10f);
                var b = rt.Scene.CreateObject("b", path.Transform); b.Transform.Position = new Vector3(x, 0.5f, 5000f);
                var na = a.AddComponent<Node>(); var nb = b.AddComponent<Node>();
                // Each end node points to itself on its outer side, so neither link is left null.
                na.previousNode = a; na.nextNode = b; nb.previousNode = a; nb.nextNode = b;
                path.SetActive(true);
                for (int i = 0; i < 10; i++)
                {
                    var car = rt.Scene.Instantiate(CityVehicles.TrafficCar(i), new Vector3(x, 0.8f, i * 15f), Quaternion.Identity);
                    var d = car.GetComponent<AIVehicle>()!;
                    d.currentNode = a; d.nextNode = b; d.wayMove = WayMove.Right; d.myStatue = RoadTexts.PreviousPoint;
                    // The results are divided by n, so no car may drop out while the viewpoint is
                    // this far off.
                    car.GetComponent<DespawnFar>()!.Enabled = false;
                }
            }
            rt.StepPhysics(150);
            if (far2 == 2)
            {
                var cols = new List<BoxCollider>();
                foreach (var o in rt.Scene.Objects) if (o.Name == "AIVehicle" || o.GetComponent<AIVehicle>() is not null) { var c = o.GetComponent<BoxCollider>(); foreach (var sh in c!.Shapes) rt.Physics.JitterWorld.DynamicTree.DeactivateProxy(sh); }
            }
            double disp = 0, sim = 0, tick = 0;
            // Text that is not a whole number throws here, and 0 steps would make the averages
            // NaN.
            int steps = int.Parse(Environment.GetEnvironmentVariable("SCRATCH_STEPS") ?? "100");
            for (int s = 0; s < steps; s++)
            {
                long t0 = Stopwatch.GetTimestamp();
                rt.Scene.FlushStarts();
                rt.Scene.DispatchPhysicsStep();
                long t1 = Stopwatch.GetTimestamp();
                rt.Physics.Simulate(rt.Clock.FixedDeltaTime);
                long t2 = Stopwatch.GetTimestamp();
                rt.Scene.DispatchTick();
                long t3 = Stopwatch.GetTimestamp();
                disp += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                sim += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                tick += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            }
            // Turns total ms into us per car and step: 50 ms over 100 steps is 0.5 ms a step, or
            // 0.5 us for each of 1000 cars.
            output.WriteLine($"{n} far={far2} dispatch {disp / steps * 1000 / n:F2} us/car  simulate {sim / steps * 1000 / n:F2}  tick {tick / steps * 1000 / n:F2}  bodies {rt.Physics.BodyCount}");
        }
    }
}
