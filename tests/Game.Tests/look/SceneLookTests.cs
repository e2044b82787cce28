/*
 * Checks how scenes look by reading their renderers, materials, mesh bounds and fog settings
 * instead of comparing images. Menu, garage and showroom fixtures are each built and passed to
 * Studio.AssertStudio, which holds the shared floor rules. The free drive test measures the world
 * heights of the slope's parts to show that they reach the ground.
 */
using Content.Scenes;
using Engine;
using Engine.Rendering;
using Game.Tests.Control;
using Game.Tests.Vehicle;
using Game.Tests.Frontend;
using Game.Tests.Ads;
using Game.Tests.Garage;

namespace Game.Tests.Look;

/// <summary>What the front ends put under the camera: studio floors instead of checkerboards.</summary>
internal static class Studio
{
    public static void AssertStudio(Runtime rt, string scene)
    {
        Assert.True(rt.Graphics.Fog, $"{scene}: the floor fades into the backdrop through the fog");
        foreach (var r in rt.Graphics.Renderers)
            Assert.False(string.Equals(r.Material?.TextureName, "checker", StringComparison.OrdinalIgnoreCase), $"{scene}: {r.GameObject.Name} is a checkerboard");
        // Single throws unless exactly one mesh renderer uses the studio texture, so a missing
        // floor and a second one both fail here.
        var floor = rt.Graphics.Renderers.OfType<MeshRenderer>().Single(r => r.Material?.TextureName == "studio");
        var (min, max) = floor.Mesh!.ComputeBounds();
        // Mesh bounds are in local units, so they are multiplied by the world scale to get metres.
        var size = (max - min) * floor.Transform.LossyScale;
        Assert.True(size.X >= 200f && size.Z >= 200f, $"{scene}: floor {size} ends in view");
        // From the floor's centre the nearest edge is half its depth away. A 200 m floor therefore
        // needs its fog to end before 100 m, or the edge would show.
        Assert.True(rt.Graphics.FogEnd < size.Z * 0.5f, $"{scene}: fog ends at {rt.Graphics.FogEnd} m, past the floor's edge");
    }

}

[Collection(nameof(MenuCollection))]
public sealed class MenuLookTests
{
    [Fact]
    public void The_menu_stands_on_a_studio_floor_that_ends_out_of_sight()
    {
        using var menu = new MenuFixture();
        Studio.AssertStudio(menu.Runtime, "menu");
    }
}

[Collection(nameof(LoadingIndices))]
public sealed class GarageLookTests
{
    [Fact]
    public void Garage_and_showrooms_stand_on_a_studio_floor_that_ends_out_of_sight()
    {
        using (var garage = new GarageFixture())
            Studio.AssertStudio(garage.Runtime, "garage");
        foreach (var name in new[] { Content.Frontend.ShowroomScene.Name, Content.Frontend.OrbitShowroomScene.Name })
        {
            // The fixture takes a scene index, so the name is looked up in the garage scene list;
            // each showroom is disposed before the next is built.
            using var showroom = new GarageFixture(startScene: Array.IndexOf(Content.Frontend.GarageSceneList.Layout, name));
            Studio.AssertStudio(showroom.Runtime, name);
        }
    }
}

/// <summary>Nothing in free drive hangs in the air.</summary>
[Collection(VehicleStatics.Name)]
public sealed class FreeDriveLookTests
{
    [Fact]
    public void Free_drive_slope_and_its_plateau_stand_on_the_ground()
    {
        using var f = new LevelFixture(FreeDrive.Definition);
        var top = f.Runtime.Scene.Find("Slope Top")!.GetComponent<MeshRenderer>()!;
        var support = f.Runtime.Scene.Find("Slope Top Support")!.GetComponent<MeshRenderer>()!;
        var bank = f.Runtime.Scene.Find("Slope Embankment")!.GetComponent<MeshRenderer>()!;
        // Gives the world heights of the mesh's two extreme corners. A rotation can turn the local
        // minimum into the higher point, so the two are sorted after the transform.
        static (float Bottom, float Top) Span(MeshRenderer r)
        {
            var (min, max) = r.Mesh!.ComputeBounds();
            float a = r.Transform.ToWorldPoint(min).Y, b = r.Transform.ToWorldPoint(max).Y;
            return (MathF.Min(a, b), MathF.Max(a, b));
        }
        var plateau = Span(top);
        Assert.True(plateau.Bottom > 10f, "the plateau is up on the slope");
        var under = Span(support);
        // The support must reach down to the ground at y = 0 and up to the plateau's underside,
        // with 1 cm of slack at both ends so that no gap shows.
        Assert.True(under.Bottom <= 0.01f && under.Top >= plateau.Bottom - 0.01f, $"support spans {under}, plateau from {plateau.Bottom}");
        var wedge = Span(bank);
        // The embankment may stop up to 1.5 m below the plateau's underside, but it must still
        // start at the ground.
        Assert.True(wedge.Bottom <= 0.01f && wedge.Top >= plateau.Bottom - 1.5f, $"embankment spans {wedge}");
    }
}
