using System.Numerics;
using Content.Shapes;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle;

namespace Content.Vehicles;

/// <summary>
/// Builds a vehicle object tree from its tuning: the root body with the vehicle root, one object per
/// wheel position with its suspension and drive record, the wheel below it with rim and tyre,
/// and the engine and transmission objects, wired into one drive chain.
/// </summary>
public static class VehicleAssembler
{
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    public static Template Template(VehicleTuning t) => new(t.Name, root => Build(root, t));

    public static void Build(SceneObject root, VehicleTuning t)
    {
        var scene = root.Runtime.Scene;
        root.Tag = Tags.Vehicle;
        root.Layer = Layers.NameToLayer("Vehicle");

        var bodyMaterial = new Material(t.Name + " body") { Color = t.BodyColor };
        var body = scene.CreateObject("Body", root.Transform);
        body.Layer = root.Layer;
        body.Transform.LocalPosition = t.BodyCenter;
        var bodyBox = body.AddComponent<BoxCollider>();
        bodyBox.Size = t.BodySize;
        body.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(t.BodySize);
        body.GetComponent<MeshRenderer>()!.Material = bodyMaterial;

        var cabin = scene.CreateObject("Cabin", root.Transform);
        cabin.Layer = root.Layer;
        cabin.Transform.LocalPosition = t.CabinCenter;
        cabin.AddComponent<BoxCollider>().Size = t.CabinSize;
        var cabinRenderer = cabin.AddComponent<MeshRenderer>();
        cabinRenderer.Mesh = MeshBuilder.Box(t.CabinSize);
        cabinRenderer.Material = new Material(t.Name + " glass") { Color = new Vector4(0.15f, 0.2f, 0.25f, 1f) };

        // A thin plate under the floor: scrapes there are not crashes.
        var underside = scene.CreateObject("Underside", root.Transform);
        underside.Tag = Tags.Underside;
        underside.Layer = root.Layer;
        underside.Transform.LocalPosition = t.BodyCenter + new Vector3(0f, -t.BodySize.Y * 0.5f, 0f);
        underside.AddComponent<BoxCollider>().Size = new Vector3(t.BodySize.X * 0.9f, 0.04f, t.BodySize.Z * 0.9f);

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

        var wheels = new Wheel[4];
        var suspensionDrives = new DriveForce[4];
        var suspensions = new Suspension[4];
        var rimMaterial = new Material(t.Name + " rim") { Color = new Vector4(0.75f, 0.75f, 0.78f, 1f) };
        var tireMaterial = new Material(t.Name + " tyre") { Color = new Vector4(0.08f, 0.08f, 0.08f, 1f) };
        for (int i = 0; i < 4; i++)
        {
            var axle = i < 2 ? t.Front : t.Rear;
            bool left = i % 2 == 0;
            var (sus, drive, wheel) = BuildWheel(root, t, axle, left, WheelNames[i], rimMaterial, tireMaterial);
            wheels[i] = wheel;
            suspensionDrives[i] = drive;
            suspensions[i] = sus;
        }
        suspensions[0].oppositeWheel = suspensions[1];
        suspensions[1].oppositeWheel = suspensions[0];
        suspensions[2].oppositeWheel = suspensions[3];
        suspensions[3].oppositeWheel = suspensions[2];
        vp.wheels = wheels;
        vp.wheelGroups = new WheelCheckGroup[t.WheelGroups.Length];
        for (int g = 0; g < t.WheelGroups.Length; g++)
            vp.wheelGroups[g] = new WheelCheckGroup { wheels = Array.ConvertAll(t.WheelGroups[g], i => wheels[i]) };

        var transmissionObj = scene.CreateObject("Transmission", root.Transform);
        var transmissionDrive = transmissionObj.AddComponent<DriveForce>();
        var driven = new List<DriveForce>();
        for (int i = 0; i < 4; i++)
            if ((i < 2 ? t.Front : t.Rear).Driven)
                driven.Add(suspensionDrives[i]);
        GearboxTransmission? gearbox = null;
        if (t.Gears is { } ratios)
        {
            gearbox = transmissionObj.AddComponent<GearboxTransmission>();
            gearbox.gears = Array.ConvertAll(ratios, r => new Gear(r));
            gearbox.startGear = t.StartGear;
            gearbox.automatic = true;
            gearbox.skipNeutral = true;
            gearbox.shiftDelay = t.ShiftDelay;
            gearbox.shiftThreshold = t.ShiftThreshold;
            gearbox.outputDrives = driven.ToArray();
            gearbox.driveDividePower = t.TransmissionDriveDividePower;
        }
        else
        {
            var cvt = transmissionObj.AddComponent<ContinuousTransmission>();
            cvt.automatic = true;
            cvt.canReverse = true;
            cvt.minRatio = t.MinRatio;
            cvt.maxRatio = t.MaxRatio;
            cvt.outputDrives = driven.ToArray();
            cvt.driveDividePower = t.TransmissionDriveDividePower;
        }

        var engineObj = scene.CreateObject("Engine", root.Transform);
        engineObj.Transform.LocalPosition = new Vector3(0f, 0f, t.Front.Z - 0.3f);
        engineObj.AddComponent<DriveForce>();
        var sound = engineObj.AddComponent<AudioSource>();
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
        vp.engine = engine;

        DrivingTunings.EquipIfAuthored(root, t);
    }

    /// <summary>The crash clips and the spark burst the vehicle root plays on a hard hit.</summary>
    public static void AddCrashEffects(SceneObject root, VehicleParent vp)
    {
        vp.crashSnd = root.AddComponent<AudioSource>();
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

    private static (Suspension, DriveForce, Wheel) BuildWheel(SceneObject root, VehicleTuning t, AxleTuning axle, bool left,
        string name, Material rimMaterial, Material tireMaterial)
    {
        var scene = root.Runtime.Scene;
        var susObj = scene.CreateObject(name, root.Transform);
        susObj.Transform.LocalPosition = new Vector3(left ? -axle.HalfTrack : axle.HalfTrack, t.SuspensionY, axle.Z);
        // The suspension's forward axis is the axle, pointing out of the car.
        susObj.Transform.LocalRotation = Engine.Mathf.Rot.Euler(0f, left ? -90f : 90f, 0f);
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
        wheel.impactSnd = wheelObj.AddComponent<AudioSource>();
        wheel.tireHitClips = Sounds.TireHit;
        wheel.rimHitClip = Sounds.RimHit;
        wheel.tireAirClip = Sounds.TireAir;
        wheel.tirePopClip = Sounds.TirePop;

        var rim = scene.CreateObject("Rim", wheelObj.Transform);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = WheelMeshes.Rim(t.RimRadius, t.RimWidth);
        rimRenderer.Material = rimMaterial;
        var tire = scene.CreateObject("Tire", rim.Transform);
        var tireRenderer = tire.AddComponent<MeshRenderer>();
        tireRenderer.Mesh = WheelMeshes.Tire(t.TireRadius, t.TireWidth);
        tireRenderer.Material = tireMaterial;
        return (sus, susDrive, wheel);
    }
}
