using Engine;
using Engine.Audio;

namespace Desktop.Audio;

/// <summary>
/// Writes what the player would hear to a WAV file instead of a sound card: the same mix as the
/// device path, frame-locked to game time, so a headless run or CI records exactly its frames.
/// </summary>
internal sealed class AudioCapture : IDisposable
{
    private readonly SoftwareMixer mixer = new();
    private readonly WavWriter writer;

    private AudioCapture(string path, WavWriter writer)
    {
        Path = path;
        this.writer = writer;
    }

    public string Path { get; }
    public float Seconds => writer.Frames / (float)SoftwareMixer.OutputRate;

    /// <summary>Opens the file, or says why not.</summary>
    public static AudioCapture? TryOpen(string path, out string error)
    {
        error = string.Empty;
        try
        {
            return new AudioCapture(path, new WavWriter(path, SoftwareMixer.OutputRate, SoftwareMixer.Channels));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write the audio capture to {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>False once a write failed (a full disk, say): the run goes on without the capture.</summary>
    public bool Writing { get; private set; } = true;

    /// <summary>One game frame of <paramref name="dt"/> seconds.</summary>
    public void Update(Runtime runtime, float dt)
    {
        if (!Writing)
            return;
        try
        {
            writer.Write(mixer.Advance(runtime.Audio, dt));
        }
        catch (IOException e)
        {
            Writing = false;
            runtime.Log.Error($"Audio capture to {Path} stopped: {e.Message}");
        }
    }

    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            Writing = false;
        }
    }
}
