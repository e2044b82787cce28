/*
 * Runs the vehicle catalogue's entries through real physics and checks both their data and their
 * handling. Theory data comes from the catalogue itself, so a new entry is tested without editing
 * the lists here. Most driving tests create a TestScene, place a vehicle with Spawn, let it
 * settle, and then measure it over a fixed number of steps. The index-driven test goes through
 * LevelFixture instead, to cover the way a level spawns its player. Fifty physics steps make one
 * second.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Game.Tests.Control;
using Game.Vehicle;
using Game.Vehicle.Assists;
using Game.Vehicle.Damage;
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
            if (e.Tuning is not null)
                data.Add(e.Id);
        return data;
    }

    public static TheoryData<string> BikeIds() => new() { Motorbike.Id, DirtBike.Id };

    private static SceneObject Spawn(Runtime rt, string id, Vector3 at, Quaternion rotation)
    {
        // The ride height is added along the vehicle's own up axis, so on a slope it starts clear
        // of the surface by the same distance as on flat ground. The entry must have Tuning, so
        // hover craft cannot be spawned here.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var entry = VehicleCatalogue.Find(id)!;
        return rt.Scene.Instantiate(entry.ToTemplate(), at + up * LevelVehicles.RideHeight(entry.Tuning!), rotation);
    }

    [Fact]
    public void Every_catalogue_entry_has_a_template_and_tuning_of_its_own()
    {
        // Compares by reference: two entries may hold equal values, but they may not point at the
        // same tuning object, where an edit to one would change the other.
        var tunings = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var e in VehicleCatalogue.Entries)
        {
            Assert.True(e.HasTemplate, $"{e.Id} has no template");
            // The two null checks must differ, so exactly one of Tuning and Hover is set.
            Assert.True(e.Tuning is null != e.Hover is null, $"{e.Id} has both wheels and hover points, or neither");
            Assert.True(tunings.Add((object?)e.Tuning ?? e.Hover!), $"{e.Id} shares its tuning");
        }
    }

    /// <summary>
    /// Yields indices, not ids, because the level is given a vehicle by its index. Hover craft are
    /// included here, unlike in Ids.
    /// </summary>
    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < VehicleCatalogue.Count; i++)
            data.Add(i);
        return data;
    }

    /// <summary>
    /// Each saved vehicle index, driven in a level, is its own entry's vehicle with that entry's driving
    /// values, damage and balance: nothing is looked up by a name that could miss.
    /// </summary>
    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_entry_has_every_piece_and_a_level_spawns_it_with_them(int index)
    {
        var e = VehicleCatalogue.Entries[index];
        Assert.False(string.IsNullOrEmpty(e.Id) || string.IsNullOrEmpty(e.Name) || string.IsNullOrEmpty(e.GarageName), $"{index}: a name is missing");
        // Comparing two booleans checks both directions: a motorbike must have balance values, and
        // no other kind may have them.
        Assert.Equal(e.Kind == VehicleKind.Motorbike, e.Balance is not null);
        Assert.Equal(e.Kind != VehicleKind.Hover, e.Damage is not null);

        using var f = new LevelFixture(StuntPark.Definition, index);
        var player = f.Scene.FindWithTag(Tags.Player)!;
        var vp = player.GetComponent<VehicleParent>()!;
        Assert.Equal(e.Name, player.Name);
        var assist = player.GetComponent<VehicleAssist>()!;
        Assert.Equal((e.Driving.Downforce, e.Driving.DriftSpinSpeed, e.Driving.DriftPush), (assist.downforce, assist.driftSpinSpeed, assist.driftPush));
        // The null-conditional on both sides makes an entry without damage values match only a
        // vehicle without the component. The balance check below works the same way.
        Assert.Equal(e.Damage?.Strength, player.GetComponent<VehicleDamage>()?.strength);
        Assert.Equal(e.Balance?.LeanFactor, player.GetComponent<VehicleBalance>()?.leanFactor);
        // Wheeled entries are counted against their tuning and hover craft against their named
        // points, so a piece lost in assembly shows up as a wrong length.
        if (e.Tuning is { } t)
            Assert.Equal(VehicleAssembler.WheelCount(t), vp.wheels.Length);
        else
            Assert.Equal(HoverCraft.PointNames.Length, vp.hoverWheels.Length);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Settles_upright_on_all_wheels_without_creeping(string id)
    {
        using var rt = TestScene.Create();
        var vp = TestScene.Vp(Spawn(rt, id, Vector3.Zero, Quaternion.Identity));
        // Three seconds let the suspension come to rest, so that the next second measures creep
        // and not the drop onto the wheels.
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
        // The box is 1 m thick, so moving its centre half a metre down the slope's normal puts the
        // top face through (0, 10, 0), the point the vehicle is spawned on.
        TestScene.Box(rt, "Slope", new Vector3(0f, 10f, 0f) - Vector3.Transform(Vector3.UnitY, slope) * 0.5f, new Vector3(20f, 1f, 40f), slope);
        var vp = TestScene.Vp(Spawn(rt, id, new Vector3(0f, 10f, 0f), slope));
        vp.SetEbrake(1f);
        // Two seconds of settling with the handbrake on come before the reference position is
        // taken, so suspension travel does not count as sliding.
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
        // Stops at the wanted forward speed or after 500 steps (10 s), so a bike that cannot reach
        // it fails on the checks below and does not hang the run.
        for (int i = 0; i < 500 && vp.localVelocity.Z < speed; i++)
        {
            vp.SetAccel(1f);
            rt.StepPhysics(1);
        }
        // Wheel 0 is the front and wheel 1 the rear. A pitch of -1 raises the front and +1 raises
        // the rear.
        var lifted = pitch < 0f ? vp.wheels[0] : vp.wheels[1];
        var stays = pitch < 0f ? vp.wheels[1] : vp.wheels[0];
        float maxAngle = 0f, liftedSteps = 0f, bouncedSteps = 0f;
        for (int i = 0; i < 75; i++)
        {
            // The wheelie is held under full throttle and the rear lift under full brake, so drive
            // or braking torque works along with the pitch input.
            vp.SetAccel(pitch < 0f ? 1f : 0f);
            vp.SetBrake(pitch < 0f ? 0f : 1f);
            vp.SetPitch(pitch);
            rt.StepPhysics(1);
            // The sign of pitch makes the expected lean positive in both cases: forwardDot 0.5 at
            // pitch -1 and -0.5 at pitch +1 both give 30 degrees. The clamp matters because
            // rounding just past 1 would make Asin return NaN.
            maxAngle = MathF.Max(maxAngle, -pitch * MathF.Asin(Mathx.Clamp(vp.forwardDot, -1f, 1f)) * Mathx.Rad2Deg);
            if (!lifted.grounded)
                liftedSteps++;
            if (!stays.grounded)
                bouncedSteps++;
        }
        // Two steps (0.04 s) off the ground are tolerated for the supporting wheel as a small
        // bounce.
        Assert.True(bouncedSteps <= 2, $"{id}: the {(pitch < 0f ? "rear" : "front")} wheel was off the ground for {bouncedSteps} steps");
        // Under 20 degrees the input hardly lifts the bike; over 60 it is close to going over.
        Assert.InRange(maxAngle, 20f, 60f);
        Assert.True(liftedSteps > 40, $"{id}: one wheel up for only {liftedSteps} steps");
        vp.SetPitch(0f);
        vp.SetAccel(0f);
        // Three seconds of braking with no pitch give the raised wheel time to land before the
        // bike is judged.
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
        // This entry sets no Tuning and its id has no template, so BuildBody has only Kind to
        // choose by.
        var entry = new VehicleEntry { Id = "prototype", Name = "PROTOTYPE", Kind = kind, Speed = 50f, Braking = 900f, Nitro = 10f };
        var root = rt.Scene.Instantiate(new Template(entry.Name, r => LevelVehicles.BuildBody(r, entry)), new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
        rt.StepPhysics(1);
        Assert.Equal(wheels, TestScene.Vp(root).wheels.Length);
        Assert.Equal(kind == VehicleKind.Motorbike, root.GetComponent<VehicleBalance>() is not null);
        // The fallback must also leave a log line, otherwise a mistyped id would pass unnoticed as
        // a generic vehicle.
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
        Assert.Equal(wheels, VehicleAssembler.WheelCount(VehicleCatalogue.Find(id)!.Tuning!));
        // There is one output drive per driven wheel, so the truck's 4 of 6 and the bike's 1 of 2
        // show that undriven axles are left out of the transmission.
        Assert.Equal(driven, root.GetComponentInChildren<Transmission>(true)!.outputDrives.Length);
    }
}
