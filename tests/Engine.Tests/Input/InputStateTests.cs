/*
 * Checks how InputState turns polled device values into axes, buttons, edges, touches and tilt. A
 * typical test changes the scripted pad, calls Step to run one or more frames, and then reads the
 * result, because device changes show only after a frame has begun. Ramps, edges and touch phases
 * depend on the previous frames, so the order and number of Step calls is part of the expectation.
 * Some tests use a Runtime instead, to see the same state after whole engine frames. Expected
 * numbers rest on the bindings InputState starts with, unless a test registers its own.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;

namespace Engine.Tests.Input;

public sealed class InputStateTests
{
    private const float Frame = 0.1f;
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Shared with the input under test, so tests can count its warnings and errors. xUnit builds a
    /// new instance of the class per test case, which keeps counts and held keys apart.
    /// </summary>
    private readonly Log log = new();
    private readonly ScriptedInputBackend pad = new();
    private readonly InputState input;

    public InputStateTests()
    {
        input = new InputState(log) { Backend = pad };
    }

    private void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
            input.BeginFrame(dt);
    }

    [Fact]
    public void Keyboard_axis_ramps_towards_held_key_falls_back_and_snaps_on_reverse()
    {
        // At the default 3 units per second, each 0.1 s frame moves the lever 0.3.
        pad.Press(Key.D);
        // Each row makes its change, runs one frame, then checks the smoothed and the raw value.
        // The rows continue from one another: after Right joins Left the lever falls from -0.3 to
        // 0, and releasing Left starts it up again at 0.3.
        var expected = new (Action? change, float value, float raw)[]
        {
            (null, 0.3f, 1f),
            (null, 0.6f, 1f),
            (null, 0.9f, 1f),
            (null, 1f, 1f),                                       // capped at full deflection
            (() => pad.Release(Key.D), 0.7f, 0f),                 // falls back at gravity
            (null, 0.4f, 0f),
            (() => pad.Press(Key.Left), -0.3f, -1f),              // reverse: snap to 0, then ramp
            (() => pad.Press(Key.Right), 0f, 0f),                 // both held cancel out: falls back
            (() => pad.Release(Key.Left), 0.3f, 1f),
        };
        int frame = 0;
        foreach (var (change, value, raw) in expected)
        {
            change?.Invoke();
            Step();
            Assert.True(MathF.Abs(input.GetAxis("Horizontal") - value) < Tolerance, $"frame {frame}: axis {input.GetAxis("Horizontal")}, expected {value}");
            Assert.Equal(raw, input.GetAxisRaw("Horizontal"));
            frame++;
        }
    }

    [Fact]
    public void Stick_reads_at_once_past_its_dead_zone_and_the_larger_source_wins()
    {
        // Below the 0.19 dead zone, so it reads as exactly zero.
        pad.HoldAxis(GamepadAxis.LeftStickY, 0.1f);
        Step();
        Assert.Equal(0f, input.GetAxis("Vertical"));

        pad.HoldAxis(GamepadAxis.LeftStickY, 1f);
        Step();
        Assert.Equal(1f, input.GetAxis("Vertical"));

        pad.HoldAxis(GamepadAxis.LeftStickY, 0.595f); // half-way once the 0.19 dead zone is stretched out
        pad.Press(Key.S);
        Step();
        // (0.595 - 0.19) / (1 - 0.19) = 0.5. The smoothed key lever is only at -0.3 after one
        // frame, so the stick wins here, while the raw key value of -1 beats it.
        Assert.Equal(0.5f, input.GetAxis("Vertical"), 4);
        Assert.Equal(-1f, input.GetAxisRaw("Vertical"));
        Step(2);
        Assert.Equal(-0.9f, input.GetAxis("Vertical"), 4); // the key lever has overtaken the stick
    }

    [Fact]
    public void Button_and_key_edges_last_exactly_one_frame()
    {
        Step();
        pad.Press(Key.Space);
        Step();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.AnyKeyDown);
        Step();
        Assert.False(input.GetButtonDown("Jump"));
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetButton("Jump"));
        Assert.False(input.AnyKeyDown);
        Assert.True(input.AnyKey);

        // A second binding of the same button held meanwhile gives no new edge.
        pad.Press(GamepadButton.South);
        Step();
        Assert.False(input.GetButtonDown("Jump"));
        // Both bindings are let go before the next frame, so Jump ends with one up edge.
        pad.Release(Key.Space);
        pad.Release(GamepadButton.South);
        Step();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.True(input.GetKeyUp(Key.Space));
        Step();
        Assert.False(input.GetButtonUp("Jump"));
        Assert.False(input.GetKeyUp(Key.Space));
        Assert.False(input.GetButton("Jump"));
    }

    [Fact]
    public void A_tap_is_down_for_one_frame_and_up_the_next()
    {
        // Tap needs no release call: the key is held for one poll and let go by the next.
        pad.Tap(Key.F5);
        Step();
        Assert.True(input.GetButtonDown("Reset Position"));
        Assert.True(input.GetButton("Reset Position"));
        Step();
        Assert.True(input.GetButtonUp("Reset Position"));
        Assert.False(input.GetButton("Reset Position"));
    }

    [Fact]
    public void Edges_seen_by_components_last_one_runtime_frame()
    {
        using var rt = new Runtime();
        var script = new ScriptedInputBackend();
        rt.Input.Backend = script;
        // Script frames count from 0 like the loop below, so the press lands in loop frame 2.
        // Frames 3 and 4 hold the key and must add nothing to the lists.
        script.At(2, static s => s.Press(Key.R));
        script.At(5, static s => s.Release(Key.R));
        var downs = new List<int>();
        var ups = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            rt.Frame(0.02f);
            if (rt.Input.GetButtonDown("Restart"))
                downs.Add(frame);
            if (rt.Input.GetButtonUp("Restart"))
                ups.Add(frame);
        }
        Assert.Equal(new[] { 2 }, downs);
        Assert.Equal(new[] { 5 }, ups);
    }

    /// <summary>
    /// Builds a new backend per call, so the two runs share no held keys or script position. The
    /// inputs mix keys, a mouse drag, a stick and a tap, with the last at frame 12 of the 40
    /// recorded.
    /// </summary>
    private static ScriptedInputBackend DrivingScript()
    {
        var script = new ScriptedInputBackend();
        script.At(0, static s => s.Press(Key.W));
        script.At(3, static s => s.Press(Key.L));
        script.At(5, static s => { s.PressMouse(MouseButton.Left); s.MoveMouse(new Vector2(40, 60)); });
        script.At(7, static s => { s.Release(Key.L); s.Press(Key.A); s.MoveMouse(new Vector2(55, 61)); });
        script.At(9, static s => s.HoldAxis(GamepadAxis.RightStickX, 0.7f));
        script.At(12, static s => { s.ReleaseMouse(MouseButton.Left); s.Tap(Key.Space); });
        return script;
    }

    /// <summary>
    /// Writes one line per frame. The R format keeps enough digits to tell any two axis values
    /// apart, so a tiny drift between runs shows up in the text.
    /// </summary>
    private static string Record(Runtime rt, int frames)
    {
        var sb = new System.Text.StringBuilder();
        for (int f = 0; f < frames; f++)
        {
            rt.Frame(0.02f);
            var i = rt.Input;
            sb.Append($"{i.GetAxis("Horizontal"):R} {i.GetAxis("Vertical"):R} {i.GetAxis("Camera X"):R} {i.Tilt} {i.TouchCount} ");
            sb.Append(i.TouchCount > 0 ? $"{i.GetTouch(0).Phase} {i.GetTouch(0).DeltaTime:R} " : "- ");
            sb.Append(i.GetButtonDown("Jump")).Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void A_recorded_script_replays_identically_in_a_fresh_runtime()
    {
        string first, second;
        using (var rt = new Runtime())
        {
            rt.Input.Backend = DrivingScript();
            first = Record(rt, 40);
        }
        using (var rt = new Runtime())
        {
            rt.Input.Backend = DrivingScript();
            second = Record(rt, 40);
        }
        Assert.Equal(first, second);
        // Guards against two equal recordings in which nothing happened: the mouse press must
        // appear as a touch and the Space tap as a Jump.
        Assert.Contains("Began", first);
        Assert.Contains("True", first);
    }

    [Fact]
    public void Unknown_names_read_as_rest_and_warn_once_per_name()
    {
        for (int i = 0; i < 3; i++)
        {
            Step();
            Assert.Equal(0f, input.GetAxis("Throttle"));
            Assert.Equal(0f, input.GetAxisRaw("Throttle"));
            Assert.False(input.GetButton("Throttle"));
            Assert.False(input.GetButtonDown("Throttle"));
            Assert.False(input.GetButtonUp("Fire"));
        }
        // Fifteen lookups over three frames give two entries, one per name; axis and button reads
        // of Throttle share theirs.
        Assert.Equal(2, log.Count);
        Assert.True(log.Contains("\"Throttle\"", LogLevel.Warning));
        Assert.True(log.Contains("\"Fire\"", LogLevel.Warning));
        Assert.Equal(0f, input.GetAxis(null!));
    }

    /// <summary>
    /// The source picks which device gets the bad value; the same checks then run over all the
    /// readings listed, so damage spreading to another one would show.
    /// </summary>
    [Theory]
    [InlineData("stick", float.NaN)]
    [InlineData("stick", float.PositiveInfinity)]
    [InlineData("mouse", float.NaN)]
    [InlineData("scroll", float.NegativeInfinity)]
    [InlineData("tilt", float.NaN)]
    [InlineData("touch", float.NaN)]
    public void Non_finite_device_values_read_as_zero(string source, float bad)
    {
        switch (source)
        {
            case "stick":
                pad.HoldAxis(GamepadAxis.LeftStickX, bad);
                pad.HoldAxis(GamepadAxis.RightStickY, bad);
                break;
            case "mouse":
                // Camera Y takes pointer motion only with the right button down, so it has to be
                // held for the bad motion to matter there.
                pad.PressMouse(MouseButton.Right);
                pad.MoveMouse(new Vector2(bad, bad));
                break;
            case "scroll":
                pad.Scroll(bad);
                break;
            case "tilt":
                // Only the bad components become zero: the -1 in Y must survive.
                pad.SetTilt(new Vector3(bad, -1f, bad));
                break;
            case "touch":
                pad.AddTouch(3, new Vector2(bad, 5f));
                break;
        }
        Step();

        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Camera Y"));
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(Vector2.Zero, input.MousePosition);
        Assert.Equal(0f, input.ScrollDelta);
        Assert.Equal(new Vector3(0f, -1f, 0f), input.Tilt);
        for (int i = 0; i < input.TouchCount; i++)
            Assert.Equal(new Vector2(0f, 5f), input.GetTouch(i).Position);
    }

    [Fact]
    public void Mouse_with_left_button_held_is_touch_zero_through_began_moved_stationary_ended()
    {
        pad.MoveMouse(new Vector2(100, 50));
        Step();
        Assert.Equal(0, input.TouchCount);

        pad.PressMouse(MouseButton.Left);
        Step();
        Assert.Equal(1, input.TouchCount);
        var t = input.GetTouch(0);
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 50)), (t.FingerId, t.Phase, t.Position));

        pad.MoveMouse(new Vector2(110, 45));
        Step();
        // (110, 45) - (100, 50) = (10, -5).
        t = input.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -5)), (t.Phase, t.DeltaPosition));
        Assert.Equal(Frame, t.DeltaTime, 5);

        Step(3);
        t = input.GetTouch(0);
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (t.Phase, t.DeltaPosition));
        Assert.Equal(3 * Frame, t.DeltaTime, 5); // time since it last moved

        // The touch outlives the release by one frame, so a reader can see Ended at the last
        // position.
        pad.ReleaseMouse(MouseButton.Left);
        Step();
        t = input.GetTouch(0);
        Assert.Equal((1, TouchPhase.Ended, new Vector2(110, 45)), (input.TouchCount, t.Phase, t.Position));

        Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Backend_fingers_sit_after_the_mouse_with_ids_that_never_collide_with_it()
    {
        pad.AddTouch(0, new Vector2(5, 5));
        Step();
        // Finger 0 began a frame earlier, so it is Stationary when the mouse and finger 1 begin.
        // The mouse takes id 0 and backend ids move up by one: 0 reads as 1, 1 as 2.
        pad.PressMouse(MouseButton.Left);
        pad.AddTouch(1, new Vector2(9, 9));
        Step();
        Assert.Equal(3, input.TouchCount);
        Assert.Equal((0, TouchPhase.Began), (input.GetTouch(0).FingerId, input.GetTouch(0).Phase));
        Assert.Equal((1, TouchPhase.Stationary), (input.GetTouch(1).FingerId, input.GetTouch(1).Phase));
        Assert.Equal((2, TouchPhase.Began), (input.GetTouch(2).FingerId, input.GetTouch(2).Phase));

        // CancelTouch takes the backend's id 0, which sits at index 1 behind the mouse. The
        // canceled touch stays for one frame, then the count drops from 3 to 2.
        pad.CancelTouch(0);
        Step();
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(1).Phase);
        Step();
        Assert.Equal(2, input.TouchCount);
        // An index past the end gives a default touch, not an exception.
        Assert.Equal(default, input.GetTouch(7));
    }

    [Fact]
    public void Simulated_tilt_leans_while_held_and_springs_back_to_level()
    {
        Step();
        Assert.Equal(TiltSimulator.Level, input.Tilt);

        pad.Press(Key.L);
        // Ten frames are one second, enough to come near the full lean; the two frames after the
        // release leave it part way.
        Step(10);
        Assert.InRange(input.Tilt.X, 0.9f, 1f);                // leaning right, about sin 75°
        Assert.Equal(1f, input.Tilt.Length(), 4);              // still one g

        pad.Release(Key.L);
        Step(2);
        Assert.InRange(input.Tilt.X, 0.05f, 0.9f);             // on its way back
        Step(10);
        // Exact equality: the lean has to settle on level, not just approach it.
        Assert.Equal(TiltSimulator.Level, input.Tilt);

        // A stick pushed away tilts the top edge away (-z); out-of-range readings are clamped.
        pad.HoldAxis(GamepadAxis.LeftStickY, 7f);
        Step(10);
        // The lower bound is a 60 degree lean, sin 60 being about 0.866, with a little slack for
        // rounding.
        Assert.InRange(input.Tilt.Z, -MathF.Sin(60f * MathF.PI / 180f) - 1e-4f, -0.8f);
    }

    [Fact]
    public void Device_tilt_is_used_while_the_simulator_rests()
    {
        // Not quite unit length (about 0.97), and expected back unchanged rather than normalised.
        var reading = new Vector3(0.3f, -0.9f, -0.2f);
        pad.SetTilt(reading);
        Step();
        Assert.Equal(reading, input.Tilt);

        // One frame of J is enough to move X from the device's 0.3 to below zero.
        pad.Press(Key.J);
        Step();
        Assert.True(input.Tilt.X < 0f);
    }

    [Fact]
    public void Camera_axes_follow_the_pointer_only_while_the_right_button_is_held()
    {
        // A move of 20 reads as 2, so the pointer axes scale motion by 0.1.
        pad.MoveMouse(new Vector2(20, 0));
        Step();
        Assert.Equal(2f, input.GetAxis("Mouse X"), 5);
        Assert.Equal(0f, input.GetAxis("Camera X"));

        // The pointer now moves only in Y, from 0 to 30, giving 3 on both the mouse and the camera
        // axis.
        pad.PressMouse(MouseButton.Right);
        pad.MoveMouse(new Vector2(20, 30));
        Step();
        Assert.Equal(3f, input.GetAxis("Mouse Y"), 5);
        Assert.Equal(3f, input.GetAxis("Camera Y"), 5);

        Step();
        Assert.Equal(0f, input.GetAxis("Mouse Y"));   // motion lasts the frame it happened in
        pad.HoldAxis(GamepadAxis.RightStickX, -1f);
        Step();
        Assert.Equal(-1f, input.GetAxis("Camera X"));
    }

    [Fact]
    public void Game_registered_axes_and_buttons_behave_like_the_defaults()
    {
        // Sensitivity 10 over a 0.1 s frame covers the full range of 1, so Boost reads 1 after a
        // single Step.
        input.AddAxis("Boost", new AxisBinding { PositiveKeys = [Key.LeftShift], Sensitivity = 10f, Gravity = 10f, PadAxis = GamepadAxis.RightTrigger, PadDeadZone = 0f });
        input.AddButton("Horn", new ButtonBinding { Keys = [Key.H], MouseButtons = [MouseButton.Middle] });
        // Horizontal already exists; registering it again is accepted and the new key drives it.
        // The check below reads the raw value, which does not ramp.
        input.AddAxis("Horizontal", new AxisBinding { PositiveKeys = [Key.Keypad6] });

        pad.Press(Key.LeftShift);
        pad.PressMouse(MouseButton.Middle);
        pad.Press(Key.Keypad6);
        Step();
        Assert.Equal(1f, input.GetAxis("Boost"));
        Assert.True(input.GetButtonDown("Horn"));
        Assert.True(input.GetButton("Boost"));              // an axis held away from rest counts as pressed
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.True(input.HasAxis("Boost") && input.HasButton("Horn") && !input.HasAxis("Horn"));
        Assert.Equal(1f, input.GetAxis("Horn"));            // a button read as an axis is 0 or 1
        // Reading a known name as the other kind does not count as an unknown name, so no warning
        // is logged.
        Assert.Equal(0, log.Count);
    }

    [Fact]
    public void A_throwing_backend_reads_as_no_input_and_is_logged_once()
    {
        var rt = new InputState(log) { Backend = new ThrowingBackend() };
        rt.BeginFrame(Frame);
        // The second failing frame must add no second log entry.
        rt.BeginFrame(Frame);
        Assert.False(rt.AnyKey);
        Assert.Equal(1, log.Count);
        Assert.True(log.Contains("backend failed", LogLevel.Error));
    }

    private sealed class ThrowingBackend : IInputBackend
    {
        public void Poll(ref DeviceState state)
        {
            // Set before the throw, so AnyKey being false shows that a half-filled state is
            // discarded.
            state.SetKey(Key.A, true);
            throw new InvalidOperationException("device lost");
        }
    }
}
