using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Game.Traffic;

/// <summary>
/// A junction where up to four path ends meet. It marks each way's road as one- or two-way and,
/// when its signals are active, runs the phase cycle: green for TrafficTime, three seconds of amber,
/// next phase. The cycle pauses while the player is more than PhaseRange away, unless far traffic
/// drives (see <see cref="TrafficDetail"/>).
/// </summary>
public sealed class WaysControl : Component
{
    public const float AmberSeconds = 3f;
    public const float PhaseRange = 300f;

    public int ways = 1;
    public bool TCActive;
    public int TrafficNumber = 1;
    public int[] trafficNumbers = new int[3];
    public float TrafficTime;
    public int TrafficWays = 2;
    public SceneObject? way1, way2, way3, way4;
    public int way1Mode, way2Mode, way3Mode, way4Mode = 1;
    public string[] trafficMode = ["Way1", "Way2", "Way3", "Way4"];
    public float TrafficTimer;
    public float TrafficWaitTimer = AmberSeconds;
    public float stopDistance = 4f;
    public Node?[] waysConnected = new Node?[4];
    /// <summary>Drivers that hold the crossing, each from the way it came in by: a driver from another way gives way to them.</summary>
    public readonly List<AIVehicle> claims = new();

    public SceneObject? Way(int k) => k switch { 1 => way1, 2 => way2, 3 => way3, 4 => way4, _ => null };
    public int WayModeOf(int k) => k switch { 1 => way1Mode, 2 => way2Mode, 3 => way3Mode, 4 => way4Mode, _ => 0 };

    protected override void OnCreate()
    {
        for (int k = 1; k <= 4; k++)
        {
            if (Way(k)?.GetComponent<Node>() is { } node && ways >= k)
                node.mode = WayModeOf(k) == 1 ? RoadTexts.TwoWay : RoadTexts.OnWay;
        }
    }

    protected override void OnStart()
    {
        for (int k = 1; k <= 4; k++)
        {
            if (Way(k) is { } way)
                waysConnected[k - 1] = way.GetComponent<Node>();
        }
        TrafficWaitTimer = AmberSeconds;
        if (TCActive)
        {
            TrafficTimer = TrafficTime;
            TrafficController();
        }
    }

    protected override void Tick()
    {
        if (!TCActive)
            return;
        // Far traffic drives everywhere, so then every junction keeps its cycle.
        if (AIContoller.manager is { player: { } player } manager && manager.detail is not { farTraffic: true }
            && Vector3.Distance(player.Transform.Position, Transform.Position) > PhaseRange)
            return;
        float dt = Time.DeltaTime;
        TrafficTimer = Mathx.MoveTowards(TrafficTimer, 0f, dt);
        if (TrafficTimer == 0f)
            TrafficWaitTimer = Mathx.MoveTowards(TrafficWaitTimer, 0f, dt);
        if (TrafficWaitTimer == 0f)
        {
            if (TrafficNumber >= TrafficWays)
                TrafficNumber = 0;
            TrafficNumber++;
            TrafficTimer = TrafficTime;
            TrafficWaitTimer = AmberSeconds;
        }
        TrafficController();
    }

    /// <summary>Writes the current phase onto the ways: green for the phase's ways, red for the rest, amber for all while waiting.</summary>
    public void TrafficController()
    {
        int masks = trafficNumbers?.Length ?? 0;
        int bits = Math.Min(trafficMode?.Length ?? 0, waysConnected.Length);
        for (int i = 0; i < masks; i++)
        {
            for (int k = 0; k < bits; k++)
            {
                if ((trafficNumbers![i] & (1 << k)) == 0 || waysConnected[k] is not { } node)
                    continue;
                node.trafficMode = TrafficWaitTimer != AmberSeconds ? TrafficMode.Wait
                    : i == TrafficNumber - 1 ? TrafficMode.Go : TrafficMode.Stop;
                node.trafficNode = true;
            }
        }
    }
}
