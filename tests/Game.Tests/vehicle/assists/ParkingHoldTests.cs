/*
 * Parks each catalogue vehicle on the proving ground's slope with the handbrake applied, measures
 * how far it moves, then releases it to see it roll. A separate test turns the parking hold off on
 * a hover craft and watches whether its pad brake alone stops a slow drift without oscillating.
 * Spawn and Hold serve both set-ups or keep the handbrake applied from step to step.
 */
using Content.Catalogue;
using System.Numerics;
using Content.Scenes;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Game.Vehicle;
using Game.Vehicle.Assists;

namespace Game.Tests.Vehicle.Assists;

[Collection(VehicleStatics.Name)]
public sealed class ParkingHoldTests
{
    /// <summary>
    /// Reads the ids from the catalogue, so a newly added vehicle gets its own slope case without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var entry in VehicleCatalogue.Entries)
            data.Add(entry.Id);
        return data;
    }

    /// <summary>
    /// An entry with tuning is spawned from that. Otherwise a lift value is passed, taken from the
    /// hover settings, or 1 when it has none.
    /// </summary>
    private static SceneObject Spawn(Runtime rt, VehicleEntry entry, Vector3 point, Quaternion rotation)
        => entry.Tuning is { } tuning
            ? ProvingGround.Spawn(rt, tuning, entry.ToTemplate(), point, rotation)
            : ProvingGround.Spawn(rt, entry.Hover is { } hover ? HoverCraft.SpawnLiftOf(hover) : 1f, entry.ToTemplate(), point, rotation);

    /// <summary>A template on the proving ground's 15 degree slope, facing up it, handbrake on.</summary>
    private static (Runtime rt, VehicleParent vp) OnTheSlope(string id)
    {
        // The runtime is returned undisposed, so the caller has to dispose it.
        var rt = new Runtime();
        ProvingGround.Build(rt, spawnVehicle: false);
        var (point, rotation) = ProvingGround.SlopePoint(20f);
        var car = Spawn(rt, VehicleCatalogue.Find(id)!, point, rotation);
        rt.StepPhysics(1);
        var vp = car.GetComponent<VehicleParent>()!;
        return (rt, vp);
    }

    private static void Hold(Runtime rt, VehicleParent vp, float seconds)
    {
        int steps = (int)MathF.Round(seconds / rt.Clock.FixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            vp.SetEbrake(1f);
            rt.StepPhysics(1);
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_holds_a_15_degree_slope_on_the_handbrake_without_creeping(string id)
    {
        var (rt, vp) = OnTheSlope(id);
        using var _ = rt;
        // Two seconds of settling come first, so that the suspension taking up the load is not
        // measured as creep.
        Hold(rt, vp, 2f);
        var from = vp.Transform.Position;
        Hold(rt, vp, 10f);
        float in10 = Vector3.Distance(vp.Transform.Position, from);
        Assert.True(in10 < 0.01f, $"{id}: moved {in10 * 100f:0.00} cm in 10 s");
        var at10 = vp.Transform.Position;
        // The tighter second limit catches a steady crawl: 0.9 cm in 10 s would pass the first
        // check, but the same rate gives 4.5 mm in 5 s and fails here.
        Hold(rt, vp, 5f);
        float after = Vector3.Distance(vp.Transform.Position, at10);
        Assert.True(after < 0.001f, $"{id}: crept {after * 1000f:0.00} mm in the next 5 s");

        // Let go, and it rolls back down.
        vp.SetEbrake(0f);
        // Rolling more than a metre shows that the brake was holding the vehicle, not that it was
        // stuck in place.
        rt.RunSeconds(2f);
        Assert.True(Vector3.Distance(vp.Transform.Position, at10) > 1f, $"{id}: still held after release");
    }

    [Fact]
    public void The_hover_brake_slows_a_drifting_craft_without_flipping_its_push_every_step()
    {
        // On the flat, without the parking hold, so only the pads' brake acts.
        using var rt = new Runtime();
        ProvingGround.Build(rt, spawnVehicle: false);
        var car = Spawn(rt, VehicleCatalogue.Find(HoverCraft.Id)!, ProvingGround.StartPosition, Quaternion.Identity);
        car.GetComponent<ParkingHold>()!.Enabled = false;
        rt.RunSeconds(2f);
        var vp = car.GetComponent<VehicleParent>()!;
        vp.rb.Velocity = new Vector3(0f, 0f, 0.4f);
        int flips = 0;
        float last = 0f;
        for (int i = 0; i < 100; i++)
        {
            vp.SetEbrake(1f);
            rt.StepPhysics(1);
            float z = vp.localVelocity.Z;
            // Readings within 1 mm/s of zero are left out, so jitter around standstill does not
            // count as a flip. As last starts at zero, the first step cannot count either.
            if (MathF.Abs(z) > 1e-3f && MathF.Abs(last) > 1e-3f && MathF.Sign(z) != MathF.Sign(last))
                flips++;
            last = z;
        }
        // Up to two changes of sign are accepted as overshoot while stopping; a brake that
        // reverses its push each step would give far more.
        Assert.True(flips <= 2, $"speed changed sign {flips} times in 100 steps");
        Assert.True(MathF.Abs(vp.localVelocity.Z) < 0.02f, $"still drifting at {vp.localVelocity.Z} m/s");
    }
}
