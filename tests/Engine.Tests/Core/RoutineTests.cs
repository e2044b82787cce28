/*
 * Checks where in a frame a routine resumes for each kind of wait, and what stops it. Script
 * records a begin entry, yields one wait and records the clock on resuming. The Host's own physics
 * steps go into the same list, so it shows their relative order.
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
    /// The wait comes as a delegate, so it is created when the routine body reaches it, not when
    /// the test builds the routine.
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
        // Uses up frame 1 and step 1, so the frame under test is number 2 with step 2.
        rt.Frame(0.02f);
        h.Events.Clear();

        h.StartRoutine(Script(h, () => null, "frame"));
        h.StartRoutine(Script(h, () => Wait.NextPhysicsStep, "next"));
        h.StartRoutine(Script(h, () => Wait.EndOfPhysicsStep, "end"));
        rt.Frame(0.02f);
        // Order within the frame: the next-step wait resumes ahead of the component's PhysicsStep,
        // the end-of-step wait after it, and a null wait once the step is over.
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
        // At double speed 0.45 s of real time is 0.9 s of game time, still short of 1 s; 0.1 s
        // more makes 1.1 s.
        rt.Clock.TimeScale = 2f;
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
            yield return Script(h, () => null, "inner");
            h.Events.Add("outer done");
        }
        h.StartRoutine(Outer());
        rt.RunSeconds(0.1f);
        Assert.Contains("outer done", h.Events);

        var forever = h.StartRoutine(Forever());
        // Deactivating the object stops its routine at once, with no frame in between.
        h.GameObject.SetActive(false);
        Assert.False(forever.IsRunning);
        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }
}
