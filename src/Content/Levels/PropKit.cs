using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Props;
using Game.Vehicle.Wheels;

namespace Content.Levels;

/// <summary>
/// Street furniture and show pieces the levels dress their courses with: lamps, beacons, signs,
/// billboards, a moving platform, water, and breakable cones, barriers and fences.
/// </summary>
public static class PropKit
{
    public static readonly Vector4 Amber = new(1f, 0.62f, 0.1f, 1f);
    public static readonly Vector4 Red = new(1f, 0.15f, 0.1f, 1f);
    public static readonly Vector4 ConeOrange = new(1f, 0.42f, 0.05f, 1f);
    public static readonly Vector4 PoleGrey = new(0.35f, 0.36f, 0.4f, 1f);
    public static readonly Vector4 WaterBlue = new(0.55f, 0.75f, 1f, 1f);

    /// <summary>A body must be faster than this (m/s) to break a prop; a car nudging it only rattles it.</summary>
    public const int BreakSpeed = 4;
    /// <summary>Trigger volume margin around a prop's pieces, so the pieces are free before the car reaches them.</summary>
    public const float TriggerMargin = 1.2f;
    public const float ConeMass = 4f, BarrierPieceMass = 30f, FencePanelMass = 20f;

    private static readonly Lazy<AudioClip[]> knocks = new(() =>
        [Synth.Impact("prop knock 1", 0.3f, 0.7f, 51), Synth.Impact("prop knock 2", 0.35f, 0.7f, 52), Synth.Impact("prop knock 3", 0.25f, 0.6f, 53)]);
    private static readonly Lazy<AudioClip> smash = new(() => Synth.Impact("prop smash", 0.6f, 0.9f, 54));

    public static Material Glow(string name, Vector4 color)
    {
        var m = new Material(name) { Color = color };
        m.EnableKeyword(PropertyNames.EmissionKeyword);
        m.SetColor(PropertyNames.EmissionColor, color * 1.5f);
        return m;
    }

    private static SceneObject Piece(Runtime rt, string name, Transform? parent, Vector3 localPosition, Vector3 size, Material material)
    {
        var o = rt.Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = material;
        return o;
    }

    private static SceneObject Solid(Runtime rt, string name, Transform? parent, Vector3 localPosition, Vector3 size, Material material)
    {
        var o = Piece(rt, name, parent, localPosition, size, material);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A lamp head on a short post; <paramref name="range"/> above 0 adds a point light.</summary>
    public static SceneObject Lamp(Runtime rt, string name, Vector3 ground, Vector4 color, float postHeight = 1f, float range = 0f)
    {
        var post = Solid(rt, name + " Post", null, ground + new Vector3(0f, postHeight * 0.5f, 0f), new Vector3(0.12f, postHeight, 0.12f), LevelKit.Paint("post", PoleGrey));
        var head = Piece(rt, name, post.Transform, new Vector3(0f, postHeight * 0.5f + 0.25f, 0f), new Vector3(0.5f), Glow(name, color));
        if (range > 0f)
        {
            var light = head.AddComponent<Light>();
            light.Color = color;
            light.Range = range;
            light.Intensity = 1.5f;
        }
        return head;
    }

    /// <summary>A row of lamps either side of a run-up, blinking together or alternately.</summary>
    public static lightBlink BlinkRow(Runtime rt, string name, Vector3 from, Vector3 to, float sideOffset, int perSide, Vector4 color, float blinkTime, bool alternate)
    {
        var blink = rt.Scene.CreateObject(name).AddComponent<lightBlink>();
        blink.blinkTime = blinkTime;
        blink.alternateBlink = alternate;
        var along = to - from;
        var side = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
        for (int i = 0; i < perSide; i++)
        {
            var at = from + along * (perSide == 1 ? 0f : i / (float)(perSide - 1));
            foreach (float s in new[] { -1f, 1f })
                blink.blinkLight.Add(Lamp(rt, $"{name} Lamp {i}{(s < 0 ? "L" : "R")}", at + side * (s * sideOffset), color, 1.2f, i % 2 == 0 ? 6f : 0f));
        }
        return blink;
    }

    /// <summary>A warning beacon whose light flashes on and off.</summary>
    public static FlashingLight Beacon(Runtime rt, string name, Vector3 at, Vector4 color, float interval)
    {
        var o = Piece(rt, name, null, at, new Vector3(0.5f), Glow(name, color));
        var light = o.AddComponent<Light>();
        light.Color = color;
        light.Range = 12f;
        light.Intensity = 2f;
        var flash = o.AddComponent<FlashingLight>();
        flash.flashInterval = interval;
        return flash;
    }

    /// <summary>A sign board on a pole, spinning about the pole.</summary>
    public static rotate SpinningSign(Runtime rt, string name, Vector3 ground, float height, Material face, float speed)
    {
        Solid(rt, name + " Pole", null, ground + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.25f, height, 0.25f), LevelKit.Paint("pole", PoleGrey));
        var board = Piece(rt, name, null, ground + new Vector3(0f, height + 1f, 0f), new Vector3(4f, 2f, 0.2f), face);
        var spin = board.AddComponent<rotate>();
        spin.speed = speed;
        return spin;
    }

    /// <summary>A board on legs that turns to face the camera.</summary>
    public static CameraFacingBillboard Billboard(Runtime rt, string name, Vector3 ground, Vector3 size, Material face)
    {
        var paint = LevelKit.Paint("legs", PoleGrey);
        foreach (float s in new[] { -1f, 1f })
            Solid(rt, $"{name} Leg {(s < 0 ? "L" : "R")}", null, ground + new Vector3(s * size.X * 0.3f, 1.5f, 0f), new Vector3(0.25f, 3f, 0.25f), paint);
        var board = Piece(rt, name, null, ground + new Vector3(0f, 3f + size.Y * 0.5f, 0f), size, face);
        return board.AddComponent<CameraFacingBillboard>();
    }

    /// <summary>A slab that glides to <paramref name="to"/> and back, <paramref name="legSeconds"/> a way.</summary>
    public static MoveAndReturn Platform(Runtime rt, string name, Vector3 topFrom, Vector3 topTo, Vector3 size, Material material, float legSeconds)
    {
        var o = Solid(rt, name, null, topFrom - new Vector3(0f, size.Y * 0.5f, 0f), size, material);
        o.AddComponent<Game.Vehicle.Wheels.GroundSurfaceInstance>().surfaceType = LevelKit.Asphalt;
        var move = o.AddComponent<MoveAndReturn>();
        move.pointB = topTo - new Vector3(0f, size.Y * 0.5f, 0f);
        move.speed = legSeconds;
        return move;
    }

    /// <summary>A flat pool whose ripples scroll with time; drawn only, cars splash straight through.</summary>
    public static UVScroller_water Pond(Runtime rt, string name, Vector3 centre, float sizeX, float sizeZ)
    {
        var o = rt.Scene.CreateObject(name);
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(sizeX, sizeZ, 1, 1, MathF.Max(sizeX, sizeZ) / 6f);
        r.Material = new Material("water") { Color = WaterBlue, TextureName = "water" };
        r.CastShadows = false;
        var water = o.AddComponent<UVScroller_water>();
        water.scrollSpeed = 0.05f;
        return water;
    }

    /// <summary>A traffic cone of three stacked pieces that scatter when hit.</summary>
    public static CollisionDestroy Cone(Runtime rt, string name, Vector3 ground)
    {
        var orange = LevelKit.Paint("cone", ConeOrange);
        var white = LevelKit.Paint("cone band", new Vector4(0.95f, 0.95f, 0.95f, 1f));
        return Breakable(rt, name, ground, 0f, new Vector3(0.6f, 0.8f, 0.6f),
        [
            (new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.08f, 0.6f), orange),
            (new Vector3(0f, 0.3f, 0f), new Vector3(0.36f, 0.44f, 0.36f), white),
            (new Vector3(0f, 0.64f, 0f), new Vector3(0.2f, 0.24f, 0.2f), orange),
        ], ConeMass, guardTunnelling: true);
    }

    /// <summary>A striped road barrier: two legs and a plank.</summary>
    public static CollisionDestroy Barrier(Runtime rt, string name, Vector3 ground, float yawDegrees)
    {
        var stripes = LevelKit.Paint("barrier plank", LevelKit.RampColor, "stripes");
        var legs = LevelKit.Paint("barrier leg", PoleGrey);
        return Breakable(rt, name, ground, yawDegrees, new Vector3(3f, 1.2f, 0.5f),
        [
            (new Vector3(-1.2f, 0.45f, 0f), new Vector3(0.12f, 0.9f, 0.5f), legs),
            (new Vector3(1.2f, 0.45f, 0f), new Vector3(0.12f, 0.9f, 0.5f), legs),
            (new Vector3(0f, 0.95f, 0f), new Vector3(3f, 0.3f, 0.08f), stripes),
        ], BarrierPieceMass, guardTunnelling: false);
    }

    /// <summary>A run of wooden fence panels with a warning sign that is knocked clean away.</summary>
    public static CollisionDestroy Fence(Runtime rt, string name, Vector3 ground, float yawDegrees, int panels)
    {
        var wood = LevelKit.Paint("fence", new Vector4(1f, 0.92f, 0.85f, 1f), "crate");
        const float panel = 2f;
        var pieces = new (Vector3, Vector3, Material)[panels];
        for (int i = 0; i < panels; i++)
            pieces[i] = (new Vector3((i - (panels - 1) * 0.5f) * panel, 0.6f, 0f), new Vector3(panel * 0.96f, 1.2f, 0.1f), wood);
        var prop = Breakable(rt, name, ground, yawDegrees, new Vector3(panels * panel, 1.4f, 0.4f), pieces, FencePanelMass, guardTunnelling: false);

        // The sign goes with the break; its going sounds the crash of the mount it hung on.
        var mount = rt.Scene.CreateObject(name + " Sign Mount", prop.Transform);
        mount.Transform.LocalPosition = new Vector3(0f, 1.6f, -0.06f);
        mount.AddComponent<AudioSource>().Clip = smash.Value;
        mount.AddComponent<TriggerDestroy>();
        var sign = Piece(rt, name + " Sign", mount.Transform, Vector3.Zero, new Vector3(1.4f, 0.7f, 0.05f), Glow("warning sign", Red));
        sign.AddComponent<BeforeDestroy>();
        prop.destroyObjects.Add(sign);
        return prop;
    }

    /// <summary>
    /// A prop of loose pieces held still inside a trigger box a little larger than they are. The
    /// first break of a prop also plays a one-off smash where it stood.
    /// </summary>
    public static CollisionDestroy Breakable(Runtime rt, string name, Vector3 ground, float yawDegrees, Vector3 extent,
        (Vector3 Local, Vector3 Size, Material Material)[] pieces, float pieceMass, bool guardTunnelling)
    {
        var root = rt.Scene.CreateObject(name, active: false);
        root.Transform.SetPositionAndRotation(ground, Rot.Euler(0f, yawDegrees, 0f));
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = extent + new Vector3(TriggerMargin * 2f, 0f, TriggerMargin * 2f);
        trigger.Center = new Vector3(0f, extent.Y * 0.5f, 0f);
        trigger.IsTrigger = true;
        root.Layer = Layers.NameToLayer("Prop");
        var prop = root.AddComponent<CollisionDestroy>();
        prop.minVelocityToDestroy = BreakSpeed;

        for (int i = 0; i < pieces.Length; i++)
        {
            var (local, size, material) = pieces[i];
            var piece = Solid(rt, $"{name} Piece {i}", root.Transform, local, size, material);
            piece.Layer = root.Layer;
            piece.AddComponent<Rigidbody>().Mass = pieceMass;
            if (guardTunnelling)
                piece.AddComponent<DontGoThroughThings>();
        }

        var knock = root.AddComponent<AudioSource>();
        knock.Clip = knocks.Value[(name.Length + pieces.Length) % knocks.Value.Length];
        prop.defaultAudioToPlay.Add(knock);
        var smashSound = root.AddComponent<AudioSource>();
        smashSound.Clip = smash.Value;
        prop.effects.Add(new uniqueEffects { effectTransform = root.Transform, playSound = smashSound });
        root.SetActive(true);
        return prop;
    }
}
