using System.Numerics;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>A light front-wheel-drive hatchback with a five-speed automatic gearbox: nimble, eager to turn in, tame at the limit.</summary>
public static class Hatchback
{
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
}
