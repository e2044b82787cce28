using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Traffic;

/// <summary>
/// The orbit camera of the on-foot character: mouse or touch look, pitch limits, closer when
/// looking up, a sway that grows with the character's speed, and a line-of-sight pull-in.
/// </summary>
public sealed class PlayerCamera : Component
{
    public Transform? target;
    public int lineOfSightMask;
    public float smoothTime = 0.15f;
    public float smoothRotate = 0.1f;
    public float xSpeed = 150f, ySpeed = 150f;
    public float yMinLimit = -40f, yMaxLimit = 60f;
    public float cameraDistance = 2.5f;
    /// <summary>x: sideways shift in camera space; y: height of the look point above the target.</summary>
    public Vector3 targetOffset;
    public bool visibleMouseCursor = true;

    public float x, y;
    public float xSmooth, ySmooth, zSmooth;
    public float xSmooth2, ySmooth2;
    public float distance = 10f;
    public float xVelocity, yVelocity, zVelocity, xSmooth2Velocity, ySmooth2Velocity, distanceVelocity;
    public Vector3 posVelocity;
    public Vector3 targetPos;
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>Largest axis value of one frame taken as a look.</summary>
    public const float MaxLookPerFrame = 25f;
    /// <summary>Look rate scale of one frame's axis value.</summary>
    private const float LookStep = 0.02f;

    private Transform? bodyOwner;
    private Rigidbody? body;
    private bool settled;

    /// <summary>Farthest (m) a hand-over from another view starts the orbit at.</summary>
    public const float MaxTakeOverDistance = 20f;

    // The first frame after the camera comes on carries the pointer's jump to the window, not a look.
    // Coming on after the vehicle camera, it starts from where that one left the view, so nothing jumps.
    protected override void OnEnabled()
    {
        settled = false;
        if (target is null)
            return;
        var e = Rot.ToEuler(Transform.Rotation);
        x = xSmooth = e.Y;
        y = ySmooth = Mathx.ClampAngle(e.X > 180f ? e.X - 360f : e.X, yMinLimit, yMaxLimit);
        zSmooth = 0f;
        xVelocity = yVelocity = zVelocity = distanceVelocity = 0f;
        posVelocity = Vector3.Zero;
        var rot = Rot.Euler(ySmooth, xSmooth, zSmooth);
        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        var here = Transform.Position;
        var lookBase = target.Position + new Vector3(0f, targetOffset.Y, 0f);
        float d = Vector3.Dot(here - lookBase, back);
        if (!float.IsFinite(d) || !Mathx.IsFinite(here))
            return;
        distance = Mathx.Clamp(d, 0.5f, MaxTakeOverDistance);
        // The look point starts where the last view had it and eases back onto the character.
        targetPos = here - back * distance - Vector3.Transform(new Vector3(targetOffset.X, 0f, 0.1f), rot) - target.Position;
    }

    protected override void OnStart()
    {
        Runtime.Input.Screen.CursorVisible = visibleMouseCursor;
        var e = Rot.ToEuler(Transform.Rotation);
        x = e.Y;
        // Euler angles read back in 0..360; a camera pitched slightly up starts near 0, not near 360.
        y = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void LateTick()
    {
        if (target is null)
            return;
        float dt = Time.DeltaTime;
        if (settled)
            Look(dt);
        settled = true;
        y = Mathx.ClampAngle(y, yMinLimit, yMaxLimit);
        distance = Mathx.SmoothDamp(distance, Mathx.Clamp(y / 30f, -100f, 0f) + cameraDistance, ref distanceVelocity, 0.2f, dt);

        float v = Speed();
        float time = Time.Time;
        xSmooth = Mathx.SmoothDamp(xSmooth, x + CameraMotion(time, 2f, 1f) * v, ref xVelocity, smoothTime, dt);
        ySmooth = Mathx.SmoothDamp(ySmooth, y + CameraMotion(time, 2f, 0.5f) * v, ref yVelocity, smoothTime, dt);
        zSmooth = Mathx.SmoothDamp(zSmooth, CameraMotion(time, 1f, 0.5f) * v, ref zVelocity, smoothTime, dt);
        rotation = Rot.Euler(ySmooth, xSmooth, zSmooth);

        var right = Transform.Right;
        var wanted = right * Mathx.Clamp(xSmooth2, -0.4f, 0.4f) + new Vector3(0f, targetOffset.Y - Mathx.Clamp(ySmooth2, -0.2f, 0.2f), 0f);
        targetPos = Mathx.SmoothDamp(targetPos, wanted, ref posVelocity, smoothRotate, dt);

        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        var look = target.Position + targetPos;
        float d = AdjustLineOfSight(look, back);
        Transform.Rotation = rotation;
        Transform.Position = look + Vector3.Transform(new Vector3(targetOffset.X, 0f, 0.1f), rotation) + back * d;
    }

    /// <summary>A triangle wave between -A/2 and +A/2 at rate s.</summary>
    public static float CameraMotion(float time, float s, float a) => Mathx.PingPong(time * s, a) - a / 2f;

    /// <summary>
    /// The distance to the first thing on the line-of-sight layers behind the look point, or the full
    /// distance. The view comes in at once, so nothing hides the character, and eases back out from there.
    /// </summary>
    public float AdjustLineOfSight(Vector3 from, Vector3 back)
    {
        if (lineOfSightMask != 0 && distance > 0f && Runtime.Physics.Raycast(from, back, out var hit, distance, lineOfSightMask))
        {
            distance = hit.Distance;
            distanceVelocity = 0f;
            return hit.Distance;
        }
        return distance;
    }

    private void Look(float dt)
    {
        var mode = GameControl.manager?.controlMode ?? ControlMode.simple;
        string? ax = mode == ControlMode.simple ? "Mouse X" : mode == ControlMode.touch ? "Camera X" : null;
        string? ay = mode == ControlMode.simple ? "Mouse Y" : mode == ControlMode.touch ? "Camera Y" : null;
        if (ax is null || ay is null)
            return;
        float dx = Finite(Runtime.Input.GetAxis(ax)), dy = Finite(Runtime.Input.GetAxis(ay));
        // A pointer that jumps hundreds of pixels in one frame was warped (into the window), not moved.
        if (MathF.Abs(dx) > MaxLookPerFrame || MathF.Abs(dy) > MaxLookPerFrame)
            return;
        x += dx * xSpeed * LookStep;
        y -= dy * ySpeed * LookStep;
        xSmooth2 = Mathx.SmoothDamp(xSmooth2, dx / 5f, ref xSmooth2Velocity, 0.1f, dt);
        ySmooth2 = Mathx.SmoothDamp(ySmooth2, dy / 5f, ref ySmooth2Velocity, 0.1f, dt);
    }

    private float Speed()
    {
        if (!ReferenceEquals(bodyOwner, target))
        {
            bodyOwner = target;
            body = target?.GameObject.GetComponent<Rigidbody>();
        }
        return body is null ? 0f : Finite(body.Velocity.Length());
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
