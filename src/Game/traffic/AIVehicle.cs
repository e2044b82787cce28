using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;

namespace Game.Traffic;

/// <summary>
/// The driver of a city vehicle and the holder of its status. While the status is AI it follows the
/// road graph node to node, picks a way at junctions, keeps its lane offset, stops at signals that
/// are not green, senses obstacles with six rays and backs away from blockages, producing
/// <see cref="AIAccel"/>, <see cref="AISteer"/> and <see cref="AIBrake"/> for the controller.
/// </summary>
public sealed partial class AIVehicle : Component
{
    /// <summary>Nearer than this to the player's viewpoint the car holds its brake.</summary>
    public const float PlayerBrakeDistance = 5f;
    /// <summary>The centre ray blocks at this distance whatever the ray length.</summary>
    public const float CentreBlockDistance = 5f;

    public VehicleStatus vehicleStatus = VehicleStatus.Player;
    public float forwardSpeed = 1f;
    public float steerSpeed = 1f;
    /// <summary>Highest speed (city units) through a junction or a sharp bend.</summary>
    public float turnSpeed = 14f;
    public float nextNodeDistance = 10f;
    public float rayCastLentgh = 1f;
    public float rayCastBackLentgh = 1f;
    public float rayCastAngle = 1f;
    public Transform? raycastPoint;
    public int layerMask = Layers.AllMask;
    public bool drawGozmos = true;

    public bool AIActive = true;
    public float AIAccel, AISteer;
    public bool AIBrake;
    public bool trafficStop;
    /// <summary>Stopped behind a car that is held at a signal (or queued itself).</summary>
    public bool queued;
    /// <summary>Giving way at a junction another approach holds.</summary>
    public bool yielding;
    public SceneObject? currentNode, lastNode, nextNode;
    public Node? nodeComponenet;
    public WayMove wayMove = WayMove.Center;
    public string? myStatue;
    public bool oneWay;
    public float widthDistance;
    public float minWidthDistance, maxWidthDistance;
    public float currentFwdSpeed;
    public float raycastSteer;
    public float targetAngle;
    public bool RearGear;
    public float waitingTime;
    public float stopTimer;
    public float hittingTimer;
    public int randomWays;
    public bool wayActive, waysActive;
    public SceneObject? player;
    public AudioSource? horn;
    public float vehicleSpeed;
    public bool automaticGear, neutralGear;
    public int currentGear;
    public float motorRPM, powerShift;

    /// <summary>The far form of this vehicle, once the traffic detail chooser has given it one.</summary>
    public FarDrive? Far { get; internal set; }
    /// <summary>Driven far: along the graph without wheel physics or rays.</summary>
    public bool IsFar => Far is { far: true };

    /// <summary>The draws of this driver; tests seed it.</summary>
    public GameRandom random = GameRandom.Shared;

    private Engine.Physics.Rigidbody? body;

    protected override void OnEnabled()
    {
        if (AIContoller.manager is { } m && !m.vehicles.Contains(this))
            m.vehicles.Add(this);
    }

    protected override void OnDisabled() => AIContoller.manager?.vehicles.Remove(this);
    protected override void OnDestroyed() => AIContoller.manager?.vehicles.Remove(this);

    protected override void OnStart()
    {
        OnEnabled();
        player = AIContoller.manager?.player;
        currentFwdSpeed = forwardSpeed;
        body = GetComponent<Engine.Physics.Rigidbody>();
        if (vehicleStatus != VehicleStatus.AI)
        {
            AIActive = false;
            return;
        }
        AIActive = true;
        if (currentNode?.GetComponent<Node>() is { mode: RoadTexts.OnWay })
            oneWay = true;
        // The node it starts on counts as the one it came from: a car put down just short of a
        // junction would otherwise be free to take the way back and turn round in the crossing.
        lastNode ??= currentNode;
    }

    protected override void Tick()
    {
        if (!AIActive)
            return;
        player ??= AIContoller.manager?.player;
        float dt = Time.DeltaTime;
        trafficStop = false;
        AIBrake = false;
        queued = yielding = following = false;
        currentFwdSpeed = forwardSpeed;
        if (raycastSteer != 0f)
            raycastSteer = SmoothStep(raycastSteer, 0f, dt * 10f);

        Sense(out float left, out float right, out bool anyHit);

        // Backing off is driving, whatever the rays ahead say.
        if (stopTimer == 3f)
            AIBrake = false;
        if (PlayerAhead())
            AIBrake = true;

        if (RearGear)
        {
            // The honking wait is made standing: a blocked car that coasted on would run into what blocks it.
            if (waitingTime > 0f)
            {
                waitingTime = MathF.Max(waitingTime - dt, 0f);
                AIBrake = true;
            }
            else if (anyHit)
            {
                if (stopTimer != 3f)
                {
                    stopTimer = Mathx.MoveTowards(stopTimer, 3f, dt);
                    AIBrake = true;
                }
                hittingTimer = 0f;
            }
            else
            {
                hittingTimer = Mathx.MoveTowards(hittingTimer, 1f, dt);
                if (hittingTimer >= 1f)
                {
                    RearGear = false;
                    stopTimer = 0f;
                }
            }
            LimitBackOff(dt);
        }

        AIAccel = !AIBrake && !RearGear ? currentFwdSpeed / 50f
            : stopTimer == 3f ? currentFwdSpeed / -100f
            : 0f;
        SlowForTurns();
        raycastSteer = SmoothStep(raycastSteer, Mathx.Clamp((left + right) * 50f, -MaxRaySteer, MaxRaySteer), dt * 5f);
        float d = stopTimer == 0f ? 60f : -40f;
        AISteer = SmoothStep(AISteer, targetAngle / d, steerSpeed / 3f);

        AIControl();
        // After the signal and the junction have had their say: a stop for them is a hard stop too.
        BrakeHard();

        if (nextNode is not null && !nextNode.IsDestroyed)
            targetAngle = Mathx.Clamp(Bearing(nextNode) + raycastSteer, -65f, 65f);
        ReleaseWhenClear();
        Patience(dt);
        RemoveIfStuck(dt);
        if (!float.IsFinite(targetAngle))
            targetAngle = 0f;
        if (!float.IsFinite(AISteer))
            AISteer = 0f;
    }

    /// <summary>
    /// The player on foot within <see cref="PlayerBrakeDistance"/> of the ray point and in front of
    /// the car: it holds its brake. (The viewpoint itself is the camera, which may stand beside the
    /// road; a car braking for it would stand there for good.)
    /// </summary>
    private bool PlayerAhead()
    {
        var manager = AIContoller.manager;
        var walker = manager?.playerCamera is { Enabled: true } pc ? pc.target : null;
        var at = walker?.Position ?? player?.Transform.Position;
        if (at is not { } p)
            return false;
        var origin = raycastPoint ?? Transform;
        if (Vector3.Distance(origin.Position, p) >= PlayerBrakeDistance)
            return false;
        var local = Transform.ToLocalPoint(p);
        return local.Z > 0f && MathF.Abs(local.X) < HalfSize().HalfWidth + PlayerBrakeDistance * 0.5f;
    }

    /// <summary>Margin (city units) above the turn speed at which the driver brakes rather than coasts.</summary>
    public const float TurnBrakeMargin = 4f;
    /// <summary>Approaching a junction from this far (m) the driver is already down to <see cref="turnSpeed"/>.</summary>
    public const float TurnApproach = 25f;
    /// <summary>A bearing past this (degrees) is a sharp bend.</summary>
    public const float SharpBend = 20f;

    /// <summary>
    /// Into a junction, through it and round sharp bends the driver keeps to the turn speed, so a
    /// turn stays inside the crossing instead of running wide over the corner.
    /// </summary>
    private void SlowForTurns()
    {
        if (AIAccel <= 0f || vehicleSpeed <= turnSpeed || !Turning())
            return;
        AIAccel = 0f;
        if (vehicleSpeed > turnSpeed + TurnBrakeMargin)
            AIBrake = true;
    }

    /// <summary>In a junction, heading into one, or in a sharp bend: the speed is held to the turn speed.</summary>
    internal bool Turning()
        => MathF.Abs(targetAngle) > SharpBend
            || currentNode?.GetComponent<WaysControl>() is not null
            || (nextNode?.GetComponent<WaysControl>() is not null
                && Vector3.Distance(Transform.Position, nextNode.Transform.Position) < TurnApproach);

    /// <summary>Bearing (degrees, right positive) of the target's lane point from the vehicle's heading.</summary>
    internal float Bearing(SceneObject target)
    {
        var p = Transform.ToLocalPoint(LanePoint(target));
        return MathF.Atan2(p.X, p.Z) * Mathx.Rad2Deg;
    }

    /// <summary>Above this speed (city units) a stop is made on all four brakes; below it the hand brake holds (full reverse throttle there would engage reverse).</summary>
    public const float FootBrakeSpeed = 6f;

    /// <summary>
    /// The hand brake alone (rear wheels) stops a car too late behind a queue: while braking for
    /// anything but a back-off the driver also presses the brake pedal (full negative throttle)
    /// until the car is down to a crawl.
    /// </summary>
    private void BrakeHard()
    {
        if (AIBrake && stopTimer != 3f && vehicleSpeed > FootBrakeSpeed)
            AIAccel = -1f;
    }

    /// <summary>x + (y - x) * s with s = 3u^2 - 2u^3, u = t clamped to 0..1.</summary>
    public static float SmoothStep(float x, float y, float t)
    {
        float u = Mathx.Clamp01(t);
        return x + (y - x) * (u * u * (3f - 2f * u));
    }
}
