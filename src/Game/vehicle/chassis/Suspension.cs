/*
 * Simulates the spring, bump stop, camber and steering lock of one wheel and links that wheel to
 * the drivetrain. Start-up looks up the body, vehicle root and wheel, corrects the authored ranges
 * and can build a capsule that takes hard contacts. Each physics step then refreshes directions,
 * camber and steering degrees, turns the wheel's contact distance into compression and
 * penetration, and applies the spring and bump-stop forces from those two. The step ends by
 * resizing the capsule if needed and passing drive down to the wheel and feedback up from it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Wheels;

namespace Game.Vehicle.Chassis;

/// <summary>
/// Spring, damper and steering knuckle of one wheel: supplies the wheel's geometry and flags,
/// turns its ground distance into compression, pushes the body and relays the drive record.
/// </summary>
public sealed class Suspension : Component
{
    public Transform tr = null!;
    public Rigidbody? rb;
    public VehicleParent? vp;
    public bool flippedSide;
    /// <summary>
    /// Mirrors caster-based angles, so one caster value leans both sides of the vehicle the same
    /// way.
    /// </summary>
    public float flippedSideFactor = 1f;
    /// <summary>
    /// Local rotation at start-up; the damage repair writes it back to straighten a bent
    /// suspension.
    /// </summary>
    public Quaternion initialRotation = Quaternion.Identity;

    public Wheel? wheel;
    public CapsuleCollider? compressCol;
    public Transform? compressTr;
    public bool generateHardCollider = true;
    public float hardColliderRadiusFactor = 1f;
    public float hardColliderRadiusFactorPrev;
    public float setHardColliderRadiusFactor;

    public float brakeForce;
    public float ebrakeForce;
    /// <summary>Steering angle in degrees at full left.</summary>
    public float steerRangeMin;
    /// <summary>Steering angle in degrees at full right.</summary>
    public float steerRangeMax;
    public float steerFactor = 1f;
    /// <summary>Steering command, -1..1 (written by the steering).</summary>
    public float steerAngle;
    /// <summary>
    /// Interpolated between the two range ends, so a steerAngle of 0 gives their midpoint: a range
    /// of -30 to 40 rests at 5 degrees, not 0.
    /// </summary>
    public float steerDegrees;
    public float ackermannFactor;
    public AnimationCurve camberCurve = AnimationCurve.Linear(0f, -10f, 1f, 10f);
    public float camberAngle;
    public bool solidAxleCamber;
    public Suspension? oppositeWheel;
    public float sideAngle;
    public float casterAngle;
    public float toeAngle;
    public float pivotOffset;
    public List<SuspensionPart> movingParts = new();

    /// <summary>Spring travel in metres.</summary>
    public float suspensionDistance;
    /// <summary>Extension fraction: 0 = fully compressed, 1 = fully extended.</summary>
    public float compression;
    /// <summary>
    /// Upper cap on compression, set back to 1 at the start of each physics step.
    /// </summary>
    public float targetCompression = 1f;
    /// <summary>
    /// Metres the contact lies beyond full compression, as zero or a negative number.
    /// </summary>
    public float penetration;
    public float springForce;
    public AnimationCurve springForceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float springExponent = 1f;
    public float springDampening;
    public float extendSpeed = 20f;
    public bool applyHardContactForce = true;
    public float hardContactForce = 50f;
    public float hardContactSensitivity = 2f;
    public bool applyForceAtGroundContact = true;
    public bool leaningForce;

    public Vector3 maxCompressPoint;
    public Vector3 springDirection;
    public Vector3 upDir;
    public Vector3 forwardDir;

    public DriveForce? targetDrive;
    public SuspensionPropertyToggle? properties;
    public bool steerEnabled = true;
    public bool steerInverted;
    public bool driveEnabled = true;
    public bool driveInverted;
    public bool ebrakeEnabled = true;
    public bool skidSteerBrake;

    public Vector3 damagePivot;
    public float detachedCompression = 0.5f;
    public float jamForce = float.PositiveInfinity;
    public bool jammed;

    /// <summary>The spring force of the last step (acceleration, world), for the debug overlay.</summary>
    public Vector3 DebugSpringForce { get; private set; }

    private bool travelWarned;

    protected override void OnStart()
    {
        tr = Transform;
        rb = F.GetTopmostParentComponent<Rigidbody>(tr);
        vp = F.GetTopmostParentComponent<VehicleParent>(tr);
        targetDrive = GetComponent<DriveForce>();
        wheel ??= GetComponentInChildren<Wheel>();
        // Needs the vehicle root and body found above, because the side is judged against their
        // right axis.
        RefreshSide();
        initialRotation = tr.LocalRotation;

        // Travel is a divisor in the physics step, so a negative or non-finite value is replaced
        // by 0, which that step handles separately.
        if (!float.IsFinite(suspensionDistance) || suspensionDistance < 0f)
        {
            Log.Warning($"{this}: spring travel {suspensionDistance} m is not usable; travel 0 (the wheel rides on its bump stop)");
            suspensionDistance = 0f;
        }
        else if (suspensionDistance == 0f && !travelWarned)
            Log.Info($"{this}: spring travel 0; the wheel carries no spring force and rides on its bump stop");
        travelWarned = true;

        // Must come before the collider is made, which takes its tilt from camberAngle.
        UpdateCamber();
        if (generateHardCollider && wheel is not null)
            CreateCompressCollider();
        // An inverted range collapses onto its minimum: 30 to -30 becomes 30 to 30, and the wheel
        // then stays at 30 degrees whatever the steering.
        steerRangeMax = MathF.Max(steerRangeMin, steerRangeMax);
        properties = GetComponent<SuspensionPropertyToggle>();
        if (properties is not null)
            UpdateProperties();
    }

    private void RefreshSide()
    {
        // Falls back from the vehicle root to the body, then to world X. A suspension whose
        // forward axis points against that right axis counts as flipped; exactly perpendicular
        // counts as not flipped.
        var vehicleRight = vp?.Transform.Right ?? rb?.Transform.Right ?? Vector3.UnitX;
        flippedSide = Vector3.Dot(tr.Forward, vehicleRight) < 0f;
        flippedSideFactor = flippedSide ? -1f : 1f;
    }

    private void CreateCompressCollider()
    {
        var w = wheel!;
        var o = Runtime.Scene.CreateObject("Compress Collider", tr);
        o.Layer = GlobalControl.ignoreWheelCastLayer;
        compressTr = o.Transform;
        compressTr.LocalPosition = Vector3.Zero;
        compressTr.LocalEulerAngles = new Vector3(camberAngle, 0f, -casterAngle * flippedSideFactor);
        compressCol = o.AddComponent<CapsuleCollider>();
        compressCol.Direction = 1;
        // A popped tyre leaves the bare rim; otherwise pressure blends between the radii: rim
        // 0.25, tyre 0.35 and pressure 0.5 give 0.30.
        float radius = w.popped ? w.rimRadius : Mathx.Lerp(w.rimRadius, w.tireRadius, w.tirePressure);
        SetCapsule(compressCol, 1, w.rimWidth * hardColliderRadiusFactor, 2f * radius);
        compressCol.Material = GlobalControl.frictionlessMatStatic;
        // Both copies start equal to the factor, so the first step sees no change and does not
        // resize the capsule again.
        hardColliderRadiusFactorPrev = hardColliderRadiusFactor;
        setHardColliderRadiusFactor = hardColliderRadiusFactor;
    }

    private static void SetCapsule(CapsuleCollider c, int direction, float radius, float height)
    {
        // The physics layer wants a real shape; a wheel of no size gets the smallest one.
        radius = MathF.Max(radius, 0.01f);
        c.Direction = direction;
        c.Radius = radius;
        // A capsule cannot be shorter than its two round ends: radius 0.3 with a requested height
        // of 0.2 becomes 0.6. The radius floor has to be applied first, since this uses it.
        c.Height = MathF.Max(height, 2f * radius);
    }

    /// <summary>
    /// Copies the toggle list onto the flags. It runs at start-up and not in the physics step, so a
    /// later change to the list needs another call. Flags without an entry keep their value, and
    /// the last of several entries for one property wins.
    /// </summary>
    public void UpdateProperties()
    {
        if (properties is null)
            return;
        foreach (var p in properties.properties)
        {
            if (p is null)
                continue;
            switch (p.property)
            {
                case SuspensionToggledProperty.Properties.steerEnable: steerEnabled = p.toggled; break;
                case SuspensionToggledProperty.Properties.steerInvert: steerInverted = p.toggled; break;
                case SuspensionToggledProperty.Properties.driveEnable: driveEnabled = p.toggled; break;
                case SuspensionToggledProperty.Properties.driveInvert: driveInverted = p.toggled; break;
                case SuspensionToggledProperty.Properties.ebrakeEnable: ebrakeEnabled = p.toggled; break;
                case SuspensionToggledProperty.Properties.skidSteerBrake: skidSteerBrake = p.toggled; break;
            }
        }
    }

    protected override void PhysicsStep()
    {
        upDir = tr.Up;
        forwardDir = tr.Forward;
        targetCompression = 1f;
        UpdateCamber();
        UpdateSteerDegrees();
        UpdateSpringVectors();

        if (wheel is not null)
        {
            if (wheel.connected)
            {
                // With 0.2 m of travel, a contact at 0.05 m gives 0.25 and one at 0.3 m is clamped
                // to 1. Zero travel takes the other branch, which avoids the division and gives 0,
                // fully compressed.
                compression = suspensionDistance > 0f
                    ? MathF.Min(targetCompression, Mathx.Clamp01(wheel.contactPoint.distance / suspensionDistance))
                    : MathF.Min(targetCompression, 0f);
                penetration = MathF.Min(0f, wheel.contactPoint.distance);
            }
            else
            {
                compression = detachedCompression;
                penetration = 0f;
            }
        }

        // Cleared first so that a step without any force shows zero instead of the previous push.
        DebugSpringForce = Vector3.Zero;
        if (targetCompression > 0f)
            ApplySpringForce();

        if (generateHardCollider)
            UpdateHardCollider();

        RelayDrive();
    }

    public void UpdateSpringVectors()
    {
        maxCompressPoint = tr.Position;
        var (sinCaster, sinSide) = AngleSines();
        // With both angles 0 this is straight down in the local frame. The downward part shrinks
        // by the larger sine, so the tilt exceeds the authored angle: a caster of 30 gives (-0.5,
        // -0.5, 0) on an unflipped side, which is 45 degrees from down.
        springDirection = Mathx.Normalized(tr.ToWorldDirection(new Vector3(
            -sinCaster * flippedSideFactor,
            MathF.Max(MathF.Abs(sinCaster * flippedSideFactor), MathF.Abs(sinSide)) - 1f,
            -sinSide)));
    }

    /// <summary>
    /// The remembered angles and their sines all start at 0, which already match, so an unset angle
    /// never needs a sine call.
    /// </summary>
    private float sinCasterOf = 0f, sinSideOf = 0f, sinCaster, sinSide;

    /// <summary>Sines of the caster and side angles, worked out again only when an angle changes.</summary>
    internal (float Caster, float Side) AngleSines()
    {
        if (casterAngle != sinCasterOf)
        {
            sinCasterOf = casterAngle;
            sinCaster = MathF.Sin(casterAngle * Mathx.Deg2Rad);
        }
        if (sideAngle != sinSideOf)
        {
            sinSideOf = sideAngle;
            sinSide = MathF.Sin(sideAngle * Mathx.Deg2Rad);
        }
        return (sinCaster, sinSide);
    }

    private void UpdateCamber()
    {
        if (wheel is null)
            return;
        if (solidAxleCamber && oppositeWheel is not null && wheel.connected)
        {
            if (wheel.rim is not null && oppositeWheel.wheel?.rim is not null)
            {
                var d = Mathx.Normalized(oppositeWheel.wheel.rim.Position - wheel.rim.Position);
                var l = tr.ToLocalDirection(d);
                // The opposite rim straight along local -Z gives -90 + 90 = 0. If it sits higher,
                // at (0, 0.1, -0.995), the result is about 5.7 degrees.
                camberAngle = MathF.Atan2(l.Z, l.Y) * Mathx.Rad2Deg + 90f;
            }
            // Leaves before the curve even when a rim is missing, in which case the last camber
            // angle stays.
            return;
        }
        camberAngle = camberCurve.Evaluate(wheel.connected ? wheel.travelDist : targetCompression);
    }

    private void ApplySpringForce()
    {
        if (wheel is null || vp is null || rb is null || !wheel.grounded || !wheel.connected)
            return;
        var contact = wheel.contactPoint;
        // Springs step before their wheels: after a reset or teleport the last contact is where the vehicle was,
        // and pushing there would spin it about a lever that long.
        bool leftBehind = wheel.ContactLeftBehind;
        var at = applyForceAtGroundContact && !leftBehind ? contact.point : wheel.tr.Position;
        // Speed of the mount along the ground normal: negative while the body sinks, positive
        // while it rises.
        float vN = vp.norm.ToLocalDirection(rb.GetPointVelocity(tr.Position)).Z;
        var groundBody = leftBehind ? null : contact.col?.AttachedRigidbody;

        if (suspensionDistance > 0f && targetCompression > 0f)
        {
            var normal = vp.norm.Forward;
            // The fifth power keeps the push near the suspension's own up axis until the vehicle
            // is almost square to the ground: a dot product of 0.8 moves it only about a third of
            // the way to the normal.
            var d = leaningForce
                ? Mathx.Lerp(upDir, normal, MathF.Abs(F.PowNatural(Vector3.Dot(normal, vp.upDir), 5)))
                : normal;
            float curve = springForceCurve.Evaluate(1f - compression);
            // A power of one is the curve itself: no pow call for the usual linear spring.
            float shaped = springExponent > 1f ? MathF.Pow(curve, springExponent) : curve;
            // Sinking adds force and rising removes it, with the speed capped at 1 m/s. For force
            // 40, a linear curve, compression 0.25, dampening 0.1 and vN -0.5 this is 40 * (0.75 +
            // 0.05) = 32. Nothing stops it at zero, so a fast rebound near full extension pulls
            // the body down.
            float m = springForce * (shaped - (1f - targetCompression)
                - springDampening * Mathx.Clamp(vN, -1f, 1f));
            var force = d * F.Finite(m);
            rb.AddForceAtPosition(force, at, ForceMode.Acceleration);
            // The opposite push goes to a movable ground body; after a teleport that body was set
            // to null, so the old ground is left alone.
            groundBody?.AddForceAtPosition(-force, contact.point, ForceMode.Acceleration);
            DebugSpringForce = force;
        }

        // The exact comparison works because clamping yields a true 0. The generated capsule
        // replaces this push when there is one.
        if (compression == 0f && !generateHardCollider && applyHardContactForce)
        {
            float ftf = TimeMaster.fixedTimeFactor;
            // Both terms are zero or negative, so the leading minus pushes away from the ground.
            // With a time factor of 1, vN -3, sensitivity 2, penetration -0.03 and force 50, this
            // is 2.03 * 50 = 101.5.
            var push = -vp.norm.ToWorldDirection(new Vector3(0f, 0f, Mathx.Clamp(vN, -hardContactSensitivity * ftf, 0f) + penetration))
                * hardContactForce * Mathx.Clamp01(ftf);
            rb.AddForceAtPosition(push, at, ForceMode.Acceleration);
            DebugSpringForce += push;
        }
    }

    private void UpdateHardCollider()
    {
        if (compressCol is null || wheel is null)
            return;
        setHardColliderRadiusFactor = hardColliderRadiusFactor;
        if (hardColliderRadiusFactorPrev != setHardColliderRadiusFactor || wheel.updatedSize || wheel.updatedPopped)
        {
            // The capsule lies along the wheel's longer dimension. A wheel 0.4 wide with radius
            // 0.3 would be forced to a height of 0.8 on axis 1, taller than its 0.6 diameter; on
            // axis 2 it keeps radius 0.3.
            if (wheel.rimWidth <= wheel.actualRadius)
                SetCapsule(compressCol, 1, wheel.rimWidth * hardColliderRadiusFactor, 2f * wheel.actualRadius);
            else
                SetCapsule(compressCol, 2, wheel.actualRadius * hardColliderRadiusFactor, 2f * wheel.rimWidth);
        }
        hardColliderRadiusFactorPrev = setHardColliderRadiusFactor;
    }

    private void RelayDrive()
    {
        if (targetDrive is null || wheel is null)
            return;
        if (!wheel.connected)
        {
            // With the wheel off, the drive gets its own speed back as feedback, and the wheel's
            // drive record is left untouched.
            targetDrive.feedbackRPM = targetDrive.rpm;
            return;
        }
        var wheelDrive = wheel.targetDrive;
        if (wheelDrive is null)
            return;
        targetDrive.active = driveEnabled;
        targetDrive.feedbackRPM = wheelDrive.feedbackRPM;
        wheelDrive.SetDrive(targetDrive);
    }

    /// <summary>The steering lock in degrees for this step's steer angle (the wheel poses itself from it before its rays).</summary>
    public void UpdateSteerDegrees() => steerDegrees = Mathx.Lerp(steerRangeMin, steerRangeMax, (steerAngle + 1f) * 0.5f);
}
