using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Vehicle.Drivetrain;

namespace Game.Vehicle.Stunts;

/// <summary>
/// Scores drifts, jumps and rotation stunts of the vehicle it sits on, tops up the engine's boost
/// for them, and keeps a one-line text of the stunt in progress for the HUD.
/// </summary>
public sealed class StuntDetect : Component
{
    public const float RadToDeg = 57.29578f;
    public const string CrashedText = "Crashed";
    /// <summary>Sideways speed (m/s) a grounded vehicle must exceed to keep a drift alive.</summary>
    public const float DriftSpeed = 5f;

    public Transform tr = null!;
    public Rigidbody? rb;
    public VehicleParent? vp;

    public bool detectDrift = true;
    public bool detectJump = true;
    public bool detectFlips = true;
    /// <summary>Engine whose boost is topped up; none gives no boost.</summary>
    public Motor? engine;

    public float score;
    public string stuntString = string.Empty;
    public string driftString = string.Empty;
    public string jumpString = string.Empty;
    public string flipString = string.Empty;

    public bool drifting;
    public float driftDist;
    public float driftScore;
    /// <summary>Remaining drift life in hundredths of a second.</summary>
    public float endDriftTime;

    public float jumpDist;
    /// <summary>Units of the drift and jump distances in the stunt texts (the HUD sets the player's).</summary>
    public Game.Frontend.UnitSystem units;
    public float jumpTime;
    public Vector3 jumpStart;

    // A vehicle placed in the air has not taken off: its drop onto the ground at spawn is no jump.
    private bool hasTakeOffPoint;
    // Where the body was after the last step, to tell a teleport from a flight.
    private Vector3 lastPosition;
    private float lastSpeed;

    /// <summary>Metres a step may carry the body past what its speed explains before it counts as a teleport.</summary>
    public const float TeleportSlack = 1f;

    public readonly List<Stunt> stunts = new(8);
    public readonly List<Stunt> doneStunts = new(8);

    // Live copies are reused between airborne phases.
    private readonly Stack<Stunt> pool = new(8);
    private readonly StuntText driftText = new();
    private readonly StuntText jumpText = new();
    private readonly StuntText flipText = new();
    private readonly StuntText fullText = new();

    protected override void OnStart()
    {
        tr = Transform;
        rb = GetComponent<Rigidbody>();
        vp = GetComponent<VehicleParent>();
        if (vp is null)
            Log.Warning($"{this}: no vehicle root on this object; no stunts are detected");
        jumpStart = tr.Position;
        lastPosition = jumpStart;
        hasTakeOffPoint = false;
    }

    /// <summary>
    /// Forgets the take-off point and voids the drift, jump and rotations in progress, unpaid: a
    /// vehicle put somewhere else (a reset, a respawn, a teleport) has not flown there.
    /// </summary>
    public void ClearTakeOff()
    {
        hasTakeOffPoint = false;
        jumpDist = 0f;
        jumpTime = 0f;
        jumpString = string.Empty;
        drifting = false;
        driftDist = 0f;
        driftScore = 0f;
        endDriftTime = 0f;
        driftString = string.Empty;
        ReleaseLive();
        flipString = string.Empty;
        stuntString = string.Empty;
        if (tr is not null)
        {
            jumpStart = tr.Position;
            lastPosition = jumpStart;
        }
    }

    /// <summary>True when the body moved further in the last step than its speed can carry it.</summary>
    private bool Teleported(float dt)
    {
        var pos = tr.Position;
        float speed = rb?.Velocity.Length() ?? 0f;
        float reach = MathF.Max(speed, lastSpeed) * dt * 2f + TeleportSlack;
        bool jumped = Vector3.DistanceSquared(pos, lastPosition) > reach * reach;
        lastPosition = pos;
        lastSpeed = speed;
        return jumped;
    }

    protected override void PhysicsStep()
    {
        if (vp is null)
            return;
        float t = Time.TimeScale * TimeMaster.inverseFixedTimeFactor;
        float dt = Time.FixedDeltaTime;
        if (Teleported(dt))
            ClearTakeOff();
        bool crashing = vp.crashing;

        if (detectDrift && !crashing)
            DriftStep(t, dt);
        else
        {
            drifting = false;
            driftDist = 0f;
            driftScore = 0f;
            driftString = string.Empty;
        }

        if (detectJump && !crashing)
            JumpStep(t, dt);
        else
        {
            jumpDist = 0f;
            jumpTime = 0f;
            jumpString = string.Empty;
        }

        if (detectFlips && !crashing)
            RotationStep(dt);
        else
        {
            VoidLive();
            flipString = string.Empty;
        }

        if (crashing)
            stuntString = CrashedText;
        else
        {
            fullText.Clear().Append(driftString).Append(jumpString);
            if (jumpString.Length > 0 && flipString.Length > 0)
                fullText.Append(" + ");
            stuntString = fullText.Append(flipString).Commit();
        }
    }

    private void DriftStep(float t, float dt)
    {
        float side = MathF.Abs(vp!.localVelocity.X);
        if (vp.groundedWheels > 0)
            endDriftTime = side > DriftSpeed ? StuntManager.driftConnectDelayStatic : MathF.Max(0f, endDriftTime - t);
        else
            endDriftTime = 0f;
        drifting = endDriftTime > 0f;

        if (endDriftTime <= 0f)
        {
            score += driftScore;
            driftDist = 0f;
            driftScore = 0f;
            driftString = string.Empty;
            return;
        }

        driftScore += StuntManager.driftScoreRateStatic * side * t;
        driftDist += vp.velMag * dt;
        driftString = driftText.Clear().Append("Drift: ").AppendN0(Game.Frontend.Units.Distance(driftDist, units)).Append(Game.Frontend.Units.DistanceSuffix(units)).Commit();
        if (engine is not null)
            engine.boost += StuntManager.driftBoostAddStatic * side * t * 0.0002f;
    }

    private void JumpStep(float t, float dt)
    {
        if (vp!.groundedWheels == 0)
        {
            if (!hasTakeOffPoint)
                return;
            jumpDist = Vector3.Distance(jumpStart, tr.Position);
            jumpTime += dt;
            jumpString = jumpText.Clear().Append("Jump: ").AppendN0(Game.Frontend.Units.Distance(jumpDist, units)).Append(Game.Frontend.Units.DistanceSuffix(units)).Commit();
            if (engine is not null)
                engine.boost += StuntManager.jumpBoostAddStatic * t * 0.01f;
            return;
        }

        float jump = jumpDist + jumpTime;
        score += jump * StuntManager.jumpScoreRateStatic;
        if (engine is not null)
            engine.boost += jump * StuntManager.jumpBoostAddStatic * t * 0.01f;
        jumpDist = 0f;
        jumpTime = 0f;
        jumpStart = tr.Position;
        jumpString = string.Empty;
        hasTakeOffPoint = true;
    }

    private void RotationStep(float dt)
    {
        if (vp!.groundedWheels == 0)
        {
            var axis = vp.localAngularVel;
            axis = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.Zero;
            var templates = StuntManager.stuntsStatic;
            for (int i = 0; i < templates.Length; i++)
            {
                var s = templates[i];
                if (s is not null && Vector3.Dot(axis, s.rotationAxis) >= s.precision && !HasLive(s.name))
                    stunts.Add(TakeCopy(s));
            }

            float turned = (rb?.AngularVelocity.Length() ?? 0f) * dt;
            for (int i = 0; i < stunts.Count; i++)
            {
                var s = stunts[i];
                if (Vector3.Dot(axis, s.rotationAxis) >= s.precision)
                    s.progress += turned;
                if (s.angleThreshold > 0f && s.progress * RadToDeg >= s.angleThreshold && !doneStunts.Contains(s))
                    doneStunts.Add(s);
            }

            flipText.Clear();
            for (int i = 0; i < doneStunts.Count; i++)
            {
                var s = doneStunts[i];
                if (i > 0)
                    flipText.Append(" + ");
                flipText.Append(s.name);
                if (s.progress * RadToDeg >= 2f * s.angleThreshold)
                    flipText.Append(" x").AppendInt(s.CompletedTurns);
            }
            flipString = flipText.Commit();
            return;
        }

        for (int i = 0; i < stunts.Count; i++)
        {
            var s = stunts[i];
            float degrees = s.progress * RadToDeg;
            score += degrees * s.scoreRate * s.CompletedTurns * s.multiplier;
            if (engine is not null)
                engine.boost += s.multiplier * s.boostAdd * degrees * 0.01f;
        }
        ReleaseLive();
        flipString = string.Empty;
    }

    private bool HasLive(string name)
    {
        for (int i = 0; i < stunts.Count; i++)
            if (stunts[i].name == name)
                return true;
        return false;
    }

    private Stunt TakeCopy(Stunt template)
    {
        if (!pool.TryPop(out var s))
            return new Stunt(template);
        s.CopyFrom(template);
        return s;
    }

    /// <summary>Drops the unfinished rotations; completed ones stay listed until the next landing clears them.</summary>
    private void VoidLive()
    {
        for (int i = 0; i < stunts.Count; i++)
            if (!doneStunts.Contains(stunts[i]))
                pool.Push(stunts[i]);
        stunts.Clear();
    }

    /// <summary>Ends the airborne phase's stunts: empties both lists and keeps the copies for reuse.</summary>
    private void ReleaseLive()
    {
        for (int i = 0; i < stunts.Count; i++)
            pool.Push(stunts[i]);
        stunts.Clear();
        doneStunts.Clear();
    }
}
