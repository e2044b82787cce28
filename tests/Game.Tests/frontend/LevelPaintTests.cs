/*
 * Checks that colours saved by the menu reach the vehicle spawned for a level. A test writes
 * colour records under the keys for a catalogue index, instantiates the player vehicle with a
 * VehiclePaint, and reads the colours back from that paint's materials and the smoke emitters. The
 * records are stored before Instantiate, and the results are checked right after it, with no frame
 * run in between.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Content.Vehicles;
using Engine;
using Engine.Prefs;
using Engine.Rendering;
using Game.Frontend;
using Game.Tests.Vehicle;

namespace Game.Tests.Frontend;

[Collection(VehicleStatics.Name)]
public sealed class LevelPaintTests
{
    [Theory]
    [InlineData(0)]   // a car
    [InlineData(6)]   // a motorbike
    public void The_driven_vehicle_wears_the_paint_saved_in_the_menu(int index)
    {
        using var rt = new Runtime();
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        var red = new Vector4(1f, 0f, 0f, 1f);
        var blue = new Vector4(0f, 0f, 1f, 1f);
        rt.Prefs.SetColorRecord(PrefKeys.ChassisColorOf(index), red);
        rt.Prefs.SetColorRecord(PrefKeys.WheelsColorOf(index), blue);
        rt.Prefs.SetColorRecord(PrefKeys.SmokeColorOf(index), new Vector4(0f, 1f, 0f, 0.35f));
        var paint = new VehiclePaint("test");

        var root = rt.Scene.Instantiate(LevelVehicles.Player(VehicleCatalogue.Entries[index], paint, index), Vector3.Zero, Quaternion.Identity);

        var materials = root.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Material).ToList();
        // The paint's own materials must be on the renderers; otherwise the colour checks below
        // would pass on materials nobody sees.
        Assert.Contains(paint.Chassis, materials);
        Assert.Contains(paint.Rim, materials);
        Assert.Equal(red, paint.Chassis.GetColor(PropertyNames.Color));
        Assert.Equal(blue, paint.Rim.GetColor(PropertyNames.DiffuseColor));
        var smoke = root.GetComponentsInChildren<ParticleEmitter>(true).Where(e => e.GameObject.Name == TireTraces.TyreSmokeName).ToList();
        Assert.NotEmpty(smoke);
        // Only red, green and blue are compared; the saved alpha of 0.35 is left out of the check.
        Assert.All(smoke, e => Assert.Equal(new Vector3(0f, 1f, 0f), new Vector3(e.StartColor.X, e.StartColor.Y, e.StartColor.Z)));
    }

    [Fact]
    public void A_damaged_colour_record_leaves_the_primer_and_says_so()
    {
        using var rt = new Runtime();
        rt.Prefs = PreferenceStore.InMemory(rt.Log);
        rt.Prefs.SetString(PrefKeys.ChassisColorOf(0), "not base64!");
        var paint = new VehiclePaint("test");

        rt.Scene.Instantiate(LevelVehicles.Player(VehicleCatalogue.Entries[0], paint, 0), Vector3.Zero, Quaternion.Identity);

        // GetColorRecord gives a clear colour for such text, so applying its result unchecked
        // would paint the chassis transparent black instead of leaving the primer.
        Assert.Equal(VehiclePaint.Primer, paint.Chassis.GetColor(PropertyNames.Color));
        Assert.Equal("not base64!", rt.Prefs.GetString(PrefKeys.ChassisColorOf(0)));
    }
}
