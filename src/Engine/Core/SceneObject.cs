/*
 * Holds one object's components and works out whether it is effectively active, which decides when
 * those components wake and sleep. SetActive, a change of parent and scene registration lead to
 * UpdateActiveInHierarchy, which stores the new state, passes the object's components to the
 * scene's Activate or Deactivate, then descends into the children. Components join through Attach,
 * which registers them with the scene before any activation. The lookup methods walk the component
 * list and the Transform links, passing over destroyed components.
 */
using Engine.Logging;

namespace Engine.Core;

/// <summary>A named node of the scene: a Transform, a set of components, a tag, a layer and an active flag.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActive, written only by UpdateActiveInHierarchy; comparing against
    /// it is how a real change is told from a repeat.
    /// </summary>
    private bool activeInHierarchy;
    private int layer;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    internal Log? Log => Runtime.Log;

    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set when the scene queues the object for the end of the frame, so a second Destroy call does
    /// not queue it twice.
    /// </summary>
    internal bool PendingDestroy;
    /// <summary>Destroyed, or due to be at the end of this frame.</summary>
    public bool IsDestroying => PendingDestroy || IsDestroyed;
    /// <summary>Survives scene loads (set on a root object).</summary>
    public bool Persistent { get; internal set; }
    /// <summary>
    /// A root counts as active only while this is set; the scene sets it after listing the object,
    /// so nothing wakes earlier.
    /// </summary>
    internal bool Registered;

    public int Layer
    {
        get => layer;
        set
        {
            if (value is >= 0 and < Layers.Count)
                layer = value;
            else
                Log?.Warning($"Layer {value} out of range on \"{Name}\"; kept {layer}");
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => Tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component component)
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        // The component is left without a GameObject here, though AddComponent still returns it.
        if (IsDestroyed)
        {
            Log?.Error($"AddComponent {c.GetType().Name} on destroyed object \"{Name}\"");
            return;
        }
        c.GameObject = this;
        // Must precede Register, which reads these flags to choose the dispatch lists; Register in
        // turn must precede Activate, whose flag updates only reach components already listed.
        c.Callbacks = CallbackTable.For(c.GetType());
        components.Add(c);
        Runtime.Scene.Register(c);
        if (activeInHierarchy)
            Runtime.Scene.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // The Destroyed test matters because tearing down an object tree marks components without
        // removing them from this list.
        foreach (var c in components)
            if (c is T t && !c.Destroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.Destroyed)
                results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cannot have active descendants, so the whole branch is skipped.
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, so the recursion gathers one list, parents before their children.
    /// </summary>
    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        foreach (var c in components)
            if (c is T t && !c.Destroyed)
                results.Add(t);
        // By index: the read-only view's enumerator is a boxed object on every call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>The component of the topmost ancestor that has one (the vehicle root of any part).</summary>
    public T? GetTopmostComponentInParent<T>() where T : class
    {
        // Keeps overwriting up to the root: with matches on the root and on a grandchild, a search
        // from the grandchild returns the root's.
        T? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                found = c;
        }
        return found;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        UpdateActiveInHierarchy();
    }

    /// <summary>
    /// The caller samples wasActive before re-parenting; moving an active object under an inactive
    /// parent gives true against false and puts it to sleep.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        if (wasActive != ComputeActive())
            UpdateActiveInHierarchy();
    }

    /// <summary>
    /// Reads the parent's cached state, so a parent must be updated before its children.
    /// </summary>
    private bool ComputeActive()
        => activeSelf && !IsDestroyed && (Transform.Parent is null ? Registered : Transform.Parent.GameObject.ActiveInHierarchy);

    internal void UpdateActiveInHierarchy()
    {
        bool now = ComputeActive();
        if (now == activeInHierarchy)
            return;
        // Stored before any callback runs, because Activate rereads it after the create callback
        // and a nested call must see the new state.
        activeInHierarchy = now;
        var scene = Runtime.Scene;
        if (now)
        {
            // Indexed with a live Count, since a callback may add components while this loop runs.
            for (int i = 0; i < components.Count; i++)
                scene.Activate(components[i]);
        }
        else
        {
            Runtime.Routines.StopAllOn(this);
            for (int i = 0; i < components.Count; i++)
                scene.Deactivate(components[i]);
        }
        var children = Transform.Children;
        // A child switched off by its own flag computes no change and returns at once, leaving its
        // subtree untouched.
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.UpdateActiveInHierarchy();
    }

    internal void RefreshComponentState(Component c)
    {
        // Nothing is lost while the object is inactive: Activate checks Enabled when the object
        // wakes.
        if (!activeInHierarchy || c.Destroyed)
            return;
        if (c.Enabled)
            Runtime.Scene.Activate(c);
        else
            Runtime.Scene.Deactivate(c);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
