/*
 * Checks when routines started on a component resume and when they stop. Every test builds a
 * Runtime, puts a component on an object, starts routines and then advances time with Frame or
 * RunSeconds. Host logs its own physics step and Script logs a line on both sides of its wait, so
 * the order of the shared Events list shows where in the frame a routine resumed. A frame of 0.02
 * s runs one physics step here, so frame and step numbers advance together.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Events = new();
        protected override void PhysicsStep() => Events.Add($"physics {Time.PhysicsStepCount}");
    }

    /// <summary>
    /// The wait comes in as a function because an iterator body runs when it is advanced: wait() is
    /// called at the yield, not when Script is called.
    /// </summary>
    private static IEnumerator Script(Host h, Func<object?> wait, string label)
    {
        h.Events.Add($"{label} begin");
        yield return wait();
        h.Events.Add($"{label} resumed frame {h.Time.FrameCount} step {h.Time.PhysicsStepCount} in-step {h.Time.InPhysicsStep}");
    }

    [Fact]
    public void Each_wait_kind_resumes_at_its_point_of_the_frame()
    {
        using var rt = new Runtime();
        var h = rt.Scene.CreateObject("h").AddComponent<Host>();
        // Uses up frame 1 and step 1, so that the lines expected below carry frame 2 and step 2.
        rt.Frame(0.02f);
        h.Events.Clear();

        h.StartRoutine(Script(h, () => null, "frame"));
        h.StartRoutine(Script(h, () => Wait.NextPhysicsStep, "next"));
        h.StartRoutine(Script(h, () => Wait.EndOfPhysicsStep, "end"));
        rt.Frame(0.02f);
        // A wait for the next physics step resumes before the component's PhysicsStep, an
        // end-of-step wait after it, and a null wait once the step is over, so the routine started
        // first finishes last.
        Assert.Equal(new[]
        {
            "frame begin", "next begin", "end begin",
            "next resumed frame 2 step 2 in-step True",
            "physics 2",
            "end resumed frame 2 step 2 in-step True",
            "frame resumed frame 2 step 2 in-step False",
        }, h.Events);
    }

    [Fact]
    public void Seconds_follow_game_time_and_a_zero_time_scale_holds_them()
    {
        using var rt = new Runtime();
        var h = rt.Scene.CreateObject("h").AddComponent<Host>();
        var r = h.StartRoutine(Script(h, () => Wait.Seconds(1f), "s"));
        rt.Clock.TimeScale = 0f;
        rt.RunSeconds(2f);
        Assert.True(r.IsRunning);
        rt.Clock.TimeScale = 2f;
        // At scale 2, 0.45 s of running gives 0.9 s of game time, short of the 1 s wait; the next
        // 0.1 s brings it to 1.1 s. The 2 s run at scale 0 must have counted for nothing.
        rt.RunSeconds(0.45f);
        Assert.True(r.IsRunning);
        rt.RunSeconds(0.1f);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Condition_and_nested_routines_and_stop_with_object()
    {
        using var rt = new Runtime();
        var h = rt.Scene.CreateObject("h").AddComponent<Host>();
        bool flag = false;
        var cond = h.StartRoutine(Script(h, () => Wait.Until(() => flag), "cond"));
        rt.RunSeconds(0.1f);
        Assert.True(cond.IsRunning);
        flag = true;
        rt.Frame(0.02f);
        Assert.False(cond.IsRunning);

        IEnumerator Outer()
        {
            // Yielding another enumerator runs it to its end before Outer goes on.
            yield return Script(h, () => null, "inner");
            h.Events.Add("outer done");
        }
        h.StartRoutine(Outer());
        rt.RunSeconds(0.1f);
        Assert.Contains("outer done", h.Events);

        var forever = h.StartRoutine(Forever());
        // Forever has no end of its own, so switching the object off is what clears IsRunning, at
        // once and without a frame in between.
        h.GameObject.SetActive(false);
        Assert.False(forever.IsRunning);
        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    /// <summary>
    /// Deferred work started over and over runs once at the start of the next physics step each
    /// time, not twice when started twice while waiting, is dropped with its object switched off and
    /// starts again after; once warm, starting it allocates nothing.
    /// </summary>
    [Fact]
    public void Work_deferred_to_the_next_physics_step_runs_once_there_and_starts_again_without_allocating()
    {
        using var rt = new Runtime();
        var h = rt.Scene.CreateObject("h").AddComponent<Host>();
        var later = new AtNextPhysicsStep(() => h.Events.Add($"later at step {h.Time.PhysicsStepCount}"));
        rt.Frame(0.02f);
        h.Events.Clear();

        h.StartRoutine(later);
        h.StartRoutine(later);
        Assert.True(later.Pending);
        rt.Frame(0.02f);
        Assert.Equal(new[] { "later at step 2", "physics 2" }, h.Events);
        Assert.False(later.Pending);

        h.StartRoutine(later);
        h.GameObject.SetActive(false);
        h.GameObject.SetActive(true);
        Assert.False(later.Pending);
        rt.Frame(0.02f);
        Assert.DoesNotContain("later at step 3", h.Events);

        // Idle has no PhysicsStep, whereas Host builds a string in every step, which would be
        // counted. That is also why h is switched off before measuring.
        var idle = rt.Scene.CreateObject("idle").AddComponent<Idle>();
        int runs = 0;
        var counted = new AtNextPhysicsStep(() => runs++);
        idle.StartRoutine(counted);
        rt.Frame(0.02f);
        h.GameObject.SetActive(false);
        long least = TestSupport.Allocation.LeastAllocated(() =>
        {
            idle.StartRoutine(counted);
            rt.Frame(0.02f);
        });
        Assert.Equal(0, least);
        // One warm-up run plus the five calls LeastAllocated makes of the action; a start that got
        // lost would leave the count short.
        Assert.Equal(6, runs);
    }

    private sealed class Idle : Component { }
}
