using System.Globalization;
using Engine.Logging;
using Engine.Prefs;

namespace Game.Frontend;

/// <summary>
/// Reads of the game's own keys that check the stored kind: a key of another kind (say
/// "CurrentVehicle" kept as text) logs one short, cleaned line and reads as the reader's missing
/// value, instead of turning silently into 0. The stored value is left as it is.
/// </summary>
public static class SavedValues
{
    public static int ReadInt(this PreferenceStore prefs, string key, int missing, Log log)
    {
        if (IsKind(prefs, key, PreferenceKind.Int, log, missing.ToString(CultureInfo.InvariantCulture)))
            return prefs.GetInt(key, missing);
        return missing;
    }

    /// <summary>A finite float; NaN or an infinity is logged and reads as <paramref name="missing"/> too.</summary>
    public static float ReadFloat(this PreferenceStore prefs, string key, float missing, Log log)
    {
        string fallback = missing.ToString(CultureInfo.InvariantCulture);
        if (!IsKind(prefs, key, PreferenceKind.Float, log, fallback))
            return missing;
        float value = prefs.GetFloat(key, missing);
        if (float.IsFinite(value))
            return value;
        log.Warning($"Saved \"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}, not a number; using {fallback}");
        return missing;
    }

    public static string ReadText(this PreferenceStore prefs, string key, string missing, Log log)
        => IsKind(prefs, key, PreferenceKind.String, log, LogText.Clean(missing)) ? prefs.GetString(key, missing) : missing;

    private static bool IsKind(PreferenceStore prefs, string key, PreferenceKind wanted, Log log, string fallback)
    {
        var kind = prefs.KindOf(key);
        if (kind is null || kind == wanted)
            return true;
        string stored = kind switch
        {
            PreferenceKind.Int => prefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
            PreferenceKind.Float => prefs.GetFloat(key).ToString(CultureInfo.InvariantCulture),
            _ => LogText.Clean(prefs.GetString(key)),
        };
        log.Warning($"Saved \"{key}\" is {Name(kind.Value)} {stored}, not {Name(wanted)}; using {fallback}");
        return false;
    }

    private static string Name(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an integer",
        PreferenceKind.Float => "a float",
        _ => "text",
    };
}
