using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// The front end's controller: vehicle shop, paint shop, settings, level list and the start of a
/// level. Every setting goes straight to the preference store; the level start fades out and loads
/// level i as scene index i + 1 behind a loading bar. The menu scene builds its object inactive,
/// fills these fields and then activates it, so the start-up below sees a complete menu.
/// </summary>
public sealed partial class MainMenu : Component
{
    public enum Panels { MainMenu = 0, SelectVehicle = 1, SelectLevel = 2, Settings = 3 }

    public sealed class MenuPanels
    {
        public SceneObject? MainMenu;
        public SceneObject? SelectVehicle;
        public SceneObject? SelectLevel;
        /// <summary>Says the points do not suffice.</summary>
        public SceneObject? EnoughMoney;
        public SceneObject? Settings;
    }

    public sealed class MenuGUI
    {
        public Text? GameScore;
        public Text? VehicleName;
        public Text? VehiclePrice;
        public Slider? VehicleSpeed;
        public Slider? VehicleBraking;
        public Slider? VehicleNitro;
        public Slider? sensitivity;
        public Toggle? audio;
        public Toggle? music;
        public Toggle? vibrateToggle;
        public Toggle? ButtonMode;
        public Toggle? AccelMode;
        /// <summary>The marker of the part the swatches paint (wheels or chassis).</summary>
        public Image? wheelColor;
        /// <summary>The marker shown while the swatches paint the tyre smoke.</summary>
        public Image? smokeColor;
        public Image? loadingBar;
        public SceneObject? loading;
        /// <summary>Controls shown for an owned vehicle.</summary>
        public SceneObject? customizeVehicle;
        /// <summary>Controls shown for a vehicle not owned yet.</summary>
        public SceneObject? buyNewVehicle;
        /// <summary>Shows the quality level in use (optional).</summary>
        public Text? qualityName;
    }

    public sealed class VehiclePower
    {
        public float speed = 80f;
        public float braking = 1000f;
        public float nitro = 10f;
    }

    public sealed class VehicleSetting
    {
        public string name = "Vehicle 1";
        public int price = 20000;
        /// <summary>The display model.</summary>
        public SceneObject? vehicle;
        public SceneObject? wheelSmokes;
        public Material? chassisMat;
        public Material? ringMat;
        public Material? smokeMat;
        /// <summary>Spun while the smoke colour is previewed.</summary>
        public SceneObject? rearWheels;
        public VehiclePower vehiclePower = new();
        public bool Bought;
    }

    public sealed class StarClass
    {
        public Image? Star1;
        public Image? Star2;
        public Image? Star3;
    }

    public sealed class LevelSetting
    {
        public bool locked = true;
        /// <summary>The level's button.</summary>
        public Button? panel;
        public Text? bestTime;
        public Image? lockImage;
        public StarClass stars = new();
    }

    public float cameraRotateSpeed = 5f;
    public MenuFade? FadeBackGround;
    public AudioSource? menuMusic;
    /// <summary>Centre of the camera orbit, where the vehicles stand.</summary>
    public SceneObject? vehicleRoot;
    /// <summary>The rig the orbit turns; the main camera's object when not set.</summary>
    public SceneObject? cameraRig;
    /// <summary>Materials the erase action resets to primer grey.</summary>
    public List<Material> allRestMaterials = new();
    public MenuPanels menuPanels = new();
    public MenuGUI menuGUI = new();
    public List<VehicleSetting> vehicleSetting = new();
    public List<LevelSetting> levelSetting = new();
    /// <summary>Names shown for the quality levels, index = level (optional).</summary>
    public string[] qualityNames = Array.Empty<string>();

    public Panels activePanel;
    /// <summary>Current orbit step, degrees per frame.</summary>
    public float x;
    public VehicleSetting? currentVehicle;
    public int currentVehicleNumber;
    public int currentLevelNumber;
    public Vector4 mainColor;
    public bool randomColorActive;
    public bool startingGame;
    public SceneLoadOperation? sceneLoadingOperation;
    public Image? activeChassisColor_;
    public Image? activeImage_;

    /// <summary>The points balance while the menu runs; kept across scene loads, saved only by a purchase.</summary>
    public static int gameScore { get; set; }

    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Clear = Vector4.Zero;
    public static readonly Vector4 PrimerGrey = new(0.7f, 0.7f, 0.7f, 1f);
    public const string BoughtText = "BOUGHT";
    public const string CostPrefix = "COST: ";
    public const string BestPrefix = "BEST : ";
    public const string FadeOutParameter = "FadeOut";

    private FormatSecondsScript? formatter;

    private Engine.Prefs.PreferenceStore Prefs => Runtime.Prefs;

    protected override void OnCreate()
    {
        formatter = GetComponent<FormatSecondsScript>() ?? AddComponent<FormatSecondsScript>();
        MenuStart();
    }

    /// <summary>Reads every saved setting and shows it; writes the first-run values a fresh install lacks.</summary>
    private void MenuStart()
    {
        Time.TimeScale = 1f;

        SetToggle(menuGUI.vibrateToggle, Prefs.ReadInt(PrefKeys.VibrationActive, PrefKeys.SwitchMissing, Log) == PrefKeys.SwitchOn);
        gameScore = StoredScore();
        CurrentPanel((int)Panels.MainMenu);

        int quality = Prefs.ReadInt(PrefKeys.QualitySettings, PrefKeys.QualitySettingsMissing, Log);
        if (quality == 0)
        {
            Prefs.SetInt(PrefKeys.QualitySettings, PrefKeys.QualitySettingsFirstRun);
            quality = PrefKeys.QualitySettingsFirstRun;
        }
        ApplyQuality(quality);

        float sens = Prefs.ReadFloat(PrefKeys.Sensitivity, PrefKeys.SensitivityMissing, Log);
        if (sens == 0f)
        {
            sens = PrefKeys.SensitivityFirstRun;
            Prefs.SetFloat(PrefKeys.Sensitivity, sens);
        }
        menuGUI.sensitivity?.SetValueWithoutNotify(sens);

        string mode = Prefs.ReadText(PrefKeys.ControlMode, PrefKeys.ControlModeMissing, Log);
        if (mode == PrefKeys.ControlModeAccel)
        {
            SetToggle(menuGUI.AccelMode, true);
            SetToggle(menuGUI.ButtonMode, false);
        }
        else
        {
            if (mode.Length > 0 && mode != PrefKeys.ControlModeButtons)
                Log.Warning($"ControlMode {Engine.Logging.LogText.Clean(mode)} is not a control mode; showing {PrefKeys.ControlModeButtons}");
            SetToggle(menuGUI.ButtonMode, true);
            SetToggle(menuGUI.AccelMode, false);
        }

        currentLevelNumber = ValidLevel(Prefs.ReadInt(PrefKeys.CurrentLevelNumber, PrefKeys.CurrentLevelNumberMissing, Log));
        int unlocked = Prefs.ReadInt(PrefKeys.CurrentLevelUnlocked, PrefKeys.CurrentLevelUnlockedMissing, Log);
        for (int i = 0; i < levelSetting.Count && i <= unlocked; i++)
            levelSetting[i].locked = false;
        currentLevel(currentLevelNumber);

        if (mode.Length == 0)
            Prefs.SetString(PrefKeys.ControlMode, PrefKeys.ControlModeButtons);

        Prefs.SetInt(PrefKeys.BoughtVehicleOf(0), 1);

        bool audioOn = Prefs.ReadInt(PrefKeys.AudioActive, PrefKeys.SwitchMissing, Log) == PrefKeys.SwitchOn;
        SetToggle(menuGUI.audio, audioOn);
        Runtime.Audio.MasterVolume = audioOn ? 1f : 0f;

        bool musicOn = Prefs.ReadInt(PrefKeys.MusicActive, PrefKeys.SwitchMissing, Log) == PrefKeys.SwitchOn;
        SetToggle(menuGUI.music, musicOn);
        if (menuMusic is not null)
            menuMusic.Mute = !musicOn;

        currentVehicleNumber = StoredVehicle();
        currentVehicle = vehicleSetting.Count > 0 ? vehicleSetting[currentVehicleNumber] : null;

        for (int i = 0; i < vehicleSetting.Count; i++)
            RestoreVehicle(i);
    }

    /// <summary>Saved paint and ownership of one catalogue entry; only the current vehicle's model is shown.</summary>
    private void RestoreVehicle(int i)
    {
        var entry = vehicleSetting[i];
        SavedPaint.Restore(Prefs, Log, i, entry.chassisMat, entry.ringMat, entry.smokeMat);

        if (Prefs.ReadInt(PrefKeys.BoughtVehicleOf(i), PrefKeys.BoughtVehicleMissing, Log) == 1)
            entry.Bought = true;

        entry.vehicle?.SetActive(i == currentVehicleNumber);
    }

    /// <summary>"CurrentVehicle" as a catalogue index; a value outside the catalogue shows the first vehicle.</summary>
    private int StoredVehicle()
    {
        int stored = Prefs.ReadInt(PrefKeys.CurrentVehicle, PrefKeys.CurrentVehicleMissing, Log);
        if (stored >= 0 && stored < vehicleSetting.Count)
            return stored;
        if (vehicleSetting.Count > 0)
            Log.Warning($"CurrentVehicle {stored} is outside the vehicle list (0..{vehicleSetting.Count - 1}); showing vehicle 0");
        return 0;
    }

    /// <summary>"GameScore"; a negative balance (nothing the game writes) is logged and shown as 0, and left stored.</summary>
    private int StoredScore()
    {
        int stored = Prefs.ReadInt(PrefKeys.GameScore, PrefKeys.GameScoreMissing, Log);
        if (stored >= 0)
            return stored;
        Log.Warning($"GameScore {stored} is below 0; showing 0");
        return 0;
    }

    private int ValidLevel(int stored)
    {
        if (stored >= 0 && stored < levelSetting.Count)
            return stored;
        if (levelSetting.Count > 0)
            Log.Warning($"CurrentLevelNumber {stored} is outside the level list (0..{levelSetting.Count - 1}); selecting level 0");
        return 0;
    }

    private static void SetToggle(Toggle? toggle, bool on) => toggle?.SetIsOnWithoutNotify(on);

    private static void SetShown(SceneObject? o, bool shown) => o?.SetActive(shown);

    private static void SetShown(Widget? w, bool shown) => w?.GameObject.SetActive(shown);

    private static bool IsShown(Widget? w) => w is not null && w.GameObject.ActiveSelf;

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
