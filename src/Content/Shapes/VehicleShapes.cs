using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Content.Shapes;

/// <summary>
/// Shapes a built vehicle (a driving template or a shop display model) in place: the body boxes become
/// sculpted fine grids with the vehicle's profile and its wheel arches, a glass cabin gets a painted
/// roof and pillars, plain wheels get tyres and spoked rims, and paint, rims and glass a clear coat.
/// Object names, materials and colliders are left as they are, so paint, damage, lamps and doors
/// still find their parts.
/// </summary>
public static class VehicleShapes
{
    /// <summary>Grid cell of a shaped body part, metres: fine enough for arches and dents to show.</summary>
    public const float Cell = 0.12f;
    public const string GlossProperty = "_Glossiness";
    public const float PaintGloss = 0.65f, GlassGloss = 0.9f, RimGloss = 0.45f;
    private static readonly string[] LowerBodyNames = ["Body", "Hull"];
    private static readonly string[] CabinNames = ["Cabin", "Cab"];

    public static void Apply(SceneObject root, string? id)
    {
        var profile = BodyProfile.For(id);
        var arches = Arches(root);
        var local = new Arch[arches.Count];
        foreach (var child in root.Transform.Children)
        {
            var o = child.GameObject;
            if (o.GetComponent<MeshRenderer>() is not { Mesh: { } mesh } r)
                continue;
            if (Is(LowerBodyNames, o.Name))
            {
                Bounds(mesh, out var centre, out var size);
                FollowBody(root, child.LocalPosition + centre, size, profile);
                for (int i = 0; i < arches.Count; i++)
                    local[i] = arches[i] with { Z = arches[i].Z - child.LocalPosition.Z, Y = arches[i].Y - child.LocalPosition.Y };
                r.Mesh = Sculpted(o, mesh, "body", profile, local, static (g, c, s, p, a) => BodySculpt.LowerBody(g, c, s, p, a));
                Gloss(r.Material, PaintGloss);
            }
            else if (Is(CabinNames, o.Name))
            {
                Bounds(mesh, out var centre, out var size);
                r.Mesh = Sculpted(o, mesh, "cabin", profile, [], static (g, c, s, p, _) => BodySculpt.Glasshouse(g, c, s, p));
                bool glass = r.Material is { } m && m.BaseColor.X + m.BaseColor.Y + m.BaseColor.Z < 1f;
                Gloss(r.Material, glass ? GlassGloss : PaintGloss);
                if (glass)
                    Frame(o, centre, size, profile);
                else
                    Glaze(o, centre, size, profile);
            }
            else if (o.Name == "Cargo Box")
                r.Mesh = Sculpted(o, mesh, "cargo", BodyProfile.Plain with { NoseDrop = 0f, TailDrop = 0f, Arches = false }, [],
                    static (g, c, s, p, a) => BodySculpt.LowerBody(g, c, s, p, a));
        }
        Wheels(root);
    }

    /// <summary>A part name from the list, in any case (the city's own cars name theirs in lower case).</summary>
    private static bool Is(string[] names, string name)
    {
        foreach (var n in names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>Trim laid along the top of the body (a display model's stripe) follows its slopes.</summary>
    private static void FollowBody(SceneObject root, Vector3 bodyCentre, Vector3 bodySize, BodyProfile p)
    {
        if (root.Transform.Find("Stripe") is not { } stripe || stripe.GameObject.GetComponent<MeshRenderer>() is not { Mesh: { } m } r)
            return;
        var grid = Grid(m, out _, out _);
        BodySculpt.FollowTop(grid, stripe.LocalPosition, bodyCentre, bodySize, p);
        r.Mesh = grid;
    }

    /// <summary>The clear coat of a shared paint material (the menu's, garage's and levels' paint).</summary>
    public static void Gloss(Material? m, float gloss)
    {
        if (m is not null && m.Shader == Shaders.Lit)
            m.SetFloat(GlossProperty, gloss);
    }

    /// <summary>A fine grid of the mesh's bounding box (or the mesh itself when it already is one).</summary>
    private static Mesh Grid(Mesh mesh, out Vector3 centre, out Vector3 size)
    {
        Bounds(mesh, out centre, out size);
        return IsGrid(mesh) ? mesh : MeshBuilder.SubdividedBox(size, Cell, centre);
    }

    /// <summary>A plain box has 24 corners; a finer mesh is already a grid (the dentable body), shaped as it is.</summary>
    private static bool IsGrid(Mesh mesh) => mesh.VertexCount > 24;

    private static void Bounds(Mesh mesh, out Vector3 centre, out Vector3 size)
    {
        var (min, max) = mesh.ComputeBounds();
        centre = (min + max) * 0.5f;
        size = max - min;
    }

    private delegate void Sculpt(Mesh grid, Vector3 centre, Vector3 size, BodyProfile profile, Arch[] arches);

    /// <summary>
    /// The part's grid, sculpted: a grid of its own is shaped in place; a shared grid or a plain box
    /// becomes the sculpted grid that every part of the same shape, profile and arches shares.
    /// </summary>
    private static Mesh Sculpted(SceneObject part, Mesh mesh, string kind, BodyProfile profile, Arch[] arches, Sculpt sculpt)
    {
        Bounds(mesh, out var centre, out var size);
        bool grid = IsGrid(mesh);
        var shared = grid ? ShapedMeshes.KeyOf(part.Runtime, mesh) : null;
        if (grid && shared is null)
        {
            sculpt(mesh, centre, size, profile, arches);
            return mesh;
        }
        // A grid every vehicle of the size shares (the dentable body's) stays as built: it is sculpted in a copy.
        var key = shared is null
            ? ShapedMeshes.Key(kind, centre, size, profile, string.Join(";", arches))
            : ShapedMeshes.Key(kind, shared, profile, string.Join(";", arches));
        return ShapedMeshes.Get(part.Runtime, key, (from: shared is null ? null : mesh, centre, size, profile, arches, sculpt), static s =>
        {
            var shaped = s.from?.Clone() ?? MeshBuilder.SubdividedBox(s.size, Cell, s.centre);
            s.sculpt(shaped, s.centre, s.size, s.profile, s.arches);
            return shaped;
        });
    }

    /// <summary>Roof and pillars in the body's paint over a glass cabin; a display model's own roof slab is reshaped to the raked top.</summary>
    private static void Frame(SceneObject cabin, Vector3 centre, Vector3 size, BodyProfile p)
    {
        var scene = cabin.Runtime.Scene;
        var paint = PaintOf(cabin.Transform.Parent);
        if (cabin.Transform.Find("Roof") is { } roof && roof.GameObject.GetComponent<MeshRenderer>() is { } rr)
        {
            rr.Enabled = false;
            paint = rr.Material ?? paint;
        }
        if (paint is null)
            return;
        var o = scene.CreateObject("Roof Pillars", cabin.Transform);
        o.Layer = cabin.Layer;
        o.Transform.LocalPosition = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ShapedMeshes.Get(cabin.Runtime, ShapedMeshes.Key("roof", size, p), (size, p), static s => BodySculpt.RoofAndPillars(s.size, s.p));
        r.Material = paint;
        r.CastShadows = true;
    }

    /// <summary>A painted cab (the truck's) gets a windscreen and side windows of glass.</summary>
    private static void Glaze(SceneObject cab, Vector3 centre, Vector3 size, BodyProfile p)
    {
        var o = cab.Runtime.Scene.CreateObject("Cab Glass", cab.Transform);
        o.Layer = cab.Layer;
        o.Transform.LocalPosition = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ShapedMeshes.Get(cab.Runtime, ShapedMeshes.Key("cab glass", size, p), (size, p), static s => BodySculpt.CabWindows(s.size, s.p));
        var glass = new Material(cab.Name + " glass") { Color = new Vector4(0.1f, 0.13f, 0.17f, 1f) };
        Gloss(glass, GlassGloss);
        r.Material = glass;
    }

    /// <summary>The material on the lower body: the paint the roof shares.</summary>
    private static Material? PaintOf(Transform? root)
    {
        if (root is null)
            return null;
        foreach (var child in root.Children)
            if (Is(LowerBodyNames, child.Name) && child.GameObject.GetComponent<MeshRenderer>() is { Material: { } m })
                return m;
        return null;
    }

    /// <summary>Wheel centres along the vehicle (root frame) with their arch radius: the template's tyres or the display model's wheels.</summary>
    private static List<Arch> Arches(SceneObject root)
    {
        var list = new List<Arch>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!IsTyre(r) || r.Mesh is null)
                continue;
            var (min, max) = r.Mesh.ComputeBounds();
            float radius = MathF.Max(max.Y - min.Y, MathF.Min(max.Z - min.Z, max.X - min.X)) * 0.5f;
            float width = MathF.Min(max.X - min.X, max.Z - min.Z);
            var p = root.Transform.ToLocalPoint(r.Transform.Position);
            list.Add(new Arch(p.Z, p.Y, radius + 0.06f, width + 0.12f));
        }
        return list;
    }

    private static bool IsTyre(MeshRenderer r)
    {
        string name = r.GameObject.Name;
        return name == "Tire" || (r.Material?.Name == "tyre" && (name.StartsWith("Wheel ", StringComparison.Ordinal) || name.EndsWith(" Wheel", StringComparison.Ordinal)));
    }

    /// <summary>Display wheels are plain cylinders along x: they get the driving templates' tyre and rim shapes.</summary>
    private static void Wheels(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.GameObject.Name == "Rim")
                Gloss(r.Material, RimGloss);
            if (r.GameObject.Name == "Tire" || !IsTyre(r) || r.Mesh is not { } mesh)
                continue;
            var (min, max) = mesh.ComputeBounds();
            float radius = (max.Y - min.Y) * 0.5f, width = max.X - min.X;
            float outward = root.Transform.ToLocalPoint(r.Transform.Position).X < 0f ? -1f : 1f;
            r.Mesh = AlongX(WheelMeshes.Tire(radius, width), outward);
            if (r.Transform.Find("Rim")?.GameObject.GetComponent<MeshRenderer>() is { } rim)
                rim.Mesh = AlongX(WheelMeshes.Rim(radius * 0.66f, width - 0.01f), outward);
        }
    }

    /// <summary>Turns a wheel mesh built along z (outer face +z) to lie along x, its outer face towards <paramref name="outward"/>.</summary>
    private static Mesh AlongX(Mesh mesh, float outward)
        => WheelMeshes.Turn(mesh, Quaternion.CreateFromAxisAngle(Vector3.UnitY, outward * MathF.PI * 0.5f));
}
