using System.Numerics;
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

    // Authored values of the bike, in one place.
    public const float Mass = 230f;
    public static readonly Vector3 FrameSize = new(0.32f, 0.45f, 1.45f);
    public static readonly Vector3 FrameCenter = new(0f, 0.2f, 0f);
    public static readonly Vector3 RiderSize = new(0.42f, 0.6f, 0.5f);
    public static readonly Vector3 RiderCenter = new(0f, 0.75f, -0.15f);
    public static readonly Vector3 CenterOfMassOffset = new(0f, 0.05f, 0f);
    public const float FrontZ = 0.72f;
    public const float RearZ = -0.68f;
    public const float SuspensionY = 0f;
    public const float SuspensionDistance = 0.22f;
    public const float SpringForce = 6f;
    public const float SpringDampening = 0.9f;
    public const float TireRadius = 0.31f;
    public const float TireWidth = 0.14f;
    public const float RimRadius = 0.22f;
    public const float RimWidth = 0.1f;
    public const float ForwardFriction = 2.6f;
    public const float SidewaysFriction = 3f;
    public const float SteerDegrees = 28f;
    public const float EnginePower = 3.2f;
    public static readonly float[] Gears = [-2.8f, 0f, 3.2f, 2.2f, 1.6f, 1.25f, 1f];
    public static readonly Vector4 PaintColor = new(0.95f, 0.55f, 0.05f, 1f);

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
    public const float SpawnLift = TireRadius + SuspensionDistance - SuspensionY + 0.02f;

    public static void Build(SceneObject root)
    {
        var scene = root.Runtime.Scene;
        root.Tag = Tags.Vehicle;
        root.Layer = Layers.NameToLayer("Vehicle");
        var paint = new Material(Name + " paint") { Color = PaintColor };

        Part(root, "Frame", FrameSize, FrameCenter, paint);
        Part(root, "Rider", RiderSize, RiderCenter, new Material("Rider") { Color = new Vector4(0.12f, 0.12f, 0.16f, 1f) });
        var underside = scene.CreateObject("Underside", root.Transform);
        underside.Tag = Tags.Underside;
        underside.Layer = root.Layer;
        underside.Transform.LocalPosition = FrameCenter - new Vector3(0f, FrameSize.Y * 0.5f, 0f);
        underside.AddComponent<BoxCollider>().Size = new Vector3(FrameSize.X * 0.9f, 0.04f, FrameSize.Z * 0.8f);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.Drag = 0.01f;
        rb.AngularDrag = 0.5f;
        var vp = root.AddComponent<VehicleParent>();
        vp.centerOfMassOffset = CenterOfMassOffset;
        vp.brakeIsReverse = true;

        var rim = new Material(Name + " rim") { Color = new Vector4(0.7f, 0.7f, 0.72f, 1f) };
        var tyre = new Material(Name + " tyre") { Color = new Vector4(0.07f, 0.07f, 0.07f, 1f) };
        var (_, _, frontWheel) = Wheel(root, "Wheel Front", FrontZ, steered: true, driven: false, rim, tyre);
        var (_, rearDrive, rearWheel) = Wheel(root, "Wheel Rear", RearZ, steered: false, driven: true, rim, tyre);
        vp.wheels = [frontWheel, rearWheel];

        var transmissionObj = scene.CreateObject("Transmission", root.Transform);
        var transmissionDrive = transmissionObj.AddComponent<DriveForce>();
        var gearbox = transmissionObj.AddComponent<GearboxTransmission>();
        gearbox.gears = Array.ConvertAll(Gears, r => new Gear(r));
        gearbox.startGear = 1;
        gearbox.automatic = true;
        gearbox.skipNeutral = true;
        gearbox.shiftDelay = 15f;
        gearbox.shiftThreshold = 0.8f;
        gearbox.outputDrives = [rearDrive];
        gearbox.driveDividePower = 1f;

        var engineObj = scene.CreateObject("Engine", root.Transform);
        engineObj.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.1f);
        engineObj.AddComponent<DriveForce>();
        var sound = engineObj.AddComponent<AudioSource>();
        sound.Clip = EngineSound.Value;
        sound.Loop = true;
        sound.PlayOnAwake = true;
        var engine = engineObj.AddComponent<GasMotor>();
        engine.ignition = true;
        engine.power = EnginePower;
        engine.inertia = 0.08f;
        engine.torqueCurve = new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(3f, 0.9f), new Keyframe(6f, 1f), new Keyframe(9f, 0.7f));
        engine.minPitch = 0.6f;
        engine.maxPitch = 2f;
        engine.outputDrives = [transmissionDrive];
        engine.driveDividePower = 1f;
        engine.transmission = gearbox;
        vp.engine = engine;

        var balance = root.AddComponent<VehicleBalance>();
        balance.leanFactor = LeanFactor;
        balance.leanSmoothness = LeanSmoothness;
        balance.endoSpeedThreshold = EndoSpeed;
        balance.pitchExponent = PitchExponent;

        DrivingKit.Equip(root, Driving, new LampGeometry(HalfWidth: 0.07f, HeadY: FrameCenter.Y + 0.18f, FrontZ: FrameSize.Z * 0.5f + 0.02f, TailY: FrameCenter.Y + 0.1f, RearZ: -FrameSize.Z * 0.5f - 0.02f));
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

    private static (Suspension, DriveForce, Wheel) Wheel(SceneObject root, string name, float z, bool steered, bool driven, Material rim, Material tyre)
    {
        var scene = root.Runtime.Scene;
        var susObj = scene.CreateObject(name, root.Transform);
        susObj.Transform.LocalPosition = new Vector3(0f, SuspensionY, z);
        // The suspension's forward axis is the axle, here pointing to the bike's right.
        susObj.Transform.LocalRotation = Rot.Euler(0f, 90f, 0f);
        var sus = susObj.AddComponent<Suspension>();
        var drive = susObj.AddComponent<DriveForce>();
        sus.suspensionDistance = SuspensionDistance;
        sus.springForce = SpringForce;
        sus.springDampening = SpringDampening;
        sus.brakeForce = 1f;
        sus.ebrakeForce = driven ? 1f : 0f;
        sus.ebrakeEnabled = driven;
        sus.driveEnabled = driven;
        sus.steerEnabled = steered;
        sus.steerRangeMin = steered ? -SteerDegrees : 0f;
        sus.steerRangeMax = steered ? SteerDegrees : 0f;
        sus.camberCurve = AnimationCurve.Constant(0f, 1f, 0f);
        sus.casterAngle = steered ? 20f : 0f;
        sus.generateHardCollider = true;

        var wheelObj = scene.CreateObject("Wheel", susObj.Transform);
        var wheel = wheelObj.AddComponent<Wheel>();
        wheelObj.AddComponent<DriveForce>();
        sus.wheel = wheel;
        wheel.tireRadius = TireRadius;
        wheel.tireWidth = TireWidth;
        wheel.rimRadius = RimRadius;
        wheel.rimWidth = RimWidth;
        wheel.forwardFriction = ForwardFriction;
        wheel.sidewaysFriction = SidewaysFriction;
        wheel.axleFriction = 0.4f;

        var rimObj = scene.CreateObject("Rim", wheelObj.Transform);
        var rimRenderer = rimObj.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = WheelMesh(RimRadius, RimWidth);
        rimRenderer.Material = rim;
        var tyreObj = scene.CreateObject("Tire", rimObj.Transform);
        var tyreRenderer = tyreObj.AddComponent<MeshRenderer>();
        tyreRenderer.Mesh = WheelMesh(TireRadius, TireWidth);
        tyreRenderer.Material = tyre;
        return (sus, drive, wheel);
    }

    /// <summary>A cylinder along the axle (local z).</summary>
    private static Mesh WheelMesh(float radius, float width)
    {
        var mesh = MeshBuilder.Cylinder(radius, width, 20);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < v.Length; i++)
            v[i] = Vector3.Transform(v[i], q);
        for (int i = 0; i < n.Length; i++)
            n[i] = Vector3.Transform(n[i], q);
        mesh.Vertices = v;
        mesh.Normals = n;
        mesh.MarkChanged();
        return mesh;
    }
}
