/*
 * Steps a car-free city through one five-second frame and half a second of 60 Hz frames, then
 * expects fps within 50 to 70.
 */
using Content.City;
using Engine;

namespace Game.Tests.Traffic;

public sealed class CityStatusTests
{
    [Fact]
    public void The_frame_rate_read_out_recovers_at_once_after_one_long_frame()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt, cars: 0);
        city.Manager.showStatus = true;
        rt.Frame(5f); // the scene load
        rt.RunSeconds(0.5f, 1f / 60f);
        Assert.InRange(city.Manager.fps, 50f, 70f);
    }
}
