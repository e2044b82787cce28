using System.Numerics;
using Engine.Core;
using Engine.Physics.Internal;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Registration: which colliders sit on which Jitter body, shape building, mass properties.
public sealed partial class PhysicsWorld
{
    /// <summary>Default inertia for a body without colliders: a solid sphere of 0.5 m radius (I = 0.4 m r^2).</summary>
    private const float ShapelessInertiaPerKg = 0.1f;

    private readonly List<Rigidbody> bodies = new();
    private readonly List<BodyLink> staticLinks = new();
    private readonly List<Collider> compoundChildren = new();
    private readonly List<Collider> movedColliders = new();
    private readonly List<Collider> versioned = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Rigidbody> pendingBodies = new();
    private readonly List<Rigidbody> rebuilds = new();
    private readonly List<Collider> scratchColliders = new();
    /// <summary>Shape id to collider, only for bodies with several colliders (contacts name shapes by id).</summary>
    private readonly Dictionary<ulong, Collider> compoundOwners = new();
    private bool dirty;
    private bool worldUsed;
    private int polledSourceEdits = -1;
    private int nextColliderId;
    private int nextBodyId;

    internal void QueueCollider(Collider c)
    {
        if (disposed)
            return;
        if (!c.Queued)
        {
            c.Queued = true;
            pendingColliders.Add(c);
        }
        dirty = true;
    }

    internal void QueueBody(Rigidbody rb)
    {
        if (disposed)
            return;
        if (!rb.Queued)
        {
            rb.Queued = true;
            pendingBodies.Add(rb);
        }
        dirty = true;
    }

    /// <summary>The nearest live body on this object or an ancestor.</summary>
    internal static Rigidbody? FindLiveBody(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var rb = x.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsLive && rb.Link is not null)
                return rb;
        }
        return null;
    }

    private void Flush()
    {
        dirty = false;
        InvalidateRegions();
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            rb.Queued = false;
            bool live = rb.IsLive;
            if (live && rb.Link is null)
                CreateBody(rb);
            else if (!live && rb.Link is not null)
                RemoveBody(rb);
            else if (live && rb.ShapesDirty)
                rebuilds.Add(rb);
            else if (!live && rb.Destroyed && rb.ParkedLink is { } parked)
            {
                // Destroyed while switched off: its kept solver body goes too.
                rb.ParkedLink = null;
                if (parked.Body.World == world)
                    world.Remove(parked.Body);
            }
        }
        pendingBodies.Clear();

        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.Queued = false;
            bool edited = c.ShapeEdited;
            c.ShapeEdited = false;
            if (!edited && c.IsLive && c.Link is { IsStatic: false } && c.TryRefit())
            {
                c.BuiltMeshVersion = c.ShapesSourceVersion = c.SourceVersion;
                c.Link.Body.SetActivationState(true);
                continue;
            }
            Detach(c);
            if (c.IsLive)
                Attach(c);
            else if (c.Destroyed)
                c.SpareShapes.Clear();
        }
        pendingColliders.Clear();

        for (int i = 0; i < rebuilds.Count; i++)
        {
            var rb = rebuilds[i];
            if (rb.ShapesDirty && rb.Link is not null)
                RebuildBody(rb);
        }
        rebuilds.Clear();

        FlushJoints();

        if (bodies.Count == 0 && staticLinks.Count == 0 && worldUsed)
            RecreateWorld();
        // Changes made while flushing (a body's colliders re-queued) were all handled above.
        dirty = pendingBodies.Count > 0 || pendingColliders.Count > 0 || pendingJoints.Count > 0;
    }

    /// <summary>
    /// An empty world is replaced by a fresh one, so a reloaded scene starts from the same solver
    /// state (tree layout, buffers) as the first load and replays bit for bit.
    /// </summary>
    private void RecreateWorld()
    {
        worldUsed = false;
        world.PreSubStep -= preSubStep;
        world.Dispose();
        ForgetRegions();
        CreateWorld();
        ClearEventState();
    }

    private void CreateBody(Rigidbody rb)
    {
        worldUsed = true;
        // Switched on again (a pursuer sent from the pool): the solver body it had, with its lists.
        var link = rb.ParkedLink is { } parked && parked.Body.World == world ? parked : new BodyLink(world.CreateRigidBody(), rb);
        rb.ParkedLink = null;
        var jb = link.Body;
        rb.Link = link;
        if (rb.Id == 0)
            rb.Id = ++nextBodyId;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        SolverReserve.Ahead(jb, runtime.Log);
        SolverReserve.IslandLookup(world, bodies.Count + 1);
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = Rigidbody.AllowedMotion(rb.Constraints);
        jb.EnableCcd = rb.ContinuousDetection;
        jb.Damping = (0f, 0f);
        rb.DampingStep = -1f;
        jb.Velocity = rb.StoredVelocity.J();
        jb.AngularVelocity = rb.StoredAngularVelocity.J();
        rb.HasHistory = false;
        rb.Depth = DepthOf(rb.Transform);
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].Depth > rb.Depth)
            at--;
        bodies.Insert(at, rb);

        rb.ShapesDirty = true;
        rebuilds.Add(rb);
        // Colliders below may have been static or on an ancestor's body until now.
        rb.GameObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++)
            QueueCollider(scratchColliders[i]);
        scratchColliders.Clear();
        RebuildBody(rb);
    }

    private void RemoveBody(Rigidbody rb)
    {
        var link = rb.Link!;
        var jb = link.Body;
        rb.StoreMotion(jb.Velocity.N(), jb.AngularVelocity.N());
        for (int i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            ForgetShapes(c);
            c.Link = null;
            c.AttachedRigidbody = null;
            ForgetCompoundChild(c);
            QueueCollider(c);
        }
        link.Colliders.Clear();
        DropJointsOf(rb);
        if (rb.Destroyed)
            world.Remove(jb);
        else
            Park(rb, link);
        bodies.Remove(rb);
        if (rb.HasPendingForce)
        {
            forced.Remove(rb);
            rb.ClearForces();
        }
        moving.Remove(rb);
        rb.HasMoveTarget = false;
        rb.Link = null;
    }

    /// <summary>
    /// A body switched off keeps its solver body, emptied and static, for when it is switched on
    /// again: making one anew (and its contact and island sets) allocated each time a parked pursuer
    /// was sent. Its shapes leave it, so the colliders can take them back as spares.
    /// </summary>
    private static void Park(Rigidbody rb, BodyLink link)
    {
        RemoveShapes(link.Body);
        link.Body.MotionType = MotionType.Static;
        rb.ParkedLink = link;
    }

    // One at a time: the solver's removal of several builds a set of their ids each call.
    private static void RemoveShapes(JBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
            jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void Detach(Collider c)
    {
        // A removed body has already cut its colliders' links; the lists must still let them go.
        ForgetCompoundChild(c);
        if (versioned.Remove(c))
            c.WatchSource(false);
        var link = c.Link;
        if (link is null)
            return;
        if (link.IsStatic)
        {
            staticLinks.Remove(link);
            world.Remove(link.Body);
        }
        else
        {
            link.Colliders.Remove(c);
            var owner = link.Owner!;
            if (!RemoveInPlace(link, c))
            {
                owner.ShapesDirty = true;
                rebuilds.Add(owner);
            }
        }
        ForgetShapes(c);
        c.Link = null;
        c.AttachedRigidbody = null;
    }

    /// <summary>A collider on a descendant of its body: told of moves by the transforms between, then polled.</summary>
    private void AddCompoundChild(Collider c, Rigidbody rb)
    {
        c.PoseTransform = c.Transform;
        c.PoseBody = rb.Transform;
        compoundChildren.Add(c);
        int n = 0;
        for (var x = c.Transform; x is not null && x != rb.Transform; x = x.Parent)
            n++;
        // A collider attached again (its body switched off and on) fills the chain it had.
        var chain = c.ChainBuffer is { } kept && kept.Length == n ? kept : c.ChainBuffer = new Transform[n];
        int i = 0;
        for (var x = c.Transform; x is not null && x != rb.Transform; x = x.Parent)
        {
            chain[i++] = x;
            (x.PoseWatchers ??= new List<Core.IPoseWatcher>(1)).Add(c);
        }
        c.WatchedChain = chain;
        c.PoseWorld = this;
    }

    private void ForgetCompoundChild(Collider c)
    {
        if (c.WatchedChain is not { } chain)
            return;
        compoundChildren.Remove(c);
        for (int i = 0; i < chain.Length; i++)
        {
            var watchers = chain[i].PoseWatchers;
            if (watchers is null)
                continue;
            // An emptied list stays for the next collider to watch here.
            watchers.Remove(c);
        }
        c.WatchedChain = null;
        c.PoseWorld = null;
        c.PoseTransform = c.PoseBody = null;
    }

    /// <summary>A transform between the collider and its body moved: the collider is polled at the next step.</summary>
    internal void NotePoseMoved(Collider c)
    {
        if (c.PoseMoveNoted)
            return;
        c.PoseMoveNoted = true;
        movedColliders.Add(c);
    }

    /// <summary>
    /// A collider leaving a body that keeps others (a part knocked off) takes its shapes with it and
    /// the rest stay as built, mass and inertia included; a body already due a rebuild is rebuilt.
    /// </summary>
    private static bool RemoveInPlace(BodyLink link, Collider c)
    {
        if (link.Owner!.ShapesDirty || link.Colliders.Count == 0 || c.Shapes.Count == 0)
            return false;
        var jb = link.Body;
        for (int i = 0; i < c.Shapes.Count; i++)
            if (c.Shapes[i].RigidBody == jb)
                jb.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        return true;
    }

    private void ForgetShapes(Collider c)
    {
        if (compoundOwners.Count > 0)
            for (int i = 0; i < c.Shapes.Count; i++)
                compoundOwners.Remove(c.Shapes[i].ShapeId);
        if (c.Shapes.Count > 0)
        {
            c.SpareShapes.Clear();
            c.SpareShapes.AddRange(c.Shapes);
            c.SparePose = c.ShapesPose;
            c.SpareSourceVersion = c.ShapesSourceVersion;
        }
        c.Shapes.Clear();
    }

    /// <summary>Puts back the shapes this collider last had, when they were built for this pose and source and no body holds them.</summary>
    private static bool TakeSpareShapes(Collider c, in ShapePose pose)
    {
        var spare = c.SpareShapes;
        if (spare.Count == 0 || !c.SparePose.Equals(pose) || c.SpareSourceVersion != c.SourceVersion)
            return false;
        for (int i = 0; i < spare.Count; i++)
            if (spare[i].RigidBody is not null)
                return false;
        c.Shapes.AddRange(spare);
        spare.Clear();
        return true;
    }

    private void Attach(Collider c)
    {
        if (c.Id == 0)
            c.Id = ++nextColliderId;
        if (c.IsTrigger || c.Material is not null)
            NoteNarrowFilter();
        var rb = FindLiveBody(c.Transform);
        if (rb is not null && c.IsStaticGeometry)
        {
            runtime.Log.Warning($"{c.GetType().Name} on \"{c.Name}\" is static geometry under a rigid body; it stays static");
            rb = null;
        }
        if (rb is not null)
        {
            var link = rb.Link!;
            link.Colliders.Add(c);
            c.Link = link;
            c.AttachedRigidbody = rb;
            if (c.Transform != rb.Transform)
                AddCompoundChild(c, rb);
            rb.ShapesDirty = true;
            rebuilds.Add(rb);
        }
        else
            CreateStatic(c);
        if (c is MeshCollider or TerrainCollider)
        {
            versioned.Add(c);
            c.WatchSource(true);
            c.BuiltMeshVersion = c.SourceVersion;
        }
    }

    private void CreateStatic(Collider c)
    {
        worldUsed = true;
        var jb = world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        SolverReserve.Ahead(jb, runtime.Log);
        var link = new BodyLink(jb, null);
        link.Colliders.Add(c);
        c.Link = link;
        c.AttachedRigidbody = null;
        staticLinks.Add(link);
        var t = c.Transform;
        jb.Position = t.Position.J();
        jb.Orientation = t.Rotation.J();
        c.BuiltScale = Collider.Abs(t.LossyScale);
        var pose = new ShapePose(Vector3.Zero, Quaternion.Identity, c.BuiltScale, onStaticBody: true);
        BuildShapesSafely(c, pose);
        for (int i = 0; i < c.Shapes.Count; i++)
            jb.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        ApplyMaterial(jb, c.Material);
        // Static proxies never move on their own; inactive ones cost nothing per step and still collide and answer rays.
        for (int i = 0; i < c.Shapes.Count; i++)
            world.DynamicTree.DeactivateProxy(c.Shapes[i]);
        t.HasChanged = false;
    }

    private void BuildShapesSafely(Collider c, in ShapePose pose)
    {
        c.ShapesPose = pose;
        c.ShapesSourceVersion = c.SourceVersion;
        if (TakeSpareShapes(c, pose))
            return;
        try
        {
            c.BuildShapes(pose, c.Shapes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            c.Shapes.Clear();
            runtime.Log.Warning($"{c.GetType().Name} on \"{c.Name}\": shape rejected ({e.Message}); using a 0.1 m box");
            c.Shapes.Add(new OwnedBox(c, new JVector(ShapeLimits.FallbackExtent)));
        }
    }

    /// <summary>Rebuilds every shape of a body, places its centre of mass and sets mass and inertia.</summary>
    private void RebuildBody(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        var link = rb.Link!;
        var jb = link.Body;
        for (int i = 0; i < link.Colliders.Count; i++)
            ForgetShapes(link.Colliders[i]);
        RemoveShapes(jb);

        var t = rb.Transform;
        var bodyScale = Collider.Abs(t.LossyScale);
        Vector3 com;
        if (rb.CenterOfMassSet)
        {
            com = rb.CenterOfMass * bodyScale;
            BuildBodyShapes(rb, com);
        }
        else
        {
            // Found before (the body switched off and on, a part changed): the shapes are built about
            // that centre first, where the colliders' spare shapes were built, and again only if the
            // centre moved. The first time they are built about the origin to find it.
            var from = rb.CentreFound ? rb.ComOffset : Vector3.Zero;
            BuildBodyShapes(rb, from);
            var off = ShapeCentreOfMass(link);
            com = from + off;
            if (off.LengthSquared() > 1e-12f)
            {
                for (int i = 0; i < link.Colliders.Count; i++)
                    link.Colliders[i].Shapes.Clear();
                BuildBodyShapes(rb, com);
            }
            else if (rb.CentreFound)
                com = from;
            rb.CentreFound = true;
            rb.SetDerivedCenterOfMass(Div(com, bodyScale));
        }
        rb.ComOffset = com;

        bool compound = link.Colliders.Count > 1;
        for (int i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                jb.AddShape(c.Shapes[s], MassInertiaUpdateMode.Preserve);
                if (compound)
                    compoundOwners[c.Shapes[s].ShapeId] = c;
            }
        }
        ApplyMassProperties(rb);
        ApplyMaterial(jb, link.Colliders.Count > 0 ? link.Colliders[0].Material : null);
        var rot = t.Rotation;
        // A rebuild takes the transform's pose: one moved by hand since the last step is set down there.
        if (t.HasChanged)
            rb.Placements++;
        jb.Orientation = rot.J();
        jb.Position = (t.Position + Vector3.Transform(com, rot)).J();
        t.HasChanged = false;
    }

    private void BuildBodyShapes(Rigidbody rb, Vector3 com)
    {
        var link = rb.Link!;
        var bodyScale = Collider.Abs(rb.Transform.LossyScale);
        for (int i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            if (!RelativePose(c.Transform, rb.Transform, out var p, out var q))
            {
                p = Vector3.Zero;
                q = Quaternion.Identity;
            }
            c.BuiltPosition = p;
            c.BuiltRotation = q;
            c.BuiltChainVersion = ChainVersion(c.Transform, rb.Transform);
            c.BuiltScale = Collider.Abs(c.Transform.LossyScale);
            var pose = new ShapePose(p * bodyScale - com, q, c.BuiltScale, onStaticBody: false);
            BuildShapesSafely(c, pose);
        }
    }

    private static Vector3 ShapeCentreOfMass(BodyLink link)
    {
        float total = 0f;
        var sum = Vector3.Zero;
        for (int i = 0; i < link.Colliders.Count; i++)
        {
            var shapes = link.Colliders[i].Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                shapes[s].CalculateMassInertia(out _, out var com, out float m);
                if (!(m > 0f) || !float.IsFinite(m))
                    continue;
                total += m;
                sum += com.N() * m;
            }
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    internal void ApplyMassProperties(Rigidbody rb)
    {
        var jb = rb.Body;
        if (jb is null)
            return;
        float m = rb.Mass;
        if (rb.InertiaSet)
        {
            var i = rb.StoredInertia;
            var tensor = new JSymmetricMatrix(i.X, 0f, 0f, i.Y, 0f, i.Z);
            jb.SetMassInertia(in tensor, m);
            return;
        }
        if (jb.Shapes.Count > 0)
        {
            try
            {
                jb.SetMassInertia(m);
                return;
            }
            catch (ArgumentException)
            {
                runtime.Log.Warning($"Rigidbody on \"{rb.Name}\": the colliders give no usable inertia; using a sphere's");
            }
        }
        float k = ShapelessInertiaPerKg * m;
        var sphere = new JSymmetricMatrix(k, 0f, 0f, k, 0f, k);
        jb.SetMassInertia(in sphere, m);
    }

    private static void ApplyMaterial(JBody jb, PhysicMaterial? material)
    {
        float friction = material is null ? DefaultFriction : material.DynamicFriction;
        float bounce = material is null ? 0f : material.Bounciness;
        jb.Friction = float.IsFinite(friction) ? MathF.Max(0f, friction) : DefaultFriction;
        jb.Restitution = float.IsFinite(bounce) ? Math.Clamp(bounce, 0f, 1f) : 0f;
    }

    /// <summary>Friction of a collider without a material (the default material's).</summary>
    private const float DefaultFriction = 0.6f;

    /// <summary>
    /// Pose of <paramref name="t"/>'s origin in <paramref name="body"/>'s local (scaled) frame, from the
    /// local values alone so a body that moved does not make its children look changed.
    /// </summary>
    private static bool RelativePose(Transform t, Transform body, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var x = t; x != body; x = x.Parent)
        {
            if (x is null)
                return false;
            position = x.LocalPosition + Vector3.Transform(position * x.LocalScale, x.LocalRotation);
            rotation = x.LocalRotation * rotation;
        }
        return true;
    }

    /// <summary>
    /// Sum of the local change counts from <paramref name="t"/> up to (not including) <paramref name="body"/>:
    /// unchanged means the collider's pose in its body is unchanged. -1 when the body is not above.
    /// </summary>
    private static int ChainVersion(Transform t, Transform body)
    {
        int sum = 0;
        for (var x = t; x != body; x = x.Parent)
        {
            if (x is null)
                return -1;
            sum += x.LocalVersion;
        }
        return sum;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var x = t.Parent; x is not null; x = x.Parent)
            d++;
        return d;
    }

    private static Vector3 Div(Vector3 a, Vector3 b)
        => new(b.X > 1e-12f ? a.X / b.X : a.X, b.Y > 1e-12f ? a.Y / b.Y : a.Y, b.Z > 1e-12f ? a.Z / b.Z : a.Z);

    /// <summary>
    /// Per step: colliders whose pose in their body or whose mesh changed are rebuilt (or carried along).
    /// Only the colliders told of a move by a transform between them and their body are looked at, or of a
    /// scale edit or new parent at or above them.
    /// </summary>
    private void PollColliderChanges()
    {
        for (int i = 0; i < movedColliders.Count; i++)
        {
            var c = movedColliders[i];
            if (c.WatchedChain is not null)
                PollCompoundChild(c, checkScale: c.ScaleMoveNoted);
        }
        for (int i = 0; i < movedColliders.Count; i++)
        {
            movedColliders[i].PoseMoveNoted = false;
            movedColliders[i].ScaleMoveNoted = false;
        }
        movedColliders.Clear();
        // Mesh sources are looked at only after an edit of some collider's mesh or a terrain.
        int edits = Volatile.Read(ref SourceEdits.Count);
        if (edits != polledSourceEdits)
        {
            polledSourceEdits = edits;
            for (int i = 0; i < versioned.Count; i++)
            {
                var c = versioned[i];
                if (c.SourceVersion != c.BuiltMeshVersion)
                    QueueCollider(c);
            }
        }
        EnsureSynced();
    }

    private void PollCompoundChild(Collider c, bool checkScale)
    {
        var rb = c.AttachedRigidbody;
        if (rb is null || c.PoseTransform is null || c.PoseBody is null)
            return;
        int version = ChainVersion(c.PoseTransform, c.PoseBody);
        if (version == c.BuiltChainVersion && version >= 0)
        {
            if (checkScale && Collider.Abs(c.Transform.LossyScale) != c.BuiltScale)
                QueueBody(rb.MarkShapesDirty());
            return;
        }
        if (!RelativePose(c.Transform, rb.Transform, out var p, out var q))
        {
            QueueCollider(c);
            return;
        }
        if (Collider.Abs(c.Transform.LossyScale) != c.BuiltScale)
            QueueBody(rb.MarkShapesDirty());
        else if ((Vector3.DistanceSquared(p, c.BuiltPosition) > 1e-12f || MathF.Abs(Quaternion.Dot(q, c.BuiltRotation)) < 0.9999999f)
            && !MoveInPlace(c, rb, p, q))
            QueueBody(rb.MarkShapesDirty());
        else
            c.BuiltChainVersion = version;
    }

    /// <summary>
    /// A compound child that only moved (a rim collider following its wheel) carries its shapes along
    /// instead of rebuilding the whole body: no new shapes, no hull, and the mass and inertia stay as
    /// built, which a small collider sliding within the body hardly changes. False when a shape is not
    /// placed by a transform of its own (then the body is rebuilt).
    /// </summary>
    private static bool MoveInPlace(Collider c, Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var shapes = c.Shapes;
        if (shapes.Count == 0)
            return false;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is not TransformedShape)
                return false;
        var bodyScale = Collider.Abs(rb.Transform.LossyScale);
        var from = c.BuiltPosition * bodyScale - rb.ComOffset;
        var to = position * bodyScale - rb.ComOffset;
        bool turned = rotation != c.BuiltRotation;
        var turn = turned ? Quaternion.Normalize(rotation * Quaternion.Conjugate(c.BuiltRotation)) : Quaternion.Identity;
        var turnMatrix = JConvert.RotationMatrix(turn);
        for (int i = 0; i < shapes.Count; i++)
        {
            var ts = (TransformedShape)shapes[i];
            var offset = ts.Translation.N() - from;
            if (turned)
                ts.Transformation = Turned(ts.Transformation, turnMatrix);
            // Setting the translation bounds the shape anew.
            ts.Translation = (to + (turned ? Vector3.Transform(offset, turn) : offset)).J();
        }
        c.BuiltPosition = position;
        c.BuiltRotation = rotation;
        return true;
    }

    /// <summary>
    /// A shape's matrix turned once more. A rotation is rebuilt from its quaternion: turns composed step
    /// after step drift off a rotation, and Jitter then bounds the shape by support mapping, every step.
    /// </summary>
    private static JMatrix Turned(in JMatrix transformation, in JMatrix turn)
    {
        var m = turn * transformation;
        if (!MathHelper.IsRotationMatrix(transformation, RotationDrift))
            return m;
        return JMatrix.CreateFromQuaternion(JQuaternion.Normalize(JQuaternion.CreateFromMatrix(m)));
    }

    /// <summary>How far from a rotation a shape's matrix may have drifted and still be taken for one (a scale is far more).</summary>
    private const float RotationDrift = 1e-3f;
}
