using Engine.Logging;

namespace Engine.Prefs;

public sealed partial class PreferenceStore
{
    private const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt";
    private bool saveFailureLogged;

    /// <summary>
    /// Opens the store kept at <paramref name="path"/>. Saving writes a temporary file beside it,
    /// flushes it to the disk, moves the current good file to the backup (path + ".bak") and renames
    /// the new one into place, so a crash at any point leaves either the new file or the last good
    /// one. A file that cannot be read back is never used, never deleted and never becomes the
    /// backup: it is moved aside (path + ".corrupt"), logged on one line, and the store continues
    /// from the backup when that is good, else empty.
    /// </summary>
    public PreferenceStore(string path, Log log) : this(log)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    private string BackupPath => FilePath + BackupSuffix;

    private void Load()
    {
        string path = FilePath!;
        var main = Read(path);
        if (main.Values is not null)
        {
            Fill(main.Values);
            return;
        }

        var backup = Read(BackupPath);
        string? mainAside = main.Problem is null ? null : MoveAside(path);
        string? backupAside = backup.Problem is null ? null : MoveAside(BackupPath);

        string outcome;
        if (backup.Values is not null)
        {
            Fill(backup.Values);
            // Rewrite the main file from the backup on the next save; the backup itself stays as it is.
            IsDirty = true;
            outcome = $"using the backup {BackupPath}";
        }
        else if (backup.Problem is not null)
        {
            outcome = $"the backup is damaged too ({backup.Problem}{Aside(backupAside)}); starting with no saved preferences";
        }
        else
        {
            outcome = "there is no backup; starting with no saved preferences";
        }

        if (main.Problem is not null)
            log.Error($"Preferences: {path} is damaged ({main.Problem}){Aside(mainAside)}; {outcome}.");
        else if (backup.Values is not null || backup.Problem is not null)
            log.Warning($"Preferences: {path} is missing; {outcome}.");
    }

    private static string Aside(string? movedTo) => movedTo is null ? ", and could not be moved aside" : $", kept as {movedTo}";

    private void Fill(Dictionary<string, PreferenceValue> loaded)
    {
        foreach (var (k, v) in loaded)
            values[k] = v;
    }

    /// <summary>Writes the store to disk if anything changed. Never throws: a failure is logged (once until a save succeeds) and the store stays dirty.</summary>
    public bool Save()
    {
        if (!IsDirty)
            return true;
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }

        string path = FilePath;
        string temp = path + TempSuffix;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);

            byte[] bytes = PreferenceFile.Serialize(values);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                var current = Read(path);
                if (current.Values is not null)
                {
                    File.Move(path, BackupPath, overwrite: true);
                }
                else
                {
                    // Someone else damaged it since we loaded: keep it for inspection, and keep the good backup.
                    string? aside = MoveAside(path);
                    if (aside is null)
                        throw new IOException($"{path} is damaged ({current.Problem}) and could not be moved aside");
                    log.Error($"Preferences: {path} was damaged before saving ({current.Problem}), kept as {aside}; the backup is left as it was.");
                }
            }
            File.Move(temp, path, overwrite: true);

            IsDirty = false;
            saveFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            if (!saveFailureLogged)
                log.Error($"Preferences: could not save {path} ({e.Message}); the previous file is kept and changes stay in memory.");
            saveFailureLogged = true;
            return false;
        }
    }

    private readonly record struct ReadResult(Dictionary<string, PreferenceValue>? Values, string? Problem);

    /// <summary>Values of a good file; a problem text for a damaged or unreadable one; neither for a missing one.</summary>
    private static ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return default;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, $"unreadable: {e.Message}");
        }

        try
        {
            return new ReadResult(PreferenceFile.Parse(bytes), null);
        }
        catch (FormatException e)
        {
            return new ReadResult(null, e.Message);
        }
    }

    /// <summary>Renames a damaged file to the first free ".corrupt" name; null if it could not be moved.</summary>
    private static string? MoveAside(string path)
    {
        for (int n = 0; n < 100; n++)
        {
            string target = n == 0 ? path + CorruptSuffix : $"{path}{CorruptSuffix}{n}";
            if (File.Exists(target))
                continue;
            try
            {
                File.Move(path, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only our own partial temporary file; the next save overwrites it.
        }
    }
}
