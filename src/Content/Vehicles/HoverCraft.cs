using System.Numerics;
using Content.Shapes;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Hover;

namespace Content.Vehicles;

/// <summary>
/// A four-pad hover craft: a hull on a rubber skirt floating on four thrusters that drive, brake
/// and steer (front pads one way, rear pads the other, so it turns on the spot), with an open
/// cockpit whose yoke turns with the steering and a rear fan.
/// </summary>
public static class HoverCraft
{
    public const string Id = "hover";
    public const string Name = "Hover Craft";
    public static readonly string[] PointNames = ["Hover FL", "Hover FR", "Hover RL", "Hover RR"];

    public static readonly HoverTuning Tuning = new() { Name = Name };

    public static readonly DrivingTuning Driving = new()
    {
        // The hover points carry the drift; no car assists on top.
        DriftSpinAssist = 0f,
        DriftPush = 0f,
        Downforce = 0f,
        StraightenAssist = false,
        FlipPower = new Vector3(2f, 2f, 2f),
        RotationCorrection = new Vector3(1f, 0.3f, 1f),
        CameraDistanceChange = 0.5f,
        CameraHeightChange = 0.3f,
    };

    /// <summary>
    /// The hover craft does not dent: its hull is what it rests on. Its garage name takes the
    /// garage tables' third bike slots, the only body and rim paint slots left free.
    /// </summary>
    public static readonly VehicleEntry Entry = new()
    {
        Id = Id, Name = "HOVER CRAFT", Kind = VehicleKind.Hover, Price = 6000, Speed = 85f, Braking = 700f, Nitro = 90f,
        Accent = new Vector4(0.1f, 0.75f, 0.9f, 1f), GarageName = "Motorbike3 Mobaile Hover",
        Hover = Tuning, Driving = Driving, Damage = null,
    };

    public static readonly Template Template = Entry.ToTemplate();

    /// <summary>Height of the root above flat ground to spawn at: the hull a little clear of the ground.</summary>
    public static float SpawnLift => SpawnLiftOf(Tuning);

    public static float SpawnLiftOf(HoverTuning t) => t.HullSize.Y * 0.5f + 0.3f;

    private static readonly Lazy<AudioClip> EngineSound = new(() => Synth.EngineHum("hover turbine", 120f, 1f, 0.45f));

    public static void Build(SceneObject root, HoverTuning t, DrivingTuning driving)
    {
        var scene = root.Runtime.Scene;
        root.Tag = Tags.Vehicle;
        root.Layer = Layers.NameToLayer("Vehicle");
        var paint = new Material(t.Name + " body") { Color = t.BodyColor };
        var trim = new Material(t.Name + " trim") { Color = t.TrimColor };
        var housing = new Material(t.Name + " rim") { Color = new Vector4(0.75f, 0.75f, 0.78f, 1f) };
        var glass = new Material(t.Name + " glass") { Color = new Vector4(0.15f, 0.22f, 0.3f, 1f) };
        var glow = new Material(t.Name + " thruster glow") { Color = t.GlowColor };
        glow.EnableKeyword(PropertyNames.EmissionKeyword);
        glow.SetColor(PropertyNames.EmissionColor, t.GlowColor * 2f);

        var h = t.HullSize;
        // The hull is what the craft rests on with the engine off.
        Part(root, "Hull", h, Vector3.Zero, paint, collide: true);
        Part(root, "Skirt", new Vector3(h.X + 0.08f, 0.12f, h.Z + 0.08f), new Vector3(0f, -h.Y * 0.5f + 0.06f, 0f), trim, collide: false);
        var underside = scene.CreateObject("Underside", root.Transform);
        underside.Tag = Tags.Underside;
        underside.Layer = root.Layer;
        underside.Transform.LocalPosition = new Vector3(0f, -h.Y * 0.5f, 0f);
        underside.AddComponent<BoxCollider>().Size = new Vector3(h.X * 0.9f, 0.04f, h.Z * 0.9f);

        float deck = h.Y * 0.5f;
        Part(root, "Seat", new Vector3(0.7f, 0.3f, 0.6f), new Vector3(0f, deck + 0.15f, -0.35f), trim, collide: false);
        var screen = Part(root, "Windscreen", new Vector3(1.6f, 0.45f, 0.05f), new Vector3(0f, deck + 0.2f, 0.75f), glass, collide: false);
        screen.Transform.LocalRotation = Rot.Euler(-30f, 0f, 0f);
        Part(root, "Fan Housing", new Vector3(1.4f, 0.9f, 0.35f), new Vector3(0f, deck + 0.45f, -h.Z * 0.5f + 0.25f), trim, collide: true);
        for (int side = -1; side <= 1; side += 2)
            Part(root, side < 0 ? "Fin L" : "Fin R", new Vector3(0.06f, 0.6f, 0.7f), new Vector3(side * 0.75f, deck + 0.6f, -h.Z * 0.5f + 0.2f), paint, collide: false);
        var fan = BuildFan(root, new Vector3(0f, deck + 0.45f, -h.Z * 0.5f + 0.05f), housing);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = t.Mass;
        rb.Drag = t.Drag;
        rb.AngularDrag = t.AngularDrag;
        var vp = root.AddComponent<VehicleParent>();
        vp.hover = true;
        vp.centerOfMassOffset = t.CenterOfMassOffset;
        vp.brakeIsReverse = true;
        vp.burnoutThreshold = -1f;
        VehicleAssembler.AddCrashEffects(root, vp);
        root.AddComponent<VehicleDebugOverlay>();

        var points = new HoverWheel[4];
        for (int i = 0; i < 4; i++)
            points[i] = Point(root, t, PointNames[i], i < 2, i % 2 == 0, housing, glow);
        vp.hoverWheels = points;

        var engineObj = scene.CreateObject("Engine", root.Transform);
        engineObj.Transform.LocalPosition = fan.Transform.LocalPosition;
        var sound = Sounds.Carry(engineObj.AddComponent<AudioSource>());
        sound.Clip = EngineSound.Value;
        sound.Loop = true;
        sound.PlayOnAwake = true;
        var engine = engineObj.AddComponent<HoverMotor>();
        engine.ignition = true;
        engine.power = t.EnginePower;
        engine.forceCurve = t.ForceCurve;
        engine.minPitch = t.MinPitch;
        engine.maxPitch = t.MaxPitch;
        engine.boostBurnRate = t.BoostBurnRate;
        engine.wheels = points;
        vp.engine = engine;

        // The yoke turns about its column, which leans back toward the seat.
        var yoke = Part(root, "Yoke", new Vector3(0.5f, 0.06f, 0.06f), new Vector3(0f, deck + 0.42f, 0.2f), trim, collide: false);
        yoke.Transform.LocalRotation = Rot.Euler(-35f, 0f, 0f);
        var front = yoke.AddComponent<HoverSteer>();
        front.steerCurve = t.SteerCurve;
        front.steeredWheels = [points[0], points[1]];
        front.rotate = true;
        front.maxDegreesRotation = t.YokeDegrees;
        var rear = scene.CreateObject("Rear Steering", root.Transform).AddComponent<HoverSteer>();
        rear.steerCurve = t.SteerCurve;
        rear.steerRate = t.RearSteerRate;
        rear.steeredWheels = [points[2], points[3]];

        DrivingKit.Equip(root, driving, new LampGeometry(HalfWidth: h.X * 0.5f - 0.3f, HeadY: 0.05f, FrontZ: h.Z * 0.5f + 0.02f, TailY: 0.05f, RearZ: -h.Z * 0.5f - 0.02f));
    }

    private static HoverWheel Point(SceneObject root, HoverTuning t, string name, bool front, bool left, Material housing, Material glow)
    {
        var scene = root.Runtime.Scene;
        var o = scene.CreateObject(name, root.Transform);
        o.Transform.LocalPosition = new Vector3(left ? -t.HalfTrack : t.HalfTrack, t.PointY, front ? t.HalfBase : -t.HalfBase);
        // Like a wheel's suspension: the side axis points out of the craft, so the drive axis points forward on the left and back on the right.
        o.Transform.LocalRotation = Rot.Euler(0f, left ? -90f : 90f, 0f);
        var w = o.AddComponent<HoverWheel>();
        w.hoverDistance = t.HoverDistance;
        w.bufferDistance = t.BufferDistance;
        w.floatForce = t.FloatForce;
        w.bufferFloatForce = t.BufferFloatForce;
        w.floatDampening = t.FloatDampening;
        w.brakeForce = t.BrakeForce;
        w.ebrakeForce = t.EbrakeForce;
        w.steerFactor = t.SteerFactor;
        w.sideFriction = t.SideFriction;
        w.visualTiltAmount = t.VisualTiltAmount;

        // A pylon from the hull side carries the pod.
        float inner = t.HullSize.X * 0.5f - 0.05f, outer = t.HalfTrack;
        Part(root, name + " Pylon", new Vector3(outer - inner, 0.1f, 0.3f),
            new Vector3((left ? -1f : 1f) * (inner + outer) * 0.5f, t.PointY + 0.05f, o.Transform.LocalPosition.Z), housing, collide: false);

        // The pad's z axis is its thrust direction: straight down at rest.
        var pad = scene.CreateObject("Pad", o.Transform);
        pad.Transform.LocalRotation = Rot.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var r = pad.AddComponent<MeshRenderer>();
        r.Mesh = WheelMeshes.Disc(t.PadRadius, 0.16f, "hover pad");
        r.Material = housing;
        var nozzle = scene.CreateObject("Thruster Glow", pad.Transform);
        // A little wider than the pad, so the glow shows round its rim from the side too.
        nozzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.08f);
        var g = nozzle.AddComponent<MeshRenderer>();
        g.Mesh = WheelMeshes.Disc(t.PadRadius * 1.08f, 0.05f, "thruster glow");
        g.Material = glow;
        g.CastShadows = false;
        w.visualWheel = pad.Transform;
        return w;
    }

    /// <summary>The rear fan: a hub and two crossed blades on a rotor whose x axis runs fore and aft (the menu spins it).</summary>
    private static SceneObject BuildFan(SceneObject root, Vector3 at, Material blades)
    {
        var rotor = root.Runtime.Scene.CreateObject("Rear Fan", root.Transform);
        rotor.Transform.LocalPosition = at;
        rotor.Transform.LocalRotation = Rot.Euler(0f, -90f, 0f);
        Part(rotor, "Blade A", new Vector3(0.05f, 0.75f, 0.1f), Vector3.Zero, blades, collide: false);
        Part(rotor, "Blade B", new Vector3(0.05f, 0.1f, 0.75f), Vector3.Zero, blades, collide: false);
        return rotor;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 size, Vector3 center, Material material, bool collide)
    {
        var o = parent.Runtime.Scene.CreateObject(name, parent.Transform);
        o.Layer = parent.Layer;
        o.Transform.LocalPosition = center;
        if (collide)
            o.AddComponent<BoxCollider>().Size = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = material;
        return o;
    }
}
