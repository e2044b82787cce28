/*
 * Measures a captured WAV file, prints the figures and draws two plots. Run reads the file, passes
 * its interleaved samples to SoundMeter, writes the text and only then creates the folder and the
 * plots. The two loudness curves are computed once and used for both the printed maxima and the
 * loudness plot. Problems with the path or the file are reported on the error writer and through
 * the exit code.
 */
using System.Globalization;
using Engine.Audio;

namespace ProvingGround;

/// <summary>
/// Figures and plots of a captured mix: `sound CAPTURE.wav --out DIR` writes NAME-spectrogram.png and
/// NAME-loudness.png and prints the peak, true peak, loudness, loudness range and clicks.
/// </summary>
internal static class SoundReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// A little under 1, so samples that stop just short of full scale are counted too.
    /// </summary>
    private const float ClipLevel = 0.999f;

    /// <summary>
    /// Returns the process exit code: 2 without a path, 1 when the file cannot be read, 0 when the
    /// plots are done.
    /// </summary>
    public static int Run(string? wavPath, string outDir, TextWriter output, TextWriter errors)
    {
        if (wavPath is null)
        {
            errors.WriteLine("usage: ProvingGround sound CAPTURE.wav --out <dir>");
            return 2;
        }
        WavData wav;
        try
        {
            // Only the expected read failures become a one-line message: a missing or locked file,
            // bad content or denied access. Other exceptions pass through.
            wav = WavData.Read(wavPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: {e.Message}");
            return 1;
        }
        var s = wav.Samples;
        int ch = wav.Channels, rate = wav.SampleRate;
        float peak = SoundMeter.SamplePeak(s);
        float truePeak = SoundMeter.TruePeak(s, ch);
        // Both curves advance in 0.1 s steps and differ in window length, 0.4 s and 3 s.
        // WriteLoudness relies on these numbers for its spacing and offsets.
        var momentary = SoundMeter.Loudness(s, ch, rate, 0.4f, 0.1f);
        var shortTerm = SoundMeter.Loudness(s, ch, rate, 3f, 0.1f);
        var clickTimes = new List<float>();
        int clicks = SoundMeter.Clicks(s, ch, rate, clickTimes);
        // Counts single samples, not frames: a stereo frame at full scale on both channels counts
        // twice.
        int clipped = s.Count(x => MathF.Abs(x) >= ClipLevel);
        string name = Path.GetFileNameWithoutExtension(wavPath);
        output.WriteLine(string.Create(Inv, $"{name}: {wav.Seconds:0.0} s, {rate} Hz, {ch} ch"));
        output.WriteLine(string.Create(Inv, $"  sample peak {SoundMeter.Db(peak):0.0} dBFS, true peak {SoundMeter.Db(truePeak):0.0} dBFS, {clipped} samples at full scale"));
        output.WriteLine(string.Create(Inv, $"  loudness: max momentary {Max(momentary):0.0} LUFS, max short-term {Max(shortTerm):0.0} LUFS, range {SoundMeter.LoudnessRange(shortTerm):0.0} LU"));
        output.WriteLine(string.Create(Inv, $"  clicks (a step above {SoundMeter.ClickStep} FS and {SoundMeter.ClickContrast}x the RMS step of the {SoundMeter.ClickWindowSeconds * 1000f:0} ms around it): {clicks}"));
        // Sorted before the cut, so the 12 printed are the earliest ones.
        if (clickTimes.Count > 0)
            output.WriteLine("  first clicks at " + string.Join(", ", clickTimes.Order().Take(12).Select(t => t.ToString("0.000", Inv))) + " s");
        Directory.CreateDirectory(outDir);
        WriteSpectrogram(s, ch, rate, Path.Combine(outDir, name + "-spectrogram.png"), name);
        WriteLoudness(momentary, shortTerm, s, ch, rate, Path.Combine(outDir, name + "-loudness.png"), name);
        output.WriteLine($"  plots: {Path.Combine(outDir, name + "-spectrogram.png")}, {Path.Combine(outDir, name + "-loudness.png")}");
        return 0;
    }

    /// <summary>
    /// Max throws on an empty array, so a curve without values reports a -120 floor instead.
    /// </summary>
    private static float Max(float[] values) => values.Length > 0 ? values.Max() : -120f;

    private static void WriteSpectrogram(float[] s, int ch, int rate, string path, string title)
    {
        const int size = 2048, maxHz = 6000;
        // Dividing the frame count by 1600 keeps the picture to about 1600 columns. At 48000 Hz,
        // 60 s is 2,880,000 frames and gives a hop of 1800; 5 s would give 150 and is raised to
        // 256.
        int hop = Math.Max(256, s.Length / ch / 1600);
        var db = SoundMeter.Spectrogram(s, ch, rate, size, hop, maxHz);
        int bins = db.GetLength(0), cols = db.GetLength(1);
        // No columns means there is nothing to draw, so no spectrogram is written.
        if (cols == 0)
            return;
        // Rows run top to bottom in the heat map: high frequencies first.
        var grid = new double[bins, cols];
        // Bin 0, the lowest frequency, goes to the last row. Levels under -100 dB are raised to
        // that floor so very quiet cells do not stretch the colour scale.
        for (int b = 0; b < bins; b++)
            for (int c = 0; c < cols; c++)
                grid[bins - 1 - b, c] = Math.Max(-100, db[b, c]);
        var plot = new ScottPlot.Plot();
        plot.Title($"{title}: spectrogram");
        var hm = plot.Add.Heatmap(grid);
        hm.Colormap = new ScottPlot.Colormaps.Turbo();
        // Maps cells to seconds and hertz. Each bin is rate / size wide, so 256 bins at 48000 Hz
        // reach 256 * 48000 / 2048 = 6000 Hz. The casts avoid integer division.
        hm.Extent = new ScottPlot.CoordinateRect(0, (cols * hop + size) / (double)rate, 0, bins * rate / (double)size);
        plot.Add.ColorBar(hm).Label = "dB";
        plot.XLabel("time (s)");
        plot.YLabel("frequency (Hz)");
        plot.Axes.Margins(0, 0);
        plot.SavePng(path, 1400, 600);
    }

    private static void WriteLoudness(float[] momentary, float[] shortTerm, float[] s, int ch, int rate, string path, string title)
    {
        var plot = new ScottPlot.Plot();
        plot.Title($"{title}: loudness");
        // Values are clamped to -60, the bottom of the Y axis set below; 0.1 is the curve's step
        // in seconds.
        var m = plot.Add.Signal(momentary.Select(v => (double)Math.Max(-60, v)).ToArray(), 0.1);
        m.LegendText = "momentary (0.4 s), LUFS";
        // Half the 0.4 s window, which puts each value at the middle of the sound it covers. The
        // short-term curve is shifted by 1.5 s for its 3 s window.
        m.Data.XOffset = 0.2;
        var st = plot.Add.Signal(shortTerm.Select(v => (double)Math.Max(-60, v)).ToArray(), 0.1);
        st.LegendText = "short-term (3 s), LUFS";
        st.Data.XOffset = 1.5;
        st.LineWidth = 2;
        // The peak of each 50 ms, in dBFS, on the same scale.
        int block = rate / 20, frames = s.Length / ch;
        // A block is rate / 20 frames, 2400 at 48000 Hz. Integer division drops a last partial
        // block, so each span below lies inside the samples.
        var peaks = new double[frames / block];
        for (int i = 0; i < peaks.Length; i++)
            peaks[i] = Math.Max(-60, SoundMeter.Db(SoundMeter.SamplePeak(s.AsSpan(i * block * ch, block * ch))));
        var p = plot.Add.Signal(peaks, 0.05);
        p.LegendText = "peak per 50 ms, dBFS";
        var ceiling = plot.Add.HorizontalLine(-1);
        ceiling.LegendText = "-1 dBFS";
        ceiling.LinePattern = ScottPlot.LinePattern.Dashed;
        plot.XLabel("time (s)");
        plot.YLabel("LUFS / dBFS");
        plot.Axes.SetLimitsY(-60, 3);
        plot.ShowLegend(ScottPlot.Alignment.LowerRight);
        plot.SavePng(path, 1400, 500);
    }
}
