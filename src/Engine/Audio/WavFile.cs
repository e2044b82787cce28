/*
 * Streams float samples into a 16-bit PCM WAV file and loads such a file back into floats. The
 * writer puts out a 44-byte header without its two sizes, appends samples through a small buffer,
 * and seeks back to patch the sizes on dispose, so the header is right only after that. The reader
 * takes the whole file into memory and walks its chunks until it meets the sound data. Both sides
 * scale by 32767, so full scale maps to 1.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Writes 16-bit PCM WAV as it goes; the sizes in the header are filled in on dispose.</summary>
public sealed class WavWriter : IDisposable
{
    private readonly Stream stream;
    private readonly int channels;
    /// <summary>
    /// The length must stay even: samples go in two bytes at a time, and the flush test looks for
    /// an exact fill, reached after 4096 samples.
    /// </summary>
    private readonly byte[] chunk = new byte[8192];
    /// <summary>
    /// Counts sample bytes only, without the header; Frames and both patched sizes come from it.
    /// </summary>
    private long dataBytes;
    private bool closed;

    public WavWriter(string path, int sampleRate, int channels)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        this.channels = channels;
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        stream.Write(h);
    }

    public long Frames => dataBytes / (2 * channels);

    /// <summary>Interleaved samples in -1..1 (clamped).</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        int k = 0;
        foreach (float x in samples)
        {
            // NaN would pass through Clamp, so non-finite samples become silence first. The lowest
            // value written is -32767.
            short v = (short)MathF.Round(Math.Clamp(float.IsFinite(x) ? x : 0f, -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(k), v);
            k += 2;
            if (k == chunk.Length)
            {
                stream.Write(chunk, 0, k);
                k = 0;
            }
        }
        // Flushes the remainder, so each call can start again at the front of the buffer.
        stream.Write(chunk, 0, k);
        dataBytes += samples.Length * 2L;
    }

    public void Dispose()
    {
        if (closed)
            return;
        closed = true;
        Span<byte> size = stackalloc byte[4];
        stream.Position = 4;
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36 plus the data, so 100 mono
        // frames give 236. Beyond int.MaxValue the field is capped.
        BinaryPrimitives.WriteInt32LittleEndian(size, (int)Math.Min(int.MaxValue, 36 + dataBytes));
        stream.Write(size);
        stream.Position = 40;
        BinaryPrimitives.WriteInt32LittleEndian(size, (int)Math.Min(int.MaxValue, dataBytes));
        stream.Write(size);
        stream.Dispose();
    }
}

/// <summary>A 16-bit PCM WAV read back: interleaved samples in -1..1.</summary>
public sealed record WavData(float[] Samples, int SampleRate, int Channels)
{
    public int Frames => Channels > 0 ? Samples.Length / Channels : 0;
    public float Seconds => SampleRate > 0 ? Frames / (float)SampleRate : 0f;

    /// <summary>Reads a 16-bit PCM WAV; anything else is an <see cref="InvalidDataException"/> that says why.</summary>
    public static WavData Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var b = bytes.AsSpan();
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file");
        int rate = 0, channels = 0, bits = 0, format = 0;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(at + 4)..]);
            int body = at + 8;
            // A size that is negative or runs past the end is cut to what the file holds, so a
            // truncated recording still loads. The sum is done in long so that it cannot overflow.
            if (size < 0 || body + (long)size > b.Length)
                size = b.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A data chunk met before any format chunk also ends here, as the fields are still
                // zero.
                if (format != 1 || bits != 16 || channels <= 0 || rate <= 0)
                    throw new InvalidDataException($"{path}: only 16-bit PCM WAV is read (format {format}, {bits} bits, {channels} channels)");
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2 * i)..]) / (float)short.MaxValue;
                return new WavData(samples, rate, channels);
            }
            // Chunks are padded to even length: a body at 20 with size 5 puts the next header at
            // 26.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data");
    }
}
