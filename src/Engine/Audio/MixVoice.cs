namespace Engine.Audio;

/// <summary>
/// One playing clip in the software mixer. Gains, rate and tone move to their targets in straight
/// lines over the frame they were set for, so per-frame changes never step; a start fades in and a
/// stop fades out over a few milliseconds, so neither clicks.
/// </summary>
internal sealed class MixVoice
{
    public AudioClip? Clip;
    public AudioSource? Owner;
    public bool Loop;
    public bool IsMain;
    public int Version;
    public AudioBus Bus;
    public double Position;
    /// <summary>A non-looping clip ran out; the mixer tells its source on the next update.</summary>
    public bool Ended;
    public bool Active;
    /// <summary>Volume scale of a one-shot on top of its source's.</summary>
    public float ShotScale = 1f;
    public long StartedAt;

    private float gainL, gainR, rate, filter;
    private float targetL, targetR, targetRate, targetFilter;
    private float stepL, stepR, stepRate, stepFilter;
    private int rampLeft;
    private float fade, fadeStep;
    private bool releasing;
    private float low;

    public bool Releasing => releasing;
    /// <summary>How loud the voice is now (its louder channel's gain through the fades).</summary>
    public float Loudness => Active ? MathF.Max(gainL, gainR) * fade : 0f;

    public void Start(AudioClip clip, AudioSource owner, bool loop, bool main, float fadeSeconds, long now)
    {
        Clip = clip;
        Owner = owner;
        Loop = loop;
        IsMain = main;
        Version = owner.PlayVersion;
        Bus = owner.Bus;
        Position = 0;
        Ended = false;
        Active = true;
        releasing = false;
        ShotScale = 1f;
        StartedAt = now;
        fade = 0f;
        fadeStep = 1f / MathF.Max(1f, fadeSeconds * SoftwareMixer.OutputRate);
        rampLeft = -1;
        low = 0f;
    }

    /// <summary>Fades the voice out; it frees itself when silent.</summary>
    public void Release(float fadeSeconds = SoftwareMixer.StopFadeSeconds)
    {
        if (!Active || releasing)
            return;
        releasing = true;
        IsMain = false;
        fadeStep = -1f / MathF.Max(1f, fadeSeconds * SoftwareMixer.OutputRate);
    }

    /// <summary>New targets, reached in a straight line after <paramref name="rampFrames"/> output frames; the first targets apply at once.</summary>
    public void SetTargets(float left, float right, float playbackRate, float filterCoefficient, int rampFrames)
    {
        targetL = left;
        targetR = right;
        targetRate = playbackRate;
        targetFilter = filterCoefficient;
        if (rampLeft < 0)
        {
            gainL = left;
            gainR = right;
            rate = playbackRate;
            filter = filterCoefficient;
            rampLeft = 0;
            return;
        }
        int n = Math.Max(1, rampFrames);
        stepL = (left - gainL) / n;
        stepR = (right - gainR) / n;
        stepRate = (playbackRate - rate) / n;
        stepFilter = (filterCoefficient - filter) / n;
        rampLeft = n;
    }

    /// <summary>Adds <paramref name="frames"/> stereo frames of this voice into <paramref name="bus"/>.</summary>
    public void MixInto(Span<float> bus, int frames)
    {
        var samples = Clip!.Samples;
        int length = samples.Length;
        const float scale = 1f / short.MaxValue;
        // Locals, not fields, in the loop: the writes into the bus would make the fields reload every sample.
        float gl = gainL, gr = gainR, r = rate, a = filter, lp = low, fd = fade, fs = fadeStep;
        int ramp = rampLeft;
        double pos = Position;
        bool loop = Loop;
        if (ramp == 0 && gl == 0f && gr == 0f && fd >= 1f)
        {
            // Silent (muted, or out of range): only the place in the clip moves on.
            Move(ref pos, r * frames, length);
            Position = pos;
            return;
        }
        int n = 0;
        for (; n < frames; n++)
        {
            if (ramp > 0)
            {
                gl += stepL;
                gr += stepR;
                r += stepRate;
                a += stepFilter;
                if (--ramp == 0)
                {
                    gl = targetL;
                    gr = targetR;
                    r = targetRate;
                    a = targetFilter;
                }
            }
            fd += fs;
            if (fd >= 1f)
            {
                fd = 1f;
            }
            else if (fd <= 0f)
            {
                Active = false;
                break;
            }

            int i = (int)pos;
            float frac = (float)(pos - i);
            float x0 = samples[i] * scale;
            int j = i + 1;
            float x1 = j < length ? samples[j] * scale : loop ? samples[0] * scale : 0f;
            lp += a * (x0 + (x1 - x0) * frac - lp);
            float y = lp * fd;
            bus[2 * n] += y * gl;
            bus[2 * n + 1] += y * gr;

            if (!Move(ref pos, r, length))
                break;
        }
        gainL = gl;
        gainR = gr;
        rate = r;
        filter = a;
        low = lp;
        fade = fd;
        rampLeft = ramp;
        Position = pos;
    }

    /// <summary>Moves the place in the clip on, round the loop; false (and the voice ended) past the end of a one-shot.</summary>
    private bool Move(ref double pos, double by, int length)
    {
        pos += by;
        if (pos < length)
            return true;
        if (Loop)
        {
            pos -= length * Math.Floor(pos / length);
            return true;
        }
        Ended = true;
        Active = false;
        return false;
    }
}
