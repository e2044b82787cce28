/*
 * Renders audio sources through the software mixer without a sound card and measures the samples
 * for clicks, peaks, ducking, fading and pitch. A test builds a Rig, adds sources, starts them and
 * calls Run, which steps the runtime and appends the mixer's output to Out. Out holds interleaved
 * stereo and grows across all Run calls, so a check on the whole of it also covers the moments
 * between them. Tail cuts the latest part from its end.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The mix a player hears, rendered offline frame by frame as the capture does, and measured.</summary>
public sealed class SoftwareMixerTests
{
    private const float Frame = 1f / 60f;

    private sealed class Rig : IDisposable
    {
        public readonly Runtime Rt = new();
        public readonly SoftwareMixer Mixer = new();
        public readonly List<float> Out = new();

        public Rig() => Rt.Audio.Listener = Rt.Scene.CreateObject("ears").Transform;

        /// <summary>
        /// Returns a source that is not yet playing; the caller sets what else it needs and then
        /// calls Play. Without a position it sits at the origin.
        /// </summary>
        public AudioSource Source(AudioClip clip, bool loop = true, Vector3? at = null, float volume = 1f)
        {
            var o = Rt.Scene.CreateObject(clip.Name);
            o.Transform.Position = at ?? Vector3.Zero;
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            s.Volume = volume;
            return s;
        }

        public void Run(float seconds, Action<int>? perFrame = null)
        {
            // Rounding guards against a quotient just under a whole number: 0.1 seconds must give
            // 6 frames, not 5.
            int frames = (int)MathF.Round(seconds / Frame);
            for (int i = 0; i < frames; i++)
            {
                // Runs before the frame is stepped and mixed, so a change made here is heard in
                // that same frame, while Out still ends with the frame before.
                perFrame?.Invoke(i);
                Rt.Frame(Frame);
                Out.AddRange(Mixer.Advance(Rt.Audio, Frame));
            }
        }

        /// <summary>
        /// The length is cut to whole sample pairs before it is doubled, so the result starts on
        /// the first channel. If less has been rendered, everything is returned.
        /// </summary>
        public float[] Tail(float seconds) => Out.Skip(Math.Max(0, Out.Count - (int)(seconds * SoftwareMixer.OutputRate) * 2)).ToArray();

        public void Dispose() => Rt.Dispose();
    }

    public static TheoryData<string> LoopingClips => new() { "engine", "squeal", "gravel", "grind", "music" };

    private static AudioClip Loop(string kind) => kind switch
    {
        "engine" => Synth.EngineHum(kind, 70f, 1f, 0.8f),
        "squeal" => Synth.Screech(kind),
        "gravel" => Synth.Scrape(kind, 1f, 0.12f, seed: 51),
        "grind" => Synth.Scrape(kind, 1f, 0.9f, 2600f, 0.45f, seed: 52),
        _ => Synth.MusicLoop(kind, 104f, 1, 0.3f),
    };

    /// <summary>A loop started, played over several seams at a pitch that changes every frame, and stopped: nothing clicks.</summary>
    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void A_loop_has_no_click_at_its_seams_at_its_start_or_at_its_stop(string kind)
    {
        using var rig = new Rig();
        var clip = Loop(kind);
        var s = rig.Source(clip);
        // Silence first, so that a hard start would show up as a jump from zero.
        rig.Run(0.1f);
        s.Play();
        float seconds = clip.Length * 2.5f;
        // The pitch swings between 0.7 and 1.3, so even at its slowest 2.5 clip lengths play 1.75
        // loops and cross a seam.
        rig.Run(seconds, i => s.Pitch = 1f + 0.3f * MathF.Sin(i * 0.05f));
        s.Stop();
        rig.Run(0.2f);
        var mix = rig.Out.ToArray();
        // Guards the next check, which silence would pass as well.
        Assert.True(SoundMeter.SamplePeak(mix) > 0.05f, "the loop was heard");
        var at = new List<float>();
        Assert.True(SoundMeter.Clicks(mix, 2, SoftwareMixer.OutputRate, at) == 0, $"{kind} clicks at {string.Join(", ", at.Take(5))} s");
        // Covers the second half of the 0.2 seconds after the stop, leaving the first half for the
        // fade.
        Assert.Equal(0f, SoundMeter.SamplePeak(rig.Tail(0.1f)));
    }

    [Theory]
    [InlineData("master")]
    [InlineData("source")]
    public void Mute_gives_silence_at_once_and_unmute_brings_the_sound_back(string how)
    {
        using var rig = new Rig();
        var s = rig.Source(Synth.EngineHum("hum", 70f));
        s.Play();
        rig.Run(0.3f);
        Assert.True(SoundMeter.SamplePeak(rig.Tail(0.1f)) > 0.1f);
        void Mute(bool on)
        {
            if (how == "master")
                rig.Rt.Audio.MasterVolume = on ? 0f : 1f;
            else
                s.Mute = on;
        }
        Mute(true);
        // Within two frames: the fade down takes one, the limiter's look-ahead 1.5 ms.
        rig.Run(3 * Frame);
        // Three frames were run and only the last is measured, so the first two may still hold the
        // fade.
        Assert.Equal(0f, SoundMeter.SamplePeak(rig.Tail(Frame)));
        Mute(false);
        rig.Run(2 * Frame);
        Assert.True(SoundMeter.SamplePeak(rig.Tail(Frame)) > 0.1f);
        // Taken over the whole output, so the edges of muting and unmuting count too.
        Assert.Equal(0, SoundMeter.Clicks(rig.Out.ToArray(), 2, SoftwareMixer.OutputRate));
    }

    /// <summary>A crash mid-slide in traffic: every loud sound at once, all at the listener, stays under -1 dBFS true peak.</summary>
    [Fact]
    public void Everything_at_once_stays_below_minus_one_dBFS_true_peak()
    {
        using var rig = new Rig();
        var crash = Synth.Impact("crash", 0.5f, 0.9f, 11);
        var loops = new[] { Synth.EngineHum("engine", 70f, 1f, 0.8f), Synth.Screech("squeal"), Synth.Scrape("grind", 1f, 0.9f, 2600f, 0.45f) };
        var sources = new List<AudioSource>();
        for (int i = 0; i < 9; i++)
        {
            var s = rig.Source(loops[i % loops.Length], at: new Vector3(i - 4, 0f, 2f));
            s.Play();
            sources.Add(s);
        }
        // Every fifth of 30 frames all nine sources fire the crash, which makes 6 bursts and 54
        // one-shots on top of the loops.
        rig.Run(0.5f, i =>
        {
            if (i % 5 == 0)
                foreach (var s in sources)
                    s.PlayOneShot(crash);
        });
        var mix = rig.Out.ToArray();
        // The true peak estimates the wave between the samples, which can rise above the highest
        // sample.
        float truePeak = SoundMeter.TruePeak(mix, 2);
        Assert.True(SoundMeter.Db(truePeak) < -1f, $"true peak {SoundMeter.Db(truePeak):0.00} dBFS");
        Assert.True(SoundMeter.Db(truePeak) > -6f, "the limiter only takes the top off");
    }

    /// <summary>A city's worth of sources, most muted or far away: more than there are voices, and the near ones still play steadily.</summary>
    [Fact]
    public void With_more_sources_than_voices_the_loudest_keep_playing_without_restarts()
    {
        using var rig = new Rig();
        var tone = Synth.Tone("near", 310f, 2f, Waveform.Sine, 0.5f);
        var hum = Synth.EngineHum("far", 48f);
        // The crowd is larger than the voice limit by 40. Every second source is muted and the
        // others start 500 m away, so none should outrank the near tone.
        for (int i = 0; i < SoftwareMixer.MaxVoices + 40; i++)
        {
            var far = rig.Source(hum, at: new Vector3(0f, 0f, 500f + i));
            far.Mute = i % 2 == 0;
            far.Play();
        }
        rig.Run(0.2f);
        // Added after the crowd is already playing, so it cannot get its voice just by coming
        // first.
        var near = rig.Source(tone, at: new Vector3(0f, 0f, 1f));
        near.Play();
        rig.Run(0.5f);
        var tail = rig.Tail(0.3f);
        // The tone is made at 0.5, so a peak in this range means it is heard close to full level.
        // A voice that was taken away and restarted would show up as a click in the next check.
        Assert.InRange(SoundMeter.SamplePeak(tail), 0.3f, 0.5f);
        Assert.Equal(0, SoundMeter.Clicks(tail, 2, SoftwareMixer.OutputRate));
        Assert.True(near.IsPlaying);
    }

    [Fact]
    public void Music_is_ducked_under_the_driving()
    {
        using var rig = new Rig();
        var music = rig.Source(Synth.Tone("music", 440f, 2f, Waveform.Sine, 0.5f));
        music.Bus = AudioBus.Music;
        // Takes distance out of the music's level, so that only the ducking changes it.
        music.SpatialBlend = 0f;
        music.Play();
        rig.Run(0.5f);
        float alone = SoundMeter.SamplePeak(rig.Tail(0.2f));
        var engine = rig.Source(Synth.EngineHum("engine", 70f, 1f, 0.8f));
        engine.Play();
        rig.Run(0.5f);
        engine.Stop();
        // Three frames for the engine to fade out, so that the short tail holds music alone. Its
        // 15 ms still cover more than six periods of 440 Hz, enough to catch the true peak.
        rig.Run(0.05f);
        // Just after the engine stops the music is still held down, then it comes back.
        float ducked = SoundMeter.SamplePeak(rig.Tail(0.015f));
        rig.Run(2.5f);
        float back = SoundMeter.SamplePeak(rig.Tail(0.2f));
        // Compared as a ratio to the level alone. The upper margin is wider because the music may
        // already have begun to rise again.
        Assert.True(ducked / alone >= SoftwareMixer.DuckedMusic * 0.9f && ducked / alone <= SoftwareMixer.DuckedMusic * 1.3f, $"ducked {ducked} alone {alone} back {back}");
        Assert.InRange(back / alone, 0.97f, 1.03f);
    }

    /// <summary>A car driving away from the listener: quieter with distance, and it fades out before its range ends instead of dropping out.</summary>
    [Fact]
    public void A_source_leaving_its_range_fades_out_smoothly()
    {
        using var rig = new Rig();
        var s = rig.Source(Synth.EngineHum("engine", 70f, 1f, 0.8f), at: new Vector3(0f, 0f, 2f));
        s.MaxDistance = 60f;
        s.Play();
        var level = new List<float>();
        // At 25 m/s the source goes from 2 m to 77 m in three seconds and passes its 60 m limit
        // after about 2.3 seconds, well before the end.
        rig.Run(3f, i =>
        {
            s.Transform.Position += new Vector3(0f, 0f, 25f * Frame);
            // One reading every ten frames, 18 in all, each taken from the frame mixed just before
            // this call.
            if (i % 10 == 9)
                level.Add(SoundMeter.SamplePeak(rig.Tail(Frame)));
        });
        for (int k = 1; k < level.Count; k++)
        {
            Assert.True(level[k] <= level[k - 1] * 1.05f, $"louder going away at step {k}: {level[k - 1]:0.0000} -> {level[k]:0.0000}");
            // No step down bigger than the distance itself explains near the end of the range.
            if (level[k - 1] > 1e-4f)
                Assert.True(level[k] > level[k - 1] * 0.3f || level[k - 1] < 0.005f, $"dropped out at step {k}: {level[k - 1]:0.0000} -> {level[k]:0.0000}");
        }
        Assert.Equal(0f, level[^1]);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void A_passing_source_is_pitched_by_its_closing_speed(float closing)
    {
        using var rig = new Rig();
        // An approaching source goes from 60 m to 36 m and a receding one from 10 m to 34 m, so
        // neither passes the listener and the closing speed keeps its sign.
        var s = rig.Source(Synth.Tone("tone", 200f, 3f, Waveform.Sine, 0.5f), loop: false, at: new Vector3(0f, 0f, closing > 0 ? 60f : 10f));
        // Larger than any distance in this test, so the source stays within it throughout.
        s.MinDistance = 100f;
        s.Play();
        rig.Run(0.8f, _ => s.Transform.Position -= new Vector3(0f, 0f, closing * Frame));
        var tail = rig.Tail(0.2f);
        var mono = new float[tail.Length / 2];
        // Takes one channel out of the interleaved pairs, since both together would spoil the
        // pitch reading.
        for (int i = 0; i < mono.Length; i++)
            mono[i] = tail[2 * i];
        float hz = SoundMeter.Fundamental(mono, SoftwareMixer.OutputRate, 100f, 400f);
        // The Doppler formula for a moving source and a still listener: a positive closing speed
        // shrinks the divisor and raises the tone above 200 Hz, a negative one lowers it.
        float expected = 200f * SoftwareMixer.SpeedOfSound / (SoftwareMixer.SpeedOfSound - closing);
        Assert.InRange(hz, expected * 0.99f, expected * 1.01f);
    }
}
