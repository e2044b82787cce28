using System.Numerics;
using Engine.Physics;

namespace Game.Vehicle.Hover;

/// <summary>The ground contact of one hover point.</summary>
[Serializable]
public sealed class HoverContact
{
    public bool grounded;
    public Collider? col;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;
    public float distance;
}
