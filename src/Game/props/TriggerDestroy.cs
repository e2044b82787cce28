using Engine.Audio;
using Engine.Core;

namespace Game.Props;

/// <summary>The break sound of a prop; scene events and the prop's pieces (<see cref="BeforeDestroy"/>) play it.</summary>
public sealed class TriggerDestroy : Component
{
    public AudioSource? audioData;

    protected override void OnStart() => audioData = GetComponent<AudioSource>();

    public void Play()
    {
        if (audioData is null)
        {
            Log.Warning($"{this}: no audio source to play");
            return;
        }
        audioData.Play();
    }
}
