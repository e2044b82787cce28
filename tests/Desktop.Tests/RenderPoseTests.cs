/*
 * Steps a falling body with a child and compares the matrices used for drawing with the poses of
 * the last two physics steps. A blend of 0 stands for the previous step and 1 for the current one.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Desktop.Tests;

public sealed class RenderPoseTests
{
    [Fact]
    public void A_falling_body_and_its_child_are_drawn_between_the_last_two_steps()
    {
        using var rt = new Runtime();
        var body = rt.Scene.CreateObject("body");
        body.Transform.Position = new Vector3(0, 10, 0);
        body.AddComponent<BoxCollider>();
        var rb = body.AddComponent<Rigidbody>();
        var own = body.AddComponent<MeshRenderer>();
        var child = rt.Scene.CreateObject("child", body.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var childRenderer = child.AddComponent<MeshRenderer>();
        rt.StepPhysics(20);
        rb.GetRenderPose(0f, out var previous, out _);
        var current = body.Transform.Position;
        Assert.True(previous.Y > current.Y + 1e-4f, "the body falls");

        var half = RenderPose.WorldMatrix(own, 0.5f).Translation;
        Assert.Equal((previous.Y + current.Y) * 0.5f, half.Y, 4);
        var childHalf = RenderPose.WorldMatrix(childRenderer, 0.5f).Translation;
        Assert.Equal(half.Y, childHalf.Y, 4);
        // The child has no rigidbody, so it must keep its local offset of 1 from the parent's
        // blended pose.
        Assert.Equal(1f, childHalf.X - half.X, 3);
        Assert.Equal(current, RenderPose.WorldMatrix(own, 1f).Translation);

        // With interpolation off the blend no longer counts: even 0.5 gives the current transform.
        rb.Interpolate = false;
        Assert.Equal(body.Transform.LocalToWorldMatrix, RenderPose.WorldMatrix(own, 0.5f));
    }
}
