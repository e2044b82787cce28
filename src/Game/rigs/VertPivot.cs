using System.Numerics;
using Engine.Core;
using Engine.Mathf;

namespace Game.Rigs;

/// <summary>
/// The vertical pivot of a pan camera rig: a one-finger vertical drag moves it between two heights
/// and, beyond two thresholds, tilts it. A tuning panel (<see cref="showGUI"/>) sits at the top left.
/// </summary>
public sealed partial class VertPivot : Component
{
    /// <summary>Degrees of tilt per unit of pan speed and rotation speed; negative so dragging up tilts down.</summary>
    public const float TiltFactor = -0.8f;
    public static readonly Vector3 LeftAxis = new(-1f, 0f, 0f);

    public float cameraTopLimit, cameraBottomLimit;
    public float thresholdTop, thresholdBottom;
    public float moveSpeed, rotationSpeed, lerpSpeed;
    public bool showGUI = true;
    public float minimumTilt = -30f, maximumTilt = 30f;

    public float speed;
    public int holdTimer;
    public float rotationY;
    public Quaternion originalRotation = Quaternion.Identity;
    public int lastTouch;

    protected override void OnStart() => originalRotation = Transform.LocalRotation;

    protected override void Tick()
    {
        var input = Runtime.Input;
        if (!PanHold.Guard(input, ref speed, ref lastTouch))
            return;
        bool dragging = PanHold.Dragging(input, ref holdTimer);
        speed = PanHold.Speed(dragging, -input.GetAxis("Mouse Y"), speed, Time.DeltaTime * lerpSpeed);

        var p = Transform.Position;
        float lo = MathF.Min(cameraBottomLimit, cameraTopLimit), hi = MathF.Max(cameraBottomLimit, cameraTopLimit);
        float y = p.Y + speed * moveSpeed;
        y = Mathx.Clamp(float.IsFinite(y) ? y : p.Y, lo, hi);
        Transform.Position = p with { Y = y };

        if (y > thresholdBottom && y < thresholdTop)
            return;
        float turned = rotationY + speed * rotationSpeed * TiltFactor;
        if (float.IsFinite(turned))
            rotationY = turned;
        if (y > thresholdTop)
            rotationY = RigAngles.ClampAngle(rotationY, -maximumTilt, 1f);
        else if (y < thresholdBottom)
            rotationY = RigAngles.ClampAngle(rotationY, 1f, -minimumTilt);
        Transform.LocalRotation = originalRotation * Rot.AngleAxis(rotationY, LeftAxis);
    }

    public static float ClampAngle(float angle, float min, float max) => RigAngles.ClampAngle(angle, min, max);
}
