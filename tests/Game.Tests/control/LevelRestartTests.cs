/*
 * Restarts a level twice and checks that the first vehicle can be garbage collected. Only a weak
 * reference and an identity hash are kept, since a normal reference would itself hold the vehicle
 * in memory.
 */
using System.Runtime.CompilerServices;
using Content.Levels;
using Engine.Input;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class LevelRestartTests
{
    [Fact]
    public void A_restarted_level_lets_the_old_vehicle_go()
    {
        using var f = new LevelFixture(StuntPark.Definition);
        var old = Track(f, out int id);
        f.Device.Tap(Key.R);
        f.Run(0.5f);
        f.Device.Tap(Key.R);
        f.Run(0.5f);
        Assert.NotEqual(id, RuntimeHelpers.GetHashCode(f.Player.GameObject));

        // Waiting for finalizers between collections lets a later pass take objects that a
        // finalizer had still kept reachable.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(old.IsAlive, "the first vehicle is still reachable after two restarts");
    }

    // Out of line, so no local of the test method keeps the vehicle alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Track(LevelFixture f, out int id)
    {
        var vehicle = f.Player.GameObject;
        id = RuntimeHelpers.GetHashCode(vehicle);
        return new WeakReference(vehicle);
    }
}
