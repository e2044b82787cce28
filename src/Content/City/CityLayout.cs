using System.Globalization;
using System.Numerics;

namespace Content.City;

/// <summary>
/// The city's size: a square grid of blocks between junction lines 120 m apart, centred on the
/// origin, with the apron, wall, ground and map plan that follow from it. Every part of the city
/// reads its extents from here, so two cities of different sizes can be built side by side.
/// </summary>
public sealed class CityLayout
{
    public const int DefaultBlocks = 3, MinBlocks = 1, MaxBlocks = 16;
    public const float BlockSpacing = 120f;
    /// <summary>From the outer streets' centre lines to the wall (m).</summary>
    public const float Apron = 40f;
    /// <summary>Ground past the wall on every side, so the world does not end at the wall (m).</summary>
    public const float GroundMargin = 180f;
    /// <summary>The map's ground reaches this far past the city's ground (m).</summary>
    public const float MapGroundMargin = 50f;
    /// <summary>Plan metres per city metre for a city small enough; a bigger one is drawn smaller, so the big map still opens on all of it.</summary>
    public const float MaxPlanScale = 2.5f;
    /// <summary>Half the height (plan metres) of what the big map shows when it opens.</summary>
    public const float OpeningMapHalf = 600f;
    /// <summary>The big map may be dragged this far past the wall (m).</summary>
    public const float MapDragPastWall = 40f;

    /// <summary>The three-by-three city the game has always had.</summary>
    public static readonly CityLayout Default = new(DefaultBlocks);

    private readonly float[] lines;

    /// <summary>A city of <paramref name="blocks"/> by <paramref name="blocks"/> blocks; outside <see cref="MinBlocks"/>..<see cref="MaxBlocks"/> throws (options check with <see cref="Check"/> first).</summary>
    public CityLayout(int blocks)
    {
        if (Check(blocks) is { } error)
            throw new ArgumentOutOfRangeException(nameof(blocks), blocks, error);
        Blocks = blocks;
        lines = new float[blocks + 1];
        for (int i = 0; i <= blocks; i++)
            lines[i] = (i - blocks * 0.5f) * BlockSpacing;
    }

    public int Blocks { get; }

    /// <summary>Junction lines along both axes (m), west to east and south to north.</summary>
    public IReadOnlyList<float> Lines => lines;

    /// <summary>The outermost streets' centre lines (m from the centre).</summary>
    public float OuterLine => lines[^1];

    /// <summary>Half the side of the square wall round the city (m): an apron past the outer streets, well inside the ground.</summary>
    public float BoundaryHalf => OuterLine + Apron;

    /// <summary>Side of the square ground (m).</summary>
    public float GroundSize => 2f * (BoundaryHalf + GroundMargin);

    /// <summary>Side of the map plan's ground, in city metres.</summary>
    public float MapGroundSize => GroundSize + 2f * MapGroundMargin;

    /// <summary>
    /// Plan metres per city metre: the whole city, wall to wall, fits the big map's opening size,
    /// which is centred on the player (from the start street, off the centre along z in an even-sized city).
    /// </summary>
    public float PlanScale => MathF.Min(MaxPlanScale, OpeningMapHalf / (BoundaryHalf + MathF.Abs(StartStreet.Z)));

    /// <summary>
    /// How much larger (in city metres) the map's marks are drawn, and how much farther the mini-map
    /// reaches, than in a city at the full plan scale: a plan drawn smaller would shrink the player's
    /// arrow to a few pixels on the big map, so marks and mini-map meet it halfway. 1 for the default city.
    /// </summary>
    public float MapMarkScale => MathF.Sqrt(MaxPlanScale / PlanScale);

    /// <summary>How far (m) the big map can be dragged from where it opened, in plan metres.</summary>
    public float MapDragLimit => (BoundaryHalf + MapDragPastWall) * PlanScale;

    /// <summary>The line west (and south) of the central block: the player starts on its street.</summary>
    public int CentreLine => (Blocks - 1) / 2;

    /// <summary>The middle of the central block's west street, on its centre line: the player's start and the loop round the block are placed from it.</summary>
    public Vector3 StartStreet => new(lines[CentreLine], 0f, (lines[CentreLine] + lines[CentreLine + 1]) * 0.5f);

    /// <summary>Null for a block count the city can be built with, else the reason, for the user.</summary>
    public static string? Check(int blocks)
        => blocks is >= MinBlocks and <= MaxBlocks ? null
            : string.Create(CultureInfo.InvariantCulture, $"--blocks needs a whole number of blocks {MinBlocks}..{MaxBlocks}, not {blocks}");

    /// <summary>How far (m) a point lies outside the tarmac of every street and crossing; 0 on the road.</summary>
    public float PastKerb(Vector3 p)
    {
        const float half = CityRoads.RoadHalfWidth;
        float low = lines[0] - half, high = lines[^1] + half;
        float best = float.PositiveInfinity;
        for (int i = 0; i < lines.Length; i++)
        {
            best = MathF.Min(best, Outside(p.X, lines[i] - half, lines[i] + half, p.Z, low, high));
            best = MathF.Min(best, Outside(p.Z, lines[i] - half, lines[i] + half, p.X, low, high));
        }
        return best;
    }

    private static float Outside(float a, float a0, float a1, float b, float b0, float b1)
    {
        float da = MathF.Max(0f, MathF.Max(a0 - a, a - a1)), db = MathF.Max(0f, MathF.Max(b0 - b, b - b1));
        return MathF.Sqrt(da * da + db * db);
    }
}
