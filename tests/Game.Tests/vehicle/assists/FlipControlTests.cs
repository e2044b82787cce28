/*
 * Examines the torque FlipControl computes for an airborne vehicle on each axis and confirms that
 * a grounded one is left alone. One test lets physics run so that the torque feeds back into the
 * spin, while another fixes input and spin by hand and reads FlipTorque directly.
 */
using System.Numerics;
using Game.Vehicle.Assists;

namespace Game.Tests.Vehicle.Assists;

[Collection(VehicleStatics.Name)]
public sealed class FlipControlTests
{
    [Fact]
    public void Opposing_pitch_brakes_a_fast_spin_before_driving()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(grounded: 0);
        var flip = vp.GameObject.AddComponent<FlipControl>();
        flip.flipPower = new Vector3(2f, 0f, 0f);
        vp.rb.AngularVelocity = new Vector3(3f, 0f, 0f);
        vp.SetPitch(-1f);

        var spins = new List<float>();
        bool braked = false, drove = false;
        // Runs until the spin has passed -0.5, so the braking phase, the switch at BrakeFirstSpin
        // and the drive through zero are all seen; 200 steps is the limit if it never gets there.
        for (int i = 0; i < 200 && !drove; i++)
        {
            f.Step();
            float w = vp.localAngularVel.X;
            spins.Add(w);
            float torque = flip.FlipTorque().X;
            if (w > FlipControl.BrakeFirstSpin)
            {
                Assert.Equal(-w * 2f, torque, 4);
                braked = true;
            }
            else
            {
                Assert.Equal(-2f, torque, 4);
                drove = w < -0.5f;
            }
        }
        Assert.True(braked && drove, $"spin went {string.Join(", ", spins.Take(20))} ...");
        for (int i = 1; i < spins.Count; i++)
            Assert.True(spins[i] < spins[i - 1], "the spin falls every step, through zero and on toward the input");
    }

    /// <summary>
    /// With a power of 2, -1.8 is the input's -0.5 * 2 = -1 plus half of the full damping, 0.5 *
    /// 0.8 * 2 = 0.8, against the spin. At a spin of 3 the input is ignored and only the damping of
    /// -3 * 2 remains.
    /// </summary>
    [Theory]
    [InlineData("no input damps the spin", 0f, 3f, -6f)]
    [InlineData("input along the spin drives it", 1f, 3f, 2f)]
    [InlineData("slow spin against the input drives at once", -0.5f, 0.8f, -1.8f)]
    [InlineData("fast spin against the input brakes first", -0.5f, 3f, -6f)]
    public void Per_axis_torque_rules(string name, float input, float spin, float torque)
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(grounded: 0);
        var flip = vp.GameObject.AddComponent<FlipControl>();
        flip.flipPower = new Vector3(0f, 2f, 0f);
        f.Step();
        // Input and spin are written after the step, because another step would refresh the
        // measured spin.
        vp.yawInput = input;
        vp.localAngularVel = new Vector3(0f, spin, 0f);
        Assert.True(MathF.Abs(flip.FlipTorque().Y - torque) < 1e-4f, $"{name}: {flip.FlipTorque().Y}");
    }

    [Fact]
    public void Grounded_vehicle_gets_no_air_control()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(grounded: 1);
        var flip = vp.GameObject.AddComponent<FlipControl>();
        flip.flipPower = new Vector3(5f, 5f, 5f);
        vp.SetPitch(1f);
        f.Step(20);
        Assert.Equal(Vector3.Zero, vp.rb.AngularVelocity);
    }
}
