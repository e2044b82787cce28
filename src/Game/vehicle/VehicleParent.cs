/*
 * Turns control inputs, wheel contacts and the rigid body's motion into the shared state of one
 * vehicle, kept in public fields. The setters store the inputs; PhysicsStep then counts the
 * grounded wheels, derives velocities and axes with the result, and ends with burnout and
 * reversing, so its order matters. Tick only handles gear-change presses and parks itself when
 * there are none. Collision callbacks raise the crash flag, and PhysicsStep lowers it once a wheel
 * is down. A towed vehicle is a second instance that copies its inputs from the one pulling it.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Game.Vehicle.Chassis;
using Game.Vehicle.Drivetrain;
using Game.Vehicle.Hover;
using Game.Vehicle.Wheels;

namespace Game.Vehicle;

/// <summary>
/// The root of a drivable vehicle: control inputs, motion state, wheel bookkeeping and staggered
/// ground queries, burnout, reversing, crash detection and an optional towed vehicle.
/// </summary>
public sealed class VehicleParent : Component
{
    public Rigidbody rb = null!;
    public Transform tr = null!;
    public Transform norm = null!;

    public float accelInput;
    public float brakeInput;
    public float steerInput;
    public float ebrakeInput;
    public bool boostButton;
    public bool upshiftPressed;
    public bool downshiftPressed;
    public float upshiftHold;
    public float downshiftHold;
    public float pitchInput;
    public float yawInput;
    public float rollInput;

    public bool accelAxisIsBrake;
    public bool brakeIsReverse;
    public bool holdEbrakePark;

    /// <summary>
    /// Accelerator and brake must both exceed this for a burnout to build; a negative value
    /// switches burnouts off.
    /// </summary>
    public float burnoutThreshold = 0.9f;
    public float burnout;
    public float burnoutSpin = 5f;
    public float burnoutSmoothness = 0.5f;
    public Motor? engine;

    /// <summary>
    /// Set by the first Tick that sees a press, so that the next Tick clears the press.
    /// </summary>
    public bool stopUpshift;
    public bool stopDownShift;

    /// <summary>
    /// Velocity in the vehicle's own frame, relative to the ground under the wheels, whereas velMag
    /// and sqrVelMag use the world velocity. On a platform moving at 10 m/s, a car doing 12 m/s the
    /// same way has 2 here and 12 in velMag.
    /// </summary>
    public Vector3 localVelocity;
    public Vector3 localAngularVel;
    public Vector3 forwardDir;
    public Vector3 rightDir;
    public Vector3 upDir;
    /// <summary>
    /// The three dots compare the vehicle's axes with world up: upDot is 1 when upright, 0 on its
    /// side and -1 on its roof.
    /// </summary>
    public float forwardDot;
    public float rightDot;
    public float upDot;
    public float velMag;
    public float sqrVelMag;
    public bool reversing;

    public Wheel[] wheels = [];
    public HoverWheel[] hoverWheels = [];
    public WheelCheckGroup[] wheelGroups = [];
    public bool wheelLoopDone;
    public bool hover;
    public int groundedWheels;
    /// <summary>
    /// Keeps its last value while no wheel is grounded, so check groundedWheels before using it.
    /// </summary>
    public Vector3 wheelNormalAverage;
    public Vector3 wheelContactsVelocity;

    public bool suspensionCenterOfMass;
    public Vector3 centerOfMassOffset;

    public Template? towVehicle;
    public SceneObject? newTow;
    /// <summary>
    /// The vehicle whose inputs this one copies. Setting it on a running vehicle also needs
    /// WakeTick, because a parked Tick would not copy the gear-change presses.
    /// </summary>
    public VehicleParent? inputInherit;

    public bool crashing;
    public bool canCrash = true;
    public AudioSource? crashSnd;
    public AudioClip[] crashClips = [];
    public bool playCrashSounds = true;
    public ParticleEmitter? sparks;
    public bool playCrashSparks = true;

    public float cameraDistanceChange;
    public float cameraHeightChange;

    /// <summary>Wheels holding the body still last step (their static friction shares the load).</summary>
    public int heldWheels;
    /// <summary>
    /// The count being gathered for the coming step; PhysicsStep moves it to heldWheels and zeroes
    /// it, so readers get a finished count whatever order components step in.
    /// </summary>
    public int heldWheelsNext;

    public const string NormalOrientationSuffix = "'s Normal Orientation";

    private Routine? wheelLoop;

    /// <summary>
    /// A NaN or infinite input becomes 0 before the clamp, so it cannot spread into the forces and
    /// velocities computed from it.
    /// </summary>
    public void SetAccel(float f) => accelInput = Mathx.Clamp(F.Finite(f), -1f, 1f);

    public void SetBrake(float f)
    {
        // With a combined axis the argument is ignored and the brake is the negative half of
        // accelInput, so SetAccel has to run first. An accelInput of -0.6 gives a brake of 0.6,
        // and a positive one gives 0.
        if (accelAxisIsBrake)
            brakeInput = -Mathx.Clamp(accelInput, -1f, 0f);
        else
            brakeInput = Mathx.Clamp(F.Finite(f), -1f, 1f);
    }

    public void SetSteer(float f) => steerInput = Mathx.Clamp(F.Finite(f), -1f, 1f);

    public void SetEbrake(float f)
    {
        f = F.Finite(f);
        // Parking hold: once the handbrake is on and the vehicle is slower than 1 m/s without
        // throttle, it stays fully on after release. With ebrakeInput at 1 and speed at 0.4, an
        // input of 0 still gives 1; any throttle lets it go. Where the brake also reverses,
        // pressing the brake releases it too.
        if ((f > 0f || ebrakeInput > 0f) && holdEbrakePark && velMag < 1f && accelInput == 0f && (brakeInput == 0f || !brakeIsReverse))
            ebrakeInput = 1f;
        else
            ebrakeInput = Mathx.Clamp01(f);
    }

    public void SetBoost(bool b) => boostButton = b;
    public void SetPitch(float f) => pitchInput = Mathx.Clamp(F.Finite(f), -1f, 1f);
    public void SetYaw(float f) => yawInput = Mathx.Clamp(F.Finite(f), -1f, 1f);
    public void SetRoll(float f) => rollInput = Mathx.Clamp(F.Finite(f), -1f, 1f);
    public void PressUpshift()
    {
        upshiftPressed = true;
        NoteShiftPress();
    }

    public void PressDownshift()
    {
        downshiftPressed = true;
        NoteShiftPress();
    }
    public void SetUpshift(float f) => upshiftHold = f;
    public void SetDownshift(float f) => downshiftHold = f;

    protected override void OnStart()
    {
        tr = Transform;
        rb = GetComponent<Rigidbody>()!;
        if (rb is null)
            Log.Warning($"{this}: no rigid body on the vehicle root; it cannot move");
        // A separate scene object rather than a child, so its rotation can follow the ground
        // normal instead of the body; OnDestroyed has to remove it.
        norm = Runtime.Scene.CreateObject(GameObject.Name + NormalOrientationSuffix).Transform;
        norm.SetPositionAndRotation(tr.Position, tr.Rotation);
        wheels ??= [];
        hoverWheels ??= [];
        wheelGroups ??= [];
        SetCenterOfMass();

        if (towVehicle is not null)
            SpawnTow();

        // Detached from the vehicle so that sparks stay at the point of impact instead of
        // travelling along with the body.
        if (sparks is not null)
            sparks.Transform.SetParent(null, true);

        if (wheelGroups.Length > 0)
            wheelLoop = StartRoutine(WheelCheckLoop());
    }

    private void SpawnTow()
    {
        // Created inactive so that it is placed and hitched before it takes part in the
        // simulation.
        newTow = Runtime.Scene.Instantiate(towVehicle!, Vector3.Zero, tr.Rotation, active: false);
        var joint = newTow.GetComponent<HingeJoint>();
        if (joint is not null)
        {
            // Both vehicles share one rotation here, so this offset makes the two anchors meet. A
            // connected anchor at z = -2 and an own anchor at z = 1.5 put the tow's root at z =
            // -3.5 in this vehicle's frame.
            newTow.Transform.Position = tr.ToWorldPoint(joint.ConnectedAnchor - joint.Anchor);
            joint.ConnectedBody = rb;
        }
        else
            Log.Warning($"{this}: tow vehicle \"{towVehicle!.Name}\" has no hinge joint; it is not hitched");
        newTow.SetActive(true);
        var towVp = newTow.GetComponent<VehicleParent>();
        if (towVp is not null)
        {
            towVp.inputInherit = this;
            towVp.WakeTick();
        }
    }

    /// <summary>
    /// Lowers the centre of mass by a blend of the suspension or hover distances, on top of the
    /// fixed offset. Call it again after changing any of these values, since only OnStart calls it
    /// here.
    /// </summary>
    public void SetCenterOfMass()
    {
        float h = 0f;
        if (suspensionCenterOfMass)
        {
            if (hover)
            {
                for (int i = 0; i < hoverWheels.Length; i++)
                {
                    float d = hoverWheels[i]?.hoverDistance ?? 0f;
                    h = i == 0 ? d : (h + d) * 0.5f;
                }
            }
            else
            {
                for (int i = 0; i < wheels.Length; i++)
                {
                    var sus = wheels[i]?.Transform.Parent?.GameObject.GetComponent<Suspension>();
                    float d = sus?.suspensionDistance ?? 0f;
                    // A running blend, not a plain mean: the last wheel weighs one half. Distances
                    // of 0.2, 0.2, 0.4 and 0.4 give 0.2, 0.2, 0.3 and finally 0.35. A missing
                    // wheel or suspension counts as 0.
                    h = i == 0 ? d : (h + d) * 0.5f;
                }
            }
        }
        if (rb is not null)
            rb.CenterOfMass = centerOfMassOffset + new Vector3(0f, -h, 0f);
    }

    /// <summary>
    /// Activates one wheel group per physics step. It runs for the vehicle's lifetime: after the
    /// last group it flags <see cref="wheelLoopDone"/> and goes round again from the next step,
    /// which is the restart the physics step asks for without a new routine each pass.
    /// </summary>
    public IEnumerator WheelCheckLoop()
    {
        while (true)
        {
            int n = wheelGroups.Length;
            if (n == 0)
                yield break;
            for (int i = 0; i < n; i++)
            {
                wheelGroups[i].Activate();
                // The group before this one, wrapping round: with three groups, group 0 switches
                // off group 2. A single group is its own predecessor and must stay active, hence
                // the test below.
                int prev = i == 0 ? n - 1 : i - 1;
                if (prev != i)
                    wheelGroups[prev].Deactivate();
                yield return Wait.EndOfPhysicsStep;
            }
            wheelLoopDone = true;
            yield return Wait.NextPhysicsStep;
        }
    }

    protected override void PhysicsStep()
    {
        if (inputInherit is not null)
            InheritInput();
        heldWheels = heldWheelsNext;
        heldWheelsNext = 0;

        if (wheelLoopDone && wheelGroups.Length > 0)
        {
            wheelLoopDone = false;
            // The loop normally goes round by itself, so a new routine starts only if the old one
            // has stopped; two at once would switch each other's groups off.
            if (wheelLoop is null || !wheelLoop.IsRunning)
                wheelLoop = StartRoutine(WheelCheckLoop());
        }

        // Has to come before the velocities below, which subtract the contact velocity it
        // computes.
        GetGroundedWheels();
        if (groundedWheels > 0)
            crashing = false;

        if (rb is not null)
        {
            var v = rb.Velocity;
            localVelocity = tr.ToLocalDirection(v - wheelContactsVelocity);
            localAngularVel = tr.ToLocalDirection(rb.AngularVelocity);
            sqrVelMag = v.LengthSquared();
            velMag = MathF.Sqrt(sqrVelMag);
        }

        forwardDir = tr.Forward;
        rightDir = tr.Right;
        upDir = tr.Up;
        var worldUp = GlobalControl.worldUpDir;
        forwardDot = Vector3.Dot(forwardDir, worldUp);
        rightDot = Vector3.Dot(rightDir, worldUp);
        upDot = Vector3.Dot(upDir, worldUp);

        // The norm object's forward axis points along the ground normal, with the vehicle's
        // forward as its up hint. In the air, or when the normals cancel out to zero, the body's
        // own up is used, because a zero vector gives no direction to look along.
        var normalForward = groundedWheels != 0 && wheelNormalAverage.LengthSquared() > 0f ? wheelNormalAverage : upDir;
        norm.SetPositionAndRotation(tr.Position, Rot.LookRotation(normalForward, forwardDir));

        // Burnout goes first because the reversing test reads this step's value.
        UpdateBurnout();
        UpdateReversing();
    }

    private void UpdateBurnout()
    {
        // Share of the remaining gap closed per step: a 0.02 s step with smoothness 0.5 gives 0.1,
        // and smoothness 1 freezes the value.
        float k = Time.FixedDeltaTime * (1f - burnoutSmoothness) * 10f;
        if (groundedWheels >= 1 && !hover && !accelAxisIsBrake && burnoutThreshold >= 0f
            && accelInput > burnoutThreshold && brakeInput > burnoutThreshold)
        {
            // Fades with forward speed: at full throttle the target is 1 at standstill, 0.5 at 2.5
            // m/s and 0 from 5 m/s up.
            float target = (5f - MathF.Min(5f, MathF.Abs(localVelocity.Z))) / 5f * MathF.Abs(accelInput);
            burnout = Mathx.Lerp(burnout, target, k);
        }
        else if (burnout > 0.01f)
            burnout = Mathx.Lerp(burnout, 0f, k);
        else
            burnout = 0f;

        // Scales the stored value on every step, so engine damage compounds: at health 0.9 a
        // burnout keeps shrinking between blends, and at 0 it ends at once.
        if (engine is not null)
            burnout *= engine.health;
    }

    private void UpdateReversing()
    {
        // Braking below 1 m/s switches to reverse before the vehicle has quite stopped. After the
        // brake is released at -3 m/s no case applies, so the flag stays set until the speed
        // reaches 0 or a burnout begins.
        if (brakeIsReverse && brakeInput > 0f && localVelocity.Z < 1f && burnout == 0f)
            reversing = true;
        else if (localVelocity.Z >= 0f)
            reversing = false;
        else if (burnout > 0f)
            reversing = false;
    }

    /// <summary>Counts the grounded wheels; with none, what rests until the vehicle is airborne steps again.</summary>
    public void GetGroundedWheels()
    {
        CountGroundedWheels();
        if (groundedWheels == 0 && restingUntilAirborne.Count > 0)
            restingUntilAirborne.WakeAll();
    }

    /// <summary>A physics step with nothing to do while a wheel is down (the flip control) rests until none is.</summary>
    internal void RestUntilAirborne(Component c) => restingUntilAirborne.Rest(c);

    private readonly WakeList restingUntilAirborne = WakeList.ForPhysicsStep();

    private void CountGroundedWheels()
    {
        groundedWheels = 0;
        // Stays zero for hover vehicles, whose local velocity is therefore measured against the
        // world.
        wheelContactsVelocity = Vector3.Zero;
        if (hover)
        {
            for (int i = 0; i < hoverWheels.Length; i++)
            {
                var h = hoverWheels[i];
                if (h is null || !h.grounded)
                    continue;
                wheelNormalAverage = i == 0 ? h.contactPoint.normal : Mathx.Normalized(wheelNormalAverage + h.contactPoint.normal);
                groundedWheels++;
            }
            return;
        }
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w is null || !w.grounded)
                continue;
            // The first wheel replaces the previous step's average; later wheels are blended into
            // it, each new one counting as much as all those before it together.
            if (i == 0)
            {
                wheelContactsVelocity = w.contactVelocity;
                wheelNormalAverage = w.contactPoint.normal;
            }
            else
            {
                wheelContactsVelocity = (wheelContactsVelocity + w.contactVelocity) * 0.5f;
                wheelNormalAverage = Mathx.Normalized(wheelNormalAverage + w.contactPoint.normal);
            }
            groundedWheels++;
        }
    }

    protected override void Tick()
    {
        // Clears a press that an earlier Tick has already seen. A press therefore lasts from its
        // call until the second Tick after it, which gives other components a full frame to read
        // it whether they tick before or after this one.
        if (stopUpshift)
        {
            stopUpshift = false;
            upshiftPressed = false;
        }
        if (stopDownShift)
        {
            stopDownShift = false;
            downshiftPressed = false;
        }
        if (upshiftPressed)
            stopUpshift = true;
        if (downshiftPressed)
            stopDownShift = true;
        if (inputInherit is not null)
            InheritInputOneShot();
        // No press to see through and nothing to copy: out of the frame ticks until the next press.
        else if (!stopUpshift && !stopDownShift && !upshiftPressed && !downshiftPressed)
            ParkTick();
    }

    /// <summary>A gear change is asked for: this and what rests until one (a manual gearbox) tick again.</summary>
    private void NoteShiftPress()
    {
        WakeTick();
        restingUntilShift.WakeAll();
    }

    /// <summary>A frame tick with nothing to do until a gear change is asked for rests until one is.</summary>
    internal void RestUntilShift(Component c) => restingUntilShift.Rest(c);

    private readonly WakeList restingUntilShift = WakeList.ForTick();

    public void InheritInput()
    {
        var src = inputInherit!;
        accelInput = src.accelInput;
        brakeInput = src.brakeInput;
        steerInput = src.steerInput;
        ebrakeInput = src.ebrakeInput;
        pitchInput = src.pitchInput;
        yawInput = src.yawInput;
        rollInput = src.rollInput;
    }

    public void InheritInputOneShot()
    {
        var src = inputInherit!;
        // Overwrites with false as well, so a press on the towed vehicle ends when its source's
        // does. A copied press also has to wake whatever rests on this vehicle until a shift.
        upshiftPressed = src.upshiftPressed;
        downshiftPressed = src.downshiftPressed;
        if (upshiftPressed || downshiftPressed)
            NoteShiftPress();
    }

    /// <summary>Impact speed (m/s) at which the crash sound is at full volume; it grows as the square root of the speed up to there.</summary>
    public const float FullCrashSpeed = 20f;

    /// <summary>Crash volume for an impact speed: 0.5 at 5 m/s, full at <see cref="FullCrashSpeed"/>.</summary>
    public static float CrashVolume(float speed) => Mathx.Clamp01(MathF.Sqrt(MathF.Max(0f, F.Finite(speed)) / FullCrashSpeed));

    protected override void OnContactBegin(Collision collision)
    {
        if (collision.ContactCount == 0)
            return;
        var rel = collision.RelativeVelocity;
        float sqrSpeed = rel.LengthSquared();
        var relDir = Mathx.Normalized(rel);
        bool sounded = false;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var contact = collision.GetContact(i);
            if (SkipContact(contact, collision))
                continue;
            // Only a hit of some force counts: the relative velocity must lie within about 78
            // degrees of the contact normal (cosine above 0.2), which drops glancing scrapes, and
            // the speed must exceed about 4.5 m/s (the square root of 20).
            if (Vector3.Dot(contact.Normal, relDir) <= 0.2f || sqrSpeed <= 20f)
                continue;
            // A hit is heard on the wheels too (a wall at speed); only an airborne hit is a crash.
            if (!sounded && crashSnd is not null && crashClips.Length > 0 && playCrashSounds)
            {
                var clip = crashClips[GameRandom.Shared.Range(0, crashClips.Length)];
                crashSnd.PlayOneShot(clip, CrashVolume(MathF.Sqrt(sqrSpeed)));
                // One sound per collision, however many contact points it has.
                sounded = true;
            }
            if (groundedWheels != 0)
                continue;
            // Assigns rather than only sets, so with canCrash off a hit leaves the flag false.
            crashing = canCrash;
            if (sparks is not null && playCrashSparks)
            {
                sparks.Transform.Position = contact.Point;
                sparks.Transform.Rotation = Rot.LookRotation(relDir, contact.Normal);
                sparks.Play();
            }
        }
    }

    /// <summary>
    /// Catches a vehicle that has come to rest on its body, such as on its roof: no wheel is down
    /// and the contact is slower than about 2.2 m/s (the square root of 5). A single contact that
    /// is not skipped is enough.
    /// </summary>
    protected override void OnContactPersist(Collision collision)
    {
        if (collision.ContactCount == 0 || groundedWheels != 0)
            return;
        if (collision.RelativeVelocity.LengthSquared() >= 5f)
            return;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            if (SkipContact(collision.GetContact(i), collision))
                continue;
            crashing = canCrash;
            return;
        }
    }

    /// <summary>
    /// True for contacts that must not count as crashes: those on the vehicle's own underside or on
    /// colliders in the ignore-wheel-cast layer, and those against the vehicle it tows, which can
    /// touch it in normal driving.
    /// </summary>
    private bool SkipContact(in ContactPoint contact, Collision collision)
    {
        var own = contact.ThisCollider;
        if (own is not null && (own.CompareTag(Tags.Underside) || own.GameObject.Layer == GlobalControl.ignoreWheelCastLayer))
            return true;
        return newTow is not null && collision.Collider is not null && collision.Collider.Transform.IsChildOf(newTow.Transform);
    }

    /// <summary>
    /// Both objects live outside the vehicle's hierarchy, so they would stay in the scene after it
    /// is gone.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (norm is not null)
            Runtime.Scene.Destroy(norm.GameObject);
        if (sparks is not null)
            Runtime.Scene.Destroy(sparks.GameObject);
    }
}
