using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Mathf;
using Engine.Rendering;

namespace Desktop.Tests;

public class ViewCullTests
{
    /// <summary>A map camera 60 m above a plan, far plane at 80 m, looking straight down.</summary>
    private static Camera MapCamera(Runtime rt, bool orthographic)
    {
        var cam = rt.Scene.CreateObject("map cam").AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 60f, 0f), Rot.Euler(90f, 180f, 0f));
        cam.Orthographic = orthographic;
        cam.OrthographicSize = -420f;
        cam.FieldOfView = 60f;
        cam.FarClip = 80f;
        cam.Aspect = 16f / 9f;
        return cam;
    }

    [Theory]
    // A block at a corner of the plan: farther from the eye than the far plane, yet within its depth.
    [InlineData(true, 120f, 1f, true)]
    [InlineData(true, 0f, 1f, true)]
    // Below the far plane of the view axis.
    [InlineData(true, 0f, -60f, false)]
    // A perspective camera still drops what lies beyond its draw distance.
    [InlineData(false, 120f, 1f, false)]
    [InlineData(false, 0f, 1f, true)]
    public void Orthographic_views_cull_by_depth_and_perspective_views_by_distance(bool orthographic, float xz, float y, bool visible)
    {
        using var rt = new Runtime();
        var cam = MapCamera(rt, orthographic);
        var half = new Vector3(20f, 0.05f, 20f);
        var at = new Vector3(xz, y, xz);
        Assert.Equal(visible, ViewCull.Visible(cam, at - half, at + half, 80f));
    }

    /// <summary>A chase view 720 pixels tall: a part under a pixel across is not drawn, anything larger is, near or far.</summary>
    [Theory]
    [InlineData(0.05f, 20f, true)]
    [InlineData(0.05f, 150f, false)]
    [InlineData(2f, 150f, true)]
    [InlineData(2f, 900f, true)]
    [InlineData(0.3f, 900f, false)]
    public void Parts_under_a_pixel_across_are_not_drawn(float size, float distance, bool drawn)
    {
        using var rt = new Runtime();
        var cam = rt.Scene.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Aspect = 16f / 9f;
        var half = new Vector3(size * 0.5f);
        var at = cam.Transform.Forward * distance;
        Assert.Equal(drawn, ViewCull.Visible(cam, at - half, at + half, 1000f, ViewCull.SubPixelRadiusPerMetre(60f, 720)));
    }
}
