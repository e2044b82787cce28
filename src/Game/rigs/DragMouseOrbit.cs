/*
 * Runs the orbit in LateTick: a drag adds to two swing velocities, these add to the yaw and pitch
 * angles, and the camera is placed at the current distance from the target along that rotation.
 * The velocities ease towards zero only after the placement, so the swing carries on once the
 * button is released. The angles start from the object's own rotation, and nothing moves while the
 * target is missing or destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Rigs;

/// <summary>An orbit camera about <see cref="target"/>: drag to swing it (it keeps turning and slows), wheel to zoom.</summary>
public sealed class DragMouseOrbit : Component
{
    /// <summary>Drag gain per axis unit and frame.</summary>
    public const float DragGain = 0.02f;
    /// <summary>Metres of distance per wheel unit.</summary>
    public const float WheelGain = 5f;

    public Transform? target;
    public float distance = 5f;
    public float xSpeed = 120f, ySpeed = 120f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float distanceMin = 0.5f, distanceMax = 15f;
    /// <summary>Rate at which the swing dies away once let go.</summary>
    public float smoothTime = 2f;
    public int Layermask;

    public float rotationYAxis, rotationXAxis;
    public float velocityX, velocityY;

    protected override void OnStart()
    {
        var e = Transform.EulerAngles;
        rotationYAxis = e.Y;
        rotationXAxis = e.X;
        if (GetComponent<Rigidbody>() is { } rb)
            rb.Constraints |= RigidbodyConstraints.FreezeRotation;
    }

    protected override void LateTick()
    {
        if (target is null || target.GameObject.IsDestroyed)
            return;
        var input = Runtime.Input;
        if (input.GetMouseButton(0))
        {
            // Only the horizontal gain grows with distance: at the defaults an axis value of 1
            // adds 120 × 5 × 0.02 = 12 here, against 120 × 0.02 = 2.4 vertically.
            velocityX += xSpeed * input.GetAxis("Mouse X") * distance * DragGain;
            velocityY += ySpeed * input.GetAxis("Mouse Y") * DragGain;
        }
        if (!float.IsFinite(velocityX) || !float.IsFinite(velocityY))
            velocityX = velocityY = 0f;

        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        rotationXAxis = ClampAngle(rotationXAxis, yMinLimit, yMaxLimit);
        var rotation = Rot.Euler(rotationXAxis, rotationYAxis, 0f);

        // Sorting the two limits keeps the clamp range valid even when they are set in reverse.
        float lo = MathF.Min(distanceMin, distanceMax), hi = MathF.Max(distanceMin, distanceMax);
        float d = Mathx.Clamp(distance - input.GetAxis("Mouse ScrollWheel") * WheelGain, lo, hi);
        distance = float.IsFinite(d) ? d : lo;
        if (Runtime.Physics.Linecast(target.Position, Transform.Position, out var hit, Layermask))
            distance -= hit.Distance;

        Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position, rotation);

        float ease = Time.DeltaTime * smoothTime;
        velocityX = RigAngles.EaseToZero(velocityX, ease);
        velocityY = RigAngles.EaseToZero(velocityY, ease);
    }

    public static float ClampAngle(float angle, float min, float max) => RigAngles.ClampAngle(angle, min, max);
}
