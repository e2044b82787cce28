using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Game.Vehicle.Wheels;

namespace Game.Vehicle.Marks;

/// <summary>
/// Lays tyre marks under a sliding wheel (one strip object per stretch of skid, each a mesh that
/// follows the wheel) and drives the wheel's per-surface debris emitters and its rim sparks.
/// Runs in frame ticks and only reads the wheel.
/// </summary>
public sealed partial class TireMarkCreate : Component
{
    public float slipThreshold;
    /// <summary>Strip material per surface type, intact tyre; the last one serves the surfaces past the end.</summary>
    public Material[] tireMarkMaterials = [];
    /// <summary>Strip material per surface type, popped tyre on its rim.</summary>
    public Material[] rimMarkMaterials = [];
    /// <summary>Emitter i throws the debris of surface type i; entries may be empty.</summary>
    public ParticleEmitter?[] debrisParticles = [];
    public ParticleEmitter? sparks;

    public Transform tr = null!;
    public Wheel? w;
    /// <summary>Authored emission rate of each debris emitter; the last element is the sparks emitter's.</summary>
    public float[] initialEmissionRates = [];
    public float alwaysScrape;
    public bool creatingMark;
    public bool continueMark;
    public int curSurface = -1;
    public int prevSurface = -1;
    public bool popped;
    public bool poppedPrev;

    protected override void OnStart()
    {
        tr = Transform;
        w = GetComponent<Wheel>();
        if (w is null)
            Log.Warning($"{this}: no wheel on this object; it lays no marks");
        debrisParticles ??= [];
        tireMarkMaterials ??= [];
        rimMarkMaterials ??= [];
        initialEmissionRates = new float[debrisParticles.Length + 1];
        for (int i = 0; i < debrisParticles.Length; i++)
            initialEmissionRates[i] = debrisParticles[i]?.EmissionRate ?? 0f;
        if (sparks is not null)
            initialEmissionRates[^1] = sparks.EmissionRate;
    }

    protected override void Tick()
    {
        if (w is null)
            return;
        // Gone with its ground, or put away with the scene it lay in.
        if (creatingMark && (curMark is null || curMark.IsDestroyed || curMarkComponent is null || curMarkComponent.Pooled))
            DropLostMark();

        alwaysScrape = ScrapeFloor(w, slipThreshold);
        bool marking = w.grounded && w.connected
            && (MathF.Abs(F.MaxAbs(w.sidewaysSlip, w.forwardSlip)) > slipThreshold || alwaysScrape > 0f);
        if (marking)
        {
            prevSurface = curSurface;
            curSurface = w.contactPoint.surfaceType;
            poppedPrev = popped;
            popped = w.popped;
            if (!creatingMark)
            {
                prevSurface = curSurface;
                StartMark();
            }
            else if (curSurface != prevSurface || popped != poppedPrev)
                EndMark();
            if (curMarkTr is not null)
                PlaceEdgePoints(w);
        }
        else if (creatingMark)
            EndMark();

        if (curEdge < stripLength)
        {
            if (creatingMark)
                UpdateMark();
        }
        else if (creatingMark)
            EndMark();

        UpdateDebris(w);
        // Gripping, with no strip open and the debris stopped: nothing to do until the wheel slides.
        if (!creatingMark && !marking && SlipAmount() == 0f && w.WakesSlipReaders)
        {
            w.RestMarks(this, slipThreshold);
            ParkTick();
        }
    }

    protected override void OnDestroyed()
    {
        if (creatingMark && curMark is { IsDestroyed: false } && curMarkComponent is { Pooled: false })
            EndMark();
    }

    /// <summary>
    /// An always-scraping surface forces a slip of at least the threshold plus a share of the wheel's
    /// speed, so metal grinds even while the tyre grips.
    /// </summary>
    internal static float ScrapeFloor(Wheel w, float slipThreshold)
        => w.grounded && GroundSurfaceMaster.Get(w.contactPoint.surfaceType) is { alwaysScrape: true }
            ? slipThreshold + MathF.Min(0.5f, MathF.Abs(w.rawRPM * 0.001f))
            : 0f;

    /// <summary>How hard the wheel slides past the threshold, 0..1.</summary>
    public float SlipAmount()
        => w is null ? 0f : Mathx.Clamp01(MathF.Abs(F.MaxAbs(w.sidewaysSlip, w.forwardSlip, alwaysScrape)) - slipThreshold);

    /// <summary>
    /// The two edge points across the tread at the contact, lifted off the ground. The sides swap
    /// when the wheel turns backwards so the strip's triangles keep facing up.
    /// </summary>
    private void PlaceEdgePoints(Wheel wheel)
    {
        var c = wheel.contactPoint;
        float width = wheel.popped ? wheel.rimWidth : wheel.tireWidth;
        float side = wheel.suspensionParent?.flippedSideFactor ?? 1f;
        var across = Vector3.Transform(tr.Right, Rot.AngleAxis(90f, c.normal));
        var d = across * width * side * F.Sign(wheel.rawRPM);
        var lift = c.normal * GlobalControl.tireMarkHeightStatic;
        leftPoint = curMarkTr!.ToLocalPoint(c.point + d + lift);
        rightPoint = curMarkTr.ToLocalPoint(c.point - d + lift);
    }

    private void UpdateDebris(Wheel wheel)
    {
        int surface = wheel.contactPoint.surfaceType;
        bool sparkSurface = GroundSurfaceMaster.Get(surface) is { leaveSparks: true };
        float k = SlipAmount();
        float sparkRate = initialEmissionRates.Length > 0 ? initialEmissionRates[^1] : 0f;
        for (int i = 0; i < debrisParticles.Length; i++)
        {
            var emitter = debrisParticles[i];
            if (!wheel.connected)
            {
                SetRate(emitter, 0f);
                SetRate(sparks, 0f);
            }
            else if (i != surface)
                SetRate(emitter, 0f);
            else if (sparkSurface && wheel.popped)
            {
                SetRate(emitter, 0f);
                SetRate(sparks, sparkRate * k);
            }
            else
            {
                SetRate(emitter, initialEmissionRates[i] * k);
                SetRate(sparks, 0f);
            }
        }
    }

    private static void SetRate(ParticleEmitter? emitter, float rate)
    {
        if (emitter is not null)
            emitter.EmissionRate = rate;
    }
}
