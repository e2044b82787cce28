using Engine.Core;
using Engine.Mathf;

namespace Game.Vehicle.Hover;

/// <summary>Turns the steering input into a side push on chosen hover points, weaker with speed, and can turn a steering part.</summary>
public sealed class HoverSteer : Component
{
    public float steerRate = 1f;
    public float steerAmount;
    /// <summary>Steering factor over forward speed (m/s).</summary>
    public AnimationCurve steerCurve = AnimationCurve.Linear(0f, 1f, 30f, 0.1f);
    public float steerCurveStretch = 1f;
    public HoverWheel[] steeredWheels = [];
    public bool rotate;
    public float maxDegreesRotation;
    public float rotationOffset;
    public float steerRot;

    public Transform tr = null!;
    public VehicleParent? vp;

    protected override void OnStart()
    {
        tr = Transform;
        vp = F.GetTopmostParentComponent<VehicleParent>(tr);
        if (vp is null)
            Log.Warning($"{this}: no vehicle root above the hover steering; it steers nothing");
        steeredWheels ??= [];
        if (!float.IsFinite(steerRate))
        {
            Log.Warning($"{this}: steer rate {steerRate} is not a number; using 1");
            steerRate = 1f;
        }
    }

    protected override void PhysicsStep()
    {
        if (vp is null)
            return;
        // A zero stretch reads the curve at its far end rather than at infinity.
        float speed = F.Finite(MathF.Abs(vp.localVelocity.Z / steerCurveStretch), float.MaxValue);
        steerAmount = F.Finite(steerCurve.Evaluate(speed) * vp.steerInput);
        for (int i = 0; i < steeredWheels.Length; i++)
            if (steeredWheels[i] is { } w)
                w.steerRate = steerAmount * steerRate;
    }

    protected override void Tick()
    {
        if (!rotate)
            return;
        steerRot = F.Finite(Mathx.Lerp(steerRot, steerAmount * maxDegreesRotation + rotationOffset, steerRate * 0.1f * Time.TimeScale));
        var e = tr.LocalEulerAngles;
        tr.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, steerRot);
    }
}
