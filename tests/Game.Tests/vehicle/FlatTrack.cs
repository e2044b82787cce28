/*
 * Builds a minimal drivable level in a given runtime, creating the settings objects first, and
 * returns the car.
 */
using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle;

/// <summary>The level settings, a large flat ground and a real sports car standing on it.</summary>
internal static class FlatTrack
{
    public static SceneObject Build(Runtime rt)
    {
        var settings = rt.Scene.CreateObject("settings");
        settings.AddComponent<GlobalControl>();
        settings.AddComponent<GroundSurfaceMaster>().surfaceTypes = [new GroundSurface { friction = 1f }];
        settings.AddComponent<TimeMaster>().destroyOnLoad = true;
        var ground = rt.Scene.CreateObject("ground");
        // The box is 1 thick, so centring it at -0.5 puts its top at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        var t = SportsCar.Tuning;
        // Places the wheel bottoms near the ground with 0.4 of the spring travel counted in, so
        // the car starts close to rest.
        return rt.Scene.Instantiate(SportsCar.Template, new Vector3(0f, t.TireRadius + t.SuspensionDistance * 0.4f - t.SuspensionY, 0f), Quaternion.Identity);
    }
}
