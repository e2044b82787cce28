/*
 * Builds a static driving course from boxes, plain meshes and one heightmap, and places vehicles
 * on it. Build wraps settings, a sun, a fixed camera and an optional car around BuildCourse, which
 * the free-drive scene calls on its own. The solid boxes go through StaticBox, which positions
 * them by the centre of their top face, so layout heights are heights of the driving surface.
 * SlopePoint defines the incline's direction, both for building it and for standing something on
 * it. Nothing is remembered between calls: the results live in the runtime's scene, so a second
 * call adds a second set of objects.
 */
using System.Numerics;
using Content.Shared;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Vehicle;
using Game.Vehicle.Wheels;

namespace Content.Scenes;

/// <summary>
/// The proving ground: a long asphalt strip with distance boards every 100 m, a 15 degree slope,
/// patches of the other surfaces, a painted terrain, a ramp and a "Pop Tire" strip. Headless runs
/// spawn their own vehicle; the desktop scene spawns the sports car at the start line.
/// </summary>
public static class ProvingGround
{
    public const string Name = "Proving Ground";

    /// <summary>
    /// The free-drive scene derives its play area from the strip's length, width and start, so
    /// changing these moves its limits too.
    /// </summary>
    public const float StripLength = 5000f;
    public const float StripWidth = 24f;
    public const float StripStartZ = -50f;
    public const float MarkerSpacing = 100f;
    public const float SlopeDegrees = 15f;
    public static readonly Vector3 SlopeFoot = new(70f, 0f, 0f);
    public const float SlopeLength = 80f;
    public const float SlopeWidth = 20f;
    public static readonly Vector3 PatchesOrigin = new(-70f, 0f, 0f);
    public const float PatchSize = 20f;
    public const float PatchRaise = 0.02f;
    /// <summary>
    /// How far the apron's top lies below the strip's top at y = 0. BuildTerrain uses it as well,
    /// as the base height it adds to the samples and takes off the position.
    /// </summary>
    public const float ApronDrop = 0.3f;
    public static readonly Vector3 TerrainOrigin = new(-130f, 0f, -20f);
    public static readonly Vector3 TerrainSize = new(60f, 4f, 120f);
    public static readonly Vector3 RampPosition = new(-30f, 0f, 80f);
    public const float RampDegrees = 12f;
    public static readonly Vector3 PopStripPosition = new(-30f, 0f, 30f);
    public static readonly Vector3 StartPosition = Vector3.Zero;

    public static readonly SceneDefinition Definition = new(Name, static rt => Build(rt, spawnVehicle: true));

    /// <summary>Builds the scene; returns the spawned vehicle when asked for one.</summary>
    public static SceneObject? Build(Runtime rt, bool spawnVehicle)
    {
        var scene = rt.Scene;
        VehicleSettings.Build(rt);

        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Rot.Euler(50f, 30f, 0f);

        BuildCourse(rt);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(6f, 3f, -9f);
        // The aim is worked out from the camera's position, so the position has to be set first.
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 2f));

        return spawnVehicle ? Spawn(rt, SportsCar.Tuning, SportsCar.Template, StartPosition, Quaternion.Identity) : null;
    }

    /// <summary>The ground and its features without settings, light or camera (the free-drive scene brings its own).</summary>
    public static void BuildCourse(Runtime rt)
    {
        BuildStrip(rt);
        BuildSlope(rt);
        BuildPatches(rt);
        BuildTerrain(rt);
        BuildRamp(rt);
        BuildPopStrip(rt);
    }

    /// <summary>Spawns a vehicle with its wheels just touching flat ground at <paramref name="groundPoint"/>.</summary>
    public static SceneObject Spawn(Runtime rt, VehicleTuning tuning, Template template, Vector3 groundPoint, Quaternion rotation)
    {
        // The root sits above the tyre's lowest point by the radius plus the suspension travel,
        // less the height at which the suspension is mounted; 0.02 m is added as clearance. With a
        // radius of 0.35, travel of 0.2 and a mount at 0.1, the lift is 0.47 m.
        float lift = tuning.TireRadius + tuning.SuspensionDistance - tuning.SuspensionY + 0.02f;
        return Spawn(rt, lift, template, groundPoint, rotation);
    }

    /// <summary>Spawns a vehicle <paramref name="lift"/> metres above flat ground at <paramref name="groundPoint"/>.</summary>
    public static SceneObject Spawn(Runtime rt, float lift, Template template, Vector3 groundPoint, Quaternion rotation)
    {
        // The lift follows the vehicle's own up direction, not the world's, so a pose from
        // SlopePoint clears the incline squarely instead of pushing the wheels into it.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return rt.Scene.Instantiate(template, groundPoint + up * lift, rotation);
    }

    /// <summary>A point on the slope's surface, <paramref name="along"/> metres up from its foot, facing uphill.</summary>
    public static (Vector3 Point, Quaternion Rotation) SlopePoint(float along)
    {
        // A negative pitch raises the +Z end. The distance is not clamped: 80 gives the crest at
        // about (70, 20.7, 77.3), while larger or negative values continue along the same line
        // past the slab.
        var rot = Rot.Euler(-SlopeDegrees, 0f, 0f);
        var dir = Vector3.Transform(Vector3.UnitZ, rot);
        return (SlopeFoot + dir * along, rot);
    }

    /// <summary>
    /// Collider and mesh are built from the same size, so what is seen matches what is hit. The
    /// object is returned so that callers can retag it or swap its material.
    /// </summary>
    private static SceneObject StaticBox(Runtime rt, string name, Vector3 topCenter, Vector3 size, Quaternion rotation, Vector4 color, int surfaceType)
    {
        var o = rt.Scene.CreateObject(name);
        o.Transform.Rotation = rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Half the thickness is taken off along the box's own up, which keeps the top face on the
        // requested point even when tilted. A level box 1 m thick with its top at 0 gets its
        // centre at -0.5.
        o.Transform.Position = topCenter - up * (size.Y * 0.5f);
        o.AddComponent<BoxCollider>().Size = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = new Material(name) { Color = color };
        o.AddComponent<GroundSurfaceInstance>().surfaceType = surfaceType;
        return o;
    }

    private static void BuildStrip(Runtime rt)
    {
        // The centre is at z = 2450, so the strip runs from -50 to 4950.
        StaticBox(rt, "Asphalt Strip", new Vector3(0f, 0f, StripStartZ + StripLength * 0.5f), new Vector3(StripWidth, 1f, StripLength),
            Quaternion.Identity, new Vector4(0.22f, 0.22f, 0.24f, 1f), Surfaces.Asphalt);
        // Apron around the strip so nothing falls off the world next to it.
        StaticBox(rt, "Apron", new Vector3(0f, -ApronDrop, 0f), new Vector3(400f, 1f, 400f), Quaternion.Identity, new Vector4(0.3f, 0.45f, 0.25f, 1f), Surfaces.Asphalt);
        // One mesh per shape and two materials serve all the lines and boards. They get no
        // colliders, so vehicles pass through them.
        var boardMesh = MeshBuilder.Box(new Vector3(0.2f, 1.2f, 0.05f));
        var lineMesh = MeshBuilder.Box(new Vector3(StripWidth, 0.01f, 0.3f));
        var white = new Material("Marker") { Color = new Vector4(0.95f, 0.95f, 0.95f, 1f) };
        var red = new Material("Marker 100") { Color = new Vector4(0.9f, 0.15f, 0.1f, 1f) };
        // The limit is 4950, so the last marker stands at 4900, giving 50 rows.
        for (float z = 0f; z <= StripLength + StripStartZ; z += MarkerSpacing)
        {
            // Exact comparison works because multiples of 100 in this range are exact in a float;
            // a fractional spacing could miss the red rows. Zero counts as a kilometre too, so red
            // falls on 0, 1000, 2000, 3000 and 4000.
            bool km = z % 1000f == 0f;
            var line = rt.Scene.CreateObject($"Line {z:0} m");
            // The line is 0.01 thick, so this height puts its underside 0.001 above the asphalt
            // and keeps the two surfaces from flickering through each other.
            line.Transform.Position = new Vector3(0f, 0.006f, z);
            var lr = line.AddComponent<MeshRenderer>();
            lr.Mesh = lineMesh;
            lr.Material = km ? red : white;
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                var board = rt.Scene.CreateObject($"Board {z:0} m");
                board.Transform.Position = new Vector3(side * (StripWidth * 0.5f + 1f), 0.6f, z);
                var br = board.AddComponent<MeshRenderer>();
                br.Mesh = boardMesh;
                br.Material = km ? red : white;
            }
        }
    }

    private static void BuildSlope(Runtime rt)
    {
        // Only the rotation is needed here; taking it from SlopePoint keeps the built slab and the
        // spawn poses on the same incline.
        var (_, rot) = SlopePoint(0f);
        var dir = Vector3.Transform(Vector3.UnitZ, rot);
        StaticBox(rt, "Slope 15", SlopeFoot + dir * (SlopeLength * 0.5f), new Vector3(SlopeWidth, 1f, SlopeLength), rot,
            new Vector4(0.25f, 0.25f, 0.27f, 1f), Surfaces.Asphalt);
        // A landing at the top keeps a car that drives over the crest from dropping off.
        var top = SlopeFoot + dir * SlopeLength;
        // Half of the 20 m length is added along z, so the flat part begins exactly at the crest
        // and at its height.
        StaticBox(rt, "Slope Top", top + new Vector3(0f, 0f, 10f), new Vector3(SlopeWidth, 1f, 20f), Quaternion.Identity,
            new Vector4(0.25f, 0.25f, 0.27f, 1f), Surfaces.Asphalt);
        // An earth bank under the slope and a block under its top, so neither hangs in the air.
        var earth = new Material("Embankment") { Color = new Vector4(0.5f, 0.42f, 0.32f, 1f), TextureName = "dirt" };
        // The climb is 80 × sin 15°, about 20.7 m.
        float depth = top.Y - SlopeFoot.Y;
        var bank = rt.Scene.CreateObject("Slope Embankment");
        // The bank is only a mesh without a collider; the slab above it carries the vehicles.
        bank.Transform.Position = SlopeFoot - new Vector3(0f, 0.9f, 0f);
        var br = bank.AddComponent<MeshRenderer>();
        br.Mesh = MeshBuilder.Ramp(SlopeWidth - 0.2f, (top.Z - SlopeFoot.Z) + 0.2f, depth - 0.1f);
        br.Material = earth;
        // The block starts 1 m below the crest, right under the 1 m thick top slab, and its height
        // of depth - 1 brings its base to the foot's level. StaticBox gives it a plain material,
        // which the textured earth then replaces.
        StaticBox(rt, "Slope Top Support", top + new Vector3(0f, -1f, 10f), new Vector3(SlopeWidth - 0.2f, depth - 1f, 19.8f), Quaternion.Identity,
            new Vector4(0.5f, 0.42f, 0.32f, 1f), Surfaces.Asphalt).GetComponent<MeshRenderer>()!.Material = earth;
    }

    private static void BuildPatches(Runtime rt)
    {
        var kinds = new (string Name, int Type, Vector4 Color)[]
        {
            ("Grass Patch", Surfaces.Grass, new Vector4(0.2f, 0.55f, 0.2f, 1f)),
            ("Dirt Patch", Surfaces.Dirt, new Vector4(0.45f, 0.32f, 0.2f, 1f)),
            ("Sand Patch", Surfaces.Sand, new Vector4(0.85f, 0.78f, 0.5f, 1f)),
            ("Ice Patch", Surfaces.Ice, new Vector4(0.8f, 0.9f, 1f, 1f)),
            ("Metal Patch", Surfaces.Metal, new Vector4(0.6f, 0.6f, 0.65f, 1f)),
        };
        for (int i = 0; i < kinds.Length; i++)
        {
            // Each step is the patch size plus a 2 m gap, so the centres lie at z = 0, 22, 44, 66
            // and 88.
            var centre = PatchesOrigin + new Vector3(0f, PatchRaise, i * (PatchSize + 2f));
            StaticBox(rt, kinds[i].Name, centre, new Vector3(PatchSize, 0.2f, PatchSize), Quaternion.Identity, kinds[i].Color, kinds[i].Type);
        }
    }

    private static void BuildTerrain(Runtime rt)
    {
        const int res = 33, alpha = 32;
        var data = new TerrainData { Resolution = res, Size = TerrainSize };
        // Samples are indexed [z, x]. They are stored as fractions of the terrain's height, hence
        // the division by TerrainSize.Y: 0.24 to 0.36 m becomes 0.06 to 0.09.
        var heights = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                heights[z, x] = (ApronDrop + 0.06f * MathF.Sin(x * 0.4f) * MathF.Sin(z * 0.3f)) / TerrainSize.Y;
        data.Heights = heights;
        // Three paint layers in bands along z: grass, dirt, sand.
        var map = new float[alpha, alpha, 3];
        // Integer division splits the 32 rows into bands: 0 to 10 give layer 0, 11 to 21 layer 1
        // and 22 to 31 layer 2. Each cell gets full weight in one layer, so surfaces don't blend.
        for (int z = 0; z < alpha; z++)
            for (int x = 0; x < alpha; x++)
                map[z, x, Math.Min(2, z * 3 / alpha)] = 1f;
        data.Alphamaps = map;
        var o = rt.Scene.CreateObject("Painted Terrain");
        o.Layer = Layers.NameToLayer("Terrain");
        // Lowering the object by ApronDrop cancels the base height in the samples, so the surface
        // ripples within 0.06 m of y = 0.
        o.Transform.Position = TerrainOrigin - new Vector3(0f, ApronDrop, 0f);
        o.AddComponent<TerrainCollider>().Data = data;
        var surface = o.AddComponent<TerrainSurface>();
        // The order must match the layer index in the alphamap, or a band would behave as another
        // surface.
        surface.surfaceTypes = [Surfaces.Grass, Surfaces.Dirt, Surfaces.Sand];
    }

    private static void BuildRamp(Runtime rt)
    {
        // Negative pitch as in SlopePoint, so the ramp climbs towards +Z.
        var rot = Rot.Euler(-RampDegrees, 0f, 0f);
        var size = new Vector3(6f, 0.4f, 8f);
        var dir = Vector3.Transform(Vector3.UnitZ, rot);
        float rise = MathF.Sin(RampDegrees * Mathx.Deg2Rad) * size.Z * 0.5f;
        StaticBox(rt, "Ramp", RampPosition + new Vector3(0f, rise, 0f) + dir * (size.Z * 0.5f), size, rot, new Vector4(0.7f, 0.5f, 0.2f, 1f), Surfaces.Metal);
    }

    private static void BuildPopStrip(Runtime rt)
    {
        var o = StaticBox(rt, "Pop Tire Strip", PopStripPosition + new Vector3(0f, 0.03f, 0f), new Vector3(6f, 0.06f, 0.6f), Quaternion.Identity,
            new Vector4(0.95f, 0.8f, 0.1f, 1f), Surfaces.Metal);
        // The tag sets this strip apart from the other metal boxes, which share its surface type.
        o.Tag = Tags.PopTire;
    }
}
