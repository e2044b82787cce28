/*
 * Drives the camera rigs with scripted mouse, wheel and touch input and checks the field of view,
 * height, tilt or orbit that comes out. The device is changed first and a frame is run afterwards,
 * because the rigs see input only when a frame runs. Most tests also run one frame before any
 * input so that the rig starts from a settled state. Zoom and Pivot set up a rig with known
 * values, and Drag moves the pointer evenly, one step a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Rigs;
using Game.Tests.Props;

namespace Game.Tests.Rigs;

[Collection(VehicleStatics.Name)]
public sealed class CameraRigTests
{
    /// <summary>
    /// A single turn is added or removed before clamping: -370 becomes -10, but -725 only becomes
    /// -365 and so clamps to -30, where full wrapping would give -5. 200 is within one turn and
    /// clamps straight to 80. Three classes have their own ClampAngle, and the same table holds
    /// them all to one behaviour.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 90f, 10f)]
    [InlineData(-370f, -30f, 30f, -10f)]
    [InlineData(370f, -30f, 30f, 10f)]
    [InlineData(-725f, -30f, 30f, -30f)]
    [InlineData(200f, -20f, 80f, 80f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, VertPivot.ClampAngle(angle, min, max), 1e-4f);
        Assert.Equal(expected, VertPivot_Sphere.ClampAngle(angle, min, max), 1e-4f);
        Assert.Equal(expected, DragMouseOrbit.ClampAngle(angle, min, max), 1e-4f);
    }

    /// <summary>
    /// The field of view is set before PinchZoom is added and the first frame runs, so zooming
    /// starts from it. The fixture is returned undisposed, and the caller must dispose it.
    /// </summary>
    private static (PropFixture F, Camera Cam, PinchZoom Zoom) Zoom(float fov = 30f)
    {
        var f = new PropFixture();
        var o = f.Scene.CreateObject("Camera");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        var zoom = o.AddComponent<PinchZoom>();
        f.Frames(1);
        return (f, cam, zoom);
    }

    [Theory]
    // gesture, field of view after one frame of it (from 30, steps of 3)
    [InlineData("spread", 27f)]
    [InlineData("close", 33f)]
    [InlineData("one still", 30f)]
    [InlineData("three fingers", 30f)]
    [InlineData("wheel up", 27f)]
    [InlineData("wheel down", 33f)]
    [InlineData("spread and wheel up", 24f)]
    public void PinchZoom_steps_the_field_of_view_by_pinch_and_wheel(string gesture, float fov)
    {
        var (f, cam, zoom) = Zoom();
        using var _ = f;
        var d = f.Device;
        d.AddTouch(0, new Vector2(500f, 300f));
        d.AddTouch(1, new Vector2(700f, 300f));
        if (gesture == "three fingers")
            d.AddTouch(2, new Vector2(100f, 100f));
        // Puts the fingers down without moving them, so that the next frame sees a movement from a
        // known place and not a new touch.
        f.Frames(1);
        // A spread takes the fingers from 500 and 700 to 480 and 720, widening the gap from 200 to
        // 240; closing takes them to 520 and 680, a gap of 160.
        float spread = gesture.StartsWith("close") ? -20f : 20f;
        if (gesture is not "wheel up" and not "wheel down")
        {
            d.MoveTouch(0, new Vector2(500f - spread, 300f));
            // With one finger still the gap changes too, but the field of view must not: a pinch
            // needs both fingers to move.
            if (gesture != "one still")
                d.MoveTouch(1, new Vector2(700f + spread, 300f));
            if (gesture == "three fingers")
                d.MoveTouch(2, new Vector2(120f, 100f));
        }
        // Matches the combined gesture as well, where pinch and wheel each take 3 off, giving 30 -
        // 3 - 3 = 24. In the pure wheel cases two resting fingers must not disturb the wheel.
        if (gesture.EndsWith("wheel up"))
            d.Scroll(1f);
        if (gesture == "wheel down")
            d.Scroll(-1f);
        f.Frames(1);
        Assert.Equal(fov, cam.FieldOfView, 1e-4f);
        Assert.Equal(cam.FieldOfView, zoom.currentZoomLevel, 1e-4f);
    }

    [Theory]
    [InlineData(1f, 15f)]
    [InlineData(-1f, 40f)]
    public void PinchZoom_never_leaves_its_range(float notch, float limit)
    {
        var (f, cam, _) = Zoom();
        using var __ = f;
        // Twenty notches of 3 would travel 60 degrees, far more than the 15 down or 10 up that are
        // available. Going up, 39 is followed by 40 and not 42, so the last step is cut to land
        // exactly on the limit.
        for (int i = 0; i < 20; i++)
        {
            f.Device.Scroll(notch);
            f.Frames(1);
        }
        Assert.Equal(limit, cam.FieldOfView);
    }

    [Fact]
    public void ScopeZoom_held_from_15_5_stops_at_14_75_and_widens_back_after_release()
    {
        var (f, cam, zoom) = Zoom(15.5f);
        using var _ = f;
        var scope = cam.GameObject.AddComponent<ScopeZoom>();
        // This is the level the scope widens back to after release, set apart from the camera's
        // 15.5 so that the way back can be seen.
        zoom.currentZoomLevel = 20f;
        f.Device.PressMouse(0);
        f.Device.PressMouse(1);
        f.Frames(10);
        // Ten held frames lower the view by 0.75 in total, so it must stop there even though both
        // buttons stay down.
        Assert.Equal(14.75f, cam.FieldOfView, 1e-4f);
        Assert.True(scope.isZooming);
        f.Device.ReleaseMouse(0);
        f.Device.ReleaseMouse(1);
        f.Frames(20);
        Assert.False(scope.isZooming);
        // Widening may pass the pinch level of 20, but by less than 0.75.
        Assert.True(cam.FieldOfView >= 20f && cam.FieldOfView < 20.75f, $"fov {cam.FieldOfView}");
    }

    [Fact]
    public void ScopeZoom_without_a_pinch_zoom_says_so()
    {
        using var f = new PropFixture();
        var o = f.Scene.CreateObject("Camera");
        o.AddComponent<Camera>();
        o.AddComponent<ScopeZoom>();
        f.Frames(2);
        Assert.True(f.Logged("not zooming"));
    }

    /// <summary>
    /// Starts at height 60, above thresholdTop, so tilt applies from the outset. Heights from 10 to
    /// 50 form the zone without tilt, and 0 and 100 are the hard limits.
    /// </summary>
    private static VertPivot Pivot(PropFixture f)
    {
        var o = f.Scene.CreateObject("Pivot");
        o.Transform.Position = new Vector3(0f, 60f, 0f);
        var p = o.AddComponent<VertPivot>();
        p.cameraTopLimit = 100f;
        p.cameraBottomLimit = 0f;
        p.thresholdTop = 50f;
        p.thresholdBottom = 10f;
        p.moveSpeed = 1f;
        p.rotationSpeed = 1f;
        p.lerpSpeed = 5f;
        p.showGUI = false;
        return p;
    }

    /// <summary>
    /// Each call counts from y = 360 again, not from where the previous drag ended. A NaN dy makes
    /// the pointer position itself NaN.
    /// </summary>
    private static void Drag(PropFixture f, float dy, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Device.MoveMouse(new Vector2(640f, 360f + dy * (i + 1)));
            f.Frames(1);
        }
    }

    [Theory]
    // pointer pixels per frame, frames: the height stays in [0, 100]
    [InlineData(40f, 200)]
    [InlineData(-40f, 200)]
    [InlineData(float.NaN, 20)]
    public void VertPivot_height_never_leaves_its_limits_and_tilt_stays_clamped(float dy, int frames)
    {
        using var f = new PropFixture();
        var p = Pivot(f);
        f.Frames(1);
        f.Device.PressMouse(0);
        Drag(f, dy, frames);
        float y = p.Transform.Position.Y;
        // InRange also fails on NaN, which .NET orders below every number, so the NaN row proves
        // that a bad pointer reading never reaches the height.
        Assert.InRange(y, 0f, 100f);
        // The allowed tilt depends on where the drag ended: negative down to -maximumTilt near the
        // top, positive up to -minimumTilt near the bottom. Between the thresholds nothing is
        // checked here.
        if (y > p.thresholdTop)
            Assert.InRange(p.rotationY, -p.maximumTilt, 1f);
        else if (y < p.thresholdBottom)
            Assert.InRange(p.rotationY, 1f, -p.minimumTilt);
    }

    [Fact]
    public void VertPivot_does_not_tilt_between_its_thresholds()
    {
        using var f = new PropFixture();
        var p = Pivot(f);
        p.Transform.Position = new Vector3(0f, 30f, 0f);
        // Slow enough that 30 frames of dragging stay between the thresholds. The range check
        // below confirms it, since zero tilt would otherwise prove nothing about that zone.
        p.moveSpeed = 0.01f;
        f.Frames(1);
        f.Device.PressMouse(0);
        Drag(f, 2f, 30);
        Assert.InRange(p.Transform.Position.Y, 10f, 50f);
        Assert.Equal(0f, p.rotationY);
    }

    [Fact]
    public void VertPivot_two_fingers_stop_the_pan_at_once_and_one_finger_resumes_the_frame_after()
    {
        using var f = new PropFixture();
        var p = Pivot(f);
        f.Frames(1);
        f.Device.PressMouse(0);
        Drag(f, 10f, 10);
        Assert.NotEqual(0f, p.speed);
        // The held mouse is the first finger; a second one lands.
        f.Device.AddTouch(5, new Vector2(100f, 100f));
        f.Frames(1);
        Assert.Equal(2, f.Runtime.Input.TouchCount);
        Assert.Equal(0f, p.speed);
        float frozenAt = p.Transform.Position.Y;
        // A lifted finger is still counted, as ended, on the frame it lifts; the frame the count
        // drops to one still freezes; the frame after that pans again.
        f.Device.EndTouch(5);
        for (int i = 0; i < 2; i++)
        {
            // The pointer goes on to 480 and 490, so an unchanged height shows a frozen pan and
            // not a resting mouse.
            f.Device.MoveMouse(new Vector2(640f, 480f + 10f * i));
            f.Frames(1);
            Assert.Equal(frozenAt, p.Transform.Position.Y);
        }
        Assert.Equal(1, f.Runtime.Input.TouchCount);
        f.Device.MoveMouse(new Vector2(640f, 520f));
        f.Frames(1);
        Assert.NotEqual(frozenAt, p.Transform.Position.Y);
    }

    [Fact]
    public void HoriPivot_turns_with_a_held_sideways_drag_and_glides_to_rest()
    {
        using var f = new PropFixture();
        var o = f.Scene.CreateObject("Pivot");
        var p = o.AddComponent<HoriPivot>();
        p.rotationSpeed = 1f;
        p.lerpSpeed = 5f;
        f.Frames(1);
        f.Device.PressMouse(0);
        for (int i = 0; i < 3; i++)
        {
            f.Device.MoveMouse(new Vector2(640f + 10f * (i + 1), 360f));
            f.Frames(1);
        }
        // Three frames of dragging, up to x = 670, must not turn the pivot yet; the move to 700 in
        // the fourth must.
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        f.Device.MoveMouse(new Vector2(700f, 360f));
        f.Frames(1);
        Assert.NotEqual(Quaternion.Identity, o.Transform.Rotation);
        f.Device.ReleaseMouse(0);
        f.Frames(200);
        Assert.True(MathF.Abs(p.speed) < 1e-3f);
    }

    [Fact]
    public void DragMouseOrbit_keeps_turning_after_release_and_slows_by_its_smoothing_factor()
    {
        using var f = new PropFixture();
        var target = f.Scene.CreateObject("Target");
        var o = f.Scene.CreateObject("Orbit");
        var orbit = o.AddComponent<DragMouseOrbit>();
        orbit.target = target.Transform;
        f.Frames(1);
        f.Device.PressMouse(0);
        f.Device.MoveMouse(new Vector2(700f, 360f));
        f.Frames(1);
        f.Device.ReleaseMouse(0);
        f.Frames(1);
        // Read a frame after release, so that whatever changes from here on comes from the glide
        // and not from the mouse.
        float v0 = orbit.velocityX, yaw0 = orbit.rotationYAxis;
        Assert.NotEqual(0f, v0);
        f.Frames(1);
        // Each frame keeps 1 - 0.02 × smoothTime of the velocity; a smoothTime of 2, for instance,
        // would keep 96 percent.
        Assert.Equal(v0 * (1f - PropFixture.Step * orbit.smoothTime), orbit.velocityX, 1e-4f);
        Assert.NotEqual(yaw0, orbit.rotationYAxis);
        Assert.Equal(orbit.distance, Vector3.Distance(o.Transform.Position, target.Transform.Position), 1e-3f);
        Assert.InRange(orbit.rotationXAxis, orbit.yMinLimit, orbit.yMaxLimit);
    }

    [Fact]
    public void DragMouseOrbit_without_a_target_stays_where_it_is()
    {
        using var f = new PropFixture();
        var o = f.Scene.CreateObject("Orbit");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        o.AddComponent<DragMouseOrbit>();
        f.Device.PressMouse(0);
        f.Device.MoveMouse(new Vector2(900f, 100f));
        f.Frames(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), o.Transform.Position);
    }
}
