using System.Numerics;
using Content.Shared;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Chassis;
using Game.Vehicle.Marks;
using Game.Vehicle.Wheels;

namespace Content.Vehicles;

/// <summary>
/// Tyre marks, debris, rim sparks and the screech of a built vehicle. The lists follow the order of
/// the shared surface table (<see cref="Surfaces"/>: asphalt, grass, dirt, sand, ice, metal).
/// </summary>
public static class TireTraces
{
    /// <summary>
    /// Slip past which a tyre marks, throws debris and screeches: a wheel spinning 50 rpm past the
    /// road, or a slide of 5 m/s sideways. Lower, ordinary traction under full throttle at speed
    /// would leave rubber all the way up the gears. Marks darken until the slip is one more than this.
    /// </summary>
    public const float SlipThreshold = 0.5f;
    public const float ScreechMinDistance = Sounds.VehicleMinDistance, ScreechMaxDistance = Sounds.VehicleMaxDistance;
    private const int DebrisCapacity = 96, SparkCapacity = 128;

    /// <summary>What a sliding tyre leaves on each surface: dark rubber, brown ruts, light sand marks, white ice scratches.</summary>
    private static readonly Material[] TyreMarks =
    [
        Mark("tyre mark asphalt", new Vector4(0.03f, 0.03f, 0.03f, 0.85f)),
        Mark("tyre mark grass", new Vector4(0.27f, 0.19f, 0.09f, 0.8f)),
        Mark("tyre mark dirt", new Vector4(0.22f, 0.14f, 0.07f, 0.85f)),
        Mark("tyre mark sand", new Vector4(0.96f, 0.9f, 0.74f, 0.55f)),
        Mark("tyre mark ice", new Vector4(0.92f, 0.96f, 1f, 0.5f)),
        Mark("tyre mark metal", new Vector4(0.08f, 0.08f, 0.08f, 0.7f)),
    ];

    /// <summary>A bare rim scratches pale lines into hard ground and gouges soft ground.</summary>
    private static readonly Material[] RimMarks =
    [
        Mark("rim scratch asphalt", new Vector4(0.8f, 0.8f, 0.82f, 0.8f)),
        Mark("rim gouge grass", new Vector4(0.17f, 0.12f, 0.06f, 0.9f)),
        Mark("rim gouge dirt", new Vector4(0.14f, 0.09f, 0.04f, 0.9f)),
        Mark("rim gouge sand", new Vector4(0.72f, 0.63f, 0.46f, 0.8f)),
        Mark("rim scratch ice", new Vector4(1f, 1f, 1f, 0.85f)),
        Mark("rim scratch metal", new Vector4(0.9f, 0.9f, 0.95f, 0.9f)),
    ];

    private static Material Mark(string name, Vector4 color) => new(name, Shaders.Unlit) { Color = color, RenderQueue = 3000 };

    /// <summary>The emitter of tyre smoke on asphalt (surface 0), which takes the player's smoke colour.</summary>
    public const string TyreSmokeName = "Debris 0";

    /// <summary>One debris look per surface; metal throws none (its rims throw sparks).</summary>
    private static readonly Debris?[] DebrisLooks =
    [
        new(40f, new Vector4(0.92f, 0.92f, 0.92f, 0.45f), 0.5f, 2.6f, 1.5f, 1.8f, 0.6f),
        new(35f, new Vector4(0.35f, 0.5f, 0.2f, 0.9f), 0.12f, 0.2f, 3.5f, 0.7f, -6f),
        new(35f, new Vector4(0.5f, 0.38f, 0.24f, 0.6f), 0.4f, 2f, 2.5f, 1.4f, -0.5f),
        new(45f, new Vector4(0.9f, 0.82f, 0.6f, 0.7f), 0.25f, 1.2f, 3f, 1f, -3f),
        new(30f, new Vector4(0.95f, 0.97f, 1f, 0.7f), 0.2f, 0.9f, 2.5f, 0.8f, -2f),
        null,
    ];

    private sealed record Debris(float Rate, Vector4 Color, float StartSize, float EndSize, float Speed, float Lifetime, float Gravity);

    private static readonly Material SparkMaterial = new("rim sparks", Shaders.Additive) { Color = new Vector4(1f, 0.75f, 0.35f, 1f) };

    /// <summary>Adds marks, debris and sparks to every wheel of a built vehicle and the screech to its root.</summary>
    public static void Equip(SceneObject root)
    {
        var vp = root.GetComponent<VehicleParent>();
        if (vp is null)
            return;
        foreach (var wheel in vp.wheels)
            if (wheel is not null)
                EquipWheel(root, wheel);

        var screechObj = root.Runtime.Scene.CreateObject("Tire Screech", root.Transform);
        var snd = screechObj.AddComponent<AudioSource>();
        snd.Loop = true;
        snd.Volume = 0f;
        snd.MinDistance = ScreechMinDistance;
        snd.MaxDistance = ScreechMaxDistance;
        screechObj.AddComponent<TireScreech>();
    }

    private static void EquipWheel(SceneObject root, Wheel wheel)
    {
        var marks = wheel.GameObject.AddComponent<TireMarkCreate>();
        marks.slipThreshold = SlipThreshold;
        marks.tireMarkMaterials = TyreMarks;
        marks.rimMarkMaterials = RimMarks;

        // The emitters ride with the body at the bottom of the tyre, blowing back and up.
        var sus = wheel.Transform.Parent;
        var local = (sus?.LocalPosition ?? Vector3.Zero) - new Vector3(0f, (sus?.GameObject.GetComponent<Suspension>()?.suspensionDistance ?? 0f) * 0.5f + wheel.tireRadius, 0f);
        var debris = new ParticleEmitter?[DebrisLooks.Length];
        for (int i = 0; i < DebrisLooks.Length; i++)
            if (DebrisLooks[i] is { } look)
                debris[i] = Emitter(root, "Debris " + i, local, look);
        marks.debrisParticles = debris;
        marks.sparks = Sparks(root, local);
    }

    private static ParticleEmitter Emitter(SceneObject root, string name, Vector3 local, Debris look)
    {
        var e = Place(root, name, local, new Vector3(0f, 0.5f, -1f));
        e.Capacity = DebrisCapacity;
        e.EmissionRate = look.Rate;
        e.StartColor = look.Color;
        e.EndColor = look.Color with { W = 0f };
        e.StartSize = look.StartSize;
        e.EndSize = look.EndSize;
        e.StartSpeed = look.Speed;
        e.Lifetime = look.Lifetime;
        e.Spread = 0.45f;
        e.Gravity = new Vector3(0f, look.Gravity, 0f);
        return e;
    }

    private static ParticleEmitter Sparks(SceneObject root, Vector3 local)
    {
        var e = Place(root, "Rim Sparks", local, new Vector3(0f, 0.3f, -1f));
        e.Capacity = SparkCapacity;
        e.EmissionRate = 90f;
        e.StartColor = new Vector4(1f, 0.85f, 0.4f, 1f);
        e.EndColor = new Vector4(1f, 0.3f, 0.05f, 0f);
        e.StartSize = 0.06f;
        e.EndSize = 0.02f;
        e.StartSpeed = 6f;
        e.Lifetime = 0.35f;
        e.Spread = 0.6f;
        e.Gravity = new Vector3(0f, -9.81f, 0f);
        e.Material = SparkMaterial;
        return e;
    }

    private static ParticleEmitter Place(SceneObject root, string name, Vector3 local, Vector3 direction)
    {
        var o = root.Runtime.Scene.CreateObject(name, root.Transform);
        o.Transform.SetLocalPositionAndRotation(local, Rot.LookRotation(direction));
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = true;
        return e;
    }
}
