using System.Numerics;
using Content.Shapes;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Assists;
using Game.Vehicle.Chassis;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Wheels;

namespace Content.Vehicles;

/// <summary>The driving kit and damage values a template is built with; either may be left out.</summary>
public readonly record struct VehicleKits(DrivingTuning? Driving, DamageTuning? Damage, string? ShapeId = null);

/// <summary>
/// Builds a vehicle object tree from its tuning: the root body with the vehicle root, one object per
/// wheel position with its suspension and drive record, the wheel below it with rim and tyre,
/// and the engine and transmission objects, wired into one drive chain.
/// </summary>
public static class VehicleAssembler
{
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>Front, rear, then any extra axles, in the order their wheels are listed.</summary>
    public static AxleTuning[] Axles(VehicleTuning t) => [t.Front, t.Rear, .. t.ExtraAxles];

    /// <summary>Number of wheels the tuning builds: two per axle, one on a centre-line axle.</summary>
    public static int WheelCount(VehicleTuning t)
    {
        int n = 0;
        foreach (var axle in Axles(t))
            n += axle.HalfTrack <= 0f ? 1 : 2;
        return n;
    }

    private static string WheelName(int axle, bool left) => axle switch
    {
        0 => left ? WheelNames[0] : WheelNames[1],
        1 => left ? WheelNames[2] : WheelNames[3],
        _ => (left ? "Wheel RL" : "Wheel RR") + axle,
    };

    private static string SingleWheelName(int axle) => axle switch { 0 => "Wheel Front", 1 => "Wheel Rear", _ => "Wheel " + axle };

    /// <summary>A bare template of a tuning: no driving kit and no damage (test and stand-in vehicles).</summary>
    public static Template Template(VehicleTuning t) => new(t.Name, root => Build(root, t));

    /// <summary>Builds the vehicle of a tuning under <paramref name="root"/>, with the kits given (none by default).</summary>
    public static void Build(SceneObject root, VehicleTuning t, VehicleKits kits = default)
    {
        root.Tag = Tags.Vehicle;
        root.Layer = Layers.NameToLayer("Vehicle");
        BuildBody(root, t);
        var vp = AddVehicleRoot(root, t);
        var driven = BuildWheels(root, t, vp);
        var gearbox = BuildTransmission(root, t, driven, out var transmissionDrive);
        vp.engine = BuildEngine(root, t, transmissionDrive, gearbox);

        if (kits.Driving is { } driving)
            DrivingKit.Equip(root, driving, DrivingKit.BodyLamps(t));
        TireTraces.Equip(root);
        if (kits.Damage is { } damage)
            DamageKit.Equip(root, t, damage, cabinName: t.CabinName);
        VehicleShapes.Apply(root, kits.ShapeId);
    }

    /// <summary>The body, cabin and further boxes, and the underside plate.</summary>
    private static void BuildBody(SceneObject root, VehicleTuning t)
    {
        BodyBox(root, t.Name, new BodyPart("Body", t.BodySize, t.BodyCenter, t.BodyColor));
        BodyBox(root, t.Name, new BodyPart(t.CabinName, t.CabinSize, t.CabinCenter, t.CabinColor));
        foreach (var part in t.Parts)
            BodyBox(root, t.Name, part);

        // A thin plate under the floor: scrapes there are not crashes.
        var underside = root.Runtime.Scene.CreateObject("Underside", root.Transform);
        underside.Tag = Tags.Underside;
        underside.Layer = root.Layer;
        underside.Transform.LocalPosition = t.BodyCenter + new Vector3(0f, -t.BodySize.Y * 0.5f, 0f);
        underside.AddComponent<BoxCollider>().Size = new Vector3(t.BodySize.X * 0.9f, 0.04f, t.BodySize.Z * 0.9f);
    }

    /// <summary>The rigid body and the vehicle root with its crash effects, input relay and debug overlay.</summary>
    private static VehicleParent AddVehicleRoot(SceneObject root, VehicleTuning t)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = t.Mass;
        rb.Drag = t.Drag;
        rb.AngularDrag = t.AngularDrag;

        var vp = root.AddComponent<VehicleParent>();
        vp.centerOfMassOffset = t.CenterOfMassOffset;
        vp.brakeIsReverse = t.BrakeIsReverse;
        vp.holdEbrakePark = t.HoldEbrakePark;
        AddCrashEffects(root, vp);
        root.AddComponent<SteerInputRelay>();
        root.AddComponent<VehicleDebugOverlay>();
        return vp;
    }

    /// <summary>Every axle's wheels (paired left and right, or one on the centre line) and the wheel groups; returns the driven wheels' drives.</summary>
    private static List<DriveForce> BuildWheels(SceneObject root, VehicleTuning t, VehicleParent vp)
    {
        var rimMaterial = new Material(t.Name + " rim") { Color = new Vector4(0.75f, 0.75f, 0.78f, 1f) };
        var tireMaterial = new Material(t.Name + " tyre") { Color = new Vector4(0.08f, 0.08f, 0.08f, 1f) };
        var wheels = new List<Wheel>();
        var driven = new List<DriveForce>();
        var axles = Axles(t);
        for (int a = 0; a < axles.Length; a++)
        {
            var axle = axles[a];
            if (axle.HalfTrack <= 0f)
            {
                var (_, drive, wheel) = BuildWheel(root, t, axle, 0f, SingleWheelName(a), rimMaterial, tireMaterial);
                wheels.Add(wheel);
                if (axle.Driven)
                    driven.Add(drive);
                continue;
            }
            var (leftSus, leftDrive, leftWheel) = BuildWheel(root, t, axle, -axle.HalfTrack, WheelName(a, left: true), rimMaterial, tireMaterial);
            var (rightSus, rightDrive, rightWheel) = BuildWheel(root, t, axle, axle.HalfTrack, WheelName(a, left: false), rimMaterial, tireMaterial);
            leftSus.oppositeWheel = rightSus;
            rightSus.oppositeWheel = leftSus;
            wheels.Add(leftWheel);
            wheels.Add(rightWheel);
            if (axle.Driven)
                driven.AddRange([leftDrive, rightDrive]);
        }
        vp.wheels = wheels.ToArray();
        vp.wheelGroups = new WheelCheckGroup[t.WheelGroups.Length];
        for (int g = 0; g < t.WheelGroups.Length; g++)
            vp.wheelGroups[g] = new WheelCheckGroup { wheels = Array.ConvertAll(t.WheelGroups[g], i => vp.wheels[i]) };
        return driven;
    }

    /// <summary>A geared automatic, or a continuous transmission when the tuning has no gears; returns the gearbox, if any.</summary>
    private static GearboxTransmission? BuildTransmission(SceneObject root, VehicleTuning t, List<DriveForce> driven, out DriveForce input)
    {
        var transmissionObj = root.Runtime.Scene.CreateObject("Transmission", root.Transform);
        input = transmissionObj.AddComponent<DriveForce>();
        if (t.Gears is { } ratios)
        {
            var gearbox = transmissionObj.AddComponent<GearboxTransmission>();
            gearbox.gears = Array.ConvertAll(ratios, r => new Gear(r));
            gearbox.startGear = t.StartGear;
            gearbox.automatic = true;
            gearbox.skipNeutral = true;
            gearbox.shiftDelay = t.ShiftDelay;
            gearbox.shiftThreshold = t.ShiftThreshold;
            gearbox.outputDrives = driven.ToArray();
            gearbox.driveDividePower = t.TransmissionDriveDividePower;
            return gearbox;
        }
        var cvt = transmissionObj.AddComponent<ContinuousTransmission>();
        cvt.automatic = true;
        cvt.canReverse = true;
        cvt.minRatio = t.MinRatio;
        cvt.maxRatio = t.MaxRatio;
        cvt.maxReverseTarget = t.MaxReverseTarget;
        cvt.outputDrives = driven.ToArray();
        cvt.driveDividePower = t.TransmissionDriveDividePower;
        return null;
    }

    /// <summary>The engine behind the front axle: its sound, its motor driving the transmission, its smoke.</summary>
    private static GasMotor BuildEngine(SceneObject root, VehicleTuning t, DriveForce transmissionDrive, GearboxTransmission? gearbox)
    {
        var scene = root.Runtime.Scene;
        var engineObj = scene.CreateObject("Engine", root.Transform);
        engineObj.Transform.LocalPosition = new Vector3(0f, 0f, t.Front.Z - 0.3f);
        engineObj.AddComponent<DriveForce>();
        var sound = Sounds.Carry(engineObj.AddComponent<AudioSource>());
        sound.Clip = t.Mass > 2000f ? Sounds.EngineLow : Sounds.EngineHigh;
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
        var smoke = scene.CreateObject("Engine Smoke", engineObj.Transform).AddComponent<ParticleEmitter>();
        smoke.EmissionRate = 12f;
        smoke.StartColor = new Vector4(0.2f, 0.2f, 0.2f, 0.6f);
        smoke.EndColor = new Vector4(0.3f, 0.3f, 0.3f, 0f);
        smoke.Transform.LocalRotation = Engine.Mathf.Rot.Euler(-90f, 0f, 0f);
        engine.smoke = smoke;
        return engine;
    }

    private static void BodyBox(SceneObject root, string vehicle, BodyPart part)
    {
        var o = root.Runtime.Scene.CreateObject(part.Name, root.Transform);
        o.Layer = root.Layer;
        o.Transform.LocalPosition = part.Center;
        o.AddComponent<BoxCollider>().Size = part.Size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ShapedMeshes.Box(root.Runtime, part.Size);
        r.Material = new Material(vehicle + " " + part.Name.ToLowerInvariant()) { Color = part.Color };
    }

    /// <summary>The crash clips and the spark burst the vehicle root plays on a hard hit.</summary>
    public static void AddCrashEffects(SceneObject root, VehicleParent vp)
    {
        vp.crashSnd = Sounds.Carry(root.AddComponent<AudioSource>());
        vp.crashClips = Sounds.Crash;
        var sparks = root.Runtime.Scene.CreateObject("Crash Sparks", root.Transform).AddComponent<ParticleEmitter>();
        sparks.EmissionRate = 0f;
        sparks.StartColor = new Vector4(1f, 0.8f, 0.3f, 1f);
        sparks.EndColor = new Vector4(1f, 0.3f, 0f, 0f);
        sparks.StartSize = 0.05f;
        sparks.EndSize = 0.01f;
        sparks.Lifetime = 0.4f;
        sparks.StartSpeed = 4f;
        vp.sparks = sparks;
    }

    private static (Suspension, DriveForce, Wheel) BuildWheel(SceneObject root, VehicleTuning t, AxleTuning axle, float x,
        string name, Material rimMaterial, Material tireMaterial)
    {
        var scene = root.Runtime.Scene;
        var susObj = scene.CreateObject(name, root.Transform);
        susObj.Transform.LocalPosition = new Vector3(x, t.SuspensionY, axle.Z);
        // The suspension's forward axis is the axle, pointing out of the car (to the right on the centre line).
        susObj.Transform.LocalRotation = Engine.Mathf.Rot.Euler(0f, x < 0f ? -90f : 90f, 0f);
        var sus = susObj.AddComponent<Suspension>();
        var susDrive = susObj.AddComponent<DriveForce>();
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
        sus.camberCurve = Engine.Mathf.AnimationCurve.Constant(0f, 1f, axle.CamberDegrees);
        sus.casterAngle = axle.CasterDegrees;
        sus.toeAngle = axle.ToeDegrees;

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
        wheel.forwardCurveStretch = t.ForwardCurveStretch;
        wheel.sidewaysCurveStretch = t.SidewaysCurveStretch;
        wheel.axleFriction = t.AxleFriction;
        wheel.slipDependence = t.SlipDependence;
        wheel.staticHoldSpeed = t.StaticHoldSpeed;
        wheel.feedbackRpmBias = t.FeedbackRpmBias;
        wheel.canPop = t.CanPop;
        wheel.rimGlow = 1f;
        wheel.impactSnd = Sounds.Carry(wheelObj.AddComponent<AudioSource>());
        wheel.tireHitClips = Sounds.TireHit;
        wheel.rimHitClip = Sounds.RimHit;
        wheel.tireAirClip = Sounds.TireAir;
        wheel.tirePopClip = Sounds.TirePop;

        var rim = scene.CreateObject("Rim", wheelObj.Transform);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        // Every wheel of a size shares its rim and tyre: nothing writes to them, and four of each a car
        // were most of a car's memory.
        rimRenderer.Mesh = ShapedMeshes.Get(rim.Runtime, ShapedMeshes.Key("rim", t.RimRadius, t.RimWidth), t, static t => WheelMeshes.Rim(t.RimRadius, t.RimWidth));
        rimRenderer.Material = rimMaterial;
        var tire = scene.CreateObject("Tire", rim.Transform);
        var tireRenderer = tire.AddComponent<MeshRenderer>();
        tireRenderer.Mesh = ShapedMeshes.Get(tire.Runtime, ShapedMeshes.Key("tire", t.TireRadius, t.TireWidth), t, static t => WheelMeshes.Tire(t.TireRadius, t.TireWidth));
        tireRenderer.Material = tireMaterial;
        return (sus, susDrive, wheel);
    }
}
