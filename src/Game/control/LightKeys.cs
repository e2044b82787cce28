using Engine.Core;
using Game.Vehicle.View;

namespace Game.Control;

/// <summary>
/// The lamp switches on keys and pad: the headlight button steps off, low beams, high beams; each
/// blinker button flips its side and cancels the other; the hazard button flashes both or neither.
/// An empty name switches that key off.
/// </summary>
public sealed class LightKeys : Component
{
    public LightController? lights;
    public string headlightsButton = string.Empty;
    public string leftBlinkerButton = string.Empty;
    public string rightBlinkerButton = string.Empty;
    public string hazardButton = string.Empty;

    protected override void OnStart()
    {
        lights ??= GetComponent<LightController>();
        if (lights is null)
            Log.Warning($"{this}: no light controller on this object; the lamp keys do nothing");
    }

    protected override void Tick()
    {
        if (lights is null)
            return;
        if (Down(headlightsButton))
            StepHeadlights(lights);
        if (Down(leftBlinkerButton))
            (lights.leftBlinkersOn, lights.rightBlinkersOn) = (!lights.leftBlinkersOn || lights.rightBlinkersOn, false);
        if (Down(rightBlinkerButton))
            (lights.rightBlinkersOn, lights.leftBlinkersOn) = (!lights.rightBlinkersOn || lights.leftBlinkersOn, false);
        if (Down(hazardButton))
        {
            bool on = !(lights.leftBlinkersOn && lights.rightBlinkersOn);
            lights.leftBlinkersOn = lights.rightBlinkersOn = on;
        }
    }

    /// <summary>Off, then low beams, then high beams, then off again.</summary>
    public static void StepHeadlights(LightController l)
    {
        if (!l.headlightsOn)
            l.headlightsOn = true;
        else if (!l.highBeams)
            l.highBeams = true;
        else
            l.headlightsOn = l.highBeams = false;
    }

    private bool Down(string name)
        => !string.IsNullOrEmpty(name) && Runtime.Input.HasButton(name) && Runtime.Input.GetButtonDown(name);
}
