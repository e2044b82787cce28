/*
 * Builds the same box scene twice, once directly on a Jitter2 World and once from Runtime's
 * components, and hands a one-step delegate for each to Measure, which warms it up, times it and
 * counts its allocations. Run alternates the two builders and merges their rounds with Best before
 * printing. The ratio is fair only while both sides do equal work, so a change to the box spots,
 * ray offsets, substeps or sleeping on one side must be made on the other.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// Cost of one physics step through the engine layer against bare Jitter2 on the same scene: 1 m
/// boxes falling on a ground box, a few downward rays per box per step, sleeping off so every step
/// does the full work. Reports median milliseconds per step, their ratio, and managed bytes
/// allocated per steady-state step.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    /// <summary>
    /// Only the bare world is given this step length; MeasureEngine leaves it to the runtime, so
    /// the comparison holds only while the engine's fixed step is the same.
    /// </summary>
    private const float Dt = 0.02f;
    private const int Substeps = 4;
    private const int RaysPerBody = 4;
    /// <summary>
    /// 150 steps of 0.02 s are 3 s of simulated time, enough for boxes that start as high as 3.4 m
    /// to land before timing begins.
    /// </summary>
    private const int WarmupSteps = 150;
    private const int MeasuredSteps = 300;

    public void Run(TextWriter output)
    {
        output.WriteLine($"boxes  bare ms  engine ms  ratio  bare B/step  engine B/step  (best of {Rounds} medians of {MeasuredSteps} steps, {Substeps} substeps, {RaysPerBody} rays per box)");
        // A first small round gets both code paths compiled and tiered before anything is timed.
        MeasureBare(100);
        MeasureEngine(100);
        foreach (int n in new[] { 100, 1000 })
        {
            // Alternating rounds, best median of each: other load on the machine hits both sides alike.
            var bare = MeasureBare(n);
            var engine = MeasureEngine(n);
            for (int round = 1; round < Rounds; round++)
            {
                bare = Best(bare, MeasureBare(n));
                engine = Best(engine, MeasureEngine(n));
            }
            output.WriteLine($"{n,5}  {bare.Median,7:F3}  {engine.Median,9:F3}  {engine.Median / bare.Median,5:F2}  {bare.BytesPerStep,11}  {engine.BytesPerStep,13}");
        }
    }

    private const int Rounds = 3;

    private readonly record struct Result(double Median, long BytesPerStep);

    /// <summary>
    /// Keeps the lower median but the higher byte count, so a quiet round sets the time while an
    /// allocation seen in any round still shows.
    /// </summary>
    private static Result Best(Result a, Result b) => new(Math.Min(a.Median, b.Median), Math.Max(a.BytesPerStep, b.BytesPerStep));

    /// <summary>
    /// Square grid with 0.5 m gaps between the 1 m boxes, each row at one of three heights. For n =
    /// 100 the side is 10, so box 37 is in column 7, row 3, at (3, 1, -3).
    /// </summary>
    private static Vector3 Spot(int i, int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        return new Vector3((i % side) * 1.5f - side * 0.75f, 1f + (i / side % 3) * 1.2f, (i / side) * 1.5f - side * 0.75f);
    }

    private static Result Measure(Action step)
    {
        for (int i = 0; i < WarmupSteps; i++)
            step();
        var times = new double[MeasuredSteps];
        // Read after the array is allocated and again before the sort, so only the step's own
        // allocations on this thread are counted.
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

    private static Result MeasureBare(int n)
    {
        using var world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = Substeps, AllowDeactivation = false };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        world.DynamicTree.DeactivateProxy(ground.Shapes[0]);
        var boxes = new RigidBody[n];
        for (int i = 0; i < n; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var p = Spot(i, n);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Friction = 0.6f;
            b.Damping = (0f, 0.001f);
            boxes[i] = b;
        }
        // Captured by the filter so that one delegate, made before timing, serves all rays; a new
        // one per box would add to the measured bytes.
        RigidBody? self = null;
        DynamicTree.RayCastFilterPre pre = proxy => proxy is RigidBodyShape s && s.RigidBody != self;
        return Measure(() =>
        {
            for (int i = 0; i < n; i++)
            {
                self = boxes[i];
                var o = self.Position;
                // Offsets are -0.3, -0.1, 0.1 and 0.3 m, within the 0.5 m half-width, so the rays
                // start inside their own box and the filter has to leave it out.
                for (int r = 0; r < RaysPerBody; r++)
                    world.DynamicTree.RayCast(new JVector(o.X + (r - 1.5f) * 0.2f, o.Y, o.Z), -JVector.UnitY, 2f, pre, null, out _, out _, out _);
            }
            world.Step(Dt, multiThread: false);
        });
    }

    /// <summary>Casts the same rays from each box's physics step loop, through the engine's queries.</summary>
    private sealed class RayCaster : Component
    {
        public Rigidbody[] Bodies = Array.Empty<Rigidbody>();

        protected override void PhysicsStep()
        {
            var physics = Runtime.Physics;
            for (int i = 0; i < Bodies.Length; i++)
            {
                var rb = Bodies[i];
                var o = rb.Position;
                for (int r = 0; r < RaysPerBody; r++)
                    physics.Raycast(new Vector3(o.X + (r - 1.5f) * 0.2f, o.Y, o.Z), -Vector3.UnitY, out _, 2f, Layers.AllMask, rb);
            }
        }
    }

    private static Result MeasureEngine(int n)
    {
        using var rt = new Runtime();
        rt.Physics.Substeps = Substeps;
        rt.Physics.AllowSleep = false;
        var g = rt.Scene.CreateObject("ground");
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var bodies = new Rigidbody[n];
        for (int i = 0; i < n; i++)
        {
            var o = rt.Scene.CreateObject("box");
            o.Transform.Position = Spot(i, n);
            o.AddComponent<BoxCollider>();
            bodies[i] = o.AddComponent<Rigidbody>();
        }
        // One component casts for all the boxes, so the engine side pays for a single PhysicsStep
        // call per step, not one per box.
        rt.Scene.CreateObject("rays").AddComponent<RayCaster>().Bodies = bodies;
        return Measure(() => rt.StepPhysics(1));
    }
}
