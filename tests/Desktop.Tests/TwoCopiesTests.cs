/*
 * Runs the game as child processes and checks what they leave in a preference file, once after a
 * termination signal and once with a second copy started beside the first. Start points the child
 * at PrefsPath through an environment variable and wraps it in a Copy, which kills it on Dispose
 * if it still runs. The tests open their own store on that file only while no game is running, so
 * the order of the using blocks matters.
 */
using System.Diagnostics;
using System.Text;
using Engine.Prefs;

namespace Desktop.Tests;

/// <summary>Two real game processes on one preference file, each bounded in time.</summary>
public sealed class TwoCopiesTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string dir = Directory.CreateTempSubdirectory("two-copies-").FullName;

    private string PrefsPath => Path.Combine(dir, "prefs.txt");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Owns the process and shares the error text with the handler in Start. That handler runs on
    /// another thread, so both sides lock the same StringBuilder.
    /// </summary>
    private sealed class Copy(Process process, StringBuilder errors) : IDisposable
    {
        public Process Process { get; } = process;

        public string Errors
        {
            get
            {
                lock (errors)
                    return errors.ToString();
            }
        }

        private bool disposed;

        public void Dispose()
        {
            // The second test disposes its first copy by hand and again at the end of its scope.
            // Without the flag the second call would ask a disposed Process for HasExited, which
            // throws.
            if (disposed)
                return;
            disposed = true;
            if (!Process.HasExited)
                Process.Kill(entireProcessTree: true);
            Process.WaitForExit(Bound);
            Process.Dispose();
        }
    }

    private Copy Start(params string[] args)
    {
        string desktop = typeof(Program).Assembly.Location;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(desktop);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        info.Environment[PreferenceLocation.PathVariable] = PrefsPath;
        var errors = new StringBuilder();
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        // Standard output is read and dropped, because a redirected pipe that nobody empties fills
        // up and blocks the game.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return new Copy(process, errors);
    }

    // SIGTERM only: a shell starting the tests in the background hands its children SIGINT ignored, and
    // Ctrl+C takes the same handler.
    [Fact]
    public void A_kill_in_a_level_pays_the_points_in_and_saves()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The run length is far beyond the time limit, so only the signal can end the game in
        // time.
        using var game = Start("--headless", "--scene", "Stunt Park", "--seconds", "100000", "--key", "W@0.2-100000");
        // The bindings store opens after the signal handlers are in place.
        string bindingsLock = Path.Combine(dir, "bindings.txt.lock");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(bindingsLock) && !game.Process.HasExited && waited.Elapsed < Bound)
            Thread.Sleep(20);
        // Long enough for the drive to earn its first points.
        Thread.Sleep(4000);
        Assert.False(game.Process.HasExited, "the game stopped by itself: " + game.Errors);
        Assert.Equal(0, Kill(game.Process.Id, 15));
        Assert.True(game.Process.WaitForExit(Bound), "the game did not stop on the signal");
        // The overload without a limit also waits for the redirected streams to end; the timed one
        // does not, and the last error lines could be missing below.
        game.Process.WaitForExit();
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Contains("paid in", game.Errors);
        using var after = new PreferenceStore(PrefsPath, new Engine.Logging.Log());
        Assert.True(after.HasKey("GameScore"), "nothing was saved: " + game.Errors);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Fact]
    public void A_second_copy_is_refused_and_the_first_copys_points_survive()
    {
        using (var seed = new PreferenceStore(PrefsPath, new Engine.Logging.Log()))
        {
            seed.SetInt("GameScore", 13316);
            Assert.True(seed.Save());
        }

        using var first = Start("--headless", "--seconds", "100000");
        // The first copy's menu writes its first-run values at once: the old file becomes the backup.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(PrefsPath + ".bak") && !first.Process.HasExited && waited.Elapsed < Bound)
            Thread.Sleep(20);
        Assert.True(File.Exists(PrefsPath + ".bak"), "the first copy never saved: " + first.Errors);

        // The five seconds end this copy even if it is let in, and its exit code tells the cases
        // apart: 5 for a refusal, while a clean stop gives 0 in the test above.
        using (var second = Start("--scene", "1", "--headless", "--seconds", "5"))
        {
            Assert.True(second.Process.WaitForExit(Bound), "the second copy did not stop");
            second.Process.WaitForExit();
            Assert.Equal(5, second.Process.ExitCode);
            Assert.Contains("another copy of the game is already running", second.Errors);
        }
        Assert.False(first.Process.HasExited, "the first copy stopped: " + first.Errors);
        // This kills the process outright, so whatever is read below must already have been on
        // disk.
        first.Dispose();

        using var after = new PreferenceStore(PrefsPath, new Engine.Logging.Log());
        Assert.Equal(13316, after.GetInt("GameScore"));
        // The seed never set this key, so its value shows that a game process wrote to the file
        // and kept the seeded score.
        Assert.Equal(1, after.GetInt("BoughtVehicle0"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
    }
}
