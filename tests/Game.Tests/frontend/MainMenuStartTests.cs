/*
 * Checks what the main menu shows and writes when it starts on a given preference store: empty,
 * filled with saved progress, holding values out of range or of the wrong kind, or read from a
 * damaged file. A test seeds the store through the fixture's callback or passes one in, lets
 * MenuFixture start the menu, then compares the widgets, the runtime's settings and the store. The
 * common rule is that a bad value falls back to a usable one, and unrelated saved values stay as
 * they were.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Frontend;

namespace Game.Tests.Frontend;

/// <summary>
/// MainMenu.gameScore is static, and xUnit runs the tests of one collection one after another, so
/// menus started by other tests in it can't change the score midway.
/// </summary>
[Collection(nameof(MenuCollection))]
public sealed class MainMenuStartTests
{
    private static readonly Vector4 UnlitStar = new(0.3f, 0.3f, 0.33f, 1f);

    [Fact]
    public void A_fresh_install_starts_with_the_first_vehicle_owned_and_the_first_values_written()
    {
        using var f = new MenuFixture(levels: MenuFixture.LockedLevels(4));
        var p = f.Prefs;
        var m = f.Menu;

        Assert.Equal(0, MainMenu.gameScore);
        Assert.Equal("0", m.menuGUI.GameScore!.Value);
        Assert.Equal(1, p.GetInt("BoughtVehicle0"));
        for (int i = 1; i < m.vehicleSetting.Count; i++)
            Assert.False(p.HasKey("BoughtVehicle" + i));
        Assert.Equal(0, m.currentVehicleNumber);
        Assert.Equal(0, p.GetInt("CurrentVehicle"));
        Assert.Equal("BOUGHT", m.menuGUI.VehiclePrice!.Value);
        Assert.Equal(2, p.GetInt("QualitySettings"));
        Assert.Equal(1, f.Runtime.Graphics.QualityLevel);
        Assert.Equal(1f, p.GetFloat("Sensitivity"));
        Assert.Equal(1f, m.menuGUI.sensitivity!.Value);
        Assert.Equal("Buttons", p.GetString("ControlMode"));
        Assert.True(m.menuGUI.ButtonMode!.IsOn);
        Assert.False(m.menuGUI.AccelMode!.IsOn);
        Assert.True(m.menuGUI.audio!.IsOn);
        Assert.True(m.menuGUI.music!.IsOn);
        Assert.True(m.menuGUI.vibrateToggle!.IsOn);
        Assert.Equal(1f, f.Runtime.Audio.MasterVolume);
        Assert.False(m.menuMusic!.Mute);
        Assert.False(p.HasKey("gdpr"));

        Assert.Equal(0, m.currentLevelNumber);
        Assert.Equal(0, p.GetInt("CurrentLevelNumber"));
        for (int i = 0; i < m.levelSetting.Count; i++)
        {
            var level = m.levelSetting[i];
            Assert.Equal(i > 0, level.locked);
            Assert.Equal(i == 0, level.panel!.Interactable);
            Assert.Equal(i > 0, level.lockImage!.GameObject.ActiveSelf);
            Assert.Equal(UnlitStar, level.stars.Star1!.Color);
            Assert.Equal("NO BEST TIME", level.bestTime!.Value);
        }

        // Only the shown vehicle's model is out; the wheels of every vehicle start white.
        for (int i = 0; i < m.vehicleSetting.Count; i++)
        {
            Assert.Equal(i == 0, m.vehicleSetting[i].vehicle!.ActiveSelf);
            Assert.Equal(Vector4.One, f.Paint[i].Rim.GetColor(PropertyNames.DiffuseColor));
        }
        // The consent flow's start lines are the only ones.
        Assert.Equal(["Consent region: True", Game.Ads.Gdpr.NoInternetMessage], LogLines(f.Runtime.Log));
    }

    /// <summary>
    /// Gives the messages in log order; comparing whole lists also catches an extra line, which
    /// Log.Contains would not.
    /// </summary>
    private static List<string> LogLines(Engine.Logging.Log log)
    {
        var lines = new List<string>();
        for (int i = 0; i < log.Count; i++)
            lines.Add(log[i].Message);
        return lines;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(6, 5)]
    public void The_stored_quality_is_one_more_than_the_level_applied(int stored, int level)
    {
        // The value is applied as stored - 1, so 1..6 map to 0..5. Starting must not write the
        // applied level back, or the quality would drop by one at each start.
        using var f = new MenuFixture(before: p => p.SetInt("QualitySettings", stored));
        Assert.Equal(level, f.Runtime.Graphics.QualityLevel);
        Assert.Equal(stored, f.Prefs.GetInt("QualitySettings"));
    }

    /// <summary>
    /// A best time of 0 hides the stars too, even with 2 stored. A count of 5 or -1 lights none
    /// instead of being brought into 0..3, while the time still shows.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 99f, 2, "BEST : 01:39.00")]
    [InlineData(1, 3, 1f, 3, "BEST : 00:01.00")]
    [InlineData(2, 2, 0f, 0, "NO BEST TIME")] // no best time: nothing lit and the text left as authored
    [InlineData(3, 1, 30f, 1, "BEST : 00:30.00")]
    [InlineData(3, 5, 30f, 0, "BEST : 00:30.00")] // not a star count
    [InlineData(3, -1, 30f, 0, "BEST : 00:30.00")]
    public void The_level_list_shows_stars_and_best_times_from_the_store(int level, int stars, float bestSeconds, int lit, string expected)
    {
        // Keys count levels from 1 while the list counts from 0: index 3 reads LevelStar4 and
        // BestTime4.
        int number = level + 1;
        using var f = new MenuFixture(before: p =>
        {
            p.SetInt("LevelStar" + number, stars);
            p.SetFloat("BestTime" + number, bestSeconds);
        });
        var entry = f.Menu.levelSetting[level];
        var images = new[] { entry.stars.Star1!, entry.stars.Star2!, entry.stars.Star3! };
        for (int s = 0; s < 3; s++)
            Assert.Equal(s < lit ? Vector4.One : UnlitStar, images[s].Color);
        Assert.Equal(expected, entry.bestTime!.Value);
    }

    [Fact]
    public void A_best_time_of_83_456_seconds_shows_as_one_minute_twenty_three()
    {
        using var f = new MenuFixture(before: p =>
        {
            // 83.456 is 60 + 23.456, and the hundredths are cut, not rounded, to 45.
            p.SetFloat("BestTime1", 83.456f);
            p.SetInt("LevelStar1", 2);
        });
        var level = f.Menu.levelSetting[0];
        Assert.Equal("BEST : 01:23.45", level.bestTime!.Value);
        Assert.Equal(Vector4.One, level.stars.Star1!.Color);
        Assert.Equal(Vector4.One, level.stars.Star2!.Color);
        Assert.Equal(UnlitStar, level.stars.Star3!.Color);
    }

    [Fact]
    public void Saved_settings_come_back_at_start()
    {
        using var f = new MenuFixture(before: p =>
        {
            // 1 in these three flags means switched off, so the toggles come up unchecked.
            p.SetInt("AudioActive", 1);
            p.SetInt("MusicActive", 1);
            p.SetInt("VibrationActive", 1);
            p.SetString("ControlMode", "Accel");
            p.SetFloat("Sensitivity", 1.5f);
            p.SetInt("GameScore", 750);
            p.SetInt("BoughtVehicle2", 1);
            p.SetInt("CurrentVehicle", 2);
            // The highest unlocked index, so levels 0 to 2 are open and 3 stays locked.
            p.SetInt("CurrentLevelUnlocked", 2);
            p.SetInt("CurrentLevelNumber", 2);
        }, levels: MenuFixture.LockedLevels(4));
        var m = f.Menu;
        Assert.False(m.menuGUI.audio!.IsOn);
        Assert.Equal(0f, f.Runtime.Audio.MasterVolume);
        Assert.False(m.menuGUI.music!.IsOn);
        Assert.True(m.menuMusic!.Mute);
        Assert.False(m.menuGUI.vibrateToggle!.IsOn);
        Assert.True(m.menuGUI.AccelMode!.IsOn);
        Assert.False(m.menuGUI.ButtonMode!.IsOn);
        Assert.Equal(1.5f, m.menuGUI.sensitivity!.Value);
        Assert.Equal(750, MainMenu.gameScore);
        Assert.Equal("750", m.menuGUI.GameScore!.Value);
        Assert.Equal(2, m.currentVehicleNumber);
        Assert.True(m.vehicleSetting[2].Bought);
        Assert.True(m.vehicleSetting[2].vehicle!.ActiveSelf);
        Assert.Equal(2, m.currentLevelNumber);
        Assert.Equal(new[] { false, false, false, true }, m.levelSetting.Select(l => l.locked).ToArray());
    }

    [Theory]
    [InlineData(99)]
    // One past the last entry.
    [InlineData(9)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_current_vehicle_outside_the_catalogue_shows_the_first_and_keeps_the_rest(int stored)
    {
        using var f = new MenuFixture(before: p =>
        {
            p.SetInt("CurrentVehicle", stored);
            p.SetInt("GameScore", 321);
            p.SetInt("BoughtVehicle3", 1);
            p.SetColorRecord("VehicleWheelsColor3", new Vector4(0f, 0f, 1f, 1f));
        });
        var m = f.Menu;
        // The fallback is vehicle 0 rather than the nearest valid one: 99 doesn't become the last
        // entry.
        Assert.True(f.Runtime.Log.Contains($"CurrentVehicle {stored} is outside the vehicle list", LogLevel.Warning));
        Assert.Equal(0, m.currentVehicleNumber);
        Assert.True(m.vehicleSetting[0].vehicle!.ActiveSelf);
        Assert.Equal("BOUGHT", m.menuGUI.VehiclePrice!.Value);
        // The menu runs on for half a second to show that later frames don't overwrite the score,
        // purchases or colours either.
        f.Run(0.5f);
        Assert.Equal(321, f.Prefs.GetInt("GameScore"));
        Assert.Equal(1, f.Prefs.GetInt("BoughtVehicle3"));
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), f.Prefs.GetColorRecord("VehicleWheelsColor3", f.Runtime.Log));
        // The shown (owned) vehicle becomes the current one, so the level gets a vehicle that exists.
        Assert.Equal(0, f.Prefs.GetInt("CurrentVehicle"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(99)]
    [InlineData(-5)]
    public void A_current_level_outside_the_list_selects_the_first(int stored)
    {
        using var f = new MenuFixture(before: p =>
        {
            p.SetInt("CurrentLevelNumber", stored);
            // A best time unrelated to the bad value, there to show it isn't lost.
            p.SetFloat("BestTime2", 61f);
        });
        Assert.True(f.Runtime.Log.Contains($"CurrentLevelNumber {stored} is outside the level list", LogLevel.Warning));
        Assert.Equal(0, f.Menu.currentLevelNumber);
        Assert.Equal(0, f.Prefs.GetInt("CurrentLevelNumber"));
        Assert.Equal(61f, f.Prefs.GetFloat("BestTime2"));
    }

    [Fact]
    public void Damaged_colour_records_give_white_wheels_and_keep_the_smoke_colour()
    {
        using var f = new MenuFixture(before: p =>
        {
            p.SetString("VehicleWheelsColor0", "%%% not base64 %%%");
            // One kind byte and 19 more, which isn't a multiple of 4. The text is valid base64, so
            // this record fails on its length and the one above on its text.
            p.SetString("VehicleSmokeColor0", Convert.ToBase64String(new byte[20]));
        });
        Assert.Equal(Vector4.One, f.Paint[0].Rim.GetColor(PropertyNames.DiffuseColor));
        Assert.Equal(Content.Catalogue.VehiclePaint.DefaultSmoke, f.Paint[0].Smoke.GetColor(PropertyNames.TintColor));
        Assert.True(f.Runtime.Log.Contains("Corrupt preference file for VehicleWheelsColor0", LogLevel.Error));
        Assert.True(f.Runtime.Log.Contains("Corrupt preference file for VehicleSmokeColor0", LogLevel.Error));
        Assert.Equal("%%% not base64 %%%", f.Prefs.GetString("VehicleWheelsColor0"));
    }

    [Fact]
    public void A_damaged_preference_file_starts_a_fresh_menu_and_is_kept_aside()
    {
        string dir = Directory.CreateTempSubdirectory("menu-prefs-").FullName;
        try
        {
            string path = Path.Combine(dir, "prefs.txt");
            // The header and the score line are in order, but the last line isn't the end line, so
            // the file is refused as a whole and the 12000 points don't reach the menu.
            File.WriteAllText(path, "prefs 1\ni\tGameScore\t12000\nthis is not the end line\n");
            var log = new Log();
            var store = new PreferenceStore(path, log);
            using (var f = new MenuFixture(store))
            {
                Assert.True(log.Contains("is damaged", LogLevel.Error));
                Assert.Equal(0, MainMenu.gameScore);
                Assert.Equal("BOUGHT", f.Menu.menuGUI.VehiclePrice!.Value);
                Assert.Equal(2, f.Prefs.GetInt("QualitySettings"));
            }
            // The damaged file is not overwritten: it waits beside the new one for a look.
            Assert.Contains("GameScore\t12000", File.ReadAllText(path + ".corrupt"));
            // Reading the path again with a new store proves the fresh values were written to disk
            // and not just held in memory.
            Assert.Equal(2, new PreferenceStore(path, new Log()).GetInt("QualitySettings"));
        }
        finally
        {
            // Runs even when an assertion throws, so the temporary folder isn't left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Stored_values_of_the_wrong_kind_or_out_of_range_fall_back()
    {
        using var f = new MenuFixture(before: p =>
        {
            // Text where an integer belongs is treated as missing: the default of 2 applies, which
            // is level 1.
            p.SetString("QualitySettings", "high");
            p.SetFloat("Sensitivity", float.NaN);
            p.SetString("ControlMode", "Joystick");
        });
        Assert.Equal(1, f.Runtime.Graphics.QualityLevel);
        Assert.Equal(1f, f.Menu.menuGUI.sensitivity!.Value);
        Assert.True(f.Menu.menuGUI.ButtonMode!.IsOn);
        Assert.True(f.Runtime.Log.Contains("ControlMode \"Joystick\"", LogLevel.Warning));

        // A number outside 1..6 is brought to the nearest end instead, so 40 acts as 6 and gives
        // level 5, yet the stored 40 is not rewritten.
        using var g = new MenuFixture(before: p => p.SetInt("QualitySettings", 40));
        Assert.Equal(5, g.Runtime.Graphics.QualityLevel);
        Assert.True(g.Runtime.Log.Contains("QualitySettings 40 is outside", LogLevel.Warning));
        Assert.Equal(40, g.Prefs.GetInt("QualitySettings"));
    }

    /// <summary>
    /// Picks which bad value the switch below writes, one per case, so a row needs only a name and
    /// the expected log line.
    /// </summary>
    public enum Hostile { VehicleAsText, LowestQuality, NaNWheels, HugeControlMode, ScoreAsFloat }

    [Theory]
    [InlineData(Hostile.VehicleAsText, "Saved \"CurrentVehicle\" is text \"2\", not an integer; using 0")]
    [InlineData(Hostile.LowestQuality, "QualitySettings -2147483648 is outside 1..6; using 1")]
    [InlineData(Hostile.NaNWheels, "Corrupt preference file for VehicleWheelsColor0")]
    [InlineData(Hostile.HugeControlMode, "is not a control mode; showing Buttons")]
    [InlineData(Hostile.ScoreAsFloat, "Saved \"GameScore\" is a float 13316, not an integer; using 0")]
    public void Hostile_stored_values_log_one_short_clean_line_and_fall_back(Hostile value, string line)
    {
        using var f = new MenuFixture(before: p =>
        {
            switch (value)
            {
                case Hostile.VehicleAsText: p.SetString("CurrentVehicle", "2"); break;
                case Hostile.LowestQuality: p.SetInt("QualitySettings", int.MinValue); break;
                // The store gives NaN back as it was written, so the white wheels depend on the
                // value being checked when the menu uses it.
                case Hostile.NaNWheels: p.SetColorRecord("VehicleWheelsColor0", new Vector4(float.NaN, 0f, 0f, 1f)); break;
                // A null, an escape sequence and over a million letters: quoting this value as it
                // is would break the limits checked below, under 200 characters and no control
                // characters in a line.
                case Hostile.HugeControlMode: p.SetString("ControlMode", "\u0000\u001b[31m" + new string('A', 1_000_063)); break;
                // 13316 is a whole number, but its stored kind is float, so it isn't read as a
                // score.
                case Hostile.ScoreAsFloat: p.SetFloat("GameScore", 13316f); break;
            }
        });
        var log = f.Runtime.Log;
        var lines = LogLines(log).Where(l => l.Contains(line, StringComparison.Ordinal)).ToList();
        // Exactly one line: reading the bad value several times must not repeat the message.
        Assert.Single(lines);
        for (int i = 0; i < log.Count; i++)
        {
            Assert.True(log[i].Message.Length < 200, $"a line of {log[i].Message.Length} characters");
            Assert.DoesNotContain(log[i].Message, c => char.IsControl(c));
        }

        Assert.Equal(0, f.Menu.currentVehicleNumber);
        Assert.Equal(0, MainMenu.gameScore);
        // int.MinValue is raised to 1, giving level 0. Subtracting 1 before limiting the range
        // would wrap around to a large positive number and pick the highest quality. The other
        // cases leave quality unset, so the default level 1 applies.
        Assert.Equal(value == Hostile.LowestQuality ? 0 : 1, f.Runtime.Graphics.QualityLevel);
        Assert.True(f.Menu.menuGUI.ButtonMode!.IsOn);
        Assert.Equal(Vector4.One, f.Paint[0].Rim.GetColor(PropertyNames.DiffuseColor));
    }
}
