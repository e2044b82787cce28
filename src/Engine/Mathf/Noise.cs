namespace Engine.Mathf;

/// <summary>Smooth deterministic noise.</summary>
public static class Noise
{
    // A fixed shuffle of 0..255, repeated so lattice lookups never wrap mid-expression.
    private static readonly byte[] Perm = BuildPermutation(seed: 1337);

    // Eight unit gradient directions.
    private const float Diagonal = 0.70710678f;
    private static readonly float[] GradX = [1f, -1f, 0f, 0f, Diagonal, -Diagonal, Diagonal, -Diagonal];
    private static readonly float[] GradY = [0f, 0f, 1f, -1f, Diagonal, Diagonal, -Diagonal, -Diagonal];

    /// <summary>
    /// Two-dimensional gradient (Perlin) noise, about 0..1 (0.5 on every integer lattice point),
    /// smooth in both directions, the same for the same input on every run. Non-finite input gives 0.5.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
            return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        int a = Perm[xi] + yi, b = Perm[xi + 1] + yi;
        float n00 = Grad(Perm[a], dx, dy);
        float n10 = Grad(Perm[b], dx - 1f, dy);
        float n01 = Grad(Perm[a + 1], dx, dy - 1f);
        float n11 = Grad(Perm[b + 1], dx - 1f, dy - 1f);
        float n = Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v);
        // Unit gradients peak at ±√½ in two dimensions; scale that to ±1, then to 0..1.
        return Mathx.Clamp01(0.5f + 0.5f * n * 1.41421356f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y)
    {
        int h = hash & 7;
        return GradX[h] * x + GradY[h] * y;
    }

    private static byte[] BuildPermutation(int seed)
    {
        var rng = new GameRandom(seed);
        var p = new byte[512];
        for (int i = 0; i < 256; i++)
            p[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++)
            p[256 + i] = p[i];
        return p;
    }
}
