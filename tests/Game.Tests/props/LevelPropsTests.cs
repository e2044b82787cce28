/*
 * Simulates built levels to check their props and the shapes of the stunt park's ramps and loop.
 * Some tests load a full level through LevelFixture, while the loop and ramp tests build only what
 * they need on a bare Runtime and step its physics themselves. The driving tests gather extremes
 * such as top height or least upright tilt on every step and judge them after the run, because the
 * interesting moment falls somewhere in the middle. Levels must be built before physics is
 * stepped, and the static CollisionDestroy.playNow is cleared before it is read.
 */
using System.Numerics;
using Content.Levels;
using Engine.Logging;
using Engine.Physics;
using Game.Props;
using Game.Tests.Control;
using Game.Vehicle.Stunts;

namespace Game.Tests.Props;

[Collection(VehicleStatics.Name)]
public sealed class LevelPropsTests
{
    [Theory]
    [InlineData(StuntPark.Name)]
    [InlineData(Pursuit.Name)]
    [InlineData(FreeRoam.Name)]
    [InlineData(CanyonRun.Name)]
    public void Every_level_carries_lamps_and_breakable_props_that_stand_still_until_hit(string name)
    {
        CollisionDestroy.playNow = false;
        using var f = new LevelFixture(DrivingLevels.All.First(l => l.Name == name));
        f.Run(2f);
        var props = new List<CollisionDestroy>();
        f.Scene.FindObjectsOfType(props);
        Assert.NotEmpty(props);
        // Two seconds of simulation let anything that overlaps or settles badly show up: one piece
        // turned non-kinematic means that a prop broke without being hit.
        Assert.All(props, p => Assert.All(p.streetComponent, rb => Assert.True(rb.IsKinematic, $"{rb.Name} broke at rest")));
        Assert.False(CollisionDestroy.playNow);
        var blinks = new List<lightBlink>();
        f.Scene.FindObjectsOfType(blinks);
        Assert.NotEmpty(blinks);
        for (int i = 0; i < f.Runtime.Log.Count; i++)
            Assert.False(f.Runtime.Log[i].Level == LogLevel.Error, f.Runtime.Log[i].Message);
    }

    [Fact]
    public void A_body_flung_through_the_start_cones_of_the_stunt_park_breaks_one()
    {
        CollisionDestroy.playNow = false;
        using var f = new LevelFixture(StuntPark.Definition);
        var cone = f.Scene.Find("Start Cone 2")!.GetComponent<CollisionDestroy>()!;
        var at = cone.Transform.Position + new Vector3(0f, 0.4f, -6f);
        var o = f.Scene.CreateObject("Projectile");
        o.Transform.Position = at;
        // The collider and the 50 kg body are set up before any time runs, and the speed of 15 m/s
        // is well above walking pace, so the first contact already comes at full speed.
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 50f;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 15f);
        f.Run(1f);
        Assert.All(cone.streetComponent, piece => Assert.False(piece.IsKinematic));
        Assert.True(CollisionDestroy.playNow);
        // Cleared again because the static flag would otherwise stay true for the next test that
        // runs.
        CollisionDestroy.playNow = false;
    }
}

[Collection(VehicleStatics.Name)]
public sealed class StuntParkRunTests
{
    [Fact]
    public void Straight_from_the_start_the_car_leaves_the_kicker_at_full_speed_and_scores_the_jump()
    {
        using var f = new LevelFixture(StuntPark.Definition);
        f.Device.Press(Engine.Input.Key.W);
        var vp = f.Player;
        var stunts = vp.GetComponent<Game.Vehicle.Stunts.StuntDetect>()!;
        float before = 0f, takeOff = -1f;
        bool crashed = false;
        for (int i = 0; i < 60 * 9 && stunts.score == 0f; i++)
        {
            // Wheel contact and speed are read before the step so they can be compared with the
            // state after it; the moment of leaving the ground lies between the two.
            int grounded = vp.groundedWheels;
            float speed = vp.velMag;
            f.Run(LevelFixture.Frame);
            crashed |= vp.crashing;
            if (takeOff < 0f && grounded > 0 && vp.groundedWheels == 0 && vp.Transform.Position.Y > 2f)
                takeOff = vp.velMag;
            else if (takeOff < 0f)
                before = MathF.Max(before, speed);
        }
        // Take-off may lose at most 5% of the best earlier speed. After a best of 20 m/s, for
        // example, the car must leave at more than 19, so a ramp that brakes it fails.
        Assert.True(takeOff > 0.95f * before, $"took off at {takeOff:F1} m/s after {before:F1} m/s");
        Assert.False(crashed);
        Assert.True(stunts.score > 0f, "the jump scored");
    }
}

[Collection(VehicleStatics.Name)]
public sealed class StuntParkLoopTests
{
    [Fact]
    public void A_car_driven_straight_along_the_run_in_at_speed_goes_round_the_loop_and_out_upright()
    {
        using var rt = new Engine.Runtime();
        // Only the vehicle settings, a ground and the loop are built, so nothing else from the
        // level can disturb the car.
        Content.Shared.VehicleSettings.Build(rt);
        LevelKit.Ground(rt, 400f, LevelKit.GrassColor, "grass", LevelKit.Asphalt);
        var entry = Vector3.Zero;
        StuntPark.Loop(rt, entry, LevelKit.Paint("loop", LevelKit.ConcreteColor, "concrete"));
        var heading = Engine.Mathf.Rot.Euler(0f, StuntPark.LoopEntryYaw, 0f);
        var along = Vector3.Transform(Vector3.UnitZ, heading);
        // The car is spawned 40 m back along the entry heading and 1 m up, already facing the
        // loop.
        var car = rt.Scene.Instantiate(Content.Vehicles.SportsCar.Template, entry - along * 40f + Vector3.UnitY, heading);
        var vp = car.GetComponent<Game.Vehicle.VehicleParent>()!;
        // It gets 1.5 s to drop onto its wheels before the speed is set, so the run starts from
        // rest on the ground.
        rt.RunSeconds(1.5f);
        car.GetComponent<Rigidbody>()!.Velocity = along * 26f;
        // leastUp starts at 1, the value of an upright car, and can only fall.
        float top = 0f, leastUp = 1f;
        for (int i = 0; i < 8 * 50; i++)
        {
            // The throttle is set again before every one of the 400 steps.
            vp.SetAccel(1f);
            rt.StepPhysics(1);
            top = MathF.Max(top, car.Transform.Position.Y);
            leastUp = MathF.Min(leastUp, car.Transform.Up.Y);
        }
        // The top of the loop is two radii up; the 2 m of slack allows for the car's position
        // being measured inside the curve.
        Assert.True(top > 2f * StuntPark.LoopRadius - 2f, $"top {top}");
        // Up.Y is the cosine of the tilt, so below -0.9 the car is within about 26 degrees of
        // fully upside down.
        Assert.True(leastUp < -0.9f, "upside down at the top");
        var end = car.Transform.Position;
        Assert.True(end.Z > entry.Z + 10f && car.Transform.Up.Y > 0.9f, $"out of the loop upright: {end}, up {car.Transform.Up}");
        // The loop moves the car sideways on its way round, so the exit is checked against the
        // starting x: at least half of LoopShift and at most four times it.
        Assert.InRange(end.X - (entry - along * 40f).X, StuntPark.LoopShift * 0.5f, StuntPark.LoopShift * 4f);
    }
}

[Collection(VehicleStatics.Name)]
public sealed class RampProfileTests
{
    [Theory]
    [InlineData("Kicker")]
    [InlineData("Flip Ramp")]
    [InlineData("Roll Ramp")]
    public void The_stunt_park_ramps_rise_from_the_ground_with_no_step_along_the_way_up(string name)
    {
        using var rt = new Engine.Runtime();
        StuntPark.Build(rt);
        rt.StepPhysics(1);
        // Each ramp is measured from its own foot; the default arm serves "Roll Ramp", the only
        // other name in the data.
        var foot = name switch { "Kicker" => StuntPark.KickerFoot, "Flip Ramp" => StuntPark.FlipFoot, _ => StuntPark.RollFoot };
        // With samples 0.1 m apart, the limit below is 0.1 × tan 30° + 0.02, about 0.078 m of rise
        // per sample. Drops are not limited.
        const float step = 0.1f;
        float previous = 0f, highest = 0f;
        for (float z = -3f; z < 12f; z += step)
        {
            // Each ray starts 20 m above the foot and reaches 20 m below it, from 3 m before the
            // ramp to almost 12 m past its foot.
            var from = foot + new Vector3(0f, 20f, z);
            Assert.True(rt.Physics.Raycast(from, -Vector3.UnitY, out var hit, 40f));
            float y = hit.Point.Y - foot.Y;
            if (hit.Collider.GameObject.Name.StartsWith(name, StringComparison.Ordinal))
            {
                // No rise steeper than the ramp's own slope (30 degrees at most) over one sample.
                Assert.True(y - previous < step * MathF.Tan(30f * MathF.PI / 180f) + 0.02f, $"step from {previous:F2} to {y:F2} m at {z:F1} m");
                highest = MathF.Max(highest, y);
            }
            // Updated for every hit, not only those on the ramp, so the first ramp sample is
            // compared with the ground before it and a lip at the foot is caught.
            previous = y;
        }
        // Also fails if no ray hit the named ramp, since highest would then still be 0 and the
        // slope check would never have run.
        Assert.True(highest > 1f, $"the ramp rises to {highest:F2} m");
    }
}
