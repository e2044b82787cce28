/*
 * Builds whole cities of several sizes and checks that roads, buildings, boundary, big map and
 * starting traffic fit the size asked for. Nodes and Named gather objects from the graph and the
 * scene, Reachable walks the roads from one junction, and the tests compare these sets with each
 * other and with the census. Most tests ask for no cars, which leaves the layout alone to be
 * judged; one fills the streets to check how a fleet is spread.
 */
using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Game.Traffic;

namespace Game.Tests.Traffic;

/// <summary>Cities of other sizes than the default, built through the real city scene.</summary>
[Collection(nameof(CityStatics))]
public class CityLayoutTests
{
    [Fact]
    public void A_twelve_block_city_has_13_by_13_junctions_every_node_reachable_on_the_road_and_buildings_off_it()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt, cars: 0, blocks: 12);
        var census = CityScene.AddCensus(rt, city);
        rt.StepPhysics(2);
        Assert.DoesNotContain(RoadGraphTests.Messages(rt), m => m.Contains("missing", StringComparison.Ordinal));
        // Twelve blocks in a row have a street on both sides of each, hence 13 lines and 13 × 13
        // crossings.
        Assert.Equal((13, 13), (city.Graph.Junctions.GetLength(0), city.Graph.Junctions.GetLength(1)));
        Assert.Equal(13 * 13, census.junctions.Length);

        var nodes = Nodes(city.Graph);
        var reached = Reachable(city.Graph.Junctions[0, 0].GameObject);
        Assert.All(nodes, n => Assert.Contains(n.GameObject, reached));
        Assert.All(city.Graph.Junctions.Cast<WaysControl>(), j => Assert.Contains(j.GameObject, reached));
        // A distance of 0 past the kerb means on the road. Buildings below must be further out
        // than the pavement is wide, so they stand on neither road nor pavement.
        Assert.All(nodes, n => Assert.Equal(0f, census.pastKerb!(n.Transform.Position)));

        var buildings = Named(rt, "building");
        // Nine buildings a block, 1296 in total.
        Assert.Equal(12 * 12 * 9, buildings.Count);
        Assert.All(buildings, b => Assert.True(census.pastKerb!(b.Transform.Position) > CityPavements.Width, $"building at {b.Transform.Position}"));
        // The wall stands past the outer streets, and the big map opens on all of it round the player.
        Assert.Equal(760f, city.Layout.BoundaryHalf);
        var big = city.Hud.mapUI.bigMapView!;
        city.Hud.ShowBigMap(true);
        rt.RunSeconds(0.1f);
        // The map is drawn at mapScale, so dividing by k returns to world units. The size can be
        // negative, hence Abs; it is half the visible height, and the texture's aspect ratio turns
        // it into half the width.
        float k = city.Hud.mapScale, half = MathF.Abs(big.OrthographicSize) / k, wide = half * big.TargetTexture!.Width / big.TargetTexture.Height;
        var seen = big.Transform.Position / k;
        // The view is centred on the player, not the city, so the offset is taken off each half.
        // With a half height of 900 and an offset of 100, 800 would remain, enough for 760.
        Assert.InRange(city.Layout.BoundaryHalf, 0f, MathF.Min(half - MathF.Abs(seen.Z), wide - MathF.Abs(seen.X)));

        // A city of another size in a second runtime alongside has its own extents.
        using var other = new Runtime();
        var small = CityScene.Build(other, cars: 0, blocks: 1);
        Assert.Equal((2, 2), (small.Graph.Junctions.GetLength(0), small.Graph.Junctions.GetLength(1)));
        // The first city is read again after the second is built, so extents kept in shared state
        // would show up here.
        Assert.Equal(13, city.Layout.Lines.Count);
        Assert.Equal(CityLayout.MaxPlanScale, small.Hud.mapScale);
    }

    /// <summary>
    /// Zero and negative counts lie below the range and 17 above it. Same rather than Equal shows
    /// that the default layout instance itself is used.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(17)]
    public void A_block_count_out_of_range_is_logged_and_the_default_city_built(int blocks)
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt, cars: 0, blocks: blocks);
        Assert.Same(CityLayout.Default, city.Layout);
        Assert.Contains(RoadGraphTests.Messages(rt), m => m.StartsWith($"A city of {blocks} x {blocks} blocks cannot be built", StringComparison.Ordinal));
    }

    /// <summary>More starting cars than the ring round the player holds: the rest spread over the city, a car a node, none near the player.</summary>
    [Fact]
    public void A_big_fleet_starts_spread_over_the_whole_city_one_car_a_node()
    {
        using var rt = new Runtime();
        const int fleet = 150;
        var city = CityScene.Build(rt, seed: 4, cars: fleet, blocks: 6);
        Assert.Equal(fleet, city.Manager.currentVehicles);
        var nodes = Nodes(city.Graph);
        var here = city.Player.Transform.Position;
        var cars = Named(rt, "AIVehicle").Select(o => o.GetComponent<AIVehicle>()!).ToList();
        Assert.Equal(fleet, cars.Count);
        Assert.All(cars, c => Assert.True(Vector3.Distance(c.Transform.Position, here) > CityScene.FirstTrafficDistance - CityRoads.LaneWidth));
        // As many different nodes as cars means that no two cars share one.
        Assert.Equal(fleet, cars.Select(c => c.currentNode).Distinct().Count());
        Assert.Contains(cars, c => Vector3.Distance(c.Transform.Position, here) > 2f * CityScene.LastTrafficDistance);
        // One car a node is only possible while nodes outnumber cars, so this guards the choice of
        // fleet and city size.
        Assert.True(cars.Count < nodes.Count);
    }

    /// <summary>
    /// Lists nodes path by path in child order. Each child of a path is expected to carry a Node.
    /// </summary>
    private static List<Node> Nodes(CityRoads.Graph graph)
    {
        var list = new List<Node>();
        foreach (var p in graph.Paths)
            for (int i = 0; i < p.Transform.ChildCount; i++)
                list.Add(p.Transform.GetChild(i).GameObject.GetComponent<Node>()!);
        return list;
    }

    private static List<SceneObject> Named(Runtime rt, string name)
    {
        var list = new List<SceneObject>();
        // Only objects without a parent count, so a nested part of the same name cannot upset the
        // exact totals.
        foreach (var o in rt.Scene.Objects)
            if (o.Name == name && o.Transform.Parent is null)
                list.Add(o);
        return list;
    }

    /// <summary>Everything a driver can get to from <paramref name="start"/>: along a street both ways, and through a junction onto each of its ways.</summary>
    private static HashSet<SceneObject> Reachable(SceneObject start)
    {
        // An object is marked as seen when it is queued, so loops in the streets end and nothing
        // is visited twice.
        var seen = new HashSet<SceneObject> { start };
        var open = new Queue<SceneObject>([start]);
        while (open.TryDequeue(out var o))
        {
            // A node leads to its two neighbours and a junction to its ways, numbered from 1.
            // Anything else leads nowhere, and null ends are skipped below.
            IEnumerable<SceneObject?> next = o.GetComponent<Node>() is { } n ? [n.previousNode, n.nextNode]
                : o.GetComponent<WaysControl>() is { } j ? Enumerable.Range(1, j.ways).Select(j.Way) : [];
            foreach (var x in next)
                if (x is not null && seen.Add(x))
                    open.Enqueue(x);
        }
        return seen;
    }
}
