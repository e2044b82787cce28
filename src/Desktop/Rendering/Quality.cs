namespace Desktop.Rendering;

/// <summary>
/// What each graphics quality level (0 fastest .. 5 best) buys on a desktop. Every level draws at full
/// resolution; all but the lowest have a sun shadow map, so a fresh install (the menu's level 2,
/// index 1) looks as intended; the lowest puts blob shadows under vehicles and walkers instead.
/// </summary>
/// <param name="ShadowSize">Shadow map side in texels; 0 for blob shadows.</param>
/// <param name="ShadowTaps">Taps a side of the shadow filter (1 hard, 2 a bilinear 2x2, 4 a wide soft edge).</param>
/// <param name="ShadowRadius">Half the side of the shadowed square around the view's focus, metres.</param>
internal readonly record struct Quality(float ResolutionScale, float ParticleScale, float DrawDistance, int MaxLights, int ShadowSize, int ShadowTaps, float ShadowRadius)
{
    private static readonly Quality[] Levels =
    [
        new(1f, 0.5f, 250f, 2, 0, 0, 0f),
        new(1f, 0.75f, 350f, 2, 1024, 1, 40f),
        new(1f, 1f, 500f, 4, 2048, 2, 60f),
        new(1f, 1f, 600f, 8, 2048, 4, 70f),
        new(1f, 1f, 800f, 8, 4096, 4, 90f),
        new(1f, 1f, 1000f, 8, 4096, 4, 120f),
    ];

    public static Quality For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
