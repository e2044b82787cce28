/*
 * Tests the on-screen driving controls in real scenes, from the pointer through the touch reader
 * to the inputs of the player's vehicle. LevelFixture loads a scene with in-memory preferences and
 * a scripted device, and offers helpers that move the pointer and then run frames. The tests use
 * it to check wiring, holding, sliding and releasing, and the switch between button and tilt
 * layouts. The chosen mode is a static flag, so it is shared between fixtures and not owned by one
 * scene.
 */
using System.Numerics;
using Content.Levels;
using Content.Scenes;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Prefs;
using Engine.Scenes;
using Engine.UI;
using Game.Control;
using Game.Vehicle;

namespace Game.Tests.Control;

/// <summary>A real driving scene, headless, with no keys held and the pointer driven by the test.</summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Runtime Runtime = new();
    public readonly ScriptedInputBackend Device = new();

    /// <summary>
    /// Preferences and input device are in place before the scene loads, so the scene starts with
    /// them. The callback runs before the vehicle index is stored, so an explicit vehicle wins over
    /// one the callback sets.
    /// </summary>
    public LevelFixture(SceneDefinition level, int? vehicle = null, Action<PreferenceStore>? before = null)
    {
        Runtime.Prefs = PreferenceStore.InMemory(Runtime.Log);
        before?.Invoke(Runtime.Prefs);
        if (vehicle is int v)
            Runtime.Prefs.SetInt(Game.Frontend.PrefKeys.CurrentVehicle, v);
        Runtime.Input.Backend = Device;
        Runtime.Scenes.SetList([level]);
        Runtime.Scenes.LoadNow(0);
        // Past the start-up switch into button mode.
        Run(0.3f);
    }

    public Scene Scene => Runtime.Scene;
    /// <summary>
    /// Looked up again on each use, so it follows the current scene and must not be read when no
    /// player is tagged.
    /// </summary>
    public VehicleParent Player => Scene.FindWithTag(Tags.Player)!.GetComponent<VehicleParent>()!;
    public MobileInput Touch => Scene.FindObjectOfType<MobileInput>()!;

    public void Run(float seconds) => Runtime.RunSeconds(seconds, Frame);

    /// <summary>The active button of that name.</summary>
    public Button Button(string name) => (Scene.Find(name) ?? throw new InvalidOperationException($"no active \"{name}\"")).GetComponent<Button>()!;

    /// <summary>
    /// Sets the pointer and runs 0.1 s, about six frames, so the result can be read straight away.
    /// The pointer stays as set until the next call, even while other keys are used.
    /// </summary>
    public void Pointer(Vector2 at, bool down)
    {
        Runtime.UI.SetPointer(at, down);
        Run(0.1f);
    }

    /// <summary>
    /// Adds half the size to the corner: a button at (100, 200) sized 80 by 60 gives (140, 230).
    /// </summary>
    public static Vector2 Centre(Button b) => b.Layout.ScreenRect.Position + b.Layout.ScreenRect.Size * 0.5f;

    public void Dispose() => Runtime.Dispose();

    /// <summary>Every driving level and the free-drive scene, by name.</summary>
    public static TheoryData<string> DrivingScenes()
    {
        // Names are handed out in place of scene definitions, and SceneNamed turns each one back
        // into its definition inside the test.
        var data = new TheoryData<string>();
        foreach (var level in DrivingLevels.All)
            data.Add(level.Name);
        data.Add(FreeDrive.Name);
        return data;
    }

    /// <summary>
    /// Free drive is not taken from the level list, so it is matched first. A name found in neither
    /// place throws.
    /// </summary>
    public static SceneDefinition SceneNamed(string name)
        => name == FreeDrive.Name ? FreeDrive.Definition : DrivingLevels.All.First(l => l.Name == name);
}

[Collection(VehicleStatics.Name)]
public sealed class TouchControlsTests
{
    public static TheoryData<string> Scenes() => LevelFixture.DrivingScenes();

    private static SceneDefinition Scene(string name) => LevelFixture.SceneNamed(name);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_driving_scene_has_one_touch_reader_wired_to_its_widgets_and_opens_in_button_mode(string name)
    {
        using var f = new LevelFixture(Scene(name));
        var found = new List<MobileInput>();
        f.Scene.FindObjectsOfType(found);
        // Fails on none as well as on several, then hands back the one reader for the checks
        // below.
        var m = Assert.Single(found);

        Assert.Equal(TouchControls.SteerLeftName, m.left!.Name);
        Assert.Equal(TouchControls.SteerRightName, m.right!.Name);
        Assert.NotNull(m.left.GetComponent<Button>());
        Assert.NotNull(m.right.GetComponent<Button>());
        Assert.Equal(TouchControls.ButtonLayoutName, m.controlsUI!.Name);
        Assert.Equal(TouchControls.TiltLayoutName, m.acclerometerUI!.Name);
        // The argument true counts inactive objects too, which the tilt layout needs because it is
        // hidden at this point.
        Assert.Equal(4, m.controlsUI.GetComponentsInChildren<Button>(true).Length);
        Assert.Equal(3, m.acclerometerUI.GetComponentsInChildren<Button>(true).Length);
        Assert.Same(m, m.GetComponent<ControlModeKey>()!.target);

        Assert.False(MobileInputGet.useAccelerometer);
        Assert.True(m.controlsUI.ActiveSelf && m.left.ActiveSelf && m.right.ActiveSelf);
        Assert.False(m.acclerometerUI.ActiveSelf);

        // The player's vehicle carries both readers, and the touch reader found this scene's controls.
        var vp = f.Player;
        Assert.NotNull(vp.GetComponent<BasicInput>());
        Assert.Same(m, vp.GetComponent<MobileInputGet>()!.setter);
        // Stricter than looking for errors: a single warning while the scene starts fails the test
        // with its own text.
        for (int i = 0; i < f.Runtime.Log.Count; i++)
            Assert.True(f.Runtime.Log[i].Level == Engine.Logging.LogLevel.Info, f.Runtime.Log[i].Message);
    }

    /// <summary>
    /// Readers of the vehicle's final inputs, so a test covers the whole path from the widget.
    /// Boost is a flag and becomes 1 or 0 to fit the same comparison.
    /// </summary>
    private static readonly Func<VehicleParent, float> Accel = vp => vp.accelInput, Brake = vp => vp.brakeInput,
        Steer = vp => vp.steerInput, Ebrake = vp => vp.ebrakeInput, Boost = vp => vp.boostButton ? 1f : 0f;

    [Fact]
    public void A_held_button_drives_the_vehicle_root_and_lets_go_on_release()
    {
        using var f = new LevelFixture(StuntPark.Definition);
        // Steering and handbrake appear only with tilt off. The tilt cases come last, so the mode
        // is switched once in the whole loop.
        var cases = new (bool Tilt, string Button, Func<VehicleParent, float> Read, float Held)[]
        {
            (false, TouchControls.AccelerateName, Accel, 1f),
            (false, TouchControls.BrakeName, Brake, 1f),
            (false, TouchControls.SteerLeftName, Steer, -1f),
            (false, TouchControls.SteerRightName, Steer, 1f),
            (false, TouchControls.HandbrakeName, Ebrake, 1f),
            (false, TouchControls.BoostName, Boost, 1f),
            (true, TouchControls.AccelerateName, Accel, 1f),
            (true, TouchControls.BrakeName, Brake, 1f),
            (true, TouchControls.BoostName, Boost, 1f),
        };
        foreach (var (tilt, name, read, held) in cases)
        {
            // The switch is a toggle, so it may be called only when the current mode differs from
            // the wanted one.
            if (MobileInputGet.useAccelerometer != tilt)
                f.Touch.toggleControls();
            f.Run(0.1f);
            // Found afresh for each case, after the frames above, because both layouts use the
            // same button names and only the active one counts.
            var at = LevelFixture.Centre(f.Button(name));
            f.Pointer(at, true);
            Assert.True(held == read(f.Player), $"{name} (tilt {tilt}) held: {read(f.Player)}");
            f.Pointer(at, false);
            Assert.True(read(f.Player) == 0f, $"{name} (tilt {tilt}) released: {read(f.Player)}");
        }
    }

    [Fact]
    public void Sliding_off_a_held_button_lets_go_and_sliding_back_takes_hold_again()
    {
        using var f = new LevelFixture(StuntPark.Definition);
        var gas = LevelFixture.Centre(f.Button(TouchControls.AccelerateName));
        f.Pointer(gas, true);
        Assert.Equal(1f, f.Player.accelInput);
        // The pointer is still down but off the button, so position alone must end the hold.
        f.Pointer(new Vector2(640f, 360f), true);
        Assert.Equal(0f, f.Player.accelInput);
        f.Pointer(gas, true);
        Assert.Equal(1f, f.Player.accelInput);
        // Letting go elsewhere after sliding back off.
        f.Pointer(new Vector2(640f, 360f), true);
        // The release happens away from the button, which must not leave the throttle stuck on.
        f.Pointer(new Vector2(640f, 360f), false);
        Assert.Equal(0f, f.Player.accelInput);
    }

    [Fact]
    public void The_mode_button_and_the_mode_key_switch_layouts_and_two_switches_return_to_the_start()
    {
        using var f = new LevelFixture(StuntPark.Definition);
        var m = f.Touch;
        var mode = LevelFixture.Centre(f.Button(TouchControls.ModeButtonName));
        f.Pointer(mode, true);
        f.Pointer(mode, false);
        Assert.True(MobileInputGet.useAccelerometer);
        // The order is left button, right button, button layout, tilt layout, so only the last is
        // on in tilt mode.
        Assert.Equal((false, false, false, true), Layout(m));
        // In tilt mode the lean steers.
        f.Device.Press(Key.L);
        f.Run(0.5f);
        Assert.True(f.Player.steerInput > 0.5f, $"tilt steer {f.Player.steerInput}");
        f.Device.Release(Key.L);

        // The key undoes what the on-screen button did, which shows that both work on the same
        // mode.
        f.Device.Tap(Key.M);
        f.Run(0.1f);
        Assert.False(MobileInputGet.useAccelerometer);
        Assert.Equal((true, true, true, false), Layout(m));
    }

    private static (bool, bool, bool, bool) Layout(MobileInput m)
        => (m.left!.ActiveSelf, m.right!.ActiveSelf, m.controlsUI!.ActiveSelf, m.acclerometerUI!.ActiveSelf);

    [Fact]
    public void A_switch_while_a_button_is_held_lets_it_go()
    {
        using var f = new LevelFixture(StuntPark.Definition);
        var gas = LevelFixture.Centre(f.Button(TouchControls.AccelerateName));
        f.Pointer(gas, true);
        Assert.Equal(1f, f.Touch.accel);
        // The pointer is never lifted, so the switch itself has to clear the held throttle; no
        // release event will do it.
        f.Device.Tap(Key.M);
        f.Run(0.1f);
        Assert.Equal(0f, f.Touch.accel);
    }
}
