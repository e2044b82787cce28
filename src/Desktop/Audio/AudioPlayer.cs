using System.Runtime.InteropServices;
using Engine;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays the game's mix on the sound card: one stereo stream fed from <see cref="SoftwareMixer"/>, the
/// same mix an audio capture writes. With no audio device this only ends played clips after their
/// length (logged once).
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private const int StreamFrames = 1024;
    private const float MinPitch = 0.05f;

    private readonly SoftwareMixer mixer = new();
    private readonly float[] mix = new float[StreamFrames * SoftwareMixer.Channels];
    private AudioStream stream;
    private short* scratch;

    public AudioPlayer(Log log)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        // No card is an ordinary desktop state: one line of ours below, none from the libraries.
        AudioLibraryQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log.Warning("No audio output device could be opened; running silent");
            return;
        }
        stream = Raylib.LoadAudioStream(SoftwareMixer.OutputRate, 16, SoftwareMixer.Channels);
        scratch = (short*)NativeMemory.Alloc(StreamFrames * SoftwareMixer.Channels, sizeof(short));
        Feed();
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public bool Ready { get; }

    public void Update(Runtime runtime)
    {
        if (!Ready)
        {
            UpdateSilent(runtime);
            return;
        }
        mixer.Update(runtime.Audio, runtime.Clock.UnscaledDeltaTime);
        // Both halves of the stream may have drained in a slow frame.
        Feed();
        Feed();
    }

    private void Feed()
    {
        if (!Raylib.IsAudioStreamProcessed(stream))
            return;
        mixer.Render(mix, StreamFrames);
        for (int i = 0; i < mix.Length; i++)
            scratch[i] = (short)MathF.Round(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue);
        Raylib.UpdateAudioStream(stream, scratch, StreamFrames);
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

    public void Dispose()
    {
        if (Ready)
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
        if (scratch != null)
            NativeMemory.Free(scratch);
        scratch = null;
    }
}
