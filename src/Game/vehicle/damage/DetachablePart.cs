using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Vehicle.Damage;

/// <summary>
/// A part of the vehicle (bumper, bonnet, door) that a hard hit loosens onto a hinge or knocks off;
/// a loose part falls off when its hinge breaks or when hits push its anchor too far.
/// </summary>
public sealed class DetachablePart : Component
{
    /// <summary>Squared distance (m^2) the anchor may be pushed from where the hinge was made before the hinge lets go.</summary>
    public const float AnchorTearDistanceSqr = 0.1f;
    /// <summary>A vehicle body never gets lighter than this by losing parts.</summary>
    private const float MinimumParentMass = 0.001f;

    public float mass = 0.1f;
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>Hit strength above which the part hangs on a hinge; negative means never.</summary>
    public float looseForce = -1f;
    /// <summary>Hit strength above which it breaks off; also the hinge's break force and torque.</summary>
    public float breakForce = 25f;
    public List<PartJoint> joints = new();
    public bool detached;

    public Transform? tr;
    public Rigidbody? rb;
    public Rigidbody? parentBody;
    public HingeJoint? hinge;
    public Transform? initialParent;
    public Vector3 initialLocalPos;
    public Quaternion initialLocalRot = Quaternion.Identity;
    public Vector3 initialPos;
    public Vector3 initialAnchor;
    public Vector3 displacedAnchor;

    protected override void OnStart()
    {
        tr = Transform;
        if (tr.Parent is not null)
        {
            initialParent = tr.Parent;
            initialLocalPos = tr.LocalPosition;
            initialLocalRot = tr.LocalRotation;
            parentBody = F.GetTopmostParentComponent<Rigidbody>(tr);
        }
        initialPos = tr.LocalPosition;
    }

    protected override void Tick()
    {
        // Only a part hanging on its hinge has anything to watch; loosening it wakes this again.
        if (hinge is null)
        {
            ParkTick();
            return;
        }
        if (hinge.IsBroken || !hinge.IsActiveAndEnabled)
        {
            hinge = null;
            return;
        }
        if ((initialAnchor - displacedAnchor).LengthSquared() > AnchorTearDistanceSqr)
            DropHinge();
    }

    /// <summary>Takes the part off the vehicle as a body of its own, hanging on a hinge when <paramref name="makeJoint"/> and a joint is authored.</summary>
    public void Detach(bool makeJoint)
    {
        if (detached || tr is null)
            return;
        detached = true;
        tr.SetParent(null, true);

        rb = GameObject.GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        rb.Interpolate = true;
        rb.ContinuousDetection = false;
        rb.Mass = mass > 0f && float.IsFinite(mass) ? mass : 0.1f;
        rb.Drag = drag;
        rb.AngularDrag = angularDrag;

        if (parentBody is null)
            return;
        parentBody.Mass = MathF.Max(parentBody.Mass - mass, MinimumParentMass);
        rb.Velocity = parentBody.GetPointVelocity(tr.Position);
        rb.AngularVelocity = parentBody.AngularVelocity;

        if (!makeJoint || joints is null || joints.Count == 0)
            return;
        var j = joints[GameRandom.Shared.Range(0, joints.Count)];
        if (j is null)
            return;
        initialAnchor = j.hingeAnchor;
        displacedAnchor = j.hingeAnchor;
        hinge = AddComponent<HingeJoint>();
        WakeTick();
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.ConnectedBody = parentBody;
        hinge.Anchor = j.hingeAnchor;
        hinge.Axis = j.hingeAxis;
        hinge.ConnectedAnchor = initialPos + j.hingeAnchor;
        hinge.UseLimits = j.useLimits;
        hinge.Limits = new JointLimits { Min = j.minLimit, Max = j.maxLimit, Bounciness = j.bounciness };
        hinge.UseSpring = j.useSpring;
        hinge.Spring = new JointSpring { Spring = j.springForce, Damper = j.springDamper, TargetPosition = j.springTargetPosition };
        hinge.BreakForce = breakForce;
        hinge.BreakTorque = breakForce;
    }

    /// <summary>Puts the part back where it was built, with its mass back on the vehicle.</summary>
    public void Reattach()
    {
        if (!detached || tr is null)
            return;
        detached = false;
        var scene = Runtime.Scene;
        DropHinge();
        if (rb is not null)
        {
            scene.DestroyImmediate(rb);
            rb = null;
        }
        tr.SetParent(initialParent, false);
        tr.SetLocalPositionAndRotation(initialLocalPos, initialLocalRot);
        if (parentBody is not null)
            parentBody.Mass += mass;
    }

    private void DropHinge()
    {
        if (hinge is null)
            return;
        Runtime.Scene.DestroyImmediate(hinge);
        hinge = null;
    }
}
