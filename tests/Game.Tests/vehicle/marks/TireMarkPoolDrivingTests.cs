using Content.Levels;
using Engine.Input;
using Game.Tests.Control;
using Game.Vehicle.Marks;

namespace Game.Tests.Vehicle.Marks;

/// <summary>Stunt Park driven hard with the handbrake, restarted, and driven on: the marks it lays cost nothing once warm.</summary>
[Collection(VehicleStatics.Name)]
public sealed class TireMarkPoolDrivingTests
{
    /// <summary>A handbrake turn one way, a grip run, then the other way: strips start and end all through it.</summary>
    private static void Corner(LevelFixture f, int turn, int frames)
    {
        var key = (turn & 1) == 0 ? Key.A : Key.D;
        f.Device.Press(key);
        f.Device.Press(Key.Space);
        for (int i = 0; i < frames; i++)
            f.Runtime.Frame(LevelFixture.Frame);
        f.Device.Release(Key.Space);
        for (int i = 0; i < frames / 2; i++)
            f.Runtime.Frame(LevelFixture.Frame);
        f.Device.Release(key);
    }

    private static List<TireMark> Strips(LevelFixture f)
    {
        var list = new List<TireMark>();
        f.Scene.FindObjectsOfType(list);
        return list;
    }

    [Fact]
    public void A_level_makes_its_strips_at_load_so_the_first_handbrake_turns_build_none()
    {
        using var f = new LevelFixture(StuntPark.Definition);
        var pool = f.Scene.FindObjectOfType<TireMarkPool>()!;
        Assert.Equal(Content.Shared.VehicleSettings.TireMarkBudget, pool.SpareCount);
        f.Device.Press(Key.W);
        f.Run(1f);
        int turn = 0;
        long bytes = TestSupport.Allocation.LeastAllocated(() => Corner(f, turn++, 40));
        Assert.True(pool.LiveCount > 0);
        Assert.Equal(Content.Shared.VehicleSettings.TireMarkBudget, pool.LiveCount + pool.SpareCount);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Steady_handbrake_driving_lays_marks_from_the_pool_across_a_restart_and_allocates_nothing_per_frame()
    {
        using var f = new LevelFixture(StuntPark.Definition);
        f.Device.Press(Key.W);
        f.Run(1f);
        // Past the fade time, so faded strips have come back to the pool and been taken again.
        for (int t = 0; t < 9; t++)
            Corner(f, t, 40);
        var before = new HashSet<TireMark>(Strips(f));
        Assert.NotEmpty(before);

        // The strips on the ground go back to the pool with the old scene and serve the new one.
        f.Device.Release(Key.W);
        f.Device.Tap(Key.R);
        f.Run(0.5f);
        var pool = f.Scene.FindObjectOfType<TireMarkPool>()!;
        Assert.Empty(Strips(f));
        Assert.True(pool.SpareCount >= before.Count, $"{pool.SpareCount} spare strips after the restart, {before.Count} on the ground before it");
        f.Device.Press(Key.W);
        f.Run(1f);
        for (int t = 0; t < 3; t++)
            Corner(f, t, 40);
        var after = Strips(f);
        Assert.NotEmpty(after);
        Assert.All(after, s => Assert.Contains(s, before));

        int turn = 0;
        long bytes = TestSupport.Allocation.LeastAllocated(() => Corner(f, turn++, 20));
        Assert.Equal(0, bytes);
        Assert.True(pool.LiveCount > 0);
    }
}
