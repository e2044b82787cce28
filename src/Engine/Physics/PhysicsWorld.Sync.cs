using System.Numerics;
using Engine.Mathf;
using Engine.Physics.Internal;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// The step's bookkeeping around Jitter: teleports, forces per substep, poses back to transforms.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> forced = new();
    private readonly List<Rigidbody> moving = new();

    internal void MarkForced(Rigidbody rb)
    {
        if (rb.HasPendingForce)
            return;
        rb.HasPendingForce = true;
        forced.Add(rb);
    }

    internal void QueueMove(Rigidbody rb)
    {
        if (!moving.Contains(rb))
            moving.Add(rb);
    }

    /// <summary>Game code set the body's pose through the Rigidbody: teleport now.</summary>
    internal void SyncFromTransform(Rigidbody rb)
    {
        EnsureSynced();
        if (rb.Link is not null)
            Teleport(rb);
    }

    private void Teleport(Rigidbody rb)
    {
        rb.Placements++;
        InvalidateRegions();
        var (origin, rot) = PlaceAtTransform(rb);
        // A jump is not motion: drawing starts again from the new pose.
        rb.PreviousPosition = rb.CurrentPosition = origin;
        rb.PreviousRotation = rb.CurrentRotation = rot;
        rb.HasHistory = true;
    }

    /// <summary>Transforms moved by game code since the last step teleport their bodies; moved static colliders follow.</summary>
    private void ReadMovedTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.HasChanged)
                Teleport(rb);
        }
        for (int i = 0; i < staticLinks.Count; i++)
        {
            var link = staticLinks[i];
            var c = link.Colliders[0];
            var t = c.Transform;
            if (!t.HasChanged)
                continue;
            if (Collider.Abs(t.LossyScale) != c.BuiltScale)
            {
                QueueCollider(c);
                continue;
            }
            var jb = link.Body;
            jb.Position = t.Position.J();
            jb.Orientation = t.Rotation.J();
            // Static proxies are inactive in the tree, so their boxes are refreshed by hand.
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                var shape = c.Shapes[s];
                shape.UpdateWorldBoundingBox();
                world.DynamicTree.Update(shape);
            }
        }
        // Cleared only now: several static colliders may share one object.
        for (int i = 0; i < staticLinks.Count; i++)
            staticLinks[i].Colliders[0].Transform.HasChanged = false;
    }

    /// <summary>Damping for this step length, kinematic targets, velocities before the step, wake-ups for pushed bodies.</summary>
    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            if (rb.Link is null || !rb.HasMoveTarget)
                continue;
            var jb = rb.Link.Body;
            var rot = jb.Orientation.N();
            var targetCom = rb.MovePositionTarget + Vector3.Transform(rb.ComOffset, rb.MoveRotationTarget);
            jb.Velocity = ((targetCom - jb.Position.N()) / dt).J();
            jb.AngularVelocity = Spin(rot, rb.MoveRotationTarget, dt).J();
            rb.HasMoveTarget = false;
            rb.MovedLastStep = true;
        }
        moving.Clear();

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.Link!.Body;
            if (rb.DampingStep != dt)
            {
                jb.Damping = (Mathx.Clamp01(rb.Drag * dt), Mathx.Clamp01(rb.AngularDrag * dt));
                rb.DampingStep = dt;
            }
            rb.PreStepVelocity = jb.Velocity.N();
            rb.PreStepAngularVelocity = jb.AngularVelocity.N();
            rb.PreStepCenter = jb.Position.N();
        }

        for (int i = 0; i < forced.Count; i++)
        {
            var jb = forced[i].Body;
            if (jb is not null && !jb.IsActive)
                jb.SetActivationState(true);
        }
    }

    /// <summary>
    /// Forces of this step enter as impulses at the start of every substep (F h each), so a force
    /// added in a component's physics step changes the velocity in the same step. Jitter's own
    /// force accumulator would act one step late.
    /// </summary>
    private void OnPreSubStep(TimeStep timeStep)
    {
        InvalidateRegions();
        float h = timeStep.SubstepDt;
        for (int i = 0; i < forced.Count; i++)
        {
            var rb = forced[i];
            var jb = rb.Body;
            if (jb is null)
                continue;
            ref var data = ref jb.Data;
            if (!data.IsActive)
                continue;
            var dv = rb.MaskLinear(rb.LinearRate) * h;
            var dw = JConvert.Mul(data.InverseInertiaWorld, rb.TorqueSum) * h + rb.MaskAngular(rb.AngularRate) * h;
            data.Velocity = (data.Velocity.N() + dv).J();
            data.AngularVelocity = (data.AngularVelocity.N() + dw).J();
        }
    }

    private void ClearForces()
    {
        for (int i = 0; i < forced.Count; i++)
            forced[i].ClearForces();
        forced.Clear();
    }

    /// <summary>Writes every moving body's pose to its transform, parents before children.</summary>
    private void WriteBodyPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.Link!.Body;
            var t = rb.Transform;
            if (rb.HasPlaceTarget)
            {
                rb.HasPlaceTarget = false;
                // Made dynamic or solid again since it was placed: the solver's pose stands.
                if (rb.IsKinematic && !rb.DetectCollisions)
                {
                    Place(rb);
                    continue;
                }
            }
            if (rb.MovedLastStep)
            {
                rb.MovedLastStep = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            // A kinematic body follows its transform; one carried by a parent is placed below.
            if (rb.IsKinematic && t.HasChanged)
                continue;
            if (!jb.IsActive && !t.HasChanged && rb.HasHistory)
            {
                rb.PreviousPosition = rb.CurrentPosition;
                rb.PreviousRotation = rb.CurrentRotation;
                continue;
            }

            var pos = jb.Position.N();
            var rot = jb.Orientation.N();
            var w = jb.AngularVelocity.N();
            if (!Mathx.IsFinite(pos) || !Mathx.IsFinite(rot) || !Mathx.IsFinite(jb.Velocity.N()) || !Mathx.IsFinite(w))
            {
                RecoverBody(rb);
                continue;
            }
            float max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max)
                jb.AngularVelocity = (w * (max / w.Length())).J();

            var origin = pos - Vector3.Transform(rb.ComOffset, rot);
            t.SetPositionAndRotation(origin, rot);
            t.HasChanged = false;
            AdvanceHistory(rb, origin, rot);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsKinematic && bodies[i].Transform.HasChanged)
                Carry(bodies[i]);
    }

    /// <summary>
    /// The pose from <see cref="Rigidbody.PlaceKinematic"/>: written to the body asleep, with the
    /// velocities of the move for whoever reads them, and to the transform with the drawing history kept.
    /// </summary>
    private void Place(Rigidbody rb)
    {
        var jb = rb.Link!.Body;
        var t = rb.Transform;
        var origin = rb.PlacePosition;
        var rot = rb.PlaceRotation;
        var centre = origin + Vector3.Transform(rb.ComOffset, rot);
        var fromCentre = jb.Position.N();
        var fromRot = jb.Orientation.N();
        // Alone in its island unless an old contact lingers; then it stays awake for now, its pose overwritten all the same.
        if (jb.IsActive && jb.Island.Bodies.Count == 1)
        {
            world.ForceSleepIsland(jb.Island);
            // Its shapes stay tracked by the tree, which refreshes their boxes each step from the pose
            // and velocity written here, widened along the motion so they are seldom reinserted.
            var shapes = jb.Shapes;
            for (int i = 0; i < shapes.Count; i++)
                world.DynamicTree.ActivateProxy(shapes[i]);
        }
        ref var data = ref jb.Data;
        data.Velocity = ((centre - fromCentre) / stepDt).J();
        data.AngularVelocity = Spin(fromRot, rot, stepDt).J();
        data.Position = centre.J();
        data.Orientation = rot.J();
        t.SetPositionAndRotation(origin, rot);
        t.HasChanged = false;
        AdvanceHistory(rb, origin, rot);
    }

    /// <summary>The angular velocity (rad/s) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 Spin(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
            delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        return sinHalf > 1e-9f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt) : Vector3.Zero;
    }

    /// <summary>
    /// A kinematic body whose parent was just written (a rider on a seat) takes its transform's new
    /// pose; unlike a teleport it keeps its drawing history, so it is drawn moving with the parent.
    /// </summary>
    private static void Carry(Rigidbody rb)
    {
        var (origin, rot) = PlaceAtTransform(rb);
        AdvanceHistory(rb, origin, rot);
    }

    /// <summary>The drawing history moves on to this step's pose; a body without one starts from it.</summary>
    private static void AdvanceHistory(Rigidbody rb, Vector3 origin, Quaternion rot)
    {
        rb.PreviousPosition = rb.HasHistory ? rb.CurrentPosition : origin;
        rb.PreviousRotation = rb.HasHistory ? rb.CurrentRotation : rot;
        rb.CurrentPosition = origin;
        rb.CurrentRotation = rot;
        rb.HasHistory = true;
    }

    /// <summary>Puts the body at its transform's pose; the transform counts as read.</summary>
    private static (Vector3 Origin, Quaternion Rotation) PlaceAtTransform(Rigidbody rb)
    {
        var jb = rb.Link!.Body;
        var t = rb.Transform;
        var rot = t.Rotation;
        var origin = t.Position;
        var centre = (origin + Vector3.Transform(rb.ComOffset, rot)).J();
        if (IsBarePose(jb))
        {
            // Nothing in the solver can touch it, so it sleeps: the move neither wakes it nor has it integrated every substep.
            ref var data = ref jb.Data;
            data.Orientation = rot.J();
            data.Position = centre;
            if (jb.IsActive)
                jb.World.ForceSleepIsland(jb.Island);
        }
        else
        {
            jb.Orientation = rot.J();
            jb.Position = centre;
        }
        t.HasChanged = false;
        return (origin, rot);
    }

    /// <summary>
    /// A kinematic body at rest with no shape, joint or contact (a seated rider whose colliders are
    /// off) is only a pose to the solver. Giving it a velocity, a shape or a motion type wakes it.
    /// </summary>
    private static bool IsBarePose(JBody jb) =>
        jb.MotionType == MotionType.Kinematic && jb.Shapes.Count == 0 && jb.Constraints.Count == 0
        && jb.Contacts.Count == 0 && jb.Velocity == JVector.Zero && jb.AngularVelocity == JVector.Zero;

    /// <summary>The solver produced a non-finite state: put the body back where it was drawn last, at rest.</summary>
    private void RecoverBody(Rigidbody rb)
    {
        runtime.Log.Warning($"Rigidbody on \"{rb.Name}\": the solver produced a non-finite pose or velocity; reset to its last pose");
        var jb = rb.Link!.Body;
        var origin = rb.HasHistory ? rb.CurrentPosition : rb.Transform.Position;
        var rot = rb.HasHistory ? rb.CurrentRotation : rb.Transform.Rotation;
        jb.Orientation = rot.J();
        jb.Position = (origin + Vector3.Transform(rb.ComOffset, rot)).J();
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        rb.Transform.SetPositionAndRotation(origin, rot);
        rb.Transform.HasChanged = false;
    }
}
