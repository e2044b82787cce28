/*
 * Checks the menu scene against the catalogues it is built from, then its answers to Escape,
 * swipes and window size. The tests set the state through the fixture's runtime, run some frames
 * and read the menu or the laid-out rectangles. The helpers at the end serve the layout tests,
 * apart from Flat, which measures the camera's distance. Layout has to be brought up to date
 * before a rectangle is read, which LaidOut does.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Frontend;
using Content.Vehicles;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Game.Frontend;

namespace Game.Tests.Frontend;

[Collection(nameof(MenuCollection))]
public sealed class MenuSceneTests
{
    [Fact]
    public void The_catalogue_lists_cars_then_a_truck_a_van_two_motorbikes_and_a_hover_craft_in_menu_order()
    {
        var kinds = VehicleCatalogue.Entries.Select(e => e.Kind).ToArray();
        Assert.True(kinds.Length >= 7);
        // The list is split at the first entry that is not a car. More cars can join the front
        // freely, but a car placed after the truck would show up in the second half and fail the
        // exact comparison.
        Assert.True(kinds.TakeWhile(k => k == VehicleKind.Car).Count() >= 3);
        Assert.Equal(new[] { VehicleKind.Truck, VehicleKind.Van, VehicleKind.Motorbike, VehicleKind.Motorbike, VehicleKind.Hover }, kinds.SkipWhile(k => k == VehicleKind.Car).ToArray());
        Assert.Equal(kinds.Length, VehicleCatalogue.Entries.Select(e => e.Id).Distinct().Count());

        using var f = new MenuFixture();
        Assert.Equal(VehicleCatalogue.Entries.Select(e => e.Name), f.Menu.vehicleSetting.Select(v => v.name));
        for (int i = 0; i < kinds.Length; i++)
        {
            // One index stands for the same vehicle in the catalogue, the paint sets and the
            // menu's settings, so reordering one of them alone breaks this.
            var v = f.Menu.vehicleSetting[i];
            Assert.Same(f.Paint[i].Chassis, v.chassisMat);
            Assert.Same(f.Paint[i].Rim, v.ringMat);
            Assert.Same(f.Paint[i].Smoke, v.smokeMat);
            Assert.NotNull(v.rearWheels);
            Assert.NotNull(v.wheelSmokes);
            // Every model shows its paint: some renderer draws each paintable material.
            var used = v.vehicle!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Material).ToHashSet();
            Assert.Contains(v.chassisMat, used);
            Assert.Contains(v.ringMat, used);
            // Smoke is drawn by particle emitters, not mesh renderers, so it is looked up apart.
            // Inactive objects are included, so the result does not hang on which vehicle is being
            // shown.
            Assert.Contains(v.smokeMat, v.wheelSmokes!.GetComponentsInChildren<ParticleEmitter>(includeInactive: true).Select(e => e.Material));
        }
    }

    [Fact]
    public void The_menu_list_is_the_menu_then_one_scene_per_level()
    {
        var list = MenuSceneList.Create();
        Assert.Equal(MainMenuScene.Name, list[0].Name);
        Assert.Equal(LevelCatalogue.Entries.Select(l => l.SceneName), list.Skip(1).Select(s => s.Name));
        Assert.Equal(list.Select(s => s.Name), FrontEnds.Lists()[FrontEnds.Menu].Select(s => s.Name));
    }

    [Fact]
    public void Escape_in_a_level_goes_back_to_the_menu()
    {
        using var f = new MenuFixture();
        var keys = new ScriptedInputBackend();
        f.Runtime.Input.Backend = keys;
        f.Runtime.Scenes.LoadNow(2);
        f.Run(0.1f);
        Assert.NotNull(f.Runtime.Scene.Find("Back To Menu"));
        // Holding the key must not leave the level: the index stays 2 until the release, and only
        // then is the menu loaded.
        keys.Press(Key.Escape);
        f.Run(0.1f);
        Assert.Equal(2, f.Runtime.Scenes.CurrentIndex);
        keys.Release(Key.Escape);
        f.Run(0.1f);
        Assert.Equal(0, f.Runtime.Scenes.CurrentIndex);
        Assert.NotNull(f.Runtime.Scene.Find("Main Menu"));
    }

    [Fact]
    public void The_camera_drifts_round_the_vehicle_and_a_swipe_spins_and_zooms_it()
    {
        using var f = new MenuFixture();
        var input = new ScriptedInputBackend();
        f.Runtime.Input.Backend = input;
        var camera = f.Find("Main Camera");
        var root = f.Menu.vehicleRoot!.Transform.Position;
        float radius = Flat(camera.Transform.Position - root).Length();

        f.Run(3f);
        // Without input, x settles at 5 × 0.02 = 0.1, and the camera keeps its distance from the
        // vehicle while it circles.
        Assert.Equal(5f * 0.02f, f.Menu.x, 3);
        Assert.Equal(radius, Flat(camera.Transform.Position - root).Length(), 3);

        var at = new Vector2(640f, 200f);
        input.AddTouch(0, at);
        // The finger travels 120 × 30 = 3600 pixels in two seconds, far past the window's edge; it
        // is the movement per frame that drives the spin.
        for (int i = 0; i < 120; i++)
        {
            at.X += 30f;
            input.MoveTouch(0, at);
            f.Runtime.Frame(MenuFixture.Frame);
        }
        Assert.InRange(f.Menu.x, 9f, 10f);
        Assert.InRange(camera.GetComponent<Camera>()!.FieldOfView, 50f, 59f);
        input.EndTouch(0);

        // On the level list a swipe does not move the camera.
        f.Menu.CurrentPanel((int)MainMenu.Panels.SelectLevel);
        input.AddTouch(1, at);
        // Four seconds leave x time to fall from above 9 back to the drift value of 0.1, although
        // this finger moves as fast as the first.
        for (int i = 0; i < 240; i++)
        {
            at.X += 30f;
            input.MoveTouch(1, at);
            f.Runtime.Frame(MenuFixture.Frame);
        }
        Assert.Equal(0.1f, f.Menu.x, 2);
    }

    /// <summary>
    /// Drops the height, so that distances are measured on the ground plane; the result's Y is the
    /// world's Z.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 1366, 768 }, { 1024, 768 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_points_and_the_panel_titles_stay_below_the_banner_at_any_window_size(int width, int height)
    {
        using var f = new MenuFixture();
        var screen = new Vector2(width, height);
        f.Runtime.Graphics.ScreenSize = screen;
        // The banner height is in screen pixels and the rectangles are in canvas units, so it is
        // divided by the canvas scale. The 0.01 absorbs rounding. Y grows downwards, so a larger Y
        // is further below the banner.
        float bannerBottom = Engine.Ads.AdSizes.SmartBannerHeight(height) / f.Find("Menu Canvas").GetComponent<Engine.UI.Canvas>()!.ScaleFor(screen) - 0.01f;

        float points = LaidOut(f, f.Find("Points")).Y;
        Assert.True(points >= bannerBottom, $"points at {points}, banner to {bannerBottom}");
        // The panel has to be the current one before Find can return it, since Find skips inactive
        // objects.
        f.Menu.CurrentPanel((int)MainMenu.Panels.SelectVehicle);
        Assert.True(LaidOut(f, Child(f.Find("Select Vehicle Panel"), "Title")).Y >= bannerBottom);
        f.Menu.CurrentPanel((int)MainMenu.Panels.SelectLevel);
        Assert.True(LaidOut(f, Child(f.Find("Select Level Panel"), "Title")).Y >= bannerBottom);
        // The layout it was made for is left as it was.
        if (height == 720)
            Assert.Equal(64f, points);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_settings_panel_leaves_the_points_label_and_the_privacy_button_uncovered(int width, int height)
    {
        using var f = new MenuFixture();
        f.Runtime.Graphics.ScreenSize = new Vector2(width, height);
        f.Click("Settings");
        var panel = LaidOut(f, f.Find("Settings Panel"));
        var label = LaidOut(f, Child(f.Find("Points"), "Label"));
        var privacy = LaidOut(f, f.Find("Privacy"));
        // The comparisons are strict, so rectangles that only touch do not overlap: a panel ending
        // at 100 and a label starting at 100 pass.
        static bool Overlap(Engine.UI.Rect a, Engine.UI.Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        Assert.False(Overlap(panel, label), $"settings {panel} covers the points label {label}");
        Assert.False(Overlap(panel, privacy), $"settings {panel} covers the privacy button {privacy}");
    }

    /// <summary>
    /// Runs a few frames before laying out, so that a changed window size or panel takes effect.
    /// Each call therefore also moves the menu's time on by 0.05 seconds.
    /// </summary>
    private static Engine.UI.Rect LaidOut(MenuFixture f, Engine.Core.SceneObject o)
    {
        f.Run(0.05f);
        f.Runtime.UI.Layout();
        return o.GetComponent<Engine.UI.RectLayout>()!.Rect;
    }

    /// <summary>
    /// Looks at direct children only, because a name such as "Title" occurs in more than one panel.
    /// Single throws if the name is missing or occurs twice.
    /// </summary>
    private static Engine.Core.SceneObject Child(Engine.Core.SceneObject parent, string name)
        => parent.Transform.Children.Select(c => c.GameObject).Single(o => o.Name == name);
}
