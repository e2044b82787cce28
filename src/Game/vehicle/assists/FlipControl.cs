using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Vehicle.Assists;

/// <summary>
/// Air control: pitch, yaw and roll torques from the air-control inputs, braking of unwanted spin,
/// levelling toward the landing spot and a dive along the flight path. Acts only with no wheel down.
/// </summary>
public sealed class FlipControl : Component
{
    /// <summary>Spin (rad/s) up to which an opposing input drives at once instead of braking first.</summary>
    public const float BrakeFirstSpin = 1f;

    public Transform tr = null!;
    public Rigidbody? rb;
    public VehicleParent? vp;
    public bool disableDuringCrash;
    /// <summary>Torque per unit of pitch (x), yaw (y) and roll (z) input.</summary>
    public Vector3 flipPower;
    public bool freeSpinFlip;
    public bool stopFlip;
    public Vector3 rotationCorrection;
    public Quaternion velDir = Quaternion.Identity;
    public float groundCheckDistance = 100f;
    public float groundSteepnessLimit = 0.5f;
    public float diveFactor;

    protected override void OnStart()
    {
        tr = Transform;
        rb = GetComponent<Rigidbody>();
        vp = GetComponent<VehicleParent>();
        if (rb is null || vp is null)
            Log.Warning($"{this}: needs a rigid body and a vehicle root on the same object; it does nothing");
    }

    /// <summary>True when the air controls pushed the vehicle in the last step.</summary>
    public bool Acting { get; private set; }

    protected override void PhysicsStep()
    {
        Acting = false;
        if (rb is null || vp is null)
            return;
        if (vp.groundedWheels != 0)
        {
            // Only acts in the air: out of the physics steps until the vehicle leaves the ground.
            vp.RestUntilAirborne(this);
            return;
        }
        if (vp.crashing && disableDuringCrash)
            return;
        Acting = flipPower != Vector3.Zero || stopFlip || rotationCorrection != Vector3.Zero || diveFactor > 0f;
        velDir = Rot.LookRotation(DrivingMath.WorldUp, rb.Velocity);
        if (flipPower != Vector3.Zero)
            rb.AddRelativeTorque(FlipTorque(), ForceMode.Acceleration);
        if (stopFlip)
            rb.AddRelativeTorque(StopFlipTorque(), ForceMode.Acceleration);
        if (rotationCorrection != Vector3.Zero)
            rb.AddRelativeTorque(CorrectionTorque(), ForceMode.Acceleration);
        if (diveFactor > 0f)
        {
            var left = Vector3.Transform(-Vector3.UnitX, velDir);
            rb.AddTorque(left * Mathx.Clamp01(vp.velMag * 0.01f) * Mathx.Clamp01(vp.upDot) * diveFactor, ForceMode.Acceleration);
        }
    }

    /// <summary>The air-control torque (vehicle frame) for the current inputs and spin.</summary>
    public Vector3 FlipTorque()
    {
        var v = vp!;
        var w = v.localAngularVel;
        return new Vector3(
            AxisTorque(v.pitchInput, flipPower.X, w.X),
            AxisTorque(v.yawInput, flipPower.Y, w.Y),
            AxisTorque(v.rollInput, flipPower.Z, w.Z));
    }

    private float AxisTorque(float i, float p, float w)
    {
        if (freeSpinFlip)
            return i * p;
        if (i == 0f || MathF.Abs(w) <= BrakeFirstSpin || F.IntSign(i * F.Sign(p)) == F.IntSign(w))
            return i * p - w * (1f - MathF.Abs(i)) * MathF.Abs(p);
        // The input opposes a fast spin: brake it first.
        return -w * MathF.Abs(p);
    }

    private Vector3 StopFlipTorque()
    {
        var v = vp!;
        var w = v.localAngularVel;
        float fx = v.pitchInput * flipPower.X != 0f ? 0f : SpinBrake(v.upDot, w.X);
        float fy = 0f;
        if (v.yawInput * flipPower.Y == 0f && v.sqrVelMag > 5f)
            fy = SpinBrake(Vector3.Dot(v.forwardDir, Vector3.Transform(Vector3.UnitY, velDir)), w.Y);
        float fz = v.rollInput * flipPower.Z != 0f ? 0f : SpinBrake(v.upDot, w.Z);
        return new Vector3(-w.X * fx, -w.Y * fy, -w.Z * fz);
    }

    /// <summary>Harder when aligned and at low spin rates.</summary>
    private static float SpinBrake(float alignment, float w)
        => MathF.Pow(Mathx.Clamp01(alignment), Mathx.Clamp(10f - MathF.Abs(w), 2f, 10f)) * 10f;

    private Vector3 CorrectionTorque()
    {
        var v = vp!;
        var w = v.localAngularVel;
        float fd = v.forwardDot, rd = v.rightDot, ud = v.upDot;
        var up = DrivingMath.WorldUp;
        if (groundCheckDistance > 0f)
        {
            var dir = Mathx.Normalized(-up + rb!.Velocity);
            if (Runtime.Physics.Raycast(tr.Position, dir, out var hit, groundCheckDistance, GlobalControl.groundMaskStatic, rb)
                && Vector3.Dot(hit.Normal, up) >= groundSteepnessLimit)
            {
                fd = Vector3.Dot(v.forwardDir, hit.Normal);
                rd = Vector3.Dot(v.rightDir, hit.Normal);
                ud = Vector3.Dot(v.upDir, hit.Normal);
            }
        }
        float ud2 = ud * ud;
        float x = v.pitchInput * flipPower.X == 0f ? fd * (1f - MathF.Abs(rd)) * rotationCorrection.X + ud2 * w.X * -10f : 0f;
        float y = v.yawInput * flipPower.Y == 0f && v.sqrVelMag > 10f
            ? MathF.Abs(ud) * Vector3.Dot(v.forwardDir, Vector3.Transform(Vector3.UnitX, velDir)) * rotationCorrection.Y + ud2 * w.Y * -10f
            : 0f;
        float z = v.rollInput * flipPower.Z == 0f ? ud2 * w.Z * -10f - rd * (1f - MathF.Abs(fd)) * rotationCorrection.Z : 0f;
        return new Vector3(x, y, z);
    }
}
