/*
 * Drives a level's player car with simulated keys and compares the telemetry board with the values
 * its wheels hold after the last step. One test takes the board through closed, open, closed again
 * and finally a destroyed car, each stage building on the state the previous one left. The other
 * calls the static engine note builder directly and needs no level.
 */
using Content.Scenes;
using Engine.Input;
using Game.Tests.Control;
using Game.Vehicle;
using Game.Vehicle.Assists;

namespace Game.Tests.Vehicle;

[Collection(VehicleStatics.Name)]
public sealed class VehicleTelemetryTests
{
    [Fact]
    public void The_panel_shows_each_wheel_and_the_engine_from_the_values_the_step_used_and_nothing_while_closed()
    {
        using var f = new LevelFixture(FreeDrive.Definition);
        var vp = f.Player;
        var board = f.Runtime.Telemetry;
        f.Device.Press(Key.W);
        f.Run(1f);
        Assert.Empty(board.Cards);

        board.Open = true;
        f.Device.Press(Key.D);
        f.Run(2f);
        Assert.Equal(vp.wheels.Length + 1, board.Cards.Count);
        Assert.Equal(["1 FRONT LEFT", "2 FRONT RIGHT", "3 REAR LEFT", "4 REAR RIGHT", "ENGINE"], board.Cards.Select(c => c.Title));
        bool cornering = false;
        for (int i = 0; i < vp.wheels.Length; i++)
        {
            var w = vp.wheels[i];
            var card = board.Cards[i];
            var friction = w.LastFriction;
            Assert.Equal(MathF.Abs(friction.SideSlip), card.Curves[0].MarkerX);
            Assert.Equal(friction.SideCurve, card.Curves[0].MarkerY);
            // The marker must also lie on the wheel's own curve, which ties the recorded slip and
            // height together.
            Assert.Equal(w.sidewaysFrictionCurve.Evaluate(card.Curves[0].MarkerX), card.Curves[0].MarkerY, 4);
            Assert.Equal(friction.Load, card.Traces[0].Latest);
            Assert.Equal(w.suspensionParent!.compression, card.Traces[1].Latest);
            Assert.Equal(w.grounded ? Game.Vehicle.Wheels.GroundSurfaceMaster.Get(w.contactPoint.surfaceType)!.name : "in the air", card.Note);
            // One wheel past 0.1 of slip is enough. Without it, the comparisons above could all
            // pass with a car that never slides.
            cornering |= card.Curves[0].MarkerX > 0.1f;
        }
        Assert.True(cornering, "no wheel slides sideways while steering at speed");
        var engine = board.Cards[^1];
        Assert.StartsWith("Gear: ", engine.Note);
        Assert.True(engine.Traces[0].Latest > 0f);

        // Closing keeps the cards but stops their updates, so the newest load sample must not
        // change over a further half second.
        board.Open = false;
        f.Device.Release(Key.D);
        f.Run(0.5f);
        var frozen = board.Cards[0].Traces[0].Latest;
        f.Run(0.5f);
        Assert.Equal(frozen, board.Cards[0].Traces[0].Latest);

        f.Scene.Destroy(vp.GameObject);
        f.Run(0.1f);
        Assert.Empty(board.Cards);
    }

    [Fact]
    public void The_engine_note_names_the_gear_boost_and_every_assist_that_acted()
    {
        // Index 1 reads N and index 3 reads 2, so a forward gear's number is its index minus one.
        Assert.Equal("Gear: N  assists: none", VehicleTelemetry.EngineNote(1, AssistActivity.None, false, false));
        Assert.Equal("Gear: 2  BOOST  assists: drift spin, downforce, air control",
            VehicleTelemetry.EngineNote(3, AssistActivity.DriftSpin | AssistActivity.Downforce, true, true));
    }
}
