/*
 * Turns one collision into damage. OnContactBegin rejects weak, too frequent or fully resisted
 * hits, gathers the shared terms in a Hit and, for each contact that passes the height and layer
 * tests, runs the part, mesh, collider and displacement steps. Dents go into the working vertex
 * arrays prepared by OnStart and set a flag per mesh; UploadDents copies the flagged ones to the
 * meshes once, after the last contact. The component arrays are matched by index with the public
 * part lists, so those lists must keep their order after OnStart.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Game.Vehicle.Chassis;

namespace Game.Vehicle.Damage;

// A damaging collision: the terms of the hit, then per contact point sound, sparks, health, dents and parts.
public sealed partial class VehicleDamage
{
    /// <summary>A single hit never bends a suspension unit further than this (degrees): the falloff grows without bound right at the contact.</summary>
    public const float MaxSuspensionBendDegrees = 45f;
    /// <summary>A falloff below this moves nothing.</summary>
    private const float FalloffFloor = 0.001f;

    /// <summary>The terms of one collision, shared by its contact points.</summary>
    private struct Hit
    {
        /// <summary>
        /// Rewritten for each accepted contact, like Normal, MassFactor and Impact; the other terms
        /// hold for the whole collision.
        /// </summary>
        public Vector3 Point;
        public Vector3 Normal;
        /// <summary>Collision velocity capped at the maximum magnitude.</summary>
        public Vector3 Capped;
        /// <summary>Unit direction of the collision velocity.</summary>
        public Vector3 Dir;
        /// <summary>Power: the exponent and scale of the distance falloff.</summary>
        public float Power;
        /// <summary>Share of the hit that faces the body (0..1).</summary>
        public float Impact;
        public float MassFactor;
        /// <summary>Distance beyond which the falloff is below its floor (m).</summary>
        public float Reach;

        /// <summary>(P x 0.001) / d^P: how strongly something d metres from the contact is affected.</summary>
        public readonly float Falloff(float d) => Power * 0.001f / MathF.Pow(d, Power);

        /// <summary>
        /// The cap keeps the value finite at the contact itself, where Falloff divides by zero.
        /// With Power 1 the cap is 0.01, reached at 0.1 m; at 0.5 m the falloff is 0.002.
        /// </summary>
        public readonly float Capped01(float d) => MathF.Min(Power * 0.01f, Falloff(d));
    }

    protected override void OnContactBegin(Collision collision)
    {
        var v = collision.RelativeVelocity;
        float resist = SaneStrength(strength);
        // PhysicsStep clamps hitTime to exactly 0, so equality works as the gap test. The speed
        // test uses the uncapped velocity: damageFactor 1 needs more than 1 m/s, 0.25 more than 2
        // m/s. It also rules out zero speed, which Dir is divided by.
        if (hitTime != 0f || !Mathx.IsFinite(v) || v.LengthSquared() * damageFactor <= 1f || resist >= 1f)
            return;
        float speed = v.Length();
        float s = damageFactor * MathF.Min(speed, maxCollisionMagnitude) * (1f - resist);
        // With damageFactor 1, strength 0 and 16 m/s, s is 16, Power is (4 x 0.5)^1.5 = 2.83 and
        // Reach is 1.44 m; at 4 m/s Power and Reach are both 1.
        var hit = new Hit
        {
            Capped = Mathx.ClampMagnitude(v, maxCollisionMagnitude),
            Dir = v / speed,
            Power = MathF.Pow(MathF.Sqrt(s) * 0.5f, 1.5f),
        };
        // f(d) = 0.001 where d^P = P.
        hit.Reach = MathF.Pow(hit.Power, 1f / hit.Power);
        // Set before the contacts are examined, so a collision whose contacts are all filtered out
        // still starts the gap.
        hitTime = collisionTimeGap;

        bool noticed = false;
        int handled = 0;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var contact = collision.GetContact(i);
            if (tr.ToLocalPoint(contact.Point).Y > collisionIgnoreHeight && InDamageMask(contact.OtherCollider))
            {
                hit.Point = contact.Point;
                hit.Normal = contact.Normal;
                hit.MassFactor = MassFactor(collision.Rigidbody);
                if (!noticed)
                {
                    noticed = true;
                    PlayCrash(speed, hit);
                }
                // The first factor is how squarely the surface meets the velocity, the second how
                // far the vehicle's origin lies along it from the contact. Head-on with the origin
                // straight ahead gives 1 x (1 + 1) x 0.5 = 1; with the origin at right angles it
                // gives 0.5, and a purely grazing hit gives 0.
                hit.Impact = Mathx.Clamp01(Vector3.Dot(hit.Normal, hit.Dir))
                    * (Vector3.Dot(Mathx.Normalized(tr.Position - hit.Point), hit.Dir) + 1f) * 0.5f;
                // This is the force held against breakForce and looseForce: s 16 with MassFactor
                // 0.5 and Impact 0.5 gives 4, too little for glass at its default breakForce of 5.
                float h = hit.MassFactor * s * hit.Impact;
                handled++;
                DamageParts(hit, h);
                DentMeshes(hit, h, resist);
                DentColliders(hit, resist);
                DisplaceParts(hit, h, resist);
            }
            if (handled >= maxCollisionPoints)
                break;
        }
        UploadDents();
    }

    private static bool InDamageMask(Collider? other)
        => other is not null && (GlobalControl.damageMaskStatic & (1 << other.GameObject.Layer)) != 0;

    /// <summary>
    /// A body without a rigidbody counts as immovable and hits in full. Otherwise the mass ratio
    /// scales the hit: 300 against 1500 gives 0.2, and anything heavier than the vehicle stays at
    /// 1.
    /// </summary>
    private float MassFactor(Rigidbody? other)
    {
        if (other is null)
            return 1f;
        float own = rb?.Mass ?? 0f;
        return own > 0f ? Mathx.Clamp01(other.Mass / own) : 1f;
    }

    private void PlayCrash(float speed, in Hit hit)
    {
        if (vp is null)
            return;
        // Volume grows with the uncapped speed: 5 m/s plays at half, 10 m/s and above at full.
        if (vp.crashSnd is not null && vp.crashClips is { Length: > 0 } clips)
            vp.crashSnd.PlayOneShot(clips[GameRandom.Shared.Range(0, clips.Length)], Mathx.Clamp01(speed * 0.1f));
        if (vp.sparks is { } sparks)
        {
            sparks.Transform.Position = hit.Point;
            sparks.Transform.Rotation = Rot.LookRotation(hit.Dir, hit.Normal);
            sparks.Play();
        }
    }

    private void DamageParts(in Hit hit, float h)
    {
        // Bounded by both lengths because the list is public and can change after PrepareParts
        // sized the arrays.
        for (int i = 0; i < damageParts.Count && i < partMotors.Length; i++)
        {
            var part = damageParts[i];
            if (part is null)
                continue;
            float k = hit.Capped01(Vector3.Distance(part.Position, hit.Point));
            if (partMotors[i] is { } m)
                m.health -= h * k * (1f - Mathx.Clamp01(F.Finite(m.strength)));
            if (partTransmissions[i] is { } t)
                t.health -= h * k * (1f - Mathx.Clamp01(F.Finite(t.strength)));
        }
    }

    private void DentMeshes(in Hit hit, float h, float resist)
    {
        Transform? seamKeeper = null;
        for (int i = 0; i < tempMeshes.Length; i++)
        {
            if (meshVertices[i] is not { } mv || deformMeshes[i] is not { } filter)
                continue;
            var t = filter.Transform;
            if (meshShatters[i] is { } glass)
            {
                // Stays in force for the following meshes until the next glass in the list
                // replaces it, so the order of deformMeshes matters; glass without a keeper
                // switches back to each mesh's own frame.
                seamKeeper = glass.seamKeeper;
                // Distance runs to the mesh's origin, not its nearest vertex: a force of 20
                // reaches glass within 2 m.
                if (Vector3.Distance(t.Position, hit.Point) < h * 0.1f && h > glass.breakForce)
                    glass.Shatter();
            }
            if (hit.Capped.LengthSquared() == 0f || resist >= 1f)
                continue;
            // Contact and push are converted to the mesh's frame once, which spares converting
            // every vertex to world space for the distance test.
            var local = t.ToLocalPoint(hit.Point);
            var push = Mathx.ClampMagnitude(t.ToLocalDirection(hit.Capped), hit.Power);
            // The projection is worked out in the seam keeper's frame when there is one, so meshes meeting at a seam move alike.
            var frame = seamKeeper ?? t;
            var dir = frame.ToLocalDirection(hit.Dir);
            float scale = hit.Impact * hit.MassFactor;
            var verts = mv.verts;
            float reachSqr = hit.Reach * hit.Reach;
            for (int j = 0; j < verts.Length; j++)
            {
                var vert = verts[j];
                float dSqr = Vector3.DistanceSquared(vert, local);
                if (dSqr >= reachSqr)
                    continue;
                float f = hit.Falloff(MathF.Sqrt(dSqr));
                // Written as a negation so that a NaN falloff is skipped too.
                if (!(f > FalloffFloor))
                    continue;
                damagedMeshes[i] = true;
                var q = seamKeeper is null ? vert : seamKeeper.ToLocalPoint(t.ToWorldPoint(vert));
                var p = Vector3.Zero;
                // With seamlessDeform p stays zero, so the noise has no effect either and vertices
                // move straight along the push.
                if (!seamlessDeform)
                {
                    p = Mathx.Project(dir, q);
                    if (seamKeeper is not null)
                        p = t.ToLocalDirection(seamKeeper.ToWorldDirection(p));
                }
                float n = usePerlinNoise ? 1f + Noise.Perlin(q.X * 100f, q.Y * 100f) : 1f;
                // The push is no longer than Power and its weight no more than Power x 0.01, so
                // without p a contact of Power 2.83 moves a vertex by at most about 0.08.
                verts[j] = vert + (push - p * n) * (scale * MathF.Min(hit.Power * 0.01f, f));
            }
        }
    }

    /// <summary>
    /// Uses the same falloff and cap as DentMeshes but leaves out projection and noise, so the
    /// collision shape follows the visible dent only roughly.
    /// </summary>
    private void DentColliders(in Hit hit, float resist)
    {
        if (hit.Capped.LengthSquared() == 0f || resist >= 1f)
            return;
        float scale = hit.Impact * hit.MassFactor;
        float reachSqr = hit.Reach * hit.Reach;
        for (int i = 0; i < tempCols.Length; i++)
        {
            if (colVertices[i] is not { } cv || deformColliders[i] is not { } col)
                continue;
            var t = col.Transform;
            var local = t.ToLocalPoint(hit.Point);
            var push = Mathx.ClampMagnitude(t.ToLocalDirection(hit.Capped), hit.Power);
            var verts = cv.verts;
            for (int j = 0; j < verts.Length; j++)
            {
                float dSqr = Vector3.DistanceSquared(verts[j], local);
                if (dSqr >= reachSqr)
                    continue;
                float f = hit.Falloff(MathF.Sqrt(dSqr));
                if (!(f > FalloffFloor))
                    continue;
                damagedCols[i] = true;
                verts[j] += push * (scale * MathF.Min(hit.Power * 0.01f, f));
            }
        }
    }

    private void DisplaceParts(in Hit hit, float h, float resist)
    {
        if (hit.Capped.LengthSquared() == 0f || resist >= 1f)
            return;
        var pushDir = Mathx.ClampMagnitude(hit.Capped, hit.Power);
        for (int i = 0; i < displaceParts.Count && i < displaceDetachables.Length; i++)
        {
            var x = displaceParts[i];
            if (x is null || x.GameObject.IsDestroyed)
                continue;
            float d = Vector3.Distance(x.Position, hit.Point);
            float f = hit.Falloff(d);
            if (!(f > FalloffFloor))
                continue;
            var push = pushDir * (hit.Impact * MathF.Min(hit.Power * 0.01f, f) * hit.MassFactor);
            x.Position += push;

            // The part has already moved, so the local position passed on includes this push. Its
            // own detachable takes precedence over the parent's; a parent already hanging on a
            // hinge has its anchor shifted instead of being tested again.
            if (displaceDetachables[i] is { } own)
                ApplyForceTests(own, x.LocalPosition, h);
            else if (displaceParentDetachables[i] is { } parent && x.Parent is { } parentTr)
            {
                if (parent.detached && parent.hinge is not null)
                    parent.displacedAnchor += parentTr.ToLocalDirection(push);
                else if (!parent.detached)
                    ApplyForceTests(parent, parentTr.LocalPosition, h);
            }

            // Uses the uncapped falloff, unlike the push, so bending rises steeply close to the
            // contact.
            float bend = hit.Power * hit.Impact * f * hit.MassFactor;
            if (displaceSuspensions[i] is { } s && !(s.wheel is { grounded: true } && ignoreGroundedWheels))
                BendSuspension(x, s, hit, push, bend);
            if (displaceHovers[i] is { } hover && !(hover.grounded && ignoreGroundedWheels) && bend * 10f > hover.detachForce)
                hover.Detach();
        }
    }

    private static void ApplyForceTests(DetachablePart part, Vector3 localPosition, float h)
    {
        // Loosening is tested first and wins: with looseForce 3 and breakForce 10, a force of 12
        // still calls Detach(true). A negative looseForce turns loosening off and leaves only the
        // break test.
        if (h > part.looseForce && part.looseForce >= 0f)
        {
            part.initialPos = localPosition;
            part.Detach(true);
        }
        else if (h > part.breakForce)
            part.Detach(false);
    }

    private static void BendSuspension(Transform x, Suspension s, in Hit hit, Vector3 push, float bend)
    {
        var pivot = x.ToWorldPoint(s.damagePivot);
        var axis = Mathx.ProjectOnPlane(hit.Point - x.Position, -hit.Capped);
        float degrees = MathF.Min(bend * 20f, MaxSuspensionBendDegrees);
        // A contact in line with the part along the velocity leaves no axis to turn about. The
        // limit turns an infinite bend into 45 degrees, but NaN passes through it and is stopped
        // here. A bend of 1 turns 20 degrees.
        if (axis.LengthSquared() > 1e-10f && float.IsFinite(degrees))
            x.RotateAround(pivot, axis, degrees);
        float w = bend * 10f;
        if (s.wheel is { } wheel)
        {
            // Damage adds up over hits until Repair clears it, while detaching looks at this hit
            // alone.
            wheel.damage += w;
            if (w > wheel.detachForce)
                wheel.Detach();
        }
        if (w > s.jamForce)
            s.jammed = true;
        // IsBendablePart guarantees a connectObj, and connectPoint is kept in that object's frame,
        // hence the conversion of the world push.
        foreach (var part in s.movingParts)
            if (IsBendablePart(part))
                part.connectPoint += part.connectObj!.ToLocalDirection(push);
    }

    private void UploadDents()
    {
        for (int i = 0; i < tempMeshes.Length; i++)
        {
            // PrepareMeshes fills the mesh and its vertices together, so a non-null mesh
            // guarantees the vertices read below.
            if (!damagedMeshes[i] || tempMeshes[i] is not { } mesh)
                continue;
            Upload(mesh, meshVertices[i]!.verts, calculateNormals);
            damagedMeshes[i] = false;
        }
        for (int i = 0; i < tempCols.Length; i++)
        {
            if (!damagedCols[i] || tempCols[i] is not { } mesh)
                continue;
            UploadCollider(deformColliders[i], mesh, colVertices[i]!.verts);
            damagedCols[i] = false;
        }
    }
}
