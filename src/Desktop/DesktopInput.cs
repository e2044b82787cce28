using System.Numerics;
using Engine.Input;
using Raylib_cs;
using EKey = Engine.Input.Key;
using EPadAxis = Engine.Input.GamepadAxis;
using EPadButton = Engine.Input.GamepadButton;
using RPadAxis = Raylib_cs.GamepadAxis;
using RPadButton = Raylib_cs.GamepadButton;

namespace Desktop;

/// <summary>
/// The desktop's devices as the engine's input backend: keyboard, mouse (the engine makes it the
/// first touch), wheel, real touches where the system reports them, and the first connected game
/// pad. There is no accelerometer: the engine's tilt stand-in leans from keys and the left stick.
/// Positions are turned to the engine's bottom-left origin here.
/// </summary>
internal sealed class DesktopInput : IInputBackend
{
    private const int MaxPads = 4;
    private static readonly (EKey Engine, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly EKey[] FromRaylib = BuildReverseMap();

    public void Poll(ref DeviceState state)
    {
        float height = Raylib.GetScreenHeight();
        foreach (var (engine, raylib) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylib))
                state.SetKey(engine, true);
        }
        // A key pressed and released between two polls is only in raylib's queue: count it as down
        // for this poll, so a quick tap still gives the game its down and up edges.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k < (uint)FromRaylib.Length)
                state.SetKey(FromRaylib[k], true);
        }

        var mouse = Raylib.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        var delta = Raylib.GetMouseDelta();
        state.MouseDelta = new Vector2(delta.X, -delta.Y);
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        state.SetMouseButton(Engine.Input.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        state.SetMouseButton(Engine.Input.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        state.SetMouseButton(Engine.Input.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        state.SetMouseButton(3, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Side));
        state.SetMouseButton(4, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Extra));

        // GLFW reports no touches for the mouse, so these are real fingers only.
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // Offset so a finger id never collides with the mouse's stand-in touch.
            state.AddTouch(Raylib.GetTouchPointId(i) + 1, new Vector2(p.X, height - p.Y));
        }

        int pad = FirstPad();
        if (pad >= 0)
            PollPad(pad, ref state);
    }

    private static int FirstPad()
    {
        for (int i = 0; i < MaxPads; i++)
            if (Raylib.IsGamepadAvailable(i))
                return i;
        return -1;
    }

    private static void PollPad(int pad, ref DeviceState state)
    {
        state.GamepadConnected = true;
        state.SetGamepadAxis(EPadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(pad, RPadAxis.LeftX));
        // The pad reports y down; the engine's sticks read y up (pushed away from the player).
        state.SetGamepadAxis(EPadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(pad, RPadAxis.LeftY));
        state.SetGamepadAxis(EPadAxis.RightStickX, Raylib.GetGamepadAxisMovement(pad, RPadAxis.RightX));
        state.SetGamepadAxis(EPadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(pad, RPadAxis.RightY));
        state.SetGamepadAxis(EPadAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(pad, RPadAxis.LeftTrigger)));
        state.SetGamepadAxis(EPadAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(pad, RPadAxis.RightTrigger)));
        Button(ref state, pad, RPadButton.RightFaceDown, EPadButton.South);
        Button(ref state, pad, RPadButton.RightFaceRight, EPadButton.East);
        Button(ref state, pad, RPadButton.RightFaceLeft, EPadButton.West);
        Button(ref state, pad, RPadButton.RightFaceUp, EPadButton.North);
        Button(ref state, pad, RPadButton.LeftTrigger1, EPadButton.LeftShoulder);
        Button(ref state, pad, RPadButton.RightTrigger1, EPadButton.RightShoulder);
        Button(ref state, pad, RPadButton.MiddleLeft, EPadButton.Back);
        Button(ref state, pad, RPadButton.MiddleRight, EPadButton.Start);
        Button(ref state, pad, RPadButton.Middle, EPadButton.Guide);
        Button(ref state, pad, RPadButton.LeftThumb, EPadButton.LeftStick);
        Button(ref state, pad, RPadButton.RightThumb, EPadButton.RightStick);
        Button(ref state, pad, RPadButton.LeftFaceUp, EPadButton.DPadUp);
        Button(ref state, pad, RPadButton.LeftFaceDown, EPadButton.DPadDown);
        Button(ref state, pad, RPadButton.LeftFaceLeft, EPadButton.DPadLeft);
        Button(ref state, pad, RPadButton.LeftFaceRight, EPadButton.DPadRight);
    }

    private static void Button(ref DeviceState state, int pad, RPadButton from, EPadButton to)
    {
        if (Raylib.IsGamepadButtonDown(pad, from))
            state.SetGamepadButton(to, true);
    }

    /// <summary>GLFW triggers rest at -1 and run to 1; a pad that has not reported yet reads exactly 0, also rest.</summary>
    public static float Trigger(float raw) => raw == 0f ? 0f : Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Game-pad rumble, for vibration requests. The desktop's GLFW backend has no rumble, so this does
    /// nothing there; it is kept so a backend that has it needs no change in the callers.
    /// </summary>
    public static void Rumble(float left, float right, float seconds)
    {
        int pad = FirstPad();
        if (pad >= 0 && float.IsFinite(left) && float.IsFinite(right) && float.IsFinite(seconds))
            Raylib.SetGamepadVibration(pad, Math.Clamp(left, 0f, 1f), Math.Clamp(right, 0f, 1f), Math.Clamp(seconds, 0f, 5f));
    }

    private static EKey[] BuildReverseMap()
    {
        int max = 0;
        foreach (var (_, r) in KeyMap)
            max = Math.Max(max, (int)r);
        var reverse = new EKey[max + 1];
        foreach (var (e, r) in KeyMap)
            reverse[(int)r] = e;
        return reverse;
    }

    private static (EKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(EKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
            map.Add((EKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            map.Add((EKey.Digit0 + i, KeyboardKey.Zero + i));
            map.Add((EKey.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++)
            map.Add((EKey.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(
        [
            (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right), (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down),
            (EKey.Space, KeyboardKey.Space), (EKey.Enter, KeyboardKey.Enter), (EKey.Escape, KeyboardKey.Escape),
            (EKey.Backspace, KeyboardKey.Backspace), (EKey.Tab, KeyboardKey.Tab),
            (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
            (EKey.LeftCtrl, KeyboardKey.LeftControl), (EKey.RightCtrl, KeyboardKey.RightControl),
            (EKey.LeftAlt, KeyboardKey.LeftAlt), (EKey.RightAlt, KeyboardKey.RightAlt),
            (EKey.Insert, KeyboardKey.Insert), (EKey.Delete, KeyboardKey.Delete), (EKey.Home, KeyboardKey.Home), (EKey.End, KeyboardKey.End),
            (EKey.PageUp, KeyboardKey.PageUp), (EKey.PageDown, KeyboardKey.PageDown),
            (EKey.Minus, KeyboardKey.Minus), (EKey.Equals, KeyboardKey.Equal), (EKey.LeftBracket, KeyboardKey.LeftBracket),
            (EKey.RightBracket, KeyboardKey.RightBracket), (EKey.Semicolon, KeyboardKey.Semicolon), (EKey.Apostrophe, KeyboardKey.Apostrophe),
            (EKey.Comma, KeyboardKey.Comma), (EKey.Period, KeyboardKey.Period), (EKey.Slash, KeyboardKey.Slash),
            (EKey.Backslash, KeyboardKey.Backslash), (EKey.Grave, KeyboardKey.Grave),
            (EKey.KeypadEnter, KeyboardKey.KpEnter), (EKey.KeypadPlus, KeyboardKey.KpAdd), (EKey.KeypadMinus, KeyboardKey.KpSubtract),
            (EKey.KeypadMultiply, KeyboardKey.KpMultiply), (EKey.KeypadDivide, KeyboardKey.KpDivide), (EKey.KeypadDecimal, KeyboardKey.KpDecimal),
            (EKey.CapsLock, KeyboardKey.CapsLock), (EKey.PrintScreen, KeyboardKey.PrintScreen), (EKey.Pause, KeyboardKey.Pause),
        ]);
        return map.ToArray();
    }
}
