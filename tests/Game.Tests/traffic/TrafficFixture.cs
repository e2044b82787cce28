/*
 * Builds the smallest scene in which traffic can run, for tests that need known distances and full
 * control over each node. The constructor puts up ground, viewpoint and manager, then the road
 * graph, and last a spawner that creates nothing by itself. Tests change nodes or junctions as
 * they need, ask CarAt for vehicles and advance time through Rt, which Dispose ends.
 */
using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Traffic;

namespace Game.Tests.Traffic;

/// <summary>
/// A straight two-way street from junction A (z = 0) to junction B (z = 200) with nodes every 20 m,
/// on a flat ground, with a traffic manager whose viewpoint is a marker object, and the city's templates.
/// </summary>
internal sealed class TrafficFixture : IDisposable
{
    public readonly Runtime Rt = new();
    public readonly AIContoller Manager;
    public readonly SceneObject Viewpoint;
    public readonly WaysControl A, B;
    public readonly List<Node> Nodes = new();
    public readonly CreateAI Spawner;

    /// <summary>
    /// Needs at least two nodes, as the spacing divides by nodes - 1. With wayAtA false, junction A
    /// is left without a way.
    /// </summary>
    public TrafficFixture(int nodes = 8, bool wayAtA = true)
    {
        var scene = Rt.Scene;
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 100f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        ground.Tag = Tags.Street;
        Viewpoint = scene.CreateObject("viewpoint");
        Viewpoint.Transform.Position = new Vector3(60f, 2f, 100f);
        // Inactive until its fields are filled, so the manager starts with viewpoint and templates
        // already in place.
        var m = scene.CreateObject("manager", active: false);
        Manager = m.AddComponent<AIContoller>();
        Manager.player = Viewpoint;
        Manager.showStatus = false;
        Manager.vehiclesTemplates = [CityVehicles.TrafficCar(0)];
        m.SetActive(true);

        // The whole graph hangs below an inactive root: nodes, links and ways must be complete,
        // and the path authored, before any of its components start.
        var root = scene.CreateObject("graph", active: false);
        A = Junction(root, 0f);
        B = Junction(root, 200f);
        var path = scene.CreateObject("path", root.Transform);
        for (int i = 0; i < nodes; i++)
        {
            var o = scene.CreateObject("n", path.Transform);
            o.Layer = CityRoads.NodeLayer;
            // With 8 nodes this gives z = 30, 50 and so on up to 170, leaving 30 m free before
            // each junction.
            o.Transform.Position = new Vector3(0f, 0.5f, 30f + 140f * i / (nodes - 1));
            var c = o.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            var node = o.AddComponent<Node>();
            node.widthDistance = CityRoads.LaneWidth;
            Nodes.Add(node);
        }
        Nodes[0].previousNode = A.GameObject;
        Nodes[^1].nextNode = B.GameObject;
        if (wayAtA)
        {
            A.ways = 1;
            A.way1 = Nodes[0].GameObject;
            A.way1Mode = 1;
        }
        B.ways = 1; B.way1 = Nodes[^1].GameObject; B.way1Mode = 1;
        path.AddComponent<VehiclePath>().Author();
        root.SetActive(true);

        var sp = scene.CreateObject("spawner");
        Spawner = sp.AddComponent<CreateAI>();
        Spawner.createVehicles = false;
        Spawner.createHumans = false;
        // A fixed seed keeps the spawner's choices the same from run to run.
        Spawner.random = new Engine.Mathf.GameRandom(3);
    }

    private WaysControl Junction(SceneObject root, float z)
    {
        var o = Rt.Scene.CreateObject("junction", root.Transform);
        o.Transform.Position = new Vector3(0f, 0f, z);
        return o.AddComponent<WaysControl>();
    }

    /// <summary>A traffic car placed by the spawner on node <paramref name="index"/>, driving towards B.</summary>
    public AIVehicle CarAt(int index)
    {
        var node = Nodes[index];
        // Fixes the direction of travel before the spawner reads the node; the mode stays changed
        // afterwards.
        node.mode = RoadTexts.OneWay;
        int before = Manager.currentVehicles;
        Spawner.InstantiateVehicle(node);
        // Stops the test here if the spawner placed nothing; otherwise AiVehicleCreated would be
        // missing or belong to an earlier call.
        Assert.Equal(before + 1, Manager.currentVehicles);
        return Spawner.AiVehicleCreated!.GetComponent<AIVehicle>()!;
    }

    /// <summary>
    /// Works for cars and bikes driven by a CityVehicleControl; the component must be on the same
    /// object as c.
    /// </summary>
    public static float Speed(Component c) => c.GetComponent<CityVehicleControl>()!.speed;

    public void Dispose() => Rt.Dispose();
}

/// <summary>The traffic manager and the touch values are scene-wide statics: city tests run one at a time.</summary>
[CollectionDefinition(nameof(CityStatics), DisableParallelization = true)]
public sealed class CityStatics;
