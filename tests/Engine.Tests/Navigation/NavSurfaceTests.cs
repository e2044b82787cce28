/*
 * Checks the walkable surface: adding rectangular areas, finding the nearest walkable point,
 * telling which area a point stands on, and listing obstacles. Most query tests share the two
 * areas built by TwoAreas and take their cases from the Nearest and Standing tables. An area is
 * known by the index AddRectangle returned, and -1 stands for no area throughout. The last tests
 * use a Runtime to show that areas live only as long as their scene, and measure that queries
 * allocate nothing.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Navigation;
using Engine.Scenes;
using TestSupport;

namespace Engine.Tests.Navigation;

public sealed class NavSurfaceTests
{
    /// <summary>Two pavements: a strip along z at x 0..4 and a square at x 20..30, z 20..30, one metre up.</summary>
    private static NavSurface TwoAreas(Log? log = null)
    {
        var nav = new NavSurface(log ?? new Log());
        Assert.Equal(0, nav.AddRectangle(0f, 0f, 4f, 50f, 0f));
        // The larger corner is passed first on purpose, so each test built on this also relies on
        // the corners being put in order.
        Assert.Equal(1, nav.AddRectangle(30f, 30f, 20f, 20f, 1f));
        return nav;
    }

    /// <summary>
    /// Columns are case name, query point, reach, whether a point is found, that point and its area
    /// index. Reach is inclusive: from x = -5 the strip's edge at x = 0 is exactly 5 away and is
    /// found, while -5.01 is not.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector3, int> Nearest => new()
    {
        { "inside the strip", new(2f, 0.2f, 10f), 200f, true, new(2f, 0f, 10f), 0 },
        { "beside the strip", new(-3f, 0f, 10f), 200f, true, new(0f, 0f, 10f), 0 },
        { "beyond the strip's end", new(2f, 0f, 56f), 200f, true, new(2f, 0f, 50f), 0 },
        { "nearer the raised square", new(25f, 1f, 25f), 200f, true, new(25f, 1f, 25f), 1 },
        { "just within reach", new(-5f, 0f, 10f), 5f, true, new(0f, 0f, 10f), 0 },
        { "just out of reach", new(-5.01f, 0f, 10f), 5f, false, default, -1 },
        { "far away", new(1000f, 0f, 1000f), 200f, false, default, -1 },
        { "high above, reach counts in 3D", new(2f, 150f, 10f), 100f, false, default, -1 },
        { "NaN point", new(float.NaN, 0f, 0f), 200f, false, default, -1 },
        { "infinite point", new(float.PositiveInfinity, 0f, 0f), 200f, false, default, -1 },
        { "NaN reach", new(2f, 0f, 10f), float.NaN, false, default, -1 },
        { "negative reach", new(2f, 0f, 10f), -1f, false, default, -1 },
        { "zero reach on the surface", new(2f, 0f, 10f), 0f, true, new(2f, 0f, 10f), 0 },
    };

    [Theory]
    [MemberData(nameof(Nearest))]
    public void Nearest_point_is_the_closest_walkable_point_within_reach(string name, Vector3 p, float reach, bool found, Vector3 point, int area)
    {
        var nav = TwoAreas();
        Assert.True(found == nav.NearestPoint(p, reach, out var q, out int a), name);
        // The area index is checked on a miss as well, since it must then be -1. The point is
        // compared only after a hit.
        Assert.Equal(area, a);
        if (found)
            Assert.True(Vector3.Distance(point, q) < 1e-4f, $"{name}: {q}");
    }

    [Fact]
    public void With_no_surface_there_is_no_nearest_point_and_nothing_is_walkable()
    {
        var nav = new NavSurface(new Log());
        // Even an infinite reach finds nothing when there are no areas, so the reach alone never
        // makes a query succeed.
        Assert.False(nav.NearestPoint(Vector3.Zero, float.PositiveInfinity, out _));
        Assert.False(nav.IsWalkable(Vector3.Zero));
        Assert.Equal(-1, nav.AreaAt(Vector3.Zero));
    }

    /// <summary>
    /// Edges count as inside, and so does a height difference of exactly StepHeight. The limit
    /// works downwards too: the point at -0.7 lies 1.7 under the square at height 1 and is on no
    /// area.
    /// </summary>
    public static TheoryData<string, Vector3, int> Standing => new()
    {
        { "on the strip", new(1f, 0f, 1f), 0 },
        { "on its edge", new(4f, 0f, 50f), 0 },
        { "a kerb's step above it", new(1f, NavSurface.StepHeight, 1f), 0 },
        { "on a roof above it", new(1f, 5f, 1f), -1 },
        { "on the raised square", new(25f, 1f, 25f), 1 },
        { "on the ground under the square", new(25f, -0.7f, 25f), -1 },
        { "on the road beside", new(4.01f, 0f, 10f), -1 },
        { "NaN", new(float.NaN, 0f, 1f), -1 },
    };

    [Theory]
    [MemberData(nameof(Standing))]
    public void A_point_stands_on_an_area_inside_it_and_within_a_step_of_its_height(string name, Vector3 p, int area)
    {
        var nav = TwoAreas();
        // Assert.True is used instead of Equal so that the case name appears in the failure
        // message.
        Assert.True(area == nav.AreaAt(p), name);
        Assert.Equal(area >= 0, nav.IsWalkable(p));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f)]
    [InlineData(0f, 0f, 10f, 0f, 0f)]
    [InlineData(3f, 3f, 3f, 3f, 0f)]
    [InlineData(float.NaN, 0f, 4f, 4f, 0f)]
    [InlineData(0f, 0f, float.PositiveInfinity, 4f, 0f)]
    [InlineData(0f, 0f, 4f, 4f, float.NaN)]
    public void A_zero_size_or_non_finite_area_is_left_out_with_a_log_line(float x0, float z0, float x1, float z1, float h)
    {
        var log = new Log();
        var nav = new NavSurface(log);
        // A refused rectangle returns -1 and takes no index, so AreaCount stays 0. The first two
        // cases have no extent along just one axis, which is enough to be refused.
        Assert.Equal(-1, nav.AddRectangle(x0, z0, x1, z1, h));
        Assert.Equal(0, nav.AreaCount);
        Assert.True(log.Contains("Walkable area", LogLevel.Warning));
        Assert.False(nav.NearestPoint(new Vector3(x0, 0f, z0), 100f, out _));
    }

    [Fact]
    public void Corners_in_either_order_give_the_same_area()
    {
        var nav = TwoAreas();
        // TwoAreas passed the corners as (30, 30) and (20, 20), and the stored area has the
        // smaller corner first.
        Assert.Equal(new NavArea(20f, 20f, 30f, 30f, 1f), nav.Area(1));
    }

    private sealed class Post(Vector3 at) : INavObstacle
    {
        public Vector3 Position => at;
        public float Radius => 0.5f;
    }

    [Fact]
    public void Obstacles_are_listed_once_until_removed()
    {
        var nav = new NavSurface(new Log());
        var post = new Post(Vector3.One);
        nav.AddObstacle(post);
        // Adding the same object again changes nothing, and neither does the second removal below,
        // so callers need not track whether they have registered already.
        nav.AddObstacle(post);
        Assert.Equal(1, nav.ObstacleCount);
        Assert.Same(post, nav.Obstacle(0));
        nav.RemoveObstacle(post);
        nav.RemoveObstacle(post);
        Assert.Equal(0, nav.ObstacleCount);
    }

    [Fact]
    public void Loading_a_scene_forgets_the_last_scenes_areas()
    {
        using var rt = new Runtime();
        rt.Scenes.SetList([
            new SceneDefinition("a", static r => r.Nav.AddRectangle(0f, 0f, 4f, 4f, 0f)),
            new SceneDefinition("b", static _ => { }),
        ]);
        rt.Scenes.LoadScene(0);
        // LoadScene is followed by a frame before the areas are counted, because the switch is
        // expected to have happened by the end of that frame.
        rt.Frame(0.02f);
        Assert.Equal(1, rt.Nav.AreaCount);
        rt.Scenes.LoadScene(1);
        rt.Frame(0.02f);
        // Scene b adds no areas, so a zero here can only come from clearing those of scene a.
        Assert.Equal(0, rt.Nav.AreaCount);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var nav = TwoAreas();
        Assert.Equal(0, Allocation.LeastAllocated(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // The loop covers hits and misses alike. This query finds the square up to i = 171
                // and then runs out of reach, the next one finds the strip up to i = 37, and the
                // last is on the strip up to i = 50.
                nav.NearestPoint(new Vector3(i, 0f, i), 200f, out _, out _);
                nav.NearestPoint(new Vector3(i, 0f, -i), 50f, out _);
                nav.IsWalkable(new Vector3(i * 0.01f, 0f, i));
            }
        }, windows: 3));
    }
}
