using Engine.Mathf;

namespace Game.Vehicle.Drivetrain;

/// <summary>A variable-ratio transmission: the ratio follows wheel speed (automatic) or the shift-hold inputs.</summary>
public sealed class ContinuousTransmission : Transmission
{
    /// <summary>0..1 position between the lowest and highest ratio.</summary>
    public float targetRatio;
    public float minRatio;
    public float maxRatio;
    public float currentRatio;
    public bool canReverse;
    public bool reversing;
    /// <summary>Change of <see cref="targetRatio"/> per second at full shift-hold input.</summary>
    public float manualShiftRate = 0.5f;
    /// <summary>
    /// Highest <see cref="targetRatio"/> while reversing. At 1 reverse runs through the whole ratio range,
    /// as fast backwards as forwards; lower values keep reversing in the low ratios.
    /// </summary>
    public float maxReverseTarget = 1f;

    protected override void PhysicsStep()
    {
        health = Mathx.Clamp01(F.Finite(health));
        if (targetDrive is null || vp is null)
            return;
        if (maxRPM == -1f)
            maxRPM = CurveEnd() * 1000f;

        if (health > 0f)
        {
            if (automatic)
            {
                if (vp.groundedWheels > 0)
                    targetRatio = (1f - vp.burnout) * Mathx.Clamp01(MathF.Abs(targetDrive.feedbackRPM) / MathF.Max(0.01f, maxRPM * MathF.Abs(currentRatio)));
            }
            else
                targetRatio = Mathx.Clamp01(targetRatio + (vp.upshiftHold - vp.downshiftHold) * manualShiftRate * Time.DeltaTime);
        }
        targetRatio = F.Finite(targetRatio);

        reversing = canReverse && vp.burnout == 0f && vp.localVelocity.Z < 1f
            && (vp.accelInput < 0f || (vp.brakeIsReverse && vp.brakeInput > 0f));
        if (reversing)
            targetRatio = MathF.Min(targetRatio, Mathx.Clamp01(F.Finite(maxReverseTarget, 1f)));
        currentRatio = Mathx.Lerp(minRatio, maxRatio, targetRatio) * (reversing ? -1f : 1f);

        newDrive.curve = targetDrive.curve;
        // A zero ratio would mean an infinite output speed; it passes no drive instead.
        newDrive.rpm = currentRatio != 0f ? targetDrive.rpm / currentRatio : 0f;
        float legacy = legacyTorqueMultiplier && newDrive.curve is not null
            ? newDrive.curve.Evaluate(targetDrive.feedbackRPM * 0.001f * MathF.Abs(currentRatio))
            : 1f;
        newDrive.torque = F.Finite(MathF.Abs(currentRatio) * targetDrive.torque * legacy);
        SetOutputDrives(currentRatio);
    }
}
