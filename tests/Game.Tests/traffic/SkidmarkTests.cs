/*
 * Tests the skid mark strip by itself, with marks added by hand, and then as city wheels lay it.
 * Each AddSkidMark call returns an index that the next call passes back to join on; -1 stands for
 * no earlier mark. The mesh is read only after a physics step.
 */
using System.Numerics;
using Content.City;
using Engine;
using Engine.Physics;
using Game.Traffic;
using TestSupport;

namespace Game.Tests.Traffic;

[Collection(nameof(CityStatics))]
public class SkidmarkTests
{
    private static Skidmarks Marks(Runtime rt, int capacity = 1024)
    {
        // Created inactive so that maxMarks is set before the component wakes up with it.
        var o = rt.Scene.CreateObject("marks", active: false);
        o.Transform.Position = new Vector3(5f, 0f, 5f);
        var m = o.AddComponent<Skidmarks>();
        m.maxMarks = capacity;
        o.SetActive(true);
        return m;
    }

    [Fact]
    public void A_mark_opens_without_area_and_joins_its_next_section_into_a_quad()
    {
        using var rt = new Runtime();
        var m = Marks(rt);
        int first = m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.205f, -1);
        rt.StepPhysics(1);
        Assert.Equal(0, m.SegmentCount);
        // The object was placed at (5, 0, 5) and must have moved itself to the origin, as marks
        // are given in world positions.
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        // An intensity of 2 is handed in and stored as 1. The mark also ends up 0.02 above the
        // ground, along the normal.
        int second = m.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 2f, first);
        rt.StepPhysics(1);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(1, m.SegmentCount);
        // One joined section is a quad of two triangles, hence six indices.
        Assert.Equal(6, m.Mesh.IndexCount);
        var s0 = m.skidmarks[0];
        Assert.Equal(s0.posl, s0.posr + (s0.posl - s0.posr));
        Assert.Equal(m.skidmarks[1].posl, s0.posl);
        Assert.Equal(1f, m.skidmarks[1].intensity);
        Assert.Equal(0.02f, m.skidmarks[1].pos.Y, 4);
        Assert.Equal(m.markWidth, Vector3.Distance(m.skidmarks[1].posl, m.skidmarks[1].posr), 4);
        // A negative intensity adds no mark and returns -1, which also breaks the chain for the
        // next call.
        Assert.Equal(-1, m.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
    }

    [Fact]
    public void The_ring_reuses_the_oldest_slot_and_drops_marks_whose_start_was_overwritten()
    {
        using var rt = new Runtime();
        var m = Marks(rt, capacity: 8);
        int last = -1;
        for (int i = 0; i < 9; i++)
            last = m.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 0.5f, last);
        rt.StepPhysics(1);
        Assert.Equal(9, m.numMarks);
        // The ninth mark, i = 8, falls on slot 8 % 8 = 0 and replaces the one at z = 0.
        Assert.Equal(8f + 0f, m.skidmarks[0].pos.Z);
        // Only joins whose predecessor index is above numMarks - maxMarks (= 1) are drawn: slots 0 and 3..7.
        Assert.Equal(6, m.SegmentCount);
    }

    [Fact]
    public void A_sliding_city_car_lays_marks_and_a_scene_without_a_mark_mesh_says_so()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt);
        rt.StepPhysics(60);
        var body = city.OnFoot.Car.GetComponent<Rigidbody>()!;
        // Velocity across the wheels' rolling direction makes the tyres slide.
        body.Velocity = new Vector3(9f, 0f, 4f);
        rt.StepPhysics(15);
        Assert.True(city.Marks.numMarks > 4, $"marks {city.Marks.numMarks}");
        Assert.True(city.Marks.SegmentCount > 0);

        using var bare = new TrafficFixture();
        var car = bare.CarAt(0);
        var col = car.GetComponentInChildren<WheelCollider>()!;
        col.AddComponent<WheelSkidmarks>();
        bare.Rt.StepPhysics(30);
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(9f, 0f, 4f);
        bare.Rt.StepPhysics(10);
        Assert.Contains(RoadGraphTests.Messages(bare.Rt), msg => msg == "No skidmarks object found. Skidmarks will not be drawn");
    }

    [Fact]
    public void Steady_traffic_steps_allocate_nothing()
    {
        using var rt = new Runtime();
        var city = CityScene.Build(rt);
        // Creating a vehicle allocates, so the spawner is off, and 3 s of running come before the
        // measurement.
        city.Spawner.createVehicles = false;
        rt.RunSeconds(3f);
        Assert.Equal(0, Allocation.LeastAllocated(() => rt.StepPhysics(10)));
    }
}
