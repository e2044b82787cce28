namespace Engine.Audio;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>
/// Makes the game's sounds at start-up so nothing ships as a binary asset. Every clip is
/// deterministic (seeded noise) and peak-normalised to its volume; looping clips hold whole cycles
/// of every partial so the loop seam does not click.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f)
    {
        var buf = new float[Frames(seconds)];
        for (int i = 0; i < buf.Length; i++)
            buf[i] = Wave(wave, frequency * i / SampleRate) * Envelope(i, buf.Length, 0.005f, 0.03f);
        return Finish(name, buf, volume);
    }

    /// <summary>White noise through a one-pole low-pass (0 = dull, 1 = bright).</summary>
    public static AudioClip Noise(string name, float seconds, float brightness = 0.6f, float volume = 0.4f, uint seed = 1)
    {
        var buf = new float[Frames(seconds)];
        var rng = new Noise32(seed);
        float a = Math.Clamp(brightness, 0.01f, 1f), y = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (rng.Next() - y);
            buf[i] = y;
        }
        return Finish(name, buf, volume);
    }

    /// <summary>
    /// A looping engine note: a fundamental with falling harmonics and a gentle firing pulse. The length is a
    /// whole number of fundamental cycles; pitch it up with the source's pitch as the engine revs. The
    /// harmonics are summed sines that stop below the clip's Nyquist at <see cref="EngineTopPitch"/>, so a
    /// pitched-up note neither buzzes with steps nor folds back into false tones.
    /// </summary>
    public static AudioClip EngineHum(string name, float frequency = 55f, float seconds = 1f, float volume = 0.5f)
    {
        // An even count, so the half-rate firing pulse is whole over the loop too.
        int cycles = Math.Max(2, 2 * (int)MathF.Round(frequency * seconds * 0.5f));
        int frames = (int)MathF.Round(cycles * SampleRate / frequency);
        float f = cycles * (float)SampleRate / frames;
        int harmonics = Math.Max(1, (int)(SampleRate * 0.2f / EngineTopPitch / f));
        var buf = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float phase = f * i / SampleRate;
            float s = 0f;
            for (int k = 1; k <= harmonics; k++)
            {
                // Odd orders a little stronger: the note of a firing engine rather than a plain ramp.
                float amp = (k % 2 == 1 ? 1f : 0.6f) / MathF.Pow(k, 1.5f);
                s += amp * MathF.Sin(MathF.Tau * k * phase);
            }
            float pulse = 0.85f + 0.15f * MathF.Sin(MathF.Tau * 0.5f * phase);
            buf[i] = s * pulse;
        }
        return Finish(name, buf, volume);
    }

    /// <summary>The highest pitch an engine note is played at without its top harmonics folding back.</summary>
    public const float EngineTopPitch = 3f;

    /// <summary>A looping tyre squeal: a wavering high tone over hiss.</summary>
    public static AudioClip Screech(string name, float seconds = 1f, float volume = 0.45f)
    {
        const float baseHz = 1100f, wobbleHz = 6f;
        int frames = Frames(seconds);
        // Whole wobble cycles keep the phase continuous over the seam.
        int wobbles = Math.Max(1, (int)MathF.Round(wobbleHz * seconds));
        frames = (int)MathF.Round(wobbles * SampleRate / wobbleHz);
        var buf = new float[frames];
        var rng = new Noise32(7);
        double phase = 0;
        float y = 0f;
        for (int i = 0; i < frames; i++)
        {
            float w = MathF.Sin(MathF.Tau * wobbles * i / frames);
            phase += (baseHz + 90f * w) / SampleRate;
            y += 0.5f * (rng.Next() - y);
            buf[i] = 0.7f * MathF.Sin((float)(MathF.Tau * phase)) + 0.35f * y;
        }
        return Finish(name, FadeSeam(buf), volume);
    }

    /// <summary>
    /// A looping scrape: filtered noise (0 = dull rumble, 1 = hiss) under an optional metallic tone
    /// that warbles, for tyres on loose ground and rims on the road.
    /// </summary>
    public static AudioClip Scrape(string name, float seconds = 1f, float brightness = 0.2f, float toneHz = 0f, float toneMix = 0f,
        float volume = 0.45f, uint seed = 9)
    {
        const float warbleHz = 9f;
        int warbles = Math.Max(1, (int)MathF.Round(warbleHz * Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0.1f, 60f)));
        int frames = (int)MathF.Round(warbles * SampleRate / warbleHz);
        var buf = new float[frames];
        var rng = new Noise32(seed);
        float a = Math.Clamp(brightness, 0.01f, 1f), mix = Math.Clamp(toneMix, 0f, 1f), y = 0f, grit = 0f;
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float w = MathF.Sin(MathF.Tau * warbles * i / frames);
            y += a * (rng.Next() - y);
            // Slow gravel bumps: the level of the noise wanders with a second, darker noise.
            grit += 0.002f * (rng.Next() - grit);
            phase += toneHz * (1f + 0.04f * w) / SampleRate;
            float tone = toneHz > 0f ? MathF.Sin((float)(MathF.Tau * phase)) + 0.4f * MathF.Sin((float)(MathF.Tau * phase * 2.7)) : 0f;
            buf[i] = (1f - mix) * y * (0.7f + 6f * MathF.Abs(grit)) + mix * tone;
        }
        return Finish(name, FadeSeam(buf), volume);
    }

    /// <summary>A crash: a noise burst with a low thump, decaying fast.</summary>
    public static AudioClip Impact(string name, float seconds = 0.4f, float volume = 0.8f, uint seed = 3)
    {
        var buf = new float[Frames(seconds)];
        var rng = new Noise32(seed);
        float y = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            y += 0.35f * (rng.Next() - y);
            float thump = MathF.Sin(MathF.Tau * (70f - 30f * t) * t) * MathF.Exp(-t * 12f);
            buf[i] = (0.8f * y * MathF.Exp(-t * 18f) + thump) * Envelope(i, buf.Length, 0.001f, 0.02f);
        }
        return Finish(name, buf, volume);
    }

    /// <summary>A two-note car horn.</summary>
    public static AudioClip Horn(string name, float seconds = 0.6f, float volume = 0.5f)
    {
        var buf = new float[Frames(seconds)];
        float y = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float s = Wave(Waveform.Square, 370f * t) + Wave(Waveform.Square, 466f * t);
            y += 0.25f * (s - y);
            buf[i] = y * Envelope(i, buf.Length, 0.01f, 0.05f);
        }
        return Finish(name, buf, volume);
    }

    /// <summary>A short interface click.</summary>
    public static AudioClip Click(string name = "click", float volume = 0.4f)
    {
        var buf = new float[Frames(0.05f)];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            buf[i] = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 90f);
        }
        return Finish(name, buf, volume);
    }

    /// <summary>A looping tune: bass, arpeggio and hi-hat over <paramref name="bars"/> bars of four beats.</summary>
    public static AudioClip MusicLoop(string name = "music", float bpm = 112f, int bars = 4, float volume = 0.35f)
    {
        // A minor - F - C - G, one chord per bar; semitones from A2.
        ReadOnlySpan<int> roots = [0, 8, 3, 10];
        ReadOnlySpan<int> thirds = [3, 4, 4, 4];
        bars = Math.Max(1, bars);
        float beat = 60f / Math.Clamp(bpm, 40f, 240f);
        int frames = Frames(beat * 4f * bars);
        var buf = new float[frames];
        var rng = new Noise32(11);
        int sixteenth = Math.Max(1, (int)(beat / 4f * SampleRate));
        for (int i = 0; i < frames; i++)
        {
            int step = i / sixteenth;
            int inStep = i % sixteenth;
            float ts = inStep / (float)SampleRate;
            int bar = step / 16 % roots.Length;
            int root = roots[bar];
            float bassHz = 110f * Semitones(root - 12);
            float bass = Wave(Waveform.Triangle, bassHz * i / SampleRate) * (step % 4 == 0 ? MathF.Exp(-ts * 4f) : 0.35f * MathF.Exp(-ts * 6f));
            int arp = (step % 4) switch { 0 => 0, 1 => thirds[bar], 2 => 7, _ => 12 };
            float leadHz = 220f * Semitones(root + arp);
            // A square's first three partials: hollow like a square, without its steps.
            float lp = MathF.Tau * leadHz * i / SampleRate;
            float lead = (MathF.Sin(lp) + MathF.Sin(3f * lp) / 3f + MathF.Sin(5f * lp) / 5f) * 0.3f * MathF.Exp(-ts * 14f);
            float hat = step % 2 == 1 ? rng.Next() * 0.3f * MathF.Exp(-ts * 60f) : 0f;
            // Every sixteenth starts and ends at silence, so no note steps in or out.
            float edge = MathF.Min(1f, MathF.Min(inStep, sixteenth - 1 - inStep) / (0.003f * SampleRate));
            buf[i] = (bass + lead + hat) * edge;
        }
        return Finish(name, FadeSeam(buf), volume);
    }

    private static float Semitones(int n) => MathF.Pow(2f, n / 12f);

    private static int Frames(float seconds) => Math.Max(1, (int)(Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, 60f) * SampleRate));

    private static float Wave(Waveform w, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Saw => 2f * p - 1f,
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            _ => MathF.Sin(MathF.Tau * p),
        };
    }

    private static float Envelope(int i, int n, float attackSeconds, float releaseSeconds)
    {
        float a = attackSeconds * SampleRate, r = releaseSeconds * SampleRate;
        float e = 1f;
        if (i < a)
            e = i / a;
        int fromEnd = n - 1 - i;
        if (fromEnd < r)
            e = MathF.Min(e, fromEnd / r);
        return e;
    }

    /// <summary>
    /// Makes a buffer loop without a step: the tail is crossfaded into the head, then the head is cut,
    /// so the sample after the last one (the first of the loop) continues the faded-in head.
    /// </summary>
    private static float[] FadeSeam(float[] buf)
    {
        int n = Math.Min(buf.Length / 4, SampleRate / 50);
        for (int i = 0; i < n; i++)
        {
            float t = (i + 1f) / (n + 1f);
            int j = buf.Length - n + i;
            buf[j] = buf[j] * (1f - t) + buf[i] * t;
        }
        return buf[n..];
    }

    private static AudioClip Finish(string name, float[] buf, float volume)
    {
        float peak = 0f;
        foreach (float s in buf)
            peak = MathF.Max(peak, MathF.Abs(s));
        float gain = peak > 1e-6f ? Math.Clamp(volume, 0f, 1f) / peak : 0f;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(buf[i] * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
        return new AudioClip(name, pcm, SampleRate);
    }

    /// <summary>xorshift noise in -1..1, so every clip comes out the same on every run.</summary>
    private struct Noise32(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / 8388608f - 1f;
        }
    }
}
