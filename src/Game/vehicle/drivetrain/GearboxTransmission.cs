/*
 * Turns the incoming drive into rpm and torque for the current gear, and chooses that gear. Tick
 * carries out the driver's shift presses; PhysicsStep works out the drive and, when automatic,
 * calls ShiftAutomatically. Both routes end in Shift or ShiftToGear, which change currentGear and
 * restart shiftTime, and PhysicsStep hands down no drive until that has run out. Automatic shift
 * points come from the gears' rpm ranges, which CalculateRpmRanges can fill from the end of the
 * torque curve. Gear order matters: firstGear and the ranges are found from neighbouring indices,
 * with reverse below neutral and forward gears above.
 */
using Engine.Mathf;

namespace Game.Vehicle.Drivetrain;

/// <summary>A stepped gearbox, shifted by the driver or by itself, with a no-drive window on each shift.</summary>
public sealed class GearboxTransmission : Transmission
{
    public const string NoGasMotorMessage = "There is no <GasMotor> in the vehicle to get RPM info from.";

    public Gear[] gears = [];
    public int startGear;
    public int currentGear;
    /// <summary>Index just above the first neutral.</summary>
    public int firstGear;
    /// <summary>
    /// Copied from the current gear in PhysicsStep, so after a shift it lags behind currentGear
    /// until the next step.
    /// </summary>
    public float curGearRatio;
    public bool skipNeutral;
    public bool autoCalculateRpmRanges = true;
    /// <summary>Length of a shift's no-drive window, in hundredths of a second.</summary>
    public float shiftDelay;
    public float shiftTime;
    public Gear upperGear = new();
    public Gear lowerGear = new();
    public float upshiftDifference;
    public float downshiftDifference;
    /// <summary>0..1 position of the shift point within the overlap of two gears' ranges.</summary>
    public float shiftThreshold;

    /// <summary>
    /// Used as the gear when the list is empty. Every gearbox shares it, so nothing may write to
    /// it.
    /// </summary>
    private static readonly Gear Neutral = new();

    protected override void OnStart()
    {
        base.OnStart();
        gears ??= [];
        if (gears.Length == 0)
            Log.Warning($"{this}: no gears; it stays in neutral");
        currentGear = Math.Clamp(startGear, 0, Math.Max(0, gears.Length - 1));
        GetFirstGear();
    }

    /// <summary>
    /// Leaves firstGear as it was when no gear has ratio 0.
    /// </summary>
    public void GetFirstGear()
    {
        for (int i = 0; i < gears.Length; i++)
        {
            if (gears[i].ratio == 0f)
            {
                firstGear = i + 1;
                return;
            }
        }
    }

    private Gear GearAt(int index) => gears.Length == 0 ? Neutral : gears[Math.Clamp(index, 0, gears.Length - 1)];
    private int Last => gears.Length - 1;
    private bool SkipsNeutral => skipNeutral || automatic;

    protected override void Tick()
    {
        if (vp is null)
            return;
        if (automatic || (!vp.upshiftPressed && !vp.downshiftPressed))
        {
            // Shifts here only on a press: none pending, it rests until the vehicle is asked for one.
            vp.RestUntilShift(this);
            return;
        }
        if (vp.upshiftPressed && currentGear < gears.Length - 1)
            Shift(1);
        if (vp.downshiftPressed && currentGear >= 1)
            Shift(-1);
    }

    public void Shift(int dir)
    {
        if (health <= 0f || gears.Length == 0)
            return;
        shiftTime = shiftDelay;
        // Moves at least one gear, then on past neutrals until it meets a driving gear or an end
        // of the list. With ratios -3, 0, 3 an upshift from index 0 passes 1 and stops at 2.
        while (true)
        {
            currentGear += dir;
            if (!SkipsNeutral)
                break;
            if (GearAt(currentGear).ratio != 0f || currentGear <= 0 || currentGear >= Last)
                break;
        }
        // A shift beyond an end gear gives -1 or gears.Length and is pulled back here, though its
        // no-drive window still runs.
        currentGear = Math.Clamp(currentGear, 0, Math.Max(0, Last));
    }

    public void ShiftToGear(int gear)
    {
        if (health <= 0f)
            return;
        shiftTime = shiftDelay;
        currentGear = Math.Clamp(gear, 0, Math.Max(0, Last));
    }

    protected override void PhysicsStep()
    {
        health = Mathx.Clamp01(F.Finite(health));
        shiftTime = MathF.Max(0f, shiftTime - Time.TimeScale * TimeMaster.inverseFixedTimeFactor);
        if (targetDrive is null || vp is null)
            return;

        var gear = GearAt(currentGear);
        curGearRatio = gear.ratio;
        // Output-shaft speed; in neutral this is infinite or NaN and the comparisons below are simply false or true as IEEE floats give.
        float w = targetDrive.feedbackRPM / MathF.Abs(curGearRatio);

        // Looks past neutrals as Shift does, so upperGear and lowerGear are the gears a shift
        // would reach.
        int ku = 1, kd = 1;
        if (SkipsNeutral)
        {
            while (currentGear + ku < Last && GearAt(currentGear + ku).ratio == 0f)
                ku++;
            while (currentGear - kd > 0 && GearAt(currentGear - kd).ratio == 0f)
                kd++;
        }
        upperGear = GearAt(Math.Min(Last, currentGear + ku));
        lowerGear = GearAt(Math.Max(0, currentGear - kd));

        // -1 marks a top rpm not read yet; ResetMaxRPM restores it to force a new reading.
        // upperGear and lowerGear are the same objects as in gears, so new ranges already count in
        // this step.
        if (maxRPM == -1f)
        {
            maxRPM = CurveEnd();
            if (autoCalculateRpmRanges)
                CalculateRpmRanges();
        }

        newDrive.curve = targetDrive.curve;
        if (curGearRatio == 0f || shiftTime > 0f)
        {
            newDrive.rpm = 0f;
            newDrive.torque = 0f;
        }
        else
        {
            float r = targetDrive.rpm;
            // An automatic skid-steer vehicle is held in firstGear, so its direction comes from
            // the inputs and not from a reverse gear.
            if (automatic && skidSteerDrive)
                r = MathF.Abs(r) * F.Sign(vp.accelInput - (vp.brakeIsReverse ? vp.brakeInput * (1f - vp.burnout) : 0f));
            // At ratio 3, 6000 rpm comes out as 2000 with three times the torque.
            newDrive.rpm = r / curGearRatio;
            float legacy = legacyTorqueMultiplier && newDrive.curve is not null ? newDrive.curve.Evaluate(w * 0.001f) : 1f;
            newDrive.torque = F.Finite(MathF.Abs(curGearRatio) * targetDrive.torque * legacy);
        }

        upshiftDifference = gear.maxRPM - upperGear.minRPM;
        downshiftDifference = lowerGear.maxRPM - gear.minRPM;

        if (automatic && shiftTime == 0f && vp.groundedWheels > 0)
            ShiftAutomatically(w);

        // Uses the ratio this step's drive was computed with, even if the automatic has just
        // changed currentGear; the new gear counts from the next step.
        SetOutputDrives(curGearRatio);
    }

    private void ShiftAutomatically(float w)
    {
        var v = vp!;
        if (skidSteerDrive || v.burnout != 0f)
        {
            // ShiftToGear restarts the no-drive window, so calling it while already in firstGear
            // would keep cutting the drive.
            if (currentGear != firstGear)
                ShiftToGear(firstGear);
            return;
        }
        float accel = v.accelInput, brake = v.brakeInput, speed = v.localVelocity.Z, ratio = curGearRatio;
        bool revBrake = brake > 0f && v.brakeIsReverse;
        if (!(MathF.Abs(speed) > 1f || accel > 0f || revBrake))
            return;

        if (currentGear < gears.Length - 1)
        {
            float th = ratio < 0f ? MathF.Min(1f, shiftThreshold) : shiftThreshold;
            // The threshold slides the shift point through the overlap. For ranges 0..1000 and
            // 750..1500 and a threshold of 0.8, the upshift comes at 950 and the downshift back at
            // 800; that gap stops the gearbox hunting between the two.
            float x = upperGear.minRPM + upshiftDifference * th - w;
            // Whatever the rpm, reverse or neutral gives way to a forward gear when the vehicle is
            // not reversing, or under throttle above ratio * 10 m/s, which is -30 for ratio -3.
            bool wanted = x <= 0f || (ratio <= 0f && upperGear.ratio > 0f && (!v.reversing || (accel > 0f && speed > ratio * 10f)));
            // A brake held as reverse blocks a shift up into neutral or a forward gear.
            if (wanted && !(revBrake && upperGear.ratio >= 0f))
            {
                if (speed >= 0f || accel != 0f)
                {
                    Shift(1);
                    // The downshift test below would still use the old gear's speed and
                    // neighbours.
                    return;
                }
            }
        }

        if (currentGear >= 1)
        {
            float y = w - (lowerGear.maxRPM - downshiftDifference * shiftThreshold);
            bool wanted = y <= 0f || (ratio >= 0f && lowerGear.ratio < 0f && (v.reversing || ((accel < 0f || revBrake) && speed < ratio * 10f)));
            if (wanted && !(accel > 0f && lowerGear.ratio <= 0f) && (lowerGear.ratio > 0f || speed < 1f))
                Shift(-1);
        }
    }

    /// <summary>Output-shaft rpm ranges of the gears from the engine's top rpm; consecutive forward ranges overlap.</summary>
    public void CalculateRpmRanges()
    {
        // Before the transmission has read the engine's curve (set-up time), ask the engine itself.
        if (maxRPM < 0f)
        {
            var root = vp?.Transform ?? Transform.Root;
            var motor = root.GameObject.GetComponentInChildren<GasMotor>(true);
            if (motor is null)
            {
                Log.Error(NoGasMotorMessage);
                return;
            }
            var curve = motor.torqueCurve;
            // Also sets maxRPM, so PhysicsStep no longer sees -1 and keeps these ranges.
            maxRPM = curve is { Length: > 0 } ? curve[curve.Length - 1].Time : 0f;
        }
        float top = maxRPM;
        float m = top * 1000f;
        for (int i = 0; i < gears.Length; i++)
        {
            var g = gears[i];
            float r = g.ratio;
            float p = gears[Math.Max(i - 1, 0)].ratio;
            float q = gears[Math.Min(i + 1, gears.Length - 1)].ratio;
            if (r == 0f)
            {
                g.minRPM = 0f;
                g.maxRPM = 0f;
            }
            else if (r > 0f)
            {
                g.maxRPM = m / r;
                // m / p is the top speed of the gear below, and the range starts half a gap under
                // it. With m = 6000, ratio 2 above ratio 3 gives 1500..3000, halved below to
                // 750..1500.
                g.minRPM = p == 0f ? 0f : m / p - 0.5f * (g.maxRPM - m / p);
            }
            else
            {
                g.minRPM = m / r;
                // Mirror of the forward case: reverse speeds are negative, so the neighbour
                // towards neutral is the next index.
                g.maxRPM = q == 0f ? 0f : m / q + 0.5f * (m / q - g.minRPM);
            }
            g.minRPM *= 0.5f;
            g.maxRPM *= 0.5f;
        }
    }
}
