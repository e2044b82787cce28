using Engine.Core;

namespace Game.Vehicle.Drivetrain;

/// <summary>Base of gearboxes: health, power division among the outputs and feedback collection.</summary>
public abstract class Transmission : Component
{
    public float strength = 1f;
    public float health = 1f;
    public VehicleParent? vp;
    public DriveForce? targetDrive;
    public DriveForce newDrive = null!;
    public bool automatic;
    public bool skidSteerDrive;
    public bool legacyTorqueMultiplier;
    public DriveForce[] outputDrives = [];
    public float driveDividePower = 3f;
    public float maxRPM = -1f;

    protected override void OnStart()
    {
        vp = F.GetTopmostParentComponent<VehicleParent>(Transform);
        targetDrive = GetComponent<DriveForce>();
        if (targetDrive is null)
            Log.Warning($"{this}: no drive record on the transmission object; it passes no drive");
        newDrive = AddComponent<DriveForce>();
        outputDrives ??= [];
    }

    public void ResetMaxRPM() => maxRPM = -1f;

    /// <summary>Divides <see cref="newDrive"/> among the active outputs and collects their feedback times the ratio.</summary>
    public void SetOutputDrives(float ratio)
    {
        int n = 0;
        for (int i = 0; i < outputDrives.Length; i++)
            if (outputDrives[i] is { active: true })
                n++;
        if (n == 0)
        {
            // Nothing to drive: report a still output rather than 0/0.
            if (targetDrive is not null)
                targetDrive.feedbackRPM = 0f;
            return;
        }
        float f = MathF.Pow(1f / n, driveDividePower);
        float sum = 0f;
        for (int i = 0; i < outputDrives.Length; i++)
        {
            var o = outputDrives[i];
            if (o is null || !o.active)
                continue;
            sum += skidSteerDrive ? MathF.Abs(o.feedbackRPM) : o.feedbackRPM;
            o.SetDrive(newDrive, f);
        }
        if (targetDrive is not null)
            targetDrive.feedbackRPM = F.Finite(sum / n * ratio);
    }

    /// <summary>Time of the last key of the incoming torque curve, 0 without one.</summary>
    protected float CurveEnd()
    {
        var c = targetDrive?.curve;
        return c is null || c.Length == 0 ? 0f : c[c.Length - 1].Time;
    }
}
