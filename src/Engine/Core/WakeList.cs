namespace Engine.Core;

/// <summary>
/// Components resting one callback until the same thing happens (a vehicle leaves the ground, a
/// gear change is asked for, the debug lines are switched on): whoever sees it wakes them all.
/// </summary>
public sealed class WakeList
{
    private readonly List<Component> waiting = new(1);
    private readonly int kind;

    private WakeList(int kind) => this.kind = kind;

    public static WakeList ForTick() => new(0);
    public static WakeList ForPhysicsStep() => new(1);
    public static WakeList ForLateTick() => new(2);

    public int Count => waiting.Count;

    /// <summary>Rests the component's callback until <see cref="WakeAll"/>.</summary>
    public void Rest(Component c)
    {
        waiting.Add(c);
        c.Park(kind);
    }

    public void WakeAll()
    {
        for (int i = 0; i < waiting.Count; i++)
            waiting[i].Wake(kind);
        waiting.Clear();
    }

    /// <summary>A waiting component that goes (with its scene) is let go, not kept alive here.</summary>
    public void Forget(Component c) => waiting.Remove(c);
}
