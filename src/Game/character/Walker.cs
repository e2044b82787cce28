using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Navigation;
using Engine.Physics;

namespace Game.Character;

/// <summary>
/// Walks a pedestrian along the pavements of the walkable surface: keeps to its lane across the
/// strip, turns at a pavement's end or corner onto the way that goes on longest, steps around
/// obstacles and other walkers, and turns back when the way is blocked. Its body is a dynamic
/// upright capsule, so a car can knock it; the root stands at the soles.
/// </summary>
public sealed class Walker : Component, ILocomotion
{
    public Rigidbody? body;
    /// <summary>The walker's own obstacle, which it does not step around.</summary>
    public NavObstacle? self;
    public float walkSpeed = 1.35f;
    /// <summary>Horizontal acceleration towards the wanted velocity (m/s²) and turning rate (degrees per second).</summary>
    public float acceleration = 4f, turnRate = 240f;
    /// <summary>How far ahead the pavement must go on (m); where it stops the walker turns.</summary>
    public float lookAhead = 1.2f;
    /// <summary>How far a new way is probed when turning (m), and the run below which it counts as a dead end (wider than a pavement).</summary>
    public float turnProbe = 8f, deadEnd = 5f;
    /// <summary>Obstacles nearer than this ahead (m) are stepped around, passing with this gap (m).</summary>
    public float avoidRange = 4f, passGap = 0.35f;
    /// <summary>Obstacles more than this above or below (m) are on another level.</summary>
    public float avoidHeight = 2.5f;
    public float radius = 0.3f;
    /// <summary>Where across its strip the walker keeps, from its left edge (0) to its right (1), and how fast it drifts there (m/s).</summary>
    public float lane = 0.6f, laneDrift = 0.4f;
    /// <summary>Off the pavement, the way back is searched this far (m).</summary>
    public float rejoinReach = 30f;
    /// <summary>Seconds held to a crawl before the walker gives up its way and turns back.</summary>
    public float stuckSeconds = 1.5f;
    public GameRandom random = GameRandom.Shared;

    public float Speed { get; private set; }
    /// <summary>The way the walker is going (unit, level); zero until its first step on the pavement.</summary>
    public Vector3 Heading => heading;
    public bool Grounded { get; private set; } = true;

    private const float ProbeStep = 0.5f, CrawlShare = 0.25f, FallSpeed = 2f;
    private Vector3 heading;
    private float stuck;

    protected override void OnStart() => body ??= GetComponent<Rigidbody>();

    // Set going again (a parked pedestrian given out anew): it picks its way afresh where it stands.
    protected override void OnEnabled()
    {
        heading = Vector3.Zero;
        stuck = 0f;
        Speed = 0f;
    }

    protected override void PhysicsStep()
    {
        if (body is null || body.IsKinematic)
        {
            Speed = 0f;
            return;
        }
        var nav = Runtime.Nav;
        var feet = Transform.Position;
        var wanted = Vector3.Zero;
        if (nav.IsWalkable(feet))
        {
            if (heading == Vector3.Zero)
                heading = FirstHeading(nav, feet);
            if (stuck > stuckSeconds)
            {
                heading = -heading;
                stuck = 0f;
            }
            else if (!nav.IsWalkable(feet + heading * lookAhead))
                heading = Turn(nav, feet);
            wanted = Steer(nav, feet);
        }
        else if (nav.NearestPoint(feet, rejoinReach, out var back))
        {
            // Pushed off (or spawned at an edge): straight back onto the pavement.
            var to = back - feet;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-4f)
                wanted = Vector3.Normalize(to) * walkSpeed;
        }
        Move(wanted);
    }

    private void Move(Vector3 wanted)
    {
        var vel = body!.Velocity;
        var flat = Mathx.MoveTowards(new Vector3(vel.X, 0f, vel.Z), wanted, acceleration * Time.DeltaTime);
        body.Velocity = new Vector3(flat.X, vel.Y, flat.Z);
        body.AngularVelocity = Vector3.Zero;
        Speed = flat.Length();
        Grounded = MathF.Abs(vel.Y) < FallSpeed;
        float want = wanted.Length();
        stuck = want > 0f && Speed < want * CrawlShare ? stuck + Time.DeltaTime : 0f;
        if (want > 0.01f)
            body.Rotation = Rot.RotateTowards(body.Rotation, Rot.LookRotation(wanted / want, Vector3.UnitY), turnRate * Time.DeltaTime);
    }

    /// <summary>Along the longest way the pavement goes from here, either sense.</summary>
    private Vector3 FirstHeading(NavSurface nav, Vector3 feet)
    {
        var best = Vector3.UnitZ;
        float bestRun = -1f;
        for (int i = 0; i < 4; i++)
        {
            var d = i switch { 0 => Vector3.UnitZ, 1 => Vector3.UnitX, 2 => -Vector3.UnitZ, _ => -Vector3.UnitX };
            float run = Run(nav, feet, d) + random.Value * ProbeStep;
            if (run > bestRun)
            {
                bestRun = run;
                best = d;
            }
        }
        return best;
    }

    /// <summary>At the end of the way: the side that goes on longest, or back if both are dead ends.</summary>
    private Vector3 Turn(NavSurface nav, Vector3 feet)
    {
        var right = Vector3.Cross(Vector3.UnitY, heading);
        float r = Run(nav, feet, right), l = Run(nav, feet, -right);
        if (MathF.Max(r, l) < deadEnd)
            return -heading;
        if (MathF.Abs(r - l) < ProbeStep)
            return random.Value < 0.5f ? right : -right;
        return r > l ? right : -right;
    }

    /// <summary>How far (m, up to the probe length) the pavement goes on from a point in a direction.</summary>
    private float Run(NavSurface nav, Vector3 from, Vector3 dir)
    {
        for (float d = ProbeStep; d <= turnProbe; d += ProbeStep)
            if (!nav.IsWalkable(from + dir * d))
                return d - ProbeStep;
        return turnProbe;
    }

    /// <summary>The heading at walking pace, bent sideways around the most pressing obstacle ahead, else towards the lane.</summary>
    private Vector3 Steer(NavSurface nav, Vector3 feet)
    {
        var right = Vector3.Cross(Vector3.UnitY, heading);
        float side = 0f, press = 0f;
        bool blocked = false;
        for (int i = 0; i < nav.ObstacleCount; i++)
        {
            var o = nav.Obstacle(i);
            if (ReferenceEquals(o, self))
                continue;
            var to = o.Position - feet;
            if (MathF.Abs(to.Y) > avoidHeight)
                continue;
            float along = Vector3.Dot(to, heading), lateral = Vector3.Dot(to, right);
            float need = o.Radius + radius + passGap;
            if (along < -radius || along > avoidRange || MathF.Abs(lateral) >= need)
                continue;
            // Pass on the side away from it, or on the other if that side is off the pavement.
            float s = lateral > 0f ? -1f : 1f;
            float shift = need - MathF.Abs(lateral);
            if (!nav.IsWalkable(feet + right * (s * shift)))
            {
                s = -s;
                shift = need + MathF.Abs(lateral);
                if (!nav.IsWalkable(feet + right * (s * shift)))
                {
                    blocked = along > 0f;
                    continue;
                }
            }
            // Sideways speed that clears it by the time it is reached.
            float sideways = MathF.Min(walkSpeed, shift * walkSpeed / MathF.Max(along, ProbeStep));
            if (sideways > press)
            {
                press = sideways;
                side = s * sideways;
            }
        }
        if (blocked && press == 0f)
        {
            heading = -heading;
            return heading * walkSpeed;
        }
        var wanted = heading * walkSpeed + (press > 0f ? right * side : LaneCorrection(nav, feet, right));
        return Mathx.ClampMagnitude(wanted, walkSpeed);
    }

    /// <summary>Drift towards the lane across the strip the walker goes along (one whose long side lies along the heading).</summary>
    private Vector3 LaneCorrection(NavSurface nav, Vector3 feet, Vector3 right)
    {
        bool alongX = MathF.Abs(heading.X) > MathF.Abs(heading.Z);
        for (int i = 0; i < nav.AreaCount; i++)
        {
            var a = nav.Area(i);
            if (!a.ContainsXZ(feet))
                continue;
            float length = alongX ? a.MaxX - a.MinX : a.MaxZ - a.MinZ;
            float width = alongX ? a.MaxZ - a.MinZ : a.MaxX - a.MinX;
            if (length <= width)
                continue;
            float min = alongX ? a.MinZ : a.MinX, max = alongX ? a.MaxZ : a.MaxX;
            // The right-hand edge is the one the walker's right points to.
            bool rightIsMax = (alongX ? right.Z : right.X) > 0f;
            float target = rightIsMax ? min + lane * width : max - lane * width;
            target = Mathx.Clamp(target, min + radius, max - radius);
            float current = alongX ? feet.Z : feet.X;
            float drift = Mathx.Clamp(target - current, -laneDrift, laneDrift);
            return alongX ? new Vector3(0f, 0f, drift) : new Vector3(drift, 0f, 0f);
        }
        return Vector3.Zero;
    }
}
