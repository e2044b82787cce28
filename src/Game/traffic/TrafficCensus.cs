using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>
/// Watches the city's traffic every physics step and keeps the figures a long headless run is
/// judged by: how much of it moves, stands at signals or stands wedged, drives off the road, runs
/// into other cars, buildings or pedestrians, passes or gridlocks the junctions. Only vehicles the
/// traffic driver drives (status AI) count. Also samples live, moving and wedged cars once a second.
/// </summary>
public sealed class TrafficCensus : Component
{
    /// <summary>Faster than this (m/s) a car is moving; slower than <see cref="StillSpeed"/> it stands.</summary>
    public const float MovingSpeed = 1f, StillSpeed = 0.5f;
    /// <summary>A car standing this long (s), not held at a signal, is wedged.</summary>
    public const float WedgedSeconds = 30f;
    /// <summary>A car standing this long (s) inside a crossing gridlocks it.</summary>
    public const float GridlockSeconds = 10f;
    /// <summary>More than this (m) past the kerb is off the road.</summary>
    public const float OffRoadMargin = 1f;
    /// <summary>Closing speed (m/s) of a hard contact between two traffic vehicles, and of a pedestrian hit.</summary>
    public const float HardContactSpeed = 3f;
    public const float SamplePeriod = 1f;

    /// <summary>How far (m) a point lies past the road's kerb, 0 on the road; without it nothing counts as off-road.</summary>
    public Func<Vector3, float>? pastKerb;
    public WaysControl[] junctions = [];
    /// <summary>Half the side (m) of a junction's square crossing.</summary>
    public float crossingHalf = 6.5f;
    /// <summary>Static colliders of this name are buildings.</summary>
    public string buildingName = "building";

    public float carSeconds, movingSeconds, offRoadSeconds, gridlockSeconds;
    public int wedgedEpisodes, hardContacts, buildingHits, pedestrianHits, junctionPasses;
    public readonly List<(float Time, int Live, int Moving, int Wedged)> samples = new(1024);

    private sealed class Track
    {
        public AIVehicle Driver = null!;
        public Rigidbody? Body;
        public float Still, Free;
        public bool Counted;
        public SceneObject? Node;
    }

    private readonly List<Track> tracks = new();
    private readonly HashSet<AIVehicle> adopted = new();
    // Where the cars standing longer than the gridlock time are, this step: few, so junctions look only at them.
    private readonly List<Vector3> longStill = new(64);
    private int probes;
    private float sinceSample = SamplePeriod;

    public int LiveCars { get; private set; }
    public int HeldAtSignals { get; private set; }
    public int WedgedNow { get; private set; }
    public float MovingShare => carSeconds > 0f ? movingSeconds / carSeconds : 0f;
    public float OffRoadShare => carSeconds > 0f ? offRoadSeconds / carSeconds : 0f;

    /// <summary>Held by the road: at a signal, queued behind a car that is, or yielding at a junction.</summary>
    public static bool Held(AIVehicle v) => v.trafficStop || v.queued || v.yielding;

    protected override void PhysicsStep()
    {
        if (AIContoller.manager is not { } manager)
            return;
        Adopt(manager.vehicles);
        float dt = Time.FixedDeltaTime;
        int live = 0, moving = 0, held = 0, wedged = 0;
        for (int i = tracks.Count - 1; i >= 0; i--)
        {
            var t = tracks[i];
            var v = t.Driver;
            if (v.GameObject.IsDestroying)
            {
                tracks.RemoveAt(i);
                adopted.Remove(v);
                continue;
            }
            if (v.vehicleStatus != VehicleStatus.AI || t.Body is null)
                continue;
            live++;
            carSeconds += dt;
            float speed = t.Body.Velocity.Length();
            var at = v.Transform.Position;
            if (speed > MovingSpeed)
            {
                movingSeconds += dt;
                moving++;
            }
            if (pastKerb is not null && pastKerb(at) > OffRoadMargin)
                offRoadSeconds += dt;
            bool standing = speed < StillSpeed, isHeld = Held(v);
            t.Still = standing ? t.Still + dt : 0f;
            if (t.Still > GridlockSeconds)
                longStill.Add(at);
            // Wedged is standing with nothing holding it: a wait at a signal or in its queue does not count.
            t.Free = standing && !isHeld ? t.Free + dt : 0f;
            if (t.Free == 0f)
                t.Counted = false;
            if (standing && isHeld)
                held++;
            if (t.Free > WedgedSeconds)
            {
                wedged++;
                if (!t.Counted)
                    wedgedEpisodes++;
                t.Counted = true;
            }
            if (!ReferenceEquals(v.currentNode, t.Node))
            {
                t.Node = v.currentNode;
                if (t.Node?.GetComponent<WaysControl>() is not null)
                    junctionPasses++;
            }
        }
        LiveCars = live;
        HeldAtSignals = held;
        WedgedNow = wedged;
        Gridlock(dt);
        sinceSample += dt;
        if (sinceSample >= SamplePeriod)
        {
            sinceSample -= SamplePeriod;
            samples.Add((Time.Time, live, moving, wedged));
        }
    }

    private void Adopt(List<AIVehicle> vehicles)
    {
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (!adopted.Add(v))
                continue;
            var probe = v.AddComponent<CensusProbe>();
            probe.census = this;
            probe.serial = ++probes;
            tracks.Add(new Track { Driver = v, Body = v.GetComponent<Rigidbody>(), Node = v.currentNode });
        }
    }

    private void Gridlock(float dt)
    {
        if (longStill.Count > 0)
            for (int j = 0; j < junctions.Length; j++)
            {
                var c = junctions[j].Transform.Position;
                for (int i = 0; i < longStill.Count; i++)
                {
                    var p = longStill[i];
                    if (MathF.Abs(p.X - c.X) <= crossingHalf && MathF.Abs(p.Z - c.Z) <= crossingHalf)
                    {
                        gridlockSeconds += dt;
                        break;
                    }
                }
            }
        longStill.Clear();
    }

    /// <summary>A contact of a traffic vehicle, reported by its probe.</summary>
    internal void Contact(CensusProbe from, Collision c)
    {
        if (from.Driver is not { vehicleStatus: VehicleStatus.AI })
            return;
        float closing = c.RelativeVelocity.Length();
        var root = c.Collider.Transform.Root.GameObject;
        if (root.GetComponent<CensusProbe>() is { } other && other.Driver is { vehicleStatus: VehicleStatus.AI })
        {
            // Both cars report the contact: the lower serial counts it.
            if (closing > HardContactSpeed && from.serial < other.serial)
                hardContacts++;
        }
        else if (root.CompareTag(Tags.Human))
        {
            if (closing >= HardContactSpeed)
                pedestrianHits++;
        }
        else if (c.Collider.GameObject.Name == buildingName)
            buildingHits++;
    }
}

/// <summary>Put on each city vehicle by the census: passes its contacts on.</summary>
public sealed class CensusProbe : Component
{
    public TrafficCensus? census;
    public int serial;
    private AIVehicle? driver;

    public AIVehicle? Driver => driver ??= GetComponent<AIVehicle>();

    protected override void OnContactBegin(Collision collision) => census?.Contact(this, collision);
}
