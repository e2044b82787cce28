/*
 * Loads whole driving levels and checks their props and the stunt park's main jump by simulating
 * them. The first class shows that breakable props survive two seconds untouched and that a heavy
 * ball can break one. The second drives the player's car over the kicker with the throttle key
 * held. CollisionDestroy.playNow is static and outlives a fixture, so tests that read it clear it
 * first.
 */
using System.Numerics;
using Content.Levels;
using Engine.Logging;
using Engine.Physics;
using Game.Props;
using Game.Tests.Control;

namespace Game.Tests.Levels;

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
        // A piece counts as unbroken while its body is kinematic. Assert.All passes on an empty
        // list, which is why the props are first required to exist.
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
        // The ball starts 6 m short of the cone in z and 0.4 m up. Without gravity it flies level,
        // and at 15 m/s it needs about 0.4 s of the one second simulated.
        var at = cone.Transform.Position + new Vector3(0f, 0.4f, -6f);
        var o = f.Scene.CreateObject("Projectile");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 50f;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 15f);
        f.Run(1f);
        Assert.All(cone.streetComponent, piece => Assert.False(piece.IsKinematic));
        Assert.True(CollisionDestroy.playNow);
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
        var stunts = vp.GetComponent<Game.Vehicle.StuntDetect>()!;
        float before = 0f, takeOff = -1f;
        bool crashed = false;
        // At most 540 steps are run, and the loop ends early once a score appears.
        for (int i = 0; i < 60 * 9 && stunts.score == 0f; i++)
        {
            int grounded = vp.groundedWheels;
            float speed = vp.velMag;
            f.Run(LevelFixture.Frame);
            crashed |= vp.crashing;
            // Take-off is the first step that begins with a wheel down and ends with none, above 2
            // m so that a bounce on low ground does not count. Until then takeOff stays at -1 and
            // the else branch keeps the best speed seen.
            if (takeOff < 0f && grounded > 0 && vp.groundedWheels == 0 && vp.Transform.Position.Y > 2f)
                takeOff = vp.velMag;
            else if (takeOff < 0f)
                before = MathF.Max(before, speed);
        }
        Assert.True(takeOff > 0.95f * before, $"took off at {takeOff:F1} m/s after {before:F1} m/s");
        Assert.False(crashed);
        Assert.True(stunts.score > 0f, "the jump scored");
    }
}
