/*
 * Switches the getContact flag of a set of wheels and hover wheels on or off together, so that one
 * group can be given its ground queries at a time; null entries are skipped, but the arrays
 * themselves must exist.
 */
using Game.Vehicle.Hover;

namespace Game.Vehicle.Wheels;

/// <summary>Wheels whose ground queries run in the same physics step.</summary>
[Serializable]
public sealed class WheelCheckGroup
{
    public Wheel[] wheels = [];
    public HoverWheel[] hoverWheels = [];

    public void Activate()
    {
        foreach (var w in wheels)
            if (w is not null)
                w.getContact = true;
        foreach (var h in hoverWheels)
            if (h is not null)
                h.getContact = true;
    }

    public void Deactivate()
    {
        foreach (var w in wheels)
            if (w is not null)
                w.getContact = false;
        foreach (var h in hoverWheels)
            if (h is not null)
                h.getContact = false;
    }
}
