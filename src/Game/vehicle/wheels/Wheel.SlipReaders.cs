using Game.Vehicle.Marks;

namespace Game.Vehicle.Wheels;

// The tyre marks and the screech read this wheel's slip in their frame ticks. While it grips they
// have nothing to do and rest; the wheel, whose slip is at hand in its own step, wakes them when
// it slides past their threshold or stands on ground that always scrapes. A thousand rolling cars
// then skip five idle calls each a frame.
public sealed partial class Wheel
{
    private TireMarkCreate? restingMarks;
    private float marksWakeSlip;
    private TireScreech? restingScreech;
    private float screechWakeSlip;

    /// <summary>Whether this wheel steps, and so can wake a reader that rests on it.</summary>
    internal bool WakesSlipReaders => IsActiveAndEnabled;

    internal void RestMarks(TireMarkCreate marks, float slipThreshold)
    {
        restingMarks = marks;
        marksWakeSlip = slipThreshold;
    }

    internal void RestScreech(TireScreech screech, float slipThreshold)
    {
        restingScreech = screech;
        screechWakeSlip = slipThreshold;
    }

    private void WakeSlipReaders()
    {
        if (restingMarks is null && restingScreech is null)
            return;
        float slip = MathF.Abs(F.MaxAbs(sidewaysSlip, forwardSlip));
        bool scrape = grounded && GroundSurfaceMaster.Get(contactPoint.surfaceType) is { alwaysScrape: true };
        if (restingMarks is { } marks && (slip > marksWakeSlip || scrape))
        {
            restingMarks = null;
            marks.WakeTick();
        }
        if (restingScreech is { } screech && (slip > screechWakeSlip || scrape))
        {
            restingScreech = null;
            screech.WakeTick();
        }
    }
}
