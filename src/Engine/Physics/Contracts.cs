using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

public enum ForceMode
{
    /// <summary>Newtons, scaled by the step length.</summary>
    Force,
    /// <summary>m/s^2 (rad/s^2 for torques), mass-independent, scaled by the step length.</summary>
    Acceleration,
    /// <summary>Momentum change at once.</summary>
    Impulse,
    /// <summary>Velocity change at once, mass-independent.</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CombineMode { Average, Minimum, Multiply, Maximum }

/// <summary>Surface response of a collider.</summary>
public sealed class PhysicMaterial
{
    public string Name { get; set; } = "material";
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
    public CombineMode FrictionCombine { get; set; } = CombineMode.Average;
    public CombineMode BounceCombine { get; set; } = CombineMode.Average;
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>Index of the triangle hit on a triangle mesh, else -1.</summary>
    public int TriangleIndex;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
}

public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points away from the other collider, towards the receiving one.</summary>
    public Vector3 Normal;
    public Collider ThisCollider;
    public Collider OtherCollider;
    public float Separation;
}

/// <summary>
/// A contact report as one body sees it. Instances are reused by the physics world: read them in
/// the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contacts = new ContactPoint[4];
    public int ContactCount { get; internal set; }
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public SceneObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other body relative to this one at the contact (m/s).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse of the contact in the last step.</summary>
    public Vector3 Impulse { get; internal set; }
    public ContactPoint GetContact(int index) => contacts[index];
}
