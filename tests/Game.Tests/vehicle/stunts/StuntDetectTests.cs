/*
 * Drives a StuntDetect component on a stub vehicle one physics step at a time and checks the
 * points, texts and boost it produces. A test sets Grounded and the body's velocity, calls
 * StepPhysics, then reads the detector's public fields; nothing updates between steps, so inputs
 * have to be set before the step that should see them. Drift points build up in driftScore and
 * reach score only when the drift ends, while jumps and rotations are paid on landing. Several
 * tests therefore read the amounts owed just before the paying step and compare the score with
 * them afterwards.
 */
using System.Numerics;
using Engine.Core;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Stunts;

namespace Game.Tests.Vehicle.Stunts;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so these tests never
/// overlap with others in the same collection.
/// </summary>
[Collection(nameof(LevelStatics))]
public sealed class StuntDetectTests
{
    private const float Tolerance = 1e-3f;
    /// <summary>
    /// Seconds covered by one StepPhysics step. Expected distances and air times are step counts
    /// times this, so 25 steps make 0.5 s in the air; it has to match the runtime's physics step.
    /// </summary>
    private const float Step = 0.02f;
    private const float T = 2f; // hundredths of a second per 0.02 s step

    /// <summary>
    /// Pays degrees turned x 1 x completed turns x 2. With 864 degrees and two completed turns that
    /// is 3456 points.
    /// </summary>
    private static readonly Stunt Roll = new() { name = "Roll", rotationAxis = Vector3.UnitZ, angleThreshold = 360f, scoreRate = 1f, multiplier = 2f, boostAdd = 0.1f };
    /// <summary>
    /// Leaves multiplier at its default, which the landing test expects to act as 1: 468 degrees
    /// with one completed turn pay 468 x 0.5 = 234 points.
    /// </summary>
    private static readonly Stunt Spin = new() { name = "Spin", rotationAxis = Vector3.UnitY, angleThreshold = 360f, scoreRate = 0.5f };

    /// <summary>
    /// Gives a vehicle, its detector and a manager with known rates. The caller owns the vehicle
    /// and has to dispose it, which the tests do through a using on _v. Calling it without
    /// arguments leaves the stunt list empty, so only drifts and jumps can score.
    /// </summary>
    private static (StubVehicle v, StuntDetect s, StuntManager m) Build(params Stunt[] stunts)
    {
        // Both are assigned inside the callback, which the compiler cannot see as a definite
        // assignment, hence the null! start values.
        StuntManager m = null!;
        StuntDetect s = null!;
        var v = new StubVehicle(root =>
        {
            var level = root.Runtime.Scene.CreateObject("Stunts");
            m = level.AddComponent<StuntManager>();
            m.driftScoreRate = 0.5f;
            // Life given to a drift, in the same hundredths of a second as T: 40 units last 20
            // steps, or 0.4 s.
            m.driftConnectDelay = 40f;
            m.driftBoostAdd = 1f;
            m.jumpScoreRate = 10f;
            m.jumpBoostAdd = 1f;
            m.stunts = stunts;
            s = root.AddComponent<StuntDetect>();
        });
        return (v, s, m);
    }

    [Theory]
    [InlineData(5f, 40f - 10 * T)]     // exactly 5 m/s does not refill: the drift counts down
    [InlineData(5.001f, 40f)]          // anything faster keeps it topped up
    [InlineData(-5f, 40f - 10 * T)]    // sideways either way
    [InlineData(-5.001f, 40f)]
    public void Drift_is_kept_alive_only_above_five_metres_per_second(float sideways, float lifeAfter)
    {
        // One step at 6 m/s starts the drift with a full 40 units of life. Ten steps at exactly 5
        // m/s then take 2 each and leave 20, while at 5.001 m/s the life is still 40.
        var (v, s, _) = Build();
        using var _v = v;
        v.Grounded = true;
        v.Body.Velocity = new Vector3(6f, 0f, 0f);
        v.Runtime.StepPhysics(1);
        Assert.True(s.drifting);
        Assert.Equal(40f, s.endDriftTime);

        for (int i = 0; i < 10; i++)
        {
            // Set again before each step so that every one sees exactly the sideways speed under
            // test, right at the threshold.
            v.Body.Velocity = new Vector3(sideways, 0f, 0f);
            v.Runtime.StepPhysics(1);
        }
        Assert.Equal(sideways, v.Vp.localVelocity.X);
        Assert.Equal(lifeAfter, s.endDriftTime, Tolerance);
        Assert.True(s.drifting);
        Assert.Equal(0f, s.score);
        // Points grow with sideways speed for every step the drift lives: 0.5 x |side| x T.
        Assert.Equal(0.5f * T * (6f + 10 * MathF.Abs(sideways)), s.driftScore, Tolerance);
    }

    [Fact]
    public void A_drift_that_dies_out_pays_once_and_clears_its_text()
    {
        var (v, s, _) = Build();
        using var _v = v;
        v.Grounded = true;
        v.Body.Velocity = new Vector3(8f, 0f, 0f);
        // 50 steps at 8 m/s cover 8 m and earn 0.5 x 8 x 2 = 8 points a step, 400 in all.
        v.Runtime.StepPhysics(50);
        Assert.StartsWith("Drift: ", s.stuntString);
        Assert.Equal("Drift: 8 m", s.driftString);
        // Can be read before the drift has ended because the remaining steps are at zero sideways
        // speed and add no points.
        float owed = s.driftScore;

        v.Body.Velocity = Vector3.Zero;
        v.Runtime.StepPhysics(19); // 40 units of life, 2 per step: 20 steps
        Assert.True(s.drifting);
        Assert.Equal(0f, s.score);
        v.Runtime.StepPhysics(1);
        Assert.False(s.drifting);
        Assert.Equal(owed, s.score, Tolerance);
        Assert.Equal("", s.stuntString);
        // Further steps after the payout show that the same drift is not paid again.
        v.Runtime.StepPhysics(5);
        Assert.Equal(owed, s.score, Tolerance);
    }

    [Fact]
    public void A_drift_over_metres_shown_before_counts_them_up_without_allocating()
    {
        var (v, s, _) = Build();
        using var _v = v;
        v.Grounded = true;
        var shown = new HashSet<string>();
        // One whole drift from start to finish: 100 steps at 8 m/s reach 16 m, and 25 steps at
        // rest outlast the 20 steps of life. Each call therefore begins with no drift running and
        // shows the same metres again.
        void Drift()
        {
            v.Body.Velocity = new Vector3(8f, 0f, 0f);
            for (int i = 0; i < 100; i++)
            {
                v.Runtime.StepPhysics(1);
                shown.Add(s.stuntString);
            }
            v.Body.Velocity = Vector3.Zero;
            v.Runtime.StepPhysics(25);
        }
        // This first run is the warm-up. It creates the texts and fills the set, so the measured
        // runs only add strings equal to ones already there and the set need not grow.
        Drift();
        Assert.Contains("Drift: 16 m", shown);
        Assert.Equal(0, TestSupport.Allocation.LeastAllocated(Drift, windows: 3));
        Assert.Equal("", s.stuntString);
    }

    [Fact]
    public void Take_off_pays_the_drift_in_the_same_step_and_the_jump_is_measured_from_the_last_grounded_step()
    {
        var (v, s, _) = Build();
        using var _v = v;
        v.Grounded = true;
        // 6 m/s sideways keeps the drift alive while 10 m/s forward carries the jump. The speed is
        // the root of 136, about 11.66 m/s, or roughly 0.233 m a step.
        v.Body.Velocity = new Vector3(6f, 0f, 10f);
        v.Runtime.StepPhysics(10);
        float driftOwed = s.driftScore;
        Assert.True(driftOwed > 0f);
        Assert.Equal(0f, s.score);
        // The last grounded step saw the vehicle one step short of where it now is.
        var lastGrounded = v.Root.Transform.Position - v.Body.Velocity * Step;

        v.Grounded = false;
        v.Runtime.StepPhysics(1);
        Assert.False(s.drifting);
        Assert.Equal(driftOwed, s.score, Tolerance);
        Assert.Equal("", s.driftString);
        Assert.True(Vector3.Distance(lastGrounded, s.jumpStart) < Tolerance);
        // Measured at the start of the first airborne step, one step's travel from the take-off point.
        Assert.Equal(v.Body.Velocity.Length() * Step, s.jumpDist, Tolerance);

        v.Runtime.StepPhysics(24);
        // Taken while still airborne, since these are the figures the landing step pays: (metres +
        // seconds) x 10.
        float dist = s.jumpDist, time = s.jumpTime;
        Assert.Equal(25 * Step, time, Tolerance);
        Assert.Equal($"Jump: {MathF.Round(dist):0} m", s.stuntString);

        v.Grounded = true;
        v.Body.Velocity = Vector3.Zero;
        v.Runtime.StepPhysics(1);
        Assert.Equal(driftOwed + (dist + time) * 10f, s.score, Tolerance);
        Assert.Equal("", s.jumpString);
        v.Runtime.StepPhysics(3);
        Assert.Equal(driftOwed + (dist + time) * 10f, s.score, Tolerance);
    }

    [Fact]
    public void A_vehicle_placed_in_the_air_scores_nothing_for_its_drop_then_jumps_as_usual()
    {
        // Sets up its own vehicle instead of using Build because it has to start off the ground.
        StuntDetect s = null!;
        using var v = new StubVehicle(root =>
        {
            var m = root.Runtime.Scene.CreateObject("Stunts").AddComponent<StuntManager>();
            m.jumpScoreRate = 10f;
            s = root.AddComponent<StuntDetect>();
        }, grounded: false);
        v.Body.Velocity = new Vector3(0f, -3f, 0f);
        v.Runtime.StepPhysics(20);
        Assert.Equal("", s.jumpString);
        v.Grounded = true;
        // Touching down from the initial drop pays nothing, but these grounded steps give the next
        // take-off a starting point, so that one counts as a jump.
        v.Runtime.StepPhysics(2);
        Assert.Equal(0f, s.score);

        v.Grounded = false;
        v.Runtime.StepPhysics(10);
        Assert.StartsWith("Jump: ", s.jumpString);
        v.Grounded = true;
        v.Runtime.StepPhysics(1);
        Assert.True(s.score > 0f);
    }

    [Fact]
    public void Boost_is_topped_up_by_drifts_and_jumps()
    {
        GasMotor engine = null!;
        StuntDetect s = null!;
        using var v = new StubVehicle(root =>
        {
            var m = root.Runtime.Scene.CreateObject("Stunts").AddComponent<StuntManager>();
            m.driftBoostAdd = 10f;
            m.driftConnectDelay = 40f;
            m.jumpBoostAdd = 3f;
            var e = root.Runtime.Scene.CreateObject("Engine", root.Transform);
            engine = e.AddComponent<GasMotor>();
            // With the motor disabled, the boost read back below is what the detector added to it.
            engine.Enabled = false;
            s = root.AddComponent<StuntDetect>();
            s.engine = engine;
        });
        engine.boost = 0f;
        v.Grounded = true;
        v.Body.Velocity = new Vector3(7f, 0f, 0f);
        v.Runtime.StepPhysics(1);
        // Rate 10 x 7 m/s x 2 x 0.0002 gives 0.028 for a single step.
        Assert.Equal(10f * 7f * T * 0.0002f, engine.boost, 1e-5f);

        // Cleared so that the airborne second is measured without the drift's share.
        engine.boost = 0f;
        v.Grounded = false;
        v.Runtime.StepPhysics(50); // one second in the air: jumpBoostAdd
        Assert.Equal(3f, engine.boost, 1e-3f);
    }

    /// <summary>Turns the body about one of its own axes at one turn a second for <paramref name="turns"/> turns.</summary>
    private static void Turn(StubVehicle v, Vector3 localAxis, float turns)
    {
        // At 50 steps a second one turn takes 50 steps of 7.2 degrees, so 0.9 turns are 45 steps.
        // Rounding keeps a float product just under a whole number from losing a step.
        int steps = (int)MathF.Round(turns * 50f);
        for (int i = 0; i < steps; i++)
        {
            // Angular velocity is in world space, so the axis is converted from the body's current
            // attitude. After 2.4 rolls the body's own Y axis no longer points up, and a fixed
            // world axis would not give a clean spin.
            v.Body.AngularVelocity = v.Root.Transform.ToWorldDirection(localAxis) * (2f * MathF.PI);
            v.Runtime.StepPhysics(1);
        }
        // Stops the rotation so that later steps add no progress.
        v.Body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void Completed_rotations_are_listed_with_counts_from_two_turns_and_pay_on_landing()
    {
        var (v, s, _) = Build(Roll, Spin);
        using var _v = v;
        v.Grounded = false;
        // 324 degrees: the roll is being tracked but has not reached its 360 degree threshold, so
        // nothing is listed as done.
        Turn(v, Vector3.UnitZ, 0.9f);
        Assert.Single(s.stunts);
        Assert.Empty(s.doneStunts);
        Assert.Equal("", s.flipString);

        Turn(v, Vector3.UnitZ, 0.6f); // 1.5 turns: bare name
        Assert.Equal("Roll", s.flipString);
        Turn(v, Vector3.UnitZ, 0.9f); // 2.4 turns
        Assert.Equal("Roll x2", s.flipString);
        Turn(v, Vector3.UnitY, 1.3f);
        Assert.Equal("Roll x2 + Spin", s.flipString);
        Assert.EndsWith(" + Roll x2 + Spin", s.stuntString);
        Assert.StartsWith("Jump: ", s.stuntString);

        // Progress is kept in radians. The entries stand in the order the rotations began, roll
        // first and then spin.
        float rollDeg = s.stunts[0].progress * StuntDetect.RadToDeg;
        float spinDeg = s.stunts[1].progress * StuntDetect.RadToDeg;
        Assert.Equal(2.4f * 360f, rollDeg, 0.5f);
        Assert.Equal(1.3f * 360f, spinDeg, 0.5f);
        float before = s.score;
        float jump = (s.jumpDist + s.jumpTime) * 10f;

        v.Grounded = true;
        v.Runtime.StepPhysics(1);
        // The whole angle is paid, including the part beyond the last full turn: about 864 x 1 x 2
        // x 2 + 468 x 0.5 x 1 x 1 = 3690.
        float expected = rollDeg * 1f * 2 * 2f + spinDeg * 0.5f * 1 * 1f;
        Assert.Equal(before + jump + expected, s.score, 0.01f);
        Assert.Empty(s.stunts);
        Assert.Empty(s.doneStunts);
        Assert.Equal("", s.stuntString);
    }

    [Fact]
    public void A_rotation_short_of_one_turn_scores_nothing_and_a_duplicate_name_starts_once()
    {
        // Half a turn is 180 degrees, past this twin's 90 degree threshold but short of Roll's
        // 360. Had the twin started as well, landing would pay for it at 100 points a degree.
        var twin = new Stunt { name = "Roll", rotationAxis = Vector3.UnitZ, angleThreshold = 90f, scoreRate = 100f };
        var (v, s, _) = Build(Roll, twin);
        using var _v = v;
        v.Grounded = false;
        Turn(v, Vector3.UnitZ, 0.5f);
        Assert.Single(s.stunts);
        Assert.Equal(360f, s.stunts[0].angleThreshold);
        float before = s.score + (s.jumpDist + s.jumpTime) * 10f;
        v.Grounded = true;
        v.Runtime.StepPhysics(1);
        Assert.Equal(before, s.score, Tolerance);
    }

    [Fact]
    public void Crashed_replaces_the_text_voids_unfinished_stunts_and_keeps_the_score()
    {
        var (v, s, _) = Build(Roll);
        using var _v = v;
        v.Grounded = true;
        v.Body.Velocity = new Vector3(6f, 0f, 0f);
        v.Runtime.StepPhysics(5);
        v.Grounded = false;
        v.Body.Velocity = Vector3.Zero;
        v.Runtime.StepPhysics(1);
        // Taken after the first airborne step, which has already paid the drift: 5 steps x 6
        // points = 30.
        float paid = s.score;
        Assert.True(paid > 0f);
        Turn(v, Vector3.UnitZ, 0.8f);
        Assert.Single(s.stunts);

        v.Vp.crashing = true;
        v.Runtime.StepPhysics(1);
        Assert.Equal(StuntDetect.CrashedText, s.stuntString);
        Assert.Empty(s.stunts);
        Assert.Equal(0f, s.jumpTime);
        Assert.Equal(paid, s.score);

        // Landing clears the crash; the voided jump and roll pay nothing.
        v.Grounded = true;
        v.Runtime.StepPhysics(2);
        Assert.False(v.Vp.crashing);
        Assert.Equal("", s.stuntString);
        Assert.Equal(paid, s.score);
    }

    [Fact]
    public void Distances_are_grouped_by_thousands()
    {
        var (v, s, _) = Build();
        using var _v = v;
        v.Grounded = true;
        v.Body.Velocity = new Vector3(6f, 0f, 0f);
        v.Runtime.StepPhysics(1);
        // The next step adds 0.12 m, giving 1233.82, which shows as 1,234 and so proves rounding
        // rather than truncation.
        s.driftDist = 1233.7f;
        v.Runtime.StepPhysics(1);
        Assert.Equal("Drift: 1,234 m", s.driftString);
    }

    [Fact]
    public void Imperial_units_show_drift_distances_in_feet()
    {
        var (v, s, _) = Build();
        using var _v = v;
        s.units = Game.Frontend.UnitSystem.Imperial;
        v.Grounded = true;
        v.Body.Velocity = new Vector3(6f, 0f, 0f);
        v.Runtime.StepPhysics(1);
        s.driftDist = 1000f;
        v.Runtime.StepPhysics(1);
        // About 1000.12 m, or 3281 ft. Formatting with the current culture makes the thousands
        // separator match that of the machine running the test.
        float feet = s.driftDist * 3.28084f;
        Assert.Equal("Drift: " + feet.ToString("n0", System.Globalization.CultureInfo.CurrentCulture) + " ft", s.driftString);
    }

    [Fact]
    public void An_unchanged_text_is_not_rebuilt()
    {
        var (v, s, _) = Build();
        using var _v = v;
        v.Grounded = true;
        v.Body.Velocity = new Vector3(6f, 0f, 0f);
        v.Runtime.StepPhysics(2);
        s.driftDist = 10.1f;
        v.Runtime.StepPhysics(1);
        var first = s.stuntString;
        s.driftDist = 10.2f;
        v.Runtime.StepPhysics(1);
        // With 0.12 m added per step the two distances are 10.22 and 10.32 m, both shown as 10 m.
        // Same compares references, so an equal but newly built string would fail.
        Assert.Same(first, s.stuntString);
    }
}
