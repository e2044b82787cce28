using System.Numerics;
using ECamera = Engine.Rendering.Camera;

namespace Desktop.Rendering;

/// <summary>Whether a renderer's world box can show in a camera's view, within a draw distance.</summary>
internal static class ViewCull
{
    public static bool Visible(ECamera cam, Vector3 min, Vector3 max, float far)
    {
        // An orthographic view's depth runs along its axis only: its frustum test already covers the far plane,
        // and a distance from the eye would drop the corners of a wide map seen from close above.
        if (!cam.Orthographic)
        {
            var centre = (min + max) * 0.5f;
            float radius = (max - min).Length() * 0.5f;
            if (Vector3.DistanceSquared(centre, cam.Transform.Position) > (far + radius) * (far + radius) && radius < far)
                return false;
        }
        return cam.InFrustum(min, max);
    }
}
