/*
 * Runs once per physics step and turns wheel contact, inputs and local velocity from VehicleParent
 * into forces and torques on the Rigidbody beside it. With a wheel down, PhysicsStep refreshes
 * groundedFactor first, because the spin, push and downforce helpers scale by it; in the air it
 * only runs down the drag timer that the last ground contact filled. Downforce, roll-over and the
 * fall limit are then tried in both cases. Each helper adds its flag to Acting, which is cleared
 * at the start of the step, and FollowAI reads rolledOver to time its own righting.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Vehicle.Assists;

/// <summary>
/// Arcade help: on the ground drift spin, drift push, straightening, downforce and rolling back
/// over; in the air a short burst of angular drag after take-off and a fall speed limit.
/// </summary>
public sealed class VehicleAssist : Component
{
    /// <summary>Angular drag while the high-drag window after take-off is open.</summary>
    public const float JumpAngularDrag = 10f;
    /// <summary>Length of that window, in hundredths of a second of game time.</summary>
    public const float JumpDragTime = 20f;

    public Transform tr = null!;
    public Rigidbody? rb;
    public VehicleParent? vp;

    public bool basedOnWheelsGrounded;
    public float groundedFactor = 1f;

    public float driftSpinAssist;
    public float driftSpinSpeed;
    public float driftSpinExponent = 1f;
    public bool autoSteerDrift;
    /// <summary>Drift angle at full steering, degrees.</summary>
    public float maxDriftAngle = 70f;
    public float targetDriftAngle;
    public AnimationCurve driftSpinCurve = AnimationCurve.Linear(0f, 0f, 10f, 1f);
    public float driftPush;
    public bool straightenAssist;

    public float downforce = 1f;
    public bool invertDownforceInReverse;
    public bool applyDownforceInAir;
    public AnimationCurve downforceCurve = AnimationCurve.Linear(0f, 0f, 20f, 1f);

    public bool autoRollOver;
    public bool steerRollOver;
    public bool rolledOver;
    public float rollCheckDistance = 1f;
    public float rollOverForce = 1f;
    public float rollSpeedThreshold;

    public bool angularDragOnJump;
    public float initialAngularDrag;
    public float angDragTime;

    public float fallSpeedLimit = float.PositiveInfinity;
    public bool applyFallLimitUpwards;

    protected override void OnStart()
    {
        tr = Transform;
        rb = GetComponent<Rigidbody>();
        vp = GetComponent<VehicleParent>();
        if (rb is null || vp is null)
            Log.Warning($"{this}: needs a rigid body and a vehicle root on the same object; it does nothing");
        // Read once here and written back on every grounded step, so a drag set on the body
        // elsewhere later does not last.
        initialAngularDrag = rb?.AngularDrag ?? 0f;
    }

    private int WheelCount => vp is null ? 0 : vp.hover ? vp.hoverWheels.Length : vp.wheels.Length;

    /// <summary>The assists that pushed the vehicle in the last step (for the telemetry panel).</summary>
    public AssistActivity Acting { get; private set; }

    protected override void PhysicsStep()
    {
        Acting = AssistActivity.None;
        if (rb is null || vp is null)
            return;
        if (vp.groundedWheels == 0)
        {
            if (angularDragOnJump)
            {
                // The timer starts at 0 and is filled only by ground contact, so a vehicle spawned
                // in the air gets no extra drag. It keeps running while the vehicle is tilted too
                // far for the drag to apply.
                angDragTime = MathF.Max(0f, angDragTime - DrivingMath.StepFactor(Time.TimeScale));
                rb.AngularDrag = angDragTime > 0f && vp.upDot > 0.5f ? JumpAngularDrag : initialAngularDrag;
                if (angDragTime > 0f && vp.upDot > 0.5f)
                    Acting |= AssistActivity.JumpDrag;
            }
        }
        else
        {
            // With four wheels, three down gives 3 / 4 = 0 and four down gives 1. A vehicle
            // without wheels gets 0 instead of a division by zero.
            int count = WheelCount;
            // Integer quotient on purpose: the assists act only with every wheel down.
            groundedFactor = basedOnWheelsGrounded ? (count > 0 ? vp.groundedWheels / count : 0) : 1f;
            angDragTime = JumpDragTime;
            rb.AngularDrag = initialAngularDrag;
            if (driftSpinAssist > 0f)
                ApplySpinAssist();
            if (driftPush > 0f)
                ApplyDriftPush();
        }

        if (downforce > 0f)
            ApplyDownforce();
        if (autoRollOver || steerRollOver)
            RollOver();

        float vy = vp.localVelocity.Y;
        // The push opposes the whole vertical speed, not just the excess, along the vehicle's own
        // up axis: at -60 with a limit of 50 it is 60 m/s^2, which takes off 1.2 m/s in a 0.02 s
        // step. The default infinite limit turns it off.
        if (MathF.Abs(vy) > fallSpeedLimit && (vy < 0f || applyFallLimitUpwards))
        {
            rb.AddRelativeForce(new Vector3(0f, -vy, 0f), ForceMode.Acceleration);
            Acting |= AssistActivity.FallLimit;
        }
    }

    /// <summary>Target yaw rate of the spin assist for the current inputs and slide.</summary>
    public float TargetYawRate()
    {
        var v = vp!;
        var lv = v.localVelocity;
        if (autoSteerDrift)
        {
            float d = F.IntSign(v.steerInput);
            // Sliding toward the steered side asks for the full angle, otherwise the angle follows
            // the input: steering 0.5 with a 70 degree maximum gives -70 when sliding right and
            // -35 when sliding left.
            float s = F.Sign(lv.X) != d ? v.steerInput : d;
            targetDriftAngle = -s * maxDriftAngle;
            var vel = Mathx.Normalized(new Vector3(lv.X, 0f, lv.Z));
            float rad = targetDriftAngle * Mathx.Deg2Rad;
            var aim = Mathx.Normalized(new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)));
            var e = vel - aim;
            // Moving forward, e.Z is positive while the slide is shallower than the aim and
            // negative beyond it, so the spin reverses past the target angle: for 35 degrees aim.Z
            // is 0.82, against 1 when going straight and 0.5 at a 60 degree slide. The last term
            // damps yaw most when travel and aim line up.
            return driftSpinSpeed * e.Length() * F.Sign(e.Z) * d - 2f * v.localAngularVel.Y * Mathx.Clamp01(Vector3.Dot(vel, aim));
        }
        float t = v.steerInput * driftSpinSpeed;
        // Mirror the steering when driving backwards under the reverse input.
        if (lv.Z < 0f)
            t *= v.accelAxisIsBrake ? F.Sign(v.accelInput) : F.Sign(F.MaxAbs(v.accelInput, -v.brakeInput));
        return t;
    }

    private void ApplySpinAssist()
    {
        var v = vp!;
        var lv = v.localVelocity;
        float t = TargetYawRate();
        // |x|^e stands for |x^e|: the same wherever the latter is defined, and never NaN.
        float slide = MathF.Pow(MathF.Abs(lv.X), driftSpinExponent);
        // Proportional to the yaw rate error and faded in by sideways speed: an error of 1.5 at a
        // 5 m/s slide gives 0.75 with the default curve and both factors at 1.
        float yaw = (t - v.localAngularVel.Y) * driftSpinAssist * driftSpinCurve.Evaluate(F.Finite(slide)) * groundedFactor;
        rb!.AddRelativeTorque(new Vector3(0f, F.Finite(yaw), 0f), ForceMode.Acceleration);
        if (yaw != 0f)
            Acting |= AssistActivity.DriftSpin;

        if (!straightenAssist || v.steerInput != 0f || v.sqrVelMag <= 5f)
            return;
        // The sine of the slip angle, so the 0.1 bound is about 5.7 degrees; larger slides are
        // left alone. The sign of lv.Z flips the torque so that in reverse the tail lines up with
        // the travel. groundedFactor plays no part here.
        float q = Vector3.Dot(tr.Right, Mathx.Normalized(rb.Velocity));
        if (MathF.Abs(q) < 0.1f)
        {
            rb.AddRelativeTorque(new Vector3(0f, q * 100f * F.Sign(lv.Z) * driftSpinAssist, 0f), ForceMode.Acceleration);
            Acting |= AssistActivity.Straighten;
        }
    }

    private void ApplyDriftPush()
    {
        var v = vp!;
        var lv = v.localVelocity;
        float a = v.accelAxisIsBrake ? v.accelInput : v.accelInput - v.brakeInput;
        float c = Vector3.Dot(v.forwardDir, Mathx.Normalized(rb!.Velocity));
        // The last factor is 0 when travelling straight along the nose and nears 1 when fully
        // sideways. The result is a bare magnitude; the direction comes from the slide alone.
        float m = MathF.Abs(a * MathF.Abs(lv.X) * driftPush * groundedFactor * (1f - MathF.Abs(c)));
        // The frame of norm has the ground normal on Z, so the forward part goes into Y.
        var push = v.norm.ToWorldDirection(new Vector3(m * F.Sign(lv.X), m * F.Sign(lv.Z), 0f));
        rb.AddForce(DrivingMath.Finite(push), ForceMode.Acceleration);
        if (m != 0f)
            Acting |= AssistActivity.DriftPush;
    }

    private void ApplyDownforce()
    {
        var v = vp!;
        if (v.groundedWheels == 0 && !applyDownforceInAir)
            return;
        float speed = MathF.Abs(v.localVelocity.Z);
        float grounded = applyDownforceInAir ? 1f : groundedFactor;
        float curve = downforceCurve.Evaluate(speed) * downforce * grounded;
        float f = curve * (invertDownforceInReverse ? F.Sign(v.localVelocity.Z) : 1f);
        rb!.AddRelativeForce(new Vector3(0f, -f, 0f), ForceMode.Acceleration);
        if (f != 0f)
            Acting |= AssistActivity.Downforce;
        // Uses curve rather than f, whose sign is already flipped in reverse.
        if (invertDownforceInReverse && v.localVelocity.Z < 0f)
            rb.AddRelativeTorque(new Vector3(curve, 0f, 0f), ForceMode.Acceleration);
    }

    private void RollOver()
    {
        var v = vp!;
        // The cheap tests come first so that rays are cast only for a slow, tilted vehicle off its
        // wheels. At the default threshold of 0 no speed is low enough.
        rolledOver = v.groundedWheels == 0 && v.velMag < rollSpeedThreshold && v.upDot < 0.8f && rollCheckDistance > 0f
            && (Probe(v.upDir) || Probe(v.rightDir) || Probe(-v.rightDir));
        if (!rolledOver)
            return;
        Acting |= AssistActivity.RollOver;
        // Steering input wins over the automatic roll, which turns the raised side back down.
        if (steerRollOver && v.steerInput != 0f)
            rb!.AddRelativeTorque(new Vector3(0f, 0f, -v.steerInput * rollOverForce), ForceMode.Acceleration);
        else if (autoRollOver)
            rb!.AddRelativeTorque(new Vector3(0f, 0f, -F.Sign(v.rightDot) * rollOverForce), ForceMode.Acceleration);
    }

    /// <summary>
    /// Measured from the vehicle's origin, so rollCheckDistance has to reach beyond the roof or
    /// side to find the ground.
    /// </summary>
    private bool Probe(Vector3 dir)
        => Runtime.Physics.Raycast(tr.Position, dir, out _, rollCheckDistance, GlobalControl.groundMaskStatic, rb);
}
