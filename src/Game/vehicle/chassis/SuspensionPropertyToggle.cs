/*
 * Holds the flag list for the suspension on the same object and has it reread the whole list after
 * each change. Indexes outside the list are ignored, so extra preset values are dropped.
 */
using Engine.Core;

namespace Game.Vehicle.Chassis;

/// <summary>Switchable flags (steer, drive, handbrake, skid-steer braking) of the suspension beside it.</summary>
public sealed class SuspensionPropertyToggle : Component
{
    public SuspensionToggledProperty[] properties = [];
    public Suspension? sus;

    protected override void OnCreate() => sus = GetComponent<Suspension>();

    public void ToggleProperty(int index)
    {
        if (index < 0 || index > properties.Length - 1)
            return;
        properties[index].toggled = !properties[index].toggled;
        Apply();
    }

    public void SetProperty(int index, bool value)
    {
        if (index < 0 || index > properties.Length - 1)
            return;
        properties[index].toggled = value;
        Apply();
    }

    private void Apply()
    {
        sus ??= GetComponent<Suspension>();
        // A suspension that hasn't started yet reads the list in its own OnStart.
        sus?.UpdateProperties();
    }
}
