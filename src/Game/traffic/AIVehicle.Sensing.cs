using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Traffic;

// The six obstacle rays and the blockage they report.
public sealed partial class AIVehicle
{
    /// <summary>Origin x, direction x and z, and reach of each ray, in units of the ray angle and length.</summary>
    private static readonly (float X, float Dx, float Dz, float Reach)[] Rays =
    [
        (-1f, -1f, 7f, 7f),
        (0f, 0f, 10f, 10f),
        (1f, 1f, 7f, 7f),
        (-1f, -3f, 6f, 6f),
        (0f, 0f, 0f, 0f),
        (1f, 3f, 6f, 6f),
    ];

    /// <summary>Beyond the vehicle's half width plus this (m) to either side a hit is beside the path, not in it.</summary>
    public const float CorridorMargin = 0.45f;
    /// <summary>The rays' steering correction is a nudge of at most this many degrees, never a swerve across the road.</summary>
    public const float MaxRaySteer = 30f;
    /// <summary>Lateral ray origins stay this far (m) inside the vehicle's sides.</summary>
    private const float OriginInset = 0.1f;

    /// <summary>The rear ray saw something within its reach behind the vehicle this frame.</summary>
    public bool rearBlocked;

    private void Sense(out float left, out float right, out bool anyHit)
    {
        left = right = 0f;
        anyHit = false;
        rearBlocked = false;
        var from = raycastPoint ?? Transform;
        float l = rayCastLentgh, a = rayCastAngle;
        // Every ray starts inside the vehicle's own body (which the cast ignores), at its centre
        // along the length: a ray that started at the bumper would begin inside a car touching it
        // and see nothing. Distances are still read from the ray point.
        float back = ReferenceEquals(from, Transform) ? 0f : MathF.Max(0f, from.LocalPosition.Z);
        var (halfWidth, halfLength) = HalfSize();
        float side = MathF.Min(1f, MathF.Max(0f, halfWidth - OriginInset));
        for (int i = 0; i < Rays.Length; i++)
        {
            var r = Rays[i];
            if (i == 4)
            {
                RearRay(from, back, halfLength, l);
                continue;
            }
            var dir = new Vector3(r.Dx * a, 0f, r.Dz * l);
            float reach = r.Reach * l;
            if (dir.LengthSquared() < 1e-12f || !float.IsFinite(reach) || reach <= 0f)
                continue;
            var origin = from.ToWorldPoint(new Vector3(r.X * side, 0f, -back));
            if (!Runtime.Physics.Raycast(origin, from.ToWorldDirection(dir), out var hit, reach + back, layerMask, body))
                continue;
            // Beside the path (a parked car, a pole, a walker on the pavement): not in the way.
            var local = Transform.ToLocalPoint(hit.Point);
            if (MathF.Abs(local.X) > halfWidth + CorridorMargin)
                continue;
            OnRayHit(i, hit, MathF.Max(0f, hit.Distance - back), ref left, ref right);
            anyHit = true;
        }
    }

    /// <summary>
    /// The rear ray looks back from the vehicle's middle past its tail by the rear reach; it is what
    /// stops a vehicle backing off into a wall or another car.
    /// </summary>
    private void RearRay(Transform from, float back, float halfLength, float l)
    {
        float reach = MathF.Abs(rayCastBackLentgh * l);
        if (!(reach > 0f) || !float.IsFinite(reach))
            return;
        var origin = from.ToWorldPoint(new Vector3(0f, 0f, -back));
        if (Runtime.Physics.Raycast(origin, from.ToWorldDirection(-Vector3.UnitZ), out _, halfLength + reach, layerMask, body))
            rearBlocked = true;
    }

    internal (float HalfWidth, float HalfLength) HalfSize()
    {
        if (GetComponent<BoxCollider>() is { } box)
            return (box.Size.X * 0.5f, box.Size.Z * 0.5f);
        return (1f, 2f);
    }

    private void OnRayHit(int ray, in RaycastHit hit, float d, ref float left, ref float right)
    {
        // Behind a car that stands at a signal or in its queue, or gives way at a junction, and
        // faces the same way: queue up (brake with it), which is no blockage to back away from.
        if (hit.Collider.Transform.Root.GameObject.GetComponent<AIVehicle>() is { } other
            && !ReferenceEquals(other, this)
            && Vector3.Dot(Transform.Forward, other.Transform.Forward) > 0.5f)
        {
            if (other.trafficStop || other.queued || other.yielding)
            {
                // Roll up to a short gap behind it, then stand in the queue.
                queued = true;
                if (d < FollowDistance(other, QueueGap))
                    AIBrake = true;
            }
            else if (d < FollowDistance(other, CentreBlockDistance))
            {
                // Close behind a vehicle going the same way: keep the gap, do not steer round it.
                AIBrake = true;
                following = true;
            }
            else if (vehicleSpeed > 10f)
                currentFwdSpeed -= 1f;
            return;
        }
        switch (ray)
        {
            case 0 or 3:
                left = 10f - d;
                if (vehicleSpeed > 10f)
                    currentFwdSpeed -= 1f;
                if (d < 0.5f)
                    Block(2f, 5f);
                break;
            case 2 or 5:
                right = d - 10f;
                if (vehicleSpeed > 10f)
                    currentFwdSpeed -= 1f;
                if (d < 0.5f)
                    Block(2.5f, 5f);
                break;
            case 1:
                if (d < CentreBlockDistance)
                    Block(5f, 10f);
                left = 5f;
                break;
        }
    }

    /// <summary>Bumper gap (m) a queue stands at.</summary>
    public const float QueueGap = 1.5f;
    /// <summary>Deceleration (m/s²) a driver plans its stop behind a slower vehicle with; the brakes give more.</summary>
    public const float PlannedDeceleration = 4f;

    /// <summary>The gap to keep behind a vehicle going the same way: the standing gap plus the distance to shed the closing speed.</summary>
    private float FollowDistance(AIVehicle other, float gap)
    {
        float closing = MathF.Max(0f, (vehicleSpeed - other.vehicleSpeed) / CityVehicleControl.SpeedUnit);
        return gap + closing * closing / (2f * PlannedDeceleration);
    }

    private void Block(float minWait, float maxWait)
    {
        if (waitingTime == 0f && !RearGear)
        {
            waitingTime = random.Range(minWait, maxWait);
            horn?.Play();
        }
        RearGear = true;
    }
}
