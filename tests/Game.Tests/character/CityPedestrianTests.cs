/*
 * Builds the full city and checks how its walkers are stocked: how many start out, how the number
 * rises to the limit, and whether they stay on walkable ground. The manager's own count is
 * compared with the walkers found in the scene. Walkers finds those in play, while AllWalkers also
 * includes the ones parked in the pool.
 */
using Content.City;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Tests.Traffic;
using Game.Traffic;

namespace Game.Tests.Character;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with others in
/// the same collection.
/// </summary>
[Collection(nameof(CityStatics))]
public class CityPedestrianTests
{
    [Fact]
    public void The_city_starts_with_walkers_ahead_of_the_player_and_the_status_counts_them()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt);
        Assert.Equal(CityScene.StartingPedestrians.Length, city.Manager.currentHumans);
        var player = city.OnFoot.Character.Transform.Position;
        var walkers = Walkers(rt);
        Assert.Equal(CityScene.StartingPedestrians.Length, walkers.Count);
        Assert.All(walkers, w => Assert.True(PavementFixture.Flat(w.Transform.Position, player) < 40f));
        // The read-out is the developer's (F4), off at start.
        Assert.False(city.Manager.showStatus);
        city.Manager.showStatus = true;
        rt.Frame(0.02f);
        rt.GuiPass();
        Assert.Equal($"Max Humans: {city.Manager.currentHumans}/{CityScene.MaxHumans}", city.Manager.HumansText);
    }

    [Fact]
    public void For_a_minute_in_the_city_every_walker_keeps_to_the_pavements_within_the_limit()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt);
        // The highest count seen in the minute. Matching it to the limit shows both that the city
        // fills up and that it never goes over at any check.
        int most = 0;
        for (int second = 0; second < 60; second++)
        {
            // Fifty steps make one simulated second, so the walkers are checked once a second.
            rt.StepPhysics(50);
            var walkers = Walkers(rt);
            Assert.Equal(city.Manager.currentHumans, walkers.Count);
            most = Math.Max(most, walkers.Count);
            foreach (var w in walkers)
                if (!w.GetComponent<Knockdown>()!.KnockedDown)
                    Assert.True(rt.Nav.IsWalkable(w.Transform.Position), $"{w.Name} off the pavement at {w.Transform.Position} after {second} s");
        }
        Assert.Equal(CityScene.MaxHumans, most);
    }

    [Fact]
    public void The_walkers_up_to_the_limit_are_built_with_the_city_so_the_first_minute_builds_none()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt);
        // Starting walkers and pooled ones together make up the limit exactly.
        Assert.Equal(CityScene.MaxHumans - CityScene.StartingPedestrians.Length, city.Manager.walkerPool.Count);
        var built = AllWalkers(rt);
        Assert.Equal(CityScene.MaxHumans, built.Count);

        // Stops as soon as the city is full, and gives up after 30 seconds.
        for (int second = 0; second < 30 && city.Manager.currentHumans < CityScene.MaxHumans; second++)
            rt.StepPhysics(50);
        Assert.Equal(CityScene.MaxHumans, city.Manager.currentHumans);
        // Compares the objects themselves, not just their number: a walker destroyed and replaced
        // by a new one would fail here.
        Assert.Equal(built, AllWalkers(rt));
        Assert.All(Walkers(rt), w => Assert.True(rt.Nav.IsWalkable(w.Transform.Position), $"{w.Name} set down off the pavement at {w.Transform.Position}"));
    }

    /// <summary>Every walker object, switched on or parked.</summary>
    private static HashSet<SceneObject> AllWalkers(Runtime rt)
        => rt.Scene.Objects.Where(o => !o.IsDestroyed && o.GetComponent<Walker>() is not null).ToHashSet();

    private static List<Walker> Walkers(Runtime rt)
    {
        var list = new List<Walker>();
        rt.Scene.FindObjectsOfType(list);
        // Destroyed walkers are dropped, so the list can be compared with the manager's count of
        // living ones.
        list.RemoveAll(w => w.GameObject.IsDestroyed);
        return list;
    }
}
