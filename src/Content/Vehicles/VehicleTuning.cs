using System.Numerics;
using Engine.Mathf;
using Game.Vehicle.Wheels;

namespace Content.Vehicles;

/// <summary>How the wheels of one axle are placed, driven and braked.</summary>
public sealed record AxleTuning
{
    public required float Z { get; init; }
    /// <summary>Half the distance between the axle's two wheels; 0 puts a single wheel on the centre line (a bike).</summary>
    public required float HalfTrack { get; init; }
    public bool Driven { get; init; }
    public bool Steered { get; init; }
    public bool Handbrake { get; init; }
    public float SteerDegrees { get; init; }
    public float BrakeForce { get; init; } = 1f;
    public float EbrakeForce { get; init; }
    public float CamberDegrees { get; init; }
    public float CasterDegrees { get; init; }
    public float ToeDegrees { get; init; }
}

/// <summary>A further box of the body (a truck's cab or cargo box), with a collider.</summary>
public sealed record BodyPart(string Name, Vector3 Size, Vector3 Center, Vector4 Color);

/// <summary>Every authored value of one vehicle template, in one place.</summary>
public sealed record VehicleTuning
{
    public required string Name { get; init; }
    public float Mass { get; init; } = 1300f;
    public Vector3 BodySize { get; init; } = new(1.8f, 0.55f, 4.3f);
    public Vector3 BodyCenter { get; init; }
    public Vector3 CabinSize { get; init; } = new(1.5f, 0.45f, 2f);
    public Vector3 CabinCenter { get; init; } = new(0f, 0.5f, -0.2f);
    /// <summary>The cabin box: glass on a car, the rider on a bike.</summary>
    public string CabinName { get; init; } = "Cabin";
    public Vector4 CabinColor { get; init; } = new(0.15f, 0.2f, 0.25f, 1f);
    public BodyPart[] Parts { get; init; } = [];
    public Vector4 BodyColor { get; init; } = new(0.8f, 0.1f, 0.1f, 1f);
    public Vector3 CenterOfMassOffset { get; init; } = new(0f, -0.2f, 0f);
    public float Drag { get; init; } = 0.01f;
    public float AngularDrag { get; init; } = 0.5f;

    public required AxleTuning Front { get; init; }
    public required AxleTuning Rear { get; init; }
    /// <summary>Further axles, built after the rear one (a truck's second rear axle).</summary>
    public AxleTuning[] ExtraAxles { get; init; } = [];
    /// <summary>Height of the suspension origins (the wheel centre at full compression) in the body frame.</summary>
    public float SuspensionY { get; init; } = -0.05f;
    public float SuspensionDistance { get; init; } = 0.25f;
    public float SpringForce { get; init; } = 6f;
    public float SpringDampening { get; init; } = 0.8f;
    public float TireRadius { get; init; } = 0.34f;
    public float TireWidth { get; init; } = 0.24f;
    public float RimRadius { get; init; } = 0.22f;
    public float RimWidth { get; init; } = 0.2f;
    public float ForwardFriction { get; init; } = 3f;
    public float SidewaysFriction { get; init; } = 3f;
    public float AxleFriction { get; init; } = 0.1f;
    /// <summary>Full grip at a forward slip of 0.25 (a slip speed of about 0.17 m/s), easing off for a locked or spinning tyre.</summary>
    public AnimationCurve ForwardFrictionCurve { get; init; } = new(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.25f, 1f, 4f, 0f), new Keyframe(3f, 0.85f));
    /// <summary>Full grip at a sideways slip of 0.06 (0.6 m/s sideways), easing off in a slide.</summary>
    public AnimationCurve SidewaysFrictionCurve { get; init; } = new(new Keyframe(0f, 0f, 16.7f, 16.7f), new Keyframe(0.06f, 1f, 16.7f, 0f), new Keyframe(1f, 0.75f));
    public Game.Vehicle.Wheels.SlipDependenceMode SlipDependence { get; init; } = Game.Vehicle.Wheels.SlipDependenceMode.independent;
    public float StaticHoldSpeed { get; init; } = 0.5f;
    /// <summary>Report the ground speed up the drivetrain, so wheelspin neither cuts the engine nor fools the automatic shifting.</summary>
    public float FeedbackRpmBias { get; init; } = 1f;
    public float ForwardCurveStretch { get; init; } = 1f;
    public float SidewaysCurveStretch { get; init; } = 1f;
    /// <summary>Wheel indices (FL, FR, RL, RR) of each ground-query group; empty = every wheel every step.</summary>
    public int[][] WheelGroups { get; init; } = [];
    public bool CanPop { get; init; } = true;

    public float EnginePower { get; init; } = 1f;
    public float EngineInertia { get; init; } = 0.1f;
    public required AnimationCurve TorqueCurve { get; init; }
    public float MinPitch { get; init; } = 0.5f;
    public float MaxPitch { get; init; } = 1.6f;
    public float BoostBurnRate { get; init; } = 0.01f;
    public float EngineDriveDividePower { get; init; } = 3f;
    public float TransmissionDriveDividePower { get; init; } = 3f;

    /// <summary>Gear ratios of a gearbox; null means a continuous transmission.</summary>
    public float[]? Gears { get; init; }
    public int StartGear { get; init; } = 1;
    public float ShiftDelay { get; init; } = 20f;
    public float ShiftThreshold { get; init; } = 0.8f;
    public float MinRatio { get; init; } = 3.5f;
    public float MaxRatio { get; init; } = 0.8f;
    /// <summary>Reversing stays in the lowest ratio: backwards as fast as a gearbox's reverse gear, not at full speed.</summary>
    public float MaxReverseTarget { get; init; }

    public bool BrakeIsReverse { get; init; } = true;
    public bool HoldEbrakePark { get; init; }
}
