/*
 * Holds the vehicle clips in lazy fields, so a clip is synthesised when its property is first read
 * and the same instance is returned from then on. Carry is separate from the clips: it sets the
 * distance range on a source that the caller already owns.
 */
using Engine.Audio;

namespace Content;

/// <summary>The vehicle sounds, synthesised once and shared.</summary>
public static class Sounds
{
    /// <summary>A vehicle's own sounds hold their full level out to the chase camera and fade past it.</summary>
    public const float VehicleMinDistance = 4f, VehicleMaxDistance = 120f;

    /// <summary>
    /// The initialisers store only the recipes, so loading the class synthesises nothing. Lazy runs
    /// a recipe once even when several threads ask together, and if a recipe throws, it throws the
    /// same exception again on later reads.
    /// </summary>
    private static readonly Lazy<AudioClip> engineLow = new(() => Synth.EngineHum("engine low", 48f, 1f, 0.8f));
    private static readonly Lazy<AudioClip> engineHigh = new(() => Synth.EngineHum("engine high", 70f, 1f, 0.8f));
    private static readonly Lazy<AudioClip[]> crash = new(() => [Synth.Impact("crash 1", 0.5f, 0.9f, 11), Synth.Impact("crash 2", 0.6f, 0.9f, 12)]);
    private static readonly Lazy<AudioClip[]> tireHit = new(() => [Synth.Impact("tyre hit 1", 0.25f, 0.5f, 21), Synth.Impact("tyre hit 2", 0.25f, 0.5f, 22)]);
    private static readonly Lazy<AudioClip> rimHit = new(() => Synth.Impact("rim hit", 0.3f, 0.8f, 31));
    private static readonly Lazy<AudioClip> tireAir = new(() => Synth.Noise("tyre leak", 1.2f, 0.9f, 0.3f, 41));
    private static readonly Lazy<AudioClip> tirePop = new(() => Synth.Noise("tyre pop", 0.15f, 1f, 0.9f, 42));
    private static readonly Lazy<AudioClip> glassBreak = new(() => Synth.Noise("glass break", 0.35f, 1f, 0.7f, 51));

    /// <summary>Gives a vehicle's source the vehicle roll-off.</summary>
    public static AudioSource Carry(AudioSource source)
    {
        // The source is changed in place and returned, so the call can wrap the creation of a
        // source.
        source.MinDistance = VehicleMinDistance;
        source.MaxDistance = VehicleMaxDistance;
        return source;
    }

    public static AudioClip EngineLow => engineLow.Value;
    public static AudioClip EngineHigh => engineHigh.Value;
    /// <summary>
    /// The cached array itself is handed out, so writing to a slot would change the sound for every
    /// vehicle.
    /// </summary>
    public static AudioClip[] Crash => crash.Value;
    public static AudioClip[] TireHit => tireHit.Value;
    public static AudioClip RimHit => rimHit.Value;
    public static AudioClip TireAir => tireAir.Value;
    public static AudioClip TirePop => tirePop.Value;
    public static AudioClip GlassBreak => glassBreak.Value;
}
