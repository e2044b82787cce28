using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Vehicle.View;

/// <summary>
/// A smoothed chase camera: follows the target vehicle, tilts with the ground, orbits with an input
/// vector, swings out of fast turns and is pulled in when a wall comes between it and the vehicle.
/// The view is worked out each physics step as an offset from the vehicle, and placed each frame
/// from the vehicle's drawn (interpolated) pose, so the gap does not saw with the step rate. It never
/// ends inside level geometry, its own vehicle or below the ground, and eases back out when clear.
/// </summary>
public sealed class CameraControl : Component
{
    public const string LookerName = "Camera Looker";

    public Transform? target;
    public float height = 2f;
    public float distance = 6f;
    public bool stayFlat;
    public int castMask = Layers.AllMask & ~(1 << Layers.IgnoreWheelCast) & ~(1 << Layers.IgnoreRaycast);
    public float xInput;
    public float yInput;
    public Transform? lookObj;

    public Vector3 lookDir = Vector3.UnitZ;
    public Vector3 forwardLook = Vector3.UnitZ;
    public Vector3 upLook = Vector3.UnitY;
    public Vector3 targetForward = Vector3.UnitZ;
    public Vector3 targetUp = Vector3.UnitY;
    public float smoothYRot;

    public Transform tr = null!;
    public Camera? cam;
    public VehicleParent? vp;
    public Rigidbody? targetBody;

    /// <summary>Radius of the sphere swept from the vehicle to the camera: room for the near plane.</summary>
    public float clearance = 0.3f;
    /// <summary>Height above the vehicle's root the sweep starts from.</summary>
    public float pivotLift = 0.5f;
    /// <summary>Speed (m/s) at which the camera eases back out once an obstacle has gone.</summary>
    public float easeOutSpeed = 8f;
    /// <summary>Least height of the camera above the ground under it.</summary>
    public float groundClearance = 0.35f;

    // The step's view as an offset from the vehicle and a rotation, for the last two steps.
    private Vector3 offsetPrevious, offsetCurrent;
    private Quaternion rotationPrevious = Quaternion.Identity, rotationCurrent = Quaternion.Identity;
    private bool hasView;
    /// <summary>Distance along the view ray the camera is allowed out to, easing back after a pull-in.</summary>
    private float reach = -1f;
    // The vehicle's own space in its frame, so the camera keeps out of its cargo box and cab.
    private Vector3 ownMin, ownMax;
    private bool hasOwnBox;
    // Pushed up over the vehicle (a wall right behind it): the view turns down onto the vehicle.
    private bool overRoof;
    private float roofBlend;
    /// <summary>Height over the vehicle's box a camera pushed up over it keeps, metres.</summary>
    public float overRoofHeight = 1.2f;
    /// <summary>How far ahead of the vehicle the view looks from over its roof, metres.</summary>
    public float overRoofLookAhead = 6f;

    private bool createdLooker;
    private float baseHeight;
    private float baseDistance;
    private bool initialized;

    public void SetInput(float x, float y)
    {
        xInput = float.IsFinite(x) ? x : 0f;
        yInput = float.IsFinite(y) ? y : 0f;
    }

    protected override void OnStart() => Initialize();

    /// <summary>Finds the camera, creates the looker and binds to <see cref="target"/>; call again after changing the target.</summary>
    public void Initialize()
    {
        tr = Transform;
        cam = GetComponent<Camera>();
        if (lookObj is null || lookObj.GameObject.IsDestroyed)
        {
            lookObj = Runtime.Scene.CreateObject(LookerName).Transform;
            createdLooker = true;
        }
        // The vehicle's offsets apply to the authored ones once, however often the camera is rebound.
        if (!initialized)
        {
            baseHeight = height;
            baseDistance = distance;
            initialized = true;
        }
        vp = null;
        targetBody = null;
        height = baseHeight;
        distance = baseDistance;
        lookDir = Vector3.UnitZ;
        if (target is null || target.GameObject.IsDestroyed)
            return;
        vp = target.GameObject.GetComponent<VehicleParent>();
        if (vp is not null)
        {
            distance += vp.cameraDistanceChange;
            height += vp.cameraHeightChange;
        }
        forwardLook = target.Forward;
        upLook = target.Up;
        targetForward = forwardLook;
        targetUp = upLook;
        targetBody = target.GameObject.GetComponent<Rigidbody>();
        hasView = false;
        reach = -1f;
        hasOwnBox = false;
    }

    /// <summary>The box in the target's frame that holds its solid colliders.</summary>
    private void MeasureOwnBox()
    {
        hasOwnBox = false;
        if (target is null)
            return;
        var inverse = Quaternion.Inverse(target.Rotation);
        var origin = target.Position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in target.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || c.AttachedRigidbody != targetBody)
                continue;
            var (bMin, bMax) = c is BoxCollider box ? (box.Center - box.Size * 0.5f, box.Center + box.Size * 0.5f) : (Vector3.Zero, Vector3.Zero);
            for (int k = 0; k < 8; k++)
            {
                Vector3 world;
                if (c is BoxCollider)
                {
                    var corner = new Vector3((k & 1) == 0 ? bMin.X : bMax.X, (k & 2) == 0 ? bMin.Y : bMax.Y, (k & 4) == 0 ? bMin.Z : bMax.Z);
                    world = c.Transform.ToWorldPoint(corner);
                }
                else
                {
                    var (wMin, wMax) = c.Bounds;
                    world = new Vector3((k & 1) == 0 ? wMin.X : wMax.X, (k & 2) == 0 ? wMin.Y : wMax.Y, (k & 4) == 0 ? wMin.Z : wMax.Z);
                }
                var local = Vector3.Transform(world - origin, inverse);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
            hasOwnBox = true;
        }
        ownMin = min;
        ownMax = max;
    }

    protected override void PhysicsStep()
    {
        if (target is null || targetBody is null || lookObj is null || target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy)
            return;
        float t = TimeMaster.inverseFixedTimeFactor;
        var worldUp = DrivingMath.WorldUp;
        var normal = vp?.norm;

        if (vp is null || normal is null)
            targetForward = Flat(target.Forward);
        else if (vp.groundedWheels > 0)
            targetForward = Flat(normal.Up);
        targetUp = stayFlat ? worldUp : normal?.Forward ?? target.Up;

        var lookTarget = xInput == 0f && yInput == 0f ? Vector3.UnitZ : Mathx.Normalized(new Vector3(xInput, 0f, yInput));
        lookDir = DrivingMath.Slerp(lookDir, lookTarget, t * 0.1f);
        smoothYRot = Mathx.Lerp(smoothYRot, F.Finite(targetBody.AngularVelocity.Y), t * 0.02f);

        var pos = target.Position;
        if (Runtime.Physics.Raycast(pos, -targetUp, out var hit, 1f, castMask, targetBody) && !stayFlat)
            upLook = Mathx.Lerp(upLook, Vector3.Dot(hit.Normal, targetUp) > 0.5f ? hit.Normal : targetUp, t * 0.05f);
        else
            upLook = Mathx.Lerp(upLook, targetUp, t * 0.05f);
        forwardLook = Mathx.Lerp(forwardLook, targetForward, t * 0.05f);

        lookObj.SetPositionAndRotation(pos, Rot.LookRotation(forwardLook, upLook));

        // Swing out of fast turns.
        var swing = new Vector3(MathF.Sin(smoothYRot), 0f, MathF.Cos(smoothYRot)) * MathF.Abs(smoothYRot) * 0.2f;
        var d = Mathx.Normalized(lookDir - swing);
        var w = lookObj.ToWorldDirection(d);
        float dropBack = MathF.Min(targetBody.Velocity.Length() * 0.05f, 2f);
        var desired = lookObj.ToWorldPoint(-d * distance - d * dropBack + new Vector3(0f, height, 0f));

        offsetPrevious = offsetCurrent;
        rotationPrevious = rotationCurrent;
        offsetCurrent = desired - pos;
        if (w != Vector3.Zero)
            rotationCurrent = Rot.LookRotation(w, lookObj.Up);
        if (!hasView)
        {
            // Colliders join their body at a step: measured once the vehicle has been stepped.
            MeasureOwnBox();
            offsetPrevious = offsetCurrent;
            rotationPrevious = rotationCurrent;
            hasView = true;
        }
    }

    protected override void LateTick()
    {
        if (!hasView || target is null || targetBody is null || target.GameObject.IsDestroyed || !target.GameObject.ActiveInHierarchy)
            return;
        float alpha = Time.InterpolationAlpha;
        targetBody.GetRenderPose(alpha, out var pos, out var bodyRotation);
        var offset = Vector3.Lerp(offsetPrevious, offsetCurrent, alpha);
        var rotation = Quaternion.Slerp(rotationPrevious, rotationCurrent, alpha);
        overRoof = false;
        var at = Clear(pos, bodyRotation, offset);
        roofBlend = Mathx.MoveTowards(roofBlend, overRoof ? 1f : 0f, Time.FrameDeltaTime * 4f);
        if (roofBlend > 0f)
        {
            var up = DrivingMath.WorldUp;
            var ahead = pos + Vector3.Transform(Vector3.UnitZ, bodyRotation) * overRoofLookAhead - at;
            if (ahead.LengthSquared() > 1e-4f)
                rotation = Quaternion.Slerp(rotation, Rot.LookRotation(ahead, up), roofBlend);
        }
        tr.SetPositionAndRotation(at, rotation);
    }

    /// <summary>
    /// Where the camera may stand for a view <paramref name="offset"/> from the vehicle drawn at
    /// <paramref name="pos"/>: pulled in before level geometry along the view ray (a sphere swept from
    /// the vehicle, which it ignores), out of the vehicle's own box, and above the ground.
    /// </summary>
    private Vector3 Clear(Vector3 pos, Quaternion bodyRotation, Vector3 offset)
    {
        var physics = Runtime.Physics;
        var up = Mathx.Normalized(upLook) is var u && u != Vector3.Zero ? u : DrivingMath.WorldUp;
        var pivot = pos + up * pivotLift;
        var ray = pos + offset - pivot;
        float full = ray.Length();
        if (!(full > 1e-4f))
            return pos + offset;
        var dir = ray / full;

        float allowed = full;
        float pull = (cam?.NearClip ?? 0f) + 0.1f;
        if (physics.SphereCast(pivot, clearance, dir, out var hit, full, castMask, targetBody))
            allowed = MathF.Max(0f, hit.Distance - MathF.Max(0f, pull - clearance));

        // Pulled in at once, eased back out.
        float dt = Time.FrameDeltaTime;
        reach = reach < 0f || allowed < reach ? allowed : MathF.Min(allowed, reach + easeOutSpeed * dt);
        var at = pivot + dir * reach;

        if (!hasOwnBox)
            return AboveGround(at, pivot);
        // Out of the vehicle's own box: along the view ray when the way is clear, else straight up.
        var inverse = Quaternion.Inverse(bodyRotation);
        var min = ownMin - new Vector3(clearance);
        var max = ownMax + new Vector3(clearance);
        var local = Vector3.Transform(at - pos, inverse);
        if (Inside(local, min, max))
        {
            float exit = ExitDistance(Vector3.Transform(pivot - pos, inverse), Vector3.Transform(dir, inverse), min, max);
            if (exit > reach && exit <= allowed)
            {
                reach = exit;
                at = pivot + dir * exit;
            }
        }
        // Pulled in hard against the vehicle (a wall close behind it): up over the roof, looking down on it.
        local = Vector3.Transform(at - pos, inverse);
        var near = new Vector3(1f);
        if (reach < full - 1f && Inside(local, min - near, max + near) && local.Y < max.Y + overRoofHeight)
        {
            local.Y = max.Y + overRoofHeight;
            // The vehicle's up may lean into the wall it is against: the lift stops short of what it meets.
            at = Swept(at, pos + Vector3.Transform(local, bodyRotation));
            overRoof = true;
        }
        at = AboveGround(at, pivot);
        local = Vector3.Transform(at - pos, inverse);
        if (Inside(local, min, max))
        {
            at = OutOfOwnBox(at, local, bodyRotation, inverse, min, max);
            overRoof = true;
        }
        return at;
    }

    private static readonly Vector3[] BoxSides = [Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitY];

    /// <summary>
    /// A camera point still inside the vehicle's own box leaves it straight up over the roof, or,
    /// when something lies on the vehicle there (a chaser on a rolled truck), by the nearest side
    /// of the box the way out of which is clear. Boxed in all round, it goes up as far as it can.
    /// </summary>
    private Vector3 OutOfOwnBox(Vector3 at, Vector3 local, Quaternion bodyRotation, Quaternion inverse, Vector3 min, Vector3 max)
    {
        var worldUp = DrivingMath.WorldUp;
        var up = at + worldUp * (ExitDistance(local, Vector3.Transform(worldUp, inverse), min, max) + overRoofHeight);
        var lifted = Swept(at, up);
        if (lifted == up)
            return up;
        var best = lifted;
        float shortest = float.MaxValue;
        for (int i = 0; i < BoxSides.Length; i++)
        {
            float exit = ExitDistance(local, BoxSides[i], min, max) + LiftRadius;
            if (exit >= shortest)
                continue;
            // As far out as over the roof where there is room, so the view is not pressed to the bodywork.
            var dir = Vector3.Transform(BoxSides[i], bodyRotation);
            var reached = Swept(at, at + dir * (exit + overRoofHeight));
            if (Vector3.Dot(reached - at, dir) >= exit)
            {
                best = reached;
                shortest = exit;
            }
        }
        return best;
    }

    /// <summary>
    /// As far from <paramref name="from"/> toward <paramref name="to"/> as the camera goes without
    /// entering level geometry: a thin sphere, as the camera may already stand against a wall.
    /// </summary>
    private Vector3 Swept(Vector3 from, Vector3 to)
    {
        var move = to - from;
        float length = move.Length();
        if (!(length > 1e-4f))
            return to;
        var dir = move / length;
        if (Runtime.Physics.SphereCast(from, LiftRadius, dir, out var hit, length, castMask, targetBody))
            return from + dir * MathF.Max(0f, hit.Distance - LiftRadius);
        return to;
    }

    private const float LiftRadius = 0.06f;

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max)
        => p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;

    /// <summary>Distance along <paramref name="d"/> from <paramref name="o"/> (inside the box) to where it leaves the box.</summary>
    private static float ExitDistance(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        float t = float.MaxValue;
        Exit(o.X, d.X, min.X, max.X, ref t);
        Exit(o.Y, d.Y, min.Y, max.Y, ref t);
        Exit(o.Z, d.Z, min.Z, max.Z, ref t);
        return t == float.MaxValue ? 0f : MathF.Max(0f, t);
    }

    private static void Exit(float o, float d, float min, float max, ref float t)
    {
        if (d > 1e-6f)
            t = MathF.Min(t, (max - o) / d);
        else if (d < -1e-6f)
            t = MathF.Min(t, (min - o) / d);
    }

    /// <summary>Lifts a camera point that is under, or too close to, the ground beneath it.</summary>
    private Vector3 AboveGround(Vector3 at, Vector3 pivot)
    {
        var worldUp = DrivingMath.WorldUp;
        float top = MathF.Max(Vector3.Dot(pivot, worldUp), Vector3.Dot(at, worldUp)) + 0.5f;
        float above = top - Vector3.Dot(at, worldUp);
        var from = at + worldUp * above;
        if (Runtime.Physics.Raycast(from, -worldUp, out var ground, above + groundClearance, castMask, targetBody))
        {
            float lift = groundClearance - (Vector3.Dot(at - ground.Point, worldUp));
            if (lift > 0f)
                at += worldUp * lift;
        }
        return at;
    }

    private Vector3 Flat(Vector3 v)
    {
        if (!stayFlat)
            return v;
        var f = Mathx.Normalized(new Vector3(v.X, 0f, v.Z));
        return f == Vector3.Zero ? targetForward : f;
    }

    protected override void OnDestroyed()
    {
        if (createdLooker && lookObj is not null && !lookObj.GameObject.IsDestroyed)
            Runtime.Scene.Destroy(lookObj.GameObject);
    }
}
