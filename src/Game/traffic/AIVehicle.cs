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
    }

    protected override void Tick()
    {
        if (!AIActive)
            return;
        player ??= AIContoller.manager?.player;
        float dt = Time.DeltaTime;
        trafficStop = false;
        AIBrake = false;
        currentFwdSpeed = forwardSpeed;
        if (raycastSteer != 0f)
            raycastSteer = SmoothStep(raycastSteer, 0f, dt * 10f);

        Sense(out float left, out float right, out bool anyHit);

        var origin = raycastPoint ?? Transform;
        if (player is not null && Vector3.Distance(origin.Position, player.Transform.Position) < PlayerBrakeDistance)
            AIBrake = true;

        if (RearGear)
        {
            if (waitingTime > 0f)
                waitingTime = MathF.Max(waitingTime - dt, 0f);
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
        }

        AIAccel = !AIBrake && !RearGear ? currentFwdSpeed / 50f
            : stopTimer == 3f ? currentFwdSpeed / -100f
            : 0f;
        raycastSteer = SmoothStep(raycastSteer, (left + right) * 50f, dt * 5f);
        float d = stopTimer == 0f ? 60f : -40f;
        AISteer = SmoothStep(AISteer, targetAngle / d, steerSpeed / 3f);

        AIControl();

        if (nextNode is not null)
        {
            var p = Transform.ToLocalPoint(nextNode.Transform.Position);
            float angle = MathF.Atan2(p.X + widthDistance, p.Z) * Mathx.Rad2Deg;
            targetAngle = Mathx.Clamp(angle + raycastSteer, -65f, 65f);
        }
        if (!float.IsFinite(targetAngle))
            targetAngle = 0f;
        if (!float.IsFinite(AISteer))
            AISteer = 0f;
    }

    /// <summary>x + (y - x) * s with s = 3u^2 - 2u^3, u = t clamped to 0..1.</summary>
    public static float SmoothStep(float x, float y, float t)
    {
        float u = Mathx.Clamp01(t);
        return x + (y - x) * (u * u * (3f - 2f * u));
    }
}
