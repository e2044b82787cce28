using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Input;

/// <summary>
/// What the devices hold at one poll. <see cref="InputState"/> clears it before each poll and the
/// backend writes levels (is this key down now, where is the pointer now), never edges: edges,
/// virtual axes, touch phases and the mouse's stand-in touch are worked out by
/// <see cref="InputState"/>, so every backend gets them the same way.
/// Positions are in pixels with the origin at the bottom-left of the window and y up.
/// Non-finite numbers are allowed in; they read as 0.
/// </summary>
public struct DeviceState
{
    private KeyFlags keys;
    private MouseFlags mouseButtons;
    private PadButtonFlags padButtons;
    private PadAxisValues padAxes;
    private TouchPoints touches;

    public Vector2 MousePosition;
    /// <summary>Pointer motion since the last poll, in pixels (kept up to date while the cursor is locked).</summary>
    public Vector2 MouseDelta;
    /// <summary>Wheel notches turned since the last poll, positive away from the player.</summary>
    public float ScrollDelta;
    public bool GamepadConnected;
    /// <summary>The device's own tilt reading in units of standard gravity, when it has one.</summary>
    public Vector3 Tilt;
    public bool HasTilt;

    public int TouchCount { get; private set; }

    public readonly bool IsKeyDown(Key key) => (uint)key < InputCounts.Keys && keys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < InputCounts.Keys && key != Key.None)
            keys[(int)key] = down;
    }

    public readonly bool IsMouseButtonDown(int button) => (uint)button < MouseButton.Count && mouseButtons[button];

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < MouseButton.Count)
            mouseButtons[button] = down;
    }

    public readonly bool IsGamepadButtonDown(GamepadButton button) => (uint)button < InputCounts.GamepadButtons && padButtons[(int)button];

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if ((uint)button < InputCounts.GamepadButtons)
            padButtons[(int)button] = down;
    }

    public readonly float GetGamepadAxis(GamepadAxis axis) => (uint)axis < InputCounts.GamepadAxes ? padAxes[(int)axis] : 0f;

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < InputCounts.GamepadAxes)
            padAxes[(int)axis] = value;
    }

    /// <summary>A finger on the screen now. Ids are the backend's own and must stay the same while the finger is down.</summary>
    public bool AddTouch(int fingerId, Vector2 position, bool canceled = false)
    {
        if (TouchCount >= InputCounts.Touches - 1)
            return false;
        touches[TouchCount++] = new RawTouch(fingerId, position, canceled);
        return true;
    }

    public readonly RawTouch GetTouch(int index) => (uint)index < (uint)TouchCount ? touches[index] : default;

    public void Clear() => this = default;

    [InlineArray(InputCounts.Keys)]
    private struct KeyFlags { private bool element; }

    [InlineArray(MouseButton.Count)]
    private struct MouseFlags { private bool element; }

    [InlineArray(InputCounts.GamepadButtons)]
    private struct PadButtonFlags { private bool element; }

    [InlineArray(InputCounts.GamepadAxes)]
    private struct PadAxisValues { private float element; }

    [InlineArray(InputCounts.Touches)]
    private struct TouchPoints { private RawTouch element; }
}

/// <summary>One finger as a backend reports it; <see cref="Canceled"/> when the system took the touch away.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position, bool Canceled);

/// <summary>The host's device layer, polled once at the start of every frame.</summary>
public interface IInputBackend
{
    /// <summary>Writes the devices' current levels into <paramref name="state"/> (already cleared).</summary>
    void Poll(ref DeviceState state);
}
