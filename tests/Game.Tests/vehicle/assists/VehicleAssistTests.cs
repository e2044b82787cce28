/*
 * Tests the driving aids in VehicleAssist one at a time: the drift angle it aims for, its scaling
 * by grounded wheels, the extra angular drag after a jump, and the fall speed limit. Each test
 * builds a vehicle with a chosen velocity and wheel contact, enables the aid in question, steps
 * the fixture and reads either the assist's own result or the rigidbody.
 */
using System.Numerics;
using Engine.Mathf;
using Game.Vehicle.Assists;

namespace Game.Tests.Vehicle.Assists;

[Collection(VehicleStatics.Name)]
public sealed class VehicleAssistTests
{
    /// <summary>
    /// Raw steering gives -70 degrees times the input, so 0.5 aims for -35. When steering and slide
    /// point the same way, the input's size no longer matters and the full 70 is used.
    /// </summary>
    [Theory]
    [InlineData("right steer, sliding right: full angle", 1f, 5f, -70f)]
    [InlineData("half right steer, sliding right: full angle", 0.5f, 5f, -70f)]
    [InlineData("half right steer, sliding left: raw steering", 0.5f, -5f, -35f)]
    [InlineData("left steer, sliding right: raw steering", -1f, 5f, 70f)]
    [InlineData("centred steering with a slide: raw steering, 0", 0f, 5f, 0f)]
    public void Auto_drift_aims_for_the_drift_angle(string name, float steer, float slide, float angle)
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(velocity: new Vector3(slide, 0f, 10f));
        var assist = vp.GameObject.AddComponent<VehicleAssist>();
        assist.autoSteerDrift = true;
        assist.driftSpinAssist = 1f;
        assist.driftSpinSpeed = 1f;
        vp.SetSteer(steer);
        f.Step(2);
        Assert.True(MathF.Abs(assist.targetDriftAngle - angle) < 1e-3f, $"{name}: {assist.targetDriftAngle}");
    }

    /// <summary>
    /// The share is an integer division, so 3 of 4 wheels gives 0 and only all four give 1. With
    /// basedOnWheelsGrounded off, three wheels still give the full factor.
    /// </summary>
    [Theory]
    [InlineData(4, true, 1f)]
    [InlineData(3, true, 0f)]
    [InlineData(1, true, 0f)]
    [InlineData(3, false, 1f)]
    public void Grounded_factor_is_the_integer_share_of_grounded_wheels(int grounded, bool basedOnWheels, float factor)
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(grounded: grounded, velocity: new Vector3(6f, 0f, 10f));
        var assist = vp.GameObject.AddComponent<VehicleAssist>();
        assist.basedOnWheelsGrounded = basedOnWheels;
        assist.driftSpinAssist = 1f;
        assist.driftSpinSpeed = 2f;
        // Downforce is switched off so that any yaw measured comes from the spin assist.
        assist.downforce = 0f;
        vp.SetSteer(1f);
        f.Step(10);
        Assert.Equal(factor, assist.groundedFactor);
        float yawRate = vp.rb.AngularVelocity.Y;
        if (factor == 0f)
            Assert.Equal(0f, yawRate, 4);
        else
            Assert.True(yawRate > 0.1f, $"the spin assist should yaw the car right, got {yawRate} rad/s");
    }

    /// <summary>
    /// The raised drag lasts through the ninth airborne step and the body's own 0.05 is back on the
    /// tenth. Upside down, it is already absent after one step.
    /// </summary>
    [Theory]
    [InlineData("upright, 9 steps after take-off", false, 9, VehicleAssist.JumpAngularDrag)]
    [InlineData("upright, 10 steps after take-off", false, 10, 0.05f)]
    [InlineData("upside down, 1 step after take-off", true, 1, 0.05f)]
    public void Angular_drag_after_take_off(string name, bool upsideDown, int airSteps, float drag)
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        vp.rb.AngularDrag = 0.05f;
        if (upsideDown)
            vp.Transform.Rotation = Rot.Euler(0f, 0f, 180f);
        var assist = vp.GameObject.AddComponent<VehicleAssist>();
        assist.angularDragOnJump = true;
        // The vehicle spends three steps on its wheels first, so that losing contact afterwards
        // registers as a take-off.
        f.Step(3);
        DrivingFixture.SetGrounded(vp, 0);
        f.Step(airSteps);
        Assert.True(MathF.Abs(vp.rb.AngularDrag - drag) < 1e-6f, $"{name}: angular drag {vp.rb.AngularDrag}");
    }

    [Fact]
    public void Fall_speed_limit_brakes_only_downwards_by_default()
    {
        using var f = new DrivingFixture();
        var down = f.Vehicle(grounded: 0, velocity: new Vector3(0f, -30f, 0f), name: "Falling");
        var up = f.Vehicle(grounded: 0, velocity: new Vector3(0f, 30f, 0f), name: "Rising");
        // Both vehicles are created at the same place, so one is moved 20 m aside to keep them
        // from colliding.
        up.Transform.Position = new Vector3(20f, 0f, 0f);
        foreach (var v in new[] { down, up })
            v.GameObject.AddComponent<VehicleAssist>().fallSpeedLimit = 10f;
        f.Step(50);
        Assert.InRange(down.rb.Velocity.Y, -15f, -5f);
        // Staying at 30 to two decimals means that neither the limiter nor gravity slows the
        // rising vehicle in this fixture.
        Assert.Equal(30f, up.rb.Velocity.Y, 2);
    }
}
