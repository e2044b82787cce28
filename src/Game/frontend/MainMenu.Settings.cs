using Engine.UI;

namespace Game.Frontend;

public sealed partial class MainMenu
{
    /// <summary>Sets the graphics quality, 1-based as stored (the platform's level is one less).</summary>
    public void QualitySetting(int quality)
    {
        ApplyQuality(quality);
        Prefs.SetInt(PrefKeys.QualitySettings, quality);
    }

    private void ApplyQuality(int quality)
    {
        // In long: the lowest int less one would wrap round to the highest level.
        long wanted = (long)quality - 1;
        int max = qualityNames.Length > 0 ? qualityNames.Length - 1 : MaxQualityLevel;
        int level = (int)Math.Clamp(wanted, 0L, max);
        if (level != wanted)
            Log.Warning($"QualitySettings {quality} is outside 1..{max + 1}; using {level + 1}");
        Runtime.Graphics.QualityLevel = level;
        if (menuGUI.qualityName is not null && level < qualityNames.Length)
            menuGUI.qualityName.Value = qualityNames[level];
    }

    /// <summary>Highest platform quality level when no names are authored.</summary>
    public const int MaxQualityLevel = 5;

    public void EditSensitivity()
    {
        if (menuGUI.sensitivity is not null)
            Prefs.SetFloat(PrefKeys.Sensitivity, menuGUI.sensitivity.Value);
    }

    public void ControlModeButtons(Toggle toggle)
    {
        if (toggle.IsOn)
            Prefs.SetString(PrefKeys.ControlMode, PrefKeys.ControlModeButtons);
    }

    public void ControlModeAccel(Toggle toggle)
    {
        if (toggle.IsOn)
            Prefs.SetString(PrefKeys.ControlMode, PrefKeys.ControlModeAccel);
    }

    public void DisableAudioButton(Toggle toggle)
    {
        Runtime.Audio.MasterVolume = toggle.IsOn ? 1f : 0f;
        Prefs.SetInt(PrefKeys.AudioActive, toggle.IsOn ? PrefKeys.SwitchOn : PrefKeys.SwitchOff);
    }

    public void DisableMusicButton(Toggle toggle)
    {
        if (menuMusic is not null)
            menuMusic.Mute = !toggle.IsOn;
        Prefs.SetInt(PrefKeys.MusicActive, toggle.IsOn ? PrefKeys.SwitchOn : PrefKeys.SwitchOff);
    }

    public void DisableVibration(Toggle toggle)
        => Prefs.SetInt(PrefKeys.VibrationActive, toggle.IsOn ? PrefKeys.SwitchOn : PrefKeys.SwitchOff);

    /// <summary>Erases every saved key, repaints the reset materials primer grey and restarts the front end.</summary>
    public void EraseSave()
    {
        Prefs.DeleteAll();
        currentVehicleNumber = 0;
        Runtime.Scenes.LoadScene(0);
        foreach (var m in allRestMaterials)
            m.SetColor(Engine.Rendering.PropertyNames.Color, PrimerGrey);
    }

    public void ClickExitButton() => Runtime.Quit();
}
