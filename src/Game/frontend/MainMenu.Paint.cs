/*
 * Paints the current vehicle in the menu's paint shop. No separate field records which part is
 * selected: the marker methods show one image and hide others, and ActiveCurrentColor reads that
 * visibility back to choose the material and the preference key. RandomColor bypasses the markers
 * and colours wheels and smoke together. Selecting a marker or leaving the shop clears
 * randomColorActive, which Tick reads to keep the smoke preview running. Colours are saved under
 * currentVehicleNumber, so that index must match currentVehicle.
 */
using System.Numerics;
using Engine.Mathf;
using Engine.Rendering;
using Engine.UI;

namespace Game.Frontend;

public sealed partial class MainMenu
{
    /// <summary>Random paint components are drawn from 0 up to this (a touch over 1 gives a few saturated picks).</summary>
    public const float RandomColorMax = 1.1f;

    /// <summary>Source of the random paint (seeded in tests).</summary>
    public GameRandom random = GameRandom.Shared;

    public void ActiveWheelColor(Image marker)
    {
        activeImage_ = marker;
        randomColorActive = false;
        SetShown(marker, true);
        if (activeChassisColor_ is not null)
            SetShown(activeChassisColor_, false);
        // Holds whichever of the wheel or chassis markers was chosen last, so hiding this one
        // field elsewhere covers both.
        menuGUI.wheelColor = marker;
        SetShown(menuGUI.smokeColor, false);
    }

    public void ActiveChassisColor(Image marker)
    {
        activeChassisColor_ = marker;
        randomColorActive = false;
        SetShown(marker, true);
        if (activeImage_ is not null)
            SetShown(activeImage_, false);
        menuGUI.wheelColor = marker;
        SetShown(menuGUI.smokeColor, false);
    }

    public void ActiveSmokeColor(Image marker)
    {
        randomColorActive = false;
        SetShown(marker, true);
        menuGUI.smokeColor = marker;
        SetShown(menuGUI.wheelColor, false);
    }

    public void OutCustomizeVehicle()
    {
        randomColorActive = false;
        SetShown(menuGUI.wheelColor, false);
        SetShown(menuGUI.smokeColor, false);
    }

    /// <summary>Paints the selected part of the shown vehicle with the swatch's colour and saves it.</summary>
    public void ActiveCurrentColor(Image swatch)
    {
        mainColor = swatch.Color;
        var entry = currentVehicle;
        if (entry is null)
            return;
        int i = currentVehicleNumber;

        // The marker fields stay set after their images are hidden, so visibility decides, not
        // null. With no marker shown, only mainColor changes.
        if (activeChassisColor_ is not null && IsShown(activeChassisColor_))
        {
            entry.chassisMat?.SetColor(PropertyNames.Color, mainColor);
            Prefs.SetColorRecord(PrefKeys.ChassisColorOf(i), mainColor);
        }
        else if (activeImage_ is not null && IsShown(activeImage_))
        {
            entry.ringMat?.SetColor(PropertyNames.Color, mainColor);
            Prefs.SetColorRecord(PrefKeys.WheelsColorOf(i), mainColor);
        }
        else if (IsShown(menuGUI.smokeColor))
        {
            // The swatch's own alpha is dropped; smoke takes the fixed one.
            var smoke = new Vector4(mainColor.X, mainColor.Y, mainColor.Z, PrefKeys.SmokeAlpha);
            entry.smokeMat?.SetColor(PropertyNames.TintColor, smoke);
            Prefs.SetColorRecord(PrefKeys.SmokeColorOf(i), smoke);
        }
    }

    /// <summary>Random wheel and smoke colours for the shown vehicle, saved as the materials hold them.</summary>
    public void RandomColor()
    {
        // Hiding the smoke marker below would end the preview in Tick; this flag keeps it going.
        randomColorActive = true;
        SetShown(menuGUI.wheelColor, false);
        SetShown(menuGUI.smokeColor, false);
        var entry = currentVehicle;
        if (entry is null)
            return;

        var rng = random;
        // Three draws for the wheels precede three for the smoke, even if a material is missing,
        // so a seeded source stays repeatable.
        var ring = new Vector4(rng.Range(0f, RandomColorMax), rng.Range(0f, RandomColorMax), rng.Range(0f, RandomColorMax), 1f);
        var smoke = new Vector4(rng.Range(0f, RandomColorMax), rng.Range(0f, RandomColorMax), rng.Range(0f, RandomColorMax), PrefKeys.SmokeAlpha);
        entry.ringMat?.SetColor(PropertyNames.Color, ring);
        entry.smokeMat?.SetColor(PropertyNames.TintColor, smoke);

        int i = currentVehicleNumber;
        // Reads the colour back from the material, so without one nothing is saved.
        if (entry.ringMat is not null)
            Prefs.SetColorRecord(PrefKeys.WheelsColorOf(i), entry.ringMat.GetColor(PropertyNames.Color));
        if (entry.smokeMat is not null)
            Prefs.SetColorRecord(PrefKeys.SmokeColorOf(i), entry.smokeMat.GetColor(PropertyNames.TintColor));
    }
}
