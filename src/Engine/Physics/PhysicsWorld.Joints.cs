/*
 * Keeps each HingeJoint component matched by a Jitter hinge constraint and adds springs, bounces
 * and breaking on top. A changed joint goes through QueueJoint into a pending list, and
 * FlushJoints later tears down its old constraint and builds a new one if the joint is still live.
 * Joints with a constraint sit in the joints list, which ApplyJointSprings walks to add torques
 * and CheckJoints walks after the step to measure load. The rest pose and axis stored at creation
 * are what the angle, spring and bounce code measures against. Joints between two bodies are also
 * counted per body pair in jointPairs.
 */
using System.Numerics;
using Engine.Physics.Internal;
using Jitter2.Dynamics.Constraints;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Engine.Physics;

// Hinge joints: built when both bodies exist, springs and bounces of our own, breaking by the constraint's force.
public sealed partial class PhysicsWorld
{
    // Hinged parts (doors, bonnets) of a few vehicles knocked loose in one run.
    private const int JointsAhead = 32;
    /// <summary>
    /// A joint is in this list from the moment its constraint is made until it is destroyed or
    /// dropped, so the per-step loops need not look at waiting joints.
    /// </summary>
    private readonly List<HingeJoint> joints = new(JointsAhead);
    private readonly List<HingeJoint> pendingJoints = new(JointsAhead);

    /// <summary>
    /// Puts a joint up for rebuilding at the next flush. It can be called repeatedly: the Queued
    /// flag keeps the joint in the pending list once without a search, while dirty is set either
    /// way.
    /// </summary>
    internal void QueueJoint(HingeJoint j)
    {
        if (disposed)
            return;
        if (!j.Queued)
        {
            j.Queued = true;
            pendingJoints.Add(j);
        }
        dirty = true;
    }

    /// <summary>
    /// Destroys before it creates, so a joint whose settings changed never holds two constraints.
    /// For a joint that is no longer live only the teardown happens.
    /// </summary>
    private void FlushJoints()
    {
        for (int i = 0; i < pendingJoints.Count; i++)
        {
            var j = pendingJoints[i];
            // Cleared as the joint is taken up, so that a later QueueJoint can put it on the list
            // again.
            j.Queued = false;
            DestroyJitterJoint(j);
            if (j.IsLive)
                CreateJitterJoint(j);
        }
        pendingJoints.Clear();
    }

    /// <summary>
    /// Builds the constraint from the current poses of both bodies and records what the angle and
    /// spring code needs. It returns without a constraint when the bodies are not ready, which
    /// leaves j.Joint null and the joint out of the list.
    /// </summary>
    private void CreateJitterJoint(HingeJoint j)
    {
        var own = j.GetComponent<Rigidbody>();
        if (own?.Link is null || !own.IsLive)
        {
            runtime.Log.Warning($"HingeJoint on \"{j.Name}\" needs a live Rigidbody on the same object; it holds nothing");
            return;
        }
        var other = j.ConnectedBody;
        if (other is not null && (other.Link is null || !other.IsLive))
            return; // made when the connected body joins the world
        if (other == own)
        {
            runtime.Log.Warning($"HingeJoint on \"{j.Name}\" is connected to its own body; it holds nothing");
            return;
        }
        var t = j.Transform;
        var anchorWorld = t.ToWorldPoint(j.Anchor);
        var axisWorld = t.ToWorldDirection(j.Axis);
        // The length test refuses axes shorter than about 1e-6, which would turn into NaN or noise
        // when normalized below. The fallback replaces both values even if just one is bad.
        if (!Mathf.Mathx.IsFinite(anchorWorld) || !Mathf.Mathx.IsFinite(axisWorld) || axisWorld.LengthSquared() < 1e-12f)
        {
            runtime.Log.Warning($"HingeJoint on \"{j.Name}\": axis {j.Axis} or anchor {j.Anchor} is unusable; using the x axis at the origin");
            anchorWorld = t.Position;
            axisWorld = t.Right;
        }
        axisWorld = Vector3.Normalize(axisWorld);

        // Without a connected body the hinge is tied to Jitter's null body, which stands for the
        // fixed world.
        var body2 = other?.Link!.Body ?? world.NullBody;
        var limit = j.UseLimits ? LimitFor(j.Limits) : AngularLimit.Full;
        var joint = new JHinge(world, own.Link.Body, body2, anchorWorld.J(), axisWorld.J(), limit);
        if (j.AutoConfigureConnectedAnchor)
            j.SetAutoConnectedAnchor(other is null ? anchorWorld : other.Transform.ToLocalPoint(anchorWorld));
        else
        {
            // A hand-set connected anchor is in the connected body's space, or in world space when
            // there is none. It replaces the second anchor only, so the ball socket pulls the two
            // points together if they start apart.
            var connectedWorld = other is null ? j.ConnectedAnchor : other.Transform.ToWorldPoint(j.ConnectedAnchor);
            if (Mathf.Mathx.IsFinite(connectedWorld))
                joint.BallSocket.Anchor2 = connectedWorld.J();
        }
        j.Joint = joint;
        j.OwnBody = own;
        j.OtherBody = other;
        var q2 = other?.Link!.Body.Orientation.N() ?? Quaternion.Identity;
        var q1 = own.Link.Body.Orientation.N();
        // The pose at this moment becomes angle zero. It is the own body's rotation as seen from
        // the connected body, so turning both bodies together does not change the angle.
        j.RestRelative = Quaternion.Normalize(Quaternion.Conjugate(q2) * q1);
        // Kept in the connected body's space so that the axis follows that body as it turns;
        // HingeAxisWorld turns it back.
        j.AxisInConnected = Vector3.Transform(axisWorld, Quaternion.Conjugate(q2));
        // A zero approach speed keeps Bounce from firing on the first check of a new constraint.
        j.PreviousAxialSpeed = 0f;
        j.WasAtLimit = false;
        joints.Add(j);
        if (other is not null)
        {
            // Counts the joints per pair, so two hinges on one door give 2 and removing one still
            // leaves the pair listed.
            long key = PairKey(own.Id, other.Id);
            jointPairs[key] = jointPairs.TryGetValue(key, out int n) ? n + 1 : 1;
            NotePairFilters();
            // Marks that this joint holds one count in jointPairs, so that teardown gives back
            // exactly that one.
            j.Ignoring = true;
        }
    }

    /// <summary>
    /// Jitter measures the hinge angle with the opposite sense to ours (a right-handed turn of the
    /// first body about the axis), so the limits are mirrored on the way in.
    /// </summary>
    private static AngularLimit LimitFor(JointLimits limits)
    {
        // A limit that is not finite becomes 0, and swapped limits are put in order. With the
        // mirrored sign, -10 to 90 degrees goes to Jitter as -90 to 10: negating swaps the ends,
        // so min and max must change places too.
        float min = float.IsFinite(limits.Min) ? limits.Min : 0f;
        float max = float.IsFinite(limits.Max) ? limits.Max : 0f;
        if (max < min)
            (min, max) = (max, min);
        return JitterAngleSign > 0f ? AngularLimit.FromDegree(min, max) : AngularLimit.FromDegree(-max, -min);
    }

    /// <summary>+1 when Jitter's hinge angle grows with ours, -1 when it is mirrored (checked by a test).</summary>
    internal const float JitterAngleSign = -1f;

    /// <summary>
    /// Undoes CreateJitterJoint: constraint, pair count, body references and list entry. Calling it
    /// on a joint without a constraint does nothing, which is how FlushJoints handles new joints.
    /// </summary>
    private void DestroyJitterJoint(HingeJoint j)
    {
        if (j.Joint is null)
            return;
        // Removing a body already removed its constraints.
        if (j.OwnBody?.Link is not null && (j.OtherBody is null || j.OtherBody.Link is not null))
            j.Joint.Remove();
        j.Joint = null;
        if (j.Ignoring && j.OwnBody is not null && j.OtherBody is not null)
        {
            long key = PairKey(j.OwnBody.Id, j.OtherBody.Id);
            if (jointPairs.TryGetValue(key, out int n))
            {
                if (n <= 1)
                    jointPairs.Remove(key);
                else
                    jointPairs[key] = n - 1;
            }
        }
        j.Ignoring = false;
        j.OwnBody = null;
        j.OtherBody = null;
        joints.Remove(j);
    }

    /// <summary>
    /// Lets go of the constraints of a body whose Jitter body is going away, and queues the joints
    /// for rebuilding. It does not call Remove on them. The loop runs backwards because entries are
    /// removed on the way.
    /// </summary>
    private void DropJointsOf(Rigidbody rb)
    {
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.OwnBody != rb && j.OtherBody != rb)
                continue;
            j.Joint = null;
            // The whole pair entry can go, not just one count: all joints of this pair involve the
            // same body, so this loop drops them all.
            if (j.Ignoring && j.OwnBody is not null && j.OtherBody is not null)
                jointPairs.Remove(PairKey(j.OwnBody.Id, j.OtherBody.Id));
            j.Ignoring = false;
            j.OwnBody = j.OtherBody = null;
            joints.RemoveAt(i);
            QueueJoint(j);
        }
    }

    /// <summary>Hinge angle in radians from the rest pose, about the axis, our sense.</summary>
    internal float HingeAngleRadians(HingeJoint j)
    {
        if (j.OwnBody?.Link is null)
            return 0f;
        var q1 = j.OwnBody.Link.Body.Orientation.N();
        var q2 = j.OtherBody?.Link?.Body.Orientation.N() ?? Quaternion.Identity;
        var relative = Quaternion.Conjugate(q2) * q1;
        // What is left after taking out the rest pose is the turn since creation, in the connected
        // body's space, the same space as AxisInConnected.
        var delta = relative * Quaternion.Conjugate(j.RestRelative);
        // A quaternion and its negative are the same rotation. Choosing W >= 0 gives the shorter
        // turn, so the result stays within -pi to pi.
        if (delta.W < 0f)
            delta = Quaternion.Negate(delta);
        float along = Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), j.AxisInConnected);
        // A turn of 90 degrees gives W and along both about 0.707; Atan2 returns 45 degrees in
        // radians, doubled to 90.
        return 2f * MathF.Atan2(along, delta.W);
    }

    private Vector3 HingeAxisWorld(HingeJoint j)
    {
        var q2 = j.OtherBody?.Link?.Body.Orientation.N() ?? Quaternion.Identity;
        return Vector3.Transform(j.AxisInConnected, q2);
    }

    /// <summary>
    /// Speed of the own body about the axis relative to the connected one, in radians per second;
    /// positive speed makes the hinge angle grow. A missing connected body counts as standing
    /// still.
    /// </summary>
    private static float AxialSpeed(HingeJoint j, Vector3 axis)
    {
        var w1 = j.OwnBody!.Link!.Body.AngularVelocity.N();
        var w2 = j.OtherBody?.Link?.Body.AngularVelocity.N() ?? Vector3.Zero;
        return Vector3.Dot(w1 - w2, axis);
    }

    /// <summary>Spring torques for this step, through the same path as game forces so they act now.</summary>
    private void ApplyJointSprings()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.UseSpring || j.Joint is null)
                continue;
            var s = j.Spring;
            if (!float.IsFinite(s.Spring) || !float.IsFinite(s.Damper) || !float.IsFinite(s.TargetPosition))
                continue;
            var axis = HingeAxisWorld(j);
            float angle = HingeAngleRadians(j);
            // The target is in degrees and the angle in radians, hence the conversion. With spring
            // 10, damper 1, target 90, angle 0 and speed 2 the torque is 10 * 1.571 - 2, about
            // 13.7.
            float torque = s.Spring * (s.TargetPosition * Mathf.Mathx.Deg2Rad - angle) - s.Damper * AxialSpeed(j, axis);
            if (torque == 0f)
                continue;
            j.OwnBody!.AddTorque(axis * torque);
            // The connected body gets the opposite torque, so the spring adds no net spin to the
            // pair.
            j.OtherBody?.AddTorque(-axis * torque);
        }
    }

    /// <summary>After the step: constraint force and torque, breaking, and bounces off the limits.</summary>
    private void CheckJoints()
    {
        if (joints.Count == 0)
            return;
        // The impulses belong to a substep, so they are divided by its length, not the step's: an
        // impulse of 5 over 0.005 s is a force of 1000.
        float substepDt = stepDt / world.SubstepCount;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            var joint = j.Joint;
            if (joint is null)
                continue;
            float force = joint.BallSocket.Impulse.N().Length() / substepDt;
            float torque = joint.HingeAngle.Impulse.N().Length() / substepDt;
            j.CurrentForce = force;
            j.CurrentTorque = torque;
            if (force > j.BreakForce || torque > j.BreakTorque)
            {
                // Takes the joint out of the list, which the backward loop allows. The component
                // learns of the break later, through the queued event, which carries the force if
                // that was exceeded and otherwise the torque.
                DestroyJitterJoint(j);
                j.IsBroken = true;
                events.Add(new PendingEvent(EventKind.JointBroken, j, force > j.BreakForce ? force : torque));
                continue;
            }
            if (j.UseLimits && j.Limits.Bounciness > 0f)
                Bounce(j);
        }
    }

    /// <summary>Jitter's limits are soft and stop dead; a bouncy limit sends back a share of the approach speed.</summary>
    private void Bounce(HingeJoint j)
    {
        var limits = j.Limits;
        float angle = HingeAngleRadians(j) * Mathf.Mathx.Rad2Deg;
        var axis = HingeAxisWorld(j);
        float speed = AxialSpeed(j, axis);
        bool atLimit = angle >= limits.Max - LimitContactDegrees || angle <= limits.Min + LimitContactDegrees;
        // The speed from the previous check is used because the limit may already have stopped the
        // hinge during this step.
        float approach = j.PreviousAxialSpeed;
        bool into = (angle >= limits.Max - LimitContactDegrees && approach > 0f) || (angle <= limits.Min + LimitContactDegrees && approach < 0f);
        // Fires once on arrival: the hinge must have been off the limits at the last check and
        // moving towards the one it reached. Resting on a limit does not bounce again.
        if (atLimit && !j.WasAtLimit && into)
        {
            float target = -Math.Clamp(limits.Bounciness, 0f, 1f) * approach;
            var own = j.OwnBody!;
            var other = j.OtherBody;
            float k1 = Vector3.Dot(axis, own.ApplyInverseInertia(axis));
            float k2 = other is null || other.IsKinematic ? 0f : Vector3.Dot(axis, other.ApplyInverseInertia(axis));
            if (k1 + k2 > 1e-12f)
            {
                // k1 and k2 say how much axial speed a unit impulse gives each body; a fixed or
                // kinematic one adds 0. With bounciness 0.5, approach 4, speed 0 and k1 + k2 =
                // 0.5, the target is -2 and the impulse -4.
                float impulse = (target - speed) / (k1 + k2);
                own.AddTorque(axis * impulse, ForceMode.Impulse);
                other?.AddTorque(-axis * impulse, ForceMode.Impulse);
            }
            speed = target;
        }
        j.WasAtLimit = atLimit;
        j.PreviousAxialSpeed = speed;
    }

    /// <summary>Within this many degrees of a limit the hinge counts as resting on it (Jitter's soft limits overshoot a little).</summary>
    private const float LimitContactDegrees = 0.5f;

    /// <summary>
    /// An exception from a listener is logged and goes no further, so the broken joint is still
    /// destroyed afterwards.
    /// </summary>
    private void RaiseJointBroken(HingeJoint j, float force)
    {
        try
        {
            j.RaiseBroken(force);
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"{j}: {ex}");
        }
        runtime.Scene.Destroy(j);
    }
}
