/*
 * Sets up the motorbike and animates it each frame. OnCreate finds the body and driver status and
 * builds the two wheels; Tick then keeps sound and AI activity in line with the status, levels the
 * rigid body and poses the handlebar and visual body. The physics step supplies speed, steer and
 * shifting, from which Tick works out lean and wheelie. Without both wheels and a rigid body, the
 * posing is skipped.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>
/// The controller of a city motorbike: two wheel colliders on the centre line, the car's gearbox and
/// engine, the body held upright every frame while a separate visual body leans into turns and rears
/// up in boost wheelies. Crash mode (an authored switch) lets the bike fall on its own colliders.
/// </summary>
public sealed partial class BikeControl : CityVehicleControl
{
    public BikeWheels bikeWheels = new();
    public BikeLights bikeLights = new();
    public BikeSounds bikeSounds = new();
    public BikeParticles bikeParticles = new();
    public BikeSetting bikeSetting = new();

    /// <summary>
    /// The handlebar's rest rotation, taken in OnCreate; Tick applies the steering on top of it, so
    /// the angle does not build up from frame to frame.
    /// </summary>
    public Quaternion SteerRotation = Quaternion.Identity;
    public bool grounded = true;
    public float MotorRotation;
    public bool crash;
    public float steer2;
    public float flipRotate;
    public bool bikeOff = true;
    public bool shifting;
    /// <summary>
    /// Nose-up angle in degrees; any value but 0 makes GroundEffects treat the front wheel as off
    /// the ground.
    /// </summary>
    public float Wheelie;
    public Quaternion deltaRotation1 = Quaternion.Identity, deltaRotation2 = Quaternion.Identity;

    protected override float[] Gears => bikeSetting.gears;
    protected override bool Automatic => bikeSetting.automaticGear;

    protected override void OnCreate()
    {
        // A bike without an AIVehicle gets one here, with that component's default status, Player.
        AIVScript = GetComponent<AIVehicle>() ?? AddComponent<AIVehicle>();
        rb = GetComponent<Rigidbody>();
        if (bikeSounds.horn is not null)
            AIVScript.horn = bikeSounds.horn;
        if (AIVScript.vehicleStatus == VehicleStatus.EmptyOff)
        {
            bikeOff = true;
            foreach (var l in bikeLights.brakeLights)
                l.Enabled = false;
        }
        else
            bikeOff = false;
        if (bikeSetting.bikeSteer is { } bar)
            SteerRotation = bar.LocalRotation;

        var c = bikeWheels.wheels;
        // Leaving early keeps the wheel list short of two, which Tick and PhysicsStep test before
        // they use it.
        if (c.wheelFront is null || c.wheelBack is null || c.AxleFront is null || c.AxleBack is null)
        {
            Log.Error($"BikeControl on \"{Name}\" is missing a wheel or an axle; the bike has no wheels");
            return;
        }
        // The order is fixed: index 0 is the front wheel and 1 the back, as the brakes, grip and
        // handlebar code expect.
        wheels =
        [
            SetWheelComponent(c.wheelFront, bikeSetting.maxSteerAngle, false, c.AxleFront),
            SetWheelComponent(c.wheelBack, 0f, true, c.AxleBack),
        ];
        var s = bikeWheels.setting;
        float k = bikeSetting.stiffness;
        foreach (var w in wheels)
        {
            // Both colliders go to the centre line, whatever sideways offset the wheel models
            // have.
            var t = w.collider.Transform;
            t.LocalPosition = t.LocalPosition with { X = 0f };
            var col = w.collider;
            col.SuspensionDistance = s.Distance;
            col.SuspensionSpring = col.SuspensionSpring with { Spring = bikeSetting.springs, Damper = bikeSetting.dampers };
            col.Radius = s.Radius;
            col.Mass = s.Weight;
            col.ForwardFriction = col.ForwardFriction with { AsymptoteValue = 0.5f, ExtremumSlip = 0.4f, AsymptoteSlip = 0.8f, Stiffness = k };
            col.SidewaysFriction = col.SidewaysFriction with { AsymptoteValue = 0.75f, ExtremumSlip = 0.2f, AsymptoteSlip = 0.5f, Stiffness = k };
        }
    }

    protected override void Tick()
    {
        var status = AIVScript.vehicleStatus;
        if (status == VehicleStatus.EmptyOff)
            Mute(true);
        else if (bikeOff)
        {
            Mute(false);
            bikeOff = false;
        }
        // Written every frame, so the AI driver starts or stops as soon as the status changes.
        if (status == VehicleStatus.AI)
            AIVScript.AIActive = true;
        else
        {
            AIVScript.AIActive = false;
            if (status == VehicleStatus.Player)
                MirrorToDriver();
        }
        if (wheels.Length < 2 || rb is null)
            return;

        var set = bikeSetting;
        float dt = Time.DeltaTime;
        // The lean is opposite in sign to the steering and grows with speed up to 100. Full steer
        // of 30 degrees with maxTurn 1.5 aims at -22.5 degrees at speed 50 and -45 from 100 up.
        steer2 = Mathx.LerpAngle(steer2, -(steer * set.maxSteerAngle), dt * 10f);
        MotorRotation = Mathx.LerpAngle(MotorRotation, steer2 * set.maxTurn * Mathx.Clamp01(speed / 100f), dt * 5f);
        if (set.bikeSteer is { } bar)
            bar.LocalRotation = SteerRotation * Rot.AngleAxis(wheels[0].collider.SteerAngle, Vector3.UnitY);
        if (crash)
        {
            if (set.MainBody is { } body)
                body.LocalRotation = Quaternion.Identity;
            Wheelie = 0f;
            return;
        }

        // A roll between 90 and 270 degrees counts as upside down, and the levelling below then
        // aims at 180 instead of 0.
        float roll = Rot.ToEuler(rb.Rotation).Z;
        flipRotate = roll > 90f && roll < 270f ? 180f : 0f;
        Wheelie = Mathx.Clamp(Wheelie, 0f, set.maxWheelie);
        // The faster the bike, the slower the nose climbs: 30 degrees per second at speed 50, 15
        // at 100. The small floor avoids dividing by zero at a standstill.
        if (shifting)
            Wheelie += set.speedWheelie * dt / MathF.Max(speed / 50f, 1e-3f);
        else
            Wheelie = Mathx.MoveTowards(Wheelie, 0f, 2f * set.speedWheelie * dt * 1.3f);
        float localRoll = Transform.LocalEulerAngles.Z;
        // The first rotation, with wheelie and lean, goes to the visual body alone. The second
        // goes to the rigid body and just cancels roll: a local roll of 5 turns it by -5, so the
        // colliders stay level.
        deltaRotation1 = Rot.Euler(-Wheelie, 0f, flipRotate - localRoll + MotorRotation);
        deltaRotation2 = Rot.Euler(0f, 0f, flipRotate - localRoll);
        rb.MoveRotation(rb.Rotation * deltaRotation2);
        if (set.MainBody is { } visual)
            visual.LocalRotation = deltaRotation1;
    }

    /// <summary>
    /// Covers the engine and boost sounds; the horn and crash sounds are left as they are.
    /// </summary>
    public override void Mute(bool mute)
    {
        if (bikeSounds.IdleEngine is { } idle)
            idle.Mute = mute;
        if (bikeSounds.nitro is { } nitro)
            nitro.Mute = mute;
    }

    protected override void OnContactBegin(Collision collision)
    {
        // Touching water restarts the current scene, and the return skips the crash sound.
        if (collision.Collider.CompareTag(Tags.Water))
        {
            Runtime.Scenes.LoadScene(Runtime.Scenes.CurrentIndex);
            return;
        }
        // A crash sound still playing is not restarted by further contacts. Volume follows the
        // body's speed: 4 gives 0.4, and 10 or more gives 1.
        if (bikeSounds.crash is { } sound && !sound.IsPlaying && rb is not null)
        {
            sound.Play();
            sound.Volume = Mathx.Clamp(rb.Velocity.Length() / 10f, 0.1f, 1f);
        }
    }
}
