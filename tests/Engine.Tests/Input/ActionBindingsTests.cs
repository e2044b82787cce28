/*
 * Checks that pad controls reach the actions they are bound to and no others, and that a newly
 * pushed control is reported once. The constructor defines a Turn axis from two opposing actions
 * and a separate Fire button, and the tests feed them through a scripted backend. Values are set
 * on the backend first and become visible with the next BeginFrame.
 */
using Engine.Input;
using Engine.Logging;

namespace Engine.Tests.Input;

public sealed class ActionBindingsTests
{
    private readonly ScriptedInputBackend pad = new();
    private readonly InputState input;

    public ActionBindingsTests()
    {
        input = new InputState(new Log()) { Backend = pad };
        var actions = input.Actions;
        actions.DefineAxis("Turn", new AxisShape(PadDeadZone: 0.1f));
        // The sign comes from the slot, not from the stick: a right push here gives Turn -1.
        actions.Add(new InputAction("left", "Left", "G", "Turn", ActionSlot.Negative, [Key.A], [PadControl.RightStickRight]));
        actions.Add(new InputAction("right", "Right", "G", "Turn", ActionSlot.Positive, [Key.D], [PadControl.LeftStickRight]));
        // LeftStickX is split between two actions: its right half turns, its left half fires.
        actions.Add(new InputAction("fire", "Fire", "G", "Fire", ActionSlot.Button, [], [PadControl.RightTrigger, PadControl.LeftStickLeft]));
        actions.Load(null);
    }

    [Theory]
    // pad input -> Turn axis, Fire held
    [InlineData(GamepadAxis.LeftStickX, 1f, 1f, false)]
    [InlineData(GamepadAxis.LeftStickX, -1f, 0f, true)]      // the left push is Fire's, not a turn
    [InlineData(GamepadAxis.RightStickX, 1f, -1f, false)]    // left turn bound to the right stick's right push
    [InlineData(GamepadAxis.RightStickX, -1f, 0f, false)]
    [InlineData(GamepadAxis.RightTrigger, 0.4f, 0f, false)]  // a trigger holds a button past half way
    [InlineData(GamepadAxis.RightTrigger, 0.6f, 0f, true)]
    public void Stick_directions_and_triggers_feed_only_the_action_they_are_bound_to(GamepadAxis axis, float value, float turn, bool fire)
    {
        pad.HoldAxis(axis, value);
        input.BeginFrame(0.1f);
        Assert.Equal(turn, input.GetAxisRaw("Turn"));
        Assert.Equal(fire, input.GetButton("Fire"));
    }

    [Fact]
    public void Picking_takes_a_stick_push_once_as_it_crosses_the_threshold()
    {
        // Negative Y is a push down. The stick stays held through the whole test, so a later frame
        // reports only what has newly crossed.
        pad.HoldAxis(GamepadAxis.LeftStickY, -0.7f);
        input.BeginFrame(0.1f);
        Assert.Equal(PadControl.LeftStickDown, PadControls.Pressed(input));
        input.BeginFrame(0.1f);
        Assert.Equal(PadControl.None, PadControls.Pressed(input));
        pad.Press(GamepadButton.North);
        input.BeginFrame(0.1f);
        Assert.Equal(PadControl.North, PadControls.Pressed(input));
    }
}
