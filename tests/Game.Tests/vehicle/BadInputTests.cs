/*
 * Spawns vehicles with one part of their setup made useless, such as a gearbox without a driving
 * gear or a wheel without radius, and drives them under load. DriveAndCheck does the shared work:
 * it steps the physics and tests body, wheels and engine for finite values after each step. The
 * tests then check what the broken part should yield, and in several cases the log text that names
 * the problem. The vehicle without wheels has its own loop, as it has no drivetrain to inspect.
 */
using System.Numerics;
using Engine.Mathf;
using Game.Vehicle.Drivetrain;

namespace Game.Tests.Vehicle;

/// <summary>Broken authoring drives for a while without a NaN reaching the body, and says what is wrong.</summary>
[Collection(VehicleStatics.Name)]
public sealed class BadInputTests
{
    /// <summary>
    /// Steps 0 to 99 run at full throttle and steps 100 to 149 at full brake, all with half
    /// steering, so acceleration, slip and braking are each exercised. Checking inside the loop
    /// names the first quantity that goes bad, before it spreads to the others.
    /// </summary>
    private static void DriveAndCheck(Engine.Runtime rt, Engine.Core.SceneObject car)
    {
        var vp = TestScene.Vp(car);
        for (int i = 0; i < 150; i++)
        {
            vp.SetAccel(i < 100 ? 1f : 0f);
            vp.SetBrake(i >= 100 ? 1f : 0f);
            vp.SetSteer(0.5f);
            rt.StepPhysics(1);
            TestScene.AssertFinite(vp.rb.Velocity, "velocity");
            TestScene.AssertFinite(vp.rb.AngularVelocity, "angular velocity");
            TestScene.AssertFinite(car.Transform.Position, "position");
            foreach (var w in vp.wheels)
            {
                TestScene.AssertFinite(w.currentRPM, "current rpm");
                TestScene.AssertFinite(w.rawRPM, "raw rpm");
                TestScene.AssertFinite(w.forwardSlip, "forward slip");
                TestScene.AssertFinite(w.suspensionParent!.compression, "compression");
            }
            var engine = car.GetComponentInChildren<GasMotor>();
            // The engine values are checked only when a motor with a target drive exists.
            if (engine?.targetDrive is { } d)
            {
                TestScene.AssertFinite(d.rpm, "engine rpm");
                TestScene.AssertFinite(d.torque, "engine torque");
                TestScene.AssertFinite(d.feedbackRPM, "engine feedback");
            }
        }
        // A bad value handed to the body may not show in the velocities read after the step, so
        // the log is searched as well.
        Assert.False(rt.Log.Contains("Rigidbody on"), "a non-finite value reached the body");
    }

    [Fact]
    public void A_gearbox_with_only_neutral_passes_no_drive()
    {
        using var rt = TestScene.Create();
        // The only ratio is 0 and it is also the starting gear, so there is no driving gear to
        // shift into.
        var car = TestScene.Spawn(rt, TestScene.Car with { Gears = [0f], StartGear = 0 });
        DriveAndCheck(rt, car);
        Assert.Equal(0f, car.GetComponentInChildren<GearboxTransmission>()!.newDrive.torque);
        Assert.True(MathF.Abs(car.Transform.Position.Z) < 0.5f);
    }

    [Fact]
    public void An_engine_with_an_empty_torque_curve_gives_no_drive_and_says_so()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt, TestScene.Car with { TorqueCurve = new AnimationCurve() });
        DriveAndCheck(rt, car);
        Assert.True(rt.Log.Contains("torque curve has no keys"));
        Assert.Equal(0f, car.GetComponentInChildren<GasMotor>()!.targetDrive!.torque);
    }

    [Fact]
    public void A_suspension_without_travel_rides_on_its_bump_stops()
    {
        using var rt = TestScene.Create();
        // With no spring travel, something other than the spring has to hold the body above height
        // 0.
        var car = TestScene.Spawn(rt, TestScene.Car with { SuspensionDistance = 0f });
        DriveAndCheck(rt, car);
        Assert.True(rt.Log.Contains("spring travel 0"));
        Assert.True(car.Transform.Position.Y > 0f);
    }

    [Fact]
    public void A_wheel_without_radius_does_not_roll_and_says_so()
    {
        using var rt = TestScene.Create();
        // Both radii are zero, so no wheel speed can be derived from ground speed. The raw rpm
        // must be exactly 0, not just finite.
        var car = TestScene.Spawn(rt, TestScene.Car with { TireRadius = 0f, RimRadius = 0f });
        DriveAndCheck(rt, car);
        Assert.True(rt.Log.Contains("cannot roll"));
        Assert.All(TestScene.Vp(car).wheels, w => Assert.Equal(0f, w.rawRPM));
    }

    [Fact]
    public void A_vehicle_with_no_wheels_falls_and_rests_on_its_body()
    {
        using var rt = TestScene.Create();
        var vp = TestScene.BareVehicle(rt, new Vector3(0f, 2f, 0f));
        for (int i = 0; i < 150; i++)
        {
            vp.SetAccel(1f);
            rt.StepPhysics(1);
            TestScene.AssertFinite(vp.rb.Velocity, "velocity");
            // No wheel supplies a ground normal here, yet the orientation built from it must stay
            // finite in the air and at rest.
            Assert.True(Mathx.IsFinite(vp.norm.Rotation), "normal orientation");
        }
        Assert.Equal(0, vp.groundedWheels);
        Assert.InRange(vp.Transform.Position.Y, 0.3f, 0.7f);
    }
}
