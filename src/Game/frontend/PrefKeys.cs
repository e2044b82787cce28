using System.Globalization;

namespace Game.Frontend;

/// <summary>
/// Every preference key the game reads or writes, with the value a reader gets when the key is
/// missing. Indexed keys append the index in plain decimal: "BoughtVehicle0". Vehicle indices are
/// positions in the vehicle catalogue; level keys "BestTime" and "LevelStar" take the 1-based level
/// number, "CurrentLevelNumber" and "CurrentLevelUnlocked" hold 0-based level indices.
/// </summary>
public static class PrefKeys
{
    /// <summary>Points balance (integer).</summary>
    public const string GameScore = "GameScore";
    public const int GameScoreMissing = 0;

    /// <summary>Prefix: + vehicle index, integer, 1 = owned.</summary>
    public const string BoughtVehicle = "BoughtVehicle";
    public const int BoughtVehicleMissing = 0;

    /// <summary>Index of the vehicle the player drives next (the handshake with the level spawner).</summary>
    public const string CurrentVehicle = "CurrentVehicle";
    public const int CurrentVehicleMissing = 0;

    /// <summary>0-based index of the level last selected.</summary>
    public const string CurrentLevelNumber = "CurrentLevelNumber";
    public const int CurrentLevelNumberMissing = 0;

    /// <summary>Highest unlocked 0-based level index.</summary>
    public const string CurrentLevelUnlocked = "CurrentLevelUnlocked";
    public const int CurrentLevelUnlockedMissing = 0;

    /// <summary>Prefix: + 1-based level number, float seconds, 0 = no record.</summary>
    public const string BestTime = "BestTime";
    public const float BestTimeMissing = 0f;

    /// <summary>Prefix: + 1-based level number, integer 0..3.</summary>
    public const string LevelStar = "LevelStar";
    public const int LevelStarMissing = 0;

    /// <summary>1-based graphics quality; missing or 0 means <see cref="QualitySettingsFirstRun"/> is written.</summary>
    public const string QualitySettings = "QualitySettings";
    public const int QualitySettingsMissing = 0;
    public const int QualitySettingsFirstRun = 2;

    /// <summary>Sensitivity slider value; missing or 0 means <see cref="SensitivityFirstRun"/> is written.</summary>
    public const string Sensitivity = "Sensitivity";
    public const float SensitivityMissing = 0f;
    public const float SensitivityFirstRun = 1f;

    /// <summary>"Buttons" or "Accel"; empty means "Buttons" is written.</summary>
    public const string ControlMode = "ControlMode";
    public const string ControlModeMissing = "";
    public const string ControlModeButtons = "Buttons";
    public const string ControlModeAccel = "Accel";

    // The three switches store 1 for off and 0 for on.
    public const string AudioActive = "AudioActive";
    public const string MusicActive = "MusicActive";
    public const string VibrationActive = "VibrationActive";
    public const int SwitchMissing = 0;
    public const int SwitchOn = 0;
    public const int SwitchOff = 1;

    /// <summary>Prefixes: + vehicle index, colour records; a missing record reads as clear (0, 0, 0, 0).</summary>
    public const string VehicleChassisColor = "VehicleChassisColor";
    public const string VehicleWheelsColor = "VehicleWheelsColor";
    public const string VehicleSmokeColor = "VehicleSmokeColor";
    /// <summary>Tyre smoke is always stored with this alpha.</summary>
    public const float SmokeAlpha = 0.2f;

    /// <summary>Garage chassis palette entry; the garage reads it with <see cref="GarageCarMissing"/> and then writes <see cref="GarageCarFirstRun"/>.</summary>
    public const string GarageCar = "car";
    public const int GarageCarMissing = -1;
    public const int GarageCarFirstRun = 8;

    /// <summary>Garage rim palette entry.</summary>
    public const string GarageRim = "rim";
    public const int GarageRimMissing = 0;

    /// <summary>Ad consent: 100 undecided, 88 outside the consent region, 0 accepted, 1 refused.</summary>
    public const string Gdpr = "gdpr";
    /// <summary>What the consent flow reads for a missing key; the ad requests and the consent toggle read 0.</summary>
    public const int GdprMissingForConsentFlow = 100;
    public const int GdprMissingForAds = 0;

    /// <summary>Display (integers; the switches 1 on, 0 off): fullscreen, windowed size, vsync, frame cap (0 none), anti-aliasing.</summary>
    public const string DisplayFullscreen = "DisplayFullscreen";
    public const string DisplayWidth = "DisplayWidth";
    public const string DisplayHeight = "DisplayHeight";
    public const string DisplayVSync = "DisplayVSync";
    public const string DisplayFrameCap = "DisplayFrameCap";
    public const string DisplayAntiAliasing = "DisplayAntiAliasing";

    /// <summary>Volume sliders (floats 0..1, missing 1): overall, menu music, everything else.</summary>
    public const string VolumeMaster = "VolumeMaster";
    public const string VolumeMusic = "VolumeMusic";
    public const string VolumeEffects = "VolumeEffects";
    public const float VolumeMissing = 1f;

    public static string BoughtVehicleOf(int vehicleIndex) => Indexed(BoughtVehicle, vehicleIndex);
    public static string ChassisColorOf(int vehicleIndex) => Indexed(VehicleChassisColor, vehicleIndex);
    public static string WheelsColorOf(int vehicleIndex) => Indexed(VehicleWheelsColor, vehicleIndex);
    public static string SmokeColorOf(int vehicleIndex) => Indexed(VehicleSmokeColor, vehicleIndex);
    public static string BestTimeOf(int levelNumber) => Indexed(BestTime, levelNumber);
    public static string LevelStarOf(int levelNumber) => Indexed(LevelStar, levelNumber);

    private static string Indexed(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);
}
