using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Base of all colliders. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or
/// an ancestor; without one it is static. The layer and tag are the object's.
/// </summary>
public abstract class Collider : Core.Component
{
    public bool IsTrigger { get; set; }
    public PhysicMaterial? Material { get; set; }
    public Rigidbody? AttachedRigidbody { get; internal set; }
    /// <summary>World-space bounds (min, max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds => throw new NotImplementedException();
    /// <summary>Closest point on the collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint) => throw new NotImplementedException();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    /// <summary>Total height including the caps.</summary>
    public float Height { get; set; } = 2f;
    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get; set; } = 1;
}

/// <summary>A mesh collider: convex (a hull of the vertices, may move) or a static triangle mesh.</summary>
public sealed class MeshCollider : Collider
{
    public Rendering.Mesh? SharedMesh { get; set; }
    public bool Convex { get; set; }
}

/// <summary>Height field with paint layers (splat weights) that surfaces can read.</summary>
public sealed class TerrainData
{
    /// <summary>Samples per side of the height grid.</summary>
    public int Resolution { get; set; } = 65;
    /// <summary>Heights normalised 0..1, [z, x].</summary>
    public float[,] Heights { get; set; } = new float[65, 65];
    /// <summary>World size: x width, y maximum height, z length.</summary>
    public Vector3 Size { get; set; } = new(100f, 10f, 100f);
    /// <summary>Paint weights [z, x, layer] on an alpha grid.</summary>
    public float[,,] Alphamaps { get; set; } = new float[1, 1, 1];
    public int AlphamapResolution => Alphamaps.GetLength(0);
    public int AlphamapLayers => Alphamaps.GetLength(2);
    /// <summary>Height in metres at a local (x, z) position, bilinear.</summary>
    public float SampleHeight(float localX, float localZ) => throw new NotImplementedException();
}

public sealed class TerrainCollider : Collider
{
    public TerrainData? Data { get; set; }
}

/// <summary>Joint limits in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public float Bounciness;
}

public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}

/// <summary>
/// A hinge to another body (or the world). Anchor and axis in this object's frame. The joined bodies
/// do not collide with each other. Breaks (and removes itself) above the break force or torque.
/// </summary>
public sealed class HingeJoint : Core.Component
{
    public Rigidbody? ConnectedBody { get; set; }
    public Vector3 Anchor { get; set; }
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    public Vector3 ConnectedAnchor { get; set; }
    public bool AutoConfigureConnectedAnchor { get; set; } = true;
    public bool UseLimits { get; set; }
    public JointLimits Limits { get; set; }
    public bool UseSpring { get; set; }
    public JointSpring Spring { get; set; }
    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;
    /// <summary>Current hinge angle in degrees.</summary>
    public float Angle => throw new NotImplementedException();
    public bool IsBroken { get; internal set; }
    /// <summary>Raised once when the joint breaks, with the force that broke it.</summary>
    public event Action<float>? Broken;
    internal void RaiseBroken(float force) => Broken?.Invoke(force);
}
