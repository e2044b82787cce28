using Engine.Core;
using Engine.Mathf;

namespace Game.Vehicle.Drivetrain;

/// <summary>The rpm, torque and torque curve handed down the drivetrain, and the speed reported back up.</summary>
public sealed class DriveForce : Component
{
    /// <summary>Target rotational speed handed downstream.</summary>
    public float rpm;
    /// <summary>Drive strength handed downstream (a 0..1 blend weight at the wheel).</summary>
    public float torque;
    /// <summary>The engine's torque curve, passed along.</summary>
    public AnimationCurve? curve;
    /// <summary>Rotational speed reported back upstream.</summary>
    public float feedbackRPM;
    /// <summary>Takes part in power division.</summary>
    public bool active = true;

    public void SetDrive(DriveForce from)
    {
        rpm = from.rpm;
        torque = from.torque;
        curve = from.curve;
    }

    public void SetDrive(DriveForce from, float torqueFactor)
    {
        rpm = from.rpm;
        torque = from.torque * torqueFactor;
        curve = from.curve;
    }
}
