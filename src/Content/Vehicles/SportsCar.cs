using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>A light rear-wheel-drive coupe with a six-speed automatic gearbox.</summary>
public static class SportsCar
{
    public static readonly VehicleTuning Tuning = new()
    {
        Name = "Sports Car",
        Mass = 1300f,
        Drag = 0.02f,
        BodyColor = new Vector4(0.85f, 0.1f, 0.1f, 1f),
        BodySize = new Vector3(1.8f, 0.5f, 4.3f),
        CabinSize = new Vector3(1.5f, 0.4f, 1.9f),
        CabinCenter = new Vector3(0f, 0.45f, -0.3f),
        CenterOfMassOffset = new Vector3(0f, -0.25f, 0.05f),
        Front = new AxleTuning { Z = 1.35f, HalfTrack = 0.8f, Steered = true, SteerDegrees = 32f, BrakeForce = 1f, CasterDegrees = 4f },
        Rear = new AxleTuning { Z = -1.3f, HalfTrack = 0.8f, Driven = true, Handbrake = true, BrakeForce = 1f, EbrakeForce = 1f },
        SuspensionY = -0.05f,
        SuspensionDistance = 0.22f,
        SpringForce = 6f,
        SpringDampening = 0.8f,
        TireRadius = 0.34f,
        TireWidth = 0.26f,
        RimRadius = 0.23f,
        RimWidth = 0.22f,
        ForwardFriction = 6.5f,
        SidewaysFriction = 6.5f,
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(2f, 0.85f), new Keyframe(4.5f, 1f), new Keyframe(7f, 0.85f), new Keyframe(8f, 0.6f)),
        EnginePower = 1f,
        EngineInertia = 0.1f,
        Gears = [-3.2f, 0f, 3.4f, 2.3f, 1.7f, 1.3f, 1.0f, 0.8f],
        StartGear = 1,
        ShiftDelay = 15f,
        ShiftThreshold = 1f,
    };

    public static readonly Template Template = VehicleAssembler.Template(Tuning);
}
