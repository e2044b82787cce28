/*
 * Measures how the city simulation behaves and what it costs without a window. Run builds a fresh
 * runtime and city, steps it frame by frame at the fixed step and times each frame, with
 * LoopDriver feeding the scripted input when the player drives. Timings, allocations and far-car
 * counts are gathered only after a settling period, then packed with the traffic census into a
 * Result. Print and Plot take that census after Run has disposed its runtime, so whatever they
 * read from it must outlive the scene.
 */
using System.Diagnostics;
using System.Globalization;
using Content.City;
using Engine;
using Engine.Input;
using Game.Traffic;

namespace ProvingGround;

/// <summary>
/// The city stepped headless for a while at the fixed step, the player on foot at the start or
/// driving a scripted loop round the central block, and the traffic census's figures at the end.
/// </summary>
public static class CityRun
{
    public sealed record Options(float Seconds, int Cars, int Seed, bool Drive, string? OutDir, int Blocks = CityLayout.DefaultBlocks,
        bool FarTraffic = true);

    /// <summary>
    /// <paramref name="BuildMs"/>: building the scene; <paramref name="StartingCars"/>: traffic on the streets before the first
    /// step; <paramref name="P50Ms"/>, <paramref name="P99Ms"/>: of the frame times after the first <see cref="SettleSeconds"/>;
    /// <paramref name="SettledMs"/>: their mean; <paramref name="MeanFar"/>: traffic cars driving far, on average over those frames.
    /// </summary>
    public sealed record Result(TrafficCensus Census, double MsPerStep, double BuildMs, int StartingCars, double P50Ms = 0, double P99Ms = 0,
        double SettledMs = 0, double MeanFar = 0, double BytesPerStep = 0, int Gen0 = 0);

    /// <summary>Frames left out of the percentiles: the first demotions and the JIT's first calls (the project has it optimise hot code without delay).</summary>
    public const float SettleSeconds = 5f;

    /// <summary>
    /// Steps as fast as the machine allows: game time advances by the fixed step per frame whatever
    /// the frame really cost, so Seconds is game time and not waiting time.
    /// </summary>
    public static Result Run(Options o)
    {
        using var rt = new Runtime();
        var keys = new ScriptedInputBackend();
        // LoopDriver writes to this same backend object, which is how its stick and key presses
        // reach the game.
        rt.Input.Backend = keys;
        var build = Stopwatch.StartNew();
        var city = CityScene.Build(rt, o.Seed, o.Cars, o.Blocks, o.FarTraffic);
        build.Stop();
        // Read before the first frame, while the count is still what the build put on the streets.
        int starting = city.Manager.currentVehicles;
        city.Manager.showStatus = false;
        var census = CityScene.AddCensus(rt, city);
        var loop = o.Drive ? new LoopDriver(city, keys) : null;
        float step = Engine.Timing.Clock.DefaultFixedDeltaTime;
        // Rounds up to whole steps. With a 0.02 s step, 60 s gives 3000 steps, of which the first
        // 250 settle and 2750 are timed.
        int steps = (int)MathF.Ceiling(o.Seconds / step);
        // Capped at the last step so that a short run still times one frame: 2 s at 0.02 s is 100
        // steps, so settle is 99 and not 250.
        int settle = Math.Min(steps - 1, (int)(SettleSeconds / step));
        var times = new double[steps - settle];
        double far = 0;
        long bytes = 0;
        int gen0 = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            // Baselines for the two differences taken after the loop. The byte counter covers this
            // thread alone, while the collection count is for the whole process.
            if (i == settle)
            {
                bytes = GC.GetAllocatedBytesForCurrentThread();
                gen0 = GC.CollectionCount(0);
            }
            long t0 = Stopwatch.GetTimestamp();
            // Steering comes before the frame so that the frame acts on this step's input; its
            // cost falls inside the measured time.
            loop?.Steer();
            rt.Frame(step);
            if (i >= settle)
            {
                // The time is taken before the far count is read, which keeps that read out of the
                // figure.
                times[i - settle] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                far += city.Detail.FarCount;
            }
        }
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gen0 = GC.CollectionCount(0) - gen0;
        // Percentile indexes straight into the array and needs it ascending.
        Array.Sort(times);
        // MsPerStep averages every step, settling included, whereas the percentiles, SettledMs,
        // MeanFar and BytesPerStep cover the timed frames alone.
        return new Result(census, clock.Elapsed.TotalMilliseconds / Math.Max(1, steps), build.Elapsed.TotalMilliseconds, starting,
            Percentile(times, 0.5), Percentile(times, 0.99), times.Average(), far / times.Length,
            (double)bytes / times.Length, gen0);
    }

    /// <summary>
    /// Nearest rank without interpolation: for 5 values, q 0.5 gives index 2 and q 0.99 gives
    /// (int)4.46 = 4, the largest.
    /// </summary>
    private static double Percentile(double[] sorted, double q)
        => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * (sorted.Length - 1) + 0.5))];

    /// <summary>
    /// Numbers are formatted with the invariant culture, so the decimal point is the same on every
    /// machine.
    /// </summary>
    public static void Print(Result r, TextWriter w)
    {
        var c = r.Census;
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(inv, $"build ms: {r.BuildMs:0}"));
        w.WriteLine(string.Create(inv, $"starting cars: {r.StartingCars}"));
        w.WriteLine(string.Create(inv, $"live cars: {c.LiveCars}"));
        w.WriteLine(string.Create(inv, $"moving share: {c.MovingShare:0.000}"));
        w.WriteLine(string.Create(inv, $"held at signals: {c.HeldAtSignals}"));
        w.WriteLine(string.Create(inv, $"wedged at end: {c.WedgedNow}"));
        w.WriteLine(string.Create(inv, $"wedged episodes: {c.wedgedEpisodes}"));
        w.WriteLine(string.Create(inv, $"off-road share: {c.OffRoadShare:0.0000}"));
        w.WriteLine(string.Create(inv, $"hard contacts: {c.hardContacts}"));
        w.WriteLine(string.Create(inv, $"building hits: {c.buildingHits}"));
        w.WriteLine(string.Create(inv, $"pedestrian hits: {c.pedestrianHits}"));
        w.WriteLine(string.Create(inv, $"junction passes: {c.junctionPasses}"));
        w.WriteLine(string.Create(inv, $"gridlock junction-seconds: {c.gridlockSeconds:0.0}"));
        w.WriteLine(string.Create(inv, $"ms per step: {r.MsPerStep:0.000}"));
        w.WriteLine(string.Create(inv, $"after {SettleSeconds:0} s, ms per step: {r.SettledMs:0.000}, p50 {r.P50Ms:0.000}, p99 {r.P99Ms:0.000} (p99/p50 {(r.P50Ms > 0 ? r.P99Ms / r.P50Ms : 0):0.00})"));
        w.WriteLine(string.Create(inv, $"far cars (mean): {r.MeanFar:0.0}"));
        w.WriteLine(string.Create(inv, $"after {SettleSeconds:0} s, bytes per step: {r.BytesPerStep:0}, gen-0 collections: {r.Gen0}"));
        // Spreads the settled mean over the live cars the census reports now, not over an average
        // count: 2 ms with 400 cars is 5 us each. With no live cars the line is left out.
        if (c.LiveCars > 0)
            w.WriteLine(string.Create(inv, $"us per car-step after {SettleSeconds:0} s: {r.SettledMs * 1000.0 / c.LiveCars:0.00}"));
    }

    /// <summary>Live, moving and wedged cars over the run.</summary>
    public static string Plot(TrafficCensus c, Options o, string dir)
    {
        Directory.CreateDirectory(dir);
        int n = c.samples.Count;
        var t = new double[n];
        var live = new double[n];
        var moving = new double[n];
        var wedged = new double[n];
        for (int i = 0; i < n; i++)
        {
            (t[i], live[i], moving[i], wedged[i]) = (c.samples[i].Time, c.samples[i].Live, c.samples[i].Moving, c.samples[i].Wedged);
        }
        var plot = new ScottPlot.Plot();
        plot.Title(string.Create(CultureInfo.InvariantCulture, $"city: {o.Blocks}x{o.Blocks} blocks, {o.Cars} cars, seed {o.Seed}, player {(o.Drive ? "driving" : "on foot")}"));
        plot.XLabel("time (s)");
        plot.YLabel("cars");
        Line(plot, t, live, "live");
        Line(plot, t, moving, "moving");
        Line(plot, t, wedged, "wedged (still > 30 s, not held)");
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        // The block count enters the name only when it differs from the default: 40 cars with seed
        // 7, driven, gives city-40-cars-seed-7-drive.png. Seconds and FarTraffic are not in it, so
        // runs differing only in those share a path.
        var path = Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"city-{(o.Blocks == CityLayout.DefaultBlocks ? "" : $"{o.Blocks}-blocks-")}{o.Cars}-cars-seed-{o.Seed}{(o.Drive ? "-drive" : "")}.png"));
        plot.SavePng(path, 1100, 550);
        return path;
    }

    private static void Line(ScottPlot.Plot plot, double[] t, double[] y, string label)
    {
        var s = plot.Add.Scatter(t, y);
        s.LegendText = label;
        // No markers, so a long series reads as a plain line.
        s.MarkerSize = 0;
    }
}
