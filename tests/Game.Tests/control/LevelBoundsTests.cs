/*
 * Drives real levels through LevelFixture to check that the vehicle stays inside the PlayArea and
 * that StuntDetect pays only for genuine jumps. One test holds the throttle in each driving scene
 * and samples the position every second. The other launches the vehicle in the stunt park,
 * interrupts the flight in one of the ways listed in Move, and checks the score, the landing place
 * and the reset count.
 */
using System.Numerics;
using Content.Levels;
using Content.Scenes;
using Engine.Input;
using Engine.Scenes;
using Game.Control;
using Game.Tests.Control;
using Game.Vehicle;
using Game.Vehicle.Stunts;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class LevelBoundsTests
{
    public static TheoryData<string> Scenes() => LevelFixture.DrivingScenes();

    /// <summary>
    /// More than a straight run can earn from a level's real jumps: the longest it meets, free
    /// drive's kicker taken flat out, pays about 1,000. A fall off the world paid 4,800-12,000.
    /// </summary>
    private const float RealJumps = 2000f;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Full_throttle_for_a_minute_stays_in_the_level_and_pays_no_more_than_its_jumps(string name)
    {
        using var f = new LevelFixture(LevelFixture.SceneNamed(name));
        var area = f.Scene.FindObjectOfType<PlayArea>();
        Assert.NotNull(area);
        var stunts = f.Player.GetComponent<StuntDetect>()!;
        f.Device.Press(Key.W);
        float lowest = float.MaxValue;
        // Checking once a second, rather than only at the end, catches a vehicle that left and was
        // brought back without a reset under way.
        for (int i = 0; i < 60; i++)
        {
            f.Runtime.RunSeconds(1f, 0.02f);
            var p = f.Player.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);

            // Being outside is allowed only while the area is already resetting the vehicle.
            Assert.True(area!.Contains(p) || area.resetting, $"{name}: outside at {p} after {i + 1} s, no reset under way");
        }
        Assert.True(stunts.score <= RealJumps, $"{name}: {stunts.score} points from a straight run (lowest {lowest})");
    }

    public enum Move { ResetPositionKey, ResetRotationKey, Teleport, OverTheFence }

    [Theory]
    [InlineData(Move.ResetPositionKey)]
    [InlineData(Move.ResetRotationKey)]
    [InlineData(Move.Teleport)]
    [InlineData(Move.OverTheFence)]
    public void A_reset_or_teleport_in_the_air_pays_nothing_for_the_flight(Move move)
    {
        using var f = new LevelFixture(StuntPark.Definition);
        var vp = f.Player;
        var stunts = vp.GetComponent<StuntDetect>()!;
        f.Run(1f);
        Assert.True(vp.groundedWheels > 0);
        // A real take-off: thrown up and forward from the start.
        vp.rb.Velocity = new Vector3(0f, 9f, 12f);
        f.Run(0.4f);
        // The flight must be running and timed before the interruption, or a score of zero at the
        // end would prove nothing.
        Assert.Equal(0, vp.groundedWheels);
        Assert.True(stunts.jumpTime > 0f);

        switch (move)
        {
            case Move.ResetPositionKey: f.Device.Tap(Key.Backspace); break;
            case Move.ResetRotationKey: f.Device.Tap(Key.T); break;
            case Move.Teleport: vp.rb.Position = new Vector3(60f, 25f, 150f); break;
            // Thirty units past the half-width is outside the area, so this move alone must raise
            // area.resets to 1; the keys and the teleport leave it at 0.
            case Move.OverTheFence: vp.Transform.Position = new Vector3(StuntPark.AreaHalfWidth + 30f, 20f, 0f); break;
        }
        f.Run(5f);
        Assert.True(vp.groundedWheels > 0, $"{move}: not down again at {vp.Transform.Position}");
        Assert.Equal(0f, stunts.score);
        var area = f.Scene.FindObjectOfType<PlayArea>()!;
        Assert.True(area.Contains(vp.Transform.Position), $"{move}: left outside at {vp.Transform.Position}");
        Assert.Equal(move == Move.OverTheFence ? 1 : 0, area.resets);
    }
}
