/*
 * Checks the level-wide settings that GlobalControl and TimeMaster publish as statics. Each test
 * builds its own runtime, adds the component, changes a setting and steps physics before reading
 * the result. Since those statics outlive a runtime, a test must step its own components before it
 * trusts a value.
 */
using System.Numerics;
using Engine.Input;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

[Collection(VehicleStatics.Name)]
public sealed class SettingsTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(50, 50)]
    public void Tyre_mark_length_is_at_least_2(int authored, int used)
    {
        using var rt = new Engine.Runtime();
        // The length is set after the component is added, so the static can only match if it is
        // worked out later. An authored 0 or 1 becomes 2, while 50 passes through.
        rt.Scene.CreateObject("g").AddComponent<GlobalControl>().tireMarkLength = authored;
        rt.StepPhysics(1);
        Assert.Equal(used, GlobalControl.tireMarkLengthStatic);
        Assert.Equal(Engine.Core.Layers.NameToLayer("Ignore Wheel Cast"), GlobalControl.ignoreWheelCastLayer);
    }

    [Fact]
    public void World_up_opposes_gravity_and_is_up_without_gravity()
    {
        using var rt = new Engine.Runtime();
        rt.Scene.CreateObject("g").AddComponent<GlobalControl>();
        // A length of 4 shows that the result is normalised as well as negated.
        rt.Physics.Gravity = new Vector3(0f, 0f, -4f);
        rt.StepPhysics(1);
        Assert.Equal(Vector3.UnitZ, GlobalControl.worldUpDir);
        // A zero vector has no direction to negate, so up must return to +Y and not keep the
        // previous +Z.
        rt.Physics.Gravity = Vector3.Zero;
        rt.StepPhysics(1);
        Assert.Equal(Vector3.UnitY, GlobalControl.worldUpDir);
    }

    [Fact]
    public void Half_time_scale_halves_the_step_but_keeps_the_factors_and_the_steps_per_real_second()
    {
        using var rt = new Engine.Runtime();
        var tm = rt.Scene.CreateObject("t").AddComponent<TimeMaster>();
        tm.masterMixer = rt.Audio;
        rt.StepPhysics(1);
        Assert.Equal(2f, TimeMaster.inverseFixedTimeFactor, 4);
        rt.Clock.TimeScale = 0.5f;
        rt.StepPhysics(1);
        Assert.Equal(0.01f, rt.Clock.FixedDeltaTime, 5);
        Assert.Equal(2f, TimeMaster.inverseFixedTimeFactor, 4);
        Assert.Equal(1f, rt.Clock.TimeScale * TimeMaster.inverseFixedTimeFactor, 4);
        long before = rt.Clock.PhysicsStepCount;
        // One real second is 0.5 s of game time, which at 0.01 s a step makes 50 steps; one either
        // way is allowed for rounding.
        rt.RunSeconds(1f);
        Assert.InRange(rt.Clock.PhysicsStepCount - before, 49, 51);
        Assert.True(rt.Audio.GetMixerFloat(TimeMaster.MasterPitch, out float pitch));
        Assert.Equal(0.5f, pitch);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Restart_reloads_the_level_only_with_quick_restart(bool quickRestart, int reloads)
    {
        using var rt = new Engine.Runtime();
        var backend = new ScriptedInputBackend();
        rt.Input.Backend = backend;
        rt.Input.AddButton(GlobalControl.RestartButton, Key.R);
        int loads = 0;
        rt.Scenes.SetList([new Engine.Scenes.SceneDefinition("level", r =>
        {
            var g = r.Scene.CreateObject("g").AddComponent<GlobalControl>();
            g.quickRestart = quickRestart;
        })]);
        rt.Scenes.LoadNow(0);
        // Subscribing after the first load keeps that load out of the count.
        rt.Scenes.SceneLoaded += _ => loads++;
        rt.StepPhysics(2);
        rt.Clock.TimeScale = 0.5f;
        backend.Press(Key.R);
        rt.StepPhysics(3);
        Assert.Equal(reloads, loads);
        Assert.Equal(quickRestart ? 1f : 0.5f, rt.Clock.TimeScale);
    }
}
