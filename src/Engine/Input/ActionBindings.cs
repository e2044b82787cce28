using System.Globalization;
using Engine.Logging;
using Engine.Prefs;

namespace Engine.Input;

/// <summary>
/// The player's bindings of the game's actions. Each action has <see cref="KeySlots"/> keys and
/// <see cref="PadSlots"/> pad controls; a change rebuilds the virtual input it feeds at once and is
/// saved to <see cref="Store"/> (a file of its own, kept as safely as the preferences: a damaged one
/// is set aside and the defaults load). Two actions of one group on the same key or control clash:
/// both still work, and the settings show it.
/// </summary>
public sealed class ActionBindings
{
    public const int KeySlots = 2;
    public const int PadSlots = 2;
    private const string KeySuffix = ".key";
    private const string PadSuffix = ".pad";

    private readonly InputState input;
    private readonly Log log;
    private readonly List<InputAction> actions = new();
    private readonly List<Key[]> keys = new();
    private readonly List<PadControl[]> pads = new();
    private readonly Dictionary<string, AxisShape> shapes = new(StringComparer.Ordinal);

    internal ActionBindings(InputState input, Log log)
    {
        this.input = input;
        this.log = log;
    }

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Where changes are saved; null keeps them for this run only.</summary>
    public PreferenceStore? Store { get; private set; }

    /// <summary>Bumped on every change, so a settings page knows to redraw its rows.</summary>
    public int Version { get; private set; }

    /// <summary>Declares an axis input and how it moves; its actions use <see cref="ActionSlot.Positive"/> and <see cref="ActionSlot.Negative"/>.</summary>
    public void DefineAxis(string inputName, AxisShape shape) => shapes[inputName] = shape;

    public void Add(InputAction action)
    {
        if (IndexOf(action.Name) >= 0)
            throw new ArgumentException($"action \"{action.Name}\" is already registered", nameof(action));
        actions.Add(action);
        keys.Add(Fit(action.Keys, KeySlots, Key.None));
        pads.Add(Fit(action.Pads, PadSlots, PadControl.None));
    }

    public int IndexOf(string name) => actions.FindIndex(a => a.Name == name);

    public Key GetKey(int action, int slot) => keys[action][slot];
    public PadControl GetPad(int action, int slot) => pads[action][slot];

    /// <summary>Binds a key (Key.None clears the slot); the same key in the action's other slot is cleared.</summary>
    public void SetKey(int action, int slot, Key key) => Set(keys[action], slot, key, Key.None, action);

    public void SetPad(int action, int slot, PadControl control) => Set(pads[action], slot, control, PadControl.None, action);

    private void Set<T>(T[] row, int slot, T value, T none, int action) where T : struct, Enum
    {
        for (int i = 0; i < row.Length; i++)
            if (i != slot && !value.Equals(none) && row[i].Equals(value))
                row[i] = none;
        row[slot] = value;
        Changed(action);
    }

    /// <summary>Every action back to its defaults, applied and saved.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < actions.Count; i++)
        {
            keys[i] = Fit(actions[i].Keys, KeySlots, Key.None);
            pads[i] = Fit(actions[i].Pads, PadSlots, PadControl.None);
        }
        ApplyAll();
        Save();
    }

    /// <summary>Another action of the same group on this slot's key, or -1.</summary>
    public int KeyClash(int action, int slot) => Clash(keys, action, slot, Key.None);

    public int PadClash(int action, int slot) => Clash(pads, action, slot, PadControl.None);

    private int Clash<T>(List<T[]> rows, int action, int slot, T none) where T : struct, Enum
    {
        T value = rows[action][slot];
        if (value.Equals(none))
            return -1;
        for (int other = 0; other < actions.Count; other++)
            if (other != action && actions[other].Group == actions[action].Group && Array.IndexOf(rows[other], value) >= 0)
                return other;
        return -1;
    }

    /// <summary>
    /// Reads the player's bindings from <paramref name="store"/> (missing entries keep the defaults; a
    /// value that names no key or control is logged and the default kept), applies every action and
    /// saves later changes there.
    /// </summary>
    public void Load(PreferenceStore? store)
    {
        Store = store;
        if (store is not null)
        {
            for (int a = 0; a < actions.Count; a++)
            {
                for (int s = 0; s < KeySlots; s++)
                    if (Read(store, SlotKey(a, KeySuffix, s), out Key k))
                        keys[a][s] = k;
                for (int s = 0; s < PadSlots; s++)
                    if (Read(store, SlotKey(a, PadSuffix, s), out PadControl c))
                        pads[a][s] = c;
            }
        }
        ApplyAll();
    }

    /// <summary>Rebuilds every registered input from the current bindings.</summary>
    public void ApplyAll()
    {
        foreach (string name in InputNames())
            Apply(name);
        Version++;
    }

    private void Changed(int action)
    {
        Apply(actions[action].Input);
        Version++;
        Save();
    }

    private void Save()
    {
        if (Store is null)
            return;
        for (int a = 0; a < actions.Count; a++)
        {
            for (int s = 0; s < KeySlots; s++)
                Store.SetString(SlotKey(a, KeySuffix, s), keys[a][s] == Key.None ? "" : keys[a][s].ToString());
            for (int s = 0; s < PadSlots; s++)
                Store.SetString(SlotKey(a, PadSuffix, s), pads[a][s] == PadControl.None ? "" : pads[a][s].ToString());
        }
        // A rebinding is rare and deliberate: keep it at once rather than at the next autosave.
        Store.Save();
    }

    private IEnumerable<string> InputNames()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in actions)
            if (seen.Add(a.Input))
                yield return a.Input;
    }

    private void Apply(string inputName)
    {
        if (shapes.TryGetValue(inputName, out var shape))
            input.SetBindings(inputName, AxisBindings(inputName, shape), []);
        else
            input.SetBindings(inputName, [], ButtonBindings(inputName));
    }

    /// <summary>One lever for all keys and pad buttons (so a reversal snaps), one binding per stick direction or trigger.</summary>
    private AxisBinding[] AxisBindings(string inputName, AxisShape shape)
    {
        var positiveKeys = new List<Key>();
        var negativeKeys = new List<Key>();
        var positivePad = new List<GamepadButton>();
        var negativePad = new List<GamepadButton>();
        var bindings = new List<AxisBinding>();
        for (int a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            if (action.Input != inputName)
                continue;
            bool negative = action.Slot == ActionSlot.Negative;
            foreach (var k in keys[a])
                if (k != Key.None)
                    (negative ? negativeKeys : positiveKeys).Add(k);
            foreach (var c in pads[a])
            {
                if (PadControls.IsButton(c, out var button))
                    (negative ? negativePad : positivePad).Add(button);
                else if (PadControls.IsDirection(c, out var axis, out float sign))
                    bindings.Add(new AxisBinding { PadAxis = axis, PadSign = sign, PadDeadZone = shape.PadDeadZone, Invert = negative });
            }
        }
        bindings.Insert(0, new AxisBinding
        {
            PositiveKeys = positiveKeys.ToArray(),
            NegativeKeys = negativeKeys.ToArray(),
            PositivePadButtons = positivePad.ToArray(),
            NegativePadButtons = negativePad.ToArray(),
            Sensitivity = shape.Sensitivity,
            Gravity = shape.Gravity,
        });
        if (shape.Fixed is not null)
            bindings.AddRange(shape.Fixed);
        return bindings.ToArray();
    }

    /// <summary>One binding for the keys and pad buttons, one per stick direction or trigger.</summary>
    private ButtonBinding[] ButtonBindings(string inputName)
    {
        var k = new List<Key>();
        var b = new List<GamepadButton>();
        var bindings = new List<ButtonBinding>();
        for (int a = 0; a < actions.Count; a++)
        {
            if (actions[a].Input != inputName)
                continue;
            foreach (var key in keys[a])
                if (key != Key.None)
                    k.Add(key);
            foreach (var c in pads[a])
            {
                if (PadControls.IsButton(c, out var button))
                    b.Add(button);
                else if (PadControls.IsDirection(c, out var axis, out float sign))
                    bindings.Add(new ButtonBinding { PadAxis = axis, PadAxisSign = sign });
            }
        }
        bindings.Insert(0, new ButtonBinding { Keys = k.ToArray(), PadButtons = b.ToArray() });
        return bindings.ToArray();
    }

    private bool Read<T>(PreferenceStore store, string key, out T value) where T : struct, Enum
    {
        value = default;
        if (!store.HasKey(key))
            return false;
        string text = store.GetString(key, "\u0000");
        if (text.Length == 0)
            return true; // cleared by the player: the None of both enums
        if (text != "\u0000" && !char.IsAsciiDigit(text[0]) && Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value))
            return true;
        log.Warning($"Bindings: {key} holds {LogText.Clean(text)}, which is no key or pad control; its default is used");
        value = default;
        return false;
    }

    private string SlotKey(int action, string suffix, int slot)
        => actions[action].Name + suffix + (slot + 1).ToString(CultureInfo.InvariantCulture);

    private static T[] Fit<T>(T[] values, int length, T empty)
    {
        var row = new T[length];
        Array.Fill(row, empty);
        Array.Copy(values, row, Math.Min(values.Length, length));
        return row;
    }
}
