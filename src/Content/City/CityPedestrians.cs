using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Traffic;

namespace Content.City;

/// <summary>
/// The city's pedestrians: the box figure in varied clothes on an upright capsule, walking the
/// pavements, knocked down by a car that hits it hard, and removed far from the player.
/// </summary>
public static class CityPedestrians
{
    public const int TemplateCount = 8;
    public const float Mass = 70f, CapsuleRadius = 0.3f, CapsuleHeight = 1.8f;
    /// <summary>Clear of the ground at the spawn point so the capsule does not start inside it (m).</summary>
    public const float Lift = 0.03f;
    /// <summary>Beyond the farthest spawn (200 m of scatter onto the nearest pavement), so a new walker is never removed at once.</summary>
    public const float ClearDistance = 240f;
    /// <summary>Walking paces (m/s) from the slowest variant to the fastest, and lanes from the middle of the pavement to its right.</summary>
    public const float SlowestPace = 1.15f, FastestPace = 1.55f, InnerLane = 0.45f, OuterLane = 0.8f;

    public static readonly Vector4[] Shirts =
    [
        new(0.2f, 0.45f, 0.8f, 1f), new(0.85f, 0.2f, 0.25f, 1f), new(0.95f, 0.85f, 0.3f, 1f), new(0.3f, 0.65f, 0.35f, 1f),
        new(0.92f, 0.92f, 0.9f, 1f), new(0.55f, 0.3f, 0.65f, 1f), new(0.95f, 0.55f, 0.2f, 1f), new(0.15f, 0.15f, 0.18f, 1f),
    ];
    public static readonly Vector4[] Trousers =
    [
        new(0.15f, 0.2f, 0.35f, 1f), new(0.25f, 0.22f, 0.2f, 1f), new(0.6f, 0.55f, 0.45f, 1f), new(0.1f, 0.1f, 0.12f, 1f), new(0.4f, 0.42f, 0.45f, 1f),
    ];

    public static Template[] Templates()
    {
        var t = new Template[TemplateCount];
        for (int i = 0; i < TemplateCount; i++)
            t[i] = Pedestrian(i);
        return t;
    }

    public static Template Pedestrian(int variant) => new($"Pedestrian {variant}", root => Build(root, variant));

    private static void Build(SceneObject root, int variant)
    {
        int v = Math.Abs(variant % TemplateCount);
        float share = v / (float)(TemplateCount - 1);
        root.Tag = Tags.Human;
        root.Layer = Layers.NameToLayer("Human");
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CityFigure.HipHeight + Lift, 0f);
        capsule.Material = new PhysicMaterial { Name = "sole", DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = CombineMode.Minimum };
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.radius = CapsuleRadius;

        var anim = root.AddComponent<AnimationPlayer>();
        anim.AddState(CharacterAnimation.Idle, 1f);
        anim.AddState(CharacterAnimation.Walk, 1f);
        anim.AddState(CharacterAnimation.Run, 0.7f);
        anim.AddState(CharacterAnimation.Fall, 1f);
        anim.Play(CharacterAnimation.Idle);
        var figure = root.Runtime.Scene.CreateObject("figure", root.Transform);
        figure.Layer = root.Layer;
        figure.Transform.LocalPosition = new Vector3(0f, CityFigure.HipHeight + Lift, 0f);
        // Shirts and trousers pair differently, so the eight walkers look eight ways.
        CityFigure.Build(figure, Shirts[v % Shirts.Length], Trousers[v * 3 % Trousers.Length], withColliders: true).animator = anim;

        var walker = root.AddComponent<Walker>();
        walker.body = rb;
        walker.self = obstacle;
        walker.radius = CapsuleRadius;
        walker.walkSpeed = SlowestPace + (FastestPace - SlowestPace) * (v * 5 % TemplateCount) / (TemplateCount - 1);
        walker.lane = InnerLane + (OuterLane - InnerLane) * share;
        var animation = root.AddComponent<CharacterAnimation>();
        animation.animator = anim;
        animation.motor = walker;

        var despawn = root.AddComponent<DespawnFar>();
        despawn.human = true;
        despawn.myRoot = root;
        despawn.myBody = figure.Transform.Find("torso")?.GameObject.GetComponent<MeshRenderer>();
        despawn.clearDistance = ClearDistance;

        var knock = root.AddComponent<Knockdown>();
        knock.body = rb;
        knock.upright = capsule;
        knock.walker = walker;
        knock.obstacle = obstacle;
        knock.despawn = despawn;
        knock.animator = anim;
    }
}
