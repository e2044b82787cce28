using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Vehicle.Assists;

/// <summary>
/// Keeps a two-wheeled vehicle upright, leans it into turns and slides, and lifts the front or
/// rear wheel (wheelie, stoppie) from the pitch input.
/// </summary>
public sealed class VehicleBalance : Component
{
    /// <summary>Gain from lean error (dot product) to target spin rate, and from rate error to torque.</summary>
    public const float LeanGain = 20f;
    public const float RateGain = 100f;

    public Transform tr = null!;
    public Rigidbody? rb;
    public VehicleParent? vp;
    public float actualPitchInput;
    public Vector3 targetLean;
    public Vector3 targetLeanActual;
    /// <summary>x: wheelie/stoppie strength, y: one-wheel steering yaw, z: side lean limit.</summary>
    public Vector3 leanFactor;
    public float leanSmoothness;
    public AnimationCurve leanRollCurve = AnimationCurve.Linear(0f, 0f, 10f, 1f);
    public AnimationCurve leanPitchCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve leanYawCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float endoSpeedThreshold;
    public float pitchExponent;
    public float slideLeanFactor = 1f;

    protected override void OnStart()
    {
        tr = Transform;
        rb = GetComponent<Rigidbody>();
        vp = GetComponent<VehicleParent>();
        if (rb is null || vp is null)
            Log.Warning($"{this}: needs a rigid body and a vehicle root on the same object; it does nothing");
        targetLeanActual = tr.Up;
    }

    private bool OneWheel => vp!.wheels.Length == 1;

    protected override void PhysicsStep()
    {
        if (rb is null || vp is null)
            return;
        // Above the endo speed only lifting the front (negative pitch) acts.
        actualPitchInput = OneWheel ? 0f : Mathx.Clamp(vp.pitchInput, -1f, vp.velMag > endoSpeedThreshold ? 0f : 1f);
        if (vp.groundedWheels > 0 && leanFactor != Vector3.Zero && vp.norm is not null)
            Lean();
    }

    /// <summary>The target up direction in the normal orientation object's frame.</summary>
    public Vector3 TargetLean(Vector3 groundUpLocal)
    {
        var v = vp!;
        var lv = v.localVelocity;
        var l = groundUpLocal;
        float c = Mathx.Clamp(lv.X * slideLeanFactor, -slideLeanFactor * leanFactor.Z, slideLeanFactor * leanFactor.Z);
        c = Mathx.Clamp(c - v.rollInput * leanFactor.Z * leanRollCurve.Evaluate(MathF.Abs(lv.Z)), -leanFactor.Z, leanFactor.Z);
        float x = Mathx.Lerp(l.X, c, MathF.Abs(F.MaxAbs(v.steerInput, v.rollInput)));
        // 0 raised to 0 is 1: with no exponent authored the pitch term is leanFactor.x even at rest.
        float pitch = F.Sign(actualPitchInput) * MathF.Pow(MathF.Abs(actualPitchInput), pitchExponent) * leanFactor.X;
        float z = (1f - MathF.Abs(F.MaxAbs(actualPitchInput * leanFactor.X, v.rollInput * leanFactor.Z))) * l.Z;
        return new Vector3(x, pitch, z);
    }

    private void Lean()
    {
        var v = vp!;
        var norm = v.norm;
        var up = DrivingMath.WorldUp;
        var avg = v.wheelNormalAverage;
        // The steeper the vehicle is pitched, the more it follows the ground normal.
        var n = Vector3.Dot(avg, up) > 0f ? Mathx.Lerp(up, avg, 2f * MathF.Abs(Vector3.Dot(norm.Up, up))) : avg;
        targetLean = TargetLean(norm.ToLocalDirection(n));
        float t = (1f - leanSmoothness) * DrivingMath.StepFactor(Time.TimeScale);
        var next = Mathx.Normalized(Mathx.Lerp(targetLeanActual, norm.ToWorldDirection(targetLean), t));
        if (next != Vector3.Zero)
            targetLeanActual = next;

        var w = v.localAngularVel;
        float pitchScale = OneWheel ? 1f : leanPitchCurve.Evaluate(MathF.Abs(actualPitchInput));
        var pitch = norm.Right * -(Vector3.Dot(v.forwardDir, targetLeanActual) * LeanGain - w.X) * RateGain * pitchScale;

        float normalSpin = norm.ToLocalDirection(rb!.AngularVelocity).Z;
        float y = v.groundedWheels == 1 ? leanFactor.Y * v.steerInput - normalSpin : 0f;
        var yaw = norm.Forward * y * RateGain * leanYawCurve.Evaluate(MathF.Abs(v.steerInput));
        var roll = norm.Up * (Vector3.Dot(v.rightDir, targetLeanActual) * -LeanGain - w.Z) * RateGain;
        // The gains are per hundredth of a second: a rate gain of 100 cancels a spin in one 0.01 s
        // step, and at longer steps it would overshoot and shake the bike apart. Scaling by the
        // level's step keeps each step's correction the same as at 0.01 s.
        float stepGain = TimeMaster.fixedTimeFactor;
        rb.AddTorque(DrivingMath.Finite((pitch + yaw + roll) * stepGain), ForceMode.Acceleration);

        if (v.groundedWheels == 1 && leanFactor.Y > 0f)
            rb.AddTorque(DrivingMath.Finite(norm.ToWorldDirection(new Vector3(0f, 0f, leanFactor.Y * v.steerInput - normalSpin))), ForceMode.Acceleration);
    }
}
