using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A rigid body on this object. Its pose drives the transform after each physics step; moving the
/// transform by hand teleports the body. Forces added during a physics step act in that step.
/// Non-finite values are refused with a log line.
/// </summary>
public sealed class Rigidbody : Core.Component
{
    public float Mass { get; set; } = 1f;
    /// <summary>Centre of mass in the object's local frame.</summary>
    public Vector3 CenterOfMass { get; set; }
    public Vector3 WorldCenterOfMass => throw new NotImplementedException();
    /// <summary>Principal moments of inertia (kg m^2) in the body frame; set to override the shape-derived value.</summary>
    public Vector3 InertiaTensor { get; set; }
    public Vector3 Velocity { get; set; }
    /// <summary>World-space angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity { get; set; }
    /// <summary>Linear drag per second (velocity *= 1 - drag*dt).</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public float MaxAngularVelocity { get; set; } = 50f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public RigidbodyConstraints Constraints { get; set; }
    /// <summary>Draw between the previous and current step poses.</summary>
    public bool Interpolate { get; set; } = true;
    public bool DetectCollisions { get; set; } = true;
    public bool IsSleeping => throw new NotImplementedException();

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => throw new NotImplementedException();
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => throw new NotImplementedException();
    public void MovePosition(Vector3 position) => throw new NotImplementedException();
    public void MoveRotation(Quaternion rotation) => throw new NotImplementedException();
    /// <summary>Recomputes the centre of mass from the colliders.</summary>
    public void ResetCenterOfMass() => throw new NotImplementedException();
    public void ResetInertiaTensor() => throw new NotImplementedException();
    public void WakeUp() => throw new NotImplementedException();
    public void Sleep() => throw new NotImplementedException();

    /// <summary>The pose to draw: between the last two steps by <paramref name="alpha"/> (0..1) when interpolating.</summary>
    public void GetRenderPose(float alpha, out Vector3 position, out Quaternion rotation) => throw new NotImplementedException();
}
