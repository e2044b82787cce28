/*
 * Checks how a material settles its visible colours and which boxes a camera counts as in view.
 * The material tests need no scene; the camera tests build a runtime and pass world-space boxes to
 * InFrustum.
 */
using System.Numerics;
using Engine.Mathf;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialAndCameraTests
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    private static readonly Vector4 Blue = new(0, 0, 1, 1);

    [Theory]
    [InlineData(PropertyNames.Color, PropertyNames.DiffuseColor)]
    [InlineData(PropertyNames.DiffuseColor, PropertyNames.Color)]
    [InlineData(PropertyNames.Color, PropertyNames.TintColor)]
    public void The_last_written_base_colour_name_is_what_shows(string first, string second)
    {
        var m = new Material();
        m.SetColor(first, Red);
        m.SetColor(second, Blue);
        Assert.Equal(Blue, m.BaseColor);
        // The copy must also carry which name was written last, or it could show red.
        Assert.Equal(Blue, new Material(m).BaseColor);
    }

    [Fact]
    public void Emission_shows_only_with_its_keyword()
    {
        var m = new Material();
        m.SetColor(PropertyNames.EmissionColor, Red);
        Assert.Equal(Vector4.Zero, m.Emission);
        m.EnableKeyword(PropertyNames.EmissionKeyword);
        Assert.Equal(Red, m.Emission);
        Assert.Equal(Vector4.One, new Material().BaseColor);
    }

    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]
    [InlineData(30, 0, 10, false)]
    [InlineData(0, 0, 2000, false)]
    [InlineData(0, 0, 0.01f, true)]
    public void Frustum_test_sees_what_is_in_front_and_in_range(float x, float y, float z, bool visible)
    {
        using var rt = new Runtime();
        var cam = rt.Scene.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(5, 2, 3);
        cam.Transform.Rotation = Rot.Euler(0, 90, 0);
        // The point in the camera's frame, put into the world.
        var world = cam.Transform.Position + cam.Transform.ToWorldDirection(new Vector3(x, y, z));
        // A cube of side 1 around the point is tested, so the point 0.01 ahead counts as visible
        // although it is so close: its cube reaches about 0.5 forward.
        Assert.Equal(visible, cam.InFrustum(world - new Vector3(0.5f), world + new Vector3(0.5f)));
    }

    [Fact]
    public void Orthographic_frustum_is_a_box_of_the_orthographic_size()
    {
        using var rt = new Runtime();
        var cam = rt.Scene.CreateObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10;
        cam.Aspect = 1;
        Assert.True(cam.InFrustum(new Vector3(9, 9, 50), new Vector3(9.5f, 9.5f, 51)));
        // With size 10 and aspect 1 the view reaches 10 to each side, so a box from 9 to 9.5 is
        // inside and one from 12 to 13 is outside.
        Assert.False(cam.InFrustum(new Vector3(12, 0, 50), new Vector3(13, 1, 51)));
    }
}
