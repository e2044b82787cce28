/*
 * Checks how a Runtime's clock turns frame time into fixed physics steps. The tests drive whole
 * frames and then read the step count, covering time scale, step length, the cap on steps in one
 * frame and rejected values.
 */
namespace Engine.Tests.Core;

public sealed class ClockTests
{
    /// <summary>
    /// Expected steps are scale / step over one real second: 0.5 / 0.01 = 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0f, 0.02f, 0)]
    [InlineData(1f, 0.01f, 100)]
    [InlineData(0.5f, 0.01f, 50)]
    public void Time_scale_and_step_length_set_the_physics_steps_per_real_second(float scale, float step, int expectedSteps)
    {
        using var rt = new Runtime();
        rt.Clock.TimeScale = scale;
        rt.Clock.FixedDeltaTime = step;
        rt.RunSeconds(1f, frameSeconds: 0.01f);
        Assert.Equal(expectedSteps, rt.Clock.PhysicsStepCount);
        Assert.Equal(scale, rt.Clock.Time, 3);
    }

    [Fact]
    public void A_stalled_frame_runs_at_most_the_step_cap_and_drops_the_rest()
    {
        using var rt = new Runtime();
        // At 0.02 s a step, 5 s would owe 250 steps. The next frame adds just one, so no backlog
        // is carried over.
        rt.Frame(5f);
        Assert.True(rt.Clock.RunningSlowly);
        Assert.Equal(rt.MaxStepsPerFrame, rt.Clock.PhysicsStepCount);
        rt.Frame(0.02f);
        Assert.False(rt.Clock.RunningSlowly);
        Assert.Equal(rt.MaxStepsPerFrame + 1, rt.Clock.PhysicsStepCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_time_values_are_ignored(float bad)
    {
        using var rt = new Runtime();
        rt.Clock.TimeScale = bad;
        rt.Clock.FixedDeltaTime = bad;
        rt.Frame(bad);
        Assert.Equal(1f, rt.Clock.TimeScale);
        Assert.Equal(0.02f, rt.Clock.FixedDeltaTime);
        Assert.Equal(0, rt.Clock.PhysicsStepCount);
    }
}
