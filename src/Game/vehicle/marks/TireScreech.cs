using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Game.Vehicle.Wheels;

namespace Game.Vehicle.Marks;

/// <summary>
/// The vehicle's screech: the worst slip of its wheels sets the loop's volume and pitch; the
/// surface and the popped state of the sliding wheels pick the clip (tyre, rim, or both).
/// </summary>
public sealed class TireScreech : Component
{
    public AudioSource? snd;
    public VehicleParent? vp;
    public Wheel[] wheels = [];
    public float slipThreshold;
    public GroundSurface? surfaceType;

    protected override void OnStart()
    {
        snd = GetComponent<AudioSource>();
        vp = F.GetTopmostParentComponent<VehicleParent>(Transform);
        if (vp is null)
        {
            Log.Warning($"{this}: no vehicle root above this object; it stays silent");
            return;
        }
        if (snd is null)
            Log.Warning($"{this}: no audio source on this object; the screech is not heard");
        wheels = (Wheel[])(vp.wheels ?? []).Clone();
        for (int i = 0; i < wheels.Length; i++)
        {
            // Later wheels weigh more: thresholds 0.2, 0.4 and 0.8 give 0.2, then 0.3, then 0.55.
            // Wheels without marks leave the value alone.
            if (wheels[i]?.GetComponent<TireMarkCreate>() is not { } marks)
                continue;
            // A running pairwise average, as the wheels were always tuned against.
            slipThreshold = i == 0 ? marks.slipThreshold : (marks.slipThreshold + slipThreshold) * 0.5f;
        }
    }

    protected override void Tick()
    {
        if (vp is null)
            return;
        float scrape = 0f, screech = 0f;
        bool allPopped = true, nonePopped = true;
        int count = Math.Min(wheels.Length, vp.wheels?.Length ?? 0);
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            if (w is null || !w.connected)
                continue;
            if (MathF.Abs(F.MaxAbs(w.sidewaysSlip, w.forwardSlip, scrape)) - slipThreshold > 0f)
            {
                allPopped &= w.popped;
                nonePopped &= !w.popped;
            }
            if (w.grounded && GroundSurfaceMaster.Get(w.contactPoint.surfaceType) is { } ground)
            {
                surfaceType = ground;
                // Not reset per wheel: once a wheel scrapes, the wheels after it count it too.
                if (ground.alwaysScrape)
                    scrape = slipThreshold + MathF.Min(0.5f, MathF.Abs(w.rawRPM * 0.001f));
            }
            float slip = Mathx.Clamp01(MathF.Abs(F.MaxAbs(w.sidewaysSlip, w.forwardSlip, scrape)) - slipThreshold);
            screech = MathF.Max(screech, slip * slip);
        }
        if (snd is null)
            return;
        if (surfaceType is not null)
            snd.Clip = allPopped ? surfaceType.rimSnd : nonePopped ? surfaceType.tireSnd : surfaceType.tireRimSnd;

        float dt = Time.FrameDeltaTime;
        if (screech > 0f)
        {
            if (!snd.IsPlaying)
            {
                snd.Play();
                snd.Volume = 0f;
            }
            else
            {
                int wheelCount = Math.Max(1, vp.wheels!.Length);
                snd.Volume = Mathx.Lerp(snd.Volume, screech * vp.groundedWheels / wheelCount, 2f * dt);
                snd.Pitch = Mathx.Lerp(snd.Pitch, 0.5f + 0.9f * screech, 2f * dt);
            }
        }
        else if (snd.IsPlaying)
        {
            snd.Volume = 0f;
            snd.Stop();
        }
        if (screech == 0f && !snd.IsPlaying)
            Rest(count);
    }

    /// <summary>Silent with every wheel gripping: nothing to do until one of them slides or scrapes.</summary>
    private void Rest(int count)
    {
        for (int i = 0; i < count; i++)
            if (wheels[i] is { WakesSlipReaders: false })
                return;
        for (int i = 0; i < count; i++)
            wheels[i]?.RestScreech(this, slipThreshold);
        ParkTick();
    }
}
