using System.Diagnostics;

namespace Bench;

/// <summary>Median and spread of repeated rounds, and the timing of one round of steps.</summary>
internal static class BenchStats
{
    /// <summary>Median of the values.</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        var v = values.ToArray();
        Array.Sort(v);
        int n = v.Length;
        return n == 0 ? double.NaN : n % 2 == 1 ? v[n / 2] : 0.5 * (v[n / 2 - 1] + v[n / 2]);
    }

    /// <summary>The value below which the given share of the values lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double share)
    {
        var v = values.ToArray();
        Array.Sort(v);
        if (v.Length == 0)
            return double.NaN;
        int rank = (int)Math.Ceiling(share * v.Length) - 1;
        return v[Math.Clamp(rank, 0, v.Length - 1)];
    }

    /// <summary>Spread of the round medians: (largest - smallest) / median, in per cent.</summary>
    public static double SpreadPercent(IReadOnlyList<double> values)
    {
        double m = Median(values);
        return values.Count < 2 || !(m > 0) ? 0 : (values.Max() - values.Min()) / m * 100.0;
    }

    /// <summary>Runs <paramref name="step"/> <paramref name="warmup"/> times untimed, then times <paramref name="measured"/> calls: median ms per call and managed bytes per call.</summary>
    public static (double Ms, long Bytes) Time(Action step, int warmup, int measured)
    {
        var (ms, _, bytes) = TimeWithTail(step, warmup, measured);
        return (ms, bytes);
    }

    /// <summary>As <see cref="Time"/>, with the 99th percentile of the call times (ms) as well.</summary>
    public static (double Ms, double P99, long Bytes) TimeWithTail(Action step, int warmup, int measured)
    {
        for (int i = 0; i < warmup; i++)
            step();
        var times = new double[measured];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (Median(times), Percentile(times, 0.99), bytes / measured);
    }
}
