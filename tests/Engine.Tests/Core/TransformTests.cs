/*
 * Checks that world poses in a parent and child hierarchy stay right after moves made in different
 * ways. Each test builds a small hierarchy, reads a descendant's pose once, changes an ancestor
 * and reads again. That first read matters, as a pose worked out earlier would show up as stale if
 * the change failed to reach it. Positions are compared by distance and rotations by dot product,
 * with tolerances for rounding.
 */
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

        // Each theory case spoils at most one of the two values. Both routes must then end in the
        // same finite pose: a NaN in either position makes the distance comparison false and fails
        // the assertion.
        var pos = badPosition ? new Vector3(float.NaN, 0f, 0f) : new Vector3(5f, 4f, -3f);
        var rot = badRotation ? new Quaternion(float.NaN, 0f, 0f, 1f) : Rot.Euler(-30f, 15f, 80f);
        together.SetPositionAndRotation(pos, rot);
        apart.Rotation = rot;
        apart.Position = pos;

        Assert.True(Vector3.Distance(apart.Position, together.Position) < 1e-4f, $"{apart.Position} vs {together.Position}");
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(apart.Rotation, together.Rotation)) > 0.99999f);
        // The child follows in the same call.
        var expected = together.ToWorldPoint(new Vector3(0f, 0f, 1f));
        Assert.True(Vector3.Distance(expected, child.Position) < 1e-4f, $"{expected} vs {child.Position}");
    }

    [Fact]
    public void Setting_local_euler_angles_turns_the_world_pose_and_the_children()
    {
        using var rt = new Runtime();
        var t = rt.Scene.CreateObject("turned").Transform;
        var child = rt.Scene.CreateObject("child", t).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        _ = child.Position;
        // Cleared so that the flag checked below can come only from the angle change.
        t.HasChanged = false;

        t.LocalEulerAngles = new Vector3(0f, 30f, 0f);

        Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, Rot.Euler(0f, 30f, 0f))) > 0.99999f, $"{t.Rotation}");
        Assert.True(t.HasChanged);
        // A 30 degree yaw carries the child's (0, 0, 1) to (sin 30, 0, cos 30), about (0.5, 0,
        // 0.866).
        var expected = new Vector3(MathF.Sin(30f * Mathx.Deg2Rad), 0f, MathF.Cos(30f * Mathx.Deg2Rad));
        Assert.True(Vector3.Distance(expected, child.Position) < 1e-5f, $"{child.Position}");
    }

    [Fact]
    public void Repeated_moves_without_reads_still_reach_every_descendant()
    {
        // Moves reach descendants only when they are read; the grandchild must still follow each move
        // and report the change, also after the physics sync cleared the flag on a transform in between.
        using var rt = new Runtime();
        var root = rt.Scene.CreateObject("root").Transform;
        var mid = rt.Scene.CreateObject("mid", root).Transform;
        var leaf = rt.Scene.CreateObject("leaf", mid).Transform;
        mid.LocalPosition = new Vector3(1f, 0f, 0f);
        leaf.LocalPosition = new Vector3(0f, 1f, 0f);
        _ = leaf.Position;
        leaf.HasChanged = mid.HasChanged = root.HasChanged = false;

        root.Position = new Vector3(0f, 0f, 5f);
        // Root's flag is cleared while mid and leaf are still unread, so the later moves must mark
        // root again and still reach both.
        root.HasChanged = false;
        root.Position = new Vector3(0f, 0f, 7f);
        mid.LocalRotation = Rot.Euler(0f, 0f, 90f);
        root.Position = new Vector3(0f, 0f, 9f);

        Assert.True(leaf.HasChanged && mid.HasChanged && root.HasChanged);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 9f), root.Position) < 1e-5f);
        // Root's offset, plus mid's offset unturned because root has no rotation, plus leaf's unit
        // Y turned by mid.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 9f) + new Vector3(1f, 0f, 0f) + Vector3.Transform(Vector3.UnitY, Rot.Euler(0f, 0f, 90f)), leaf.Position) < 1e-5f, $"{leaf.Position}");
    }
}
