/*
 * Copies the display and volume settings between the preference store and the running game. Load
 * reads each key with a fallback, checks the window size and frame cap against their limits, and
 * applies the result. Save writes the same keys from the live values, with switches as 1 or 0, so
 * a setting added to one method needs its line in the other.
 */
using Engine;
using Engine.Rendering;

namespace Game.Frontend;

/// <summary>
/// Keeps the display and volume settings in the preferences. Missing keys keep the current values
/// (the desktop's defaults); a stored value of the wrong kind or out of range is logged and the
/// current value kept, the stored one left as it is.
/// </summary>
public static class DisplayPrefs
{
    public static void Load(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        var log = runtime.Log;
        var d = runtime.Graphics.Display;
        // Only 1 means fullscreen; VSync and anti-aliasing below take any non-zero value as on.
        d.Fullscreen = prefs.ReadInt(PrefKeys.DisplayFullscreen, d.Fullscreen ? 1 : 0, log) == 1;
        int w = prefs.ReadInt(PrefKeys.DisplayWidth, d.Width, log), h = prefs.ReadInt(PrefKeys.DisplayHeight, d.Height, log);
        // Width and height are accepted or refused together: one side out of range keeps both
        // current values.
        if (Side(w) && Side(h))
            d.SetWindowSize(w, h);
        else
            log.Warning($"Saved window size {w}x{h} is outside {DisplaySettings.MinSide}..{DisplaySettings.MaxSide}; using {d.Width}x{d.Height}");
        d.VSync = prefs.ReadInt(PrefKeys.DisplayVSync, d.VSync ? 1 : 0, log) != 0;
        int cap = prefs.ReadInt(PrefKeys.DisplayFrameCap, d.FrameCap, log);
        if (cap is >= 0 and <= DisplaySettings.MaxFrameCap)
            d.FrameCap = cap;
        else
            log.Warning($"Saved frame cap {cap} is outside 0..{DisplaySettings.MaxFrameCap}; using {d.FrameCap}");
        d.AntiAliasing = prefs.ReadInt(PrefKeys.DisplayAntiAliasing, d.AntiAliasing ? 1 : 0, log) != 0;

        var audio = runtime.Audio;
        // A missing volume falls back to VolumeMissing, not to the current value as the display
        // settings do.
        audio.PlayerVolume = prefs.ReadFloat(PrefKeys.VolumeMaster, PrefKeys.VolumeMissing, log);
        audio.MusicVolume = prefs.ReadFloat(PrefKeys.VolumeMusic, PrefKeys.VolumeMissing, log);
        audio.EffectsVolume = prefs.ReadFloat(PrefKeys.VolumeEffects, PrefKeys.VolumeMissing, log);
    }

    /// <summary>
    /// Overwrites all the keys, so a stored value that Load refused is replaced by the live one at
    /// the next save.
    /// </summary>
    public static void Save(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        var d = runtime.Graphics.Display;
        prefs.SetInt(PrefKeys.DisplayFullscreen, d.Fullscreen ? 1 : 0);
        prefs.SetInt(PrefKeys.DisplayWidth, d.Width);
        prefs.SetInt(PrefKeys.DisplayHeight, d.Height);
        prefs.SetInt(PrefKeys.DisplayVSync, d.VSync ? 1 : 0);
        prefs.SetInt(PrefKeys.DisplayFrameCap, d.FrameCap);
        prefs.SetInt(PrefKeys.DisplayAntiAliasing, d.AntiAliasing ? 1 : 0);
        prefs.SetFloat(PrefKeys.VolumeMaster, runtime.Audio.PlayerVolume);
        prefs.SetFloat(PrefKeys.VolumeMusic, runtime.Audio.MusicVolume);
        prefs.SetFloat(PrefKeys.VolumeEffects, runtime.Audio.EffectsVolume);
    }

    private static bool Side(int v) => v is >= DisplaySettings.MinSide and <= DisplaySettings.MaxSide;
}
