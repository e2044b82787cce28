using Engine.Core;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// Keeps exactly one of its toggles on, like radio buttons: turning one on turns the others off
/// quietly, and the one that is on cannot be clicked off.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();
    private bool settling;

    public IReadOnlyList<Toggle> Toggles => toggles;

    public void Add(Toggle toggle)
    {
        if (toggles.Contains(toggle))
            return;
        toggles.Add(toggle);
        toggle.OnValueChanged += on => Changed(toggle, on);
    }

    private void Changed(Toggle changed, bool on)
    {
        if (settling)
            return;
        settling = true;
        if (on)
        {
            foreach (var t in toggles)
                if (t != changed)
                    t.SetIsOnWithoutNotify(false);
        }
        else if (!AnyOn())
        {
            changed.SetIsOnWithoutNotify(true);
        }
        settling = false;
    }

    private bool AnyOn()
    {
        foreach (var t in toggles)
            if (t.IsOn)
                return true;
        return false;
    }
}
