using System.Numerics;
using Engine.Core;

namespace Game.Rigs;

/// <summary>The horizontal pivot of a pan camera rig: a one-finger sideways drag turns it about the vertical.</summary>
public sealed class HoriPivot : Component
{
    public float rotationSpeed;
    public float lerpSpeed;

    public float speed;
    public int holdTimer;
    public int lastTouch;

    protected override void Tick()
    {
        var input = Runtime.Input;
        if (!PanHold.Guard(input, ref speed, ref lastTouch))
            return;
        bool dragging = PanHold.Dragging(input, ref holdTimer);
        speed = PanHold.Speed(dragging, input.GetAxis("Mouse X"), speed, Time.DeltaTime * lerpSpeed);
        float degrees = speed * rotationSpeed;
        if (float.IsFinite(degrees) && degrees != 0f)
            Transform.RotateAround(Transform.Position, Vector3.UnitY, degrees);
    }
}
