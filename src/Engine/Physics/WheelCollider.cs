using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Engine.Physics;

/// <summary>
/// A ray-cast wheel on the rigid body above it. Every physics step it casts from its object's
/// position down the object's up axis, carries the body on a spring and damper, spins under motor
/// and brake torque, and pushes the body with forward and sideways tyre forces from two friction
/// curves. The forces go to the body in the same step. Non-finite inputs are refused with one log line.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Below this rolling speed (m/s) slips are taken over this speed, so a car at rest does not read huge slips.</summary>
    public const float MinSlipSpeed = 0.5f;
    /// <summary>The bump stop: this many times the spring rate once the wheel is pushed past its travel.</summary>
    public const float BumpStopFactor = 10f;

    private float radius = 0.5f;
    private float mass = 20f;
    private float suspensionDistance = 0.3f;
    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;
    private bool refused;

    public WheelSpring SuspensionSpring = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;
    /// <summary>Layers the wheel stands on.</summary>
    public int LayerMask = Layers.AllMask & ~(1 << Layers.IgnoreRaycast) & ~(1 << Layers.IgnoreWheelCast);

    private Rigidbody? body;
    private int wheelsOnBody = 1;
    private float angularVelocity;
    private float spinDegrees;
    private float lastCompression;
    private bool grounded;
    private WheelHit hit;
    private float hitDistance;

    public float Radius { get => radius; set => Set(ref radius, value, 0.01f, "radius"); }
    public float Mass { get => mass; set => Set(ref mass, value, 0.01f, "mass"); }
    public float SuspensionDistance { get => suspensionDistance; set => Set(ref suspensionDistance, value, 0f, "suspension distance"); }
    /// <summary>Drive torque at the axle (N m), positive forward.</summary>
    public float MotorTorque { get => motorTorque; set => Set(ref motorTorque, value, float.NegativeInfinity, "motor torque"); }
    /// <summary>Brake torque (N m), always opposing the spin.</summary>
    public float BrakeTorque { get => brakeTorque; set => Set(ref brakeTorque, value, 0f, "brake torque"); }
    /// <summary>Steer angle in degrees about the up axis, positive to the right.</summary>
    public float SteerAngle { get => steerAngle; set => Set(ref steerAngle, value, float.NegativeInfinity, "steer angle"); }

    /// <summary>Wheel spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => angularVelocity * 60f / MathF.Tau;
    public bool IsGrounded => grounded;
    public Rigidbody? AttachedRigidbody => body;
    /// <summary>Current compression of the spring (m), 0 at full droop.</summary>
    public float Compression => lastCompression;

    /// <summary>
    /// Sets the spin to roll without slip at this ground speed (m/s, positive forward): a body handed
    /// to the wheels while already moving starts with its tyres matching the road.
    /// </summary>
    public void SetRollingSpeed(float speed)
    {
        if (!float.IsFinite(speed))
        {
            Set(ref angularVelocity, speed, float.NegativeInfinity, "rolling speed");
            return;
        }
        angularVelocity = speed / radius;
    }

    /// <summary>The ground under the wheel in the last step; false (and a zero record) when airborne.</summary>
    public bool GetGroundHit(out WheelHit result)
    {
        result = grounded ? hit : default;
        return grounded;
    }

    /// <summary>Where the visual wheel sits and how it is turned: on the ground, or hanging at full travel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float drop = grounded ? MathF.Min(hitDistance - radius, suspensionDistance) : suspensionDistance;
        position = t.Position - up * drop;
        rotation = t.Rotation * Rot.AngleAxis(steerAngle, Vector3.UnitY) * Rot.AngleAxis(spinDegrees, Vector3.UnitX);
    }

    protected override void OnStart() => FindBody();

    protected override void OnDisabled()
    {
        grounded = false;
        hit = default;
    }

    private void FindBody()
    {
        body = GetComponentInParent<Rigidbody>();
        if (body is null)
            return;
        var all = body.GetComponentsInChildren<WheelCollider>();
        wheelsOnBody = Math.Max(1, all.Length);
    }

    protected override void PhysicsStep()
    {
        if (body is null || body.GameObject.IsDestroyed)
            FindBody();
        if (body is null || body.IsKinematic)
        {
            grounded = false;
            return;
        }
        float dt = Time.FixedDeltaTime;
        var t = Transform;
        var up = t.Up;
        var origin = t.Position;
        float inertia = MathF.Max(0.5f * mass * radius * radius, 1e-3f);
        float reach = suspensionDistance + radius;

        if (!Runtime.Physics.RaycastFrom(body, origin, -up, out var ray, reach, LayerMask))
        {
            Airborne(dt, inertia);
            return;
        }

        // Suspension: the spring carries this wheel's share of the body at the target position.
        float compression = reach - ray.Distance;
        if (!grounded)
            lastCompression = compression;
        float compressionSpeed = (compression - lastCompression) / dt;
        lastCompression = compression;
        float share = body.Mass / wheelsOnBody;
        float load = share * Runtime.Physics.Gravity.Length()
            + SuspensionSpring.Spring * (compression - Mathx.Clamp01(SuspensionSpring.TargetPosition) * suspensionDistance)
            + SuspensionSpring.Damper * compressionSpeed;
        if (compression > suspensionDistance)
            load += SuspensionSpring.Spring * BumpStopFactor * (compression - suspensionDistance);
        load = float.IsFinite(load) ? MathF.Max(load, 0f) : 0f;

        // Tyre frame on the ground plane, turned by the steer angle.
        var normal = ray.Normal.LengthSquared() > 0.5f ? ray.Normal : up;
        var steerRot = t.Rotation * Rot.AngleAxis(steerAngle, Vector3.UnitY);
        var forward = Flat(Vector3.Transform(Vector3.UnitZ, steerRot), normal);
        var side = Flat(Vector3.Transform(Vector3.UnitX, steerRot), normal);
        var point = ray.Point;
        var v = body.GetPointVelocity(point);
        if (ray.Collider.AttachedRigidbody is { } ground && !ReferenceEquals(ground, body))
            v -= ground.GetPointVelocity(point);
        float vLong = Vector3.Dot(v, forward);
        float vLat = Vector3.Dot(v, side);
        float rolling = MathF.Max(MathF.Abs(vLong), MinSlipSpeed);

        // Drive, then grip: no more force than the curve allows, and no more than it takes to match
        // wheel and ground speed within this step (a stiff tyre on a 50 Hz step would ring otherwise).
        angularVelocity += motorTorque / inertia * dt;
        float surface = angularVelocity * radius;
        float forwardSlip = (surface - vLong) / rolling;
        float effectiveMass = share;
        float lockForce = (surface - vLong) / (dt * (radius * radius / inertia + 1f / effectiveMass));
        float maxForward = ForwardFriction.Evaluate(forwardSlip) * load;
        float fx = Mathx.Clamp(lockForce, -maxForward, maxForward);
        angularVelocity -= fx * radius / inertia * dt;
        ApplyBrake(dt, inertia);

        float sideSlip = vLat / rolling;
        float maxSide = SidewaysFriction.Evaluate(sideSlip) * load;
        float fy = Mathx.Clamp(-vLat * effectiveMass / dt, -maxSide, maxSide);

        var force = up * load + forward * fx + side * fy;
        if (Mathx.IsFinite(force))
            body.AddForceAtPosition(force, point);

        spinDegrees = Rot.Wrap360(spinDegrees + angularVelocity * Mathx.Rad2Deg * dt);
        grounded = true;
        hitDistance = ray.Distance;
        hit = new WheelHit
        {
            Point = point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sideSlip,
            Collider = ray.Collider,
        };
    }

    private void Airborne(float dt, float inertia)
    {
        grounded = false;
        hit = default;
        lastCompression = 0f;
        angularVelocity += motorTorque / inertia * dt;
        ApplyBrake(dt, inertia);
        spinDegrees = Rot.Wrap360(spinDegrees + angularVelocity * Mathx.Rad2Deg * dt);
    }

    /// <summary>Brake torque slows the spin towards zero and never reverses it.</summary>
    private void ApplyBrake(float dt, float inertia)
    {
        float slow = brakeTorque / inertia * dt;
        angularVelocity = MathF.Abs(angularVelocity) <= slow ? 0f : angularVelocity - MathF.Sign(angularVelocity) * slow;
    }

    private static Vector3 Flat(Vector3 dir, Vector3 normal)
    {
        var d = dir - normal * Vector3.Dot(dir, normal);
        float len = d.Length();
        return len > 1e-6f ? d / len : dir;
    }

    private void Set(ref float field, float value, float min, string what)
    {
        if (!float.IsFinite(value))
        {
            if (!refused)
                Log.Warning($"Wheel collider \"{Name}\" refused {what} {value}; kept {field}");
            refused = true;
            return;
        }
        field = MathF.Max(value, min);
    }
}
