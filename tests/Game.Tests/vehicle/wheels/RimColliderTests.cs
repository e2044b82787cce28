using Engine;
using Game.Vehicle;

namespace Game.Tests.Vehicle.Wheels;

[Collection(VehicleStatics.Name)]
public sealed class RimColliderTests
{
    [Fact]
    public void A_car_swerving_on_its_springs_allocates_nothing_per_step()
    {
        // Rim colliders follow their rims and turn with the steering; the body must carry them
        // along, not rebuild its shapes (a fresh hull and a dozen shapes each time).
        using var rt = new Runtime();
        var vp = FlatTrack.Build(rt).GetComponent<VehicleParent>()!;
        int step = 0;
        void Drive(int steps)
        {
            for (int i = 0; i < steps; i++, step++)
            {
                vp.SetAccel(0.5f);
                vp.SetSteer(MathF.Sin(step * 0.15f));
                rt.StepPhysics(1);
            }
        }
        Drive(100);
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Drive(25);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(vp.localVelocity.Z > 3f, $"speed {vp.localVelocity.Z}");
        Assert.Equal(0, least);
    }
}
