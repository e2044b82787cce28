using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>A sound: 16-bit mono PCM samples synthesised by the game at start (no binary assets).</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate = 22050)
{
    public string Name { get; } = name;
    public short[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
}

/// <summary>Which group a source is mixed in: music is ducked under the effects.</summary>
public enum AudioBus { Effects, Music }

/// <summary>
/// Plays a clip at this object's position. The host mixes the live sources each frame; without an
/// audio device everything here still works and nothing is heard.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private float brightness = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>0 = flat (2D), 1 = fully positional.</summary>
    public float SpatialBlend { get; set; } = 1f;
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 100f;
    public bool Mute { get; set; }
    public AudioBus Bus { get; set; }
    /// <summary>Bumped on each Play so the host restarts the voice.</summary>
    public int PlayVersion { get; private set; }
    /// <summary>One-shots requested since the host last drained them.</summary>
    public List<(AudioClip Clip, float Volume)> PendingOneShots { get; } = new(4);
    /// <summary>Its place in the audio system's list of live sources; -1 while not in it.</summary>
    internal int SourceSlot = -1;

    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsFinite(value))
                volume = Math.Clamp(value, 0f, 1f);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            if (float.IsFinite(value))
                pitch = Math.Clamp(value, -3f, 3f);
        }
    }

    /// <summary>Tone colour: 1 plays the clip as it is, lower values take the top off (a low-pass), 0 leaves a dull rumble.</summary>
    public float Brightness
    {
        get => brightness;
        set
        {
            if (float.IsFinite(value))
                brightness = Math.Clamp(value, 0f, 1f);
        }
    }

    public void Play()
    {
        IsPlaying = Clip is not null;
        PlayVersion++;
    }

    public void Stop() => IsPlaying = false;
    public void Pause() => IsPlaying = false;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !float.IsFinite(volumeScale))
            return;
        if (PendingOneShots.Count < PendingOneShots.Capacity)
            PendingOneShots.Add((clip, Math.Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>Called by the host when a non-looping voice reaches its end.</summary>
    public void MarkFinished() => IsPlaying = false;

    protected override void OnEnabled()
    {
        Runtime.Audio.Register(this);
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisabled()
    {
        Runtime.Audio.Unregister(this);
        IsPlaying = false;
    }
}

/// <summary>The listener (usually on the camera), the master volume and the mixer's exposed parameters.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> sources = new();
    private readonly Dictionary<string, float> mixer = new() { ["MasterPitch"] = 1f };
    private float masterVolume = 1f;

    public IReadOnlyList<AudioSource> Sources => sources;
    public Transform? Listener { get; set; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (float.IsFinite(value))
                masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The player's volume sliders, 0..1, on top of <see cref="MasterVolume"/> (the sound on/off switch).</summary>
    public float PlayerVolume { get => playerVolume; set => playerVolume = Level(value, playerVolume); }
    public float MusicVolume { get => musicVolume; set => musicVolume = Level(value, musicVolume); }
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Level(value, effectsVolume); }

    private float playerVolume = 1f, musicVolume = 1f, effectsVolume = 1f;

    private static float Level(float value, float old) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : old;

    /// <summary>What the player's sliders make of a source: the master slider times the music or effects one.</summary>
    public float PlayerScale(AudioSource s) => playerVolume * (s.Bus == AudioBus.Music ? musicVolume : effectsVolume);

    public bool SetMixerFloat(string name, float value)
    {
        if (!float.IsFinite(value) || !mixer.ContainsKey(name))
            return false;
        mixer[name] = value;
        return true;
    }

    public bool GetMixerFloat(string name, out float value) => mixer.TryGetValue(name, out value);

    /// <summary>
    /// Volume scale of a positional source from the listener distance: inverse-distance rolloff past
    /// <see cref="AudioSource.MinDistance"/>, tapering to nothing over the last fifth before
    /// <see cref="AudioSource.MaxDistance"/> so a source leaving the range fades rather than drops out.
    /// </summary>
    public float Attenuation(AudioSource s)
    {
        if (Listener is null || s.SpatialBlend <= 0f)
            return 1f;
        float d = Vector3.Distance(Listener.Position, s.Transform.Position);
        float min = MathF.Max(0.01f, s.MinDistance);
        float max = MathF.Max(min, s.MaxDistance);
        float taper = Math.Clamp((max - d) / (0.2f * max), 0f, 1f);
        float a = d <= min ? 1f : min / d * taper;
        return 1f + (a - 1f) * Math.Clamp(s.SpatialBlend, 0f, 1f);
    }

    // Each source knows its place, so a city of thousands of sources joins and leaves in constant time.
    internal void Register(AudioSource s)
    {
        if (s.SourceSlot >= 0)
            return;
        s.SourceSlot = sources.Count;
        sources.Add(s);
    }

    /// <summary>Takes the source out; the last source takes its place.</summary>
    internal void Unregister(AudioSource s)
    {
        int slot = s.SourceSlot;
        if (slot < 0 || slot >= sources.Count || !ReferenceEquals(sources[slot], s))
            return;
        var last = sources[^1];
        sources[slot] = last;
        last.SourceSlot = slot;
        sources.RemoveAt(sources.Count - 1);
        s.SourceSlot = -1;
    }
}
