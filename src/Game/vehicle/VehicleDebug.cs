using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Routines;
using Game.Vehicle.Damage;
using Game.Vehicle.Stunts;

namespace Game.Vehicle;

/// <summary>
/// Key-triggered resets of the vehicle's rotation or position; falling below a height limit resets
/// the position too. The rotation reset sets the vehicle upright on the nearest drivable ground, so
/// a car pinned on a wall or beached on a ramp comes free. Every reset voids the stunt in progress.
/// The keys are named per vehicle and left empty on vehicles the player does not drive, so the
/// player's reset does not send every pursuer back to its start.
/// </summary>
public sealed class VehicleDebug : Component
{
    public const string ResetRotationButton = "Reset Rotation";
    public const string ResetPositionButton = "Reset Position";
    /// <summary>Lift of a rotation reset along world up, metres.</summary>
    public const float RotationResetLift = 1f;

    /// <summary>Virtual buttons of the two resets; empty switches that key off (the fall reset stays).</summary>
    public string resetRotationButton = string.Empty;
    public string resetPositionButton = string.Empty;

    public Vector3 spawnPos;
    /// <summary>Forward direction after a position reset; left at zero, the start pose is used.</summary>
    public Vector3 spawnRot;
    public float fallLimit = -10f;
    /// <summary>Height of the root above the ground it is set down on, metres.</summary>
    public float groundLift = 0.8f;
    /// <summary>Where a reset may set the vehicle down (the level's playable area); null allows anywhere.</summary>
    public Func<Vector3, bool>? allowedGround;
    /// <summary>Layers the drivable-ground search stands on and keeps clear of.</summary>
    public int groundMask = Layers.AllMask & ~(1 << Layers.IgnoreWheelCast) & ~(1 << Layers.IgnoreRaycast);

    private Rigidbody? rb;
    private IVehicleRepair? repair;
    private StuntDetect? stunts;
    private readonly DrivableGround ground = new();

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        repair = GetComponent<IVehicleRepair>();
        stunts = GetComponent<StuntDetect>();
        if (spawnRot == Vector3.Zero)
        {
            spawnPos = Transform.Position;
            spawnRot = Transform.Forward;
        }
    }

    protected override void Tick()
    {
        if (Pressed(resetRotationButton))
            StartRoutine(ResetRotation());
        if (Pressed(resetPositionButton) || Transform.Position.Y < fallLimit)
            StartRoutine(ResetPosition());
    }

    private bool Pressed(string button)
        => button.Length > 0 && Runtime.Input.HasButton(button) && Runtime.Input.GetButtonDown(button);

    public IEnumerator ResetRotation()
    {
        repair?.Repair();
        yield return Wait.NextPhysicsStep;
        var tr = Transform;
        if (!PlaceUpright(tr.Position))
        {
            tr.Rotation = Rot.Euler(0f, tr.EulerAngles.Y, 0f);
            tr.Position += DrivingMath.WorldUp * RotationResetLift;
            StopBody();
        }
    }

    /// <summary>
    /// Sets the vehicle upright, still and repaired, on the nearest drivable ground to
    /// <paramref name="near"/>, keeping its heading. False (nothing moved) when no ground is found.
    /// </summary>
    public bool PlaceUpright(Vector3 near)
    {
        var tr = Transform;
        var flat = new Vector3(tr.Forward.X, 0f, tr.Forward.Z);
        var forward = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : (spawnRot == Vector3.Zero ? Vector3.UnitZ : spawnRot);
        if (!ground.Find(Runtime.Physics, near, Footprint(), forward, rb, groundMask, allowedGround, out var spot))
            return false;
        repair?.Repair();
        tr.SetPositionAndRotation(spot + DrivingMath.WorldUp * groundLift, Rot.LookRotation(forward, DrivingMath.WorldUp));
        StopBody();
        return true;
    }

    /// <summary>Half the vehicle's width and length, from its colliders in its own frame.</summary>
    private Vector2 Footprint()
    {
        var half = new Vector2(0.5f, 1f);
        var tr = Transform;
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger)
                continue;
            var b = c.Bounds;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                var local = tr.ToLocalDirection(corner - tr.Position);
                half = Vector2.Max(half, new Vector2(MathF.Abs(local.X), MathF.Abs(local.Z)));
            }
        }
        return Vector2.Min(half, new Vector2(3f, 6f));
    }

    public IEnumerator ResetPosition()
    {
        repair?.Repair();
        Transform.Position = spawnPos;
        yield return Wait.NextPhysicsStep;
        var forward = spawnRot == Vector3.Zero ? Vector3.UnitZ : spawnRot;
        Transform.Rotation = Rot.LookRotation(forward, DrivingMath.WorldUp);
        StopBody();
    }

    private void StopBody()
    {
        stunts?.ClearTakeOff();
        if (rb is null)
            return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }
}
