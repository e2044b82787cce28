namespace Game.Frontend;

public sealed partial class MainMenu
{
    private int shownScore = int.MinValue;
    private VehicleSetting? shownVehicle;
    private bool shownBought;
    // The vehicle the player drives: the last owned one shown. Browsing may show one not owned.
    private int lastOwnedVehicle;

    /// <summary>Switches the panel; the settings panel itself is shown by <see cref="SettingActive"/>.</summary>
    public void CurrentPanel(int current)
    {
        // Leaving the shop on a vehicle not owned goes back to the one the player owns, so no level
        // or scene started from the menu drives a vehicle that was only looked at.
        if (current != (int)Panels.SelectVehicle && currentVehicle is { Bought: false } && lastOwnedVehicle < vehicleSetting.Count)
        {
            currentVehicleNumber = lastOwnedVehicle;
            ShowOnly(lastOwnedVehicle);
            Prefs.SetInt(PrefKeys.CurrentVehicle, lastOwnedVehicle);
        }
        activePanel = (Panels)current;
        int stored = Prefs.GetInt(PrefKeys.CurrentVehicle, PrefKeys.CurrentVehicleMissing);
        if (currentVehicleNumber != stored && stored >= 0 && stored < vehicleSetting.Count)
        {
            currentVehicleNumber = stored;
            ShowOnly(stored);
        }

        switch (current)
        {
            case (int)Panels.MainMenu:
                SetShown(menuPanels.MainMenu, true);
                SetShown(menuPanels.SelectVehicle, false);
                SetShown(menuPanels.SelectLevel, false);
                if (menuGUI.wheelColor is not null)
                    ActiveWheelColor(menuGUI.wheelColor);
                break;
            case (int)Panels.SelectVehicle:
                SetShown(menuPanels.MainMenu, false);
                SetShown(menuPanels.SelectVehicle, true);
                SetShown(menuPanels.SelectLevel, false);
                break;
            case (int)Panels.SelectLevel:
                SetShown(menuPanels.MainMenu, false);
                SetShown(menuPanels.SelectVehicle, false);
                SetShown(menuPanels.SelectLevel, true);
                break;
            case (int)Panels.Settings:
                SetShown(menuPanels.MainMenu, false);
                SetShown(menuPanels.SelectVehicle, false);
                SetShown(menuPanels.SelectLevel, false);
                break;
        }
    }

    public void SettingActive(bool activePanel) => SetShown(menuPanels.Settings, activePanel);

    public void NextVehicle() => Browse(+1);

    public void PreviousVehicle() => Browse(-1);

    /// <summary>Past the last vehicle comes the first; the shown vehicle is stored as current, owned or not.</summary>
    private void Browse(int step)
    {
        int count = vehicleSetting.Count;
        if (count == 0)
            return;
        SetShown(menuGUI.wheelColor, false);
        currentVehicleNumber = ((currentVehicleNumber + step) % count + count) % count;
        ShowOnly(currentVehicleNumber);
        Prefs.SetInt(PrefKeys.CurrentVehicle, currentVehicleNumber);
    }

    /// <summary>Buys the shown vehicle when the balance covers it; a purchase never leaves less than 1 point.</summary>
    public void BuyVehicle()
    {
        var entry = currentVehicle;
        if (entry is not null && gameScore >= entry.price && !entry.Bought)
        {
            Prefs.SetInt(PrefKeys.BoughtVehicleOf(currentVehicleNumber), 1);
            gameScore -= entry.price;
            if (gameScore < 1)
                gameScore = 1;
            Prefs.SetInt(PrefKeys.GameScore, gameScore);
            entry.Bought = true;
        }
        else
        {
            SetShown(menuPanels.EnoughMoney, true);
        }
    }

    private void ShowOnly(int index)
    {
        for (int i = 0; i < vehicleSetting.Count; i++)
            SetShown(vehicleSetting[i].vehicle, i == index);
        currentVehicle = vehicleSetting[index];
    }

    /// <summary>Shop texts and stat gauges; texts are rebuilt only when what they show changes.</summary>
    private void RefreshShop()
    {
        var gui = menuGUI;
        if (shownScore != gameScore && gui.GameScore is not null)
        {
            shownScore = gameScore;
            gui.GameScore.Value = Digits(gameScore);
        }

        var entry = currentVehicle;
        if (entry is null)
            return;
        gui.VehicleSpeed?.SetValueWithoutNotify(entry.vehiclePower.speed / 100f);
        gui.VehicleBraking?.SetValueWithoutNotify(entry.vehiclePower.braking / 100f);
        gui.VehicleNitro?.SetValueWithoutNotify(entry.vehiclePower.nitro / 100f);

        SetShown(gui.customizeVehicle, entry.Bought);
        SetShown(gui.buyNewVehicle, !entry.Bought);
        if (entry.Bought)
        {
            Prefs.SetInt(PrefKeys.CurrentVehicle, currentVehicleNumber);
            lastOwnedVehicle = currentVehicleNumber;
        }

        if (shownVehicle == entry && shownBought == entry.Bought)
            return;
        shownVehicle = entry;
        shownBought = entry.Bought;
        if (gui.VehicleName is not null)
            gui.VehicleName.Value = entry.name;
        if (gui.VehiclePrice is not null)
            gui.VehiclePrice.Value = entry.Bought ? BoughtText : CostPrefix + Digits(entry.price);
    }
}
