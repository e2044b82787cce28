using System.Numerics;

namespace Engine.Physics;

/// <summary>Joint limits in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    /// <summary>0..1: share of the approach speed kept, reversed, when the hinge reaches a limit.</summary>
    public float Bounciness;
}

/// <summary>A torsion spring about the hinge axis: torque = Spring * (target - angle) - Damper * relative angular speed.</summary>
public struct JointSpring
{
    /// <summary>N m per radian.</summary>
    public float Spring;
    /// <summary>N m s per radian.</summary>
    public float Damper;
    /// <summary>Degrees.</summary>
    public float TargetPosition;
}

/// <summary>
/// A hinge to another body (or the world). Anchor and axis in this object's frame. The joined bodies
/// do not collide with each other. Breaks (and removes itself) above the break force or torque.
/// </summary>
public sealed class HingeJoint : Core.Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private Vector3 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool useLimits;
    private JointLimits limits;

    // World bookkeeping.
    internal Jitter2.Dynamics.Constraints.HingeJoint? Joint;
    internal Rigidbody? OwnBody;
    internal Rigidbody? OtherBody;
    internal bool Queued;
    internal bool Ignoring;
    /// <summary>Relative rotation (connected^-1 * own) when the joint was made; angles are measured from it.</summary>
    internal Quaternion RestRelative = Quaternion.Identity;
    /// <summary>Hinge axis in the connected body's frame (world frame without one).</summary>
    internal Vector3 AxisInConnected = Vector3.UnitX;
    internal float PreviousAxialSpeed;
    internal bool WasAtLimit;
    internal float PendingBreakForce = -1f;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Changed();
        }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Changed();
        }
    }

    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Changed();
        }
    }

    /// <summary>Anchor in the connected body's frame (world frame without one). Filled in when auto-configured.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            Changed();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            autoConfigureConnectedAnchor = value;
            Changed();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            Changed();
        }
    }

    public JointLimits Limits
    {
        get => limits;
        set
        {
            limits = value;
            Changed();
        }
    }

    /// <summary>Read every step: changing it needs no rebuild.</summary>
    public bool UseSpring { get; set; }
    public JointSpring Spring { get; set; }
    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Current hinge angle in degrees, positive for a right-handed turn of this body about the axis relative to the connected one.</summary>
    public float Angle => Joint is null ? 0f : Runtime.Physics.HingeAngleRadians(this) * Mathf.Mathx.Rad2Deg;

    /// <summary>Constraint force (N) and torque (N m) of the last step.</summary>
    public float CurrentForce { get; internal set; }
    public float CurrentTorque { get; internal set; }

    public bool IsBroken { get; internal set; }

    /// <summary>Raised once when the joint breaks, with the force that broke it.</summary>
    public event Action<float>? Broken;

    internal void RaiseBroken(float force) => Broken?.Invoke(force);

    internal bool IsLive => IsEnabledCallbackDone && !Destroyed && !IsBroken;

    internal void SetAutoConnectedAnchor(Vector3 value) => connectedAnchor = value;

    private void Changed()
    {
        if (GameObject is not null)
            Runtime.Physics.QueueJoint(this);
    }

    protected override void OnEnabled() => Runtime.Physics.QueueJoint(this);
    protected override void OnDisabled() => Runtime.Physics.QueueJoint(this);
    protected override void OnDestroyed() => Runtime.Physics.QueueJoint(this);
}
