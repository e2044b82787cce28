using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A backend for tests and replays. Calls made between frames set what the devices hold from the
/// next poll on (a pressed key stays down until released); <see cref="Tap"/> and <see cref="Scroll"/>
/// last one poll. <see cref="At"/> queues an action for a given poll, so a whole input script can be
/// laid out up front and replayed identically.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly List<(int Poll, Action<ScriptedInputBackend> Action)> schedule = new();
    private readonly List<Key> tapped = new();
    private readonly Dictionary<int, (Vector2 Position, bool Canceled)> fingers = new();
    private readonly List<int> fingersToLift = new();
    private DeviceState held;
    private float pendingScroll;
    private Vector2 pendingMouseDelta;
    private int nextScheduled;

    /// <summary>Polls served so far; the next poll has this number.</summary>
    public int PollCount { get; private set; }

    public void Press(Key key) => held.SetKey(key, true);
    public void Release(Key key) => held.SetKey(key, false);

    /// <summary>Down for the next poll only.</summary>
    public void Tap(Key key)
    {
        held.SetKey(key, true);
        tapped.Add(key);
    }

    public void Press(GamepadButton button)
    {
        held.GamepadConnected = true;
        held.SetGamepadButton(button, true);
    }

    public void Release(GamepadButton button) => held.SetGamepadButton(button, false);

    /// <summary>Holds a stick or trigger at <paramref name="value"/> until changed.</summary>
    public void HoldAxis(GamepadAxis axis, float value)
    {
        held.GamepadConnected = true;
        held.SetGamepadAxis(axis, value);
    }

    public void PressMouse(int button) => held.SetMouseButton(button, true);
    public void ReleaseMouse(int button) => held.SetMouseButton(button, false);

    /// <summary>Puts the pointer at <paramref name="position"/>; the move counts as pointer motion on the next poll.</summary>
    public void MoveMouse(Vector2 position)
    {
        pendingMouseDelta += position - held.MousePosition;
        held.MousePosition = position;
    }

    public void Scroll(float notches) => pendingScroll += notches;

    /// <summary>Sets the device's own tilt reading (held until changed; null removes the sensor).</summary>
    public void SetTilt(Vector3? tilt)
    {
        held.HasTilt = tilt.HasValue;
        held.Tilt = tilt ?? Vector3.Zero;
    }

    /// <summary>Puts a finger down, or moves one already down.</summary>
    public void AddTouch(int fingerId, Vector2 position) => fingers[fingerId] = (position, false);
    public void MoveTouch(int fingerId, Vector2 position) => fingers[fingerId] = (position, false);
    public void EndTouch(int fingerId) => fingers.Remove(fingerId);

    /// <summary>Reports the finger as taken away by the system on the next poll, then drops it.</summary>
    public void CancelTouch(int fingerId)
    {
        if (fingers.TryGetValue(fingerId, out var f))
            fingers[fingerId] = (f.Position, true);
    }

    public void DisconnectGamepad() => held.GamepadConnected = false;

    /// <summary>Runs <paramref name="action"/> just before poll number <paramref name="poll"/> (0 is the first poll).</summary>
    public void At(int poll, Action<ScriptedInputBackend> action)
    {
        // Keep actions for the same poll in the order they were queued.
        int i = schedule.Count;
        while (i > nextScheduled && schedule[i - 1].Poll > poll)
            i--;
        schedule.Insert(i, (poll, action));
    }

    public void Poll(ref DeviceState state)
    {
        while (nextScheduled < schedule.Count && schedule[nextScheduled].Poll <= PollCount)
            schedule[nextScheduled++].Action(this);

        state = held;
        state.MouseDelta = pendingMouseDelta;
        state.ScrollDelta = pendingScroll;
        foreach (var (id, f) in fingers)
        {
            state.AddTouch(id, f.Position, f.Canceled);
            if (f.Canceled)
                fingersToLift.Add(id);
        }

        pendingMouseDelta = Vector2.Zero;
        pendingScroll = 0f;
        foreach (var id in fingersToLift)
            fingers.Remove(id);
        fingersToLift.Clear();
        foreach (var key in tapped)
            held.SetKey(key, false);
        tapped.Clear();
        PollCount++;
    }
}
