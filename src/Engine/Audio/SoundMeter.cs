/*
 * Measures audio that is already rendered, handed in as spans or arrays; it holds no state between
 * calls, so the public methods can be called in any order. Those given a channel count read
 * interleaved samples and ignore an incomplete last frame, while the pitch search expects a single
 * channel. Loudness runs each channel through two K-weighting filters and averages the power over
 * sliding windows, and its result is the kind of input the loudness range works on. True peak
 * starts from the sample peak, and the spectrogram windows each stretch, transforms it in place
 * and converts the magnitudes to dB.
 */
namespace Engine.Audio;

/// <summary>
/// Measures a rendered mix (interleaved stereo, -1..1): K-weighted loudness over time and its range,
/// sample and true peak, clicks, the fundamental of a note, and a spectrogram.
/// </summary>
public static class SoundMeter
{
    /// <summary>A click: a step between two samples above this (full scale 1) ...</summary>
    public const float ClickStep = 0.05f;
    /// <summary>... that is also this many times the RMS step of the <see cref="ClickWindowSeconds"/> around it.</summary>
    public const float ClickContrast = 6f;
    public const float ClickWindowSeconds = 0.01f;
    /// <summary>
    /// The absolute gate in LUFS: LoudnessRange drops values at or below it.
    /// </summary>
    public const float Silence = -70f;

    /// <summary>
    /// The floor meets the formula where it takes over, since 20 * log10(1e-9) is -180, and it
    /// keeps zero away from the logarithm.
    /// </summary>
    public static float Db(float amplitude) => amplitude > 1e-9f ? 20f * MathF.Log10(amplitude) : -180f;

    public static float SamplePeak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float x in samples)
            peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    /// <summary>Peak of the signal between samples too: each channel up-sampled four times through a windowed sinc.</summary>
    public static float TruePeak(ReadOnlySpan<float> samples, int channels)
    {
        // The kernel has four rows of 32 weights; row p interpolates the point p/4 of a sample
        // after frame n.
        const int taps = 16, factor = 4;
        Span<float> kernel = stackalloc float[factor * 2 * taps];
        for (int p = 0; p < factor; p++)
            for (int k = -taps; k < taps; k++)
            {
                double t = k + p / (double)factor;
                double sinc = Math.Abs(t) < 1e-9 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * t / taps);
                kernel[p * 2 * taps + k + taps] = (float)(sinc * window);
            }
        int frames = samples.Length / channels;
        // Starting from the sample peak lets the loop skip p = 0, which would only reproduce the
        // samples. It is also the whole answer for 32 frames or fewer, where no frame has enough
        // neighbours for the kernel.
        float peak = SamplePeak(samples);
        for (int c = 0; c < channels; c++)
            for (int n = taps; n < frames - taps; n++)
                for (int p = 1; p < factor; p++)
                {
                    float acc = 0f;
                    int row = p * 2 * taps;
                    // The frames read run from n - 15 to n + 16, which is why n stays taps away
                    // from both ends.
                    for (int k = -taps; k < taps; k++)
                        acc += samples[(n - k) * channels + c] * kernel[row + k + taps];
                    peak = MathF.Max(peak, MathF.Abs(acc));
                }
        return peak;
    }

    /// <summary>Steps counted as clicks (see <see cref="ClickStep"/>), over all channels.</summary>
    public static int Clicks(ReadOnlySpan<float> samples, int channels, int sampleRate, List<float>? times = null)
    {
        int frames = samples.Length / channels;
        // At 44100 Hz this is 220, so a step is judged against up to 220 steps on each side, fewer
        // near the ends.
        int half = Math.Max(2, (int)(ClickWindowSeconds * sampleRate / 2));
        int count = 0;
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            int inWindow = 0;
            // Primes the window with steps 1 to half; the main loop then adds step n + half and
            // drops step n - half - 1, so the sum of squares is never rebuilt for each frame.
            for (int n = 1; n <= Math.Min(half, frames - 1); n++)
            {
                sum += Step(samples, channels, c, frames, n) * Step(samples, channels, c, frames, n);
                inWindow++;
            }
            for (int n = 1; n < frames; n++)
            {
                int enter = n + half, leave = n - half - 1;
                if (enter < frames)
                {
                    sum += Step(samples, channels, c, frames, enter) * Step(samples, channels, c, frames, enter);
                    inWindow++;
                }
                if (leave >= 1)
                {
                    sum -= Step(samples, channels, c, frames, leave) * Step(samples, channels, c, frames, leave);
                    inWindow--;
                }
                float d = MathF.Abs(Step(samples, channels, c, frames, n));
                // Tested only after the window has moved, so that skipping a small step leaves the
                // running sum right.
                if (d <= ClickStep)
                    continue;
                // The step itself is left out of its surroundings.
                double rest = Math.Max(0, sum - d * d) / Math.Max(1, inWindow - 1);
                if (d > ClickContrast * Math.Sqrt(rest))
                {
                    count++;
                    // Channels are scanned one after another, so times rise only within a channel,
                    // and a click present in both channels is counted and listed twice.
                    times?.Add(n / (float)sampleRate);
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Frame 0 has no predecessor, so it and anything outside the signal give 0.
    /// </summary>
    private static float Step(ReadOnlySpan<float> samples, int channels, int c, int frames, int n)
        => n >= 1 && n < frames ? samples[n * channels + c] - samples[(n - 1) * channels + c] : 0f;

    /// <summary>Loudness (LUFS, K-weighted, channels summed) of windows of <paramref name="windowSeconds"/> every <paramref name="hopSeconds"/>.</summary>
    public static float[] Loudness(ReadOnlySpan<float> samples, int channels, int sampleRate, float windowSeconds, float hopSeconds)
    {
        int frames = samples.Length / channels;
        var power = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            // Filters are made anew for each channel because they remember past samples; sharing
            // them would leak one channel into the next.
            var shelf = KShelf(sampleRate);
            var high = KHighPass(sampleRate);
            for (int n = 0; n < frames; n++)
            {
                double y = high.Step(shelf.Step(samples[n * channels + c]));
                power[n] += y * y;
            }
        }
        int window = Math.Max(1, (int)(windowSeconds * sampleRate)), hop = Math.Max(1, (int)(hopSeconds * sampleRate));
        if (frames < window)
            return [];
        // prefix[n] is the power of the first n frames, so any window's sum is one subtraction,
        // however much the windows overlap. Ten seconds with a 3 s window and a 1 s hop give 8
        // values.
        var prefix = new double[frames + 1];
        for (int n = 0; n < frames; n++)
            prefix[n + 1] = prefix[n] + power[n];
        var result = new float[(frames - window) / hop + 1];
        for (int i = 0; i < result.Length; i++)
        {
            double mean = (prefix[i * hop + window] - prefix[i * hop]) / window;
            // The offset cancels the gain the K filters have around 1 kHz. The -120 for near
            // silence lies under the Silence gate, so LoudnessRange ignores it.
            result[i] = mean > 1e-12 ? (float)(-0.691 + 10 * Math.Log10(mean)) : -120f;
        }
        return result;
    }

    /// <summary>Loudness range (LU) of short-term loudness values: 10th to 95th percentile after the absolute and the -20 LU relative gate.</summary>
    public static float LoudnessRange(float[] shortTerm)
    {
        var gated = shortTerm.Where(l => l > Silence).ToArray();
        if (gated.Length == 0)
            return 0f;
        // Averages power, not decibels: -20 and -30 give about -22.6, which puts the relative gate
        // at -42.6.
        double mean = 10 * Math.Log10(gated.Average(l => Math.Pow(10, l / 10)));
        var kept = gated.Where(l => l > mean - 20).OrderBy(l => l).ToArray();
        if (kept.Length == 0)
            return 0f;
        // Picks the nearest rank without interpolating; of 21 sorted values, the 95th percentile
        // is index 19 and the 10th is index 2.
        float P(double q) => kept[Math.Clamp((int)Math.Round(q * (kept.Length - 1)), 0, kept.Length - 1)];
        return P(0.95) - P(0.10);
    }

    /// <summary>
    /// The fundamental (Hz) of a mono stretch from a normalised difference function (the first dip
    /// under 0.2 between <paramref name="minHz"/> and <paramref name="maxHz"/>), or 0 when it has none.
    /// </summary>
    public static float Fundamental(ReadOnlySpan<float> mono, int sampleRate, float minHz, float maxHz)
    {
        int minLag = Math.Max(2, (int)(sampleRate / maxHz)), maxLag = (int)(sampleRate / minHz) + 1;
        // Every lag is compared over the same number of samples, so the sums are comparable, and
        // the furthest read, at lag maxLag + 1, is the last sample. At least 2 * maxLag + 1
        // samples are needed.
        int span = mono.Length - maxLag - 1;
        if (span < maxLag)
            return 0f;
        var d = new float[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double s = 0;
            for (int n = 0; n < span; n++)
            {
                float e = mono[n] - mono[n + lag];
                s += e * e;
            }
            d[lag] = (float)s;
        }
        double running = 0;
        var norm = new float[d.Length];
        norm[0] = 1f;
        for (int lag = 1; lag < d.Length; lag++)
        {
            running += d[lag];
            // Divides by the mean difference up to this lag, which keeps tiny lags, where any
            // signal resembles itself, from passing as a dip. Silence gives 1 throughout and so no
            // pitch.
            norm[lag] = running > 0 ? (float)(d[lag] * lag / running) : 1f;
        }
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            // Takes the first dip rather than the deepest, as multiples of the period dip too and
            // would read an octave or more low.
            if (norm[lag] >= 0.2f)
                continue;
            while (lag + 1 <= maxLag && norm[lag + 1] < norm[lag])
                lag++;
            float a = norm[lag - 1], b = norm[lag], c = norm[lag + 1];
            float denom = a - 2f * b + c;
            // Fits a parabola through the three points for a lag between samples. With 0.10, 0.05
            // and 0.15 around lag 100 the shift is -0.17, so 44100 Hz gives about 441.7 Hz instead
            // of 441.
            float shift = MathF.Abs(denom) > 1e-9f ? 0.5f * (a - c) / denom : 0f;
            return sampleRate / (lag + Math.Clamp(shift, -0.5f, 0.5f));
        }
        return 0f;
    }

    /// <summary>Magnitudes in dB: [bin, column], bins up to <paramref name="maxHz"/>, a Hann window of <paramref name="size"/> (a power of two) every <paramref name="hop"/> frames, channels averaged.</summary>
    public static float[,] Spectrogram(ReadOnlySpan<float> samples, int channels, int sampleRate, int size, int hop, float maxHz)
    {
        int frames = samples.Length / channels;
        int columns = Math.Max(0, (frames - size) / hop + 1);
        // Bin b lies at b * sampleRate / size Hz; 5000 Hz at 44100 with size 2048 gives 233 bins.
        int bins = Math.Min(size / 2, (int)(maxHz * size / sampleRate) + 1);
        var result = new float[bins, columns];
        var re = new float[size];
        var im = new float[size];
        for (int col = 0; col < columns; col++)
        {
            for (int k = 0; k < size; k++)
            {
                int n = col * hop + k;
                float x = 0f;
                for (int c = 0; c < channels; c++)
                    x += samples[n * channels + c];
                re[k] = x / channels * (0.5f - 0.5f * MathF.Cos(MathF.Tau * k / size));
                im[k] = 0f;
            }
            Fft(re, im);
            for (int b = 0; b < bins; b++)
                result[b, col] = Db(MathF.Sqrt(re[b] * re[b] + im[b] * im[b]) * 4f / size);
        }
        return result;
    }

    /// <summary>In-place radix-2 FFT.</summary>
    private static void Fft(float[] re, float[] im)
    {
        int n = re.Length;
        // Puts the input in bit-reversed order, j counting with its bits mirrored: for n = 8,
        // index 1 swaps with 4 and 3 with 6. The i < j test keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Merges transforms of half the length into ones of length len, which works only when n is
        // a power of two.
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            float wr = (float)Math.Cos(angle), wi = (float)Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                float cr = 1f, ci = 0f;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    float tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    // The old cr is still needed for ci, so the new value waits in a temporary.
                    float next = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = next;
                }
            }
        }
    }

    /// <summary>
    /// A second-order filter with coefficients already divided by a0. It is a struct that changes
    /// itself in Step, so it must be kept in a plain variable; stepping a copy would lose its
    /// memory.
    /// </summary>
    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double z1, z2;

        public double Step(double x)
        {
            double y = b0 * x + z1;
            // z1 must take the old z2 before the next line replaces it.
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }

    /// <summary>The K-weighting's head shelf (about +4 dB above 2 kHz), at any sample rate.</summary>
    private static Biquad KShelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        // The tangent makes up for the frequency warping of the digital filter, so the shelf stays
        // at the same Hz at any rate. Low frequencies pass at gain 1 and the highest at vh, about
        // 1.58.
        double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>The K-weighting's low cut (about 38 Hz).</summary>
    private static Biquad KHighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1 + k / q + k * k;
        // The numerator 1, -2, 1 sums to zero, so a constant offset in the samples dies away
        // instead of counting as loudness.
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}
