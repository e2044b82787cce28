/*
 * Plays the enter-and-leave sequence of a car and a motorbike, plus the ways it can be
 * interrupted, against a simulated city. Each test builds its own OnFootFixture, presses keys or
 * calls the touch buttons, lets frames run for a set time or until a condition holds, then reads
 * the result. One sequence changes several owners at once: the status on f.Drive, the vehicle's
 * AIVehicle status, the character's parent, rigidbody and collider, and the enabled camera. The
 * tests therefore check these together, since a step that updates only some of them would leave
 * the character half seated.
 */
using System.Numerics;
using Content.City;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Physics;
using Game.Traffic;

namespace Game.Tests.Traffic;

/// <summary>
/// GameControl.driving is static, so tests that touch it must not overlap. xUnit runs classes that
/// share a collection name one after another.
/// </summary>
[Collection(VehicleStatics.Name)]
public class VehicleEntryTests
{
    [Fact]
    public void The_prompt_shows_at_a_handle_and_hides_when_the_character_walks_away()
    {
        // The fixture starts the character within reach of the car's handle, so the prompt appears
        // without a Place call. Other tests here rely on that starting spot too.
        using var f = new OnFootFixture();
        f.Run(0.3f);
        Assert.True(f.Prompt.ActiveSelf);
        Assert.False(f.Drive.gettingOnCar || f.Drive.gettingOnBike);
        f.Place(f.Character.Transform.Position + new Vector3(0f, 0f, -20f));
        f.Run(0.3f);
        Assert.False(f.Prompt.ActiveSelf);
    }

    [Fact]
    public void F_held_walks_in_step_by_step_to_Player_and_the_camera_switches_then_F_again_brings_the_character_out_upright()
    {
        using var f = new OnFootFixture();
        var steps = new List<PlayerCarStatus>();
        var status = f.Car.GetComponent<AIVehicle>()!;
        var door = f.Car.GetComponent<CarComponents>()!.door!;
        float widest = 0f;
        f.Keys.Press(Key.F);
        Assert.True(f.RunUntil(() =>
        {
            // The condition doubles as a sampler: it adds a status only when it differs from the
            // last one, so the list holds the order of steps, not one entry per frame. The count
            // test comes first because steps[^1] throws on an empty list.
            if (steps.Count == 0 || steps[^1] != f.Drive.playerCarStatus)
                steps.Add(f.Drive.playerCarStatus);
            // The door is shut again by the time the run ends, so its widest angle has to be
            // caught on the way.
            widest = MathF.Max(widest, Rot.Angle(door.LocalRotation, Quaternion.Identity));
            // F is let go as soon as the character is in the car. The remaining steps must finish
            // without it, and the later press then counts as a new one.
            if (f.Drive.playerCarStatus == PlayerCarStatus.inCar)
                f.Keys.Release(Key.F);
            return f.Drive.playerCarStatus == PlayerCarStatus.Sit && status.vehicleStatus == VehicleStatus.Player;
        }));
        Assert.Equal(new[] { PlayerCarStatus.Idle, PlayerCarStatus.OpenDoor, PlayerCarStatus.inCar, PlayerCarStatus.RollDoor, PlayerCarStatus.Sit }, steps);
        Assert.InRange(widest, 40f, 45.5f);
        Assert.True(Rot.Angle(door.LocalRotation, Quaternion.Identity) < 1f, "the door is shut again");
        Assert.True(f.City.OnFoot.VehicleCamera.Enabled);
        Assert.False(f.City.OnFoot.PlayerCamera.Enabled);
        Assert.Same(f.Car.Transform, f.City.OnFoot.VehicleCamera.target);
        Assert.Same(f.Car.GetComponent<CarComponents>()!.sitPoint, f.Character.Transform.Parent);
        // While seated the character hangs under the seat point, so its own body is kinematic and
        // its capsule is off. Both must be undone on the way out, which is checked further down.
        Assert.True(f.Character.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(f.Character.GetComponent<CapsuleCollider>()!.Enabled);

        // Seated it stays seated, carried by the car, until F again.
        f.Run(1.5f);
        Assert.Equal(PlayerCarStatus.Sit, f.Drive.playerCarStatus);
        f.Keys.Press(Key.F);
        Assert.True(f.RunUntil(() => f.Drive.playerCarStatus == PlayerCarStatus.OutCar));
        f.Keys.Release(Key.F);
        // The car already counts as EmptyOn when OutCar is first seen, before the character has
        // finished getting out.
        Assert.Equal(VehicleStatus.EmptyOn, status.vehicleStatus);
        Assert.True(f.RunUntil(() => !f.Drive.gettingOnCar));
        Assert.Equal(PlayerCarStatus.Idle, f.Drive.playerCarStatus);
        Assert.Null(f.Character.Transform.Parent);
        Assert.False(f.Character.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(f.Character.GetComponent<CapsuleCollider>()!.Enabled);
        var e = Rot.ToEuler(f.Character.Transform.Rotation);
        // The last argument is a number of decimal places, so a tilt that rounds to 0.00 still
        // passes. The heading, e.Y, is left free.
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
        Assert.True(Vector3.Distance(f.Character.Transform.Position, f.Car.GetComponent<CarComponents>()!.handleTrigger!.Position) < 0.2f);
        Assert.True(f.City.OnFoot.PlayerCamera.Enabled);
        Assert.False(f.City.OnFoot.VehicleCamera.Enabled);
        Assert.Equal(6f, f.Character.GetComponent<Engine.Rendering.AnimationPlayer>()!.GetFloat(DriveVehicle.CarStatusParameter));
    }

    [Fact]
    public void The_motorbike_is_mounted_to_Player_and_left_EmptyOn()
    {
        using var f = new OnFootFixture();
        var bike = f.Bike.GetComponent<BikeComponents>()!;
        // The fixture's start is at the car, so the character is moved to the bike's handle first.
        f.Place(bike.handleTrigger!.Position + new Vector3(0f, 0.3f, 0f));
        f.Keys.Press(Key.E);
        Assert.True(f.RunUntil(() => f.Drive.playerBikeStatus == PlayerBikeStatus.Sit));
        f.Keys.Release(Key.E);
        // Sit is the character's status. A few more frames run before the bike's own status and
        // the camera target are read.
        f.Run(0.1f);
        Assert.Equal(VehicleStatus.Player, f.Bike.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.Same(f.Bike.Transform, f.City.OnFoot.VehicleCamera.target);
        f.Keys.Press(Key.E);
        Assert.True(f.RunUntil(() => !f.Drive.gettingOnBike));
        Assert.Equal(VehicleStatus.EmptyOn, f.Bike.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.Null(f.Character.Transform.Parent);
    }

    [Fact]
    public void A_traffic_cars_driver_is_thrown_out_at_the_handle_as_a_ragdoll_once_the_player_is_in_car()
    {
        using var f = new OnFootFixture();
        var car = f.Rt.Scene.Instantiate(CityVehicles.TrafficCar(1), f.Character.Transform.Position + new Vector3(-8f, 0f, 20f), Quaternion.Identity);
        car.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.EmptyOn;
        var parts = car.GetComponent<CarComponents>()!;
        // Kept in a local because parts.driver becomes null once the driver is thrown out, while
        // the figure itself lives on in the scene.
        var figure = parts.driver!;
        f.Run(0.1f);
        Assert.True(Vector3.Distance(figure.Position, parts.sitPoint!.Position) < 1e-3f);
        f.Place(parts.handleTrigger!.Position);
        f.Keys.Press(Key.F);
        Assert.True(f.RunUntil(() => f.Drive.playerCarStatus == PlayerCarStatus.inCar));
        // The driver is checked one frame after inCar is first seen, which fixes how soon he must
        // have left the seat.
        f.Rt.Frame(OnFootFixture.Frame);
        Assert.Null(parts.driver);
        Assert.False(parts.driving);
        Assert.Null(figure.Parent);
        Assert.False(figure.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.All(figure.GameObject.GetComponentsInChildren<Collider>(), c => Assert.True(c.Enabled));
        var voice = figure.GameObject.GetComponent<AudioSource>()!;
        Assert.True(voice.IsPlaying);
        Assert.Contains(voice.Clip, EntrySounds.Cries);
        f.Keys.Release(Key.F);
        // The thrown figure does not stay in the scene: it must be destroyed by the end of these
        // 10.5 seconds.
        f.Run(10.5f);
        Assert.True(figure.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_touch_get_in_far_from_any_vehicle_stands_until_a_handle_is_reached_and_locks_both_buttons_for_three_seconds()
    {
        using var f = new OnFootFixture();
        f.Control.controlMode = ControlMode.touch;
        var start = f.Character.Transform.Position;
        f.Place(start + new Vector3(0f, 0f, -30f));
        f.Run(0.2f);
        f.Control.GetInVehicle();
        Assert.True(GameControl.driving);
        // A press during the lockout is ignored, so driving stays true here and again after 2.9
        // seconds. After 3.1 seconds in all the timer reads exactly 0, and the next press is
        // accepted and starts it again.
        f.Control.GetOutVehicle();
        Assert.True(GameControl.driving);
        f.Run(2.9f);
        f.Control.GetOutVehicle();
        Assert.True(GameControl.driving);
        Assert.False(f.Drive.gettingOnCar);
        f.Run(0.2f);
        Assert.Equal(0f, f.Control.drivingTimer);
        f.Control.GetInVehicle();
        Assert.Equal(GameControl.DrivingLockout, f.Control.drivingTimer);

        // No button is pressed after this move. The request made far away is still standing, so
        // reaching the handle alone must start the entry.
        f.Place(start);
        Assert.True(f.RunUntil(() => f.Drive.gettingOnCar, 1f));
    }

    [Fact]
    public void A_handle_on_a_vehicle_without_seat_only_shows_the_prompt_and_logs()
    {
        using var f = new OnFootFixture();
        var parts = f.Car.GetComponent<CarComponents>()!;
        // Only the seat is taken away. The handle still works, so the prompt shows, but holding F
        // must not start a sequence that has no place to end.
        parts.sitPoint = null;
        f.Keys.Press(Key.F);
        f.Run(0.5f);
        Assert.True(f.Prompt.ActiveSelf);
        Assert.False(f.Drive.gettingOnCar);
        Assert.True(f.Rt.Log.Contains("cannot be entered: no seat point"));
    }

    [Fact]
    public void A_car_destroyed_mid_sequence_leaves_the_character_on_foot_with_the_player_camera()
    {
        using var f = new OnFootFixture();
        f.Keys.Press(Key.F);
        Assert.True(f.RunUntil(() => f.Drive.playerCarStatus == PlayerCarStatus.inCar));
        f.Keys.Release(Key.F);
        // The car goes while the character is partway in. The character must outlive it, lose any
        // parent and get its collider and camera back without another key press.
        f.Rt.Scene.Destroy(f.Car);
        f.Run(0.5f);
        Assert.False(f.Character.IsDestroyed);
        Assert.False(f.Drive.gettingOnCar);
        Assert.Null(f.Character.Transform.Parent);
        Assert.True(f.Character.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(f.City.OnFoot.PlayerCamera.Enabled);
        Assert.True(f.Rt.Log.Contains("is gone; back on foot"));
    }

    [Fact]
    public void Non_numbers_on_the_walking_and_look_axes_leave_the_character_and_camera_finite()
    {
        using var f = new OnFootFixture();
        f.Rt.Input.AddAxis("Horizontal", new AxisBinding { PadAxis = GamepadAxis.LeftStickX });
        f.Rt.Input.AddAxis("Mouse X", new AxisBinding { PadAxis = GamepadAxis.RightStickX });
        // A NaN stays NaN through later additions, so a bad value that got into a position in an
        // early frame would still be there at the check one second later.
        f.Keys.HoldAxis(GamepadAxis.LeftStickX, float.NaN);
        f.Keys.HoldAxis(GamepadAxis.RightStickX, float.PositiveInfinity);
        f.Run(1f);
        Assert.True(Mathx.IsFinite(f.Character.Transform.Position));
        Assert.True(Mathx.IsFinite(f.City.OnFoot.PlayerCamera.Transform.Position));
        Assert.True(Mathx.IsFinite(f.City.OnFoot.PlayerCamera.Transform.Rotation));
    }
}
