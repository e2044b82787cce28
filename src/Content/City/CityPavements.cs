using Engine.Navigation;

namespace Content.City;

/// <summary>
/// The city's pavements as walkable areas: a ring of strips between the kerb and the buildings
/// around every block, and one around the outside of the grid. Pedestrians walk round the blocks;
/// they do not cross the streets.
/// </summary>
public static class CityPavements
{
    public const float Width = 4f;
    /// <summary>Kerb and building line, measured from a street's centre line (m).</summary>
    public const float Kerb = CityRoads.RoadHalfWidth, BuildingLine = Kerb + Width;
    public const float Height = 0f;

    public static void Register(NavSurface nav, CityLayout layout)
    {
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count - 1; i++)
            for (int j = 0; j < lines.Count - 1; j++)
                Ring(nav, lines[i] + Kerb, lines[j] + Kerb, lines[i + 1] - Kerb, lines[j + 1] - Kerb);
        float low = lines[0] - Kerb - Width, high = layout.OuterLine + Kerb + Width;
        Ring(nav, low, low, high, high);
    }

    /// <summary>Four strips of pavement just inside a rectangle, each the full length of its side so the corners join.</summary>
    private static void Ring(NavSurface nav, float x0, float z0, float x1, float z1)
    {
        nav.AddRectangle(x0, z0, x1, z0 + Width, Height);
        nav.AddRectangle(x0, z1 - Width, x1, z1, Height);
        nav.AddRectangle(x0, z0, x0 + Width, z1, Height);
        nav.AddRectangle(x1 - Width, z0, x1, z1, Height);
    }
}
