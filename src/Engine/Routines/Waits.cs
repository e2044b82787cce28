namespace Engine.Routines;

/// <summary>Something a routine can yield to suspend itself. Yielding null waits one frame.</summary>
public abstract class WaitInstruction
{
    internal abstract WaitKind Kind { get; }
}

internal enum WaitKind { Frame, NextPhysicsStep, EndOfPhysicsStep, Seconds, RealSeconds, Condition }

/// <summary>Shared instances of the waits that carry no state, so yielding them allocates nothing.</summary>
public static class Wait
{
    /// <summary>Resume on the next frame, after the frame ticks.</summary>
    public static readonly WaitInstruction Frame = new FrameWait();
    /// <summary>Resume at the start of the next physics step, before the components' physics-step work.</summary>
    public static readonly WaitInstruction NextPhysicsStep = new PhysicsStepWait();
    /// <summary>
    /// Resume after the simulation of a physics step: the one in progress when yielded inside a
    /// physics step, else the next one.
    /// </summary>
    public static readonly WaitInstruction EndOfPhysicsStep = new EndOfPhysicsStepWait();

    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitSecondsRealtime RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    private sealed class FrameWait : WaitInstruction
    {
        internal override WaitKind Kind => WaitKind.Frame;
    }

    private sealed class PhysicsStepWait : WaitInstruction
    {
        internal override WaitKind Kind => WaitKind.NextPhysicsStep;
    }

    private sealed class EndOfPhysicsStepWait : WaitInstruction
    {
        internal override WaitKind Kind => WaitKind.EndOfPhysicsStep;
    }
}

/// <summary>Waits a number of seconds of game time (scaled; stands still while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Duration { get; } = seconds;
    internal override WaitKind Kind => WaitKind.Seconds;
}

/// <summary>Waits real seconds, ignoring the time scale.</summary>
public sealed class WaitSecondsRealtime(float seconds) : WaitInstruction
{
    public float Duration { get; } = seconds;
    internal override WaitKind Kind => WaitKind.RealSeconds;
}

/// <summary>Checked once a frame after the frame ticks; resumes once the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
    internal override WaitKind Kind => WaitKind.Condition;
}
