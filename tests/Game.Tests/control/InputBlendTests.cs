/*
 * Feeds one vehicle from a keyboard and pad reader (BasicInput) and a touch reader
 * (MobileInputGet) at once, and checks what reaches the VehicleParent. Vehicle builds the fixture,
 * the on-screen controls and both readers in a chosen order, then hands the fixture to the test,
 * which must dispose it. Tests set device and touch values, run some simulated time, and only then
 * read the inputs. The tilt flag is static, so the class joins the VehicleStatics collection,
 * whose tests do not run in parallel.
 */
using Engine.Input;
using Game.Control;
using Game.Tests.Vehicle;
using Game.Vehicle;

namespace Game.Tests.Control;

/// <summary>Keys and pad beside on-screen buttons and tilt on one vehicle: per control the stronger push wins, whatever the component order.</summary>
[Collection(VehicleStatics.Name)]
public sealed class InputBlendTests
{
    /// <summary>
    /// Strength is compared by size and the winner keeps its sign: in the fourth row key -0.6 beats
    /// touch 0.4 and steering reads -0.6, where adding the two would give -0.2.
    /// </summary>
    [Theory]
    // key accel, touch accel, key steer, touch steer, expected accel and steer
    [InlineData(0f, 1f, 0f, -1f, 1f, -1f)]
    [InlineData(1f, 0f, 0.6f, 0f, 1f, 0.6f)]
    [InlineData(0.3f, 1f, -0.6f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0f, -0.6f, 0.4f, 0.5f, -0.6f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void The_stronger_push_wins_per_control_in_either_component_order(float keyAccel, float touchAccel, float keySteer, float touchSteer, float accel, float steer)
    {
        // A reader that simply overwrote the other would pass in one component order and fail in
        // the other, so each row runs in both.
        foreach (bool keysFirst in new[] { true, false })
        {
            var (f, m, vp, _) = Vehicle(keysFirst);
            using var _ = f;
            f.Device.HoldAxis(GamepadAxis.RightTrigger, keyAccel);
            f.Device.HoldAxis(GamepadAxis.RightStickX, keySteer);
            m.SetAccel(touchAccel);
            m.SetSteer(touchSteer);
            f.Runtime.RunSeconds(0.1f);
            Assert.True((accel, steer) == (vp.accelInput, vp.steerInput), $"keys first {keysFirst}: {vp.accelInput}, {vp.steerInput}");
        }
    }

    [Fact]
    public void Boost_held_on_either_counts_and_letting_go_of_both_ends_it()
    {
        var (f, m, vp, _) = Vehicle(keysFirst: false);
        using var _ = f;
        m.SetBoost(true);
        f.Step(2);
        Assert.True(vp.boostButton);
        // Touch lets go before B goes down, so the next true can only come from the key.
        m.SetBoost(false);
        f.Device.Press(Key.B);
        f.Runtime.RunSeconds(0.05f);
        Assert.True(vp.boostButton);
        f.Device.Release(Key.B);
        f.Runtime.RunSeconds(0.05f);
        Assert.False(vp.boostButton);
    }

    [Fact]
    public void In_tilt_mode_a_level_device_leaves_key_steering_alone_and_a_lean_outweighs_a_light_key()
    {
        var (f, m, vp, _) = Vehicle(keysFirst: true);
        using var _ = f;
        m.toggleControls();
        Assert.True(MobileInputGet.useAccelerometer);
        f.Device.HoldAxis(GamepadAxis.RightStickX, -0.8f);
        f.Runtime.RunSeconds(0.1f);
        // A level device contributes no steering, so the key's -0.8 arrives whole; yaw matches
        // because AddKeys binds it to the same axis.
        Assert.Equal(-0.8f, vp.steerInput);
        Assert.Equal(-0.8f, vp.yawInput);

        // Now the lean of 0.5 is larger than the key's 0.2 and must win although the two pull in
        // opposite directions.
        f.Device.HoldAxis(GamepadAxis.RightStickX, -0.2f);
        f.Device.SetTilt(new System.Numerics.Vector3(0.5f, -0.85f, 0f));
        f.Runtime.RunSeconds(0.1f);
        Assert.Equal(0.5f, vp.steerInput, 4);
    }

    [Fact]
    public void A_missing_touch_reader_target_leaves_keys_in_charge()
    {
        // No MobileInput is created here, unlike in Vehicle, so MobileInputGet has nothing to read
        // from.
        using var f = new DrivingFixture();
        AddAxes(f);
        var vp = f.Vehicle();
        AddKeys(vp);
        vp.GameObject.AddComponent<MobileInputGet>();
        f.Device.HoldAxis(GamepadAxis.RightTrigger, 0.7f);
        f.Runtime.RunSeconds(0.1f);
        Assert.Equal(0.7f, vp.accelInput);
    }

    private static (DrivingFixture, MobileInput, VehicleParent, MobileInputGet) Vehicle(bool keysFirst)
    {
        var f = new DrivingFixture();
        AddAxes(f);
        var m = MobileInputTests.Hud(f);
        var vp = f.Vehicle();
        MobileInputGet get;
        if (keysFirst)
        {
            AddKeys(vp);
            get = vp.GameObject.AddComponent<MobileInputGet>();
        }
        else
        {
            get = vp.GameObject.AddComponent<MobileInputGet>();
            AddKeys(vp);
        }
        // Past the start-up switch into button mode.
        f.Runtime.RunSeconds(0.3f);
        return (f, m, vp, get);
    }

    // Axes with no dead zone and no ramp, so a held stick reads exactly.
    private static void AddAxes(DrivingFixture f)
    {
        f.Runtime.Input.AddAxis("Test Accel", new AxisBinding { PadAxis = GamepadAxis.RightTrigger, PadDeadZone = 0f });
        f.Runtime.Input.AddAxis("Test Steer", new AxisBinding { PadAxis = GamepadAxis.RightStickX, PadDeadZone = 0f });
        f.Runtime.Input.AddButton("Test Boost", Key.B);
    }

    private static void AddKeys(VehicleParent vp)
    {
        var keys = vp.GameObject.AddComponent<BasicInput>();
        keys.accelAxis = "Test Accel";
        keys.steerAxis = "Test Steer";
        keys.yawAxis = "Test Steer";
        keys.boostButton = "Test Boost";
    }
}
