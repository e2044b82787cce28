using System.Runtime.InteropServices;

namespace Engine.Prefs;

public enum FileKind { Missing, Regular, Other }

/// <summary>
/// What the preference store asks of the file system before it opens anything: the kind of a path
/// (opening a FIFO would block start-up, a device would read forever) and a folder flush after a
/// rename, so a power cut cannot bring the previous file back. Linux answers through libc; other
/// platforms fall back to what .NET can tell.
/// </summary>
internal static partial class FileChecks
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>The kind of <paramref name="path"/> after following links, and its size when it is a regular file.</summary>
    public static FileKind KindOf(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Span<byte> buffer = stackalloc byte[256];
                if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, ref MemoryMarshal.GetReference(buffer)) != 0)
                    return File.Exists(path) || Directory.Exists(path) ? FileKind.Other : FileKind.Missing;
                int mode = BitConverter.ToUInt16(buffer[ModeOffset..]);
                if ((mode & TypeMask) != RegularType)
                    return FileKind.Other;
                size = BitConverter.ToInt64(buffer[SizeOffset..]);
                return FileKind.Regular;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old libc without statx: fall through to what .NET can tell.
            }
        }
        if (Directory.Exists(path))
            return FileKind.Other;
        var info = new FileInfo(path);
        if (!info.Exists)
            return FileKind.Missing;
        size = info.Length;
        return FileKind.Regular;
    }

    /// <summary>Flushes a folder's entries to the disk; false where the platform cannot or the flush failed.</summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            int fd = Open(folder, 0);
            if (fd < 0)
                return false;
            bool ok = Fsync(fd) == 0;
            _ = Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>A second name for a file (a hard link); false where the platform or the file system has none.</summary>
    public static bool HardLink(string existing, string newName)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            return Link(existing, newName) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string existing, string newName);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
