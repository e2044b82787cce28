using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Vehicle;
using Game.Vehicle.Drivetrain;

namespace Game.Tests.Vehicle;

/// <summary>A real vehicle driven headless, its sound mixed offline frame by frame as the capture does, and measured.</summary>
public sealed class VehicleSoundTests
{
    private const float Frame = 1f / 60f;

    private static float[] Mono(List<float> stereo, int from, int frames)
    {
        var m = new float[frames];
        for (int i = 0; i < frames; i++)
            m[i] = 0.5f * (stereo[2 * (from + i)] + stereo[2 * (from + i) + 1]);
        return m;
    }

    /// <summary>
    /// Full throttle from rest: the engine note's fundamental, measured in the mix every 0.1 s, is the
    /// clip's note at the source's pitch within 3 %, climbs through each gear and falls at each upshift.
    /// </summary>
    [Fact]
    public void The_engine_fundamental_follows_the_revs_and_falls_at_each_upshift()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt);
        var vp = TestScene.Vp(car);
        var engine = car.GetComponentInChildren<GasMotor>()!;
        var gearbox = car.GetComponentInChildren<GearboxTransmission>()!;
        rt.Audio.Listener = car.Transform;
        // Only the engine: the launch squeal and the tyre knocks would sit in the same windows.
        foreach (var s in car.GetComponentsInChildren<AudioSource>())
            s.Mute = !ReferenceEquals(s, engine.GetComponent<AudioSource>());
        var mixer = new SoftwareMixer();
        var mix = new List<float>();
        var pitch = new List<float>();
        var gear = new List<int>();
        for (int i = 0; i < 7 * 60; i++)
        {
            vp.accelInput = i > 20 ? 1f : 0f;
            rt.Frame(Frame);
            mix.AddRange(mixer.Advance(rt.Audio, Frame));
            pitch.Add(engine.snd!.Pitch);
            gear.Add(gearbox.currentGear);
        }
        float clipHz = engine.snd!.Clip == Content.Sounds.EngineLow ? 48f : 70f;
        int window = SoftwareMixer.OutputRate / 10, perFrame = SoftwareMixer.OutputRate / 60;
        var measured = new List<(float Hz, int Gear, float Expected)>();
        for (int f = 30; f < pitch.Count; f += 6)
        {
            // The window is the last six frames; each frame's samples glide from the pitch before it to its own.
            int end = (f + 1) * perFrame, start = end - window;
            float hz = SoundMeter.Fundamental(Mono(mix, start, window), SoftwareMixer.OutputRate, 30f, 300f);
            float heard = 0f;
            for (int k = f - 5; k <= f; k++)
                heard += 0.5f * (pitch[k - 1] + pitch[k]) / 6f;
            float expected = clipHz * heard;
            measured.Add((hz, gear[f], expected));
            // Across a shift the pitch swoops inside one window; the fall is checked below instead.
            if (gear[f] == gear[f - 12])
                Assert.True(MathF.Abs(hz - expected) < expected * 0.03f, $"at {f * Frame:0.00} s: {hz:0.0} Hz, the revs say {expected:0.0} Hz");
        }
        int shifts = 0;
        for (int k = 1; k + 3 < measured.Count; k++)
            if (measured[k].Gear > measured[k - 1].Gear && measured[k - 1].Gear > 1)
            {
                shifts++;
                float before = measured[k - 1].Hz, after = Math.Min(measured[k + 1].Hz, measured[k + 2].Hz);
                Assert.True(after < before * 0.95f, $"upshift to gear {measured[k].Gear}: {before:0.0} -> {after:0.0} Hz");
            }
        Assert.True(shifts >= 2, "the drive went through upshifts");
        Assert.True(measured.Max(m => m.Hz) > 1.8f * measured.Min(m => m.Hz), "the note climbed with the revs");
    }

    /// <summary>Lifting off in a gear: the note keeps the pitch of the revs (it used to drop by half) and loses its top.</summary>
    [Fact]
    public void Lifting_off_darkens_the_engine_note_but_keeps_its_pitch()
    {
        using var rt = TestScene.Create();
        var car = TestScene.Spawn(rt);
        var vp = TestScene.Vp(car);
        var engine = car.GetComponentInChildren<GasMotor>()!;
        rt.Audio.Listener = car.Transform;
        foreach (var s in car.GetComponentsInChildren<AudioSource>())
            s.Mute = !ReferenceEquals(s, engine.GetComponent<AudioSource>());
        var mixer = new SoftwareMixer();
        var mix = new List<float>();
        const int liftAt = 264, frames = 294;
        float revsAtLift = 0f;
        for (int i = 0; i < frames; i++)
        {
            vp.accelInput = i < liftAt ? 1f : 0f;
            rt.Frame(Frame);
            mix.AddRange(mixer.Advance(rt.Audio, Frame));
            if (i == liftAt - 1)
                revsAtLift = engine.snd!.Pitch;
        }
        float clipHz = engine.snd!.Clip == Content.Sounds.EngineLow ? 48f : 70f;
        int window = SoftwareMixer.OutputRate / 10, perFrame = SoftwareMixer.OutputRate / 60;
        (float Hz, float Top) Measure(int endFrame)
        {
            var mono = Mono(mix, endFrame * perFrame - window, window);
            var stereo = new float[mono.Length];
            mono.CopyTo(stereo, 0);
            var db = SoundMeter.Spectrogram(stereo, 1, SoftwareMixer.OutputRate, 4096, 4096, 8000f);
            double all = 0, top = 0;
            for (int b = 0; b < db.GetLength(0); b++)
            {
                double p = Math.Pow(10, db[b, 0] / 10);
                all += p;
                top += b * SoftwareMixer.OutputRate / 4096f > 400f ? p : 0;
            }
            return (SoundMeter.Fundamental(mono, SoftwareMixer.OutputRate, 30f, 300f), (float)(top / all));
        }
        var on = Measure(liftAt);
        var off = Measure(frames);
        Assert.True(MathF.Abs(on.Hz - clipHz * revsAtLift) < clipHz * revsAtLift * 0.03f, $"on the throttle {on.Hz:0.0} Hz for {clipHz * revsAtLift:0.0}");
        Assert.True(off.Hz > on.Hz * 0.85f, $"half a second after lifting off: {on.Hz:0.0} -> {off.Hz:0.0} Hz");
        Assert.True(off.Top < on.Top * 0.6f, $"share above 400 Hz {on.Top:0.000} -> {off.Top:0.000}");
    }

    /// <summary>The same car driven into a wall at three speeds, wheels on the ground: the crash is heard, louder the harder the hit.</summary>
    [Fact]
    public void A_crash_is_louder_the_faster_the_impact()
    {
        var peaks = new List<float>();
        foreach (float speed in new[] { 6f, 12f, 22f })
        {
            using var rt = TestScene.Create();
            TestScene.Box(rt, "Wall", new Vector3(0f, 1f, 8f), new Vector3(10f, 2f, 1f));
            var car = TestScene.Spawn(rt);
            var vp = TestScene.Vp(car);
            var ears = rt.Scene.CreateObject("ears");
            ears.Transform.Position = new Vector3(6f, 1f, 4f);
            rt.Audio.Listener = ears.Transform;
            foreach (var s in car.GetComponentsInChildren<AudioSource>())
                s.Mute = !ReferenceEquals(s, vp.crashSnd);
            rt.StepPhysics(50);
            vp.rb.Velocity = new Vector3(0f, 0f, speed);
            var mixer = new SoftwareMixer();
            var mix = new List<float>();
            for (int i = 0; i < 60; i++)
            {
                rt.Frame(Frame);
                mix.AddRange(mixer.Advance(rt.Audio, Frame));
            }
            peaks.Add(SoundMeter.SamplePeak(mix.ToArray()));
        }
        Assert.True(peaks[0] > 0.02f, $"a 6 m/s hit is heard (peak {peaks[0]:0.000})");
        Assert.True(peaks[1] > peaks[0] * 1.2f && peaks[2] > peaks[1] * 1.2f, $"peaks {string.Join(", ", peaks.Select(p => p.ToString("0.000")))}");
    }
}
