using System.Numerics;
using Content.Levels;
using Engine.Input;
using Game.Vehicle;

namespace Game.Tests.Control;

/// <summary>The player's reset keys act on the player's vehicle, not on the pursuers built from the same kit.</summary>
[Collection(VehicleStatics.Name)]
public sealed class PlayerKeysTests
{
    [Theory]
    [InlineData(Key.Backspace)]
    [InlineData(Key.T)]
    public void A_reset_key_in_a_pursuit_resets_the_player_and_leaves_the_pursuers_driving_as_they_were(Key key)
    {
        using var f = new LevelFixture(Pursuit.Definition);
        f.Device.Press(Key.W);
        f.Run(25f);
        var all = new List<VehicleParent>();
        f.Scene.FindObjectsOfType(all);
        var pursuers = all.Where(v => v != f.Player).ToList();
        Assert.NotEmpty(pursuers);
        var before = pursuers.Select(v => (At: v.Transform.Position, Speed: v.rb.Velocity.Length())).ToList();
        // A pursuer's own teleports (stuck, rolled over) are not the player's reset.
        foreach (var v in pursuers)
            if (v.GetComponent<Game.Vehicle.AI.FollowAI>() is { } ai)
            {
                ai.resetReverseCount = -1;
                ai.rollResetTime = -1f;
            }

        f.Device.Release(Key.W);
        f.Device.Tap(key);
        f.Run(0.1f);
        // The reset stops the vehicle it acts on: none of the pursuers, which drive on...
        for (int i = 0; i < pursuers.Count; i++)
            if (before[i].Speed > 5f)
                Assert.True(pursuers[i].rb.Velocity.Length() > 2f, $"{key}: {pursuers[i].GameObject.Name} stopped: {pursuers[i].rb.Velocity.Length():F1} m/s");
        // ...but the player's own vehicle.
        Assert.True(f.Player.rb.Velocity.Length() < 2f, $"{key}: the player's vehicle was not reset: {f.Player.rb.Velocity.Length():F1} m/s");
        f.Run(0.2f);
        for (int i = 0; i < pursuers.Count; i++)
        {
            var v = pursuers[i];
            float moved = Vector3.Distance(before[i].At, v.Transform.Position);
            // Not sent back to its start: 0.3 s is 15 m even at 50 m/s (one pinned against the player lurches on when it goes).
            Assert.True(moved < 15f, $"{key}: {v.GameObject.Name} moved {moved:F1} m, from {before[i].At} to {v.Transform.Position}");
        }
    }
}
