using System.Numerics;
using Content.Vehicles;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle;
using Game.Vehicle.Damage;

namespace Game.Tests.Vehicle.Damage;

/// <summary>
/// A headless level with a breakable test car settled on the ground and a wall ahead of it; the car
/// is sent into the wall at a set speed and the first damaging collision is recorded.
/// </summary>
internal sealed class DamageRig : IDisposable
{
    /// <summary>Front face of the wall (m along z); the car's bumper starts about 2.3 m from the origin.</summary>
    public const float WallFace = 5.5f;

    public readonly Runtime Runtime;
    public readonly SceneObject Car;
    public readonly VehicleDamage Damage;
    public readonly VehicleParent Vp;
    public readonly HitRecorder Recorder;
    public SceneObject? Wall;

    public DamageRig(DamageTuning? tuning = null, Action<SceneObject, VehicleDamage>? edit = null)
    {
        Runtime = TestScene.Create();
        VehicleDamage? damage = null;
        Car = TestScene.Spawn(Runtime, edit: root =>
        {
            damage = DamageKit.Equip(root, TestScene.Car, tuning ?? new DamageTuning());
            edit?.Invoke(root, damage);
            root.AddComponent<HitRecorder>().frame = root.Transform.Find("Body");
        });
        Damage = damage!;
        Vp = TestScene.Vp(Car);
        Recorder = Car.GetComponent<HitRecorder>()!;
        Bumper = Car.GetComponentInChildren<DetachablePart>();
        Runtime.StepPhysics(30);
    }

    public Transform Body => Car.Transform.Find("Body")!;
    public MeshRenderer BodyRenderer => Body.GameObject.GetComponent<MeshRenderer>()!;
    public MeshCollider BodyHull => Body.GameObject.GetComponent<MeshCollider>()!;
    /// <summary>Found before any hit: once loose it is no longer below the car.</summary>
    public readonly DetachablePart? Bumper;

    public SceneObject AddWall(int layer = Layers.Default)
    {
        Wall = TestScene.Box(Runtime, "Wall", new Vector3(0f, 1.5f, WallFace + 0.5f), new Vector3(8f, 3f, 1f));
        Wall.Layer = layer;
        Runtime.StepPhysics(1);
        return Wall;
    }

    /// <summary>Drives into the wall at <paramref name="speed"/> m/s and stops on the step of the first touch (or after a second).</summary>
    public void Ram(float speed)
    {
        if (Wall is null)
            AddWall();
        Vp.rb.Velocity = new Vector3(0f, 0f, speed);
        for (int i = 0; i < 50 && !Recorder.touched; i++)
            Runtime.StepPhysics(1);
        Assert.True(Recorder.touched, "the car never reached the wall");
    }

    /// <summary>The falloff power of a hit as the damage works it out.</summary>
    public static float Power(float speed, float strength, float factor = 1f)
    {
        float s = factor * MathF.Min(speed, 100f) * (1f - strength);
        return MathF.Pow(MathF.Sqrt(s) * 0.5f, 1.5f);
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Records the contacts of the collision the damage handled (it runs after the damage on the same object).</summary>
internal sealed class HitRecorder : Component
{
    public Transform? frame;
    public bool touched;
    public bool recorded;
    public Vector3 velocity;
    /// <summary>Contact points in <see cref="frame"/>'s local space at the moment of the hit.</summary>
    public readonly List<Vector3> localPoints = new();
    private VehicleDamage? damage;

    protected override void OnStart() => damage = GetComponent<VehicleDamage>();

    protected override void OnContactBegin(Collision collision)
    {
        if (collision.Collider?.Name != "Wall")
            return;
        touched = true;
        if (recorded || damage is null || damage.hitTime != damage.collisionTimeGap)
            return;
        recorded = true;
        velocity = collision.RelativeVelocity;
        // The damage handles the first points above its ignore height, in order, up to its limit.
        for (int i = 0; i < collision.ContactCount && localPoints.Count < Math.Max(1, damage.maxCollisionPoints); i++)
        {
            var p = collision.GetContact(i).Point;
            if (Transform.ToLocalPoint(p).Y > damage.collisionIgnoreHeight)
                localPoints.Add(frame?.ToLocalPoint(p) ?? p);
        }
    }
}
