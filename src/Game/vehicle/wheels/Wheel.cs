/*
 * Simulates one wheel inside the fixed physics step, with the body's velocity, the suspension and
 * the drive as inputs and forces on the body as output. OnStart finds the suspension, vehicle,
 * drive, rim and tyre and builds the helper objects. PhysicsStep then runs the stages in a fixed
 * order: pose, radius, ground contact, wheel speed, rim position, slip, friction, tyre state. The
 * stages pass results through fields, so each relies on those before it: rawRPM and currentRPM
 * give the slips, and the slips give the friction. Without a suspension or a vehicle the step does
 * nothing.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Game.Vehicle.Chassis;
using Game.Vehicle.Damage;
using Game.Vehicle.Drivetrain;

namespace Game.Vehicle.Wheels;

/// <summary>
/// A ray-cast wheel: finds the ground along its suspension, spins toward the drive target, computes
/// forward and sideways slip and pushes the body with the friction of the ground. Also keeps the
/// tyre state (pressure, leak, pop), places and spins the rim and tyre, and can come off the car.
/// Local axes: x rolls, z is the axle, y is up.
/// </summary>
public sealed partial class Wheel : Component
{
    /// <summary>Wheel units per revolution per second: the rim turns this many degrees... times 100/360 of pi.</summary>
    public const float RpmPerRevolutionPerSecond = 314.15927f;

    public Transform tr = null!;
    public Rigidbody? rb;
    public VehicleParent? vp;
    public Suspension? suspensionParent;
    public Transform? rim;
    public Transform? tire;
    /// <summary>World velocity of the body at the force point (the name is historical).</summary>
    public Vector3 localVel;

    public bool generateHardCollider = true;
    public SphereCollider? sphereCol;
    public Transform? sphereColTr;

    /// <summary>
    /// Chooses which speed ApplyDrive hands back to the drive: 0 gives currentRPM, 1 gives rawRPM,
    /// values between mix the two.
    /// </summary>
    public float feedbackRpmBias;
    public AnimationCurve rpmBiasCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// At the default infinity the ratio in EvaluateTorque is 0 for any finite rawRPM and nonzero
    /// target, so the bias curve alone shapes the response.
    /// </summary>
    public float rpmBiasCurveLimit = float.PositiveInfinity;
    public float axleFriction;

    public float forwardFriction = 1f;
    public float sidewaysFriction = 1f;
    public float forwardRimFriction = 0.5f;
    public float sidewaysRimFriction = 0.5f;
    public float forwardCurveStretch = 1f;
    public float sidewaysCurveStretch = 1f;
    public AnimationCurve forwardFrictionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve sidewaysFrictionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// Below this ground speed (m/s) a wheel locked by its brakes holds the body still along its
    /// rolling axis instead of sliding on its friction curve; 0 turns the hold off. Friction that
    /// grows with slip alone always creeps on a slope, this is the wheel's static friction.
    /// </summary>
    public float staticHoldSpeed;
    /// <summary>
    /// Grows with rawRPM minus currentRPM, so a wheel rolling freely with the ground has none; both
    /// slips are zeroed while airborne.
    /// </summary>
    public float forwardSlip;
    public float sidewaysSlip;
    public SlipDependenceMode slipDependence = SlipDependenceMode.sideways;
    /// <summary>
    /// Read at the upward part of the contact normal, 1 on flat ground and 0 on a wall, and scales
    /// the sideways friction alone. The default is 1 throughout, so steepness changes nothing.
    /// </summary>
    public AnimationCurve normalFrictionCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    public float tireRadius;
    public float rimRadius;
    public float tireWidth;
    public float rimWidth;
    /// <summary>
    /// The set fields take this step's values and the Prev fields last step's; UpdateHardCollider
    /// compares them to notice a resize.
    /// </summary>
    public float setTireWidth, tireWidthPrev, setTireRadius, tireRadiusPrev;
    public float setRimWidth, rimWidthPrev, setRimRadius, rimRadiusPrev;
    public float setTirePressure, tirePressurePrev;
    public float actualRadius;

    public float tirePressure = 1f;
    public float initialTirePressure;
    public bool popped;
    public bool setPopped, poppedPrev;
    public bool canPop;
    public float deformAmount;
    public Material? rimMat;
    public Material? tireMat;
    /// <summary>
    /// Exactly -1 means no leak, and GetWheelContact tests for that very value before it starts
    /// one. From 0 upward it is the wear gathered since the leak began.
    /// </summary>
    public float airLeakTime = -1f;
    public float rimGlow;
    public float glowAmount;
    public Vector4 glowColor;
    public bool updatedSize;
    public bool updatedPopped;

    /// <summary>
    /// Wheel speed after drive and brakes, whereas rawRPM is the speed the ground gives a rolling
    /// wheel. ApplyDrive starts from rawRPM to get it.
    /// </summary>
    public float currentRPM;
    public DriveForce? targetDrive;
    public float rawRPM;
    public WheelContact contactPoint = new();
    /// <summary>The body's <see cref="Rigidbody.Placements"/> when the contact was taken.</summary>
    private int contactPlacements;
    /// <summary>The body was set down elsewhere by hand since the contact was taken: its point is where the vehicle was.</summary>
    internal bool ContactLeftBehind => rb is not null && rb.Placements != contactPlacements;
    /// <summary>
    /// When false no ray is cast: grounded keeps its value and the old contact point is carried
    /// along with the body.
    /// </summary>
    public bool getContact = true;
    public bool grounded;
    public float airTime;
    /// <summary>
    /// Share of suspensionDistance at which PositionWheel places the rim: 0 at the fully compressed
    /// end, 1 at full extension.
    /// </summary>
    public float travelDist;
    public Vector3 upDir;
    public float circumference;
    public Vector3 contactVelocity;
    public float actualEbrake;
    public float actualTargetRPM;
    public float actualTorque;
    public Vector3 forceApplicationPoint;
    public bool applyForceAtGroundContact;

    public AudioSource? impactSnd;
    public AudioClip[] tireHitClips = [];
    public AudioClip? rimHitClip;
    public AudioClip? tireAirClip;
    public AudioClip? tirePopClip;

    public float detachForce = float.PositiveInfinity;
    public float damage;
    public float mass = 0.05f;
    public bool canDetach;
    public bool connected = true;
    public Mesh? tireMeshLoose;
    public Mesh? rimMeshLoose;
    public SceneObject? detachedWheel;
    public SceneObject? detachedTire;
    public MeshCollider? detachedCol;
    public Rigidbody? detachedBody;
    public MeshRenderer? detachFilter;
    public MeshRenderer? detachTireFilter;
    public PhysicMaterial? detachedTireMaterial;
    public PhysicMaterial? detachedRimMaterial;

    /// <summary>The friction force of the last step (acceleration, world), for the debug overlay.</summary>
    public Vector3 DebugFrictionForce { get; private set; }
    /// <summary>What the last step's friction worked from, for the telemetry panel (zero while airborne).</summary>
    public FrictionSample LastFriction { get; private set; }

    /// <summary>
    /// Reused by each ground cast, so a step needs no new list.
    /// </summary>
    private readonly List<RaycastHit> hits = new(8);
    /// <summary>
    /// The collider last touched and the surface components found on it. ReadSurface looks them up
    /// again when the collider changes, and looks for a terrain only if there is no surface
    /// instance.
    /// </summary>
    private Collider? surfaceCol;
    private GroundSurfaceInstance? surfaceInstance;
    private TerrainSurface? surfaceTerrain;
    private bool radiusWarned;

    protected override void OnStart()
    {
        tr = Transform;
        rb = F.GetTopmostParentComponent<Rigidbody>(tr);
        vp = F.GetTopmostParentComponent<VehicleParent>(tr);
        suspensionParent = tr.Parent?.GameObject.GetComponent<Suspension>();
        if (suspensionParent is null)
            Log.Warning($"{this}: no suspension on the parent object; the wheel stays idle");
        travelDist = suspensionParent?.targetCompression ?? 1f;
        canDetach = detachForce < float.PositiveInfinity;
        initialTirePressure = tirePressure;
        forceApplicationPoint = tr.Position;
        // Must precede the collider and the saved sizes below, because a NaN radius would pass
        // straight through HardRadius.
        CheckDimensions();

        if (tr.ChildCount > 0)
        {
            // The rim is the first child and the tyre is the rim's first child, so the order in
            // the hierarchy matters. The rim collider is added to this object later, after the rim
            // has been read.
            rim = tr.GetChild(0);
            if (rimGlow > 0f && rim.GameObject.GetComponent<MeshRenderer>() is { Material: { } shared } rimRenderer)
            {
                // A copy of its own, so that changing the glow does not light other rims that
                // share the material.
                rimMat = new Material(shared);
                rimMat.EnableKeyword(PropertyNames.EmissionKeyword);
                rimMat.SetColor(PropertyNames.EmissionColor, Vector4.Zero);
                rimRenderer.Material = rimMat;
            }
        }
        // Placed between the rim and tyre set-up: the loose rim copies the material assigned just
        // above, and the loose tyre below needs this object as its parent.
        if (canDetach)
            CreateDetachedWheel();
        if (rim is not null && rim.ChildCount > 0)
        {
            tire = rim.GetChild(0);
            var tireRenderer = tire.GameObject.GetComponent<MeshRenderer>();
            if (deformAmount > 0f && tireRenderer?.Material is { } sharedTire)
            {
                // Copied for the same reason as the rim's: the deform vector belongs to this tyre
                // alone. The loose tyre gets the same copy.
                tireMat = new Material(sharedTire);
                tireMat.SetVector(PropertyNames.DeformNormal, Vector4.Zero);
                tireRenderer.Material = tireMat;
            }
            if (canDetach && detachedWheel is not null)
            {
                detachedTire = Runtime.Scene.CreateObject("Detached Tire", detachedWheel.Transform);
                detachedTire.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                detachTireFilter = detachedTire.AddComponent<MeshRenderer>();
                detachTireFilter.Mesh = tireRenderer?.Mesh;
                detachTireFilter.Material = tireMat ?? tireRenderer?.Material;
            }
        }
        if (generateHardCollider)
        {
            var o = Runtime.Scene.CreateObject("Rim Collider", tr);
            o.Layer = GlobalControl.ignoreWheelCastLayer;
            sphereColTr = o.Transform;
            sphereColTr.LocalPosition = Vector3.Zero;
            sphereCol = o.AddComponent<SphereCollider>();
            sphereCol.Radius = HardRadius();
            sphereCol.Material = GlobalControl.frictionlessMatStatic;
        }
        // Switched off once complete, so the spare wheel stays out of the scene while the real one
        // is attached.
        if (canDetach)
            detachedWheel?.SetActive(false);
        targetDrive = GetComponent<DriveForce>();
        currentRPM = 0f;
        // Starting the saved values equal to the current ones keeps the first step from reporting
        // a resize or a pop.
        rimWidthPrev = rimWidth;
        rimRadiusPrev = rimRadius;
        tireWidthPrev = tireWidth;
        tireRadiusPrev = tireRadius;
        tirePressurePrev = tirePressure;
        poppedPrev = popped;
    }

    /// <summary>Steer, caster and camber for this step, set before the rays are cast and the friction is aimed.</summary>
    private void PoseSteer(Suspension sus)
    {
        sus.UpdateSteerDegrees();
        // The steer is enlarged on one side and reduced on the other. With steerDegrees 20,
        // ackermannFactor 0.1 and no toe, a wheel whose side matches the steer sign turns 1.1 x 20
        // = 22 degrees, the opposite one 0.9 x 20 = 18.
        float a = F.Sign(sus.steerAngle) == sus.flippedSideFactor ? sus.ackermannFactor : -sus.ackermannFactor;
        var pose = new Vector3(
            sus.camberAngle + sus.casterAngle * sus.steerAngle * sus.flippedSideFactor,
            (a + 1f) * sus.steerDegrees - sus.toeAngle * sus.flippedSideFactor,
            0f);
        // Held steering poses the wheel as last step: no rotation to work out again.
        if (pose == posedAngles && tr.LocalRotation == posedRotation)
            return;
        tr.LocalEulerAngles = pose;
        posedAngles = pose;
        // Read back rather than computed, so the next comparison is with what the transform itself
        // returns. It also exposes a rotation changed elsewhere, which is then posed again.
        posedRotation = tr.LocalRotation;
    }

    /// <summary>
    /// NaN equals nothing, itself included, so the first step always writes the pose.
    /// </summary>
    private Vector3 posedAngles = new(float.NaN);
    private Quaternion posedRotation;

    /// <summary>
    /// Half the smaller of rim width and rim radius keeps the sphere within the rim: width 0.2 and
    /// radius 0.3 give 0.1. The floor of 0.01 keeps a rim without size from producing an empty
    /// sphere.
    /// </summary>
    private float HardRadius() => MathF.Max(0.01f, MathF.Min(rimWidth * 0.5f, rimRadius * 0.5f));

    /// <summary>
    /// Passes when both radii are finite and not negative and at least one is above zero. Otherwise
    /// it warns once and sets just the bad values to 0, so a NaN tyre radius with a rim of 0.3
    /// leaves the rim as it is.
    /// </summary>
    private void CheckDimensions()
    {
        if (float.IsFinite(tireRadius) && float.IsFinite(rimRadius) && tireRadius >= 0f && rimRadius >= 0f
            && (tireRadius > 0f || rimRadius > 0f))
            return;
        if (!radiusWarned)
            Log.Warning($"{this}: wheel radius {tireRadius} (rim {rimRadius}) cannot roll; it slides on its contact instead");
        radiusWarned = true;
        if (!float.IsFinite(tireRadius) || tireRadius < 0f)
            tireRadius = 0f;
        if (!float.IsFinite(rimRadius) || rimRadius < 0f)
            rimRadius = 0f;
    }

    private void CreateDetachedWheel()
    {
        detachedWheel = Runtime.Scene.CreateObject("Detached Wheel");
        // A failed lookup by name gives a negative index, and the built-in layer constant takes
        // its place.
        detachedWheel.Layer = Layers.NameToLayer("Detachable Part", Log) is int l and >= 0 ? l : Layers.DetachablePart;
        var rimRenderer = rim?.GameObject.GetComponent<MeshRenderer>();
        detachFilter = detachedWheel.AddComponent<MeshRenderer>();
        detachFilter.Mesh = rimRenderer?.Mesh;
        detachFilter.Material = rimRenderer?.Material;
        detachedCol = detachedWheel.AddComponent<MeshCollider>();
        detachedCol.Convex = true;
        detachedCol.SharedMesh = rimMeshLoose ?? rimRenderer?.Mesh;
        detachedBody = detachedWheel.AddComponent<Rigidbody>();
        detachedBody.Mass = mass > 0f ? mass : 0.05f;
        // At the hub: the tyre is round about it, and a body given its centre builds its shape once
        // where one left to find it builds it twice (the first time each tyre's hull is sampled twice).
        detachedBody.CenterOfMass = Vector3.Zero;
    }

    protected override void PhysicsStep()
    {
        if (suspensionParent is null || vp is null)
            return;
        var sus = suspensionParent;
        float dt = Time.FixedDeltaTime;

        PoseSteer(sus);
        // Read after the pose, since camber and caster tilt this axis.
        upDir = tr.Up;
        // Pressure moves the radius between rim and tyre: rim 0.3, tyre 0.4 and pressure 0.5 give
        // 0.35. A popped wheel runs on the rim whatever its pressure.
        actualRadius = popped ? rimRadius : Mathx.Lerp(rimRadius, tireRadius, tirePressure);
        circumference = MathF.PI * 2f * actualRadius;

        // Uses the force point left by the previous step, because this step's point depends on a
        // contact not yet found.
        localVel = rb is not null ? rb.GetPointVelocity(forceApplicationPoint) : Vector3.Zero;
        actualEbrake = sus.ebrakeEnabled ? sus.ebrakeForce : 0f;
        actualTargetRPM = targetDrive is null ? 0f : sus.driveInverted ? -targetDrive.rpm : targetDrive.rpm;
        // A burnout shifts the torque toward the bare throttle: torque 0.4, full throttle and
        // burnout 0.5 give 0.7.
        actualTorque = sus.driveEnabled && targetDrive is not null
            ? Mathx.Lerp(targetDrive.torque, MathF.Abs(vp.accelInput), vp.burnout)
            : 0f;

        if (getContact)
            GetWheelContact();
        else if (grounded)
            contactPoint.point += localVel * dt;

        // Reset after the contact query, because the landing sound played in there takes its
        // volume and pitch from the time spent in the air.
        airTime = grounded ? 0f : airTime + dt;
        forceApplicationPoint = applyForceAtGroundContact ? contactPoint.point : tr.Position;

        if (connected)
        {
            GetRawRPM();
            ApplyDrive();
        }
        else
        {
            currentRPM = 0f;
            rawRPM = 0f;
        }

        float c = sus.compression;
        // Compression, and any change on the ground, is followed at once; in the air the wheel
        // drops gradually. From 0.4 toward 1 with extendSpeed 20 and a step of 0.02 it reaches 0.4
        // + 0.6 x 0.4 = 0.64.
        if (c < travelDist || grounded)
            travelDist = c;
        else
            travelDist = Mathx.Lerp(travelDist, c, sus.extendSpeed * dt);

        PositionWheel();

        // Cleared first, since ApplyFriction returns early in the air and a detached wheel never
        // gets there; the readouts would otherwise keep an old force.
        DebugFrictionForce = Vector3.Zero;
        LastFriction = default;
        if (!connected)
            return;

        if (generateHardCollider)
            UpdateHardCollider();
        GetSlip();
        ApplyFriction();
        ApplyBurnoutPush();
        UpdatePoppedVisuals();
        UpdateLeak(dt);
        // Comes after GetSlip so that the resting readers are judged by this step's slip.
        WakeSlipReaders();
    }

    private void UpdateHardCollider()
    {
        setTireWidth = tireWidth;
        setTireRadius = tireRadius;
        setRimWidth = rimWidth;
        setRimRadius = rimRadius;
        setTirePressure = tirePressure;
        // The sphere depends on the rim alone, so a change of tyre size or pressure raises
        // updatedSize without touching the collider.
        if (setRimWidth != rimWidthPrev || setRimRadius != rimRadiusPrev)
        {
            if (sphereCol is not null)
                sphereCol.Radius = HardRadius();
            updatedSize = true;
        }
        else
            updatedSize = setTireWidth != tireWidthPrev || setTireRadius != tireRadiusPrev || setTirePressure != tirePressurePrev;
        tireWidthPrev = setTireWidth;
        tireRadiusPrev = setTireRadius;
        rimWidthPrev = setRimWidth;
        rimRadiusPrev = setRimRadius;
        tirePressurePrev = setTirePressure;
    }

    /// <summary>
    /// Pushes the body at the suspension while a driven wheel spins in a burnout with the steering
    /// turned; a pulled handbrake or lost ground stops it. Steer 1, burnoutSpin 5, currentRPM 1000,
    /// torque 0.5 (capped to 0.1), burnout 1 and surface friction 1 give 5 x 1000 x 0.1 x 0.001 =
    /// 0.5, or 0.25 when popped.
    /// </summary>
    private void ApplyBurnoutPush()
    {
        var sus = suspensionParent!;
        if (vp!.burnout <= 0f || targetDrive is null || targetDrive.rpm == 0f || actualEbrake * vp.ebrakeInput != 0f || !grounded || rb is null)
            return;
        var push = sus.forwardDir * (-sus.flippedSideFactor) * vp.steerInput * vp.burnoutSpin * currentRPM
            * MathF.Min(0.1f, targetDrive.torque) * 0.001f * vp.burnout * (popped ? 0.5f : 1f) * contactPoint.surfaceFriction;
        rb.AddForceAtPosition(push, sus.tr.Position, ForceMode.Acceleration);
    }

    private void UpdatePoppedVisuals()
    {
        setPopped = popped;
        // Acts on the change alone, in both directions: a pop hides the tyre and a repair shows it
        // again. updatedPopped stays true for that one step.
        if (popped != poppedPrev)
        {
            tire?.GameObject.SetActive(!popped);
            updatedPopped = true;
        }
        else
            updatedPopped = false;
        poppedPrev = setPopped;
    }

    private void UpdateLeak(float dt)
    {
        if (airLeakTime < 0f)
            return;
        // Half the full pressure goes each second, so a full tyre is flat after two. The clamp
        // ends on exactly 0, which the equality test below relies on.
        tirePressure = Mathx.Clamp01(tirePressure - dt * 0.5f);
        // Wear follows the faster of spin and travel, so a flat tyre at rest does not pop. At 2000
        // rpm and 30 m/s it adds max(2, 3) = 3 a step with both time factors at 1, passing 1000 on
        // step 334.
        if (grounded)
            airLeakTime += MathF.Max(MathF.Abs(currentRPM) * 0.001f, localVel.Length() * 0.1f) * Time.TimeScale * TimeMaster.inverseFixedTimeFactor;
        if (airLeakTime > 1000f && tirePressure == 0f)
        {
            // Ends the leak, so the pop and its sound happen once.
            airLeakTime = -1f;
            popped = true;
            if (impactSnd is not null && tirePopClip is not null)
            {
                impactSnd.Pitch = 1f;
                impactSnd.PlayOneShot(tirePopClip);
            }
        }
    }

    /// <summary>Starts a slow leak.</summary>
    public void Deflate()
    {
        // Zero puts UpdateLeak to work; calling this during a leak starts the wear count again.
        airLeakTime = 0f;
        if (impactSnd is not null && tireAirClip is not null)
        {
            impactSnd.Pitch = 1f;
            impactSnd.PlayOneShot(tireAirClip);
        }
    }

    /// <summary>
    /// Restores the pressure saved by OnStart, so it has to run after that. The hidden tyre
    /// reappears when the next step sees that popped has changed.
    /// </summary>
    public void FixTire()
    {
        popped = false;
        airLeakTime = -1f;
        tirePressure = initialTirePressure;
    }

    /// <summary>The drive response: the bias curve, turning linear as the raw rpm nears the curve limit.</summary>
    public float EvaluateTorque(float t)
    {
        // Dividing by the target's sign keeps the ratio positive when the wheel is driven and
        // rolls backward. With a limit of 1000, rawRPM 500 and a curve giving 0.2 for t = 0.4, the
        // result is halfway: 0.3.
        float factor = rawRPM / (rpmBiasCurveLimit * F.Sign(actualTargetRPM));
        return Mathx.Lerp(rpmBiasCurve.Evaluate(t), t, F.Finite(factor));
    }
}
