namespace Engine.Physics;

/// <summary>
/// Tyre grip as a function of slip: rises from 0 to the extremum, then eases to the asymptote.
/// Values are friction coefficients (force per newton of wheel load) and are multiplied by
/// <see cref="Stiffness"/>. A curve authored with an asymptote above its extremum is held at the
/// extremum past the peak: a tyre that gripped harder the more it slid would never let go.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve DefaultForward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>Grip coefficient at a slip of either sign; never negative, never NaN.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float es = MathF.Max(ExtremumSlip, 1e-4f);
        float ev = Sane(ExtremumValue);
        float av = MathF.Min(Sane(AsymptoteValue), ev);
        float k = Sane(Stiffness);
        float value;
        if (!(s < float.PositiveInfinity))
            value = av;
        else if (s <= es)
        {
            float t = s / es;
            value = ev * t * (2f - t);
        }
        else if (s < AsymptoteSlip)
        {
            float t = (s - es) / (AsymptoteSlip - es);
            value = ev + (av - ev) * t * t * (3f - 2f * t);
        }
        else
            value = av;
        return value * k;
    }

    private static float Sane(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}

/// <summary>The suspension spring: rate (N/m), damper (N s/m) and the rest point as a fraction of travel (0 fully out, 1 fully in).</summary>
public struct WheelSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}

/// <summary>What a wheel collider touched this step.</summary>
public struct WheelHit
{
    public System.Numerics.Vector3 Point;
    public System.Numerics.Vector3 Normal;
    public System.Numerics.Vector3 ForwardDir;
    public System.Numerics.Vector3 SidewaysDir;
    /// <summary>Suspension force pushing the body (N).</summary>
    public float Force;
    /// <summary>Wheel surface speed minus ground speed, over the ground speed (positive when spinning).</summary>
    public float ForwardSlip;
    /// <summary>Sideways ground speed over the rolling speed (positive sliding to the right).</summary>
    public float SidewaysSlip;
    public Collider Collider;
}
