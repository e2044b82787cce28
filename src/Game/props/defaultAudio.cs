/*
 * Each new contact draws one list entry at random and plays it, so a hit that draws an empty entry
 * logs an error and stays silent.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Props;

/// <summary>Plays one of its sounds, picked at random, whenever something hits it.</summary>
public sealed class defaultAudio : Component
{
    public List<AudioSource?> audioEffects = new();
    public int index;

    protected override void OnContactBegin(Collision collision) => playAudio();

    public void playAudio()
    {
        if (audioEffects.Count == 0)
        {
            Log.Error("Please add Audio Source or refer to manual for ... the list of audio effects is empty");
            return;
        }
        // The return above ensures the range holds at least one entry. The drawn position
        // overwrites index on each call.
        index = GameRandom.Shared.Range(0, audioEffects.Count);
        var source = audioEffects[index];
        if (source is null)
        {
            Log.Error($"Please add Audio Source or refer to manual for ... entry {index} is empty");
            return;
        }
        source.PlayOnAwake = false;
        source.Play();
    }
}
