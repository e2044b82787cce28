using System.Numerics;
using Engine.Logging;

namespace Engine.Input;

/// <summary>
/// Virtual axes and buttons, keys, pointer and touches, tilt. The host's <see cref="Backend"/> is
/// polled once at the start of each frame; every query during the frame reads that snapshot, and
/// down/up edges last exactly that one frame. Unknown axis or button names read as 0 / false and
/// are logged once per name. Nothing here allocates per frame once the bindings are set up.
/// </summary>
public sealed partial class InputState
{
    private readonly Log log;
    private readonly Dictionary<string, VirtualInput> byName = new(StringComparer.Ordinal);
    private readonly List<VirtualInput> inputs = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly TouchTracker touches = new();
    private DeviceState current;
    private DeviceState previous;
    private bool backendFailed;
    private float time;

    public InputState(Log log)
    {
        this.log = log;
        DefaultBindings.AddTo(this);
    }

    /// <summary>Device layer polled each frame; null means no devices (everything at rest).</summary>
    public IInputBackend? Backend { get; set; }

    /// <summary>The mouse counts as a touch while its left button is held.</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    /// <summary>Keys / left stick lean a virtual device when the backend has no tilt of its own (or while the simulator is leaning).</summary>
    public bool SimulateTilt { get; set; } = true;
    public TiltSimulator TiltSimulator { get; } = new();

    public ScreenFlags Screen { get; } = new();

    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => current.MouseDelta;
    public float ScrollDelta => current.ScrollDelta;
    public bool GamepadConnected => current.GamepadConnected;

    /// <summary>Tilt in units of standard gravity (see <see cref="Input.TiltSimulator"/> for the axes); level is (0, -1, 0).</summary>
    public Vector3 Tilt { get; private set; } = TiltSimulator.Level;

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches.Get(index);

    public bool AnyKey { get; private set; }
    public bool AnyKeyDown { get; private set; }

    /// <summary>Set while a physics step runs: ramped axes then read their per-step ramp.</summary>
    internal bool InPhysicsStep { get; private set; }

    /// <summary>Advances the per-step ramps by one step (<paramref name="realStepSeconds"/> of real time) and reads them until <see cref="EndPhysicsStep"/>.</summary>
    internal void BeginPhysicsStep(float realStepSeconds)
    {
        float dt = float.IsFinite(realStepSeconds) && realStepSeconds > 0f ? realStepSeconds : 0f;
        for (int i = 0; i < inputs.Count; i++)
            inputs[i].Step(this, dt);
        InPhysicsStep = true;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;

    internal void BeginFrame(float realDeltaTime)
    {
        float dt = float.IsFinite(realDeltaTime) && realDeltaTime > 0f ? realDeltaTime : 0f;
        time += dt;
        previous = current;
        current.Clear();
        PollBackend();
        Sanitize(ref current);

        touches.Update(current, MouseActsAsTouch, current.MousePosition, time, dt);
        UpdateTilt(dt);
        UpdateAnyKey();
        for (int i = 0; i < inputs.Count; i++)
            inputs[i].Update(this, dt);
    }

    private void PollBackend()
    {
        if (Backend is null)
            return;
        try
        {
            Backend.Poll(ref current);
        }
        catch (Exception e)
        {
            current.Clear();
            if (!backendFailed)
                log.Error($"Input: the device backend failed ({e.GetType().Name}: {e.Message}); reading no input this frame.");
            backendFailed = true;
        }
    }

    private static void Sanitize(ref DeviceState s)
    {
        s.MousePosition = Finite(s.MousePosition);
        s.MouseDelta = Finite(s.MouseDelta);
        s.ScrollDelta = InputMath.Finite(s.ScrollDelta);
        s.Tilt = Finite(s.Tilt);
        // A real accelerometer reads a little over 1 g when shaken; anything far past that is noise.
        const float maxTiltG = 4f;
        s.Tilt = Vector3.Clamp(s.Tilt, new Vector3(-maxTiltG), new Vector3(maxTiltG));
        for (int i = 0; i < InputCounts.GamepadAxes; i++)
        {
            var axis = (GamepadAxis)i;
            float v = InputMath.Finite(s.GetGamepadAxis(axis));
            bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
            s.SetGamepadAxis(axis, Math.Clamp(v, trigger ? 0f : -1f, 1f));
        }
    }

    private static Vector2 Finite(Vector2 v) => new(InputMath.Finite(v.X), InputMath.Finite(v.Y));
    private static Vector3 Finite(Vector3 v) => new(InputMath.Finite(v.X), InputMath.Finite(v.Y), InputMath.Finite(v.Z));

    private void UpdateTilt(float dt)
    {
        if (SimulateTilt)
            TiltSimulator.Update(dt, this);
        if (SimulateTilt && (TiltSimulator.IsLeaning || !current.HasTilt))
            Tilt = TiltSimulator.Tilt;
        else
            Tilt = current.HasTilt ? current.Tilt : TiltSimulator.Level;
    }

    private void UpdateAnyKey()
    {
        bool any = false, anyDown = false;
        for (int k = 1; k < InputCounts.Keys; k++)
        {
            if (current.IsKeyDown((Key)k))
            {
                any = true;
                anyDown |= !previous.IsKeyDown((Key)k);
            }
        }
        for (int b = 0; b < MouseButton.Count; b++)
        {
            if (current.IsMouseButtonDown(b))
            {
                any = true;
                anyDown |= !previous.IsMouseButtonDown(b);
            }
        }
        for (int b = 0; b < InputCounts.GamepadButtons; b++)
        {
            if (current.IsGamepadButtonDown((GamepadButton)b))
            {
                any = true;
                anyDown |= !previous.IsGamepadButtonDown((GamepadButton)b);
            }
        }
        AnyKey = any;
        AnyKeyDown = anyDown;
    }

    public bool GetKey(Key key) => current.IsKeyDown(key);
    public bool GetKeyDown(Key key) => current.IsKeyDown(key) && !previous.IsKeyDown(key);
    public bool GetKeyUp(Key key) => !current.IsKeyDown(key) && previous.IsKeyDown(key);

    public bool GetMouseButton(int button) => current.IsMouseButtonDown(button);
    public bool GetMouseButtonDown(int button) => current.IsMouseButtonDown(button) && !previous.IsMouseButtonDown(button);
    public bool GetMouseButtonUp(int button) => !current.IsMouseButtonDown(button) && previous.IsMouseButtonDown(button);

    public bool GetGamepadButton(GamepadButton button) => current.IsGamepadButtonDown(button);
    public bool GetGamepadButtonDown(GamepadButton button) => current.IsGamepadButtonDown(button) && !previous.IsGamepadButtonDown(button);
    public bool GetGamepadButtonUp(GamepadButton button) => !current.IsGamepadButtonDown(button) && previous.IsGamepadButtonDown(button);
    public float GetGamepadAxis(GamepadAxis axis) => current.GetGamepadAxis(axis);
    internal float GetPreviousGamepadAxis(GamepadAxis axis) => previous.GetGamepadAxis(axis);
}
