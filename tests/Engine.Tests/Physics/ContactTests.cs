/*
 * Checks which contact and trigger events reach which objects, and that reporting them allocates
 * nothing. ContactLog components record begin, persist and end for contacts and enter, stay and
 * exit for triggers, as lines naming the other object; Quiet takes their place where allocation is
 * measured. The tests build a scene, advance it with RunSeconds or StepPhysics, and then read the
 * logs together with positions and speeds. LeastOfLaterRuns serves the two tests that measure the
 * first contacts of a new world, for which it has to build a fresh Runtime in each run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

public sealed class ContactTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Box_dropped_on_the_ground_reports_its_fall_speed_then_rests(float dropHeight)
    {
        using var rt = new Runtime();
        var groundLog = PhysicsFixture.Ground(rt).GameObject.AddComponent<ContactLog>();
        // Adding half the box's height of 1 m puts its underside dropHeight above the ground's top
        // at y = 0, so it falls exactly that far.
        var box = PhysicsFixture.Box(rt, new Vector3(0f, 0.5f + dropHeight, 0f), mass: 5f);
        var log = box.GameObject.AddComponent<ContactLog>();

        rt.RunSeconds(3f);

        // √(2gh) gives about 4.43 m/s for 1 m and 7.67 m/s for 3 m. The report has to carry the
        // speed from before the contact stopped the box.
        float expected = MathF.Sqrt(2f * 9.81f * dropHeight);
        // One step of gravity (g dt = 0.2 m/s) is the resolution of a step-wise contact report.
        Assert.InRange(log.BeginRelativeSpeed, expected - 0.25f, expected + 0.25f);
        Assert.Equal(Vector3.UnitY, log.BeginNormal);
        Assert.InRange(log.BeginContacts, 1, 4);
        Assert.Equal("begin ground", log.Events[0]);
        Assert.Equal("begin box", groundLog.Events[0]);
        // A single begin in three seconds: settling and falling asleep must not end the contact
        // and start it anew.
        Assert.Equal(1, log.Count("begin"));
        Assert.True(log.Count("persist") > 0);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(box.IsSleeping, "a box at rest for over a second sleeps");

        // 600 N·s on 5 kg gives 120 m/s. That has to wake the box, and half a second later it is
        // still far up, so no second landing can disturb the count of one end.
        box.AddForce(new Vector3(0f, 600f, 0f), ForceMode.Impulse);
        Assert.False(box.IsSleeping && box.Velocity == Vector3.Zero);
        rt.RunSeconds(0.5f);
        Assert.Equal(1, log.Count("end"));
        Assert.Equal(1, groundLog.Count("end"));
    }

    [Fact]
    public void Contacts_reach_the_collider_object_and_the_body_object()
    {
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt);
        var car = rt.Scene.CreateObject("car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        // The object with the Rigidbody has no collider and the bumper has no Rigidbody, yet one
        // contact has to reach the logs on both.
        var rb = car.AddComponent<Rigidbody>();
        var bodyLog = car.AddComponent<ContactLog>();
        var part = rt.Scene.CreateObject("bumper", car.Transform);
        part.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        part.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        var partLog = part.AddComponent<ContactLog>();

        rt.RunSeconds(1f);

        Assert.Equal("begin ground", bodyLog.Events[0]);
        Assert.Equal("begin ground", partLog.Events[0]);
        Assert.Same(rb, part.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The bumper's bottom, 0.5 m below the origin, rests on the ground.
        Assert.Equal(0.5f, car.Transform.Position.Y, 1);
    }

    [Fact]
    public void Trigger_reports_enter_and_exit_without_pushing()
    {
        using var rt = new Runtime();
        rt.Physics.Gravity = Vector3.Zero;
        var zone = rt.Scene.CreateObject("zone");
        zone.Transform.Position = new Vector3(5f, 0f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f, 2f, 2f);
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Box(rt, Vector3.Zero, size: 0.5f, name: "ball");
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(5f, 0f, 0f);

        // The zone covers x from 4 to 6, and the ball reaches 0.25 m to each side, so they overlap
        // from x = 3.75 to 6.25. At 5 m/s that is half a second, or some 25 steps, and the ball is
        // well past the zone at the end.
        rt.RunSeconds(2.5f);

        Assert.Equal(5f, ball.Velocity.X, 4);
        Assert.Equal(new[] { "enter ball", "exit ball" }, zoneLog.Events.Where(e => !e.StartsWith("stay")));
        Assert.True(zoneLog.Count("stay") > 5);
        Assert.Equal("enter zone", ballLog.Events[0]);
        Assert.Equal("exit zone", ballLog.Events[^1]);
        Assert.Equal(0, ballLog.Count("begin"));
    }

    [Fact]
    public void Body_asleep_inside_a_trigger_stays_inside()
    {
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt);
        var zone = rt.Scene.CreateObject("zone");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 2f, 4f);
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var box = PhysicsFixture.Box(rt, new Vector3(0f, 0.6f, 0f));

        // The zone reaches from y = 0 to 2, so the box comes to rest within it. Falling asleep
        // must not be taken for leaving.
        rt.RunSeconds(4f);

        Assert.True(box.IsSleeping);
        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(0, zoneLog.Count("exit"));

        // Places the sleeping box far outside the zone, whose edge is at x = 2. The exit must come
        // from this move, although no force or contact has woken the box.
        box.Transform.Position = new Vector3(10f, 0.5f, 0f);
        rt.StepPhysics(2);
        Assert.Equal(1, zoneLog.Count("exit"));
    }

    [Fact]
    public void Ignored_layers_and_pairs_pass_through_each_other()
    {
        using var rt = new Runtime();
        var ground = PhysicsFixture.Ground(rt);
        var a = PhysicsFixture.Box(rt, new Vector3(0f, 2f, 0f), name: "ghost");
        a.GameObject.Layer = Layers.DetachablePart;
        var b = PhysicsFixture.Box(rt, new Vector3(3f, 2f, 0f), name: "ignored");
        var c = PhysicsFixture.Box(rt, new Vector3(6f, 2f, 0f), name: "normal");
        // An ignored layer pair holds in both directions, which is why the query at the end names
        // the layers the other way round. The next call exempts one pair of colliders and leaves
        // the layers of b alone.
        rt.Physics.IgnoreLayerCollision(Layers.DetachablePart, Layers.Default);
        rt.Physics.IgnoreCollision(b.GetComponent<BoxCollider>()!, ground);

        rt.RunSeconds(1f);

        // One second of free fall covers about 4.9 m, so a box that passes the ground from y = 2
        // ends well below -1.
        Assert.True(a.Transform.Position.Y < -1f);
        Assert.True(b.Transform.Position.Y < -1f);
        Assert.Equal(0.5f, c.Transform.Position.Y, 1);
        Assert.True(rt.Physics.GetIgnoreLayerCollision(Layers.Default, Layers.DetachablePart));
    }

    /// <summary>
    /// For 0.8 against the ground's 0 the average is (0.8 + 0) / 2 = 0.4, the maximum 0.8 and the
    /// minimum 0; multiplying gives 0.5 · 0 = 0.
    /// </summary>
    [Theory]
    [InlineData(0.8f, CombineMode.Average, 0.4f)]   // with a ground of no material (bounciness 0)
    [InlineData(0.8f, CombineMode.Maximum, 0.8f)]
    [InlineData(0.8f, CombineMode.Minimum, 0f)]
    [InlineData(0.5f, CombineMode.Multiply, 0f)]
    public void Bounce_follows_the_materials_combine_rule_and_a_disabled_ground_lets_go(float bounciness, CombineMode mode, float expected)
    {
        using var rt = new Runtime();
        var ground = PhysicsFixture.Ground(rt);
        var ball = rt.Scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        ball.AddComponent<SphereCollider>().Material = new PhysicMaterial { Bounciness = bounciness, BounceCombine = mode };
        var rb = ball.AddComponent<Rigidbody>();
        rb.AngularDrag = 0f;
        float impact = 0f, rebound = 0f;
        // Goes step by step for 1.2 s to catch the highest speed down and up; one long run would
        // show just the final velocity. The ratio of the two is the effective bounciness.
        for (int i = 0; i < 60; i++)
        {
            rt.StepPhysics(1);
            impact = MathF.Max(impact, -rb.Velocity.Y);
            rebound = MathF.Max(rebound, rb.Velocity.Y);
        }
        Assert.InRange(rebound / impact, expected - 0.1f, expected + 0.1f);

        // The ball may be at rest on the ground by now, so it has to notice that its support is
        // gone.
        ground.Enabled = false;
        rt.RunSeconds(1f);
        Assert.True(rb.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Steady_contacts_allocate_nothing_per_step()
    {
        using var rt = new Runtime();
        PhysicsFixture.Ground(rt).GameObject.AddComponent<Quiet>();
        for (int i = 0; i < 10; i++)
        {
            PhysicsFixture.Box(rt, new Vector3(i * 1.5f - 7f, 0.5f, 0f));
        }
        // Sleeping boxes could pass by doing no work, so sleep is off and contacts stay live while
        // measuring. The second of play that follows gets costs of first use out of the way.
        rt.Physics.AllowSleep = false;
        rt.RunSeconds(1f);
        Assert.Equal(0, Allocation.LeastAllocated(() => rt.StepPhysics(20)));
    }

    /// <summary>
    /// Bodies built at load that first touch the ground, then each other, in play: a fresh world's
    /// pools and tables and each body's contact and island sets are sized when they are built, so
    /// the first crashes of a run allocate nothing.
    /// </summary>
    [Fact]
    public void First_contacts_of_bodies_built_at_load_allocate_nothing_in_play()
    {
        long least = LeastOfLaterRuns(rt =>
        {
            PhysicsFixture.Ground(rt).GameObject.AddComponent<Quiet>();
            rt.Physics.AllowSleep = false;
            PhysicsFixture.Box(rt, new Vector3(6f, 1.5f, 0f));
            // Lands on the box beneath it, so bodies also touch each other; the check wants it at
            // 1.5, resting on top.
            var high = PhysicsFixture.Box(rt, new Vector3(6.2f, 3.5f, 0.1f));
            var far = PhysicsFixture.Box(rt, new Vector3(-6f, 4f, 0f));
            // Six boxes of 0.8 m, each 0.2 m aside from and 1.2 m above the one before, fall into
            // a heap.
            var pile = Enumerable.Range(0, 6).Select(i => PhysicsFixture.Box(rt, new Vector3(0.2f * i, 6f + 1.2f * i, 4f), size: 0.8f)).ToArray();
            // Runs after the measurement and shows that the crashes took place; without them, zero
            // bytes would prove nothing.
            return () =>
            {
                Assert.Equal(1.5f, high.Transform.Position.Y, 1);
                Assert.Equal(0.5f, far.Transform.Position.Y, 1);
                Assert.All(pile, b => Assert.InRange(b.Transform.Position.Y, 0f, 5f));
            };
        }, seconds: 2.5f);
        Assert.Equal(0, least);
    }

    /// <summary>Bodies built at load passing through zones in play: the trigger bookkeeping is sized ahead too.</summary>
    [Fact]
    public void Bodies_passing_through_zones_in_play_allocate_nothing()
    {
        long least = LeastOfLaterRuns(rt =>
        {
            rt.Physics.Gravity = Vector3.Zero;
            for (int z = 0; z < 3; z++)
            {
                var zone = rt.Scene.CreateObject("zone");
                zone.Transform.Position = new Vector3(5f + 4f * z, 0f, 0f);
                var trigger = zone.AddComponent<BoxCollider>();
                // Wide enough for the whole row of balls, from z = -12 to 10. The last zone ends
                // at x = 14 and the slowest ball covers 5 · 4 = 20 m, so passing 16 means it
                // crossed all three zones.
                trigger.Size = new Vector3(2f, 40f, 40f);
                trigger.IsTrigger = true;
            }
            var balls = Enumerable.Range(0, 12).Select(i =>
            {
                var b = PhysicsFixture.Box(rt, new Vector3(0f, 0f, 2f * i - 12f), size: 0.5f, name: "ball");
                // Speeds from 5 to 8.3 m/s spread the entries and exits over many steps and let
                // balls be in different zones at once.
                b.Velocity = new Vector3(5f + 0.3f * i, 0f, 0f);
                return b;
            }).ToArray();
            return () => Assert.All(balls, b => Assert.True(b.Transform.Position.X > 16f));
        }, seconds: 4f);
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Bytes allocated over <paramref name="seconds"/> of play in fresh runtimes built alike, as after
    /// restarts: the first run pays what the process pays once (code first run) and is not counted;
    /// of the later ones the least is taken, as a collection started by a test in parallel may charge one.
    /// </summary>
    private static long LeastOfLaterRuns(Func<Runtime, Action> build, float seconds)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 6; run++)
        {
            using var rt = new Runtime();
            var check = build(rt);
            // Two steps let the new world set itself up outside the count. They last 0.04 s, too
            // short for the bodies of these scenes to reach anything, so the first contacts fall
            // into the measured part.
            rt.StepPhysics(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            rt.RunSeconds(seconds);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (run > 0)
                least = Math.Min(least, allocated);
            check();
        }
        return least;
    }

    [Fact]
    public void Kinematic_body_moved_into_a_static_trigger_reports_it()
    {
        using var rt = new Runtime();
        var zone = rt.Scene.CreateObject("zone");
        zone.Transform.Position = new Vector3(3f, 0f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var mover = PhysicsFixture.Box(rt, Vector3.Zero, name: "mover");
        mover.IsKinematic = true;
        for (int i = 1; i <= 60; i++)
        {
            // Sixty moves of 0.1 m take the mover from 0 to 6, through the zone at x = 3 and out
            // on the far side. Neither side is a dynamic body, and the overlap still has to be
            // reported, once each way.
            mover.MovePosition(new Vector3(0.1f * i, 0f, 0f));
            rt.StepPhysics(1);
        }
        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, zoneLog.Count("exit"));
    }

    [Fact]
    public void Trigger_on_a_vehicle_child_tells_the_child_and_the_vehicle()
    {
        using var rt = new Runtime();
        rt.Physics.Gravity = Vector3.Zero;
        var car = PhysicsFixture.Box(rt, Vector3.Zero, mass: 1000f, name: "car");
        var carLog = car.GameObject.AddComponent<ContactLog>();
        var handle = rt.Scene.CreateObject("handle", car.Transform);
        handle.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var zone = handle.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        var handleLog = handle.AddComponent<ContactLog>();
        // Covers 2.4 m to x = 2.6, so its near face ends at 2.35: inside the sphere around the
        // handle at x = 2, but short of the car's side at 0.5.
        var walker = PhysicsFixture.Box(rt, new Vector3(5f, 0f, 0f), mass: 80f, size: 0.5f, name: "walker");
        walker.Velocity = new Vector3(-2f, 0f, 0f);

        rt.RunSeconds(1.2f);

        Assert.Equal("enter walker", handleLog.Events[0]);
        Assert.Contains("enter walker", carLog.Events);
        // The trigger belongs to the car's body, and the walker entering it must not push the car.
        Assert.Equal(0f, car.Velocity.X, 5);
    }

    /// <summary>Listens to contacts without storing anything, so the dispatch itself is measured.</summary>
    private sealed class Quiet : Component
    {
        public int Calls;
        /// <summary>
        /// Adding up the counts reads the collision and keeps nothing from it, so the handler
        /// itself costs no memory.
        /// </summary>
        protected override void OnContactPersist(Collision c) => Calls += c.ContactCount;
    }
}
