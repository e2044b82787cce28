using System.Numerics;
using Content.Shapes;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle;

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
        ForwardFriction = 4.5f,
        SidewaysFriction = 3f,
        AxleFriction = 0.4f,
        TorqueCurve = new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(3f, 0.9f), new Keyframe(6f, 1f), new Keyframe(9f, 0.7f)),
        // One driven wheel takes the whole drive weight (a car's two share an eighth each).
        EnginePower = 0.25f,
        EngineInertia = 0.2f,
        EngineDriveDividePower = 1f,
        TransmissionDriveDividePower = 1f,
        Gears = [-2.8f, 0f, 3.2f, 2.2f, 1.6f, 1.25f, 1f],
        StartGear = 1,
        ShiftDelay = 15f,
        ShiftThreshold = 0.8f,
        MinPitch = 0.6f,
        MaxPitch = 2f,
    };

    /// <summary>Balance: wheelie/stoppie strength, one-wheel yaw, side lean limit.</summary>
    public static readonly Vector3 LeanFactor = new(0.55f, 0.5f, 0.45f);
    public const float LeanSmoothness = 0.4f;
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

    public static readonly Template Template = new(Name, Build);

    /// <summary>Height above flat ground to spawn at, so the wheels just touch.</summary>
    public static float SpawnLift => Tuning.TireRadius + Tuning.SuspensionDistance - Tuning.SuspensionY + 0.02f;

    public static void Build(SceneObject root)
    {
        var scene = root.Runtime.Scene;
        root.Tag = Tags.Vehicle;
        root.Layer = Layers.NameToLayer("Vehicle");
        var t = Tuning;
        var paint = new Material(Name + " paint") { Color = t.BodyColor };

        Part(root, "Frame", t.BodySize, t.BodyCenter, paint);
        Part(root, "Rider", t.CabinSize, t.CabinCenter, new Material("Rider") { Color = new Vector4(0.12f, 0.12f, 0.16f, 1f) });
        var underside = scene.CreateObject("Underside", root.Transform);
        underside.Tag = Tags.Underside;
        underside.Layer = root.Layer;
        underside.Transform.LocalPosition = t.BodyCenter - new Vector3(0f, t.BodySize.Y * 0.5f, 0f);
        underside.AddComponent<BoxCollider>().Size = new Vector3(t.BodySize.X * 0.9f, 0.04f, t.BodySize.Z * 0.8f);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = t.Mass;
        rb.Drag = t.Drag;
        rb.AngularDrag = t.AngularDrag;
        var vp = root.AddComponent<VehicleParent>();
        vp.centerOfMassOffset = t.CenterOfMassOffset;
        vp.brakeIsReverse = t.BrakeIsReverse;

        var rim = new Material(Name + " rim") { Color = new Vector4(0.7f, 0.7f, 0.72f, 1f) };
        var tyre = new Material(Name + " tyre") { Color = new Vector4(0.07f, 0.07f, 0.07f, 1f) };
        var (_, _, frontWheel) = Wheel(root, "Wheel Front", t.Front, rim, tyre);
        var (_, rearDrive, rearWheel) = Wheel(root, "Wheel Rear", t.Rear, rim, tyre);
        vp.wheels = [frontWheel, rearWheel];

        var transmissionObj = scene.CreateObject("Transmission", root.Transform);
        var transmissionDrive = transmissionObj.AddComponent<DriveForce>();
        var gearbox = transmissionObj.AddComponent<GearboxTransmission>();
        gearbox.gears = Array.ConvertAll(t.Gears!, r => new Gear(r));
        gearbox.startGear = t.StartGear;
        gearbox.automatic = true;
        gearbox.skipNeutral = true;
        gearbox.shiftDelay = t.ShiftDelay;
        gearbox.shiftThreshold = t.ShiftThreshold;
        gearbox.outputDrives = [rearDrive];
        gearbox.driveDividePower = t.TransmissionDriveDividePower;

        var engineObj = scene.CreateObject("Engine", root.Transform);
        engineObj.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.1f);
        engineObj.AddComponent<DriveForce>();
        var sound = engineObj.AddComponent<AudioSource>();
        sound.Clip = EngineSound.Value;
        sound.Loop = true;
        sound.PlayOnAwake = true;
        var engine = engineObj.AddComponent<GasMotor>();
        engine.ignition = true;
        engine.power = t.EnginePower;
        engine.inertia = t.EngineInertia;
        engine.torqueCurve = t.TorqueCurve;
        engine.minPitch = t.MinPitch;
        engine.maxPitch = t.MaxPitch;
        engine.boostBurnRate = t.BoostBurnRate;
        engine.outputDrives = [transmissionDrive];
        engine.driveDividePower = t.EngineDriveDividePower;
        engine.transmission = gearbox;
        vp.engine = engine;

        var balance = root.AddComponent<VehicleBalance>();
        balance.leanFactor = LeanFactor;
        balance.leanSmoothness = LeanSmoothness;
        balance.endoSpeedThreshold = EndoSpeed;
        balance.pitchExponent = PitchExponent;

        DamageKit.EquipIfAuthored(root, t, "Frame", cabinName: null);
        DrivingKit.Equip(root, Driving, new LampGeometry(HalfWidth: 0.07f, HeadY: t.BodyCenter.Y + 0.18f, FrontZ: t.BodySize.Z * 0.5f + 0.02f, TailY: t.BodyCenter.Y + 0.1f, RearZ: -t.BodySize.Z * 0.5f - 0.02f));
    }

    private static readonly Lazy<AudioClip> EngineSound = new(() => Synth.EngineHum("bike engine", 95f, 1f, 0.5f));

    private static void Part(SceneObject root, string name, Vector3 size, Vector3 center, Material material)
    {
        var o = root.Runtime.Scene.CreateObject(name, root.Transform);
        o.Layer = root.Layer;
        o.Transform.LocalPosition = center;
        o.AddComponent<BoxCollider>().Size = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = material;
    }

    private static (Suspension, DriveForce, Wheel) Wheel(SceneObject root, string name, AxleTuning axle, Material rim, Material tyre)
    {
        var t = Tuning;
        var scene = root.Runtime.Scene;
        var susObj = scene.CreateObject(name, root.Transform);
        susObj.Transform.LocalPosition = new Vector3(0f, t.SuspensionY, axle.Z);
        // The suspension's forward axis is the axle, here pointing to the bike's right.
        susObj.Transform.LocalRotation = Rot.Euler(0f, 90f, 0f);
        var sus = susObj.AddComponent<Suspension>();
        var drive = susObj.AddComponent<DriveForce>();
        sus.suspensionDistance = t.SuspensionDistance;
        sus.springForce = t.SpringForce;
        sus.springDampening = t.SpringDampening;
        sus.brakeForce = axle.BrakeForce;
        sus.ebrakeForce = axle.EbrakeForce;
        sus.ebrakeEnabled = axle.Handbrake;
        sus.driveEnabled = axle.Driven;
        sus.steerEnabled = axle.Steered;
        sus.steerRangeMin = -axle.SteerDegrees;
        sus.steerRangeMax = axle.SteerDegrees;
        sus.camberCurve = AnimationCurve.Constant(0f, 1f, axle.CamberDegrees);
        sus.casterAngle = axle.CasterDegrees;

        var wheelObj = scene.CreateObject("Wheel", susObj.Transform);
        var wheel = wheelObj.AddComponent<Wheel>();
        wheelObj.AddComponent<DriveForce>();
        sus.wheel = wheel;
        wheel.tireRadius = t.TireRadius;
        wheel.tireWidth = t.TireWidth;
        wheel.rimRadius = t.RimRadius;
        wheel.rimWidth = t.RimWidth;
        wheel.forwardFriction = t.ForwardFriction;
        wheel.sidewaysFriction = t.SidewaysFriction;
        wheel.forwardFrictionCurve = t.ForwardFrictionCurve;
        wheel.sidewaysFrictionCurve = t.SidewaysFrictionCurve;
        wheel.axleFriction = t.AxleFriction;
        wheel.canPop = t.CanPop;

        var rimObj = scene.CreateObject("Rim", wheelObj.Transform);
        var rimRenderer = rimObj.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = WheelMeshes.Rim(t.RimRadius, t.RimWidth);
        rimRenderer.Material = rim;
        var tyreObj = scene.CreateObject("Tire", rimObj.Transform);
        var tyreRenderer = tyreObj.AddComponent<MeshRenderer>();
        tyreRenderer.Mesh = WheelMeshes.Tire(t.TireRadius, t.TireWidth);
        tyreRenderer.Material = tyre;
        return (sus, drive, wheel);
    }
}
