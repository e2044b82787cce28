/*
 * Covers how SteeringControl turns the steer input into a command for each suspension, and how
 * PropertyToggleSetter switches a vehicle between handling presets. The steering tests use
 * disabled suspensions, step until the command has settled and then read steerAngle. The preset
 * tests tap a button or call ChangePreset, then read the values that arrived in the steering, the
 * gearbox and the suspension toggles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Game.Vehicle;
using Game.Vehicle.Assists;
using Game.Vehicle.Chassis;
using Game.Vehicle.Drivetrain;

namespace Game.Tests.Vehicle.Assists;

[Collection(VehicleStatics.Name)]
public sealed class SteeringControlTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>A steering object below the root steering one disabled suspension (so only the command is under test).</summary>
    private static (SteeringControl steer, Suspension sus) Build(DrivingFixture f, VehicleParent vp)
    {
        var sus = f.Scene.CreateObject("Front Suspension", vp.Transform).AddComponent<Suspension>();
        sus.Enabled = false;
        sus.steerFactor = 0.8f;
        var steer = f.Scene.CreateObject("Steering Wheel", vp.Transform).AddComponent<SteeringControl>();
        steer.steeredWheels = [sus];
        return (steer, sus);
    }

    /// <summary>
    /// The command is steer input times steerFactor times the speed curve's share, so full lock at
    /// 30 m/s gives 0.8 * 0.1 = 0.08. With applyInReverse off, reversing at the same speed keeps
    /// the full 0.8.
    /// </summary>
    [Theory]
    [InlineData("at rest", 0f, true, 1f)]
    [InlineData("30 m/s forward", 30f, true, 0.1f)]
    [InlineData("30 m/s reverse", -30f, true, 0.1f)]
    [InlineData("30 m/s reverse, reverse unlimited", -30f, false, 1f)]
    public void Full_lock_follows_the_speed_curve(string name, float forwardSpeed, bool applyInReverse, float share)
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(velocity: new Vector3(0f, 0f, forwardSpeed));
        var (steer, sus) = Build(f, vp);
        steer.applyInReverse = applyInReverse;
        vp.SetSteer(1f);
        f.Step(120);
        Assert.True(MathF.Abs(sus.steerAngle - 0.8f * share) < Tolerance, $"{name}: steer command {sus.steerAngle}, expected {0.8f * share}");
    }

    [Fact]
    public void Disabled_and_inverted_suspensions_take_no_or_mirrored_steering()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var (steer, sus) = Build(f, vp);
        var rear = f.Scene.CreateObject("Rear Suspension", vp.Transform).AddComponent<Suspension>();
        rear.Enabled = false;
        rear.steerInverted = true;
        // Both suspensions get the same half steer. The front one has steering disabled and must
        // stay at 0, while the rear one keeps its default steerFactor and mirrors the input to
        // -0.5.
        steer.steeredWheels = [sus, rear];
        sus.steerEnabled = false;
        vp.SetSteer(0.5f);
        f.Step(120);
        Assert.Equal(0f, sus.steerAngle, 4);
        Assert.Equal(-0.5f, rear.steerAngle, 3);
    }

    [Fact]
    public void Steering_wheel_model_turns_about_its_z_axis()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var (steer, _) = Build(f, vp);
        steer.rotate = true;
        steer.maxDegreesRotation = 90f;
        vp.SetSteer(-1f);
        f.Runtime.RunSeconds(3f);
        Assert.Equal(-90f, steer.steerRot, 1);
        // Local Euler angles are read back as positive here, so a turn of -90 degrees appears as
        // 270.
        Assert.Equal(270f, steer.Transform.LocalEulerAngles.Z, 0);
    }
}

/// <summary>
/// Each preset carries vehicle-wide settings plus a list of flags per suspension, and both levels
/// are matched by position: wheels to suspensionProperties, and preset to the toggle's properties.
/// </summary>
[Collection(VehicleStatics.Name)]
public sealed class PropertyToggleSetterTests
{
    [Fact]
    public void Button_cycles_three_presets_and_applies_each()
    {
        using var f = new DrivingFixture();
        f.Runtime.Input.AddButton("Change Steering", Key.C);
        var vp = f.Vehicle();
        var steer = vp.GameObject.AddComponent<SteeringControl>();
        var gearbox = f.Scene.CreateObject("Transmission", vp.Transform).AddComponent<GearboxTransmission>();
        var susObj = f.Scene.CreateObject("Rear Left", vp.Transform);
        var sus = susObj.AddComponent<Suspension>();
        sus.Enabled = false;
        var toggle = susObj.AddComponent<SuspensionPropertyToggle>();
        toggle.sus = sus;
        // The order matters, because a preset's flags are applied by index: the first drives
        // steerEnable and the second steerInvert.
        toggle.properties =
        [
            new SuspensionToggledProperty { property = SuspensionToggledProperty.Properties.steerEnable },
            new SuspensionToggledProperty { property = SuspensionToggledProperty.Properties.steerInvert },
        ];
        var setter = vp.GameObject.AddComponent<PropertyToggleSetter>();
        setter.steerer = steer;
        setter.transmission = gearbox;
        setter.suspensionProperties = [toggle];
        setter.changeButton = "Change Steering";
        // Each preset differs from its neighbours in at least one recorded value, so a skipped or
        // half-applied preset shows up in the list below.
        setter.presets =
        [
            new PropertyTogglePreset { limitSteer = true, wheels = [new IndividualPreset { preset = [false, false] }] },
            new PropertyTogglePreset { limitSteer = false, skidSteerTransmission = true, wheels = [new IndividualPreset { preset = [false, false] }] },
            new PropertyTogglePreset { limitSteer = true, wheels = [new IndividualPreset { preset = [true, true] }] },
        ];
        f.Step();

        // Each entry holds the preset index, limitSteer, skidSteerDrive, and the enable and invert
        // flags, in that order.
        var seen = new List<(int, bool, bool, bool, bool)>();
        // Four presses over three presets also prove the wrap: starting from preset 0, the indices
        // run 1, 2, 0, 1.
        for (int press = 0; press < 4; press++)
        {
            f.Device.Tap(Key.C);
            f.Step();
            f.Step();
            seen.Add((setter.currentPreset, steer.limitSteer, gearbox.skidSteerDrive, toggle.properties[0].toggled, toggle.properties[1].toggled));
        }
        Assert.Equal(
            [(1, false, true, false, false), (2, true, false, true, true), (0, true, false, false, false), (1, false, true, false, false)],
            seen);
    }

    /// <summary>
    /// Seven wraps to 7 mod 3 = 1. Minus one has to become 2, which the C# remainder alone would
    /// not give, since -1 % 3 is -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(7, 1)]
    public void Preset_index_wraps_both_ways(int requested, int expected)
    {
        using var f = new DrivingFixture();
        var setter = f.Scene.CreateObject("Setter").AddComponent<PropertyToggleSetter>();
        setter.presets = [new PropertyTogglePreset(), new PropertyTogglePreset(), new PropertyTogglePreset()];
        setter.ChangePreset(requested);
        Assert.Equal(expected, setter.currentPreset);
    }

    [Fact]
    public void Missing_parts_and_no_presets_are_skipped()
    {
        using var f = new DrivingFixture();
        var setter = f.Scene.CreateObject("Setter").AddComponent<PropertyToggleSetter>();
        // No presets are set yet, so this call passes only if an empty choice is ignored without
        // an exception.
        setter.ChangePreset(1);
        setter.presets = [new PropertyTogglePreset { wheels = [new IndividualPreset { preset = [true] }] }];
        // The preset holds a flag for this slot but the toggle is null, and neither steerer nor
        // transmission is assigned; each has to be skipped. With a single preset, index 3 wraps to
        // 0.
        setter.suspensionProperties = [null!];
        setter.ChangePreset(3);
        Assert.Equal(0, setter.currentPreset);
    }
}
