using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Props;

/// <summary>
/// Keeps a small fast body from passing through thin colliders between two steps: when it moved
/// further than its own smallest half-size, a ray along the move finds what it skipped. A solid
/// hit puts it back just short of the surface (overlapping by the skin, so the solver pushes it
/// off); a trigger hit tells the trigger the body entered.
/// </summary>
public sealed class DontGoThroughThings : Component
{
    public int layerMask = Layers.AllMask;
    /// <summary>Fraction of the smallest half-size the body may sink into what it hit.</summary>
    public float skinWidth = 0.1f;

    public float minimumExtent;
    public float partialExtent;
    public float sqrMinimumExtent;
    public Vector3 previousPosition;

    private Rigidbody? rb;
    private Collider? ownCollider;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        ownCollider = GetComponent<Collider>();
        if (rb is null || ownCollider is null)
        {
            Log.Warning($"{this}: needs a rigid body and a collider on its object; not guarding");
            return;
        }
        if (!float.IsFinite(skinWidth))
        {
            Log.Warning($"{this}: skin width {skinWidth} is not a number; using 0.1");
            skinWidth = 0.1f;
        }
        previousPosition = rb.Position;
        var (min, max) = ownCollider.Bounds;
        var half = (max - min) * 0.5f;
        minimumExtent = MathF.Min(MathF.Min(half.X, half.Y), half.Z);
        partialExtent = minimumExtent * (1f - skinWidth);
        sqrMinimumExtent = minimumExtent * minimumExtent;
    }

    protected override void PhysicsStep()
    {
        if (rb is null || ownCollider is null)
            return;
        var position = rb.Position;
        var movement = position - previousPosition;
        float sqr = movement.LengthSquared();
        if (sqr > sqrMinimumExtent && float.IsFinite(sqr))
        {
            float length = MathF.Sqrt(sqr);
            if (Runtime.Physics.Raycast(previousPosition, movement / length, out var hit, length, layerMask, rb, hitTriggers: true))
            {
                if (hit.Collider.IsTrigger)
                    Runtime.Physics.SendTriggerEnter(hit.Collider, ownCollider);
                else
                    rb.Position = hit.Point - movement / length * partialExtent;
            }
        }
        previousPosition = rb.Position;
    }
}
