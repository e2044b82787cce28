/*
 * Plays the player's whole trip in the city with scripted keys: F to get in, W to drive, F again
 * to get out. Each test builds an OnFootFixture and a Ride, which gives car and bike the same
 * members so that one test body serves both. GetIn returns only when the character sits and the
 * vehicle has the Player status; keys sent earlier would fall into the boarding. The way out is
 * followed by running frames until Busy turns false.
 */
using System.Numerics;
using Content.City;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Traffic;

namespace Game.Tests.Traffic;

/// <summary>The player takes the parked car or bike at the start, drives off and gets out far away, in the real city.</summary>
[Collection(VehicleStatics.Name)]
public class RideAlongTests
{
    /// <summary>
    /// The members read the live state on each call instead of keeping a copy, so they can be
    /// polled inside RunUntil.
    /// </summary>
    private sealed class Ride(OnFootFixture f, bool bike)
    {
        public SceneObject Vehicle => bike ? f.Bike : f.Car;
        public Transform Seat => bike ? f.Bike.GetComponent<BikeComponents>()!.sitPoint! : f.Car.GetComponent<CarComponents>()!.sitPoint!;
        public bool Seated => bike ? f.Drive.playerBikeStatus == PlayerBikeStatus.Sit : f.Drive.playerCarStatus == PlayerCarStatus.Sit;
        public bool Busy => bike ? f.Drive.gettingOnBike : f.Drive.gettingOnCar;
        public float Speed => Vehicle.GetComponent<Rigidbody>()!.Velocity.Length();

        /// <summary>One tap of the key at the handle, and the entry runs to the seat.</summary>
        public void GetIn()
        {
            // The fixture starts the character at the car's door, so only the bike needs a move,
            // to just above its handle trigger.
            if (bike)
                f.Place(f.Bike.GetComponent<BikeComponents>()!.handleTrigger!.Position + new Vector3(0f, 0.3f, 0f));
            // About six frames for the character to be noticed at the handle before the key is
            // tapped.
            f.Run(0.1f);
            f.Keys.Tap(Key.F);
            var view = f.City.OnFoot.PlayerCamera.Transform;
            var last = view.Position;
            // RunUntil calls the condition before each frame, so it doubles as a probe that
            // compares the camera with the frame before. Being seated isn't enough: the vehicle
            // must also have been handed to the player.
            Assert.True(f.RunUntil(() =>
            {
                BiggestJump = MathF.Max(BiggestJump, Vector3.Distance(view.Position, last));
                last = view.Position;
                return Seated && Vehicle.GetComponent<AIVehicle>()!.vehicleStatus == VehicleStatus.Player;
            }));
        }

        /// <summary>Largest camera move of one frame while getting in: the hand-over to the chase view is eased, never a cut.</summary>
        public float BiggestJump;

        /// <summary>
        /// Keeps sampling into the same BiggestJump, as the camera may still be easing over when
        /// GetIn returns.
        /// </summary>
        public void Settle(int frames)
        {
            var view = f.City.OnFoot.PlayerCamera.Transform;
            for (int i = 0; i < frames; i++)
            {
                var last = view.Position;
                f.Rt.Frame(OnFootFixture.Frame);
                BiggestJump = MathF.Max(BiggestJump, Vector3.Distance(view.Position, last));
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_seated_character_the_maps_and_the_way_out_go_with_the_vehicle(bool bike)
    {
        using var f = new OnFootFixture();
        var ride = new Ride(f, bike);
        ride.GetIn();
        ride.Settle(60);
        Assert.True(ride.BiggestJump < 0.5f, $"the camera jumped {ride.BiggestJump} m in a frame getting in");
        var boarding = f.Character.Transform.Position;
        var mini = f.City.Hud.mapUI.miniMapView!.Transform;
        float worstSeat = 0f, worstMap = 0f;
        f.Keys.Press(Key.W);
        // The bike stands behind the parked car: off the pavement into the street first.
        if (bike)
            f.Keys.Press(Key.A);
        // 8 s for the bike, which must first leave the pavement, and 4 s for the car.
        for (int i = 0; i < (bike ? 480 : 240); i++)
        {
            // A is held for 1.5 s, enough to turn the bike into the street. In the car's run it
            // was not pressed, and letting it go changes nothing.
            if (i == 90)
                f.Keys.Release(Key.A);
            f.Rt.Frame(OnFootFixture.Frame);
            worstSeat = MathF.Max(worstSeat, Vector3.Distance(f.Character.Transform.Position, ride.Seat.Position));
            var v = ride.Vehicle.Transform.Position;
            // The map view's position is in plan units, so it is divided by PlanScale to get
            // metres. Only X and Z count, as the view's height has nothing to do with the
            // vehicle's.
            worstMap = MathF.Max(worstMap, new Vector2(mini.Position.X / CityLayout.Default.PlanScale - v.X, mini.Position.Z / CityLayout.Default.PlanScale - v.Z).Length());
        }
        f.Keys.Release(Key.W);
        var driven = ride.Vehicle.Transform.Position;
        Assert.True(Vector3.Distance(driven, boarding) > 15f, $"the vehicle only reached {driven}");
        Assert.True(worstSeat < 0.05f, $"the character was {worstSeat} m off the seat");
        Assert.True(worstMap < 1.5f, $"the mini-map was {worstMap} m off the vehicle");
        Assert.False(f.Prompt.ActiveSelf, "the get-in prompt shows while driving");
        f.City.Hud.ShowBigMap(true);
        // No frame runs between opening the map and reading it, so the view must already be over
        // the vehicle when ShowBigMap returns.
        var big = f.City.Hud.mapUI.bigMapView!.Transform.Position;
        Assert.True(new Vector2(big.X / CityLayout.Default.PlanScale - driven.X, big.Z / CityLayout.Default.PlanScale - driven.Z).Length() < 1.5f, $"big map at {big}, vehicle at {driven}");
        f.City.Hud.ShowBigMap(false);

        // The hand-over back to the orbit camera is eased, never a cut: measured from the frame the
        // orbit camera takes the view (before that the chase camera may pull in at a wall, as it should).
        var orbit = f.City.OnFoot.PlayerCamera;
        var view = orbit.Transform;
        var last = view.Position;
        float biggestJump = 0f;
        f.Keys.Tap(Key.F);
        Assert.True(f.RunUntil(() =>
        {
            // Moves count only while the orbit camera is on, but the last position is kept on
            // every frame. The first move counted is therefore the hand-over itself, from the
            // chase camera's last place.
            if (orbit.Enabled)
                biggestJump = MathF.Max(biggestJump, Vector3.Distance(view.Position, last));
            last = view.Position;
            return !ride.Busy;
        }, 15f));
        // One more second, because the easing can outlast the way out.
        for (int i = 0; i < 60; i++)
        {
            f.Rt.Frame(OnFootFixture.Frame);
            biggestJump = MathF.Max(biggestJump, Vector3.Distance(view.Position, last));
            last = view.Position;
        }
        Assert.True(biggestJump < 0.5f, $"the camera jumped {biggestJump} m in a frame");
        var stood = f.Character.Transform.Position;
        var now = ride.Vehicle.Transform.Position;
        // Measured on the ground plane: closer than 0.5 m would be inside the vehicle, farther
        // than 2.5 m not beside it.
        Assert.InRange(new Vector2(stood.X - now.X, stood.Z - now.Z).Length(), 0.5f, 2.5f);
        Assert.True(Vector3.Distance(stood, boarding) > 15f, $"got out at {stood}, boarded at {boarding}");
        // A character still parented to the seat would be carried along with the vehicle.
        Assert.Null(f.Character.Transform.Parent);
        Assert.True(f.City.OnFoot.PlayerCamera.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F_held_on_gets_in_once_and_stays_seated(bool bike)
    {
        using var f = new OnFootFixture();
        var ride = new Ride(f, bike);
        if (bike)
            f.Place(f.Bike.GetComponent<BikeComponents>()!.handleTrigger!.Position + new Vector3(0f, 0.3f, 0f));
        f.Run(0.1f);
        f.Keys.Press(Key.F);
        Assert.True(f.RunUntil(() => ride.Seated));
        // The key stays down for 5 s after sitting, so getting out must need a new press and not
        // merely a key that is down.
        f.Run(5f);
        Assert.True(ride.Seated);
        Assert.Equal(VehicleStatus.Player, ride.Vehicle.GetComponent<AIVehicle>()!.vehicleStatus);
        // Let go and press again: that press is the way out.
        f.Keys.Release(Key.F);
        // A few frames with the key up, so that the tap is seen as a new press.
        f.Run(0.1f);
        f.Keys.Tap(Key.F);
        Assert.True(f.RunUntil(() => !ride.Busy));
    }

    [Fact]
    public void Getting_out_at_speed_brakes_to_a_stop_before_the_door_opens()
    {
        using var f = new OnFootFixture();
        var ride = new Ride(f, bike: false);
        ride.GetIn();
        // W stays down until the character is out, so the braking has to win over a held throttle.
        f.Keys.Press(Key.W);
        Assert.True(f.RunUntil(() => ride.Speed > 9f, 8f), $"only {ride.Speed} m/s");
        f.Keys.Tap(Key.F);
        f.Run(0.1f);
        Assert.Equal(VehicleStatus.EmptyOn, ride.Vehicle.GetComponent<AIVehicle>()!.vehicleStatus);
        float fastestOut = 0f;
        Assert.True(f.RunUntil(() =>
        {
            // Speed counts only once the status has left Sit; before that the car is still braking
            // and may be fast.
            if (f.Drive.playerCarStatus != PlayerCarStatus.Sit)
                fastestOut = MathF.Max(fastestOut, ride.Speed);
            return !ride.Busy;
        }, 15f));
        f.Keys.Release(Key.W);
        Assert.True(fastestOut <= DriveVehicle.ExitSpeed, $"the door opened at {fastestOut} m/s");
        var stood = f.Character.Transform.Position;
        var car = f.Car.Transform.Position;
        Assert.InRange(new Vector2(stood.X - car.X, stood.Z - car.Z).Length(), 0.5f, 2.5f);
    }

    [Fact]
    public void A_wall_at_the_drivers_door_sends_the_character_out_on_the_other_side()
    {
        using var f = new OnFootFixture();
        var ride = new Ride(f, bike: false);
        ride.GetIn();
        var wall = f.Rt.Scene.CreateObject("wall");
        // In the car's frame the wall spans x from -1.8 to -1.4 and 8 m lengthwise, so it closes
        // off the whole driver's side. It is added after boarding, which needs that side free.
        wall.Transform.SetPositionAndRotation(f.Car.Transform.ToWorldPoint(new Vector3(-1.6f, 0.5f, 0f)), f.Car.Transform.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 3f, 8f);
        f.Run(0.2f);
        f.Keys.Tap(Key.F);
        Assert.True(f.RunUntil(() => !ride.Busy, 15f));
        // Taken into the car's frame, so the sign of X tells the side whichever way the car
        // points.
        var side = f.Car.Transform.ToLocalPoint(f.Character.Transform.Position);
        Assert.True(side.X > 0.8f, $"stood at {side} in the car's frame");
    }
}
