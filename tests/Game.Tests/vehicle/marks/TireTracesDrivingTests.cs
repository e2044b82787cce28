/*
 * Drives the sports car in a full scene and checks the marks, smoke and sound its tyres leave. A
 * helper builds the ground and lets the car settle for 50 steps; a test then holds one input for a
 * fixed number of steps and inspects mark meshes and wheel state. The caller of that helper owns
 * the runtime and must dispose it. Wheels 2 and 3 are the rear pair, the ones expected to spin.
 */
using System.Numerics;
using Content.Scenes;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Marks;

namespace Game.Tests.Vehicle.Marks;

/// <summary>The sports car on the proving ground, stepped at the fixed step: what its tyres leave behind.</summary>
[Collection(VehicleStatics.Name)]
public sealed class TireTracesDrivingTests
{
    private static (Runtime Rt, VehicleParent Vp) Level()
    {
        var rt = new Runtime();
        var car = ProvingGround.Build(rt, spawnVehicle: true)!;
        rt.StepPhysics(50);
        return (rt, car.GetComponent<VehicleParent>()!);
    }

    private static List<TireMark> Strips(Runtime rt)
    {
        var list = new List<TireMark>();
        rt.Scene.FindObjectsOfType(list);
        return list;
    }

    /// <summary>Every triangle that has area faces up, and every vertex of the strip lies just above the road.</summary>
    private static void AssertLiesOnTheRoad(TireMark strip)
    {
        var mesh = strip.GetComponent<MeshRenderer>()!.Mesh!;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        int faces = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // The cross product follows the winding, so a positive Y means the triangle faces up.
            // Its length is twice the area; when the square is under 1e-8, an area below 0.00005,
            // the direction means little and the triangle is skipped.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (n.LengthSquared() < 1e-8f)
                continue;
            faces++;
            Assert.True(n.Y > 0f, $"triangle {i / 3} faces {n}");
        }
        // Without this, a strip made only of degenerate triangles would pass.
        Assert.True(faces > 0);
        var world = strip.Transform;
        // The range is in world Y, 5 mm to 5 cm, so it presumes a road at height zero. Starting at
        // 2 leaves the first two vertices out of the check.
        for (int i = 2; i < v.Length; i++)
            Assert.InRange(world.ToWorldPoint(v[i]).Y, 0.005f, 0.05f);
    }

    [Fact]
    public void A_full_throttle_launch_lays_facing_up_marks_under_the_spinning_rear_wheels_and_screeches()
    {
        var (rt, vp) = Level();
        using var _ = rt;
        vp.SetAccel(1f);
        rt.StepPhysics(40);
        var strips = Strips(rt);
        // One strip for each rear wheel; the front pair rolls without marking.
        Assert.Equal(2, strips.Count);
        var rear = new[] { vp.wheels[2], vp.wheels[3] };
        foreach (var strip in strips)
        {
            Assert.Equal("Asphalt Strip", strip.Transform.Parent?.Name);
            AssertLiesOnTheRoad(strip);
        }
        Assert.All(rear, w => Assert.True(w.GetComponent<TireMarkCreate>()!.creatingMark));
        Assert.All(vp.wheels[..2], w => Assert.False(w.GetComponent<TireMarkCreate>()!.creatingMark));
        // Tyre smoke from the asphalt emitter of a spinning wheel.
        Assert.True(rear[0].GetComponent<TireMarkCreate>()!.debrisParticles[Content.Shared.Surfaces.Asphalt]!.EmissionRate > 0f);

        var screech = vp.GetComponentInChildren<TireScreech>()!.GetComponent<AudioSource>()!;
        Assert.True(screech.IsPlaying);
        Assert.Equal("tyre squeal", screech.Clip?.Name);
        Assert.True(screech.Volume > 0f);
    }

    [Fact]
    public void Marks_laid_in_reverse_face_up_too_and_end_when_the_car_leaves_the_ground()
    {
        var (rt, vp) = Level();
        using var _ = rt;
        vp.brakeIsReverse = true;
        vp.SetBrake(1f);
        // With brakeIsReverse set, holding the brake from a standstill drives the car backwards.
        // The strip then grows in the opposite direction, where an unchanged vertex order would
        // wind its triangles face down.
        rt.StepPhysics(60);
        var rear = vp.wheels[2];
        var marks = rear.GetComponent<TireMarkCreate>()!;
        Assert.True(rear.rawRPM < 0f, $"rear wheel turns at {rear.rawRPM}");
        Assert.True(marks.creatingMark);
        Assert.All(Strips(rt), AssertLiesOnTheRoad);

        vp.rb.MovePosition(vp.rb.Position + new Vector3(0f, 3f, 0f));
        // Three steps are too few to fall three metres, so the wheels are still airborne when the
        // marks are read.
        rt.StepPhysics(3);
        Assert.False(rear.grounded);
        Assert.False(marks.creatingMark);
        Assert.False(marks.continueMark);
        Assert.All(Strips(rt), s => Assert.True(s.fadeTime >= 0f));
    }
}
