using Engine.Logging;

namespace Engine.Prefs;

public sealed partial class PreferenceStore
{
    private const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt";
    private const string LockSuffix = ".lock";

    /// <summary>Damaged copies kept beside a file; older ones are deleted, so a file damaged at every start never stops saving.</summary>
    public const int KeptDamagedCopies = 5;

    private bool saveFailureLogged;
    private WriterLock? writerLock;
    private string? readOnlyReason;
    private (long Length, DateTime Written)? lastWritten;

    /// <summary>
    /// Opens the store kept at <paramref name="path"/> (a link is followed: saves write through to its
    /// target). The store takes the file's writer lock first; a second copy of the game finds it held,
    /// reads the file but saves nothing (<see cref="HeldByAnotherCopy"/>). Saving writes a temporary file
    /// of its own beside it, flushes it to the disk, keeps the current good file as the backup
    /// (path + ".bak"), renames the new one into place and flushes the folder, so a crash or a power cut
    /// at any point leaves either the new file or the last good one. A damaged file is never used
    /// and never becomes the backup: it is moved aside (path + ".corrupt"; only the newest
    /// <see cref="KeptDamagedCopies"/> are kept), logged on one line, and the store continues from the backup
    /// when that is good, else empty. A file that cannot be read (not a regular file, no permission,
    /// held by another program) is not damaged: it is left where it is, the store runs with defaults
    /// and saves nothing (<see cref="SaveProblem"/>).
    /// </summary>
    public PreferenceStore(string path, Log log) : this(log)
    {
        FilePath = Path.GetFullPath(path);
        DataPath = FilePath;
        string? target = FollowLinks(FilePath, out string? linkProblem);
        if (target is null)
        {
            StopSaving($"{FilePath} is a link that cannot be followed ({linkProblem})");
            log.Error($"Preferences: {readOnlyReason}; the game runs with defaults and saves nothing.");
            return;
        }
        DataPath = target;
        // Nothing is written beside something that is not a file (a link to a device, a FIFO): no lock either.
        if (FileChecks.KindOf(DataPath, out _) != FileKind.Other)
            TakeLock();
        Load();
    }

    /// <summary>The file actually read and written: <see cref="FilePath"/> with its links followed.</summary>
    private string DataPath { get; } = "";

    private string BackupPath => DataPath + BackupSuffix;

    /// <summary>True when another copy of the game holds this file's writer lock: this store reads but never saves.</summary>
    public bool HeldByAnotherCopy { get; private set; }

    /// <summary>Why progress is not being saved (a file that cannot be read, another copy, a failed save), or null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Releases the writer lock (the file stays as last saved).</summary>
    public void Dispose()
    {
        writerLock?.Release();
        writerLock = null;
    }

    private void StopSaving(string reason)
    {
        readOnlyReason ??= reason;
        SaveProblem = reason;
    }

    private static string? FollowLinks(string path, out string? problem)
    {
        problem = null;
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target is null ? path : Path.GetFullPath(target.FullName);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Takes the writer lock; false when it could not be taken for a reason other than another copy.</summary>
    private bool TakeLock()
    {
        if (writerLock is not null)
            return true;
        try
        {
            string? dir = Path.GetDirectoryName(DataPath);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
        switch (WriterLock.TryTake(DataPath + LockSuffix, out writerLock, out string? problem))
        {
            case WriterLock.Outcome.HeldElsewhere:
                HeldByAnotherCopy = true;
                StopSaving(problem!);
                log.Error($"Preferences: {problem}; this copy reads {FilePath} but saves nothing, so the other copy's progress is kept.");
                return false;
            case WriterLock.Outcome.Taken:
                RemoveStaleTemps();
                return true;
            default:
                return false;
        }
    }

    private void Load()
    {
        string path = DataPath;
        var main = Read(path);
        if (main.State == ReadState.Good)
        {
            Fill(main.Values!);
            Remember();
            return;
        }
        if (main.State == ReadState.Refused)
        {
            StopSaving($"{FilePath} cannot be read");
            log.Error($"Preferences: {FilePath} cannot be read ({main.Problem}); it is left as it is, and the game runs with defaults and saves nothing.");
            return;
        }

        var backup = Read(BackupPath);
        if (backup.State == ReadState.Refused)
        {
            StopSaving($"{BackupPath} cannot be read");
            string mainSays = main.State == ReadState.Damaged ? $"is damaged ({main.Problem})" : "is missing";
            log.Error($"Preferences: {FilePath} {mainSays} and the backup cannot be read ({backup.Problem}); both are left as they are, and the game runs with defaults and saves nothing.");
            return;
        }

        // Only the lock holder renames: a second copy leaves every file where it is.
        bool mayMove = readOnlyReason is null;
        string? mainAside = main.State == ReadState.Damaged && mayMove ? MoveAside(path) : null;
        string? backupAside = backup.State == ReadState.Damaged && mayMove ? MoveAside(BackupPath) : null;

        string outcome;
        if (backup.State == ReadState.Good)
        {
            Fill(backup.Values!);
            // Rewrite the main file from the backup on the next save; the backup itself stays as it is.
            IsDirty = true;
            outcome = $"using the backup {BackupPath}";
        }
        else if (backup.State == ReadState.Damaged)
        {
            outcome = $"the backup is damaged too ({backup.Problem}{Aside(backupAside, mayMove)}); starting with no saved preferences";
        }
        else
        {
            outcome = "there is no backup; starting with no saved preferences";
        }

        if (main.State == ReadState.Damaged)
            log.Error($"Preferences: {FilePath} is damaged ({main.Problem}){Aside(mainAside, mayMove)}; {outcome}.");
        else if (backup.State != ReadState.Missing)
            log.Warning($"Preferences: {FilePath} is missing; {outcome}.");
    }

    private static string Aside(string? movedTo, bool tried)
        => !tried ? ", left where it is" : movedTo is null ? ", and could not be moved aside" : $", kept as {movedTo}";

    private void Fill(Dictionary<string, PreferenceValue> loaded)
    {
        foreach (var (k, v) in loaded)
            values[k] = v;
    }

    /// <summary>
    /// Writes the store to disk if anything changed. Never throws: a failure is logged (once until a
    /// save succeeds), shown in <see cref="SaveProblem"/>, and the store stays dirty.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty)
            return true;
        if (readOnlyReason is not null)
            return false;
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }

        string temp = $"{DataPath}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            if (!TakeLock())
            {
                if (readOnlyReason is not null)
                    return false;
                throw new IOException($"the folder of {DataPath} cannot be created or locked");
            }

            byte[] bytes = PreferenceFile.Serialize(values);
            if (bytes.Length > PreferenceFile.MaxBytes)
                throw new IOException($"the preferences take {bytes.Length} bytes, more than the {PreferenceFile.MaxBytes} a preference file may hold");
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            MoveCurrentToBackup();
            File.Move(temp, DataPath, overwrite: true);
            // Without this a power cut can undo the renames and bring the previous file back.
            FileChecks.SyncFolder(Path.GetDirectoryName(DataPath)!);
            Remember();

            IsDirty = false;
            saveFailureLogged = false;
            SaveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            SaveProblem = $"could not save {FilePath}";
            if (!saveFailureLogged)
                log.Error($"Preferences: could not save {FilePath} ({e.Message}); the previous file is kept and changes stay in memory.");
            saveFailureLogged = true;
            return false;
        }
    }

    /// <summary>
    /// The current file becomes the backup. A file this store wrote or loaded (same size and time) is
    /// kept without reading it again; one changed behind our back is checked first, so damage never
    /// replaces the good backup.
    /// </summary>
    private void MoveCurrentToBackup()
    {
        string path = DataPath;
        switch (FileChecks.KindOf(path, out long size))
        {
            case FileKind.Missing:
                return;
            case FileKind.Other:
                throw new IOException($"{path} is not a regular file and is left as it is");
        }
        if (lastWritten is { } known && known.Length == size && known.Written == File.GetLastWriteTimeUtc(path))
        {
            KeepAsBackup(path);
            return;
        }
        var current = Read(path);
        switch (current.State)
        {
            case ReadState.Good:
                KeepAsBackup(path);
                return;
            case ReadState.Refused:
                throw new IOException($"{path} cannot be read ({current.Problem}) and is left as it is");
            case ReadState.Damaged:
                string? aside = MoveAside(path) ?? throw new IOException($"{path} is damaged ({current.Problem}) and could not be moved aside");
                log.Error($"Preferences: {path} was damaged before saving ({current.Problem}), kept as {aside}; the backup is left as it was.");
                return;
        }
    }

    /// <summary>
    /// The current file becomes the backup. Where the file system allows, through a second name, so the
    /// main file is never missing, not even between the two renames of a save.
    /// </summary>
    private void KeepAsBackup(string path)
    {
        string link = $"{BackupPath}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}";
        if (FileChecks.HardLink(path, link))
            File.Move(link, BackupPath, overwrite: true);
        else
            File.Move(path, BackupPath, overwrite: true);
    }

    private void Remember()
    {
        try
        {
            var info = new FileInfo(DataPath);
            lastWritten = info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lastWritten = null;
        }
    }

    private enum ReadState { Missing, Good, Damaged, Refused }

    private readonly record struct ReadResult(ReadState State, Dictionary<string, PreferenceValue>? Values, string? Problem);

    /// <summary>
    /// Reads a file of at most <see cref="PreferenceFile.MaxBytes"/>: Good with its values, Damaged
    /// (bad contents, or too big to be ours), Refused (not a regular file, or it cannot be opened),
    /// or Missing.
    /// </summary>
    private static ReadResult Read(string path)
    {
        switch (FileChecks.KindOf(path, out long size))
        {
            case FileKind.Missing:
                return default;
            case FileKind.Other:
                return new ReadResult(ReadState.Refused, null, "it is not a regular file");
        }
        if (size > PreferenceFile.MaxBytes)
            return TooBig(size);

        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var buffer = new byte[PreferenceFile.MaxBytes + 1];
            int total = 0;
            int n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0)
                total += n;
            if (total > PreferenceFile.MaxBytes)
                return TooBig(total);
            bytes = buffer[..total];
        }
        catch (FileNotFoundException)
        {
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(ReadState.Refused, null, $"it cannot be opened: {e.Message}");
        }

        try
        {
            return new ReadResult(ReadState.Good, PreferenceFile.Parse(bytes), null);
        }
        catch (FormatException e)
        {
            return new ReadResult(ReadState.Damaged, null, e.Message);
        }
    }

    private static ReadResult TooBig(long size)
        => new(ReadState.Damaged, null, $"it is {size} bytes, more than the {PreferenceFile.MaxBytes} a preference file may hold");

    /// <summary>
    /// Renames a damaged file to the next ".corrupt" name (".corrupt", ".corrupt1", ...), then deletes all but
    /// the newest <see cref="KeptDamagedCopies"/>; null if it could not be moved.
    /// </summary>
    private static string? MoveAside(string path)
    {
        string dir = Path.GetDirectoryName(path)!;
        string stem = Path.GetFileName(path) + CorruptSuffix;
        var numbers = new List<int>();
        try
        {
            foreach (string f in Directory.EnumerateFiles(dir, stem + "*"))
            {
                string rest = Path.GetFileName(f)[stem.Length..];
                if (rest.Length == 0)
                    numbers.Add(0);
                else if (rest.Length < 10 && rest.All(char.IsAsciiDigit) && rest[0] != '0')
                    numbers.Add(int.Parse(rest, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        int next = numbers.Count == 0 ? 0 : numbers.Max() + 1;
        string target = CopyName(path, next);
        try
        {
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        numbers.Sort();
        for (int i = 0; i < numbers.Count - (KeptDamagedCopies - 1); i++)
            TryDelete(CopyName(path, numbers[i]));
        return target;
    }

    private static string CopyName(string path, int n) => n == 0 ? path + CorruptSuffix : $"{path}{CorruptSuffix}{n}";

    /// <summary>Temporary files left by a copy that was killed mid-save; only the lock holder writes them, so they are ours to clear.</summary>
    private void RemoveStaleTemps()
    {
        try
        {
            string dir = Path.GetDirectoryName(DataPath)!;
            string name = Path.GetFileName(DataPath);
            foreach (string f in Directory.EnumerateFiles(dir, name + ".*" + TempSuffix))
                TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take space; the next start tries again.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only our own files beside the store; a later save or start tries again.
        }
    }
}
