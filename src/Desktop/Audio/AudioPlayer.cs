using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources. Each source gets its own voice: looping clips stream through an
/// audio stream fed from the clip (no gap at the seam), others are sound aliases of the clip's sound.
/// One-shots use a small ring of aliases per clip. Volume = source volume x 3D attenuation x master;
/// pitch = source pitch x "MasterPitch". With no audio device this does nothing (logged once).
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private const int OneShotVoicesPerClip = 4;
    private const int StreamFrames = 2048;
    private const float MinPitch = 0.05f;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public AudioStream Stream;
        public bool Streaming;
        public int Cursor;
        public int PlayVersion = -1;
        public bool Started;
        public int Seen;
    }

    private sealed class ClipSound
    {
        public Sound Sound;
        public Sound[] Shots = Array.Empty<Sound>();
        public int Next;
    }

    private readonly Log log;
    private readonly Dictionary<AudioClip, ClipSound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private short* scratch;
    private int frame;

    public AudioPlayer(Log log)
    {
        this.log = log;
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        // No card is an ordinary desktop state: one line of ours below, none from the libraries.
        AudioLibraryQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
            log.Warning("No audio output device could be opened; running silent");
        scratch = (short*)NativeMemory.Alloc(StreamFrames, sizeof(short));
    }

    public bool Ready { get; }

    public void Update(Runtime runtime)
    {
        if (!Ready)
        {
            UpdateSilent(runtime);
            return;
        }
        frame++;
        var audio = runtime.Audio;
        float master = audio.MasterVolume;
        float masterPitch = audio.GetMixerFloat("MasterPitch", out float mp) && float.IsFinite(mp) ? mp : 1f;
        var listener = audio.Listener;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!voices.TryGetValue(s, out var v))
            {
                v = new Voice();
                voices[s] = v;
            }
            v.Seen = frame;
            float volume = s.Mute ? 0f : s.Volume * audio.Attenuation(s) * master * audio.PlayerScale(s);
            float pitch = MathF.Max(MinPitch, MathF.Abs(s.Pitch * masterPitch));
            float pan = Pan(listener, s);
            PlayOneShots(s, volume / MathF.Max(1e-4f, s.Volume), pitch, pan);
            UpdateVoice(s, v, volume, pitch, pan);
        }
        SweepVoices();
    }

    private readonly Dictionary<AudioSource, (int Version, float EndTime)> silent = new(ReferenceEqualityComparer.Instance);

    /// <summary>Without a device: one-shots are dropped and a played clip ends after its length, as game code waiting on it expects.</summary>
    private void UpdateSilent(Runtime runtime)
    {
        float now = runtime.Clock.UnscaledTime;
        var sources = runtime.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            s.PendingOneShots.Clear();
            if (!s.IsPlaying || s.Loop || s.Clip is null)
                continue;
            if (!silent.TryGetValue(s, out var entry) || entry.Version != s.PlayVersion)
            {
                entry = (s.PlayVersion, now + s.Clip.Length / MathF.Max(MinPitch, MathF.Abs(s.Pitch)));
                silent[s] = entry;
            }
            if (now >= entry.EndTime)
            {
                s.MarkFinished();
                silent.Remove(s);
            }
        }
    }

    private static float Pan(Engine.Core.Transform? listener, AudioSource s)
    {
        if (listener is null || s.SpatialBlend <= 0f)
            return 0.5f;
        var d = s.Transform.Position - listener.Position;
        float len = d.Length();
        if (len < 1e-3f)
            return 0.5f;
        float side = Vector3.Dot(d / len, listener.Right) * Math.Clamp(s.SpatialBlend, 0f, 1f);
        // raylib: 0 is right, 1 is left.
        return Math.Clamp(0.5f - 0.4f * side, 0f, 1f);
    }

    private void PlayOneShots(AudioSource s, float volumeScale, float pitch, float pan)
    {
        var shots = s.PendingOneShots;
        for (int k = 0; k < shots.Count; k++)
        {
            var (clip, vol) = shots[k];
            var cs = SoundFor(clip);
            if (cs is null)
                continue;
            if (cs.Shots.Length == 0)
            {
                cs.Shots = new Sound[OneShotVoicesPerClip];
                for (int j = 0; j < cs.Shots.Length; j++)
                    cs.Shots[j] = Raylib.LoadSoundAlias(cs.Sound);
            }
            var shot = cs.Shots[cs.Next];
            cs.Next = (cs.Next + 1) % cs.Shots.Length;
            Raylib.SetSoundVolume(shot, Math.Clamp(vol * volumeScale * s.Volume, 0f, 1f));
            Raylib.SetSoundPitch(shot, pitch);
            Raylib.SetSoundPan(shot, pan);
            Raylib.PlaySound(shot);
        }
        shots.Clear();
    }

    private void UpdateVoice(AudioSource s, Voice v, float volume, float pitch, float pan)
    {
        if (s.Clip != v.Clip || (v.Streaming != s.Loop && s.Clip is not null))
            Rebind(s, v);
        if (v.Clip is null)
            return;
        if (!s.IsPlaying)
        {
            if (v.Started)
                StopVoice(v);
            v.PlayVersion = s.PlayVersion;
            return;
        }
        if (v.PlayVersion != s.PlayVersion || !v.Started)
        {
            v.PlayVersion = s.PlayVersion;
            StartVoice(v);
        }
        if (v.Streaming)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
            Raylib.SetAudioStreamPan(v.Stream, pan);
            // Both halves of the stream may have drained in a slow frame at a high pitch.
            Feed(v);
            Feed(v);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.SetSoundPan(v.Sound, pan);
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                v.Started = false;
                s.MarkFinished();
            }
        }
    }

    private void Rebind(AudioSource s, Voice v)
    {
        StopVoice(v);
        FreeVoice(v);
        v.Clip = s.Clip;
        if (v.Clip is null || v.Clip.Samples.Length == 0)
        {
            v.Clip = null;
            return;
        }
        v.Streaming = s.Loop;
        if (v.Streaming)
        {
            v.Stream = Raylib.LoadAudioStream((uint)Math.Max(1000, v.Clip.SampleRate), 16, 1);
        }
        else
        {
            var cs = SoundFor(v.Clip);
            if (cs is null)
            {
                v.Clip = null;
                return;
            }
            v.Sound = Raylib.LoadSoundAlias(cs.Sound);
        }
    }

    private void StartVoice(Voice v)
    {
        v.Started = true;
        if (v.Streaming)
        {
            v.Cursor = 0;
            Raylib.StopAudioStream(v.Stream);
            Feed(v);
            Feed(v);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
        }
    }

    /// <summary>Tops the stream up from the clip, wrapping at its end.</summary>
    private void Feed(Voice v)
    {
        var samples = v.Clip!.Samples;
        if (!Raylib.IsAudioStreamProcessed(v.Stream))
            return;
        for (int i = 0; i < StreamFrames; i++)
        {
            scratch[i] = samples[v.Cursor];
            if (++v.Cursor >= samples.Length)
                v.Cursor = 0;
        }
        Raylib.UpdateAudioStream(v.Stream, scratch, StreamFrames);
    }

    private static void StopVoice(Voice v)
    {
        if (!v.Started)
            return;
        v.Started = false;
        if (v.Streaming)
            Raylib.StopAudioStream(v.Stream);
        else
            Raylib.StopSound(v.Sound);
    }

    private static void FreeVoice(Voice v)
    {
        if (v.Clip is null)
            return;
        if (v.Streaming)
            Raylib.UnloadAudioStream(v.Stream);
        else
            Raylib.UnloadSoundAlias(v.Sound);
        v.Stream = default;
        v.Sound = default;
        v.Clip = null;
    }

    private void SweepVoices()
    {
        if (frame % 30 != 0)
            return;
        gone.Clear();
        foreach (var kv in voices)
            if (kv.Value.Seen != frame)
                gone.Add(kv.Key);
        foreach (var s in gone)
        {
            var v = voices[s];
            StopVoice(v);
            FreeVoice(v);
            voices.Remove(s);
        }
    }

    private ClipSound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var cs))
            return cs;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            log.Warning($"Audio clip \"{clip.Name}\" is empty; not played");
            return null;
        }
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            cs = new ClipSound { Sound = Raylib.LoadSoundFromWave(wave) };
        }
        sounds[clip] = cs;
        return cs;
    }

    public void Dispose()
    {
        if (Ready)
        {
            foreach (var v in voices.Values)
            {
                StopVoice(v);
                FreeVoice(v);
            }
            foreach (var cs in sounds.Values)
            {
                foreach (var shot in cs.Shots)
                    Raylib.UnloadSoundAlias(shot);
                Raylib.UnloadSound(cs.Sound);
            }
            Raylib.CloseAudioDevice();
        }
        voices.Clear();
        sounds.Clear();
        if (scratch != null)
            NativeMemory.Free(scratch);
        scratch = null;
    }
}
