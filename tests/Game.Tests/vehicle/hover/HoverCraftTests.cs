/*
 * Runs the complete hover craft through resting, driving, braking, turning and standing with its
 * engine off. Three tests take a craft from Spawn, feed inputs to its VehicleParent, advance the
 * simulation with StepPhysics and read position, velocity or hover point state back. The last test
 * goes through the vehicle catalogue and the level builder instead, tying together the catalogue
 * entry, its paint set and the built parts. Inputs have to be set before the steps that should
 * feel them.
 */
using System.Numerics;
using Content.Catalogue;
using Content.Levels;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Hover;

namespace Game.Tests.Vehicle.Hover;

/// <summary>The hover craft template on the flat test ground, driven through its inputs.</summary>
[Collection(VehicleStatics.Name)]
public sealed class HoverCraftTests
{
    /// <summary>
    /// The caller owns the returned runtime and has to dispose it. One physics step has already
    /// run, so the craft is live before a test sets inputs or switches parts.
    /// </summary>
    private static (Runtime, SceneObject, VehicleParent) Spawn()
    {
        var rt = TestScene.Create();
        var craft = rt.Scene.Instantiate(HoverCraft.Template, new Vector3(0f, HoverCraft.SpawnLift, 0f), Quaternion.Identity);
        rt.StepPhysics(1);
        return (rt, craft, TestScene.Vp(craft));
    }

    [Fact]
    public void At_rest_it_settles_on_its_thrusters_and_then_neither_creeps_nor_bobs()
    {
        var (rt, craft, vp) = Spawn();
        using var _ = rt;
        rt.StepPhysics(200);
        var before = craft.Transform.Position;
        // The extremes are updated after every step, because comparing only start and end would
        // miss a bob that finishes where it began.
        float minY = before.Y, maxY = before.Y;
        for (int i = 0; i < 100; i++)
        {
            rt.StepPhysics(1);
            minY = MathF.Min(minY, craft.Transform.Position.Y);
            maxY = MathF.Max(maxY, craft.Transform.Position.Y);
        }
        var p = craft.Transform.Position;
        Assert.Equal(4, vp.groundedWheels);
        Assert.True(maxY - minY < 5e-4f, $"bobbed {maxY - minY} m");
        Assert.True(new Vector2(p.X - before.X, p.Z - before.Z).Length() < 5e-4f, $"crept from {before} to {p}");
        Assert.All(vp.hoverWheels, w => Assert.InRange(w.compression, 0.3f, 0.6f));
        Assert.True(Vector3.Dot(craft.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void It_drives_brakes_into_reverse_and_turns_on_the_spot()
    {
        var (rt, craft, vp) = Spawn();
        using var _ = rt;
        rt.StepPhysics(100);
        vp.SetAccel(1f);
        rt.StepPhysics(150);
        Assert.True(vp.localVelocity.Z > 12f, $"3 s of throttle: {vp.localVelocity.Z} m/s");
        Assert.True(MathF.Abs(craft.Transform.Position.X) < 0.05f, "drove straight");

        vp.SetAccel(0f);
        vp.SetBrake(1f);
        int steps = 0;
        // The counter is also a guard: a craft that never stops leaves the loop with 501, which
        // fails the range below. Otherwise it holds the number of steps to standstill.
        while (vp.localVelocity.Z > 0f && steps++ < 500)
            rt.StepPhysics(1);
        Assert.InRange(steps, 20, 150);
        rt.StepPhysics(100);
        Assert.True(vp.localVelocity.Z < -3f, $"held brake reverses: {vp.localVelocity.Z} m/s");
        Assert.True(vp.reversing);

        vp.SetBrake(0f);
        // The craft is moving backwards at this point. The handbrake takes that speed off first,
        // or the limit on travel while turning would measure leftover motion.
        vp.SetEbrake(1f);
        rt.StepPhysics(200);
        vp.SetEbrake(0f);
        vp.SetSteer(1f);
        rt.StepPhysics(50);
        Assert.True(vp.localAngularVel.Y > 0.5f, $"full right lock at rest: yaw {vp.localAngularVel.Y} rad/s");
        Assert.True(vp.localVelocity.Length() < 0.5f, $"turned on the spot: {vp.localVelocity}");
    }

    [Fact]
    public void With_the_engine_off_it_rests_on_its_hull()
    {
        var (rt, craft, vp) = Spawn();
        using var _ = rt;
        craft.GetComponentInChildren<HoverMotor>()!.ignition = false;
        rt.StepPhysics(150);
        Assert.All(vp.hoverWheels, w => Assert.False(w.doFloat));
        // A root no higher than half the hull plus 2 cm means the hull carries the craft, not a
        // cushion of lift.
        Assert.True(craft.Transform.Position.Y < HoverCraft.Tuning.HullSize.Y * 0.5f + 0.02f);
    }

    [Fact]
    public void The_level_spawner_builds_the_catalogue_hover_craft_in_its_paint()
    {
        int index = VehicleCatalogue.IndexOf(HoverCraft.Id);
        Assert.Equal(VehicleCatalogue.Count - 1, index);
        var entry = VehicleCatalogue.Entries[index];
        // Paint sets are picked by catalogue index, so both lists have to keep the same order.
        var paint = VehiclePaint.CreateSets()[index];
        using var rt = TestScene.Create();
        var craft = rt.Scene.Instantiate(new Template(entry.Name, root =>
        {
            LevelVehicles.BuildBody(root, entry);
            LevelVehicles.Paint(root, paint);
        }), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        rt.StepPhysics(1);
        var vp = TestScene.Vp(craft);
        Assert.True(vp.hover);
        Assert.Equal(4, vp.hoverWheels.Length);
        Assert.Empty(vp.wheels);
        Assert.Same(vp.engine, craft.GetComponentInChildren<HoverMotor>());
        var used = craft.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Material).ToHashSet();
        Assert.Contains(paint.Chassis, used);
        Assert.Contains(paint.Rim, used);
    }
}
