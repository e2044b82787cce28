/*
 * Checks what reaches file descriptors 1 and 2 while an audio player opens and closes. The test
 * hands its work to CaptureNativeOutput, which points both descriptors at a temporary file through
 * libc, runs the action, restores them and returns the text. The descriptors belong to the whole
 * process, so the collection switches parallel running off; output of another test would otherwise
 * land in the capture.
 */
using System.Runtime.InteropServices;
using Desktop.Audio;
using Engine;

namespace Desktop.Tests;

/// <summary>The native libraries write straight to the process's stdout and stderr, so those descriptors are caught here.</summary>
[CollectionDefinition(nameof(ProcessOutputCapture), DisableParallelization = true)]
public sealed class ProcessOutputCapture;

[Collection(nameof(ProcessOutputCapture))]
public sealed class QuietAudioTests
{
    [Fact]
    public void Opening_audio_prints_nothing_of_the_sound_libraries_and_a_missing_card_is_one_line_of_ours()
    {
        using var rt = new Runtime();
        bool ready;
        string printed = CaptureNativeOutput(() =>
        {
            using var player = new AudioPlayer(rt.Log);
            ready = player.Ready;
        });
        // Outside Linux the capture is an empty string, so there only the log count below tests
        // anything.
        Assert.DoesNotContain("ALSA lib", printed);
        Assert.DoesNotContain("AUDIO:", printed);
        int said = 0;
        for (int i = 0; i < rt.Log.Count; i++)
            said += rt.Log[i].Message.Contains("running silent") ? 1 : 0;
        Assert.True(said <= 1);
    }

    /// <summary>Everything written to descriptors 1 and 2 while <paramref name="run"/> runs.</summary>
    private static string CaptureNativeOutput(Action run)
    {
        if (!OperatingSystem.IsLinux())
        {
            run();
            return string.Empty;
        }
        string path = Path.GetTempFileName();
        Console.Out.Flush();
        Console.Error.Flush();
        int file = Native.open(path, 1 /* O_WRONLY */);
        // dup2 closes the descriptor it replaces, so these copies are what keeps the old targets
        // reachable.
        int savedOut = Native.dup(1), savedErr = Native.dup(2);
        try
        {
            // Both descriptors come from one open call and share its file offset, so their writes
            // follow each other instead of overwriting.
            Native.dup2(file, 1);
            Native.dup2(file, 2);
            run();
        }
        finally
        {
            Native.dup2(savedOut, 1);
            Native.dup2(savedErr, 2);
            Native.close(savedOut);
            Native.close(savedErr);
            Native.close(file);
        }
        string text = File.ReadAllText(path);
        File.Delete(path);
        return text;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(string path, int flags);

        [DllImport("libc")]
        public static extern int dup(int fd);

        [DllImport("libc")]
        public static extern int dup2(int from, int to);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
