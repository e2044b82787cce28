using System.Diagnostics;
using Engine.Logging;
using Engine.Prefs;

namespace Bench;

/// <summary>
/// Power-cut stand-in for the preference store: starts a writer process (`prefs-writer`) that saves
/// a growing counter as fast as it can, kills it with SIGKILL at a random moment, and opens the file
/// again. Counts files that could not be read back and acknowledged saves that were lost; both must
/// stay 0. `PREFS_KILLS` sets the number of kills (default 120).
/// </summary>
public sealed class PrefsKillBench : IBenchmark
{
    public void Run(TextWriter output)
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("PREFS_KILLS"), out int k) && k > 0 ? k : 120;
        string dir = Directory.CreateTempSubdirectory("prefs-kill-").FullName;
        string path = Path.Combine(dir, "prefs.txt");
        var rng = new Random(15);
        int unreadable = 0, lost = 0, fromBackup = 0, damaged = 0, acknowledged = 0;
        try
        {
            for (int round = 0; round < kills; round++)
            {
                int acked = RunAndKill(path, rng.Next(20, 250));
                acknowledged = Math.Max(acknowledged, acked);
                var log = new Log();
                using var store = new PreferenceStore(path, log);
                int counter = store.GetInt(PrefsWriter.CounterKey, -1);
                if (counter < 0 && acknowledged > 0)
                    unreadable++;
                else if (counter < acknowledged)
                    lost++;
                if (log.Contains("using the backup"))
                    fromBackup++;
                if (log.Contains("is damaged") || log.Contains("cannot be read"))
                    damaged++;
            }
            int temps = Directory.GetFiles(dir, "*.tmp").Length;
            output.WriteLine($"kills {kills}, last acknowledged save {acknowledged}");
            output.WriteLine($"unreadable {unreadable}, lost {lost}, started from the backup {fromBackup}, damaged files {damaged}, temporary files left {temps}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Starts a writer, lets it save for a while, kills it; the last save it acknowledged.</summary>
    private static int RunAndKill(string path, int millis)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        string self = typeof(PrefsKillBench).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            info.ArgumentList.Add(self);
        info.ArgumentList.Add("prefs-writer");
        info.Environment[PreferenceLocation.PathVariable] = path;
        int last = 0;
        using var writer = Process.Start(info)!;
        var started = new ManualResetEventSlim();
        writer.OutputDataReceived += (_, e) =>
        {
            if (int.TryParse(e.Data, out int n))
            {
                Volatile.Write(ref last, n);
                started.Set();
            }
        };
        writer.BeginOutputReadLine();
        if (!started.Wait(TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException("the writer never saved");
        Thread.Sleep(millis);
        writer.Kill();
        writer.WaitForExit();
        return Volatile.Read(ref last);
    }
}

/// <summary>The kill loop's child: saves an ever-growing counter and says so after each save that returned.</summary>
public sealed class PrefsWriter : IBenchmark
{
    public const string CounterKey = "Counter";

    public void Run(TextWriter output)
    {
        var store = PreferenceStore.OpenDefault(new Log());
        int n = Math.Max(0, store.GetInt(CounterKey));
        // A file of a few KiB, like a real store with every vehicle's paint.
        for (int i = 0; i < 60; i++)
            store.SetString("VehicleChassisColor" + i, "AAAAgD8AAAAAAAAAAAAAgD8=");
        while (true)
        {
            store.SetInt(CounterKey, ++n);
            if (store.Save())
                Console.Out.WriteLine(n);
        }
    }
}
