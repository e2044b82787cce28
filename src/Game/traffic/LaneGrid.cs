using System.Numerics;

namespace Game.Traffic;

/// <summary>
/// Every city vehicle's footprint in a square grid, rebuilt once a step: what a far vehicle looks
/// through for the car ahead in its lane, without a ray. Arrays are kept and only grow, so a
/// steady step allocates nothing.
/// </summary>
public sealed class LaneGrid
{
    /// <summary>Side (m) of a grid cell.</summary>
    public const float CellSize = 16f;
    /// <summary>Beyond both half widths plus this (m) to the side a vehicle is in another lane.</summary>
    public const float LaneMargin = 0.3f;
    private const int Buckets = 4096;

    /// <summary>The nearest vehicle ahead: bumper gap (m), its speed (m/s), whether it goes the same way and stands held by the road.</summary>
    public struct Obstacle
    {
        public float Gap, Speed;
        public bool SameWay, Held;
        public AIVehicle Vehicle;
    }

    private struct Entry
    {
        public AIVehicle Vehicle;
        public Vector3 Position, Forward;
        public float HalfWidth, HalfLength, Speed;
        /// <summary>Half the footprint's diagonal: no extent of it, however turned, is longer.</summary>
        public float Radius;
        public bool Held;
        public int Next;
    }

    private readonly int[] heads = new int[Buckets];
    private Entry[] entries = new Entry[256];
    private int count;

    public int Count => count;

    /// <summary>Puts every enabled vehicle of the list in its cell.</summary>
    public void Rebuild(List<AIVehicle> vehicles)
    {
        Array.Fill(heads, -1);
        if (entries.Length < vehicles.Count)
            entries = new Entry[Math.Max(vehicles.Count, entries.Length * 2)];
        count = 0;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (v.GameObject.IsDestroying)
                continue;
            var t = v.Transform;
            var (w, l) = v.IsFar ? v.Far!.HalfSize : v.HalfSize();
            var p = t.Position;
            int b = Bucket(Cell(p.X), Cell(p.Z));
            entries[count] = new Entry
            {
                Vehicle = v,
                Position = p,
                Forward = t.Forward,
                HalfWidth = w,
                HalfLength = l,
                Radius = MathF.Sqrt(w * w + l * l),
                Speed = v.vehicleSpeed / CityVehicleControl.SpeedUnit,
                Held = TrafficCensus.Held(v),
                Next = heads[b],
            };
            heads[b] = count++;
        }
    }

    /// <summary>
    /// The nearest vehicle whose footprint lies in the corridor of this one's width straight ahead,
    /// within <paramref name="reach"/> of its front.
    /// </summary>
    public bool Ahead(AIVehicle self, Vector3 position, Vector3 forward, float halfWidth, float halfLength, float reach, out Obstacle found)
    {
        found = default;
        found.Gap = float.PositiveInfinity;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var far = position + forward * (halfLength + reach);
        float margin = halfWidth + 3f;
        int x0 = Cell(MathF.Min(position.X, far.X) - margin), x1 = Cell(MathF.Max(position.X, far.X) + margin);
        int z0 = Cell(MathF.Min(position.Z, far.Z) - margin), z1 = Cell(MathF.Max(position.Z, far.Z) + margin);
        for (int cx = x0; cx <= x1; cx++)
            for (int cz = z0; cz <= z1; cz++)
                for (int i = heads[Bucket(cx, cz)]; i >= 0; i = entries[i].Next)
                {
                    ref var e = ref entries[i];
                    if (ReferenceEquals(e.Vehicle, self))
                        continue;
                    var d = e.Position - position;
                    float along = Vector3.Dot(d, forward);
                    if (along <= 0f)
                        continue;
                    // Out of reach or of the corridor whichever way it is turned: most of a cell's vehicles.
                    if (along - halfLength - e.Radius > MathF.Min(reach, found.Gap)
                        || MathF.Abs(Vector3.Dot(d, right)) > halfWidth + e.Radius + LaneMargin)
                        continue;
                    // The other footprint's extent along this heading and across it.
                    float cos = MathF.Abs(Vector3.Dot(e.Forward, forward)), sin = MathF.Abs(Vector3.Dot(e.Forward, right));
                    float alongExtent = cos * e.HalfLength + sin * e.HalfWidth;
                    float sideExtent = sin * e.HalfLength + cos * e.HalfWidth;
                    if (MathF.Abs(Vector3.Dot(d, right)) > halfWidth + sideExtent + LaneMargin)
                        continue;
                    float gap = along - halfLength - alongExtent;
                    if (gap > reach || gap >= found.Gap)
                        continue;
                    found.Gap = gap;
                    found.Speed = e.Speed;
                    found.SameWay = Vector3.Dot(e.Forward, forward) > 0.5f;
                    found.Held = e.Held;
                    found.Vehicle = e.Vehicle;
                }
        return found.Gap <= reach;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    // Cells of a large city wrap onto the table; the distance checks sort out the rest.
    private static int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (Buckets - 1));
}
