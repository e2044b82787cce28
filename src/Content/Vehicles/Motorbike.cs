using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Game.Vehicle.Assists;
using Game.Vehicle.Drivetrain;

namespace Content.Vehicles;

/// <summary>
/// A road motorbike: two wheels in line, rear driven through a five-speed automatic gearbox, kept
/// upright by <see cref="VehicleBalance"/>; the pitch input lifts the front (wheelie) or the rear
/// (stoppie, only at low speed).
/// </summary>
public static class Motorbike
{
    public const string Name = "Motorbike";

    public const string Id = "street-bike";

    /// <summary>The bike's body, wheel and drivetrain values (a single track: both axles on the centre line).</summary>
    public static readonly VehicleTuning Tuning = new()
    {
        Name = Name,
        Mass = 230f,
        BodySize = new Vector3(0.32f, 0.45f, 1.45f),
        BodyCenter = new Vector3(0f, 0.2f, 0f),
        CabinSize = new Vector3(0.42f, 0.6f, 0.5f),
        CabinCenter = new Vector3(0f, 0.75f, -0.15f),
        CabinName = "Rider",
        CabinColor = new Vector4(0.12f, 0.12f, 0.16f, 1f),
        BodyColor = new Vector4(0.95f, 0.55f, 0.05f, 1f),
        CenterOfMassOffset = new Vector3(0f, 0.05f, 0f),
        AngularDrag = 0.5f,
        Front = new AxleTuning { Z = 0.72f, HalfTrack = 0f, Steered = true, SteerDegrees = 28f, CasterDegrees = 20f },
        Rear = new AxleTuning { Z = -0.68f, HalfTrack = 0f, Driven = true, Handbrake = true, EbrakeForce = 1f },
        SuspensionY = 0f,
        SuspensionDistance = 0.22f,
        // Two springs carry the whole bike: about twice a car's per-wheel rate.
        SpringForce = 11f,
        SpringDampening = 1.2f,
        TireRadius = 0.31f,
        TireWidth = 0.14f,
        RimRadius = 0.22f,
        RimWidth = 0.1f,
        ForwardFriction = 17f,
        SidewaysFriction = 10f,
        AxleFriction = 0.1f,
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(3f, 0.9f), new Keyframe(6f, 1f), new Keyframe(9f, 0.7f)),
        // One driven wheel takes the whole drive weight (a car's two share an eighth each).
        EnginePower = 0.1f,
        EngineInertia = 0.2f,
        EngineDriveDividePower = 1f,
        TransmissionDriveDividePower = 1f,
        Gears = [-2.8f, 0f, 3.2f, 2.2f, 1.6f, 1.25f, 1f],
        StartGear = 1,
        ShiftDelay = 10f,
        ShiftThreshold = 1f,
        MinPitch = 0.6f,
        MaxPitch = 2f,
    };

    /// <summary>Balance: wheelie/stoppie strength (about 40 degrees at full pitch input), one-wheel yaw, side lean limit.</summary>
    public static readonly Vector3 LeanFactor = new(0.45f, 0.5f, 0.45f);
    /// <summary>
    /// The target eases by (1 - smoothness) x 2 per 0.02 s step, so anything below 0.5 snaps at once:
    /// a full pitch input then kicks the bike up at 15 rad/s and throws it off the ground. 0.93
    /// eases the target in over about a third of a second.
    /// </summary>
    public const float LeanSmoothness = 0.93f;
    public const float EndoSpeed = 6f;
    public const float PitchExponent = 1.5f;

    public static readonly DrivingTuning Driving = new()
    {
        SteerRate = 0.08f,
        SteerCurve = AnimationCurve.Linear(0f, 1f, 30f, 0.15f),
        DriftSpinAssist = 0f,
        Downforce = 0.5f,
        AngularDragOnJump = true,
        FlipPower = new Vector3(4f, 3f, 0f),
        StopFlip = true,
        RotationCorrection = new Vector3(0.6f, 0f, 2f),
        CameraDistanceChange = -1.5f,
        CameraHeightChange = -0.5f,
    };

    public static readonly BalanceTuning Balance = new(LeanFactor, LeanSmoothness, EndoSpeed, PitchExponent);

    /// <summary>The bike has no bumper and no glass; its frame dents and its wheels come off.</summary>
    public static readonly DamageTuning Damage = new() { Strength = 0.3f, DamageFactor = 1.5f, Bumper = false, GlassCabin = false, BodyCell = 0.08f, ColliderCell = 0.25f, WheelDetachForce = 2f };

    public static readonly VehicleEntry Entry = new()
    {
        Id = Id, Name = "STREET BIKE", Kind = VehicleKind.Motorbike, Price = 2000, Speed = 100f, Braking = 800f, Nitro = 60f,
        Accent = new Vector4(0.75f, 0.1f, 0.6f, 1f), GarageName = "Motorbike1 Street",
        Tuning = Tuning, Driving = Driving, Damage = Damage, Balance = Balance,
    };

    public static readonly Template Template = Entry.ToTemplate();

    /// <summary>
    /// A bike: the body, wheels, drivetrain and damage from the assembler, then balance, steering
    /// and lamps (the steering goes on after the balance).
    /// </summary>
    public static void Build(SceneObject root, VehicleTuning t, BalanceTuning b, DrivingTuning d, DamageTuning? damage, string? shapeId = null)
    {
        VehicleAssembler.Build(root, t, new VehicleKits(Driving: null, damage, shapeId));
        root.GetComponentInChildren<GasMotor>(true)!.GetComponent<AudioSource>()!.Clip = EngineSound.Value;

        var balance = root.AddComponent<VehicleBalance>();
        balance.leanFactor = b.LeanFactor;
        balance.leanSmoothness = b.LeanSmoothness;
        balance.endoSpeedThreshold = b.EndoSpeed;
        balance.pitchExponent = b.PitchExponent;

        DrivingKit.Equip(root, d, new LampGeometry(HalfWidth: 0.07f, HeadY: t.BodyCenter.Y + 0.18f, FrontZ: t.BodyCenter.Z + t.BodySize.Z * 0.5f + 0.02f,
            TailY: t.BodyCenter.Y + 0.1f, RearZ: t.BodyCenter.Z - t.BodySize.Z * 0.5f - 0.02f));
    }

    private static readonly Lazy<AudioClip> EngineSound = new(() => Synth.EngineHum("bike engine", 95f, 1f, 0.5f));
}

/// <summary>Balance values of a two-wheeler: wheelie/stoppie strength, one-wheel yaw and lean limit, smoothing, stoppie speed limit, pitch exponent.</summary>
public sealed record BalanceTuning(Vector3 LeanFactor, float LeanSmoothness, float EndoSpeed, float PitchExponent);
