/*
 * Poses one visual linkage piece in LateTick, writing only its own transform. A hub copies its
 * wheel's rim, a link aims at a point on another object and may stretch to reach it, and a solid
 * axle aims between two wheels and rolls with the line joining them. Links depend on the length
 * and scale recorded at start.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Game.Vehicle.Wheels;

namespace Game.Vehicle.Chassis;

/// <summary>A visual linkage piece (hub, arm, strut, solid axle) that follows its wheel each frame.</summary>
public sealed class SuspensionPart : Component
{
    public Transform tr = null!;
    public Wheel? wheel;
    public Suspension? suspension;
    public bool isHub;
    public Transform? connectObj;
    /// <summary>Point in <see cref="connectObj"/>'s local space.</summary>
    public Vector3 connectPoint;
    public Vector3 initialConnectPoint;
    /// <summary>World position of the connect point this frame.</summary>
    public Vector3 localConnectPoint;
    public bool rotate = true;
    public bool stretch;
    public float initialDist;
    public Vector3 initialScale;
    public bool solidAxle;
    public bool invertRotation;
    public bool solidAxleConnector;
    public Wheel? wheel1;
    public Wheel? wheel2;
    public Vector3 wheelConnect1;
    public Vector3 wheelConnect2;
    public Vector3 parentUpDir;

    protected override void OnStart()
    {
        tr = Transform;
        initialConnectPoint = connectPoint;
        if (suspension is not null)
        {
            suspension.movingParts.Add(this);
            // May still be null here if the suspension hasn't found its wheel yet, so LateTick
            // asks again.
            wheel = suspension.wheel;
        }
        if (connectObj is not null && !isHub)
        {
            // The rest length divides in the stretch step, so it is kept at 0.01 or more.
            initialDist = MathF.Max(Vector3.Distance(tr.Position, connectObj.ToWorldPoint(connectPoint)), 0.01f);
            initialScale = tr.LocalScale;
        }
    }

    protected override void LateTick()
    {
        // After the wheels have steered and the suspension has placed the rims this frame.
        wheel ??= suspension?.wheel;
        if (!solidAxle && (suspension is not null || solidAxleConnector))
            FollowWheel();
        else if (solidAxle)
            FollowAxle();
    }

    private void FollowWheel()
    {
        if (isHub && wheel is not null && !solidAxleConnector)
        {
            if (wheel.rim is null || suspension is null)
                return;
            tr.Position = wheel.rim.Position;
            tr.Rotation = Rot.LookRotation(wheel.rim.Forward, suspension.upDir);
            // Has to follow the look rotation, which would overwrite the caster angle.
            SetLocalZ(-suspension.casterAngle * suspension.flippedSideFactor);
            return;
        }
        if (connectObj is null)
            return;
        localConnectPoint = connectObj.ToWorldPoint(connectPoint);
        if (rotate)
        {
            // A connector takes its up from the parent's forward axis, while other links use the
            // suspension's up.
            var up = solidAxleConnector ? tr.Parent?.Forward ?? Vector3.UnitZ : suspension?.upDir ?? Vector3.UnitY;
            tr.Rotation = Rot.LookRotation(localConnectPoint - tr.Position, up);
            if (!solidAxleConnector && suspension is not null)
                SetLocalZ(-suspension.casterAngle * suspension.flippedSideFactor);
        }
        if (stretch)
        {
            var s = tr.LocalScale;
            // Scales from the initial value so that stretching doesn't build up over frames: a
            // rest length of 0.5 and a distance of 0.6 give 1.2 times the initial Z scale.
            tr.LocalScale = new Vector3(s.X, s.Y, initialScale.Z * Vector3.Distance(tr.Position, localConnectPoint) / initialDist);
        }
    }

    private void FollowAxle()
    {
        if (wheel1?.rim is null || wheel2?.rim is null || wheel1.suspensionParent is null || wheel2.suspensionParent is null)
            return;
        var parent = tr.Parent;
        parentUpDir = parent?.Up ?? Vector3.UnitY;
        var parentRight = parent?.Right ?? Vector3.UnitX;
        // Each end sits in from the rim centre by that suspension's pivot offset, along the rim's
        // own Z axis.
        wheelConnect1 = wheel1.rim.ToWorldPoint(new Vector3(0f, 0f, -wheel1.suspensionParent.pivotOffset));
        wheelConnect2 = wheel2.rim.ToWorldPoint(new Vector3(0f, 0f, -wheel2.suspensionParent.pivotOffset));
        tr.Rotation = Rot.LookRotation((wheelConnect1 + wheelConnect2) * 0.5f - tr.Position, parentUpDir);
        var dir = Mathx.Normalized(wheelConnect1 - wheelConnect2);
        // Angle gives only a size, so the signs supply the direction. A 5 degree line rising
        // towards wheel1 gives 5, or -5 when the axle sits at negative local Z, and invertRotation
        // flips it again. The angle is near zero only if wheel1 lies to the parent's right of
        // wheel2.
        float angle = Mathx.Angle(dir, parentRight) * F.Sign(Vector3.Dot(dir, parentUpDir)) * F.Sign(tr.LocalPosition.Z) * (invertRotation ? -1f : 1f);
        SetLocalZ(angle);
    }

    /// <summary>
    /// Replaces the roll alone, keeping the X and Y angles just set by the look rotation.
    /// </summary>
    private void SetLocalZ(float z)
    {
        var e = tr.LocalEulerAngles;
        tr.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }
}
