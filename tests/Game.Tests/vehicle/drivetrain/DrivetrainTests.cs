/*
 * Checks the engine, the gearbox and the continuous transmission apart from a driving car. Rig
 * chains an engine to a transmission drive and on to bare outputs; tests set inputs on the
 * vehicle, step the physics and read the drive records. With no wheels attached, speed feedback
 * from the road is only what a test writes itself. Settings that must be there at startup go
 * through the edit callback, because the constructor ends with a physics step. The burnout test
 * needs a whole car on the ground, and one test uses a gearbox with no engine.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Game.Vehicle;
using Game.Vehicle.Drivetrain;

namespace Game.Tests.Vehicle.Drivetrain;

[Collection(VehicleStatics.Name)]
public sealed class DrivetrainTests
{
    /// <summary>A vehicle root in the air with an engine and a gearbox or continuous transmission feeding bare drive records.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly Engine.Runtime Rt = TestScene.Create();
        public readonly VehicleParent Vp;
        public readonly GasMotor Engine;
        public readonly DriveForce[] Outputs;
        public GearboxTransmission? Gearbox;
        public ContinuousTransmission? Cvt;

        public Rig(int outputs = 2, float[]? gears = null, bool continuous = false, Action<Rig>? edit = null)
        {
            Vp = TestScene.BareVehicle(Rt, new Vector3(0f, 50f, 0f));
            // Keeps the root hanging at 50 m, where otherwise it would fall during the longer
            // runs.
            Vp.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
            var root = Vp.Transform;
            var eo = Rt.Scene.CreateObject("Engine", root);
            eo.AddComponent<DriveForce>();
            Engine = eo.AddComponent<GasMotor>();
            Engine.ignition = true;
            // A flat curve makes torque independent of engine speed. Its end at 8 stands for 8000
            // rpm, the target at full throttle.
            Engine.torqueCurve = AnimationCurve.Constant(0f, 8f, 1f);
            var to = Rt.Scene.CreateObject("Transmission", root);
            var td = to.AddComponent<DriveForce>();
            Engine.outputDrives = [td];
            Outputs = new DriveForce[outputs];
            for (int i = 0; i < outputs; i++)
                Outputs[i] = Rt.Scene.CreateObject($"Out {i}", root).AddComponent<DriveForce>();
            if (continuous)
            {
                Cvt = to.AddComponent<ContinuousTransmission>();
                Cvt.outputDrives = Outputs;
                // The minimum is the larger number: target 0 gives a ratio of 3 and target 1 a
                // ratio of 1, so 0.25 gives 3 - 2 * 0.25 = 2.5.
                Cvt.minRatio = 3f;
                Cvt.maxRatio = 1f;
            }
            else
            {
                Gearbox = to.AddComponent<GearboxTransmission>();
                // Index 0 is reverse, 1 is neutral and 2 is first gear, which is also where the
                // box starts.
                Gearbox.gears = Array.ConvertAll(gears ?? [-3f, 0f, 3f, 2f, 1.5f], r => new Gear(r));
                Gearbox.startGear = 2;
                Gearbox.outputDrives = Outputs;
                Engine.transmission = Gearbox;
            }
            edit?.Invoke(this);
            Rt.StepPhysics(1);
        }

        public void Dispose() => Rt.Dispose();
    }

    [Theory]
    [InlineData(0f, 8000f)]
    [InlineData(0.9f, 800f)]
    public void Engine_inertia_sets_how_far_the_rpm_moves_toward_its_target_per_step(float inertia, float afterOneStep)
    {
        using var rig = new Rig(edit: r => r.Engine.inertia = inertia);
        // The constructor has already run a step, so the speed is put back to zero to measure a
        // single one. Inertia 0.9 covers a tenth of the way to 8000, which is 800.
        rig.Engine.targetDrive!.rpm = 0f;
        rig.Vp.accelInput = 1f;
        rig.Rt.StepPhysics(1);
        Assert.Equal(afterOneStep, rig.Engine.targetDrive.rpm, 1);
    }

    [Fact]
    public void The_engine_gives_no_torque_while_the_wheels_turn_it_faster_than_its_target()
    {
        using var rig = new Rig();
        rig.Vp.accelInput = 0.5f;
        rig.Rt.StepPhysics(5);
        Assert.True(rig.Engine.targetDrive!.torque > 0f);
        var transmissionDrive = rig.Engine.outputDrives[0];
        for (int i = 0; i < 3; i++)
        {
            // Written again before each step, so the high wheel speed still applies if a step
            // overwrites the value.
            transmissionDrive.feedbackRPM = 100000f;
            rig.Rt.StepPhysics(1);
        }
        Assert.True(rig.Engine.targetDrive.feedbackRPM > rig.Engine.targetDrive.rpm);
        Assert.Equal(0f, rig.Engine.targetDrive.torque);
    }

    [Fact]
    public void Boost_needs_a_release_after_each_use_and_an_empty_reserve_stops_it()
    {
        using var rig = new Rig(edit: r =>
        {
            r.Engine.boostBurnRate = 0.5f;
            r.Engine.maxBoost = 1f;
        });
        var vp = rig.Vp;
        vp.accelInput = 1f;
        vp.boostButton = true;
        rig.Rt.StepPhysics(1);
        Assert.True(rig.Engine.boosting);
        // 0.5 * 0.05 * 2 = 0.05 of reserve per step: empty within 20 steps, and it never refills itself.
        for (int i = 0; i < 25; i++)
            rig.Rt.StepPhysics(1);
        Assert.Equal(0f, rig.Engine.boost);
        Assert.False(rig.Engine.boosting);
        rig.Rt.StepPhysics(10);
        Assert.Equal(0f, rig.Engine.boost);

        // Refilled from outside while the button is still held: no boost until it is released.
        rig.Engine.boost = 1f;
        rig.Rt.StepPhysics(3);
        Assert.False(rig.Engine.boosting);
        vp.boostButton = false;
        rig.Rt.StepPhysics(1);
        vp.boostButton = true;
        rig.Rt.StepPhysics(1);
        Assert.True(rig.Engine.boosting);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void FirstGear_is_above_neutral_and_a_downshift_skips_neutral_only_when_asked(bool skipNeutral, int landsOn)
    {
        using var rig = new Rig(edit: r =>
        {
            r.Gearbox!.startGear = 1;
            r.Gearbox.skipNeutral = skipNeutral;
        });
        var box = rig.Gearbox!;
        Assert.Equal(2, box.firstGear);
        Assert.Equal(1, box.currentGear);
        // No step runs between the two shifts, so the second must work while the first is still
        // under way, and the shift time read below is still the full delay.
        box.ShiftToGear(2);
        box.Shift(-1);
        Assert.Equal(landsOn, box.currentGear);
        Assert.Equal(box.shiftDelay, box.shiftTime);
    }

    [Fact]
    public void An_automatic_gearbox_in_a_burnout_holds_first_gear()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt);
        rt.StepPhysics(30);
        var vp = TestScene.Vp(car);
        var box = car.GetComponentInChildren<GearboxTransmission>()!;
        Assert.True(box.automatic);
        // Starts from a high gear, so the box has to come down to first and cannot pass just by
        // staying there.
        box.ShiftToGear(5);
        rt.StepPhysics(20);
        for (int i = 0; i < 100; i++)
        {
            vp.SetAccel(1f);
            vp.SetBrake(1f);
            rt.StepPhysics(1);
            // The first 21 steps are left for the downshifts; from then on first gear must hold on
            // each step.
            if (i > 20)
            {
                Assert.True(vp.burnout > 0f);
                Assert.Equal(box.firstGear, box.currentGear);
            }
        }
    }

    [Fact]
    public void CalculateRpmRanges_of_the_reference_gearbox()
    {
        using var rig = new Rig();
        var box = rig.Gearbox!;
        box.maxRPM = 8f;
        box.CalculateRpmRanges();
        // The far end of each range is 4000 divided by the ratio: 4000 / 3 = 1333.33 and 4000 / 2
        // = 2000. Ranges of neighbouring forward gears overlap: second starts at 1000, below
        // first's end at 1333.33. Reverse has its limit on the negative side.
        var expected = new (float Min, float Max)[] { (-1333.33f, 0f), (0f, 0f), (0f, 1333.33f), (1000f, 2000f), (1666.67f, 2666.67f) };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Min, box.gears[i].minRPM, 0.01f);
            Assert.Equal(expected[i].Max, box.gears[i].maxRPM, 0.01f);
        }
    }

    [Fact]
    public void CalculateRpmRanges_before_any_engine_data_reads_the_engine_or_logs_its_absence()
    {
        using var rt = TestScene.Create();
        var o = rt.Scene.CreateObject("Lone gearbox");
        o.AddComponent<DriveForce>();
        var box = o.AddComponent<GearboxTransmission>();
        box.gears = [new Gear(2f)];
        rt.StepPhysics(1);
        // A negative maximum stands for no engine data yet, so the calculation has to look for an
        // engine. It finds none here, logs that and leaves the gear's range at zero.
        box.maxRPM = -1f;
        box.CalculateRpmRanges();
        Assert.True(rt.Log.Contains(GearboxTransmission.NoGasMotorMessage));
        Assert.Equal(0f, box.gears[0].maxRPM);
    }

    [Fact]
    public void A_manual_continuous_transmission_moves_its_ratio_at_the_shift_rate_and_stops_at_the_ends()
    {
        using var rig = new Rig(continuous: true);
        var cvt = rig.Cvt!;
        Assert.False(cvt.automatic);
        rig.Vp.upshiftHold = 1f;
        rig.Rt.StepPhysics(10);
        // 0.5 per second for 0.2 s.
        Assert.Equal(0.1f, cvt.targetRatio, 3);
        // Two hundred steps are enough for a change of 2, twice the whole range, so the target has
        // to be stopped at its end.
        rig.Rt.StepPhysics(200);
        Assert.Equal(1f, cvt.targetRatio);
        Assert.Equal(cvt.maxRatio, cvt.currentRatio, 4);
        rig.Vp.upshiftHold = 0f;
        rig.Vp.downshiftHold = 1f;
        rig.Rt.StepPhysics(200);
        Assert.Equal(0f, cvt.targetRatio);
        Assert.Equal(cvt.minRatio, cvt.currentRatio, 4);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 1f)]
    public void Reversing_holds_the_continuous_ratio_at_or_below_its_reverse_limit(float limit, float heldAt)
    {
        using var rig = new Rig(continuous: true, edit: r =>
        {
            r.Cvt!.canReverse = true;
            r.Cvt.maxReverseTarget = limit;
        });
        var cvt = rig.Cvt!;
        rig.Vp.accelInput = -1f;
        rig.Vp.upshiftHold = 1f;
        // Four seconds would move the target by 2, so the reverse limit stops it and not the time.
        // A NaN limit counts as 1, which is no limit at all.
        rig.Rt.StepPhysics(200);
        Assert.True(cvt.reversing);
        Assert.Equal(heldAt, cvt.targetRatio, 4);
        // Reverse only flips the sign of the ratio: a limit of 0.25 gives -2.5, and a limit of 1
        // gives -1.
        Assert.Equal(-(cvt.minRatio + (cvt.maxRatio - cvt.minRatio) * heldAt), cvt.currentRatio, 4);
    }

    [Theory]
    [InlineData(2, 1f / 8f)]
    [InlineData(4, 1f / 64f)]
    public void Power_division_gives_each_active_output_its_share(int outputs, float share)
    {
        using var rig = new Rig(outputs);
        rig.Vp.accelInput = 1f;
        rig.Rt.StepPhysics(20);
        var box = rig.Gearbox!;
        // Rules out a pass in which zero torque is compared with a share of zero.
        Assert.True(box.newDrive.torque > 0f);
        foreach (var o in rig.Outputs)
            Assert.Equal(box.newDrive.torque * share, o.torque, 5);

        // An inactive output takes no share; the others split the torque among fewer.
        rig.Outputs[0].active = false;
        rig.Rt.StepPhysics(1);
        // The share is one over the number of active outputs, cubed. Four outputs get 1/64 each,
        // and with one switched off the other three get 1/27; of two, the one left gets it all.
        float fewer = MathF.Pow(1f / (outputs - 1), 3f);
        Assert.Equal(box.newDrive.torque * fewer, rig.Outputs[1].torque, 5);
    }
}
