namespace Engine.Timing;

/// <summary>
/// Game time. Inside a physics step <see cref="DeltaTime"/> reads the step length, as component
/// code written for either callback expects.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float MinimumFixedDeltaTime = 0.0001f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Game time at the start of this frame (scaled).</summary>
    public float Time { get; internal set; }
    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public float UnscaledTime { get; internal set; }
    /// <summary>Game time of the current or last physics step.</summary>
    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>True when the last frame hit the catch-up cap and dropped simulated time.</summary>
    public bool RunningSlowly { get; internal set; }

    /// <summary>Scaled frame time; the step length while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Most game seconds simulated in one frame; the rest is dropped so a stall cannot snowball.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds per real second; 0 pauses physics and game time. Negative or non-finite values are ignored.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
                timeScale = value;
        }
    }

    /// <summary>Physics step length in game seconds, settable at run time; too small or non-finite values are ignored.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (float.IsFinite(value) && value >= MinimumFixedDeltaTime)
                fixedDeltaTime = value;
        }
    }

    /// <summary>Time owed to the physics loop as a fraction of a step (0..1); hosts draw bodies this far between the last two poses.</summary>
    public float InterpolationAlpha => (float)Math.Clamp(Accumulator / fixedDeltaTime, 0.0, 1.0);

    /// <summary>Game seconds owed to the physics loop.</summary>
    internal double Accumulator;
}
