using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Traffic;

// Getting out of a blockage for good: backing off has an end, a vehicle that waits behind one
// that does not move goes round it, and one that stays stuck out of the player's sight is removed.
public sealed partial class AIVehicle
{
    /// <summary>Longest back-off (s); it also ends as soon as the rear ray sees something.</summary>
    public const float BackOffSeconds = 4f;
    /// <summary>Waiting this long (s) close behind a vehicle that does not move counts as blocked.</summary>
    public const float FollowPatience = 8f;
    /// <summary>Standing this long (s), held by nothing, out of the player's sight and this far (m) from the viewpoint: removed (the spawner replaces it).</summary>
    public const float StuckSeconds = 20f, StuckRemoveDistance = 40f;
    /// <summary>Standing stuck inside a crossing blocks every way of the junction: such a car goes after this long (s).</summary>
    public const float StuckInCrossingSeconds = 7f;
    /// <summary>Nearer a junction's centre than this (m) a car is (at least partly) in its crossing.</summary>
    public const float CrossingReach = 9f;
    /// <summary>Slower than this (m/s) a vehicle stands.</summary>
    public const float StandingSpeed = 0.5f;

    /// <summary>Close behind a vehicle going the same way this frame.</summary>
    public bool following;
    public float followTime, backOffTime, stuckTime, pushTime;

    private Camera? mainCamera;

    /// <summary>Backing off ends after a while or at anything behind; the next try forward draws afresh.</summary>
    private void LimitBackOff(float dt)
    {
        if (stopTimer != 3f)
        {
            backOffTime = 0f;
            return;
        }
        backOffTime += dt;
        if (backOffTime < BackOffSeconds && !rearBlocked)
            return;
        RearGear = false;
        stopTimer = 0f;
        hittingTimer = 0f;
        waitingTime = 0f;
        backOffTime = 0f;
    }

    /// <summary>Driving on the throttle this long (s) without getting anywhere (pressed against something the rays do not see) is a blockage.</summary>
    public const float NoProgressSeconds = 3f;

    /// <summary>Close behind a vehicle that stays put, or pushing on and not moving: after a while it is a blockage like any other.</summary>
    private void Patience(float dt)
    {
        followTime = following && vehicleSpeed < 1f ? followTime + dt : 0f;
        bool pushing = AIAccel > 0f && !AIBrake && !RearGear && !trafficStop && !queued && !yielding
            && body is not null && body.Velocity.Length() < StandingSpeed;
        pushTime = pushing ? pushTime + dt : 0f;
        if (pushTime > NoProgressSeconds)
        {
            pushTime = 0f;
            Block(1f, 2f);
        }
        if (followTime <= FollowPatience)
            return;
        followTime = 0f;
        Block(5f, 10f);
    }

    /// <summary>Standing with nothing holding it for long, out of view and away from the player: the vehicle is taken away.</summary>
    internal void RemoveIfStuck(float dt)
    {
        bool standing = body is not null && body.Velocity.Length() < StandingSpeed;
        stuckTime = standing && !trafficStop && !queued && !yielding ? stuckTime + dt : 0f;
        if (stuckTime < StuckInCrossingSeconds || (stuckTime < StuckSeconds && !InCrossing()) || GetComponent<DespawnFar>() is not { } despawn)
            return;
        if (player is not null && Vector3.Distance(Transform.Position, player.Transform.Position) < StuckRemoveDistance)
            return;
        if (MainCamera() is { } cam && GetComponent<Collider>() is { } c)
        {
            var (min, max) = c.Bounds;
            if (cam.InFrustum(min, max))
                return;
        }
        Log.Info($"{Name}: stuck for {stuckTime:0} s out of sight; removed");
        Release();
        despawn.Despawn();
    }

    /// <summary>In the crossing of the junction at or beside the node the car is at.</summary>
    private bool InCrossing()
    {
        if (currentNode is null)
            return false;
        if (currentNode.GetComponent<WaysControl>() is not null)
            return Near(currentNode);
        var n = currentNode.GetComponent<Node>();
        return (n?.previousNode?.GetComponent<WaysControl>() is not null && Near(n.previousNode))
            || (n?.nextNode?.GetComponent<WaysControl>() is not null && Near(n.nextNode));
    }

    private bool Near(SceneObject junction) => Vector3.Distance(Transform.Position, junction.Transform.Position) < CrossingReach;

    private Camera? MainCamera()
    {
        if (mainCamera is null || mainCamera.GameObject.IsDestroying)
            mainCamera = Runtime.Scene.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        return mainCamera;
    }
}
