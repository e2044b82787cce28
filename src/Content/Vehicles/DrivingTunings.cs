using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Content.Vehicles;

/// <summary>Steering, assist, air-control and camera values of the car and truck templates, by template name.</summary>
public static class DrivingTunings
{
    public static readonly DrivingTuning Sports = new()
    {
        SteerRate = 0.12f,
        SteerCurve = AnimationCurve.Linear(0f, 1f, 35f, 0.2f),
        DriftSpinAssist = 0.5f,
        DriftSpinSpeed = 1.6f,
        DriftPush = 0.15f,
        StraightenAssist = true,
        Downforce = 1.5f,
        FlipPower = new Vector3(3f, 2f, 3f),
        RotationCorrection = new Vector3(1.5f, 0.5f, 1.5f),
        DiveFactor = 0.5f,
    };

    public static readonly DrivingTuning Rally = new()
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

    public static readonly DrivingTuning Van = new()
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

    /// <summary>Quick steering and a little drift help; front drive pulls it straight on its own.</summary>
    public static readonly DrivingTuning Hatch = new()
    {
        SteerRate = 0.14f,
        SteerCurve = AnimationCurve.Linear(0f, 1f, 32f, 0.22f),
        DriftSpinAssist = 0.4f,
        DriftSpinSpeed = 1.6f,
        DriftPush = 0.1f,
        StraightenAssist = true,
        Downforce = 1.2f,
        FlipPower = new Vector3(3f, 2f, 3f),
        RotationCorrection = new Vector3(1.5f, 0.5f, 1.5f),
        DiveFactor = 0.5f,
    };

    /// <summary>Strong drift help so a power slide can be held; slower steering for the long nose.</summary>
    public static readonly DrivingTuning Muscle = new()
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

    public static readonly DrivingTuning Truck = new()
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

    private static readonly Dictionary<string, DrivingTuning> ByName = new(StringComparer.Ordinal)
    {
        [SportsCar.Tuning.Name] = Sports,
        [RallyCar.Tuning.Name] = Rally,
        [Vehicles.Van.Tuning.Name] = Van,
        [Hatchback.Tuning.Name] = Hatch,
        [MuscleCar.Tuning.Name] = Muscle,
        [Vehicles.Truck.Tuning.Name] = Truck,
    };

    /// <summary>The driving values of a template, or null for a template without them (test vehicles).</summary>
    public static DrivingTuning? For(string templateName) => ByName.GetValueOrDefault(templateName);

    /// <summary>Lamps just proud of the body's front and rear faces.</summary>
    public static LampGeometry Lamps(VehicleTuning t)
    {
        float halfWidth = t.BodySize.X * 0.5f - 0.28f;
        float y = t.BodyCenter.Y + t.BodySize.Y * 0.15f;
        return new LampGeometry(halfWidth, y, t.BodyCenter.Z + t.BodySize.Z * 0.5f + 0.02f, y, t.BodyCenter.Z - t.BodySize.Z * 0.5f - 0.02f);
    }

    /// <summary>Adds the driving kit to a built template when its name has driving values.</summary>
    public static void EquipIfAuthored(SceneObject root, VehicleTuning t)
    {
        if (For(t.Name) is { } d)
            DrivingKit.Equip(root, d, Lamps(t));
    }
}
