using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Frontend;

namespace Game.Control;

/// <summary>
/// The level's own settings (in the pause panel): when the on-screen controls show, and the units
/// of speed and distance. Each choice is saved and takes effect at once; the chosen button is tinted.
/// </summary>
public sealed class HudSettingsPanel : Component
{
    public OnScreenControlsReveal? controls;
    /// <summary>The HUD whose speeds and distances follow the units.</summary>
    public IUnitsDisplay? hud;
    /// <summary>Auto, always, never, in the order of <see cref="OnScreenControls"/>.</summary>
    public Button?[] controlButtons = [];
    /// <summary>Metric, imperial, in the order of <see cref="UnitSystem"/>.</summary>
    public Button?[] unitButtons = [];
    /// <summary>Multiplies the button's colours: the chosen one glows amber.</summary>
    public Vector4 chosenTint = new(2.2f, 1.8f, 0.7f, 1f);

    protected override void OnStart() => Show();

    public void SetControls(int mode)
    {
        if (mode < 0 || mode > (int)OnScreenControls.Never)
            return;
        var m = (OnScreenControls)mode;
        HudSettings.Write(Runtime.Prefs, m);
        controls?.SetMode(m);
        Show();
    }

    public void SetUnits(int units)
    {
        if (units < 0 || units > (int)UnitSystem.Imperial)
            return;
        var u = (UnitSystem)units;
        HudSettings.Write(Runtime.Prefs, u);
        hud?.SetUnits(u);
        Show();
    }

    private void Show()
    {
        int mode = (int)(controls?.mode ?? HudSettings.ReadControls(Runtime.Prefs, Log));
        int units = (int)(hud?.Units ?? HudSettings.ReadUnits(Runtime.Prefs, Runtime.Locale, Log));
        Tint(controlButtons, mode);
        Tint(unitButtons, units);
    }

    private void Tint(Button?[] buttons, int chosen)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is { } b)
                b.Color = i == chosen ? chosenTint : Vector4.One;
        }
    }
}
