/*
 * Keeps the state engines share and turns it into sound, flames and smoke. PhysicsStep settles
 * health and decides whether boost is on; Tick then only presents that state, frame by frame. A
 * derived engine supplies actualInput and targetPitch. It should run the base PhysicsStep before
 * reading boosting or health, and set targetPitch before the base Tick, which reads it.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;

namespace Game.Vehicle.Drivetrain;

/// <summary>Base of engines: ignition, health, boost with its sounds and flames, engine sound, damage smoke.</summary>
public abstract class Motor : Component
{
    public VehicleParent? vp;
    public bool ignition;
    public float power = 1f;
    public AnimationCurve inputCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float actualInput;
    public AudioSource? snd;
    public float minPitch;
    public float maxPitch;
    public float targetPitch;
    public float pitchFactor;
    public float airPitch;

    public bool canBoost = true;
    public bool boosting;
    public float boost = 1f;
    /// <summary>
    /// Set once the button is seen up and cleared when a boost starts, so each new boost needs a
    /// fresh press.
    /// </summary>
    public bool boostReleased;
    public bool boostPrev;
    public AnimationCurve boostPowerCurve = AnimationCurve.EaseInOut(0f, 0.1f, 50f, 0.2f);
    public float maxBoost = 1f;
    public float boostBurnRate = 0.01f;
    public AudioSource? boostLoopSnd;
    public AudioSource? boostSnd;
    public AudioClip? boostStart;
    public AudioClip? boostEnd;
    public ParticleEmitter[] boostParticles = [];

    /// <summary>Volume and tone of the engine note off the throttle, as shares of its on-load values.</summary>
    public const float OffLoadVolume = 0.7f, OffLoadBrightness = 0.3f;

    public float strength = 1f;
    public float health = 1f;
    public float damagePitchWiggle;
    public ParticleEmitter? smoke;
    public float initialSmokeEmission;

    protected override void OnStart()
    {
        vp = F.GetTopmostParentComponent<VehicleParent>(Transform);
        if (vp is null)
            Log.Warning($"{this}: no vehicle root above the engine; it stays idle");
        snd = GetComponent<AudioSource>();
        if (snd is not null)
            snd.Pitch = minPitch;
        if (boostLoopSnd is not null)
        {
            // The start and end clips get their own source because the loop source is busy with
            // its own clip; it sits at the loop source's position.
            var clone = Runtime.Scene.CreateObject(boostLoopSnd.GameObject.Name + " (Boost)", boostLoopSnd.Transform);
            clone.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            boostSnd = clone.AddComponent<AudioSource>();
            boostSnd.Clip = boostLoopSnd.Clip;
            boostSnd.Volume = boostLoopSnd.Volume;
            boostSnd.SpatialBlend = boostLoopSnd.SpatialBlend;
            boostSnd.Loop = false;
        }
        // Kept as the full rate before Tick begins overwriting EmissionRate.
        if (smoke is not null)
            initialSmokeEmission = smoke.EmissionRate;
    }

    protected override void PhysicsStep()
    {
        health = Mathx.Clamp01(F.Finite(health));
        // Burns for the previous step's boosting, before the new decision. At rate 0.01, with both
        // time factors at 1, a step costs 0.0005. The clamp below catches a burn that passes zero.
        if (boosting)
            boost += boostBurnRate * Time.TimeScale * -0.05f * TimeMaster.inverseFixedTimeFactor;
        boost = Mathx.Clamp(boost, 0f, maxBoost);
        boostPrev = boosting;

        bool moving = false;
        // Hover vehicles may boost in either direction, others only with forward throttle or
        // forward speed above 1.
        if (vp is not null)
            moving = vp.hover
                ? vp.accelInput != 0f || MathF.Abs(vp.localVelocity.Z) > 1f
                : vp.accelInput > 0f || vp.localVelocity.Z > 1f;
        // A running boost continues through boostPrev. If it runs dry with the button held, both
        // flags are false on the next step, so it cannot restart until the button is released.
        boosting = canBoost && ignition && health > 0f && vp is not null && !vp.crashing && boost > 0f && moving
            && (boostReleased || boostPrev) && vp.boostButton;
        if (boosting)
            boostReleased = false;
        if (vp is not null && !vp.boostButton)
            boostReleased = true;

        if (boostLoopSnd is not null && boostSnd is not null)
        {
            if (boosting && !boostLoopSnd.IsPlaying)
                boostLoopSnd.Play();
            else if (!boosting && boostLoopSnd.IsPlaying)
                boostLoopSnd.Stop();
            // Comparing with the previous step plays each clip once, on the change, rather than on
            // every step.
            if (boosting && !boostPrev)
            {
                boostSnd.Clip = boostStart;
                boostSnd.Play();
            }
            else if (!boosting && boostPrev)
            {
                boostSnd.Clip = boostEnd;
                boostSnd.Play();
            }
        }
    }

    protected override void Tick()
    {
        float dt = Time.FrameDeltaTime;
        if (snd is not null)
        {
            bool running = ignition && health > 0f;
            snd.Enabled = running;
            if (running)
            {
                // Damage raises both the depth and the rate of the wobble: at full health it is
                // zero, at health 0.5 its depth is 0.05 times damagePitchWiggle.
                float wiggle = damagePitchWiggle * MathF.Sin(Time.Time * 200f * (1f - health)) * (1f - health) * 0.1f;
                snd.Pitch = Mathx.Lerp(snd.Pitch, Mathx.Lerp(minPitch, maxPitch, targetPitch), dt * 20f) + wiggle;
                // On the throttle the note is bright and full; off it, darker and a little quieter.
                float load = Mathx.Clamp01(MathF.Abs(F.Finite(actualInput)));
                // Full pitch on full load aims at volume 1; idle with no load aims at 0.3 * 0.7 =
                // 0.21.
                snd.Volume = Mathx.Lerp(snd.Volume, (targetPitch * 0.7f + 0.3f) * (OffLoadVolume + (1f - OffLoadVolume) * load), dt * 20f);
                snd.Brightness = Mathx.Lerp(snd.Brightness, OffLoadBrightness + (1f - OffLoadBrightness) * load, dt * 10f);
            }
        }
        foreach (var p in boostParticles)
        {
            if (p is null)
                continue;
            if (boosting && !p.Playing)
                p.Play();
            else if (!boosting && p.Playing)
                p.Stop();
        }
        // Smoke grows with damage, from 3% of the initial rate at health 0.97 to all of it at 0;
        // above 0.97 there is none.
        if (smoke is not null)
            smoke.EmissionRate = health <= 0.97f ? (1f - health) * initialSmokeEmission : 0f;
    }
}
