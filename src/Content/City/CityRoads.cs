using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Traffic;

namespace Content.City;

/// <summary>
/// The city's road graph built in code: a square grid of junctions joined by two-way streets, each
/// street one path of nodes from one junction to the next, every junction cycling x-green then
/// z-green, with a signal head at each way.
/// </summary>
public static class CityRoads
{
    public const float RoadHalfWidth = 6.5f;
    /// <summary>
    /// Half-width the drivers keep their lane offset within: 3 m to this right of the centre. At 3 m
    /// a car (1.8 m wide) runs 2.1 to 3.9 m out, clear of the centre line and of the cars parked
    /// against the kerb (<see cref="ParkedOffset"/>).
    /// </summary>
    public const float LaneWidth = 3f;
    /// <summary>Parked cars stand with their centre this far (m) from the street's centre line: 0.1 m inside the kerb.</summary>
    public const float ParkedOffset = RoadHalfWidth - 1f;
    /// <summary>First and last nodes stand this far from their junction: the stop line.</summary>
    public const float StopBack = 14f;
    public const float NodeSpacing = 22f;
    public const float GreenSeconds = 8f;
    public const int NodeLayer = 13;
    public const float NodeTriggerRadius = 1f;
    public const float PoleRadius = 0.3f;
    public static readonly Vector4 RoadColor = new(0.3f, 0.3f, 0.33f, 1f);
    public static readonly Vector4 LineColor = new(0.9f, 0.85f, 0.6f, 1f);

    public sealed class Graph
    {
        public readonly CityLayout Layout;
        public readonly WaysControl[,] Junctions;
        public readonly List<VehiclePath> Paths = new();
        public readonly List<TrafficLight> Heads = new();

        public Graph(CityLayout layout)
        {
            Layout = layout;
            Junctions = new WaysControl[layout.Lines.Count, layout.Lines.Count];
        }
    }

    public static Graph Build(Runtime rt, CityLayout layout)
    {
        var g = new Graph(layout);
        var lines = layout.Lines;
        var scene = rt.Scene;
        var ways = scene.CreateObject("Ways");
        var sortWays = ways.AddComponent<SortWays>();
        var paths = scene.CreateObject("Paths");
        var sortPaths = paths.AddComponent<SortPaths>();
        int n = lines.Count;
        // Objects are built inactive so every link is set before any node's creation step reads it.
        ways.SetActive(false);
        paths.SetActive(false);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var o = scene.CreateObject("junction", ways.Transform);
                o.Transform.Position = new Vector3(lines[i], 0f, lines[j]);
                var w = o.AddComponent<WaysControl>();
                w.TCActive = true;
                w.TrafficTime = GreenSeconds;
                w.TrafficWays = 2;
                w.ways = 0;
                g.Junctions[i, j] = w;
            }
        var road = LevelKit.Paint("road", RoadColor);
        var line = LevelKit.Paint("road line", LineColor);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                if (i + 1 < n)
                    Street(rt, g, paths.Transform, g.Junctions[i, j], g.Junctions[i + 1, j], road, line);
                if (j + 1 < n)
                    Street(rt, g, paths.Transform, g.Junctions[i, j], g.Junctions[i, j + 1], road, line);
            }
        foreach (var w in g.Junctions)
            Crossing(rt, w, road);
        sortWays.Author();
        sortPaths.Author();
        foreach (var p in g.Paths)
            p.Author();
        ways.SetActive(true);
        paths.SetActive(true);
        return g;
    }

    /// <summary>A two-way street from junction a to junction b: its nodes, its tarmac, and the signal heads at both ends.</summary>
    private static void Street(Runtime rt, Graph g, Transform parent, WaysControl a, WaysControl b, Material road, Material line)
    {
        var from = a.Transform.Position;
        var to = b.Transform.Position;
        var along = Vector3.Normalize(to - from);
        float length = Vector3.Distance(from, to) - 2f * StopBack;
        int count = Math.Max(2, (int)MathF.Round(length / NodeSpacing) + 1);
        var pathObject = rt.Scene.CreateObject("path", parent);
        var path = pathObject.AddComponent<VehiclePath>();
        g.Paths.Add(path);
        Node? first = null, last = null;
        for (int k = 0; k < count; k++)
        {
            var o = rt.Scene.CreateObject("node", pathObject.Transform);
            o.Layer = NodeLayer;
            o.Transform.Position = from + along * (StopBack + length * k / (count - 1)) + new Vector3(0f, 0.5f, 0f);
            var trigger = o.AddComponent<SphereCollider>();
            trigger.Radius = NodeTriggerRadius;
            trigger.IsTrigger = true;
            var node = o.AddComponent<Node>();
            node.widthDistance = LaneWidth;
            first ??= node;
            last = node;
        }
        first!.previousNode = a.GameObject;
        last!.nextNode = b.GameObject;
        AddWay(a, first.GameObject, SignalAxis(along));
        AddWay(b, last.GameObject, SignalAxis(along));

        var mid = (from + to) * 0.5f;
        var yaw = Engine.Mathf.Rot.LookRotation(along, Vector3.UnitY);
        Strip(rt, "street", mid, new Vector3(RoadHalfWidth * 2f, 0.02f, Vector3.Distance(from, to)), yaw, road, 0.01f);
        Strip(rt, "centre line", mid, new Vector3(0.25f, 0.02f, length), yaw, line, 0.02f);
        g.Heads.Add(SignalHead(rt, first, along, a.Transform.Position));
        g.Heads.Add(SignalHead(rt, last, -along, b.Transform.Position));
    }

    /// <summary>0 for a street along x, 1 along z: phase 1 gives x green, phase 2 z.</summary>
    private static int SignalAxis(Vector3 along) => MathF.Abs(along.X) > MathF.Abs(along.Z) ? 0 : 1;

    private static void AddWay(WaysControl j, SceneObject node, int axis)
    {
        int k = ++j.ways;
        switch (k)
        {
            case 1: j.way1 = node; j.way1Mode = 1; break;
            case 2: j.way2 = node; j.way2Mode = 1; break;
            case 3: j.way3 = node; j.way3Mode = 1; break;
            default: j.way4 = node; j.way4Mode = 1; break;
        }
        j.trafficNumbers[axis] |= 1 << (k - 1);
    }

    private static void Crossing(Runtime rt, WaysControl j, Material road)
        => Strip(rt, "crossing", j.Transform.Position, new Vector3(RoadHalfWidth * 2f, 0.02f, RoadHalfWidth * 2f), Quaternion.Identity, road, 0.012f);

    private static void Strip(Runtime rt, string name, Vector3 centre, Vector3 size, Quaternion rotation, Material material, float lift)
    {
        var o = rt.Scene.CreateObject(name);
        o.Transform.SetPositionAndRotation(centre + new Vector3(0f, lift, 0f), rotation);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = material;
        r.CastShadows = false;
    }

    public static readonly Vector4 Red = new(1f, 0.1f, 0.05f, 1f), Amber = new(1f, 0.7f, 0.05f, 1f), Green = new(0.1f, 1f, 0.25f, 1f);

    /// <summary>A pole at the corner on the approaching driver's right, three lamps facing the traffic that stops at the node.</summary>
    private static TrafficLight SignalHead(Runtime rt, Node node, Vector3 towardJunction, Vector3 junction)
    {
        var right = Vector3.Cross(Vector3.UnitY, towardJunction);
        var foot = junction - towardJunction * (RoadHalfWidth + 1f) + right * (RoadHalfWidth + 1f);
        var pole = rt.Scene.CreateObject("signal head");
        pole.Transform.SetPositionAndRotation(foot, Engine.Mathf.Rot.LookRotation(-towardJunction, Vector3.UnitY));
        var post = rt.Scene.CreateObject("post", pole.Transform);
        post.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        post.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(0.25f, 4f, 0.25f));
        post.GetComponent<MeshRenderer>()!.Material = LevelKit.Paint("pole", new Vector4(0.15f, 0.15f, 0.15f, 1f));
        var box = rt.Scene.CreateObject("housing", pole.Transform);
        box.Transform.LocalPosition = new Vector3(0f, 4.3f, 0f);
        box.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(0.7f, 2f, 0.5f));
        box.GetComponent<MeshRenderer>()!.Material = LevelKit.Paint("housing", new Vector4(0.08f, 0.08f, 0.08f, 1f));
        // The pole stands on the pavement's corner; walkers step round it.
        pole.AddComponent<Game.Character.NavObstacle>().radius = PoleRadius;
        var head = pole.AddComponent<TrafficLight>();
        head.currentNode = node.GameObject;
        head.redLight = Lamp(rt, pole.Transform, 4.95f, Red);
        head.yellowLight = Lamp(rt, pole.Transform, 4.3f, Amber);
        head.greenLight = Lamp(rt, pole.Transform, 3.65f, Green);
        return head;
    }

    private static SceneObject Lamp(Runtime rt, Transform pole, float height, Vector4 color)
    {
        var o = rt.Scene.CreateObject("lamp", pole);
        o.Transform.LocalPosition = new Vector3(0f, height, 0.28f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(0.45f, 0.45f, 0.1f));
        var m = new Material("lamp", Shaders.Unlit) { Color = color };
        r.Material = m;
        r.CastShadows = false;
        o.SetActive(false);
        return o;
    }
}
