using Engine;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Wheels;

namespace Content.Shared;

/// <summary>What any scene with driving vehicles needs: global settings, the surface table and the time master.</summary>
public static class VehicleSettings
{
    /// <summary>
    /// Strips made at load: the most a level with pursuers had on the ground at once in five minutes
    /// of handbrake play was 148 (a strip lives about nine seconds), about 2.7 MB of buffers.
    /// </summary>
    public const int TireMarkBudget = 160;

    public static void Build(Runtime rt)
    {
        var scene = rt.Scene;
        var settings = scene.CreateObject("Global Settings");
        var global = settings.AddComponent<GlobalControl>();
        global.frictionlessMat = new PhysicMaterial { Name = "Frictionless", DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = CombineMode.Minimum };
        global.tireMarkLength = 200;
        global.tireMarkGap = 0.1f;
        global.tireMarkHeight = 0.02f;
        global.tireFadeTime = 8f;
        global.tireMarkBudget = TireMarkBudget;
        settings.AddComponent<GroundSurfaceMaster>().surfaceTypes = Surfaces.Table();
        if (scene.FindObjectOfType<TimeMaster>() is null)
            scene.CreateObject("Time Master").AddComponent<TimeMaster>().masterMixer = rt.Audio;
    }
}
