using Engine.Audio;
using Engine.Core;

namespace Game.Props;

/// <summary>An effect a breaking prop shows once: a spawned template and a sound at a place. Entries may be shared by props.</summary>
public sealed class uniqueEffects
{
    public bool hasPlayed;
    public Transform? effectTransform;
    public Template? playEffect;
    public AudioSource? playSound;

    public bool getPlayedStatus() => hasPlayed;

    public void setPlayedStatus() => hasPlayed = true;
}
