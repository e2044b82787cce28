/*
 * Checks WavWriter and WavData against real files in the temp folder. One test writes floats and
 * reads them back; the other feeds in malformed bytes and expects the error message to name the
 * cause. Both use a GUID file name and delete the file in a finally block, also when an assertion
 * fails.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Fact]
    public void A_written_capture_reads_back_sample_for_sample()
    {
        string path = Path.Combine(Path.GetTempPath(), $"wav-{Guid.NewGuid():N}.wav");
        try
        {
            // Two channels turn these eight values into four frames; the last two show 2 clamped
            // to 1 and NaN read back as 0.
            var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 2f, float.NaN };
            using (var w = new WavWriter(path, 44100, 2))
                w.Write(samples);
            var wav = WavData.Read(path);
            Assert.Equal((44100, 2, 4), (wav.SampleRate, wav.Channels, wav.Frames));
            var expected = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1f, 0f };
            for (int i = 0; i < expected.Length; i++)
                Assert.Equal(expected[i], wav.Samples[i], 4);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The second case is a bare 12-byte RIFF/WAVE header, which passes as a WAV file but holds no
    /// chunks.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a WAV file")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no sound data")]
    public void A_file_that_is_no_wav_says_why(byte[] bytes, string fragment)
    {
        string path = Path.Combine(Path.GetTempPath(), $"wav-{Guid.NewGuid():N}.wav");
        try
        {
            File.WriteAllBytes(path, bytes);
            var e = Assert.Throws<InvalidDataException>(() => WavData.Read(path));
            Assert.Contains(fragment, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
