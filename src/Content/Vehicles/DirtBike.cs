using System.Numerics;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>
/// An off-road bike: lighter than the street bike, long-travel springs, bigger wheels and short
/// gearing; it gets off the line quicker and runs out of gears sooner.
/// </summary>
public static class DirtBike
{
    public const string Id = "dirt-bike";

    public static readonly VehicleTuning Tuning = Motorbike.Tuning with
    {
        Name = "Dirt Bike",
        Mass = 120f,
        BodySize = new Vector3(0.26f, 0.4f, 1.3f),
        BodyCenter = new Vector3(0f, 0.3f, 0f),
        CabinCenter = new Vector3(0f, 0.85f, -0.15f),
        BodyColor = new Vector4(0.3f, 0.8f, 0.15f, 1f),
        Front = Motorbike.Tuning.Front with { Z = 0.72f, SteerDegrees = 32f, CasterDegrees = 24f },
        Rear = Motorbike.Tuning.Rear with { Z = -0.72f },
        SuspensionDistance = 0.34f,
        TireRadius = 0.36f,
        TireWidth = 0.13f,
        RimRadius = 0.26f,
        RimWidth = 0.08f,
        ForwardFriction = 19f,
        // Knobbly tyres: more bite under power, less on the side of the tread.
        SidewaysFriction = 9f,
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(2.5f, 1f), new Keyframe(6f, 0.95f), new Keyframe(8f, 0.7f)),
        EnginePower = 0.11f,
        EngineInertia = 0.12f,
        Gears = [-2.8f, 0f, 3.4f, 2.5f, 1.95f, 1.65f, 1.45f],
    };

    /// <summary>Higher wheelies and a wider lean than the street bike.</summary>
    public static readonly BalanceTuning Balance = Motorbike.Balance with { LeanFactor = new Vector3(0.5f, 0.55f, 0.5f) };

    public static readonly DrivingTuning Driving = Motorbike.Driving with { SteerCurve = AnimationCurve.Linear(0f, 1f, 25f, 0.2f) };

    public static readonly VehicleEntry Entry = new()
    {
        Id = Id, Name = "DIRT BIKE", Kind = VehicleKind.Motorbike, Price = 3500, Speed = 85f, Braking = 850f, Nitro = 80f,
        Accent = new Vector4(0.3f, 0.8f, 0.15f, 1f), GarageName = "Motorbike2 Dirt", Trim = DisplayTrim.OffRoad,
        Tuning = Tuning, Driving = Driving, Damage = Motorbike.Damage, Balance = Balance,
    };
}
