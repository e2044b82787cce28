using Engine.Core;

namespace Game.Props;

/// <summary>A piece that sounds its parent's <see cref="TriggerDestroy"/> as it goes.</summary>
public sealed class BeforeDestroy : Component
{
    protected override void OnDestroyed()
    {
        var parent = Transform.Parent;
        var sound = parent?.GameObject.GetComponent<TriggerDestroy>();
        if (sound is null)
        {
            Log.Warning($"{this}: no TriggerDestroy on the parent object");
            return;
        }
        sound.Play();
    }
}
