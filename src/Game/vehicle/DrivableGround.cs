using System.Numerics;
using Engine.Physics;

namespace Game.Vehicle;

/// <summary>
/// Finds the nearest spot a vehicle can be set down on: level enough to stand on, with room around
/// it, searched on rings round a point. The vehicle's own body is ignored throughout.
/// </summary>
public sealed class DrivableGround
{
    /// <summary>Steepest ground (degrees) that counts as drivable.</summary>
    public const float MaxSlopeDegrees = 8f;
    /// <summary>Ring spacing and count of the search, metres.</summary>
    public const float RingStep = 2.5f;
    public const int Rings = 16;
    public const int PerRing = 12;
    /// <summary>Height above the point the downward probes start from.</summary>
    public const float ProbeHeight = 12f;

    private static readonly float MinUp = MathF.Cos(MaxSlopeDegrees * MathF.PI / 180f);
    private readonly List<Collider> overlaps = new(16);

    /// <summary>
    /// The nearest drivable point to <paramref name="near"/> with a clear sphere of
    /// <paramref name="room"/> metres above it, accepted only where <paramref name="inside"/> agrees.
    /// </summary>
    public bool Find(PhysicsWorld physics, Vector3 near, float room, Rigidbody? ignore, int mask, Func<Vector3, bool>? inside, out Vector3 point)
    {
        for (int ring = 0; ring <= Rings; ring++)
        {
            int count = ring == 0 ? 1 : PerRing;
            float radius = ring * RingStep;
            for (int k = 0; k < count; k++)
            {
                float a = MathF.Tau * k / count + ring * 0.37f;
                var probe = near + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
                if (inside is not null && !inside(probe))
                    continue;
                if (Try(physics, probe, room, ignore, mask, out point))
                    return true;
            }
        }
        point = near;
        return false;
    }

    private bool Try(PhysicsWorld physics, Vector3 probe, float room, Rigidbody? ignore, int mask, out Vector3 point)
    {
        point = probe;
        var from = probe + new Vector3(0f, ProbeHeight, 0f);
        if (!physics.Raycast(from, -Vector3.UnitY, out var hit, ProbeHeight * 2f, mask, ignore))
            return false;
        if (hit.Normal.Y < MinUp || hit.Collider?.AttachedRigidbody is { IsKinematic: false })
            return false;
        // Room for the body: nothing but the vehicle itself within the sphere over the spot.
        var centre = hit.Point + new Vector3(0f, room + 0.3f, 0f);
        physics.OverlapSphere(centre, room, overlaps, mask);
        for (int i = 0; i < overlaps.Count; i++)
            if (ignore is null || overlaps[i].AttachedRigidbody != ignore)
            {
                overlaps.Clear();
                return false;
            }
        overlaps.Clear();
        point = hit.Point;
        return true;
    }
}
