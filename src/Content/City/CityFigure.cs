using System.Numerics;
using Content.Levels;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;

namespace Content.City;

/// <summary>
/// A person of boxes: torso, head, arms turning at the shoulders and legs at the hips. The root is
/// at hip height, the capsule centre of the on-foot character, so seat points suit every figure.
/// </summary>
public static class CityFigure
{
    /// <summary>Root height above the soles.</summary>
    public const float HipHeight = 0.9f;
    public static readonly Vector3 Torso = new(0.44f, 0.6f, 0.24f);
    public const float Head = 0.26f;
    public static readonly Vector3 Arm = new(0.12f, 0.6f, 0.12f), Leg = new(0.16f, 0.9f, 0.17f);
    public const float ShoulderX = 0.29f, ShoulderY = 0.56f, HipX = 0.11f;
    public static readonly Vector4 Skin = new(0.93f, 0.76f, 0.62f, 1f);

    /// <summary>Builds the boxes under <paramref name="root"/> and a pose component for them; colliders too when <paramref name="withColliders"/> (switched off).</summary>
    public static FigurePose Build(SceneObject root, Vector4 shirt, Vector4 trousers, bool withColliders)
    {
        Box(root, "torso", new Vector3(0f, Torso.Y * 0.5f, 0f), Torso, shirt, withColliders);
        Box(root, "head", new Vector3(0f, Torso.Y + 0.05f + Head * 0.5f, 0f), new Vector3(Head), Skin, withColliders);
        var pose = root.AddComponent<FigurePose>();
        pose.leftArm = Limb(root, "left arm", new Vector3(-ShoulderX, ShoulderY, 0f), Arm, shirt, withColliders);
        pose.rightArm = Limb(root, "right arm", new Vector3(ShoulderX, ShoulderY, 0f), Arm, shirt, withColliders);
        pose.leftLeg = Limb(root, "left leg", new Vector3(-HipX, 0f, 0f), Leg, trousers, withColliders);
        pose.rightLeg = Limb(root, "right leg", new Vector3(HipX, 0f, 0f), Leg, trousers, withColliders);
        return pose;
    }

    /// <summary>
    /// The traffic driver figure: seated, on a kinematic body with its colliders off until it is
    /// thrown out, with a voice for its cry.
    /// </summary>
    public static SceneObject Driver(SceneObject parent, Vector4 shirt, bool onBike)
    {
        var rt = parent.Runtime;
        var o = rt.Scene.CreateObject(onBike ? "rider" : "driver", parent.Transform);
        o.Layer = Layers.IgnoreRaycast;
        var anim = o.AddComponent<AnimationPlayer>();
        string clip = onBike ? FigurePose.RideClip : FigurePose.SitClip;
        anim.AddState(clip, 1f);
        anim.Play(clip);
        Build(o, shirt, new Vector4(0.2f, 0.22f, 0.3f, 1f), withColliders: true).animator = anim;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        rb.IsKinematic = true;
        var voice = o.AddComponent<AudioSource>();
        voice.Volume = 0.6f;
        voice.MaxDistance = 40f;
        return o;
    }

    private static Transform Limb(SceneObject root, string name, Vector3 pivot, Vector3 size, Vector4 color, bool withCollider)
    {
        var joint = root.Runtime.Scene.CreateObject(name, root.Transform);
        joint.Transform.LocalPosition = pivot;
        Box(joint, name + " box", new Vector3(0f, -size.Y * 0.5f, 0f), size, color, withCollider);
        return joint.Transform;
    }

    private static void Box(SceneObject parent, string name, Vector3 at, Vector3 size, Vector4 color, bool withCollider)
    {
        var o = parent.Runtime.Scene.CreateObject(name, parent.Transform);
        o.Layer = parent.Layer;
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Material = LevelKit.Paint(name, color);
        if (withCollider)
        {
            var c = o.AddComponent<BoxCollider>();
            c.Size = size;
            c.Enabled = false;
        }
    }
}
