/*
 * Builds the small physics world that the vehicle tests share, and the vehicles put into it.
 * Create comes first and returns a runtime that the caller must dispose; Spawn or BareVehicle then
 * adds a vehicle, and Vp and Wheel reach into it. Nothing is stepped here, so callers must step
 * physics before they read settled state.
 */
using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle;

/// <summary>A small headless level: settings, a surface table, a flat static ground at y = 0, and test vehicles.</summary>
internal static class TestScene
{
    /// <summary>
    /// These are indices into the surfaceTypes array filled in Create, so the two must keep the
    /// same order.
    /// </summary>
    public const int Asphalt = 0, Grass = 1, Ice = 2;

    public static readonly VehicleTuning Car = SportsCar.Tuning with { Name = "Test Car" };

    public static Runtime Create(float groundSize = 400f)
    {
        var rt = new Runtime();
        var settings = rt.Scene.CreateObject("Settings");
        settings.AddComponent<GlobalControl>().frictionlessMat = new PhysicMaterial { DynamicFriction = 0f };
        settings.AddComponent<GroundSurfaceMaster>().surfaceTypes =
        [
            new GroundSurface { name = "Asphalt", friction = 1f },
            new GroundSurface { name = "Grass", friction = 0.7f },
            new GroundSurface { name = "Ice", friction = 0.2f, leaveSparks = true },
        ];
        rt.Scene.CreateObject("Time").AddComponent<TimeMaster>().destroyOnLoad = true;
        // Centred at -0.5 with a height of 1, the slab has its top face at y = 0.
        Box(rt, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(groundSize, 1f, groundSize));
        return rt;
    }

    /// <summary>
    /// The box gets a collider but no Rigidbody, so it stays where it is put and other bodies
    /// collide with it.
    /// </summary>
    public static SceneObject Box(Runtime rt, string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var o = rt.Scene.CreateObject(name);
        o.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Spawns a vehicle with its wheels just touching the ground at the origin (or <paramref name="at"/>).</summary>
    public static SceneObject Spawn(Runtime rt, VehicleTuning? tuning = null, Vector3? at = null, Action<SceneObject>? edit = null)
    {
        var t = tuning ?? Car;
        // The height of the root above the wheels' lowest point, plus 1 cm of clearance. With
        // radius 0.35, suspension distance 0.2 and suspension height -0.1, the lift is 0.35 + 0.2
        // + 0.1 + 0.01 = 0.66.
        float lift = t.TireRadius + t.SuspensionDistance - t.SuspensionY + 0.01f;
        var root = rt.Scene.Instantiate(new Template(t.Name, r =>
        {
            VehicleAssembler.Build(r, t);
            // The edit runs inside the template after assembly, so it can change components that
            // already exist, before the instance is handed back.
            edit?.Invoke(r);
        }), (at ?? Vector3.Zero) + Vector3.UnitY * lift, Quaternion.Identity);
        return root;
    }

    public static VehicleParent Vp(SceneObject car) => car.GetComponent<VehicleParent>()!;
    public static Wheel Wheel(SceneObject car, int index) => Vp(car).wheels[index];

    /// <summary>A bare vehicle root (body, root component, no wheels) for input and crash tests.</summary>
    public static VehicleParent BareVehicle(Runtime rt, Vector3 position, string name = "Bare")
    {
        var o = rt.Scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        o.AddComponent<Rigidbody>().Mass = 1000f;
        return o.AddComponent<VehicleParent>();
    }

    /// <summary>
    /// Catches NaN and infinity, which would slip through many ordinary comparisons.
    /// </summary>
    public static void AssertFinite(Vector3 v, string what) => Assert.True(Mathx.IsFinite(v), $"{what} is {v}");
    public static void AssertFinite(float v, string what) => Assert.True(float.IsFinite(v), $"{what} is {v}");
}
