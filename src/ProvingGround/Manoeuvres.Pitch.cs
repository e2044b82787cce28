/*
 * Tests whether pitch input can lift a vehicle's front wheel under throttle or its rear wheel
 * under braking, and whether it lands again. Each of the two passes uses a new run: settle,
 * accelerate to the target speed, hold the pitch input, then release it and let the vehicle land.
 * Angle and airtime are taken during the hold only, while the tilt minimum covers the landing too.
 */
using System.Numerics;
using Engine.Mathf;
using Ground = Content.Scenes.ProvingGround;

namespace ProvingGround;

/// <summary>Pitch-input manoeuvres: a wheelie at speed and a stoppie at walking pace (two-wheelers lift; cars should not).</summary>
internal static partial class Manoeuvres
{
    private const float WheelieKmh = 40f;
    private const float StoppieKmh = 15f;
    private const float PitchHoldSeconds = 1.5f;
    private const float PitchLandSeconds = 3f;

    private static void Pitch(string vehicle, string outDir, TextWriter o)
    {
        foreach (bool wheelie in stackalloc[] { true, false })
        {
            string label = wheelie ? "wheelie" : "stoppie";
            using var run = new TestRun(vehicle, Ground.StartPosition, Quaternion.Identity);
            run.Run(1.5f);
            // Drops the samples from settling, so the recording begins with the run-up.
            run.Samples.Clear();
            float target = wheelie ? WheelieKmh : StoppieKmh;
            // After 20 simulated seconds the run-up ends anyway, and a slow vehicle is tested at
            // whatever speed it reached.
            int guard = (int)(20f / run.Runtime.Clock.FixedDeltaTime);
            while (run.ForwardKmh < target && guard-- > 0)
            {
                run.Inputs(accel: 1f);
                run.Step();
            }
            if (run.Vp.wheels.Length == 0)
            {
                // A hover craft has no wheel to lift.
                Line(o, "pitch", vehicle, $"{label}: wheels", "none, not measured");
                continue;
            }
            float maxAngle = 0f, lifted = 0f, minUp = 1f;
            float dt = run.Runtime.Clock.FixedDeltaTime;
            // The first wheel in the array is taken as the front one and the last as the rear.
            var lifting = wheelie ? run.Vp.wheels[0] : run.Vp.wheels[^1];
            int steps = (int)MathF.Round(PitchHoldSeconds / dt);
            for (int i = 0; i < steps; i++)
            {
                // Throttle holds a wheelie up; the brake pitches a stoppie over.
                run.Inputs(accel: wheelie ? 1f : 0f, brake: wheelie ? 0f : 1f);
                run.Vp.SetPitch(wheelie ? -1f : 1f);
                run.Step();
                // The sign is turned for a stoppie so that nose down counts as positive: an angle
                // of -12 degrees records 12. Starting from 0, a nose that moves only the wrong way
                // reports 0.
                maxAngle = MathF.Max(maxAngle, NoseAngle(run) * (wheelie ? 1f : -1f));
                // Adds up all airborne steps, so several short hops count together.
                if (!lifting.grounded)
                    lifted += dt;
                minUp = MathF.Min(minUp, run.Vp.upDot);
            }
            run.Vp.SetPitch(0f);
            steps = (int)MathF.Round(PitchLandSeconds / dt);
            for (int i = 0; i < steps; i++)
            {
                // After a wheelie the vehicle coasts down; after a stoppie the brake stays on.
                run.Inputs(brake: wheelie ? 0f : 1f);
                run.Step();
                minUp = MathF.Min(minUp, run.Vp.upDot);
            }
            Line(o, "pitch", vehicle, $"{label}: max nose {(wheelie ? "up" : "down")} (deg)", F(maxAngle, "0.0"));
            Line(o, "pitch", vehicle, $"{label}: {(wheelie ? "front" : "rear")} wheel up (s)", F(lifted, "0.00"));
            Line(o, "pitch", vehicle, $"{label}: min up . world up", F(minUp, "0.000"));
            // Needs every wheel on the ground and a tilt under about 26 degrees at the last step.
            Line(o, "pitch", vehicle, $"{label}: back on its wheels", run.Vp.groundedWheels == run.Vp.wheels.Length && run.Vp.upDot > 0.9f ? "yes" : "no");
            Report.Write(run, outDir, $"{vehicle}-{label}");
        }
    }

    /// <summary>
    /// Arcsine of the forward vector's vertical part, positive with the nose up. Rounding can push
    /// the dot product just past 1, where Asin would return NaN, hence the clamp.
    /// </summary>
    private static float NoseAngle(TestRun run) => MathF.Asin(Mathx.Clamp(Vector3.Dot(run.Vehicle.Transform.Forward, Vector3.UnitY), -1f, 1f)) * Mathx.Rad2Deg;
}
