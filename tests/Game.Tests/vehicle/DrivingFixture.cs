using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle;

/// <summary>
/// A headless level with the global settings and a scripted input device, and a bare vehicle
/// builder: a floating box body with a vehicle root and stand-in wheels whose ground contact the
/// test fixes (disabled wheel components keep the grounded flag they are given).
/// </summary>
internal sealed class DrivingFixture : IDisposable
{
    public readonly Runtime Runtime = new();
    public readonly ScriptedInputBackend Device = new();

    public DrivingFixture()
    {
        Runtime.Input.Backend = Device;
        Runtime.Scene.CreateObject("Global Control").AddComponent<GlobalControl>();
        var time = Runtime.Scene.CreateObject("Time Master");
        time.AddComponent<TimeMaster>().destroyOnLoad = true;
        Runtime.Physics.Gravity = new Vector3(0f, -9.81f, 0f);
    }

    public Scene Scene => Runtime.Scene;

    /// <summary>A weightless vehicle (gravity off, no drag) with <paramref name="wheelCount"/> wheels, the first <paramref name="grounded"/> of them on flat ground.</summary>
    public VehicleParent Vehicle(int wheelCount = 4, int grounded = 4, Vector3? velocity = null, string name = "Vehicle")
    {
        var root = Scene.CreateObject(name);
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        var vp = root.AddComponent<VehicleParent>();
        vp.rb = rb;
        var wheels = new Wheel[wheelCount];
        for (int i = 0; i < wheelCount; i++)
        {
            var w = Scene.CreateObject("Wheel " + i, root.Transform).AddComponent<Wheel>();
            w.Enabled = false;
            SetGrounded(w, i < grounded);
            wheels[i] = w;
        }
        vp.wheels = wheels;
        if (velocity is { } v)
            rb.Velocity = v;
        return vp;
    }

    public static void SetGrounded(Wheel w, bool grounded)
    {
        w.grounded = grounded;
        w.contactPoint.grounded = grounded;
        w.contactPoint.normal = Vector3.UnitY;
    }

    public static void SetGrounded(VehicleParent vp, int grounded)
    {
        for (int i = 0; i < vp.wheels.Length; i++)
            SetGrounded(vp.wheels[i], i < grounded);
    }

    public void Step(int steps = 1) => Runtime.StepPhysics(steps);

    public void Dispose() => Runtime.Dispose();
}
