using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The loaded objects and the dispatch of component callbacks. Callback lists are only appended to
/// during a pass and compacted between passes, so components may be added or destroyed from any callback.
/// </summary>
public sealed class Scene
{
    private readonly Runtime runtime;
    private readonly List<SceneObject> objects = new();
    private readonly DispatchList ticks = new(0);
    private readonly DispatchList physicsSteps = new(1);
    private readonly DispatchList lateTicks = new(2);
    private readonly DispatchList guis = new(3);
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> pendingObjectDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<(SceneObject Target, double At)> delayedDestroy = new();
    private bool listsDirty;

    internal Scene(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Creates an active root object, or a child of <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(runtime, name);
        if (!active)
            o.SetActive(false);
        objects.Add(o);
        o.Registered = true;
        if (parent is not null)
            o.Transform.SetParent(parent, false);
        o.UpdateActiveInHierarchy();
        return o;
    }

    /// <summary>Builds a template's object tree at a pose; it wakes only once active.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true)
    {
        var root = CreateObject(template.Name, parent, active: false);
        root.Transform.SetPositionAndRotation(position, rotation);
        try
        {
            template.Build(root);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Template \"{template.Name}\" failed to build: {e.Message}");
        }
        root.Transform.SetPositionAndRotation(position, rotation);
        if (active)
            root.SetActive(true);
        return root;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Destroys the object (and its children) at the end of the frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy)
            return;
        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            delayedDestroy.Add((obj, runtime.Clock.Time + delaySeconds));
            return;
        }
        obj.PendingDestroy = true;
        pendingObjectDestroy.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.Destroyed)
            return;
        pendingComponentDestroy.Add(c);
    }

    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.SetActive(false);
        DestroyTree(obj);
        obj.Transform.DetachFromParentForDestroy();
    }

    public void DestroyImmediate(Component? c)
    {
        if (c is null || c.Destroyed)
            return;
        Deactivate(c);
        c.Destroyed = true;
        Flag(c);
        if (c.Created)
            Safe(c, static x => x.CallOnDestroyed());
        c.GameObject.RemoveComponentEntry(c);
        listsDirty = true;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => obj.Transform.Root.GameObject.Persistent = true;

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy)
                continue;
            var c = o.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy)
                continue;
            // Indexed: a foreach over the read-only list would box an enumerator per object.
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].Destroyed)
                    results.Add(t);
        }
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && o.Name == name)
                return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && o.Tag == tag)
                return o;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in objects)
            if (o.ActiveInHierarchy && o.Tag == tag)
                results.Add(o);
    }

    internal void Register(Component c) => UpdateLists(c, add: true);

    /// <summary>Brings the component's dispatch flags up to date after its state changed.</summary>
    private void Flag(Component c) => UpdateLists(c, add: false);

    private void UpdateLists(Component c, bool add)
    {
        var f = c.Callbacks;
        Update(ticks, ComponentCallbacks.Tick);
        Update(physicsSteps, ComponentCallbacks.PhysicsStep);
        Update(lateTicks, ComponentCallbacks.LateTick);
        Update(guis, ComponentCallbacks.Gui);

        void Update(DispatchList list, ComponentCallbacks callback)
        {
            if ((f & callback) == 0)
                return;
            if (add)
                list.Add(c, c.Callable(list.Kind));
            else
                list.Set(c, c.Callable(list.Kind));
        }
    }

    internal void Activate(Component c)
    {
        if (c.Destroyed)
            return;
        if (!c.Created)
        {
            c.Created = true;
            Safe(c, static x => x.CallOnCreate());
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy)
                return;
        }
        if (c.Enabled && !c.IsEnabledCallbackDone)
        {
            c.IsEnabledCallbackDone = true;
            Flag(c);
            Safe(c, static x => x.CallOnEnabled());
            if (!c.Started)
                pendingStart.Add(c);
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c.IsEnabledCallbackDone)
            return;
        c.IsEnabledCallbackDone = false;
        Flag(c);
        Safe(c, static x => x.CallOnDisabled());
    }

    internal void FlushStarts()
    {
        if (pendingStart.Count == 0)
            return;
        int keep = 0;
        // Compacted in place; starts may queue more components, which this pass reaches too.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            // Disabled again before its start (a detached wheel put away at once): it is queued
            // anew when enabled, so it is not rescanned every pass meanwhile.
            if (c.Started || c.Destroyed || !c.IsEnabledCallbackDone)
                continue;
            if (!c.IsActiveAndEnabled)
            {
                pendingStart[keep++] = c;
                continue;
            }
            Start(c);
        }
        pendingStart.RemoveRange(keep, pendingStart.Count - keep);
    }

    private void Start(Component c)
    {
        c.Started = true;
        Flag(c);
        Safe(c, static x => x.CallOnStart());
    }

    /// <summary>
    /// Starts now the waiting components of an active object and everything below it, and those
    /// their starts add there, instead of at the next pass: an object readied at load to be parked
    /// does its start-up work (building parts, materials) then, not when it is switched on in play.
    /// </summary>
    internal void StartNow(SceneObject root)
    {
        var top = root.Transform;
        // The count is read anew each time round: starts may queue more.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (!c.Started && c.IsActiveAndEnabled && c.Transform.IsChildOf(top))
                Start(c);
        }
    }

    /// <summary>The component's callback of one kind (tick, physics step, late tick) has nothing to do until <see cref="Resume"/>; that pass stops visiting it.</summary>
    internal void Park(Component c, int kind)
    {
        c.ParkedKinds |= (byte)(1 << kind);
        ListOf(kind).Set(c, false);
    }

    /// <summary>Calls a parked component's callback of that kind again from the next pass on.</summary>
    internal void Resume(Component c, int kind)
    {
        byte bit = (byte)(1 << kind);
        if ((c.ParkedKinds & bit) == 0)
            return;
        c.ParkedKinds &= (byte)~bit;
        var list = ListOf(kind);
        list.Set(c, c.Callable(list.Kind));
    }

    private DispatchList ListOf(int kind) => kind switch
    {
        0 => ticks,
        1 => physicsSteps,
        _ => lateTicks,
    };

    private enum Pass { Tick, PhysicsStep, LateTick, Gui }

    internal void DispatchTick() => Dispatch(ticks, Pass.Tick);
    internal void DispatchPhysicsStep() => Dispatch(physicsSteps, Pass.PhysicsStep);
    internal void DispatchLateTick() => Dispatch(lateTicks, Pass.LateTick);
    internal void DispatchGui() => Dispatch(guis, Pass.Gui);

    // The call is made here rather than through a delegate: this loop runs over every component several times a frame.
    private void Dispatch(DispatchList list, Pass pass)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            // The flag alone turns away what is disabled, not started, parked or destroyed.
            if (!list.IsCalled(i))
                continue;
            var c = list[i]!;
            try
            {
                switch (pass)
                {
                    case Pass.Tick: c.CallTick(); break;
                    case Pass.PhysicsStep: c.CallPhysicsStep(); break;
                    case Pass.LateTick: c.CallLateTick(); break;
                    default: c.CallOnGui(); break;
                }
            }
            catch (Exception e)
            {
                runtime.Log.Error($"{c}: {e}");
            }
        }
    }

    private void Safe(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"{c}: {e}");
        }
    }

    /// <summary>End-of-frame work: due delayed destroys, then queued destroys, then list compaction.</summary>
    internal void EndFrame()
    {
        double now = runtime.Clock.Time;
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].At <= now + 1e-6)
            {
                var target = delayedDestroy[i].Target;
                delayedDestroy.RemoveAt(i);
                Destroy(target);
            }
        }
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
            DestroyImmediate(pendingComponentDestroy[i]);
        pendingComponentDestroy.Clear();
        for (int i = 0; i < pendingObjectDestroy.Count; i++)
            DestroyImmediate(pendingObjectDestroy[i]);
        pendingObjectDestroy.Clear();
        if (listsDirty)
            Compact();
    }

    /// <summary>Destroys every object that does not survive scene loads.</summary>
    internal void UnloadAll()
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (i >= objects.Count)
                continue;
            var o = objects[i];
            if (o.Transform.Parent is null && !o.Persistent)
                DestroyImmediate(o);
        }
        delayedDestroy.RemoveAll(d => d.Target.IsDestroyed);
        Compact();
    }

    private void DestroyTree(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].GameObject);
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.Destroyed)
                continue;
            c.Destroyed = true;
            Flag(c);
            if (c.Created)
                Safe(c, static x => x.CallOnDestroyed());
        }
        runtime.Routines.StopAllOn(obj);
        obj.IsDestroyed = true;
        obj.Registered = false;
        listsDirty = true;
    }

    private void Compact()
    {
        listsDirty = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        ticks.Compact();
        physicsSteps.Compact();
        lateTicks.Compact();
        guis.Compact();
    }
}
