/*
 * Plays each driving level to its goal and checks what LevelResult shows and stores: time, stars
 * and the unlocked level. Complete picks the way to win by level name, using DriveThrough for
 * goals that are places on a road. The main test completes a level, tries to complete it again,
 * then restarts it from the result screen. Further tests cover a finish that beats no stored
 * record, and the memory use of the pursuit meter.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Engine.Input;
using Engine.Mathf;
using Game.Control;
using Game.Frontend;
using Game.Tests.Control;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class LevelGoalTests
{
    /// <summary>
    /// Names come from DrivingLevels.All, so a level added there is tested at once and also needs
    /// its own case in Complete; without one nothing is played and the finished check fails.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in DrivingLevels.All)
            data.Add(level.Name);
        return data;
    }

    /// <summary>Sets the player's vehicle down <paramref name="before"/> metres short of <paramref name="at"/>, driving through it.</summary>
    private static void DriveThrough(LevelFixture f, Vector3 at, Vector3 along, float before = 12f)
    {
        var vp = f.Player;
        // Height is dropped so the vehicle sets off level; the direction needs some horizontal
        // length, since normalizing a zero vector gives NaN.
        var dir = Vector3.Normalize(along with { Y = 0f });
        vp.Transform.SetPositionAndRotation(at - dir * before + new Vector3(0f, LevelKit.SpawnLift, 0f), Rot.LookRotation(dir, Vector3.UnitY));
        f.Run(0.05f);
        // At 20 m/s for 1.5 s the vehicle covers up to 30 m, enough to pass a point 12 m ahead
        // even if it slows somewhat.
        vp.rb.Velocity = dir * 20f;
        f.Run(1.5f);
    }

    /// <summary>Plays the level's goal to the end the way its goal asks.</summary>
    private static void Complete(LevelFixture f, string level)
    {
        switch (level)
        {
            case StuntPark.Name:
                f.Scene.FindObjectOfType<VehicleMenu>()!.stunter!.score = StuntPark.TargetPoints + 10f;
                f.Run(0.2f);
                break;
            case Pursuit.Name:
                // A short meter: straight down the arena, clear of the chasers behind.
                f.Scene.FindObjectOfType<EscapeMeter>()!.fillSeconds = 2.5f;
                f.Device.Press(Key.W);
                f.Run(6f);
                // Released so that the throttle does not stay down into the rest of the test,
                // which calls Complete twice.
                f.Device.Release(Key.W);
                break;
            case FreeRoam.Name:
                var ring = FreeRoam.Ring();
                // Out of order counts for nothing.
                int late = FreeRoam.CheckpointIndex(2);
                DriveThrough(f, ring[late], ring[late + 1] - ring[late]);
                var chain = f.Scene.FindObjectOfType<CheckpointChain>()!;
                // Complete also runs after the level is finished, when next is no longer 0, so the
                // order check applies only to the first pass.
                if (!chain.result!.finished)
                    Assert.Equal(0, chain.next);
                for (int k = 0; k < FreeRoam.CheckpointCount; k++)
                {
                    int i = FreeRoam.CheckpointIndex(k);
                    // The index wraps because the ring is closed: the last point leads back to the
                    // first.
                    DriveThrough(f, ring[i], ring[(i + 1) % ring.Count] - ring[i]);
                }
                break;
            case CanyonRun.Name:
                var path = CanyonRun.Path();
                int at = CanyonRun.FinishAt;
                DriveThrough(f, path[at], path[at + 1] - path[at]);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_goal_completes_writes_its_records_once_and_unlocks_the_next_level(string level)
    {
        using var f = new LevelFixture(LevelFixture.SceneNamed(level));
        var result = f.Scene.FindObjectOfType<LevelResult>()!;
        // Level numbers start at 1; a scene missing from the catalogue would give -1 + 1 = 0.
        int number = LevelCatalogue.Entries.ToList().FindIndex(e => e.SceneName == level) + 1;
        Assert.Equal(number, result.levelNumber);
        Assert.False(result.panel!.ActiveSelf);

        Complete(f, level);
        Assert.True(result.finished, $"{level}: the goal did not complete");
        Assert.True(result.panel.ActiveSelf);
        var prefs = f.Runtime.Prefs;
        Assert.Equal(result.finishSeconds, prefs.GetFloat(PrefKeys.BestTimeOf(number)));
        Assert.InRange(prefs.GetInt(PrefKeys.LevelStarOf(number)), 1, 3);
        Assert.Equal(result.earnedStars, prefs.GetInt(PrefKeys.LevelStarOf(number)));
        // Finishing level 1 stores 1, and the last level stores Count - 1 because there is no
        // further level to open.
        Assert.Equal(Math.Min(number, LevelCatalogue.Count - 1), prefs.GetInt(PrefKeys.CurrentLevelUnlocked));
        Assert.StartsWith("TIME ", result.timeText!.Value);

        // Done once: finishing again writes nothing.
        prefs.SetFloat(PrefKeys.BestTimeOf(number), 999f);
        // One second would easily beat the planted 999, so the value survives only if a finished
        // result ignores both this call and the replayed goal.
        result.Finish(1f);
        Complete(f, level);
        Assert.Equal(999f, prefs.GetFloat(PrefKeys.BestTimeOf(number)));

        // Restart from the result screen builds the level afresh.
        var before = f.Player;
        f.Pointer(LevelFixture.Centre(f.Button(LevelGoals.RestartName)), true);
        f.Pointer(LevelFixture.Centre(f.Button(LevelGoals.RestartName)), false);
        f.Run(0.2f);
        Assert.True(before.GameObject.IsDestroyed);
        // The result is looked up again because the earlier reference belongs to the scene that
        // was replaced.
        Assert.False(f.Scene.FindObjectOfType<LevelResult>()!.finished);
    }

    [Fact]
    public void A_slower_finish_keeps_the_best_time_and_the_stars_and_a_locked_level_stays_unlocked()
    {
        using var f = new LevelFixture(CanyonRun.Definition);
        var prefs = f.Runtime.Prefs;
        int number = LevelGoals.LevelNumber(CanyonRun.Name);
        // The stored records are all at least as good as the coming finish: 20 s, three stars and
        // unlock value 3. The finish is 5 s over the two-star limit, so it earns one star and must
        // overwrite none of them.
        prefs.SetFloat(PrefKeys.BestTimeOf(number), 20f);
        prefs.SetInt(PrefKeys.LevelStarOf(number), 3);
        prefs.SetInt(PrefKeys.CurrentLevelUnlocked, 3);
        var result = f.Scene.FindObjectOfType<LevelResult>()!;
        result.Finish(CanyonRun.TwoStarSeconds + 5f);
        Assert.Equal(1, result.earnedStars);
        Assert.Equal(20f, prefs.GetFloat(PrefKeys.BestTimeOf(number)));
        Assert.Equal(3, prefs.GetInt(PrefKeys.LevelStarOf(number)));
        Assert.Equal(3, prefs.GetInt(PrefKeys.CurrentLevelUnlocked));
        Assert.Equal("BEST 00:20.00", result.recordText!.Value);
    }
}

[Collection(VehicleStatics.Name)]
public sealed class EscapeMeterSteadyTests
{
    [Fact]
    public void A_standing_car_in_pursuit_is_checked_for_chasers_on_its_tail_every_frame_without_allocating()
    {
        using var f = new LevelFixture(Pursuit.Definition);
        // Standing still, under the pinned speed: the meter looks for chasers each frame (the first is sent 3 s in).
        Assert.True(f.Player.velMag < f.Scene.FindObjectOfType<EscapeMeter>()!.pinnedSpeed);
        long bytes = TestSupport.Allocation.LeastAllocated(() =>
        {
            // Ten frames are measured together and must add up to zero bytes, so an allocation in
            // any one of them shows.
            for (int i = 0; i < 10; i++)
                f.Runtime.Frame(LevelFixture.Frame);
        });
        Assert.Equal(0, bytes);
    }
}
