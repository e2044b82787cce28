/*
 * Checks how the tyre screech picks its clip, volume and pitch from wheel slip, on a vehicle whose
 * wheel state is written by hand. A nested rig builds the surface table, the vehicle, the wheel
 * thresholds and then the screech, and steps whole frames. Tests write slips, popped flags or
 * contact surfaces between frames and read back the audio source. The rig owns its level, so
 * disposing it ends that level before the next one is built.
 */
using Engine.Audio;
using Engine.Logging;
using Game.Vehicle;
using Game.Vehicle.Marks;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle.Marks;

[Collection(VehicleStatics.Name)]
public sealed class TireScreechTests
{
    private sealed class Rig : IDisposable
    {
        public readonly DrivingFixture Level = new();
        public readonly VehicleParent Vp;
        public readonly AudioSource Snd;
        public readonly TireScreech Screech;

        /// <summary>
        /// Wheel i gets a TireMarkCreate with thresholds[i]; wheels past the end of the array get
        /// none. With sound false, Snd is null and must not be read.
        /// </summary>
        public Rig(float[] thresholds, int wheels = 4, bool sound = true)
        {
            Level.Scene.CreateObject("Surfaces").AddComponent<GroundSurfaceMaster>().surfaceTypes = MarkRig.Table();
            Vp = Level.Vehicle(wheels, wheels);
            for (int i = 0; i < wheels; i++)
                if (i < thresholds.Length)
                    Vp.wheels[i].GameObject.AddComponent<TireMarkCreate>().slipThreshold = thresholds[i];
            var o = Level.Scene.CreateObject("Tire Screech", Vp.Transform);
            // The source goes on the object before the screech does, so it is already there when
            // the screech looks for one.
            Snd = sound ? o.AddComponent<AudioSource>() : null!;
            Screech = o.AddComponent<TireScreech>();
        }

        public Wheel this[int i] => Vp.wheels[i];

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
                Level.Runtime.Frame(MarkRig.Frame);
        }

        public void Dispose() => Level.Dispose();
    }

    /// <summary>
    /// Each threshold is averaged with the result so far: (0.2 + 0.4) / 2 = 0.3, (0.3 + 0.6) / 2 =
    /// 0.45, (0.45 + 0.8) / 2 = 0.625. Later wheels weigh more, so wheel order matters; a plain
    /// mean would give 0.5.
    /// </summary>
    [Fact]
    public void The_threshold_is_a_running_pairwise_average_of_the_wheels_thresholds()
    {
        using var rig = new Rig([0.2f, 0.4f, 0.6f, 0.8f]);
        rig.Run(1);
        Assert.Equal(0.625f, rig.Screech.slipThreshold, 5);
        Assert.Equal(4, rig.Screech.wheels.Length);
    }

    /// <summary>Which wheels slide and which are popped, and the clip that plays.</summary>
    public static TheoryData<string, bool[], bool[], string> Clips => new()
    {
        { "nothing slides", [false, false, false, false], [false, false, false, false], "rim" },
        { "intact tyres slide", [true, true, false, false], [false, false, true, true], "tyre" },
        { "only popped tyres slide", [true, false, false, false], [true, false, false, false], "rim" },
        { "intact and popped slide", [true, true, false, false], [true, false, false, false], "mix" },
    };

    /// <summary>
    /// A popped wheel counts only while it slides: in the second row wheels 2 and 3 are popped but
    /// still, and the clip stays "tyre". With nothing sliding the clip reads "rim" although the
    /// source is not playing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clips))]
    public void The_clip_is_picked_from_the_surface_and_the_popped_state_of_the_sliding_wheels(string why, bool[] sliding, bool[] popped, string clip)
    {
        using var rig = new Rig([0.2f, 0.2f, 0.2f, 0.2f]);
        for (int i = 0; i < 4; i++)
        {
            rig[i].sidewaysSlip = sliding[i] ? 0.8f : 0f;
            rig[i].popped = popped[i];
        }
        rig.Run(2);
        Assert.Equal(clip, rig.Snd.Clip?.Name);
        Assert.Equal(sliding.Any(s => s), rig.Snd.IsPlaying);
        Assert.Equal("Asphalt", rig.Screech.surfaceType?.name);
        Assert.NotNull(why);
    }

    /// <summary>Per-wheel sideways slips, surfaces and rpm; the worst slip past the threshold, squared.</summary>
    public static TheoryData<string, Action<VehicleParent>, float> Worst => new()
    {
        { "one wheel slides", vp => vp.wheels[1].sidewaysSlip = -0.9f, 0.49f },
        { "the worst of two", vp => { vp.wheels[0].forwardSlip = 0.5f; vp.wheels[3].sidewaysSlip = 0.9f; }, 0.49f },
        { "metal scrapes the wheels after it", vp => { vp.wheels[0].contactPoint.surfaceType = MarkRig.Metal; vp.wheels[0].rawRPM = 300f; }, 0.09f },
        { "a wheel that came off is not heard", vp => { vp.wheels[2].sidewaysSlip = 0.9f; vp.wheels[2].connected = false; }, 0f },
    };

    /// <summary>
    /// A slip of 0.9 less the threshold of 0.2 leaves 0.7, squared 0.49; the sign is ignored, as
    /// the row with -0.9 shows. In the second row wheel 0 alone would give 0.3 squared, 0.09, so
    /// wheel 3 decides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Worst))]
    public void Volume_and_pitch_follow_the_worst_slip_and_the_share_of_grounded_wheels(string why, Action<VehicleParent> setUp, float screech)
    {
        using var rig = new Rig([0.2f, 0.2f, 0.2f, 0.2f]);
        setUp(rig.Vp);
        rig.Run(1);
        Assert.Equal(screech > 0f, rig.Snd.IsPlaying);
        if (screech <= 0f)
            return;
        // The source starts at volume 0 and fades up, so the level is compared only after 300 more
        // frames.
        Assert.Equal(0f, rig.Snd.Volume);
        rig.Run(300);
        Assert.Equal(screech, rig.Snd.Volume, 3);
        Assert.Equal(0.5f + 0.9f * screech, rig.Snd.Pitch, 3);

        // Half the wheels in the air: half as loud.
        DrivingFixture.SetGrounded(rig.Vp, 2);
        // Applied again after the grounding call, so the state under test is in place whatever
        // that call wrote to the wheels.
        setUp(rig.Vp);
        rig.Run(300);
        Assert.Equal(screech * 0.5f, rig.Snd.Volume, 3);

        // The surface is reset along with the slips because the metal row sets no slip at all: it
        // sounds from surface and rpm. Stopping has no fade, so one frame is enough for volume 0.
        foreach (var w in rig.Vp.wheels)
        {
            w.sidewaysSlip = w.forwardSlip = w.rawRPM = 0f;
            w.contactPoint.surfaceType = MarkRig.Asphalt;
        }
        rig.Run(1);
        Assert.False(rig.Snd.IsPlaying, why);
        Assert.Equal(0f, rig.Snd.Volume);
    }

    [Fact]
    public void A_vehicle_without_wheels_or_a_screech_without_vehicle_or_source_stays_silent_and_says_why()
    {
        using (var rig = new Rig([], wheels: 0))
        {
            rig.Run(5);
            Assert.False(rig.Snd.IsPlaying);
            Assert.Equal(0f, rig.Screech.slipThreshold);
        }
        using (var rig = new Rig([0.2f], wheels: 1, sound: false))
        {
            rig[0].sidewaysSlip = 0.9f;
            rig.Run(5);
            Assert.True(rig.Level.Runtime.Log.Contains("no audio source", LogLevel.Warning));
        }
        // Built without the rig, which would parent the screech to a vehicle.
        using var level = new DrivingFixture();
        var loose = level.Scene.CreateObject("Loose Screech");
        var snd = loose.AddComponent<AudioSource>();
        loose.AddComponent<TireScreech>();
        level.Runtime.Frame(MarkRig.Frame);
        Assert.True(level.Runtime.Log.Contains("no vehicle root", LogLevel.Warning));
        Assert.False(snd.IsPlaying);
    }
}
