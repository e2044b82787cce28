using System.Numerics;
using Engine.Input;

namespace Game.Interface;

/// <summary>
/// The menu keys of keyboard and game pad, read the same way everywhere: arrows, d-pad or left
/// stick move, Tab steps on, Enter, Space or A confirms, Escape (on release, as a back key) or B goes
/// back, Escape or Start pauses a level.
/// </summary>
public static class MenuKeys
{
    /// <summary>Stick deflection that counts as a push, and the one it must fall under before the next.</summary>
    public const float StickPush = 0.6f, StickRest = 0.3f;

    public static bool Confirm(InputState input)
        => input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space)
        || input.GetGamepadButtonDown(GamepadButton.South);

    public static bool Back(InputState input)
        => input.GetKeyUp(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East);

    public static bool Pause(InputState input)
        => input.GetKeyUp(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.Start);

    /// <summary>+1 for Tab, -1 for Shift+Tab, else 0.</summary>
    public static int Tab(InputState input)
    {
        if (!input.GetKeyDown(Key.Tab))
            return 0;
        return input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
    }

    /// <summary>A step pressed this frame by arrow or d-pad, screen directions (y down), or zero.</summary>
    public static Vector2 Step(InputState input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp))
            return new Vector2(0f, -1f);
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown))
            return new Vector2(0f, 1f);
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft))
            return new Vector2(-1f, 0f);
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight))
            return new Vector2(1f, 0f);
        return Vector2.Zero;
    }

    /// <summary>
    /// A step by the left stick: one per push past <see cref="StickPush"/>, the next only after it
    /// came back under <see cref="StickRest"/>. <paramref name="latched"/> keeps that between frames.
    /// </summary>
    public static Vector2 StickStep(InputState input, ref bool latched)
    {
        float x = input.GetGamepadAxis(GamepadAxis.LeftStickX), y = input.GetGamepadAxis(GamepadAxis.LeftStickY);
        float size = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (latched)
        {
            if (size < StickRest)
                latched = false;
            return Vector2.Zero;
        }
        if (size < StickPush)
            return Vector2.Zero;
        latched = true;
        // Stick y is up; the screen's is down.
        return MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, -MathF.Sign(y));
    }
}
