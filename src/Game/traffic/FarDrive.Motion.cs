using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Game.Traffic;

// Far driving: the driver's own graph steps (way choice, signals, junction claims), a speed held
// under the cruise, turn, stop-line and car-ahead limits, and the body placed at its next pose.
public sealed partial class FarDrive
{
    /// <summary>Speeding up (m/s²) towards the limit.</summary>
    public const float Acceleration = 2f;
    /// <summary>The firmest stop (m/s²), for a signal that changes late or a car that appears close.</summary>
    public const float HardDeceleration = 7f;
    /// <summary>Tightest turn (m): the heading turns no faster than speed over this radius.</summary>
    public const float MinTurnRadius = 5f;
    /// <summary>The front stops this far (m) short of the stop node, well inside the node's reach.</summary>
    public const float StopShort = 5f;
    /// <summary>How far ahead (m) of its front the vehicle looks for the car ahead.</summary>
    public const float LookAhead = 40f;
    /// <summary>Behind a held car closer than this (m) the vehicle stands in its queue.</summary>
    public const float QueueReach = 10f;
    /// <summary>Rise or fall (m/s) towards the ride height over the road.</summary>
    public const float ClimbRate = 2f;

    private LaneGrid? lanes;
    private float groundY;
    private bool groundKnown;
    private float yawRate;

    /// <summary>The lanes this vehicle looks for the car ahead in; set by the chooser.</summary>
    public LaneGrid? Lanes { get => lanes; set => lanes = value; }

    protected override void PhysicsStep()
    {
        if (!far || driver is null || body is null)
            return;
        if (driver.vehicleStatus != VehicleStatus.AI)
        {
            GoNear();
            return;
        }
        float dt = Time.FixedDeltaTime;
        var d = driver;
        var before = d.currentNode;
        d.trafficStop = d.yielding = d.queued = d.following = false;
        d.AIBrake = false;
        d.currentFwdSpeed = d.forwardSpeed;
        d.AIControl();
        if (!ReferenceEquals(d.currentNode, before))
            FindGround();
        float limit = Limit(d, out float bearing);
        speed = speed < limit ? MathF.Min(limit, speed + Acceleration * dt) : MathF.Max(limit, speed - HardDeceleration * dt);
        d.vehicleSpeed = speed * CityVehicleControl.SpeedUnit;
        Move(bearing, dt);
        d.RemoveIfStuck(dt);
    }

    /// <summary>The highest speed (m/s) allowed now, and the bearing (degrees) of the lane point it steers for.</summary>
    private float Limit(AIVehicle d, out float bearing)
    {
        bearing = 0f;
        var next = d.nextNode;
        if (next is null || next.IsDestroyed)
            return 0f;
        var local = Transform.ToLocalPoint(TurnTarget(d, next));
        bearing = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
        d.targetAngle = Mathx.Clamp(bearing, -65f, 65f);
        float limit = d.Turning() ? MathF.Min(cruiseSpeed, turnSpeed) : cruiseSpeed;
        if (d.AIBrake && d.currentNode is { } held)
            limit = MathF.Min(limit, StopBefore(d, held, HardDeceleration));
        else if (d.PartsOf(next).Node is { } n && n.trafficMode != TrafficMode.Go && d.FacesSignal(n))
            limit = MathF.Min(limit, StopBefore(d, next, AIVehicle.PlannedDeceleration));
        return MathF.Min(limit, CarAhead(d));
    }

    /// <summary>
    /// Where to steer for: the lane point of the next node, but inside a junction first the corner
    /// where the lane in meets the lane out, so a turn is an arc within the crossing rather than a
    /// straight cut over the kerb towards the far node.
    /// </summary>
    private Vector3 TurnTarget(AIVehicle d, SceneObject next)
    {
        var exit = d.LanePoint(next);
        if (d.currentNode is not { } junction || d.lastNode is not { } entry || d.PartsOf(junction).Ways is null)
            return exit;
        var centre = junction.Transform.Position;
        var dIn = Flat(centre - entry.Transform.Position);
        var dOut = Flat(next.Transform.Position - centre);
        float cross = Cross(dIn, dOut);
        if (MathF.Abs(cross) < 0.3f)
            return exit;
        var a = centre + Right(dIn) * d.widthDistance;
        var b = centre + Right(dOut) * d.widthDistance;
        var corner = a + dIn * (Cross(b - a, dOut) / cross);
        corner.Y = exit.Y;
        return Vector3.Dot(corner - Transform.Position, dIn) > MinTurnRadius ? corner : exit;
    }

    private static float Cross(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    private static Vector3 Right(Vector3 along) => new(along.Z, 0f, -along.X);

    /// <summary>The speed from which the vehicle still stops with its front <see cref="StopShort"/> before the node.</summary>
    private float StopBefore(AIVehicle d, SceneObject node, float deceleration)
    {
        var front = (d.raycastPoint ?? Transform).Position;
        float room = Vector3.Dot(d.LanePoint(node) - front, Flat(Transform.Forward)) - StopShort;
        return room > 0f ? MathF.Sqrt(2f * deceleration * room) : 0f;
    }

    /// <summary>The speed that keeps the gap to the car ahead in the lane; marks the queue and the following.</summary>
    private float CarAhead(AIVehicle d)
    {
        if (lanes is null)
            return float.PositiveInfinity;
        if (!lanes.Ahead(d, Transform.Position, Flat(Transform.Forward), halfWidth, halfLength, LookAhead, out var ahead))
            return float.PositiveInfinity;
        float room = MathF.Max(0f, ahead.Gap - AIVehicle.QueueGap);
        float other = ahead.SameWay ? ahead.Speed : 0f;
        if (ahead.SameWay && ahead.Held && ahead.Gap < QueueReach)
            d.queued = true;
        else if (ahead.Gap < AIVehicle.CentreBlockDistance)
            d.following = true;
        return MathF.Sqrt(other * other + 2f * AIVehicle.PlannedDeceleration * room);
    }

    /// <summary>
    /// Turns the heading towards the bearing no faster than the tightest turn allows, and places the
    /// body at the new pose by the end of the step: upright, at ride height.
    /// </summary>
    private void Move(float bearing, float dt)
    {
        var fwd = Flat(Transform.Forward);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float maxTurn = speed / MinTurnRadius * dt;
        float turn = Mathx.Clamp(bearing * Mathx.Deg2Rad, -maxTurn, maxTurn);
        float mid = yaw + turn * 0.5f;
        var pos = Transform.Position;
        float dy = groundKnown ? Mathx.Clamp(groundY + rideHeight - pos.Y, -ClimbRate * dt, ClimbRate * dt) : 0f;
        var step = new Vector3(MathF.Sin(mid) * speed * dt, dy, MathF.Cos(mid) * speed * dt);
        yawRate = turn / dt;
        body!.PlaceKinematic(pos + step, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + turn));
    }

    /// <summary>The road height under the vehicle: one ray down, cast when it goes far and at each node.</summary>
    private void FindGround()
    {
        int mask = control is { wheels.Length: > 0 } c ? c.wheels[0].collider.LayerMask : Layers.AllMask;
        var origin = Transform.Position + Vector3.UnitY * 2f;
        if (Runtime.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 2f + rideHeight + 3f, mask, body))
        {
            groundY = hit.Point.Y;
            groundKnown = true;
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.UnitZ;
    }
}
