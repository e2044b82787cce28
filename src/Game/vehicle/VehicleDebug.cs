using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Mathf;
using Engine.Physics;
using Engine.Routines;
using Game.Vehicle.Damage;

namespace Game.Vehicle;

/// <summary>Key-triggered resets of the vehicle's rotation or position; falling below a height limit resets the position too.</summary>
public sealed class VehicleDebug : Component
{
    public const string ResetRotationButton = "Reset Rotation";
    public const string ResetPositionButton = "Reset Position";
    /// <summary>Lift of a rotation reset along world up, metres.</summary>
    public const float RotationResetLift = 1f;

    public Vector3 spawnPos;
    /// <summary>Forward direction after a position reset; left at zero, the start pose is used.</summary>
    public Vector3 spawnRot;
    public float fallLimit = -10f;

    private Rigidbody? rb;
    private IVehicleRepair? repair;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        repair = GetComponent<IVehicleRepair>();
        if (spawnRot == Vector3.Zero)
        {
            spawnPos = Transform.Position;
            spawnRot = Transform.Forward;
        }
    }

    protected override void Tick()
    {
        var input = Runtime.Input;
        if (input.HasButton(ResetRotationButton) && input.GetButtonDown(ResetRotationButton))
            StartRoutine(ResetRotation());
        if ((input.HasButton(ResetPositionButton) && input.GetButtonDown(ResetPositionButton)) || Transform.Position.Y < fallLimit)
            StartRoutine(ResetPosition());
    }

    public IEnumerator ResetRotation()
    {
        repair?.Repair();
        yield return Wait.NextPhysicsStep;
        var tr = Transform;
        tr.Rotation = Rot.Euler(0f, tr.EulerAngles.Y, 0f);
        tr.Position += DrivingMath.WorldUp * RotationResetLift;
        StopBody();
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
        if (rb is null)
            return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }
}
