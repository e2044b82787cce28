using System.Globalization;
using Engine.UI;
using Game.Frontend;

namespace Game.Control;

/// <summary>The driving HUD, updated each frame. Texts are rebuilt only when the shown value changes.</summary>
public sealed partial class VehicleMenu
{
    public const float MetresPerSecondToMph = Frontend.Units.MetresPerSecondToMph;
    public const float CrashBarPerCrash = 0.15f;
    /// <summary>Seconds a stunt name stays up after the detector stops reporting it.</summary>
    public const float StuntLinger = 2f;

    private int shownSpeed = int.MinValue;
    private int shownGear = int.MinValue;
    private float shownRatio = float.NaN;
    private int shownScore = -1;
    private int shownPreset = int.MinValue;
    private bool wasCrashing;

    /// <summary>Units of the speed text and of the stunt distances; read from the settings at spawn.</summary>
    public UnitSystem units = UnitSystem.Imperial;

    public UnitSystem Units => units;

    /// <summary>Switches the HUD's units at once (the settings call this).</summary>
    public void SetUnits(UnitSystem u)
    {
        units = u;
        Frontend.Units.PrepareSpeedTexts(u);
        shownSpeed = int.MinValue;
        if (stunter is not null)
            stunter.units = u;
    }

    protected override void Tick()
    {
        stuntMode = true;
        autoShift = true;
        assist = true;
        if (vp is null || vp.GameObject.IsDestroyed)
            return;

        // Each crash of the player's vehicle (the moment "Crashed" shows) adds one to the bar.
        if (vp.crashing && !wasCrashing)
            crashCounter += 1f;
        wasCrashing = vp.crashing;

        if (crashBar is not null)
        {
            crashBar.Value = crashCounter * CrashBarPerCrash;
            if (crashBar.Value >= 1f)
                crashCounter = 0f;
        }

        int speed = Frontend.Units.WholeSpeed(vp.velMag, units);
        if (speedText is not null && speed != shownSpeed)
        {
            shownSpeed = speed;
            speedText.Value = SpeedText(vp.velMag, units);
        }

        if (gearText is not null && trans is not null)
        {
            if (gearbox is not null)
            {
                if (gearbox.currentGear != shownGear)
                {
                    shownGear = gearbox.currentGear;
                    gearText.Value = GearText(shownGear);
                }
            }
            else if (varTrans is not null)
            {
                float ratio = MathF.Round(varTrans.currentRatio, 2);
                if (ratio != shownRatio)
                {
                    shownRatio = ratio;
                    var line = new TextLine(figureLine);
                    line.Append(RatioLabel);
                    line.Figure(varTrans.currentRatio, "0.00", CultureInfo.CurrentCulture);
                    gearText.SetChars(line.Written);
                }
            }
        }

        if (engine is not null)
        {
            float range = engine.maxPitch - engine.minPitch;
            if (rpmMeter is not null && range != 0f)
                rpmMeter.Value = engine.targetPitch / range;
            if (boostMeter is not null && engine.maxBoost > 0f)
                boostMeter.Value = engine.boost / engine.maxBoost;
        }

        if (stuntMode && stunter is not null)
            UpdateStuntTexts(stunter.stuntString, stunter.score);

        if (propertySetter is not null && propertySetterText is not null && propertySetter.currentPreset != shownPreset)
        {
            shownPreset = propertySetter.currentPreset;
            propertySetterText.Value = PresetText(shownPreset);
        }
    }

    private void UpdateStuntTexts(string current, float score)
    {
        if (!string.IsNullOrEmpty(current))
        {
            stuntEndTime = StuntLinger;
            if (stuntText is not null)
                stuntText.Value = current;
        }
        else
        {
            stuntEndTime = MathF.Max(0f, stuntEndTime - Time.FrameDeltaTime);
            if (stuntEndTime == 0f && stuntText is not null)
                stuntText.Value = string.Empty;
        }

        int points = ScoreBank.Points(score);
        if (scoreText is not null && points != shownScore)
        {
            shownScore = points;
            var line = new TextLine(figureLine);
            line.Append(ScoreLabel);
            line.Figure(points, "n0", CultureInfo.CurrentCulture);
            scoreText.SetChars(line.Written);
        }
    }

    public static string SpeedText(float velMag, UnitSystem units = UnitSystem.Imperial) => Frontend.Units.SpeedText(velMag, units);

    /// <summary>Gear 0 is reverse, 1 neutral, 2 the first forward gear.</summary>
    public static string GearText(int currentGear)
        => (uint)currentGear < (uint)GearTexts.Length ? GearTexts[currentGear] : MakeGearText(currentGear);

    /// <summary>Made once: a shift shows one of these.</summary>
    private static readonly string[] GearTexts = [.. Enumerable.Range(0, 16).Select(MakeGearText)];

    private static string MakeGearText(int currentGear) => "Gear: " + currentGear switch
    {
        0 => "R",
        1 => "N",
        _ => (currentGear - 1).ToString(CultureInfo.InvariantCulture),
    };

    private const string RatioLabel = "Ratio: ", ScoreLabel = "Score: ";
    /// <summary>The ratio and score lines are formatted here in place: they change many times a second.</summary>
    private readonly char[] figureLine = new char[48];

    public static string RatioText(float currentRatio) => RatioLabel + currentRatio.ToString("0.00", CultureInfo.CurrentCulture);

    /// <summary>The score in whole points as the bank pays them (rounded down), with thousands separators.</summary>
    public static string ScoreText(float score) => ScoreLabel + ScoreBank.Points(score).ToString("n0", CultureInfo.CurrentCulture);

    public static string PresetText(int currentPreset) => currentPreset switch
    {
        0 => "Normal Steering",
        1 => "Skid Steering",
        _ => "Crab Steering",
    };
}
