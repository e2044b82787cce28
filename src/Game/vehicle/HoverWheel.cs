using Engine.Core;

namespace Game.Vehicle;

/// <summary>
/// A hover point as the vehicle root sees it: its ground query flag, contact and hover height.
/// The hover craft behaviour (thrust, drive and steering forces) builds on these fields.
/// </summary>
public class HoverWheel : Component
{
    public float hoverDistance;
    public HoverContact contactPoint = new();
    public bool getContact = true;
    public bool grounded;

    /// <summary>Damage needed to knock it off; infinite means never.</summary>
    public float detachForce = float.PositiveInfinity;
    public bool connected = true;

    /// <summary>Knocked off by damage (the loose pad itself belongs to the hover craft behaviour).</summary>
    public void Detach()
    {
        if (connected && detachForce < float.PositiveInfinity)
            connected = false;
    }

    public void Reattach() => connected = true;
}
