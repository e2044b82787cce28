using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Traffic;

namespace Game.Character;

/// <summary>
/// Knocks a pedestrian down when a vehicle hits it hard: its walker and obstacle stop, its upright
/// capsule gives way to the figure's own boxes on a free-turning body flung with the blow, it lies
/// limp for a while and is then removed through its despawner, so the count comes back.
/// </summary>
public sealed class Knockdown : Component
{
    /// <summary>Closing speed (m/s) of a vehicle contact that knocks the pedestrian down; slower bumps only push.</summary>
    public float knockSpeed = 3f;
    /// <summary>Share of the closing velocity the body takes, the lift (m/s) and the tumble (rad/s) of the throw.</summary>
    public float carry = 0.8f, lift = 2.5f, tumble = 5f;
    /// <summary>Seconds it lies before it is removed.</summary>
    public float lieSeconds = 8f;
    public Rigidbody? body;
    /// <summary>The upright capsule the pedestrian walks on; the figure's other colliders take over from it.</summary>
    public Collider? upright;
    public Walker? walker;
    public NavObstacle? obstacle;
    public DespawnFar? despawn;
    public AnimationPlayer? animator;

    public bool KnockedDown { get; private set; }
    public float LyingSeconds { get; private set; }

    private readonly List<Collider> parts = new();
    private Vector3 blow;
    private bool hit, removed;

    protected override void OnStart()
    {
        body ??= GetComponent<Rigidbody>();
        walker ??= GetComponent<Walker>();
        obstacle ??= GetComponent<NavObstacle>();
        despawn ??= GetComponent<DespawnFar>();
        animator ??= GetComponentInChildren<AnimationPlayer>();
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (KnockedDown || hit || !IsVehicle(collision.Collider))
            return;
        var v = collision.RelativeVelocity;
        if (!Mathx.IsFinite(v) || v.Length() < knockSpeed)
            return;
        // Applied at the next step: colliders are not switched while the solver reports contacts.
        hit = true;
        blow = v;
        // Struck, it is removed in the end, never parked to walk again.
        if (despawn is not null)
            despawn.reuseAs = null;
    }

    private static bool IsVehicle(Collider c)
        => c.CompareTag(Tags.Vehicle) || c.Transform.Root.GameObject.CompareTag(Tags.Vehicle)
           || (c.AttachedRigidbody is { } rb && rb.GameObject.CompareTag(Tags.Vehicle));

    protected override void PhysicsStep()
    {
        if (!hit || KnockedDown)
            return;
        KnockedDown = true;
        if (walker is not null)
            walker.Enabled = false;
        if (obstacle is not null)
            obstacle.Enabled = false;
        GetComponentsInChildren(parts, includeInactive: true);
        foreach (var c in parts)
            if (!c.IsTrigger)
                c.Enabled = !ReferenceEquals(c, upright);
        animator?.SetBool(FigurePose.LimpParameter, true);
        if (body is null)
            return;
        body.Constraints = RigidbodyConstraints.None;
        var flat = new Vector3(blow.X, 0f, blow.Z);
        body.Velocity = blow * carry + Vector3.UnitY * lift;
        // Tumbles over the way it is thrown.
        if (flat.LengthSquared() > 1e-4f)
            body.AngularVelocity = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) * tumble;
    }

    protected override void Tick()
    {
        if (!KnockedDown || removed)
            return;
        LyingSeconds += Time.DeltaTime;
        if (LyingSeconds < lieSeconds)
            return;
        removed = true;
        if (despawn is not null)
            despawn.Despawn();
        else
            Runtime.Scene.Destroy(Transform.Root.GameObject);
    }
}
