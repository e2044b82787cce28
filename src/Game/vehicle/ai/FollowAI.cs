using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Routines;
using Game.Vehicle.Assists;

namespace Game.Vehicle.AI;

/// <summary>
/// Drives the vehicle towards a target: another vehicle (a pursuer) or a chain of
/// <see cref="VehicleWaypoint"/> markers. Backs up when stuck, teleports onto its aim point when
/// backing up does not help, and rights itself after lying rolled over for a while.
/// </summary>
public sealed class FollowAI : Component
{
    /// <summary>Within this squared distance of the target the steering input is squared (gentler near the aim).</summary>
    public const float GentleSteerSqrDistance = 20f;
    public const float StuckSpeed = 1f;
    public const float TurnAboutSpeed = 20f;
    public const float SharpTurnSpeed = 10f;
    public const float CloseStillSpeed = 0.1f;

    public Transform? target;
    /// <summary>Throttle when driving on, 0..1; waypoints replace it.</summary>
    public float speed = 1f;
    public float initialSpeed;
    /// <summary>Within this many metres of a vehicle target it counts as close and stops.</summary>
    public float followDistance;
    /// <summary>Layers that hide the target.</summary>
    public int viewBlockMask;
    public float stopTimeReverse = 1f;
    public float reverseAttemptTime = 1f;
    /// <summary>Reverse manoeuvres allowed before a teleport; negative never teleports.</summary>
    public int resetReverseCount = 1;
    /// <summary>Seconds rolled over before it rights itself; negative never does.</summary>
    public float rollResetTime = 3f;

    public Transform tr = null!;
    public Rigidbody? rb;
    public VehicleParent? vp;
    public VehicleAssist? va;

    public Transform? targetPrev;
    public Rigidbody? targetBody;
    public VehicleWaypoint? targetWaypoint;
    public bool targetIsWaypoint;
    public bool targetVisible;
    public Vector3 targetPoint;
    public Vector3 dirToTarget;
    public float lookDot;
    public float steerDot;
    public bool close;
    public float prevSpeed;
    public float brakeTime;
    public float stoppedTime;
    public float reverseTime;
    public int reverseAttempts;
    public float rolledOverTime;
    /// <summary>Reached a marker that names no next one: it holds still there.</summary>
    public bool endOfChain;

    private readonly List<RaycastHit> sightHits = new(8);

    protected override void OnStart()
    {
        tr = Transform;
        rb = GetComponent<Rigidbody>();
        vp = GetComponent<VehicleParent>();
        va = GetComponent<VehicleAssist>();
        if (vp is null)
            Log.Warning($"{this}: no vehicle root on this object; it cannot drive");
        initialSpeed = speed;
        InitializeTarget();
        targetPrev = target;
    }

    public void InitializeTarget()
    {
        if (target is null)
            return;
        targetBody = F.GetTopmostParentComponent<Rigidbody>(target) ?? (target.Parent is null ? target.GameObject.GetComponent<Rigidbody>() : null);
        targetWaypoint = target.GameObject.GetComponent<VehicleWaypoint>();
        if (targetWaypoint is not null)
            prevSpeed = targetWaypoint.speed;
        // Hidden from the start, a target is looked for where it was given, not at the world origin
        // (where a stuck reset would otherwise set the vehicle down).
        targetPoint = target.Position;
        endOfChain = false;
    }

    protected override void PhysicsStep()
    {
        if (target is not null && target.GameObject.IsDestroyed)
            target = null;
        if (target is not null && vp is not null)
            Drive(vp, target);
        RollOverCheck();
    }

    private void Drive(VehicleParent vp, Transform target)
    {
        float dt = Time.FixedDeltaTime;
        if (target != targetPrev)
            InitializeTarget();
        targetPrev = target;
        targetIsWaypoint = target.GameObject.GetComponent<VehicleWaypoint>() is not null;

        if (endOfChain)
        {
            HoldStill(vp);
            return;
        }

        var pos = tr.Position;
        targetVisible = !SightBlocked(pos, target.Position);

        if (targetVisible || targetIsWaypoint)
        {
            targetPoint = targetBody is not null ? target.Position + targetBody.Velocity : target.Position;
            if (targetIsWaypoint)
                AdvanceWaypoint(pos);
            else
                speed = initialSpeed;
        }
        else
            speed = initialSpeed;

        if (endOfChain)
        {
            HoldStill(vp);
            return;
        }
        target = this.target!;

        brakeTime = MathF.Max(0f, brakeTime - dt);

        float sqrDist = Vector3.DistanceSquared(pos, target.Position);
        close = sqrDist <= followDistance * followDistance && !targetIsWaypoint;

        var toAim = targetPoint - pos;
        dirToTarget = toAim.LengthSquared() > 0f ? Vector3.Normalize(toAim) : Vector3.Zero;
        lookDot = Vector3.Dot(vp.forwardDir, dirToTarget);
        steerDot = Vector3.Dot(vp.rightDir, dirToTarget);

        float forwardSpeed = vp.localVelocity.Z;
        bool grounded = vp.groundedWheels > 0;
        if (MathF.Abs(forwardSpeed) < StuckSpeed && !close && grounded)
            stoppedTime += dt;
        else
            stoppedTime = 0f;

        if (stoppedTime > stopTimeReverse
            || (vp.velMag < StuckSpeed && lookDot < 0f)
            || (vp.velMag <= TurnAboutSpeed && lookDot < -0.8f))
        {
            if (reverseTime == 0f)
            {
                reverseTime = reverseAttemptTime;
                reverseAttempts++;
            }
        }

        if (reverseAttempts > resetReverseCount && resetReverseCount >= 0)
            ReverseReset();

        reverseTime = MathF.Max(0f, reverseTime - dt);
        bool reversing = reverseTime > 0f;

        vp.SetAccel(!close && (lookDot > 0f || forwardSpeed < 5f) && grounded && !reversing ? speed : 0f);

        float brake;
        if (reversing || brakeTime > 0f || (close && forwardSpeed > CloseStillSpeed))
            brake = brakeTime > 0f ? brakeTime * 0.2f : 1f;
        else
            brake = lookDot > 0f && lookDot < 0.5f && forwardSpeed > SharpTurnSpeed ? 0.5f - lookDot : 0f;
        vp.SetBrake(brake);

        vp.SetSteer(SteerInput(steerDot, sqrDist, reversing, close));

        float ebrake = close && forwardSpeed <= CloseStillSpeed ? 1f
            : lookDot <= 0f && vp.velMag > TurnAboutSpeed ? 1f
            : 0f;
        vp.SetEbrake(ebrake);
    }

    /// <summary>The steering input: straight towards the aim, squared when near it; counter-steer while backing up.</summary>
    public static float SteerInput(float steerDot, float sqrDistance, bool reversing, bool close)
    {
        if (reversing)
            return close ? 0f : -F.Sign(steerDot);
        float magnitude = sqrDistance > GentleSteerSqrDistance ? MathF.Abs(steerDot) : steerDot * steerDot;
        return magnitude * F.Sign(steerDot);
    }

    private void AdvanceWaypoint(Vector3 pos)
    {
        var wp = targetWaypoint;
        if (wp is null || Vector3.DistanceSquared(pos, target!.Position) > wp.radius * wp.radius)
            return;
        var next = wp.nextPoint;
        if (next is null || next.GameObject.IsDestroyed)
        {
            // An open chain ends here.
            endOfChain = true;
            return;
        }
        target = next.Transform;
        targetPrev = target;
        targetWaypoint = next;
        targetBody = null;
        prevSpeed = speed;
        speed = Mathx.Clamp01(next.speed * initialSpeed);
        // A stop marker (speed 0) has no ratio to brake by; the vehicle coasts to it.
        brakeTime = speed > 0f ? prevSpeed / speed : 0f;
        if (brakeTime <= 1f)
            brakeTime = 0f;
    }

    private bool SightBlocked(Vector3 from, Vector3 to)
    {
        if (viewBlockMask == 0)
            return false;
        var d = to - from;
        float length = d.Length();
        if (!(length > 0f))
            return false;
        Runtime.Physics.RaycastAll(from, d / length, sightHits, length, viewBlockMask, rb);
        for (int i = 0; i < sightHits.Count; i++)
        {
            var body = sightHits[i].Collider?.AttachedRigidbody;
            // The target's own shape is not in the way of seeing it.
            if (body is null || body != targetBody)
                return true;
        }
        return false;
    }

    private void HoldStill(VehicleParent vp)
    {
        vp.SetAccel(0f);
        vp.SetBrake(0f);
        vp.SetSteer(0f);
        vp.SetEbrake(1f);
    }

    private void RollOverCheck()
    {
        if (va is not null && va.rolledOver)
            rolledOverTime += Time.FixedDeltaTime;
        else
            rolledOverTime = 0f;
        // One reset at a time (a start while one waits is dropped): two would lift the vehicle twice.
        if (rolledOverTime > rollResetTime && rollResetTime >= 0f)
            StartRoutine(rotationReset);
    }

    // Made with the pursuer (at load), so no reset in play makes them.
    private readonly AtNextPhysicsStep reverseReset, rotationReset;

    public FollowAI()
    {
        reverseReset = new AtNextPhysicsStep(PlaceOnAim);
        rotationReset = new AtNextPhysicsStep(ResetRotation);
    }

    /// <summary>Given up backing out: set down on the aim at the start of the next physics step.</summary>
    public void ReverseReset()
    {
        reverseAttempts = 0;
        reverseTime = 0f;
        // Counting the stop from before the teleport would back it up again at once on arrival.
        stoppedTime = 0f;
        StartRoutine(reverseReset);
    }

    private void PlaceOnAim()
    {
        var forward = Vector3.UnitZ;
        var at = targetPoint;
        if (targetWaypoint?.nextPoint is { } next && target is not null && target.GameObject.GetComponent<VehicleWaypoint>() is not null)
        {
            var d = next.Transform.Position - targetPoint;
            if (d.LengthSquared() > 0f)
                forward = Vector3.Normalize(d);
        }
        else if (targetBody is not null && target is not null && !target.GameObject.IsDestroyed)
            at = ClearOf(target.Position, at, tr.Position, WorldUp());
        Place(at, Rot.LookRotation(forward, WorldUp()));
    }

    /// <summary>How near a chased vehicle a stuck reset may set this one down, metres: two car lengths.</summary>
    public const float ResetClearance = 8f;

    /// <summary>
    /// The aim moved out to <see cref="ResetClearance"/> from a chased vehicle standing at or near
    /// it, towards where this one was: set down on the aim itself it would land inside the other.
    /// </summary>
    internal static Vector3 ClearOf(Vector3 chased, Vector3 aim, Vector3 from, Vector3 up)
    {
        float rise = Vector3.Dot(aim - chased, up);
        var off = aim - chased - up * rise;
        if (off.LengthSquared() >= ResetClearance * ResetClearance)
            return aim;
        if (off.LengthSquared() < 0.25f)
            off = from - chased - up * Vector3.Dot(from - chased, up);
        if (off.LengthSquared() < 1e-6f)
            off = -Vector3.UnitZ;
        return chased + Vector3.Normalize(off) * ResetClearance + up * rise;
    }

    private void ResetRotation()
    {
        var yawOnly = Rot.Euler(0f, tr.EulerAngles.Y, 0f);
        Place(tr.Position + WorldUp(), yawOnly);
        rolledOverTime = 0f;
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        if (rb is not null)
        {
            rb.Position = position;
            rb.Rotation = rotation;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        else
            tr.SetPositionAndRotation(position, rotation);
    }

    private static Vector3 WorldUp() => GlobalControl.worldUpDir.LengthSquared() > 0f ? GlobalControl.worldUpDir : Vector3.UnitY;
}
