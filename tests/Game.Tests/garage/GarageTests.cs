/*
 * Runs the garage scene headless through GarageFixture and checks what Manager does to paint,
 * saved preferences, the vehicle row, suspension, doors, the level list and the loading indices. A
 * test calls Manager's methods or feeds input, advances the runtime with Run or Frame, then reads
 * the components, materials, preferences, log or recorded scene loads. Eased values and scene
 * changes need frames to pass before they can be checked, so the waits between steps matter. The
 * loading indices and the door flag are static and shared by the tests, and the fixture's Dispose
 * puts them back. The two small classes at the end drive the garage and both showrooms through a
 * menu driver instead of direct calls.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Frontend;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.Frontend;
using Game.Control;
using Game.Garage;
using Game.Tests.Ads;
using Game.Vehicle.Chassis;

namespace Game.Tests.Garage;

/// <summary>
/// Classes in one xunit collection do not run in parallel. These tests need that because they read
/// and write static state such as LoadLevel.levelIndex and CloseDoorC.open, which a test running
/// alongside would change under them.
/// </summary>
[Collection(nameof(LoadingIndices))]
public sealed class GarageTests
{
    /// <summary>
    /// Allows for float rounding when a suspension travel is added and taken off again, as 0.1 +
    /// 0.8 need not equal 0.9 exactly.
    /// </summary>
    private const float Close = 1e-4f;
    // The garage shows every vehicle of the catalogue.
    private static readonly int Last = VehicleCatalogue.Count - 1;
    /// <summary>
    /// Looked up by key, so the tests follow the vehicle if its index changes. Several tests still
    /// rely on the order truck, van, street bike in the row.
    /// </summary>
    private static readonly int Truck = VehicleCatalogue.IndexOf("truck");
    private static readonly int Van = VehicleCatalogue.IndexOf("van");

    /// <summary>
    /// Straight-line distance over all four colour components. Eased colours only approach their
    /// target, so tests compare this with a bound instead of asking for equality.
    /// </summary>
    private static float Distance(Vector4 a, Vector4 b) => (a - b).Length();

    [Fact]
    public void A_fresh_install_stores_car_8_eases_the_body_to_its_colour_paints_blue_rims_and_closes_the_doors()
    {
        // The constructor has already loaded the garage and run one frame, so the stored default,
        // the target colour and the rim paint can be read at once.
        using var f = new GarageFixture();
        var m = f.Manager;
        // The default of -1 tells a missing key from a stored number, so this passes only if the
        // garage really wrote 8.
        Assert.Equal(8, f.Prefs.GetInt(PrefKeys.GarageCar, -1));
        Assert.True(m.isColorChanged);
        Assert.Equal(GaragePalette.Hex("#630000FF"), m.colorChanged);
        Assert.Equal(GaragePalette.Blue, f.Paint[0].Rim.Color);
        Assert.False(CloseDoorC.open);

        // Rims take their colour at once but the body moves toward colorChanged over time. The
        // distance is taken after the first frame and must at least halve in three seconds.
        float before = Distance(f.Paint[0].Chassis.Color, m.colorChanged);
        f.Run(3f);
        Assert.True(Distance(f.Paint[0].Chassis.Color, m.colorChanged) < before * 0.5f);
    }

    /// <summary>Every vehicle of the catalogue stands on the turntable in catalogue order, and its paint fills its own slots of the garage's tables.</summary>
    [Fact]
    public void The_row_holds_every_catalogue_vehicle_each_with_its_own_paint_slots()
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        Assert.Equal(VehicleCatalogue.Entries.Select(e => e.GarageName), m.objects.Select(o => o.Name));
        // HashSet.Add returns false for a number already present, so a slot used by two vehicles
        // fails the test with the second vehicle's name.
        var bodySlots = new HashSet<int>();
        var rimSlots = new HashSet<int>();
        for (int i = 0; i < VehicleCatalogue.Count; i++)
        {
            string name = VehicleCatalogue.Entries[i].GarageName;
            Assert.True(GaragePalette.CanColor(name), name);
            int body = GaragePalette.GetMaterialForCar(name), rim = GaragePalette.GetMaterialForCarRim(name);
            Assert.True(bodySlots.Add(body), $"{name} shares body slot {body}");
            // Compares references, not colours: the garage's table must hold the very material of
            // paint set i, or painting the slot would not reach that vehicle.
            Assert.Same(f.Paint[i].Chassis, m.car_materials[body]);
            // The truck's rims have no table entry of their own: its rims take fixed slots.
            if (rim != GaragePalette.NoMaterial)
            {
                Assert.True(rimSlots.Add(rim), $"{name} shares rim slot {rim}");
                Assert.Same(f.Paint[i].Rim, m.car_rims_materials[rim]);
            }
        }
    }

    [Fact]
    public void A_choice_outside_the_palettes_is_stored_and_changes_nothing_else()
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        // Both colours are noted before the bad choice, so the test can show that 11 reaches the
        // preferences while the target colour and the rim material stay as they were.
        var target = m.colorChanged;
        var rim = f.Paint[0].Rim.Color;
        m.carColor(11);
        m.carRimColor(11);
        Assert.Equal((11, 11), (f.Prefs.GetInt(PrefKeys.GarageCar), f.Prefs.GetInt(PrefKeys.GarageRim)));
        Assert.Equal(target, m.colorChanged);
        Assert.Equal(rim, f.Paint[0].Rim.Color);

        // A valid choice must still work after a refused one. Both results are checked without
        // running a frame: carColor sets the target directly and carRimColor paints the rim
        // directly.
        m.carColor(3);
        m.carRimColor(1);
        Assert.Equal(GaragePalette.Body[3], m.colorChanged);
        Assert.Equal(GaragePalette.Green, f.Paint[0].Rim.Color);
    }

    /// <summary>
    /// Columns are the description, the start index, whether to call Next, and the expected index.
    /// Previous is not the mirror of Next here: from 2 it lands on 0, while from 3 it lands on 2.
    /// </summary>
    public static TheoryData<string, int, bool, int> Steps => new()
    {
        { "next from the first visits 1", 0, true, 1 },
        { "next from the last wraps to the first", Last, true, 0 },
        { "previous from 2 skips 1", 2, false, 0 },
        { "previous from the first wraps to the last", 0, false, Last },
        { "previous from 3 goes to 2", 3, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Stepping_shows_one_vehicle_and_stores_it_as_current(string why, int from, bool next, int expected)
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        // The start position is set by hand, so the index and the object must change together. The
        // vehicle on show is hidden first, as it could otherwise stay active and break the check
        // for a single active object.
        m.activeObject!.SetActive(false);
        m.activeObjectIdx = from;
        m.activeObject = m.objects[from];
        if (next)
            m.Next();
        else
            m.Previous();
        f.Run(0.1f);
        // Uses Assert.True so that the row's description becomes the failure message.
        Assert.True(expected == m.activeObjectIdx, why);
        Assert.Equal(expected, f.Prefs.GetInt(PrefKeys.CurrentVehicle, -1));
        Assert.Single(m.objects, o => o.ActiveSelf);
        Assert.Same(m.objects[expected], m.activeObject);
    }

    [Fact]
    public void A_change_of_vehicle_narrows_the_spot_which_then_widens_again()
    {
        using var f = new GarageFixture();
        var spot = f.Manager.lightSpot!;
        // Next narrows the spot at once, before a frame runs. Each frame then adds
        // SpotWidenDegrees until the wide angle is reached, so the last step may pass it by up to
        // one step, which the range below allows.
        f.Manager.Next();
        Assert.Equal(Manager.SpotNarrowDegrees, spot.SpotAngle);
        f.Runtime.Frame(GarageFixture.Frame);
        Assert.Equal(Manager.SpotNarrowDegrees + Manager.SpotWidenDegrees, spot.SpotAngle);
        f.Run(1f);
        Assert.InRange(spot.SpotAngle, Manager.SpotWideDegrees, Manager.SpotWideDegrees + Manager.SpotWidenDegrees);
    }

    [Fact]
    public void The_truck_paints_rim_materials_5_and_4_and_body_materials_16_and_17_and_hides_the_car_figures()
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        // Walks there with Next instead of setting the index, so that the buttons and figures are
        // updated for the truck on the way. The loop ends because Next wraps round the row.
        while (m.activeObjectIdx != Truck)
            m.Next();
        Assert.Contains("Model_Truck_X_new", m.activeObject!.Name);
        m.carRimColor(3);
        // The truck takes its rim colour in two fixed slots, and both must change from the one
        // call, with no frame in between.
        Assert.Equal(GaragePalette.Red, m.car_rims_materials[5]!.Color);
        Assert.Equal(GaragePalette.Red, m.car_rims_materials[4]!.Color);
        m.carColor(4);
        // Body paint eases, so the two truck slots get two seconds and only have to come within
        // 0.2 of black.
        f.Run(2f);
        Assert.True(Distance(m.car_materials[16]!.Color, GaragePalette.Black) < 0.2f);
        Assert.True(Distance(m.car_materials[17]!.Color, GaragePalette.Black) < 0.2f);
        Assert.False(m.hideUIObject!.ActiveSelf);
        var doors = m.doorsControlImage!.Transform.Children;
        Assert.All(doors, d => Assert.True(d.GameObject.ActiveSelf));

        // The van, next in the row, also keeps the figures hidden. They come back only with the
        // vehicle after it.
        m.Next();
        Assert.Equal(Van, m.activeObjectIdx);
        Assert.False(m.hideUIObject.ActiveSelf);
        m.Next();
        Assert.True(m.hideUIObject.ActiveSelf);
    }

    [Fact]
    public void Raising_the_front_wheels_goes_from_0_1_to_0_9_and_back_and_a_missing_partner_is_left_alone()
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        var wheels = m.activeObject!.GetComponentsInChildren<Suspension>();
        // Wheels are told apart by the letters in their object names. Single throws unless exactly
        // one name matches, so a changed naming scheme fails here and not in a later check.
        var fl = wheels.Single(w => w.Name.Contains("FL"));
        var fr = wheels.Single(w => w.Name.Contains("FR"));
        var rl = wheels.Single(w => w.Name.Contains("RL"));
        // Gives both front wheels the same known low travel, so the first toggle must raise them:
        // 0.1 goes to 0.9, and the second toggle brings it back to 0.1.
        fl.suspensionDistance = fr.suspensionDistance = 0.1f;

        m.toggleUpFrontWheels();
        Assert.Equal((0.9f, 0.9f), (fl.suspensionDistance, fr.suspensionDistance), new ToleranceComparer(Close));
        m.toggleUpFrontWheels();
        Assert.Equal((0.1f, 0.1f), (fl.suspensionDistance, fr.suspensionDistance), new ToleranceComparer(Close));
        // The rear wheel must keep its display travel through both toggles.
        Assert.Equal(GarageVehicles.DisplayTravel, rl.suspensionDistance);

        // The raised end stands up on its springs: the body lifts and tilts nose up.
        float rest = m.activeObject.Transform.Position.Y;
        // The third toggle raises the front again, and two seconds let the body settle before its
        // height and tilt are compared with the rest position.
        m.toggleUpFrontWheels();
        f.Run(2f);
        Assert.True(m.activeObject.Transform.Position.Y > rest + 0.05f);
        Assert.True(m.activeObject.Transform.Forward.Y > 0.05f, "the nose points up");

        // Renaming the right wheel takes it out of reach of a search by name. The left wheel is
        // raised at this point, so the next toggle must still lower it by RaiseTravel, from 0.9 to
        // 0.1, without its partner.
        fr.GameObject.Name = "Wheel Gone";
        float was = fl.suspensionDistance;
        m.toggleUpFrontWheels();
        Assert.Equal(was - Manager.RaiseTravel, fl.suspensionDistance, Close);
    }

    [Fact]
    public void The_doors_share_one_flag_the_key_flips_it_once_and_each_door_eases_to_its_angles()
    {
        using var f = new GarageFixture();
        var doors = f.Manager.activeObject!.GetComponentsInChildren<CloseDoorC>();
        Assert.Equal(2, doors.Length);
        // The garage closes the doors when it starts, so the first toggle opens them.
        f.Manager.toggleDoors();
        Assert.True(CloseDoorC.open);
        f.Run(3f);
        foreach (var d in doors)
        {
            var open = Engine.Mathf.Rot.Euler(d.DoorOpenAngle_x, d.DoorOpenAngle_y, d.DoorOpenAngle_z);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product above 0.999 means the door is within about 5 degrees of its open angles.
            Assert.True(MathF.Abs(Quaternion.Dot(d.Transform.LocalRotation, open)) > 0.999f);
        }

        // The key is held for one frame only. The vehicle has two doors sharing one flag, so if
        // both flipped it in that frame the flips would cancel and the doors would stay open.
        f.Keys.Press(CloseDoorC.ToggleKey);
        f.Runtime.Frame(GarageFixture.Frame);
        f.Keys.Release(CloseDoorC.ToggleKey);
        f.Run(3f);
        Assert.False(CloseDoorC.open);
        Assert.All(doors, d => Assert.True(MathF.Abs(Quaternion.Dot(d.Transform.LocalRotation, Quaternion.Identity)) > 0.999f));
    }

    [Fact]
    public void Choosing_a_game_type_fades_the_levels_in_and_choosing_again_fades_them_out_and_hides_them()
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        var group = m.levels!.GetComponent<CanvasGroup>()!;
        Assert.False(m.levels.ActiveSelf);
        m.chooseGameType(1);
        Assert.Equal(1, m.gameTypeChoosed);
        // Half a second is about the middle of the fade, so alpha should be near 0.5. The wide
        // range leaves room for frame timing.
        f.Run(0.5f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        f.Run(0.7f);
        Assert.Equal(1f, group.Alpha);
        // A finished fade must take its component off the list, or old fades would pile up and
        // work against later ones.
        Assert.Empty(m.levels.GetComponentsInChildren<Fade>());

        m.chooseGameType(0);
        f.Run(0.5f);
        // The list has to stay active while it fades out, since a hidden object would vanish at
        // once. It is switched off only when alpha has reached 0.
        Assert.True(m.levels.ActiveSelf);
        f.Run(0.7f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(m.levels.ActiveSelf);
    }

    /// <summary>
    /// Each click flips the wanted state, starting from hidden: an odd number of clicks ends shown
    /// and an even number ends hidden.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void Quick_clicks_on_a_game_type_leave_the_list_as_the_last_click_asked_and_later_picks_work(int clicks, bool shown)
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        var group = m.levels!.GetComponent<CanvasGroup>()!;
        for (int i = 0; i < clicks; i++)
        {
            m.chooseGameType(0);
            // A tenth of a second is far shorter than a fade, so each new click arrives while the
            // previous fade is still running.
            f.Run(0.1f);
        }
        f.Run(1.5f);
        Assert.Equal(shown, m.levels.ActiveSelf);
        Assert.Equal(shown ? 1f : 0f, group.Alpha);
        // Each slower pick must flip the list once more. After 3 quick clicks it is shown, so
        // these picks leave it hidden, shown, then hidden.
        for (int pick = 0; pick < 3; pick++)
        {
            m.chooseGameType(0);
            f.Run(1.2f);
            Assert.Equal(!shown, m.levels.ActiveSelf);
            shown = !shown;
        }
        // Inactive objects are included because the list may be hidden by now, and a leftover fade
        // on it would otherwise be missed.
        Assert.Empty(m.levels.GetComponentsInChildren<Fade>(includeInactive: true));
    }

    [Fact]
    public void The_third_level_entry_names_the_game_type_picked_last()
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        var label = m.levels!.GetComponent<GameTypeLabel>()!.label!;
        m.chooseGameType(1);
        f.Run(0.1f);
        Assert.Equal("3  OPEN ROAD: FREE ROAM", label.Value);
        // With the list open, this pick only closes it. The wait lets the fade end, and the next
        // pick of the same type opens the list again with the track label.
        m.chooseGameType(0);
        f.Run(1.2f);
        m.chooseGameType(0);
        f.Run(0.1f);
        Assert.Equal("3  TRACK: CANYON RUN", label.Value);
    }

    [Fact]
    public void After_the_truck_a_vehicle_shows_only_its_own_door_button_and_a_bike_has_no_raise_or_door_buttons()
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        while (m.activeObjectIdx != Truck)
            m.Next();
        m.Next();
        Assert.Equal(Van, m.activeObjectIdx);
        // Child 0 is the door button of an ordinary vehicle. Children 1 and 2 are the extra ones
        // the truck switches on, and they must go off again when it leaves.
        var doors = m.doorsControlImage!.Transform.Children;
        Assert.False(doors[1].GameObject.ActiveSelf);
        Assert.False(doors[2].GameObject.ActiveSelf);
        Assert.True(m.upWeeelsImage!.ActiveSelf);
        m.Next();
        Assert.Equal(VehicleCatalogue.IndexOf("street-bike"), m.activeObjectIdx);
        Assert.False(m.upWeeelsImage.ActiveSelf);
        Assert.False(m.doorsControlImage.ActiveSelf);
        // Going on round the row to the first vehicle checks that what the bike hid is shown
        // again.
        while (m.activeObjectIdx != 0)
            m.Next();
        Assert.True(m.upWeeelsImage.ActiveSelf);
        Assert.True(m.doorsControlImage.ActiveSelf);
        Assert.True(doors[0].GameObject.ActiveSelf);
        Assert.False(doors[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_paint_panels_open_one_at_a_time_and_mark_the_open_one_green()
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        m.toggleColorChassis();
        f.Run(1.2f);
        Assert.Equal(1f, m.colorChassisCanvasGroup!.Alpha);
        Assert.Equal(Manager.OpenPanelOutline, m.colorChassisText!.GetComponent<Outline>()!.EffectColor);
        // Opening the wheel panel must also close the chassis panel. The wait covers both fades,
        // after which the closed panel is inactive and its outline is back to the closed colour.
        m.toggleColorWheels();
        f.Run(1.2f);
        Assert.False(m.colorChassis!.ActiveSelf);
        Assert.Equal(1f, m.colorRimsCanvasGroup!.Alpha);
        Assert.Equal(Manager.ClosedPanelOutline, m.colorChassisText.GetComponent<Outline>()!.EffectColor);
        Assert.Equal(Manager.OpenPanelOutline, m.colorWheelsText!.GetComponent<Outline>()!.EffectColor);
    }

    /// <summary>
    /// The first two entries set only the interstitial index. The third and fourth both send it to
    /// slot 4, the no-ad loading step, and put the real destination in LoadLevel.levelIndex, 11 for
    /// the open road and 14 for the fourth entry.
    /// </summary>
    public static TheoryData<string, int, int, int> Entries => new()
    {
        // entry, game type, expected interstitial index, expected no-ad index (-1 = untouched)
        { "Level1", 1, 2, LoadLevel.Unset },
        { "Level2", 1, 3, LoadLevel.Unset },
        { "Level3", 1, 4, 11 },
        { "Level4", 0, 4, 14 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_level_entry_sets_the_loading_indices_stores_the_vehicle_and_opens_the_loading_scene(string entry, int type, int interstitial, int noAd)
    {
        using var f = new GarageFixture();
        var m = f.Manager;
        m.Next();
        m.Next();
        // Two steps have made vehicle 2 current. Overwriting the preference with 5 means the 2
        // checked below can only have been stored by the level entry itself.
        f.Prefs.SetInt(PrefKeys.CurrentVehicle, 5);
        m.gameTypeChoosed = type;
        // The entry is found by name, so it has to stay a public method without parameters. A
        // renamed one makes this line throw.
        typeof(Manager).GetMethod(entry)!.Invoke(m, null);
        Assert.Equal((interstitial, noAd), (ShowIntersitial.levelIndex, LoadLevel.levelIndex));
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.CurrentVehicle));
        // Drops the garage's own load, so that the first item recorded is the one the entry
        // caused.
        f.Loads.Clear();
        f.Run(1f);
        Assert.Equal(GarageSceneList.Loading, f.Loads[0]);
    }

    [Fact]
    public void The_fourth_entry_goes_through_the_no_ad_step_to_its_slot_first_or_after_another_and_a_missing_city_is_logged()
    {
        using var f = new GarageFixture();
        f.Manager.chooseGameType(0);
        f.Loads.Clear();
        f.Manager.Level4();
        f.Run(1.5f);
        // The fourth entry's scene is missing from the build, so after its slot has been tried the
        // garage loads again as the last step.
        var throughNoAdStep = new[] { GarageSceneList.Loading, GarageSceneList.LoadingWithoutAds, GarageSceneList.Level4Scenes, GarageSceneList.Garage };
        Assert.Equal(throughNoAdStep, f.Loads);
        Assert.True(f.Runtime.Log.Contains("Scene \"City\" (slot 14) is not in this build"));

        // Goes through another entry first, which points the interstitial index at slot 2. The
        // fourth entry must set its own route again and not depend on what the last one left
        // behind.
        f.Manager.Level1();
        f.Run(1.5f);
        f.Manager.chooseGameType(0);
        f.Manager.Level4();
        f.Loads.Clear();
        f.Run(1.5f);
        Assert.Equal(throughNoAdStep, f.Loads);
    }

    /// <summary>
    /// Columns are the description, the damage done to the store, and the text the log must
    /// contain. Numbers beyond either end of the palette and values of the wrong type are both
    /// covered.
    /// </summary>
    public static TheoryData<string, Action<Engine.Prefs.PreferenceStore>, string> BadSaves => new()
    {
        { "car past the palette", p => p.SetInt(PrefKeys.GarageCar, 42), "saved \"car\" 42 is outside the palette" },
        { "car below the palette", p => p.SetInt(PrefKeys.GarageCar, -7), "saved \"car\" -7 is outside the palette" },
        { "car as text", p => p.SetString(PrefKeys.GarageCar, "red"), "saved \"car\" is a String value" },
        { "rim past the palette", p => p.SetInt(PrefKeys.GarageRim, 99), "saved \"rim\" 99 is outside the palette" },
        { "rim as a float", p => p.SetFloat(PrefKeys.GarageRim, 2.5f), "saved \"rim\" is a Float value" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_damaged_saved_entry_is_logged_shown_as_a_sane_colour_and_kept(string why, Action<Engine.Prefs.PreferenceStore> damage, string message)
    {
        // A second store gets the same damage but never meets the garage, so it shows which keys
        // were damaged and of what kind. Its separate log keeps its messages out of the fixture's.
        var kept = Engine.Prefs.PreferenceStore.InMemory(new Engine.Logging.Log());
        damage(kept);
        using var f = new GarageFixture(damage);
        Assert.True(f.Runtime.Log.Contains(message), why);
        // The expected colour is worked out from what is stored now: a number inside the palette
        // shows its own colour, otherwise the first-run colour is shown.
        Assert.Equal(GaragePalette.InRange(f.Prefs.GetInt(PrefKeys.GarageCar, -1)) ? GaragePalette.Body[f.Prefs.GetInt(PrefKeys.GarageCar)] : GaragePalette.Body[PrefKeys.GarageCarFirstRun], f.Manager.colorChanged);
        Assert.Equal(GaragePalette.InRange(f.Prefs.GetInt(PrefKeys.GarageRim, -1)) ? GaragePalette.Rim[f.Prefs.GetInt(PrefKeys.GarageRim)] : GaragePalette.Rim[Manager.FallbackRim], f.Paint[0].Rim.Color);
        foreach (var key in new[] { PrefKeys.GarageCar, PrefKeys.GarageRim })
            if (kept.HasKey(key))
                Assert.Equal(kept.KindOf(key), f.Prefs.KindOf(key));
    }

    [Fact]
    public void A_level_reached_from_the_garage_drives_the_shown_vehicle_despite_a_damaged_colour_record()
    {
        // Passes the real level in place of relying on an empty scene of that name, so that its
        // own code picks the vehicle and reads the damaged colour record.
        using var f = new GarageFixture(p => p.SetString(PrefKeys.WheelsColorOf(3), "AAAA"), GarageSceneList.Garage, Content.Levels.StuntPark.Definition);
        var m = f.Manager;
        while (m.activeObjectIdx != 3)
            m.Next();
        f.Loads.Clear();
        m.Level1();
        f.Run(2f);
        Assert.Equal(new[] { GarageSceneList.Loading, GarageSceneList.FirstLevel }, f.Loads);
        Assert.True(f.Runtime.Log.Contains("Corrupt preference file for " + PrefKeys.WheelsColorOf(3)));
        Assert.Equal(3, VehicleMenu.vehicleIndex);
        Assert.Equal("AAAA", f.Prefs.GetString(PrefKeys.WheelsColorOf(3)));
    }

    [Fact]
    public void A_start_vehicle_outside_the_row_is_logged_and_the_first_is_shown()
    {
        // Starts in the loading scene so that the garage is not built yet. The list is then
        // replaced by one whose builder sets index 99 after Build but before the first frame, when
        // the start vehicle is checked.
        using var f = new GarageFixture(startScene: GarageSceneList.Loading);
        f.Runtime.Scenes.SetList([new("Garage", rt =>
        {
            var m = GarageScene.Build(rt, f.Paint);
            m.activeObjectIdx = 99;
        })]);
        f.Runtime.Scenes.LoadNow(0);
        f.Runtime.Frame(GarageFixture.Frame);
        // This builder does not assign the fixture's Manager property, so the component is looked
        // up in the scene.
        var manager = f.Runtime.Scene.FindObjectOfType<Manager>()!;
        Assert.Equal(0, manager.activeObjectIdx);
        Assert.True(f.Runtime.Log.Contains("start vehicle 99 is outside the row"));
    }
}

/// <summary>
/// Treats two pairs as equal when both members differ by no more than the tolerance: at 1e-4, 0.9
/// and 0.90005 match.
/// </summary>
internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
{
    public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;
    /// <summary>
    /// Equal pairs must have equal hash codes, and nearly equal floats usually hash differently, so
    /// all pairs share one code.
    /// </summary>
    public int GetHashCode((float, float) v) => 0;
}

[Collection(nameof(LoadingIndices))]
public sealed class GarageMenuKeysTests
{
    [Fact]
    public void The_pad_opens_and_closes_the_garage_level_list_and_B_closes_a_showroom_popup_before_leaving()
    {
        using var f = new GarageFixture();
        var d = new Game.Tests.Interface.MenuDriver(f.Runtime, pad: true, f.Keys);
        int shown = f.Manager.activeObjectIdx;
        d.Press("Next");
        Assert.NotEqual(shown, f.Manager.activeObjectIdx);
        d.Press("Game Type 1");
        f.Run(1f);
        Assert.True(f.Manager.levels!.ActiveSelf);
        // Back closes the open list as a second pick would, with a fade, so a second passes before
        // the check.
        d.Back();
        f.Run(1f);
        Assert.False(f.Manager.levels.ActiveSelf);

        f.Runtime.Scenes.LoadNow(f.Runtime.Scenes.IndexOf(ShowroomScene.Name));
        f.Run(0.1f);
        d.Press("Play");
        Assert.True(f.Viewer.levels!.ActiveSelf);
        // The number of loads tells the two Back presses apart: the first only closes the popup
        // and leaves the count alone, the second leaves the showroom and raises it.
        int loads = f.Loads.Count;
        d.Back();
        Assert.False(f.Viewer.levels.ActiveSelf);
        Assert.Equal(loads, f.Loads.Count);
        d.Back();
        f.Run(0.5f);
        Assert.True(f.Loads.Count > loads);
    }
}

[Collection(nameof(LoadingIndices))]
public sealed class OrbitShowroomKeysTests
{
    /// <summary>
    /// The same steps run with keys and with the pad, so both must give the same result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sideways_switches_the_car_up_and_down_zoom_and_back_leaves(bool pad)
    {
        using var f = new GarageFixture();
        f.Runtime.Scenes.LoadNow(f.Runtime.Scenes.IndexOf(OrbitShowroomScene.Name));
        f.Run(0.1f);
        var d = new Game.Tests.Interface.MenuDriver(f.Runtime, pad, f.Keys);
        var gui = f.Orbit.GetComponent<guiSelect>()!;
        int car = gui.idx;
        d.Move(new System.Numerics.Vector2(1f, 0f));
        Assert.NotEqual(car, gui.idx);
        float distance = f.Orbit.distance;
        // A downward move brings the camera closer, so the distance must shrink.
        d.Move(new System.Numerics.Vector2(0f, -1f));
        Assert.True(f.Orbit.distance < distance);
        int loads = f.Loads.Count;
        d.Back();
        f.Run(0.5f);
        Assert.True(f.Loads.Count > loads);
    }
}
