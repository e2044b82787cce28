/*
 * Taps lamp keys and checks the state that LightKeys leaves in the LightController on the same
 * vehicle. Each test registers its own buttons, gives their names to the component and runs frames
 * so that the taps are read. A second test leaves the controller out and expects a warning in the
 * log.
 */
using Engine.Input;
using Game.Control;
using Game.Tests.Vehicle;
using Game.Vehicle.View;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class LightKeysTests
{
    /// <summary>
    /// Blinkers exclude each other and a single side replaces the hazards: ZX ends with right only,
    /// and CZ goes from both to left only. Headlights cycle through low, high and off.
    /// </summary>
    [Theory]
    // taps in order (H headlights, Z left, X right, C hazard) -> low beams, high beams, left, right
    [InlineData("H", true, false, false, false)]
    [InlineData("HH", true, true, false, false)]
    [InlineData("HHH", false, false, false, false)]
    [InlineData("Z", false, false, true, false)]
    [InlineData("ZZ", false, false, false, false)]
    [InlineData("ZX", false, false, false, true)]
    [InlineData("C", false, false, true, true)]
    [InlineData("CC", false, false, false, false)]
    [InlineData("CZ", false, false, true, false)]
    public void Lamp_keys_switch_the_light_controller(string taps, bool low, bool high, bool left, bool right)
    {
        using var f = new DrivingFixture();
        var input = f.Runtime.Input;
        input.AddButton("Test Headlights", Key.H);
        input.AddButton("Test Left", Key.Z);
        input.AddButton("Test Right", Key.X);
        input.AddButton("Test Hazard", Key.C);
        var vp = f.Vehicle();
        var lights = vp.GameObject.AddComponent<LightController>();
        var keys = vp.GameObject.AddComponent<LightKeys>();
        keys.headlightsButton = "Test Headlights";
        keys.leftBlinkerButton = "Test Left";
        keys.rightBlinkerButton = "Test Right";
        keys.hazardButton = "Test Hazard";
        f.Runtime.Frame(0.02f);
        foreach (char c in taps)
        {
            // Each letter is parsed as a Key name, so a tap string may hold only letters that are
            // also keys with a button registered above.
            f.Device.Tap(Enum.Parse<Key>(c.ToString()));
            f.Runtime.Frame(0.02f);
            f.Runtime.Frame(0.02f);
        }
        Assert.Equal((low, high, left, right), (lights.headlightsOn, lights.highBeams, lights.leftBlinkersOn, lights.rightBlinkersOn));
        // The test never assigns keys.lights, so the component must have found the controller by
        // itself.
        Assert.Same(lights, keys.lights);
    }

    [Fact]
    public void Without_a_light_controller_the_keys_say_so_and_do_nothing()
    {
        using var f = new DrivingFixture();
        f.Runtime.Input.AddButton("Test Headlights", Key.H);
        var vp = f.Vehicle();
        vp.GameObject.AddComponent<LightKeys>().headlightsButton = "Test Headlights";
        f.Device.Tap(Key.H);
        f.Runtime.Frame(0.02f);
        Assert.True(f.Runtime.Log.Contains("no light controller", Engine.Logging.LogLevel.Warning));
    }
}
