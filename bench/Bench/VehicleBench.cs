using System.Diagnostics;
using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Vehicle;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Game.Vehicle.Wheels;

namespace Bench;

/// <summary>
/// Physics step cost of 1, 10, 100 and 500 sports cars driving on flat ground (all wheels querying
/// every step, sleeping off), against a bare Jitter2 floor of the same bodies, shapes and wheel rays
/// with a plain spring per ray. Reports median ms per step, per-car microseconds, the ratio to the
/// floor, growth against 100 cars, and managed bytes per steady-state step.
/// </summary>
public sealed class VehicleBench : IBenchmark
{
    private const float Dt = 0.02f;
    private const int Substeps = 4;
    private const int WarmupSteps = 100;
    private const int MeasuredSteps = 200;
    private const int Rounds = 2;
    private const float Spacing = 8f;
    private const float Throttle = 0.3f;
    private static readonly int[] Counts = [1, 10, 100, 500];

    private readonly record struct Result(double Median, long BytesPerStep);

    public void Run(TextWriter output)
    {
        output.WriteLine($"cars  bare ms  vehicle ms  us/car  ratio  growth/100  bare B/step  vehicle B/step  (best of {Rounds} medians of {MeasuredSteps} steps)");
        MeasureBare(10);
        MeasureVehicles(10);
        double per100 = double.NaN;
        foreach (int n in Counts)
        {
            var bare = MeasureBare(n);
            var cars = MeasureVehicles(n);
            for (int r = 1; r < Rounds; r++)
            {
                bare = Best(bare, MeasureBare(n));
                cars = Best(cars, MeasureVehicles(n));
            }
            if (n == 100)
                per100 = cars.Median / n;
            string growth = double.IsNaN(per100) ? "-" : (cars.Median / n / per100).ToString("F2");
            output.WriteLine($"{n,4}  {bare.Median,7:F3}  {cars.Median,10:F3}  {cars.Median * 1000.0 / n,6:F1}  {cars.Median / bare.Median,5:F2}  {growth,10}  {bare.BytesPerStep,11}  {cars.BytesPerStep,14}");
        }
    }

    private static Result Best(Result a, Result b) => new(Math.Min(a.Median, b.Median), Math.Max(a.BytesPerStep, b.BytesPerStep));

    private static Vector3 Spot(int i, int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        return new Vector3((i % side - side * 0.5f) * Spacing * 0.5f, 0f, (i / side - side * 0.5f) * Spacing);
    }

    private static Result Measure(Action step)
    {
        for (int i = 0; i < WarmupSteps; i++)
            step();
        var times = new double[MeasuredSteps];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        return new Result(times[MeasuredSteps / 2], bytes / MeasuredSteps);
    }

    private static Result MeasureVehicles(int n)
    {
        using var rt = new Runtime();
        rt.Physics.Substeps = Substeps;
        rt.Physics.AllowSleep = false;
        var settings = rt.Scene.CreateObject("settings");
        settings.AddComponent<GlobalControl>();
        settings.AddComponent<GroundSurfaceMaster>().surfaceTypes = [new GroundSurface { friction = 1f }];
        settings.AddComponent<TimeMaster>().destroyOnLoad = true;
        var g = rt.Scene.CreateObject("ground");
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        var t = SportsCar.Tuning;
        float lift = t.TireRadius + t.SuspensionDistance * 0.4f - t.SuspensionY;
        var vps = new VehicleParent[n];
        for (int i = 0; i < n; i++)
            vps[i] = rt.Scene.Instantiate(SportsCar.Template, Spot(i, n) + Vector3.UnitY * lift, Quaternion.Identity).GetComponent<VehicleParent>()!;
        rt.StepPhysics(1);
        return Measure(() =>
        {
            for (int i = 0; i < vps.Length; i++)
                vps[i].SetAccel(Throttle);
            rt.StepPhysics(1);
        });
    }

    /// <summary>The same bodies with the same shapes, four wheel rays each, a spring per hit and a push forward.</summary>
    private static Result MeasureBare(int n)
    {
        var t = SportsCar.Tuning;
        using var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = Substeps, AllowDeactivation = false };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(1000f, 1f, 1000f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        var bodies = new RigidBody[n];
        var wheelOffsets = new JVector[4];
        for (int w = 0; w < 4; w++)
        {
            var axle = w < 2 ? t.Front : t.Rear;
            wheelOffsets[w] = new JVector(w % 2 == 0 ? -axle.HalfTrack : axle.HalfTrack, t.SuspensionY, axle.Z);
        }
        float lift = t.TireRadius + t.SuspensionDistance * 0.4f - t.SuspensionY;
        for (int i = 0; i < n; i++)
        {
            var b = world.CreateRigidBody();
            var shapes = new List<RigidBodyShape>
            {
                new TransformedShape(new BoxShape(t.BodySize.X, t.BodySize.Y, t.BodySize.Z), JVector.Zero),
                new TransformedShape(new BoxShape(t.CabinSize.X, t.CabinSize.Y, t.CabinSize.Z), new JVector(t.CabinCenter.X, t.CabinCenter.Y, t.CabinCenter.Z)),
                new TransformedShape(new BoxShape(t.BodySize.X * 0.9f, 0.04f, t.BodySize.Z * 0.9f), new JVector(0f, -t.BodySize.Y * 0.5f, 0f)),
            };
            foreach (var o in wheelOffsets)
            {
                shapes.Add(new TransformedShape(new SphereShape(t.RimRadius * 0.5f), o));
                shapes.Add(new TransformedShape(new CapsuleShape(t.RimWidth, t.TireRadius), o));
            }
            b.AddShapes(shapes);
            b.SetMassInertia(t.Mass);
            var p = Spot(i, n);
            b.Position = new JVector(p.X, lift, p.Z);
            bodies[i] = b;
        }
        RigidBody? self = null;
        DynamicTree.RayCastFilterPre pre = proxy => proxy is RigidBodyShape s && s.RigidBody != self;
        float rest = t.SuspensionDistance + t.TireRadius;
        float k = t.Mass * 9.81f / 4f / (t.SuspensionDistance * 0.4f);
        return Measure(() =>
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                var b = bodies[i];
                self = b;
                var down = JVector.Transform(-JVector.UnitY, b.Orientation);
                for (int w = 0; w < 4; w++)
                {
                    var origin = b.Position + JVector.Transform(wheelOffsets[w], b.Orientation);
                    if (world.DynamicTree.RayCast(origin, down, rest, pre, null, out _, out _, out float lambda))
                    {
                        b.AddForce(-down * (k * (rest - lambda)), origin);
                        b.AddForce(JVector.Transform(JVector.UnitZ, b.Orientation) * (t.Mass * Throttle), origin);
                    }
                }
            }
            world.Step(Dt, multiThread: false);
        });
    }
}
