namespace Desktop.Rendering;

/// <summary>What each graphics quality level (0 fastest .. 5 best) buys.</summary>
internal readonly record struct Quality(float ResolutionScale, float ParticleScale, float DrawDistance, int MaxLights)
{
    private static readonly Quality[] Levels =
    [
        new(0.5f, 0.25f, 120f, 0),
        new(0.67f, 0.5f, 180f, 2),
        new(0.8f, 0.75f, 260f, 4),
        new(1f, 1f, 400f, 8),
        new(1f, 1f, 600f, 8),
        new(1f, 1f, 1000f, 8),
    ];

    public static Quality For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];
}
