using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Game.Traffic;

namespace Content.City;

/// <summary>
/// The city's map: a flat plan of the streets and blocks high above the city on a layer only the
/// two map cameras see, the player's arrow, markers over the parked car and bike, and the cameras.
/// </summary>
public static class CityMap
{
    public const int Layer = 15;
    public const float PlaneHeight = 400f;
    /// <summary>Negative sizes turn the picture half a turn: with the cameras' half turn the map reads the right way up.</summary>
    public const float BigMapHeight = 60f;
    /// <summary>
    /// The plan is drawn at the layout's plan metres per city metre, so the big map's size range
    /// (-1200 to -200) runs from the whole city with room round it to a few blocks. It opens showing
    /// the whole city, with zoom left both ways; the mini-map shows this many city metres round the player
    /// (more in a city drawn smaller, see <see cref="CityLayout.MapMarkScale"/>).
    /// </summary>
    public const float MiniMapReach = 70f, BigMapSize = -CityLayout.OpeningMapHalf;
    public static readonly Vector4 Ground = new(0.16f, 0.2f, 0.18f, 1f), Road = new(0.78f, 0.78f, 0.74f, 1f), Block = new(0.34f, 0.36f, 0.4f, 1f);
    public static readonly Vector4 Arrow = new(1f, 0.85f, 0.1f, 1f), Marker = new(0.2f, 0.7f, 1f, 1f);

    /// <summary><paramref name="PlanScale"/>: plan metres per city metre.</summary>
    public sealed record Built(SceneObject Plane, Camera Mini, Camera Big, Template Icon, MoveMap Move, float PlanScale);

    public static Built Build(Runtime rt, CityLayout layout, params Transform[] marked)
    {
        float k = layout.PlanScale, mark = k * layout.MapMarkScale;
        var plane = rt.Scene.CreateObject("Map Plane", active: false);
        plane.Transform.Position = new Vector3(0f, PlaneHeight, 0f);
        Flat(plane, "map ground", Vector3.Zero, new Vector2(layout.MapGroundSize, layout.MapGroundSize) * k, Ground, 0f);
        var lines = layout.Lines;
        float span = lines[^1] - lines[0] + 2f * CityRoads.RoadHalfWidth;
        float w = 2f * CityRoads.RoadHalfWidth;
        for (int i = 0; i < lines.Count; i++)
        {
            Flat(plane, "map street", new Vector3(lines[i] * k, 0f, 0f), new Vector2(w, span) * k, Road, 2f);
            Flat(plane, "map street", new Vector3(0f, 0f, lines[i] * k), new Vector2(span, w) * k, Road, 2f);
        }
        float edge = CityRoads.RoadHalfWidth + 4f;
        for (int i = 0; i < lines.Count - 1; i++)
            for (int j = 0; j < lines.Count - 1; j++)
                Flat(plane, "map block", new Vector3((lines[i] + lines[i + 1]) * 0.5f * k, 0f, (lines[j] + lines[j + 1]) * 0.5f * k),
                    new Vector2(lines[i + 1] - lines[i] - 2f * edge, lines[j + 1] - lines[j] - 2f * edge) * k, Block, 1f);
        foreach (var t in marked)
        {
            var m = rt.Scene.CreateObject("map marker " + t.Name);
            m.Layer = Layer;
            Shape(m, new Vector3(7f, 0.5f, 7f) * mark, Vector3.Zero, Marker);
            var track = plane.AddComponent<MiniMap>();
            track.mapScale = k;
            track.mapPlane = plane.Transform;
            track.nextPlayer = m.Transform;
            track.Opponent = t;
        }

        var mini = MapCamera(rt, "Mini Map Camera", -MiniMapReach * mark, 256, 256);
        mini.Transform.Position = new Vector3(0f, PlaneHeight + GameUI.MiniMapHeight, 0f);
        var big = MapCamera(rt, "Big Map Camera", BigMapSize, 1024, 576);
        big.Transform.SetPositionAndRotation(new Vector3(0f, PlaneHeight + BigMapHeight, 0f), Rot.Euler(90f, 180f, 0f));
        big.FarClip = BigMapHeight + 20f;
        var move = plane.AddComponent<MoveMap>();
        move.bigMapView = big;
        move.dragLimit = new Vector2(layout.MapDragLimit, layout.MapDragLimit);
        move.Enabled = false;
        plane.SetActive(true);
        return new Built(plane, mini, big, Icon(mark), move, k);
    }

    /// <summary>
    /// The player's arrow, drawn in its own x-y plane: laid flat by the HUD's half-turned pitch, it points
    /// along the player's heading. <paramref name="size"/>: plan metres per metre of the arrow.
    /// </summary>
    public static Template Icon(float size) => new("Player Map Icon", root =>
    {
        root.Layer = Layer;
        Shape(root, new Vector3(6f, 9f, 0.5f) * size, new Vector3(0f, -1f, 0f) * size, Arrow);
        Shape(root, new Vector3(3f, 4f, 0.5f) * size, new Vector3(0f, 5f, 0f) * size, Arrow);
    });

    private static Camera MapCamera(Runtime rt, string name, float size, int width, int height)
    {
        var o = rt.Scene.CreateObject(name);
        o.Transform.Rotation = Rot.Euler(90f, 180f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        cam.NearClip = 0.5f;
        cam.FarClip = 40f;
        cam.Depth = -1f;
        cam.CullingMask = 1 << Layer;
        cam.BackgroundColor = Ground;
        cam.TargetTexture = new RenderTarget(width, height);
        return cam;
    }

    private static void Flat(SceneObject plane, string name, Vector3 at, Vector2 size, Vector4 color, float lift)
    {
        var o = plane.Runtime.Scene.CreateObject(name, plane.Transform);
        o.Layer = Layer;
        Shape(o, new Vector3(size.X, 0.1f, size.Y), at + new Vector3(0f, lift, 0f), color);
    }

    private static void Shape(SceneObject o, Vector3 size, Vector3 at, Vector4 color)
    {
        var part = o.Runtime.Scene.CreateObject(o.Name + " shape", o.Transform);
        part.Layer = Layer;
        part.Transform.LocalPosition = at;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = new Material(o.Name, Shaders.Unlit) { Color = color };
        r.CastShadows = false;
    }
}
