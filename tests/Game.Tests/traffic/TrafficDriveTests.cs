/*
 * Watches vehicles drive, from single cars on the straight street of TrafficFixture to the full
 * city with its spawner. Tests on the street place a car by CarAt or instantiate the player's car
 * directly, let simulated time pass and then judge position, speed and gear. The player's controls
 * go through GameControl, whose values are static, so tests that set them clear them again in a
 * finally block. The city tests compare the manager's vehicle count with what really lives in the
 * scene.
 */
using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Traffic;

namespace Game.Tests.Traffic;

[Collection(nameof(CityStatics))]
public class TrafficDriveTests
{
    [Fact]
    public void A_traffic_car_follows_the_path_node_to_node_in_its_lane()
    {
        using var f = new TrafficFixture();
        var car = f.CarAt(0);
        f.Rt.RunSeconds(10f);
        // The car starts at z = 30 and nodes are 20 m apart, so passing z = 70 means it has gone
        // through two gaps between nodes.
        Assert.True(car.Transform.Position.Z > 70f, $"at {car.Transform.Position}");
        Assert.InRange(car.Transform.Position.X, -6f, 6f);
        Assert.NotSame(f.Nodes[0].GameObject, car.currentNode);
        Assert.InRange(TrafficFixture.Speed(car), 15f, 45f);
        Assert.Equal(1, car.GetComponent<VehicleControl>()!.currentGear);
    }

    [Fact]
    public void A_red_way_stops_the_car_at_the_last_node_and_green_lets_it_go()
    {
        using var f = new TrafficFixture();
        // The last node before junction B, at z = 170. The car starts at z = 90 and must halt
        // short of z = 195, so it may roll over the node but not into the junction.
        var stopNode = f.Nodes[^1];
        var car = f.CarAt(3);
        f.Rt.StepPhysics(1);
        stopNode.trafficMode = TrafficMode.Stop;
        f.Rt.RunSeconds(20f);
        Assert.True(car.trafficStop);
        Assert.True(TrafficFixture.Speed(car) < 1f, $"speed {TrafficFixture.Speed(car)}");
        Assert.True(car.Transform.Position.Z < f.B.Transform.Position.Z - 5f, $"ran the light to {car.Transform.Position}");
        stopNode.trafficMode = TrafficMode.Go;
        f.Rt.RunSeconds(4f);
        Assert.False(car.trafficStop);
        Assert.True(TrafficFixture.Speed(car) > 5f);
    }

    [Fact]
    public void A_car_queues_behind_a_car_held_at_a_red_way()
    {
        using var f = new TrafficFixture();
        f.Nodes[^1].trafficMode = TrafficMode.Stop;
        var first = f.CarAt(4);
        var second = f.CarAt(0);
        // Moved into the first car's line at z = 32 and given the same lane offsets; otherwise the
        // two could drive side by side and never queue.
        second.Transform.Position = first.Transform.Position with { Z = 32f };
        second.widthDistance = first.widthDistance;
        second.maxWidthDistance = first.maxWidthDistance;
        f.Rt.RunSeconds(30f);
        Assert.True(first.trafficStop);
        float gap = first.Transform.Position.Z - second.Transform.Position.Z;
        // Positions are car centres, so one body length is bumper to bumper and the range allows
        // up to 4 m of free road between them.
        Assert.InRange(gap, CityVehicles.CarBody.Z, CityVehicles.CarBody.Z + 4f);
        Assert.True(TrafficFixture.Speed(second) < 1f, $"speed {TrafficFixture.Speed(second)}");
    }

    [Fact]
    public void A_wall_in_the_way_blocks_the_car_it_honks_waits_and_backs_off()
    {
        using var f = new TrafficFixture();
        var wall = f.Rt.Scene.CreateObject("wall");
        wall.Transform.Position = new Vector3(0f, 1f, 90f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 1f);
        var car = f.CarAt(0);
        f.Rt.RunSeconds(12f);
        Assert.True(car.RearGear);
        Assert.True(car.Transform.Position.Z < 89f);
        // The horn wait (5..10 s), three seconds of holding, then reversing with negative throttle.
        float mostHeld = 0f, leastThrottle = 1f;
        // Samples 14 s in steps of 0.2 s, since the waiting time before the car backs off varies.
        for (int i = 0; i < 70; i++)
        {
            f.Rt.RunSeconds(0.2f);
            mostHeld = MathF.Max(mostHeld, car.stopTimer);
            // The exact comparison works because the timer stops at 3, as the check on mostHeld
            // confirms. Throttle is read only from then on; a cruise of 40, for example, would
            // give -0.4.
            if (car.stopTimer == 3f)
                leastThrottle = MathF.Min(leastThrottle, car.AIAccel);
        }
        Assert.Equal(3f, mostHeld);
        Assert.Equal(CityVehicles.CarCruise / -100f, leastThrottle, 3);
    }

    [Fact]
    public void The_player_drives_a_city_car_from_the_touch_values_and_reverses_through_gear_0()
    {
        using var f = new TrafficFixture();
        var gc = f.Rt.Scene.CreateObject("game control").AddComponent<GameControl>();
        // Touch mode makes the car listen to the values set through gc instead of to keys.
        gc.controlMode = ControlMode.touch;
        var car = f.Rt.Scene.Instantiate(CityVehicles.PlayerCar, new Vector3(20f, 1f, 100f), Quaternion.Identity);
        var vc = car.GetComponent<VehicleControl>()!;
        try
        {
            f.Rt.RunSeconds(1f);
            Assert.Equal(0, vc.currentGear);
            // At a standstill the brake lamps glow.
            Assert.True(vc.carLights.brakeLights[0].Enabled);
            Assert.Equal(8f, vc.carLights.brakeLights[0].Intensity);
            gc.VehicleAccelForward(1f);
            f.Rt.RunSeconds(4f);
            Assert.True(vc.currentGear >= 2, $"gear {vc.currentGear} speed {vc.speed} rpm {vc.motorRPM} z {car.Transform.Position.Z} mt {vc.wheels[2].collider.MotorTorque} wrpm {vc.wheels[2].collider.Rpm}");
            Assert.True(car.Transform.Position.Z > 115f);
            Assert.True(vc.motorRPM is > 500f and <= CityVehicleControl.RevLimit);
            gc.VehicleAccelForward(0f);
            // The brake takes a negative value. Held for 8 s it first stops the car, which was
            // moving towards +Z, and then drives it backwards, so the velocity ends up negative.
            gc.VehicleAccelBack(-1f);
            f.Rt.RunSeconds(8f);
            Assert.Equal(0, vc.currentGear);
            Assert.True(vc.Body!.Velocity.Z < -1f, $"velocity {vc.Body.Velocity}");
            Assert.Equal(VehicleStatus.Player, car.GetComponent<AIVehicle>()!.vehicleStatus);
            Assert.Equal(0, car.GetComponent<AIVehicle>()!.currentGear);
        }
        finally
        {
            // The touch values are static and outlive the runtime; left set, they would drive the
            // car of the next test.
            GameControl.accelFwd = GameControl.accelBack = GameControl.steerAmount = 0f;
        }
    }

    /// <summary>From neutral, up gives gear 1 and a second up within the second is ignored; from gear 1, down is neutral, then reverse, then nothing.</summary>
    [Theory]
    [InlineData(true, "up", 1, false)]
    [InlineData(true, "up up", 1, false)]
    [InlineData(false, "down", 0, true)]
    [InlineData(false, "down wait down", 0, false)]
    [InlineData(false, "down wait down wait down", 0, false)]
    public void A_manual_gearbox_shifts_through_neutral_with_its_delays(bool fromNeutral, string moves, int gear, bool neutral)
    {
        using var f = new TrafficFixture();
        var car = f.Rt.Scene.Instantiate(CityVehicles.PlayerCar, new Vector3(20f, 1f, 100f), Quaternion.Identity);
        var vc = car.GetComponent<VehicleControl>()!;
        f.Rt.StepPhysics(1);
        vc.carSetting.automaticGear = false;
        // Gear 0 stands for both neutral and reverse, and NeutralGear tells them apart. For "down
        // wait down" from gear 1 the pair goes from (1, false) to (0, true) and then to (0,
        // false), which is reverse.
        vc.currentGear = fromNeutral ? 0 : 1;
        vc.NeutralGear = fromNeutral;
        // Cleared so that the first shift is not refused; the 0.2 s behind each "wait" lets the
        // delay of a down shift run out.
        vc.shiftDelay = 0f;
        foreach (var m in moves.Split(' '))
        {
            if (m == "up") vc.ShiftUp();
            else if (m == "down") vc.ShiftDown();
            else f.Rt.RunSeconds(0.2f);
        }
        Assert.Equal((gear, neutral), (vc.currentGear, vc.NeutralGear));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_spawner_keeps_to_the_limit_and_far_unseen_cars_are_removed_unless_they_drive_far(bool farTraffic)
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt, farTraffic: farTraffic);
        Assert.Equal(CityScene.StartingTraffic, city.Manager.currentVehicles);
        city.Manager.maxVehicles = CityScene.StartingTraffic + 2;
        // Full within 12 s; a car stuck out of sight may be taken away, and the spawner fills its place again.
        int most = 0;
        for (int i = 0; i < 50 * 12; i++)
        {
            rt.Frame(0.02f);
            most = Math.Max(most, city.Manager.currentVehicles);
        }
        for (int i = 0; i < 50 * 10 && city.Manager.currentVehicles < city.Manager.maxVehicles; i++)
            rt.Frame(0.02f);
        // The peak is taken after every frame, so equality proves both that the limit was reached
        // and that it was not passed at any frame.
        Assert.Equal(city.Manager.maxVehicles, most);
        Assert.Equal(city.Manager.maxVehicles, city.Manager.currentVehicles);
        // Counted from the scene itself, so a counter that has drifted from the real vehicles is
        // noticed.
        Assert.Equal(city.Manager.currentVehicles, Live(rt));

        // The viewpoint leaves town: every traffic car is then far and unseen.
        var away = rt.Scene.CreateObject("away");
        away.Transform.Position = new Vector3(5000f, 0f, 5000f);
        city.Manager.player = away;
        city.Spawner.createVehicles = false;
        rt.RunSeconds(0.1f);
        // With far traffic all cars outlive the move and are driven in the far form; without it
        // every one is removed.
        int stay = farTraffic ? city.Manager.maxVehicles : 0;
        Assert.Equal(stay, city.Manager.currentVehicles);
        Assert.Equal(stay, Live(rt));
        if (farTraffic)
            Assert.Equal(stay, city.Detail.FarCount);
    }

    [Fact]
    public void A_full_city_spawner_looks_for_no_place_to_put_a_car()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt);
        city.Manager.maxVehicles = city.Manager.currentVehicles;
        city.Spawner.createHumans = false;
        // Only the spawner draws from this sequence: each place it weighs draws a car from it.
        city.Spawner.random = new Engine.Mathf.GameRandom(5);
        rt.RunSeconds(3f);
        Assert.Equal(city.Manager.maxVehicles, city.Manager.currentVehicles);
        // A fresh generator with the same seed gives its first number. The spawner's next number
        // equals it only if nothing was drawn during the 3 s.
        Assert.Equal(new Engine.Mathf.GameRandom(5).Range(0, 1 << 30), city.Spawner.random.Range(0, 1 << 30));
    }

    /// <summary>
    /// Counts the vehicles that carry a DespawnFar and are not destroyed, without looking at the
    /// manager's own counter.
    /// </summary>
    private static int Live(Runtime rt)
    {
        var list = new List<DespawnFar>();
        rt.Scene.FindObjectsOfType(list);
        return list.Count(d => d.vehicle && !d.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_traffic_bike_rides_upright_on_its_two_wheels()
    {
        using var f = new TrafficFixture();
        // Must come before CarAt, which has the spawner pick from these templates.
        f.Manager.vehiclesTemplates = [CityVehicles.TrafficBike(0)];
        var bike = f.CarAt(0);
        var bc = bike.GetComponent<BikeControl>()!;
        f.Rt.RunSeconds(8f);
        // An up vector with Y above 0.95 allows a lean of roughly 18 degrees.
        Assert.True(bike.Transform.Up.Y > 0.95f, $"up {bike.Transform.Up}");
        Assert.True(bike.Transform.Position.Z > 60f, $"at {bike.Transform.Position}");
        Assert.Equal(0f, bc.flipRotate);
        Assert.All(bc.wheels, w => Assert.True(w.collider.IsGrounded));
        Assert.Equal(0f, bc.wheels[0].collider.Transform.LocalPosition.X);
    }

    [Fact]
    public void NaN_controls_leave_the_car_finite()
    {
        using var f = new TrafficFixture();
        var gc = f.Rt.Scene.CreateObject("game control").AddComponent<GameControl>();
        gc.controlMode = ControlMode.touch;
        var car = f.Rt.Scene.Instantiate(CityVehicles.PlayerCar, new Vector3(20f, 1f, 100f), Quaternion.Identity);
        try
        {
            // NaN and infinity go in through the same calls as real touch input, and motor,
            // steering and body must all stay finite afterwards.
            gc.VehicleAccelForward(float.NaN);
            gc.VehicleSteer(float.PositiveInfinity);
            f.Rt.RunSeconds(2f);
            var vc = car.GetComponent<VehicleControl>()!;
            Assert.True(float.IsFinite(vc.motorRPM) && float.IsFinite(vc.steer) && float.IsFinite(car.Transform.Position.Y));
        }
        finally
        {
            // Both statics now hold values that are not finite, so they have to be cleared even
            // when an assertion fails.
            GameControl.accelFwd = GameControl.steerAmount = 0f;
        }
    }
}
