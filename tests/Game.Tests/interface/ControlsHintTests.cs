using Content.Levels;
using Engine.UI;
using Game.Tests.Control;

namespace Game.Tests.Interface;

[Collection(VehicleStatics.Name)]
public sealed class ControlsHintTests
{
    [Theory]
    [InlineData(0, false)]  // sports car: one way to steer
    [InlineData(3, true)]   // rally car: normal, skid and crab steering
    [InlineData(8, false)]  // hover craft
    public void The_key_hint_names_the_steering_key_only_for_a_vehicle_with_presets(int vehicle, bool presets)
    {
        using var f = new LevelFixture(StuntPark.Definition, vehicle);
        f.Run(0.2f);
        var hint = f.Scene.Find("Controls")!.GetComponent<Text>()!;
        Assert.Equal(presets ? DrivingHud.ControlsWithPresets : DrivingHud.Controls, hint.Value);
    }
}
