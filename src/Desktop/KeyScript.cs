using System.Globalization;
using Engine.Input;

namespace Desktop;

/// <summary>One scripted key: held from <see cref="Start"/> to <see cref="End"/> seconds of the run, or tapped for one poll when there is no end.</summary>
internal readonly record struct ScriptedKey(Key Key, float Start, float? End)
{
    /// <summary>"KEY@START" (a tap) or "KEY@START-END" (held), seconds; key names as the engine's, any case.</summary>
    public static bool TryParse(string? text, out ScriptedKey key, out string error)
    {
        key = default;
        error = "--key needs KEY@SECONDS or KEY@START-END, e.g. M@1 or W@0.5-3";
        if (text is null)
            return false;
        int at = text.IndexOf('@');
        if (at <= 0)
            return false;
        string name = text[..at], times = text[(at + 1)..];
        if (!Enum.TryParse(name, ignoreCase: true, out Key k) || k == Key.None || !Enum.IsDefined(k) || int.TryParse(name, out _))
        {
            error = $"--key: no key named \"{name}\" (names like W, Space, LeftShift, Digit1, F5)";
            return false;
        }
        int dash = times.IndexOf('-');
        if (!Seconds(dash < 0 ? times : times[..dash], out float start))
            return false;
        float? end = null;
        if (dash >= 0)
        {
            if (!Seconds(times[(dash + 1)..], out float e) || e <= start)
            {
                error = $"--key {text}: the end must be a number of seconds after the start";
                return false;
            }
            end = e;
        }
        key = new ScriptedKey(k, start, end);
        return true;
    }

    private static bool Seconds(string s, out float value)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= 0f;
}

/// <summary>
/// Adds scripted key presses to the devices of a run (screenshots of states a player reaches by
/// keys, such as the tilt layout): wraps the real backend, or stands alone when there is none.
/// </summary>
internal sealed class KeyScript(IInputBackend? inner, IReadOnlyList<ScriptedKey> keys) : IInputBackend
{
    private readonly bool[] tapped = new bool[keys.Count];
    private double time;

    /// <summary>Run time in seconds; the host advances it once a frame, before the frame's poll.</summary>
    public void Advance(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f)
            time += seconds;
    }

    public void Poll(ref DeviceState state)
    {
        inner?.Poll(ref state);
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (time < k.Start)
                continue;
            if (k.End is float end ? time < end : !tapped[i])
            {
                state.SetKey(k.Key, true);
                tapped[i] = true;
            }
        }
    }
}
