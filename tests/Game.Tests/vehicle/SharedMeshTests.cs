using System.Numerics;
using Content.Vehicles;
using Engine.Rendering;

namespace Game.Tests.Vehicle;

/// <summary>
/// Cars of a kind share the meshes nothing writes to (rims, tyres, lamps, the triangles of the body),
/// which were most of a car's memory; the vertices that dent stay each car's own.
/// </summary>
[Collection(VehicleStatics.Name)]
public sealed class SharedMeshTests
{
    [Fact]
    public void Two_cars_share_their_wheels_and_lamps_and_a_crash_dents_only_the_car_that_hit()
    {
        using var rt = TestScene.Create();
        var lift = Vector3.UnitY * (SportsCar.Tuning.TireRadius + 0.3f);
        var rammer = rt.Scene.Instantiate(SportsCar.Template, new Vector3(0f, 0f, 0f) + lift, Quaternion.Identity);
        var parked = rt.Scene.Instantiate(SportsCar.Template, new Vector3(12f, 0f, 0f) + lift, Quaternion.Identity);
        rt.StepPhysics(60);

        var a = rammer.GetComponentsInChildren<MeshRenderer>(true);
        var b = parked.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(a.Length, b.Length);
        foreach (var name in new[] { "Rim", "Tire", "Headlight L", "Tail Light R" })
        {
            int i = Array.FindIndex(a, r => r.Name == name);
            Assert.True(i >= 0, $"no {name}");
            Assert.Same(a[i].Mesh, b[i].Mesh);
        }
        // The bodies dent apart: their vertices are their own, the triangles and UVs one shared copy.
        var body = Array.Find(a, r => r.Name == "Body")!;
        var otherBody = Array.Find(b, r => r.Name == "Body")!;
        Assert.NotSame(body.Mesh!.Vertices, otherBody.Mesh!.Vertices);
        Assert.Same(body.Mesh.Triangles, otherBody.Mesh.Triangles);
        Assert.Same(body.Mesh.UV, otherBody.Mesh.UV);

        // Each car built after them has their shape: the box all start from is never sculpted in place.
        var third = rt.Scene.Instantiate(SportsCar.Template, new Vector3(-12f, 0f, 0f) + lift, Quaternion.Identity);
        rt.StepPhysics(1);
        var c = third.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var name in new[] { "Body", "Cabin", "Roof Pillars" })
        {
            var first = Array.Find(a, r => r.Name == name)!.Mesh!;
            var last = Array.Find(c, r => r.Name == name)!.Mesh!;
            Assert.True(first.Vertices.AsSpan().SequenceEqual(last.Vertices), $"the third car's {name.ToLowerInvariant()} is not the first's shape");
        }
        rt.Scene.DestroyImmediate(third);
        var before = b.Select(r => r.Mesh?.Vertices.ToArray()).ToArray();
        var bodyBefore = body.Mesh!.Vertices.ToArray();

        TestScene.Box(rt, "Wall", new Vector3(0f, 1.5f, 8f), new Vector3(8f, 3f, 1f));
        rt.StepPhysics(1);
        rammer.GetComponent<Engine.Physics.Rigidbody>()!.Velocity = new Vector3(0f, 0f, 25f);
        rt.StepPhysics(90);

        Assert.False(bodyBefore.AsSpan().SequenceEqual(body.Mesh!.Vertices), "the crash dented nothing");
        for (int i = 0; i < b.Length; i++)
            Assert.True(before[i] is null || before[i]!.AsSpan().SequenceEqual(b[i].Mesh!.Vertices),
                $"the parked car's {b[i].Name} changed with the other car's crash");
    }
}
