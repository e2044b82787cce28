using System.Numerics;
using Engine.Physics;

namespace Game.Vehicle.Wheels;

/// <summary>The ground contact of one wheel.</summary>
[Serializable]
public sealed class WheelContact
{
    public bool grounded;
    public Collider? col;
    /// <summary>World contact point.</summary>
    public Vector3 point;
    /// <summary>World contact normal.</summary>
    public Vector3 normal;
    /// <summary>Velocity of the wheel relative to the ground, in the wheel's local frame.</summary>
    public Vector3 relativeVelocity;
    /// <summary>Hit distance minus the effective radius; the suspension distance when airborne.</summary>
    public float distance;
    public float surfaceFriction;
    public int surfaceType;
}
