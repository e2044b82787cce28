/*
 * Collects per-frame timings in memory so that a run can report them at its end without the
 * recording itself allocating. The host calls Add once per frame; a countdown swallows the warm-up
 * frames, and its last tick takes the time and allocation baselines. The three arrays share one
 * index, so entry i of each belongs to the same frame, and count marks how far they are filled.
 * Summary draws on Mean, Percentile and the baselines, which all give 0 while nothing is recorded.
 */
using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>Frame times kept in pre-sized arrays, summarised on exit (median, 95th and 99th percentiles).</summary>
internal sealed class FrameStats
{
    private readonly double[] frame;
    private readonly double[] sim;
    private readonly double[] draw;
    private int count;
    private long startAllocated;
    private long startTimestamp;
    private int warmup;

    public FrameStats(int capacity = 1 << 17, int warmupFrames = 30)
    {
        frame = new double[capacity];
        sim = new double[capacity];
        draw = new double[capacity];
        warmup = warmupFrames;
    }

    public int Count => count;

    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Records one frame; the first frames (shader compile, first uploads) are left out.</summary>
    public void Add(double frameMs, double simMs, double drawMs)
    {
        if (warmup > 0)
        {
            if (--warmup == 0)
            {
                // The counter belongs to the calling thread, so Add and AllocatedBytesSinceWarmup
                // must run on the same thread for the difference to mean anything.
                startAllocated = GC.GetAllocatedBytesForCurrentThread();
                startTimestamp = Stopwatch.GetTimestamp();
            }
            return;
        }
        // Full arrays are not grown: later frames are dropped and the figures describe the first
        // 131072 at the default capacity.
        if (count == frame.Length)
            return;
        frame[count] = frameMs;
        sim[count] = simMs;
        draw[count] = drawMs;
        count++;
    }

    public long AllocatedBytesSinceWarmup => count == 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - startAllocated;
    public double SecondsSinceWarmup => count == 0 ? 0 : Ms(startTimestamp, Stopwatch.GetTimestamp()) / 1000.0;

    public double Median(int which) => Percentile(which, 0.5);

    /// <summary>0 = whole frame, 1 = simulation, 2 = drawing.</summary>
    public double Percentile(int which, double p)
    {
        if (count == 0)
            return 0;
        var src = which switch { 1 => sim, 2 => draw, _ => frame };
        // Sorting a copy keeps the three arrays aligned frame by frame.
        var copy = src.AsSpan(0, count).ToArray();
        Array.Sort(copy);
        // Nearest rank: with 101 frames, p = 0.5 gives 50.5, cut to index 50, the middle one.
        return copy[Math.Clamp((int)(p * (count - 1) + 0.5), 0, count - 1)];
    }

    public double Mean(int which)
    {
        var src = which switch { 1 => sim, 2 => draw, _ => frame };
        double s = 0;
        for (int i = 0; i < count; i++)
            s += src[i];
        return count == 0 ? 0 : s / count;
    }

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        double mean = Mean(0);
        return string.Create(c, $"""
            frames measured: {count} (after {30} warm-up frames)
            frame ms: mean {mean:0.00}, median {Median(0):0.00}, p95 {Percentile(0, 0.95):0.00}, p99 {Percentile(0, 0.99):0.00}, max {Percentile(0, 1):0.00} ({(mean > 0 ? 1000 / mean : 0):0.0} fps)
            simulation ms: mean {Mean(1):0.000}, median {Median(1):0.000}; drawing ms: mean {Mean(2):0.000}, median {Median(2):0.000}
            managed bytes allocated per frame: {(count == 0 ? 0 : AllocatedBytesSinceWarmup / (double)count):0.0}
            """);
    }
}
