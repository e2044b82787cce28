using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Input;

namespace Game.Tests.Vehicle;

/// <summary>The same keys drive the same way whatever the frame rate: a real sports car on flat ground, keyed through its input.</summary>
[Collection(VehicleStatics.Name)]
public sealed class FrameRateTests
{
    // A hitchy pattern from 1/120 s to 1/24 s whose frames end exactly on every eighth of a second.
    private static readonly float[] Uneven = [1f / 120f, 1f / 40f, 1f / 60f, 1f / 30f, 1f / 24f];

    [Fact]
    public void Full_throttle_and_a_second_of_right_steer_end_at_the_same_spot_at_any_frame_rate()
    {
        var reference = Drive([1f / 60f]);
        Assert.True(reference.Length() > 50f, $"the car hardly moved: {reference}");
        Assert.True(MathF.Abs(reference.X) > 2f, $"the steer did not turn it: {reference}");
        foreach (var frames in new[] { [1f / 30f], [1f / 144f], Uneven })
        {
            var end = Drive(frames);
            Assert.True(Vector3.Distance(reference, end) < 0.001f,
                $"frames of {string.Join("/", frames.Select(f => (1f / f).ToString("F0")))} fps end at {end}, 1/60 s frames at {reference}");
        }
    }

    /// <summary>W held for 10 s, D from 1 s to 2 s; the car's position at the end.</summary>
    private static Vector3 Drive(float[] frames)
    {
        using var rt = new Runtime();
        var device = new ScriptedInputBackend();
        rt.Input.Backend = device;
        DrivingControls.Register(rt.Input);
        var car = FlatTrack.Build(rt);
        DrivingControls.AddTo(car);

        double time = 0;
        for (int i = 0; time < 10.0 - 1e-6; i++)
        {
            // Keys change at the start of the first frame at or past their time, as a device poll sees them.
            SetKey(device, Key.W, true);
            SetKey(device, Key.D, time >= 1.0 - 1e-6 && time < 2.0 - 1e-6);
            float dt = frames[i % frames.Length];
            rt.Frame(dt);
            time += dt;
        }
        return car.Transform.Position;
    }

    private static void SetKey(ScriptedInputBackend device, Key key, bool down)
    {
        if (down)
            device.Press(key);
        else
            device.Release(key);
    }
}
