using System.Collections;
using Engine.Logging;
using Engine.Routines;
using Engine.Timing;

namespace Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. Override the callbacks you need; the scene calls only
/// those a class overrides. A component is live while it is enabled and its object is active in
/// the hierarchy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public Runtime Runtime => GameObject.Runtime;
    public Clock Time => Runtime.Clock;
    public Log Log => Runtime.Log;

    internal bool Created;
    internal bool Started;
    internal bool IsEnabledCallbackDone;
    internal bool Destroyed;
    internal ComponentCallbacks Callbacks;
    /// <summary>Passes (bit per kind: tick, physics step, late tick) with nothing to do until woken, which skip it meanwhile (an idle particle emitter).</summary>
    internal byte ParkedKinds;
    private int tickSlot = -1, stepSlot = -1, lateSlot = -1, guiSlot = -1;

    /// <summary>Its place in the scene's dispatch list of one kind (tick, physics step, late tick, GUI).</summary>
    internal ref int Slot(int kind)
    {
        switch (kind)
        {
            case 0: return ref tickSlot;
            case 1: return ref stepSlot;
            case 2: return ref lateSlot;
            default: return ref guiSlot;
        }
    }

    /// <summary>Whether a pass of this kind calls it now.</summary>
    internal bool Callable(int kind) => Started && IsEnabledCallbackDone && !Destroyed && (ParkedKinds & (1 << kind)) == 0;

    /// <summary>Disabled components get no ticks; their object and other components go on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            GameObject?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !Destroyed && GameObject.ActiveInHierarchy;

    public bool CompareTag(string t) => GameObject.Tag == t;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>
    /// The frame tick has nothing to do until <see cref="WakeTick"/> (something else drives this
    /// component meanwhile, which may be the one that parks it): the tick pass stops visiting it.
    /// </summary>
    public void ParkTick() => Park(0);

    /// <summary>Ticks a parked component again from the next tick pass on.</summary>
    public void WakeTick() => Wake(0);

    /// <summary>Rests one callback kind (0 tick, 1 physics step, 2 late tick); <see cref="WakeList"/> rests the others.</summary>
    internal void Park(int kind)
    {
        if (GameObject is not null)
            Runtime.Scene.Park(this, kind);
    }

    internal void Wake(int kind)
    {
        if (GameObject is not null)
            Runtime.Scene.Resume(this, kind);
    }

    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Runs <paramref name="later"/> at the start of the next physics step unless it is already waiting for it.</summary>
    public void StartRoutine(AtNextPhysicsStep later)
    {
        if (!later.Pending)
            Runtime.Routines.StartUnheld(this, later);
    }
    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Called once when the component first becomes part of an active hierarchy.</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    /// <summary>Before the component's first frame or physics step.</summary>
    protected virtual void OnStart() { }
    protected virtual void Tick() { }
    protected virtual void PhysicsStep() { }
    protected virtual void LateTick() { }
    protected virtual void OnGui() { }
    protected virtual void OnContactBegin(Physics.Collision collision) { }
    protected virtual void OnContactPersist(Physics.Collision collision) { }
    protected virtual void OnContactEnd(Physics.Collision collision) { }
    protected virtual void OnTriggerBegin(Physics.Collider other) { }
    protected virtual void OnTriggerPersist(Physics.Collider other) { }
    protected virtual void OnTriggerEnd(Physics.Collider other) { }
    protected virtual void OnDestroyed() { }


    // The scene and the physics world call the callbacks through these.
    internal void CallOnCreate() => OnCreate();
    internal void CallOnEnabled() => OnEnabled();
    internal void CallOnDisabled() => OnDisabled();
    internal void CallOnStart() => OnStart();
    internal void CallTick() => Tick();
    internal void CallPhysicsStep() => PhysicsStep();
    internal void CallLateTick() => LateTick();
    internal void CallOnGui() => OnGui();
    internal void CallOnDestroyed() => OnDestroyed();
    internal void CallOnContactBegin(Physics.Collision c) => OnContactBegin(c);
    internal void CallOnContactPersist(Physics.Collision c) => OnContactPersist(c);
    internal void CallOnContactEnd(Physics.Collision c) => OnContactEnd(c);
    internal void CallOnTriggerBegin(Physics.Collider c) => OnTriggerBegin(c);
    internal void CallOnTriggerPersist(Physics.Collider c) => OnTriggerPersist(c);
    internal void CallOnTriggerEnd(Physics.Collider c) => OnTriggerEnd(c);

    public override string ToString() => $"{GetType().Name} on \"{GameObject?.Name}\"";
}

[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Tick = 1,
    PhysicsStep = 2,
    LateTick = 4,
    Gui = 8,
    Contact = 16,
    Trigger = 32,
}

internal static class CallbackTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    public static ComponentCallbacks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentCallbacks Compute(Type type)
    {
        var result = ComponentCallbacks.None;
        if (Overrides(type, "Tick"))
            result |= ComponentCallbacks.Tick;
        if (Overrides(type, "PhysicsStep"))
            result |= ComponentCallbacks.PhysicsStep;
        if (Overrides(type, "LateTick"))
            result |= ComponentCallbacks.LateTick;
        if (Overrides(type, "OnGui"))
            result |= ComponentCallbacks.Gui;
        if (Overrides(type, "OnContactBegin") || Overrides(type, "OnContactPersist") || Overrides(type, "OnContactEnd"))
            result |= ComponentCallbacks.Contact;
        if (Overrides(type, "OnTriggerBegin") || Overrides(type, "OnTriggerPersist") || Overrides(type, "OnTriggerEnd"))
            result |= ComponentCallbacks.Trigger;
        return result;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
