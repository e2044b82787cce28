using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Vehicle.Hover;

/// <summary>
/// A hover point: casts a ray down its own up axis, lifts the body like a spring (as an
/// acceleration, so any mass floats at the same height) and pushes it with the drive, brake and
/// steering requests of the hover engine and steering. Local axes: x drives, z is the side, y is up.
/// </summary>
public sealed partial class HoverWheel : Component
{
    public float hoverDistance;
    public float bufferDistance;
    public float floatForce = 1f;
    public float bufferFloatForce = 2f;
    public AnimationCurve floatForceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float floatExponent = 1f;
    public float floatDampening;
    public float brakeForce = 1f;
    public float ebrakeForce = 2f;
    public float steerFactor;
    public float sideFriction;
    public Transform? visualWheel;
    public float visualTiltRate = 10f;
    public float visualTiltAmount = 0.5f;
    public float detachForce = float.PositiveInfinity;
    public float mass = 0.05f;
    public Mesh? wheelMeshLoose;
    public PhysicMaterial? detachedWheelMaterial;

    public Transform tr = null!;
    public Rigidbody? rb;
    public VehicleParent? vp;
    public HoverContact contactPoint = new();
    public bool getContact = true;
    public bool grounded;
    public Vector3 upDir;
    public bool doFloat;
    public float compression = 1f;
    public float targetSpeed;
    public float targetForce;
    public float steerRate;
    public float flippedSideFactor = -1f;
    public bool connected = true;
    public bool canDetach;

    private readonly List<RaycastHit> hits = new(8);
    private bool heightValid;

    protected override void OnStart()
    {
        tr = Transform;
        rb = F.GetTopmostParentComponent<Rigidbody>(tr);
        vp = F.GetTopmostParentComponent<VehicleParent>(tr);
        if (rb is null || vp is null)
            Log.Warning($"{this}: no vehicle body above the hover point; it stays idle");
        var vehicle = vp?.Transform;
        flippedSideFactor = vehicle is not null && Vector3.Dot(tr.Forward, vehicle.Right) < 0f ? 1f : -1f;
        canDetach = detachForce < float.PositiveInfinity;
        CheckHeight();
        bufferDistance = MathF.Min(hoverDistance, bufferDistance);
        if (canDetach)
            CreateDetachedWheel();
        contactPoint.distance = hoverDistance;
        contactPoint.normal = tr.Up;
    }

    /// <summary>A hover point without a usable height never lifts: it reads as airborne rather than dividing by zero.</summary>
    private void CheckHeight()
    {
        heightValid = float.IsFinite(hoverDistance) && hoverDistance > 0f;
        if (!heightValid)
        {
            Log.Warning($"{this}: hover height {hoverDistance} m cannot lift; the point stays airborne");
            hoverDistance = 0f;
        }
        if (!float.IsFinite(bufferDistance) || bufferDistance < 0f)
            bufferDistance = 0f;
        if (!float.IsFinite(mass) || mass < 0f)
            mass = 0.05f;
        Sane(ref floatForce, 1f, nameof(floatForce));
        Sane(ref bufferFloatForce, 2f, nameof(bufferFloatForce));
        Sane(ref floatExponent, 1f, nameof(floatExponent));
        Sane(ref floatDampening, 0f, nameof(floatDampening));
        Sane(ref brakeForce, 1f, nameof(brakeForce));
        Sane(ref ebrakeForce, 2f, nameof(ebrakeForce));
        Sane(ref steerFactor, 0f, nameof(steerFactor));
        Sane(ref sideFriction, 0f, nameof(sideFriction));
    }

    private void Sane(ref float value, float fallback, string name)
    {
        if (float.IsFinite(value))
            return;
        Log.Warning($"{this}: {name} {value} is not a number; using {fallback}");
        value = fallback;
    }

    protected override void PhysicsStep()
    {
        if (rb is null || vp is null)
            return;
        upDir = tr.Up;
        if (getContact)
            GetWheelContact();
        else if (grounded)
            contactPoint.point += rb.GetPointVelocity(tr.Position) * Time.FixedDeltaTime;

        compression = heightValid ? Mathx.Clamp01(F.Finite(contactPoint.distance / hoverDistance, 1f)) : 1f;
        if (grounded && doFloat && connected)
        {
            ApplyFloat();
            ApplyFloatDrive();
        }
    }

    private void GetWheelContact()
    {
        var v = rb!.GetPointVelocity(tr.Position);
        int found = -1;
        if (heightValid)
        {
            Runtime.Physics.RaycastAllFrom(rb, tr.Position, -upDir, hits, hoverDistance, GlobalControl.wheelCastMaskStatic);
            var root = vp!.Transform;
            float best = float.PositiveInfinity;
            for (int i = 0; i < hits.Count; i++)
            {
                var h = hits[i];
                if (h.Collider is null || h.Collider.Transform.IsChildOf(root))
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
            contactPoint.distance = hoverDistance;
            contactPoint.point = Vector3.Zero;
            contactPoint.grounded = false;
            contactPoint.normal = upDir;
            contactPoint.relativeVelocity = Vector3.Zero;
            contactPoint.col = null;
            return;
        }

        var hit = hits[found];
        grounded = true;
        contactPoint.distance = hit.Distance;
        contactPoint.point = hit.Point + v * Time.FixedDeltaTime;
        contactPoint.grounded = true;
        contactPoint.normal = hit.Normal;
        contactPoint.relativeVelocity = tr.ToLocalDirection(v);
        contactPoint.col = hit.Collider;
    }

    private void ApplyFloat()
    {
        var body = rb!;
        var at = tr.Position;
        float vn = F.Finite(vp!.norm.ToLocalDirection(body.GetPointVelocity(at)).Z);
        float lift = F.Finite(MathF.Pow(floatForceCurve.Evaluate(1f - compression), MathF.Max(1f, floatExponent)));
        Push(upDir * floatForce * (lift - floatDampening * Mathx.Clamp(vn, -1f, 1f)));

        float d = contactPoint.distance;
        if (d < bufferDistance)
            Push(-upDir * bufferFloatForce * floatForceCurve.Evaluate(d / bufferDistance) * Mathx.Clamp(vn, -1f, 0f));
    }

    /// <summary>The brake input that acts: the brake pedal while going forward, the throttle while going backwards.</summary>
    private float BrakeAmount() => vp!.localVelocity.Z > 0f ? vp.brakeInput : Mathx.Clamp01(vp.accelInput);

    private float BrakeStrength() => BrakeAmount() * brakeForce + vp!.ebrakeInput * ebrakeForce;

    /// <summary>
    /// The brake's push against the pad's speed <paramref name="rx"/>: at least 5 m/s worth of
    /// strength, but never more than this pad's share of stopping it within the step. Unlimited, a
    /// slow pad was pushed past zero every step and the sign flipped back and forth without holding.
    /// </summary>
    private float BrakeAcceleration(float rx)
    {
        float wanted = BrakeStrength() * MathF.Max(5f, MathF.Abs(rx));
        int pads = Math.Max(1, vp!.hoverWheels.Length);
        float stop = MathF.Abs(rx) / (Time.FixedDeltaTime * pads);
        return MathF.Min(wanted, stop) * F.Sign(rx);
    }

    private void ApplyFloatDrive()
    {
        var rel = contactPoint.relativeVelocity;
        float rx = rel.X, rz = rel.Z;
        float x = flippedSideFactor * (Mathx.Clamp(targetSpeed, -1f, 1f) * targetForce
            - BrakeAcceleration(rx) * flippedSideFactor);
        float z = -(flippedSideFactor * steerRate * steerFactor) - rz * sideFriction;
        // The higher the pad floats, the weaker its grip.
        Push(tr.ToWorldDirection(new Vector3(x, 0f, z)) * (1f - compression));
    }

    /// <summary>Pushes the body at the hover point as an acceleration; a force spoilt by bad input is dropped.</summary>
    private void Push(Vector3 acceleration)
    {
        if (Mathx.IsFinite(acceleration))
            rb!.AddForceAtPosition(acceleration, tr.Position, ForceMode.Acceleration);
    }
}
