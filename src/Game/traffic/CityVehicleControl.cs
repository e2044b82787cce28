using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Traffic;

/// <summary>
/// What the city car and the city motorbike share: the commands, the gearbox with its shift delay,
/// the engine rpm and drive torque from the efficiency table, the boost reserve, and the set-up of a
/// wheel collider beside each wheel model.
/// </summary>
public abstract partial class CityVehicleControl : Component
{
    public static readonly float[] DefaultEfficiency =
        [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    /// <summary>Engine rpm above this is read as a misfire and dropped to <see cref="RevDrop"/>.</summary>
    public const float RevLimit = 5500f, RevDrop = 5200f;
    /// <summary>Full throttle asks for this wheel rpm.</summary>
    public const float WantedRpmAtFullThrottle = 5500f;
    /// <summary>Body speed in m/s times this is the city speed unit.</summary>
    public const float SpeedUnit = 2.7f;

    public AIVehicle AIVScript = null!;
    public float steer;
    public float accel;
    public bool brake;
    public bool shift;
    public bool shifmotor;
    public float curTorque = 100f;
    public float powerShift = 100f;
    public float speed;
    public float[] efficiencyTable = (float[])DefaultEfficiency.Clone();
    public float efficiencyTableStep = 250f;
    public float shiftDelay;
    public int currentGear;
    public bool NeutralGear = true;
    public float motorRPM;
    public bool Backward;
    public float wantedRPM;
    public float w_rotate;
    public float slip;
    public SceneObject?[] Particle = new SceneObject?[4];
    public WheelComponent[] wheels = [];

    protected Rigidbody? rb;

    protected abstract float[] Gears { get; }
    protected abstract bool Automatic { get; }

    public Rigidbody? Body => rb;

    /// <summary>Silences the engine and boost sounds (or lets them play again).</summary>
    public abstract void Mute(bool mute);

    /// <summary>
    /// The wheels take over a vehicle already moving at this speed (m/s) under the driver's
    /// throttle: speed and wanted rpm as if it had been driving, so the first steps neither coast
    /// nor read the change as a crash.
    /// </summary>
    public virtual void TakeOver(float metresPerSecond)
    {
        speed = MathF.Max(0f, metresPerSecond) * SpeedUnit;
        AIVScript.vehicleSpeed = speed;
        wantedRPM = AIVScript.AIAccel * WantedRpmAtFullThrottle;
        accel = AIVScript.AIAccel;
        brake = false;
        // A car that never drove under its wheels still stands in reverse: rolling forward it is in first.
        if (Automatic && currentGear < 1 && Gears.Length > 1)
            currentGear = 1;
        float wheelRpm = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var c = wheels[i].collider;
            c.SetRollingSpeed(metresPerSecond);
            wheelRpm = c.Rpm;
        }
        motorRPM = MathF.Abs(wheelRpm * GearRatio);
    }

    /// <summary>One gear up, no sooner than a second after the last up-shift; a manual box passes through neutral.</summary>
    public void ShiftUp()
    {
        float now = Time.Time;
        if (now < shiftDelay || currentGear >= Gears.Length - 1)
            return;
        if (!Automatic && currentGear == 0)
        {
            if (!NeutralGear)
                NeutralGear = true;
            else
            {
                NeutralGear = false;
                currentGear = 1;
            }
        }
        else
            currentGear++;
        shiftDelay = now + 1f;
    }

    /// <summary>One gear down, no sooner than 0.1 s after the last; a manual box passes through neutral into reverse.</summary>
    public void ShiftDown()
    {
        float now = Time.Time;
        if (now < shiftDelay || (currentGear < 1 && !NeutralGear))
            return;
        if (!Automatic)
        {
            if (currentGear == 0)
                NeutralGear = false;
            else if (currentGear == 1)
            {
                NeutralGear = true;
                currentGear = 0;
            }
            else
                currentGear--;
        }
        else
            currentGear--;
        shiftDelay = now + 0.1f;
    }

    /// <summary>While the player drives: the driver's read-outs for the HUD, and the manual shift keys.</summary>
    protected void MirrorToDriver()
    {
        AIVScript.automaticGear = Automatic;
        AIVScript.neutralGear = NeutralGear;
        AIVScript.currentGear = currentGear;
        AIVScript.motorRPM = motorRPM;
        AIVScript.powerShift = powerShift;
        if (!Automatic)
        {
            if (Runtime.Input.GetKeyDown(Key.PageUp))
                ShiftUp();
            if (Runtime.Input.GetKeyDown(Key.PageDown))
                ShiftDown();
        }
    }

    /// <summary>An empty object beside the wheel model, turned like the vehicle, carrying a wheel collider.</summary>
    public WheelComponent SetWheelComponent(Transform wheel, float maxSteer, bool drive, Transform? axle = null)
    {
        var o = Runtime.Scene.CreateObject(wheel.Name + "WheelCollider", Transform);
        o.Transform.SetPositionAndRotation(wheel.Position, Transform.Rotation);
        var c = o.AddComponent<WheelCollider>();
        return new WheelComponent
        {
            wheel = wheel,
            axle = axle,
            collider = c,
            drive = drive,
            maxSteer = maxSteer,
            pos_y = o.Transform.LocalPosition.Y,
            startPos = axle is not null ? axle.LocalPosition : o.Transform.LocalPosition,
        };
    }

    /// <summary>The commands of this step by status: the player's controls, the driver's, or none.</summary>
    protected void ReadCommands(bool anyDriven)
    {
        switch (AIVScript.vehicleStatus)
        {
            case VehicleStatus.Player when anyDriven:
                ReadPlayer();
                break;
            case VehicleStatus.AI:
                accel = AIVScript.AIAccel;
                steer = AIVScript.AISteer;
                brake = AIVScript.AIBrake;
                break;
            case VehicleStatus.EmptyOn:
                steer = accel = 0f;
                brake = shift = false;
                break;
        }
        if (!float.IsFinite(accel))
            accel = 0f;
        if (!float.IsFinite(steer))
            steer = 0f;
    }

    protected void ReadPlayer()
    {
        var mode = GameControl.manager?.controlMode ?? ControlMode.simple;
        if (mode == ControlMode.simple)
        {
            var input = Runtime.Input;
            brake = shift = false;
            accel = 0f;
            steer = Mathx.MoveTowards(steer, Finite(input.GetAxis("Horizontal")), 0.1f);
            accel = Finite(input.GetAxis("Vertical"));
            brake = input.GetButton("Jump");
            shift = input.GetKey(Engine.Input.Key.LeftShift) || input.GetKey(Engine.Input.Key.RightShift);
        }
        else if (mode == ControlMode.touch)
        {
            accel = GameControl.accelFwd != 0f ? Finite(GameControl.accelFwd) : Finite(GameControl.accelBack);
            steer = Mathx.MoveTowards(steer, Finite(GameControl.steerAmount), 0.07f);
            brake = GameControl.brake;
            shift = GameControl.shift;
        }
    }

    protected static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>The rpm samples of the driven wheels averaged, geared, smoothed; a misfire above the limit drops it.</summary>
    protected void EngineRpm(float sum, int count)
    {
        float average = count >= 2 ? sum / count : sum;
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(average * GearRatio);
        if (motorRPM > RevLimit)
            motorRPM = RevDrop;
        if (!float.IsFinite(motorRPM))
            motorRPM = 0f;
    }

    protected float GearRatio => currentGear >= 0 && currentGear < Gears.Length ? Gears[currentGear] : 0f;

    /// <summary>Drive torque of this step: the torque base times the gear ratio times the efficiency of the rpm band.</summary>
    protected float DriveTorque()
    {
        var table = efficiencyTable;
        if (table.Length == 0 || !(efficiencyTableStep > 0f))
            return 0f;
        int band = Math.Clamp((int)(motorRPM / efficiencyTableStep), 0, table.Length - 1);
        return curTorque * GearRatio * table[band];
    }

    /// <summary>Spins the wheel model with its collider and turns it with the smoothed steer angle.</summary>
    protected static void SpinModel(WheelComponent w, float dt, bool steerModel)
    {
        w.rotation = Rot.Wrap360(w.rotation + dt * w.collider.Rpm * 360f / 60f);
        w.rotation2 = Mathx.Lerp(w.rotation2, w.collider.SteerAngle, 0.1f);
        w.wheel.LocalRotation = Rot.Euler(w.rotation, steerModel ? w.rotation2 : 0f, 0f);
    }

    /// <summary>Light intensity towards a target, the lamp on exactly while it glows.</summary>
    protected static void Lamp(Light? l, float intensity)
    {
        if (l is null)
            return;
        l.Intensity = intensity;
        l.Enabled = intensity != 0f;
    }

    /// <summary>
    /// Boost, shared by car and bike: held in a forward gear above 50 and nearly straight, the power
    /// shift burns down with the nitro sound and flames up and the shift power drives; released, it
    /// builds back up and the base power drives. True while the boost is held on.
    /// </summary>
    protected bool BoostStep(float dt, Engine.Audio.AudioSource? nitro, float nitroVolume, ParticleEmitter? flame1, ParticleEmitter? flame2, float shiftPower, float basePower)
    {
        bool on = shift && currentGear >= 2 && speed > 50f && shifmotor && MathF.Abs(steer) < 0.2f;
        if (on)
        {
            if (powerShift == 0f)
                shifmotor = false;
            powerShift = Mathx.MoveTowards(powerShift, 0f, dt * 10f);
            if (nitro is not null)
            {
                nitro.Volume = Mathx.Lerp(nitro.Volume, nitroVolume, dt * 10f);
                if (!nitro.IsPlaying)
                    nitro.Play();
            }
            curTorque = powerShift > 0f ? shiftPower : basePower;
        }
        else
        {
            if (powerShift > 20f)
                shifmotor = true;
            if (nitro is not null)
            {
                nitro.Volume = Mathx.MoveTowards(nitro.Volume, 0f, dt * 2f);
                if (nitro.Volume == 0f)
                    nitro.Stop();
            }
            powerShift = Mathx.MoveTowards(powerShift, 100f, dt * 5f);
            curTorque = basePower;
        }
        float rate = on && powerShift > 0f ? 50f : 0f;
        Rate(flame1, rate, dt * 10f);
        Rate(flame2, rate, dt * 10f);
        return on;
    }

    protected static void Rate(ParticleEmitter? e, float target, float t)
    {
        if (e is not null)
            e.EmissionRate = Mathx.Lerp(e.EmissionRate, target, t);
    }

    /// <summary>The wheel's dust object, made on its first ground contact from the template with its own wheel sound.</summary>
    protected SceneObject? WheelParticle(int i, Template? template, Transform wheel)
    {
        if (template is null)
            return null;
        if (Particle[i] is { IsDestroyed: false } existing)
            return existing;
        var p = Runtime.Scene.Instantiate(template, wheel.Position, Quaternion.Identity);
        p.Name = "WheelParticle";
        p.Transform.SetParent(Transform);
        var s = p.GetComponent<Engine.Audio.AudioSource>() ?? p.AddComponent<Engine.Audio.AudioSource>();
        s.Volume = 0.2f;
        s.MaxDistance = 50f;
        s.SpatialBlend = 1f;
        Particle[i] = p;
        return p;
    }

    /// <summary>The wheel effects on: sound started and emitting.</summary>
    protected static void EffectsOn(ParticleEmitter? e, Engine.Audio.AudioSource? s, float volume)
    {
        if (s is not null)
        {
            if (!s.IsPlaying)
                s.Play();
            s.Volume = volume;
        }
        e?.Play();
    }

    protected static void EffectsOff(ParticleEmitter? e, Engine.Audio.AudioSource? s, float dt)
    {
        e?.Stop();
        if (s is not null)
            s.Volume = Mathx.Lerp(s.Volume, 0f, dt * 10f);
    }

    /// <summary>Surface match on the ground tag: the last matching kind sets the dust flag, the sound and the colour.</summary>
    protected bool MatchSurface(HitGround[] kinds, in WheelHit hit, ParticleEmitter? e, Engine.Audio.AudioSource? s)
    {
        bool g = false;
        string tag = hit.Collider?.Tag ?? string.Empty;
        for (int k = 0; k < kinds.Length; k++)
        {
            var kind = kinds[k];
            if (kind.tag != tag)
                continue;
            g = kind.grounded;
            if (s is not null)
            {
                if ((brake || MathF.Abs(hit.SidewaysSlip) > 0.5f) && speed > 1f)
                    s.Clip = kind.brakeSound;
                else if (!ReferenceEquals(s.Clip, kind.groundSound) && !s.IsPlaying)
                    s.Clip = kind.groundSound;
            }
            if (e is not null)
                e.StartColor = kind.brakeColor;
        }
        return g;
    }

    /// <summary>The automatic gearbox; only the first rule that matches runs.</summary>
    protected void AutoGearbox(float downFromFirstBelow, float upRpm, float downRpm)
    {
        if (currentGear == 1 && accel < 0f)
        {
            if (speed < downFromFirstBelow)
                ShiftDown();
        }
        else if (currentGear == 0 && accel > 0f)
        {
            if (speed < 5f)
                ShiftUp();
        }
        else if (motorRPM > upRpm && accel > 0f && speed > 10f && !brake)
            ShiftUp();
        else if (motorRPM < downRpm && currentGear >= 2)
            ShiftDown();
    }

    /// <summary>Drive torque on a driven wheel: it builds up towards ten times this step's torque until the wheel reaches the wanted rpm or the speed limit.</summary>
    protected void Drive(WheelCollider c, float torque, float limitForward, float limitBackward)
    {
        if (MathF.Abs(c.Rpm) > MathF.Abs(wantedRPM) || brake || accel == 0f || NeutralGear)
            c.MotorTorque = 0f;
        else if ((speed < limitForward && currentGear > 0) || (speed < limitBackward && currentGear == 0))
            c.MotorTorque = torque + 0.9f * c.MotorTorque;
        else
        {
            c.MotorTorque = 0f;
            c.BrakeTorque = 2000f;
        }
    }

    protected void EngineSound(Engine.Audio.AudioSource engine, float idleRpm, float shiftUpRpm)
    {
        float span = shiftUpRpm - idleRpm;
        float pitch = span != 0f ? (motorRPM - idleRpm) / span * 0.5f + 0.6f : 0.6f;
        engine.Pitch = Mathx.Clamp(float.IsFinite(pitch) ? pitch : 0.6f, 0f, 10f);
        engine.Volume = Mathx.MoveTowards(engine.Volume, MathF.Abs(accel) + 0.5f, 0.01f);
    }
}
