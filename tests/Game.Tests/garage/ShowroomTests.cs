/*
 * Checks the two showroom scenes through GarageFixture, started directly in the slot a test needs.
 * The Viewer tests cover stepping along the row, the gliding camera, and the level buttons with
 * the static indices they set. The MouseOrbit tests cover switching cars, the eased orbit and drag
 * zoom, and the overlay, whose draw commands are read back after a GuiPass. Levels are empty
 * scenes here, so a level counts as started once its name or slot is loaded. Any static index a
 * test needs is set before the fixture is built, and Dispose resets it.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Frontend;
using Engine.Core;
using Engine.Mathf;
using Engine.UI;
using Game.Ads;
using Game.Control;
using Game.Frontend;
using Game.Garage;
using Game.Tests.Ads;

namespace Game.Tests.Garage;

[Collection(nameof(LoadingIndices))]
public sealed class ShowroomTests
{
    /// <summary>
    /// Slots are looked up by name in the layout, so these tests keep working if scenes are
    /// reordered.
    /// </summary>
    private static readonly int Showroom = Array.IndexOf(GarageSceneList.Layout, ShowroomScene.Name);
    private static readonly int Orbit = Array.IndexOf(GarageSceneList.Layout, OrbitShowroomScene.Name);
    private static readonly int Last = VehicleCatalogue.Count - 1;

    /// <summary>
    /// Columns are the description, the start index, whether to call Next, and the expected index.
    /// Unlike the garage, the showroom does not skip on the way back: from 2, Previous gives 1.
    /// </summary>
    public static TheoryData<string, int, bool, int> Steps => new()
    {
        { "next steps on", 0, true, 1 },
        { "next from the last shows the first", Last, true, 0 },
        { "previous from the first shows the last", 0, false, Last },
        { "previous steps back without skipping", 2, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Stepping_wraps_at_both_ends_and_shows_one_vehicle(string why, int from, bool next, int expected)
    {
        using var f = new GarageFixture(startScene: Showroom);
        var v = f.Viewer;
        // Reaches the start by stepping, which keeps index, active object and camera goal in
        // agreement. It ends because Next wraps.
        while (v.activeObjectIdx != from)
            v.Next();
        if (next)
            v.Next();
        else
            v.Previous();
        Assert.True(expected == v.activeObjectIdx, why);
        Assert.Single(v.objects, o => o.ActiveSelf);
        Assert.Equal(v.positions[expected], v.activeObject!.Transform.Position);
    }

    [Fact]
    public void The_camera_glides_to_a_viewpoint_size_metres_back_and_one_up_without_turning()
    {
        using var f = new GarageFixture(startScene: Showroom);
        var v = f.Viewer;
        var cam = v.mainCamera!;
        var turn = cam.Rotation;
        v.Next();
        // The goal is found from the camera's own forward direction, so it stays valid only while
        // the camera does not turn, which is checked at the end.
        var goal = v.activeObject!.Transform.Position - cam.Forward * v.cameraDistance + new Vector3(0f, 1f, 0f);
        float start = Vector3.Distance(cam.Position, goal);
        f.Runtime.Frame(GarageFixture.Frame);
        // One frame covers 14 x frame time of the way.
        Assert.Equal(start * (1f - Viewer.CameraGlideRate * GarageFixture.Frame), Vector3.Distance(cam.Position, goal), 1e-3f);
        // With 14/60 of the way covered per frame, about 77% of the distance is left each time.
        // After 60 frames almost nothing remains, well inside the 0.01 bound.
        f.Run(1f);
        Assert.True(Vector3.Distance(cam.Position, goal) < 0.01f);
        Assert.Equal(turn, cam.Rotation);
        Assert.Equal(v.cameraDistance, v.size);
    }

    [Fact]
    public void A_vehicle_turned_while_shown_comes_back_as_it_was_first_shown()
    {
        using var f = new GarageFixture(startScene: Showroom);
        var v = f.Viewer;
        var first = v.activeObject!;
        var was = first.Transform.Rotation;
        // Turns the shown vehicle as a user might. Since the same object comes back later, its
        // rotation must have been reset and not replaced by a new copy.
        first.Transform.Rotation = Rot.Euler(0f, 70f, 0f);
        v.Next();
        v.Previous();
        Assert.Same(first, v.activeObject);
        Assert.Equal(was, first.Transform.Rotation);
    }

    /// <summary>
    /// Here each entry has its own interstitial index. The fourth gives 5, a level slot of its own,
    /// where the garage's fourth entry goes through the no-ad step at 4.
    /// </summary>
    public static TheoryData<string, int> Entries => new()
    {
        { "Level1", 2 }, { "Level2", 3 }, { "Level3", 4 }, { "Level4", 5 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_level_entry_sets_the_interstitial_index_and_drives_the_vehicle_shown(string entry, int scene)
    {
        LoadLevel.levelIndex = 10; // a track picked in the garage earlier, so the third entry has somewhere to go
        using var f = new GarageFixture(startScene: Showroom);
        // Three steps from the first vehicle show index 3, the number expected below both in
        // VehicleMenu.vehicleToSpawn and in the stored preference.
        f.Viewer.Next();
        f.Viewer.Next();
        f.Viewer.Next();
        typeof(Viewer).GetMethod(entry)!.Invoke(f.Viewer, null);
        Assert.Equal((scene, 3), (ShowIntersitial.levelIndex, VehicleMenu.vehicleToSpawn));
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.CurrentVehicle));
        f.Loads.Clear();
        f.Run(1f);
        Assert.Equal(GarageSceneList.Loading, f.Loads[0]);
    }

    [Fact]
    public void The_last_garage_pick_entry_is_off_until_the_garage_has_a_pick()
    {
        // Needs LoadLevel.levelIndex to be Unset, which is how a fixture's Dispose leaves it.
        using var f = new GarageFixture(startScene: Showroom);
        f.Viewer.Play();
        f.Run(0.1f);
        var button = f.Find("Level3").GetComponent<Button>()!;
        Assert.Equal(SelectionState.Disabled, button.State);
        // Tries both ways in, the disabled button and the method itself. Neither may leave the
        // showroom, touch the interstitial index or try to load a target of -1.
        button.Press();
        f.Viewer.Level3();
        f.Run(1f);
        Assert.Equal(ShowroomScene.Name, f.Runtime.Scenes.CurrentName);
        Assert.Equal(0, ShowIntersitial.levelIndex);
        Assert.False(f.Runtime.Log.Contains("target -1"));
    }

    /// <summary>
    /// Columns are the entry number, the button text and the scene it must end in. The third row
    /// holds only for the pick of 11 that the test sets beforehand.
    /// </summary>
    public static TheoryData<int, string, string> EntryLabels => new()
    {
        { 1, "1  STUNT PARK", "Stunt Park" },
        { 2, "2  PURSUIT", "Pursuit" },
        // The no-ad step goes on to the garage's last track or open-road pick.
        { 3, "3  " + ShowroomScene.LastGaragePick, "Free Roam" },
        { 4, "4  FREE ROAM", "Free Roam" },
    };

    [Theory]
    [MemberData(nameof(EntryLabels))]
    public void Each_level_button_names_the_scene_it_really_starts(int entry, string label, string lands)
    {
        LoadLevel.levelIndex = 11; // the garage's last pick: open road
        using var f = new GarageFixture(startScene: Showroom);
        f.Viewer.Play();
        var button = f.Find("Level" + entry);
        Assert.Equal(label, button.GetComponentInChildren<Text>()!.Value);
        button.GetComponent<Button>()!.Press();
        // One second is enough for the loading scene and, for the third entry, the extra no-ad
        // step before the level itself.
        f.Run(1f);
        Assert.Equal(lands, f.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Play_flips_the_level_panel_and_the_close_button_hides_it()
    {
        using var f = new GarageFixture(startScene: Showroom);
        var panel = f.Viewer.levels!;
        f.Viewer.Play();
        Assert.True(panel.ActiveSelf);
        f.Viewer.disableObject(panel);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_row_with_no_vehicles_or_a_start_outside_it_is_logged_and_never_throws()
    {
        using var f = new GarageFixture(startScene: Showroom);
        // One viewer keeps its empty row and the other has a single vehicle but start index 4.
        // Both join a running scene, so the frames that follow let them start and write their log
        // lines.
        var empty = f.Runtime.Scene.CreateObject("Empty Viewer").AddComponent<Viewer>();
        var bad = f.Runtime.Scene.CreateObject("Bad Viewer").AddComponent<Viewer>();
        bad.objects = [f.Runtime.Scene.CreateObject("Only")];
        bad.activeObjectIdx = 4;
        f.Run(0.1f);
        // With no vehicles there is no index to wrap to, so both steps must return without
        // touching the row.
        empty.Next();
        empty.Previous();
        Assert.True(f.Runtime.Log.Contains("no vehicles in the row"));
        Assert.True(f.Runtime.Log.Contains("start vehicle 4 is outside the row"));
        Assert.Equal(0, bad.activeObjectIdx);
    }

    [Fact]
    public void With_ten_cars_the_first_switch_lands_on_car_5_and_turns_30_degrees_and_back_lands_on_4()
    {
        using var f = new GarageFixture(startScene: Orbit);
        var o = f.Orbit;
        var cars = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
            cars.Add(f.Runtime.Scene.CreateObject("Car " + i));
        o.cars = cars;
        // Titles run parallel to the cars by index, so switching to car 5 must show title 5.
        o.titles = cars.Select(c => c.Name.ToUpperInvariant()).ToList();
        float x = o.x;
        // An argument of 1 steps on and 0 steps back. The return value is the index now shown, and
        // the target and title must agree with it.
        Assert.Equal(5, o.SwitchCar(1));
        Assert.Equal(x + MouseOrbit.SwitchTurnDegrees, o.x);
        Assert.Same(cars[5].Transform, o.target);
        Assert.Equal("CAR 5", o.GetComponent<guiSelect>()!.title);
        Assert.Equal(4, o.SwitchCar(0));
    }

    /// <summary>
    /// A full turn is added or removed only beyond 360 degrees either way. So 370 becomes 10, and
    /// -400 becomes -40 and is held at -20, but -350 is not wrapped to 10: it is clamped straight
    /// to -20.
    /// </summary>
    [Theory]
    [InlineData(-400f, -20f, 80f, -20f)]
    [InlineData(-350f, -20f, 80f, -20f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(45f, -20f, 80f, 45f)]
    [InlineData(100f, -20f, 80f, 80f)]
    public void The_angle_clamp_wraps_once_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, MouseOrbit.ClampAngle(angle, min, max), 1e-4f);

    [Fact]
    public void The_orbit_eases_toward_its_goal_and_the_middle_button_steps_on()
    {
        using var f = new GarageFixture(startScene: Orbit);
        var o = f.Orbit;
        f.Run(3f);
        // The goal lies distance units behind the target along Z, turned by pitch y and yaw x,
        // then moved to the target and raised by yoffset. Three seconds of easing must bring the
        // camera within 0.01 of it.
        var goal = Vector3.Transform(new Vector3(0f, 0f, -o.distance), Rot.Euler(o.y, o.x, 0f)) + o.target!.Position + new Vector3(0f, o.yoffset, 0f);
        Assert.True(Vector3.Distance(o.Transform.Position, goal) < 0.01f);

        var before = o.target;
        f.Keys.PressMouse(MouseOrbit.MiddleButton);
        f.Runtime.Frame(GarageFixture.Frame);
        f.Keys.ReleaseMouse(MouseOrbit.MiddleButton);
        f.Runtime.Frame(GarageFixture.Frame);
        Assert.NotSame(before, o.target);
        // The overlay keeps its own index, which must follow a switch made with the mouse.
        Assert.Equal(o.cars.FindIndex(c => c.Transform == o.target), o.GetComponent<guiSelect>()!.idx);
    }

    [Fact]
    public void The_overlay_zoom_slider_is_labelled_and_moves_the_camera_in_and_out()
    {
        using var f = new GarageFixture(startScene: Orbit);
        var gui = f.Orbit.GetComponent<guiSelect>()!;
        Assert.Equal(VehicleCatalogue.Entries[0].Name, gui.title);
        // The overlay exists only as the commands a pass records, so a pass has to run before they
        // are read.
        f.Runtime.GuiPass();
        var commands = f.Runtime.Gui.Commands.ToArray();
        var labels = commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text).ToList();
        Assert.Contains(gui.title, labels);
        Assert.Contains("Mouse1: Rotate", labels);
        Assert.Contains(guiSelect.ZoomLabel, labels);
        var track = commands.Single(c => c.Kind == GuiCommandKind.SliderTrack).Rect;

        // A press at the right end of the track brings the camera nearest.
        var pointer = new Vector2(track.XMax - 1f, f.Runtime.Graphics.ScreenSize.Y - (track.Y + track.Height / 2f));
        // Pointer height is measured from the bottom of the screen and overlay rectangles from the
        // top, so Y is flipped. One pixel inside the right edge stays on the track, hence the
        // small allowance above MinDistance.
        f.Keys.MoveMouse(pointer);
        f.Keys.PressMouse(MouseOrbit.PrimaryButton);
        f.Runtime.Frame(GarageFixture.Frame);
        // The slider takes the pointer during the overlay pass, so the button must still be down
        // here and is released only afterwards.
        f.Runtime.GuiPass();
        f.Keys.ReleaseMouse(MouseOrbit.PrimaryButton);
        Assert.InRange(f.Orbit.distance, MouseOrbit.MinDistance, MouseOrbit.MinDistance + 0.2f);
    }

    [Fact]
    public void Right_drag_keeps_the_field_of_view_within_a_range_that_shows_the_car()
    {
        using var f = new GarageFixture(startScene: Orbit);
        var view = f.Orbit.GetComponent<Engine.Rendering.Camera>()!;
        var pointer = new Vector2(640f, 360f);
        // The pointer is placed before the button goes down, so the first drag step is 40 pixels
        // and not a jump from elsewhere.
        f.Keys.MoveMouse(pointer);
        f.Keys.PressMouse(MouseOrbit.SecondaryButton);
        // Far right, then far left: about 236 px right used to give a 1 degree view.
        foreach (float step in new[] { 40f, -40f })
        {
            // Thirty steps of 40 pixels make 1200 each way, far more than the view range needs.
            // The range is checked every frame, so a brief overshoot fails too.
            for (int frame = 0; frame < 30; frame++)
            {
                pointer.X += step;
                f.Keys.MoveMouse(pointer);
                f.Runtime.Frame(GarageFixture.Frame);
                Assert.InRange(view.FieldOfView, MouseOrbit.MinFieldOfView, MouseOrbit.MaxFieldOfView);
            }
        }
        // Dragging left widens the view. Had the excess of the right drag been stored up, the way
        // back would not have reached the maximum.
        Assert.Equal(MouseOrbit.MaxFieldOfView, view.FieldOfView);
    }

    /// <summary>
    /// The scale is measured against a 1280 by 720 window, so 1920 by 1080 gives 1.5 and a 14 point
    /// help text becomes 21.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void The_overlay_scales_with_the_window(int width, int height, float scale)
    {
        using var f = new GarageFixture(startScene: Orbit);
        // The size is changed before the pass because the overlay's rectangles are worked out
        // during it.
        f.Runtime.Graphics.ScreenSize = new Vector2(width, height);
        f.Runtime.GuiPass();
        var commands = f.Runtime.Gui.Commands.ToArray();
        var arrow = commands.First(c => c.Kind == GuiCommandKind.Button);
        var gui = f.Orbit.GetComponent<guiSelect>()!;
        Assert.Equal(gui.buttonW * scale, arrow.Rect.Width, 0.01f);
        Assert.Equal(gui.buttonH * scale, arrow.Rect.Height, 0.01f);
        var help = commands.First(c => c.Text == "Mouse1: Rotate");
        Assert.Equal((int)MathF.Round(14 * scale), help.Style.FontSize);
    }

    [Fact]
    public void The_overlay_arrows_end_above_the_mouse_help_lines()
    {
        using var f = new GarageFixture(startScene: Orbit);
        f.Runtime.GuiPass();
        var commands = f.Runtime.Gui.Commands.ToArray();
        var arrows = commands.Where(c => c.Kind == GuiCommandKind.Button).ToList();
        var help = commands.Where(c => c.Kind == GuiCommandKind.Label && c.Text!.StartsWith("Mouse", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so the counts are checked first to make sure there
        // are arrows and help lines to compare.
        Assert.Equal((2, 2), (arrows.Count, help.Count));
        // Overlay Y grows downward, so the smallest Y is the top of the help text, and an arrow's
        // lower edge, YMax, must not go past it.
        float helpTop = help.Min(c => c.Rect.Y);
        Assert.All(arrows, a => Assert.True(a.Rect.YMax <= helpTop, $"arrow {a.Text} reaches {a.Rect.YMax}, help starts at {helpTop}"));
    }
}
