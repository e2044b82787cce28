/*
 * Turns pedal input into a target rpm and torque on the engine's own DriveForce, then hands them
 * to the output drives. The outputs report their speed back, and its average becomes the feedback
 * that shapes torque in the next physics step. OnStart must find the DriveForce first, as without
 * it PhysicsStep stops after the base call. Tick only derives the sound's pitch from that state.
 */
using Engine.Mathf;

namespace Game.Vehicle.Drivetrain;

/// <summary>A combustion engine: throttle to an rpm target and torque shaped by its torque curve, divided among its outputs.</summary>
public sealed class GasMotor : Motor
{
    /// <summary>Torque weight versus rpm / 1000.</summary>
    public AnimationCurve torqueCurve = AnimationCurve.EaseInOut(0f, 0f, 8f, 1f);
    /// <summary>0 = instant response, close to 1 = slow.</summary>
    public float inertia;
    public bool canReverse;
    public DriveForce? targetDrive;
    /// <summary>Last key time of the torque curve (thousands of rpm).</summary>
    public float maxRPM;
    public DriveForce[] outputDrives = [];
    /// <summary>
    /// Exponent on the equal split of torque: two outputs at the default 3 get 0.5^3 = 0.125 each,
    /// while a single output gets all of it.
    /// </summary>
    public float driveDividePower = 3f;
    public float actualAccel;
    public GearboxTransmission? transmission;
    public bool shifting;
    public bool pitchIncreaseBetweenShift;

    protected override void OnStart()
    {
        base.OnStart();
        targetDrive = GetComponent<DriveForce>();
        if (targetDrive is null)
            Log.Warning($"{this}: no drive record on the engine object; it gives no drive");
        outputDrives ??= [];
        GetMaxRPM();
        // Runs after GetMaxRPM, which has put the torque curve on targetDrive, so each
        // transmission resets its maximum with the curve already in place.
        foreach (var output in outputDrives)
        {
            if (output is null)
                continue;
            output.curve = targetDrive?.curve ?? torqueCurve;
            output.GetComponent<Transmission>()?.ResetMaxRPM();
        }
    }

    /// <summary>
    /// Call again after changing torqueCurve: PhysicsStep passes the new curve on but does not
    /// update maxRPM. The default curve ends at 8, meaning 8000 rpm.
    /// </summary>
    public void GetMaxRPM()
    {
        if (torqueCurve is null || torqueCurve.Length == 0)
        {
            Log.Warning($"{this}: the torque curve has no keys; the engine gives no drive");
            torqueCurve ??= new AnimationCurve();
            maxRPM = 0f;
        }
        else
            maxRPM = torqueCurve[torqueCurve.Length - 1].Time;
        if (targetDrive is not null)
            targetDrive.curve = torqueCurve;
    }

    protected override void PhysicsStep()
    {
        base.PhysicsStep();
        if (vp is null || targetDrive is null)
            return;
        float timeScale = Time.TimeScale;

        // When the brake pedal doubles as reverse, it acts as the throttle while reversing unless
        // the accelerator is pressed. Burnout then blends towards the larger of accelerator and
        // burnout.
        float source = vp.brakeIsReverse && vp.reversing && vp.accelInput <= 0f ? vp.brakeInput : vp.accelInput;
        actualAccel = Mathx.Lerp(source, MathF.Max(vp.accelInput, vp.burnout), vp.burnout);
        float a = canReverse ? actualAccel : Mathx.Clamp01(actualAccel);
        actualInput = inputCurve.Evaluate(MathF.Abs(a)) * F.Sign(a);

        if (ignition)
        {
            float k = boosting ? 1f + boostPowerCurve.Evaluate(MathF.Abs(vp.localVelocity.Z)) : 1f;
            // Share of the gap to the target closed per step: at normal time scale, inertia 0
            // jumps there at once and 0.9 closes a tenth.
            float response = (1f - inertia) * timeScale;
            targetDrive.rpm = F.Finite(Mathx.Lerp(targetDrive.rpm, actualInput * maxRPM * 1000f * k, response));
            // Outputs already turning faster than the target get no torque, so the engine does not
            // drive them further.
            if (targetDrive.feedbackRPM > targetDrive.rpm)
                targetDrive.torque = 0f;
            else
                targetDrive.torque = F.Finite(torqueCurve.Evaluate(targetDrive.feedbackRPM * 0.001f)
                    * Mathx.Lerp(targetDrive.torque, power * MathF.Abs(F.IntSign(actualInput)), response) * k * health);
            targetDrive.curve = torqueCurve;

            int n = outputDrives.Length;
            float share = n > 0 ? MathF.Pow(1f / n, driveDividePower) : 0f;
            float sum = 0f;
            for (int i = 0; i < n; i++)
            {
                var o = outputDrives[i];
                if (o is null)
                    continue;
                // Only torque is divided; every output receives the full rpm.
                o.SetDrive(targetDrive, share);
                sum += o.feedbackRPM;
            }
            targetDrive.feedbackRPM = n > 0 ? F.Finite(sum / n) : 0f;
            shifting = transmission is not null && transmission.shiftTime > 0f;
        }
        else
        {
            targetDrive.rpm = 0f;
            targetDrive.torque = 0f;
            shifting = false;
            foreach (var o in outputDrives)
                if (o is not null)
                    o.curve = torqueCurve;
        }
    }

    protected override void Tick()
    {
        if (snd is not null && ignition && vp is not null && targetDrive is not null)
        {
            float dt = Time.FrameDeltaTime;
            // Fades only while airborne without throttle, and snaps back to 1 otherwise.
            airPitch = vp.groundedWheels == 0 && actualAccel == 0f ? Mathx.Lerp(airPitch, 0f, dt * 0.5f) : 1f;
            float s = 1f;
            if (shifting && transmission is not null && transmission.shiftDelay > 0f)
            {
                float delay = transmission.shiftDelay, time = transmission.shiftTime;
                // The sine peaks halfway through the shift. The other form follows the remaining
                // time squared: with a delay of 0.5, it starts at 0.25 / 0.5 = 0.5 and falls to 0.
                s = pitchIncreaseBetweenShift ? MathF.Sin(time / delay * MathF.PI) : MathF.Min(delay, time * time) / delay;
            }
            // Lifting off changes the engine's tone and level (the motor's load), not its revs.
            pitchFactor = s * airPitch;
            targetPitch = maxRPM > 0f ? MathF.Abs(targetDrive.feedbackRPM * 0.001f / maxRPM) * pitchFactor : 0f;
        }
        base.Tick();
    }
}
