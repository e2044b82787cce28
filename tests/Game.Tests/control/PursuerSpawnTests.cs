/*
 * Runs the pursuit level until its schedule sends the first pursuer, then compares object counts
 * to show that the spawn and the seconds after it add nothing to the scene.
 */
using System.Numerics;
using Content.Levels;
using Game.Control;
using Game.Vehicle.AI;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class PursuerSpawnTests
{
    [Fact]
    public void The_chase_sends_pursuers_built_and_started_with_the_level_so_a_spawn_mid_level_builds_no_objects()
    {
        using var f = new LevelFixture(Pursuit.Definition);
        var schedule = f.Scene.FindObjectOfType<PursuitSchedule>()!;
        var menu = f.Scene.FindObjectOfType<VehicleMenu>()!;
        int objects = -1;
        // The cap ends the wait if no pursuer comes, and the next assertion then fails. The count
        // is taken before each frame, so it ends as the count just before the spawning frame.
        for (int i = 0; i < 600 && schedule.chasersSent == 0; i++)
        {
            objects = f.Scene.Objects.Count;
            f.Runtime.Frame(LevelFixture.Frame);
        }
        Assert.Equal(1, schedule.chasersSent);
        Assert.Equal(objects, f.Scene.Objects.Count);

        var chasers = new List<FollowAI>();
        f.Scene.FindObjectsOfType(chasers);
        var chaser = Assert.Single(chasers);
        Assert.Same(f.Player.Transform, chaser.target);
        // Measured at the root, since the chaser's component may sit on a child of the vehicle.
        Assert.True(Vector3.Distance(menu.spawnPoint + VehicleMenu.ChaseOffset, chaser.Transform.Root.Position) < 1e-3f);
        Assert.True(chaser.GameObject.ActiveInHierarchy);
        // Nor does its start-up a frame later (wheel colliders, loose wheels): that ran at load.
        f.Run(2f);
        Assert.Equal(objects, f.Scene.Objects.Count);
        Assert.True(chaser.GetComponentInParent<Game.Vehicle.VehicleParent>()!.velMag > 1f, "the chaser sets off after the player");
    }
}
