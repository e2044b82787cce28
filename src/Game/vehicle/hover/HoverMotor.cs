/*
 * Reads the pedals each physics step and hands one shared speed, force and float request to the
 * listed hover points, which apply them in their own step. Boost and health come from the base
 * class, and Tick derives the engine note from the same input.
 */
using Engine.Mathf;
using Game.Vehicle.Drivetrain;

namespace Game.Vehicle.Hover;

/// <summary>The hover engine: turns the throttle into a target speed and drive force for each hover point it drives.</summary>
public sealed class HoverMotor : Motor
{
    /// <summary>Force factor over forward speed (m/s); its last key's time is the top speed.</summary>
    public AnimationCurve forceCurve = AnimationCurve.EaseInOut(0f, 1f, 50f, 0f);
    public HoverWheel[] wheels = [];

    /// <summary>
    /// Read once in OnStart; replacing forceCurve later does not change it.
    /// </summary>
    private float topSpeed;

    protected override void OnStart()
    {
        base.OnStart();
        wheels ??= [];
        if (!float.IsFinite(power))
        {
            Log.Warning($"{this}: power {power} is not a number; the hover engine gives no drive");
            power = 0f;
        }
        if (forceCurve is null || forceCurve.Length == 0)
        {
            Log.Warning($"{this}: the force curve has no keys; the hover engine gives no drive");
            // A flat zero curve lets later Evaluate calls run without a check.
            forceCurve = AnimationCurve.Constant(0f, 1f, 0f);
            topSpeed = 0f;
        }
        else
            topSpeed = forceCurve[forceCurve.Length - 1].Time;
    }

    protected override void PhysicsStep()
    {
        // Must come first, as it refreshes boosting and health used below.
        base.PhysicsStep();
        if (vp is null)
            return;
        // With the brake as reverse, throttle 0.2 and brake 0.8 give -0.6; the curve shapes the
        // magnitude and the sign is put back.
        float a = vp.accelInput - (vp.brakeIsReverse ? vp.brakeInput : 0f);
        actualInput = F.Finite(inputCurve.Evaluate(MathF.Abs(a)) * F.Sign(a));
        float speed = MathF.Abs(vp.localVelocity.Z);
        float k = boosting ? 1f + boostPowerCurve.Evaluate(speed) : 1f;
        float targetSpeed = ignition ? F.Finite(actualInput * topSpeed * k) : 0f;
        // The force carries no sign; direction travels in targetSpeed.
        float targetForce = ignition ? F.Finite(MathF.Abs(actualInput) * forceCurve.Evaluate(speed) * power * k * health) : 0f;
        bool doFloat = ignition && health > 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w is null)
                continue;
            w.targetSpeed = targetSpeed;
            w.targetForce = targetForce;
            w.doFloat = doFloat;
        }
    }

    protected override void Tick()
    {
        if (snd is not null && ignition && vp is not null)
            targetPitch = MathF.Max(MathF.Abs(actualInput), MathF.Abs(vp.steerInput) * 0.5f) * (1f - forceCurve.Evaluate(MathF.Abs(vp.localVelocity.Z)));
        base.Tick();
    }
}
