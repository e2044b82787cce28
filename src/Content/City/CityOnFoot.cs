using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Traffic;

namespace Content.City;

/// <summary>
/// The player on foot in the city: the character of boxes on its capsule body, the city camera
/// with its orbit and chase controllers, and the car and motorbike parked beside the start.
/// </summary>
public static class CityOnFoot
{
    /// <summary>Where the parked car and bike stand from the layout's start street: on its east pavement.</summary>
    public static readonly Vector3 CarPark = new(8.2f, 0.75f, 2f), BikePark = new(8.2f, 0.65f, -6f);

    /// <summary>The character's start at the door of the car parked at <paramref name="carPark"/>.</summary>
    public static Vector3 Start(Vector3 carPark)
        => carPark + CityEntry.CarHandle + new Vector3(0.1f, CityFigure.HipHeight - CityEntry.CarHandle.Y - carPark.Y + 0.05f, -0.6f);
    public const float CharacterMass = 75f, CapsuleRadius = 0.3f, CapsuleHeight = 1.8f;
    public const float StartPitch = 12f;
    /// <summary>Round footprints of the parked car and bike for the walkers (m): half their length.</summary>
    public const float ParkedCarClearance = 2.2f, ParkedBikeClearance = 1.1f;
    public const float CameraDistance = 3.6f, LookHeight = 0.55f, FieldOfView = 60f, FarClip = 700f;
    public static readonly Vector4 Shirt = new(0.85f, 0.3f, 0.15f, 1f), Trousers = new(0.18f, 0.2f, 0.28f, 1f);
    public static readonly Vector4 ParkedCarPaint = new(0.95f, 0.45f, 0.05f, 1f);

    /// <summary>Lengths (s) of the character's clips; the vehicle states play one clip per step.</summary>
    public static readonly AnimationPlayer.Clip[] CarClips =
    [
        new(1f, FigurePose.OpenDoorClip, 0.9f), new(2f, FigurePose.GetInClip, 1.1f), new(3f, FigurePose.PullDoorClip, 0.8f),
        new(4f, FigurePose.SitClip, 0.6f), new(5f, FigurePose.GetOutClip, 1.1f), new(6f, FigurePose.CloseDoorClip, 1f),
    ];
    public static readonly AnimationPlayer.Clip[] BikeClips =
    [
        new(1f, FigurePose.GetOnClip, 1f), new(2f, FigurePose.RideClip, 0.6f), new(3f, FigurePose.GetOffClip, 1f),
    ];

    public sealed record Built(SceneObject Character, DriveVehicle Drive, PlayerCamera PlayerCamera, VehicleCamera VehicleCamera,
        SceneObject Car, SceneObject Bike);

    /// <summary>The character, the parked car and bike, and the city camera; call before the traffic manager is activated.</summary>
    public static Built Build(Runtime rt, AIContoller manager, CityLayout layout)
    {
        var street = layout.StartStreet;
        var start = Start(street + CarPark);
        var car = rt.Scene.Instantiate(CityVehicles.ParkedCar(0), street + CarPark, Quaternion.Identity);
        car.Name = "Player's Parked Car";
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
            if (r.GameObject.Name is "body" or "door panel")
                r.Material = LevelKit.Paint(r.GameObject.Name, ParkedCarPaint);
        var bike = rt.Scene.Instantiate(CityVehicles.ParkedBike(2), street + BikePark, Quaternion.Identity);
        bike.Name = "Player's Parked Bike";
        // Both stand on the pavement, where walkers keep clear of them.
        car.AddComponent<NavObstacle>().radius = ParkedCarClearance;
        bike.AddComponent<NavObstacle>().radius = ParkedBikeClearance;

        var character = Character(rt, start, Quaternion.Identity);
        var camObj = rt.Scene.CreateObject("Main Camera", active: false);
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.SetPositionAndRotation(start + new Vector3(0f, 1.5f, -CameraDistance), Rot.Euler(StartPitch, 0f, 0f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.FarClip = FarClip;
        cam.CullingMask = Layers.AllMask & ~(1 << CityMap.Layer);
        var orbit = camObj.AddComponent<PlayerCamera>();
        orbit.target = character.Transform;
        orbit.cameraDistance = CameraDistance;
        orbit.targetOffset = new Vector3(0f, LookHeight, 0f);
        orbit.lineOfSightMask = 1 << Layers.Default;
        var chase = camObj.AddComponent<VehicleCamera>();
        chase.lineOfSightMask = 1 << Layers.Default;
        chase.Enabled = false;
        rt.Audio.Listener = camObj.Transform;
        camObj.SetActive(true);
        character.GetComponent<CharacterMotor>()!.view = camObj.Transform;

        manager.playerCamera = orbit;
        manager.vehicleCamera = chase;
        return new Built(character, character.GetComponent<DriveVehicle>()!, orbit, chase, car, bike);
    }

    /// <summary>The on-foot character: capsule body, motor, animation controller, the box figure and the vehicle entry.</summary>
    public static SceneObject Character(Runtime rt, Vector3 at, Quaternion rotation)
    {
        var o = rt.Scene.CreateObject("Player", active: false);
        o.Tag = Tags.Player;
        o.Layer = Layers.NameToLayer("Human");
        o.Transform.SetPositionAndRotation(at, rotation);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Material = new PhysicMaterial { Name = "sole", DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = CombineMode.Minimum };
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = CharacterMass;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.ContinuousDetection = true;
        var obstacle = o.AddComponent<NavObstacle>();
        obstacle.radius = CapsuleRadius;

        var anim = o.AddComponent<AnimationPlayer>();
        anim.AddState(CharacterAnimation.Idle, 1f);
        anim.AddState(CharacterAnimation.Walk, 1f);
        anim.AddState(CharacterAnimation.Run, 0.7f);
        anim.AddState(CharacterAnimation.Fall, 1f);
        anim.AddState(DriveVehicle.DriveCarState, DriveVehicle.CarStatusParameter, CarClips);
        anim.AddState(DriveVehicle.DriveBikeState, DriveVehicle.BikeStatusParameter, BikeClips);
        anim.Play(CharacterAnimation.Idle);
        CityFigure.Build(o, Shirt, Trousers, withColliders: false).animator = anim;

        var motor = o.AddComponent<CharacterMotor>();
        motor.body = rb;
        motor.footDepth = CityFigure.HipHeight;
        motor.groundMask = Layers.AllMask & ~(1 << o.Layer) & ~(1 << Layers.IgnoreRaycast) & ~(1 << CityRoads.NodeLayer);
        o.AddComponent<CharacterAnimation>();
        var drive = o.AddComponent<DriveVehicle>();
        drive.animator = anim;
        drive.characterComponents = new CharacterComponents { rigidbody = rb, collider = capsule, obstacle = obstacle };
        o.SetActive(true);
        return o;
    }
}
