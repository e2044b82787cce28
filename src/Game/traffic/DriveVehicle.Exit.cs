using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Traffic;

// One press, one action; the exit waits for the vehicle to stop and picks a clear side.
public sealed partial class DriveVehicle
{
    /// <summary>A key press is kept this long (s) for the handle or the seat to take it: a frame may run no physics step.</summary>
    public const float PressWindow = 0.3f;
    /// <summary>The door opens once the vehicle, braking with nobody at the controls, is down to walking pace (m/s).</summary>
    public const float ExitSpeed = 1.5f;
    /// <summary>The standing spot must be this clear (m) of anything solid but the vehicle itself.</summary>
    public const float ExitClearance = 0.35f;
    /// <summary>Standing gap (m) in front of or behind a vehicle when both sides are blocked.</summary>
    public const float EndGap = 0.9f;

    /// <summary>Where the character gets out: the handle, or the first clear spot round the vehicle.</summary>
    public Transform? exitPoint;
    /// <summary>An exit was asked for; the vehicle brakes and the door opens when it is slow enough.</summary>
    public bool leaving;

    private float pressedAt = float.NegativeInfinity;
    private Transform? spareExit;
    private readonly List<Collider> overlaps = new();

    /// <summary>A key press not yet used by an action.</summary>
    private bool Pressed => Time.Time - pressedAt <= PressWindow;

    private void Consume() => pressedAt = float.NegativeInfinity;

    private void ReadPress()
    {
        if (Mode == ControlMode.simple && Runtime.Input.GetButtonDown(GetInButton))
            pressedAt = Time.Time;
    }

    /// <summary>
    /// Seated, with an exit asked for: nobody drives any more (the controller brakes an empty running
    /// vehicle), and once it is below walking pace the character steps out on a clear side.
    /// </summary>
    private bool ReadyToLeave(Transform vehicleRoot)
    {
        if (!leaving)
        {
            if (!ExitRequest())
                return false;
            leaving = true;
            Consume();
            if (m_AIVehicle is not null)
                m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
        }
        if (!AnimationDone)
            return false;
        var body = vehicleRoot.GameObject.GetComponent<Rigidbody>();
        if (body is not null && body.Velocity.Length() > ExitSpeed)
            return false;
        leaving = false;
        exitPoint = ChooseExit(vehicleRoot);
        return true;
    }

    private bool AnimationDone => T >= 1f;

    /// <summary>The handle's spot if it is clear, else its mirror on the other side, else behind or in front of the vehicle.</summary>
    private Transform ChooseExit(Transform vehicleRoot)
    {
        var handle = handleTrigger!;
        var local = vehicleRoot.ToLocalPoint(handle.Position);
        float ends = EndReach(vehicleRoot);
        Span<Vector3> spots = [local, local with { X = -local.X }, new(0f, local.Y, -ends), new(0f, local.Y, ends)];
        for (int i = 0; i < spots.Length; i++)
        {
            var world = vehicleRoot.ToWorldPoint(spots[i]);
            if (!Clear(world, vehicleRoot))
                continue;
            if (i == 0)
                return handle;
            var point = ExitPoint(vehicleRoot);
            point.Position = world;
            point.Rotation = handle.Rotation;
            return point;
        }
        return handle;
    }

    private Transform ExitPoint(Transform vehicleRoot)
    {
        if (spareExit is null || spareExit.GameObject.IsDestroying)
            spareExit = Runtime.Scene.CreateObject("exit point").Transform;
        spareExit.SetParent(vehicleRoot, worldPositionStays: true);
        return spareExit;
    }

    /// <summary>Half the vehicle's length plus a standing gap, from its box.</summary>
    private static float EndReach(Transform vehicleRoot)
        => (vehicleRoot.GameObject.GetComponent<BoxCollider>() is { } box ? box.Size.Z * 0.5f : 2f) + EndGap;

    /// <summary>Nothing solid but the vehicle and the character round the hips and the chest at the spot.</summary>
    private bool Clear(Vector3 at, Transform vehicleRoot)
    {
        for (int k = 0; k < 2; k++)
        {
            Runtime.Physics.OverlapSphere(at + new Vector3(0f, 0.6f * k, 0f), ExitClearance, overlaps);
            for (int i = 0; i < overlaps.Count; i++)
            {
                var root = overlaps[i].Transform.Root;
                if (!ReferenceEquals(root, vehicleRoot) && !ReferenceEquals(root, Transform.Root))
                    return false;
            }
        }
        return true;
    }
}
