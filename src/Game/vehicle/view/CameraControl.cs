using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Vehicle.View;

/// <summary>
/// A smoothed chase camera: follows the target vehicle, tilts with the ground, orbits with an input
/// vector, swings out of fast turns and is pulled in when a wall comes between it and the vehicle.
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

        if (Runtime.Physics.Linecast(pos, desired, out var wall, castMask, targetBody))
        {
            float pull = (cam?.NearClip ?? 0f) + 0.1f;
            tr.Position = wall.Point + Mathx.Normalized(pos - wall.Point) * pull;
        }
        else
            tr.Position = desired;
        if (w != Vector3.Zero)
            tr.Rotation = Rot.LookRotation(w, lookObj.Up);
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
