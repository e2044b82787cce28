using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Engine;
using Engine.Input;
using Engine.Physics;
using Game.Tests.Control;
using Game.Vehicle.View;

namespace Game.Tests.Vehicle.View;

[Collection(VehicleStatics.Name)]
public sealed class ChaseCameraTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void At_constant_speed_the_gap_to_the_drawn_vehicle_holds_steady_at_any_frame_rate(int fps)
    {
        using var rt = new Runtime();
        var body = rt.Scene.CreateObject("Body");
        body.Transform.Position = new Vector3(0f, 1f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
        var rb = body.AddComponent<Rigidbody>();
        // Gravity and drag are off so that the speed stays at 45 m/s and any change in the gap
        // comes from the camera or the interpolation.
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.Velocity = new Vector3(0f, 0f, 45f);
        var cam = LevelKit.ChaseCamera(rt);
        cam.target = body.Transform;
        float frame = 1f / fps;
        // Lets the camera settle behind the body before the gap is sampled.
        rt.RunSeconds(1.5f, frame);

        float previous = float.NaN, worst = 0f, least = float.MaxValue, most = 0f;
        for (int i = 0; i < fps; i++)
        {
            rt.Frame(frame);
            // The gap is taken to the interpolated pose, the one that is drawn. Physics moves in
            // fixed steps that do not line up with frames, so against the raw body position the
            // gap would jump even with a steady camera.
            rb.GetRenderPose(rt.Clock.InterpolationAlpha, out var drawn, out _);
            float gap = Vector3.Distance(cam.Transform.Position, drawn);
            // The first sample has no predecessor and only seeds previous. At 30 fps the body
            // covers 1.5 m a frame, against an allowed change of 1 cm.
            if (!float.IsNaN(previous))
                worst = MathF.Max(worst, MathF.Abs(gap - previous));
            previous = gap;
            least = MathF.Min(least, gap);
            most = MathF.Max(most, gap);
        }
        Assert.True(worst < 0.01f, $"{fps} fps: gap changed by up to {worst:0.0000} m a frame ({least:0.000}-{most:0.000} m)");
    }

    /// <summary>
    /// A tall vehicle with another lying across its roof and a wall close behind: the view is pulled
    /// in to inside the vehicle and the way up over the roof is shut, so the camera leaves the
    /// vehicle by a side, well clear of it, instead of staying in its cargo box.
    /// </summary>
    [Fact]
    public void With_a_vehicle_lying_on_the_roof_the_camera_leaves_its_own_vehicle_by_a_side()
    {
        using var rt = new Runtime();
        rt.Physics.Gravity = Vector3.Zero;
        var body = rt.Scene.CreateObject("Hauler");
        body.Transform.Position = new Vector3(0f, 1.2f, 0f);
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 2.4f, 6f);
        body.AddComponent<Rigidbody>();
        var lid = rt.Scene.CreateObject("Rammer");
        lid.Transform.Position = new Vector3(0f, 2.75f, -1f);
        lid.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.6f, 8f);
        lid.AddComponent<Rigidbody>().IsKinematic = true;
        var wall = rt.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, -3.4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 8f, 0.6f);
        var cam = LevelKit.ChaseCamera(rt);
        cam.target = body.Transform;
        var inside = new List<Collider>();
        rt.RunSeconds(0.2f, 1f / 60f);
        for (int i = 0; i < 30; i++)
        {
            rt.Frame(1f / 60f);
            rt.Physics.OverlapSphere(cam.Transform.Position, 0.05f, inside);
            Assert.DoesNotContain(box, inside);
            Assert.DoesNotContain(wall.GetComponent<BoxCollider>()!, inside);
        }
        // Out by a side with room to spare, not pressed against the bodywork.
        Assert.True(MathF.Abs(cam.Transform.Position.X) > 2f, $"camera at {cam.Transform.Position}");
    }

    public static TheoryData<string> Scenes() => LevelFixture.DrivingScenes();

    /// <summary>
    /// The Hauler, the biggest body, driven hard round each scene: full throttle with boost and a
    /// weaving wheel, so it meets walls, ramps and fences. The camera point never lies in a collider.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Through_a_hard_drive_the_camera_is_never_inside_the_level_or_its_vehicle(string name)
    {
        using var f = new LevelFixture(LevelFixture.SceneNamed(name), VehicleCatalogue.IndexOf("truck"));
        var cam = f.Scene.FindObjectOfType<CameraControl>()!;
        var inside = new List<Collider>();
        f.Device.Press(Key.W);
        f.Device.Press(Key.LeftShift);
        int frames = 0, bad = 0;
        string first = "";
        for (float t = 0f; t < 30f; t += LevelFixture.Frame)
        {
            // Weave: a few seconds each way, with straight stretches between.
            int phase = (int)(t / 3f) % 4;
            // Both steering keys are released first, so a change of phase never leaves the old one
            // held. At t = 10 s, (int)(10 / 3) % 4 is 3, so D is pressed; phases 0 and 2 go
            // straight.
            f.Device.Release(Key.A);
            f.Device.Release(Key.D);
            if (phase == 1)
                f.Device.Press(Key.A);
            else if (phase == 3)
                f.Device.Press(Key.D);
            f.Runtime.Frame(LevelFixture.Frame);
            frames++;
            var at = cam.Transform.Position;
            // The probe has a radius of 5 cm, so a camera that close to a surface counts as inside
            // it.
            f.Runtime.Physics.OverlapSphere(at, 0.05f, inside);
            foreach (var c in inside)
            {
                // The level's own geometry (static) and the followed vehicle; other vehicles come and go.
                var body = c.AttachedRigidbody;
                if (body is not null && body != f.Player.rb)
                    continue;
                if (bad++ == 0)
                    first = $"{c.GameObject.Name} of {body?.GameObject.Name ?? "the level"} at {at} after {t:0.00} s";
                // One hit is enough: bad counts frames, not colliders, and first keeps the
                // earliest.
                break;
            }
        }
        Assert.True(bad == 0, $"{name}: camera inside a collider in {bad} of {frames} frames, first {first}");
    }
}
