using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// The rebinding page: one group of actions at a time, each row its label, two key cells and two pad
/// cells. A pressed cell waits for the next key (or pad button, stick push, trigger): Escape cancels,
/// Delete clears the cell, and after <see cref="ListenSeconds"/> it gives up. A cell bound to the same
/// thing as another action of the group shows in the clash colour, and the status line names both.
/// </summary>
public sealed class ControlsPage : Component
{
    public const float ListenSeconds = 6f;
    public const int Cells = ActionBindings.KeySlots + ActionBindings.PadSlots;

    public sealed class Row
    {
        public SceneObject? root;
        public Text? label;
        public Button[] cells = new Button[Cells];
        public Text[] cellTexts = new Text[Cells];
    }

    public List<Row> rows = new();
    public Text? groupTitle;
    public Text? status;
    public string[] groups = [];
    public Vector4 clashColor = new(0.75f, 0.2f, 0.15f, 0.95f);
    public Vector4 listenColor = new(0.14f, 0.45f, 0.75f, 1f);
    public Vector4 cellColor = new(0.22f, 0.24f, 0.28f, 0.92f);

    private readonly List<int> shown = new();
    private int group;
    private int listenRow = -1, listenCell;
    private float listenLeft;
    /// <summary>False on the frame a cell was pressed: the Enter or A that pressed it is not its new binding.</summary>
    private bool armed;
    private int drawnVersion = -1;

    /// <summary>True while a cell waits for its key: menu navigation should leave the keys and pad alone.</summary>
    public bool Listening => listenRow >= 0;

    public string CurrentGroup => groups.Length > 0 ? groups[group] : "";

    public void ShowGroup(int index)
    {
        if (groups.Length == 0)
            return;
        group = ((index % groups.Length) + groups.Length) % groups.Length;
        listenRow = -1;
        shown.Clear();
        var actions = Runtime.Input.Actions.Actions;
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].Group == groups[group])
                shown.Add(i);
        for (int r = 0; r < rows.Count; r++)
            rows[r].root?.SetActive(r < shown.Count);
        drawnVersion = -1;
    }

    public void NextGroup() => ShowGroup(group + 1);
    public void PreviousGroup() => ShowGroup(group - 1);

    /// <summary>Starts waiting for the key or pad control of a row's cell (0, 1 keys; 2, 3 pad).</summary>
    public void Listen(int row, int cell)
    {
        if (row < 0 || row >= shown.Count || cell < 0 || cell >= Cells)
            return;
        listenRow = row;
        listenCell = cell;
        listenLeft = ListenSeconds;
        armed = false;
        drawnVersion = -1;
        Runtime.UI.KeysCapturedThrough = Time.FrameCount + 1;
    }

    public void ResetToDefaults()
    {
        listenRow = -1;
        Runtime.Input.Actions.ResetToDefaults();
    }

    protected override void OnEnabled()
    {
        if (shown.Count == 0)
            ShowGroup(group);
        drawnVersion = -1;
    }

    protected override void OnDisabled() => listenRow = -1;

    protected override void Tick()
    {
        if (shown.Count == 0 && groups.Length > 0)
            ShowGroup(group);
        if (Listening && armed)
            TakeInput();
        armed = Listening;
        // Through the frame after the cell lets go, so the key that ended it (Escape's release) is not
        // also taken as a back press.
        if (Listening || justStopped)
            Runtime.UI.KeysCapturedThrough = Time.FrameCount + 1;
        justStopped = false;
        var actions = Runtime.Input.Actions;
        if (drawnVersion != actions.Version)
            Redraw(actions);
    }

    private void TakeInput()
    {
        var input = Runtime.Input;
        var actions = input.Actions;
        int action = shown[listenRow];
        bool pad = listenCell >= ActionBindings.KeySlots;
        int slot = pad ? listenCell - ActionBindings.KeySlots : listenCell;
        listenLeft -= Time.UnscaledDeltaTime;
        if (input.GetKeyDown(Key.Escape) || listenLeft <= 0f)
        {
            StopListening();
            return;
        }
        if (input.GetKeyDown(Key.Delete))
        {
            StopListening();
            if (pad) actions.SetPad(action, slot, PadControl.None);
            else actions.SetKey(action, slot, Key.None);
            return;
        }
        if (pad)
        {
            var c = PadControls.Pressed(input);
            if (c != PadControl.None)
            {
                StopListening();
                actions.SetPad(action, slot, c);
            }
            return;
        }
        for (int k = 1; k < InputCounts.Keys; k++)
        {
            if (input.GetKeyDown((Key)k))
            {
                StopListening();
                actions.SetKey(action, slot, (Key)k);
                return;
            }
        }
    }

    private bool justStopped;

    private void StopListening()
    {
        justStopped = true;
        listenRow = -1;
        drawnVersion = -1;
    }

    private void Redraw(ActionBindings actions)
    {
        drawnVersion = actions.Version;
        if (groupTitle is not null)
            groupTitle.Value = CurrentGroup;
        string clash = "";
        for (int r = 0; r < rows.Count && r < shown.Count; r++)
        {
            int a = shown[r];
            var row = rows[r];
            if (row.label is not null)
                row.label.Value = actions.Actions[a].Label;
            for (int c = 0; c < Cells; c++)
            {
                bool pad = c >= ActionBindings.KeySlots;
                int slot = pad ? c - ActionBindings.KeySlots : c;
                int other = pad ? actions.PadClash(a, slot) : actions.KeyClash(a, slot);
                bool listening = r == listenRow && c == listenCell;
                string text = listening ? (pad ? "press on pad" : "press a key")
                    : pad ? PadControls.Label(actions.GetPad(a, slot)) : KeyLabel(actions.GetKey(a, slot));
                if (row.cellTexts[c] is { } t)
                    t.Value = text;
                if (row.cells[c] is { } b)
                    b.NormalColor = listening ? listenColor : other >= 0 ? clashColor : cellColor;
                if (other >= 0 && clash.Length == 0)
                    clash = $"{text} is on both {actions.Actions[a].Label} and {actions.Actions[other].Label}";
            }
        }
        if (status is not null)
            status.Value = Listening ? "Escape cancels, Delete clears" : clash.Length > 0 ? clash : "Click a cell to change it";
    }

    /// <summary>Short key names for the cells ("1", ",", "Num 8").</summary>
    public static string KeyLabel(Key k) => k switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + ((int)(k - Key.Keypad0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Minus => "Minus",
        Key.Equals => "=",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftCtrl => "L Ctrl",
        Key.RightCtrl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        _ => k.ToString(),
    };
}
