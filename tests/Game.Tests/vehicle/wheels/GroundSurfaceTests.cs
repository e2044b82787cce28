/*
 * Checks how a ground contact is turned into a surface type and a friction value, for painted
 * terrain, tagged objects and plain colliders. The shared scene supplies the surface table; tests
 * add ground to it and step physics before reading, so that components and wheels have taken up
 * their surface. Types absent from a terrain's list or from the table fall back to friction 1.
 */
using System.Numerics;
using Engine.Physics;
using Game.Vehicle.Wheels;

namespace Game.Tests.Vehicle.Wheels;

[Collection(VehicleStatics.Name)]
public sealed class GroundSurfaceTests
{
    /// <summary>
    /// The map is indexed [z, x, layer], and types[layer] names the surface of that layer. Types
    /// are assigned before the step, so they are in place when the surface starts.
    /// </summary>
    private static TerrainSurface Terrain(Engine.Runtime rt, float[,,] map, int[] types)
    {
        var o = rt.Scene.CreateObject("Terrain");
        o.Transform.Position = new Vector3(100f, 0f, 100f);
        var data = new TerrainData { Size = new Vector3(40f, 1f, 40f), Alphamaps = map };
        o.AddComponent<TerrainCollider>().Data = data;
        var s = o.AddComponent<TerrainSurface>();
        s.surfaceTypes = types;
        rt.StepPhysics(1);
        return s;
    }

    /// <summary>
    /// With 0.2 against 0.8 layer 1 wins and gives Ice. A later layer must be strictly heavier to
    /// win, so 0.5 against 0.5 gives layer 0, Grass, as does a point with no paint at all.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, TestScene.Grass)]
    [InlineData(0.2f, 0.8f, TestScene.Ice)]
    [InlineData(0f, 0f, TestScene.Grass)]
    public void Terrain_paint_picks_the_heaviest_layer_and_ties_keep_the_lower(float w0, float w1, int expected)
    {
        using var rt = TestScene.Create();
        var map = new float[4, 4, 2];
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 4; x++)
            {
                map[z, x, 0] = w0;
                map[z, x, 1] = w1;
            }
        var surface = Terrain(rt, map, [TestScene.Grass, TestScene.Ice]);
        // The terrain is offset by 100, so 120 lies within it; the paint is uniform, so the exact
        // cell does not matter.
        Assert.Equal(expected, surface.GetDominantSurfaceTypeAtPoint(new Vector3(120f, 0f, 120f)));
    }

    [Fact]
    public void Terrain_friction_comes_from_the_table_and_an_unused_type_reads_1()
    {
        using var rt = TestScene.Create();
        var surface = Terrain(rt, new float[2, 2, 2], [TestScene.Grass, TestScene.Ice]);
        Assert.Equal(0.7f, surface.GetFriction(TestScene.Grass));
        Assert.Equal(0.2f, surface.GetFriction(TestScene.Ice));
        // Asphalt is not among this terrain's two types, hence 1 and not a table value.
        Assert.Equal(1f, surface.GetFriction(TestScene.Asphalt));
    }

    [Fact]
    public void A_wheel_reads_the_surface_of_a_tagged_patch_and_the_material_friction_elsewhere()
    {
        using var rt = TestScene.Create();
        var patch = TestScene.Box(rt, "Ice", new Vector3(0f, 0.05f, 0f), new Vector3(10f, 0.1f, 10f));
        patch.AddComponent<GroundSurfaceInstance>().surfaceType = TestScene.Ice;
        // The patch is 0.1 thick with its top at 0.1, so this car starts on it. It reaches 5 m
        // from the centre, which leaves the other car at 30 m well clear.
        var car = TestScene.Spawn(rt, at: new Vector3(0f, 0.1f, 0f));
        var far = TestScene.Spawn(rt, at: new Vector3(30f, 0f, 0f));
        rt.StepPhysics(30);
        var wheel = TestScene.Wheel(car, 0);
        Assert.Equal(TestScene.Ice, wheel.contactPoint.surfaceType);
        Assert.Equal(0.2f, wheel.contactPoint.surfaceFriction);
        var other = TestScene.Wheel(far, 0);
        Assert.Equal(0, other.contactPoint.surfaceType);
        // Without a tagged surface the type stays 0, and friction comes from the collider's
        // material: twice the default dynamic friction.
        Assert.Equal(GroundSurfaceMaster.DefaultDynamicFriction * 2f, other.contactPoint.surfaceFriction, 4);
    }

    [Fact]
    public void A_surface_type_outside_the_table_is_logged_and_reads_friction_1()
    {
        using var rt = TestScene.Create();
        var patch = TestScene.Box(rt, "Odd", new Vector3(0f, 0.05f, 40f), new Vector3(10f, 0.1f, 10f));
        var inst = patch.AddComponent<GroundSurfaceInstance>();
        // An index past the table must not throw; the step that follows looks it up, logs it and
        // falls back.
        inst.surfaceType = 42;
        rt.StepPhysics(1);
        Assert.Equal(1f, inst.friction);
        Assert.True(rt.Log.Contains("surface type 42"));
    }
}
