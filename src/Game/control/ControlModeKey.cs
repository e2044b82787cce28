using Engine.Core;

namespace Game.Control;

/// <summary>The mode button's key and pad twin: a press of the named button switches the level's control layout.</summary>
public sealed class ControlModeKey : Component
{
    public MobileInput? target;
    public string button = string.Empty;

    protected override void OnStart()
    {
        target ??= GetComponent<MobileInput>();
        if (target is null)
            Log.Warning($"{this}: no touch controls to switch; the mode key does nothing");
    }

    protected override void Tick()
    {
        if (target is null || target.GameObject.IsDestroyed || string.IsNullOrEmpty(button))
            return;
        var input = Runtime.Input;
        if (input.HasButton(button) && input.GetButtonDown(button))
            target.toggleControls();
    }
}
