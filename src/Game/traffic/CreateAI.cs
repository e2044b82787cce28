using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Traffic;

/// <summary>
/// Keeps the city populated: every InstantiateTime it tries to put a traffic car on each free road
/// node in a ring 200 to 250 m around itself that the main camera cannot see, and a pedestrian at a
/// walkable point nearby, within the traffic manager's limits.
/// </summary>
public sealed class CreateAI : Component
{
    public const float SearchRadius = 300f, RingInner = 200f, RingOuter = 250f;
    public const float HumanScatter = 200f, HumanClearance = 25f;

    public int nodeMask = Layers.AllMask;
    public float InstantiateTime = 2f;
    public float vehicleTimer, humanTimer;
    public bool createVehicles = true, createHumans = true;
    public float offsetDistance = 25f;
    public Template? AIVehicle;
    public SceneObject? AiVehicleCreated;
    public int randomWay;
    public GameRandom random = GameRandom.Shared;

    private readonly List<Collider> found = new();
    private readonly List<Collider> near = new();
    private Camera? mainCamera;

    protected override void Tick()
    {
        var manager = AIContoller.manager;
        if (manager is null)
            return;
        float dt = Time.DeltaTime;
        if (createHumans && manager.humansTemplates.Length > 0)
        {
            if (humanTimer != 0f)
                humanTimer = Mathx.MoveTowards(humanTimer, 0f, dt);
            else
            {
                CeateAIHuman(manager.humansTemplates[random.Range(0, manager.humansTemplates.Length)]);
                humanTimer = InstantiateTime;
            }
        }
        if (!createVehicles)
            return;
        if (vehicleTimer != 0f)
        {
            vehicleTimer = Mathx.MoveTowards(vehicleTimer, 0f, dt);
            return;
        }
        // A full city has no car to place: the search of its road nodes would run every frame for nothing.
        if (manager.currentVehicles >= manager.maxVehicles)
            return;
        var here = Transform.Position;
        Runtime.Physics.OverlapSphere(here, SearchRadius, found, nodeMask, hitTriggers: true);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c.GameObject.IsDestroyed)
                continue;
            float d = Vector3.Distance(c.Transform.Position, here);
            if (d <= RingInner || d >= RingOuter || c.GetComponent<Node>() is not { } node || manager.vehiclesTemplates.Length == 0)
                continue;
            var (min, max) = c.Bounds;
            if (MainCamera() is { } cam && cam.InFrustum(min, max))
                continue;
            InstantiateVehicle(node);
            vehicleTimer = InstantiateTime;
        }
    }

    private Camera? MainCamera()
    {
        if (mainCamera is null || mainCamera.GameObject.IsDestroyed)
            mainCamera = Runtime.Scene.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        return mainCamera;
    }

    /// <summary>One car on the node if it is free and the limit allows, facing along the road on its own side.</summary>
    public void InstantiateVehicle(Node node)
    {
        var manager = AIContoller.manager;
        if (manager is null || node is null)
            return;
        var at = node.Transform.Position;
        bool free = true;
        Runtime.Physics.OverlapSphere(at, offsetDistance, near);
        for (int i = 0; i < near.Count && free; i++)
            free = !near[i].CompareTag(Tags.Vehicle) && !near[i].Transform.Root.GameObject.CompareTag(Tags.Vehicle);
        var templates = manager.vehiclesTemplates;
        AIVehicle = templates.Length > 0 ? templates[random.Range(0, templates.Length)] : null;
        if (!free || AIVehicle is null || manager.currentVehicles >= manager.maxVehicles)
            return;
        if (!Runtime.Physics.Raycast(at, -Vector3.UnitY, out var ground, SearchRadius))
        {
            Log.Warning($"No ground under road node \"{node.Name}\"; no car spawned there");
            return;
        }
        manager.currentVehicles++;
        var car = Runtime.Scene.Instantiate(AIVehicle, ground.Point + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        car.Name = "AIVehicle";
        AiVehicleCreated = car;
        if (car.GetComponent<AIVehicle>() is not { } driver)
            return;

        // A seeded spawner then gives a repeatable street: its cars draw from the same sequence.
        driver.random = random;
        driver.currentNode = node.GameObject;
        if (node.mode == RoadTexts.TwoWay)
        {
            randomWay = random.Range(1, 3);
            var toward = randomWay == 1 ? node.previousNode : node.nextNode;
            driver.wayMove = randomWay == 1 ? WayMove.Left : WayMove.Right;
            driver.myStatue = randomWay == 1 ? RoadTexts.NextPoint : RoadTexts.PreviousPoint;
            driver.nextNode = toward;
            Face(car, toward);
            car.Transform.Position += car.Transform.Right * node.widthDistance;
        }
        else
        {
            driver.wayMove = WayMove.Right;
            driver.myStatue = RoadTexts.PreviousPoint;
            driver.nextNode = node.nextNode;
            Face(car, node.nextNode);
            car.Transform.Position += car.Transform.Right * (random.Range(-node.widthDistance, node.widthDistance) * 0.5f);
        }
    }

    private static void Face(SceneObject car, SceneObject? target)
    {
        if (target is null)
            return;
        var d = target.Transform.Position - car.Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f)
            car.Transform.Rotation = Rot.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    /// <summary>One pedestrian at a walkable point near a random spot, if nobody stands within 25 m of it.</summary>
    public void CeateAIHuman(Template? template)
    {
        if (AIContoller.manager is null || template is null)
            return;
        var spot = Transform.Position + random.InsideUnitSphere * HumanScatter;
        if (!Runtime.Nav.NearestPoint(spot, HumanScatter, out var point))
            return;
        Runtime.Physics.OverlapSphere(point, HumanClearance, near);
        for (int i = 0; i < near.Count; i++)
            if (Occupies(near[i]))
                return;
        PlaceHuman(template, point);
    }

    private static bool Occupies(Collider c)
    {
        var root = c.Transform.Root.GameObject;
        return c.CompareTag(Tags.Human) || c.CompareTag(Tags.Vehicle) || root.CompareTag(Tags.Human) || root.CompareTag(Tags.Vehicle);
    }

    /// <summary>
    /// The pedestrian at the point, unrotated, while the manager's limit allows: one parked far off
    /// if any waits (of the template if it can), else a new one; the object, or none.
    /// </summary>
    public SceneObject? PlaceHuman(Template? template, Vector3 point)
    {
        var manager = AIContoller.manager;
        if (manager is null || template is null || manager.currentHumans >= manager.maxHumans)
            return null;
        if (!Mathx.IsFinite(point))
        {
            Log.Warning($"{this}: no pedestrian at {point}");
            return null;
        }
        manager.currentHumans++;
        var human = manager.walkerPool.Take(template, point, Quaternion.Identity, anyTemplate: true) ?? BuildHuman(template, point);
        // As with the cars, a seeded spawner gives repeatable walkers.
        if (human.GetComponent<Character.Walker>() is { } walker)
            walker.random = random;
        return human;
    }

    /// <summary>A new pedestrian of the template at the point, parked as that template when taken away far off.</summary>
    public SceneObject BuildHuman(Template template, Vector3 point)
    {
        var human = Runtime.Scene.Instantiate(template, point, Quaternion.Identity);
        if (human.GetComponent<DespawnFar>() is { } despawn)
            despawn.reuseAs = template;
        return human;
    }
}
