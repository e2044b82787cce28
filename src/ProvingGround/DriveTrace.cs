/*
 * Follows drive from the engine through the gearbox to one wheel, printing one line after each
 * physics step. The vehicle first settles on its wheels, then gets full throttle, or full brake
 * when reverse is set, for the given number of steps.
 */
using System.Numerics;
using Ground = Content.Scenes.ProvingGround;
using Game.Vehicle.Drivetrain;

namespace ProvingGround;

/// <summary>Prints the drive chain step by step under full throttle (a tuning aid: `trace --vehicle sports`).</summary>
internal static class DriveTrace
{
    public static void Run(string vehicle, int steps, TextWriter o, bool reverse)
    {
        using var run = new TestRun(vehicle, Ground.StartPosition, Quaternion.Identity);
        run.Run(1.5f);
        var transmission = run.Vehicle.GetComponentInChildren<Transmission>();
        // The trace reads the wheel at index 3, hence the minimum of four; hover craft and
        // two-wheelers stop here with a message.
        if (transmission is null || run.Motor is null || run.Vp.wheels.Length < 4)
        {
            o.WriteLine($"{vehicle}: no engine, gearbox and four wheels to trace");
            return;
        }
        for (int i = 0; i < steps; i++)
        {
            // Inputs are set again before each step, and the values below are read after it, so a
            // line shows that step's outcome.
            if (reverse) run.Inputs(brake: 1f); else run.Inputs(accel: 1f);
            run.Step();
            var e = run.Motor.targetDrive!;
            var w = run.Vp.wheels[3];
            o.WriteLine($"t={run.Time:0.00} v={run.ForwardKmh:0.0} eng rpm={e.rpm:0} tq={e.torque:0.000} fb={e.feedbackRPM:0} | tr in rpm={transmission.targetDrive!.rpm:0} out rpm={transmission.newDrive.rpm:0} tq={transmission.newDrive.torque:0.000} gear={run.Gear} shift={run.Gearbox?.shiftTime:0} | RR target={w.targetDrive!.rpm:0} tq={w.targetDrive.torque:0.000} act={w.actualTorque:0.000} raw={w.rawRPM:0} cur={w.currentRPM:0} fs={w.forwardSlip:0.000} rev={run.Vp.reversing} brk={run.Vp.brakeInput} e={w.actualEbrake}");
        }
    }
}
