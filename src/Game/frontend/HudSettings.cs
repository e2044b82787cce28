using System.Globalization;
using Engine.Locale;
using Engine.Logging;
using Engine.Prefs;

namespace Game.Frontend;

/// <summary>When the level's on-screen driving controls show.</summary>
public enum OnScreenControls { Auto, Always, Never }

/// <summary>The unit system of every speed and distance the game shows.</summary>
public enum UnitSystem { Metric, Imperial }

/// <summary>
/// The HUD's two saved settings, as text keys beside the others: "OnScreenControls" ("auto",
/// "always", "never"; missing is auto) and "Units" ("kmh" or "mph"; missing follows the region,
/// mph where the roads sign miles). A value the game does not know logs a line and reads as missing.
/// </summary>
public static class HudSettings
{
    public const string OnScreenControlsKey = "OnScreenControls";
    public const string UnitsKey = "Units";
    public const string Kmh = "kmh", Mph = "mph";

    /// <summary>Countries whose roads sign speeds in miles per hour.</summary>
    public static readonly string[] MphRegions = ["US", "GB", "LR", "MM", "PR", "GU", "VI", "AS", "MP", "BS", "BZ", "AG", "DM", "GD", "KN", "LC", "VC", "KY", "VG", "FK", "IM", "JE", "GG", "GI"];

    public static string Name(OnScreenControls mode) => mode switch
    {
        OnScreenControls.Always => "always",
        OnScreenControls.Never => "never",
        _ => "auto",
    };

    public static OnScreenControls ReadControls(PreferenceStore prefs, Log log)
    {
        string stored = prefs.ReadText(OnScreenControlsKey, "", log);
        switch (stored)
        {
            case "": case "auto": return OnScreenControls.Auto;
            case "always": return OnScreenControls.Always;
            case "never": return OnScreenControls.Never;
        }
        log.Warning($"{OnScreenControlsKey} {LogText.Clean(stored)} is not auto, always or never; using auto");
        return OnScreenControls.Auto;
    }

    public static void Write(PreferenceStore prefs, OnScreenControls mode) => prefs.SetString(OnScreenControlsKey, Name(mode));

    public static UnitSystem ReadUnits(PreferenceStore prefs, ILocaleBridge? locale, Log log)
    {
        string stored = prefs.ReadText(UnitsKey, "", log);
        if (stored == Kmh)
            return UnitSystem.Metric;
        if (stored == Mph)
            return UnitSystem.Imperial;
        if (stored.Length > 0)
            log.Warning($"{UnitsKey} {LogText.Clean(stored)} is not {Kmh} or {Mph}; using the region's");
        return RegionUnits(locale);
    }

    public static void Write(PreferenceStore prefs, UnitSystem units) => prefs.SetString(UnitsKey, units == UnitSystem.Imperial ? Mph : Kmh);

    /// <summary>The region's units: miles where they sign miles, else kilometres (also when the region is unknown).</summary>
    public static UnitSystem RegionUnits(ILocaleBridge? locale)
    {
        LocaleLookup found;
        try
        {
            found = locale?.Lookup() ?? LocaleLookup.NoLocale;
        }
        catch (Exception)
        {
            return UnitSystem.Metric;
        }
        if (found.Status != LocaleStatus.Found)
            return UnitSystem.Metric;
        string country = found.Country.Trim().ToUpperInvariant();
        return Array.IndexOf(MphRegions, country) >= 0 ? UnitSystem.Imperial : UnitSystem.Metric;
    }
}

/// <summary>A HUD that shows speeds or distances and switches units at once.</summary>
public interface IUnitsDisplay
{
    UnitSystem Units { get; }
    void SetUnits(UnitSystem units);
}

/// <summary>Speed and distance texts in one unit system.</summary>
public static class Units
{
    public const float MetresPerSecondToKmh = 3.6f;
    public const float MetresPerSecondToMph = 2.23694f;
    public const float MetresToFeet = 3.28084f;

    public static float Speed(float metresPerSecond, UnitSystem units)
        => metresPerSecond * (units == UnitSystem.Imperial ? MetresPerSecondToMph : MetresPerSecondToKmh);

    public static float Distance(float metres, UnitSystem units) => metres * (units == UnitSystem.Imperial ? MetresToFeet : 1f);

    /// <summary>"KM/H" or "MPH", as the HUD prints it.</summary>
    public static string SpeedLabel(UnitSystem units) => units == UnitSystem.Imperial ? "MPH" : "KM/H";

    /// <summary>" m" or " ft", after a distance.</summary>
    public static string DistanceSuffix(UnitSystem units) => units == UnitSystem.Imperial ? " ft" : " m";

    public static int WholeSpeed(float metresPerSecond, UnitSystem units) => (int)MathF.Round(Speed(metresPerSecond, units));

    public static string SpeedText(float metresPerSecond, UnitSystem units)
    {
        int whole = WholeSpeed(metresPerSecond, units);
        var cache = units == UnitSystem.Imperial ? MphTexts : KmhTexts;
        if ((uint)whole >= (uint)cache.Length)
            return whole.ToString(CultureInfo.InvariantCulture) + " " + SpeedLabel(units);
        // Built once per figure: the HUD's speed changes nearly every frame.
        return cache[whole] ??= whole.ToString(CultureInfo.InvariantCulture) + " " + SpeedLabel(units);
    }

    private static readonly string?[] MphTexts = new string?[1000], KmhTexts = new string?[1000];

    /// <summary>Figures the HUD's speed texts are built for ahead, beyond any vehicle's top speed.</summary>
    public const int PreparedSpeeds = 400;

    /// <summary>
    /// Builds the speed texts of every figure up to <see cref="PreparedSpeeds"/> at a level's start,
    /// so a run's first time at each speed makes no string in play.
    /// </summary>
    public static void PrepareSpeedTexts(UnitSystem units)
    {
        float perFigure = Speed(1f, units);
        for (int whole = 0; whole <= PreparedSpeeds; whole++)
            SpeedText(whole / perFigure, units);
    }
}
