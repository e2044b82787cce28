namespace Engine.Input;

/// <summary>
/// One named virtual input: any number of axis and button bindings under one name. Updated once per
/// frame by <see cref="InputState"/>; queries only read the values worked out here. Ramped axes keep a
/// second ramp that moves once per physics step, so what acts on the physics does not depend on the
/// frame rate.
/// </summary>
internal sealed class VirtualInput
{
    private AxisBinding[] axes = [];
    private float[] ramps = [];
    private float[] stepRamps = [];
    private ButtonBinding[] buttons = [];

    public VirtualInput(string name) => Name = name;

    public string Name { get; }
    public bool HasAxis => axes.Length > 0;
    public bool HasButton => buttons.Length > 0;
    public float Value { get; private set; }
    /// <summary>The value with the ramp advanced per physics step (read inside a step).</summary>
    public float StepValue { get; private set; }
    public float Raw { get; private set; }
    public bool Held { get; private set; }
    public bool WasHeld { get; private set; }

    public void Add(AxisBinding binding)
    {
        Array.Resize(ref axes, axes.Length + 1);
        Array.Resize(ref ramps, ramps.Length + 1);
        Array.Resize(ref stepRamps, stepRamps.Length + 1);
        axes[^1] = binding;
    }

    public void Add(ButtonBinding binding)
    {
        Array.Resize(ref buttons, buttons.Length + 1);
        buttons[^1] = binding;
    }

    /// <summary>Replaces every binding of this input (a player's rebinding); ramps start at rest.</summary>
    public void Replace(AxisBinding[] newAxes, ButtonBinding[] newButtons)
    {
        axes = newAxes;
        ramps = new float[newAxes.Length];
        stepRamps = new float[newAxes.Length];
        buttons = newButtons;
        Value = Raw = StepValue = 0f;
    }

    public void Reset()
    {
        Array.Clear(ramps);
        Array.Clear(stepRamps);
        Value = Raw = StepValue = 0f;
    }

    public void Update(InputState input, float deltaTime)
    {
        WasHeld = Held;
        bool buttonHeld = false;
        for (int i = 0; i < buttons.Length; i++)
            buttonHeld |= IsHeld(buttons[i], input);

        float value = 0f, raw = 0f;
        for (int i = 0; i < axes.Length; i++)
        {
            UpdateAxis(axes[i], ref ramps[i], input, deltaTime, out float v, out float r);
            value = Larger(value, v);
            raw = Larger(raw, r);
        }
        if (!HasAxis)
            value = raw = buttonHeld ? 1f : 0f;

        Value = value;
        Raw = raw;
        Held = buttonHeld || raw != 0f;
        if (!HasAxis)
            StepValue = value;
    }

    /// <summary>Moves the step ramps by one physics step of <paramref name="deltaTime"/> on this frame's device state.</summary>
    public void Step(InputState input, float deltaTime)
    {
        if (!HasAxis)
            return;
        float value = 0f;
        for (int i = 0; i < axes.Length; i++)
        {
            UpdateAxis(axes[i], ref stepRamps[i], input, deltaTime, out float v, out _);
            value = Larger(value, v);
        }
        StepValue = value;
    }

    /// <summary>How far a stick or trigger bound to a button must be pushed to hold it.</summary>
    public const float PadAxisPress = 0.5f;

    private static bool IsHeld(ButtonBinding b, InputState input)
    {
        foreach (var k in b.Keys)
            if (input.GetKey(k))
                return true;
        foreach (var p in b.PadButtons)
            if (input.GetGamepadButton(p))
                return true;
        foreach (var m in b.MouseButtons)
            if (input.GetMouseButton(m))
                return true;
        return b.PadAxis is GamepadAxis axis && input.GetGamepadAxis(axis) * MathF.Sign(b.PadAxisSign) > PadAxisPress;
    }

    private static void UpdateAxis(AxisBinding b, ref float ramp, InputState input, float deltaTime, out float value, out float raw)
    {
        float target = 0f;
        if (AnyKey(b.PositiveKeys, input) || AnyPad(b.PositivePadButtons, input))
            target += 1f;
        if (AnyKey(b.NegativeKeys, input) || AnyPad(b.NegativePadButtons, input))
            target -= 1f;
        ramp = Ramp(ramp, target, b, deltaTime);

        float analog = 0f;
        if (b.PadAxis is GamepadAxis axis)
        {
            float reading = input.GetGamepadAxis(axis);
            if (b.PadSign != 0f)
                reading = MathF.Max(0f, reading * MathF.Sign(b.PadSign));
            analog = InputMath.ApplyDeadZone(reading, b.PadDeadZone);
        }
        if (b.Mouse is MouseAxis mouse && (b.MouseButtonHeld < 0 || input.GetMouseButton(b.MouseButtonHeld)))
        {
            float m = mouse switch
            {
                MouseAxis.X => input.MouseDelta.X,
                MouseAxis.Y => input.MouseDelta.Y,
                _ => input.ScrollDelta,
            };
            analog = Larger(analog, m * b.MouseScale);
        }

        value = Larger(ramp, analog);
        raw = Larger(target, analog);
        if (b.Invert)
        {
            value = -value;
            raw = -raw;
        }
    }

    /// <summary>Lever behaviour: move towards the held direction, fall back to rest when let go, jump to rest on reversal.</summary>
    private static float Ramp(float current, float target, AxisBinding b, float deltaTime)
    {
        if (target != 0f)
        {
            if (b.Snap && current != 0f && MathF.Sign(current) != MathF.Sign(target))
                current = 0f;
            return Engine.Mathf.Mathx.MoveTowards(current, target, b.Sensitivity * deltaTime);
        }
        return Engine.Mathf.Mathx.MoveTowards(current, 0f, b.Gravity * deltaTime);
    }

    private static bool AnyKey(Key[] keys, InputState input)
    {
        foreach (var k in keys)
            if (input.GetKey(k))
                return true;
        return false;
    }

    private static bool AnyPad(GamepadButton[] buttons, InputState input)
    {
        foreach (var p in buttons)
            if (input.GetGamepadButton(p))
                return true;
        return false;
    }

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}

internal static class InputMath
{
    public static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>0 inside the dead zone, the rest of the range stretched back to 0..1 with the sign kept.</summary>
    public static float ApplyDeadZone(float v, float deadZone)
    {
        float a = MathF.Abs(v);
        if (a <= deadZone || deadZone >= 1f)
            return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }
}
