using System.Collections;

namespace Engine.Routines;

/// <summary>
/// A routine body that waits for the start of the next physics step and then runs its action. One
/// instance serves every start, so a component that schedules the same deferred work over and over
/// (a reset after a stuck spell) allocates nothing for it. Started again while waiting, it still
/// runs the action once.
/// </summary>
public sealed class AtNextPhysicsStep(Action action) : IEnumerator
{
    private bool waiting;

    /// <summary>Waiting for its step: a start now would only repeat the same action.</summary>
    public bool Pending => waiting;

    public object? Current => waiting ? Wait.NextPhysicsStep : null;

    public bool MoveNext()
    {
        if (!waiting)
        {
            waiting = true;
            return true;
        }
        waiting = false;
        action();
        return false;
    }

    public void Reset() => waiting = false;
}
