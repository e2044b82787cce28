/*
 * Tests how walkers steer on pavements laid by the fixture, either a ring round a block or one
 * straight strip. Each test places walkers, steps physics and watches positions: they must stay on
 * the walkable surface, keep clear of posts and each other, and turn back where there is no room.
 * Other cases cover allocation, a missing surface or body, and a walker pushed off the pavement.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Character;
using Game.Tests.Traffic;
using TestSupport;

namespace Game.Tests.Character;

[Collection(nameof(CityStatics))]
public class WalkerTests
{
    private const int Steps = 50;

    [Fact]
    public void Walkers_go_round_the_block_on_the_pavement_for_a_minute_turning_at_every_corner()
    {
        using var f = new PavementFixture().Ring();
        // One walker each on the west, north and east strips, so they begin on different sides of
        // the ring.
        Walker[] walkers = [f.Walk(new(2f, 0f, 10f), 0), f.Walk(new(12f, 0f, 22f), 3), f.Walk(new(22f, 0f, 6f), 6)];
        var ways = new int[walkers.Length];
        var walked = new float[walkers.Length];
        var last = walkers.Select(w => w.Transform.Position).ToArray();
        for (int s = 0; s < 60 * Steps; s++)
        {
            f.Rt.StepPhysics(1);
            for (int i = 0; i < walkers.Length; i++)
            {
                var at = walkers[i].Transform.Position;
                Assert.True(f.Rt.Nav.IsWalkable(at), $"walker {i} left the pavement at {at} after {s} steps");
                // Adds up the path step by step, as the straight distance from the start would
                // shrink again on a closed round.
                walked[i] += PavementFixture.Flat(at, last[i]);
                last[i] = at;
                var h = walkers[i].Heading;
                // One bit for each direction: 1 for +x, 2 for -x, 4 for +z, 8 for -z. A heading
                // mostly along +x sets 1, and a full round gives 1 + 2 + 4 + 8 = 15.
                ways[i] |= MathF.Abs(h.X) > 0.5f ? (h.X > 0f ? 1 : 2) : (h.Z > 0f ? 4 : 8);
            }
        }
        for (int i = 0; i < walkers.Length; i++)
        {
            Assert.True(ways[i] == 15, $"walker {i} went only ways {ways[i]}");
            // Allows 15 percent below full walking speed, which leaves room for turning at corners
            // but not for standing about.
            Assert.True(walked[i] > 0.85f * walkers[i].walkSpeed * 60f, $"walker {i} walked {walked[i]} m");
            Assert.Equal(CharacterAnimation.Walk, walkers[i].GetComponent<AnimationPlayer>()!.CurrentState);
        }
    }

    /// <summary>
    /// The columns are the post's x, its radius and whether the walker gets by on a pavement from x
    /// 0 to 4. A post at 1.2 with radius 1 covers 0.2 to 2.2 and leaves 1.8 m; one at 2 with radius
    /// 2.2 covers -0.2 to 4.2 and leaves nothing.
    /// </summary>
    public static TheoryData<string, float, float, bool> Posts => new()
    {
        { "post on the walker's lane", 2.4f, 0.5f, true },
        { "post in the middle", 2f, 0.5f, true },
        { "post by the kerb, clear of the lane", 0.5f, 0.5f, true },
        { "wide post leaves room on one side only", 1.2f, 1f, true },
        { "parked car across the pavement", 2f, 2.2f, false },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public void A_walker_steps_round_an_obstacle_or_turns_back_when_it_fills_the_pavement(string why, float x, float radius, bool passes)
    {
        using var f = new PavementFixture().Strip();
        var walker = f.Walk(new(2.4f, 0f, 5f));
        var post = f.Post(new(x, 0f, 30f), radius).Transform.Position;
        float nearest = float.MaxValue, farthest = 0f;
        for (int s = 0; s < 30 * Steps; s++)
        {
            f.Rt.StepPhysics(1);
            var at = walker.Transform.Position;
            Assert.True(f.Rt.Nav.IsWalkable(at), $"{why}: off the pavement at {at}");
            nearest = MathF.Min(nearest, PavementFixture.Flat(at, post));
            // The farthest point is kept because the final position says little about a walker
            // that may have turned back.
            farthest = MathF.Max(farthest, at.Z);
        }
        Assert.True(nearest >= radius + walker.radius, $"{why}: came within {nearest} m");
        // The comparison binds tighter than the equality: `passes` must match whether the walker
        // got beyond z 32, 2 m past the post at 30.
        Assert.True(passes == farthest > post.Z + 2f, $"{why}: got to z {farthest}");
    }

    [Fact]
    public void Two_walkers_meeting_head_on_pass_each_other()
    {
        using var f = new PavementFixture().Strip();
        var up = f.Walk(new(2f, 0f, 5f), 1);
        // Same x and 70 m apart, so without steering aside they would walk into each other.
        var down = f.Walk(new(2f, 0f, 75f), 2);
        float nearest = float.MaxValue;
        for (int s = 0; s < 40 * Steps; s++)
        {
            f.Rt.StepPhysics(1);
            nearest = MathF.Min(nearest, PavementFixture.Flat(up.Transform.Position, down.Transform.Position));
        }
        Assert.True(nearest >= up.radius + down.radius, $"came within {nearest} m");
        // `up` started 70 m behind in z, so being more than 10 m ahead proves they have passed.
        Assert.True(up.Transform.Position.Z > down.Transform.Position.Z + 10f, $"up at {up.Transform.Position}, down at {down.Transform.Position}");
    }

    [Fact]
    public void Walking_round_the_block_and_round_each_other_allocates_nothing()
    {
        using var f = new PavementFixture().Ring();
        f.Walk(new(2f, 0f, 10f), 0);
        f.Walk(new(2f, 0f, 18f), 1);
        f.Walk(new(12f, 0f, 22f), 2);
        f.Post(new(12f, 0f, 2f), 0.4f);
        // Two seconds of warm-up let first-time work finish before the measured stretch of 10
        // steps.
        f.Rt.StepPhysics(2 * Steps);
        Assert.Equal(0, Allocation.LeastAllocated(() => f.Rt.StepPhysics(Steps / 5)));
    }

    [Fact]
    public void Without_a_surface_or_a_body_a_walker_stands_still()
    {
        using var f = new PavementFixture();
        var lost = f.Walk(new(10f, 0f, 10f));
        var bodiless = f.Walk(new(20f, 0f, 10f));
        // Neither walker has a pavement, since no strip was laid; this one also lacks a body, and
        // stepping it must not throw.
        bodiless.body = null;
        f.Rt.StepPhysics(5 * Steps);
        Assert.True(PavementFixture.Flat(lost.Transform.Position, new(10f, 0f, 10f)) < 0.05f);
        Assert.Equal(0f, lost.Speed);
        Assert.Equal(0f, bodiless.Speed);
    }

    [Fact]
    public void A_walker_pushed_off_the_pavement_walks_back_onto_it()
    {
        using var f = new PavementFixture().Strip();
        var walker = f.Walk(new(2f, 0f, 20f));
        f.Rt.StepPhysics(Steps);
        var body = walker.body!;
        // Moves the body 6 m outside the strip's edge at x 0 and keeps its height, so it stays on
        // the ground.
        body.Position = new Vector3(-6f, body.Position.Y, 20f);
        f.Rt.StepPhysics(8 * Steps);
        Assert.True(f.Rt.Nav.IsWalkable(walker.Transform.Position), $"at {walker.Transform.Position}");
    }
}
