/*
 * Sets the car up once, then routes control by the status of its AIVehicle: each frame Tick
 * switches the AI on or off and calls MirrorToDriver only for a player's car. The contact handlers
 * lower grip by writing slip2 on the other car, whose physics step divides its friction stiffness
 * by slip + slip2 and lets slip2 fade. OnCreate has to supply the body and four wheels, because
 * PhysicsStep returns early without them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>
/// The controller of a city car: four engine wheel colliders on one body, driven by whoever the
/// paired <see cref="AIVehicle"/>'s status names, with its lights, sounds, wheel effects and the
/// contact reactions that knock other cars' grip away.
/// </summary>
public sealed partial class VehicleControl : CityVehicleControl
{
    public CarWheels carWheels = new();
    public CarLights carLights = new();
    public CarSounds carSounds = new();
    public CarParticles carParticles = new();
    public CarSetting carSetting = new();

    /// <summary>
    /// Starts low so that a car at rest does not look like a crash: the first test in
    /// SuddenStopSlip is speed &lt; -10 - 10.
    /// </summary>
    public float lastSpeed = -10f;
    public bool carOff = true;
    /// <summary>
    /// Grip knocked away by another car. It fades by 0.1 per physics step, so a full hit of 10 is
    /// gone after 100 steps, and above 2 it also slows the steering.
    /// </summary>
    public float slip2;
    public Vector3 steerCurAngle;

    protected override float[] Gears => carSetting.gears;
    protected override bool Automatic => carSetting.automaticGear;

    protected override void OnCreate()
    {
        AIVScript = GetComponent<AIVehicle>() ?? AddComponent<AIVehicle>();
        rb = GetComponent<Rigidbody>();
        if (carSounds.horn is not null)
            AIVScript.horn = carSounds.horn;
        if (AIVScript.vehicleStatus == VehicleStatus.EmptyOff)
        {
            carOff = true;
            foreach (var l in carLights.brakeLights)
                l.Enabled = false;
            foreach (var l in carLights.reverseLights)
                l.Enabled = false;
        }
        else
            carOff = false;
        if (carSetting.automaticGear)
            NeutralGear = false;

        var c = carWheels.wheels;
        if (c.frontRight is null || c.frontLeft is null || c.backRight is null || c.backLeft is null)
        {
            Log.Error($"VehicleControl on \"{Name}\" is missing a wheel model; the car has no wheels");
            return;
        }
        float lockAngle = carSetting.maxSteerAngle;
        // The order is fixed, front pair then rear pair: Brakes lets the hand brake skip indexes 0
        // and 1, and GroundEffects tests for 2 and above.
        wheels =
        [
            SetWheelComponent(c.frontRight, lockAngle, c.frontWheelDrive),
            SetWheelComponent(c.frontLeft, lockAngle, c.frontWheelDrive),
            SetWheelComponent(c.backRight, 0f, c.backWheelDrive),
            SetWheelComponent(c.backLeft, 0f, c.backWheelDrive),
        ];
        // The steering wheel's rest pose, to which TurnSteeringWheel adds the turn; without it the
        // model would lose its tilt.
        if (carSetting.carSteer is { } wheel)
            steerCurAngle = wheel.LocalEulerAngles;

        var s = carWheels.setting;
        foreach (var w in wheels)
        {
            var col = w.collider;
            col.SuspensionDistance = s.Distance;
            col.SuspensionSpring = col.SuspensionSpring with { Spring = carSetting.springs, Damper = carSetting.dampers };
            col.Radius = s.Radius;
            col.Mass = s.Weight;
            // Starting values only: Grip rewrites the stiffness every physics step, but leaves the
            // sideways asymptote values set below as they are.
            col.ForwardFriction = col.ForwardFriction with { AsymptoteValue = 5000f, ExtremumSlip = 2f, AsymptoteSlip = 20f, Stiffness = carSetting.stiffness };
            col.SidewaysFriction = col.SidewaysFriction with { AsymptoteValue = 7500f, AsymptoteSlip = 2f, Stiffness = carSetting.stiffness };
        }
    }

    protected override void Tick()
    {
        var status = AIVScript.vehicleStatus;
        if (status == VehicleStatus.EmptyOff)
            Mute(true);
        else if (carOff)
        {
            Mute(false);
            carOff = false;
        }
        if (status == VehicleStatus.AI)
        {
            AIVScript.AIActive = true;
            return;
        }
        AIVScript.AIActive = false;
        if (status != VehicleStatus.Player)
            return;
        MirrorToDriver();
    }

    public override void TakeOver(float metresPerSecond)
    {
        base.TakeOver(metresPerSecond);
        // Taken after the base call so the jump in speed is not read as a crash: an old value of
        // 60 against a new speed of 20 would set slip to 4.
        lastSpeed = speed;
        slip2 = 0f;
    }

    public override void Mute(bool mute)
    {
        if (carSounds.IdleEngine is { } idle)
            idle.Mute = mute;
        if (carSounds.nitro is { } nitro)
            nitro.Mute = mute;
    }

    protected override void OnContactBegin(Collision collision)
    {
        // A crash sound already playing is left to finish, so a burst of contacts does not restart
        // it. Volume follows this car's own speed: 5 gives 0.5, and 10 or more gives full volume.
        if (carSounds.crash is { } crash && !crash.IsPlaying && rb is not null)
        {
            crash.Volume = Mathx.Clamp(rb.Velocity.Length() / 10f, 0.1f, 1f);
            crash.Play();
        }
        // Touching water restarts the current scene, so the car-to-car reaction below is skipped.
        if (collision.Collider.CompareTag(Tags.Water))
        {
            Runtime.Scenes.LoadScene(Runtime.Scenes.CurrentIndex);
            return;
        }
        // The search starts at the root because the collider hit may sit on a child object;
        // contacts with the car's own colliders are ruled out.
        if (collision.Collider.Transform.Root.GameObject.GetComponent<VehicleControl>() is { } other && !ReferenceEquals(other, this))
        {
            other.slip2 = Mathx.Clamp(collision.RelativeVelocity.Length(), 0f, 10f);
            if (rb is not null)
            {
                var w = rb.AngularVelocity;
                // Damps the tumble after a hit: X and Z spin is halved and reversed, Y spin only
                // halved. Below, vertical speed is halved while horizontal speed is kept.
                rb.AngularVelocity = new Vector3(-0.5f * w.X, 0.5f * w.Y, -0.5f * w.Z);
                var v = rb.Velocity;
                rb.Velocity = new Vector3(v.X, 0.5f * v.Y, v.Z);
            }
        }
    }

    protected override void OnContactPersist(Collision collision)
    {
        // Replaces the impact value for as long as the cars touch. At exactly 2 grip stays
        // reduced, but the slow steering, which needs more than 2, does not set in.
        if (collision.Collider.Transform.Root.GameObject.GetComponent<VehicleControl>() is { } other && !ReferenceEquals(other, this))
            other.slip2 = 2f;
    }
}
