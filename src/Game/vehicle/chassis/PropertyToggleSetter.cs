/*
 * Steps through the presets on a button press and applies the chosen one in ChangePreset. The
 * steer limit goes to the steering, the skid flag to the transmission, and one row of flags to
 * each suspension toggle, which passes them on to its suspension at once. Starting up applies
 * nothing: currentPreset only marks where the next press counts from.
 */
using Engine.Core;
using Game.Vehicle.Assists;
using Game.Vehicle.Drivetrain;

namespace Game.Vehicle.Chassis;

/// <summary>Cycles whole-vehicle steering presets (normal, skid, crab ...) on a button press.</summary>
public sealed class PropertyToggleSetter : Component
{
    public SteeringControl? steerer;
    public Transmission? transmission;
    public SuspensionPropertyToggle[] suspensionProperties = [];
    public PropertyTogglePreset[] presets = [];
    public int currentPreset;
    /// <summary>Virtual button that moves to the next preset; empty disables the key.</summary>
    public string changeButton = string.Empty;

    protected override void Tick()
    {
        if (!string.IsNullOrEmpty(changeButton) && Runtime.Input.GetButtonDown(changeButton))
            ChangePreset(currentPreset + 1);
    }

    public void ChangePreset(int preset)
    {
        int n = presets?.Length ?? 0;
        if (n == 0)
            return;
        // Wraps in both directions: with 3 presets, 3 becomes 0 and -1 becomes 2.
        currentPreset = ((preset % n) + n) % n;
        var p = presets![currentPreset];
        if (p is null)
            return;
        if (steerer is not null)
            steerer.limitSteer = p.limitSteer;
        if (transmission is not null)
            transmission.skidSteerDrive = p.skidSteerTransmission;
        var toggles = suspensionProperties ?? [];
        var wheels = p.wheels ?? [];
        // Rows pair with toggles by index, and the shorter list ends the loop.
        for (int i = 0; i < toggles.Length && i < wheels.Length; i++)
        {
            var toggle = toggles[i];
            var values = wheels[i]?.preset;
            if (toggle is null || values is null)
                continue;
            for (int j = 0; j < values.Length; j++)
                toggle.SetProperty(j, values[j]);
        }
    }
}
