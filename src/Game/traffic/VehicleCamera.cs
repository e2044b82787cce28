using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathf;

namespace Game.Traffic;

/// <summary>
/// The chase camera of the driven vehicle: behind it at a set distance and height, pitched by a
/// set angle, pulled in by the line of sight; the C key steps through the vehicle's fixed views.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>Fraction per second of the way a fixed view's rotation is caught up.</summary>
    public const float ViewTurnRate = 5f;

    public Transform? target;
    public float smooth = 0.3f;
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
    public int lineOfSightMask;
    public List<Transform> cameraSwitchView = new();
    /// <summary>0: chase view; k: fixed view k - 1.</summary>
    public int Switch;
    public float yVelocity, xVelocity;
    /// <summary>The chase distance as shown: it eases from where the view was when the camera came on to <see cref="distance"/>.</summary>
    public float shownDistance = 5f;
    public float distanceVelocity;
    /// <summary>Offset of the look point from the vehicle, easing to zero from where the last view had it.</summary>
    public Vector3 lookOffset, lookVelocity;

    protected override void OnEnabled()
    {
        shownDistance = distance;
        distanceVelocity = 0f;
        lookOffset = lookVelocity = Vector3.Zero;
        if (target is null)
            return;
        var back = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        var origin = target.Position + new Vector3(0f, height, 0f);
        var here = Transform.Position;
        float d = Vector3.Dot(here - origin, back);
        if (!float.IsFinite(d) || !Mathx.IsFinite(here))
            return;
        shownDistance = Mathx.Clamp(d, 0.5f, PlayerCamera.MaxTakeOverDistance);
        lookOffset = here - origin - back * shownDistance;
    }

    public const string ChangeViewButton = "Change View";

    protected override void OnCreate()
    {
        if (!Runtime.Input.HasButton(ChangeViewButton))
            Runtime.Input.AddButton(ChangeViewButton, Key.C);
    }

    protected override void Tick()
    {
        if (target is null)
            return;
        bool chase = false;
        if (Runtime.Input.GetButtonDown(ChangeViewButton))
        {
            Switch++;
            chase = Switch > cameraSwitchView.Count;
        }
        // A list replaced by a shorter one (another vehicle) falls back to the chase view.
        if (chase || Switch < 0 || Switch > cameraSwitchView.Count)
            Switch = 0;
        float dt = Time.DeltaTime;
        if (Switch != 0 && cameraSwitchView[Switch - 1] is { } view)
        {
            Transform.Position = view.Position;
            Transform.Rotation = Rot.Slerp(Transform.Rotation, view.Rotation, MathF.Min(1f, dt * ViewTurnRate));
            return;
        }
        var mine = Rot.ToEuler(Transform.Rotation);
        var theirs = Rot.ToEuler(target.Rotation);
        float pitch = Mathx.SmoothDampAngle(mine.X, theirs.X + Angle, ref xVelocity, smooth, dt);
        float yaw = Mathx.SmoothDampAngle(mine.Y, theirs.Y, ref yVelocity, smooth, dt);
        Transform.Rotation = Rot.Euler(pitch, yaw, 0f);

        shownDistance = Mathx.SmoothDamp(shownDistance, distance, ref distanceVelocity, smooth, dt);
        var back = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        lookOffset = Mathx.SmoothDamp(lookOffset, Vector3.Zero, ref lookVelocity, smooth, dt);
        var origin = target.Position + new Vector3(0f, height, 0f) + lookOffset;
        Transform.Position = origin + back * AdjustLineOfSight(origin, back);
    }

    /// <summary>
    /// The distance to the first thing on the line-of-sight layers behind the look point, or the full
    /// distance. The view comes in at once, so nothing hides the vehicle, and eases back out from there.
    /// </summary>
    public float AdjustLineOfSight(Vector3 from, Vector3 back)
    {
        float reach = float.IsFinite(shownDistance) ? shownDistance : distance;
        if (lineOfSightMask != 0 && reach > 0f && Runtime.Physics.Raycast(from, back, out var hit, reach, lineOfSightMask))
        {
            shownDistance = hit.Distance;
            distanceVelocity = 0f;
            return hit.Distance;
        }
        return reach;
    }
}
