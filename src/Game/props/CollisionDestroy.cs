using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Props;

/// <summary>
/// A breakable street prop: its pieces are rigid bodies held still until a body faster than
/// <see cref="minVelocityToDestroy"/> enters the prop's trigger volume; then they fall free, the
/// one-off effects play and the listed objects go. Once any prop of the game has broken, every
/// later trigger entry rattles a prop's sound too.
/// </summary>
public sealed class CollisionDestroy : Component
{
    /// <summary>Set by the first prop that breaks in this run of the game and never cleared.</summary>
    public static bool playNow;

    /// <summary>Metres per second; the entering body must be strictly faster.</summary>
    public int minVelocityToDestroy;
    public List<uniqueEffects?> effects = new();
    public List<AudioSource?> defaultAudioToPlay = new();
    public List<SceneObject?> destroyObjects = new();
    public Rigidbody[] streetComponent = [];
    public Collider? triggerComponent;
    public int randomIndex;

    protected override void OnStart()
    {
        streetComponent = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        setStatic();
    }

    /// <summary>Holds every piece still, colliding, until the prop breaks.</summary>
    public void setStatic()
    {
        foreach (var rb in streetComponent)
        {
            rb.IsKinematic = true;
            rb.DetectCollisions = true;
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (playNow && !playAudio())
            return;
        var body = other.AttachedRigidbody;
        if (body is null)
            return;
        float speed = body.Velocity.Length();
        if (speed > minVelocityToDestroy)
            destroyIfCollision();
    }

    /// <summary>One of the prop's sounds at random; false when there is none to play.</summary>
    public bool playAudio()
    {
        if (defaultAudioToPlay.Count == 0)
        {
            Log.Error("Please add Audio Source (the prop's list of sounds is empty)");
            return false;
        }
        randomIndex = GameRandom.Shared.Range(0, defaultAudioToPlay.Count);
        var source = defaultAudioToPlay[randomIndex];
        if (source is null || source.GameObject.IsDestroyed)
        {
            Log.Error($"Please add Audio Source (sound {randomIndex} of the prop is missing)");
            return false;
        }
        source.PlayOnAwake = false;
        source.Play();
        return true;
    }

    /// <summary>Breaks the prop: pieces free, effects once, listed objects destroyed, trigger off.</summary>
    public void destroyIfCollision()
    {
        foreach (var rb in streetComponent)
        {
            if (rb.GameObject.IsDestroyed)
                continue;
            rb.IsKinematic = false;
            rb.DetectCollisions = true;
        }
        playNow = true;
        triggerComponent = GetComponent<Collider>();
        if (triggerComponent is not null)
            triggerComponent.Enabled = false;

        foreach (var effect in effects)
        {
            if (effect is null || effect.getPlayedStatus())
                continue;
            effect.setPlayedStatus();
            if (effect.playEffect is not null)
            {
                var at = effect.effectTransform ?? Transform;
                Runtime.Scene.Instantiate(effect.playEffect, at.Position, at.Rotation);
            }
            effect.playSound?.Play();
        }

        foreach (var o in destroyObjects)
            Runtime.Scene.Destroy(o);
    }
}
