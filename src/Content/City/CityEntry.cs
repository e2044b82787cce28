using System.Numerics;
using Content.Levels;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Traffic;

namespace Content.City;

/// <summary>
/// What makes a city car or motorbike enterable on foot: an entry handle (a trigger beside the
/// door), the door on its hinge, the seat, the driver figure, the door sounds and the vehicle
/// camera's views. Positions are in the vehicle's frame; the character stands at the handle facing
/// the vehicle's forward, so stepping to the seat is a sideways move.
/// </summary>
public static class CityEntry
{
    /// <summary>Car: the driver's door is on the left, hinged at its front edge.</summary>
    public static readonly Vector3 CarHinge = new(-0.93f, 0.05f, 0.55f);
    public static readonly Vector3 DoorSize = new(0.07f, 0.62f, 1.1f);
    public static readonly Vector3 CarHandle = new(-1.45f, 0.15f, -0.1f);
    public static readonly Vector3 CarSeat = new(-0.4f, -0.05f, -0.1f);
    public static readonly Vector3 HandleVolume = new(1.4f, 2.2f, 2.4f);
    public static readonly Vector3 BikeHandle = new(-0.85f, 0.35f, -0.15f);
    public static readonly Vector3 BikeSeat = new(0f, 0.45f, -0.15f);
    public static readonly Vector3 BikeHandleVolume = new(1.4f, 2.2f, 2.2f);

    /// <summary>Chase views: distance, height and pitch of the vehicle camera for each kind.</summary>
    public const float CarViewDistance = 6.5f, CarViewHeight = 1.4f, CarViewAngle = 10f;
    public const float BikeViewDistance = 4.5f, BikeViewHeight = 1.2f, BikeViewAngle = 10f;
    /// <summary>Fixed views: over the bonnet and from the kerb beside the front wheel.</summary>
    public static readonly Vector3 BonnetView = new(0f, 0.75f, 0.9f), KerbView = new(-3.2f, 0.6f, 3.5f);
    public static readonly Vector3 BarView = new(0f, 1.05f, 0.35f);

    public static readonly Vector4 DriverShirt = new(0.25f, 0.45f, 0.7f, 1f);

    /// <summary>Fits a car; traffic cars get a driver figure, parked ones are empty.</summary>
    public static CarComponents Car(SceneObject root, Vector4 paint, bool withDriver, VehicleControl? control)
    {
        var rt = root.Runtime;
        var parts = root.AddComponent<CarComponents>();
        var hinge = rt.Scene.CreateObject("door", root.Transform);
        hinge.Transform.LocalPosition = CarHinge;
        var panel = rt.Scene.CreateObject("door panel", hinge.Transform);
        panel.Transform.LocalPosition = new Vector3(0f, 0f, -DoorSize.Z * 0.5f);
        var r = panel.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(DoorSize);
        r.Material = LevelKit.Paint("door", paint * new Vector4(0.92f, 0.92f, 0.92f, 1f));
        parts.door = hinge.Transform;
        parts.handleTrigger = Handle(root, CarHandle, HandleVolume);
        parts.sitPoint = Point(root, "seat", CarSeat, Quaternion.Identity);
        parts.deathSoundClips = EntrySounds.Cries;
        parts.cameraViewSetting = Views(root, CarViewDistance, CarViewHeight, CarViewAngle, BonnetView, KerbView);
        if (withDriver)
            parts.driver = CityFigure.Driver(root, DriverShirt, onBike: false).Transform;
        if (control is not null)
        {
            control.carSounds.openDoor = Source(root, "door open sound", EntrySounds.OpenDoor);
            control.carSounds.closeDoor = Source(root, "door shut sound", EntrySounds.CloseDoor);
        }
        return parts;
    }

    /// <summary>Fits a motorbike; its rider becomes the driver figure.</summary>
    public static BikeComponents Bike(SceneObject root, bool withDriver)
    {
        var parts = root.AddComponent<BikeComponents>();
        parts.handleTrigger = Handle(root, BikeHandle, BikeHandleVolume);
        parts.sitPoint = Point(root, "seat", BikeSeat, Quaternion.Identity);
        parts.deathSoundClips = EntrySounds.Cries;
        parts.cameraViewSetting = Views(root, BikeViewDistance, BikeViewHeight, BikeViewAngle, BarView);
        if (withDriver)
            parts.driver = CityFigure.Driver(root, DriverShirt, onBike: true).Transform;
        return parts;
    }

    private static Transform Handle(SceneObject root, Vector3 at, Vector3 volume)
    {
        var h = Point(root, "entry handle", at, Quaternion.Identity);
        h.GameObject.Tag = Tags.HandleTrigger;
        h.GameObject.Layer = Layers.IgnoreRaycast;
        var c = h.GameObject.AddComponent<BoxCollider>();
        c.Size = volume;
        c.IsTrigger = true;
        return h;
    }

    private static CameraViewSetting Views(SceneObject root, float distance, float height, float angle, params Vector3[] fixedViews)
    {
        var s = new CameraViewSetting { distance = distance, height = height, Angle = angle };
        for (int i = 0; i < fixedViews.Length; i++)
        {
            var at = fixedViews[i];
            // A view beside the car looks at its middle; one on the centre line looks ahead.
            var look = at.X == 0f ? Vector3.UnitZ : Vector3.Normalize(new Vector3(0f, 0.3f, 0f) - at);
            s.cameraViews.Add(Point(root, $"camera view {i + 1}", at, Rot.LookRotation(look, Vector3.UnitY)));
        }
        return s;
    }

    private static Transform Point(SceneObject root, string name, Vector3 at, Quaternion rotation)
    {
        var o = root.Runtime.Scene.CreateObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rotation;
        return o.Transform;
    }

    private static AudioSource Source(SceneObject root, string name, AudioClip clip)
    {
        var o = root.Runtime.Scene.CreateObject(name, root.Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = 0.6f;
        s.MaxDistance = 40f;
        return s;
    }
}
