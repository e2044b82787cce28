/*
 * Gathers the hatchback's fixed data: body, axles and drivetrain, driving values, and the
 * catalogue entry that ties them together with price and ratings. The values are set once, when
 * the class is first used. Damage is read from the sports car, so a change there reaches this car
 * too.
 */
using System.Numerics;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>A light front-wheel-drive hatchback with a five-speed automatic gearbox: nimble, eager to turn in, tame at the limit.</summary>
public static class Hatchback
{
    /// <summary>
    /// Name is also the key under which DrivingTunings files its driving values, so it must differ
    /// from the other templates' names. The front axle both drives and steers; the rear takes the
    /// handbrake. Gears hold a negative reverse ratio, a zero neutral, then five forward ratios
    /// falling from 3.5 to 0.95.
    /// </summary>
    public static readonly VehicleTuning Tuning = new()
    {
        Name = "Hatchback",
        Mass = 1050f,
        Drag = 0.022f,
        BodyColor = new Vector4(0.85f, 0.1f, 0.1f, 1f),
        BodySize = new Vector3(1.75f, 0.55f, 3.8f),
        CabinSize = new Vector3(1.55f, 0.55f, 2.1f),
        CabinCenter = new Vector3(0f, 0.55f, -0.45f),
        CenterOfMassOffset = new Vector3(0f, -0.22f, 0.15f),
        Front = new AxleTuning { Z = 1.25f, HalfTrack = 0.775f, Driven = true, Steered = true, SteerDegrees = 34f, CasterDegrees = 4f },
        Rear = new AxleTuning { Z = -1.2f, HalfTrack = 0.775f, Handbrake = true, EbrakeForce = 1f },
        SuspensionY = -0.05f,
        SuspensionDistance = 0.22f,
        SpringForce = 6f,
        SpringDampening = 0.8f,
        TireRadius = 0.32f,
        TireWidth = 0.24f,
        RimRadius = 0.21f,
        RimWidth = 0.2f,
        ForwardFriction = 6f,
        SidewaysFriction = 6f,
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(2.5f, 0.9f), new Keyframe(5f, 1f), new Keyframe(7f, 0.8f), new Keyframe(7.5f, 0.6f)),
        EnginePower = 0.9f,
        EngineInertia = 0.08f,
        Gears = [-3.3f, 0f, 3.5f, 2.3f, 1.65f, 1.25f, 0.95f],
        StartGear = 1,
        ShiftDelay = 12f,
        ShiftThreshold = 0.9f,
        MinPitch = 0.6f,
        MaxPitch = 1.8f,
    };

    /// <summary>Quick steering and a little drift help; front drive pulls it straight on its own.</summary>
    public static readonly DrivingTuning Driving = new()
    {
        SteerRate = 0.14f,
        SteerCurve = AnimationCurve.Linear(0f, 1f, 32f, 0.22f),
        DriftSpinAssist = 0.4f,
        DriftSpinSpeed = 1.6f,
        DriftPush = 0.1f,
        StraightenAssist = true,
        Downforce = 1.2f,
        FlipPower = new Vector3(3f, 2f, 3f),
        RotationCorrection = new Vector3(1.5f, 0.5f, 1.5f),
        DiveFactor = 0.5f,
    };

    /// <summary>The sports car's body: as light, as easily dented.</summary>
    public static readonly DamageTuning Damage = SportsCar.Damage;

    /// <summary>
    /// Must stay below Tuning, Driving and Damage: static fields are set in textual order, so
    /// placed above them it would capture unset values. Accent repeats BodyColor by hand, so change
    /// both together.
    /// </summary>
    public static readonly VehicleEntry Entry = new()
    {
        Id = "hatch", Name = "HATCH GT", Kind = VehicleKind.Car, Price = 1500, Speed = 75f, Braking = 1000f, Nitro = 35f,
        Accent = new Vector4(0.85f, 0.1f, 0.1f, 1f), GarageName = "xxx5 Hatch",
        Tuning = Tuning, Driving = Driving, Damage = Damage,
    };
}
