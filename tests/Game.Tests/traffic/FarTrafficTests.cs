/*
 * Checks that a traffic vehicle keeps its behaviour whether it runs on its wheels or far, and that
 * the change between the two follows its distance from the viewpoint. The fixture tests add a
 * TrafficDetail, which does the switching, set the viewpoint and a car, then step the runtime and
 * read IsFar, speed and pose. The route test instead has CityRoute build the whole city once per
 * mode and compares the nodes passed. The viewpoint is placed before the first step, because that
 * step already decides how the car runs. The runs share static state such as AIContoller.manager,
 * so the class sits in the CityStatics collection and doesn't run in parallel with others of that
 * collection.
 */
using System.Numerics;
using Content.City;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Traffic;

namespace Game.Tests.Traffic;

/// <summary>Far traffic: driven along the graph without wheels, handed back to the wheels near the viewpoint without a jump.</summary>
[Collection(nameof(CityStatics))]
public class FarTrafficTests
{
    /// <summary>
    /// About 5 km off along X while the fixture's cars drive along Z, so their own progress hardly
    /// alters the distance: 100 m of driving still leaves it near 5,000 m.
    /// </summary>
    private static readonly Vector3 Away = new(5000f, 2f, 100f);

    /// <summary>
    /// Returned so that a test can set farTraffic before the first step; callers that drop the
    /// result run with the default settings.
    /// </summary>
    private static TrafficDetail Detail(TrafficFixture f) => f.Manager.GameObject.AddComponent<TrafficDetail>();

    [Fact]
    public void A_far_car_stops_at_a_red_way_queues_behind_the_held_car_and_goes_on_green()
    {
        using var f = new TrafficFixture();
        Detail(f);
        f.Viewpoint.Transform.Position = Away;
        // The last node in the list is the one whose signal the cars obey; holding it at Stop
        // makes the stop last until the test releases it.
        var stopNode = f.Nodes[^1];
        stopNode.trafficMode = TrafficMode.Stop;
        var first = f.CarAt(4);
        var second = f.CarAt(0);
        // The follower takes the leader's width values, so the two cars don't differ in them when
        // the queue gap is measured.
        second.widthDistance = first.widthDistance;
        second.maxWidthDistance = first.maxWidthDistance;
        f.Rt.RunSeconds(30f);

        Assert.True(first.IsFar && second.IsFar);
        Assert.True(first.trafficStop);
        Assert.True(second.queued);
        Assert.True(first.Far!.speed < 0.1f && second.Far!.speed < 0.1f, $"speeds {first.Far!.speed} {second.Far!.speed}");
        float front = first.raycastPoint!.Position.Z;
        // The nose may rest up to 1 m earlier than StopShort asks, but not beyond the node itself.
        Assert.InRange(front, stopNode.Transform.Position.Z - FarDrive.StopShort - 1f, stopNode.Transform.Position.Z);
        float gap = first.Transform.Position.Z - second.Transform.Position.Z;
        // Both positions are taken at the same point of a car, so a difference of one body length
        // would be bumper to bumper. The range leaves at most 4 m of clear road between them.
        Assert.InRange(gap, CityVehicles.CarBody.Z, CityVehicles.CarBody.Z + 4f);
        // No wheels carry a far car, so its ride height has to come from the far drive itself.
        Assert.InRange(first.Transform.Position.Y, 0.7f, 0.8f);

        stopNode.trafficMode = TrafficMode.Go;
        f.Rt.RunSeconds(4f);
        Assert.False(first.trafficStop);
        Assert.True(first.Far!.speed > 3f, $"speed {first.Far!.speed}");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(13)]
    public void A_far_car_takes_the_same_ways_through_the_city_junctions_as_a_car_on_its_wheels(int seed)
    {
        // The same seed gives the same turns only if both modes draw random numbers in the same
        // order; one extra draw in either would part the routes at a later junction.
        var near = CityRoute(farMode: false, seed);
        var far = CityRoute(farMode: true, seed);
        Assert.True(near.Count >= 4, $"the wheeled car passed only {near.Count} nodes");
        // The two cars needn't cover the same ground in the same time, so only the shared start is
        // compared: 7 and 5 nodes compare 5. The minimum of 4 keeps a car that hardly moved from
        // passing.
        int n = Math.Min(near.Count, far.Count);
        Assert.True(n >= 4, $"the far car passed only {far.Count} nodes");
        Assert.Equal(near.Take(n), far.Take(n));
    }

    /// <summary>The nodes a seeded car passes in the quiet city, from the street south of the start, and that it kept to the tarmac.</summary>
    private static List<Vector3> CityRoute(bool farMode, int seed)
    {
        using var rt = new Engine.Runtime();
        rt.Input.Backend = new Engine.Input.ScriptedInputBackend();
        var city = CityScene.Build(rt, seed: 3, cars: 0);
        // With no cars built in and both spawners off, nothing else on the road can hold up the
        // seeded car and change its route.
        city.Spawner.createVehicles = false;
        city.Spawner.createHumans = false;
        city.Manager.maxVehicles = 50;
        var detail = city.Detail;
        detail.farTraffic = farMode;
        // Every car far, wherever the viewpoint stands.
        detail.promoteDistance = detail.demoteDistance = detail.inViewDemoteDistance = 0f;
        // Picks a path whose first and last nodes both lie within 1 m of the same X line, which
        // means it runs along Z.
        var path = city.Graph.Paths.First(p => MathF.Abs(p.Transform.GetChild(0).Position.X - city.Layout.Lines[1]) < 1f
            && MathF.Abs(p.Transform.GetChild(p.Transform.ChildCount - 1).Position.X - city.Layout.Lines[1]) < 1f);
        var from = path.Transform.GetChild(1).GameObject.GetComponent<Node>()!;
        var o = rt.Scene.Instantiate(CityVehicles.TrafficCar(1), from.Transform.Position + new Vector3(CityRoads.LaneWidth, 0.3f, 0f), Quaternion.Identity);
        // The car is set down by hand, so the manager's count has to be raised by hand too.
        AIContoller.manager!.currentVehicles++;
        var v = o.GetComponent<AIVehicle>()!;
        // Seeded before the first frame, so that no turn is drawn from another generator.
        v.random = new Engine.Mathf.GameRandom(seed);
        v.currentNode = from.GameObject;
        v.wayMove = WayMove.Right;
        v.myStatue = RoadTexts.PreviousPoint;
        v.nextNode = from.nextNode;
        // The car drives for a minute with no regard to the viewpoint, and a despawner could take
        // it away mid-route.
        o.GetComponent<DespawnFar>()!.Enabled = false;

        var route = new List<Vector3>();
        SceneObject? last = null;
        // 3,000 frames of 0.02 s make 60 s of driving.
        for (int i = 0; i < 50 * 60; i++)
        {
            rt.Frame(0.02f);
            if (farMode)
                Assert.True(v.IsFar || i < 2, $"step {i}: the car is on its wheels");
            Assert.True(city.Layout.PastKerb(v.Transform.Position) < 1f, $"step {i}: off the road at {v.Transform.Position}");
            // Compared by reference with the last node recorded, so a node counts once however
            // many frames it stays current, yet is listed again if the car returns to it.
            if (v.currentNode is { } c && !ReferenceEquals(c, last))
            {
                last = c;
                route.Add(c.Transform.Position);
            }
        }
        // Without a junction on the route, equal lists would say nothing about the choice of ways.
        Assert.Contains(route, p => city.Graph.Junctions.Cast<WaysControl>().Any(j => j.Transform.Position == p));
        return route;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_vehicle_promoted_while_moving_keeps_its_pose_and_drives_on_on_its_wheels(int bike)
    {
        using var f = new TrafficFixture();
        // The template must be swapped before CarAt picks one.
        if (bike == 1)
            f.Manager.vehiclesTemplates = [CityVehicles.TrafficBike(0)];
        Detail(f);
        f.Viewpoint.Transform.Position = Away;
        var car = f.CarAt(0);
        // Up to its cruise speed.
        f.Rt.RunSeconds(8f);
        var far = car.Far!;
        Assert.True(car.IsFar);
        // The seated figure's pose and the lamp lenses have nothing to follow while far.
        var resting = car.GetComponentsInChildren<Game.Character.FigurePose>().Cast<Engine.Core.Component>()
            .Concat(car.GetComponentsInChildren<LampGlow>()).ToList();
        Assert.NotEmpty(resting);
        Assert.All(resting, c => Assert.False(c.Enabled));
        // Its sounds are out of the mixer, which weighs every live source each frame.
        int Sounds() => f.Rt.Audio.Sources.Count(s => ReferenceEquals(s.GetComponentInParent<AIVehicle>(), car));
        Assert.Equal(0, Sounds());
        float v0 = far.speed;
        Assert.True(v0 > 8f, $"far speed {v0}");
        var before = car.Transform.Position;
        var body = car.GetComponent<Rigidbody>()!;

        f.Viewpoint.Transform.Position = before + new Vector3(20f, 0f, 0f);
        // A single step has to complete the promotion, as the pose is compared with the one just
        // before it.
        f.Rt.StepPhysics(1);
        Assert.False(car.IsFar);
        Assert.False(body.IsKinematic);
        Assert.All(resting, c => Assert.True(c.Enabled));
        Assert.True(Sounds() > 0, "the promoted car is silent");
        // One step's travel plus 2 cm is allowed: at 10 m/s and a 0.02 s step, 0.22 m.
        float moved = Vector3.Distance(car.Transform.Position, before);
        Assert.True(moved <= v0 * f.Rt.Clock.FixedDeltaTime + 0.02f, $"jumped {moved} m at {v0} m/s");

        float y0 = car.Transform.Position.Y, worstY = 0f, worstV = 0f;
        // The worst value over 50 steps is kept, so a brief drop on the suspension or a dip in
        // speed shows even if the car recovers.
        for (int i = 0; i < 50; i++)
        {
            f.Rt.StepPhysics(1);
            worstY = MathF.Max(worstY, MathF.Abs(car.Transform.Position.Y - y0));
            worstV = MathF.Max(worstV, MathF.Abs(body.Velocity.Length() - v0));
        }
        Assert.True(worstY < 0.03f, $"height changed {worstY} m");
        Assert.True(worstV < 1f, $"speed changed {worstV} m/s");

        var start = car.Transform.Position;
        f.Rt.RunSeconds(3f);
        Assert.False(car.IsFar);
        Assert.True(car.GetComponent<CityVehicleControl>()!.Enabled);
        Assert.True(car.Transform.Position.Z - start.Z > 10f, $"drove {car.Transform.Position.Z - start.Z} m on its wheels");
        Assert.All(car.GetComponent<CityVehicleControl>()!.wheels, w => Assert.True(w.collider.IsGrounded));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_near_the_viewpoint_or_with_far_mode_off_is_never_far(bool farMode)
    {
        using var f = new TrafficFixture();
        Detail(f).farTraffic = farMode;
        if (!farMode)
            f.Viewpoint.Transform.Position = Away;
        var car = f.CarAt(0);
        // With far mode off the car runs on its wheels 5 km from the viewpoint, where its
        // despawner would otherwise act.
        car.GetComponent<DespawnFar>()!.Enabled = false;
        // Checked after each step, so a switch that lasts only one step is caught too.
        for (int i = 0; i < 50 * 8; i++)
        {
            f.Rt.StepPhysics(1);
            Assert.False(car.IsFar, $"far at step {i}");
        }
        Assert.True(car.Transform.Position.Z > 60f, $"at {car.Transform.Position}");
    }

    /// <summary>
    /// Set down 190 m ahead of the main camera, inside the in-view distance: far from the first steps,
    /// as it would be had it driven in from afar. Once it has come near it stays on its wheels in view.
    /// </summary>
    [Fact]
    public void A_car_set_down_beyond_the_promotion_distance_starts_far_even_in_view_and_once_near_stays_near_in_view()
    {
        using var f = new TrafficFixture();
        Detail(f);
        var cam = f.Rt.Scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        var car = f.CarAt(0);
        car.GetComponent<DespawnFar>()!.Enabled = false;
        // Puts viewpoint and camera together, 2 m above the car and the given distance back along
        // Z; the minus in Y is subtracted and so raises them.
        void ViewFrom(float behind)
        {
            var at = car.Transform.Position - new Vector3(0f, -2f, behind);
            f.Viewpoint.Transform.Position = at;
            cam.Transform.Position = at;
        }
        ViewFrom(190f);
        f.Rt.StepPhysics(2);
        Assert.True(car.IsFar);

        ViewFrom(60f);
        f.Rt.StepPhysics(2);
        Assert.False(car.IsFar);
        // The same 190 m that began far now leaves the car near: the outcome depends on the state
        // it comes from, which stops it flipping back in plain view.
        ViewFrom(190f);
        f.Rt.StepPhysics(10);
        Assert.False(car.IsFar);
    }

    [Fact]
    public void Far_steps_and_switching_between_far_and_near_allocate_nothing()
    {
        using var f = new TrafficFixture();
        Detail(f);
        f.Viewpoint.Transform.Position = Away;
        var car = f.CarAt(0);
        car.GetComponent<DespawnFar>()!.Enabled = false;
        f.Rt.RunSeconds(2f);
        var near = car.Transform.Position + new Vector3(20f, 0f, 0f);
        void Cycle()
        {
            f.Viewpoint.Transform.Position = near;
            f.Rt.StepPhysics(2);
            f.Viewpoint.Transform.Position = Away;
            f.Rt.StepPhysics(2);
        }
        // One cycle runs unmeasured, so that work done only on the first switch doesn't count as
        // allocation.
        Cycle();
        Assert.True(car.IsFar);
        Assert.Equal(0, TestSupport.Allocation.LeastAllocated(() => f.Rt.StepPhysics(5)));
        Assert.Equal(0, TestSupport.Allocation.LeastAllocated(Cycle));
        Assert.True(car.IsFar);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_junction_far_from_the_player_keeps_its_signal_cycle_only_while_far_traffic_drives(bool farMode)
    {
        using var f = new TrafficFixture();
        Detail(f).farTraffic = farMode;
        f.Viewpoint.Transform.Position = Away;
        f.B.TrafficTime = 2f;
        f.B.trafficNumbers[0] = 1;
        f.B.TCActive = true;
        var way = f.Nodes[^1];
        // A running cycle must show both Go and Stop within the 12 s, while a halted one can't
        // show the two.
        var seen = new HashSet<TrafficMode>();
        for (int i = 0; i < 50 * 12; i++)
        {
            f.Rt.StepPhysics(1);
            seen.Add(way.trafficMode);
        }
        Assert.Equal(farMode, seen.Contains(TrafficMode.Go) && seen.Contains(TrafficMode.Stop));
    }

    [Fact]
    public void A_far_car_beyond_the_despawn_distance_stays_and_counts()
    {
        using var f = new TrafficFixture();
        Detail(f);
        // The viewpoint is 5 km away with the despawner left on, so it is being far that must keep
        // the car in the scene, the count and the list.
        f.Viewpoint.Transform.Position = Away;
        var car = f.CarAt(2);
        f.Rt.RunSeconds(2f);
        Assert.True(car.IsFar);
        Assert.False(car.GameObject.IsDestroying);
        Assert.Equal(1, f.Manager.currentVehicles);
        Assert.Contains(car, f.Manager.vehicles);
    }
}
