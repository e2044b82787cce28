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
        MeasureSpeed();
        SuddenStopSlip();
        HoldCentre(carSetting.shiftCentre);
        ReadCarCommands();
        TurnSteeringWheel();
        if (carSetting.automaticGear)
            AutoGearbox(5f, carSetting.shiftUpRPM, carSetting.shiftDownRPM);
        PullBackToReverse();
        CarLamps();
        RaiseWantedRpm();
        FirstWheelPass(dt);
        EngineRpm(rpmSum, rpmCount);
        SecondWheelPass(DriveTorque());
        EngineSoundStep(carSounds.IdleEngine, carSetting.idleRPM, carSetting.shiftUpRPM);
    }

    /// <summary>A sudden loss of speed (a crash) leaves the tyres slipping for a while; the grip others knocked away comes back.</summary>
    private void SuddenStopSlip()
    {
        if (speed < lastSpeed - 10f && slip < 10f)
            slip = lastSpeed / 15f;
        lastSpeed = speed;
        if (slip2 != 0f)
            slip2 = Mathx.MoveTowards(slip2, 0f, 0.1f);
    }

    private bool AnyDriven => carWheels.wheels.frontWheelDrive || carWheels.wheels.backWheelDrive;

    /// <summary>The commands by status; a car with no driven axle has no throttle.</summary>
    private void ReadCarCommands()
    {
        bool anyDriven = AnyDriven;
        ReadCommands(anyDriven);
        if (!anyDriven)
            accel = 0f;
    }

    private void TurnSteeringWheel()
    {
        if (carSetting.carSteer is { } steeringWheel)
            steeringWheel.LocalEulerAngles = steerCurAngle + new Vector3(0f, 0f, steer * -120f);
    }

    /// <summary>Pulling back at a standstill in reverse drives backwards; at the reverse speed limit it stops doing so.</summary>
    private void PullBackToReverse()
    {
        if (speed < 1f)
            Backward = true;
        if (currentGear == 0 && Backward)
        {
            if (speed < carSetting.gears[0] * -10f)
                accel = -accel;
            else
                Backward = false;
        }
    }

    /// <summary>Brake lamps while braking, pulling back or standing; reversing lamps while rolling backwards in reverse.</summary>
    private void CarLamps()
    {
        if (AIVScript.vehicleStatus == VehicleStatus.EmptyOff)
            return;
        bool braking = brake || accel < 0f || speed < 1f;
        foreach (var l in carLights.brakeLights)
            Lamp(l, Mathx.MoveTowards(l.Intensity, braking ? 8f : 0f, 0.5f));
        bool reversing = speed > 2f && currentGear == 0;
        foreach (var l in carLights.reverseLights)
            Lamp(l, Mathx.MoveTowards(l.Intensity, reversing ? 8f : 0f, 0.5f));
    }

    /// <summary>Each wheel: its rpm sample, brakes and slip, grip, boost, model spin and ground effects.</summary>
    private void FirstWheelPass(float dt)
    {
        BeginRpmSamples();
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            SampleRpm(w, carSetting.idleRPM);
            Brakes(i, w, c);
            Grip(c);
            Boost(dt);
            SpinModel(w, dt, steerModel: true);
            GroundEffects(i, w, c, dt);
        }
    }

    /// <summary>Each wheel: drive torque, and steering (slow while braking or just hit, else reduced with speed).</summary>
    private void SecondWheelPass(float torque)
    {
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            if (w.drive)
                Drive(c, torque, carSetting.LimitForwardSpeed, carSetting.LimitBackwardSpeed);
            c.SteerAngle = brake || slip2 > 2f
                ? Mathx.Lerp(c.SteerAngle, steer * w.maxSteer, 0.02f)
                : SpeedSteer(w, carSetting.maxSteerAngle);
        }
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
