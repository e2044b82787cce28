using System.Numerics;
using Engine.Mathf;

namespace Engine.Input;

/// <summary>
/// Stands in for a phone's accelerometer on the desktop: keys or the pad's left stick lean a
/// virtual device, which springs back to level when let go. The reading is the gravity direction
/// in the device's frame, in units of standard gravity: held level in landscape it is (0, -1, 0);
/// leaning right gives +x, leaning the top edge away gives -z (x runs across the screen, z
/// through it).
/// <see cref="InputState"/> runs one from its own keys and stick by default
/// (<see cref="InputState.SimulateTilt"/>); a host with other ideas turns that off and reports
/// tilt through <see cref="DeviceState.Tilt"/>, for example from its own simulator.
/// </summary>
public sealed class TiltSimulator
{
    private float rollDegrees;
    private float pitchDegrees;
    private float rollVelocity;
    private float pitchVelocity;

    public static readonly Vector3 Level = new(0f, -1f, 0f);

    public Key RollLeftKey { get; set; } = Key.J;
    public Key RollRightKey { get; set; } = Key.L;
    public Key PitchAwayKey { get; set; } = Key.I;
    public Key PitchTowardKey { get; set; } = Key.K;
    /// <summary>Lean with the pad's left stick too (x rolls, y pitches).</summary>
    public bool UseLeftStick { get; set; } = true;
    /// <summary>Stick readings nearer rest than this do not lean, so a worn stick does not steer.</summary>
    public float StickDeadZone { get; set; } = 0.19f;

    /// <summary>Lean at full key press or full stick; sin(75°) ≈ 0.97 g sideways is a full steer with the default gains.</summary>
    public float MaxRollDegrees { get; set; } = 75f;
    public float MaxPitchDegrees { get; set; } = 60f;
    /// <summary>Smoothing time while leaning towards the held target, seconds.</summary>
    public float LeanSeconds { get; set; } = 0.12f;
    /// <summary>Smoothing time of the spring back to level once let go, seconds.</summary>
    public float ReturnSeconds { get; set; } = 0.2f;

    /// <summary>Once let go, a lean this small (under a thousandth of a g) snaps to exactly level.</summary>
    private const float RestDegrees = 0.05f;

    public float RollDegrees => rollDegrees;
    public float PitchDegrees => pitchDegrees;

    /// <summary>True while the virtual device is off level.</summary>
    public bool IsLeaning => rollDegrees != 0f || pitchDegrees != 0f;

    public Vector3 Tilt
    {
        get
        {
            float r = rollDegrees * Mathx.Deg2Rad;
            float p = pitchDegrees * Mathx.Deg2Rad;
            float cp = MathF.Cos(p);
            return new Vector3(MathF.Sin(r) * cp, -MathF.Cos(r) * cp, -MathF.Sin(p));
        }
    }

    /// <summary>
    /// Advances the spring. <paramref name="roll"/> is -1 (lean left) to 1 (lean right),
    /// <paramref name="pitch"/> -1 (top edge towards the player) to 1 (away); out-of-range and
    /// non-finite inputs are clamped or read as 0.
    /// </summary>
    public void Update(float deltaTime, float roll, float pitch)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f)
            return;
        roll = float.IsFinite(roll) ? Mathx.Clamp(roll, -1f, 1f) : 0f;
        pitch = float.IsFinite(pitch) ? Mathx.Clamp(pitch, -1f, 1f) : 0f;
        rollDegrees = Step(rollDegrees, roll * MaxRollDegrees, ref rollVelocity, roll != 0f, MaxRollDegrees, deltaTime);
        pitchDegrees = Step(pitchDegrees, pitch * MaxPitchDegrees, ref pitchVelocity, pitch != 0f, MaxPitchDegrees, deltaTime);
    }

    /// <summary>Reads the simulator's keys and the left stick from this frame's input and advances the spring.</summary>
    public void Update(float deltaTime, InputState input)
    {
        float roll = (input.GetKey(RollRightKey) ? 1f : 0f) - (input.GetKey(RollLeftKey) ? 1f : 0f);
        float pitch = (input.GetKey(PitchAwayKey) ? 1f : 0f) - (input.GetKey(PitchTowardKey) ? 1f : 0f);
        if (UseLeftStick)
        {
            float sx = InputMath.ApplyDeadZone(input.GetGamepadAxis(GamepadAxis.LeftStickX), StickDeadZone);
            float sy = InputMath.ApplyDeadZone(input.GetGamepadAxis(GamepadAxis.LeftStickY), StickDeadZone);
            if (MathF.Abs(sx) > MathF.Abs(roll))
                roll = sx;
            if (MathF.Abs(sy) > MathF.Abs(pitch))
                pitch = sy;
        }
        Update(deltaTime, roll, pitch);
    }

    public void Reset()
    {
        rollDegrees = pitchDegrees = 0f;
        rollVelocity = pitchVelocity = 0f;
    }

    private float Step(float current, float target, ref float velocity, bool held, float max, float deltaTime)
    {
        float next = Mathx.SmoothDamp(current, target, ref velocity, held ? LeanSeconds : ReturnSeconds, deltaTime);
        if (!held && MathF.Abs(next) < RestDegrees)
        {
            velocity = 0f;
            return 0f;
        }
        return Mathx.Clamp(next, -max, max);
    }
}
