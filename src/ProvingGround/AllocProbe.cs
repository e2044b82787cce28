/*
 * Measures what each kind of vehicle part costs per physics step, in managed bytes and in time.
 * Each kind gets a new runtime with the same ground and 50 cars, from which that kind is disabled
 * before a warm-up and a measured stretch. A part's cost is therefore the difference between its
 * line and the "none" line, which disables nothing.
 */
using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Wheels;

namespace ProvingGround;

/// <summary>Managed bytes per step with one kind of vehicle part switched off at a time (a tuning aid: `alloc`).</summary>
internal static class AllocProbe
{
    public static void Run(TextWriter o)
    {
        string[] kinds = ["none", "TireMarkCreate", "TireScreech", "VehicleDamage", "SteeringControl", "VehicleAssist", "FlipControl", "VehicleLight", "LightController", "ParticleEmitter", "MeshCollider", "ConvexMeshCollider", "Wheel", "Suspension", "VehicleParent", "GasMotor", "GearboxTransmission", "SteerInputRelay", "AudioSource", "ParticleEmitter", "Rim Collider"];
        foreach (var kind in kinds)
        {
            using var rt = new Runtime();
            // Sleeping bodies would skip work, so a run whose cars came to rest would look cheaper
            // than the others.
            rt.Physics.AllowSleep = false;
            var s = rt.Scene.CreateObject("settings");
            s.AddComponent<GlobalControl>();
            s.AddComponent<GroundSurfaceMaster>().surfaceTypes = [new GroundSurface { friction = 1f }];
            var g = rt.Scene.CreateObject("ground");
            g.Transform.Position = new Vector3(0f, -0.5f, 0f);
            g.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
            var vps = new List<VehicleParent>();
            for (int i = 0; i < 50; i++)
                vps.Add(rt.Scene.Instantiate(SportsCar.Template, new Vector3((i % 10) * 4f, 0.6f, (i / 10) * 8f), Quaternion.Identity).GetComponent<VehicleParent>()!);
            rt.StepPhysics(2);
            foreach (var vp in vps)
            {
                // The type name must match exactly, so "Wheel" leaves subclasses and other wheel
                // types enabled.
                foreach (var c in vp.GetComponentsInChildren<Component>())
                    if (c.GetType().Name == kind)
                        c.Enabled = false;
                // This kind is an object name, not a type name, so the loop above matches nothing
                // for it.
                if (kind == "Rim Collider")
                    foreach (var c in vp.GetComponentsInChildren<Collider>())
                        if (c.Name is "Rim Collider" or "Compress Collider")
                            c.Enabled = false;
            }
            // These 100 steps are not measured; they keep first-call and start-up allocations out
            // of the figures.
            for (int i = 0; i < 100; i++)
            {
                foreach (var vp in vps)
                    vp.SetAccel(0.3f);
                rt.StepPhysics(1);
            }
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 100; i++)
            {
                foreach (var vp in vps)
                    vp.SetAccel(0.3f);
                rt.StepPhysics(1);
            }
            // The byte division is an integer one: 1250 bytes over the 100 steps prints as 12.
            o.WriteLine($"{kind,-20} off: {(GC.GetAllocatedBytesForCurrentThread() - b0) / 100} B/step, {watch.Elapsed.TotalMilliseconds / 100:F2} ms/step for 50 cars");
        }
    }
}
