/*
 * Checks what the preference store keeps, writes and recovers, by saving through one store and
 * reading the same path with a second one. Open makes a store on the test's path, and Reopen saves
 * first, so a value checked after either has come from disk. The later tests spoil, remove or
 * block the files between the two steps and check which copy is used, what is moved aside and how
 * many log entries appear. The last test drives the saving through the runtime's frames.
 */
using Engine.Logging;
using Engine.Prefs;

namespace Engine.Tests.Prefs;

/// <summary>Each test works in its own temporary folder; none touches the user's real preference file.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    private readonly Log log = new();

    /// <summary>
    /// The sub folder does not exist at first, so the first save has to create it; tests that plant
    /// files by hand create it themselves.
    /// </summary>
    private string PrefsPath => Path.Combine(dir, "sub", "prefs.txt");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private PreferenceStore Open() => new(PrefsPath, log);

    /// <summary>
    /// The store passed in is not closed, so both are open on one path at the same time; they share
    /// only the file and the log.
    /// </summary>
    private PreferenceStore Reopen(PreferenceStore store)
    {
        Assert.True(store.Save());
        return Open();
    }

    /// <summary>
    /// Compared as bits because NaN is not equal to itself and -0 equals 0 as floats. The default
    /// of 123 is none of the cases, so a lost key fails too.
    /// </summary>
    [Theory]
    [InlineData(0x3F800000u)] // 1
    [InlineData(0x3DCCCCCDu)] // 0.1, which no short decimal gives back exactly
    [InlineData(0x80000000u)] // -0
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x7F7FFFFFu)] // largest finite
    [InlineData(0xFF800000u)] // -infinity
    [InlineData(0x7FC00123u)] // NaN with a payload
    public void Floats_come_back_bit_for_bit(uint bits)
    {
        var store = Open();
        store.SetFloat("f", BitConverter.UInt32BitsToSingle(bits));
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(Reopen(store).GetFloat("f", 123f)));
    }

    /// <summary>
    /// The file keeps one entry per line with tabs between fields, so tabs, line breaks and
    /// backslashes in the text must not be mistaken for its structure. Lone surrogates have no
    /// UTF-8 form and would become replacement characters if encoded the usual way.
    /// </summary>
    [Theory]
    [InlineData("ControlMode", "Buttons")]
    [InlineData("line\nbreaks", "first\nsecond\r\nthird\n")]
    [InlineData("quote\"key", "say \"hi\" and 'bye'\t\\ back\\slash \\n not a newline")]
    [InlineData("Ünïcödé ключ", "日本語 – ñ – 🚗 – \u0000 nul \u001b esc \u2028 sep")]
    [InlineData("", "empty key, spaces = and : inside")]
    [InlineData("lone surrogates", "\ud800 high \udc00 low")]
    [InlineData("empty value", "")]
    public void Text_comes_back_exactly(string key, string value)
    {
        var store = Open();
        store.SetString(key, value);
        var back = Reopen(store);
        Assert.True(back.HasKey(key));
        Assert.Equal(value, back.GetString(key, "missing"));
    }

    [Fact]
    public void Integers_and_a_mix_of_kinds_round_trip_and_nothing_is_logged()
    {
        var store = Open();
        int[] ints = [0, -1, 1, int.MinValue, int.MaxValue, 32004];
        for (int i = 0; i < ints.Length; i++)
            store.SetInt("BoughtVehicle" + i, ints[i]);
        store.SetFloat("Sensitivity", 1.25f);
        store.SetString("ControlMode", "Accel");

        var back = Reopen(store);
        for (int i = 0; i < ints.Length; i++)
            Assert.Equal(ints[i], back.GetInt("BoughtVehicle" + i, 77));
        Assert.Equal(1.25f, back.GetFloat("Sensitivity"));
        Assert.Equal("Accel", back.GetString("ControlMode"));
        Assert.Equal(8, back.Count);
        Assert.Equal(0, log.Count);
    }

    [Fact]
    public void Writing_a_key_replaces_value_and_kind()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "five");
        // A getter of another kind returns the caller's default and does not convert: k now holds
        // text, so GetInt gives -1 and GetFloat gives 9. For the same reason the float 5 stored
        // below reads as 0 through GetInt.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(9f, store.GetFloat("k", 9f));
        Assert.Equal("five", store.GetString("k"));

        store.SetFloat("k", 5f);
        var back = Reopen(store);
        Assert.Equal(PreferenceKind.Float, back.KindOf("k"));
        Assert.Equal("dflt", back.GetString("k", "dflt"));
        Assert.Equal(0, back.GetInt("k"));
        Assert.Equal(5f, back.GetFloat("k"));

        Assert.Equal((0, 0f, ""), (back.GetInt("missing"), back.GetFloat("missing"), back.GetString("missing")));
        back.DeleteKey("k");
        Assert.False(back.HasKey("k"));
        Assert.False(Reopen(back).HasKey("k"));
    }

    [Fact]
    public void Erase_all_empties_the_store_and_is_on_disk_at_once()
    {
        var store = Open();
        store.SetInt("GameScore", 500);
        store.SetString("ControlMode", "Buttons");
        store.Save();

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.False(store.IsDirty);
        // Open and not Reopen, because Reopen would save first and hide a DeleteAll that had not
        // written.
        var back = Open();
        Assert.Equal(0, back.Count);
        Assert.False(back.HasKey("GameScore"));
    }

    [Fact]
    public void Sets_are_batched_until_a_save()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(PrefsPath));
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        store.SetInt("a", 1); // same value: nothing to write
        Assert.False(store.IsDirty);
        store.SetInt("a", 2);
        Assert.Equal(1, Open().GetInt("a"));
    }

    public enum Damage { CutShort, Garbage, FlippedByte, Empty, ZeroFilled }

    private static byte[] Spoil(byte[] good, Damage damage)
    {
        switch (damage)
        {
            case Damage.CutShort:
                return good[..(good.Length / 2)];
            case Damage.Garbage:
                var rng = new Random(7);
                var junk = new byte[300];
                rng.NextBytes(junk);
                return junk;
            case Damage.FlippedByte:
                var flipped = (byte[])good.Clone();
                // Turns over one bit in the middle byte. The length stays right and the rest is
                // intact, so the store has to check the content itself to notice.
                flipped[good.Length / 2] ^= 0x04;
                return flipped;
            case Damage.Empty:
                return [];
            default:
                return new byte[good.Length];
        }
    }

    [Theory]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.FlippedByte)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.ZeroFilled)]
    public void A_damaged_file_is_logged_kept_aside_and_the_good_backup_is_used(Damage damage)
    {
        var store = Open();
        store.SetInt("GameScore", 100);
        store.SetString("ControlMode", "Buttons");
        store.Save();
        store.SetInt("GameScore", 250);
        store.Save(); // the first save is now the backup
        // The backup now holds 100 and the main file 250, so the value read later tells which one
        // was used.
        byte[] backupBytes = File.ReadAllBytes(PrefsPath + ".bak");
        byte[] spoiled = Spoil(File.ReadAllBytes(PrefsPath), damage);
        File.WriteAllBytes(PrefsPath, spoiled);

        var back = Open();
        Assert.Equal(100, back.GetInt("GameScore"));
        Assert.Equal("Buttons", back.GetString("ControlMode"));
        Assert.Equal(1, log.Count);
        Assert.True(log.Contains("is damaged", LogLevel.Error));
        Assert.True(log.Contains("using the backup", LogLevel.Error));
        Assert.Equal(spoiled, File.ReadAllBytes(PrefsPath + ".corrupt"));

        // The next save rebuilds the main file and leaves the good backup alone.
        Assert.True(back.Save());
        // A normal save moves the main file into the backup's place. Here the main file was
        // spoiled, and replacing the backup would give up the only good copy.
        Assert.Equal(backupBytes, File.ReadAllBytes(PrefsPath + ".bak"));
        Assert.Equal(100, Open().GetInt("GameScore"));
        // Still one entry, so the last open read the rebuilt main file and did not fall back
        // again.
        Assert.Equal(1, log.Count);
    }

    [Fact]
    public void Garbage_with_no_backup_starts_empty_and_a_second_damage_does_not_clobber_the_first()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "GameScore=999999\n");

        var store = Open();
        Assert.Equal(0, store.Count);
        Assert.True(log.Contains("no backup", LogLevel.Error));
        Assert.Equal("GameScore=999999\n", File.ReadAllText(PrefsPath + ".corrupt"));

        File.WriteAllText(PrefsPath, "prefs 1\ni\tGameScore\t5\n"); // cut before its closing line
        Assert.Equal(0, Open().Count);
        // The name .corrupt is taken, so the second damaged file gets a number and the first stays
        // as evidence.
        Assert.True(File.Exists(PrefsPath + ".corrupt1"));
        Assert.Equal("GameScore=999999\n", File.ReadAllText(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void Damaged_main_and_backup_both_kept_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "junk");
        File.WriteAllText(PrefsPath + ".bak", "more junk");

        var store = Open();
        Assert.Equal(0, store.Count);
        Assert.Equal(1, log.Count);
        Assert.True(log.Contains("backup is damaged too", LogLevel.Error));
        Assert.Equal("junk", File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal("more junk", File.ReadAllText(PrefsPath + ".bak.corrupt"));
    }

    [Fact]
    public void A_crash_between_the_two_renames_falls_back_to_the_backup()
    {
        var store = Open();
        store.SetInt("CurrentVehicle", 3);
        store.Save();
        store.SetInt("CurrentVehicle", 4);
        store.Save();
        // As if the process died after moving the main file to the backup but before the new file landed.
        File.Move(PrefsPath, PrefsPath + ".tmp", overwrite: true);
        // Leaves no main file, a backup with 3 and a half-written temporary file. The .tmp must
        // not be taken for the newer state, so 4 is lost and 3 comes back, with a warning and not
        // an error.
        File.WriteAllText(PrefsPath + ".tmp", "prefs 1\ni\tCurrentVe");

        var back = Open();
        Assert.Equal(3, back.GetInt("CurrentVehicle"));
        Assert.True(log.Contains("is missing", LogLevel.Warning));
    }

    [Fact]
    public void A_failed_save_is_logged_once_keeps_the_changes_and_never_throws()
    {
        // A plain file stands where a folder is needed, so no save can succeed. Both saves fail
        // but one entry is logged, and the changes stay in memory and dirty so that a later save
        // can still write them.
        string blocked = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new PreferenceStore(Path.Combine(blocked, "prefs.txt"), log);
        store.SetInt("GameScore", 10);
        Assert.False(store.Save());
        store.SetInt("GameScore", 11);
        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.Equal(11, store.GetInt("GameScore"));
        Assert.Equal(1, log.Count);
        Assert.True(log.Contains("could not save", LogLevel.Error));
    }

    [Fact]
    public void The_runtime_saves_a_dirty_store_at_frame_end_at_most_once_a_second_and_on_dispose()
    {
        using (var rt = new Runtime())
        {
            rt.Prefs = Open();
            rt.Prefs.SetInt("GameScore", 1);
            rt.Frame(0.02f);
            // The first dirty frame saves at once. The next comes 0.02 seconds later, inside the
            // one-second wait, so the disk still shows 1 until RunSeconds has gone 1.1 seconds
            // further.
            Assert.Equal(1, Open().GetInt("GameScore"));

            rt.Prefs.SetInt("GameScore", 2);
            rt.Frame(0.02f);
            Assert.Equal(1, Open().GetInt("GameScore"));
            rt.RunSeconds(1.1f);
            Assert.Equal(2, Open().GetInt("GameScore"));

            // No frame runs after this set, so only closing the runtime can write the 3.
            rt.Prefs.SetInt("GameScore", 3);
        }
        Assert.Equal(3, Open().GetInt("GameScore"));
    }
}
