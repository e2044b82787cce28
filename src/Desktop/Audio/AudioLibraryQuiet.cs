using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// <summary>
/// Keeps the sound library's own complaints off the console. On Linux the audio backend opens ALSA,
/// which prints a few dozen "ALSA lib" lines to stderr when there is no sound card; the game says so in
/// one line of its own instead. The handler goes into the same libasound the backend loads (the loader
/// hands out one copy per process), and our handle keeps the library, and so the handler, in place.
/// </summary>
internal static unsafe class AudioLibraryQuiet
{
    private const string AlsaLibrary = "libasound.so.2";
    private static bool applied;

    /// <summary>True when ALSA's messages are now dropped (false off Linux or without libasound).</summary>
    public static bool Apply()
    {
        if (applied)
            return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(AlsaLibrary, out IntPtr alsa))
            return false;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr set))
            return false;
        // snd_lib_error_handler_t is variadic; on the C calling conventions the extra arguments are
        // the caller's to clean up, so a handler that takes the fixed ones and ignores the rest is sound.
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set;
        applied = setHandler(&Ignore) == 0;
        return applied;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
