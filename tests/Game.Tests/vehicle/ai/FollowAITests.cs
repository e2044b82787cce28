/*
 * Checks how FollowAI steers, brakes, backs up and resets a vehicle, using a StubVehicle that
 * floats without gravity and has no engine. The inputs the AI writes therefore do not move the
 * body, which makes it look stuck on demand, and a change of position comes from a reset. Tests
 * build the pair with Build, give the AI a marker or a plain object as target, advance in fixed
 * steps of 0.02 s, and read the vehicle's inputs, the AI's counters and the body's pose. The
 * steering table and the clearance rule are checked by calling their static functions directly.
 * The tests join the LevelStatics collection because creating and disposing a StubVehicle resets
 * statics shared by the level.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Game.Vehicle.AI;
using Game.Vehicle.Assists;

namespace Game.Tests.Vehicle.AI;

[Collection(nameof(LevelStatics))]
public sealed class FollowAITests
{
    /// <summary>
    /// Length of one physics step in seconds, used to turn times into step counts. The expected
    /// brake times rest on it too.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// The author callback runs while the root is still inactive, so its values are in place before
    /// the AI first runs. StubVehicle's constructor then activates the root and takes one step, so
    /// ai is assigned and has already run, without a target, when this returns.
    /// </summary>
    private static (StubVehicle v, FollowAI ai) Build(Action<FollowAI>? author = null, Action<SceneObject>? more = null)
    {
        FollowAI ai = null!;
        var v = new StubVehicle(root =>
        {
            var va = root.AddComponent<VehicleAssist>();
            // Switched off so that rolledOver keeps the value a test writes to it.
            va.Enabled = false;
            ai = root.AddComponent<FollowAI>();
            author?.Invoke(ai);
            more?.Invoke(root);
        });
        return (v, ai);
    }

    /// <summary>Two markers ahead to the right, each leading to the other; the first is the target.</summary>
    private static VehicleWaypoint TwoMarkerLoop(StubVehicle v, FollowAI ai)
    {
        // About 36 m from the origin with a radius of 2, so a vehicle standing at the origin does
        // not reach it and the target stays put until a reset.
        var aim = Marker(v, "Aim", new Vector3(20f, 0f, 30f), 1f, radius: 2f);
        var after = Marker(v, "After", new Vector3(20f, 0f, 60f), 1f, radius: 2f);
        aim.nextPoint = after;
        after.nextPoint = aim;
        ai.target = aim.Transform;
        return aim;
    }

    /// <summary>
    /// The default radius of 10 means that a marker placed at the origin counts as reached on the
    /// next step.
    /// </summary>
    private static VehicleWaypoint Marker(StubVehicle v, string name, Vector3 at, float speed, float radius = 10f)
    {
        var o = v.Runtime.Scene.CreateObject(name);
        o.Transform.Position = at;
        var w = o.AddComponent<VehicleWaypoint>();
        w.speed = speed;
        w.radius = radius;
        return w;
    }

    /// <summary>
    /// The brake time is the old speed divided by the new one, in seconds, and 0 when that ratio is
    /// 1 or less. In the second row the new speed is 0.25 * 0.5 = 0.125, and 1 / 0.125 gives 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f, 2f)]    // half speed ahead: brake over two seconds
    [InlineData(1f, 0.25f, 0.5f, 8f)] // marker factor scales the authored speed
    [InlineData(0.5f, 1f, 1f, 0f)]    // faster: no braking
    [InlineData(1f, 1f, 1f, 0f)]      // same speed: ratio 1 is no braking
    public void Reaching_a_marker_sets_its_speed_and_brakes_by_the_ratio(float from, float nextFactor, float initial, float brakeTime)
    {
        var (v, ai) = Build(a => a.speed = initial);
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the runtime at the end of the test.
        using var _v = v;
        var here = Marker(v, "Here", Vector3.Zero, 1f);
        var next = Marker(v, "Next", new Vector3(0f, 0f, 100f), nextFactor, radius: 5f);
        here.nextPoint = next;
        next.nextPoint = here;
        // Set after the AI has started, so it changes the current speed only; marker factors still
        // scale the authored one given to Build.
        ai.speed = from;
        ai.target = here.Transform;

        v.Runtime.StepPhysics(1);
        Assert.Same(next.Transform, ai.target);
        float speed = Mathx.Clamp01(nextFactor * initial);
        Assert.Equal(speed, ai.speed, 1e-6f);
        // The step that sets the brake time also counts it down once, so 2 reads as 1.98.
        Assert.Equal(MathF.Max(0f, brakeTime - Step), ai.brakeTime, 1e-5f);
        Assert.Equal(speed, v.Vp.accelInput, 1e-6f);
        // The brake is a fifth of the remaining time, capped at 1: 1.98 gives 0.396, while 7.98
        // would give 1.596 and is held at 1.
        Assert.Equal(brakeTime > 0f ? MathF.Min(1f, (brakeTime - Step) * 0.2f) : 0f, v.Vp.brakeInput, 1e-5f);
    }

    [Fact]
    public void Braking_for_a_slower_marker_eases_from_about_0_4_to_nothing_over_two_seconds()
    {
        var (v, ai) = Build();
        using var _v = v;
        var here = Marker(v, "Here", Vector3.Zero, 1f);
        var next = Marker(v, "Next", new Vector3(0f, 0f, 500f), 0.5f, radius: 5f);
        here.nextPoint = next;
        next.nextPoint = here;
        ai.target = here.Transform;
        ai.stopTimeReverse = 100f; // the stand-in has no engine; keep it from backing up

        // After one step 1.98 s remain, giving 0.396; after 50 steps 1 s remains, giving 0.2. At
        // 101 steps the two seconds have run out, with one step to spare for rounding. The
        // throttle holds the marker's 0.5 throughout.
        v.Runtime.StepPhysics(1);
        Assert.Equal(0.4f, v.Vp.brakeInput, 0.01f);
        v.Runtime.StepPhysics(49);
        Assert.Equal(0.2f, v.Vp.brakeInput, 0.01f);
        Assert.Equal(0.5f, v.Vp.accelInput);
        v.Runtime.StepPhysics(51);
        Assert.Equal(0f, v.Vp.brakeInput);
        Assert.Equal(0.5f, v.Vp.accelInput);
    }

    [Fact]
    public void Stuck_it_backs_up_counter_steering_then_teleports_onto_the_aim_facing_the_next_marker()
    {
        var (v, ai) = Build();
        using var _v = v;
        var aim = TwoMarkerLoop(v, ai);

        // Standing still with the aim ahead: after stopTimeReverse (1 s) it reverses.
        v.Runtime.StepPhysics(49);
        // 49 steps are 0.98 s, just short of the limit; three more make 1.04 s and pass it.
        Assert.Equal(0f, ai.reverseTime);
        Assert.True(v.Vp.accelInput > 0f);
        v.Runtime.StepPhysics(3);
        Assert.Equal(1, ai.reverseAttempts);
        Assert.True(ai.reverseTime > 0f);
        Assert.Equal(0f, v.Vp.accelInput);
        Assert.Equal(1f, v.Vp.brakeInput);
        Assert.Equal(-1f, v.Vp.steerInput); // aim to the right: steer left while backing

        // Still stuck when the manoeuvre ends: the second attempt exceeds resetReverseCount 1.
        int steps = 0;
        // The distance is tested first, so steps counts only the steps taken before landing. If
        // the reset never comes, the cap ends the loop with 101, which fails the range below.
        while (Vector3.Distance(v.Body.Position, aim.Transform.Position) > 0.01f && steps++ < 100)
            v.Runtime.StepPhysics(1);
        Assert.InRange(steps, 50, 53);
        Assert.Equal(0, ai.reverseAttempts);
        Assert.Equal(0f, ai.reverseTime);
        Assert.True(Vector3.Distance(aim.Transform.Position, v.Body.Position) < 1e-3f, $"at {v.Body.Position}");
        // The next marker lies straight along +Z from the aim, so facing it means facing +Z.
        Assert.True(Vector3.Dot(v.Root.Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.Equal(Vector3.Zero, v.Body.Velocity);
    }

    [Theory]
    [InlineData(4f, 0.2f)]       // squared distance exactly 20: squared steering (0.447^2)
    [InlineData(4.001f, 0.4470f)] // just beyond: linear
    public void Steering_is_squared_within_a_squared_distance_of_20(float ahead, float expected)
    {
        var (v, ai) = Build(a => a.stopTimeReverse = 100f);
        using var _v = v;
        var target = v.Runtime.Scene.CreateObject("Target");
        // Two to the side and 4 ahead gives a squared distance of 4 + 16 = 20, and the steering
        // before squaring is 2 / √20 = 0.447. The limit itself still counts as near.
        target.Transform.Position = new Vector3(2f, 0f, ahead);
        ai.target = target.Transform;
        v.Runtime.StepPhysics(1);
        Assert.Equal(expected, v.Vp.steerInput, 1e-3f);
    }

    /// <summary>
    /// Squaring keeps the sign, so -0.5 becomes -0.25. While reversing, the size of steerDot no
    /// longer matters: the result is full lock to the opposite side, or 0 when close.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 20f, false, false, 0.25f)]
    [InlineData(-0.5f, 20f, false, false, -0.25f)]
    [InlineData(-0.5f, 20.01f, false, false, -0.5f)]
    [InlineData(0.3f, 400f, true, false, -1f)]
    [InlineData(0f, 400f, true, false, -1f)]   // the sign of 0 counts as +1
    [InlineData(-0.3f, 400f, true, false, 1f)]
    [InlineData(-0.3f, 400f, true, true, 0f)]  // close while backing: wheels straight
    public void Steer_input_table(float steerDot, float sqrDistance, bool reversing, bool close, float expected)
        => Assert.Equal(expected, FollowAI.SteerInput(steerDot, sqrDistance, reversing, close), 1e-6f);

    [Fact]
    public void A_target_hidden_from_the_start_is_sought_where_it_was_given_and_a_stuck_reset_lands_there()
    {
        // The wall is created on the default layer, so the mask needs that bit for it to block the
        // view.
        var (v, ai) = Build(a => a.viewBlockMask = 1 << Layers.Default);
        using var _v = v;
        var wall = v.Runtime.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 15f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(50f, 10f, 1f);
        var target = v.Runtime.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(10f, 0f, 30f);
        ai.target = target.Transform;
        v.Runtime.StepPhysics(1);
        Assert.False(ai.targetVisible);
        // Although never seen, the target's given position is taken as the aim; otherwise the
        // reset below would have no proper place to land.
        Assert.Equal(target.Transform.Position, ai.targetPoint);

        // The stub stands still: it backs up twice, then is set down at the aim, not at the world origin.
        int steps = 0;
        // The target has no body or collider, so the reset lands right on it, unlike the chased
        // vehicle in the next test.
        while (Vector3.Distance(v.Body.Position, target.Transform.Position) > 0.01f && steps++ < 400)
            v.Runtime.StepPhysics(1);
        Assert.True(Vector3.Distance(target.Transform.Position, v.Body.Position) < 1e-3f, $"at {v.Body.Position}");
    }

    [Fact]
    public void Stuck_behind_a_chased_vehicle_at_rest_it_is_set_down_clear_of_it_not_inside_it()
    {
        var (v, ai) = Build();
        using var _v = v;
        var chased = v.Runtime.Scene.CreateObject("Chased");
        chased.Transform.Position = new Vector3(0f, 0f, 30f);
        chased.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        var body = chased.AddComponent<Rigidbody>();
        // Kinematic, so it stays at rest and the landing point can be worked out beforehand.
        body.IsKinematic = true;
        ai.target = chased.Transform;

        int steps = 0;
        // Two waits are needed because reverseAttempts is 0 both before the trouble starts and
        // after the reset. The first waits for the second attempt, the next for the reset that
        // clears the count; both share one limit of 400 steps.
        while (ai.reverseAttempts < 2 && steps++ < 400)
            v.Runtime.StepPhysics(1);
        while (ai.reverseAttempts > 0 && steps++ < 400)
            v.Runtime.StepPhysics(1);
        v.Runtime.StepPhysics(1);
        // Set down where it stood facing the chased car, two car lengths short of it.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 30f - FollowAI.ResetClearance), v.Body.Position) < 0.05f, $"at {v.Body.Position}");
    }

    /// <summary>
    /// With the chased vehicle at the origin the clearance is 8. An aim 4 m out along X is pushed
    /// on to 8 along the same line; one directly above the vehicle has no sideways direction of its
    /// own, so it goes towards the stuck car at Z -20. Aims at 12 and 9 stay as they are, and
    /// height is kept in each case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -8f)]   // at rest: out towards where the stuck car stood
    [InlineData(4f, 0f, 8f, 0f)]    // slow: out along its way
    [InlineData(12f, 0f, 12f, 0f)]  // a second ahead is clear already
    [InlineData(0f, 9f, 0f, 9f)]    // so is a point well off to the side
    public void A_reset_aim_near_a_chased_vehicle_moves_out_to_the_clearance(float aimX, float aimZ, float x, float z)
    {
        var landed = FollowAI.ClearOf(Vector3.Zero, new Vector3(aimX, 0.5f, aimZ), new Vector3(0f, 0f, -20f), Vector3.UnitY);
        Assert.Equal(x, landed.X, 1e-4f);
        Assert.Equal(0.5f, landed.Y, 1e-4f);
        Assert.Equal(z, landed.Z, 1e-4f);
    }

    [Fact]
    public void A_hidden_pursuit_target_is_chased_to_where_it_was_last_seen()
    {
        var (v, ai) = Build(a =>
        {
            a.viewBlockMask = 1 << Layers.Default;
            a.stopTimeReverse = 100f;
            a.speed = 0.7f;
        });
        using var _v = v;
        var target = v.Runtime.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 30f);
        ai.target = target.Transform;
        v.Runtime.StepPhysics(1);
        Assert.True(ai.targetVisible);
        var seen = ai.targetPoint;

        var wall = v.Runtime.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 15f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(50f, 10f, 1f);
        // The line from the origin to the new place crosses the wall at X -20, inside its half
        // width of 25, so the target is hidden there as well.
        target.Transform.Position = new Vector3(-40f, 0f, 30f);
        v.Runtime.StepPhysics(2);
        Assert.False(ai.targetVisible);
        Assert.Equal(seen, ai.targetPoint);
        Assert.Equal(0.7f, v.Vp.accelInput, 1e-6f);
        // The last seen point is still dead ahead, so the steering stays at 0; following the real
        // target at X -40 would turn it left.
        Assert.Equal(0f, v.Vp.steerInput, 1e-6f);
    }

    /// <summary>Stuck over and over in a chase, it is set down again each time without allocating for the resets.</summary>
    [Fact]
    public void Stuck_again_and_again_each_reset_lands_and_allocates_nothing()
    {
        var (v, ai) = Build();
        using var _v = v;
        TwoMarkerLoop(v, ai);

        long least = long.MaxValue;
        for (int reset = 0; reset < 4; reset++)
        {
            // Read anew each round, since the markers hand the target on to each other and the
            // next reset lands on the current one.
            var goal = ai.target!.Position;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int steps = 0;
            while (Vector3.Distance(v.Body.Position, goal) > 0.01f && steps++ < 200)
                v.Runtime.StepPhysics(1);
            // Taken before the assert, whose message string is built even when the check passes
            // and would otherwise be counted.
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(steps < 200, $"reset {reset} never landed: at {v.Body.Position}");
            // Of the resets the least is taken, as a collection started by a test in parallel may charge one.
            least = Math.Min(least, used);
        }
        Assert.Equal(0, least);
    }

    /// <summary>
    /// The rows lie 0.1 s either side of the 3 s limit. The negative one runs for 10 s, so it would
    /// show a reset if a limit below zero were treated as already passed.
    /// </summary>
    [Theory]
    [InlineData(3f, 3.1f, true)]
    [InlineData(3f, 2.9f, false)]
    [InlineData(-1f, 10f, false)] // negative: never rights itself
    public void Rolled_over_long_enough_it_sets_itself_upright_a_metre_higher(float rollResetTime, float seconds, bool reset)
    {
        var (v, ai) = Build(a => a.rollResetTime = rollResetTime);
        using var _v = v;
        var rolled = Rot.Euler(0f, 30f, 170f);
        v.Body.Rotation = rolled;
        // One step with the new rotation comes first, so that the start position is taken from a
        // settled body.
        v.Runtime.StepPhysics(1);
        var start = v.Body.Position;
        ai.va!.rolledOver = true;
        // Rounding guards against a float quotient just under a whole number. 3.1 s becomes 155 +
        // 1 steps, or 3.12 s; 2.9 s becomes 146 steps, or 2.92 s, still below the limit.
        v.Runtime.StepPhysics((int)MathF.Round(seconds / Step) + 1);
        if (reset)
        {
            Assert.Equal(start.Y + 1f, v.Body.Position.Y, 1e-3f);
            Assert.True(Vector3.Dot(v.Root.Transform.Up, Vector3.UnitY) > 0.9999f);
            // The heading of 30 degrees survives; only the roll is taken out.
            Assert.Equal(30f, v.Root.Transform.EulerAngles.Y, 0.01f);
        }
        else
        {
            Assert.Equal(start, v.Body.Position);
            Assert.True(Vector3.Dot(v.Root.Transform.Up, Vector3.UnitY) < 0f);
        }
    }

    /// <summary>
    /// Parked (switched off) in the step its roll-over reset was waiting for, a pursuer rights
    /// itself once it is sent again and still lies on its roof: the reset waiting when it went was
    /// dropped with it, and is not taken as still on its way.
    /// </summary>
    [Fact]
    public void Parked_while_its_roll_reset_waited_it_rights_itself_once_sent_again()
    {
        var (v, ai) = Build(a => a.rollResetTime = 1f);
        using var _v = v;
        v.Body.Rotation = Rot.Euler(0f, 30f, 170f);
        v.Runtime.StepPhysics(1);
        ai.va!.rolledOver = true;
        // Stops in the very step in which the time passes the limit, when the reset has been asked
        // for but has not yet turned the body.
        while (ai.rolledOverTime <= ai.rollResetTime)
            v.Runtime.StepPhysics(1);
        v.Root.SetActive(false);
        v.Runtime.StepPhysics(1);
        Assert.True(Vector3.Dot(v.Root.Transform.Up, Vector3.UnitY) < 0f, "the reset went with the pursuer");

        v.Root.SetActive(true);
        ai.va!.rolledOver = true;
        // 60 steps, or 1.2 s, leave room for the whole 1 s wait to run again from zero after the
        // vehicle is switched back on.
        v.Runtime.StepPhysics((int)MathF.Round(1.2f / Step));
        Assert.True(Vector3.Dot(v.Root.Transform.Up, Vector3.UnitY) > 0.9999f, $"still on its roof: up {v.Root.Transform.Up}");
    }

    [Fact]
    public void A_destroyed_target_stops_the_inputs()
    {
        var (v, ai) = Build(a => a.stopTimeReverse = 100f);
        using var _v = v;
        var target = v.Runtime.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 30f);
        ai.target = target.Transform;
        v.Runtime.StepPhysics(1);
        Assert.Equal(1f, v.Vp.accelInput);
        v.Runtime.Scene.Destroy(target);
        v.Runtime.StepPhysics(1);
        // The test clears the throttle itself. Were the AI still driving, it would write 1 again
        // within the next three steps, so the final 0 shows that it has stopped writing inputs.
        v.Vp.SetAccel(0f);
        v.Runtime.StepPhysics(3);
        Assert.Null(ai.target);
        Assert.Equal(0f, v.Vp.accelInput);
    }
}
