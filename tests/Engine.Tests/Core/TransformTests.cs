using System.Numerics;
using Engine.Mathf;

namespace Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Setting_the_world_pose_at_once_matches_setting_rotation_then_position(bool badPosition, bool badRotation)
    {
        using var rt = new Runtime();
        var parent = rt.Scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(3f, -1f, 2f);
        parent.Rotation = Rot.Euler(10f, 70f, -20f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var together = rt.Scene.CreateObject("together", parent).Transform;
        var apart = rt.Scene.CreateObject("apart", parent).Transform;
        var child = rt.Scene.CreateObject("child", together).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        _ = child.Position;

        var pos = badPosition ? new Vector3(float.NaN, 0f, 0f) : new Vector3(5f, 4f, -3f);
        var rot = badRotation ? new Quaternion(float.NaN, 0f, 0f, 1f) : Rot.Euler(-30f, 15f, 80f);
        together.SetPositionAndRotation(pos, rot);
        apart.Rotation = rot;
        apart.Position = pos;

        Assert.True(Vector3.Distance(apart.Position, together.Position) < 1e-4f, $"{apart.Position} vs {together.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(apart.Rotation, together.Rotation)) > 0.99999f);
        // The child follows in the same call.
        var expected = together.ToWorldPoint(new Vector3(0f, 0f, 1f));
        Assert.True(Vector3.Distance(expected, child.Position) < 1e-4f, $"{expected} vs {child.Position}");
    }
}
