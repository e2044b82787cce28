using Engine.Input;

namespace Game.Rigs;

/// <summary>
/// The one-finger pan of the pivot rigs: a multi-touch gesture freezes it until the frame after it
/// ends, a press counts as a drag after a few frames, and the pan glides to rest once let go.
/// </summary>
public static class PanHold
{
    /// <summary>Frames a press must last before it drags, so a tap does not jolt the camera.</summary>
    public const int HoldFrames = 3;

    /// <summary>False while a multi-touch gesture freezes the pan (speed is then 0).</summary>
    public static bool Guard(InputState input, ref float speed, ref int lastTouch)
    {
        int touches = input.TouchCount;
        if (touches >= 2 || lastTouch >= 2)
        {
            lastTouch = touches;
            speed = 0f;
            return false;
        }
        if (touches == 0)
            lastTouch = 0;
        return true;
    }

    /// <summary>Counts held frames; true while the press has lasted long enough to drag. Resets on release.</summary>
    public static bool Dragging(InputState input, ref int holdTimer)
    {
        bool held = input.GetMouseButton(0);
        if (held)
            holdTimer++;
        bool dragging = held && holdTimer > HoldFrames;
        if (input.GetMouseButtonUp(0))
            holdTimer = 0;
        return dragging;
    }

    /// <summary>The pan speed this frame: the pointer's motion while dragging, else easing toward 0.</summary>
    public static float Speed(bool dragging, float pointerAxis, float speed, float easeFactor)
        => dragging ? (float.IsFinite(pointerAxis) ? pointerAxis : 0f) : RigAngles.EaseToZero(speed, easeFactor);
}
