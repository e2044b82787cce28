using System.Numerics;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>A heavy rear-wheel-drive coupe with a big low-revving engine and a five-speed automatic: it lights up its rear tyres at will.</summary>
public static class MuscleCar
{
    public static readonly VehicleTuning Tuning = new()
    {
        Name = "Muscle Car",
        Mass = 1650f,
        Drag = 0.02f,
        BodyColor = new Vector4(0.95f, 0.75f, 0.1f, 1f),
        BodySize = new Vector3(1.9f, 0.5f, 4.6f),
        CabinSize = new Vector3(1.55f, 0.42f, 1.8f),
        CabinCenter = new Vector3(0f, 0.46f, -0.3f),
        CenterOfMassOffset = new Vector3(0f, -0.22f, 0.1f),
        Front = new AxleTuning { Z = 1.5f, HalfTrack = 0.825f, Steered = true, SteerDegrees = 30f, CasterDegrees = 5f },
        Rear = new AxleTuning { Z = -1.45f, HalfTrack = 0.825f, Driven = true, Handbrake = true, EbrakeForce = 1f },
        SuspensionY = -0.05f,
        SuspensionDistance = 0.24f,
        SpringForce = 6f,
        SpringDampening = 0.75f,
        TireRadius = 0.36f,
        TireWidth = 0.3f,
        RimRadius = 0.24f,
        RimWidth = 0.26f,
        ForwardFriction = 6f,
        SidewaysFriction = 5.5f,
        // Most of the torque from idle: the rear tyres give up before the engine does.
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.9f), new Keyframe(1.5f, 1f), new Keyframe(3.5f, 0.95f), new Keyframe(5.5f, 0.75f), new Keyframe(6.5f, 0.5f)),
        EnginePower = 1.5f,
        EngineInertia = 0.12f,
        Gears = [-2.8f, 0f, 2.8f, 1.9f, 1.35f, 1f, 0.78f],
        StartGear = 1,
        ShiftDelay = 18f,
        ShiftThreshold = 0.9f,
        MinPitch = 0.4f,
        MaxPitch = 1.3f,
    };

    /// <summary>Strong drift help so a power slide can be held; slower steering for the long nose.</summary>
    public static readonly DrivingTuning Driving = new()
    {
        SteerRate = 0.1f,
        SteerCurve = AnimationCurve.Linear(0f, 1f, 35f, 0.2f),
        DriftSpinAssist = 0.7f,
        DriftSpinSpeed = 1.8f,
        DriftPush = 0.3f,
        StraightenAssist = true,
        Downforce = 1.2f,
        FlipPower = new Vector3(2.5f, 1.5f, 2.5f),
        RotationCorrection = new Vector3(1.2f, 0.4f, 1.2f),
        DiveFactor = 0.4f,
    };

    /// <summary>The rally car's body.</summary>
    public static readonly DamageTuning Damage = RallyCar.Damage;

    public static readonly VehicleEntry Entry = new()
    {
        Id = "muscle", Name = "MUSCLE V8", Kind = VehicleKind.Car, Price = 3000, Speed = 90f, Braking = 950f, Nitro = 50f,
        Accent = new Vector4(0.95f, 0.75f, 0.1f, 1f), GarageName = "Muscle CarMY_new",
        Tuning = Tuning, Driving = Driving, Damage = Damage,
    };
}
