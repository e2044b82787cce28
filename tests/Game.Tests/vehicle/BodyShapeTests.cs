/*
 * Checks the meshes and materials that replace plain boxes on catalogue cars, traffic cars and
 * shop models. The shape test measures vertices directly, in the body mesh's own space, against
 * the tuning the vehicle was built from. Other tests compare by reference, because what matters
 * there is whether two parts hold the same mesh, material or profile object. Parts are looked up
 * by their exact object names, so renaming a part in a template breaks these tests.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Content.Shapes;
using Content.Vehicles;
using Engine.Core;
using Engine.Rendering;

namespace Game.Tests.Vehicle;

/// <summary>The shaped bodies of the driving templates: still the parts paint and damage look for, no longer boxes.</summary>
[Collection(VehicleStatics.Name)]
public sealed class BodyShapeTests
{
    /// <summary>
    /// One test case per catalogue entry, limited to cars and vans. Other kinds are left out of the
    /// nose and wheel arch measurements.
    /// </summary>
    public static TheoryData<string> CarIds()
    {
        var data = new TheoryData<string>();
        foreach (var e in VehicleCatalogue.Entries)
            if (e.Kind is VehicleKind.Car or VehicleKind.Van)
                data.Add(e.Id);
        return data;
    }

    /// <summary>
    /// Finds a part by name under the root. A missing object throws here, while a missing renderer
    /// comes back as null and fails where the caller uses it.
    /// </summary>
    private static MeshRenderer Part(SceneObject root, string name) => root.Transform.Find(name)!.GameObject.GetComponent<MeshRenderer>()!;

    [Theory]
    [MemberData(nameof(CarIds))]
    public void A_car_body_is_a_fine_mesh_with_a_sloped_nose_and_wheel_arches_inside_its_box(string id)
    {
        using var rt = TestScene.Create();
        var root = rt.Scene.Instantiate(VehicleCatalogue.Find(id)!.ToTemplate(), Vector3.Zero, Quaternion.Identity);
        var t = VehicleCatalogue.Find(id)!.Tuning!;
        var mesh = Part(root, "Body").Mesh!;
        // Fine enough for dents to show (a box has 24 corners).
        Assert.True(mesh.VertexCount > 500, $"{id}: {mesh.VertexCount} vertices");
        // Half the box size. The mesh is centred on its box, so each coordinate must lie between
        // -h and h, with a millesimal margin for rounding.
        var h = t.BodySize * 0.5f;
        float topMid = float.MinValue, topNose = float.MinValue, sillAtFront = float.MaxValue;
        // The axle is given relative to the vehicle and the vertices relative to the body centre.
        // With an axle at 1.3 and a centre at 0.1, the axle sits at 1.2 in mesh space.
        float frontAxle = t.Front.Z - t.BodyCenter.Z;
        foreach (var v in mesh.Vertices)
        {
            Assert.True(MathF.Abs(v.X) <= h.X + 1e-3f && MathF.Abs(v.Y) <= h.Y + 1e-3f && MathF.Abs(v.Z) <= h.Z + 1e-3f, $"{id}: {v} outside the body box");
            // Three slices are measured: the top around the middle, the top of the foremost strip
            // and the lowest side point over the front axle. With a half length of 2, the nose
            // strip begins at 1.94.
            if (MathF.Abs(v.Z) < 0.2f)
                topMid = MathF.Max(topMid, v.Y);
            if (v.Z > h.Z * 0.97f)
                topNose = MathF.Max(topNose, v.Y);
            if (MathF.Abs(v.X) > h.X * 0.95f && MathF.Abs(v.Z - frontAxle) < 0.08f)
                sillAtFront = MathF.Min(sillAtFront, v.Y);
        }
        Assert.True(topNose < topMid - 0.01f, $"{id}: nose top {topNose} vs middle {topMid}");
        // Without an arch the side would reach down to the box bottom at -h.Y. Its lowest point
        // over the axle must be more than 0.1 higher.
        Assert.True(sillAtFront > -h.Y + 0.1f, $"{id}: no arch over the front wheel (side's lowest point {sillAtFront}, bottom {-h.Y})");
        // The lamps still sit on the nose: the front face reaches above the headlight.
        var lamp = root.Transform.Find("Headlight L");
        // Not every car needs this lamp. Adding the body centre's height brings the nose top into
        // the same space as the lamp's local position.
        if (lamp is not null)
            Assert.True(topNose + t.BodyCenter.Y >= lamp.LocalPosition.Y, $"{id}: headlight at {lamp.LocalPosition.Y} above the nose top {topNose + t.BodyCenter.Y}");
    }

    [Fact]
    public void Paint_reaches_the_shaped_body_roof_and_rims_and_gives_them_a_clear_coat()
    {
        using var rt = TestScene.Create();
        var root = rt.Scene.Instantiate(VehicleCatalogue.Find("sports")!.ToTemplate(), Vector3.Zero, Quaternion.Identity);
        var paint = VehiclePaint.CreateSets()[0];
        LevelVehicles.Paint(root, paint);
        Assert.Same(paint.Chassis, Part(root, "Body").Material);
        var cabin = root.Transform.Find("Cabin")!;
        Assert.Same(paint.Chassis, cabin.Find("Roof Pillars")!.GameObject.GetComponent<MeshRenderer>()!.Material);
        // The rims are found by name among all renderers below the root, because they sit under
        // the wheels and not directly under the vehicle.
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(), r =>
        {
            if (r.GameObject.Name == "Rim")
                Assert.Same(paint.Rim, r.Material);
        });
        Assert.True(paint.Chassis.GetFloat(VehicleShapes.GlossProperty) > 0.3f);
        Assert.True(cabin.GameObject.GetComponent<MeshRenderer>()!.Material!.GetFloat(VehicleShapes.GlossProperty) > 0.5f);
    }

    /// <summary>Cars of one kind share their shaped body and roof in a runtime; a car that can be dented works on its own copy once it runs.</summary>
    [Fact]
    public void Shaped_bodies_are_shared_by_a_kind_and_a_dentable_car_keeps_its_own()
    {
        using var rt = TestScene.Create();
        var a = rt.Scene.Instantiate(Content.City.CityVehicles.TrafficCar(0), new Vector3(-5f, 1f, 0f), Quaternion.Identity);
        var b = rt.Scene.Instantiate(Content.City.CityVehicles.TrafficCar(1), new Vector3(5f, 1f, 0f), Quaternion.Identity);
        // The two traffic cars are different variants, so this shows that the mesh is shared
        // across variants and not just between copies of one template.
        Assert.Same(Part(a, "body").Mesh, Part(b, "body").Mesh);
        Assert.Same(Part(a.Transform.Find("cabin")!.GameObject, "Roof Pillars").Mesh, Part(b.Transform.Find("cabin")!.GameObject, "Roof Pillars").Mesh);

        var sports = VehicleCatalogue.Find("sports")!.ToTemplate();
        var c = rt.Scene.Instantiate(sports, new Vector3(-5f, 1f, 20f), Quaternion.Identity);
        var d = rt.Scene.Instantiate(sports, new Vector3(5f, 1f, 20f), Quaternion.Identity);
        // The private copy is made only once a car runs, so a step must pass before the meshes are
        // compared.
        rt.StepPhysics(1);
        Assert.NotSame(Part(c, "Body").Mesh, Part(d, "Body").Mesh);
    }

    [Fact]
    public void Every_catalogue_vehicle_has_a_body_profile_of_its_own()
    {
        // Compares by identity, so two separate profiles with equal values still count as two,
        // whatever equality BodyProfile defines.
        var seen = new HashSet<BodyProfile>(ReferenceEqualityComparer.Instance);
        foreach (var e in VehicleCatalogue.Entries)
        {
            Assert.True(BodyProfile.ById.TryGetValue(e.Id, out var p), $"{e.Id} has no body profile");
            Assert.True(seen.Add(p!), $"{e.Id} shares a profile");
        }
    }

    [Fact]
    public void Shop_models_get_the_same_shaping_and_tyres_and_rims()
    {
        using var rt = TestScene.Create();
        var entry = VehicleCatalogue.Entries[0];
        var model = Content.Frontend.DisplayModels.Build(rt.Scene, entry, VehiclePaint.CreateSets()[0], rt.Scene.CreateObject("Spot").Transform);
        // The shop model is built by other code than the driving templates, so shaping is applied
        // as a separate step and must find the same part names there.
        VehicleShapes.Apply(model.Root, entry.Id);
        Assert.True(Part(model.Root, "Body").Mesh!.VertexCount > 500);
        var wheel = model.Root.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Wheel FL");
        Assert.Equal("tire", wheel.Mesh!.Name);
        Assert.Equal("rim", wheel.Transform.Find("Rim")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Name);
    }
}
