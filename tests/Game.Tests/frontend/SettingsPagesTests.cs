/*
 * Clicks through the display and controls pages and checks that changes reach the runtime and, for
 * display and volume, a second runtime that loads the same file. The first test alone writes that
 * file; the others keep their preferences in memory. The test framework makes a new instance per
 * test, so each has its own temporary directory, deleted in Dispose.
 */
using Content.Controls;
using Engine;
using Engine.Input;
using Engine.Logging;
using Engine.Prefs;
using Game.Frontend;

namespace Game.Tests.Frontend;

/// <summary>The controls and display pages of the menu's settings, clicked as a player would, with a real preference file.</summary>
[Collection(nameof(MenuCollection))]
public sealed class SettingsPagesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("settings-pages-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsPath => Path.Combine(dir, "prefs.txt");

    [Fact]
    public void Display_and_volume_changes_act_at_once_are_saved_and_load_in_the_next_run()
    {
        // The fixture is disposed before the store, in reverse order of declaration, so the store
        // outlives the runtime that writes to it. Both are gone before the second run opens the
        // file.
        using (var prefs = new PreferenceStore(PrefsPath, new Log()))
        using (var f = new MenuFixture(prefs))
        {
            f.Click("Settings");
            f.Click("Display");
            f.Run(0.05f);
            var page = f.Find("Display Page").GetComponent<DisplayPage>()!;
            var d = f.Runtime.Graphics.Display;
            Assert.False(d.Fullscreen);
            f.ClickWidget(page.fullscreen!);
            f.ClickWidget(page.antiAliasing!);
            f.ClickWidget(page.vSync!);
            // One step up from 1280 x 720 is 1366 x 768, and one step down from a cap of 144 is
            // 120.
            f.Click("Window Size Up");
            f.Click("Frame Cap Down");
            f.Click("Quality Up");
            f.Drag(page.master!, 0.4f);
            f.Drag(page.music!, 0.1f);
            Assert.True(d.Fullscreen);
            Assert.True(d.AntiAliasing);
            Assert.False(d.VSync);
            Assert.Equal((1366, 768), (d.Width, d.Height));
            Assert.Equal(120, d.FrameCap);
            Assert.Equal("1366 x 768", page.windowSize!.Value);
            // One decimal is enough, as the value comes from a pointer position on the track. The
            // effects slider is not touched and must stay at 1.
            Assert.Equal(0.4f, f.Runtime.Audio.PlayerVolume, 1);
            Assert.Equal(0.1f, f.Runtime.Audio.MusicVolume, 1);
            Assert.Equal(1f, f.Runtime.Audio.EffectsVolume);
            // Quality is stored one higher than the level in use, so level 0 is saved as 1.
            Assert.Equal(f.Runtime.Graphics.QualityLevel + 1, prefs.GetInt(PrefKeys.QualitySettings));
            f.Click("Back");
        }

        using var again = new Runtime();
        again.Prefs = new PreferenceStore(PrefsPath, again.Log);
        // No menu is built in this run, so what the runtime shows now can only come from the file.
        // The store must be in place before Load.
        DisplayPrefs.Load(again);
        var next = again.Graphics.Display;
        Assert.True(next.Fullscreen);
        Assert.True(next.AntiAliasing);
        Assert.False(next.VSync);
        Assert.Equal((1366, 768, 120), (next.Width, next.Height, next.FrameCap));
        Assert.Equal(0.4f, again.Audio.PlayerVolume, 1);
        Assert.Equal(0.1f, again.Audio.MusicVolume, 1);
        again.Prefs.Dispose();
    }

    [Fact]
    public void Saved_display_values_of_the_wrong_kind_or_range_are_logged_and_the_defaults_kept()
    {
        using var rt = new Runtime();
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        // The bad values differ in kind: text where a number belongs, a height too small, a
        // negative cap and a NaN volume.
        rt.Prefs.SetString(PrefKeys.DisplayWidth, "wide");
        rt.Prefs.SetInt(PrefKeys.DisplayHeight, 5);
        rt.Prefs.SetInt(PrefKeys.DisplayFrameCap, -3);
        rt.Prefs.SetFloat(PrefKeys.VolumeMaster, float.NaN);
        DisplayPrefs.Load(rt);
        var d = rt.Graphics.Display;
        Assert.Equal((1280, 720, 144), (d.Width, d.Height, d.FrameCap));
        // NaN fails every ordered comparison, so a check for "below 0 or above 1" alone would let
        // it through.
        Assert.Equal(1f, rt.Audio.PlayerVolume);
        Assert.True(rt.Log.Contains("DisplayWidth", LogLevel.Warning));
        Assert.True(rt.Log.Contains("window size", LogLevel.Warning));
        Assert.True(rt.Log.Contains("frame cap", LogLevel.Warning));
        // Load leaves the rejected value in the store instead of writing the default over it.
        Assert.Equal("wide", rt.Prefs.GetString(PrefKeys.DisplayWidth));
    }

    [Fact]
    public void A_clicked_cell_takes_the_next_key_shows_the_clash_and_escape_leaves_a_cell_as_it_was()
    {
        using var f = new MenuFixture();
        var keys = new ScriptedInputBackend();
        f.Runtime.Input.Backend = keys;
        PlayerActions.Install(f.Runtime.Input, null);
        f.Click("Settings");
        f.Click("Controls");
        f.Run(0.05f);
        var page = f.Find("Controls Page").GetComponent<ControlsPage>()!;
        var actions = f.Runtime.Input.Actions;
        // The same number picks the action and its row on the page; the label check below confirms
        // that they match.
        int boost = actions.IndexOf("boost");
        Assert.Equal(PlayerActions.Driving, page.CurrentGroup);
        Assert.Equal("Boost", page.rows[boost].label!.Value);

        // Cells 0 and 1 hold the action's two keys and cell 2 its first pad control, so cell 1 is
        // read back with GetKey(boost, 1) and cell 2 with GetPad(boost, 0).
        f.ClickWidget(page.rows[boost].cells[1]);
        Assert.True(page.Listening);
        Assert.Equal("press a key", page.rows[boost].cellTexts[1].Value);
        keys.Tap(Key.W);
        f.Run(0.05f);
        Assert.False(page.Listening);
        Assert.Equal(Key.W, actions.GetKey(boost, 1));
        Assert.Equal("W", page.rows[boost].cellTexts[1].Value);
        // W already belongs to Accelerate. The binding is accepted all the same, and the clash is
        // only shown, in the status text and the cell's colour.
        Assert.Contains("Accelerate", page.status!.Value);
        Assert.Equal(page.clashColor, page.rows[boost].cells[1].NormalColor);

        f.ClickWidget(page.rows[boost].cells[2]);
        keys.Tap(Key.Escape);
        f.Run(0.05f);
        Assert.False(page.Listening);
        Assert.Equal(PadControl.West, actions.GetPad(boost, 0));

        // A cell pressed by Enter (keyboard navigation) does not take that Enter as its key.
        keys.Press(Key.Enter);
        page.Listen(boost, 0);
        f.Run(0.05f);
        keys.Release(Key.Enter);
        f.Run(0.05f);
        // Still listening after the release means that neither end of the held Enter was taken; G
        // is the first key to count.
        Assert.True(page.Listening);
        keys.Tap(Key.G);
        f.Run(0.05f);
        Assert.Equal(Key.G, actions.GetKey(boost, 0));

        f.Click("Next Group");
        Assert.Equal(PlayerActions.Air, page.CurrentGroup);
        // Reset is clicked on the Air page, yet the Driving keys are checked, so it must reach
        // beyond the group on show. With boost back on its default the clash text goes too.
        f.Click("Reset");
        f.Click("Previous Group");
        Assert.Equal(Key.RightShift, actions.GetKey(boost, 1));
        Assert.DoesNotContain("Accelerate", page.status!.Value);
    }
}
