/*
 * Runs the free-drive scene through the level fixture and checks its set-up, its driving and its
 * restart button. The first test looks at the player vehicle, camera, course objects and frame
 * counter, then holds a key to drive. The second clicks restart and checks that a new vehicle
 * replaced the old one.
 */
using Content.Scenes;
using Engine.Input;
using Engine.Rendering;
using Game.Control;
using Game.Vehicle;
using Game.Vehicle.View;

namespace Game.Tests.Control;

[Collection(VehicleStatics.Name)]
public sealed class FreeDriveTests
{
    [Fact]
    public void Free_drive_has_the_lit_player_vehicle_the_chase_camera_the_course_and_a_frame_counter()
    {
        using var f = new LevelFixture(FreeDrive.Definition);
        var vp = f.Player;
        var lights = vp.GetComponent<LightController>()!;
        Assert.True(lights.headlightsOn && lights.highBeams);
        // A headlight may shine through a shared light or one of its own; either counts, and a
        // missing one counts as off.
        Assert.Contains(lights.headlights, l => (l.sharedLight?.Enabled ?? false) || (l.targetLight?.Enabled ?? false));
        Assert.NotNull(vp.GetComponent<LightKeys>());
        Assert.NotNull(vp.GetComponent<VehicleDebug>());

        var cam = f.Scene.FindObjectOfType<CameraControl>()!;
        Assert.Same(vp.Transform, cam.target);
        var orbit = cam.GetComponent<BasicCameraInput>()!;
        Assert.Equal(("Camera X", "Camera Y"), (orbit.xInputAxis, orbit.yInputAxis));
        foreach (var name in new[] { "Kicker", "Landing", "Wall", "Asphalt Strip", "Ramp" })
            Assert.NotNull(f.Scene.Find(name));

        var stats = f.Scene.FindObjectOfType<PerformanceStats>()!;
        Assert.StartsWith("FPS: ", stats.fpsText!.Value);

        // Keys drive it: throttle held for two seconds gets it rolling down the strip.
        f.Device.Press(Key.W);
        // The key stays pressed through the whole run, because nothing releases it.
        f.Run(2f);
        Assert.True(vp.localVelocity.Z > 3f, $"speed {vp.localVelocity.Z}");
    }

    [Fact]
    public void The_restart_button_reloads_the_scene()
    {
        using var f = new LevelFixture(FreeDrive.Definition);
        var before = f.Player;
        var restart = f.Button(FreeDrive.RestartName);
        var at = LevelFixture.Centre(restart);
        // A click needs a press and a release at the same point, here the middle of the button.
        f.Pointer(at, true);
        f.Pointer(at, false);
        f.Run(0.2f);
        // `f.Player` is read again after the reload, so it must differ from the vehicle kept in
        // `before`.
        Assert.NotSame(before, f.Player);
        Assert.True(before.GameObject.IsDestroyed);
    }
}
