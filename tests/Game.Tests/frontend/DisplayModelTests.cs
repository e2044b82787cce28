/*
 * Checks that the model shown in the menu agrees with the tuning the vehicle drives with. The
 * theory runs over the catalogue's tuned entries other than motorbikes, builds each model under a
 * stand in its own runtime, and compares body bounds and axle positions with the tuning.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Frontend;
using Content.Vehicles;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Frontend;

public sealed class DisplayModelTests
{
    public static TheoryData<string> FourWheelers()
    {
        var data = new TheoryData<string>();
        // Entries without a tuning are left out because the test dereferences it.
        foreach (var e in VehicleCatalogue.Entries)
            if (e.Tuning is not null && e.Kind != VehicleKind.Motorbike)
                data.Add(e.Id);
        return data;
    }

    /// <summary>The menu's model of a vehicle has the driven body's size and its wheels where the driven axles are.</summary>
    [Theory]
    [MemberData(nameof(FourWheelers))]
    public void A_display_model_takes_its_body_and_axles_from_the_driving_tuning(string id)
    {
        using var rt = new Runtime();
        var entry = VehicleCatalogue.Find(id)!;
        var t = entry.Tuning!;
        var model = DisplayModels.Build(rt.Scene, entry, new VehiclePaint(id), rt.Scene.CreateObject("Stand").Transform);
        var (min, max) = model.Root.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.ComputeBounds();
        Assert.True(Vector3.Distance(t.BodySize, max - min) < 1e-4f, $"{id}: body {max - min}, tuning {t.BodySize}");
        var front = model.Root.Transform.Find("Wheel FL")!.LocalPosition;
        // Left is negative X, and a height of one tyre radius puts the wheel's lowest point at the
        // model's Y = 0.
        Assert.Equal((-t.Front.HalfTrack, t.Front.Z, t.TireRadius), (front.X, front.Z, front.Y));
        Assert.Equal(t.Rear.Z, model.RearWheels.Transform.LocalPosition.Z);
    }
}
