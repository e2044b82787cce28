using Engine.Mathf;

namespace Game.Rigs;

/// <summary>The angle clamp the camera rigs share: one wrap into (−360, 360), then a clamp.</summary>
public static class RigAngles
{
    public static float ClampAngle(float angle, float min, float max) => Mathx.ClampAngle(angle, min, max);

    /// <summary>Lerp toward 0 by factor <paramref name="t"/> (clamped to 0..1); not-a-number comes back as 0.</summary>
    public static float EaseToZero(float v, float t)
    {
        float r = Mathx.Lerp(v, 0f, t);
        return float.IsFinite(r) ? r : 0f;
    }
}
