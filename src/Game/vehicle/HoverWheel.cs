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
}
