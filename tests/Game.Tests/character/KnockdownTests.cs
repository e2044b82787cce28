/*
 * Drives a car-like body into a walker on a plain strip of pavement and checks what the hit does.
 * A hard hit by something tagged as a vehicle turns the walker from a steered figure into a limp
 * body, which later disappears and frees its place in the manager's count. Car makes the moving
 * body, KnockedDown brings a walker to the fallen state for the tests that start there, and
 * RunUntil steps physics up to a time limit.
 */
using System.Numerics;
using Content.City;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Tests.Traffic;

namespace Game.Tests.Character;

[Collection(nameof(CityStatics))]
public class KnockdownTests
{
    /// <summary>
    /// Physics steps in one simulated second.
    /// </summary>
    private const int Steps = 50;

    /// <summary>A car-sized, car-heavy body tagged "Vehicle", sliding without friction along z at a speed.</summary>
    private static Rigidbody Car(PavementFixture f, Vector3 at, float speed)
    {
        var o = f.Rt.Scene.CreateObject("car");
        o.Tag = Tags.Vehicle;
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = CityVehicles.CarBody;
        // Minimum takes the lower friction of the two surfaces, so zero here means zero on any
        // ground and the car keeps its speed until it hits.
        box.Material = new PhysicMaterial { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = CombineMode.Minimum };
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = CityVehicles.CarMass;
        // Without this the hit could tip or turn the car, and its nose would no longer be half a
        // body length ahead of its centre.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(0f, 0f, speed);
        return rb;
    }

    /// <summary>
    /// The speed needed to throw a walker lies somewhere above 2.5 and no higher than 6.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(6f, true)]
    [InlineData(2.5f, false)]
    public void A_car_that_hits_hard_throws_the_walker_and_a_slow_one_only_pushes(float speed, bool thrown)
    {
        using var f = new PavementFixture().Strip();
        var walker = f.Walk(new(2f, 0f, 5f));
        var knock = walker.GetComponent<Knockdown>()!;
        // Half a second of walking first, so the walker is under way before its position is read.
        f.Rt.StepPhysics(Steps / 2);
        // The car comes up from behind along the pavement, as one mounting the kerb would, its nose 0.6 m short of the walker.
        var z = walker.Transform.Position.Z;
        // Positions are centres, so half the car's length and the walker's radius come off as well
        // as the gap. The height is half the body plus 0.02, which starts it just clear of the
        // ground.
        var car = Car(f, new(2f, CityVehicles.CarBody.Y * 0.5f + 0.02f, z - CityVehicles.CarBody.Z * 0.5f - walker.radius - 0.6f), speed);
        bool touched = false;
        for (int s = 0; s < 4 * Steps; s++)
        {
            f.Rt.StepPhysics(1);
            // Notes whether the nose ever came within 0.05 of the walker's edge. Without it the
            // slow case could pass simply because the car never arrived.
            touched |= car.Position.Z + CityVehicles.CarBody.Z * 0.5f > walker.Transform.Position.Z - walker.radius - 0.05f;
        }
        Assert.True(touched, "the car never reached the walker");
        Assert.Equal(thrown, knock.KnockedDown);
        if (!thrown)
        {
            // A walker that was only pushed keeps its steering and its upright capsule.
            Assert.True(walker.Enabled && walker.GetComponent<CapsuleCollider>()!.Enabled);
            return;
        }
        // Once thrown, walking, the navigation obstacle and the capsule are all off. The box
        // colliders take over and the body may turn freely, so it can tumble.
        Assert.False(walker.Enabled);
        Assert.False(walker.GetComponent<NavObstacle>()!.Enabled);
        Assert.False(walker.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.All(walker.GetComponentsInChildren<BoxCollider>(), c => Assert.True(c.Enabled));
        Assert.Equal(RigidbodyConstraints.None, walker.body!.Constraints);
        Assert.True(walker.GetComponent<AnimationPlayer>()!.GetBool(FigurePose.LimpParameter));
        Assert.True(walker.Transform.Position.Z > z + 2f, $"thrown only to {walker.Transform.Position}");
        // A fallen walker still holds its place in the count until it is removed.
        Assert.Equal(1, f.Manager.currentHumans);
    }

    /// <summary>A walker on the strip, knocked down by a car from behind.</summary>
    private static (Walker Walker, Knockdown Knock) KnockedDown(PavementFixture f)
    {
        var walker = f.Walk(new(2f, 0f, 5f));
        var knock = walker.GetComponent<Knockdown>()!;
        f.Rt.StepPhysics(Steps / 2);
        // The car starts 6 behind at a speed of 10, so it would reach a standing walker in under
        // 0.6 s. The 3 s limit below leaves time to catch one walking away.
        Car(f, new(2f, CityVehicles.CarBody.Y * 0.5f + 0.02f, walker.Transform.Position.Z - 6f), 10f);
        Assert.True(RunUntil(f, () => knock.KnockedDown, 3f));
        return (walker, knock);
    }

    [Fact]
    public void A_knocked_down_walker_lies_a_while_then_goes_and_gives_its_place_back()
    {
        using var f = new PavementFixture().Strip();
        var (walker, knock) = KnockedDown(f);
        // Looks one second before the lying time is up, then half a second after it, so the walker
        // must go within that window.
        f.Rt.RunSeconds(knock.lieSeconds - 1f);
        Assert.False(walker.GameObject.IsDestroyed);
        Assert.Equal(1, f.Manager.currentHumans);
        f.Rt.RunSeconds(1.5f);
        Assert.True(walker.GameObject.IsDestroyed);
        Assert.Equal(0, f.Manager.currentHumans);
    }

    [Fact]
    public void A_knocked_down_walker_left_far_behind_is_removed_not_kept_to_walk_again()
    {
        using var f = new PavementFixture().Strip();
        var (walker, _) = KnockedDown(f);
        var away = f.Rt.Scene.CreateObject("away");
        away.Transform.Position = new Vector3(5000f, 0f, 5000f);
        // The manager now measures from an object thousands of units away, which puts the walker
        // far behind without moving it.
        f.Manager.player = away;
        f.Rt.RunSeconds(0.1f);
        Assert.True(walker.GameObject.IsDestroyed);
        // An empty pool shows that the fallen walker was destroyed and not parked for reuse.
        Assert.Equal(0, f.Manager.walkerPool.Count);
        Assert.Equal(0, f.Manager.currentHumans);
    }

    [Fact]
    public void Something_other_than_a_vehicle_does_not_knock_a_walker_down()
    {
        using var f = new PavementFixture().Strip();
        var walker = f.Walk(new(2f, 0f, 5f));
        f.Rt.StepPhysics(Steps / 2);
        var crate = Car(f, new(2f, 0.5f, walker.Transform.Position.Z - 6f), 12f);
        // Retagged before any physics step runs, so the crate differs from a car in its tag alone.
        // Its size and mass are the same, and 12 is a speed at which a vehicle does throw a
        // walker.
        crate.GameObject.Tag = Tags.Untagged;
        f.Rt.StepPhysics(3 * Steps);
        Assert.False(walker.GetComponent<Knockdown>()!.KnockedDown);
    }

    private static bool RunUntil(PavementFixture f, Func<bool> done, float seconds)
    {
        for (int s = 0; s < seconds * Steps; s++)
        {
            if (done())
                return true;
            f.Rt.StepPhysics(1);
        }
        // Checked once more after the last step, so a condition met by that step still counts.
        return done();
    }
}
