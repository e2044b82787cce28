using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Engine.Scenes;
using Game.Traffic;

namespace Content.City;

/// <summary>
/// The city: a square grid of signalled junctions (four by four by default, see <see cref="CityLayout"/>),
/// blocks of buildings, cars parked at the kerb, traffic cars and motorbikes on the road graph, and the
/// player on foot beside a parked car and motorbike that any vehicle with an entry handle can be taken
/// from (R restarts).
/// </summary>
public static class CityScene
{
    /// <summary>The name the garage's level entries use; the desktop's scene option takes it in any case.</summary>
    public const string Name = "City";

    public static readonly Vector3 SunEuler = new(50f, -35f, 0f);
    public const int MaxVehicles = 30;
    /// <summary>Cars put on the nearer nodes at start so the streets are not empty while the spawner fills the ring.</summary>
    public const int StartingTraffic = 18;
    public const float FirstTrafficDistance = 30f, LastTrafficDistance = 200f;
    /// <summary>
    /// Clearance (m) round a node for the starting cars spread over the whole city: room for the
    /// car standing 3 m off its own node, less than the 22 m between nodes, so each node takes one.
    /// </summary>
    public const float SpreadClearance = 10f;
    public const int MaxHumans = 8;
    /// <summary>
    /// Walkers put on the pavements either side of the street ahead of the player at start (from the
    /// layout's start street); the spawner scatters the rest over 200 m, where few would be in view.
    /// </summary>
    public static readonly Vector3[] StartingPedestrians =
    [
        new(10f, 0f, 13f), new(8f, 0f, 26f),
        new(-8.5f, 0f, 9f), new(-9.5f, 0f, 33f),
    ];
    public const int TemplateCount = 6;
    public const float BuildingGap = 10f;
    public static readonly Vector4 PavementColor = new(0.62f, 0.62f, 0.6f, 1f);

    public static readonly SceneDefinition Definition = new(Name, static rt => Build(rt));

    /// <summary>The city scene at <paramref name="blocks"/> by <paramref name="blocks"/> blocks (checked by the caller's options).</summary>
    /// <summary>
    /// How a player asked for the city: its size, far traffic on or off, and the traffic cars (by
    /// default as many per block as the default city has).
    /// </summary>
    public sealed record Choice(int Blocks = CityLayout.DefaultBlocks, bool FarTraffic = true, int? Cars = null)
    {
        public int TrafficCars => Cars ?? DefaultCars(Blocks);
        public bool IsDefault => Blocks == CityLayout.DefaultBlocks && FarTraffic && TrafficCars == MaxVehicles;
    }

    /// <summary>Traffic cars a city of this size gets unless told: the default city's density.</summary>
    public static int DefaultCars(int blocks)
        => blocks == CityLayout.DefaultBlocks ? MaxVehicles
            : Math.Max(1, MaxVehicles * blocks * blocks / (CityLayout.DefaultBlocks * CityLayout.DefaultBlocks));

    /// <summary>The city scene as chosen (size and traffic checked by the caller's options).</summary>
    public static SceneDefinition Sized(Choice choice)
        => choice.IsDefault ? Definition
            : new(Name, rt => Build(rt, cars: choice.TrafficCars, blocks: choice.Blocks, farTraffic: choice.FarTraffic));

    /// <summary><paramref name="Player"/> is the player's viewpoint: the city camera, which follows the character or the vehicle it drives.</summary>
    public sealed record Built(AIContoller Manager, CityRoads.Graph Graph, SceneObject Player, CreateAI Spawner, Skidmarks Marks,
        CityOnFoot.Built OnFoot, GameUI Hud, TrafficDetail Detail)
    {
        public CityLayout Layout => Graph.Layout;
    }

    /// <summary>
    /// The city of <paramref name="blocks"/> by <paramref name="blocks"/> blocks with <paramref name="cars"/>
    /// traffic vehicles at most; in the default city the first three fifths of them start on the streets, in
    /// any other size all of them. With <paramref name="farTraffic"/> the traffic away from the player
    /// drives along the road graph without its wheels (and is not removed for being far); off, every car
    /// drives on its wheels and far ones are taken away.
    /// </summary>
    public static Built Build(Runtime rt, int seed = 7, int cars = MaxVehicles, int blocks = CityLayout.DefaultBlocks, bool farTraffic = true)
    {
        var layout = Layout(rt, blocks);
        var random = new GameRandom(seed);
        LevelKit.Settings(rt, SunEuler);
        // First in the scene: every wheel of every car looks for it by scanning the scene's objects in order.
        var marks = Marks(rt);
        LevelKit.Ground(rt, layout.GroundSize, PavementColor, "concrete", LevelKit.Asphalt).Tag = Engine.Core.Tags.Street;
        var graph = CityRoads.Build(rt, layout);
        CityPavements.Register(rt.Nav, layout);
        Blocks(rt, layout, random);
        Boundary(rt, layout);

        var managerObject = rt.Scene.CreateObject("Traffic Manager", active: false);
        var manager = managerObject.AddComponent<AIContoller>();
        manager.maxVehicles = Math.Max(0, cars);
        // The vehicle and walker counts and the frame rate are a developer's view: F4 shows them.
        manager.showStatus = false;
        manager.vehiclesTemplates = Templates();
        manager.maxHumans = MaxHumans;
        manager.humansTemplates = CityPedestrians.Templates();
        var detail = managerObject.AddComponent<TrafficDetail>();
        detail.farTraffic = farTraffic;
        var onFoot = CityOnFoot.Build(rt, manager, layout);
        managerObject.SetActive(true);
        var player = manager.player!;
        var control = rt.Scene.CreateObject("Game Control").AddComponent<GameControl>();
        control.controlMode = ControlMode.simple;
        var hud = CityHud.Build(rt, control, CityMap.Build(rt, layout, onFoot.Car.Transform, onFoot.Bike.Transform));
        PausePanel.Build(rt, hud, controls: null);

        var spawner = player.AddComponent<CreateAI>();
        spawner.nodeMask = 1 << CityRoads.NodeLayer;
        spawner.random = random;

        Parked(rt, layout, random);
        int fleet = Math.Max(0, cars);
        StartTraffic(spawner, graph, random, layout.Blocks == CityLayout.DefaultBlocks ? fleet * StartingTraffic / MaxVehicles : fleet);
        StartPedestrians(spawner, manager, layout);
        SpareWalkers(spawner, manager);
        return new Built(manager, graph, player, spawner, marks, onFoot, hud, detail);
    }

    /// <summary>The layout for the block count; one the city cannot be built with is logged and the default city built instead.</summary>
    private static CityLayout Layout(Runtime rt, int blocks)
    {
        if (CityLayout.Check(blocks) is null)
            return blocks == CityLayout.DefaultBlocks ? CityLayout.Default : new CityLayout(blocks);
        rt.Log.Warning($"A city of {blocks} x {blocks} blocks cannot be built ({CityLayout.MinBlocks}..{CityLayout.MaxBlocks}); building the {CityLayout.DefaultBlocks} x {CityLayout.DefaultBlocks} city");
        return CityLayout.Default;
    }

    /// <summary>A census of the traffic for headless runs: off-road against the city's tarmac, gridlock in its crossings.</summary>
    public static TrafficCensus AddCensus(Runtime rt, Built city)
    {
        var census = rt.Scene.CreateObject("Traffic Census").AddComponent<TrafficCensus>();
        census.pastKerb = city.Layout.PastKerb;
        census.junctions = city.Graph.Junctions.Cast<WaysControl>().ToArray();
        census.crossingHalf = CityRoads.RoadHalfWidth;
        return census;
    }

    private static Template[] Templates()
    {
        var t = new Template[TemplateCount];
        for (int i = 0; i < TemplateCount - 2; i++)
            t[i] = CityVehicles.TrafficCar(i);
        t[TemplateCount - 2] = CityVehicles.TrafficBike(1);
        t[TemplateCount - 1] = CityVehicles.TrafficBike(3);
        return t;
    }

    private static Skidmarks Marks(Runtime rt)
    {
        var o = rt.Scene.CreateObject("Skidmarks", active: false);
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material("skid marks", Shaders.Transparent) { Color = new Vector4(1f, 1f, 1f, 1f), RenderQueue = 3000 };
        r.CastShadows = false;
        var marks = o.AddComponent<Skidmarks>();
        o.SetActive(true);
        return marks;
    }

    /// <summary>
    /// Traffic on the nodes between 30 and 200 m from the player, in random order, through the
    /// spawner's own placement; what that ring cannot hold at the spawner's clearance goes on the
    /// rest of the city's nodes, one car a node, never within 30 m of the player.
    /// </summary>
    private static void StartTraffic(CreateAI spawner, CityRoads.Graph graph, GameRandom random, int starting)
    {
        var all = new List<Node>();
        foreach (var p in graph.Paths)
            for (int i = 0; i < p.Transform.ChildCount; i++)
                if (p.Transform.GetChild(i).GameObject.GetComponent<Node>() is { } n)
                    all.Add(n);
        var here = spawner.Transform.Position;
        var ring = all.FindAll(n => Vector3.Distance(n.Transform.Position, here) is >= FirstTrafficDistance and <= LastTrafficDistance);
        int placed = Place(spawner, Shuffled(ring, random), starting);
        if (placed >= starting)
            return;
        // Spread thinner than the spawner's own clearance, which would leave most nodes of a big city empty.
        all.RemoveAll(n => Vector3.Distance(n.Transform.Position, here) < FirstTrafficDistance);
        float clearance = spawner.offsetDistance;
        spawner.offsetDistance = SpreadClearance;
        Place(spawner, Shuffled(all, random), starting - placed);
        spawner.offsetDistance = clearance;
    }

    private static List<Node> Shuffled(List<Node> nodes, GameRandom random)
    {
        for (int i = nodes.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (nodes[i], nodes[j]) = (nodes[j], nodes[i]);
        }
        return nodes;
    }

    /// <summary>Up to <paramref name="count"/> cars on the nodes in turn; how many the spawner put down.</summary>
    private static int Place(CreateAI spawner, List<Node> nodes, int count)
    {
        int placed = 0;
        foreach (var n in nodes)
        {
            if (placed >= count)
                break;
            int before = AIContoller.manager!.currentVehicles;
            // Nodes are inactive until the scene starts; the road mode the paths spread is read here.
            n.mode = RoadTexts.TwoWay;
            spawner.InstantiateVehicle(n);
            if (AIContoller.manager.currentVehicles > before)
                placed++;
        }
        return placed;
    }

    /// <summary>The first walkers in every other variant, so the street ahead shows different clothes.</summary>
    private static void StartPedestrians(CreateAI spawner, AIContoller manager, CityLayout layout)
    {
        var templates = manager.humansTemplates;
        for (int i = 0; i < StartingPedestrians.Length; i++)
            if (spawner.Runtime.Nav.NearestPoint(layout.StartStreet + StartingPedestrians[i], CityPavements.Width, out var point))
                spawner.PlaceHuman(templates[i * 2 % templates.Length], point);
    }

    /// <summary>
    /// Walkers for the rest of the limit, built and started now and parked for the spawner: the
    /// first minute's pedestrians then build nothing in play (about 40 KB and a stall each).
    /// </summary>
    private static void SpareWalkers(CreateAI spawner, AIContoller manager)
    {
        var templates = manager.humansTemplates;
        if (templates.Length == 0)
            return;
        var at = spawner.Transform.Position;
        for (int i = manager.currentHumans + manager.walkerPool.Count; i < manager.maxHumans; i++)
        {
            var template = templates[(i * 2 + 1) % templates.Length];
            manager.walkerPool.Ready(spawner.BuildHuman(template, at), template);
        }
    }

    /// <summary>Parked cars against the kerb of some streets, clear of the lane, engines off.</summary>
    private static void Parked(Runtime rt, CityLayout layout, GameRandom random)
    {
        float kerb = CityRoads.ParkedOffset;
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            for (int k = 0; k < lines.Count - 1; k++)
            {
                if (random.Value > 0.45f)
                    continue;
                float z = (lines[k] + lines[k + 1]) * 0.5f + random.Range(-20f, 20f);
                var at = new Vector3(lines[i] - kerb, 1.0f, z);
                rt.Scene.Instantiate(CityVehicles.ParkedCar(random.Range(0, 6)), at, Quaternion.Identity).Name = "Parked Car";
            }
        }
    }

    /// <summary>Thickness and height of the wall round the city (m).</summary>
    public static readonly Vector3 BoundaryWall = new(1.5f, 2.5f, 0f);

    /// <summary>A low wall round the city, so nobody drives off the edge of the world.</summary>
    private static void Boundary(Runtime rt, CityLayout layout)
    {
        var paint = LevelKit.Paint("city wall", new Vector4(0.55f, 0.55f, 0.52f, 1f), "concrete");
        float half = layout.BoundaryHalf;
        float length = 2f * half + BoundaryWall.X;
        for (int side = 0; side < 4; side++)
        {
            float sign = side < 2 ? -1f : 1f;
            bool alongX = side % 2 == 0;
            var top = alongX ? new Vector3(0f, BoundaryWall.Y, sign * half) : new Vector3(sign * half, BoundaryWall.Y, 0f);
            var size = alongX ? new Vector3(length, BoundaryWall.Y, BoundaryWall.X) : new Vector3(BoundaryWall.X, BoundaryWall.Y, length);
            LevelKit.Box(rt, "city wall", top, size, Quaternion.Identity, paint);
        }
    }

    /// <summary>A few buildings on every block between the streets.</summary>
    private static void Blocks(Runtime rt, CityLayout layout, GameRandom random)
    {
        var lines = layout.Lines;
        float edge = CityPavements.BuildingLine;
        for (int i = 0; i < lines.Count - 1; i++)
            for (int j = 0; j < lines.Count - 1; j++)
            {
                float x0 = lines[i] + edge, x1 = lines[i + 1] - edge;
                float z0 = lines[j] + edge, z1 = lines[j + 1] - edge;
                for (float x = x0; x < x1 - 15f; x += 30f + BuildingGap)
                    for (float z = z0; z < z1 - 15f; z += 30f + BuildingGap)
                    {
                        float w = MathF.Min(30f, x1 - x), d = MathF.Min(30f, z1 - z);
                        float h = random.Range(8f, 40f);
                        var shade = random.Range(0.45f, 0.85f);
                        var color = new Vector4(shade, shade * random.Range(0.85f, 1f), shade * random.Range(0.8f, 1f), 1f);
                        // Two window bays of 4 m and two storeys of 3.5 m per repeat of the facade.
                        var facade = LevelKit.Paint("building", color, "facade");
                        facade.MainTextureScale = new Vector2(MathF.Max(1f, MathF.Round(MathF.Max(w, d) / 8f)), MathF.Max(1f, MathF.Round(h / 7f)));
                        LevelKit.Box(rt, "building", new Vector3(x + w * 0.5f, h, z + d * 0.5f), new Vector3(w, h, d), Quaternion.Identity, facade);
                    }
            }
    }
}
