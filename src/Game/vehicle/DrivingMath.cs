using System.Numerics;
using Engine.Mathf;

namespace Game.Vehicle;

/// <summary>Vector helpers the steering, assists and camera share.</summary>
internal static class DrivingMath
{
    /// <summary>Step factor: time scale x 100 x the step length at level start (rates per hundredth of a second).</summary>
    public static float StepFactor(float timeScale) => timeScale * TimeMaster.inverseFixedTimeFactor;

    /// <summary>Spherical interpolation of directions (lengths interpolated linearly), t clamped to 0..1.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathx.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
            return Mathx.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Mathx.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-4f)
            return Mathx.Normalized(Mathx.Lerp(na, nb, t)) * length;
        Vector3 dir;
        if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: turn about the axis across them nearest to up, so level directions
            // stay level (a view swung straight back goes round the side, not under the ground).
            var up = MathF.Abs(na.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            var axis = Mathx.Normalized(up - na * Vector3.Dot(na, up));
            dir = Vector3.Transform(na, Quaternion.CreateFromAxisAngle(axis, angle * t));
        }
        else
        {
            float s = MathF.Sin(angle);
            dir = na * (MathF.Sin((1f - t) * angle) / s) + nb * (MathF.Sin(t * angle) / s);
        }
        return dir * length;
    }

    public static Vector3 Finite(Vector3 v) => Mathx.IsFinite(v) ? v : Vector3.Zero;

    /// <summary>The world up of the level, or +y before the settings have published it.</summary>
    public static Vector3 WorldUp => GlobalControl.worldUpDir.LengthSquared() > 0.5f ? GlobalControl.worldUpDir : Vector3.UnitY;
}
