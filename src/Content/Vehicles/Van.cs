/*
 * Defines the delivery van as three value sets, joined in an entry from which the template is
 * made. The order of declaration matters, because static initialisers run from top to bottom and
 * the entry copies the references it finds at that moment. To alter how the van behaves, edit the
 * value sets; the entry adds only its listing values.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>A heavy rear-wheel-drive delivery van with a five-speed automatic gearbox and staggered wheel queries.</summary>
public static class Van
{
    /// <summary>
    /// The cabin's underside is at 1.2 - 0.45 = 0.75, exactly the top of the body at 0.25 + 0.5, so
    /// a change to either height opens a gap or an overlap. The wheel groups name each of the four
    /// wheels, 0 to 3, once; another axle would bring indices that neither group lists.
    /// </summary>
    public static readonly VehicleTuning Tuning = new()
    {
        Name = "Van",
        Mass = 2800f,
        Drag = 0.035f,
        BodyColor = new Vector4(0.92f, 0.92f, 0.88f, 1f),
        BodySize = new Vector3(2.0f, 1.0f, 5.2f),
        BodyCenter = new Vector3(0f, 0.25f, 0f),
        CabinSize = new Vector3(1.9f, 0.9f, 3.8f),
        CabinCenter = new Vector3(0f, 1.2f, -0.6f),
        CenterOfMassOffset = new Vector3(0f, 0.05f, -0.1f),
        Front = new AxleTuning { Z = 1.75f, HalfTrack = 0.88f, Steered = true, SteerDegrees = 34f, BrakeForce = 1f },
        Rear = new AxleTuning { Z = -1.6f, HalfTrack = 0.88f, Driven = true, Handbrake = true, BrakeForce = 1f, EbrakeForce = 1f },
        SuspensionY = -0.15f,
        SuspensionDistance = 0.3f,
        SpringForce = 5f,
        SpringDampening = 0.9f,
        TireRadius = 0.38f,
        TireWidth = 0.24f,
        RimRadius = 0.25f,
        RimWidth = 0.2f,
        ForwardFriction = 4f,
        SidewaysFriction = 4f,
        WheelGroups = [[0, 3], [1, 2]],
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(2f, 1f), new Keyframe(4f, 0.85f), new Keyframe(5.5f, 0.55f)),
        EnginePower = 0.7f,
        EngineInertia = 0.2f,
        Gears = [-3.8f, 0f, 3.6f, 2.2f, 1.5f, 1.1f, 0.85f],
        StartGear = 1,
        ShiftDelay = 30f,
        ShiftThreshold = 0.7f,
        MinPitch = 0.4f,
        MaxPitch = 1.2f,
    };

    /// <summary>
    /// At 14, half of the curve's range, steering strength is 0.6.
    /// </summary>
    public static readonly DrivingTuning Driving = new()
    {
        SteerRate = 0.08f,
        SteerCurve = AnimationCurve.Linear(0f, 1f, 28f, 0.2f),
        DriftSpinAssist = 0.3f,
        DriftSpinSpeed = 1.2f,
        StraightenAssist = true,
        Downforce = 0.8f,
        FlipPower = new Vector3(1.5f, 1f, 1.5f),
        RotationCorrection = new Vector3(1f, 0.3f, 1f),
        CameraDistanceChange = 1.5f,
        CameraHeightChange = 0.6f,
    };

    /// <summary>
    /// A separate object from the other vehicles' damage values, so it can be tuned alone.
    /// </summary>
    public static readonly DamageTuning Damage = new() { Strength = 0.4f, DamageFactor = 2f, EngineStrength = 0.7f, BumperMass = 1f, BumperBreakForce = 40f, WheelDetachForce = 3.5f };

    /// <summary>
    /// Takes the three sets above by reference, so they must be initialised first.
    /// </summary>
    public static readonly VehicleEntry Entry = new()
    {
        Id = "van", Name = "CARGO VAN", Kind = VehicleKind.Van, Price = 2500, Speed = 60f, Braking = 1100f, Nitro = 25f,
        Accent = new Vector4(0.2f, 0.55f, 0.3f, 1f), GarageName = "Cargo_VAN",
        Tuning = Tuning, Driving = Driving, Damage = Damage,
    };

    /// <summary>
    /// Depends on the entry, and through it on every set above.
    /// </summary>
    public static readonly Template Template = Entry.ToTemplate();
}
