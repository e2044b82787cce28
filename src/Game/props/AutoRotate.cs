using System.Numerics;
using Engine.Core;

namespace Game.Props;

/// <summary>Turns a display about the world vertical axis each frame, holding still while the primary pointer button is down.</summary>
public sealed class AutoRotate : Component
{
    /// <summary>Degrees per frame.</summary>
    public float rotationSpeed = 0.5f;

    protected override void Tick()
    {
        if (Runtime.Input.GetMouseButton(0) || !float.IsFinite(rotationSpeed))
            return;
        Transform.RotateAround(Transform.Position, Vector3.UnitY, rotationSpeed);
    }
}
