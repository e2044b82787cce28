using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Game.Vehicle.Assists;
using Game.Vehicle.Drivetrain;

namespace Game.Tests.Vehicle;

/// <summary>The authored templates of the catalogue, driven headless on the test ground.</summary>
[Collection(VehicleStatics.Name)]
public sealed class TemplateTests
{
    public static TheoryData<string> Ids()
    {
        var data = new TheoryData<string>();
        // Wheeled vehicles; the hover craft has tests of its own.
        foreach (var e in VehicleCatalogue.Entries)
            if (VehicleCatalog.Tunings.ContainsKey(e.Id))
                data.Add(e.Id);
        return data;
    }

    public static TheoryData<string> BikeIds() => new() { Motorbike.Id, DirtBike.Id };

    private static SceneObject Spawn(Runtime rt, string id, Vector3 at, Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return rt.Scene.Instantiate(VehicleCatalog.Templates[id], at + up * LevelVehicles.RideHeight(VehicleCatalog.Tunings[id]), rotation);
    }

    [Fact]
    public void Every_catalogue_entry_has_a_template_and_tuning_of_its_own()
    {
        var tunings = new HashSet<VehicleTuning>(ReferenceEqualityComparer.Instance);
        foreach (var e in VehicleCatalogue.Entries)
        {
            Assert.True(VehicleCatalog.Templates.ContainsKey(e.Id), $"{e.Id} has no template");
            if (VehicleCatalog.Tunings.TryGetValue(e.Id, out var tuning))
                Assert.True(tunings.Add(tuning), $"{e.Id} shares its tuning");
            else
                Assert.True(VehicleCatalog.SpawnLifts.ContainsKey(e.Id), $"{e.Id} has neither a wheel tuning nor a spawn height");
        }
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Settles_upright_on_all_wheels_without_creeping(string id)
    {
        using var rt = TestScene.Create();
        var vp = TestScene.Vp(Spawn(rt, id, Vector3.Zero, Quaternion.Identity));
        rt.StepPhysics(150);
        var p0 = vp.tr.Position;
        rt.StepPhysics(50);
        Assert.Equal(vp.wheels.Length, vp.groundedWheels);
        Assert.True(vp.upDot > 0.995f, $"{id}: up dot {vp.upDot}");
        Assert.True(vp.velMag < 0.01f, $"{id}: still moving at {vp.velMag} m/s");
        Assert.True(Vector3.Distance(p0, vp.tr.Position) < 0.002f, $"{id}: crept {Vector3.Distance(p0, vp.tr.Position)} m in 1 s");
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Handbrake_holds_it_on_a_15_degree_slope(string id)
    {
        using var rt = TestScene.Create();
        var slope = Rot.Euler(-15f, 0f, 0f);
        TestScene.Box(rt, "Slope", new Vector3(0f, 10f, 0f) - Vector3.Transform(Vector3.UnitY, slope) * 0.5f, new Vector3(20f, 1f, 40f), slope);
        var vp = TestScene.Vp(Spawn(rt, id, new Vector3(0f, 10f, 0f), slope));
        vp.SetEbrake(1f);
        rt.StepPhysics(100);
        var p0 = vp.tr.Position;
        for (int i = 0; i < 150; i++)
        {
            vp.SetEbrake(1f);
            rt.StepPhysics(1);
        }
        Assert.True(Vector3.Distance(p0, vp.tr.Position) < 0.05f, $"{id}: slid {Vector3.Distance(p0, vp.tr.Position)} m in 3 s");
        Assert.True(vp.upDot > 0.95f, $"{id}: up dot {vp.upDot}");
    }

    /// <summary>Full pitch input at speed lifts the front and balances on the rear wheel, which never leaves the ground; at walking pace with the brake it lifts the rear.</summary>
    [Theory]
    [InlineData("street-bike", -1f, 10f)]
    [InlineData("street-bike", 1f, 4f)]
    [InlineData("dirt-bike", -1f, 10f)]
    [InlineData("dirt-bike", 1f, 4f)]
    public void Pitch_input_lifts_one_wheel_and_the_bike_comes_back_down(string id, float pitch, float speed)
    {
        using var rt = TestScene.Create();
        var vp = TestScene.Vp(Spawn(rt, id, Vector3.Zero, Quaternion.Identity));
        rt.StepPhysics(50);
        for (int i = 0; i < 500 && vp.localVelocity.Z < speed; i++)
        {
            vp.SetAccel(1f);
            rt.StepPhysics(1);
        }
        var lifted = pitch < 0f ? vp.wheels[0] : vp.wheels[1];
        var stays = pitch < 0f ? vp.wheels[1] : vp.wheels[0];
        float maxAngle = 0f, liftedSteps = 0f, bouncedSteps = 0f;
        for (int i = 0; i < 75; i++)
        {
            vp.SetAccel(pitch < 0f ? 1f : 0f);
            vp.SetBrake(pitch < 0f ? 0f : 1f);
            vp.SetPitch(pitch);
            rt.StepPhysics(1);
            maxAngle = MathF.Max(maxAngle, -pitch * MathF.Asin(Mathx.Clamp(vp.forwardDot, -1f, 1f)) * Mathx.Rad2Deg);
            if (!lifted.grounded)
                liftedSteps++;
            if (!stays.grounded)
                bouncedSteps++;
        }
        Assert.True(bouncedSteps <= 2, $"{id}: the {(pitch < 0f ? "rear" : "front")} wheel was off the ground for {bouncedSteps} steps");
        Assert.InRange(maxAngle, 20f, 60f);
        Assert.True(liftedSteps > 40, $"{id}: one wheel up for only {liftedSteps} steps");
        vp.SetPitch(0f);
        vp.SetAccel(0f);
        for (int i = 0; i < 150; i++)
        {
            vp.SetBrake(1f);
            rt.StepPhysics(1);
        }
        Assert.Equal(2, vp.groundedWheels);
        Assert.True(vp.upDot > 0.95f, $"{id}: up dot {vp.upDot} after landing");
    }

    [Theory]
    [InlineData(VehicleKind.Motorbike, 2)]
    [InlineData(VehicleKind.Truck, 6)]
    [InlineData(VehicleKind.Van, 4)]
    [InlineData(VehicleKind.Car, 4)]
    public void An_unknown_id_falls_back_to_its_kinds_template_and_says_so(VehicleKind kind, int wheels)
    {
        using var rt = TestScene.Create();
        var entry = new VehicleEntry("prototype", "PROTOTYPE", kind, 0, 50f, 900f, 10f, Vector4.One);
        var root = rt.Scene.Instantiate(new Template(entry.Name, r => LevelVehicles.BuildBody(r, entry)), new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
        rt.StepPhysics(1);
        Assert.Equal(wheels, TestScene.Vp(root).wheels.Length);
        Assert.Equal(kind == VehicleKind.Motorbike, root.GetComponent<VehicleBalance>() is not null);
        Assert.True(rt.Log.Contains("No driving template for vehicle 'prototype'"));
    }

    [Theory]
    [InlineData("truck", 6, 4)]
    [InlineData("hatch", 4, 2)]
    [InlineData("street-bike", 2, 1)]
    public void Assembler_builds_every_axle_and_drives_its_driven_wheels(string id, int wheels, int driven)
    {
        using var rt = TestScene.Create();
        var root = Spawn(rt, id, Vector3.Zero, Quaternion.Identity);
        rt.StepPhysics(1);
        Assert.Equal(wheels, TestScene.Vp(root).wheels.Length);
        Assert.Equal(wheels, VehicleAssembler.WheelCount(VehicleCatalog.Tunings[id]));
        Assert.Equal(driven, root.GetComponentInChildren<Transmission>(true)!.outputDrives.Length);
    }
}
