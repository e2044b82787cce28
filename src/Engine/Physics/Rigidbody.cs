using System.Numerics;
using Engine.Physics.Internal;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A rigid body on this object. Its pose drives the transform after each physics step; moving the
/// transform by hand teleports the body. Forces added during a physics step act in that step.
/// Non-finite values are refused with a log line.
/// </summary>
public sealed class Rigidbody : Core.Component
{
    /// <summary>
    /// The setter keeps this finite and above zero, so AddLinear can divide by it.
    /// </summary>
    private float mass = 1f;
    /// <summary>
    /// Either set by game code or derived from the colliders; CenterOfMassSet tells which.
    /// </summary>
    private Vector3 centerOfMass;
    private Vector3 inertiaTensor;
    /// <summary>
    /// Used only while there is no Jitter body. With one, the body's own velocity counts and this
    /// field may be out of date.
    /// </summary>
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float drag;
    private float angularDrag = 0.05f;
    private float maxAngularVelocity = 50f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool detectCollisions = true;
    private bool continuousDetection;
    private RigidbodyConstraints constraints;
    private int refusals;

    // World bookkeeping.
    internal int Id;
    internal BodyLink? Link;
    /// <summary>The solver body it had before it was switched off, kept for when it is switched on again.</summary>
    internal BodyLink? ParkedLink;
    internal bool Queued;
    internal bool ShapesDirty;
    internal bool CenterOfMassSet;
    /// <summary>Its centre of mass has been found from its shapes at least once (<see cref="ComOffset"/> holds it).</summary>
    internal bool CentreFound;
    internal bool InertiaSet;
    /// <summary>Centre of mass in the body's unscaled frame: the offset of the Jitter body from the object origin.</summary>
    internal Vector3 ComOffset;
    internal int Depth;
    /// <summary>
    /// Step length the damping was last worked out for. PrepareBodies works it out again when this
    /// differs from dt, and -1 can never equal a valid step, so it forces that.
    /// </summary>
    internal float DampingStep = -1f;

    // Forces of the current step, applied per substep so they act in this step.
    internal Vector3 LinearRate;
    /// <summary>
    /// Kept apart from AngularRate because a torque must still go through the inverse inertia,
    /// while AngularRate is already an angular acceleration.
    /// </summary>
    internal Vector3 TorqueSum;
    internal Vector3 AngularRate;
    /// <summary>
    /// True while the body is in the world's forced list, which keeps it from being added twice.
    /// </summary>
    internal bool HasPendingForce;

    // Kinematic targets from MovePosition / MoveRotation.
    internal bool HasMoveTarget;
    /// <summary>
    /// Tells WriteBodyPoses to zero the velocity that carried the body to its target; otherwise it
    /// would keep moving in the next step.
    /// </summary>
    internal bool MovedLastStep;
    /// <summary>
    /// Target of the object origin, not of the centre of mass; PrepareBodies adds the rotated
    /// ComOffset.
    /// </summary>
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;

    // The pose from PlaceKinematic, taken at the end of the step.
    internal bool HasPlaceTarget;
    internal Vector3 PlacePosition;
    internal Quaternion PlaceRotation = Quaternion.Identity;

    // Pose history (object origin) for drawing, velocities before the step for contact reports.
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal Vector3 CurrentPosition;
    internal Quaternion CurrentRotation = Quaternion.Identity;
    /// <summary>
    /// False until a first pose is recorded. Until then the previous and current poses hold nothing
    /// to draw.
    /// </summary>
    internal bool HasHistory;
    internal Vector3 PreStepVelocity;
    internal Vector3 PreStepAngularVelocity;
    /// <summary>
    /// Centre of mass before the step, since that is where the Jitter body sits, unlike the origin
    /// poses above.
    /// </summary>
    internal Vector3 PreStepCenter;

    internal RigidBody? Body => Link?.Body;
    internal bool IsLive => IsEnabledCallbackDone && !Destroyed;
    private PhysicsWorld World => Runtime.Physics;

    /// <summary>
    /// A new mass applies to later calls only: forces already in LinearRate were divided by the old
    /// one.
    /// </summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Refuse("mass", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            mass = value;
            if (Link is not null)
                World.ApplyMassProperties(this);
        }
    }

    /// <summary>Centre of mass in the object's local frame. Derived from the colliders until set; <see cref="ResetCenterOfMass"/> returns to that.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!Accepts(value, "centre of mass"))
                return;
            centerOfMass = value;
            CenterOfMassSet = true;
            // The Jitter body sits at the centre of mass, so its offset from the origin and its
            // shapes depend on this value. The change is queued, not made here.
            QueueShapes();
        }
    }

    /// <summary>
    /// The Jitter position is the centre of mass itself, so no offset is added.
    /// </summary>
    public Vector3 WorldCenterOfMass => Body is { } b ? b.Position.N() : Transform.ToWorldPoint(centerOfMass);

    /// <summary>Principal moments of inertia (kg m^2) in the body frame; set to override the shape-derived value.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (InertiaSet || Body is not { } b)
                return inertiaTensor;
            var inv = b.InverseInertia;
            // Jitter keeps the inverse, so each diagonal entry is turned back: 0.5 gives 2. An
            // entry of zero, meaning the axis cannot be turned, reads as 0.
            return new Vector3(Reciprocal(inv.M11), Reciprocal(inv.M22), Reciprocal(inv.M33));
        }
        set
        {
            if (!Accepts(value, "inertia tensor"))
                return;
            // One axis at or below zero refuses the whole vector, and the old tensor stays.
            if (value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                Refuse("inertia tensor", value.ToString());
                return;
            }
            inertiaTensor = value;
            InertiaSet = true;
            if (Link is not null)
                World.ApplyMassProperties(this);
        }
    }

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.N() : velocity;
        set
        {
            if (!Accepts(value, "velocity"))
                return;
            if (Body is { } b)
                b.Velocity = value.J();
            else
                velocity = value;
        }
    }

    /// <summary>World-space angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.N() : angularVelocity;
        set
        {
            if (!Accepts(value, "angular velocity"))
                return;
            if (Body is { } b)
                b.AngularVelocity = value.J();
            else
                angularVelocity = value;
        }
    }

    /// <summary>Linear drag per second (velocity *= 1 - drag*dt).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Refuse("drag", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            drag = value;
            // Makes the next step recompute the damping even if dt is unchanged: drag 2 at dt 0.02
            // gives 0.04.
            DampingStep = -1f;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Refuse("angular drag", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            angularDrag = value;
            DampingStep = -1f;
        }
    }

    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            // Infinity is let through and means no limit, because the squared speed in
            // WriteBodyPoses can never exceed it.
            if (float.IsNaN(value) || value < 0f)
            {
                Refuse("max angular velocity", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            maxAngularVelocity = value;
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                // A body turning dynamic needs its mass and inertia applied again, after the
                // motion type has changed.
                if (!value)
                    World.ApplyMassProperties(this);
                b.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is { } b)
            {
                b.AffectedByGravity = value;
                // A sleeping body is not simulated, so without waking it would hang in place after
                // gravity is switched on.
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// The Jitter setting limits the solver; MaskLinear and MaskAngular keep forces and impulses
    /// off the frozen axes.
    /// </summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is { } b)
                b.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Sweeps the body between steps so it cannot pass through thin geometry at speed (costs collision time; for fast vehicles and projectiles).</summary>
    public bool ContinuousDetection
    {
        get => continuousDetection;
        set
        {
            continuousDetection = value;
            if (Body is { } b)
                b.EnableCcd = value;
        }
    }

    /// <summary>Draw between the previous and current step poses.</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>False: no contacts and no triggers for this body's colliders (ray casts still see them).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            detectCollisions = value;
            // Only switching detection off needs the pair filter. Once installed it stays, so
            // switching back on has nothing to report.
            if (!value && GameObject is not null)
                World.NotePairFilters();
        }
    }

    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>
    /// Times the body has been set down where its transform was put by hand (a teleport). World points
    /// taken before the last one, such as a wheel's ground contact, are where the body used to be.
    /// </summary>
    public int Placements { get; internal set; }

    /// <summary>Pose of the object origin as the body has it.</summary>
    public Vector3 Position
    {
        // Takes the rotated offset off the Jitter position: a body at (0, 3, 0) with offset (0, 1,
        // 0) and no rotation has its origin at (0, 2, 0).
        get => Body is { } b ? b.Position.N() - Vector3.Transform(ComOffset, b.Orientation.N()) : Transform.Position;
        set
        {
            if (!Accepts(value, "position"))
                return;
            // The transform must be written first, because SyncFromTransform reads the pose from
            // it. The teleport also restarts the pose history, so the jump is not drawn as motion.
            Transform.Position = value;
            World.SyncFromTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is { } b ? b.Orientation.N() : Transform.Rotation;
        set
        {
            if (!Accepts(value, "rotation"))
                return;
            Transform.Rotation = value;
            World.SyncFromTransform(this);
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Accepts(force, "force"))
            AddLinear(force, mode);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Turned to world space at the time of the call; the force does not follow the body if it
        // rotates during the step.
        if (Accepts(force, "force"))
            AddLinear(Vector3.Transform(force, Rotation), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Accepts(torque, "torque"))
            AddAngular(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Accepts(torque, "torque"))
            AddAngular(Vector3.Transform(torque, Rotation), mode);
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Accepts(force, "force") || !Accepts(worldPoint, "force position"))
            return;
        // Lever arm from the centre of mass. An arm of (2, 0, 0) with force (0, 0, 10) gives
        // torque (0, -20, 0); a force through the centre gives none.
        var arm = worldPoint - WorldCenterOfMass;
        AddLinear(force, mode);
        // The mass-independent modes scale the force by the mass before it makes a torque.
        switch (mode)
        {
            case ForceMode.Force:
                AddAngular(Vector3.Cross(arm, force), ForceMode.Force);
                break;
            case ForceMode.Acceleration:
                // Passed on as Force so that the torque still meets the inertia: mass 1000,
                // acceleration 2 and a 1 m arm at right angles make 2000 N m.
                AddAngular(Vector3.Cross(arm, force * mass), ForceMode.Force);
                break;
            case ForceMode.Impulse:
                AddAngular(Vector3.Cross(arm, force), ForceMode.Impulse);
                break;
            case ForceMode.VelocityChange:
                AddAngular(Vector3.Cross(arm, force * mass), ForceMode.Impulse);
                break;
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// The point is local, but the velocity returned is in world space.
    /// </summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.ToWorldPoint(localPoint));

    /// <summary>Kinematic: moves there during the next step (contacts see the motion). Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Accepts(position, "position"))
            return;
        if (!isKinematic || Body is null)
        {
            Position = position;
            return;
        }
        // With no target waiting, the rotation is held at its present value. If MoveRotation was
        // called earlier in the step, its target is kept, so both calls combine.
        if (!HasMoveTarget)
            MoveRotationTarget = Rotation;
        MovePositionTarget = position;
        HasMoveTarget = true;
        // PrepareBodies sets velocity to distance over dt: 0.1 m at dt 0.02 is 5 m/s. A second
        // call before the step only replaces the target.
        World.QueueMove(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!Accepts(rotation, "rotation"))
            return;
        if (!isKinematic || Body is null)
        {
            Rotation = rotation;
            return;
        }
        // Mirror of MovePosition: holds the position unless a target is already waiting.
        if (!HasMoveTarget)
            MovePositionTarget = Position;
        // PrepareBodies rotates the centre offset by this value, and a quaternion that is not of
        // unit length would distort it.
        MoveRotationTarget = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
        World.QueueMove(this);
    }

    /// <summary>
    /// Kinematic with collisions off: takes this pose at the end of the coming step without the
    /// solver integrating it, drawn moving there like any body and reporting the move's velocity.
    /// The body sleeps in the solver meanwhile; rays still find it. Any other body moves as with
    /// <see cref="MovePosition"/> and <see cref="MoveRotation"/>.
    /// </summary>
    public void PlaceKinematic(Vector3 position, Quaternion rotation)
    {
        if (!Accepts(position, "position") || !Accepts(rotation, "rotation"))
            return;
        if (!isKinematic || detectCollisions || Body is null)
        {
            MovePosition(position);
            MoveRotation(rotation);
            return;
        }
        PlacePosition = position;
        PlaceRotation = Quaternion.Normalize(rotation);
        HasPlaceTarget = true;
    }

    /// <summary>Recomputes the centre of mass from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        // CenterOfMass keeps returning the old value until the queued change is applied.
        CenterOfMassSet = false;
        QueueShapes();
    }

    public void ResetInertiaTensor()
    {
        InertiaSet = false;
        if (Link is not null)
            World.ApplyMassProperties(this);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep()
    {
        // Jitter puts whole islands to sleep, so bodies connected to this one go to sleep with it.
        if (Body is { } b && b.Island is { } island)
            b.World.ForceSleepIsland(island);
    }

    /// <summary>The pose to draw: between the last two steps by <paramref name="alpha"/> (0..1) when interpolating.</summary>
    public void GetRenderPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        // Before any pose is recorded, the transform is the only pose to draw.
        if (!HasHistory)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }
        // A NaN alpha would spoil the blended pose, so the newest pose is used instead.
        if (!Interpolate || !float.IsFinite(alpha))
        {
            position = CurrentPosition;
            rotation = CurrentRotation;
            return;
        }
        float t = Mathf.Mathx.Clamp01(alpha);
        // Drawing trails the simulation by up to one step: alpha 0.25 between x = 1 and x = 2
        // draws at 1.25.
        position = Vector3.Lerp(PreviousPosition, CurrentPosition, t);
        rotation = Quaternion.Slerp(PreviousRotation, CurrentRotation, t);
    }

    /// <summary>
    /// Enabling, disabling and destroying only queue the body; the world adds or removes it at its
    /// next sync, never inside a step.
    /// </summary>
    protected override void OnEnabled() => World.QueueBody(this);
    protected override void OnDisabled() => World.QueueBody(this);
    protected override void OnDestroyed() => World.QueueBody(this);

    // ---- used by the world ----

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>
    /// Leaves CenterOfMassSet alone, so a derived centre is not mistaken for one chosen by game
    /// code.
    /// </summary>
    internal void SetDerivedCenterOfMass(Vector3 local) => centerOfMass = local;

    /// <summary>
    /// Fills the values that Velocity and AngularVelocity return without a body. Each vector is
    /// checked by itself, and a non-finite one becomes zero.
    /// </summary>
    internal void StoreMotion(Vector3 v, Vector3 w)
    {
        velocity = Mathf.Mathx.IsFinite(v) ? v : Vector3.Zero;
        angularVelocity = Mathf.Mathx.IsFinite(w) ? w : Vector3.Zero;
    }

    /// <summary>
    /// The flag must drop together with the sums: left true, MarkForced would skip the body and its
    /// next forces would not be applied.
    /// </summary>
    internal void ClearForces()
    {
        LinearRate = Vector3.Zero;
        TorqueSum = Vector3.Zero;
        AngularRate = Vector3.Zero;
        HasPendingForce = false;
    }

    /// <summary>
    /// Only sets the flag, without queueing, and returns the body so the call can be used in an
    /// expression.
    /// </summary>
    internal Rigidbody MarkShapesDirty()
    {
        ShapesDirty = true;
        return this;
    }

    internal Vector3 StoredInertia => inertiaTensor;

    /// <summary>
    /// Starts with every axis free and takes away the frozen ones: FreezePositionY leaves LinearX,
    /// LinearZ and all three angular axes.
    /// </summary>
    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>
    /// Needed because forces and impulses are added straight to the velocity; this zeroes the parts
    /// along frozen world axes.
    /// </summary>
    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePosition) == 0)
            return v;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotation) == 0)
            return v;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0f;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>World inverse inertia applied to a world vector: R * I^-1 * R^T * v.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        // Without a body there is no inertia to use, so a torque impulse adds no spin.
        if (Body is not { } b)
            return Vector3.Zero;
        var q = b.Orientation.N();
        // InverseInertia is in the body frame, so the vector goes there first and is turned back
        // afterwards. Masking comes last because the frozen axes are world axes.
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var inv = b.InverseInertia;
        return MaskAngular(Vector3.Transform(JConvert.Mul(inv, local), q));
    }

    private void AddLinear(Vector3 force, ForceMode mode)
    {
        // A zero force returns early so that it does not mark the body, which would wake it in
        // PrepareBodies.
        if (isKinematic || force == Vector3.Zero)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                // Stored as an acceleration: 3000 N on 1500 kg adds 2 m/s^2. At dt 0.02 with four
                // substeps, each adds 0.01 m/s, 0.04 in all.
                LinearRate += force / mass;
                World.MarkForced(this);
                break;
            case ForceMode.Acceleration:
                LinearRate += force;
                World.MarkForced(this);
                break;
            case ForceMode.Impulse:
                // Acts at once and does not wait for the step: 3000 N s on 1500 kg is 2 m/s.
                ChangeVelocity(force / mass);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force);
                break;
        }
    }

    private void AddAngular(Vector3 torque, ForceMode mode)
    {
        if (isKinematic || torque == Vector3.Zero)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                TorqueSum += torque;
                World.MarkForced(this);
                break;
            case ForceMode.Acceleration:
                AngularRate += torque;
                World.MarkForced(this);
                break;
            case ForceMode.Impulse:
                // Must come before the inertia is read. A body still in the queue would give zero
                // here, and the sync in ChangeAngularVelocity would come too late.
                World.EnsureSynced();
                ChangeAngularVelocity(ApplyInverseInertia(torque));
                break;
            case ForceMode.VelocityChange:
                // Masked here because ChangeAngularVelocity does not mask; the impulse case is
                // masked in ApplyInverseInertia.
                ChangeAngularVelocity(MaskAngular(torque));
                break;
        }
    }

    private void ChangeVelocity(Vector3 dv)
    {
        dv = MaskLinear(dv);
        // Applies queued changes first, so a body about to be created receives the change itself,
        // not the stored field.
        World.EnsureSynced();
        if (Body is { } b)
            b.Velocity = (b.Velocity.N() + dv).J();
        else
            velocity += dv;
    }

    private void ChangeAngularVelocity(Vector3 dw)
    {
        World.EnsureSynced();
        if (Body is { } b)
            b.AngularVelocity = (b.AngularVelocity.N() + dw).J();
        else
            angularVelocity += dw;
    }

    private void QueueShapes()
    {
        ShapesDirty = true;
        // Before the component has an object there is no world to queue in, so only the flag is
        // kept.
        if (GameObject is not null)
            World.QueueBody(this);
    }

    private bool Accepts(Vector3 v, string what)
    {
        if (Mathf.Mathx.IsFinite(v))
            return true;
        Refuse(what, v.ToString());
        return false;
    }

    private bool Accepts(Quaternion q, string what)
    {
        // A quaternion of almost no length has no usable direction and cannot be normalized. The
        // limit is on the squared length, so it means a length of about 1e-6.
        if (Mathf.Mathx.IsFinite(q) && q.LengthSquared() > 1e-12f)
            return true;
        Refuse(what, q.ToString());
        return false;
    }

    /// <summary>Logs a refused value; a body fed garbage every step logs the first few and then every 250th.</summary>
    internal void Refuse(string what, string value)
    {
        // The counter rises on every refusal, logged or not: the first eight are written, then
        // numbers 250, 500 and so on.
        if (refusals++ < 8 || refusals % 250 == 0)
            GameObject?.Runtime.Log.Warning($"Rigidbody on \"{GameObject.Name}\": refused {what} {value} (not finite or out of range)");
    }

    /// <summary>
    /// Zero, tiny, negative and NaN input gives 0 instead of an infinite or meaningless moment.
    /// </summary>
    private static float Reciprocal(float v) => v > 1e-20f ? 1f / v : 0f;
}
