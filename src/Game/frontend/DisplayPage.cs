/*
 * Ties the settings widgets to the live display, audio and quality values. The first tick after
 * each enable fills the widgets from the game, and the very first one also attaches their
 * handlers. From then on a toggle, slider or step writes its value to the running game, saves it,
 * and calls Show to read everything back. The widgets therefore display what the game reports
 * after a change, not what was asked for.
 */
using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// Display and sound settings: each widget changes the running game at once and is saved straight
/// away (display and volumes through <see cref="DisplayPrefs"/>, quality as "QualitySettings").
/// </summary>
public sealed class DisplayPage : Component
{
    public Toggle? fullscreen, vSync, antiAliasing;
    public Text? windowSize, frameCap, quality;
    public Slider? master, music, effects;
    public string[] qualityNames = [];

    /// <summary>
    /// Stays true across disable and enable, unlike shown: a second Wire would add each handler
    /// again, and every change would be applied and saved twice.
    /// </summary>
    private bool wired;
    private bool shown;

    protected override void OnEnabled() => shown = false;

    /// <summary>Filled on the first frame it is open, when every widget is in place.</summary>
    protected override void Tick()
    {
        if (shown)
            return;
        shown = true;
        Wire();
        Show();
    }

    public void StepWindowSize(int step)
    {
        var d = Runtime.Graphics.Display;
        var sizes = DisplaySettings.WindowSizes;
        int at = Array.FindIndex(sizes, s => s.Width == d.Width && s.Height == d.Height);
        // The current size may not be in the list. The start is then placed just outside it, so
        // one step up lands on the first entry and one step down on the last: with 5 sizes, 5 - 1
        // = 4. The clamp stops at either end and does not wrap.
        if (at < 0)
            at = step > 0 ? -1 : sizes.Length;
        var next = sizes[Math.Clamp(at + step, 0, sizes.Length - 1)];
        d.SetWindowSize(next.Width, next.Height);
        Changed();
    }

    public void StepFrameCap(int step)
    {
        var d = Runtime.Graphics.Display;
        var caps = DisplaySettings.FrameCaps;
        int at = Array.IndexOf(caps, d.FrameCap);
        if (at < 0)
            at = step > 0 ? -1 : caps.Length;
        d.FrameCap = caps[Math.Clamp(at + step, 0, caps.Length - 1)];
        Changed();
    }

    public void StepQuality(int step)
    {
        int max = qualityNames.Length > 0 ? qualityNames.Length - 1 : MainMenu.MaxQualityLevel;
        int level = Math.Clamp(Runtime.Graphics.QualityLevel + step, 0, max);
        Runtime.Graphics.QualityLevel = level;
        // Stored one higher than the level, so level 0 is saved as 1. DisplayPrefs.Save does not
        // cover quality, so it is written here and only Show follows.
        Runtime.Prefs.SetInt(PrefKeys.QualitySettings, level + 1);
        Show();
    }

    private void Wire()
    {
        if (wired)
            return;
        wired = true;
        var d = Runtime.Graphics.Display;
        var audio = Runtime.Audio;
        if (fullscreen is not null) fullscreen.OnValueChanged += on => { d.Fullscreen = on; Changed(); };
        if (vSync is not null) vSync.OnValueChanged += on => { d.VSync = on; Changed(); };
        if (antiAliasing is not null) antiAliasing.OnValueChanged += on => { d.AntiAliasing = on; Changed(); };
        if (master is not null) master.OnValueChanged += v => { audio.PlayerVolume = v; Changed(); };
        if (music is not null) music.OnValueChanged += v => { audio.MusicVolume = v; Changed(); };
        if (effects is not null) effects.OnValueChanged += v => { audio.EffectsVolume = v; Changed(); };
    }

    private void Changed()
    {
        DisplayPrefs.Save(Runtime);
        Show();
    }

    private void Show()
    {
        var d = Runtime.Graphics.Display;
        var audio = Runtime.Audio;
        // The WithoutNotify setters keep this refill from raising OnValueChanged, whose handlers
        // would save and call Show again.
        fullscreen?.SetIsOnWithoutNotify(d.Fullscreen);
        vSync?.SetIsOnWithoutNotify(d.VSync);
        antiAliasing?.SetIsOnWithoutNotify(d.AntiAliasing);
        master?.SetValueWithoutNotify(audio.PlayerVolume);
        music?.SetValueWithoutNotify(audio.MusicVolume);
        effects?.SetValueWithoutNotify(audio.EffectsVolume);
        if (windowSize is not null)
            windowSize.Value = string.Create(CultureInfo.InvariantCulture, $"{d.Width} x {d.Height}");
        if (frameCap is not null)
            frameCap.Value = d.FrameCap == 0 ? "NONE" : d.FrameCap.ToString(CultureInfo.InvariantCulture);
        if (quality is not null)
        {
            int q = Runtime.Graphics.QualityLevel;
            // A level without a name shows as its number.
            quality.Value = q >= 0 && q < qualityNames.Length ? qualityNames[q] : q.ToString(CultureInfo.InvariantCulture);
        }
    }
}
