using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Traffic;

/// <summary>
/// The traffic's level of detail, beside the traffic manager: every physics step it files every
/// city vehicle in the lane grid, hands traffic vehicles farther than <see cref="demoteDistance"/>
/// from the player's viewpoint (and out of view, or past <see cref="inViewDemoteDistance"/>) to
/// their <see cref="FarDrive"/>, and gives those nearer than <see cref="promoteDistance"/> back to
/// their wheels. A vehicle set down beyond the promotion distance starts far, in view or not, as
/// one that drove in from afar would be. With <see cref="farTraffic"/> off every vehicle drives on
/// its wheels.
/// </summary>
public sealed class TrafficDetail : Component
{
    /// <summary>Far mode on: distant traffic drives without wheel physics.</summary>
    public bool farTraffic = true;
    public float promoteDistance = 120f, demoteDistance = 150f;
    /// <summary>A vehicle the main camera sees goes far only beyond this (m), where it is a few pixels.</summary>
    public float inViewDemoteDistance = 250f;
    /// <summary>At most this many vehicles go far in one step, so a crowd crossing the line costs no spike.</summary>
    public int demotionsPerStep = 16;

    public readonly LaneGrid lanes = new();

    /// <summary>Vehicles driving far after the last step.</summary>
    public int FarCount { get; private set; }

    private Camera? mainCamera;

    protected override void OnEnabled()
    {
        if (GetComponent<AIContoller>() is { } m)
            m.detail = this;
    }

    protected override void OnDisabled()
    {
        if (GetComponent<AIContoller>() is { } m && ReferenceEquals(m.detail, this))
            m.detail = null;
    }

    protected override void PhysicsStep()
    {
        if (AIContoller.manager is not { } manager)
            return;
        var vehicles = manager.vehicles;
        lanes.Rebuild(vehicles);
        var view = manager.player?.Transform.Position;
        float promote2 = promoteDistance * promoteDistance, demote2 = demoteDistance * demoteDistance;
        float inView2 = inViewDemoteDistance * inViewDemoteDistance;
        int demoted = 0, farCount = 0;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (v.vehicleStatus != VehicleStatus.AI || v.GameObject.IsDestroying)
            {
                v.Far?.GoNear();
                continue;
            }
            var far = v.Far ?? Attach(v);
            if (far is null)
                continue;
            if (!farTraffic || view is not { } at)
            {
                far.GoNear();
                continue;
            }
            float d2 = Vector3.DistanceSquared(v.Transform.Position, at);
            if (far.far)
            {
                if (d2 < promote2)
                    far.GoNear();
            }
            else if (demoted < demotionsPerStep && (far.placed
                ? d2 > demote2 && (d2 > inView2 || !Seen(v))
                // Set down beyond the promotion distance: far, seen or not, as if it had driven in from afar.
                : d2 > promote2))
            {
                far.Lanes = lanes;
                if (far.GoFar())
                    demoted++;
            }
            if (far.far || d2 < promote2)
                far.placed = true;
            if (far.far)
                farCount++;
        }
        FarCount = farCount;
    }

    /// <summary>A traffic vehicle seen for the first time gets its far form (once, at its first step).</summary>
    private static FarDrive? Attach(AIVehicle v)
    {
        if (v.GetComponent<CityVehicleControl>() is null || v.GetComponent<Rigidbody>() is null)
            return null;
        var far = v.GetComponent<FarDrive>() ?? v.AddComponent<FarDrive>();
        return v.Far = far;
    }

    private bool Seen(AIVehicle v)
    {
        if (mainCamera is null || mainCamera.GameObject.IsDestroying)
            mainCamera = Runtime.Scene.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        if (mainCamera is not { Enabled: true } cam || v.GetComponent<Collider>() is not { } c)
            return false;
        var (min, max) = c.Bounds;
        return cam.InFrustum(min, max);
    }
}
