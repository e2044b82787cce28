/*
 * Describes the sports car purely as values: chassis and drivetrain, driving aids and damage feed
 * one entry, and the entry produces the template. Nothing here runs per frame; the work happens
 * once, when the type initialises. Fields are filled from top to bottom, so each must be declared
 * after the ones it reads.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>A light rear-wheel-drive coupe with a six-speed automatic gearbox.</summary>
public static class SportsCar
{
    /// <summary>
    /// The gear list holds one negative ratio, one zero and six forward ratios from 3.4 to 0.8.
    /// Counted from zero, entry 1 is the zero ratio, which is where StartGear points; a ratio
    /// inserted ahead of it would shift that. The torque curve peaks at 4.5 and has dropped to 0.6
    /// by its last key at 8.
    /// </summary>
    public static readonly VehicleTuning Tuning = new()
    {
        Name = "Sports Car",
        Mass = 1300f,
        Drag = 0.02f,
        BodyColor = new Vector4(0.85f, 0.1f, 0.1f, 1f),
        BodySize = new Vector3(1.8f, 0.5f, 4.3f),
        CabinSize = new Vector3(1.5f, 0.4f, 1.9f),
        CabinCenter = new Vector3(0f, 0.45f, -0.3f),
        CenterOfMassOffset = new Vector3(0f, -0.25f, 0.05f),
        Front = new AxleTuning { Z = 1.35f, HalfTrack = 0.8f, Steered = true, SteerDegrees = 32f, BrakeForce = 1f, CasterDegrees = 4f },
        Rear = new AxleTuning { Z = -1.3f, HalfTrack = 0.8f, Driven = true, Handbrake = true, BrakeForce = 1f, EbrakeForce = 1f },
        SuspensionY = -0.05f,
        SuspensionDistance = 0.22f,
        SpringForce = 6f,
        SpringDampening = 0.8f,
        TireRadius = 0.34f,
        TireWidth = 0.26f,
        RimRadius = 0.23f,
        RimWidth = 0.22f,
        ForwardFriction = 6.5f,
        SidewaysFriction = 6.5f,
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(2f, 0.85f), new Keyframe(4.5f, 1f), new Keyframe(7f, 0.85f), new Keyframe(8f, 0.6f)),
        EnginePower = 1f,
        EngineInertia = 0.1f,
        Gears = [-3.2f, 0f, 3.4f, 2.3f, 1.7f, 1.3f, 1.0f, 0.8f],
        StartGear = 1,
        ShiftDelay = 15f,
        ShiftThreshold = 1f,
    };

    /// <summary>
    /// The steering curve loses 0.8 over 35, so at 17.5 the strength is 0.6.
    /// </summary>
    public static readonly DrivingTuning Driving = new()
    {
        SteerRate = 0.12f,
        SteerCurve = AnimationCurve.Linear(0f, 1f, 35f, 0.2f),
        DriftSpinAssist = 0.5f,
        DriftSpinSpeed = 1.6f,
        DriftPush = 0.15f,
        StraightenAssist = true,
        Downforce = 1.5f,
        FlipPower = new Vector3(3f, 2f, 3f),
        RotationCorrection = new Vector3(1.5f, 0.5f, 1.5f),
        DiveFactor = 0.5f,
    };

    /// <summary>A 25 m/s hit head-on dents the sports car's nose about 0.2 m over a radius of about 1.4 m.</summary>
    public static readonly DamageTuning Damage = new() { Strength = 0.2f, DamageFactor = 2f };

    /// <summary>
    /// The accent is a dark grey, set independently of the red body colour in the tuning, so
    /// changing one leaves the other as it is.
    /// </summary>
    public static readonly VehicleEntry Entry = new()
    {
        Id = "sports", Name = "SPORTS COUPE", Kind = VehicleKind.Car, Price = 0, Speed = 70f, Braking = 900f, Nitro = 20f,
        Accent = new Vector4(0.15f, 0.15f, 0.17f, 1f), GarageName = "SportL Coupe",
        Tuning = Tuning, Driving = Driving, Damage = Damage,
    };

    /// <summary>
    /// Calls ToTemplate while the type initialises, so the entry above must already exist.
    /// </summary>
    public static readonly Template Template = Entry.ToTemplate();
}
