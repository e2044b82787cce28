using System.Numerics;
using ECamera = Engine.Rendering.Camera;

namespace Desktop.Rendering;

/// <summary>Whether a renderer's world box can show in a camera's view, within a draw distance.</summary>
internal static class ViewCull
{
    /// <summary>Smallest size on screen (pixels across) a perspective view draws: below it a part is not seen anyway.</summary>
    public const float MinPixels = 1f;

    /// <summary>
    /// The bounding radius per metre of distance below which a part is under <see cref="MinPixels"/> in a
    /// perspective view <paramref name="heightPixels"/> tall with this vertical field of view.
    /// </summary>
    public static float SubPixelRadiusPerMetre(float fovDegrees, int heightPixels)
        => MathF.Tan(fovDegrees * 0.5f * Engine.Mathf.Mathx.Deg2Rad) / Math.Max(1, heightPixels) * MinPixels;

    public static bool Visible(ECamera cam, Vector3 min, Vector3 max, float far, float subPixelRadiusPerMetre = 0f)
    {
        // An orthographic view's depth runs along its axis only: its frustum test already covers the far plane,
        // and a distance from the eye would drop the corners of a wide map seen from close above.
        if (!cam.Orthographic)
        {
            var centre = (min + max) * 0.5f;
            float radius = (max - min).Length() * 0.5f;
            float d2 = Vector3.DistanceSquared(centre, cam.Transform.Position);
            if (d2 > (far + radius) * (far + radius) && radius < far)
                return false;
            // A thousand cars' bolts and lamps a few hundred metres off would each cost a draw call for no pixel.
            float seen = subPixelRadiusPerMetre * subPixelRadiusPerMetre;
            if (radius * radius < d2 * seen)
                return false;
        }
        return cam.InFrustum(min, max);
    }
}
