using Engine.Core;
using Engine.UI;
using Game.Control;

namespace Game.Interface;

/// <summary>The key hint under the driving HUD: names the steering-preset key only when the driven vehicle has presets.</summary>
public sealed class ControlsHint : Component
{
    public VehicleMenu? menu;
    public Text? text;
    public string withPresets = string.Empty;
    public string withoutPresets = string.Empty;

    private int shown = -1;

    protected override void Tick()
    {
        if (menu is null || text is null)
            return;
        int has = menu.propertySetter is { presets.Length: > 0 } ? 1 : 0;
        if (has == shown)
            return;
        shown = has;
        text.Value = has == 1 ? withPresets : withoutPresets;
    }
}
