using System.Numerics;
using Engine.Rendering;

namespace Content.Shapes;

/// <summary>A wheel arch in a body mesh's own frame: the wheel's centre height and position along the body, and the arch radius.</summary>
public readonly record struct Arch(float Z, float Y, float Radius, float Depth);

/// <summary>
/// Moves the vertices of a finely gridded box into a vehicle's shape: bonnet and tail slopes, rounded
/// plan and tumblehome, cut wheel arches (the lower body), or a raked glasshouse (the cabin). Vertex
/// count and order are kept, so the mesh stays fine enough to dent.
/// </summary>
public static class BodySculpt
{
    public static void LowerBody(Mesh mesh, Vector3 centre, Vector3 size, BodyProfile p, ReadOnlySpan<Arch> arches)
    {
        var h = size * 0.5f;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var q = v[i] - centre;
            float u = Unit(q.X, h.X), y = Unit(q.Y, h.Y), w = Unit(q.Z, h.Z);
            float t = (y + 1f) * 0.5f;
            float nose = Smooth(1f - p.NoseLength, 1f, w), tail = Smooth(1f - p.TailLength, 1f, -w);
            q.Y -= (p.NoseDrop * nose + p.TailDrop * tail) * size.Y * t;
            // Corners pull in towards both ends, the bottom edge lifts a little there (bumper tuck).
            float end = Smooth(0.72f, 1f, MathF.Abs(w));
            q.Y += end * end * (1f - t) * size.Y * 0.12f;
            float across = 1f - p.PlanRound * end * end;
            across *= y > 0f ? 1f - p.Shoulder * y * y * y : 1f - p.Tuck * -y * -y * -y;
            if (p.Arches)
            {
                foreach (var a in arches)
                {
                    if (MathF.Abs(u) * h.X < h.X - a.Depth)
                        continue;
                    float dz = q.Z - a.Z;
                    if (MathF.Abs(dz) >= a.Radius)
                        continue;
                    float top = a.Y + MathF.Sqrt(a.Radius * a.Radius - dz * dz);
                    if (q.Y < top)
                        q.Y = MathF.Min(top, h.Y * 0.6f);
                }
            }
            q.X *= across;
            v[i] = q + centre;
        }
        Finish(mesh, v);
    }

    /// <summary>How far the body's top has fallen at a point along it (bonnet and tail slopes), in the body's frame.</summary>
    public static float TopDrop(float z, Vector3 centre, Vector3 size, BodyProfile p)
    {
        float w = Unit(z - centre.Z, size.Z * 0.5f);
        return (p.NoseDrop * Smooth(1f - p.NoseLength, 1f, w) + p.TailDrop * Smooth(1f - p.TailLength, 1f, -w)) * size.Y;
    }

    /// <summary>Lays trim that sits on the body's top (a stripe) onto the sloped bonnet and tail.</summary>
    public static void FollowTop(Mesh mesh, Vector3 offset, Vector3 bodyCentre, Vector3 bodySize, BodyProfile p)
    {
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
            v[i].Y -= TopDrop(v[i].Z + offset.Z, bodyCentre, bodySize, p);
        Finish(mesh, v);
    }

    public static void Glasshouse(Mesh mesh, Vector3 centre, Vector3 size, BodyProfile p)
    {
        var h = size * 0.5f;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var q = v[i] - centre;
            float u = Unit(q.X, h.X), y = Unit(q.Y, h.Y), w = Unit(q.Z, h.Z);
            float t = (y + 1f) * 0.5f;
            q.Z -= t * w * (w > 0f ? p.ScreenRake : p.RearRake) * h.Z;
            q.X *= 1f - p.Tumblehome * t;
            // A slight crown across the roof.
            q.Y += t * t * (1f - u * u) * h.Y * 0.08f;
            v[i] = q + centre;
        }
        Finish(mesh, v);
    }

    /// <summary>The roof's outline: half width, front and rear edge of the raked top (box frame).</summary>
    public static (float HalfWidth, float Front, float Rear) Roof(Vector3 size, BodyProfile p)
        => (size.X * 0.5f * (1f - p.Tumblehome), size.Z * 0.5f * (1f - p.ScreenRake), -size.Z * 0.5f * (1f - p.RearRake));

    /// <summary>Painted roof skin and window pillars over a glasshouse of this size (box frame, centred on it).</summary>
    public static Mesh RoofAndPillars(Vector3 size, BodyProfile p)
    {
        var b = new ShapeBuilder("roof and pillars");
        var h = size * 0.5f;
        var (rx, front, rear) = Roof(size, p);
        const float skin = 0.035f, pillar = 0.07f;
        Span<Vector3> c = stackalloc Vector3[8];
        // Roof panel, a little inside the top edges so the glass shows a frame.
        Corners(c, new Vector3(-rx - 0.012f, h.Y - 0.005f, rear - 0.01f), new Vector3(rx + 0.012f, h.Y + skin, front + 0.01f));
        b.Block(c);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // A pillars along the windscreen, C pillars along the rear window, a B pillar between the doors.
            Strut(b, new Vector3(side * (h.X + 0.006f), -h.Y, h.Z), new Vector3(side * (rx + 0.01f), h.Y, front), pillar, side);
            Strut(b, new Vector3(side * (h.X + 0.006f), -h.Y, -h.Z), new Vector3(side * (rx + 0.01f), h.Y, rear), pillar * 2.2f, side);
            float mid = (front + rear) * 0.5f;
            Strut(b, new Vector3(side * (h.X + 0.006f), -h.Y, mid), new Vector3(side * (rx + 0.01f), h.Y, mid), pillar, side);
        }
        return b.Build();
    }

    /// <summary>Windscreen and side windows standing just proud of a raked cab's upper half (box frame, centred on it).</summary>
    public static Mesh CabWindows(Vector3 size, BodyProfile p)
    {
        var b = new ShapeBuilder("cab windows");
        var h = size * 0.5f;
        const float proud = 0.012f, frame = 0.1f;
        // Heights on the cab's face, from the belt line to under the roof; the face leans back by the rake.
        float lo = h.Y * 0.05f, hi = h.Y * 0.85f;
        float RakeAt(float y) => (y + h.Y) / size.Y * p.ScreenRake * h.Z;
        float WidthAt(float y) => h.X * (1f - p.Tumblehome * (y + h.Y) / size.Y);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            bool x = (k & 1) != 0, y = (k & 2) != 0, z = (k & 4) != 0;
            float yy = y ? hi : lo;
            float wx = (WidthAt(yy) - frame) * (x ? 1f : -1f);
            c[k] = new Vector3(wx, yy, h.Z - RakeAt(yy) + (z ? proud : -proud));
        }
        b.Block(c);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (int k = 0; k < 8; k++)
            {
                bool x = (k & 1) != 0, y = (k & 2) != 0, z = (k & 4) != 0;
                float yy = y ? hi : lo;
                float front = h.Z - RakeAt(yy) - frame, back = front - size.Z * 0.45f;
                c[k] = new Vector3(side * (WidthAt(yy) + (x ? proud : -proud)), yy, z ? front : back);
            }
            b.Block(c);
        }
        return b.Build();
    }

    /// <summary>A flat bar of the given width (along z) lying on the glass between two points.</summary>
    private static void Strut(ShapeBuilder b, Vector3 from, Vector3 to, float width, float side)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        const float thick = 0.03f;
        for (int k = 0; k < 8; k++)
        {
            bool x = (k & 1) != 0, y = (k & 2) != 0, z = (k & 4) != 0;
            var p = y ? to : from;
            p.X += (x ? 1f : 0f) * thick * side;
            p.Z += (z ? 0.5f : -0.5f) * width;
            c[k] = p;
        }
        b.Block(c);
    }

    internal static void Corners(Span<Vector3> c, Vector3 min, Vector3 max)
    {
        for (int k = 0; k < 8; k++)
            c[k] = new Vector3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z);
    }

    private static void Finish(Mesh mesh, Vector3[] v)
    {
        mesh.Vertices = v;
        mesh.RecalculateNormals();
        mesh.MarkChanged();
    }

    private static float Unit(float q, float half) => half > 1e-5f ? Math.Clamp(q / half, -1f, 1f) : 0f;

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / MathF.Max(edge1 - edge0, 1e-5f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
