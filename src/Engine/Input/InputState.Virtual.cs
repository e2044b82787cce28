namespace Engine.Input;

public sealed partial class InputState
{
    /// <summary>Adds a binding to the named axis, creating it if new; an axis fed by several bindings reads the largest.</summary>
    public void AddAxis(string name, AxisBinding binding) => GetOrAdd(name).Add(binding);

    /// <summary>Adds a binding to the named button, creating it if new.</summary>
    public void AddButton(string name, ButtonBinding binding) => GetOrAdd(name).Add(binding);

    public void AddButton(string name, Key key, GamepadButton? padButton = null)
        => AddButton(name, new ButtonBinding { Keys = [key], PadButtons = padButton is GamepadButton p ? [p] : [] });

    /// <summary>Replaces all bindings of the named input, creating it if new (the player's own bindings).</summary>
    public void SetBindings(string name, AxisBinding[] axes, ButtonBinding[] buttons) => GetOrAdd(name).Replace(axes, buttons);

    /// <summary>The player's bindings of named actions; empty until a game registers its actions.</summary>
    public ActionBindings Actions => actions ??= new ActionBindings(this, log);

    private ActionBindings? actions;

    public bool HasAxis(string name) => name is not null && byName.TryGetValue(name, out var v) && v.HasAxis;
    public bool HasButton(string name) => name is not null && byName.TryGetValue(name, out var v) && v.HasButton;

    /// <summary>
    /// The axis value with ramping, -1..1 for keys and sticks (pointer axes are unbounded). Inside a
    /// physics step keys ramp per step, elsewhere per frame.
    /// </summary>
    public float GetAxis(string name) => Find(name, "axis") is { } v ? (InPhysicsStep ? v.StepValue : v.Value) : 0f;

    /// <summary>The axis value without ramping: -1, 0 or 1 for keys, the dead-zoned stick, the scaled pointer motion.</summary>
    public float GetAxisRaw(string name) => Find(name, "axis")?.Raw ?? 0f;

    /// <summary>True while any binding of the name is held (for an axis: while it reads other than 0 raw).</summary>
    public bool GetButton(string name) => Find(name, "button")?.Held ?? false;
    public bool GetButtonDown(string name) => Find(name, "button") is { } v && v.Held && !v.WasHeld;
    public bool GetButtonUp(string name) => Find(name, "button") is { } v && !v.Held && v.WasHeld;

    /// <summary>Drops every ramped axis back to rest (for example after a scene load).</summary>
    public void ResetAxes()
    {
        for (int i = 0; i < inputs.Count; i++)
            inputs[i].Reset();
    }

    private VirtualInput GetOrAdd(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!byName.TryGetValue(name, out var v))
        {
            v = new VirtualInput(name);
            byName.Add(name, v);
            inputs.Add(v);
        }
        return v;
    }

    private VirtualInput? Find(string? name, string kind)
    {
        name ??= "";
        if (byName.TryGetValue(name, out var v))
            return v;
        if (warned.Add(name))
            log.Warning($"Input: no {kind} named \"{name}\" is set up; it reads as {(kind == "axis" ? "0" : "not pressed")}.");
        return null;
    }
}
