/*
 * Checks the emission rates of a wheel's debris and spark emitters on a headless rig whose contact
 * and slip are set by hand. An emitter that should run is expected at its authored rate times the
 * slip beyond the threshold, so 0.7 of slip over 0.2 gives half rate. Contact and slip are set
 * first, then a frame is run to apply them, and the rates are read last.
 */
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle.Marks;

[Collection(VehicleStatics.Name)]
public sealed class TireDebrisTests
{
    private const float Slide = 0.7f, K = Slide - MarkRig.Threshold;
    /// <summary>A spark rate the frame must leave alone.</summary>
    private const float Untouched = 7f;

    /// <summary>Surface, popped, connected; expected share of each debris emitter's authored rate, and of the sparks' (NaN: untouched).</summary>
    public static TheoryData<int, bool, bool, float[], float> Cases => new()
    {
        { MarkRig.Asphalt, false, true, [K, 0f, 0f], 0f },
        { MarkRig.Grass, false, true, [0f, K, 0f], 0f },
        { MarkRig.Metal, false, true, [0f, 0f, K], 0f },
        { MarkRig.Metal, true, true, [0f, 0f, 0f], K },
        { MarkRig.Asphalt, true, true, [K, 0f, 0f], 0f },
        { MarkRig.Ice, true, true, [0f, 0f, 0f], float.NaN },
        { 99, false, true, [0f, 0f, 0f], float.NaN },
        { MarkRig.Asphalt, false, false, [0f, 0f, 0f], 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Debris_follows_the_surface_under_the_wheel_and_a_rim_on_a_sparking_surface_throws_sparks(int surface, bool popped, bool connected, float[] debris, float sparks)
    {
        using var rig = new MarkRig();
        rig.Run(1);
        Assert.Equal([.. MarkRig.DebrisRates, MarkRig.SparkRate], rig.Marks.initialEmissionRates);
        rig.Touch(surface);
        rig.Wheel.popped = popped;
        rig.Wheel.connected = connected;
        rig.Slide(Slide);
        // Set after the first frame, when the authored 50 is already recorded, so 7 survives only
        // if the next frame leaves the spark rate unwritten.
        rig.Sparks.EmissionRate = Untouched;
        rig.Run(1);
        for (int i = 0; i < debris.Length; i++)
            Assert.Equal(MarkRig.DebrisRates[i] * debris[i], rig.Debris[i].EmissionRate, 3);
        // Metal under a popped tyre expects 50 * 0.5 = 25; NaN only selects the 7 set above and
        // never reaches the comparison.
        Assert.Equal(float.IsNaN(sparks) ? Untouched : MarkRig.SparkRate * sparks, rig.Sparks.EmissionRate, 3);
    }

    [Fact]
    public void A_wheel_that_stops_sliding_stops_its_debris()
    {
        using var rig = new MarkRig();
        rig.Slide(Slide);
        rig.Run(3);
        Assert.True(rig.Debris[0].EmissionRate > 0f);
        rig.Slide(0f);
        rig.Run(1);
        Assert.Equal(0f, rig.Debris[0].EmissionRate);
    }
}
