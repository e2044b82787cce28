using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Game.Vehicle.AI;

namespace Content.Levels;

/// <summary>Roads laid along a path of points, walls beside them and waypoint chains on them.</summary>
public static class RoadKit
{
    /// <summary>Road slabs sit this far above the ground so the two never fight for the same pixels.</summary>
    public const float RoadRaise = 0.03f;
    /// <summary>Extra length per slab so the outside of a bend has no gap.</summary>
    public const float SlabOverlap = 1.5f;

    /// <summary>
    /// A closed loop shaped like a rounded rectangle (a superellipse of <paramref name="exponent"/>;
    /// 2 is an ellipse, higher is squarer), <paramref name="count"/> points, anticlockwise from above.
    /// </summary>
    public static List<Vector3> Superellipse(Vector3 centre, float halfX, float halfZ, float exponent, int count)
    {
        var pts = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            float t = MathF.Tau * i / count;
            float c = MathF.Cos(t), s = MathF.Sin(t);
            float x = halfX * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 2f / exponent);
            float z = halfZ * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 2f / exponent);
            pts.Add(centre + new Vector3(x, 0f, z));
        }
        return pts;
    }

    /// <summary>Slabs from each point to the next; <paramref name="closed"/> joins the last to the first.</summary>
    public static void Road(Runtime rt, string name, IReadOnlyList<Vector3> points, float width, bool closed, Material material, int surface = LevelKit.Asphalt)
    {
        int n = closed ? points.Count : points.Count - 1;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var d = b - a;
            float length = d.Length();
            if (length < 0.01f)
                continue;
            var rot = Rot.LookRotation(d / length, Vector3.UnitY);
            var mid = (a + b) * 0.5f + new Vector3(0f, RoadRaise, 0f);
            LevelKit.Box(rt, $"{name} {i}", mid, new Vector3(width, 0.3f, length + SlabOverlap), rot, material, surface);
        }
    }

    /// <summary>Walls standing <paramref name="offset"/> metres either side of the path.</summary>
    public static void Walls(Runtime rt, string name, IReadOnlyList<Vector3> points, float offset, float height, Material material)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float length = d.Length();
            if (length < 0.01f)
                continue;
            var dir = d / length;
            var side = new Vector3(dir.Z, 0f, -dir.X);
            var rot = Rot.LookRotation(dir, Vector3.UnitY);
            var mid = (a + b) * 0.5f;
            foreach (float s in new[] { -1f, 1f })
                LevelKit.Box(rt, $"{name} {i}{(s < 0 ? "L" : "R")}", mid + side * (s * offset) + new Vector3(0f, height, 0f),
                    new Vector3(2f, height + 1f, length + 2f), rot, material, LevelKit.Dirt);
        }
    }

    /// <summary>A chain of markers on the points; <paramref name="speedAt"/> gives each its speed factor.</summary>
    public static VehicleWaypoint[] Waypoints(Runtime rt, string name, IReadOnlyList<Vector3> points, bool closed, Func<int, float> speedAt, float radius)
    {
        var chain = new VehicleWaypoint[points.Count];
        var parent = rt.Scene.CreateObject(name);
        for (int i = 0; i < points.Count; i++)
        {
            var o = rt.Scene.CreateObject($"{name} {i}", parent.Transform);
            o.Transform.Position = points[i] + new Vector3(0f, 0.5f, 0f);
            var w = o.AddComponent<VehicleWaypoint>();
            w.radius = radius;
            w.speed = speedAt(i);
            chain[i] = w;
        }
        for (int i = 0; i < chain.Length; i++)
            chain[i].nextPoint = i + 1 < chain.Length ? chain[i + 1] : closed ? chain[0] : null;
        return chain;
    }

    /// <summary>Turn sharpness at point i of a closed path (0 straight, 1 a right angle or more).</summary>
    public static float Bend(IReadOnlyList<Vector3> pts, int i, int span)
    {
        int n = pts.Count;
        var a = Vector3.Normalize(pts[i] - pts[(i - span + n) % n]);
        var b = Vector3.Normalize(pts[(i + span) % n] - pts[i]);
        return Mathx.Clamp01(1f - Vector3.Dot(a, b));
    }
}
