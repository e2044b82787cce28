namespace Engine.Prefs;

/// <summary>
/// The one-writer rule of a preference file: a lock file beside it ("prefs.txt.lock"), held open
/// exclusively for as long as the store lives. A second copy of the game cannot take it and so never
/// overwrites the first copy's progress. Stores in one process share the lock (counted), since they
/// are one program's business. The lock file is never deleted: removing it would let two copies hold
/// two different files.
/// </summary>
internal sealed class WriterLock
{
    private static readonly Dictionary<string, WriterLock> Held = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly FileStream stream;
    private int users;

    private WriterLock(string path, FileStream stream)
    {
        this.path = path;
        this.stream = stream;
    }

    public enum Outcome { Taken, HeldElsewhere, Failed }

    /// <summary>Takes (or shares, within this process) the lock at <paramref name="lockPath"/>.</summary>
    public static Outcome TryTake(string lockPath, out WriterLock? taken, out string? problem)
    {
        lock (Held)
        {
            if (Held.TryGetValue(lockPath, out var existing))
            {
                existing.users++;
                taken = existing;
                problem = null;
                return Outcome.Taken;
            }
            try
            {
                var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                taken = new WriterLock(lockPath, stream) { users = 1 };
                Held[lockPath] = taken;
                problem = null;
                return Outcome.Taken;
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                taken = null;
                problem = $"another copy of the game holds {lockPath}";
                return Outcome.HeldElsewhere;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                taken = null;
                problem = e.Message;
                return Outcome.Failed;
            }
        }
    }

    public void Release()
    {
        lock (Held)
        {
            if (--users > 0)
                return;
            Held.Remove(path);
            stream.Dispose();
        }
    }

    /// <summary>EWOULDBLOCK from flock on Linux (11) and macOS (35); a sharing or lock violation on Windows.</summary>
    private static bool IsSharingViolation(IOException e)
        => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
