namespace Engine.Audio;

/// <summary>
/// A look-ahead peak limiter on the stereo mix: the gain each sample needs is held over the look-ahead
/// window and averaged over it, so the gain is already down when a peak leaves the delay (no sample
/// goes over the ceiling) and it never steps. It recovers with <see cref="ReleaseSeconds"/>.
/// </summary>
internal sealed class PeakLimiter
{
    public const int LookAhead = 64;
    public const float ReleaseSeconds = 0.15f;

    private readonly float ceiling;
    private readonly float release;
    private readonly float[] need = new float[LookAhead];
    private readonly float[] held = new float[LookAhead];
    private readonly float[] delayL = new float[LookAhead];
    private readonly float[] delayR = new float[LookAhead];
    private int at;
    private float heldSum = LookAhead;
    private float relaxed = 1f;
    private float windowMin = 1f;

    public PeakLimiter(float ceiling, int sampleRate)
    {
        this.ceiling = ceiling;
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        Array.Fill(need, 1f);
        Array.Fill(held, 1f);
    }

    /// <summary>The gain applied to the last sample out (1 = untouched).</summary>
    public float Gain { get; private set; } = 1f;

    public void Process(ref float left, ref float right)
    {
        float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
        float old = need[at], now = peak > ceiling ? ceiling / peak : 1f;
        need[at] = now;
        // The window's minimum only needs a new search when the value leaving it was the minimum.
        if (now <= windowMin)
        {
            windowMin = now;
        }
        else if (old <= windowMin)
        {
            windowMin = 1f;
            for (int k = 0; k < LookAhead; k++)
                windowMin = MathF.Min(windowMin, need[k]);
        }
        relaxed = MathF.Min(windowMin, relaxed + (1f - relaxed) * release);
        heldSum += relaxed - held[at];
        held[at] = relaxed;
        float gain = MathF.Min(1f, heldSum / LookAhead);

        // The oldest sample in the delay is the one every held value of the window has seen.
        int oldest = (at + 1) % LookAhead;
        float outL = delayL[oldest] * gain, outR = delayR[oldest] * gain;
        delayL[at] = left;
        delayR[at] = right;
        at = oldest;
        if (at == 0)
        {
            // A running sum drifts over minutes of samples; start it afresh once a window.
            heldSum = 0f;
            for (int k = 0; k < LookAhead; k++)
                heldSum += held[k];
        }
        Gain = gain;
        left = Math.Clamp(outL, -ceiling, ceiling);
        right = Math.Clamp(outR, -ceiling, ceiling);
    }
}
