/*
 * Holds the rally car as data: a physical setup, a driving-aid setup and a damage setup, which a
 * garage entry gathers and then turns into a template. Static fields initialise in textual order,
 * so the three setups must stay above the entry and the entry above the template; moved below its
 * reader, a field would still be null when read. The damage setup is also used by the muscle car.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>A four-wheel-drive hatchback with a continuous transmission.</summary>
public static class RallyCar
{
    /// <summary>
    /// The axles sit 1.25 either side of the origin, a wheelbase of 2.5, and both are driven. Null
    /// gears go with the ratio range, 2 down to 0.75, in place of a list of fixed steps.
    /// </summary>
    public static readonly VehicleTuning Tuning = new()
    {
        Name = "Rally Car",
        Mass = 1400f,
        Drag = 0.025f,
        BodyColor = new Vector4(0.1f, 0.35f, 0.85f, 1f),
        BodySize = new Vector3(1.75f, 0.6f, 4.0f),
        CabinSize = new Vector3(1.55f, 0.55f, 2.2f),
        CabinCenter = new Vector3(0f, 0.55f, -0.2f),
        CenterOfMassOffset = new Vector3(0f, -0.2f, 0f),
        Front = new AxleTuning { Z = 1.25f, HalfTrack = 0.78f, Driven = true, Steered = true, SteerDegrees = 30f, BrakeForce = 1f, CasterDegrees = 3f },
        Rear = new AxleTuning { Z = -1.25f, HalfTrack = 0.78f, Driven = true, Handbrake = true, BrakeForce = 1f, EbrakeForce = 1f },
        SuspensionY = 0f,
        SuspensionDistance = 0.3f,
        SpringForce = 5.5f,
        SpringDampening = 0.8f,
        TireRadius = 0.33f,
        TireWidth = 0.22f,
        RimRadius = 0.21f,
        RimWidth = 0.19f,
        ForwardFriction = 4f,
        SidewaysFriction = 4.5f,
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.75f), new Keyframe(3f, 1f), new Keyframe(5.5f, 0.9f), new Keyframe(7f, 0.6f)),
        EnginePower = 0.9f,
        EngineInertia = 0.15f,
        // Four driven wheels share the torque by 1/4 each instead of the steep default division.
        TransmissionDriveDividePower = 1.5f,
        Gears = null,
        MinRatio = 2f,
        MaxRatio = 0.75f,
    };

    /// <summary>
    /// Steering strength falls linearly along the curve: halfway, at 15, it is 1 - 0.75 x 0.5 =
    /// 0.625.
    /// </summary>
    public static readonly DrivingTuning Driving = new()
    {
        SteerRate = 0.12f,
        SteerCurve = AnimationCurve.Linear(0f, 1f, 30f, 0.25f),
        DriftSpinAssist = 0.6f,
        DriftSpinSpeed = 1.8f,
        DriftPush = 0.25f,
        StraightenAssist = true,
        Downforce = 1f,
        FlipPower = new Vector3(3f, 2f, 3f),
        RotationCorrection = new Vector3(1.5f, 0.5f, 1.5f),
        SteeringPresets = true,
        CrabSteerDegrees = 20f,
    };

    /// <summary>
    /// MuscleCar.Damage refers to this same object, so a new value here changes both cars.
    /// </summary>
    public static readonly DamageTuning Damage = new() { Strength = 0.3f, DamageFactor = 2f, EngineStrength = 0.7f, WheelDetachForce = 3f };

    /// <summary>
    /// The accent repeats the body colour by hand, so a repaint has to change both.
    /// </summary>
    public static readonly VehicleEntry Entry = new()
    {
        Id = "rally", Name = "RALLY COUPE", Kind = VehicleKind.Car, Price = 5000, Speed = 95f, Braking = 1200f, Nitro = 70f,
        Accent = new Vector4(0.1f, 0.35f, 0.85f, 1f), GarageName = "xxx4 Rally", Trim = DisplayTrim.Spoiler,
        Tuning = Tuning, Driving = Driving, Damage = Damage,
    };

    /// <summary>
    /// Built once from the finished entry, so it has to remain the last of these fields.
    /// </summary>
    public static readonly Template Template = Entry.ToTemplate();
}
