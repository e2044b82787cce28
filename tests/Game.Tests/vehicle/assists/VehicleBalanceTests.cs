/*
 * Probes how VehicleBalance limits pitch input, turns it into a target lean and keeps a
 * two-wheeler upright. The first two tests read single computed values, while the last disturbs a
 * moving vehicle and lets the balance work through physics until it has recovered.
 */
using System.Numerics;
using Game.Vehicle.Assists;

namespace Game.Tests.Vehicle.Assists;

[Collection(VehicleStatics.Name)]
public sealed class VehicleBalanceTests
{
    [Theory]
    [InlineData("one wheel never pitches", 1, 2f, -1f, 0f)]
    [InlineData("above the endo speed a stoppie is ignored", 2, 10f, 1f, 0f)]
    [InlineData("above the endo speed a wheelie acts", 2, 10f, -1f, -1f)]
    [InlineData("below the endo speed a stoppie acts", 2, 2f, 0.7f, 0.7f)]
    public void Pitch_input_limits(string name, int wheels, float speed, float pitch, float actual)
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(wheelCount: wheels, grounded: wheels, velocity: new Vector3(0f, 0f, speed));
        var balance = vp.GameObject.AddComponent<VehicleBalance>();
        balance.endoSpeedThreshold = 5f;
        vp.SetPitch(pitch);
        f.Step(2);
        Assert.True(balance.actualPitchInput == actual, $"{name}: {balance.actualPitchInput}");
    }

    /// <summary>
    /// The term is 0.6 times the pitch size raised to the exponent, with the pitch's sign. At -0.5
    /// and exponent 2 that is -0.6 * 0.25 = -0.15. An exponent of 0 always gives the full 0.6, and
    /// a pitch of zero then counts as positive.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.6f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(2f, -0.5f, -0.15f)]
    [InlineData(0f, -0.5f, -0.6f)]
    public void Pitch_term_of_the_target_lean(float exponent, float pitch, float term)
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(wheelCount: 2, grounded: 2);
        var balance = vp.GameObject.AddComponent<VehicleBalance>();
        balance.leanFactor = new Vector3(0.6f, 0f, 0.5f);
        balance.pitchExponent = exponent;
        f.Step();
        // Set after the step, which would otherwise work out the value again from the vehicle's
        // input.
        balance.actualPitchInput = pitch;
        Assert.Equal(term, balance.TargetLean(Vector3.UnitZ).Y, 4);
    }

    [Fact]
    public void Two_wheeler_on_its_wheels_stays_upright_when_pushed()
    {
        using var f = new DrivingFixture();
        var vp = f.Vehicle(wheelCount: 2, grounded: 2, velocity: new Vector3(0f, 0f, 8f));
        var balance = vp.GameObject.AddComponent<VehicleBalance>();
        balance.leanFactor = new Vector3(0.5f, 0f, 0.6f);
        balance.pitchExponent = 2f;
        f.Step(5);
        // A roll of 2 rad/s about the direction of travel is the push; 100 steps are allowed for
        // recovery.
        vp.rb.AngularVelocity = new Vector3(0f, 0f, 2f);
        var ups = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            f.Step();
            ups.Add(vp.upDot);
        }
        // An up dot of 0.99 allows a lean of about 8 degrees; on failure the message lists its
        // value at each step.
        Assert.True(vp.upDot > 0.99f, string.Join(" ", ups));
        Assert.True(vp.upDot > 0.99f, $"up dot {vp.upDot}");
        Assert.True(vp.rb.AngularVelocity.Length() < 0.5f, $"still spinning at {vp.rb.AngularVelocity}");
    }
}
