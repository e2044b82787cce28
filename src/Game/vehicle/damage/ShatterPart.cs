using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Game.Vehicle.Damage;

/// <summary>A part that breaks visually (glass): a broken look or nothing, particles and a sound, once until repaired.</summary>
public sealed class ShatterPart : Component, IShatterSource
{
    public float breakForce = 5f;
    /// <summary>Frame in which dents of this and the following meshes are worked out, so meshes that meet at a seam dent alike.</summary>
    public Transform? seamKeeper;
    public Material? brokenMaterial;
    public ParticleEmitter? shatterParticles;
    public AudioSource? shatterSnd;

    public Renderer? rend;
    public Material? initialMat;
    public bool shattered;

    public bool Shattered => shattered;

    /// <summary>Breaks and repairs of any glass so far: what shows it (a lamp) looks again when this moves.</summary>
    public static int Changes { get; private set; }
    public Material? BrokenMaterial => brokenMaterial;

    protected override void OnStart()
    {
        rend = GetComponent<Renderer>();
        initialMat = rend?.Material;
    }

    public void Shatter()
    {
        if (shattered)
            return;
        shattered = true;
        Changes++;
        shatterParticles?.Play();
        if (rend is not null)
        {
            if (brokenMaterial is not null)
                rend.Material = brokenMaterial;
            else
                rend.Enabled = false;
        }
        shatterSnd?.Play();
    }

    /// <summary>Back to whole: the first look returns, and it can break again.</summary>
    public void Restore()
    {
        if (shattered)
            Changes++;
        shattered = false;
        if (rend is null)
            return;
        if (brokenMaterial is not null)
            rend.Material = initialMat;
        else
            rend.Enabled = true;
    }
}
