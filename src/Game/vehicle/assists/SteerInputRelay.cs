using Engine.Core;
using Engine.Mathf;
using Game.Vehicle.Chassis;

namespace Game.Vehicle.Assists;

/// <summary>
/// Eases every steerable suspension's steering command toward the driver's steering input. A plain
/// stand-in until the vehicle carries the full steering and assist behaviour.
/// </summary>
public sealed class SteerInputRelay : Component
{
    /// <summary>Steering command change per second (full lock to centre in 1 / rate seconds).</summary>
    public float steerRate = 4f;

    private VehicleParent? vp;
    private Suspension[] suspensions = [];

    protected override void OnStart()
    {
        vp = GetComponent<VehicleParent>();
        suspensions = GetComponentsInChildren<Suspension>();
    }

    protected override void PhysicsStep()
    {
        if (vp is null)
            return;
        float step = steerRate * Time.DeltaTime;
        foreach (var s in suspensions)
        {
            if (!s.steerEnabled)
                continue;
            float target = vp.steerInput * (s.steerInverted ? -1f : 1f) * s.steerFactor;
            s.steerAngle = Mathx.MoveTowards(s.steerAngle, Mathx.Clamp(target, -1f, 1f), step);
        }
    }
}
