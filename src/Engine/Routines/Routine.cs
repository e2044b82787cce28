using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>A running timed routine. Yield one to wait until it has finished.</summary>
public sealed class Routine
{
    internal Component? Owner;
    internal IEnumerator? Body;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal long StepArmed;
    internal bool Waiting;
    /// <summary>Started without a handle to keep: taken back for the next such start once finished.</summary>
    internal bool Unheld;

    public bool IsRunning { get; internal set; }
}

/// <summary>
/// Runs timed routines. Routines resume at fixed points of the frame: after the frame ticks
/// (frames, seconds, conditions), at the start of a physics step, and after a step's simulation.
/// They stop when their owner is destroyed or its object deactivated.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> running = new();
    private readonly Stack<Routine> spareUnheld = new();
    private readonly Logging.Log log;
    private readonly Timing.Clock clock;
    private bool removals;

    internal RoutineScheduler(Timing.Clock clock, Logging.Log log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>
    /// Stopped routines still count until the next resume pass compacts the list.
    /// </summary>
    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, Body = body, IsRunning = true };
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            log.Warning($"Routine not started: \"{owner.GameObject.Name}\" is inactive");
            r.IsRunning = false;
            return r;
        }
        // Listed before its first step, so a StopAll made by the body itself finds this routine
        // too.
        running.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>
    /// Starts a routine whose handle nobody keeps (it cannot be stopped on its own, only with its
    /// owner), so its bookkeeping is reused once it ends: a routine started over and over in play,
    /// with a body that is reused too, allocates nothing.
    /// </summary>
    public void StartUnheld(Component owner, IEnumerator body)
    {
        if (!spareUnheld.TryPop(out var r))
            r = new Routine { Unheld = true };
        r.Owner = owner;
        r.Body = body;
        r.IsRunning = true;
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            log.Warning($"Routine not started: \"{owner.GameObject.Name}\" is inactive");
            Recycle(r);
            return;
        }
        running.Add(r);
        Advance(r);
    }

    public void Stop(Routine? r)
    {
        if (r is null || !r.IsRunning)
            return;
        Finish(r);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.IsRunning && r.Owner == owner)
                Finish(r);
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in running)
            if (r.IsRunning && r.Owner?.GameObject == obj)
                Finish(r);
    }

    internal void ResumeFrame() => Resume(WaitKind.Frame);
    internal void ResumeNextPhysicsStep() => Resume(WaitKind.NextPhysicsStep);
    internal void ResumeEndOfPhysicsStep() => Resume(WaitKind.EndOfPhysicsStep);

    private void Resume(WaitKind phase)
    {
        // Routines started during the pass are appended past n and wait for a later pass, so none
        // is started and resumed in the same phase.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning || !r.Waiting || !Due(r, phase))
                continue;
            r.Waiting = false;
            Advance(r);
        }
        Compact();
    }

    private bool Due(Routine r, WaitKind phase)
    {
        // Tested before Kind, which still holds the value of an earlier wait. A nested body sits
        // after its parent in the list, so when it ends during a frame pass the parent resumes one
        // frame later.
        if (r.Awaited is not null)
            return phase == WaitKind.Frame && !r.Awaited.IsRunning;
        switch (r.Kind)
        {
            case WaitKind.Frame:
                return phase == WaitKind.Frame;
            case WaitKind.NextPhysicsStep:
                return phase == WaitKind.NextPhysicsStep;
            case WaitKind.EndOfPhysicsStep:
                // Armed for the step in progress when yielded, or the next one.
                return phase == WaitKind.EndOfPhysicsStep && clock.PhysicsStepCount >= r.StepArmed;
            case WaitKind.Seconds:
                // A 0.5 s wait yielded at time 2.0 is due at 2.5; the tolerance accepts 2.4999995,
                // so rounding in the summed frame times does not cost another frame.
                return phase == WaitKind.Frame && clock.Time >= r.ResumeAt - 1e-6;
            case WaitKind.RealSeconds:
                return phase == WaitKind.Frame && clock.UnscaledTime >= r.ResumeAt - 1e-6;
            case WaitKind.Condition:
                return phase == WaitKind.Frame && SafeCondition(r);
            default:
                return false;
        }
    }

    private bool SafeCondition(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            log.Error($"Routine condition on \"{r.Owner?.GameObject.Name}\" failed: {e.Message}");
            // Ending the routine keeps a throwing condition from being called and logged again
            // each frame.
            Finish(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e)
        {
            log.Error($"Routine on \"{r.Owner?.GameObject.Name}\" failed: {e}");
            more = false;
        }
        // The body may have stopped its own routine during MoveNext; going on would mark it
        // waiting again and start any nested body it yielded.
        if (!r.IsRunning)
            return;
        if (!more)
        {
            Finish(r);
            return;
        }
        r.Waiting = true;
        r.Awaited = null;
        switch (r.Body!.Current)
        {
            case null:
                r.Kind = WaitKind.Frame;
                break;
            case WaitSeconds s:
                r.Kind = WaitKind.Seconds;
                r.ResumeAt = clock.Time + s.Duration;
                break;
            case WaitSecondsRealtime s:
                r.Kind = WaitKind.RealSeconds;
                r.ResumeAt = clock.UnscaledTime + s.Duration;
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Condition;
                r.Condition = u.Condition;
                break;
            case WaitInstruction w:
                r.Kind = w.Kind;
                // PhysicsStepCount rises as a step begins: a yield inside step 7 arms 7 and
                // resumes after that step's simulation, while a yield between steps 7 and 8 arms
                // 8.
                r.StepArmed = clock.InPhysicsStep ? clock.PhysicsStepCount : clock.PhysicsStepCount + 1;
                break;
            case Routine other:
                r.Awaited = other;
                break;
            case IEnumerator nested when r.Owner is not null:
                // The nested body runs to its first yield right here, under the same owner, so
                // StopAll covers both. If it ends at once, the parent continues on the next frame
                // pass.
                r.Awaited = Start(r.Owner, nested);
                break;
            default:
                r.Kind = WaitKind.Frame;
                break;
        }
    }

    private void Finish(Routine r)
    {
        // A reused body stopped while waiting is ready for its next start.
        if (r.Body is AtNextPhysicsStep later)
            later.Reset();
        r.IsRunning = false;
        r.Waiting = false;
        removals = true;
    }

    private void Compact()
    {
        if (!removals)
            return;
        removals = false;
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            if (r.IsRunning)
                continue;
            running.RemoveAt(i);
            Recycle(r);
        }
    }

    private void Recycle(Routine r)
    {
        r.IsRunning = false;
        r.Waiting = false;
        r.Owner = null;
        r.Body = null;
        r.Condition = null;
        r.Awaited = null;
        if (r.Unheld)
            spareUnheld.Push(r);
    }

    internal void Clear()
    {
        foreach (var r in running)
        {
            Finish(r);
            Recycle(r);
        }
        running.Clear();
    }
}
