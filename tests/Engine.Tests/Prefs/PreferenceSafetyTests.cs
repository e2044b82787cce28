/*
 * Checks that the preference store does no harm when its path is locked, unreadable, linked,
 * oversized, damaged or not a regular file. Each test sets up the situation in its own temporary
 * folder, opens a store there and compares the files on disk and the log with what is expected.
 * SeedPoints gives the usual starting state, OpenBounded turns a blocked open into a failure, and
 * AssertRefusedAndKept holds the checks for a path the store must refuse. Log entries are counted
 * exactly, so tests clear the log between phases.
 */
using System.Diagnostics;
using Engine.Logging;
using Engine.Prefs;

namespace Engine.Tests.Prefs;

/// <summary>Runs only where file permissions bind the test process (not as root, not on Windows).</summary>
public sealed class PermissionsBindFactAttribute : FactAttribute
{
    public PermissionsBindFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "Unix permissions only";
        else if (Environment.IsPrivilegedProcess)
            Skip = "running as root: permissions do not stop root; the exclusively opened file covers this case";
    }
}

/// <summary>Files the player or another program put in the store's way: none of them may cost saved progress.</summary>
public sealed class PreferenceSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's files
    /// or log entries.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-safety-").FullName;
    private readonly Log log = new();

    private string PrefsPath => Path.Combine(dir, "prefs.txt");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A saved file with 13316 points, a backup of 500, and the lock released again.</summary>
    private byte[] SeedPoints()
    {
        using (var store = new PreferenceStore(PrefsPath, log))
        {
            store.SetInt("GameScore", 500);
            Assert.True(store.Save());
            // The second save moves the 500 into the backup, so the number read tells which file
            // it came from: 13316 from the main file, 500 from the backup.
            store.SetInt("GameScore", 13316);
            Assert.True(store.Save());
        }
        log.Clear();
        return File.ReadAllBytes(PrefsPath);
    }

    /// <summary>
    /// Sorted by ordinal so that two snapshots compare equal whatever order the system lists the
    /// folder in.
    /// </summary>
    private string[] Beside() => Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Opens the store on a worker so a path that blocks (a FIFO) fails the test instead of hanging it.</summary>
    private PreferenceStore OpenBounded()
    {
        var open = Task.Run(() => new PreferenceStore(PrefsPath, log));
        Assert.True(open.Wait(TimeSpan.FromSeconds(20)), "opening the store blocked");
        return open.Result;
    }

    [Fact]
    public void A_second_copy_reads_the_file_but_never_saves_or_moves_anything()
    {
        byte[] saved = SeedPoints();
        File.WriteAllText(PrefsPath + ".tmp", "another writer's temporary file");
        // Holding the lock file with FileShare.None plays the other running copy. It is opened
        // before the snapshot because opening may create the file.
        using var otherCopy = new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        string[] before = Beside();

        using var second = OpenBounded();
        Assert.True(second.HeldByAnotherCopy);
        Assert.Equal(13316, second.GetInt("GameScore"));
        second.SetInt("GameScore", 0);
        Assert.False(second.Save());
        // DeleteAll writes to disk at once in a store that may save, so it has to be held back
        // here just like Save.
        second.DeleteAll();

        Assert.NotNull(second.SaveProblem);
        Assert.True(log.Contains("another copy", LogLevel.Error));
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
        Assert.Equal(before, Beside());
        Assert.Equal("another writer's temporary file", File.ReadAllText(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_second_copy_leaves_a_damaged_file_where_it_is_and_reads_the_backup()
    {
        SeedPoints();
        File.WriteAllText(PrefsPath, "junk");
        using var otherCopy = new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        using var second = OpenBounded();
        // 500 can come only from the backup, as the main file is junk. The junk must stay in place
        // because this copy does not hold the lock.
        Assert.Equal(500, second.GetInt("GameScore"));
        Assert.Equal("junk", File.ReadAllText(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void Temporary_files_are_the_writers_own_and_a_killed_writers_are_cleared_at_the_next_start()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsPath + ".tmp", "another writer's temporary file");
        // A name of this longer form, with an extra part before .tmp, is cleared as the store's
        // own leftover; the plain .tmp above must survive.
        File.WriteAllText(PrefsPath + ".4242-0123456789abcdef.tmp", "left by a copy killed mid-save");

        using (var store = new PreferenceStore(PrefsPath, log))
        {
            store.SetInt("GameScore", 7);
            Assert.True(store.Save());
            store.SetInt("GameScore", 8);
            Assert.True(store.Save());
        }

        Assert.Equal("another writer's temporary file", File.ReadAllText(PrefsPath + ".tmp"));
        // The longer-named leftover is gone and neither save left a temporary file. The lock file
        // stays on disk after the store closes; only the hold on it ends.
        Assert.Equal(["prefs.txt", "prefs.txt.bak", "prefs.txt.lock", "prefs.txt.tmp"], Beside());
        using var back = new PreferenceStore(PrefsPath, log);
        Assert.Equal(8, back.GetInt("GameScore"));
        Assert.Equal(0, log.Count);
    }

    /// <summary>The file is left as it was, nothing is moved aside, defaults run in memory and saving says it is off.</summary>
    private void AssertRefusedAndKept(PreferenceStore store, byte[]? saved, string fragment)
    {
        // Zero also means the backup was not used: after SeedPoints one with 500 exists, but a
        // file that is merely unreadable must not be replaced by older progress.
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(1, log.Count);
        Assert.True(log.Contains(fragment, LogLevel.Error), log.Count > 0 ? log[0].Message : "nothing logged");
        store.SetInt("GameScore", 1);
        Assert.False(store.Save());
        Assert.DoesNotContain(Beside(), n => n.Contains(".corrupt", StringComparison.Ordinal));
        // Null skips the comparison, for a path that cannot be read while the store is open.
        if (saved is not null)
            Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void A_file_another_program_holds_exclusively_is_not_damaged_and_keeps_its_points()
    {
        byte[] saved = SeedPoints();
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            using var store = OpenBounded();
            AssertRefusedAndKept(store, null, "cannot be read");
        }
        // Read after the refused store was closed with GameScore 1 still unsaved, so this also
        // shows that closing it wrote nothing over the 13316.
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
        log.Clear();
        using var later = new PreferenceStore(PrefsPath, log);
        Assert.Equal(13316, later.GetInt("GameScore"));
        Assert.Equal(0, log.Count);
    }

    [PermissionsBindFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_the_player_may_not_read_is_not_damaged_and_keeps_its_points()
    {
        byte[] saved = SeedPoints();
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        try
        {
            using var store = OpenBounded();
            AssertRefusedAndKept(store, null, "cannot be read");
        }
        finally
        {
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
    }

    public enum NotAFile { Fifo, DeviceLink, Folder }

    [Theory]
    [InlineData(NotAFile.Fifo)]
    [InlineData(NotAFile.DeviceLink)]
    [InlineData(NotAFile.Folder)]
    public void Only_a_regular_file_is_read_anything_else_is_left_alone_with_defaults(NotAFile kind)
    {
        switch (kind)
        {
            case NotAFile.Fifo:
                using (var mk = Process.Start("mkfifo", PrefsPath))
                    mk.WaitForExit();
                break;
            case NotAFile.DeviceLink:
                // /dev/zero has no end, so a store that read it to end of file would not return.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(PrefsPath);
                break;
        }
        using var store = OpenBounded();
        AssertRefusedAndKept(store, null, "not a regular file");
        Assert.Equal(kind == NotAFile.Folder, Directory.Exists(PrefsPath));
        // Companion files of a link go beside its target, as the linked-file test shows for the
        // backup, so the refusal has to come before a lock file is made in either place.
        Assert.False(File.Exists("/dev/zero.lock"));
        Assert.False(File.Exists(PrefsPath + ".lock"));
    }

    [Fact]
    public void A_file_past_the_size_cap_is_damaged_the_backup_is_used_and_saving_goes_on()
    {
        SeedPoints();
        // The content is well formed, but the padding alone fills MaxBytes, so size is what makes
        // it unacceptable. Reading 99 below would mean the cap was ignored.
        var huge = new Dictionary<string, PreferenceValue>
        {
            ["GameScore"] = new(PreferenceKind.Int, 99, 0f, null),
            ["Padding"] = new(PreferenceKind.String, 0, 0f, new string('x', PreferenceFile.MaxBytes)),
        };
        byte[] big = PreferenceFile.Serialize(huge);
        File.WriteAllBytes(PrefsPath, big);

        using var store = OpenBounded();
        Assert.Equal(500, store.GetInt("GameScore"));
        Assert.True(log.Contains("more than the 65536", LogLevel.Error));
        Assert.Equal(big.Length, new FileInfo(PrefsPath + ".corrupt").Length);
        Assert.True(store.Save());

        // A store grown past the cap is not written: the next start could not read it.
        store.SetString("Padding", new string('y', PreferenceFile.MaxBytes));
        byte[] kept = File.ReadAllBytes(PrefsPath);
        Assert.False(store.Save());
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(kept, File.ReadAllBytes(PrefsPath));
        store.DeleteKey("Padding");
        Assert.True(store.Save());
        Assert.Null(store.SaveProblem);
    }

    [Fact]
    public void A_file_damaged_at_every_start_never_stops_saving_and_only_the_newest_copies_are_kept()
    {
        Directory.CreateDirectory(dir);
        // Start 0 leaves .corrupt, start 1 .corrupt1, and so on to .corrupt119. The number keeps
        // rising while older copies are deleted, so file number n holds the text "damage n".
        // Finding .corrupt115 at the end needs KeptDamagedCopies to be at least 5.
        for (int start = 0; start < 120; start++)
        {
            File.WriteAllText(PrefsPath, $"damage {start}");
            using var store = new PreferenceStore(PrefsPath, log);
            store.SetInt("Starts", start);
            Assert.True(store.Save(), $"start {start} could not save");
        }
        var copies = Beside().Where(n => n.StartsWith("prefs.txt.corrupt", StringComparison.Ordinal)).ToArray();
        Assert.Equal(PreferenceStore.KeptDamagedCopies, copies.Length);
        Assert.Equal("damage 119", File.ReadAllText(PrefsPath + ".corrupt119"));
        Assert.Equal("damage 115", File.ReadAllText(PrefsPath + ".corrupt115"));
    }

    [Fact]
    public void A_linked_file_is_written_through_to_its_target()
    {
        string realDir = Path.Combine(dir, "synced");
        Directory.CreateDirectory(realDir);
        string target = Path.Combine(realDir, "prefs.txt");
        // The target does not exist yet, so the store starts from a dangling link and its first
        // save has to create the file the link names.
        File.CreateSymbolicLink(PrefsPath, target);

        using (var store = new PreferenceStore(PrefsPath, log))
        {
            store.SetInt("GameScore", 1);
            Assert.True(store.Save());
            store.SetInt("GameScore", 2);
            Assert.True(store.Save());
        }

        // A save that renamed its new file over PrefsPath would have replaced the link with a
        // plain file.
        Assert.Equal(target, File.ResolveLinkTarget(PrefsPath, returnFinalTarget: false)?.FullName);
        Assert.True(File.Exists(target + ".bak"));
        using var fromTarget = new PreferenceStore(target, log);
        Assert.Equal(2, fromTarget.GetInt("GameScore"));
        Assert.Equal(0, log.Count);
    }

    [Fact]
    public void Path_kinds_are_told_apart_and_a_folder_flushes()
    {
        string file = Path.Combine(dir, "file");
        File.WriteAllBytes(file, new byte[1234]);
        Assert.Equal(FileKind.Regular, FileChecks.KindOf(file, out long size));
        Assert.Equal(1234, size);
        Assert.Equal(FileKind.Missing, FileChecks.KindOf(Path.Combine(dir, "none"), out _));
        Assert.Equal(FileKind.Other, FileChecks.KindOf(dir, out _));
        Assert.Equal(FileKind.Other, FileChecks.KindOf("/dev/zero", out _));
        Assert.True(FileChecks.SyncFolder(dir));
        Assert.False(FileChecks.SyncFolder(Path.Combine(dir, "none")));
    }
}
