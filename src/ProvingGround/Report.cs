/*
 * Turns the samples of a finished TestRun into two files with the same base name: a CSV with all
 * recorded columns and a PNG of speed, rpm and gear or ratio. Write creates the folder and then
 * calls the two writers, which only read the run. It has to be called before the run is disposed,
 * since the vehicle is consulted as well as the samples.
 */
using System.Globalization;
using System.Text;

namespace ProvingGround;

/// <summary>Writes a run's samples as CSV and plots speed, engine rpm and gear against time.</summary>
internal static class Report
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A second run with the same folder and name replaces the earlier CSV.
    /// </summary>
    public static void Write(TestRun run, string dir, string name)
    {
        Directory.CreateDirectory(dir);
        WriteCsv(run, Path.Combine(dir, name + ".csv"));
        WritePng(run, Path.Combine(dir, name + ".png"), name);
    }

    private static void WriteCsv(TestRun run, string path)
    {
        var sb = new StringBuilder();
        sb.Append("time_s,speed_kmh,forward_kmh,engine_rpm,gear,ratio,lateral_ms,vertical_ms,pitch_rate,yaw_rate,roll_rate");
        // Must choose the array the same way as TestRun.Step, which sizes the per-wheel arrays; a
        // larger count here would index past their end.
        int wheels = run.Vp.hover ? run.Vp.hoverWheels.Length : run.Vp.wheels.Length;
        for (int i = 0; i < wheels; i++)
            sb.Append(Inv, $",compression_{i},forward_slip_{i},sideways_slip_{i}");
        sb.AppendLine();
        foreach (var s in run.Samples)
        {
            // The invariant culture matters here: a decimal comma would split one value into two
            // columns.
            sb.Append(Inv, $"{s.Time:0.###},{s.SpeedKmh:0.###},{s.ForwardKmh:0.###},{s.Rpm:0.#},{s.Gear},{s.Ratio:0.###},{s.LocalVelocity.X:0.####},{s.LocalVelocity.Y:0.####},{s.LocalAngular.X:0.####},{s.LocalAngular.Y:0.####},{s.LocalAngular.Z:0.####}");
            for (int i = 0; i < wheels; i++)
                sb.Append(Inv, $",{s.Compression[i]:0.####},{s.ForwardSlip[i]:0.####},{s.SidewaysSlip[i]:0.####}");
            sb.AppendLine();
        }
        File.WriteAllText(path, sb.ToString());
    }

    private static void WritePng(TestRun run, string path, string title)
    {
        int n = run.Samples.Count;
        // Without samples there is nothing to plot, so no PNG is written, while the CSV still gets
        // its header.
        if (n == 0)
            return;
        var t = new double[n];
        var speed = new double[n];
        var rpm = new double[n];
        var gear = new double[n];
        for (int i = 0; i < n; i++)
        {
            var s = run.Samples[i];
            t[i] = s.Time;
            speed[i] = s.ForwardKmh;
            rpm[i] = s.Rpm;
            // Gear is 0 throughout without a gearbox, so the ratio is plotted instead, and the
            // labels below follow the same test.
            gear[i] = run.Gearbox is not null ? s.Gear : s.Ratio;
        }
        var plot = new ScottPlot.Plot();
        plot.Title($"{title} ({run.Name})");
        plot.XLabel("time (s)");
        var sp = plot.Add.Scatter(t, speed);
        sp.LegendText = "forward speed (km/h)";
        sp.MarkerSize = 0;
        plot.Axes.Left.Label.Text = "km/h";

        var rp = plot.Add.Scatter(t, rpm);
        rp.LegendText = "engine rpm";
        rp.MarkerSize = 0;
        // Engine rpm runs to thousands and would flatten the speed curve on a shared scale; the
        // gear curve gets a third axis for the same reason.
        rp.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "engine rpm";

        var gearAxis = plot.Axes.AddRightAxis();
        gearAxis.LabelText = run.Gearbox is not null ? "gear index" : "ratio";
        var gp = plot.Add.Scatter(t, gear);
        gp.LegendText = run.Gearbox is not null ? "gear" : "ratio";
        gp.MarkerSize = 0;
        // Draws a shift as a step, so 2 to 3 does not look like a slope through 2.5.
        gp.ConnectStyle = ScottPlot.ConnectStyle.StepHorizontal;
        gp.Axes.YAxis = gearAxis;
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1100, 550);
    }
}
