/*
 * Builds the garage scene in code: backdrop, camera, lights, floor and back wall, then the display
 * vehicles and the Manager that runs them. Control enters through Definition, whose callback calls
 * Build with the shared paint; a caller can pass its own paint list instead. Build hands the
 * vehicle row, the spot light and the camera to the Manager, lets BuildInterface attach the
 * controls, and only then activates the Manager's object.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Content.Shared;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Engine.Scenes;
using Game.Garage;

namespace Content.Frontend;

/// <summary>
/// The garage: the catalogue's vehicles on a lit floor one at a time, paint palettes, doors,
/// raised wheels, a game type and four level entries (see <see cref="GarageSceneList"/>).
/// </summary>
public static partial class GarageScene
{
    public const string Name = "Garage";
    public static readonly Vector3 CameraPosition = new(-4.7f, 2f, 5.3f);
    public static readonly Vector3 CameraLookAt = new(0f, 0.9f, 0f);
    public static readonly Vector3 SpotPosition = new(0f, 7f, 1.5f);
    /// <summary>
    /// Index into the display row, which follows catalogue order; GarageVehicles creates each
    /// vehicle inactive.
    /// </summary>
    public const int StartVehicle = 0;

    public static SceneDefinition Definition => new(Name, static rt => Build(rt));

    /// <summary>
    /// A null paint falls back to VehiclePaint.Shared. A supplied list is read by catalogue index,
    /// so it needs at least VehicleCatalogue.Count entries in that order.
    /// </summary>
    public static Manager Build(Runtime runtime, IReadOnlyList<VehiclePaint>? paint = null)
    {
        var scene = runtime.Scene;
        runtime.Graphics.Fog = false;
        StudioFloor.Backdrop(runtime, new Vector4(0.07f, 0.07f, 0.08f, 1f));
        VehicleSettings.Build(runtime);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraLookAt);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = new Vector4(0.07f, 0.07f, 0.08f, 1f);
        runtime.Audio.Listener = cam.Transform;

        var fill = scene.CreateObject("Fill Light");
        fill.Transform.Rotation = Rot.Euler(40f, 150f, 0f);
        var fl = fill.AddComponent<Light>();
        fl.Type = LightType.Directional;
        fl.Intensity = 0.35f;

        var spot = scene.CreateObject("Spot Light");
        spot.Transform.Position = SpotPosition;
        spot.Transform.LookAt(Vector3.Zero);
        var light = spot.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.SpotAngle = Manager.SpotWideDegrees;
        light.Range = 20f;
        light.Intensity = 1f;
        light.Color = new Vector4(1f, 0.95f, 0.85f, 1f);
        light.Shadows = true;

        var floor = LevelKit.Box(runtime, "Garage Floor", Vector3.Zero, new Vector3(StudioFloor.Size, 1f, StudioFloor.Size), Quaternion.Identity,
            StudioFloor.Material(new Vector4(0.42f, 0.42f, 0.44f, 1f)));
        LevelKit.Box(runtime, "Back Wall", new Vector3(0f, 6f, -9f), new Vector3(30f, 6f, 0.4f), Quaternion.Identity,
            LevelKit.Paint("garage wall", new Vector4(0.42f, 0.4f, 0.38f, 1f)));

        var turntable = scene.CreateObject("Display Spot", floor.Transform.Parent);
        var row = GarageVehicles.Build(scene, turntable.Transform, paint ?? VehiclePaint.Shared);

        // Created inactive so that the fields below and the interface are in place before the
        // component runs. Activating it earlier would let the Manager start with no vehicles,
        // materials, light or camera.
        var managerObject = scene.CreateObject("Garage Manager", active: false);
        var manager = managerObject.AddComponent<Manager>();
        manager.objects = row.Objects;
        manager.activeObjectIdx = StartVehicle;
        // These lists have a fixed length and keep null in slots that no vehicle registered.
        manager.car_materials = row.Bodies;
        manager.car_rims_materials = row.Rims;
        manager.lightSpot = light;
        manager.mainCamera = cam.Transform;
        BuildInterface(runtime, manager);
        managerObject.SetActive(true);
        return manager;
    }
}
