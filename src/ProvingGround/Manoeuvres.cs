/*
 * Drives a vehicle through scripted manoeuvres and reduces each drive to a few printed figures.
 * Run picks the manoeuvre by name, and the ones here each build their own TestRun, so no physics
 * state passes from one to the next. They let the vehicle settle, step it under held inputs, read
 * figures from the run's live state or its samples, print them through Line and F, and hand the
 * run to Report.Write. Order matters: figures are read before any extra steps added for the plot,
 * and Samples is cleared after settling where the recording must begin with the drive itself.
 */
using System.Globalization;
using System.Numerics;
using Ground = Content.Scenes.ProvingGround;

namespace ProvingGround;

/// <summary>The standard manoeuvres. Each prints one line per figure and writes its CSV and plot.</summary>
internal static partial class Manoeuvres
{
    /// <summary>
    /// Program makes one subcommand per entry, and "all" runs them in this order. An entry also
    /// needs a case in Run, whose switch has no default: a name without a case prints nothing.
    /// </summary>
    public static readonly string[] Names = ["settle", "accel", "brake", "reverse", "slope", "skidpad", "slalom", "pitch"];

    private const float SettleSeconds = 3f;
    /// <summary>
    /// Also the time limit of Brake's run-up to 100 km/h. The printed labels spell out "60 s"
    /// themselves, so they must change along with this value.
    /// </summary>
    private const float AccelSeconds = 60f;
    private const float KmhTarget = 100f;
    /// <summary>
    /// 0.36 km/h is 0.1 m/s; at or below it Brake counts the vehicle as stopped.
    /// </summary>
    private const float StoppedKmh = 0.36f;
    private const float ReverseSeconds = 6f;
    private const float SlopeSettleSeconds = 2f;
    private const float SlopeHoldSeconds = 60f;
    /// <summary>
    /// Must stay below SlopeHoldSeconds, because the 10 s reading is taken inside the hold loop.
    /// </summary>
    private const float SlopeFirstSeconds = 10f;
    private const float SlopeStart = 20f;
    private const int MaxShiftLines = 12;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Run(string name, string vehicle, string outDir, TextWriter o)
    {
        switch (name)
        {
            case "settle": Settle(vehicle, outDir, o); break;
            case "accel": Accel(vehicle, outDir, o); break;
            case "brake": Brake(vehicle, outDir, o); break;
            case "reverse": Reverse(vehicle, outDir, o); break;
            case "slope": Slope(vehicle, outDir, o); break;
            case "skidpad": Skidpad(vehicle, outDir, o); break;
            case "slalom": Slalom(vehicle, outDir, o); break;
            case "pitch": Pitch(vehicle, outDir, o); break;
        }
    }

    /// <summary>
    /// Pads the first three columns to fixed widths so values line up across runs. Longer text is
    /// not cut; it pushes the value to the right.
    /// </summary>
    private static void Line(TextWriter o, string manoeuvre, string vehicle, string figure, string value)
        => o.WriteLine($"{manoeuvre,-8} {vehicle,-7} {figure,-34} {value}");

    /// <summary>
    /// The invariant culture keeps the decimal point a point whatever the machine's locale.
    /// </summary>
    private static string F(float v, string format = "0.000") => v.ToString(format, Inv);

    private static void Settle(string vehicle, string outDir, TextWriter o)
    {
        using var run = new TestRun(vehicle, Ground.StartPosition, Quaternion.Identity);
        // The TestRun constructor has already taken one physics step, so the sag is measured from
        // the height after that step.
        float y0 = run.Position.Y;
        run.Run(SettleSeconds);
        // Height change and speed over the last second of the settle.
        int last = run.Samples.Count - 1, from = Math.Max(0, last - 50);
        // The window reaches back 50 samples, which is one second at a 0.02 s step. Both ends
        // count, so up to 51 samples are compared, and the opposite starting limits let the first
        // one set both extremes.
        float minY = float.MaxValue, maxY = float.MinValue, maxSpeed = 0f;
        for (int i = from; i <= last; i++)
        {
            minY = MathF.Min(minY, run.Samples[i].Position.Y);
            maxY = MathF.Max(maxY, run.Samples[i].Position.Y);
            maxSpeed = MathF.Max(maxSpeed, run.Samples[i].SpeedKmh / 3.6f);
        }
        // Horizontal straight line between the two ends of the window, height left out: a vehicle
        // that wanders off and comes back shows little drift.
        float drift = Vector2.Distance(new Vector2(run.Samples[from].Position.X, run.Samples[from].Position.Z), new Vector2(run.Position.X, run.Position.Z));
        // Each term is divided by the array length before it is added, so an empty array adds
        // nothing and there is no division by zero. The wheel loop needs a suspension parent on
        // each wheel.
        float avgCompression = 0f;
        foreach (var w in run.Vp.wheels)
            avgCompression += w.suspensionParent!.compression / run.Vp.wheels.Length;
        foreach (var h in run.Vp.hoverWheels)
            avgCompression += h.compression / run.Vp.hoverWheels.Length;
        Line(o, "settle", vehicle, "residual speed after 3 s (m/s)", F(run.SpeedKmh / 3.6f, "0.00000"));
        Line(o, "settle", vehicle, "max speed in last 1 s (m/s)", F(maxSpeed, "0.00000"));
        Line(o, "settle", vehicle, "height change in last 1 s (mm)", F((maxY - minY) * 1000f, "0.000"));
        Line(o, "settle", vehicle, "ground drift in last 1 s (mm)", F(drift * 1000f, "0.000"));
        Line(o, "settle", vehicle, "sag from spawn (m)", F(y0 - run.Position.Y));
        Line(o, "settle", vehicle, run.Vp.hover ? "mean hover height (0..1 of ray)" : "mean spring extension (0..1)", F(avgCompression));
        if (run.Vp.hover)
            Line(o, "settle", vehicle, "hull clearance (m)", F(HullClearance(run)));
        Line(o, "settle", vehicle, "grounded wheels", run.Vp.groundedWheels.ToString(Inv));
        // Cosine of the tilt: 1 is upright, 0 on its side, -1 on its roof. A tilt of 1 degree
        // prints as 0.99985.
        Line(o, "settle", vehicle, "upright (up . world up)", F(Vector3.Dot(run.Vehicle.Transform.Up, Vector3.UnitY), "0.00000"));
        Report.Write(run, outDir, $"{vehicle}-settle");
    }

    private static void Accel(string vehicle, string outDir, TextWriter o)
    {
        using var run = new TestRun(vehicle, Ground.StartPosition, Quaternion.Identity);
        run.Run(1.5f);
        // Drops the settling samples, so the CSV, the plot and Reached see the drive alone. The
        // clock is not reset, which is why the times below subtract start.
        run.Samples.Clear();
        float start = run.Time;
        var startPos = run.Position;
        // NaN marks "not reached yet", so only the first crossing of 100 km/h is kept, to the
        // resolution of one step.
        float t100 = float.NaN;
        int gear = run.Gear;
        float topSpeed = 0f;
        run.Inputs(accel: 1f);
        var shifts = new List<string>();
        // Rounds rather than truncates, so a quotient such as 2999.9998 still gives 3000 steps.
        int steps = (int)MathF.Round(AccelSeconds / run.Runtime.Clock.FixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            run.Inputs(accel: 1f);
            run.Step();
            float kmh = run.ForwardKmh;
            topSpeed = MathF.Max(topSpeed, kmh);
            if (float.IsNaN(t100) && kmh >= KmhTarget)
                t100 = run.Time - start;
            // Gear reads 0 throughout without a gearbox, so such vehicles record no shifts.
            if (run.Gear != gear)
            {
                shifts.Add($"{gear}->{run.Gear} at {F(run.Time - start, "0.00")} s {F(kmh, "0")} km/h");
                gear = run.Gear;
            }
        }
        Line(o, "accel", vehicle, "0-100 km/h (s)", float.IsNaN(t100) ? "not reached" : F(t100, "0.00"));
        Line(o, "accel", vehicle, "top speed in 60 s (km/h)", F(topSpeed, "0.0"));
        Line(o, "accel", vehicle, "distance in 60 s (m)", F(Vector3.Distance(startPos, run.Position), "0"));
        // The extra figures depend on the drivetrain: shifts for a gearbox, the last ratio for a
        // continuous transmission, a 0-50 time for neither. Shift lines stop at MaxShiftLines, but
        // the count below them covers all shifts.
        if (run.Gearbox is not null)
        {
            for (int i = 0; i < shifts.Count && i < MaxShiftLines; i++)
                Line(o, "accel", vehicle, "shift", shifts[i]);
            Line(o, "accel", vehicle, "shifts in 60 s", shifts.Count.ToString(Inv));
        }
        else if (run.Cvt is not null)
            Line(o, "accel", vehicle, "final ratio", F(run.Cvt.currentRatio));
        else
            Line(o, "accel", vehicle, "0-50 km/h (s)", Reached(run, start, 50f));
        // World X serves as the sideways axis because the vehicle was spawned with no rotation,
        // facing along Z.
        Line(o, "accel", vehicle, "lateral drift (m)", F(MathF.Abs(run.Position.X - startPos.X)));
        Line(o, "accel", vehicle, "upright at end (up . world up)", F(Vector3.Dot(run.Vehicle.Transform.Up, Vector3.UnitY), "0.0000"));
        Report.Write(run, outDir, $"{vehicle}-accel");
    }

    private static void Brake(string vehicle, string outDir, TextWriter o)
    {
        using var run = new TestRun(vehicle, Ground.StartPosition, Quaternion.Identity);
        run.Run(1.5f);
        run.Samples.Clear();
        // A step budget for the run-up, so a vehicle that cannot reach 100 km/h still ends the
        // loop.
        int guard = (int)(AccelSeconds / run.Runtime.Clock.FixedDeltaTime);
        while (run.ForwardKmh < KmhTarget && guard-- > 0)
        {
            run.Inputs(accel: 1f);
            run.Step();
        }
        // Leaves before Report.Write, so a vehicle that is too slow gets this one line and no CSV
        // or plot.
        if (run.ForwardKmh < KmhTarget)
        {
            Line(o, "brake", vehicle, "100-0 km/h distance (m)", "100 km/h not reached");
            return;
        }
        var from = run.Position;
        float t0 = run.Time;
        guard = (int)(30f / run.Runtime.Clock.FixedDeltaTime);
        // Forward speed is tested as well, since a held brake can drive a vehicle backwards (see
        // Reverse) and total speed would then rise again. The budget ends the loop after 30 s at
        // the latest.
        while (run.SpeedKmh > StoppedKmh && run.ForwardKmh > 0f && guard-- > 0)
        {
            run.Inputs(brake: 1f);
            run.Step();
        }
        float distance = Vector3.Distance(from, run.Position);
        Line(o, "brake", vehicle, "100-0 km/h distance (m)", F(distance, "0.0"));
        Line(o, "brake", vehicle, "100-0 km/h time (s)", F(run.Time - t0, "0.00"));
        // From v² = 2ad with v = 27.78 m/s, the nominal 100 km/h. A stop in 40 m gives 771.7 / 80
        // = 9.65 m/s², or 0.98 g.
        Line(o, "brake", vehicle, "mean deceleration (g)", F(27.78f * 27.78f / (2f * distance) / 9.81f, "0.00"));
        Line(o, "brake", vehicle, "lateral drift while braking (m)", F(MathF.Abs(run.Position.X - from.X), "0.00"));
        // The brake stays held, since Run keeps the inputs. This second only lengthens the plot.
        run.Run(1f);
        Report.Write(run, outDir, $"{vehicle}-brake");
    }

    private static void Reverse(string vehicle, string outDir, TextWriter o)
    {
        using var run = new TestRun(vehicle, Ground.StartPosition, Quaternion.Identity);
        run.Run(1.5f);
        run.Samples.Clear();
        var from = run.Position;
        float minForward = 0f;
        int steps = (int)(ReverseSeconds / run.Runtime.Clock.FixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            run.Inputs(brake: 1f);
            run.Step();
            minForward = MathF.Min(minForward, run.ForwardKmh);
        }
        // Projected on the heading at the end of the drive, so moving backwards gives a negative
        // distance.
        float moved = Vector3.Dot(run.Position - from, run.Vehicle.Transform.Forward);
        Line(o, "reverse", vehicle, "brakeIsReverse", run.Vp.brakeIsReverse.ToString());
        Line(o, "reverse", vehicle, "reversing flag", run.Vp.reversing.ToString());
        Line(o, "reverse", vehicle, "speed after 6 s of brake (km/h)", F(run.ForwardKmh, "0.0"));
        Line(o, "reverse", vehicle, "distance along forward in 6 s (m)", F(moved, "0.00"));
        if (run.Gearbox is not null || run.Cvt is not null)
            Line(o, "reverse", vehicle, run.Gearbox is not null ? "gear (ratio)" : "ratio",
                run.Gearbox is not null ? $"{run.Gear} ({F(run.Gearbox.curGearRatio, "0.00")})" : F(run.Cvt?.currentRatio ?? 0f, "0.00"));
        // Releases the pedals and records one more second; the figures above were read while the
        // brake was still held.
        run.Inputs();
        run.Run(1f);
        Report.Write(run, outDir, $"{vehicle}-reverse");
    }

    /// <summary>Time from <paramref name="start"/> to the first sample at or above <paramref name="kmh"/>.</summary>
    private static string Reached(TestRun run, float start, float kmh)
    {
        // Samples are in time order, so the first match is the earliest. Time counts from start,
        // so both must come from the same drive.
        foreach (var s in run.Samples)
            if (s.ForwardKmh >= kmh)
                return F(s.Time - start, "0.00");
        return "not reached";
    }

    /// <summary>Height of the lowest point of the vehicle's colliders above the ground under it.</summary>
    private static float HullClearance(TestRun run)
    {
        // The result is a world height with nothing subtracted, so it reads as clearance where the
        // ground lies at Y = 0.
        float lowest = float.MaxValue;
        foreach (var c in run.Vehicle.GetComponentsInChildren<global::Engine.Physics.Collider>())
            lowest = MathF.Min(lowest, c.Bounds.Min.Y);
        return lowest;
    }

    private static void Slope(string vehicle, string outDir, TextWriter o)
    {
        var (point, rotation) = Ground.SlopePoint(SlopeStart);
        using var run = new TestRun(vehicle, point, rotation);
        // Set before settling, and kept by Run, so the vehicle comes to rest on the slope with the
        // handbrake on.
        run.Inputs(ebrake: 1f);
        run.Run(SlopeSettleSeconds);
        var from = run.Position;
        // The vehicle's spawn heading as a unit vector, used to give movement along the slope a
        // sign.
        var slopeDir = Vector3.Transform(Vector3.UnitZ, rotation);
        float maxSpeed = 0f, at10 = 0f;
        int steps = (int)(SlopeHoldSeconds / run.Runtime.Clock.FixedDeltaTime);
        int steps10 = (int)(SlopeFirstSeconds / run.Runtime.Clock.FixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            run.Inputs(ebrake: 1f);
            run.Step();
            maxSpeed = MathF.Max(maxSpeed, run.SpeedKmh / 3.6f);
            // After pass i, i + 1 steps are done: at a 0.02 s step, steps10 is 500 and the reading
            // falls on i = 499.
            if (i + 1 == steps10)
                at10 = Vector3.Distance(run.Position, from);
        }
        float at60 = Vector3.Distance(run.Position, from);
        float slid = Vector3.Dot(run.Position - from, slopeDir);
        Line(o, "slope", vehicle, "slope (degrees)", F(Ground.SlopeDegrees, "0"));
        Line(o, "slope", vehicle, "moved in 10 s held (cm)", F(at10 * 100f, "0.00"));
        Line(o, "slope", vehicle, "moved in 60 s held (cm)", F(at60 * 100f, "0.00"));
        // A difference of two distances from the same point, so it goes negative if the vehicle
        // ends nearer to where it began.
        Line(o, "slope", vehicle, "crept from 10 s to 60 s (cm)", F((at60 - at10) * 100f, "0.00"));
        Line(o, "slope", vehicle, "slid along slope in 60 s (m)", F(slid, "0.0000"));
        Line(o, "slope", vehicle, "max speed while held (m/s)", F(maxSpeed, "0.0000"));
        Line(o, "slope", vehicle, "grounded wheels", run.Vp.groundedWheels.ToString(Inv));
        run.Inputs();
        run.Run(3f);
        // The minus sign makes movement against the spawn heading positive. It is measured from
        // the settled position, so creep during the hold is included.
        Line(o, "slope", vehicle, "rolled back 3 s after release (m)", F(-Vector3.Dot(run.Position - from, slopeDir), "0.00"));
        Report.Write(run, outDir, $"{vehicle}-slope");
    }
}
