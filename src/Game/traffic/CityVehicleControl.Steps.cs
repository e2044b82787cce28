using System.Numerics;
using Engine.Mathf;

namespace Game.Traffic;

// Steps of the physics step that the car and the bike take alike.
public abstract partial class CityVehicleControl
{
    /// <summary>Body speed in the city unit, handed to the driver too.</summary>
    protected void MeasureSpeed()
    {
        speed = rb!.Velocity.Length() * SpeedUnit;
        AIVScript.vehicleSpeed = speed;
    }

    /// <summary>A new centre of mass rebuilds the body's shapes, so it is set only when it changes.</summary>
    protected void HoldCentre(Vector3 centre)
    {
        if (rb!.CenterOfMass != centre)
            rb.CenterOfMass = centre;
    }

    /// <summary>The rpm the wheels may be driven up to follows the throttle.</summary>
    protected void RaiseWantedRpm() => wantedRPM = 0.9f * wantedRPM + 0.1f * (accel * WantedRpmAtFullThrottle);

    /// <summary>Sum and count of this step's driven-wheel rpm samples.</summary>
    protected float rpmSum;
    protected int rpmCount;

    protected void BeginRpmSamples()
    {
        rpmSum = 0f;
        rpmCount = 0;
    }

    /// <summary>A driven wheel's rpm sample: the wheel's own, or the idle rpm times the throttle in neutral or on the hand brake in the lowest gears.</summary>
    protected void SampleRpm(WheelComponent w, float idleRpm)
    {
        if (!w.drive)
            return;
        rpmSum += NeutralGear || (brake && currentGear <= 1) ? idleRpm * accel : w.collider.Rpm;
        rpmCount++;
    }

    /// <summary>Full lock up to the steering speed scale, then less in proportion to speed.</summary>
    protected float SpeedSteer(WheelComponent w, float maxSteerAngle)
        => steer * w.maxSteer / Mathx.Clamp(speed / maxSteerAngle, 1f, maxSteerAngle);

    /// <summary>The engine's pitch and volume, for a vehicle whose engine runs.</summary>
    protected void EngineSoundStep(Engine.Audio.AudioSource? engine, float idleRpm, float shiftUpRpm)
    {
        if (AIVScript.vehicleStatus != VehicleStatus.EmptyOff && engine is not null)
            EngineSound(engine, idleRpm, shiftUpRpm);
    }
}
