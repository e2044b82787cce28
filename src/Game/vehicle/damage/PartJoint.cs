using System.Numerics;

namespace Game.Vehicle.Damage;

/// <summary>One hinge a loose part can hang on: anchor and axis in the part's frame, limits and spring of the hinge.</summary>
public sealed class PartJoint
{
    public Vector3 hingeAnchor;
    public Vector3 hingeAxis = Vector3.UnitX;
    public bool useLimits;
    /// <summary>Degrees.</summary>
    public float minLimit;
    /// <summary>Degrees.</summary>
    public float maxLimit;
    public float bounciness;
    public bool useSpring;
    /// <summary>Degrees.</summary>
    public float springTargetPosition;
    public float springForce;
    public float springDamper;
}
