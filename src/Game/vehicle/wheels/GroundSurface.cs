using Engine.Audio;

namespace Game.Vehicle.Wheels;

/// <summary>One surface type of the level's surface table.</summary>
[Serializable]
public sealed class GroundSurface
{
    public string name = "Surface";
    /// <summary>Take the friction from the collider's material (dynamic friction x 2).</summary>
    public bool useColliderFriction;
    public float friction;
    public bool alwaysScrape;
    /// <summary>Scraping on it makes sparks and makes a popped rim glow.</summary>
    public bool leaveSparks;
    public AudioClip? tireSnd;
    public AudioClip? rimSnd;
    public AudioClip? tireRimSnd;
}
