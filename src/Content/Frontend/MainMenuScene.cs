/*
 * Builds the menu scene from code in one pass. Build sets the backdrop and ambient light, adds
 * camera, lights, floor and turntable, then fills a MainMenu component with one entry per
 * catalogue vehicle, all parented to the root on the turntable. The menu object stays inactive
 * until its fields, vehicle list and interface are in place, so the order inside Build matters.
 * Vehicles, paint sets and menu entries share one index. The only state kept between builds is the
 * synthesised music clip.
 */
using System.Numerics;
using Content.Catalogue;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Engine.Scenes;
using Game.Frontend;

namespace Content.Frontend;

/// <summary>
/// The front end: a showroom with the vehicles on a turntable, an orbiting camera, music and the
/// menu canvas. Scene index 0 of the menu's scene list.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = "Main Menu";

    public const float CameraRotateSpeed = 5f;
    /// <summary>
    /// The start lies 1.5 above the look-at point and about 7.25 from it horizontally, roughly
    /// twice the turntable radius, so the orbit begins well outside the disc.
    /// </summary>
    public static readonly Vector3 CameraStart = new(4.6f, 2.2f, 5.6f);
    public static readonly Vector3 CameraLookAt = new(0f, 0.7f, 0f);
    public const float TurntableRadius = 3.6f;
    public const float TurntableHeight = 0.12f;

    public static readonly string[] QualityNames = ["VERY LOW", "LOW", "MEDIUM", "HIGH", "VERY HIGH", "ULTRA"];

    /// <summary>
    /// Each read creates a new definition, but the paint sets come from VehiclePaint.Shared, so
    /// scenes built through it use the same shared sets rather than their own.
    /// </summary>
    public static SceneDefinition Definition => new(Name, static rt => Build(rt, VehiclePaint.Shared));

    /// <summary>Builds the scene with the given paint sets (one per catalogue entry) and returns the menu.</summary>
    public static MainMenu Build(Runtime runtime, IReadOnlyList<VehiclePaint> paint, IReadOnlyList<LevelEntry>? levels = null)
    {
        var scene = runtime.Scene;
        StudioFloor.Backdrop(runtime, new Vector4(0.1f, 0.12f, 0.16f, 1f));
        runtime.Graphics.AmbientColor = new Vector4(0.3f, 0.32f, 0.36f, 1f);

        var camera = BuildCamera(runtime);
        BuildLights(scene);
        var root = BuildShowroom(scene);

        // Created inactive so the menu does not go live with null references and an empty vehicle
        // list; the SetActive(true) at the end of Build must stay behind all the assignments.
        var menuObject = scene.CreateObject("Main Menu", active: false);
        var menu = menuObject.AddComponent<MainMenu>();
        menuObject.AddComponent<FormatSecondsScript>();
        menu.cameraRotateSpeed = CameraRotateSpeed;
        menu.vehicleRoot = root;
        menu.cameraRig = camera;
        menu.qualityNames = QualityNames;
        menu.menuMusic = BuildMusic(scene);

        // Entries are added in catalogue order, so position i in vehicleSetting is catalogue
        // vehicle i. The paint list is read with the same index and must hold at least
        // VehicleCatalogue.Count sets, or the lookup throws.
        for (int i = 0; i < VehicleCatalogue.Count; i++)
        {
            var entry = VehicleCatalogue.Entries[i];
            var p = paint[i];
            var model = DisplayModels.Build(scene, entry, p, root.Transform);
            Shapes.VehicleShapes.Apply(model.Root, entry.Id);
            // All models hang from the same root, so they would stand inside one another if left
            // visible. Each starts hidden, and the menu gets the model root to switch on.
            model.Root.SetActive(false);
            menu.vehicleSetting.Add(new MainMenu.VehicleSetting
            {
                name = entry.Name,
                price = entry.Price,
                vehicle = model.Root,
                wheelSmokes = model.WheelSmokes,
                rearWheels = model.RearWheels,
                chassisMat = p.Chassis,
                ringMat = p.Rim,
                smokeMat = p.Smoke,
                vehiclePower = new MainMenu.VehiclePower { speed = entry.Speed, braking = entry.Braking, nitro = entry.Nitro },
            });
            // This is the same material object as chassisMat above, so a change made through
            // either list shows on the vehicle.
            menu.allRestMaterials.Add(p.Chassis);
        }

        // A null level list falls back to the whole catalogue; an empty list is not null and is
        // passed on as it is.
        BuildInterface(scene, menu, levels ?? LevelCatalogue.Entries);
        menuObject.SetActive(true);
        return menu;
    }

    private static SceneObject BuildCamera(Runtime runtime)
    {
        var o = runtime.Scene.CreateObject("Main Camera");
        o.Tag = Tags.MainCamera;
        o.Transform.Position = CameraStart;
        // LookAt works from the current position, so it has to follow the assignment of
        // CameraStart.
        o.Transform.LookAt(CameraLookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.2f;
        cam.FarClip = 300f;
        // Matches the colour given to StudioFloor.Backdrop in Build; change both together or the
        // background will no longer agree with the backdrop.
        cam.BackgroundColor = new Vector4(0.1f, 0.12f, 0.16f, 1f);
        runtime.Audio.Listener = o.Transform;
        return o;
    }

    /// <summary>
    /// One directional light casts the shadows, and two weaker point lights, bluish on the left and
    /// orange on the right, tint the sides it leaves dim.
    /// </summary>
    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Key Light");
        sun.Transform.Rotation = Rot.Euler(50f, 35f, 0f);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = 0.85f;
        l.Color = new Vector4(1f, 0.96f, 0.9f, 1f);
        l.Shadows = true;

        AddPoint(scene, "Fill Left", new Vector3(-5f, 3.5f, -3f), new Vector4(0.5f, 0.65f, 1f, 1f), 0.5f);
        AddPoint(scene, "Fill Right", new Vector3(5f, 3.5f, 2f), new Vector4(1f, 0.7f, 0.45f, 1f), 0.45f);
    }

    private static void AddPoint(Scene scene, string name, Vector3 position, Vector4 color, float intensity)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        var l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        // Both fill lights stand under 7 units from the centre of the turntable, so a range of 14
        // reaches across the whole disc.
        l.Range = 14f;
        l.Color = color;
        l.Intensity = intensity;
    }

    /// <summary>Floor and turntable; returns the vehicle root on top of the turntable.</summary>
    private static SceneObject BuildShowroom(Scene scene)
    {
        var floor = scene.CreateObject("Floor");
        floor.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Plane(StudioFloor.Size, StudioFloor.Size, 1, 1, StudioFloor.Size / 8f);
        floor.GetComponent<MeshRenderer>()!.Material = StudioFloor.Material(new Vector4(0.26f, 0.27f, 0.31f, 1f));

        var table = scene.CreateObject("Turntable");
        // Raised by half its thickness so the disc rests on the floor: centred at 0.06, it spans 0
        // to 0.12, and its top is the height given to the vehicle root.
        table.Transform.Position = new Vector3(0f, TurntableHeight * 0.5f, 0f);
        // The cylinder runs along x; stood up it becomes a disc.
        table.Transform.Rotation = Rot.Euler(0f, 0f, 90f);
        var tr = table.AddComponent<MeshRenderer>();
        tr.Mesh = MeshBuilder.Cylinder(TurntableRadius, TurntableHeight, 48);
        tr.Material = new Material("turntable") { Color = new Vector4(0.32f, 0.34f, 0.38f, 1f) };

        var root = scene.CreateObject("Vehicle Root");
        // Uses the full turntable height, so a model whose wheels touch its local zero stands on
        // the disc. The root is a separate object, not a child of the table, and so does not
        // inherit the table's 90 degree roll.
        root.Transform.Position = new Vector3(0f, TurntableHeight, 0f);
        return root;
    }

    private static AudioSource BuildMusic(Scene scene)
    {
        var o = scene.CreateObject("Menu Music");
        var music = o.AddComponent<AudioSource>();
        music.Clip = MenuMusicClip;
        music.Loop = true;
        // Zero blend makes the music non-positional, so the orbiting camera, which carries the
        // listener, does not change its loudness.
        music.SpatialBlend = 0f;
        music.Bus = AudioBus.Music;
        music.Volume = 0.6f;
        // Started last, once clip, loop, bus and volume are set.
        music.Play();
        return music;
    }

    /// <summary>
    /// Null until the menu is first built. Being static it outlives the scene, so returning to the
    /// menu reuses the clip instead of synthesising it again.
    /// </summary>
    private static AudioClip? menuMusicClip;

    /// <summary>Synthesised once per run.</summary>
    private static AudioClip MenuMusicClip => menuMusicClip ??= Synth.MusicLoop("menu music", bpm: 104f, bars: 4, volume: 0.3f);
}
