/*
 * Checks driving, parked cars, brake lights, the status counters and the big map in a city built
 * from a fixed seed. Most tests start from Quiet, which turns vehicle spawning off; they pick
 * nodes with Street and NodeOf and put cars down with Car, which fills in the route state a
 * vehicle needs to drive on from a node. They then step frames up to a time limit, gathering flags
 * or sets as they go, and assert on the outcome or on the census figures. Car goes through the
 * static AIContoller.manager, so the city has to be built first, and the shared test collection
 * keeps such tests from running in parallel with each other.
 */
using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.Traffic;

namespace Game.Tests.Traffic;

/// <summary>Traffic in the real city: it keeps going, keeps its lanes, gives way at junctions and shows its brakes.</summary>
[Collection(VehicleStatics.Name)]
public class CityTrafficTests
{
    /// <summary>The city with a few cars of its own and the spawner off, so a test's own cars are the story.</summary>
    /// <summary>The city with its traffic on wheels wherever it drives: the rules here are the wheeled driver's.</summary>
    private static CityScene.Built Quiet(Runtime rt, int cars = 0)
    {
        rt.Input.Backend = new ScriptedInputBackend();
        var city = CityScene.Build(rt, seed: 3, cars: cars, farTraffic: false);
        city.Spawner.createVehicles = false;
        // Leaves room for the cars a test adds itself, since Car raises currentVehicles without
        // going through the spawner.
        city.Manager.maxVehicles = 50;
        return city;
    }

    /// <summary>A traffic car of the city's own templates put down at a pose, driving from the given node.</summary>
    private static AIVehicle Car(Runtime rt, Vector3 at, float yaw, Node from, WayMove way)
    {
        var o = rt.Scene.Instantiate(CityVehicles.TrafficCar(1), at, Engine.Mathf.Rot.Euler(0f, yaw, 0f));
        // The car is instantiated directly, so it is counted by hand here. The boxed-in test
        // relies on this when it expects the removal to lower the count by one.
        AIContoller.manager!.currentVehicles++;
        var v = o.GetComponent<AIVehicle>()!;
        // A fixed seed repeats the car's random choices on each run. Each car gets a generator of
        // its own, so one car's draws do not shift another's.
        v.random = new Engine.Mathf.GameRandom(5);
        v.currentNode = from.GameObject;
        v.wayMove = way;
        // Way, status and target must agree: Right pairs PreviousPoint with the node's nextNode,
        // Left pairs NextPoint with its previousNode, so a Left car follows the path's links
        // backwards.
        v.myStatue = way == WayMove.Right ? RoadTexts.PreviousPoint : RoadTexts.NextPoint;
        v.nextNode = way == WayMove.Right ? from.nextNode : from.previousNode;
        return v;
    }

    /// <summary>The path of the north-south street x = <paramref name="x"/> between z = <paramref name="z0"/> and <paramref name="z1"/>.</summary>
    private static VehiclePath Street(CityScene.Built city, float x, float z0, float z1)
        => city.Graph.Paths.First(p =>
        {
            // Only the path's two end children are tested. Both must lie within 1 m of x, and
            // taking the smaller and larger Z makes the match independent of the direction the
            // path was laid in. First throws if no path fits.
            var a = p.Transform.GetChild(0).Position;
            var b = p.Transform.GetChild(p.Transform.ChildCount - 1).Position;
            return MathF.Abs(a.X - x) < 1f && MathF.Abs(b.X - x) < 1f && MathF.Min(a.Z, b.Z) > z0 && MathF.Max(a.Z, b.Z) < z1;
        });

    /// <summary>
    /// The index is the child's place under the path, and that child must carry a Node; the ! only
    /// silences the compiler.
    /// </summary>
    private static Node NodeOf(VehiclePath p, int i) => p.Transform.GetChild(i).GameObject.GetComponent<Node>()!;

    [Fact]
    public void Two_cars_nose_to_nose_see_each_other_and_get_apart()
    {
        using var rt = new Runtime();
        var city = Quiet(rt);
        // On the street ahead of the start, in sight of the player: neither may simply vanish.
        var street = Street(city, CityLayout.Default.Lines[1], CityLayout.Default.Lines[1], CityLayout.Default.Lines[2]);
        var north = Car(rt, new Vector3(CityLayout.Default.Lines[1] + 3f, 0.8f, 25f), 0f, NodeOf(street, 1), WayMove.Right);
        // One body length plus 0.05 m between centres leaves the noses 5 cm apart. Both cars stand
        // 3 m to the +X side, which is the right-hand lane for the one heading north (+Z) only, so
        // they meet head-on in one lane.
        var south = Car(rt, new Vector3(CityLayout.Default.Lines[1] + 3f, 0.8f, 25f + CityVehicles.CarBody.Z + 0.05f), 180f, NodeOf(street, 2), WayMove.Left);
        bool bothSaw = false;
        float apart = 0f;
        // 2250 steps of 0.02 s give the 45 s named in the message; the loop ends early once the
        // centres are more than 15 m apart.
        for (int i = 0; i < 50 * 45; i++)
        {
            rt.Frame(0.02f);
            // Both must be in reverse in the same frame for this to count, and the flag then stays
            // set, because the gear is dropped again once they have room.
            bothSaw |= north.RearGear && south.RearGear;
            apart = Vector3.Distance(north.Transform.Position, south.Transform.Position);
            if (apart > 15f)
                break;
        }
        Assert.True(bothSaw, "a car touching another nose to nose saw nothing ahead");
        Assert.True(apart > 15f, $"still {apart} m apart after 45 s");
        Assert.False(north.GameObject.IsDestroyed || south.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_car_boxed_in_by_a_wall_behind_and_a_building_ahead_out_of_sight_is_taken_away()
    {
        using var rt = new Runtime();
        var city = Quiet(rt);
        var street = Street(city, CityLayout.Default.Lines[3], CityLayout.Default.Lines[2], CityLayout.Default.Lines[3]);
        var at = new Vector3(CityLayout.Default.Lines[3] + 3f, 0.8f, 120f);
        var car = Car(rt, at, 0f, NodeOf(street, 2), WayMove.Right);
        // The boxes are 1 m thick and centred 3.2 m ahead and behind, so their faces stand 2.7 m
        // from the car's centre. At 14 m wide they leave no way to steer round them.
        foreach (float dz in new[] { 3.2f, -3.2f })
        {
            var wall = rt.Scene.CreateObject(dz > 0 ? "building" : "wall");
            wall.Transform.Position = at + new Vector3(0f, 1f, dz);
            wall.AddComponent<BoxCollider>().Size = new Vector3(14f, 3f, 1f);
        }
        // Taken after Car has counted the vehicle, so a single removal must bring the count to
        // exactly one less.
        int before = city.Manager.currentVehicles;
        bool rearSeen = false;
        for (int i = 0; i < 50 * 60 && !car.GameObject.IsDestroying; i++)
        {
            rt.Frame(0.02f);
            // Gathered over the whole run, as the flag's last value would not show that the wall
            // was seen at some earlier moment.
            rearSeen |= car.rearBlocked;
        }
        Assert.True(rearSeen, "backing off, the rear ray never saw the wall");
        Assert.True(car.GameObject.IsDestroying, $"still boxed in at {car.Transform.Position}");
        Assert.Equal(before - 1, city.Manager.currentVehicles);
    }

    [Fact]
    public void Parked_cars_stand_clear_of_both_lanes()
    {
        using var rt = new Runtime();
        var city = Quiet(rt);
        var parked = rt.Scene.Objects.Where(o => o.Name == "Parked Car").ToList();
        Assert.NotEmpty(parked);
        // A traffic car's outer side on its lane, with a hand's width to spare.
        float lane = CityRoads.LaneWidth + CityVehicles.CarBody.X * 0.5f + 0.3f;
        foreach (var p in parked)
        {
            var at = p.Transform.Position;
            // The distance is taken in X alone, to the nearest north-south centre line. The
            // asserts below then place the car's inner side beyond passing traffic and its outer
            // side no further out than the road's edge.
            float fromLine = CityLayout.Default.Lines.Min(x => MathF.Abs(at.X - x));
            Assert.True(fromLine - CityVehicles.CarBody.X * 0.5f > lane, $"parked at {at}, {fromLine} m from the centre line");
            Assert.True(fromLine + CityVehicles.CarBody.X * 0.5f <= CityRoads.RoadHalfWidth, $"parked at {at} on the pavement");
        }
    }

    [Fact]
    public void Cars_from_all_four_ways_of_an_open_junction_cross_it_one_approach_at_a_time_without_touching()
    {
        using var rt = new Runtime();
        var city = Quiet(rt);
        var census = CityScene.AddCensus(rt, city);
        var junction = city.Graph.Junctions[1, 2];
        // With the signal cycle off and each way set to Go below, no red light holds anyone, so
        // the cars have to settle the order of crossing among themselves.
        junction.TCActive = false;
        var cars = new List<AIVehicle>();
        // Ways are numbered from 1, so the loop includes junction.ways itself.
        for (int k = 1; k <= junction.ways; k++)
        {
            var stop = junction.Way(k)!.GetComponent<Node>()!;
            stop.trafficMode = TrafficMode.Go;
            var toward = Vector3.Normalize(junction.Transform.Position - stop.Transform.Position);
            var right = Vector3.Cross(Vector3.UnitY, toward);
            // Starts 12 m back from the stop node and one lane width to the right. For a car
            // heading +Z, the cross product of up and heading gives +X, its right-hand side.
            var at = stop.Transform.Position - toward * 12f + right * CityRoads.LaneWidth + new Vector3(0f, 0.3f, 0f);
            // If the junction is the stop's previousNode, the path leads away from it, so the car
            // has to run Left, starting from the node after the stop. Otherwise it runs Right from
            // the node before. Either way the stop node comes next and the junction after it.
            bool first = ReferenceEquals(stop.previousNode, junction.GameObject);
            // Yaw is measured from +Z towards +X: a heading of (1, 0, 0) gives 90 degrees and (0,
            // 0, -1) gives 180.
            float yaw = MathF.Atan2(toward.X, toward.Z) * Engine.Mathf.Mathx.Rad2Deg;
            cars.Add(Car(rt, at, yaw, first ? stop.nextNode!.GetComponent<Node>()! : stop.previousNode!.GetComponent<Node>()!,
                first ? WayMove.Left : WayMove.Right));
        }
        Assert.Equal(4, cars.Count);
        // Through: it has reached the junction and is clear of the crossing on its way out.
        var reached = new HashSet<AIVehicle>();
        var through = new HashSet<AIVehicle>();
        for (int i = 0; i < 50 * 40 && through.Count < 4; i++)
        {
            rt.Frame(0.02f);
            foreach (var c in cars)
            {
                // A car that is still approaching can also be more than 16 m away, so distance
                // counts as having left only after the junction has been the car's current node.
                if (ReferenceEquals(c.currentNode, junction.GameObject))
                    reached.Add(c);
                if (reached.Contains(c) && Vector3.Distance(c.Transform.Position, junction.Transform.Position) > 16f)
                    through.Add(c);
            }
        }
        Assert.Equal(4, through.Count);
        Assert.Equal(0, census.hardContacts);
        Assert.True(census.junctionPasses >= 4);
    }

    [Fact]
    public void Traffic_cars_and_bikes_carry_brake_lights_that_light_while_they_stand()
    {
        using var rt = new Runtime();
        rt.Input.Backend = new ScriptedInputBackend();
        var city = CityScene.Build(rt, seed: 3, cars: 12);
        rt.RunSeconds(0.5f);
        var traffic = city.Manager.vehicles.Where(v => v.vehicleStatus == VehicleStatus.AI).ToList();
        Assert.NotEmpty(traffic);
        foreach (var v in traffic)
        {
            // Cars keep their lamps in VehicleControl and bikes in BikeControl, so a vehicle needs
            // one of the two. The lamps must exist on all of them, but must be lit only on those
            // slower than 1.
            var lights = v.GetComponent<VehicleControl>()?.carLights.brakeLights ?? v.GetComponent<BikeControl>()!.bikeLights.brakeLights;
            Assert.NotEmpty(lights);
            if (v.vehicleSpeed < 1f)
                Assert.All(lights, l => Assert.True(l.Enabled && l.Intensity > 0f, $"{v.Name} stands with its brake lights dark"));
        }
    }

    [Fact]
    public void The_status_counters_are_hidden_until_the_developer_key()
    {
        using var rt = new Runtime();
        var keys = new ScriptedInputBackend();
        rt.Input.Backend = keys;
        var city = CityScene.Build(rt, seed: 3, cars: 2);
        rt.RunSeconds(0.2f);
        Assert.False(city.Manager.showStatus);
        Assert.Equal(string.Empty, city.Manager.VehiclesText);
        // The tap is picked up while frames run, so the state is asserted only after another 0.2
        // s.
        keys.Tap(AIContoller.StatusKey);
        rt.RunSeconds(0.2f);
        Assert.True(city.Manager.showStatus);
    }

    [Fact]
    public void The_big_map_opens_on_the_whole_city_with_zoom_left_both_ways()
    {
        using var rt = new Runtime();
        var city = Quiet(rt);
        var big = city.Hud.mapUI.bigMapView!;
        city.Hud.ShowBigMap(true);
        rt.RunSeconds(0.1f);
        // Sizes are compared by magnitude, so the sign they are stored with does not matter. A
        // smaller magnitude means zoomed further in.
        float open = MathF.Abs(big.OrthographicSize);
        // The whole city (wall to wall) fits the picture's height at the opening size.
        Assert.True(open >= CityLayout.Default.BoundaryHalf * CityLayout.Default.PlanScale, $"opens at {open}");
        city.Hud.MapSize(CityHud.ZoomStep);
        rt.RunSeconds(0.1f);
        Assert.True(MathF.Abs(big.OrthographicSize) <= open * 0.85f, $"+ went from {open} to {big.OrthographicSize}");
        // One of the two steps undoes the zoom in above and the other goes past the opening size,
        // which shows that the map does not open at its outer limit.
        city.Hud.MapSize(-2f * CityHud.ZoomStep);
        rt.RunSeconds(0.1f);
        Assert.True(MathF.Abs(big.OrthographicSize) >= open * 1.15f, $"- went to {big.OrthographicSize}");
        // Zoomed right in it shows a few blocks, not the whole city.
        Assert.True(MathF.Abs(GameUI.BigMapSizeMax) < 0.5f * CityLayout.Default.BoundaryHalf * CityLayout.Default.PlanScale);
    }

    /// <summary>Thirty seconds of the city as it starts (30 cars, player on foot): the figures a long run is judged by.</summary>
    [Fact]
    public void A_short_seeded_run_keeps_its_traffic_moving_on_the_road_and_apart()
    {
        using var rt = new Runtime();
        rt.Input.Backend = new ScriptedInputBackend();
        var city = CityScene.Build(rt, seed: 2, cars: 30);
        var census = CityScene.AddCensus(rt, city);
        rt.RunSeconds(30f);
        // Some of the 30 cars may be taken away during the run, but no more than ten, and the
        // spawner must not go above the starting number.
        Assert.InRange(census.LiveCars, 20, 30);
        Assert.True(census.MovingShare > 0.5f, $"moving share {census.MovingShare}");
        Assert.True(census.OffRoadShare < 0.01f, $"off-road share {census.OffRoadShare}");
        Assert.Equal(0, census.hardContacts);
        Assert.Equal(0, census.WedgedNow);
        Assert.Equal(0f, census.gridlockSeconds);
        Assert.True(census.junctionPasses > 20, $"{census.junctionPasses} junction passes");
        // Thirty samples in thirty seconds: the census took one per second, so the shares above
        // cover the whole run.
        Assert.Equal(30, census.samples.Count);
    }
}
