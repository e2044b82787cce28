using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;

namespace Game.Vehicle.Wheels;

// Ground query, wheel speed, drive, slip and friction: the physics-step half of the wheel.
public sealed partial class Wheel
{
    private void GetWheelContact()
    {
        var sus = suspensionParent!;
        bool wasGrounded = grounded;
        float length = MathF.Max(sus.suspensionDistance * MathF.Max(0.001f, sus.targetCompression) + actualRadius, 0.001f);

        int found = -1;
        if (connected)
        {
            if (rb is not null)
                Runtime.Physics.RaycastAllFrom(rb, sus.maxCompressPoint, sus.springDirection, hits, length, GlobalControl.wheelCastMaskStatic);
            else
                Runtime.Physics.RaycastAll(sus.maxCompressPoint, sus.springDirection, hits, length, GlobalControl.wheelCastMaskStatic);
            var root = vp!.tr;
            float best = float.PositiveInfinity;
            for (int i = 0; i < hits.Count; i++)
            {
                var h = hits[i];
                if (h.Collider is null || (root is not null && h.Collider.Transform.IsChildOf(root)))
                    continue;
                if (h.Distance < best)
                {
                    best = h.Distance;
                    found = i;
                }
            }
        }

        if (found < 0)
        {
            grounded = false;
            contactPoint.grounded = false;
            contactPoint.distance = sus.suspensionDistance;
            contactPoint.point = Vector3.Zero;
            contactPoint.normal = upDir;
            contactPoint.relativeVelocity = Vector3.Zero;
            contactPoint.col = null;
            contactPoint.surfaceFriction = 0f;
            contactPoint.surfaceType = 0;
            contactVelocity = Vector3.Zero;
            return;
        }

        var hit = hits[found];
        float dt = Time.FixedDeltaTime;
        if (!wasGrounded && impactSnd is not null)
            PlayLandingSound();

        grounded = true;
        contactPlacements = rb?.Placements ?? 0;
        contactPoint.grounded = true;
        contactPoint.distance = hit.Distance - actualRadius;
        contactPoint.point = hit.Point + localVel * dt;
        contactPoint.normal = hit.Normal;
        contactPoint.relativeVelocity = tr.ToLocalDirection(localVel);
        contactPoint.col = hit.Collider;

        var groundBody = hit.Collider.AttachedRigidbody;
        if (groundBody is not null)
        {
            contactVelocity = groundBody.GetPointVelocity(contactPoint.point);
            contactPoint.relativeVelocity -= tr.ToLocalDirection(contactVelocity);
        }
        else
            contactVelocity = Vector3.Zero;

        ReadSurface(hit.Collider);

        if (hit.Collider.CompareTag(Tags.PopTire) && canPop && airLeakTime == -1f && !popped)
            Deflate();
    }

    /// <summary>
    /// Volume is the square of the air time, so 0.5 s plays at 0.25 and 1 s or more at full. A
    /// popped wheel uses the rim clip and stays silent without one.
    /// </summary>
    private void PlayLandingSound()
    {
        Engine.Audio.AudioClip? clip = null;
        if (tireHitClips.Length > 0 && !popped)
            clip = tireHitClips[GameRandom.Shared.Range(0, tireHitClips.Length)];
        else if (popped && rimHitClip is not null)
            clip = rimHitClip;
        if (clip is not null)
            impactSnd!.PlayOneShot(clip, Mathx.Clamp01(airTime * airTime));
        impactSnd!.Pitch = Mathx.Clamp(airTime * 0.2f + 0.8f, 0.8f, 1f);
    }

    private void ReadSurface(Collider col)
    {
        // The surface components of a collider do not change while it is touched; look them up once.
        if (!ReferenceEquals(col, surfaceCol))
        {
            surfaceCol = col;
            surfaceInstance = col.GameObject.GetComponent<GroundSurfaceInstance>();
            surfaceTerrain = surfaceInstance is null ? col.GameObject.GetComponent<TerrainSurface>() : null;
        }
        // A GroundSurfaceInstance wins over a TerrainSurface; a collider with neither uses twice
        // its material's dynamic friction and surface type 0.
        if (surfaceInstance is not null)
        {
            contactPoint.surfaceFriction = surfaceInstance.friction;
            contactPoint.surfaceType = surfaceInstance.surfaceType;
        }
        else if (surfaceTerrain is not null)
        {
            contactPoint.surfaceType = surfaceTerrain.GetDominantSurfaceTypeAtPoint(contactPoint.point);
            contactPoint.surfaceFriction = surfaceTerrain.GetFriction(contactPoint.surfaceType);
        }
        else
        {
            contactPoint.surfaceFriction = GroundSurfaceMaster.ColliderFriction(col);
            contactPoint.surfaceType = 0;
        }
    }

    private void GetRawRPM()
    {
        var sus = suspensionParent!;
        if (circumference <= 1e-6f)
        {
            // A wheel without radius cannot roll: it reports no speed rather than an infinite one.
            rawRPM = 0f;
        }
        else if (grounded)
        {
            // On the ground the speed follows from rolling: 10 m/s on a 2 m circumference is 5
            // turns per second, about 1571 units.
            rawRPM = contactPoint.relativeVelocity.X / circumference * -RpmPerRevolutionPerSecond * sus.flippedSideFactor;
        }
        else
        {
            // In the air the wheel drifts from its last speed toward the drive target; when torque
            // and brake terms are all zero it keeps spinning unchanged.
            rawRPM = Mathx.Lerp(rawRPM, actualTargetRPM,
                Time.TimeScale * (actualTorque + sus.brakeForce * vp!.brakeInput + actualEbrake * vp.ebrakeInput));
        }
    }

    /// <summary>
    /// Blends the raw speed toward the target, then toward zero by the stronger brake, and applies
    /// the result by the combined effort. With raw 100, target 300, torque 0.5, no brakes and a
    /// linear curve, r becomes 200 and currentRPM 150.
    /// </summary>
    private void ApplyDrive()
    {
        var sus = suspensionParent!;
        var v = vp!;
        // A skid-steered wheel is judged by the yaw rate instead of the forward speed.
        float speed = sus.skidSteerBrake ? v.localAngularVel.Y : v.localVelocity.Z;
        float b = ThrottleBrakes(speed)
            ? sus.brakeForce * Mathx.Clamp01(v.accelInput)
            : sus.brakeForce * v.brakeInput;
        if (F.ApproxZero(actualTorque))
            b += axleFriction * 0.1f;
        if (targetDrive is not null && targetDrive.rpm != 0f)
            b *= 1f - v.burnout;

        // A jammed wheel stops dead and leaves before feedbackRPM is written, so the drive keeps
        // its last feedback.
        if (sus.jammed)
        {
            currentRPM = 0f;
            return;
        }

        float e = actualEbrake * v.ebrakeInput;
        bool useCurve = (!F.ApproxZero(actualTargetRPM) && !(MathF.Abs(actualTargetRPM) < 0.01f && F.ApproxZero(actualTorque)))
            || b + e > 0f;
        float t1 = useCurve ? EvaluateTorque(actualTorque) : actualTorque;
        float r = Mathx.Lerp(rawRPM, actualTargetRPM, t1);
        r = Mathx.Lerp(r, 0f, MathF.Max(b, e));
        float t2 = b + actualTorque + e;
        if (useCurve)
            t2 = EvaluateTorque(t2);
        currentRPM = F.Finite(Mathx.Lerp(rawRPM, r, t2));
        if (targetDrive is not null)
            targetDrive.feedbackRPM = Mathx.Lerp(currentRPM, rawRPM, feedbackRpmBias);
    }

    /// <summary>
    /// Forward slip is positive when the wheel turns slower than the ground asks, as in braking. At
    /// stretch 1, a gap of 100 units gives 1, and 5 m/s sideways gives 0.5.
    /// </summary>
    private void GetSlip()
    {
        if (grounded)
        {
            forwardSlip = (rawRPM - currentRPM) * 0.01f / forwardCurveStretch;
            sidewaysSlip = contactPoint.relativeVelocity.Z * 0.1f / sidewaysCurveStretch;
            forwardSlip = F.Finite(forwardSlip);
            sidewaysSlip = F.Finite(sidewaysSlip);
        }
        else
        {
            forwardSlip = 0f;
            sidewaysSlip = 0f;
        }
    }

    private void ApplyFriction()
    {
        if (!grounded || rb is null)
            return;
        var sus = suspensionParent!;
        var v = vp!;
        float f = forwardSlip, s = sidewaysSlip;
        float fIn, sIn;
        // Only the curve inputs are mixed here; direction still comes from the signs of f and s
        // below. In sideways mode f 0.3 and s 0.5 read the forward curve at 0.3 and the sideways
        // curve at 0.2.
        switch (slipDependence)
        {
            case SlipDependenceMode.dependent: fIn = f - s; sIn = s - f; break;
            case SlipDependenceMode.forward: fIn = f - s; sIn = s; break;
            case SlipDependenceMode.sideways: fIn = f; sIn = s - f; break;
            default: fIn = f; sIn = s; break;
        }
        float forwardCurve = forwardFrictionCurve.Evaluate(MathF.Abs(fIn));
        float sideCurve = sidewaysFrictionCurve.Evaluate(MathF.Abs(sIn));
        float forwardScale = popped ? forwardRimFriction : forwardFriction;
        float sideScale = popped ? sidewaysRimFriction : sidewaysFriction;
        float steepness = normalFrictionCurve.Evaluate(Mathx.Clamp01(Vector3.Dot(contactPoint.normal, GlobalControl.worldUpDir)));
        float burnoutFactor = 1f;
        // In a burnout the tyre loses side grip: burnout 0.5 with half throttle leaves 0.25 of it,
        // and full throttle leaves none.
        if (v.burnout > 0f && targetDrive is not null && targetDrive.rpm != 0f && actualEbrake * v.ebrakeInput == 0f)
            burnoutFactor = (1f - v.burnout) * (1f - MathF.Abs(v.accelInput));

        var local = new Vector3(
            forwardCurve * F.IntSign(f) * forwardScale * sus.flippedSideFactor,
            0f,
            -sideCurve * F.IntSign(s) * sideScale * steepness * burnoutFactor);
        var w = sus.tr.ToLocalDirection(localVel);
        // At rest along the suspension's z axis the factor is 0.5; from 0.1 m/s on, a compression
        // of 0.4 raises it to 0.8.
        float load = ((1f - sus.compression) * 0.5f * Mathx.Clamp01(MathF.Abs(w.Z) * 10f) + 0.5f) * contactPoint.surfaceFriction;
        if (HoldsStill())
            local.X = StaticHold(forwardScale * contactPoint.surfaceFriction, load);
        var force = tr.ToWorldDirection(local) * load;
        // A force that is not finite would corrupt the body, so the step ends without one and the
        // debug values stay cleared.
        if (!Mathx.IsFinite(force))
            return;
        rb.AddForceAtPosition(force, forceApplicationPoint, ForceMode.Acceleration);
        contactPoint.col?.AttachedRigidbody?.AddForceAtPosition(-force, contactPoint.point, ForceMode.Acceleration);
        DebugFrictionForce = force;
        LastFriction = new FrictionSample(fIn, sIn, forwardCurve, sideCurve, load);
    }

    /// <summary>
    /// While the vehicle reverses under the brake input, the throttle is the brake and the brake
    /// pedal is not. Keyed to the reversing flag rather than to the sign of the speed: at a dead
    /// stop a hair of forward or backward speed would otherwise lock the wheels against the throttle
    /// (when pulling away) or against the reverse input (when backing off).
    /// </summary>
    private bool ThrottleBrakes(float speed) => vp!.brakeIsReverse && vp.reversing && speed < 1f;

    /// <summary>Locked by a full brake or handbrake, grounded and slower than the hold speed.</summary>
    private bool HoldsStill()
    {
        // currentRPM must be exactly 0, which ApplyDrive yields for a locked wheel; any remaining
        // spin leaves the friction curve in charge.
        if (staticHoldSpeed <= 0f || currentRPM != 0f || MathF.Abs(contactPoint.relativeVelocity.X) >= staticHoldSpeed)
            return false;
        var v = vp!;
        var sus = suspensionParent!;
        float b = sus.brakeForce * (ThrottleBrakes(sus.skidSteerBrake ? v.localAngularVel.Y : v.localVelocity.Z) ? Mathx.Clamp01(v.accelInput) : v.brakeInput);
        return MathF.Max(b, actualEbrake * v.ebrakeInput) >= 1f;
    }

    /// <summary>
    /// The local-x friction (before the load factor) that stops this wheel's share of the rolling
    /// motion within one step and cancels gravity along it, limited to what the tyre can give.
    /// </summary>
    private float StaticHold(float limit, float load)
    {
        var v = vp!;
        v.heldWheelsNext++;
        int held = Math.Max(1, v.heldWheels);
        float dt = Time.FixedDeltaTime;
        float gravityAlong = tr.ToLocalDirection(Runtime.Physics.Gravity).X;
        float wanted = (-contactPoint.relativeVelocity.X / dt - gravityAlong) / held;
        // Dividing by the load cancels the multiplication by it in ApplyFriction.
        float x = load > 1e-6f ? wanted / load : 0f;
        return Mathx.Clamp(x, -limit, limit);
    }

    /// <summary>How far (m) the rim may move from its hard collider before the collider is moved after it.</summary>
    public const float HardColliderFollowStep = 0.01f;

    private void PositionWheel()
    {
        var sus = suspensionParent;
        if (sus is null || rim is null)
            return;
        var c = sus.maxCompressPoint + sus.springDirection * sus.suspensionDistance * travelDist;
        var (sinCaster, sinSide) = sus.AngleSines();
        float lean = MathF.Max(MathF.Abs(sinSide), MathF.Abs(sinCaster));
        c += sus.upDir * (lean * lean) * actualRadius;
        float p = sus.pivotOffset;
        // Without a pivot offset the steer does not move the rim: no need to read the steer back.
        if (p != 0f)
        {
            float yaw = tr.LocalEulerAngles.Y * Mathx.Deg2Rad;
            c += p * sus.tr.ToWorldDirection(new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw))) - p * sus.forwardDir;
        }
        // The rim hangs from the wheel: its place in the wheel's frame is worked out once, for it and for the hard collider.
        var local = tr.ToLocalPoint(c);
        if (rim.Parent == tr)
            rim.LocalPosition = local;
        else
            rim.Position = c;
        if (generateHardCollider && connected && sphereColTr is not null)
        {
            // Moving a collider of the body rebuilds the body's shape, so it follows the rim in steps
            // of a centimetre rather than every millimetre of suspension travel.
            if (Vector3.DistanceSquared(local, sphereColTr.LocalPosition) > HardColliderFollowStep * HardColliderFollowStep)
                sphereColTr.LocalPosition = local;
        }
    }
}
