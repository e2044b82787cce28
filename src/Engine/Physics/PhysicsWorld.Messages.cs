namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Tells a trigger's components that <paramref name="other"/> entered it, as the step would have
    /// had the body not passed it between two steps. Both must be live colliders.
    /// </summary>
    public void SendTriggerEnter(Collider trigger, Collider other)
    {
        if (trigger is null || other is null || !trigger.IsLive || other.Destroyed)
            return;
        RaiseTrigger(trigger, other, EventKind.TriggerBegin);
    }
}
