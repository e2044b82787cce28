/*
 * Checks props that change with time or with the frame count. Each test builds a small scene in a
 * PropFixture, sets the component's public fields, lets simulated time run, and compares the
 * resulting light, transform, material or animation state. Expected values follow from the
 * component's period or rate at 0.02 s a frame, and most sample times lie clear of a switching
 * moment so that a frame more or less does not matter. Unusable settings are checked twice,
 * through the state and through a fragment of the logged message.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;
using Engine.Rendering;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because PropFixture
/// writes a static field.
/// </summary>
[Collection(VehicleStatics.Name)]
public sealed class PropTimingTests
{
    /// <summary>
    /// In degrees. It absorbs float error over dozens of small turns, yet is a tenth of the 0.5
    /// degrees that AutoRotate turns in one frame, so a single missed frame still fails.
    /// </summary>
    private const float AngleTolerance = 0.05f;

    /// <summary>
    /// With 0.5 s and a run of 1.1 s the light flips at about 0.5 and 1.0, so it ends on; with 0.2
    /// s and 0.5 s it flips at about 0.2 and 0.4, again on. The NaN and negative rows end off, so
    /// the interval used in their place must give an odd number of flips within 0.6 s.
    /// </summary>
    [Theory]
    // interval, seconds run, light on afterwards (it starts on; each interval flips it)
    [InlineData(0.5f, 0.4f, true)]
    [InlineData(0.5f, 0.6f, false)]
    [InlineData(0.5f, 1.1f, true)]
    [InlineData(0.2f, 0.5f, true)]
    [InlineData(float.NaN, 0.6f, false)]
    [InlineData(-1f, 0.6f, false)]
    public void FlashingLight_flips_its_light_every_interval(float interval, float seconds, bool on)
    {
        using var f = new PropFixture();
        var o = f.Scene.CreateObject("Beacon");
        var light = o.AddComponent<Light>();
        o.AddComponent<FlashingLight>().flashInterval = interval;
        f.Seconds(seconds);
        Assert.Equal(on, light.Enabled);
        // Works in both directions: the message must appear for a NaN, infinite or negative
        // interval and must be absent for the usable ones.
        Assert.Equal(!float.IsFinite(interval) || interval < 0f, f.Logged("not a usable time"));
    }

    [Fact]
    public void FlashingLight_without_a_light_says_so()
    {
        using var f = new PropFixture();
        f.Scene.CreateObject("Beacon").AddComponent<FlashingLight>();
        f.Seconds(1f);
        Assert.True(f.Logged("no light"));
    }

    /// <summary>
    /// The lamps start lit and change at about 0.25 and 0.5 s, so 0.35 s shows one change and 0.6 s
    /// shows two. When alternating, the lamps with even indices are lit first.
    /// </summary>
    [Theory]
    // blink time, alternate, seconds, expected active flags of four lamps
    [InlineData(0.25f, false, 0.1f, "1111")]
    [InlineData(0.25f, false, 0.35f, "0000")]
    [InlineData(0.25f, false, 0.6f, "1111")]
    [InlineData(0.25f, true, 0.1f, "1010")]
    [InlineData(0.25f, true, 0.35f, "0101")]
    [InlineData(0.25f, true, 0.6f, "1010")]
    public void lightBlink_switches_its_lamps_together_or_alternately(float blinkTime, bool alternate, float seconds, string expected)
    {
        using var f = new PropFixture();
        var blink = f.Scene.CreateObject("Blink").AddComponent<lightBlink>();
        blink.blinkTime = blinkTime;
        blink.alternateBlink = alternate;
        for (int i = 0; i < 4; i++)
            blink.blinkLight.Add(f.Scene.CreateObject($"Lamp {i}"));
        // An empty slot in the list must be passed over without stopping the others. Take(4) below
        // keeps it out of the result string.
        blink.blinkLight.Add(null);
        f.Seconds(seconds);
        Assert.Equal(expected, string.Concat(blink.blinkLight.Take(4).Select(l => l!.ActiveSelf ? '1' : '0')));
    }

    [Fact]
    public void lightBlink_with_no_blink_time_switches_every_frame()
    {
        using var f = new PropFixture();
        var blink = f.Scene.CreateObject("Blink").AddComponent<lightBlink>();
        var lamp = f.Scene.CreateObject("Lamp");
        blink.blinkLight.Add(lamp);
        var seen = new List<bool>();
        // blinkTime keeps its default here. Sampling after each single frame and requiring
        // neighbours to differ proves a switch on every frame, whichever state comes first.
        for (int i = 0; i < 6; i++)
        {
            f.Frames(1);
            seen.Add(lamp.ActiveSelf);
        }
        for (int i = 1; i < seen.Count; i++)
            Assert.NotEqual(seen[i - 1], seen[i]);
    }

    /// <summary>
    /// At 4.5 s the deck has finished the 3 s leg out and half the leg back, hence x = 5. A frame
    /// covers 10 / 3 × 0.02, about 0.07, on average, so the 0.25 tolerance leaves room for a few
    /// frames of drift.
    /// </summary>
    [Theory]
    // seconds, expected x along a leg from 0 to 10 (3 s a leg)
    [InlineData(1.5f, 5f)]
    [InlineData(3f, 10f)]
    [InlineData(4.5f, 5f)]
    [InlineData(6f, 0f)]
    [InlineData(7.5f, 5f)]
    public void MoveAndReturn_glides_to_pointB_and_back(float seconds, float x)
    {
        using var f = new PropFixture();
        var o = f.Scene.CreateObject("Deck");
        var move = o.AddComponent<MoveAndReturn>();
        move.pointB = new Vector3(10f, 0f, 0f);
        f.Seconds(seconds);
        Assert.Equal(x, o.Transform.Position.X, 0.25f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void MoveAndReturn_with_an_unusable_leg_time_uses_the_default(float legSeconds)
    {
        using var f = new PropFixture();
        var o = f.Scene.CreateObject("Deck");
        var move = o.AddComponent<MoveAndReturn>();
        move.pointB = new Vector3(10f, 0f, 0f);
        // Despite its name, speed holds the seconds one leg takes. The deck must still reach x =
        // 10 after 3 s, which is only true if the 3 s default replaces the bad value.
        move.speed = legSeconds;
        f.Seconds(3f);
        Assert.Equal(10f, o.Transform.Position.X, 0.25f);
        Assert.True(f.Logged("leg time"));
    }

    [Fact]
    public void MoveAndReturn_with_no_usable_pointB_stays_put()
    {
        using var f = new PropFixture();
        var o = f.Scene.CreateObject("Deck");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        // A single NaN component makes the whole target unusable. The exact comparison below shows
        // that the deck does not move at all, not even along Y or Z.
        o.AddComponent<MoveAndReturn>().pointB = new Vector3(float.NaN, 0f, 0f);
        f.Seconds(2f);
        Assert.Equal(new Vector3(1f, 2f, 3f), o.Transform.Position);
        Assert.True(f.Logged("not a position"));
    }

    /// <summary>
    /// One frame turns 0.1 × 17 = 1.7 degrees, so ten frames give 17; at half time scale each step
    /// doubles and gives 34. A time scale of zero must give no turn instead of a division by zero.
    /// </summary>
    [Theory]
    // time scale, frames, yaw degrees: speed 0.1 × 17 per frame, divided by the time scale
    [InlineData(1f, 10, 17f)]
    [InlineData(0.5f, 10, 34f)]
    [InlineData(0f, 10, 0f)]
    public void rotate_turns_a_fixed_step_per_frame_against_the_time_scale(float timeScale, int frames, float yaw)
    {
        using var f = new PropFixture();
        var o = f.Scene.CreateObject("Sign");
        o.AddComponent<rotate>();
        f.Runtime.Clock.TimeScale = timeScale;
        f.Frames(frames);
        Assert.Equal(yaw, Rot.ToEuler(o.Transform.Rotation).Y, AngleTolerance);
    }

    [Fact]
    public void LightRotate_turns_by_degrees_per_second_and_AutoRotate_per_frame_unless_held()
    {
        using var f = new PropFixture();
        var beacon = f.Scene.CreateObject("Beacon");
        beacon.AddComponent<LightRotate>();
        var display = f.Scene.CreateObject("Display");
        display.AddComponent<AutoRotate>();
        f.Frames(50);
        // 50 frames are 1 s, hence 10 degrees at 10 degrees per second. One frame is 0.2 degrees,
        // so the tolerance of 0.3 accepts a start one frame late.
        Assert.Equal(10f, Rot.ToEuler(beacon.Transform.Rotation).Y, 0.3f);
        Assert.Equal(25f, Rot.ToEuler(display.Transform.Rotation).Y, AngleTolerance);
        f.Device.PressMouse(0);
        f.Frames(20);
        // The angle is the same as before the 20 frames with the button held, so holding stops the
        // turn without resetting it.
        Assert.Equal(25f, Rot.ToEuler(display.Transform.Rotation).Y, AngleTolerance);
    }

    [Fact]
    public void LightsOn_hides_its_object_for_a_second_then_shows_it()
    {
        using var f = new PropFixture();
        var lamp = f.Scene.CreateObject("Lamp");
        lamp.AddComponent<LightsOn>();
        f.Seconds(0.5f);
        Assert.False(lamp.ActiveSelf);
        f.Seconds(1f);
        Assert.True(lamp.ActiveSelf);
        f.Seconds(1f);
        // No object of this name may remain in the scene once the lamp is back, or each lamp would
        // leave one behind.
        Assert.Null(f.Scene.Find("Lamp Lights On"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UVScroller_water_scrolls_its_own_material_and_reads_the_sun(bool withSun)
    {
        using var f = new PropFixture();
        Vector3 sunForward = default;
        if (withSun)
        {
            var sun = f.Scene.CreateObject("Sun");
            sun.Transform.Rotation = Rot.Euler(50f, 30f, 0f);
            sun.AddComponent<Light>().Type = LightType.Directional;
            sunForward = sun.Transform.Forward;
        }
        var shared = new Material("water");
        var o = f.Scene.CreateObject("Water");
        o.AddComponent<MeshRenderer>().Material = shared;
        var water = o.AddComponent<UVScroller_water>();
        // This frame is left out of t below, which counts only the 2 s that follow.
        f.Frames(1);
        f.Seconds(2f);
        float t = 2f * water.scrollSpeed;
        var mat = water.mat!;
        // The component must scroll a material of its own. Changing the shared one would move the
        // texture on every other object using it, so its offset has to stay zero.
        Assert.NotSame(shared, mat);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(UVScroller_water.MainTex));
        Assert.Equal(t, mat.GetTextureOffset(UVScroller_water.MainTex).Y, 1e-3f);
        Assert.Equal(0.5f * t, mat.GetTextureOffset(UVScroller_water.HeightTex).X, 1e-3f);
        Assert.Equal(0.25f * t, mat.GetTextureOffset(UVScroller_water.FoamTex).X, 1e-3f);
        // The fourth component is zero because the vector is a direction. Without a directional
        // light the material must carry the default direction.
        var expected = withSun ? new Vector4(sunForward, 0f) : UVScroller_water.DefaultLightDir;
        Assert.True(Vector4.Distance(expected, mat.GetVector(UVScroller_water.WorldLightDir)) < 1e-4f);
    }

    [Fact]
    public void UVScroller_water_without_a_renderer_says_so()
    {
        using var f = new PropFixture();
        f.Scene.CreateObject("Water").AddComponent<UVScroller_water>();
        f.Seconds(0.5f);
        Assert.True(f.Logged("nothing to scroll"));
    }

    [Theory]
    [InlineData(10f, 2f, 0f)]
    [InlineData(0.5f, 500f, 0.5f)]
    [InlineData(-3f, -400f, 4f)]
    public void CameraFacingBillboard_faces_the_camera_about_the_vertical_only(float camX, float camY, float camZ)
    {
        using var f = new PropFixture();
        var cam = f.Scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(camX, camY, camZ);
        var board = f.Scene.CreateObject("Board");
        board.AddComponent<CameraFacingBillboard>();
        f.Frames(2);
        // The camera's height is dropped from the expected direction. For a camera at (0.5, 500,
        // 0.5) the board must face (0.71, 0, 0.71) and stay upright, although the camera is almost
        // overhead.
        var toCam = Vector3.Normalize(new Vector3(camX, 0f, camZ));
        Assert.True(Vector3.Distance(Vector3.UnitY, board.Transform.Up) < 1e-4f, $"up {board.Transform.Up}");
        Assert.True(Vector3.Distance(toCam, board.Transform.Forward) < 1e-4f, $"forward {board.Transform.Forward}");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void RocketLoading_sits_loaded_or_plays_its_clip(bool loaded, bool plays)
    {
        using var f = new PropFixture();
        // Created inactive so that the clip and isLoaded are in place before the component starts.
        // No frame runs after SetActive, so activation alone must place the rocket or start the
        // clip.
        var rocket = f.Scene.CreateObject("Rocket", active: false);
        rocket.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var player = rocket.AddComponent<AnimationPlayer>();
        player.Clips.Add(RocketLoading.ClipName);
        rocket.AddComponent<RocketLoading>().isLoaded = loaded;
        rocket.SetActive(true);
        Assert.Equal(loaded ? RocketLoading.LoadedZ : 3f, rocket.Transform.LocalPosition.Z);
        Assert.Equal(plays ? RocketLoading.ClipName : null, player.Playing);
    }
}
