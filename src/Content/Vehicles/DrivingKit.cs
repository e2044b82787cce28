/*
 * Finishes a vehicle tree that already has its wheels and drivetrain by adding the parts that make
 * it drivable. Equip is the main entry: it copies a DrivingTuning into steering, assist and flip
 * components, then calls AddLamps and, for tunings that ask for it, AddPresets. It reads the
 * VehicleParent, Suspension and Transmission components already in the tree, so it has to run
 * after they are built. Vehicles flagged as hover get no SteeringControl and therefore no presets,
 * but still receive the assists, flip control and lamps.
 */
using System.Numerics;
using Content.Shapes;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Assists;
using Game.Vehicle.Chassis;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.View;

namespace Content.Vehicles;

/// <summary>Steering, assist, air-control and camera values of one vehicle template.</summary>
public sealed record DrivingTuning
{
    public float SteerRate { get; init; } = 0.1f;
    /// <summary>
    /// Falls in a straight line from 1 at input 0 to 0.1 at input 30, so halfway, at 15, it gives
    /// 0.55.
    /// </summary>
    public AnimationCurve SteerCurve { get; init; } = AnimationCurve.Linear(0f, 1f, 30f, 0.1f);

    public float DriftSpinAssist { get; init; }
    public float DriftSpinSpeed { get; init; }
    public float DriftPush { get; init; }
    public bool StraightenAssist { get; init; }
    public bool AutoSteerDrift { get; init; }
    public float Downforce { get; init; } = 1f;
    public bool AutoRollOver { get; init; } = true;
    public float RollSpeedThreshold { get; init; } = 2f;
    public float RollOverForce { get; init; } = 3f;
    public bool AngularDragOnJump { get; init; } = true;
    public float FallSpeedLimit { get; init; } = 30f;

    public Vector3 FlipPower { get; init; } = new(3f, 3f, 3f);
    public bool StopFlip { get; init; } = true;
    public Vector3 RotationCorrection { get; init; } = new(1f, 0.5f, 1f);
    public float DiveFactor { get; init; }

    /// <summary>Normal, skid and crab steering presets on the steering-preset button.</summary>
    public bool SteeringPresets { get; init; }
    /// <summary>Rear steering range (degrees) used by the crab preset.</summary>
    public float CrabSteerDegrees { get; init; } = 20f;

    /// <summary>
    /// Both camera values are offsets that Equip adds to what the VehicleParent already holds, so 0
    /// leaves the camera as built.
    /// </summary>
    public float CameraDistanceChange { get; init; }
    public float CameraHeightChange { get; init; }
}

/// <summary>Where the lamps sit on the body (vehicle frame, metres).</summary>
public readonly record struct LampGeometry(float HalfWidth, float HeadY, float FrontZ, float TailY, float RearZ);

/// <summary>
/// Adds steering, assists, air control, lamps, debug resets and (optionally) steering presets to
/// a built vehicle tree. Templates call it after building wheels and drivetrain.
/// </summary>
public static class DrivingKit
{
    public const string SteeringName = "Steering";
    private static readonly Vector3 LampSize = new(0.26f, 0.1f, 0.04f);
    private static readonly Vector3 BlinkerSize = new(0.08f, 0.06f, 0.04f);
    private static readonly Vector4 HeadGlow = new(1f, 0.95f, 0.8f, 1f);
    private static readonly Vector4 TailGlow = new(1f, 0.05f, 0.02f, 1f);
    private static readonly Vector4 ReverseGlow = new(0.95f, 0.95f, 1f, 1f);
    private static readonly Vector4 BlinkerGlow = new(1f, 0.55f, 0f, 1f);
    /// <summary>Headlight beam: range (m), cone (degrees), intensity, and a slight downward aim (degrees).</summary>
    private const float BeamRange = 45f, BeamAngle = 55f, BeamIntensity = 2.5f, BeamDip = 4f;

    /// <summary>Lamps just proud of the body's front and rear faces.</summary>
    public static LampGeometry BodyLamps(VehicleTuning t)
    {
        // Lamp centres sit 0.28 in from the body's sides: a body 1.8 wide gives 0.9 - 0.28 = 0.62.
        float halfWidth = t.BodySize.X * 0.5f - 0.28f;
        float y = t.BodyCenter.Y + t.BodySize.Y * 0.15f;
        // The extra 0.02 is half the lamp depth of 0.04, so a lamp's back lies on the body face
        // instead of sinking into it. A body 4 long centred on zero gives FrontZ 2.02 and RearZ
        // -2.02.
        return new LampGeometry(halfWidth, y, t.BodyCenter.Z + t.BodySize.Z * 0.5f + 0.02f, y, t.BodyCenter.Z - t.BodySize.Z * 0.5f - 0.02f);
    }

    public static void Equip(SceneObject root, DrivingTuning d, LampGeometry lamps)
    {
        var scene = root.Runtime.Scene;
        DrivingControls.Register(root.Runtime.Input);
        // The root must already carry a VehicleParent with its hover flag set, because that flag
        // decides below whether steering is built.
        var vp = root.GetComponent<VehicleParent>()!;
        // The plain relay is only a stand-in for the full steering below.
        if (root.GetComponent<SteerInputRelay>() is { } relay)
            scene.DestroyImmediate(relay);
        // These add rather than assign, so equipping the same root twice would apply the offsets
        // twice, besides doubling the components.
        vp.cameraDistanceChange += d.CameraDistanceChange;
        vp.cameraHeightChange += d.CameraHeightChange;

        // Inactive children are included. The order of this array also fixes the wheel order of
        // the presets.
        var suspensions = root.GetComponentsInChildren<Suspension>(true);
        // A hover craft steers its hover points itself.
        SteeringControl? steer = null;
        if (!vp.hover)
        {
            steer = scene.CreateObject(SteeringName, root.Transform).AddComponent<SteeringControl>();
            steer.steerRate = d.SteerRate;
            steer.steerCurve = d.SteerCurve;
            // With presets, every suspension is listed, because crab steering needs the rear
            // wheels too and the presets switch steering per wheel. Without them the list is
            // filtered once, here: four wheels with only the front pair enabled give two entries,
            // and enabling another wheel later does not add it.
            steer.steeredWheels = d.SteeringPresets ? suspensions : Array.FindAll(suspensions, s => s.steerEnabled);
        }

        // Hover craft get this component as well, so their tuning has to zero the car assists it
        // does not want; values it leaves out keep the DrivingTuning defaults.
        var assist = root.AddComponent<VehicleAssist>();
        assist.driftSpinAssist = d.DriftSpinAssist;
        assist.driftSpinSpeed = d.DriftSpinSpeed;
        assist.driftPush = d.DriftPush;
        assist.straightenAssist = d.StraightenAssist;
        assist.autoSteerDrift = d.AutoSteerDrift;
        assist.downforce = d.Downforce;
        assist.autoRollOver = d.AutoRollOver;
        assist.rollSpeedThreshold = d.RollSpeedThreshold;
        assist.rollOverForce = d.RollOverForce;
        assist.angularDragOnJump = d.AngularDragOnJump;
        assist.fallSpeedLimit = d.FallSpeedLimit;

        var flip = root.AddComponent<FlipControl>();
        flip.flipPower = d.FlipPower;
        flip.stopFlip = d.StopFlip;
        flip.rotationCorrection = d.RotationCorrection;
        flip.diveFactor = d.DiveFactor;

        AddLamps(root, lamps);
        root.AddComponent<VehicleDebug>();
        root.AddComponent<ParkingHold>();
        // The null check covers hover craft, which have no SteeringControl for the presets to
        // drive.
        if (d.SteeringPresets && steer is not null)
            AddPresets(root, steer, suspensions, d.CrabSteerDegrees);
    }

    private static Material Lens(string name, Vector4 glow, bool lit)
    {
        // An unlit lens keeps its hue at 35% brightness, so a red of 1 becomes 0.35; the fourth
        // factor is 1 to leave alpha unchanged.
        var m = new Material(name) { Color = lit ? glow : glow * new Vector4(0.35f, 0.35f, 0.35f, 1f) };
        if (lit)
        {
            m.EnableKeyword(PropertyNames.EmissionKeyword);
            m.SetColor(PropertyNames.EmissionColor, glow * 1.5f);
        }
        return m;
    }

    private static VehicleLight Lamp(SceneObject root, string name, Vector3 position, Vector3 size, Vector4 glow)
    {
        var o = root.Runtime.Scene.CreateObject(name, root.Transform);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ShapedMeshes.Box(root.Runtime, size);
        // The renderer starts with the unlit lens and the VehicleLight holds the lit one. Both
        // materials are created per lamp, so changing one lamp's look does not touch its
        // neighbours.
        r.Material = Lens(name + " off", glow, lit: false);
        r.CastShadows = false;
        var lamp = o.AddComponent<VehicleLight>();
        lamp.onMaterial = Lens(name + " on", glow, lit: true);
        return lamp;
    }

    private static Light Beam(SceneObject parent, string name)
    {
        var o = parent.Runtime.Scene.CreateObject(name, parent.Transform);
        // At a dip of 4 degrees, the axis of a beam mounted 0.7 m up meets flat ground about 10 m
        // ahead.
        o.Transform.LocalRotation = Rot.Euler(BeamDip, 0f, 0f);
        var l = o.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.Range = BeamRange;
        l.SpotAngle = BeamAngle;
        l.Intensity = BeamIntensity;
        l.Color = HeadGlow;
        l.Enabled = false;
        return l;
    }

    /// <summary>Twin headlamps sharing one beam, tail/brake, reverse and four blinkers.</summary>
    public static LightController AddLamps(SceneObject root, LampGeometry g)
    {
        var lc = root.AddComponent<LightController>();
        lc.transmission = root.GetComponentInChildren<Transmission>(true);
        lc.blinkerInterval = 0.35f;

        var left = Lamp(root, "Headlight L", new Vector3(-g.HalfWidth, g.HeadY, g.FrontZ), LampSize, HeadGlow);
        var right = Lamp(root, "Headlight R", new Vector3(g.HalfWidth, g.HeadY, g.FrontZ), LampSize, HeadGlow);
        var shared = Beam(root, "Headlight Beam");
        // Centred between the headlamps and slightly ahead of them; the two single beams stay at
        // their own lamp's origin.
        shared.Transform.LocalPosition = new Vector3(0f, g.HeadY, g.FrontZ + 0.05f);
        left.targetLight = Beam(left.GameObject, "Beam L");
        right.targetLight = Beam(right.GameObject, "Beam R");
        // Both lamps hold the same Light and refer to each other, so replacing either one means
        // relinking both.
        left.sharedLight = right.sharedLight = shared;
        left.sharer = right;
        right.sharer = left;
        lc.headlights.AddRange([left, right]);

        // Runs twice, with side -1 for left and 1 for right, so multiplying by side mirrors each X
        // position.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            lc.brakeLights.Add(Lamp(root, "Tail Light " + s, new Vector3(side * g.HalfWidth, g.TailY, g.RearZ), LampSize, TailGlow));
            lc.ReverseLights.Add(Lamp(root, "Reverse Light " + s, new Vector3(side * g.HalfWidth * 0.45f, g.TailY - 0.09f, g.RearZ), BlinkerSize, ReverseGlow));
            var blinkers = side < 0 ? lc.LeftBlinkers : lc.RightBlinkers;
            // The 0.17 is half a lamp's width plus half a blinker's (0.13 + 0.04), which puts the
            // blinker edge to edge with the lamp. With HalfWidth 0.62 its centre is at 0.79.
            blinkers.Add(Lamp(root, "Front Blinker " + s, new Vector3(side * (g.HalfWidth + 0.17f), g.HeadY, g.FrontZ), BlinkerSize, BlinkerGlow));
            blinkers.Add(Lamp(root, "Rear Blinker " + s, new Vector3(side * (g.HalfWidth + 0.17f), g.TailY, g.RearZ), BlinkerSize, BlinkerGlow));
        }
        return lc;
    }

    /// <summary>
    /// The order here gives the four flags of each IndividualPreset in AddPresets their meaning;
    /// reordering one without the other would switch the wrong properties.
    /// </summary>
    private static readonly SuspensionToggledProperty.Properties[] Toggled =
    [
        SuspensionToggledProperty.Properties.steerEnable,
        SuspensionToggledProperty.Properties.steerInvert,
        SuspensionToggledProperty.Properties.driveInvert,
        SuspensionToggledProperty.Properties.skidSteerBrake,
    ];

    /// <summary>Normal (front steers), skid (wheels fixed, the left side drives backwards: throttle spins the car on the spot) and crab (all four steer alike).</summary>
    public static PropertyToggleSetter AddPresets(SceneObject root, SteeringControl steer, Suspension[] suspensions, float crabDegrees)
    {
        var setter = root.AddComponent<PropertyToggleSetter>();
        setter.steerer = steer;
        setter.transmission = root.GetComponentInChildren<Transmission>(true);
        setter.changeButton = DrivingControls.SteeringPreset;
        // Index i means the same suspension in all four arrays, which is how a preset's flags find
        // their wheel.
        var toggles = new SuspensionPropertyToggle[suspensions.Length];
        var normal = new IndividualPreset[suspensions.Length];
        var skid = new IndividualPreset[suspensions.Length];
        var crab = new IndividualPreset[suspensions.Length];
        for (int i = 0; i < suspensions.Length; i++)
        {
            var s = suspensions[i];
            // Position decides the role, not the wheel's own steerEnabled. The values are relative
            // to the suspension's parent; exactly 0 counts as rear, and on X as right.
            bool front = s.Transform.LocalPosition.Z > 0f;
            bool left = s.Transform.LocalPosition.X < 0f;
            if (!front)
            {
                // Only rear wheels have their range replaced, with 20 giving -20 to 20. It stays
                // set in every preset, but normal and skid turn rear steering off.
                s.steerRangeMin = -crabDegrees;
                s.steerRangeMax = crabDegrees;
            }
            normal[i] = new IndividualPreset { preset = [front, false, false, false] };
            // A rear left wheel gets all false in normal, driveInvert and skidSteerBrake in skid,
            // and only steerEnable in crab.
            skid[i] = new IndividualPreset { preset = [false, false, left, true] };
            crab[i] = new IndividualPreset { preset = [true, false, false, false] };
            var t = s.GameObject.AddComponent<SuspensionPropertyToggle>();
            t.sus = s;
            t.properties = new SuspensionToggledProperty[Toggled.Length];
            // Each toggle starts from the normal flags, matching the first entry of the presets
            // below.
            for (int j = 0; j < Toggled.Length; j++)
                t.properties[j] = new SuspensionToggledProperty { property = Toggled[j], toggled = normal[i].preset[j] };
            toggles[i] = t;
        }
        setter.suspensionProperties = toggles;
        // The order must match PresetNames, which labels these by position. Only skid also
        // switches the transmission to skid steering.
        setter.presets =
        [
            new PropertyTogglePreset { limitSteer = true, wheels = normal },
            new PropertyTogglePreset { limitSteer = true, skidSteerTransmission = true, wheels = skid },
            new PropertyTogglePreset { limitSteer = true, wheels = crab },
        ];
        return setter;
    }

    /// <summary>Names of the presets, in order, for the HUD.</summary>
    public static readonly string[] PresetNames = ["Normal Steering", "Skid Steering", "Crab Steering"];
}
