/*
 * Checks when the spawner sets a pedestrian down and how walkers taken away are parked and used
 * again. WithPavement prepares the fixture; a test then changes a condition, runs frames and reads
 * the manager's currentHumans and walkerPool and the spawner's humanTimer. Placing a walker raises
 * currentHumans, whether the spawner's own step or a direct PlaceHuman call did it. DespawnFar
 * lowers it again once the viewpoint is too far off, and the pool keeps the object until
 * PlaceHuman next wants one. The despawn and reuse tests turn createHumans off, so that the
 * spawner adds no walkers of its own to the counts.
 */
using System.Numerics;
using Content.City;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Game.Traffic;

namespace Game.Tests.Traffic;

/// <summary>The spawner's pedestrians on the straight-street fixture, with a small square of pavement round the spawner.</summary>
[Collection(nameof(CityStatics))]
public class PedestrianSpawnTests
{
    /// <summary>
    /// No frame has run when this returns, so a test can still change surfaces, limits or blockers
    /// before the first spawn try. The pavement is a 4 m square centred on the origin.
    /// </summary>
    private static TrafficFixture WithPavement(bool pavement = true)
    {
        var f = new TrafficFixture();
        f.Manager.humansTemplates = [CityPedestrians.Pedestrian(0)];
        if (pavement)
            f.Rt.Nav.AddRectangle(-2f, -2f, 2f, 2f, 0f);
        f.Spawner.createHumans = true;
        return f;
    }

    /// <summary>
    /// The tag lands on the root either way. What tagOnRoot changes is the collider: it then sits
    /// on an untagged child, so the spawner has to look up the parents to find the tag.
    /// </summary>
    private static void Blocker(TrafficFixture f, string tag, Vector3 at, bool tagOnRoot)
    {
        var root = f.Rt.Scene.CreateObject("blocker");
        root.Transform.Position = at;
        var part = tagOnRoot ? f.Rt.Scene.CreateObject("part", root.Transform) : root;
        (tagOnRoot ? root : part).Tag = tag;
        part.AddComponent<BoxCollider>().Size = Vector3.One;
    }

    [Fact]
    public void A_pedestrian_spawns_on_the_walkable_surface_unrotated_and_is_counted()
    {
        using var f = WithPavement();
        f.Rt.Frame(0.02f);
        Assert.Equal(1, f.Manager.currentHumans);
        // Exact equality holds because the timer is set back in the very frame of the try and
        // hasn't begun to run down.
        Assert.Equal(f.Spawner.InstantiateTime, f.Spawner.humanTimer);
        var human = f.Rt.Scene.FindWithTag(Tags.Human)!;
        Assert.True(f.Rt.Nav.IsWalkable(human.Transform.Position), $"at {human.Transform.Position}");
        Assert.Equal(Quaternion.Identity, human.Transform.Rotation);
    }

    [Theory]
    [InlineData("no surface at all", false, 0f)]
    [InlineData("the only pavement is more than 200 m from any spot", false, 1000f)]
    public void No_walkable_point_means_no_pedestrian_but_the_timer_restarts(string why, bool near, float farPavement)
    {
        using var f = WithPavement(near);
        if (farPavement > 0f)
            f.Rt.Nav.AddRectangle(farPavement, farPavement, farPavement + 4f, farPavement + 40f, 0f);
        f.Rt.Frame(0.02f);
        Assert.True(f.Manager.currentHumans == 0, why);
        // A failed try must restart the timer as well, or the search would be repeated every
        // frame.
        Assert.Equal(f.Spawner.InstantiateTime, f.Spawner.humanTimer);
    }

    [Theory]
    [InlineData(Tags.Human, 10f, false, false)]
    [InlineData(Tags.Vehicle, 10f, false, false)]
    [InlineData(Tags.Vehicle, 10f, true, false)]
    [InlineData(Tags.Human, 24f, true, false)]
    [InlineData(Tags.Player, 10f, false, true)]
    [InlineData(Tags.Human, 40f, false, true)]
    public void Anyone_within_25_m_of_the_point_stops_the_spawn(string tag, float distance, bool tagOnRoot, bool spawns)
    {
        // The outcome must not hang on which point of the square is drawn. For 24 the blocker
        // stands at x = 22, and the farthest corner, (-2, 2), is 24.1 m away, still inside 25. For
        // 40 it stands at 38, 36 m from the nearest edge, so it can't block. The player tag
        // doesn't block even at 10 m.
        using var f = WithPavement();
        // The point lies within 2.9 m of the square's centre: 24 m + 2.9 m can still be clear, so that case stands on the square's axis.
        Blocker(f, tag, new Vector3(distance - (distance > 20f ? 2f : 0f), 0.5f, 0f), tagOnRoot);
        f.Rt.Frame(0.02f);
        Assert.Equal(spawns ? 1 : 0, f.Manager.currentHumans);
        Assert.Equal(f.Spawner.InstantiateTime, f.Spawner.humanTimer);
    }

    [Fact]
    public void At_the_limit_nothing_spawns_until_a_despawner_gives_a_place_back()
    {
        using var f = WithPavement();
        f.Manager.maxHumans = 1;
        // Placed directly, yet it counts towards the limit of 1 like a spawned one, so the frame
        // that follows may add nobody.
        f.Spawner.PlaceHuman(f.Manager.humansTemplates[0], new Vector3(0f, 0f, 0f));
        f.Rt.Frame(0.02f);
        Assert.Equal(1, f.Manager.currentHumans);
        Assert.Equal(f.Spawner.InstantiateTime, f.Spawner.humanTimer);

        // The viewpoint leaves: the unseen walker is removed and the next try spawns again.
        var away = f.Rt.Scene.CreateObject("away");
        away.Transform.Position = new Vector3(5000f, 0f, 5000f);
        f.Manager.player = away;
        // The timer was restarted a frame ago, so the removal can be seen alone, before another
        // try is due.
        f.Rt.Frame(0.02f);
        Assert.Equal(0, f.Manager.currentHumans);
        Assert.Null(f.Rt.Scene.FindWithTag(Tags.Human));
        f.Manager.player = f.Viewpoint;
        // One full interval plus a margin, so the next try falls within the run.
        f.Rt.RunSeconds(f.Spawner.InstantiateTime + 0.1f);
        Assert.Equal(1, f.Manager.currentHumans);
    }

    [Fact]
    public void A_despawner_removes_its_walker_only_beyond_its_clear_distance()
    {
        using var f = WithPavement();
        f.Spawner.createHumans = false;
        var human = f.Spawner.PlaceHuman(f.Manager.humansTemplates[0], Vector3.Zero)!;
        var despawn = human.GetComponent<DespawnFar>()!;
        Assert.True(despawn.human && !despawn.vehicle);
        f.Viewpoint.Transform.Position = new Vector3(CityPedestrians.ClearDistance - 1f, 2f, 0f);
        f.Rt.RunSeconds(0.2f);
        Assert.False(human.IsDestroyed);
        // 5 m beyond rather than 1, so that the few steps the walker has taken since can't bring
        // it back inside.
        f.Viewpoint.Transform.Position = new Vector3(CityPedestrians.ClearDistance + 5f, 2f, 0f);
        f.Rt.RunSeconds(0.1f);
        // Taken away: switched off and parked for the spawner, no longer counted.
        Assert.False(human.ActiveInHierarchy);
        Assert.Equal(1, f.Manager.walkerPool.Count);
        Assert.Equal(0, f.Manager.currentHumans);
    }

    [Fact]
    public void A_walker_taken_away_far_off_is_the_next_pedestrian_set_down_afresh_without_a_new_build()
    {
        using var f = WithPavement();
        // A longer strip, up to z = 40, gives the later placements at 10 to 30 m walkable ground.
        f.Rt.Nav.AddRectangle(-2f, -2f, 2f, 40f, 0f);
        f.Spawner.createHumans = false;
        var template = f.Manager.humansTemplates[0];
        var first = f.Spawner.PlaceHuman(template, Vector3.Zero)!;
        var walker = first.GetComponent<Game.Character.Walker>()!;
        // The walker needs a heading and a way of its own first, or the later check for leftovers
        // would prove nothing.
        f.Rt.RunSeconds(1f);
        Assert.NotEqual(Vector3.Zero, walker.Heading);
        f.Viewpoint.Transform.Position = new Vector3(CityPedestrians.ClearDistance + 5f, 2f, 0f);
        f.Rt.RunSeconds(0.1f);
        Assert.False(first.ActiveInHierarchy);
        // The viewpoint returns before the walker is set down, or its despawner would take it away
        // again.
        f.Viewpoint.Transform.Position = new Vector3(0f, 2f, 0f);

        // The measured span takes in the first frame after placing, so work put off until then is
        // counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = f.Spawner.PlaceHuman(template, new Vector3(0f, 0f, 20f));
        f.Rt.Frame(0.02f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, again);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(1, f.Manager.currentHumans);
        Assert.Equal(0, f.Manager.walkerPool.Count);
        // A fresh build of the walker is about 40 KB.
        Assert.True(bytes < 8_000, $"{bytes} B to set a parked walker going");
        Assert.True(Vector3.Distance(first.Transform.Position, new Vector3(0f, 0f, 20f)) < 0.1f, $"at {first.Transform.Position}");

        // It walks on from there as a new one would, not on with its old way and speed.
        f.Rt.RunSeconds(2f);
        Assert.True(walker.Speed > 0.5f, $"speed {walker.Speed}");
        Assert.True(f.Rt.Nav.IsWalkable(first.Transform.Position), $"at {first.Transform.Position}");
        Assert.True(Vector3.Distance(first.Transform.Position, new Vector3(0f, 0f, 20f)) < 5f, $"at {first.Transform.Position}");

        // With none of the drawn look parked, one of another look walks rather than a new build.
        var otherLook = CityPedestrians.Pedestrian(1);
        // The pool is empty here, so this walker is a new object.
        var second = f.Spawner.PlaceHuman(otherLook, new Vector3(0f, 0f, 30f))!;
        // The offset along X alone exceeds the clear distance, so both walkers are taken away
        // wherever they stand along Z.
        f.Viewpoint.Transform.Position = new Vector3(CityPedestrians.ClearDistance + 5f, 2f, 20f);
        f.Rt.RunSeconds(0.1f);
        Assert.Equal(2, f.Manager.walkerPool.Count);
        f.Viewpoint.Transform.Position = new Vector3(0f, 2f, 0f);
        // Both walkers are parked, and the one whose look matches is preferred. The next call asks
        // for a look the pool lacks and gets the walker that is left.
        Assert.Same(second, f.Spawner.PlaceHuman(otherLook, new Vector3(0f, 0f, 10f)));
        Assert.Same(first, f.Spawner.PlaceHuman(CityPedestrians.Pedestrian(2), new Vector3(0f, 0f, 12f)));
        Assert.Equal(0, f.Manager.walkerPool.Count);
    }

    [Fact]
    public void Bad_input_spawns_nothing_and_never_throws()
    {
        using var f = WithPavement();
        f.Spawner.CeateAIHuman(null);
        Assert.Null(f.Spawner.PlaceHuman(null, Vector3.Zero));
        Assert.Null(f.Spawner.PlaceHuman(f.Manager.humansTemplates[0], new Vector3(float.NaN, 0f, 0f)));
        Assert.True(f.Rt.Log.Contains("no pedestrian at", LogLevel.Warning));
        // A spawner moved to no place stays where it was and spawns on the pavement as before.
        f.Spawner.Transform.Position = new Vector3(float.NaN, 0f, float.PositiveInfinity);
        f.Rt.Frame(0.02f);
        Assert.Equal(1, f.Manager.currentHumans);
        Assert.True(f.Rt.Nav.IsWalkable(f.Rt.Scene.FindWithTag(Tags.Human)!.Transform.Position));

        // With no templates the pedestrian step does not run at all.
        f.Manager.humansTemplates = [];
        // Zero means a try is due. The timer still at exactly 0 after the frame shows the step was
        // skipped, since a try would have restarted it.
        f.Spawner.humanTimer = 0f;
        f.Rt.Frame(0.02f);
        Assert.Equal(1, f.Manager.currentHumans);
        Assert.Equal(0f, f.Spawner.humanTimer);
    }
}
