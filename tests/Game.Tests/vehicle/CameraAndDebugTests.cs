using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Vehicle;
using Game.Vehicle.View;

namespace Game.Tests.Vehicle;

[Collection(VehicleStatics.Name)]
public sealed class CameraControlTests
{
    /// <summary>
    /// The target is set before the first step, so the camera follows from the start. The vehicle
    /// stands at the origin facing +Z, so a distance of 6 puts the camera at about Z -6; the
    /// position checks in this class build on that.
    /// </summary>
    private static CameraControl Camera(DrivingFixture f, VehicleParent vp)
    {
        var o = f.Scene.CreateObject("Main Camera");
        o.AddComponent<Camera>();
        var cam = o.AddComponent<CameraControl>();
        cam.target = vp.Transform;
        cam.distance = 6f;
        cam.height = 2f;
        return cam;
    }

    [Fact]
    public void Orbit_input_turns_the_view_and_eases_back_behind_the_vehicle()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        // The change is added to the authored distance once, not on each step: 6 + 1 is still 7
        // after 50 steps.
        vp.cameraDistanceChange = 1f;
        var cam = Camera(f, vp);
        f.Step(50);
        Assert.Equal(7f, cam.distance);
        Assert.True(cam.Transform.Position.Z < -6f, $"behind the car: {cam.Transform.Position}");

        cam.SetInput(1f, 0f);
        f.Step(60);
        // Full sideways input turns the view from +Z to +X. The camera sits opposite to where it
        // looks, so it ends up at negative X.
        Assert.True(Vector3.Distance(cam.lookDir, Vector3.UnitX) < 0.01f, $"orbited to the side: {cam.lookDir}");
        Assert.True(cam.Transform.Position.X < -6f, $"camera left of the car looking right: {cam.Transform.Position}");

        cam.SetInput(0f, 0f);
        // The distance between two unit vectors serves as the angle: about 1.41 at a quarter turn,
        // 0 when back behind the car. No step may raise it by more than rounding, so an overshoot
        // that swings out again fails even if the view ends in the right place.
        float previous = Vector3.Distance(cam.lookDir, Vector3.UnitZ);
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            float now = Vector3.Distance(cam.lookDir, Vector3.UnitZ);
            Assert.True(now <= previous + 1e-6f, "eases back steadily");
            previous = now;
        }
        Assert.True(previous < 0.01f, $"back behind: {cam.lookDir}");
    }

    [Fact]
    public void Looking_straight_back_swings_the_view_round_the_side_and_never_under_the_ground()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var cam = Camera(f, vp);
        f.Step(50);
        // The view asked for is the exact opposite of the current one, and two opposite directions
        // leave the turning axis open. The loop therefore checks each step of the swing, not just
        // its end: a turn over the roof or under the car would show in lookDir.Y.
        cam.SetInput(0f, -1f);
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            Assert.True(MathF.Abs(cam.lookDir.Y) < 1e-4f, $"level view: {cam.lookDir}");
            Assert.True(cam.Transform.Position.Y > vp.Transform.Position.Y, $"above the car: {cam.Transform.Position}");
        }
        Assert.True(cam.Transform.Position.Z > 5f, $"in front of the car looking back: {cam.Transform.Position}");
    }

    [Fact]
    public void Wall_between_pulls_the_camera_in()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var wall = f.Scene.CreateObject("Wall");
        // The wall is 0.5 thick and centred at Z -4, so its face towards the car is at -3.75.
        // Unblocked, the camera would sit near -6, behind the wall; it has to end on the car's
        // side of that face, by at most 0.45.
        wall.Transform.Position = new Vector3(0f, 0f, -4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.5f);
        var cam = Camera(f, vp);
        f.Step(30);
        Assert.InRange(cam.Transform.Position.Z, -3.75f, -3.3f);
    }

    [Fact]
    public void Target_destroyed_while_followed_leaves_the_camera_where_it_was()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var cam = Camera(f, vp);
        f.Step(20);
        // Compared exactly below: once the target is gone the camera must not drift at all, not
        // even by easing.
        var pose = cam.Transform.Position;
        f.Scene.Destroy(vp.GameObject);
        f.Step(20);
        Assert.Equal(pose, cam.Transform.Position);
        // The camera keeps a helper object under LookerName, which has to go when the camera does
        // or it would stay behind in the scene.
        f.Scene.Destroy(cam.GameObject);
        f.Step();
        Assert.Null(f.Scene.Find(CameraControl.LookerName));
    }

    [Fact]
    public void Orbit_axes_feed_the_camera()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle();
        var cam = Camera(f, vp);
        var input = cam.GameObject.AddComponent<BasicCameraInput>();
        input.xInputAxis = "Camera X";
        input.yInputAxis = "Camera Y";
        // Only the horizontal stick axis is held, so a mix-up of the two axis names would show as
        // a non-zero yInput.
        f.Device.HoldAxis(GamepadAxis.RightStickX, -1f);
        f.Step(3);
        Assert.Equal(-1f, cam.xInput);
        Assert.Equal(0f, cam.yInput);
    }
}

[Collection(VehicleStatics.Name)]
public sealed class VehicleDebugTests
{
    [Fact]
    public void Reset_rotation_keeps_the_heading_and_lifts_the_vehicle()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(velocity: new Vector3(3f, 0f, 0f));
        // Nearly on its roof with a heading of 40 degrees. The reset has to drop the roll of 170
        // and keep the 40.
        vp.Transform.Rotation = Rot.Euler(0f, 40f, 170f);
        vp.GameObject.AddComponent<VehicleDebug>().resetRotationButton = VehicleDebug.ResetRotationButton;
        f.Step(2);
        // The vehicle still has its 3 m/s along X as well, so the reset must clear both motions.
        // With gravity and drag off, nothing else would slow it.
        vp.rb.AngularVelocity = new Vector3(0f, 0f, 4f);
        // Height is measured from here, just before the key tap, so the range below checks a lift
        // of about 1 m.
        var before = vp.Transform.Position;
        f.Device.Tap(Key.T);
        f.Step(4);
        var e = vp.Transform.EulerAngles;
        Assert.InRange(e.Y, 39.5f, 40.5f);
        Assert.True(vp.upDot > 0.999f, $"upright: {e}");
        Assert.InRange(vp.Transform.Position.Y - before.Y, 0.9f, 1.1f);
        Assert.True(vp.rb.Velocity.Length() < 0.1f && vp.rb.AngularVelocity.Length() < 0.1f);
    }

    [Fact]
    public void Falling_below_the_limit_returns_to_the_spawn_pose()
    {
        using var f = new DrivingFixture();
        // Falling at 20 m/s it passes the limit of -3 after about 0.15 s. If the reset kept that
        // speed, the steps left would carry the vehicle more than 1 m from the spawn point.
        var vp = f.Vehicle(velocity: new Vector3(0f, -20f, 0f));
        var debug = vp.GameObject.AddComponent<VehicleDebug>();
        debug.spawnPos = new Vector3(5f, 2f, 5f);
        // A forward direction, not Euler angles: (1, 0, 0) makes the vehicle face +X, as the last
        // check shows.
        debug.spawnRot = new Vector3(1f, 0f, 0f);
        debug.fallLimit = -3f;
        f.Step(15);
        Assert.True(Vector3.Distance(vp.Transform.Position, debug.spawnPos) < 1f, $"at {vp.Transform.Position}");
        Assert.True(Vector3.Dot(vp.Transform.Forward, Vector3.UnitX) > 0.999f);
    }
}

[Collection(VehicleStatics.Name)]
public sealed class PerformanceStatsTests
{
    [Fact]
    public void First_frame_shows_a_count_of_zero_then_once_a_second()
    {
        using var f = new DrivingFixture();
        var text = f.Scene.CreateObject("FPS").AddComponent<Text>();
        var stats = text.GameObject.AddComponent<PerformanceStats>();
        stats.fpsText = text;
        f.Runtime.Frame(0.01f);
        Assert.Equal("FPS: 0", text.Value);
        // 110 frames of 0.01 s make 1.1 s, enough for one refresh of the text but not two. Summed
        // float frame times can cross the second a frame early or late, hence 99 or 100.
        for (int i = 0; i < 110; i++)
            f.Runtime.Frame(0.01f);
        Assert.Matches("^FPS: (99|100)$", text.Value);
    }
}

/// <summary>The sports car's debug lines on the proving ground, switched on and off as F3 does.</summary>
[Collection(VehicleStatics.Name)]
public sealed class VehicleDebugOverlayTests
{
    [Fact]
    public void Debug_lines_appear_the_frame_they_are_switched_on_however_long_they_were_off()
    {
        using var rt = new Engine.Runtime();
        var vp = Content.Scenes.ProvingGround.Build(rt, spawnVehicle: true)!.GetComponent<VehicleParent>()!;
        vp.SetAccel(0.5f);
        rt.StepPhysics(100);
        Assert.Equal(0, rt.Debug.Count);
        // Each wheel's suspension line, ground cross and normal, spring and friction rays.
        const int lines = 4 * 6;
        // The car has already run 100 steps with the lines off, and a single frame of 0.02 s must
        // still bring the full set.
        rt.Debug.Enabled = true;
        rt.Frame(0.02f);
        Assert.True(rt.Debug.Count >= lines, $"{rt.Debug.Count} lines");
        rt.Debug.Enabled = false;
        // Empties what the first stretch drew, so the zero after the next ten steps proves that
        // nothing is added while the lines are off.
        rt.Debug.Clear();
        rt.StepPhysics(10);
        Assert.Equal(0, rt.Debug.Count);
        rt.Debug.Enabled = true;
        rt.Frame(0.02f);
        Assert.True(rt.Debug.Count >= lines, $"{rt.Debug.Count} lines the second time");
    }
}

/// <summary>
/// A real car set down 300 m from where it stood, beside another car whose wheels step first, with its
/// body rebuilt (a part put back) and a look by the chase camera before the next step: the rebuild
/// sets the body down at once, while its wheels' last ground contacts are still where it was.
/// </summary>
[Collection(VehicleStatics.Name)]
public sealed class FarPlacementTests
{
    public enum Placement { PositionResetAfterAKnock, HandMoveWithAPartPutBack }

    [Theory]
    [InlineData(Placement.PositionResetAfterAKnock)]
    [InlineData(Placement.HandMoveWithAPartPutBack)]
    public void A_car_set_down_far_away_lands_on_its_wheels_without_a_spin(Placement how)
    {
        using var rt = new Engine.Runtime();
        // Built before the car under test, which is placed 6 m to its side.
        var first = FlatTrack.Build(rt);
        var template = Content.Levels.LevelVehicles.Player(Content.Catalogue.VehicleCatalogue.Entries[0], Content.Catalogue.VehiclePaint.Shared[0], 0);
        var car = rt.Scene.Instantiate(template, first.Transform.Position + new Vector3(6f, 0f, 0f), Quaternion.Identity);
        rt.StepPhysics(50);
        var vp = car.GetComponent<VehicleParent>()!;
        Assert.Equal(4, vp.groundedWheels);
        var part = car.GetComponentInChildren<Game.Vehicle.Damage.DetachablePart>()!;
        // Taken off without a joint, so that either placement has a part to put back, which is
        // what rebuilds the body.
        part.Detach(makeJoint: false);
        rt.StepPhysics(5);

        // Only 0.1 m above the resting height, so a clean landing is a short drop, and any large
        // spin or rise must come from the move itself.
        var far = car.Transform.Position + new Vector3(0f, 0.1f, 300f);
        if (how == Placement.PositionResetAfterAKnock)
        {
            // The reset's repair puts the part back.
            var debug = car.GetComponent<VehicleDebug>()!;
            debug.spawnPos = far;
            debug.StartRoutine(debug.ResetPosition());
        }
        else
        {
            part.Reattach();
            car.Transform.Position = far;
        }
        // The hit is discarded; what matters is that the query runs after the move and before the
        // next step.
        rt.Physics.Raycast(far + Vector3.UnitY * 5f, -Vector3.UnitY, out _);

        // The maxima are kept over all 50 steps, since a car that was thrown or spun could be back
        // on its wheels by the end.
        float spin = 0f, rise = 0f;
        for (int i = 0; i < 50; i++)
        {
            rt.StepPhysics(1);
            spin = MathF.Max(spin, vp.rb.AngularVelocity.Length());
            rise = MathF.Max(rise, car.Transform.Position.Y - far.Y);
        }
        Assert.True(spin < 1f, $"{how}: spun at {spin:F1} rad/s");
        Assert.True(rise < 0.2f, $"{how}: thrown {rise:F2} m up");
        Assert.Equal(4, vp.groundedWheels);
    }
}
