using System.Numerics;
using Content.Catalogue;
using Content.Vehicles;
using Engine.Core;
using Engine.Rendering;
using Game.Frontend;
using Game.Vehicle;
using Game.Vehicle.AI;
using Game.Vehicle.Assists;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Stunts;

namespace Content.Levels;

/// <summary>
/// The driving templates of the levels: one player template per catalogue entry (same order, so
/// "CurrentVehicle" picks the bought vehicle) and the two pursuers.
/// </summary>
public static class LevelVehicles
{
    /// <summary>Pursuers: a fast interceptor and a heavy rammer.</summary>
    public static readonly VehicleTuning InterceptorTuning = RallyCar.Tuning with
    {
        Name = "Interceptor",
        BodyColor = new Vector4(0.08f, 0.1f, 0.16f, 1f),
    };

    public static readonly VehicleTuning RammerTuning = Van.Tuning with
    {
        Name = "Rammer",
        BodyColor = new Vector4(0.55f, 0.08f, 0.06f, 1f),
        Mass = Van.Tuning.Mass * 1.4f,
    };

    /// <summary>The interceptor drives at full throttle; the rammer a little slower so it can be outrun.</summary>
    public const float InterceptorSpeed = 1f, RammerSpeed = 0.85f;

    /// <summary>The player templates; <paramref name="finish"/>, when given, adds a scene's own touches to each.</summary>
    public static Template[] PlayerTemplates(Action<SceneObject>? finish = null)
    {
        var list = new Template[VehicleCatalogue.Count];
        for (int i = 0; i < list.Length; i++)
            list[i] = Player(VehicleCatalogue.Entries[i], VehiclePaint.Shared[i], i, finish);
        return list;
    }

    public static Template Player(VehicleEntry entry, VehiclePaint paint, int index, Action<SceneObject>? finish = null) => new(entry.Name, root =>
    {
        BuildBody(root, entry);
        SavedPaint.Restore(root.Runtime.Prefs, root.Runtime.Log, index, paint.Chassis, paint.Rim, paint.Smoke, whiteRimsWhenUnset: false);
        Paint(root, paint);
        DrivingControls.AddTo(root);
        var stunts = root.AddComponent<StuntDetect>();
        stunts.engine = root.GetComponentInChildren<Motor>(true);
        root.Tag = Tags.Player;
        finish?.Invoke(root);
    });

    public static readonly Template Interceptor = Pursuer(InterceptorTuning, InterceptorSpeed);
    public static readonly Template Rammer = Pursuer(RammerTuning, RammerSpeed);

    private static Template Pursuer(VehicleTuning tuning, float speed) => new(tuning.Name, root =>
    {
        VehicleAssembler.Build(root, tuning);
        EquipIfBare(root, tuning);
        root.GetComponent<VehicleParent>()!.brakeIsReverse = true;
        root.Tag = Tags.Vehicle;
        var ai = root.AddComponent<FollowAI>();
        ai.speed = speed;
        ai.viewBlockMask = 1 << Layers.Default;
    });

    /// <summary>A car that drives the free-roam road on its own.</summary>
    public static Template RoadDriver(VehicleTuning tuning) => new(tuning.Name, root =>
    {
        VehicleAssembler.Build(root, tuning);
        EquipIfBare(root, tuning);
        root.GetComponent<VehicleParent>()!.brakeIsReverse = true;
        root.Tag = Tags.Vehicle;
        var ai = root.AddComponent<FollowAI>();
        ai.speed = 0.8f;
        ai.stopTimeReverse = 1.5f;
    });

    /// <summary>The vehicle of a catalogue entry; an entry with shop values only gets its kind's template (logged).</summary>
    public static void BuildBody(SceneObject root, VehicleEntry entry)
    {
        if (!entry.HasTemplate)
        {
            var fallback = VehicleCatalogue.StandIn(entry.Kind);
            root.Runtime.Log.Warning($"No driving template for vehicle '{entry.Id}'; using the {fallback.Id} template");
            entry = fallback;
        }
        entry.Build(root);
    }

    /// <summary>
    /// Puts the entry's shared paint on the built body and rims and its smoke colour on the tyre smoke,
    /// so the colours chosen in the menu's paint shop are the ones driven.
    /// </summary>
    public static void Paint(SceneObject root, VehiclePaint paint)
    {
        Shapes.VehicleShapes.Gloss(paint.Chassis, Shapes.VehicleShapes.PaintGloss);
        Shapes.VehicleShapes.Gloss(paint.Rim, Shapes.VehicleShapes.RimGloss);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            string name = r.Material?.Name ?? string.Empty;
            if (name.EndsWith(" body", StringComparison.Ordinal) || name.EndsWith(" paint", StringComparison.Ordinal))
                r.Material = paint.Chassis;
            else if (name.EndsWith(" rim", StringComparison.Ordinal))
                r.Material = paint.Rim;
        }
        // Tyre smoke on asphalt takes the smoke colour; it keeps its own see-through look.
        var smoke = paint.Smoke.GetColor(PropertyNames.TintColor);
        foreach (var e in root.GetComponentsInChildren<ParticleEmitter>(true))
        {
            if (e.GameObject.Name != TireTraces.TyreSmokeName)
                continue;
            e.StartColor = smoke with { W = e.StartColor.W };
            e.EndColor = smoke with { W = 0f };
        }
    }

    /// <summary>Steering, assists and air control for a car body that came without them.</summary>
    private static void EquipIfBare(SceneObject root, VehicleTuning t)
    {
        if (root.GetComponent<VehicleAssist>() is not null)
            return;
        var half = t.BodySize * 0.5f;
        DrivingKit.Equip(root, new DrivingTuning(), new LampGeometry(
            HalfWidth: half.X * 0.7f,
            HeadY: t.BodyCenter.Y + half.Y * 0.3f,
            FrontZ: t.BodyCenter.Z + half.Z + 0.02f,
            TailY: t.BodyCenter.Y + half.Y * 0.4f,
            RearZ: t.BodyCenter.Z - half.Z - 0.02f));
    }

    /// <summary>Height of a car's root above flat ground with its wheels just touching.</summary>
    public static float RideHeight(VehicleTuning t) => t.TireRadius + t.SuspensionDistance - t.SuspensionY + 0.02f;
}
