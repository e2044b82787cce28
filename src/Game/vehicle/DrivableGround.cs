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
    private Vector3 fwd = Vector3.UnitZ, side = Vector3.UnitX;
    private Vector2 half;

    /// <summary>Most the ground may rise or fall under the footprint, metres.</summary>
    public const float FootprintStep = 0.3f;

    /// <summary>
    /// The nearest drivable point to <paramref name="near"/>: level ground under the whole footprint
    /// (<paramref name="halfSize"/>: half the width and half the length, turned to
    /// <paramref name="forward"/>) and a clear sphere over it as wide as the footprint is long,
    /// accepted only where <paramref name="inside"/> agrees.
    /// </summary>
    public bool Find(PhysicsWorld physics, Vector3 near, Vector2 halfSize, Vector3 forward, Rigidbody? ignore, int mask, Func<Vector3, bool>? inside, out Vector3 point)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        fwd = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        side = new Vector3(fwd.Z, 0f, -fwd.X);
        half = halfSize;
        float room = MathF.Max(halfSize.X, halfSize.Y);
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

    private static bool Level(in RaycastHit hit)
        => hit.Normal.Y >= MinUp && hit.Collider?.AttachedRigidbody is not { IsKinematic: false };

    private bool Try(PhysicsWorld physics, Vector3 probe, float room, Rigidbody? ignore, int mask, out Vector3 point)
    {
        point = probe;
        var from = probe + new Vector3(0f, ProbeHeight, 0f);
        if (!physics.Raycast(from, -Vector3.UnitY, out var hit, ProbeHeight * 2f, mask, ignore))
            return false;
        if (!Level(hit))
            return false;
        // The whole footprint stands on it: corners and side middles at about the same height.
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                if (i == 0 && j == 0)
                    continue;
                var at = from + side * (half.X * i) + fwd * (half.Y * j);
                if (!physics.Raycast(at, -Vector3.UnitY, out var under, ProbeHeight * 2f, mask, ignore)
                    || !Level(under) || MathF.Abs(under.Point.Y - hit.Point.Y) > FootprintStep)
                    return false;
            }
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
