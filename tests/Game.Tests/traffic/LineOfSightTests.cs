using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Traffic;

namespace Game.Tests.Traffic;

public sealed class LineOfSightTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A post passes between the target and the city camera: the camera comes in at once so nothing
    /// hides the target, and once the post has gone it eases back out rather than snapping.
    /// </summary>
    [Theory]
    [InlineData("chase")]
    [InlineData("orbit")]
    public void A_camera_pulled_in_by_a_post_eases_back_out_once_it_has_gone(string which)
    {
        using var rt = new Runtime();
        var target = rt.Scene.CreateObject("target").Transform;
        var cam = rt.Scene.CreateObject("camera");
        if (which == "chase")
        {
            var chase = cam.AddComponent<VehicleCamera>();
            chase.target = target;
            chase.Angle = 0f;
            chase.lineOfSightMask = 1 << Layers.Default;
        }
        else
        {
            var orbit = cam.AddComponent<PlayerCamera>();
            orbit.target = target;
            orbit.cameraDistance = 5f;
            orbit.lineOfSightMask = 1 << Layers.Default;
        }
        for (int i = 0; i < 180; i++)
            rt.Frame(Frame);
        float full = Vector3.Distance(cam.Transform.Position, target.Position);
        Assert.InRange(full, 4f, 6f);

        // Halfway along the line of sight, for a quarter of a second.
        var post = rt.Scene.CreateObject("post");
        post.Transform.Position = Vector3.Lerp(target.Position, cam.Transform.Position, 0.5f);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 6f, 0.3f);
        for (int i = 0; i < 15; i++)
            rt.Frame(Frame);
        float pulled = Vector3.Distance(cam.Transform.Position, target.Position);
        Assert.True(pulled < full * 0.6f, $"not pulled in: {pulled} of {full} m");

        rt.Scene.Destroy(post);
        float worst = 0f;
        var last = cam.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            rt.Frame(Frame);
            worst = MathF.Max(worst, Vector3.Distance(cam.Transform.Position, last));
            last = cam.Transform.Position;
        }
        Assert.True(worst < 0.3f, $"the camera snapped {worst} m back out in a frame");
        Assert.Equal(full, Vector3.Distance(cam.Transform.Position, target.Position), 1);
    }
}
