/*
 * Drives a truck into two places where it cannot move and follows the reset hint from hidden to
 * shown and back. Each case places the vehicle, lets it settle, holds the throttle, resets it with
 * a key and finally drives it away.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Engine.Input;
using Engine.Mathf;
using Game.Control;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class StuckWatchTests
{
    public enum Stuck { PinnedOnTheFence, BeachedOnABarrier }

    [Theory]
    [InlineData(Stuck.PinnedOnTheFence)]
    [InlineData(Stuck.BeachedOnABarrier)]
    public void A_vehicle_going_nowhere_under_throttle_gets_the_reset_hint_and_the_reset_sets_it_on_drivable_ground(Stuck how)
    {
        using var f = new LevelFixture(how == Stuck.PinnedOnTheFence ? StuntPark.Definition : Pursuit.Definition, VehicleCatalogue.IndexOf("truck"));
        var vp = f.Player;
        if (how == Stuck.PinnedOnTheFence)
        {
            // Nose to the park's south fence.
            vp.Transform.SetPositionAndRotation(new Vector3(0f, 1f, -StuntPark.AreaHalfLength + 5f), Rot.Euler(0f, 180f, 0f));
        }
        else
        {
            // Across the first barrier, the chassis on its top and the wheels hanging either side.
            var barrier = f.Scene.Find("Barrier 0")!.Transform;
            vp.Transform.SetPositionAndRotation(barrier.Position + new Vector3(0f, 0.95f, 0f), barrier.Rotation * Rot.Euler(0f, 90f, 0f));
        }
        vp.rb.Velocity = Vector3.Zero;
        // One second to settle without throttle; standing still alone must not bring up the hint.
        f.Run(1f);
        var hint = f.Scene.FindObjectOfType<StuckWatch>()!.hint!.GameObject;
        Assert.False(hint.ActiveSelf);

        f.Device.Press(Key.W);
        f.Run(5f);
        // Kept from before the reset, so the later distance check can tell a real move from merely
        // being set upright on the spot.
        var stuckAt = vp.Transform.Position;
        Assert.True(vp.velMag < 1f, $"{how}: still moving at {vp.velMag} m/s");
        Assert.True(hint.ActiveSelf, $"{how}: no hint after 5 s at {stuckAt}, {vp.groundedWheels} wheels down");

        f.Device.Release(Key.W);
        f.Device.Tap(Key.T);
        f.Run(2f);
        Assert.False(hint.ActiveSelf);
        Assert.True(vp.upDot > 0.98f, $"{how}: not upright ({vp.upDot})");
        // Every wheel must touch the ground, which rules out a reset back onto the barrier.
        Assert.Equal(vp.wheels.Length, vp.groundedWheels);
        Assert.True(Vector3.Distance(vp.Transform.Position, stuckAt) > 1f, $"{how}: left where it was stuck");

        // It drives off: backwards from the fence, either way off the barrier.
        f.Device.Press(how == Stuck.PinnedOnTheFence ? Key.S : Key.W);
        // Measured after the reset, so the 4 m count only what the vehicle drives itself.
        var from = vp.Transform.Position;
        f.Run(3f);
        Assert.True(Vector3.Distance(vp.Transform.Position, from) > 4f, $"{how}: did not get away from {from}");
    }
}
