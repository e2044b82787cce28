using System.Numerics;
using Content.Shared;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Control;
using Game.Frontend;
using Game.Vehicle.Stunts;
using Game.Vehicle.View;
using Game.Vehicle.Wheels;

namespace Content.Levels;

/// <summary>Pieces every driving level is built from: settings, ground, boxes, ramps, a loop, the spawner with its camera and HUD.</summary>
public static class LevelKit
{
    public const int Asphalt = Surfaces.Asphalt, Grass = Surfaces.Grass, Dirt = Surfaces.Dirt, Sand = Surfaces.Sand;

    public static readonly Vector4 AsphaltColor = new(0.55f, 0.55f, 0.58f, 1f);
    public static readonly Vector4 GrassColor = new(0.55f, 0.72f, 0.45f, 1f);
    public static readonly Vector4 ConcreteColor = new(0.85f, 0.85f, 0.82f, 1f);
    public static readonly Vector4 RampColor = new(0.95f, 0.62f, 0.15f, 1f);
    public static readonly Vector4 RockColor = new(0.72f, 0.5f, 0.36f, 1f);
    public static readonly Vector4 SandColor = new(0.95f, 0.85f, 0.62f, 1f);

    /// <summary>Chase-camera distance and height behind the player.</summary>
    public const float CameraDistance = 7f, CameraHeight = 2.4f;

    /// <summary>Global settings, surface table, time master, sun, fog and the keys of the driving controls.</summary>
    public static void Settings(Runtime rt, Vector3 sunEuler)
    {
        var scene = rt.Scene;
        VehicleSettings.Build(rt);

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rot.Euler(sunEuler);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Shadows = true;
        rt.Graphics.Fog = true;
        DrivingControls.Register(rt.Input);
    }

    public static Material Paint(string name, Vector4 color, string? texture = null)
        => new(name) { Color = color, TextureName = texture };

    /// <summary>A static box whose top face is centred on <paramref name="topCenter"/>.</summary>
    public static SceneObject Box(Runtime rt, string name, Vector3 topCenter, Vector3 size, Quaternion rotation, Material material, int surface = Asphalt)
    {
        var o = rt.Scene.CreateObject(name);
        o.Transform.Rotation = rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        o.Transform.Position = topCenter - up * (size.Y * 0.5f);
        o.AddComponent<BoxCollider>().Size = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = material;
        o.AddComponent<GroundSurfaceInstance>().surfaceType = surface;
        return o;
    }

    /// <summary>Flat ground of <paramref name="size"/> metres square, its top at y = 0.</summary>
    public static SceneObject Ground(Runtime rt, float size, Vector4 color, string texture, int surface)
    {
        var g = Box(rt, "Ground", Vector3.Zero, new Vector3(size, 2f, size), Quaternion.Identity, Paint("ground", color, texture), surface);
        // A tiled plane on top carries the texture at a sensible scale.
        var skin = rt.Scene.CreateObject("Ground Skin", g.Transform);
        skin.Transform.Position = new Vector3(0f, 0.005f, 0f);
        var r = skin.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(size, size, 1, 1, size / 8f);
        r.Material = Paint("ground skin", color, texture);
        g.GetComponent<MeshRenderer>()!.Enabled = false;
        return g;
    }

    /// <summary>
    /// A straight ramp rising at <paramref name="degrees"/> from <paramref name="foot"/> (on the ground)
    /// along <paramref name="yawDegrees"/>, <paramref name="length"/> metres up the slope. Returns the lip.
    /// </summary>
    public static Vector3 Ramp(Runtime rt, string name, Vector3 foot, float yawDegrees, float degrees, float length, float width, Material material)
    {
        var rot = Rot.Euler(-degrees, yawDegrees, 0f);
        var along = Vector3.Transform(Vector3.UnitZ, rot);
        const float thickness = 0.6f;
        Box(rt, name, foot + along * (length * 0.5f), new Vector3(width, thickness, length), rot, material);
        var lip = foot + along * length;
        // A support under the lip so it reads as solid from the side. Its top stays under the ramp's
        // surface all along its depth: a ledge standing proud of the slope would stop a car at the lip.
        const float supportDepth = 1f;
        float top = lip.Y - supportDepth * MathF.Tan(degrees * Mathx.Deg2Rad) - 0.05f;
        if (top > 0.3f)
        {
            var flat = Rot.Euler(0f, yawDegrees, 0f);
            var back = Vector3.Transform(-Vector3.UnitZ, flat);
            Box(rt, name + " Support", (lip + back * (supportDepth * 0.5f)) with { Y = top }, new Vector3(width, top, supportDepth), flat, material);
        }
        return lip;
    }

    /// <summary>A ramp coming down to the ground at <paramref name="foot"/>, from <paramref name="length"/> metres back along the yaw.</summary>
    public static void Landing(Runtime rt, string name, Vector3 foot, float yawDegrees, float degrees, float length, float width, Material material)
    {
        var rot = Rot.Euler(degrees, yawDegrees, 0f);
        var along = Vector3.Transform(Vector3.UnitZ, rot);
        Box(rt, name, foot - along * (length * 0.5f), new Vector3(width, 0.6f, length), rot, material);
    }

    /// <summary>
    /// A vertical loop entered at <paramref name="entry"/> heading +z: a ring of road boxes facing its
    /// centre, drifting sideways by <paramref name="sideShift"/> over the turn so the way out clears the way in.
    /// </summary>
    public static void Loop(Runtime rt, Vector3 entry, float radius, float width, float sideShift, int segments, Material material)
    {
        var centre = entry + new Vector3(0f, radius, 0f);
        float arc = MathF.Tau * radius / segments;
        for (int i = 0; i < segments; i++)
        {
            float phi = MathF.Tau * (i + 0.5f) / segments;
            var onRing = new Vector3(sideShift * phi / MathF.Tau, -radius * MathF.Cos(phi), radius * MathF.Sin(phi));
            var tangent = Vector3.Normalize(new Vector3(sideShift / MathF.Tau, radius * MathF.Sin(phi), radius * MathF.Cos(phi)));
            var inward = new Vector3(0f, MathF.Cos(phi), -MathF.Sin(phi));
            var rot = Rot.LookRotation(tangent, inward);
            // Segments overlap a little so wheels never drop into a seam.
            Box(rt, $"Loop {i}", centre + onRing, new Vector3(width, 0.5f, arc * 1.15f), rot, material);
        }
    }

    /// <summary>The chase camera the spawner hands the vehicle to.</summary>
    public static CameraControl ChaseCamera(Runtime rt)
    {
        var cam = rt.Scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var control = cam.AddComponent<CameraControl>();
        control.distance = CameraDistance;
        control.height = CameraHeight;
        var look = cam.AddComponent<BasicCameraInput>();
        look.xInputAxis = "Camera X";
        look.yInputAxis = "Camera Y";
        rt.Audio.Listener = cam.Transform;
        return control;
    }

    /// <summary>
    /// The spawner with the player's templates, the pursuers, the camera and the HUD. The spawn point
    /// is the vehicle root; <paramref name="ground"/> is the road under it.
    /// </summary>
    public static VehicleMenu Spawner(Runtime rt, Vector3 ground, Vector3 forward, bool stuntMode = true, bool assist = true)
    {
        var cam = ChaseCamera(rt);
        var o = rt.Scene.CreateObject("Vehicle Spawner", active: false);
        var menu = o.AddComponent<VehicleMenu>();
        menu.cam = cam;
        menu.spawnPoint = ground + new Vector3(0f, SpawnLift, 0f);
        menu.spawnRot = forward;
        menu.vehicles = LevelVehicles.PlayerTemplates();
        menu.chaseVehicle = LevelVehicles.Interceptor;
        menu.chaseVehicleDamage = LevelVehicles.Rammer;
        menu.stuntMode = stuntMode;
        menu.assist = assist;
        menu.autoShift = true;
        var hud = DrivingHud.Build(rt, menu);
        PausePanel.Build(rt, menu, hud.GameObject.GetComponentInChildren<OnScreenControlsReveal>());
        o.AddComponent<ScoreBank>().menu = menu;
        o.SetActive(true);
        return menu;
    }

    /// <summary>Root height above the road at spawn: the tallest ride height of the templates, so no wheel starts in the ground.</summary>
    public const float SpawnLift = 0.75f;

    public static readonly Vector4 FenceColor = new(0.82f, 0.82f, 0.8f, 1f);
    public const float FenceHeight = 3f, FenceThickness = 1f;
    /// <summary>How far past its fences a level's playable area reaches: a car thrown over one is out.</summary>
    public const float AreaPastFence = 6f;

    /// <summary>A wall on the ground from <paramref name="a"/> to <paramref name="b"/> (x, z), <paramref name="height"/> tall.</summary>
    public static SceneObject Fence(Runtime rt, string name, Vector2 a, Vector2 b, float height, Material material)
    {
        var d = b - a;
        float length = d.Length() + FenceThickness;
        float yaw = MathF.Atan2(d.X, d.Y) * Mathx.Rad2Deg;
        var mid = (a + b) * 0.5f;
        return Box(rt, name, new Vector3(mid.X, height, mid.Y), new Vector3(FenceThickness, height + 1f, length), Rot.Euler(0f, yaw, 0f), material);
    }

    /// <summary>
    /// Closes the level: a fence round each rectangle's edge where <paramref name="fenced"/> says so,
    /// and the playable area a little past the fences, with the fade its resets show.
    /// Rectangles are (min x, min z)-(max x, max z).
    /// </summary>
    public static PlayArea Enclose(Runtime rt, VehicleMenu menu, params PlayArea.Zone[] zones)
    {
        var wall = Paint("fence", FenceColor, "concrete");
        for (int i = 0; i < zones.Length; i++)
        {
            var z = zones[i];
            Vector2 a = z.min, b = new(z.max.X, z.min.Y), c = z.max, d = new(z.min.X, z.max.Y);
            FenceEdge(rt, $"Fence {i}S", zones, a, b, wall);
            FenceEdge(rt, $"Fence {i}E", zones, b, c, wall);
            FenceEdge(rt, $"Fence {i}N", zones, c, d, wall);
            FenceEdge(rt, $"Fence {i}W", zones, d, a, wall);
        }
        return Area(rt, menu, zones);
    }

    /// <summary>The playable area a little past the given rectangles (already closed by the level), with its reset fade.</summary>
    public static PlayArea Area(Runtime rt, VehicleMenu menu, params PlayArea.Zone[] zones)
    {
        var area = menu.GameObject.AddComponent<PlayArea>();
        area.menu = menu;
        var grown = new PlayArea.Zone[zones.Length];
        for (int i = 0; i < zones.Length; i++)
            grown[i] = new PlayArea.Zone(zones[i].min - new Vector2(AreaPastFence), zones[i].max + new Vector2(AreaPastFence));
        area.zones = grown;
        area.resetMargin = AreaPastFence + 6f;
        area.fade = ResetFade(rt);
        return area;
    }

    /// <summary>
    /// Fences the stretches of an edge that do not open into another rectangle (two rectangles
    /// joined along a side make one area), walking the edge a metre at a time.
    /// </summary>
    private static void FenceEdge(Runtime rt, string name, PlayArea.Zone[] zones, Vector2 a, Vector2 b, Material wall)
    {
        float length = Vector2.Distance(a, b);
        if (!(length > 0f))
            return;
        var along = (b - a) / length;
        var outward = new Vector2(along.Y, -along.X);
        int steps = Math.Max(1, (int)MathF.Ceiling(length));
        float runStart = -1f;
        int piece = 0;
        for (int k = 0; k <= steps; k++)
        {
            float t = MathF.Min(k, length);
            bool open = k < steps && OpensOut(zones, a + along * (t + 0.5f), outward);
            if (!open && runStart < 0f && k < steps)
                runStart = t;
            if ((open || k == steps) && runStart >= 0f)
            {
                Fence(rt, piece == 0 ? name : $"{name} {piece}", a + along * runStart, a + along * t, FenceHeight, wall);
                piece++;
                runStart = -1f;
            }
        }
    }

    /// <summary>The ground just past the edge at <paramref name="p"/> belongs to another rectangle.</summary>
    private static bool OpensOut(PlayArea.Zone[] zones, Vector2 p, Vector2 outward)
    {
        var o = p + outward;
        for (int j = 0; j < zones.Length; j++)
            if (In(zones[j], o))
                return true;
        return false;
    }

    private static bool In(PlayArea.Zone z, Vector2 p) => p.X > z.min.X && p.X < z.max.X && p.Y > z.min.Y && p.Y < z.max.Y;

    /// <summary>The black screen a reset fades through, above the HUD.</summary>
    public static CanvasGroup ResetFade(Runtime rt)
    {
        var ui = new Ui(rt.Scene);
        var canvas = ui.Canvas("Reset Fade", 20).GameObject;
        var fill = ui.Fill("Fade", canvas);
        fill.AddComponent<Engine.UI.Image>().Color = new Vector4(0f, 0f, 0f, 1f);
        var group = fill.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        return group;
    }

    /// <summary>The level's stunt rates and its catalogue of rotation stunts.</summary>
    public static StuntManager Stunts(Runtime rt)
    {
        var m = rt.Scene.CreateObject("Stunt Manager").AddComponent<StuntManager>();
        StuntCatalogue.Apply(m);
        return m;
    }
}
