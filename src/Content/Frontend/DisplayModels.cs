using System.Numerics;
using Content.Catalogue;
using Content.Vehicles;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;

namespace Content.Frontend;

/// <summary>The parts of a display model the menu works with.</summary>
public sealed record DisplayModel(SceneObject Root, SceneObject RearWheels, SceneObject WheelSmokes);

/// <summary>
/// Showroom models built from boxes and cylinders: a body in the paintable chassis material, rims in
/// the paintable rim material, dark tyres and glass, trim in the vehicle's accent colour, and a tyre
/// smoke emitter behind the rear wheels. Sizes in metres; the model stands on its local origin.
/// </summary>
public static class DisplayModels
{
    private static readonly Vector4 TyreColor = new(0.06f, 0.06f, 0.07f, 1f);
    private static readonly Vector4 GlassColor = new(0.12f, 0.16f, 0.22f, 1f);
    private static readonly Vector4 ChromeColor = new(0.8f, 0.8f, 0.82f, 1f);
    private static readonly Vector4 HoverGlow = new(0.2f, 0.9f, 1f, 1f);

    /// <summary>Share of its spring travel a display model's wheels hang out, about where the driving template rests.</summary>
    private const float RestExtension = 0.6f;

    public static DisplayModel Build(Scene scene, VehicleEntry entry, VehiclePaint paint, Transform parent)
    {
        var root = scene.CreateObject(entry.Name, parent);
        var trim = new Material(entry.Id + " trim") { Color = entry.Accent };
        var tyre = new Material("tyre") { Color = TyreColor };
        var glass = new Material("glass") { Color = GlassColor };
        // Sizes come from the driving template's tuning; an entry without one shows its kind's stand-in.
        var shown = entry.HasTemplate ? entry : VehicleCatalogue.StandIn(entry.Kind);
        if (shown.Hover is { } hover)
            return BuildHover(scene, root, hover, paint, trim, glass);
        var t = shown.Tuning!;
        return shown.Kind == VehicleKind.Motorbike
            ? BuildBike(scene, root, t, entry.Trim, paint, trim, tyre)
            : BuildFourWheeler(scene, root, t, entry.Trim, paint, trim, tyre, glass);
    }

    /// <summary>
    /// A hull floating above the turntable on four glowing thruster pods; the rim paint goes on the
    /// pods and the fan, and the rear fan is what spins in the smoke preview.
    /// </summary>
    private static DisplayModel BuildHover(Scene scene, SceneObject root, HoverTuning t, VehiclePaint paint, Material trim, Material glass)
    {
        const float lift = 0.55f;
        var hull = t.HullSize;
        float halfTrack = t.HalfTrack, halfBase = t.HalfBase, padRadius = t.PadRadius;
        float deck = lift + hull.Y;
        Part(scene, root, "Hull", MeshBuilder.Box(hull), new Vector3(0f, lift + hull.Y * 0.5f, 0f), paint.Chassis);
        Part(scene, root, "Skirt", MeshBuilder.Box(new Vector3(hull.X + 0.08f, 0.12f, hull.Z + 0.08f)), new Vector3(0f, lift + 0.06f, 0f), trim);
        Part(scene, root, "Seat", MeshBuilder.Box(new Vector3(0.7f, 0.3f, 0.6f)), new Vector3(0f, deck + 0.15f, -0.35f), trim);
        var screen = Part(scene, root, "Windscreen", MeshBuilder.Box(new Vector3(1.6f, 0.45f, 0.05f)), new Vector3(0f, deck + 0.2f, 0.75f), glass);
        screen.Transform.LocalRotation = Rot.Euler(-30f, 0f, 0f);
        Part(scene, root, "Fan Housing", MeshBuilder.Box(new Vector3(1.4f, 0.9f, 0.35f)), new Vector3(0f, deck + 0.45f, -hull.Z * 0.5f + 0.25f), trim);
        Part(scene, root, "Fin L", MeshBuilder.Box(new Vector3(0.06f, 0.6f, 0.7f)), new Vector3(-0.75f, deck + 0.6f, -hull.Z * 0.5f + 0.2f), paint.Chassis);
        Part(scene, root, "Fin R", MeshBuilder.Box(new Vector3(0.06f, 0.6f, 0.7f)), new Vector3(0.75f, deck + 0.6f, -hull.Z * 0.5f + 0.2f), paint.Chassis);

        var glow = new Material("thruster glow") { Color = HoverGlow };
        glow.EnableKeyword(PropertyNames.EmissionKeyword);
        glow.SetColor(PropertyNames.EmissionColor, HoverGlow * 2f);
        float podY = lift + 0.13f;
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -halfTrack : halfTrack, z = i < 2 ? halfBase : -halfBase;
            Part(scene, root, "Pylon", MeshBuilder.Box(new Vector3(halfTrack - hull.X * 0.5f + 0.05f, 0.1f, 0.3f)), new Vector3(x * 0.9f, podY + 0.05f, z), paint.Rim);
            var pod = Part(scene, root, "Pod", MeshBuilder.Cylinder(padRadius, 0.16f, 20), new Vector3(x, podY, z), paint.Rim);
            pod.Transform.LocalRotation = Rot.Euler(0f, 0f, 90f);
            Part(scene, pod, "Thruster Glow", MeshBuilder.Cylinder(padRadius * 1.08f, 0.05f, 20), new Vector3(-0.08f, 0f, 0f), glow);
        }

        var fan = scene.CreateObject("Rear Wheels", root.Transform);
        fan.Transform.LocalPosition = new Vector3(0f, deck + 0.45f, -hull.Z * 0.5f + 0.05f);
        fan.Transform.LocalRotation = Rot.Euler(0f, -90f, 0f);
        Part(scene, fan, "Blade A", MeshBuilder.Box(new Vector3(0.05f, 0.75f, 0.1f)), Vector3.Zero, paint.Rim);
        Part(scene, fan, "Blade B", MeshBuilder.Box(new Vector3(0.05f, 0.1f, 0.75f)), Vector3.Zero, paint.Rim);

        var smokes = Smokes(scene, root, new Vector3(0f, lift, -halfBase), halfTrack * 2f, paint.Smoke);
        return new DisplayModel(root, fan, smokes);
    }

    /// <summary>
    /// The driving template's boxes where the template has them (body, cabin or cab, a truck's cargo
    /// box), standing on its wheels at about their resting travel, with bumpers, a stripe and trim.
    /// </summary>
    private static DisplayModel BuildFourWheeler(Scene scene, SceneObject root, VehicleTuning t, DisplayTrim style, VehiclePaint paint, Material trim, Material tyre, Material glass)
    {
        float rootY = t.TireRadius - t.SuspensionY + t.SuspensionDistance * RestExtension;
        var body = t.BodySize;
        var bodyCenter = t.BodyCenter + new Vector3(0f, rootY, 0f);
        Part(scene, root, "Body", MeshBuilder.Box(body), bodyCenter, paint.Chassis);
        float bottom = bodyCenter.Y - body.Y * 0.5f, top = bodyCenter.Y + body.Y * 0.5f;
        var cabin = t.CabinSize;
        var cabinCenter = t.CabinCenter + new Vector3(0f, rootY, 0f);
        if (t.Parts.Length > 0)
        {
            // Truck: the cab up front carries the glass, the boxes behind it the trim.
            var cab = Part(scene, root, t.CabinName, MeshBuilder.Box(cabin), cabinCenter, paint.Chassis);
            Part(scene, cab, "Windscreen", MeshBuilder.Box(new Vector3(cabin.X * 0.9f, cabin.Y * 0.45f, 0.05f)), new Vector3(0f, cabin.Y * 0.15f, cabin.Z * 0.5f), glass);
            foreach (var part in t.Parts)
                Part(scene, root, part.Name, MeshBuilder.Box(part.Size), part.Center + new Vector3(0f, rootY, 0f), trim);
        }
        else
        {
            var glassCabin = Part(scene, root, t.CabinName, MeshBuilder.Box(cabin), cabinCenter, glass);
            Part(scene, glassCabin, "Roof", MeshBuilder.Box(new Vector3(cabin.X * 1.01f, 0.06f, cabin.Z * 0.8f)), new Vector3(0f, cabin.Y * 0.5f, 0f), paint.Chassis);
        }
        float front = bodyCenter.Z + body.Z * 0.5f, back = bodyCenter.Z - body.Z * 0.5f;
        Part(scene, root, "Front Bumper", MeshBuilder.Box(new Vector3(body.X * 1.02f, 0.18f, 0.16f)), new Vector3(0f, bottom + 0.1f, front), trim);
        Part(scene, root, "Rear Bumper", MeshBuilder.Box(new Vector3(body.X * 1.02f, 0.18f, 0.16f)), new Vector3(0f, bottom + 0.1f, back), trim);
        Part(scene, root, "Stripe", MeshBuilder.Box(new Vector3(0.35f, 0.02f, body.Z * 0.98f)), new Vector3(0f, top + 0.005f, bodyCenter.Z), trim);
        if (style == DisplayTrim.Spoiler)
        {
            float z = bodyCenter.Z - body.Z * 0.44f;
            Part(scene, root, "Spoiler", MeshBuilder.Box(new Vector3(body.X * 0.95f, 0.06f, 0.35f)), new Vector3(0f, top + 0.16f, z), trim);
            Part(scene, root, "Spoiler Stand", MeshBuilder.Box(new Vector3(body.X * 0.5f, 0.14f, 0.08f)), new Vector3(0f, top + 0.07f, z), trim);
        }

        float r = t.TireRadius, w = t.TireWidth, half = t.Front.HalfTrack, rearHalf = t.Rear.HalfTrack;
        Wheel(scene, root, "Wheel FL", new Vector3(-half, r, t.Front.Z), r, w, paint.Rim, tyre);
        Wheel(scene, root, "Wheel FR", new Vector3(half, r, t.Front.Z), r, w, paint.Rim, tyre);
        var rear = scene.CreateObject("Rear Wheels", root.Transform);
        rear.Transform.LocalPosition = new Vector3(0f, r, t.Rear.Z);
        Wheel(scene, rear, "Wheel RL", new Vector3(-rearHalf, 0f, 0f), r, w, paint.Rim, tyre);
        Wheel(scene, rear, "Wheel RR", new Vector3(rearHalf, 0f, 0f), r, w, paint.Rim, tyre);
        for (int i = 0; i < t.ExtraAxles.Length; i++)
        {
            // Further axles stand still in the smoke preview: the spinning group turns about the first rear axle.
            var axle = t.ExtraAxles[i];
            string n = (i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Wheel(scene, root, "Wheel RL" + n, new Vector3(-axle.HalfTrack, r, axle.Z), r, w, paint.Rim, tyre);
            Wheel(scene, root, "Wheel RR" + n, new Vector3(axle.HalfTrack, r, axle.Z), r, w, paint.Rim, tyre);
        }

        var smokes = Smokes(scene, root, new Vector3(0f, 0.1f, t.Rear.Z - r), rearHalf * 2f, paint.Smoke);
        return new DisplayModel(root, rear, smokes);
    }

    /// <summary>A frame, tank, seat and fork over the template's two wheels; an off-road bike sits higher, with a fender for a fairing.</summary>
    private static DisplayModel BuildBike(Scene scene, SceneObject root, VehicleTuning t, DisplayTrim style, VehiclePaint paint, Material trim, Material tyre)
    {
        bool dirt = style == DisplayTrim.OffRoad;
        float r = t.TireRadius, frontAxle = t.Front.Z, rearAxle = t.Rear.Z;
        float lift = dirt ? 0.25f : 0f;
        var chrome = new Material("chrome") { Color = ChromeColor };

        Part(scene, root, "Frame", MeshBuilder.Box(new Vector3(0.22f, 0.3f, 1.1f)), new Vector3(0f, 0.62f + lift, 0f), trim);
        Part(scene, root, "Tank", MeshBuilder.Box(new Vector3(0.36f, 0.26f, 0.55f)), new Vector3(0f, 0.88f + lift, 0.2f), paint.Chassis);
        Part(scene, root, "Seat", MeshBuilder.Box(new Vector3(0.3f, 0.1f, 0.6f)), new Vector3(0f, 0.86f + lift, -0.32f), trim);
        Part(scene, root, "Tail", MeshBuilder.Box(new Vector3(0.26f, 0.16f, 0.35f)), new Vector3(0f, 0.9f + lift, -0.72f), paint.Chassis);
        if (!dirt)
            Part(scene, root, "Fairing", MeshBuilder.Box(new Vector3(0.42f, 0.34f, 0.3f)), new Vector3(0f, 0.9f, 0.62f), paint.Chassis);
        else
            Part(scene, root, "Front Fender", MeshBuilder.Box(new Vector3(0.16f, 0.04f, 0.5f)), new Vector3(0f, 2f * r + 0.12f, frontAxle), paint.Chassis);
        var fork = Part(scene, root, "Fork", MeshBuilder.Box(new Vector3(0.16f, 0.7f + lift, 0.08f)), new Vector3(0f, r + 0.3f + lift * 0.5f, frontAxle - 0.05f), chrome);
        fork.Transform.LocalRotation = Rot.Euler(-20f, 0f, 0f);
        Part(scene, root, "Handlebar", MeshBuilder.Box(new Vector3(0.7f, 0.05f, 0.05f)), new Vector3(0f, 1.08f + lift, 0.5f), chrome);

        Wheel(scene, root, "Front Wheel", new Vector3(0f, r, frontAxle), r, t.TireWidth, paint.Rim, tyre);
        var rear = scene.CreateObject("Rear Wheels", root.Transform);
        rear.Transform.LocalPosition = new Vector3(0f, r, rearAxle);
        Wheel(scene, rear, "Rear Wheel", Vector3.Zero, r, t.TireWidth, paint.Rim, tyre);

        var smokes = Smokes(scene, root, new Vector3(0f, 0.08f, rearAxle - r), 0f, paint.Smoke);
        return new DisplayModel(root, rear, smokes);
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Material material)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static void Wheel(Scene scene, SceneObject parent, string name, Vector3 localPosition, float radius, float width, Material rim, Material tyre)
    {
        var wheel = Part(scene, parent, name, MeshBuilder.Cylinder(radius, width, 20), localPosition, tyre);
        // The rim stands proud of the tyre on both sides so it shows from any angle.
        Part(scene, wheel, "Rim", MeshBuilder.Cylinder(radius * 0.62f, width + 0.02f, 16), Vector3.Zero, rim);
    }

    /// <summary>One emitter per rear wheel (one for a bike), blowing back and up; shown only during the smoke preview.</summary>
    private static SceneObject Smokes(Scene scene, SceneObject root, Vector3 localPosition, float track, Material smoke)
    {
        var group = scene.CreateObject("Wheel Smokes", root.Transform, active: false);
        group.Transform.LocalPosition = localPosition;
        int count = track > 0f ? 2 : 1;
        for (int i = 0; i < count; i++)
        {
            var o = scene.CreateObject("Smoke", group.Transform);
            o.Transform.LocalPosition = new Vector3(count == 1 ? 0f : (i == 0 ? -0.5f : 0.5f) * track, 0f, 0f);
            o.Transform.LocalRotation = Rot.LookRotation(new Vector3(0f, 0.35f, -1f));
            var e = o.AddComponent<ParticleEmitter>();
            e.EmissionRate = 45f;
            e.StartColor = Vector4.One;
            e.EndColor = new Vector4(1f, 1f, 1f, 0f);
            e.StartSize = 0.4f;
            e.EndSize = 2.2f;
            e.StartSpeed = 2.5f;
            e.Lifetime = 1.6f;
            e.Spread = 0.35f;
            e.Gravity = new Vector3(0f, 0.6f, 0f);
            e.Material = smoke;
            e.PlayOnAwake = true;
        }
        return group;
    }
}
