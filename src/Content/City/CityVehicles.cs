/*
 * Builds the city's drivable vehicles as templates, each pairing a name with a callback that
 * furnishes an empty root object when the template is instantiated. The callback ends in the car
 * or the bike builder, which adds collider, rigid body, meshes, driver, controller, sounds and
 * lamps in turn. The vehicle status chosen by the template decides who drives, and only AI
 * vehicles get a driver figure and a despawner. Small helpers create the child objects and hand
 * back the transform, light or audio source that the controller must hold. The controller has to
 * be added before the wheels, because their radius is read from its settings.
 */
using System.Numerics;
using Content.Levels;
using Content.Shapes;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Traffic;

namespace Content.City;

/// <summary>The city's cars and motorbikes: boxes on wheels, each with its controller, driver and despawner.</summary>
public static class CityVehicles
{
    public const float CarMass = 1400f, BikeMass = 250f;
    /// <summary>
    /// Sizes the collider and the visible body alike, and the ray point and brake lights are placed
    /// from its length, so changing it moves them too.
    /// </summary>
    public static readonly Vector3 CarBody = new(1.8f, 0.9f, 4.2f);
    /// <summary>
    /// Offsets from the root's centre, mirrored for the four wheels: 0.85 sideways keeps a wheel's
    /// centre just inside the body's half width of 0.9.
    /// </summary>
    public const float CarWheelX = 0.85f, CarWheelZ = 1.35f, CarWheelY = -0.25f;
    /// <summary>Cruise command: a fifty-fifth of full throttle asks the wheels for about 30 km/h.</summary>
    public const float CarCruise = 2.2f, BikeCruise = 2.6f;
    /// <summary>Turn speeds (city units): a bike's tyres hold less in a tight turn than a car's.</summary>
    public const float CarTurnSpeed = 14f, BikeTurnSpeed = 8f;

    /// <summary>
    /// Rays 40 % longer than the unit length: a car at cruise sees a queue early enough to stop behind
    /// it, and the side rays still reach less than the 10 m their steering corrections assume.
    /// </summary>
    public const float RayLength = 1.4f;
    /// <summary>
    /// Beyond the 200 m outer edge of the starting traffic ring in CityScene, so a car placed in
    /// that ring does not begin past its own clearing distance.
    /// </summary>
    public const float DespawnDistance = 320f;
    public const float CarDrag = 0.05f;
    public const float CarSprings = 35000f, CarDampers = 5000f;

    /// <summary>
    /// Callers pass a plain number that is wrapped by the array's length, so colours can be added
    /// or removed here without touching them.
    /// </summary>
    public static readonly Vector4[] Paints =
    [
        new(0.8f, 0.15f, 0.12f, 1f), new(0.15f, 0.35f, 0.8f, 1f), new(0.9f, 0.8f, 0.2f, 1f),
        new(0.2f, 0.6f, 0.3f, 1f), new(0.85f, 0.85f, 0.85f, 1f), new(0.25f, 0.25f, 0.28f, 1f),
    ];

    /// <summary>
    /// The number wraps for the colour but not for the name: 7 gives "Traffic Car 7" in colour 1. A
    /// negative number would throw when the template is built, as the remainder keeps its sign.
    /// </summary>
    public static Template TrafficCar(int paint) => new($"Traffic Car {paint}", root => Car(root, Paints[paint % Paints.Length], VehicleStatus.AI, traffic: true));
    public static Template ParkedCar(int paint) => new($"Parked Car {paint}", root => Car(root, Paints[paint % Paints.Length], VehicleStatus.EmptyOff, traffic: false));
    /// <summary>
    /// A new template on every read, so keep the result if the same one is needed twice.
    /// </summary>
    public static Template PlayerCar => new("Player Car", root => Car(root, new Vector4(0.95f, 0.45f, 0.05f, 1f), VehicleStatus.Player, traffic: false));
    public static Template TrafficBike(int paint) => new($"Traffic Bike {paint}", root => Bike(root, Paints[paint % Paints.Length], VehicleStatus.AI));
    public static Template ParkedBike(int paint) => new($"Parked Bike {paint}", root => Bike(root, Paints[paint % Paints.Length], VehicleStatus.EmptyOff));

    private static void Car(SceneObject root, Vector4 paint, VehicleStatus status, bool traffic)
    {
        Body(root, paint, status, traffic);
        // The city's cars are hatchbacks.
        Shapes.VehicleShapes.Apply(root, "hatch");
    }

    /// <summary>
    /// The traffic flag is separate from the status and decides two things: whether a driver sits
    /// inside and whether the car gets a despawner. The templates set it only together with the AI
    /// status.
    /// </summary>
    private static void Body(SceneObject root, Vector4 paint, VehicleStatus status, bool traffic)
    {
        var rt = root.Runtime;
        root.Tag = Tags.Vehicle;
        root.Layer = 10;
        root.AddComponent<BoxCollider>().Size = CarBody;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = CarMass;
        rb.Drag = CarDrag;
        Part(root, "body", Vector3.Zero, CarBody, paint);
        // The cabin's underside is at 0.7 - 0.275 = 0.425, slightly below the body's top at 0.45,
        // so no gap shows between them.
        Part(root, "cabin", new Vector3(0f, 0.7f, -0.3f), new Vector3(1.6f, 0.55f, 2.2f), new Vector4(0.15f, 0.18f, 0.22f, 1f));

        var driver = root.AddComponent<AIVehicle>();
        driver.vehicleStatus = status;
        driver.forwardSpeed = CarCruise;
        driver.turnSpeed = CarTurnSpeed;
        driver.rayCastLentgh = RayLength;
        // All layers but two: the driver's rays must not stop at the road graph's nodes or at
        // objects marked to be ignored.
        driver.layerMask = Layers.AllMask & ~(1 << CityRoads.NodeLayer) & ~(1 << Layers.IgnoreRaycast);
        var eye = rt.Scene.CreateObject("ray point", root.Transform);
        // Half the length plus 0.3 is 2.4 ahead of the centre, which starts the rays outside the
        // car's own collider.
        eye.Transform.LocalPosition = new Vector3(0f, 0f, CarBody.Z * 0.5f + 0.3f);
        driver.raycastPoint = eye.Transform;

        var control = root.AddComponent<VehicleControl>();
        // Stiffer and far better damped than the defaults: a city car that leaves the ground is
        // pulled down hard, and a soft, lively spring would keep it bouncing.
        control.carSetting.springs = CarSprings;
        control.carSetting.dampers = CarDampers;
        var w = control.carWheels.wheels;
        // The radius comes from the controller's settings, so the drawn tyre matches the wheel the
        // controller works with.
        w.frontRight = Wheel(root, "front right", new Vector3(CarWheelX, CarWheelY, CarWheelZ), control.carWheels.setting.Radius);
        w.frontLeft = Wheel(root, "front left", new Vector3(-CarWheelX, CarWheelY, CarWheelZ), control.carWheels.setting.Radius);
        w.backRight = Wheel(root, "back right", new Vector3(CarWheelX, CarWheelY, -CarWheelZ), control.carWheels.setting.Radius);
        w.backLeft = Wheel(root, "back left", new Vector3(-CarWheelX, CarWheelY, -CarWheelZ), control.carWheels.setting.Radius);
        w.frontWheelDrive = false;
        control.carSounds.IdleEngine = Engine(root);
        control.carSounds.horn = Source(root, "horn", Sounds.EngineHigh, loop: false);
        // With no crash sounds loaded the source is still created, only without a clip, so the
        // controller always has one to refer to.
        control.carSounds.crash = Source(root, "crash", Sounds.Crash.Length > 0 ? Sounds.Crash[0] : null, loop: false);
        // Enterable on foot; a traffic car's driver is thrown out when the player takes it.
        CityEntry.Car(root, paint, withDriver: traffic, control);
        // The lamp centres lie 0.05 behind the rear face, so the 0.05 deep lamps stand clear of
        // the body.
        control.carLights.brakeLights = [BrakeLight(root, new Vector3(0.6f, 0.1f, -CarBody.Z * 0.5f - 0.05f)),
            BrakeLight(root, new Vector3(-0.6f, 0.1f, -CarBody.Z * 0.5f - 0.05f))];
        if (traffic)
        {
            var despawn = root.AddComponent<DespawnFar>();
            despawn.vehicle = true;
            despawn.myRoot = root;
            // Takes the first mesh renderer found under the root, so this must run after the body
            // parts have been made.
            despawn.myBody = root.GetComponentInChildren<MeshRenderer>();
            despawn.clearDistance = DespawnDistance;
        }
    }

    /// <summary>
    /// Unlike the car builder it takes no traffic flag: the AI status alone decides on the rider
    /// and the despawner.
    /// </summary>
    private static void Bike(SceneObject root, Vector4 paint, VehicleStatus status)
    {
        var rt = root.Runtime;
        root.Tag = Tags.Vehicle;
        root.Layer = 10;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 1.9f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = BikeMass;
        rb.Drag = CarDrag;
        // The visible frame hangs on its own child, while collider and axles stay on the root, so
        // the controller can move the frame without moving them.
        var visual = rt.Scene.CreateObject("main body", root.Transform);
        Part(visual, "frame", Vector3.Zero, new Vector3(0.4f, 0.5f, 1.5f), paint);
        // An empty pivot holds the bar mesh at its origin, so turning the pivot swings the bar
        // about its middle. Being under the frame, it follows the frame's movement.
        var bar = rt.Scene.CreateObject("handlebar", visual.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 0.45f, 0.6f);
        Part(bar, "bar", Vector3.Zero, new Vector3(0.7f, 0.06f, 0.06f), new Vector4(0.1f, 0.1f, 0.1f, 1f));

        var driver = root.AddComponent<AIVehicle>();
        driver.vehicleStatus = status;
        driver.forwardSpeed = BikeCruise;
        driver.turnSpeed = BikeTurnSpeed;
        driver.rayCastLentgh = RayLength;
        driver.layerMask = Layers.AllMask & ~(1 << CityRoads.NodeLayer) & ~(1 << Layers.IgnoreRaycast);
        var eye = rt.Scene.CreateObject("ray point", root.Transform);
        // The collider ends at 0.95, so the rays start 0.35 ahead of it.
        eye.Transform.LocalPosition = new Vector3(0f, 0f, 1.3f);
        driver.raycastPoint = eye.Transform;

        var control = root.AddComponent<BikeControl>();
        // The automatic box starts in gear rather than neutral: a bike's creation keeps this flag.
        control.NeutralGear = false;
        var c = control.bikeWheels.wheels;
        float r = control.bikeWheels.setting.Radius;
        c.AxleFront = Axle(root, "front axle", new Vector3(0f, -0.15f, 0.75f));
        c.AxleBack = Axle(root, "back axle", new Vector3(0f, -0.15f, -0.75f));
        // The wheel sits at its axle's origin and is its child, so it goes wherever the controller
        // moves the axle.
        c.wheelFront = Wheel(c.AxleFront.GameObject, "front wheel", Vector3.Zero, r);
        c.wheelBack = Wheel(c.AxleBack.GameObject, "back wheel", Vector3.Zero, r);
        control.bikeSetting.MainBody = visual.Transform;
        control.bikeSetting.bikeSteer = bar.Transform;
        control.bikeSounds.IdleEngine = Engine(root);
        // Attached to the frame rather than the root, so the lamp moves with it.
        control.bikeLights.brakeLights = [BrakeLight(visual, new Vector3(0f, 0.2f, -0.78f))];
        // Enterable on foot; a traffic bike's rider is thrown off when the player takes it.
        CityEntry.Bike(root, withDriver: status == VehicleStatus.AI);
        // A parked bike, like a parked car, is not the spawner's and stays.
        if (status != VehicleStatus.AI)
            return;
        var despawn = root.AddComponent<DespawnFar>();
        despawn.vehicle = true;
        despawn.myRoot = root;
        despawn.myBody = root.GetComponentInChildren<MeshRenderer>();
        despawn.clearDistance = DespawnDistance;
    }

    private static Transform Axle(SceneObject root, string name, Vector3 at)
    {
        var o = root.Runtime.Scene.CreateObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// A coloured box for show only: it gets no collider, and its position is relative to the
    /// parent given.
    /// </summary>
    private static void Part(SceneObject parent, string name, Vector3 at, Vector3 size, Vector4 color)
    {
        var o = parent.Runtime.Scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ShapedMeshes.Box(parent.Runtime, size);
        r.Material = LevelKit.Paint(name, color);
    }

    private static readonly Vector4 TyreColor = new(0.08f, 0.08f, 0.08f, 1f);

    /// <summary>
    /// Returns an empty pivot with tyre and hub beneath it, so the controller moves and spins both
    /// through one transform.
    /// </summary>
    private static Transform Wheel(SceneObject parent, string name, Vector3 at, float radius)
    {
        var o = parent.Runtime.Scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        var tyre = parent.Runtime.Scene.CreateObject("tyre", o.Transform);
        var r = tyre.AddComponent<MeshRenderer>();
        // The radius is part of the key, so wheels of different sizes do not end up sharing one
        // mesh.
        r.Mesh = ShapedMeshes.Get(parent.Runtime, ShapedMeshes.Key("city tyre", radius), radius, static r => MeshBuilder.Cylinder(r, 0.25f, 16));
        r.Material = LevelKit.Paint("tyre", TyreColor);
        var hub = parent.Runtime.Scene.CreateObject("hub", o.Transform);
        var h = hub.AddComponent<MeshRenderer>();
        // Slightly wider than the tyre's 0.25, so it shows on both sides, and oblong, so the wheel
        // can be seen to turn.
        h.Mesh = ShapedMeshes.Box(parent.Runtime, new Vector3(0.27f, radius * 0.9f, radius * 0.35f));
        h.Material = LevelKit.Paint("hub", new Vector4(0.7f, 0.7f, 0.72f, 1f));
        return o.Transform;
    }

    private static AudioSource Engine(SceneObject root) => Source(root, "engine", Sounds.EngineLow, loop: true);

    private static AudioSource Source(SceneObject root, string name, AudioClip? clip, bool loop)
    {
        var o = root.Runtime.Scene.CreateObject(name, root.Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        // One flag serves both settings: the looping engine starts by itself, while horn and crash
        // stay silent until they are played.
        s.PlayOnAwake = loop;
        s.Volume = 0.5f;
        s.MaxDistance = 60f;
        return s;
    }

    private static Light BrakeLight(SceneObject parent, Vector3 at)
    {
        var o = parent.Runtime.Scene.CreateObject("brake light", parent.Transform);
        o.Transform.LocalPosition = at;
        var l = o.AddComponent<Light>();
        l.Color = new Vector4(1f, 0.1f, 0.05f, 1f);
        l.Range = 3f;
        // Starts dark; the controller receives the light in its brake light list and the lamp box
        // stays visible in dull red meanwhile.
        l.Intensity = 0f;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ShapedMeshes.Box(parent.Runtime, new Vector3(0.35f, 0.15f, 0.05f));
        // Each lamp has its own material, so recolouring one leaves the others unchanged.
        r.Material = new Material("brake lamp", Shaders.Unlit) { Color = new Vector4(0.35f, 0.04f, 0.03f, 1f) };
        o.AddComponent<LampGlow>();
        return l;
    }
}
