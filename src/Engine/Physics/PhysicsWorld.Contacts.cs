/*
 * Filters candidate shape pairs while Jitter steps, then turns what touched into begin, persist
 * and end callbacks. The broad filter rejects pairs by layer, ignore list, joint or disabled
 * detection, and the narrow filter records triggers and sets up materials. After the step,
 * GatherContacts and GatherTriggers compare every known pair's LastSeen with stepIndex and queue
 * events, so both must run before stepIndex moves on. DispatchEvents then raises the queue and
 * returns ended pairs to their pools. Pair objects are reused, so a Collision passed to a callback
 * is overwritten later.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Contacts and triggers: filters during the step, pair bookkeeping after it, callbacks on the main thread.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Row i holds one bit per layer: bit j set means layers i and j collide. Both rows of a pair
    /// are kept in agreement, because the tests read just one of them.
    /// </summary>
    private readonly int[] layerMasks = CreateLayerMasks();
    /// <summary>
    /// Keys come from PairKey over collider ids, whereas jointPairs below uses the ids of
    /// rigidbodies. The two kinds of id must not be mixed.
    /// </summary>
    private readonly HashSet<long> ignoredPairs = new();
    private readonly Dictionary<long, int> jointPairs = new(JointsAhead);

    // Sized for a busy level (a chase with debris), so the first crashes of a run grow none of them.
    private const int ContactPairsAhead = 64;
    /// <summary>
    /// Finds a pair by key while it is touching or asleep in touch. The list below holds the same
    /// pairs in reporting order, and newContacts holds those met this step until they are merged
    /// in.
    /// </summary>
    private readonly Dictionary<long, ContactPair> contactPairs = new(ContactPairsAhead * 2);
    private readonly List<ContactPair> contactList = new(ContactPairsAhead * 2);
    private readonly List<ContactPair> newContacts = new(ContactPairsAhead);
    private readonly Stack<ContactPair> contactPool = Made<ContactPair>(ContactPairsAhead, room: ContactPairsAhead * 2);
    // Pickups, checkpoints and zones a few vehicles are in at once.
    private const int TriggerPairsAhead = 32;
    private readonly Dictionary<long, TriggerPair> triggerPairs = new(TriggerPairsAhead);
    private readonly List<TriggerPair> triggerList = new(TriggerPairsAhead);
    private readonly List<TriggerPair> newTriggers = new(TriggerPairsAhead);
    // Room for every pair a busy level ends at once: each goes back to the pool.
    private readonly Stack<TriggerPair> triggerPool = Made<TriggerPair>(TriggerPairsAhead / 2, room: TriggerPairsAhead * 4);
    /// <summary>
    /// Filled while pairs are settled and emptied by DispatchEvents. Entries refer to the live pair
    /// objects, not to copies, so a pair must stay out of its pool until its events are raised.
    /// </summary>
    private readonly List<PendingEvent> events = new(ContactPairsAhead * 4);

    /// <summary>
    /// Creates count objects now but gives the stack space for room of them, so objects returned
    /// beyond the first count do not make it grow.
    /// </summary>
    private static Stack<T> Made<T>(int count, int room) where T : new()
    {
        var pool = new Stack<T>(room);
        for (int i = 0; i < count; i++)
            pool.Push(new T());
        return pool;
    }
    /// <summary>
    /// List.Sort is not stable, but keys are unique among the pairs being sorted, so the resulting
    /// order is fully determined.
    /// </summary>
    private static readonly Comparison<ContactPair> ByContactKey = static (a, b) => a.Key.CompareTo(b.Key);
    private static readonly Comparison<TriggerPair> ByTriggerKey = static (a, b) => a.Key.CompareTo(b.Key);

    private enum EventKind : byte { ContactBegin, ContactPersist, ContactEnd, TriggerBegin, TriggerPersist, TriggerEnd, JointBroken }

    /// <summary>
    /// Subject is a ContactPair, a TriggerPair or a HingeJoint depending on Kind, and
    /// DispatchEvents casts by that rule. Value is read just for JointBroken.
    /// </summary>
    private readonly struct PendingEvent(EventKind kind, object subject, float value = 0f)
    {
        public readonly EventKind Kind = kind;
        public readonly object Subject = subject;
        public readonly float Value = value;
    }

    /// <summary>
    /// A is the collider with the smaller id, whichever order Jitter gave. ForA is the report
    /// handed to A's side and ForB its mirror for B's side, with opposite normals and impulse.
    /// </summary>
    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public long Key;
        /// <summary>
        /// The stepIndex at which the pair last touched. A value other than the current step means
        /// its reports still hold older data, or that the touch is over.
        /// </summary>
        public long LastSeen;
        public bool IsNew;
        /// <summary>
        /// Set once the pair has left the lookup table but still has an end event queued.
        /// DispatchEvents recycles pairs by this flag.
        /// </summary>
        public bool Ended;
        /// <summary>Some component of the four objects involved listens; pairs nobody hears skip the contact math.</summary>
        public bool Listened;
        /// <summary>
        /// Value of the component counts when Listened was last worked out; -1 forces a fresh look
        /// for a new or reused pair.
        /// </summary>
        public int ListenerStamp = -1;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    private sealed class TriggerPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public long Key;
        public long LastSeen;
        public bool IsNew;
        public bool Ended;
    }

    private static int[] CreateLayerMasks()
    {
        var m = new int[Layers.Count];
        // ~0 sets every bit, so at the start all layers collide with each other.
        Array.Fill(m, ~0);
        return m;
    }

    /// <summary>
    /// The smaller id goes in the high 32 bits, so both argument orders give one key: (7, 3) and
    /// (3, 7) both become 3 * 2^32 + 7 = 12884901895. The cast to uint stops sign extension from
    /// spilling into the high half.
    /// </summary>
    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Stops contacts between two layers (both directions).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // The range check comes first because the layers serve both as array indexes and as shift
        // counts, and C# would wrap a shift count of 32 or more without an error.
        if (layerA is < 0 or >= Layers.Count || layerB is < 0 or >= Layers.Count)
        {
            runtime.Log.Warning($"IgnoreLayerCollision: layer {layerA} or {layerB} is outside 0..{Layers.Count - 1}");
            return;
        }
        if (ignore)
        {
            NotePairFilters();
            // Both rows change together. For layers 2 and 5 this clears bit 5 in row 2 and bit 2
            // in row 5, so the answer does not depend on which collider comes first.
            layerMasks[layerA] &= ~(1 << layerB);
            layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1 << layerB;
            layerMasks[layerB] |= 1 << layerA;
        }
    }

    /// <summary>
    /// A layer out of range answers false, meaning not ignored, without a warning.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => layerA is >= 0 and < Layers.Count && layerB is >= 0 and < Layers.Count && (layerMasks[layerA] & (1 << layerB)) == 0;

    /// <summary>Stops contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null)
        {
            runtime.Log.Warning("IgnoreCollision: a collider is missing");
            return;
        }
        // Id 0 means no id has been given yet. One is assigned here because the key needs it,
        // otherwise two colliders without ids would share a key with other such pairs.
        if (a.Id == 0)
            a.Id = ++nextColliderId;
        if (b.Id == 0)
            b.Id = ++nextColliderId;
        long key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            NotePairFilters();
            ignoredPairs.Add(key);
        }
        else
            ignoredPairs.Remove(key);
    }

    /// <summary>Layer matrix, ignored pairs, joined bodies and disabled detection: tested for each candidate pair.</summary>
    private bool ShouldCollide(Collider a, Collider b)
    {
        // The cheapest test runs first, since this method is called for many candidates. One row
        // is enough because the matrix is symmetric.
        if ((layerMasks[a.GameObject.Layer] & (1 << b.GameObject.Layer)) == 0)
            return false;
        var ra = a.AttachedRigidbody;
        var rb = b.AttachedRigidbody;
        if ((ra is not null && !ra.DetectCollisions) || (rb is not null && !rb.DetectCollisions))
            return false;
        // The count check avoids building a key and hashing it when nothing is ignored; the joint
        // test below does the same.
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a.Id, b.Id)))
            return false;
        // Joints link bodies, so the key uses rigidbody ids, and a collider without a rigidbody
        // can't match.
        if (jointPairs.Count > 0 && ra is not null && rb is not null && jointPairs.ContainsKey(PairKey(ra.Id, rb.Id)))
            return false;
        return true;
    }

    /// <summary>
    /// Returning true lets the pair go on to the narrow phase. Proxies that are not owned shapes
    /// pass untested, as there is no collider to ask about.
    /// </summary>
    private sealed class BroadFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => proxyA is not IOwnedShape a || proxyB is not IOwnedShape b || owner.ShouldCollide(a.Owner, b.Owner);
    }

    /// <summary>Triggers are recorded and answer no contact; everything else goes through Jitter's edge filter.</summary>
    private sealed class NarrowFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IOwnedShape a || shapeB is not IOwnedShape b)
                return owner.edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            // Triggers are handled before the edge filter, so it can't reject an overlap that
            // should be recorded. Returning false means no contact is made and nothing is pushed.
            if (a.Owner.IsTrigger || b.Owner.IsTrigger)
            {
                owner.RecordTrigger(a.Owner, b.Owner);
                return false;
            }
            if (!owner.edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                return false;
            // With no material on either side Jitter's own values stand, which saves the arbiter
            // lookup.
            if (a.Owner.Material is not null || b.Owner.Material is not null)
                owner.CombineMaterials(shapeA, shapeB, a.Owner.Material, b.Owner.Material);
            return true;
        }
    }

    /// <summary>
    /// Jitter gives a new pair the larger of the two bodies' friction and bounce. At the first touch
    /// (the filter runs before the pair's arbiter exists) we make the arbiter ourselves and give it
    /// the two colliders' values combined by their materials' rules.
    /// </summary>
    private void CombineMaterials(RigidBodyShape shapeA, RigidBodyShape shapeB, PhysicMaterial? a, PhysicMaterial? b)
    {
        // The arbiter may be stored under either order of shape ids, so both are tried. One that
        // exists keeps its values: the materials are read when the arbiter is created, not on
        // every step.
        if (world.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out _) || world.GetArbiter(shapeB.ShapeId, shapeA.ShapeId, out _))
            return;
        world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        // When the two materials ask for different rules, the one with the higher enum value wins,
        // so the numeric order of CombineMode matters. A missing material counts as Average.
        var frictionMode = (CombineMode)Math.Max((int)(a?.FrictionCombine ?? CombineMode.Average), (int)(b?.FrictionCombine ?? CombineMode.Average));
        var bounceMode = (CombineMode)Math.Max((int)(a?.BounceCombine ?? CombineMode.Average), (int)(b?.BounceCombine ?? CombineMode.Average));
        float friction = Combine(a?.DynamicFriction ?? DefaultFriction, b?.DynamicFriction ?? DefaultFriction, frictionMode);
        float bounce = Combine(a?.Bounciness ?? 0f, b?.Bounciness ?? 0f, bounceMode);
        // NaN or infinite friction falls back to the default and negative friction becomes 0.
        // Bounce is held within 0..1, and a non-finite one becomes 0.
        data.Friction = float.IsFinite(friction) ? MathF.Max(0f, friction) : DefaultFriction;
        data.Restitution = float.IsFinite(bounce) ? Math.Clamp(bounce, 0f, 1f) : 0f;
    }

    /// <summary>
    /// For 0.8 and 0.4, Minimum gives 0.4, Multiply 0.32, Maximum 0.8 and the average 0.6. Any
    /// unlisted mode also averages.
    /// </summary>
    internal static float Combine(float x, float y, CombineMode mode) => mode switch
    {
        CombineMode.Minimum => MathF.Min(x, y),
        CombineMode.Multiply => x * y,
        CombineMode.Maximum => MathF.Max(x, y),
        _ => (x + y) * 0.5f,
    };

    /// <summary>
    /// May run several times for one pair in a step, for example when a collider has several
    /// shapes. The key lookup keeps that to a single entry, and later calls just refresh LastSeen.
    /// </summary>
    private void RecordTrigger(Collider a, Collider b)
    {
        long key = PairKey(a.Id, b.Id);
        if (!triggerPairs.TryGetValue(key, out var pair))
        {
            pair = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
            pair.A = a.Id < b.Id ? a : b;
            pair.B = a.Id < b.Id ? b : a;
            pair.Key = key;
            pair.IsNew = true;
            pair.Ended = false;
            triggerPairs.Add(key, pair);
            newTriggers.Add(pair);
        }
        pair.LastSeen = stepIndex;
    }

    /// <summary>
    /// A body with one collider needs no lookup. With more, the shape id tells which collider of
    /// the compound was touched. Null means the shape can't be traced to a collider, and the caller
    /// skips that contact.
    /// </summary>
    private Collider? ColliderOf(JBody body, ulong shapeId)
    {
        if (body.Tag is not BodyLink link)
            return null;
        if (link.Colliders.Count == 1)
            return link.Colliders[0];
        return compoundOwners.TryGetValue(shapeId, out var c) ? c : null;
    }

    /// <summary>
    /// Returns a reference into the arbiter's data, so no contact is copied. Callers must keep
    /// index within 0..3, as anything outside 0..2 gives the fourth contact.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        if (index == 0)
            return ref data.Contact0;
        if (index == 1)
            return ref data.Contact1;
        if (index == 2)
            return ref data.Contact2;
        return ref data.Contact3;
    }

    /// <summary>Collects touching collider pairs from the awake bodies' arbiters and queues begin, persist and end.</summary>
    private void GatherContacts()
    {
        int substepCount = world.SubstepCount;
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].Link!.Body;
            // A sleeping body is not read. Its pairs keep an old LastSeen, and SettlePairs decides
            // whether they stand or end.
            if (!jb.IsActive)
                continue;
            foreach (var arbiter in jb.Contacts)
                ReadArbiter(jb, arbiter, substepCount);
        }
        // New pairs must join the list before it is settled, or their begin event would be missed
        // this step.
        AdoptNewPairs();
        SettlePairs();
    }

    /// <summary>One touching pair of one awake body: its points and impulse into the pair's two collision reports.</summary>
    private void ReadArbiter(JBody jb, Arbiter arbiter, int substepCount)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        // When jb is body 2, it reports the arbiter only if body 1 will not be read itself,
        // because body 1 is asleep, static or has no BodyLink.
        var other = b1 == jb ? b2 : b1;
        // Two awake bodies see the same arbiter; the first body of the pair reports it.
        if (b1 != jb && other.IsActive && other.Tag is BodyLink { IsStatic: false })
            return;
        ref var data = ref arbiter.Handle.Data;
        // An arbiter can exist without a live contact point; with no contact bits set the pair is
        // not touching and LastSeen must stay as it is.
        uint mask = data.UsageMask & ContactData.MaskContactAll;
        if (mask == 0)
            return;
        var c1 = ColliderOf(b1, data.Key.Key1);
        var c2 = ColliderOf(b2, data.Key.Key2);
        if (c1 is null || c2 is null || c1 == c2)
            return;
        var pair = ContactPairFor(c1, c2);
        // An unheard pair is still marked as seen, so SettlePairs does not take it for ended, but
        // its points and impulse are not worked out.
        if (!IsListened(pair))
        {
            pair.LastSeen = stepIndex;
            return;
        }
        // Jitter's body order and the pair's id order are independent, so this picks the report
        // that belongs to each collider.
        var forOne = pair.A == c1 ? pair.ForA : pair.ForB;
        var forTwo = pair.A == c1 ? pair.ForB : pair.ForA;
        // Colliders with several shapes can bring several arbiters to one pair in a step. The
        // first clears the reports and the rest add to them.
        if (pair.LastSeen != stepIndex)
            StartStepOf(pair);
        var p1 = b1.Position.N();
        var p2 = b2.Position.N();
        var impulse = Vector3.Zero;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0)
                continue;
            ref var contact = ref ContactAt(ref data, k);
            var n = contact.Normal.N();
            // Contact positions are stored as offsets from each body's position, so adding it
            // gives world points. The reported point lies midway between the two surfaces.
            var w1 = p1 + contact.RelativePosition1.N();
            var w2 = p2 + contact.RelativePosition2.N();
            var point = (w1 + w2) * 0.5f;
            // Negative when the shapes overlap: with n along +x, w1 at x = 0.02 and w2 at x = 0,
            // the result is -0.02.
            float separation = Vector3.Dot(w2 - w1, n);
            // The normal pushes body 2 along +n: it points from collider 1 towards collider 2.
            AddContactPoint(forTwo, point, n, c2, c1, separation);
            AddContactPoint(forOne, point, -n, c1, c2, separation);
            // Added for each live contact, even when the report has no room left for the point, so
            // the total impulse stays complete.
            impulse += n * contact.Impulse;
        }
        // Jitter keeps the last substep's impulse; the step's is about that times the substeps.
        impulse *= substepCount;
        // The two sides get equal and opposite impulses, added to what other arbiters of this pair
        // gave in the same step.
        forTwo.Impulse += impulse;
        forOne.Impulse -= impulse;
    }

    /// <summary>First sight of a pair in this step: its reports start empty.</summary>
    private void StartStepOf(ContactPair pair)
    {
        pair.LastSeen = stepIndex;
        pair.ForA.ContactCount = 0;
        pair.ForB.ContactCount = 0;
        pair.ForA.Impulse = Vector3.Zero;
        pair.ForB.Impulse = Vector3.Zero;
    }

    /// <summary>Pairs first met this step join the list in key order, so reports come in the same order every run.</summary>
    private void AdoptNewPairs()
    {
        if (newContacts.Count == 0)
            return;
        // Just the newcomers are sorted; older pairs keep their places ahead of them.
        newContacts.Sort(ByContactKey);
        contactList.AddRange(newContacts);
        newContacts.Clear();
    }

    /// <summary>Every known pair: report it as begun or staying, end it, release it, or keep it asleep.</summary>
    private void SettlePairs()
    {
        // Compacts the list in place: kept pairs slide down to index keep in their old order,
        // dropped ones are skipped, and the leftover tail is cut at the end.
        int keep = 0;
        for (int i = 0; i < contactList.Count; i++)
        {
            var pair = contactList[i];
            if (pair.A.Link is null || pair.B.Link is null)
            {
                // A collider left the world: it ends silently, as a destroyed object reports nothing.
                Release(pair);
                continue;
            }
            // A touch nobody hears still uses up its newness. If a listener is added later while
            // the pair keeps touching, it gets persist, not begin.
            if (pair.LastSeen == stepIndex && !pair.Listened)
                pair.IsNew = false;
            else if (pair.LastSeen == stepIndex)
                ReportTouch(pair);
            else if (pair.A.Link.Body.IsActive || pair.B.Link.Body.IsActive)
            {
                EndPair(pair);
                continue;
            }
            // else: both asleep, the touch stands without reports.
            contactList[keep++] = pair;
        }
        contactList.RemoveRange(keep, contactList.Count - keep);
    }

    private void ReportTouch(ContactPair pair)
    {
        // Both reports are finished before IsNew is cleared, since that flag also chooses between
        // velocities from before and after the step.
        FinishCollision(pair.ForA, pair.A, pair.B, pair.IsNew);
        FinishCollision(pair.ForB, pair.B, pair.A, pair.IsNew);
        events.Add(new PendingEvent(pair.IsNew ? EventKind.ContactBegin : EventKind.ContactPersist, pair));
        pair.IsNew = false;
    }

    /// <summary>A pair not touching any more while one side is awake: its end is reported (or it is dropped unheard).</summary>
    private void EndPair(ContactPair pair)
    {
        // The key is freed at once, so a later touch starts a new pair. A heard pair is not pooled
        // yet, because its queued end event still needs the colliders and reports.
        pair.Ended = true;
        contactPairs.Remove(pair.Key);
        pair.ForA.ContactCount = 0;
        pair.ForB.ContactCount = 0;
        if (pair.Listened)
            events.Add(new PendingEvent(EventKind.ContactEnd, pair));
        else
            Release(pair);
    }

    /// <summary>Rechecked whenever a component is added to or removed from one of the objects involved.</summary>
    private static bool IsListened(ContactPair pair)
    {
        // Comparing counts saves scanning every component on each step. With counts 3 and 5 the
        // stamp is 3 * 65599 + 5 = 196802, and adding a component to either side changes it.
        int stamp = ComponentCount(pair.A) * 65599 + ComponentCount(pair.B);
        if (stamp != pair.ListenerStamp)
        {
            pair.ListenerStamp = stamp;
            pair.Listened = Listens(pair.A) || Listens(pair.B);
        }
        return pair.Listened;
    }

    private static int ComponentCount(Collider c)
    {
        int n = c.GameObject.Components.Count;
        var body = c.AttachedRigidbody;
        // The body's object is counted only when it differs from the collider's, just as callbacks
        // are raised. 3 components here and 5 on the body give 3 + 5 * 256 = 1283.
        if (body is not null && body.GameObject != c.GameObject)
            n += body.GameObject.Components.Count << 8;
        return n;
    }

    private static bool Listens(Collider c)
    {
        if (HasContactCallbacks(c.GameObject))
            return true;
        var body = c.AttachedRigidbody;
        return body is not null && body.GameObject != c.GameObject && HasContactCallbacks(body.GameObject);
    }

    /// <summary>
    /// Disabled components count as listeners too; whether one is enabled is checked when the
    /// callback is raised.
    /// </summary>
    private static bool HasContactCallbacks(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Callbacks & ComponentCallbacks.Contact) != 0)
                return true;
        return false;
    }

    private ContactPair ContactPairFor(Collider c1, Collider c2)
    {
        long key = PairKey(c1.Id, c2.Id);
        if (contactPairs.TryGetValue(key, out var pair))
            return pair;
        // A pooled pair still carries old state, so the fields that steer the logic are set again
        // here. LastSeen of -1 makes the first listened read clear both reports.
        pair = contactPool.Count > 0 ? contactPool.Pop() : new ContactPair();
        pair.A = c1.Id < c2.Id ? c1 : c2;
        pair.B = c1.Id < c2.Id ? c2 : c1;
        pair.Key = key;
        pair.IsNew = true;
        pair.Ended = false;
        pair.LastSeen = -1;
        pair.ListenerStamp = -1;
        contactPairs.Add(key, pair);
        newContacts.Add(pair);
        return pair;
    }

    private static void AddContactPoint(Collision c, Vector3 point, Vector3 normal, Collider self, Collider other, float separation)
    {
        // Points beyond the array's length are dropped, so ContactCount never passes it here.
        if (c.ContactCount >= c.contacts.Length)
            return;
        c.contacts[c.ContactCount++] = new ContactPoint
        {
            Point = point,
            Normal = normal,
            ThisCollider = self,
            OtherCollider = other,
            Separation = separation,
        };
    }

    /// <summary>Other collider and relative velocity; at the first touch from the velocities before the step, which still hold the approach.</summary>
    private static void FinishCollision(Collision c, Collider self, Collider other, bool begin)
    {
        c.Collider = other;
        // Velocity is taken at the first contact point, or at the collider's position if there is
        // none. The result is the other side's velocity as seen from self.
        var point = c.ContactCount > 0 ? c.contacts[0].Point : self.Transform.Position;
        c.RelativeVelocity = PointVelocity(other.AttachedRigidbody, point, begin) - PointVelocity(self.AttachedRigidbody, point, begin);
    }

    /// <summary>
    /// Linear velocity plus spin times lever arm: a body turning at (0, 2, 0) with the point 1 unit
    /// along x from its centre moves there at (0, 0, -2). A missing body, or one not in the world,
    /// counts as still.
    /// </summary>
    private static Vector3 PointVelocity(Rigidbody? rb, Vector3 point, bool beforeStep)
    {
        if (rb?.Link is null)
            return Vector3.Zero;
        if (beforeStep)
            return rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, point - rb.PreStepCenter);
        var jb = rb.Link.Body;
        return jb.Velocity.N() + Vector3.Cross(jb.AngularVelocity.N(), point - jb.Position.N());
    }

    /// <summary>
    /// Jitter tests no pair without a dynamic body, so a kinematic body in a static or kinematic
    /// trigger (or a kinematic trigger over static geometry) is tested here, shape against shape.
    /// </summary>
    private void DetectKinematicTriggers()
    {
        if (!narrowFilterUsed)
            return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // A body that detects nothing meets no trigger either: no query for it.
            if (!rb.IsKinematic || !rb.DetectCollisions)
                continue;
            var link = rb.Link!;
            if (!link.Body.IsActive)
                continue;
            for (int k = 0; k < link.Colliders.Count; k++)
            {
                var c = link.Colliders[k];
                for (int s = 0; s < c.Shapes.Count; s++)
                    TestKinematicShape(c, c.Shapes[s]);
            }
        }
    }

    private void TestKinematicShape(Collider c, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        // The candidate list is shared and reused between calls. It is cleared again at the end so
        // it does not hold on to shapes.
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other is not IOwnedShape owned)
                continue;
            var oc = owned.Owner;
            // Skips shapes of the same body, pairs without a trigger, shapes with no body, and
            // dynamic bodies, whose pairs Jitter already tests in the step.
            if (oc.Link == c.Link || (!c.IsTrigger && !oc.IsTrigger) || other.RigidBody is not { } ob || ob.MotionType == MotionType.Dynamic)
                continue;
            if (!ShouldCollide(c, oc))
                continue;
            var bodyA = shape.RigidBody;
            var oriA = bodyA.Orientation;
            var posA = bodyA.Position;
            var oriB = ob.Orientation;
            var posB = ob.Position;
            // The tree query compares bounding boxes alone, so the exact shapes are tested before
            // recording. Two kinematic bodies may both find one pair, which RecordTrigger merges.
            if (NarrowPhase.Overlap(in shape, in other, in oriA, in oriB, in posA, in posB))
                RecordTrigger(c, oc);
        }
        candidates.Clear();
    }

    /// <summary>
    /// Settles triggers as SettlePairs does contacts, but without a listener check. The step's
    /// RecordTrigger calls must be finished first, or a pair still overlapping would look ended.
    /// </summary>
    private void GatherTriggers()
    {
        if (newTriggers.Count > 0)
        {
            newTriggers.Sort(ByTriggerKey);
            triggerList.AddRange(newTriggers);
            newTriggers.Clear();
        }
        int keep = 0;
        for (int i = 0; i < triggerList.Count; i++)
        {
            var pair = triggerList[i];
            // A collider that left the world ends the pair without an event. Clearing the
            // references keeps the pool from holding the collider in memory.
            if (pair.A.Link is null || pair.B.Link is null)
            {
                triggerPairs.Remove(pair.Key);
                pair.A = pair.B = null!;
                triggerPool.Push(pair);
                continue;
            }
            if (pair.LastSeen == stepIndex)
            {
                events.Add(new PendingEvent(pair.IsNew ? EventKind.TriggerBegin : EventKind.TriggerPersist, pair));
                pair.IsNew = false;
            }
            else if (pair.A.Link.Body.IsActive || pair.B.Link.Body.IsActive)
            {
                // Leaves the table and the list now, but goes back to the pool only after its end
                // event has been raised.
                pair.Ended = true;
                triggerPairs.Remove(pair.Key);
                events.Add(new PendingEvent(EventKind.TriggerEnd, pair));
                continue;
            }
            // else: nothing awake was tested; a body asleep inside a trigger stays inside.
            triggerList[keep++] = pair;
        }
        triggerList.RemoveRange(keep, triggerList.Count - keep);
    }

    /// <summary>Raises the queued callbacks after the step, when no Jitter iteration is running.</summary>
    private void DispatchEvents()
    {
        // Count is read again on each round, so an event queued by a callback is raised in this
        // same pass.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case EventKind.ContactBegin:
                case EventKind.ContactPersist:
                case EventKind.ContactEnd:
                {
                    var pair = (ContactPair)e.Subject;
                    RaiseContact(pair.A, pair.ForA, e.Kind);
                    RaiseContact(pair.B, pair.ForB, e.Kind);
                    break;
                }
                case EventKind.TriggerBegin:
                case EventKind.TriggerPersist:
                case EventKind.TriggerEnd:
                {
                    var pair = (TriggerPair)e.Subject;
                    RaiseTrigger(pair.A, pair.B, e.Kind);
                    RaiseTrigger(pair.B, pair.A, e.Kind);
                    break;
                }
                case EventKind.JointBroken:
                    RaiseJointBroken((HingeJoint)e.Subject, e.Value);
                    break;
            }
        }
        // Recycling waits for a second pass, when no callback is still to come, so no handler sees
        // a pair whose colliders have been cleared.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Subject is ContactPair { Ended: true } cp)
                Release(cp);
            else if (e.Subject is TriggerPair { Ended: true } tp)
            {
                tp.A = tp.B = null!;
                triggerPool.Push(tp);
            }
        }
        events.Clear();
    }

    private void Release(ContactPair pair)
    {
        contactPairs.Remove(pair.Key);
        pair.A = pair.B = null!;
        pair.ForA.Collider = pair.ForB.Collider = null!;
        // The points hold collider references too, so they are wiped along with the rest. This
        // relies on both contact arrays having at least four slots.
        for (int i = 0; i < 4; i++)
            pair.ForA.contacts[i] = pair.ForB.contacts[i] = default;
        contactPool.Push(pair);
    }

    /// <summary>Callbacks go to the collider's object and, when it differs, to the object of its body.</summary>
    private void RaiseContact(Collider self, Collision collision, EventKind kind)
    {
        // A callback raised earlier in this pass may have destroyed the collider, so it is checked
        // just before use.
        if (self.Destroyed)
            return;
        RaiseContactOn(self.GameObject, collision, kind);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != self.GameObject)
            RaiseContactOn(body.GameObject, collision, kind);
    }

    private void RaiseContactOn(SceneObject target, Collision collision, EventKind kind)
    {
        var comps = target.Components;
        // An index loop lets a callback add components to the object, where foreach over a list
        // would throw.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Callbacks & ComponentCallbacks.Contact) == 0 || !c.IsActiveAndEnabled)
                continue;
            try
            {
                if (kind == EventKind.ContactBegin)
                    c.CallOnContactBegin(collision);
                else if (kind == EventKind.ContactPersist)
                    c.CallOnContactPersist(collision);
                else
                    c.CallOnContactEnd(collision);
            }
            catch (Exception ex)
            {
                // One failing component is logged and the others still get their callback, so an
                // exception does not stop the dispatch.
                runtime.Log.Error($"{c}: {ex}");
            }
        }
    }

    /// <summary>
    /// Follows the same routing as RaiseContact, but hands over the other collider itself, as
    /// triggers carry no points or impulse.
    /// </summary>
    private void RaiseTrigger(Collider self, Collider other, EventKind kind)
    {
        if (self.Destroyed)
            return;
        RaiseTriggerOn(self.GameObject, other, kind);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != self.GameObject)
            RaiseTriggerOn(body.GameObject, other, kind);
    }

    private void RaiseTriggerOn(SceneObject target, Collider other, EventKind kind)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Callbacks & ComponentCallbacks.Trigger) == 0 || !c.IsActiveAndEnabled)
                continue;
            try
            {
                if (kind == EventKind.TriggerBegin)
                    c.CallOnTriggerBegin(other);
                else if (kind == EventKind.TriggerPersist)
                    c.CallOnTriggerPersist(other);
                else
                    c.CallOnTriggerEnd(other);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"{c}: {ex}");
            }
        }
    }

    private void ClearEventState()
    {
        // Contact pairs go back to the pool, while trigger pairs are simply dropped. Release
        // changes the table and not the list, so this loop may call it. No end events are queued.
        foreach (var pair in contactList)
            Release(pair);
        contactList.Clear();
        contactPairs.Clear();
        newContacts.Clear();
        triggerList.Clear();
        triggerPairs.Clear();
        newTriggers.Clear();
    }
}
