using System.Numerics;
using Engine.Audio;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Traffic;

// The car's physics step: commands, gearbox, lights, wheels, engine, torque, steering, sound.
public sealed partial class VehicleControl
{
    /// <summary>Grip is divided by slip + slip2; below this the division is held so grip stays finite.</summary>
    public const float MinGripDivisor = 0.01f;
    /// <summary>Pulls an airborne wheel's corner down, per wheel per step (N).</summary>
    public const float AirborneDownForce = 5000f;

    protected override void PhysicsStep()
    {
        if (rb is null || wheels.Length < 4)
            return;
        float dt = Time.FixedDeltaTime;
        var set = carSetting;
        var status = AIVScript.vehicleStatus;

        // 1. Speed and the slip a sudden stop leaves behind.
        speed = rb.Velocity.Length() * SpeedUnit;
        AIVScript.vehicleSpeed = speed;
        if (speed < lastSpeed - 10f && slip < 10f)
            slip = lastSpeed / 15f;
        lastSpeed = speed;
        if (slip2 != 0f)
            slip2 = Mathx.MoveTowards(slip2, 0f, 0.1f);

        // 2. Set only on a change: a new centre of mass rebuilds the body's shapes.
        if (rb.CenterOfMass != set.shiftCentre)
            rb.CenterOfMass = set.shiftCentre;

        // 3. Commands.
        bool anyDriven = carWheels.wheels.frontWheelDrive || carWheels.wheels.backWheelDrive;
        ReadCommands(anyDriven);
        if (!anyDriven)
            accel = 0f;

        // 4. Steering-wheel model.
        if (set.carSteer is { } steeringWheel)
            steeringWheel.LocalEulerAngles = steerCurAngle + new Vector3(0f, 0f, steer * -120f);

        // 5. Automatic gearbox, first matching rule only.
        if (set.automaticGear)
            AutoGearbox(5f, set.shiftUpRPM, set.shiftDownRPM);

        // 6. Reverse: pulling back at a standstill in gear 0 drives backwards.
        if (speed < 1f)
            Backward = true;
        if (currentGear == 0 && Backward)
        {
            if (speed < set.gears[0] * -10f)
                accel = -accel;
            else
                Backward = false;
        }

        // 7. Lights.
        if (status != VehicleStatus.EmptyOff)
        {
            bool braking = brake || accel < 0f || speed < 1f;
            foreach (var l in carLights.brakeLights)
                Lamp(l, Mathx.MoveTowards(l.Intensity, braking ? 8f : 0f, 0.5f));
            bool reversing = speed > 2f && currentGear == 0;
            foreach (var l in carLights.reverseLights)
                Lamp(l, Mathx.MoveTowards(l.Intensity, reversing ? 8f : 0f, 0.5f));
        }

        // 8.
        wantedRPM = 0.9f * wantedRPM + 0.1f * (accel * WantedRpmAtFullThrottle);

        // 9. First wheel pass.
        float rpmSum = 0f;
        int rpmCount = 0;
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            if (w.drive)
            {
                rpmSum += NeutralGear || (brake && currentGear <= 1) ? set.idleRPM * accel : c.Rpm;
                rpmCount++;
            }
            Brakes(i, w, c);
            Grip(c);
            Boost(dt);
            SpinModel(w, dt, steerModel: true);
            GroundEffects(i, w, c, dt);
        }

        // 10, 11.
        EngineRpm(rpmSum, rpmCount);
        float torque = DriveTorque();

        // 12. Second wheel pass: drive torque and steering.
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            if (w.drive)
                Drive(c, torque, set.LimitForwardSpeed, set.LimitBackwardSpeed);
            c.SteerAngle = brake || slip2 > 2f
                ? Mathx.Lerp(c.SteerAngle, steer * w.maxSteer, 0.02f)
                : steer * w.maxSteer / Mathx.Clamp(speed / set.maxSteerAngle, 1f, set.maxSteerAngle);
        }

        // 13. Engine sound.
        if (status != VehicleStatus.EmptyOff && carSounds.IdleEngine is { } engine)
            EngineSound(engine, set.idleRPM, set.shiftUpRPM);
    }

    private void Brakes(int i, WheelComponent w, WheelCollider c)
    {
        if (!brake && accel >= 0f)
        {
            c.BrakeTorque = accel == 0f || NeutralGear ? 1000f : 0f;
            float target = speed <= 0f ? 0.01f : speed <= 100f ? 1.5f : MathF.Abs(steer) + 1f;
            slip = Mathx.Lerp(slip, target, 0.02f);
            w_rotate = w.rotation;
        }
        else if (brake && accel >= 0f && i < 2)
        {
            // The hand brake holds the rear wheels only.
        }
        else
        {
            slip = brake && accel > 0f ? Mathx.Lerp(slip, 5f, accel * 0.01f)
                : speed > 1f ? Mathx.Lerp(slip, 1f, 0.002f)
                : Mathx.Lerp(slip, 1f, 0.02f);
            wantedRPM = 0f;
            c.BrakeTorque = carSetting.brakePower;
            w.rotation = w_rotate;
        }
    }

    private void Grip(WheelCollider c)
    {
        float stiffness = carSetting.stiffness / MathF.Max(slip + slip2, MinGripDivisor);
        c.ForwardFriction = c.ForwardFriction with { AsymptoteValue = 5000f, ExtremumSlip = 2f, AsymptoteSlip = 20f, Stiffness = stiffness };
        var side = c.SidewaysFriction;
        c.SidewaysFriction = side with
        {
            Stiffness = stiffness,
            ExtremumSlip = MathF.Abs(steer) + 0.3f,
            ExtremumValue = Mathx.Clamp(side.ExtremumValue * speed / 50f, 1f, 3f),
        };
    }

    /// <summary>The boost: drains the reserve while held fast and straight in second or above, recharges otherwise.</summary>
    private void Boost(float dt)
        => BoostStep(dt, carSounds.nitro, 1f, carParticles.shiftParticle1, carParticles.shiftParticle2, carSetting.shiftPower, carSetting.carPower);

    private void GroundEffects(int i, WheelComponent w, WheelCollider c, float dt)
    {
        var model = w.wheel;
        var p = model.LocalPosition;
        if (c.GetGroundHit(out var hit))
        {
            if (WheelParticle(i, carParticles.brakeParticlePerfab, model) is { } particle)
            {
                var e = particle.GetComponentInChildren<ParticleEmitter>();
                var s = particle.GetComponent<AudioSource>();
                bool g = MatchSurface(carSetting.hitGround, hit, e, s);
                float sideSlip = MathF.Abs(hit.SidewaysSlip);
                if (g && speed > 5f && !brake)
                {
                    e?.Play();
                    if (s is not null)
                    {
                        s.Volume = 0.2f;
                        if (!s.IsPlaying)
                            s.Play();
                    }
                }
                else if (!brake && sideSlip <= 0.6f)
                    EffectsOff(e, s, dt);
                else if (speed <= 1f)
                    EffectsOff(e, s, dt);
                else if (accel < 0f)
                    EffectsOn(e, s, 0.3f);
                else if ((brake || sideSlip > 0.6f) && i >= 2)
                    EffectsOn(e, s, 0.3f);
            }
            var up = Transform.Up / MathF.Max(Transform.LocalScale.X, 1e-4f);
            float h = Vector3.Dot(model.Position - hit.Point, up);
            model.LocalPosition = new Vector3(p.X, Mathx.Clamp(p.Y - (h - c.Radius), -10f, w.pos_y), p.Z);
        }
        else
        {
            if (Particle[i] is { IsDestroyed: false } particle && particle.GetComponentInChildren<ParticleEmitter>() is { } e)
                e.Stop();
            rb!.AddForce(new Vector3(0f, -AirborneDownForce, 0f));
            model.LocalPosition = new Vector3(p.X, w.startPos.Y - carWheels.setting.Distance, p.Z);
        }
    }
}
