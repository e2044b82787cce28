using Engine.Core;
using Engine.Mathf;
using Game.Vehicle.Chassis;

namespace Game.Vehicle.Assists;

/// <summary>
/// Eases the steered suspensions toward the steering input, limits the lock at speed with a curve
/// and can turn this object as a steering-wheel model.
/// </summary>
public sealed class SteeringControl : Component
{
    public Transform tr = null!;
    public VehicleParent? vp;
    public float steerRate = 0.1f;
    public float steerAmount;
    /// <summary>Share of full lock allowed versus forward speed in m/s.</summary>
    public AnimationCurve steerCurve = AnimationCurve.Linear(0f, 1f, 30f, 0.1f);
    public bool limitSteer = true;
    public float steerCurveStretch = 1f;
    public bool applyInReverse = true;
    public Suspension[] steeredWheels = [];

    public bool rotate;
    public float maxDegreesRotation;
    public float rotationOffset;
    public float steerRot;

    protected override void OnStart()
    {
        tr = Transform;
        // The root itself may carry the steering too; its own vehicle root is then the one beside it.
        vp = F.GetTopmostParentComponent<VehicleParent>(tr) ?? GetComponent<VehicleParent>();
        if (vp is null)
            Log.Warning($"{this}: no vehicle root above; it steers nothing");
        steeredWheels ??= [];
        steerRot = rotationOffset;
    }

    /// <summary>The speed limit on steering at this forward speed (m/s).</summary>
    public float SteerLimit(float forwardSpeed)
    {
        if (!limitSteer)
            return 1f;
        float s = F.Finite(forwardSpeed / steerCurveStretch);
        return steerCurve.Evaluate(applyInReverse ? MathF.Abs(s) : s);
    }

    protected override void PhysicsStep()
    {
        if (vp is null)
            return;
        steerAmount = SteerLimit(vp.localVelocity.Z) * vp.steerInput;
        float rate = steerRate * DrivingMath.StepFactor(Time.TimeScale);
        for (int i = 0; i < steeredWheels.Length; i++)
        {
            var s = steeredWheels[i];
            if (s is null)
                continue;
            float target = s.steerFactor * steerAmount * (s.steerEnabled ? 1f : 0f) * (s.steerInverted ? -1f : 1f);
            s.steerAngle = Mathx.Lerp(s.steerAngle, target, rate);
        }
    }

    protected override void Tick()
    {
        if (!rotate)
            return;
        steerRot = Mathx.Lerp(steerRot, steerAmount * maxDegreesRotation + rotationOffset, steerRate * Time.TimeScale);
        var e = tr.LocalEulerAngles;
        tr.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, steerRot);
    }
}
