using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Marks;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle.Marks;

/// <summary>
/// A headless level for the tyre-trace components: settings, a surface table (asphalt, grass,
/// metal that always scrapes and sparks, ice that sparks), a ground collider, and a stand-in
/// wheel whose contact and slip the test sets (its own steps are off) with a <see cref="TireMarkCreate"/>.
/// </summary>
public sealed class MarkRig : IDisposable
{
    public const int Asphalt = 0, Grass = 1, Metal = 2, Ice = 3;
    public const float Threshold = 0.2f, Gap = 0.1f, Height = 0.02f, Frame = 0.02f;
    public static readonly float[] DebrisRates = [10f, 20f, 30f];
    public const float SparkRate = 50f;

    public readonly Runtime Runtime = new();
    public readonly Collider Ground;
    public readonly Wheel Wheel;
    public readonly TireMarkCreate Marks;
    public readonly Material[] TyreMaterials = [new("tyre 0"), new("tyre 1")];
    public readonly Material[] RimMaterials = [new("rim 0"), new("rim 1"), new("rim 2")];
    public readonly ParticleEmitter[] Debris;
    public readonly ParticleEmitter Sparks;
    public static readonly AudioClip TyreClip = new("tyre", new short[8]), RimClip = new("rim", new short[8]), MixClip = new("mix", new short[8]);

    public MarkRig(int length = 20, float fadeTime = 0.5f, Action<MarkRig>? edit = null)
    {
        var level = Runtime.Scene.CreateObject("Level");
        var global = level.AddComponent<GlobalControl>();
        global.tireMarkLength = length;
        global.tireMarkGap = Gap;
        global.tireMarkHeight = Height;
        global.tireFadeTime = fadeTime;
        level.AddComponent<GroundSurfaceMaster>().surfaceTypes = Table();
        level.AddComponent<TimeMaster>().destroyOnLoad = true;
        var ground = Runtime.Scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Ground = ground.AddComponent<BoxCollider>();
        ((BoxCollider)Ground).Size = new Vector3(200f, 1f, 200f);

        var wheelObj = Runtime.Scene.CreateObject("Wheel", active: false);
        wheelObj.Transform.Position = new Vector3(0f, 0.3f, 0f);
        Wheel = wheelObj.AddComponent<Wheel>();
        Wheel.Enabled = false;
        Wheel.tireWidth = 0.25f;
        Wheel.rimWidth = 0.2f;
        Wheel.rawRPM = 500f;
        Touch(Asphalt);
        Marks = wheelObj.AddComponent<TireMarkCreate>();
        Marks.slipThreshold = Threshold;
        Marks.tireMarkMaterials = TyreMaterials;
        Marks.rimMarkMaterials = RimMaterials;
        Debris = new ParticleEmitter[DebrisRates.Length];
        for (int i = 0; i < Debris.Length; i++)
        {
            Debris[i] = Runtime.Scene.CreateObject("Debris " + i, wheelObj.Transform).AddComponent<ParticleEmitter>();
            Debris[i].EmissionRate = DebrisRates[i];
        }
        Marks.debrisParticles = Debris;
        Sparks = Runtime.Scene.CreateObject("Sparks", wheelObj.Transform).AddComponent<ParticleEmitter>();
        Sparks.EmissionRate = SparkRate;
        Marks.sparks = Sparks;
        edit?.Invoke(this);
        wheelObj.SetActive(true);
    }

    /// <summary>The rig's surface table, each surface with the three screech clips.</summary>
    public static GroundSurface[] Table() =>
    [
        Surface("Asphalt"),
        Surface("Grass"),
        Surface("Metal", scrape: true, sparks: true),
        Surface("Ice", sparks: true),
    ];

    private static GroundSurface Surface(string name, bool scrape = false, bool sparks = false)
        => new() { name = name, friction = 1f, alwaysScrape = scrape, leaveSparks = sparks, tireSnd = TyreClip, rimSnd = RimClip, tireRimSnd = MixClip };

    /// <summary>The wheel stands on the ground at its own x and z, on surface <paramref name="surface"/>.</summary>
    public void Touch(int surface, bool grounded = true)
    {
        Wheel.grounded = grounded;
        Wheel.contactPoint.grounded = grounded;
        Wheel.contactPoint.col = grounded ? Ground : null;
        Wheel.contactPoint.normal = Vector3.UnitY;
        Wheel.contactPoint.point = Wheel.Transform.Position with { Y = 0f };
        Wheel.contactPoint.surfaceType = surface;
    }

    public void Slide(float sideways) => Wheel.sidewaysSlip = sideways;

    /// <summary>
    /// Runs frames of exactly one physics step each (no catch-up frames, so frame counts are exact),
    /// the wheel rolling along its own x at <paramref name="speed"/> m/s.
    /// </summary>
    public void Run(int frames, float speed = 10f)
    {
        for (int i = 0; i < frames; i++)
        {
            Wheel.Transform.Position += Wheel.Transform.Right * (speed * Frame);
            Wheel.contactPoint.point = Wheel.Transform.Position with { Y = 0f };
            Runtime.Frame(Frame);
        }
    }

    public List<TireMark> Strips()
    {
        var list = new List<TireMark>();
        Runtime.Scene.FindObjectsOfType(list);
        return list;
    }

    public void Dispose() => Runtime.Dispose();
}
