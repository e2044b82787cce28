/*
 * Runs the clip generators in Synth and checks the samples they return. A kind name from the
 * theory data goes through Make, which picks the generator and its arguments, so the theories
 * share one set of clips. They check loudness, repeatability and the loop seam, while a separate
 * fact feeds in unusable lengths.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SynthTests
{
    public static TheoryData<string> Clips => new() { "tone", "noise", "hum", "screech", "impact", "horn", "click", "music", "scrape" };

    /// <summary>
    /// The music loop is the default arm, so a misspelt kind yields music instead of an error.
    /// </summary>
    private static AudioClip Make(string kind) => kind switch
    {
        "tone" => Synth.Tone(kind, 440, 0.3f),
        "noise" => Synth.Noise(kind, 0.3f),
        "hum" => Synth.EngineHum(kind, 55, 1),
        "screech" => Synth.Screech(kind),
        "impact" => Synth.Impact(kind),
        "horn" => Synth.Horn(kind),
        "click" => Synth.Click(kind),
        "scrape" => Synth.Scrape(kind, 1f, 0.9f, 2400f, 0.5f),
        _ => Synth.MusicLoop(kind, 120, 2),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_audible_unclipped_and_the_same_on_every_run(string kind)
    {
        var a = Make(kind);
        var b = Make(kind);
        Assert.Equal(Synth.SampleRate, a.SampleRate);
        Assert.True(a.Length > 0.02f);
        Assert.Equal(a.Samples, b.Samples);
        // Widening to int first matters: Math.Abs on the short -32768 would throw, while 32768 as
        // an int simply fails the range below.
        int peak = a.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 10, short.MaxValue);
    }

    [Theory]
    [InlineData("hum")]
    [InlineData("screech")]
    [InlineData("music")]
    [InlineData("scrape")]
    public void Looping_clips_join_without_a_step(string kind)
    {
        var s = Make(kind).Samples;
        // The jump over the seam is no bigger than the largest step inside the clip.
        int seam = Math.Abs(s[0] - s[^1]);
        int largest = 0;
        for (int i = 1; i < s.Length; i++)
            largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largest, $"seam step {seam} > largest inner step {largest}");
    }

    [Fact]
    public void Bad_lengths_give_short_clips_not_exceptions()
    {
        // A NaN or negative length still yields one sample, so Samples is not empty.
        Assert.Single(Synth.Tone("t", 440, float.NaN).Samples);
        Assert.Single(Synth.Noise("n", -3).Samples);
        Assert.True(Synth.Tone("t", 440, 1e9f).Length <= 60f);
    }
}
