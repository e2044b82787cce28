using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Wheels;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// Physics step cost of 1 to 1000 sports cars, sleeping off, against a floor of bare Jitter2 on the
/// very same bodies: the game's own compound shapes (body hull, boxes, rim spheres and capsules),
/// ground and bumps, four wheel rays per car collecting every hit (their shapes found by one walk of
/// the tree a car, as the wheels find theirs), a damped spring per hit and a push forward up to the
/// game car's cruising speed, then Jitter's step: the floor's cars ride at the game's height and
/// speed. A second floor walks the tree for every ray, as plain ray casts do. Two runs: flat ground at light throttle, and a working run
/// over kerbs every few metres with the steering swept (suspensions and rim colliders at work).
/// Each size is measured in several rounds (fresh scene, warmed up); the table gives the median
/// of the round medians, their spread, the ratio to the floor, the cost exponent and managed bytes
/// per step. With --plot DIR a log-log PNG of cost per car against count is written there.
/// </summary>
public sealed class VehicleBench : IBenchmark
{
    private const float Dt = 0.02f;
    private const int WarmupSteps = 100;
    private const int Rounds = 3;
    private const float Spacing = 8f;
    private const float Throttle = 0.3f;
    // The floor's push drives its cars to the speed the game's car holds at that throttle (3.4 m/s,
    // reached within 2 s), so both move their shapes through the tree alike.
    private const float FloorCruise = 3.4f, FloorDrive = 4f;
    private const float KerbEvery = 3f, KerbHeight = 0.06f;
    private static readonly int[] Counts = [1, 10, 100, 500, 1000];

    private readonly record struct Row(int Cars, double Floor, double FloorSpread, double PerRay, double Game, double GameSpread, long FloorBytes, long GameBytes);

    public void Run(TextWriter output)
    {
        var rows = new Dictionary<bool, List<Row>>();
        // Warm-up of every code path of both runs, untimed, so tiered compilation has settled before the first table.
        for (int pass = 0; pass < 2; pass++)
            foreach (bool working in new[] { false, true })
                foreach (int n in new[] { 1, 10 })
                {
                    MeasureGame(n, working, 300);
                    MeasureFloor(n, working, 300);
                    MeasureFloor(n, working, 300, perRay: true);
                }
        foreach (bool working in new[] { false, true })
        {
            output.WriteLine(working
                ? "-- working run: kerbs every 3 m, steering swept"
                : "-- flat run");
            output.WriteLine($"cars  floor ms (spread)  game ms (spread)   us/car  floor us/car  ratio  per-ray floor us/car  ratio  floor B/step  game B/step   (median of {Rounds} rounds)");
            var list = new List<Row>();
            foreach (int n in Counts)
            {
                int measured = n >= 500 ? 100 : 200;
                var floor = new List<double>();
                var perRay = new List<double>();
                var game = new List<double>();
                long floorBytes = 0, gameBytes = 0;
                for (int r = 0; r < Rounds; r++)
                {
                    Settle();
                    var f = MeasureFloor(n, working, measured);
                    Settle();
                    perRay.Add(MeasureFloor(n, working, measured, perRay: true).Ms);
                    Settle();
                    var g = MeasureGame(n, working, measured);
                    floor.Add(f.Ms);
                    game.Add(g.Ms);
                    floorBytes = Math.Max(floorBytes, f.Bytes);
                    gameBytes = Math.Max(gameBytes, g.Bytes);
                }
                var row = new Row(n, BenchStats.Median(floor), BenchStats.SpreadPercent(floor), BenchStats.Median(perRay), BenchStats.Median(game), BenchStats.SpreadPercent(game), floorBytes, gameBytes);
                list.Add(row);
                output.WriteLine($"{n,4}  {row.Floor,8:F3} ({row.FloorSpread,4:F1}%)  {row.Game,7:F3} ({row.GameSpread,4:F1}%)  {row.Game * 1000.0 / n,7:F1}  {row.Floor * 1000.0 / n,12:F1}  {row.Game / row.Floor,5:F2}  {row.PerRay * 1000.0 / n,20:F1}  {row.Game / row.PerRay,5:F2}  {row.FloorBytes,12}  {row.GameBytes,11}");
            }
            var at100 = list.First(r => r.Cars == 100);
            var at1000 = list.First(r => r.Cars == 1000);
            output.WriteLine($"cost exponent 100 -> 1000 cars: game {Math.Log(at1000.Game / at100.Game, 10):F2}, floor {Math.Log(at1000.Floor / at100.Floor, 10):F2}");
            rows[working] = list;
        }
        if (Program.PlotDirectory is { } dir)
            Plot(rows, Path.Combine(dir, "vehicles.png"), output);
    }

    // The scenes of earlier rounds are garbage by now: collected before a round, not during it.
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>For a profiler: 500 cars of the working run stepped for a while, untimed.</summary>
    public static void Soak(TextWriter output)
    {
        var (ms, bytes) = MeasureGame(500, working: true, measured: 1500);
        output.WriteLine($"500 cars, working run: {ms:F3} ms per step, {bytes} B per step");
    }

    private static void Plot(Dictionary<bool, List<Row>> rows, string path, TextWriter output)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var plot = new ScottPlot.Plot();
        plot.Title("Physics step cost per car (median of rounds)");
        plot.XLabel("cars");
        plot.YLabel("us per car per step");
        foreach (var (working, list) in rows)
        {
            var x = list.Select(r => Math.Log10(r.Cars)).ToArray();
            var game = plot.Add.Scatter(x, list.Select(r => Math.Log10(r.Game * 1000.0 / r.Cars)).ToArray());
            game.LegendText = working ? "game, working run" : "game, flat run";
            var floor = plot.Add.Scatter(x, list.Select(r => Math.Log10(r.Floor * 1000.0 / r.Cars)).ToArray());
            floor.LegendText = working ? "bare Jitter2 floor, working run" : "bare Jitter2 floor, flat run";
            floor.LinePattern = ScottPlot.LinePattern.Dashed;
            var perRay = plot.Add.Scatter(x, list.Select(r => Math.Log10(r.PerRay * 1000.0 / r.Cars)).ToArray());
            perRay.LegendText = working ? "floor walking the tree per ray, working run" : "floor walking the tree per ray, flat run";
            perRay.LinePattern = ScottPlot.LinePattern.Dotted;
        }
        // Log-log: the values plotted are log10, ticks at 1, 2 and 5 of each decade labelled with the real numbers.
        plot.Axes.Bottom.TickGenerator = LogTicks(1, 1000, [1]);
        plot.Axes.Left.TickGenerator = LogTicks(1, 1000, [1, 2, 5]);
        // Beside the plot, so no point hides under it.
        plot.ShowLegend(ScottPlot.Edge.Right);
        plot.SavePng(path, 1100, 600);
        output.WriteLine($"plot: {path}");
    }

    private static ScottPlot.TickGenerators.NumericManual LogTicks(double from, double to, double[] steps)
    {
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (double decade = from; decade <= to; decade *= 10)
            for (int k = 1; k < 10; k++)
            {
                double v = decade * k;
                if (Array.IndexOf(steps, (double)k) >= 0)
                    ticks.AddMajor(Math.Log10(v), v.ToString("G4", System.Globalization.CultureInfo.InvariantCulture));
                else
                    ticks.AddMinor(Math.Log10(v));
            }
        return ticks;
    }

    private static Vector3 Spot(int i, int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        return new Vector3((i % side - side * 0.5f) * Spacing * 0.5f, 0f, (i / side - side * 0.5f) * Spacing);
    }

    /// <summary>A runtime with the settings, the ground (and kerbs) and <paramref name="n"/> cars.</summary>
    private static (Runtime Rt, VehicleParent[] Cars) Build(int n, bool working)
    {
        var rt = new Runtime();
        rt.Physics.Substeps = PhysicsWorld.DefaultSubsteps;
        rt.Physics.AllowSleep = false;
        var settings = rt.Scene.CreateObject("settings");
        settings.AddComponent<GlobalControl>();
        settings.AddComponent<GroundSurfaceMaster>().surfaceTypes = [new GroundSurface { friction = 1f }];
        settings.AddComponent<TimeMaster>().destroyOnLoad = true;
        var g = rt.Scene.CreateObject("ground");
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        if (working)
        {
            float side = MathF.Ceiling(MathF.Sqrt(n)) * Spacing;
            for (float z = -side * 0.5f - 10f; z < side * 0.5f + 120f; z += KerbEvery)
            {
                var k = rt.Scene.CreateObject("kerb");
                k.Transform.Position = new Vector3(0f, KerbHeight * 0.5f, z);
                k.AddComponent<BoxCollider>().Size = new Vector3(1000f, KerbHeight, 0.3f);
            }
        }
        var t = SportsCar.Tuning;
        float lift = t.TireRadius + t.SuspensionDistance * 0.4f - t.SuspensionY;
        var cars = new VehicleParent[n];
        for (int i = 0; i < n; i++)
            cars[i] = rt.Scene.Instantiate(SportsCar.Template, Spot(i, n) + Vector3.UnitY * (lift + (working ? KerbHeight : 0f)), Quaternion.Identity).GetComponent<VehicleParent>()!;
        rt.StepPhysics(1);
        return (rt, cars);
    }

    private static (double Ms, long Bytes) MeasureGame(int n, bool working, int measured)
    {
        var (rt, cars) = Build(n, working);
        using var scene = rt;
        int step = 0;
        return BenchStats.Time(() =>
        {
            float steer = working ? 0.3f * MathF.Sin(step * 0.1f) : 0f;
            for (int i = 0; i < cars.Length; i++)
            {
                cars[i].SetAccel(Throttle);
                cars[i].SetSteer(steer);
            }
            rt.StepPhysics(1);
            step++;
        }, WarmupSteps, measured);
    }

    /// <summary>
    /// The same scene built by the game, then stepped bare: only Jitter's step, four rays a car that
    /// collect every hit (as the wheels do), a damped spring per hit and a push forward up to the
    /// game car's cruising speed. No component runs. The rays find their shapes as the wheels' do:
    /// one walk of the tree a car, over the body's bounds swept along the ray, then each ray tests
    /// the shapes found; <paramref name="perRay"/> walks the tree for every ray instead.
    /// </summary>
    private static (double Ms, long Bytes) MeasureFloor(int n, bool working, int measured, bool perRay = false)
    {
        var (rt, cars) = Build(n, working);
        using var scene = rt;
        var t = SportsCar.Tuning;
        var world = rt.Physics.JitterWorld;
        world.AllowDeactivation = false;
        var bodies = new RigidBody[n];
        var offsets = new JVector[n * 4];
        for (int i = 0; i < n; i++)
        {
            var rb = cars[i].GetComponent<Rigidbody>()!;
            bodies[i] = rb.Body!;
            for (int w = 0; w < 4; w++)
            {
                var axle = w < 2 ? t.Front : t.Rear;
                var local = new Vector3(w % 2 == 0 ? -axle.HalfTrack : axle.HalfTrack, t.SuspensionY, axle.Z) - rb.ComOffset;
                offsets[i * 4 + w] = new JVector(local.X, local.Y, local.Z);
            }
        }
        RigidBody? self = null;
        int hits = 0;
        float nearest = 0f;
        DynamicTree.RayCastFilterPre pre = proxy => proxy is RigidBodyShape s && s.RigidBody != self;
        // Every hit is visited and the nearest kept, as the wheel's ray does with all hits.
        DynamicTree.RayCastFilterPost post = result =>
        {
            if (hits++ == 0 || result.Lambda < nearest)
                nearest = result.Lambda;
            return false;
        };
        var around = new ShapeSink { Shapes = new List<IDynamicTreeProxy>(32) };
        float rest = t.SuspensionDistance + t.TireRadius;
        float k = t.Mass * 9.81f / 4f / (t.SuspensionDistance * 0.4f);
        // Critically damped per corner, so the body rides level as the game's car does rather than bouncing in place.
        float c = 2f * MathF.Sqrt(k * t.Mass / 4f);
        return BenchStats.Time(() =>
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                var b = bodies[i];
                self = b;
                var down = JVector.Transform(-JVector.UnitY, b.Orientation);
                var forward = JVector.Transform(JVector.UnitZ, b.Orientation);
                var v = b.Velocity;
                var spin = b.AngularVelocity;
                float drive = t.Mass / 4f * FloorDrive * Math.Clamp(FloorCruise - JVector.Dot(v, forward), 0f, 1f);
                if (!perRay)
                    Gather(world, b, down * rest, ref around);
                for (int w = 0; w < 4; w++)
                {
                    var arm = JVector.Transform(offsets[i * 4 + w], b.Orientation);
                    var origin = b.Position + arm;
                    hits = 0;
                    if (perRay)
                        world.DynamicTree.RayCast(origin, down, rest, pre, post, out _, out _, out _);
                    else
                        CastAmong(around.Shapes, origin, down, rest, ref hits, ref nearest);
                    if (hits > 0)
                    {
                        float closing = JVector.Dot(v + JVector.Cross(spin, arm), down);
                        b.AddForce(-down * (k * (rest - nearest) + c * closing), origin);
                        b.AddForce(forward * drive, origin);
                    }
                }
            }
            world.Step(Dt, multiThread: false);
        }, WarmupSteps, measured);
    }

    /// <summary>The shapes other than the body's own whose boxes meet its bounds swept along <paramref name="reach"/>.</summary>
    private static void Gather(World world, RigidBody body, JVector reach, ref ShapeSink sink)
    {
        var box = body.Shapes[0].WorldBoundingBox;
        for (int s = 0; s < body.Shapes.Count; s++)
        {
            var b = body.Shapes[s].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(box, b);
            box = JBoundingBox.CreateMerged(box, new JBoundingBox(b.Min + reach, b.Max + reach));
        }
        sink.Body = body;
        sink.Shapes.Clear();
        world.DynamicTree.Query(ref sink, in box);
    }

    private static void CastAmong(List<IDynamicTreeProxy> shapes, JVector origin, JVector down, float rest, ref int hits, ref float nearest)
    {
        for (int q = 0; q < shapes.Count; q++)
        {
            if (shapes[q] is IRayCastable castable && castable.RayCast(in origin, in down, out _, out float lambda) && lambda < rest
                && (hits++ == 0 || lambda < nearest))
                nearest = lambda;
        }
    }

    private struct ShapeSink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Shapes;
        public RigidBody Body;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not RigidBodyShape own || own.RigidBody != Body)
                Shapes.Add(item);
        }
    }
}
