/*
 * Checks the road network and its signals at two scales. Tests of naming, linking, lamps and the
 * outer wall build the real city, while those that need exact control over nodes and junctions use
 * the small street of TrafficFixture. Either way the scene is stepped before anything is read, and
 * faults in the network are looked for in the runtime's log through Messages and Errors.
 */
using System.Numerics;
using Content.City;
using Engine;
using Game.Traffic;

namespace Game.Tests.Traffic;

[Collection(nameof(CityStatics))]
public class RoadGraphTests
{
    [Fact]
    public void The_city_graph_is_linked_named_and_marked_two_way()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt);
        rt.StepPhysics(2);
        Assert.Equal(0, Errors(rt));
        foreach (var path in city.Graph.Paths)
        {
            Assert.StartsWith("Path-", path.Name);
            var t = path.Transform;
            // Nodes are the children of their path in driving order and are numbered from 1. On a
            // path of eight, node "1" alone has firistNode set and node "8" alone has the state
            // NextPoint; the seven before it have PreviousPoint.
            for (int i = 0; i < t.ChildCount; i++)
            {
                var node = t.GetChild(i).GameObject.GetComponent<Node>()!;
                Assert.Equal((i + 1).ToString(), node.Name);
                Assert.NotNull(node.previousNode);
                Assert.NotNull(node.nextNode);
                Assert.Equal(RoadTexts.TwoWay, node.mode);
                Assert.Equal(i == t.ChildCount - 1 ? RoadTexts.NextPoint : RoadTexts.PreviousPoint, node.nodeState);
                Assert.Equal(i == 0, node.firistNode);
            }
            // The link before the first node leads out of the path to a junction, recognised by
            // its WaysControl.
            Assert.NotNull(t.GetChild(0).GameObject.GetComponent<Node>()!.previousNode!.GetComponent<WaysControl>());
        }
        foreach (var j in city.Graph.Junctions)
        {
            Assert.StartsWith("Way-", j.Name);
            Assert.InRange(j.ways, 2, 4);
            // Way counts from 1 but waysConnected from 0, hence k - 1.
            for (int k = 1; k <= j.ways; k++)
                Assert.Same(j.Way(k)!.GetComponent<Node>(), j.waysConnected[k - 1]);
        }
    }

    [Fact]
    public void A_path_whose_first_node_is_no_way_stays_one_way_and_a_missing_link_is_logged()
    {
        // Without a way at A the first node belongs to no junction, and that alone keeps all nodes
        // at OneWay. The lone node has no neighbours, so it logs the missing link and never gets a
        // nodeState.
        using var f = new TrafficFixture(wayAtA: false);
        var lone = f.Rt.Scene.CreateObject("lone").AddComponent<Node>();
        f.Rt.StepPhysics(1);
        Assert.All(f.Nodes, n => Assert.Equal(RoadTexts.OneWay, n.mode));
        Assert.Contains(Messages(f.Rt), m => m == "previousNode is missing on :  Node lone");
        Assert.Null(lone.nodeState);
    }

    /// <summary>Phase 1 greens way 1, phase 2 way 2; three seconds of amber between; the cycle freezes past 300 m.</summary>
    [Fact]
    public void The_signal_phases_cycle_green_amber_and_freeze_when_the_player_is_away()
    {
        using var f = new TrafficFixture();
        var j = f.B;
        j.ways = 2;
        // The last but one node of the street is borrowed as a second way, so that two signals can
        // be compared at a single junction.
        j.way2 = f.Nodes[^2].GameObject;
        j.TCActive = true;
        j.TrafficTime = 2f;
        j.trafficNumbers = [1, 2, 0];
        var w1 = f.Nodes[^1];
        var w2 = f.Nodes[^2];
        f.Rt.StepPhysics(1);
        Assert.Equal((TrafficMode.Go, TrafficMode.Stop), (w1.trafficMode, w2.trafficMode));
        // Each phase takes 2 s of green and 3 s of amber. At 2.1 s both ways show amber, at 5.1 s
        // phase 2 is green, and at 10.1 s the cycle is back in phase 1.
        f.Rt.RunSeconds(2.1f);
        Assert.Equal((TrafficMode.Wait, TrafficMode.Wait), (w1.trafficMode, w2.trafficMode));
        f.Rt.RunSeconds(3f);
        Assert.Equal(2, j.TrafficNumber);
        Assert.Equal((TrafficMode.Stop, TrafficMode.Go), (w1.trafficMode, w2.trafficMode));
        f.Rt.RunSeconds(5f);
        Assert.Equal(1, j.TrafficNumber);

        // One metre beyond the limit. Four seconds would be enough to move the timer if the cycle
        // were still running, so an unchanged value shows the freeze.
        f.Viewpoint.Transform.Position = j.Transform.Position + new System.Numerics.Vector3(301f, 0f, 0f);
        float timer = j.TrafficTimer;
        f.Rt.RunSeconds(4f);
        Assert.Equal(timer, j.TrafficTimer);
        Assert.True(w1.trafficNode);
    }

    [Fact]
    public void Inactive_signals_keep_every_way_green()
    {
        // The fixture does not set TCActive, so its junctions run no cycle.
        using var f = new TrafficFixture();
        f.Rt.RunSeconds(5f);
        Assert.All(f.Nodes, n => Assert.Equal(TrafficMode.Go, n.trafficMode));
    }

    [Fact]
    public void A_wall_closes_the_city_past_its_outer_streets_on_every_side()
    {
        using var rt = new Runtime();
        CityScene.Build(rt);
        rt.StepPhysics(1);
        float outer = CityLayout.Default.Lines[^1] + CityRoads.RoadHalfWidth;
        // The start point is shifted sideways by the vector at right angles to dir. For +X and an
        // outermost line L it is (outer, 1, -L): on the edge of the last street, looking outwards.
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Along an outer street, where nothing else stands in the way.
            var from = new Vector3(0f, 1f, 0f) + new Vector3(dir.Z, 0f, -dir.X) * CityLayout.Default.Lines[^1] + dir * outer;
            Assert.True(rt.Physics.Raycast(from, dir, out var hit, 400f), $"open towards {dir}");
            // Projecting on dir gives the distance from the centre as a positive number for all
            // four sides, so one range fits them all.
            float reach = Vector3.Dot(hit.Point, dir);
            Assert.InRange(reach, outer + 10f, CityLayout.Default.BoundaryHalf * 1.5f);
        }
    }

    [Fact]
    public void Signal_heads_show_their_node_near_the_player_and_go_dark_beyond_200_m()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt);
        rt.StepPhysics(5);
        // Found by distance rather than by name: this one is well within the 200 m limit, the
        // second one below lies just beyond it.
        var head = city.Graph.Heads.Find(h => System.Numerics.Vector3.Distance(h.Transform.Position, city.Player.Transform.Position) < 150f)!;
        var mode = head.nodeComponent!.trafficMode;
        Assert.Equal(mode == TrafficMode.Stop, head.redLight!.ActiveSelf);
        Assert.Equal(mode == TrafficMode.Wait, head.yellowLight!.ActiveSelf);
        Assert.Equal(mode == TrafficMode.Go, head.greenLight!.ActiveSelf);
        var far = city.Graph.Heads.Find(h => System.Numerics.Vector3.Distance(h.currentNode!.Transform.Position, city.Player.Transform.Position) > 201f)!;
        Assert.False(far.redLight!.ActiveSelf || far.yellowLight!.ActiveSelf || far.greenLight!.ActiveSelf);
    }

    [Fact]
    public void Empty_paths_and_a_junction_without_ways_do_not_fail()
    {
        using var f = new TrafficFixture();
        // Author runs here on a path without children, and the junction and player are emptied
        // before the first step, so the car meets all three gaps at once.
        f.Rt.Scene.CreateObject("empty path").AddComponent<VehiclePath>().Author();
        f.B.ways = 0;
        f.B.way1 = null;
        f.Manager.player = null;
        var car = f.CarAt(5);
        f.Rt.RunSeconds(20f);
        Assert.True(float.IsFinite(car.Transform.Position.Z));
        Assert.Contains(Messages(f.Rt), m => m.Contains("has no ways"));
    }

    /// <summary>
    /// Copies the log into a list that the assertions can search; the skidmark tests use it too.
    /// </summary>
    internal static List<string> Messages(Runtime rt)
    {
        var list = new List<string>();
        for (int i = 0; i < rt.Log.Count; i++)
            list.Add(rt.Log[i].Message);
        return list;
    }

    private static int Errors(Runtime rt)
    {
        int n = 0;
        for (int i = 0; i < rt.Log.Count; i++)
            if (rt.Log[i].Level == Engine.Logging.LogLevel.Error)
                n++;
        return n;
    }
}
