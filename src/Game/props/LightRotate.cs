using System.Numerics;
using Engine.Core;

namespace Game.Props;

/// <summary>Turns about the world vertical axis at a steady rate (a beacon, a sun).</summary>
public sealed class LightRotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    protected override void Tick()
    {
        float degrees = speed * Time.DeltaTime;
        if (float.IsFinite(degrees))
            Transform.RotateAround(Transform.Position, Vector3.UnitY, degrees);
    }
}
