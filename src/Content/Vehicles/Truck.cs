using System.Numerics;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>A six-wheeled box truck: both rear axles driven through a six-speed automatic gearbox; slow, heavy and long.</summary>
public static class Truck
{
    private static readonly Vector4 Paint = new(0.9f, 0.45f, 0.05f, 1f);

    public static readonly VehicleTuning Tuning = new()
    {
        Name = "Truck",
        Mass = 6500f,
        Drag = 0.04f,
        AngularDrag = 0.8f,
        BodyColor = new Vector4(0.2f, 0.2f, 0.22f, 1f),
        BodySize = new Vector3(2.1f, 0.4f, 5.8f),
        BodyCenter = new Vector3(0f, 0.1f, 0f),
        CabinName = "Cab",
        CabinColor = Paint,
        CabinSize = new Vector3(2.1f, 1.2f, 1.7f),
        CabinCenter = new Vector3(0f, 0.9f, 1.9f),
        Parts = [new BodyPart("Cargo Box", new Vector3(2.2f, 1.5f, 3.6f), new Vector3(0f, 1.05f, -0.95f), new Vector4(0.92f, 0.92f, 0.9f, 1f))],
        CenterOfMassOffset = new Vector3(0f, -0.1f, 0.1f),
        Front = new AxleTuning { Z = 2.1f, HalfTrack = 0.95f, Steered = true, SteerDegrees = 32f },
        Rear = new AxleTuning { Z = -1.4f, HalfTrack = 0.95f, Driven = true, Handbrake = true, EbrakeForce = 1f },
        ExtraAxles = [new AxleTuning { Z = -2.45f, HalfTrack = 0.95f, Driven = true, Handbrake = true, EbrakeForce = 1f }],
        SuspensionY = -0.1f,
        SuspensionDistance = 0.32f,
        // Six springs share the load: two thirds of a car's per-wheel rate sits it at the same sag.
        SpringForce = 4f,
        SpringDampening = 0.9f,
        TireRadius = 0.5f,
        TireWidth = 0.36f,
        RimRadius = 0.32f,
        RimWidth = 0.3f,
        ForwardFriction = 3.2f,
        SidewaysFriction = 3.2f,
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.85f), new Keyframe(1.5f, 1f), new Keyframe(3f, 0.9f), new Keyframe(4.5f, 0.55f)),
        EnginePower = 0.6f,
        EngineInertia = 0.25f,
        // Four driven wheels: an eighth of the torque each, as two driven wheels get with the default division.
        TransmissionDriveDividePower = 1.5f,
        Gears = [-4f, 0f, 4.4f, 3f, 2.1f, 1.55f, 1.15f, 0.9f],
        StartGear = 1,
        ShiftDelay = 30f,
        ShiftThreshold = 0.75f,
        MinPitch = 0.35f,
        MaxPitch = 1f,
    };

    public static readonly DrivingTuning Driving = new()
    {
        SteerRate = 0.06f,
        SteerCurve = AnimationCurve.Linear(0f, 1f, 25f, 0.25f),
        DriftSpinAssist = 0.2f,
        DriftSpinSpeed = 1f,
        StraightenAssist = true,
        Downforce = 0.8f,
        FlipPower = new Vector3(1f, 0.8f, 1f),
        RotationCorrection = new Vector3(0.8f, 0.3f, 0.8f),
        CameraDistanceChange = 3f,
        CameraHeightChange = 1.2f,
    };

    /// <summary>The truck's cab is the strongest body; its cargo box does not dent.</summary>
    public static readonly DamageTuning Damage = new() { Strength = 0.5f, DamageFactor = 1.5f, EngineStrength = 0.8f, BumperMass = 2f, BumperBreakForce = 60f, WheelDetachForce = 4.5f };

    public static readonly VehicleEntry Entry = new()
    {
        Id = "truck", Name = "HAULER", Kind = VehicleKind.Truck, Price = 4000, Speed = 55f, Braking = 1400f, Nitro = 15f,
        Accent = new Vector4(0.9f, 0.45f, 0.05f, 1f), GarageName = "Model_Truck_X_new",
        Tuning = Tuning, Driving = Driving, Damage = Damage,
    };
}
