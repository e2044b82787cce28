using System.Numerics;
using Engine.Logging;
using Engine.Mathf;

namespace Engine.Navigation;

/// <summary>One walkable area: a level rectangle on the xz plane at a height.</summary>
public readonly record struct NavArea(float MinX, float MinZ, float MaxX, float MaxZ, float Height)
{
    public Vector3 Center => new((MinX + MaxX) * 0.5f, Height, (MinZ + MaxZ) * 0.5f);

    /// <summary>The point of the area nearest to <paramref name="p"/>.</summary>
    public Vector3 ClosestPoint(Vector3 p) => new(Math.Clamp(p.X, MinX, MaxX), Height, Math.Clamp(p.Z, MinZ, MaxZ));

    public bool ContainsXZ(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;
}

/// <summary>Something walkers step around: a round footprint that moves with its owner.</summary>
public interface INavObstacle
{
    Vector3 Position { get; }
    float Radius { get; }
}

/// <summary>
/// Where people may walk: level rectangles (pavements, squares) that the scene registers, with
/// nearest-point and on-surface queries, and the round obstacles walkers step around. Queries
/// allocate nothing. The areas are forgotten when a scene is loaded.
/// </summary>
public sealed class NavSurface(Log log)
{
    /// <summary>How far above or below an area's height a point still stands on it (m): a kerb, a step.</summary>
    public const float StepHeight = 0.6f;

    private readonly List<NavArea> areas = new();
    private readonly List<INavObstacle> obstacles = new();

    public int AreaCount => areas.Count;
    public NavArea Area(int index) => areas[index];
    public int ObstacleCount => obstacles.Count;
    public INavObstacle Obstacle(int index) => obstacles[index];

    /// <summary>Adds a rectangle between two corners (in either order) at a height. Returns its index, or -1 for a non-finite or zero-size one.</summary>
    public int AddRectangle(float x0, float z0, float x1, float z1, float height)
    {
        if (!float.IsFinite(x0) || !float.IsFinite(z0) || !float.IsFinite(x1) || !float.IsFinite(z1) || !float.IsFinite(height))
        {
            log.Warning($"Walkable area ({x0}, {z0})-({x1}, {z1}) at {height} is not finite; left out");
            return -1;
        }
        var area = new NavArea(MathF.Min(x0, x1), MathF.Min(z0, z1), MathF.Max(x0, x1), MathF.Max(z0, z1), height);
        if (area.MaxX - area.MinX <= 0f || area.MaxZ - area.MinZ <= 0f)
        {
            log.Warning($"Walkable area ({x0}, {z0})-({x1}, {z1}) has no size; left out");
            return -1;
        }
        areas.Add(area);
        return areas.Count - 1;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>
    /// (measured in 3D), and the index of its area; false when there is none or the input is not finite.
    /// </summary>
    public bool NearestPoint(Vector3 p, float maxDistance, out Vector3 point, out int area)
    {
        point = default;
        area = -1;
        if (!Mathx.IsFinite(p) || !(maxDistance >= 0f))
            return false;
        float best = maxDistance * maxDistance;
        for (int i = 0; i < areas.Count; i++)
        {
            var q = areas[i].ClosestPoint(p);
            float d = Vector3.DistanceSquared(p, q);
            if (d <= best)
            {
                best = d;
                point = q;
                area = i;
            }
        }
        return area >= 0;
    }

    public bool NearestPoint(Vector3 p, float maxDistance, out Vector3 point) => NearestPoint(p, maxDistance, out point, out _);

    /// <summary>Whether <paramref name="p"/> stands on an area: inside it on the xz plane and within a step of its height.</summary>
    public bool IsWalkable(Vector3 p) => AreaAt(p) >= 0;

    /// <summary>Index of the area <paramref name="p"/> stands on, or -1.</summary>
    public int AreaAt(Vector3 p)
    {
        if (!Mathx.IsFinite(p))
            return -1;
        for (int i = 0; i < areas.Count; i++)
            if (areas[i].ContainsXZ(p) && MathF.Abs(p.Y - areas[i].Height) <= StepHeight)
                return i;
        return -1;
    }

    public void AddObstacle(INavObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle))
            obstacles.Add(obstacle);
    }

    public void RemoveObstacle(INavObstacle obstacle) => obstacles.Remove(obstacle);

    /// <summary>Forgets every area: a new scene brings its own. Obstacles leave by themselves with their owners.</summary>
    public void ClearAreas() => areas.Clear();
}
