/*
 * Each clip is synthesised when its property is first read, and later reads return the same
 * instance. Callers therefore share the clips, and the array behind Cries, and should treat them
 * as read-only.
 */
using Engine.Audio;

namespace Content.City;

/// <summary>The door and driver sounds of enterable vehicles, synthesised once.</summary>
public static class EntrySounds
{
    private static readonly Lazy<AudioClip> open = new(() => Synth.Click("door open", 0.5f));
    private static readonly Lazy<AudioClip> shut = new(() => Synth.Impact("door shut", 0.25f, 0.6f, 11));
    private static readonly Lazy<AudioClip[]> cries = new(() =>
        [Synth.Tone("driver cry low", 420f, 0.45f, Waveform.Saw, 0.35f), Synth.Tone("driver cry high", 640f, 0.35f, Waveform.Triangle, 0.4f)]);

    public static AudioClip OpenDoor => open.Value;
    public static AudioClip CloseDoor => shut.Value;
    public static AudioClip[] Cries => cries.Value;
}
