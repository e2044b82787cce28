using Engine.Logging;
using Engine.Routines;

namespace Game.Props;

/// <summary>
/// A reusable timed wait for the endless prop routines: the same wait object is yielded again while
/// the authored time stays the same, so a blinking lamp allocates nothing per blink. A time that is
/// not a number, infinite or negative is logged once and replaced by the component's default.
/// </summary>
internal sealed class PropWait(Log log, string owner, float fallbackSeconds)
{
    private WaitSeconds? wait;
    private float seconds = float.NaN;
    private bool warned;

    public WaitSeconds For(float requested)
    {
        float s = requested;
        if (!float.IsFinite(s) || s < 0f)
        {
            if (!warned)
            {
                warned = true;
                log.Warning($"{owner}: wait of {requested} s is not a usable time; using {fallbackSeconds} s");
            }
            s = fallbackSeconds;
        }
        if (wait is null || s != seconds)
        {
            seconds = s;
            wait = new WaitSeconds(s);
        }
        return wait;
    }
}
