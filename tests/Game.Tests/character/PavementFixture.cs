using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Traffic;

namespace Game.Tests.Character;

/// <summary>
/// Flat ground with a traffic manager whose viewpoint stays near, and pavements the test lays:
/// a straight strip 4 m wide along z, or a ring of strips round a 24 m block. Walkers are the
/// city's pedestrians, placed through the spawner so they are counted.
/// </summary>
internal sealed class PavementFixture : IDisposable
{
    public const float Width = CityPavements.Width, StripLength = 80f, Block = 24f;
    public readonly Runtime Rt = new();
    public readonly AIContoller Manager;
    public readonly CreateAI Spawner;

    public PavementFixture()
    {
        var scene = Rt.Scene;
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var view = scene.CreateObject("viewpoint");
        view.Transform.Position = new Vector3(0f, 2f, 0f);
        var m = scene.CreateObject("manager", active: false);
        Manager = m.AddComponent<AIContoller>();
        Manager.player = view;
        Manager.showStatus = false;
        Manager.humansTemplates = CityPedestrians.Templates();
        m.SetActive(true);
        Spawner = scene.CreateObject("spawner").AddComponent<CreateAI>();
        Spawner.createVehicles = false;
        Spawner.createHumans = false;
        Spawner.random = new Engine.Mathf.GameRandom(5);
    }

    /// <summary>A strip x 0..4, z 0..80.</summary>
    public PavementFixture Strip()
    {
        Rt.Nav.AddRectangle(0f, 0f, Width, StripLength, 0f);
        return this;
    }

    /// <summary>Four strips round the block x, z 0..24 (corners shared), as the city lays them.</summary>
    public PavementFixture Ring()
    {
        Rt.Nav.AddRectangle(0f, 0f, Block, Width, 0f);
        Rt.Nav.AddRectangle(0f, Block - Width, Block, Block, 0f);
        Rt.Nav.AddRectangle(0f, 0f, Width, Block, 0f);
        Rt.Nav.AddRectangle(Block - Width, 0f, Block, Block, 0f);
        return this;
    }

    public Walker Walk(Vector3 at, int variant = 0)
    {
        var o = Spawner.PlaceHuman(Manager.humansTemplates[variant], at);
        Assert.NotNull(o);
        return o!.GetComponent<Walker>()!;
    }

    /// <summary>A standing post the walkers step around.</summary>
    public NavObstacle Post(Vector3 at, float radius)
    {
        var o = Rt.Scene.CreateObject("post");
        o.Transform.Position = at;
        var obstacle = o.AddComponent<NavObstacle>();
        obstacle.radius = radius;
        return obstacle;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => Rt.Dispose();
}
