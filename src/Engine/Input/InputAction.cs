namespace Engine.Input;

/// <summary>Which part of a virtual input an action drives: a button, or one direction of an axis.</summary>
public enum ActionSlot { Button, Positive, Negative }

/// <summary>
/// An action the player can rebind: a label for the settings, the group it is shown (and checked for
/// clashes) in, the virtual input and slot it feeds, and its default keys and pad controls (up to
/// <see cref="ActionBindings.KeySlots"/> and <see cref="ActionBindings.PadSlots"/>).
/// </summary>
public sealed record InputAction(string Name, string Label, string Group, string Input, ActionSlot Slot, Key[] Keys, PadControl[] Pads);

/// <summary>How a rebindable axis moves: lever speeds for keys and pad buttons, the stick dead zone, and bindings the player does not change (the pointer).</summary>
public sealed record AxisShape(float Sensitivity = 3f, float Gravity = 3f, float PadDeadZone = 0.19f, AxisBinding[]? Fixed = null);
