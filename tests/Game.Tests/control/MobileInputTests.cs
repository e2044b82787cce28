/*
 * Checks the two input readers separately: touch and tilt through MobileInput and MobileInputGet,
 * then keys and pad through BasicInput. MobileInput holds the clamped button values and the layout
 * objects, and MobileInputGet on the vehicle carries them, or the device tilt, into VehicleParent.
 * Level builds that pair for the tests, which dispose the fixture it returns. They first run 0.3 s
 * so that start-up has settled into button mode before they switch it.
 */
using System.Numerics;
using Engine.Input;
using Game.Control;
using Game.Tests.Vehicle;
using Game.Vehicle;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class MobileInputTests
{
    /// <summary>
    /// Steering is held to -1..1 and the pedals to 0..1, so accel -0.5 becomes 0; NaN, which passes
    /// ordinary comparisons unclamped, must also end as 0.
    /// </summary>
    [Theory]
    [InlineData("steer", 2f, 1f)]
    [InlineData("steer", -3f, -1f)]
    [InlineData("accel", -0.5f, 0f)]
    [InlineData("brake", 1.5f, 1f)]
    [InlineData("ebrake", 0.4f, 0.4f)]
    [InlineData("accel", float.NaN, 0f)]
    public void Button_setters_clamp(string setter, float value, float stored)
    {
        using var f = new DrivingFixture();
        var m = f.Scene.CreateObject("HUD").AddComponent<MobileInput>();
        // The last arm takes every other name, so a new setter needs its own arm or its row would
        // test the hand brake.
        float read = setter switch
        {
            "steer" => Set(m.SetSteer, () => m.steer),
            "accel" => Set(m.SetAccel, () => m.accel),
            "brake" => Set(m.SetBrake, () => m.brake),
            _ => Set(m.SetEbrake, () => m.ebrake),
        };
        Assert.Equal(stored, read);
        m.SetBoost(true);
        Assert.True(m.boost);

        float Set(Action<float> set, Func<float> get)
        {
            set(value);
            return get();
        }
    }

    private static (DrivingFixture f, MobileInput m, VehicleParent vp, MobileInputGet get) Level()
    {
        var f = new DrivingFixture();
        var m = Hud(f);
        var vp = f.Vehicle();
        var get = vp.GameObject.AddComponent<MobileInputGet>();
        return (f, m, vp, get);
    }

    /// <summary>The touch controls with stand-in layout objects.</summary>
    internal static MobileInput Hud(DrivingFixture f)
    {
        var hud = f.Scene.CreateObject("HUD");
        var m = hud.AddComponent<MobileInput>();
        m.left = f.Scene.CreateObject("Left", hud.Transform);
        m.right = f.Scene.CreateObject("Right", hud.Transform);
        m.controlsUI = f.Scene.CreateObject("Pedals", hud.Transform);
        m.acclerometerUI = f.Scene.CreateObject("Tilt Controls", hud.Transform);
        return m;
    }

    [Fact]
    public void Level_opens_in_button_mode_and_two_switches_return_there()
    {
        var (f, m, _, _) = Level();
        using var _ = f;
        f.Runtime.RunSeconds(0.3f);
        Assert.False(MobileInputGet.useAccelerometer);
        var start = Layout(m);
        // Order is left, right, pedals, tilt: in button mode the first three are shown, and in
        // tilt mode only the last.
        Assert.Equal((true, true, true, false), start);

        m.toggleControls();
        Assert.True(MobileInputGet.useAccelerometer);
        Assert.Equal((false, false, false, true), Layout(m));
        m.toggleControls();
        Assert.False(MobileInputGet.useAccelerometer);
        Assert.Equal(start, Layout(m));
    }

    private static (bool, bool, bool, bool) Layout(MobileInput m)
        => (m.left!.ActiveSelf, m.right!.ActiveSelf, m.controlsUI!.ActiveSelf, m.acclerometerUI!.ActiveSelf);

    [Fact]
    public void Tilt_steering_leads_with_the_change_of_tilt()
    {
        var (f, m, vp, get) = Level();
        using var _ = f;
        f.Runtime.RunSeconds(0.3f);
        m.toggleControls();
        f.Device.SetTilt(new Vector3(0.2f, -0.98f, -0.3f));
        // Several steps let the lead from the first change of tilt die away, leaving the plain
        // tilt to compare.
        f.Step(5);
        Assert.Equal(0.2f, vp.steerInput, 4);
        Assert.Equal(0.2f, vp.yawInput, 4);
        // Pitch is the negated z of the tilt, so -0.3 reads as 0.3.
        Assert.Equal(0.3f, vp.pitchInput, 4);

        f.Device.SetTilt(new Vector3(0.25f, -0.97f, -0.3f));
        f.Step();
        // Steering is the tilt plus its change since the last step times deltaFactor: 0.25 + 0.05
        // * deltaFactor. One step later the change is 0 and plain 0.25 remains.
        Assert.Equal(0.25f + 0.05f * get.deltaFactor, vp.steerInput, 3);
        f.Step();
        Assert.Equal(0.25f, vp.steerInput, 4);

        // Back to buttons: the last tilt pitch and yaw stay, steering follows the buttons.
        m.toggleControls();
        m.SetSteer(-0.5f);
        f.Step();
        Assert.Equal(-0.5f, vp.steerInput);
        Assert.Equal(0.3f, vp.pitchInput, 4);
    }

    [Fact]
    public void Tilt_far_past_one_g_clamps_and_does_not_spin_the_vehicle()
    {
        var (f, m, vp, _) = Level();
        using var _ = f;
        f.Runtime.RunSeconds(0.3f);
        m.toggleControls();
        f.Device.SetTilt(new Vector3(40f, -1e6f, float.NaN));
        f.Step(3);
        // The second reading follows a NaN and a huge value, so it also shows that neither sticks
        // in the later inputs. Here x = -40 clamps to -1, and z = 90 is negated and clamps to -1.
        f.Device.SetTilt(new Vector3(-40f, 50f, 90f));
        f.Step(3);
        Assert.Equal(-1f, vp.steerInput);
        Assert.Equal(-1f, vp.pitchInput);
        Assert.True(vp.rb.AngularVelocity.Length() < 1e-3f);
        Assert.True(float.IsFinite(vp.accelInput));
    }

    [Fact]
    public void No_touch_controls_in_the_scene_leave_the_vehicle_alone()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        vp.GameObject.AddComponent<MobileInputGet>();
        // The value is set directly on the vehicle and must survive five steps: with no
        // MobileInput in the scene the reader may not write zeros over it.
        vp.SetAccel(0.4f);
        f.Step(5);
        Assert.Equal(0.4f, vp.accelInput);
    }
}

[Collection(VehicleStatics.Name)]
public sealed class BasicInputTests
{
    [Fact]
    public void Empty_names_write_nothing()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        vp.GameObject.AddComponent<BasicInput>();
        // W and D are held to show that device input does not reach the vehicle through a
        // BasicInput without names; the four values set by hand must come through ten steps
        // unchanged.
        f.Device.Press(Key.W);
        f.Device.Press(Key.D);
        vp.SetAccel(0.3f);
        vp.SetSteer(-0.3f);
        vp.SetPitch(0.3f);
        vp.SetUpshift(0.3f);
        f.Step(10);
        Assert.Equal((0.3f, -0.3f, 0.3f, 0.3f, false), (vp.accelInput, vp.steerInput, vp.pitchInput, vp.upshiftHold, vp.upshiftPressed));
    }

    [Fact]
    public void Named_axes_drive_and_a_bad_device_value_reads_as_rest()
    {
        using var f = new DrivingFixture();
        f.Runtime.Input.AddButton("Upshift", Key.E);
        var vp = f.Vehicle();
        var input = vp.GameObject.AddComponent<BasicInput>();
        input.steerAxis = "Horizontal";
        input.accelAxis = "Vertical";
        input.upshiftButton = "Upshift";
        // NaN on one axis must read as 0 without spoiling the other axis, which still gives its
        // full 1.
        f.Device.HoldAxis(GamepadAxis.LeftStickX, float.NaN);
        f.Device.HoldAxis(GamepadAxis.LeftStickY, 1f);
        f.Step(5);
        Assert.Equal(0f, vp.steerInput);
        Assert.Equal(1f, vp.accelInput);
        f.Device.Tap(Key.E);
        // Only one very short frame runs, so the check sees the press in the frame that takes the
        // tap.
        f.Runtime.Frame(0.001f);
        Assert.True(vp.upshiftPressed);
        Assert.True(vp.rb.AngularVelocity.Length() < 1e-3f);
    }
}
