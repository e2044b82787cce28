using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Game.Traffic;

/// <summary>Keeps an object turned away from a target (a rear-view mirror camera looking back past it).</summary>
public sealed class RearLookAt : Component
{
    public Transform? target;
    public Vector3 position;

    protected override void Tick()
    {
        if (target is null)
            return;
        var look = Transform.LocalPosition - target.LocalPosition + position;
        if (look.LengthSquared() > 1e-12f && Mathx.IsFinite(look))
            Transform.LocalRotation = Rot.LookRotation(look, Vector3.UnitY);
    }
}
