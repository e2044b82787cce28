using Engine.Core;

namespace Game.Vehicle;

/// <summary>Small math and lookup helpers shared by the vehicle parts.</summary>
public static class F
{
    /// <summary>n raised to a whole power by repeated multiplication; a negative power counts as 0.</summary>
    public static float PowNatural(float n, int exp)
    {
        float result = 1f;
        for (int i = 0; i < exp; i++)
            result *= n;
        return result;
    }

    /// <summary>The element with the largest magnitude, sign kept; earlier elements win ties; empty gives 0.</summary>
    public static float MaxAbs(params ReadOnlySpan<float> nums)
    {
        float result = 0f;
        for (int i = 0; i < nums.Length; i++)
            if (MathF.Abs(nums[i]) > MathF.Abs(result))
                result = nums[i];
        return result;
    }

    /// <summary>The component of type T found highest among the ancestors of <paramref name="tr"/> (not <paramref name="tr"/> itself).</summary>
    public static T? GetTopmostParentComponent<T>(Transform? tr) where T : class
    {
        T? found = null;
        for (var t = tr?.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                found = c;
        }
        return found;
    }

    /// <summary>+1 for values of 0 and above, else -1.</summary>
    internal static float Sign(float x) => x >= 0f ? 1f : -1f;

    /// <summary>-1, 0 or +1; NaN counts as 0 so it cannot throw or spread.</summary>
    internal static float IntSign(float x) => x > 0f ? 1f : x < 0f ? -1f : 0f;

    /// <summary>The approximate comparison with zero: in effect exactly zero.</summary>
    internal static bool ApproxZero(float x) => MathF.Abs(x) < 1e-44f * 8f;

    internal static float Finite(float x, float fallback = 0f) => float.IsFinite(x) ? x : fallback;
}
