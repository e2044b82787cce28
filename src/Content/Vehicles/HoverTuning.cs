using System.Numerics;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>Every authored value of a hover craft template, in one place.</summary>
public sealed record HoverTuning
{
    public required string Name { get; init; }
    public float Mass { get; init; } = 900f;
    public float Drag { get; init; } = 0.04f;
    public float AngularDrag { get; init; } = 1f;
    public Vector4 BodyColor { get; init; } = new(0.1f, 0.6f, 0.75f, 1f);
    public Vector4 TrimColor { get; init; } = new(0.12f, 0.12f, 0.14f, 1f);
    public Vector4 GlowColor { get; init; } = new(0.2f, 0.9f, 1f, 1f);
    public Vector3 HullSize { get; init; } = new(2f, 0.5f, 4.4f);
    public Vector3 CenterOfMassOffset { get; init; } = new(0f, -0.15f, 0f);

    /// <summary>Hover points (and their pods) sit at (±HalfTrack, PointY, ±HalfBase) in the body frame, just outboard of the hull.</summary>
    public float HalfTrack { get; init; } = 1.2f;
    public float HalfBase { get; init; } = 1.6f;
    public float PointY { get; init; } = -0.12f;
    public float PadRadius { get; init; } = 0.3f;

    public float HoverDistance { get; init; } = 1.2f;
    public float BufferDistance { get; init; } = 0.3f;
    public float FloatForce { get; init; } = 4.5f;
    public float BufferFloatForce { get; init; } = 4f;
    public float FloatDampening { get; init; } = 0.48f;
    public float BrakeForce { get; init; } = 0.12f;
    public float EbrakeForce { get; init; } = 0.3f;
    public float SteerFactor { get; init; } = 7.5f;
    public float SideFriction { get; init; } = 2.2f;
    public float VisualTiltAmount { get; init; } = 0.35f;

    public float EnginePower { get; init; } = 2.5f;
    /// <summary>Drive force factor over forward speed (m/s); its last key is the top speed.</summary>
    public AnimationCurve ForceCurve { get; init; } = AnimationCurve.EaseInOut(0f, 1f, 60f, 0f);
    public float MinPitch { get; init; } = 0.8f;
    public float MaxPitch { get; init; } = 2.2f;
    public float BoostBurnRate { get; init; } = 0.01f;

    /// <summary>Steering strength over forward speed (m/s); the rear points push the other way at this share.</summary>
    public AnimationCurve SteerCurve { get; init; } = AnimationCurve.Linear(0f, 1f, 40f, 0.3f);
    public float RearSteerRate { get; init; } = -1f;
    /// <summary>Yoke turn at full lock (degrees about its column).</summary>
    public float YokeDegrees { get; init; } = -90f;
}
