/*
 * Drives the motorbike's fixed physics step over two wheels, index 0 in front and 1 behind.
 * PhysicsStep settles speed, posture and commands, then makes two passes over the wheels: the
 * first sets brakes, grip, boost and ground contact and samples rpm, the second applies the torque
 * that follows from them. The steps hand values on through fields such as accel, slip and
 * wantedRPM, so their order matters. The boost result in shifting feeds the wheelie angle in Tick,
 * which GroundEffects reads back.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Traffic;

// The bike's physics step: the car's, with the differences of a two-wheeler.
public sealed partial class BikeControl
{
    /// <summary>With both wheels off the ground the bike is pulled down this hard per airborne wheel (N).</summary>
    public const float AirborneDownForce = 10000f;
    /// <summary>
    /// Centre of mass while both wheels are airborne; HoldUpright puts the normal one back at the
    /// start of the next step.
    /// </summary>
    public static readonly Vector3 AirborneCentre = new(0f, 0.2f, 0f);

    protected override void PhysicsStep()
    {
        if (rb is null || wheels.Length < 2)
            return;
        float dt = Time.FixedDeltaTime;
        MeasureSpeed();
        HoldUpright();
        ReadBikeCommands();
        if (bikeSetting.automaticGear)
            AutoGearbox(1f, bikeSetting.shiftUpRPM, bikeSetting.shiftDownRPM);
        // Runs after the gearbox, since it tests the gear, and before the lamps and brakes, which
        // take a negative accel as braking.
        PullBackToReverse();
        BikeLamps();
        RaiseWantedRpm();
        FirstWheelPass(dt);
        EngineRpm(rpmSum, rpmCount);
        // The torque is worked out after the first pass, so a wantedRPM zeroed by braking already
        // counts.
        SecondWheelPass(DriveTorque());
        EngineSoundStep(bikeSounds.IdleEngine, bikeSetting.idleRPM, bikeSetting.shiftUpRPM);
    }

    /// <summary>Upright: roll frozen about the centre of mass, unless in crash mode, where the bike falls free about its origin.</summary>
    private void HoldUpright()
    {
        var constraints = crash ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeRotationZ;
        if (rb!.Constraints != constraints)
            rb.Constraints = constraints;
        HoldCentre(crash ? Vector3.Zero : bikeSetting.shiftCentre);
    }

    /// <summary>The commands by status; in crash mode nobody steers, and nobody boosts an empty running bike.</summary>
    private void ReadBikeCommands()
    {
        if (crash)
            steer = 0f;
        else
            ReadCommands(anyDriven: true);
        if (AIVScript.vehicleStatus == VehicleStatus.EmptyOn)
            shift = false;
    }

    /// <summary>Pulling back at a standstill in reverse drives backwards, up to the reverse speed limit; any forward gear ends it.</summary>
    private void PullBackToReverse()
    {
        // Backward latches at a standstill and holds in gear 0 as speed grows. With gears[0] = -10
        // the limit is 100: below it an accel of -1 becomes 1 and drives, from there on it stays
        // -1 and Brakes slows the bike.
        if (speed < 1f)
            Backward = true;
        if (currentGear != 0)
            Backward = false;
        else if (Backward && speed < bikeSetting.gears[0] * -10f)
            accel = -accel;
    }

    /// <summary>The brake lamp while pulling back or standing (the hand brake does not light it).</summary>
    private void BikeLamps()
    {
        if (AIVScript.vehicleStatus == VehicleStatus.EmptyOff)
            return;
        bool braking = accel < 0f || speed < 1f;
        foreach (var l in bikeLights.brakeLights)
            Lamp(l, Mathx.Lerp(l.Intensity, braking ? 8f : 0f, 0.1f));
    }

    /// <summary>Each wheel: its rpm sample, crash colliders, brakes and slip, the back wheel's grip, boost, model spin and ground.</summary>
    private void FirstWheelPass(float dt)
    {
        BeginRpmSamples();
        bool anyGround = false;
        // Both wheels are checked before the loop, because the front wheel's GroundEffects must
        // know whether the back one still touches.
        for (int i = 0; i < 2; i++)
            anyGround |= wheels[i].collider.IsGrounded;
        for (int i = 0; i < 2; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            SampleRpm(w, 2f * bikeSetting.idleRPM);
            // The wheel collider and the wheel model's own collider trade places, so a crashed
            // bike lands on solid wheels.
            c.Enabled = !crash;
            if (w.wheel.GameObject.GetComponent<Collider>() is { } own)
                own.Enabled = crash;
            Brakes(i, w, c);
            if (i == 1)
                BackWheelGrip(c);
            Boost(dt);
            SpinModel(w, dt, steerModel: false);
            GroundEffects(i, w, c, dt, anyGround);
        }
    }

    private void BackWheelGrip(WheelCollider c)
    {
        // A higher slip means less grip: stiffness 1 at slip 2 gives 0.5, if MinGripDivisor is no
        // larger. That floor keeps a tiny slip from inflating the result. Brakes runs first, so
        // this uses the current slip.
        float stiffness = bikeSetting.stiffness / MathF.Max(slip, VehicleControl.MinGripDivisor);
        c.ForwardFriction = c.ForwardFriction with { Stiffness = stiffness };
        c.SidewaysFriction = c.SidewaysFriction with { Stiffness = stiffness };
    }

    /// <summary>Each wheel: drive torque, and steering reduced with speed.</summary>
    private void SecondWheelPass(float torque)
    {
        for (int i = 0; i < 2; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            if (w.drive)
                Drive(c, torque, bikeSetting.LimitForwardSpeed, bikeSetting.LimitBackwardSpeed);
            c.SteerAngle = SpeedSteer(w, bikeSetting.maxSteerAngle);
        }
    }

    /// <summary>
    /// Free rolling brakes at 3000 without throttle and at 0 with it. Pulling back brakes both
    /// wheels at full power; the hand brake alone skips the front wheel, whose brake torque stays
    /// as last set. Both wheels share slip, so it can ease twice per step.
    /// </summary>
    private void Brakes(int i, WheelComponent w, WheelCollider c)
    {
        if (!brake && accel >= 0f)
        {
            c.BrakeTorque = accel == 0f ? 3000f : 0f;
            slip = Mathx.Lerp(slip, 1f, 0.02f);
            w_rotate = w.rotation;
        }
        else if (brake && accel >= 0f && i == 0)
        {
            // The hand brake holds the back wheel only.
        }
        else
        {
            // Hand brake with throttle builds slip for a sliding back wheel: from 1 towards 3 at
            // full throttle, one call gives 1.02.
            slip = brake && accel > 0f ? Mathx.Lerp(slip, bikeSetting.slipBrake, accel * 0.01f)
                : speed > 1f ? Mathx.Lerp(slip, 1f, 0.002f)
                : Mathx.Lerp(slip, 1f, 0.02f);
            // Overrides what RaiseWantedRpm asked for earlier in the step.
            wantedRPM = 0f;
            c.BrakeTorque = bikeSetting.brakePower;
            w.rotation = w_rotate;
        }
    }

    private void Boost(float dt)
        => shifting = BoostStep(dt, bikeSounds.nitro, 0.3f, bikeParticles.shiftParticle1, bikeParticles.shiftParticle2, bikeSetting.shiftPower, bikeSetting.bikePower);

    private void GroundEffects(int i, WheelComponent w, WheelCollider c, float dt, bool anyGround)
    {
        var axle = w.axle ?? w.wheel;
        var p = axle.LocalPosition;
        var marks = c.GameObject.GetComponent<WheelSkidmarks>();
        float travel = bikeWheels.setting.Distance;
        // In a wheelie the front wheel counts as airborne even if its collider touches, because
        // only the visual body rears up.
        bool onGround = c.GetGroundHit(out var hit) && !(i == 0 && Wheelie != 0f);
        if (onGround)
        {
            if (WheelParticle(i, bikeParticles.brakeParticleTemplate, w.wheel) is { } particle)
            {
                var e = particle.GetComponentInChildren<ParticleEmitter>();
                var s = particle.GetComponent<AudioSource>();
                bool g = MatchSurface(bikeSetting.hitGround, hit, e, s);
                float sideSlip = MathF.Abs(hit.SidewaysSlip);
                float volume = Mathx.Clamp(speed / 60f, 0f, 0.5f);
                // Loose ground gives a steady 0.2 volume; otherwise skid volume follows speed, 0.2
                // at 12 and at most 0.5 from 30 up.
                if (g && speed > 5f && !brake)
                    EffectsOn(e, s, 0.2f);
                else if ((!brake && sideSlip <= 0.6f) || speed <= 1f)
                    EffectsOff(e, s, dt);
                else if (accel < 0f || ((brake || sideSlip > 0.6f) && i == 1))
                    EffectsOn(e, s, volume);
            }
            // Dividing by the scale turns the axle's height above the ground into local units. The
            // axle then moves to one radius above the hit: height 0.35 with radius 0.3 lowers it
            // by 0.05, within the suspension travel.
            var up = Transform.Up / MathF.Max(Transform.LocalScale.X, 1e-4f);
            float h = Vector3.Dot(axle.Position - hit.Point, up);
            axle.LocalPosition = new Vector3(p.X, Mathx.Clamp(p.Y - (h - c.Radius), w.startPos.Y - travel, w.startPos.Y + travel), p.Z);
            float drag = crash ? 0f : 10f;
            if (rb!.AngularDrag != drag)
                rb.AngularDrag = drag;
            // The back wheel is handled last, so its contact decides the value left after the
            // step.
            grounded = true;
            if (marks is not null)
                marks.Enabled = true;
        }
        else
        {
            grounded = false;
            if (marks is not null)
                marks.Enabled = false;
            if (Particle[i] is { IsDestroyed: false } particle && particle.GetComponentInChildren<ParticleEmitter>() is { } e)
                e.Stop();
            axle.LocalPosition = new Vector3(p.X, w.startPos.Y - travel, p.Z);
            if (!anyGround)
            {
                HoldCentre(AirborneCentre);
                if (rb!.AngularDrag != 1f)
                    rb.AngularDrag = 1f;
                rb.AddForce(new Vector3(0f, -AirborneDownForce, 0f));
            }
        }
    }
}
