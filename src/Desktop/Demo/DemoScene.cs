/*
 * Builds the demo scene in code and hands it to the engine as a scene definition. Build sets the
 * ambient light and fog, lays the ground and road, then calls one helper for each group: shapes,
 * tumbling boxes, lamps, ribbon, emitters, camera and interface. The helpers create objects in the
 * scene passed to them and attach components, which do the moving afterwards. Two results are
 * carried forward, the smoke emitter and the camera's Orbit, because the interface wires its
 * button and slider to them. The static class keeps no mutable state, so what is built depends on
 * the runtime and the shape count.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>
/// A showcase of the whole drawing path with no game content: a lit ground, a field of shapes in
/// several materials, a ribbon mesh rewritten every frame, smoke and sparks, lamps, widgets, an
/// immediate-mode panel and sound, seen by an orbiting camera.
/// </summary>
internal static class DemoScene
{
    public const string Name = "demo";

    /// <summary>
    /// Nothing is built here: the shape count is captured, and Build runs only when the engine
    /// calls the delegate with its runtime.
    /// </summary>
    public static Engine.Scenes.SceneDefinition Definition(int shapeCount = DefaultShapeCount)
        => new(Name, rt => Build(rt, shapeCount));

    public const int DefaultShapeCount = 300;
    private const float FieldRadius = 34f;

    public static void Build(Runtime rt, int shapeCount)
    {
        var g = rt.Graphics;
        g.AmbientColor = new Vector4(0.32f, 0.35f, 0.42f, 1f);
        g.Fog = true;
        g.FogColor = new Vector4(0.62f, 0.72f, 0.85f, 1f);
        g.FogStart = 60f;
        g.FogEnd = 220f;

        var scene = rt.Scene;
        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Vector4(1f, 0.95f, 0.85f, 1f);
        sun.Intensity = 0.9f;
        sun.Transform.Rotation = Rot.Euler(50f, -30f, 0f);

        // The ground is tiled so that each lamp lights only the tiles in its reach.
        const int tiles = 8;
        const float groundSize = 240f, tile = groundSize / tiles;
        var tileMesh = MeshBuilder.Plane(tile, tile, 2, 2, tile / 5f);
        var grass = Mat("grass", new Vector4(0.55f, 0.75f, 0.45f, 1f), "grass");
        var groundRoot = scene.CreateObject("Ground").Transform;
        for (int z = 0; z < tiles; z++)
        {
            for (int x = 0; x < tiles; x++)
            {
                var t = Shape(scene, "Ground tile", tileMesh, grass, groundRoot);
                // Puts the tile's centre on a grid around the origin: tiles are 30 wide, so the
                // centres run from -105 to 105 and the ground from -120 to 120.
                t.Transform.Position = new Vector3((x + 0.5f) * tile - groundSize * 0.5f, 0f, (z + 0.5f) * tile - groundSize * 0.5f);
            }
        }
        var asphalt = Mat("asphalt", Vector4.One, "asphalt");
        asphalt.MainTextureScale = new Vector2(1f, 3f);
        var roadMesh = MeshBuilder.Plane(10f, tile, 1, 1, 1f);
        var roadRoot = scene.CreateObject("Road").Transform;
        for (int z = 0; z < tiles; z++)
            Shape(scene, "Road tile", roadMesh, asphalt, roadRoot).Transform.Position = new Vector3(0f, 0.02f, (z + 0.5f) * tile - groundSize * 0.5f);

        var floor = scene.CreateObject("Floor collider").AddComponent<Engine.Physics.BoxCollider>();
        // The tiles only draw, so this one box carries all the physics of the ground. It is 1
        // thick and centred at -0.5, which puts its top at y 0, level with the grass.
        floor.Size = new Vector3(groundSize, 1f, groundSize);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        BuildShapes(scene, shapeCount);
        BuildTumblers(scene);
        BuildLamps(scene);
        BuildTrail(scene);
        var smoke = BuildEmitters(scene);
        var orbit = BuildCamera(scene);
        // Has to come last: it looks up the map camera by name, reads the fog setting made above,
        // and needs the emitter and orbit that the two calls before it return.
        BuildInterface(scene, smoke, orbit);
    }

    private static Material Mat(string name, Vector4 color, string? texture = null, string shader = Shaders.Lit)
    {
        var m = new Material(name, shader) { TextureName = texture };
        m.Color = color;
        return m;
    }

    /// <summary>
    /// Makes an object that is drawn and nothing more; callers add colliders, bodies or behaviours
    /// to the one returned. Mesh and material are assigned as given, so many objects can share one
    /// of each.
    /// </summary>
    private static SceneObject Shape(Scene scene, string name, Mesh mesh, Material mat, Transform? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return o;
    }

    private static void BuildShapes(Scene scene, int count)
    {
        var box = MeshBuilder.Box(1f);
        var sphere = MeshBuilder.Sphere(0.6f, 14, 8);
        var wheel = MeshBuilder.Cylinder(0.5f, 0.35f, 14);
        var ramp = MeshBuilder.Ramp(2f, 3f, 1f);
        var glow = Mat("glow", new Vector4(0.15f, 0.2f, 0.9f, 1f));
        glow.EnableKeyword(PropertyNames.EmissionKeyword);
        glow.SetColor(PropertyNames.EmissionColor, new Vector4(0.1f, 0.25f, 1f, 1f));
        var diffuse = Mat("painted", Vector4.One);
        // The main colour stays white here; the yellow goes in through the separate DiffuseColor
        // property.
        diffuse.SetColor(PropertyNames.DiffuseColor, new Vector4(0.95f, 0.75f, 0.15f, 1f));
        Material[] mats =
        [
            Mat("red", new Vector4(0.85f, 0.18f, 0.15f, 1f)),
            Mat("checker", Vector4.One, "checker"),
            Mat("concrete", new Vector4(0.85f, 0.85f, 0.85f, 1f), "concrete"),
            glow,
            diffuse,
            Mat("glass", new Vector4(0.6f, 0.85f, 1f, 0.45f), null, Shaders.Transparent),
        ];
        Mesh[] meshes = [box, sphere, wheel, ramp];
        var root = scene.CreateObject("Shapes").Transform;
        // A fixed seed gives the same field on every run. It must not be 0, because xorshift would
        // then return 0 for ever.
        uint seed = 2024u;
        float Rand()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            // Takes the low 24 bits over 2^24, which a float holds exactly, so the result reaches
            // 0 but stays below 1.
            return (seed & 0xFFFFFF) / 16777216f;
        }
        for (int i = 0; i < count; i++)
        {
            // A sunflower spiral keeps the shapes apart at any count and leaves the road clear.
            float a = i * 2.39996f;
            // The square root keeps the outer shapes from thinning out. With 300 shapes the radius
            // grows from about 8.4 for the first to about 41 for the last.
            float r = 7f + FieldRadius * MathF.Sqrt((i + 0.5f) / Math.Max(1, count));
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            // Moves shapes out of the road strip, away from its middle: x -2 becomes -9. An x of
            // exactly 0 counts as positive, since its sign of 0 would leave the shape on the road.
            if (MathF.Abs(p.X) < 6f)
                p.X += MathF.Sign(p.X == 0f ? 1f : p.X) * 7f;
            var mesh = meshes[i % meshes.Length];
            // Adding i / 4 shifts the material by one each time the four meshes come round, so
            // every mesh meets all six materials: boxes 0, 4 and 8 get materials 0, 5 and 4. With
            // i alone, boxes would only get the even ones.
            var o = Shape(scene, "Shape " + i, mesh, mats[(i / meshes.Length + i) % mats.Length], root);
            o.Layer = Layers.NameToLayer("Prop");
            float s = 0.6f + 0.9f * Rand();
            o.Transform.LocalScale = new Vector3(s);
            // Lifts the shape by its scaled half height so that it rests on the ground. A sphere
            // of radius 0.6 needs 0.5 * 1.2 at scale 1; the ramp is placed at 0 without a lift.
            p.Y = mesh == ramp ? 0f : 0.5f * s * (mesh == sphere ? 1.2f : 1f);
            o.Transform.Position = p;
            o.Transform.Rotation = Rot.Euler(0f, Rand() * 360f, 0f);
            // Shapes 0, 25, 50 and so on spin, at 40 to 120 degrees a second. These draw one more
            // random number than the rest, so changing the interval also changes the size and turn
            // of the shapes that follow.
            if (i % 25 == 0)
                o.AddComponent<Spin>().degreesPerSecond = 40f + 80f * Rand();
        }
    }

    /// <summary>Rigid boxes dropped in a loop beside the road, drawn at their interpolated pose.</summary>
    private static void BuildTumblers(Scene scene)
    {
        var mesh = MeshBuilder.Box(0.8f);
        var mat = Mat("crate", new Vector4(0.75f, 0.55f, 0.3f, 1f), "checker");
        var root = scene.CreateObject("Tumblers");
        for (int i = 0; i < TumblerCount; i++)
        {
            var o = Shape(scene, "Tumbler " + i, mesh, mat, root.Transform);
            o.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(0.8f);
            o.AddComponent<Engine.Physics.Rigidbody>().Mass = 20f;
        }
        // Dropper walks the children of its own transform, so it sits on the root the boxes are
        // parented to. With eight boxes 0.7 s apart, the last falls at 4.9 s, well inside the 9 s
        // round.
        root.AddComponent<Dropper>().spawn = new Vector3(-3f, 0f, 4f);
    }

    private const int TumblerCount = 8;

    private static void BuildLamps(Scene scene)
    {
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f + 0.4f;
            var pos = new Vector3(MathF.Cos(a) * 16f, 3f, MathF.Sin(a) * 16f);
            var post = Shape(scene, "Lamp post " + i, MeshBuilder.Box(new Vector3(0.2f, 3f, 0.2f), new Vector3(0f, 1.5f, 0f)), Mat("post", new Vector4(0.2f, 0.2f, 0.22f, 1f)));
            // The post's mesh is already raised by half its height, so its object stands at ground
            // level and its top reaches y 3; the light goes just above, at 3.3.
            post.Transform.Position = pos with { Y = 0f };
            var lamp = scene.CreateObject("Lamp " + i).AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Color = i % 2 == 0 ? new Vector4(1f, 0.7f, 0.35f, 1f) : new Vector4(0.4f, 0.8f, 1f, 1f);
            lamp.Intensity = 2.5f;
            lamp.Range = 12f;
            lamp.Transform.Position = pos + new Vector3(0f, 0.3f, 0f);
        }
        var spot = scene.CreateObject("Spot").AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Vector4(1f, 1f, 0.9f, 1f);
        spot.Intensity = 4f;
        spot.Range = 30f;
        spot.SpotAngle = 35f;
        spot.Transform.Position = new Vector3(0f, 12f, -8f);
        spot.Transform.LookAt(new Vector3(0f, 0f, 4f));
    }

    private static void BuildTrail(Scene scene)
    {
        var o = scene.CreateObject("Trail");
        var r = o.AddComponent<MeshRenderer>();
        r.Material = Mat("trail", new Vector4(0.08f, 0.08f, 0.08f, 1f), null, Shaders.Transparent);
        r.CastShadows = false;
        // The renderer must be on the object by the time RibbonTrail's OnCreate looks for it, or
        // the ribbon's mesh is never assigned to it.
        o.AddComponent<RibbonTrail>();
    }

    private static ParticleEmitter BuildEmitters(Scene scene)
    {
        var smokeObj = scene.CreateObject("Smoke");
        smokeObj.Transform.Position = new Vector3(-3f, 0.3f, 10f);
        smokeObj.Transform.Rotation = Rot.LookRotation(Vector3.UnitY);
        var smoke = smokeObj.AddComponent<ParticleEmitter>();
        smoke.EmissionRate = 30f;
        smoke.StartColor = new Vector4(0.85f, 0.85f, 0.88f, 0.7f);
        // Alpha ends at 0, so a puff has faded out by the end of its 3 s life instead of popping
        // away.
        smoke.EndColor = new Vector4(0.6f, 0.6f, 0.65f, 0f);
        smoke.StartSize = 0.6f;
        smoke.EndSize = 3f;
        smoke.StartSpeed = 1.8f;
        smoke.Lifetime = 3f;
        smoke.Spread = 0.35f;
        smoke.Gravity = new Vector3(0.4f, 0.2f, 0f);
        var smokeMat = new Material("smoke", Shaders.Transparent);
        smokeMat.SetColor(PropertyNames.TintColor, new Vector4(1f, 1f, 1f, 0.8f));
        smoke.Material = smokeMat;
        smoke.Play();

        var sparkObj = scene.CreateObject("Sparks");
        sparkObj.Transform.Position = new Vector3(3f, 0.4f, 10f);
        sparkObj.Transform.Rotation = Rot.LookRotation(new Vector3(0f, 1f, 0.3f));
        var sparks = sparkObj.AddComponent<ParticleEmitter>();
        sparks.EmissionRate = 60f;
        sparks.StartColor = new Vector4(1f, 0.8f, 0.3f, 1f);
        sparks.EndColor = new Vector4(1f, 0.3f, 0.05f, 0f);
        sparks.StartSize = 0.15f;
        sparks.EndSize = 0.05f;
        sparks.StartSpeed = 6f;
        sparks.Lifetime = 0.8f;
        sparks.Spread = 0.6f;
        sparks.Gravity = new Vector3(0f, -9.81f, 0f);
        sparks.Material = new Material("sparks", Shaders.Additive);
        sparks.Play();
        // Only the smoke is handed back, for the button that stops and starts it; the sparks run
        // on by themselves.
        return smoke;
    }

    private static Orbit BuildCamera(Scene scene)
    {
        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Tags.MainCamera;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.3f;
        cam.FarClip = 400f;
        var orbit = camObj.AddComponent<Orbit>();
        orbit.center = new Vector3(0f, 1f, 4f);
        camObj.Runtime.Audio.Listener = camObj.Transform;

        // A top-down map camera drawing into a texture that a widget shows.
        var mapObj = scene.CreateObject("Map Camera");
        mapObj.Transform.Position = new Vector3(0f, 80f, 0f);
        mapObj.Transform.Rotation = Rot.Euler(90f, 0f, 0f);
        var map = mapObj.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 45f;
        map.NearClip = 1f;
        map.FarClip = 200f;
        map.Depth = -1f;
        // BuildInterface fetches this target through the camera's object name and shows it in the
        // map widget.
        map.TargetTexture = new RenderTarget(256, 256);
        // The map shows the ground, road and lamps, not every prop.
        map.CullingMask = Layers.AllMask & ~(1 << Layers.NameToLayer("Prop"));

        var hum = camObj.AddComponent<AudioSource>();
        hum.Clip = Synth.EngineHum("demo hum", 55f, 1f, 0.4f);
        hum.Loop = true;
        hum.Volume = 0.25f;
        hum.SpatialBlend = 0f;
        hum.PlayOnAwake = true;
        return orbit;
    }

    private static void BuildInterface(Scene scene, ParticleEmitter smoke, Orbit orbit)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var title = scene.CreateObject("Title", canvasObj.Transform).AddComponent<Text>();
        title.Layout.Place(new Vector2(0f, 0f), new Vector2(600f, 50f), new Vector2(24f, 16f));
        title.Value = "Demo scene";
        title.FontSize = 40f;
        title.Color = new Vector4(1f, 1f, 1f, 1f);
        var outline = title.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Vector4(0.05f, 0.1f, 0.2f, 0.8f);
        outline.EffectDistance = new Vector2(2f, 2f);

        var panelObj = scene.CreateObject("Panel", canvasObj.Transform);
        panelObj.AddComponent<RectLayout>().Place(new Vector2(1f, 1f), new Vector2(300f, 200f), new Vector2(-20f, -20f));
        panelObj.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.45f);
        panelObj.AddComponent<CanvasGroup>().Alpha = 0.95f;

        var button = scene.CreateObject("Smoke Button", panelObj.Transform).AddComponent<Button>();
        button.Layout.Place(new Vector2(0.5f, 0f), new Vector2(260f, 50f), new Vector2(0f, 16f));
        var label = scene.CreateObject("Label", button.Transform).AddComponent<Text>();
        label.Layout.Stretch();
        label.Value = "Stop smoke";
        label.FontSize = 24f;
        label.Alignment = TextAlignment.MiddleCenter;
        var click = button.GameObject.AddComponent<AudioSource>();
        click.SpatialBlend = 0f;
        var clickClip = Synth.Click();
        button.OnClick += () =>
        {
            if (smoke.Playing)
                smoke.Stop();
            else
                smoke.Play();
            // Playing is read again after the switch, so the label names what the next press will
            // do. The first label fits too, since BuildEmitters has already started the smoke.
            label.Value = smoke.Playing ? "Stop smoke" : "Start smoke";
            click.PlayOneShot(clickClip, 0.8f);
        };

        var speed = scene.CreateObject("Speed", panelObj.Transform).AddComponent<Slider>();
        speed.Layout.Place(new Vector2(0.5f, 0f), new Vector2(260f, 24f), new Vector2(0f, 86f));
        speed.MinValue = 0f;
        speed.MaxValue = 30f;
        // The range is set first so that the starting 8 lies within it, and the handler is added
        // afterwards, so this assignment does not reach it. A value of 0 halts the camera.
        speed.Value = orbit.degreesPerSecond;
        speed.OnValueChanged += v => orbit.degreesPerSecond = v;

        var toggle = scene.CreateObject("Fog", panelObj.Transform).AddComponent<Toggle>();
        toggle.Layout.Place(new Vector2(0f, 0f), new Vector2(28f, 28f), new Vector2(20f, 126f));
        // Shows the fog state already in force without raising the change event. The runtime is
        // reached through the scene's first object, and the count check keeps an empty scene from
        // failing on the index.
        toggle.SetIsOnWithoutNotify(scene.Objects.Count > 0 && scene.Objects[0].Runtime.Graphics.Fog);
        toggle.OnValueChanged += on => toggle.Runtime.Graphics.Fog = on;
        var fogLabel = scene.CreateObject("Fog Label", panelObj.Transform).AddComponent<Text>();
        fogLabel.Layout.Place(new Vector2(0f, 0f), new Vector2(200f, 28f), new Vector2(60f, 126f));
        fogLabel.Value = "Fog";
        fogLabel.Alignment = TextAlignment.MiddleLeft;

        var barBack = scene.CreateObject("Bar", panelObj.Transform).AddComponent<Image>();
        barBack.Layout.Place(new Vector2(0.5f, 0f), new Vector2(260f, 14f), new Vector2(0f, 170f));
        barBack.Color = new Vector4(1f, 1f, 1f, 0.2f);
        var bar = scene.CreateObject("Bar Fill", barBack.Transform).AddComponent<Image>();
        bar.Layout.Stretch();
        bar.Color = new Vector4(0.3f, 0.9f, 0.4f, 1f);
        bar.GameObject.AddComponent<FillCycle>().image = bar;

        var map = scene.CreateObject("Map", canvasObj.Transform).AddComponent<Image>();
        map.Layout.Place(new Vector2(0f, 1f), new Vector2(200f, 200f), new Vector2(20f, -20f));
        // The name must match the one given in BuildCamera; if the object or its camera is not
        // found, the texture is simply null.
        map.Texture = scene.Find("Map Camera")?.GetComponent<Camera>()?.TargetTexture;

        // Sits on the canvas object but draws through its own OnGui, not as a child widget.
        canvasObj.AddComponent<GuiReadout>();
    }
}
