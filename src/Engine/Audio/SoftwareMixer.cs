using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The game's mix, in our own code, so a sound card and a WAV capture hear the same thing: every live
/// source of an <see cref="AudioSystem"/> at its volume, pitch (times "MasterPitch" and a doppler
/// shift), distance (roll-off and air absorption) and pan from the listener; effects and music buses,
/// music ducked under the effects; master volume; a look-ahead limiter with a ceiling below -1 dBFS.
/// <see cref="Update"/> reads the sources once a game frame; <see cref="Render"/> makes samples.
/// </summary>
public sealed class SoftwareMixer
{
    public const int OutputRate = 44100;
    public const int Channels = 2;
    /// <summary>-1.5 dBFS: the sample ceiling, leaving room for inter-sample peaks under -1 dBFS.</summary>
    public const float Ceiling = 0.84f;
    public const float EffectsGain = 0.8f;
    public const float MusicGain = 0.5f;
    /// <summary>How far the music goes down under loud driving (0.35 = about -9 dB).</summary>
    public const float DuckedMusic = 0.35f;
    public const float DuckThreshold = 0.12f;
    public const float StartFadeSeconds = 0.002f;
    public const float StopFadeSeconds = 0.008f;
    public const float SpeedOfSound = 343f;
    public const int MaxVoices = 256;
    private const float MasterRampSeconds = 0.01f;
    private const float Sqrt2 = 1.41421356f;

    private sealed class SourceState
    {
        public MixVoice? Main;
        public float Distance;
        public bool HasDistance;
        public float Doppler = 1f;
        public long Seen;
    }

    private readonly MixVoice[] voices = new MixVoice[MaxVoices];
    private readonly Dictionary<AudioSource, SourceState> states = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private readonly PeakLimiter limiter = new(Ceiling, OutputRate);
    private readonly float duckAttack = 1f - MathF.Exp(-1f / (0.005f * OutputRate));
    private readonly float duckRelease = 1f - MathF.Exp(-1f / (0.4f * OutputRate));
    private float[] effects = new float[2048 * Channels];
    private float[] music = new float[2048 * Channels];
    private float[] owed = new float[2048 * Channels];
    private double owedFrames;
    private long stamp;
    private float master = -1f, masterTarget = 1f;
    private float duckEnvelope;

    public SoftwareMixer()
    {
        for (int i = 0; i < voices.Length; i++)
            voices[i] = new MixVoice();
    }

    /// <summary>Voices sounding now (tails fading out included).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in voices)
                n += v.Active ? 1 : 0;
            return n;
        }
    }

    /// <summary>The limiter's gain on the last sample (1 = not limiting).</summary>
    public float LimiterGain => limiter.Gain;

    /// <summary>Reads the sources for a game frame of <paramref name="dt"/> seconds: starts, stops, one-shots, and the targets the next samples ramp to.</summary>
    public void Update(AudioSystem audio, float dt)
    {
        stamp++;
        dt = float.IsFinite(dt) && dt > 0f ? dt : 1f / 60f;
        int ramp = Math.Max(1, (int)(dt * OutputRate));
        masterTarget = audio.MasterVolume;
        if (master < 0f)
            master = masterTarget;
        float masterPitch = audio.GetMixerFloat("MasterPitch", out float mp) && float.IsFinite(mp) ? MathF.Abs(mp) : 1f;
        var listener = audio.Listener;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!states.TryGetValue(s, out var st))
            {
                st = new SourceState();
                states[s] = st;
            }
            st.Seen = stamp;
            UpdateDoppler(listener, s, st, dt);
            float loudness = s.Mute ? 0f : s.Volume * audio.Attenuation(s) * audio.PlayerScale(s);
            UpdateMain(s, st, loudness);
            StartOneShots(s, loudness);
        }
        ReleaseGone();
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Active && !v.Releasing && v.Owner is { } owner && states.TryGetValue(owner, out var st))
                Aim(v, audio, listener, owner, st, masterPitch, ramp);
        }
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames (interleaved, -1..1) into <paramref name="output"/>.</summary>
    public void Render(Span<float> output, int frames)
    {
        frames = Math.Min(frames, output.Length / Channels);
        if (frames <= 0)
            return;
        int n = frames * Channels;
        Grow(ref effects, n);
        Grow(ref music, n);
        var fx = effects.AsSpan(0, n);
        var mu = music.AsSpan(0, n);
        fx.Clear();
        mu.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Active)
                v.MixInto(v.Bus == AudioBus.Music ? mu : fx, frames);
        }
        float masterStep = 1f / (MasterRampSeconds * OutputRate);
        for (int f = 0; f < frames; f++)
        {
            float l = fx[2 * f] * EffectsGain, r = fx[2 * f + 1] * EffectsGain;
            float level = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            duckEnvelope += (level > duckEnvelope ? duckAttack : duckRelease) * (level - duckEnvelope);
            float duck = 1f - (1f - DuckedMusic) * Math.Clamp(duckEnvelope / DuckThreshold, 0f, 1f);
            l += mu[2 * f] * MusicGain * duck;
            r += mu[2 * f + 1] * MusicGain * duck;
            master = master < masterTarget ? MathF.Min(masterTarget, master + masterStep) : MathF.Max(masterTarget, master - masterStep);
            l *= master;
            r *= master;
            limiter.Process(ref l, ref r);
            output[2 * f] = master > 0f ? l : 0f;
            output[2 * f + 1] = master > 0f ? r : 0f;
        }
    }

    /// <summary>
    /// One game frame, frame-locked: updates and renders the samples that <paramref name="dt"/> seconds of
    /// game time owe (the fractions carried), whatever the wall clock did. The span lives until the next call.
    /// </summary>
    public ReadOnlySpan<float> Advance(AudioSystem audio, float dt)
    {
        Update(audio, dt);
        owedFrames += (float.IsFinite(dt) && dt > 0f ? dt : 0f) * (double)OutputRate;
        int frames = (int)owedFrames;
        owedFrames -= frames;
        Grow(ref owed, frames * Channels);
        var span = owed.AsSpan(0, frames * Channels);
        Render(span, frames);
        return span;
    }

    private static void Grow(ref float[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new float[Math.Max(length, buffer.Length * 2)];
    }

    private static void UpdateDoppler(Transform? listener, AudioSource s, SourceState st, float dt)
    {
        if (listener is null || s.SpatialBlend <= 0f)
        {
            st.HasDistance = false;
            st.Doppler = 1f;
            return;
        }
        float d = Vector3.Distance(listener.Position, s.Transform.Position);
        if (st.HasDistance)
        {
            float closing = (d - st.Distance) / dt;
            // A jump of the listener or the source (a respawn, a camera cut) is no motion.
            float target = MathF.Abs(closing) > 120f ? 1f : Math.Clamp(SpeedOfSound / (SpeedOfSound + closing), 0.5f, 2f);
            st.Doppler += (target - st.Doppler) * MathF.Min(1f, dt * 12f);
        }
        st.Distance = d;
        st.HasDistance = true;
    }

    private void UpdateMain(AudioSource s, SourceState st, float loudness)
    {
        var main = st.Main;
        if (main is not null && main.Ended && !main.Active)
        {
            if (main.Version == s.PlayVersion)
                s.MarkFinished();
            main.IsMain = false;
            main.Ended = false;
            st.Main = main = null;
        }
        else if (main is not null && !main.Active)
        {
            st.Main = main = null;
        }
        bool want = s.IsPlaying && s.Clip is { Samples.Length: > 0, SampleRate: > 0 };
        if (!want)
        {
            main?.Release();
            st.Main = null;
            return;
        }
        if (main is not null && ReferenceEquals(main.Clip, s.Clip) && main.Version == s.PlayVersion && main.Loop == s.Loop)
            return;
        main?.Release();
        var v = Take(loudness);
        st.Main = v;
        if (v is not null)
            v.Start(s.Clip!, s, s.Loop, main: true, StartFadeSeconds, stamp);
        else if (!s.Loop)
            s.MarkFinished(); // every voice is busy with a louder sound: this one is not heard, and is over

    }

    private void StartOneShots(AudioSource s, float loudness)
    {
        var shots = s.PendingOneShots;
        for (int k = 0; k < shots.Count; k++)
        {
            var (clip, scale) = shots[k];
            if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
                continue;
            var v = Take(loudness * scale);
            if (v is null)
                continue;
            v.Start(clip, s, loop: false, main: false, StartFadeSeconds * 0.5f, stamp);
            v.ShotScale = scale;
        }
        shots.Clear();
    }

    /// <summary>A free voice, or else the quietest one if it is quieter than <paramref name="loudness"/>; none when every voice is louder.</summary>
    private MixVoice? Take(float loudness)
    {
        MixVoice? quietest = null;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (!v.Active && !(v.IsMain && v.Ended))
                return v;
            // A voice started in this update has no level yet; it is not taken back at once.
            if (v.StartedAt != stamp && (quietest is null || v.Loudness < quietest.Loudness))
                quietest = v;
        }
        if (quietest is null || quietest.Loudness >= loudness)
            return null;
        foreach (var kv in states)
            if (ReferenceEquals(kv.Value.Main, quietest))
            {
                kv.Value.Main = null;
                if (!quietest.Loop && quietest.Owner is { } owner && quietest.Version == owner.PlayVersion)
                    owner.MarkFinished();
            }
        quietest.IsMain = false;
        quietest.Active = false;
        quietest.Ended = false;
        return quietest;
    }

    private void ReleaseGone()
    {
        gone.Clear();
        foreach (var kv in states)
            if (kv.Value.Seen != stamp)
                gone.Add(kv.Key);
        for (int g = 0; g < gone.Count; g++)
        {
            var s = gone[g];
            states.Remove(s);
            for (int i = 0; i < voices.Length; i++)
            {
                var v = voices[i];
                if (ReferenceEquals(v.Owner, s))
                {
                    v.Release();
                    v.Ended = false;
                    v.Owner = null;
                }
            }
        }
    }

    private static void Aim(MixVoice v, AudioSystem audio, Transform? listener, AudioSource s, SourceState st, float masterPitch, int ramp)
    {
        float volume = s.Mute ? 0f : s.Volume * audio.Attenuation(s) * audio.PlayerScale(s) * v.ShotScale;
        float side = 0f, air = 1f;
        if (listener is not null && s.SpatialBlend > 0f)
        {
            var d = s.Transform.Position - listener.Position;
            float len = d.Length();
            float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
            if (len > 1e-3f)
                side = Vector3.Dot(d / len, listener.Right) * blend;
            // Far sources lose their top, as through air.
            air = 1f - blend * Math.Clamp((len - 15f) / 250f, 0f, 0.6f);
        }
        // Equal-power pan, unity in the middle.
        float pan = Math.Clamp(0.5f + 0.4f * side, 0f, 1f) * MathF.PI * 0.5f;
        float left = volume * MathF.Cos(pan) * Sqrt2, right = volume * MathF.Sin(pan) * Sqrt2;
        float pitch = MathF.Max(0.05f, MathF.Abs(s.Pitch) * masterPitch * st.Doppler);
        float rate = pitch * v.Clip!.SampleRate / OutputRate;
        v.SetTargets(left, right, rate, FilterCoefficient(s.Brightness * air), ramp);
    }

    /// <summary>One-pole low-pass coefficient for a brightness: 1 passes everything, 0 leaves about 150 Hz.</summary>
    internal static float FilterCoefficient(float brightness)
    {
        if (brightness >= 0.999f)
            return 1f;
        float hz = 150f * MathF.Pow(12000f / 150f, Math.Clamp(brightness, 0f, 1f));
        return 1f - MathF.Exp(-MathF.Tau * hz / OutputRate);
    }
}
