using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// Where a renderer is drawn: its world matrix, except that a renderer on or under an interpolating
/// rigid body follows the body's pose between the last two physics steps, so motion looks smooth at
/// any frame rate. The offset from the body keeps its current value.
/// </summary>
internal static class RenderPose
{
    public static Matrix4x4 WorldMatrix(Renderer r, float alpha)
    {
        var world = r.Transform.LocalToWorldMatrix;
        var rb = r.GetComponentInParent<Rigidbody>();
        if (rb is null || !rb.Interpolate || !rb.IsActiveAndEnabled)
            return world;
        rb.GetRenderPose(alpha, out var pos, out var rot);
        var bodyTransform = rb.Transform;
        var pose = Matrix4x4.CreateScale(bodyTransform.LossyScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        if (rb.GameObject == r.GameObject)
            return pose;
        return Matrix4x4.Invert(bodyTransform.LocalToWorldMatrix, out var inv) ? world * inv * pose : world;
    }
}
