/*
 * Loads the demo scene into a Runtime with a fixed 1280 by 720 screen and inspects the objects it
 * built. Demo does the loading, and the tests then step frames and look things up by object name,
 * so renaming "Trail", "Smoke" or "Smoke Button" in the scene breaks them. They cover the variety
 * of things drawn, the ribbon mesh that is updated in place, and a button click sent through the
 * UI pointer.
 */
using System.Numerics;
using Desktop.Demo;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests;

public sealed class DemoSceneTests
{
    private static Runtime Demo(int shapes)
    {
        var rt = new Runtime();
        rt.Graphics.ScreenSize = new Vector2(1280, 720);
        rt.Scenes.SetList([DemoScene.Definition(shapes)]);
        rt.Scenes.LoadNow(0);
        return rt;
    }

    [Fact]
    public void The_demo_has_every_part_of_the_drawing_path()
    {
        using var rt = Demo(120);
        rt.RunSeconds(1f, 1f / 60f);
        var g = rt.Graphics;
        Assert.True(g.Renderers.Count >= 120);
        Assert.Contains(g.Lights, l => l.Type == LightType.Directional);
        Assert.Contains(g.Lights, l => l.Type == LightType.Spot);
        Assert.Contains(g.Lights, l => l.Type == LightType.Point);
        Assert.Contains(g.Cameras, c => c.TargetTexture is not null && c.Orthographic);
        Assert.All(g.Emitters, e => Assert.True(e.ParticleCount > 0));
        Assert.Contains(rt.UI.DrawList, w => w is Text);
        Assert.Contains(rt.UI.DrawList, w => w is Button);
        // An empty log means the scene also ran without a single warning or error.
        Assert.Equal(0, rt.Log.Count);
    }

    [Fact]
    public void The_ribbon_mesh_is_rewritten_every_frame_in_place()
    {
        using var rt = Demo(0);
        var ribbon = rt.Scene.Find("Trail")!.GetComponent<MeshRenderer>()!.Mesh!;
        // Keeps the array reference, so the later Same check fails if the mesh swaps in a new
        // array instead of overwriting this one.
        var vertices = ribbon.Vertices;
        int before = ribbon.Version;
        rt.RunSeconds(0.5f, 1f / 60f);
        // Half a second at 60 frames a second is 30 frames, with one version step for each.
        Assert.Equal(before + 30, ribbon.Version);
        Assert.Same(vertices, ribbon.Vertices);
        Assert.True(ribbon.Dynamic);
        Assert.True(ribbon.IndexCount > 0);
    }

    [Fact]
    public void Clicking_the_demo_button_with_the_pointer_stops_the_smoke()
    {
        using var rt = Demo(0);
        // One frame runs first so that the button's screen rectangle is laid out before its centre
        // is read.
        rt.Frame(1f / 60f);
        var smoke = rt.Scene.Find("Smoke")!.GetComponent<ParticleEmitter>()!;
        var button = rt.Scene.Find("Smoke Button")!.GetComponent<Button>()!;
        var centre = button.Layout.ScreenRect.Center;
        Assert.True(smoke.Playing);
        // A click takes a press and a release over the button, each seen by its own frame.
        rt.UI.SetPointer(centre, true);
        rt.Frame(1f / 60f);
        rt.UI.SetPointer(centre, false);
        rt.Frame(1f / 60f);
        Assert.False(smoke.Playing);
        Assert.Equal("Start smoke", rt.Scene.Find("Smoke Button")!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
    }
}
