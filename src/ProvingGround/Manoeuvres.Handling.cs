/*
 * Drives a test vehicle along two computed paths and reports how well it keeps to them. In both, a
 * PathDriver is given a function that returns a point some reach ahead on the path; each step sets
 * the inputs through it, advances the run and then reads slip, tilt and path error. The skidpad
 * raises its target speed until the car can no longer hold the circle, once with assists and once
 * without. The slalom keeps one target speed and counts clipped cones.
 */
using System.Numerics;
using Engine.Mathf;
using Game.Vehicle;
using Game.Vehicle.Assists;

namespace ProvingGround;

/// <summary>Handling manoeuvres: a steady circle (skidpad) and a cone slalom.</summary>
internal static partial class Manoeuvres
{
    // The skidpad circle lies on the open apron behind the start line.
    private const float SkidpadRadius = 20f;
    private static readonly Vector3 SkidpadCentre = new(0f, -0.3f, -120f);
    private const float SkidpadStartSpeed = 6f;
    private const float SkidpadSpeedStep = 1f;
    /// <summary>
    /// Each target speed is held this long; the first half lets the car adapt and the second half
    /// is measured.
    /// </summary>
    private const float SkidpadHoldSeconds = 4f;
    private const float SkidpadMaxSpeed = 40f;
    /// <summary>A step counts as held when the car stays within this of the circle (the test driver settles a little inside it at speed) and below this slip.</summary>
    private const float SkidpadHeldError = 3f;
    /// <summary>
    /// Slip at or above this ends the test as a slide, while the larger spin limit below stops the
    /// hold at once.
    /// </summary>
    private const float SkidpadHeldSlip = 12f;
    private const float SpinSlipDegrees = 45f;

    private const float SlalomSpacing = 18f;
    /// <summary>
    /// Sideways swing of the path at each cone, which leaves 2 m beyond the half metre that counts
    /// as a clip.
    /// </summary>
    private const float SlalomAmplitude = 2.5f;
    private const int SlalomCones = 10;
    private const float SlalomStartZ = 60f;
    private const float SlalomLeadIn = 40f;
    private const float SlalomKmh = 55f;

    private static void Skidpad(string vehicle, string outDir, TextWriter o)
    {
        // Each pass has its own run, so the second starts from rest in the same place. A vehicle
        // without a VehicleAssist drives both passes alike.
        foreach (bool assists in stackalloc[] { true, false })
        {
            string label = assists ? "assists on" : "assists off";
            var start = SkidpadCentre + new Vector3(SkidpadRadius, 0f, 0f);
            using var run = new TestRun(vehicle, start, Quaternion.Identity);
            if (run.Vehicle.GetComponent<VehicleAssist>() is { } assist)
                assist.Enabled = assists;
            // Counter-clockwise seen from above: the car turns left round the centre.
            var driver = new PathDriver((p, reach) => CirclePoint(p, reach)) { TargetSpeed = SkidpadStartSpeed };
            float bestLat = 0f, bestSpeed = 0f, maxSlip = 0f, minUp = 1f;
            bool spun = false;
            // Stands unless a hold fails, so it is reported when every target up to the maximum
            // was held.
            string limit = "speed cap";
            int holdSteps = (int)MathF.Round(SkidpadHoldSeconds / run.Runtime.Clock.FixedDeltaTime);
            // The car is not reset between targets: each hold starts from the speed and line the
            // previous one left. From 6 to 40 m/s in steps of 1 there are at most 35 holds.
            for (float target = SkidpadStartSpeed; target <= SkidpadMaxSpeed && !spun; target += SkidpadSpeedStep)
            {
                driver.TargetSpeed = target;
                bool held = true;
                float latSum = 0f, speedSum = 0f;
                int measured = 0;
                for (int i = 0; i < holdSteps; i++)
                {
                    driver.Drive(run);
                    run.Step();
                    float slip = PathDriver.SlipDegrees(run);
                    maxSlip = MathF.Max(maxSlip, slip);
                    minUp = MathF.Min(minUp, run.Vp.upDot);
                    // Checked on every step, including the settling half, because a spin or roll
                    // there also ends the test. An upDot below 0.5 means a tilt of more than 60
                    // degrees.
                    if (slip > SpinSlipDegrees || run.Vp.upDot < 0.5f)
                    {
                        spun = true;
                        limit = run.Vp.upDot < 0.5f ? "rolled over" : "spun";
                        held = false;
                        break;
                    }
                    // The second half of each hold is the steady part.
                    if (i < holdSteps / 2)
                        continue;
                    float error = Radius(run.Position) - SkidpadRadius;
                    // Must run before held is updated below: only the first failing step still
                    // sees held as true, so the first cause is the one reported. A radius of 23.5
                    // m is an error of +3.5 and runs wide; 16.5 m tightens.
                    if (held && MathF.Abs(error) >= SkidpadHeldError)
                        limit = error > 0f ? "runs wide (understeer)" : "tightens (oversteer)";
                    else if (held && slip >= SkidpadHeldSlip)
                        limit = "slides (side slip)";
                    held &= MathF.Abs(error) < SkidpadHeldError && slip < SkidpadHeldSlip;
                    speedSum += run.Vp.velMag;
                    // Speed times yaw rate is the lateral acceleration in a steady turn: 10 m/s on
                    // the 20 m circle turns at 0.5 rad/s, giving 5 m/s², or 0.51 g.
                    latSum += MathF.Abs(run.Vp.velMag * run.Vp.localAngularVel.Y);
                    measured++;
                }
                // A failed hold leaves without touching the best figures, so they belong to the
                // last target held throughout, or stay 0 if the first one failed. The maximum slip
                // and minimum up value do include the failed hold.
                if (!held || measured == 0)
                    break;
                bestLat = latSum / measured;
                bestSpeed = speedSum / measured;
            }
            Line(o, "skidpad", vehicle, $"{label}: steady lateral accel (g)", F(bestLat / 9.81f, "0.00"));
            Line(o, "skidpad", vehicle, $"{label}: speed on 20 m circle (km/h)", F(bestSpeed * 3.6f, "0.0"));
            Line(o, "skidpad", vehicle, $"{label}: max side slip (deg)", F(maxSlip, "0.0"));
            Line(o, "skidpad", vehicle, $"{label}: limit", limit);
            Line(o, "skidpad", vehicle, $"{label}: spun or rolled", spun ? "yes" : "no");
            Line(o, "skidpad", vehicle, $"{label}: min up . world up", F(minUp, "0.000"));
            Report.Write(run, outDir, $"{vehicle}-skidpad-{(assists ? "assists" : "bare")}");
        }
    }

    private static float Radius(Vector3 p) => new Vector2(p.X - SkidpadCentre.X, p.Z - SkidpadCentre.Z).Length();

    /// <summary>The point <paramref name="reach"/> metres further round the circle (counter-clockwise) from the nearest point to <paramref name="p"/>.</summary>
    private static Vector3 CirclePoint(Vector3 p, float reach)
    {
        // An arc length divided by the radius is an angle, so a reach of 5 m adds 0.25 rad.
        // Because the nearest point is found by angle alone, a car off the circle is still led
        // back to it.
        float angle = MathF.Atan2(p.Z - SkidpadCentre.Z, p.X - SkidpadCentre.X) + reach / SkidpadRadius;
        return SkidpadCentre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * SkidpadRadius;
    }

    /// <summary>
    /// The quarter-turn phase puts the peaks at the cones: x is 2.5 at z = 60, 0 at z = 69 and -2.5
    /// at z = 78, so the path passes successive cones on alternate sides.
    /// </summary>
    private static float SlalomX(float z) => z < SlalomStartZ ? 0f : SlalomAmplitude * MathF.Sin(MathF.PI * (z - SlalomStartZ) / SlalomSpacing + MathF.PI * 0.5f) * Fade(z);

    /// <summary>Eases the weave in over the first half gate so the path starts straight.</summary>
    private static float Fade(float z) => Mathx.Clamp01((z - SlalomStartZ + SlalomSpacing * 0.5f) / (SlalomSpacing * 0.5f));

    private static void Slalom(string vehicle, string outDir, TextWriter o)
    {
        var start = new Vector3(0f, 0f, SlalomStartZ - SlalomLeadIn - 20f);
        using var run = new TestRun(vehicle, start, Quaternion.Identity);
        var driver = new PathDriver((p, reach) => new Vector3(SlalomX(p.Z + reach), 0f, p.Z + reach)) { TargetSpeed = SlalomKmh / 3.6f };
        // The last of the 10 cones is at 60 + 18 * 9 = 222 m; the run ends 5 m past it.
        float endZ = SlalomStartZ + SlalomSpacing * (SlalomCones - 1);
        float maxError = 0f, maxSlip = 0f, minUp = 1f, t0 = float.NaN;
        // Limits the run to 60 simulated seconds, so a car that stops or turns away cannot loop
        // forever.
        int clipped = 0, guard = (int)(60f / run.Runtime.Clock.FixedDeltaTime);
        int nextCone = 0;
        while (run.Position.Z < endZ + 5f && guard-- > 0)
        {
            driver.Drive(run);
            run.Step();
            var p = run.Position;
            // The clock starts at the first cone, leaving the run-up out. If the car never gets
            // there, t0 stays NaN and so do the time and mean speed.
            if (float.IsNaN(t0) && p.Z >= SlalomStartZ)
                t0 = run.Time;
            if (p.Z >= SlalomStartZ)
                maxError = MathF.Max(maxError, MathF.Abs(p.X - SlalomX(p.Z)));
            maxSlip = MathF.Max(maxSlip, PathDriver.SlipDegrees(run));
            minUp = MathF.Min(minUp, run.Vp.upDot);
            // Passing a cone (at x = 0) on the wrong side, or within half a metre of it, clips it.
            if (nextCone < SlalomCones && p.Z >= SlalomStartZ + nextCone * SlalomSpacing)
            {
                // Even cones are passed at positive x and odd ones at negative x, matching the
                // path. At cone 1, x = -2.3 gives 2.3 and is clear; x = -0.3 gives 0.3 and counts
                // as clipped.
                float side = nextCone % 2 == 0 ? 1f : -1f;
                if (p.X * side < 0.5f)
                    clipped++;
                nextCone++;
            }
        }
        float seconds = run.Time - t0;
        Line(o, "slalom", vehicle, $"{SlalomCones} cones, {SlalomSpacing:0} m apart: time (s)", F(seconds, "0.00"));
        Line(o, "slalom", vehicle, "mean speed (km/h)", F((endZ + 5f - SlalomStartZ) / seconds * 3.6f, "0.0"));
        Line(o, "slalom", vehicle, "cones clipped", clipped.ToString(Inv));
        Line(o, "slalom", vehicle, "max path error (m)", F(maxError, "0.00"));
        Line(o, "slalom", vehicle, "max side slip (deg)", F(maxSlip, "0.0"));
        Line(o, "slalom", vehicle, "min up . world up", F(minUp, "0.000"));
        Report.Write(run, outDir, $"{vehicle}-slalom");
    }
}
